namespace Tessellink.Engine.Audio;

/// <summary>
/// Sound for headless runs and machines without an audio device: nothing is heard, but each voice plays
/// for its clip's length on the world's unscaled clock, so that what waits for a sound to end behaves as
/// with a device.
/// </summary>
public sealed class SilentAudioOutput(Func<double>? clock = null) : IAudioOutput
{
    private readonly Func<double> _clock = clock ?? (() => World.Current?.Time.UnscaledTime ?? 0);

    public bool IsAudible => false;
    public float MusicVolume { get; set; } = 1f;
    public float EffectVolume { get; set; } = 1f;

    public IAudioVoice CreateVoice(AudioClip clip, AudioCategory category) => new Voice(clip.Length, _clock);

    private sealed class Voice(float length, Func<double> clock) : IAudioVoice
    {
        private double _startedAt = double.NaN;
        private bool _loop;

        public float Volume { get; set; } = 1f;

        public bool IsPlaying => !double.IsNaN(_startedAt) && (_loop || clock() - _startedAt < length);

        public void Play(bool loop)
        {
            _loop = loop;
            _startedAt = clock();
        }

        public void Stop() => _startedAt = double.NaN;
        public void Dispose() => Stop();
    }
}
