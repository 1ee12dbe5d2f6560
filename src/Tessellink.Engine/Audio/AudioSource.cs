/*
 * Play creates a voice from the current output when there is none or the clip has changed, and
 * otherwise restarts the one it holds. Disabling only stops that voice, so it can be reused;
 * destroying disposes it.
 */
namespace Tessellink.Engine.Audio;

/// <summary>
/// Plays a clip on its object through the platform's audio output, once or in a loop. Disabling the
/// component or destroying its object stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public AudioCategory Category { get; set; } = AudioCategory.Effect;
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    public float ReverbZoneMix { get; set; } = 1f;

    public bool IsPlaying => _voice is { IsPlaying: true };

    protected internal override void OnEnable()
    {
        // Runs at every enabling, not just the first.
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        if (_voice == null || _voiceClip != Clip)
        {
            _voice?.Dispose();
            _voice = Output.CreateVoice(Clip, Category);
            _voiceClip = Clip;
        }
        _voice.Volume = Volume;
        // Stopping first makes a repeated Play start the clip over.
        _voice.Stop();
        _voice.Play(Loop);
    }

    public void Stop() => _voice?.Stop();

    private static IAudioOutput Output => EngineContext.IsRunning ? EngineContext.Current.Services.Audio : FallbackOutput;
    private static readonly IAudioOutput FallbackOutput = new SilentAudioOutput();

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }

    protected internal override Component CloneMembers()
    {
        var copy = (AudioSource)base.CloneMembers();
        // The member-by-member copy shares the source's voice; unless cleared, stopping or
        // destroying the copy would act on the source's sound.
        copy._voice = null;
        copy._voiceClip = null;
        return copy;
    }
}
