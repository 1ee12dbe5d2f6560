namespace Tessellink.Engine.Audio;

/// <summary>Whether a sound follows the music volume or the effects volume.</summary>
public enum AudioCategory { Effect, Music }

/// <summary>One playing (or ready) sound.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(bool loop);
    void Stop();
    bool IsPlaying { get; }
    /// <summary>The voice's own volume, 0 to 1, before the category volume.</summary>
    float Volume { get; set; }
}

/// <summary>The machine's sound output.</summary>
public interface IAudioOutput
{
    /// <summary>False when no sound can be heard (no device): voices then only keep time.</summary>
    bool IsAudible { get; }
    float MusicVolume { get; set; }
    float EffectVolume { get; set; }
    IAudioVoice CreateVoice(AudioClip clip, AudioCategory category);
}
