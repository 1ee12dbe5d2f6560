using Microsoft.Xna.Framework.Audio;
using Tessellink.Engine.Audio;
using AudioCategory = Tessellink.Engine.Audio.AudioCategory;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Sound through MonoGame (OpenAL): a clip becomes a <see cref="SoundEffect"/> on its first play and each
/// voice a <see cref="SoundEffectInstance"/>. When the machine has no audio device (as on CI) the first
/// play says so once in the log and the game runs silent from then on.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly SilentAudioOutput _silent = new();
    private readonly List<WeakReference<Voice>> _voices = new();
    private bool _failed;
    private float _musicVolume = 1f;
    private float _effectVolume = 1f;

    public bool IsAudible => !_failed;

    public float MusicVolume { get => _musicVolume; set { _musicVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }
    public float EffectVolume { get => _effectVolume; set { _effectVolume = Math.Clamp(value, 0f, 1f); ApplyVolumes(); } }

    public IAudioVoice CreateVoice(AudioClip clip, AudioCategory category)
    {
        if (!_failed)
        {
            try
            {
                if (clip.DeviceData is not SoundEffect effect)
                {
                    effect = new SoundEffect(clip.Pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                    clip.DeviceData = effect;
                }
                var voice = new Voice(this, effect.CreateInstance(), category);
                lock (_voices)
                {
                    _voices.RemoveAll(w => !w.TryGetTarget(out _));
                    _voices.Add(new WeakReference<Voice>(voice));
                }
                return voice;
            }
            // Any failure of the native sound layer means no sound for this run, never a stopped game.
            catch (Exception e)
            {
                _failed = true;
                Log.Warning($"No sound: the audio device could not be opened ({e.GetType().Name}: {e.Message}); the game runs silent.");
            }
        }
        return _silent.CreateVoice(clip, category);
    }

    private float CategoryVolume(AudioCategory c) => c == AudioCategory.Music ? _musicVolume : _effectVolume;

    private void ApplyVolumes()
    {
        lock (_voices)
            foreach (var w in _voices)
                if (w.TryGetTarget(out var v)) v.Apply();
    }

    private sealed class Voice(MonoGameAudioOutput output, SoundEffectInstance instance, AudioCategory category) : IAudioVoice
    {
        private float _volume = 1f;

        public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Apply(); } }

        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public void Apply()
        {
            if (!instance.IsDisposed) instance.Volume = _volume * output.CategoryVolume(category);
        }

        public void Play(bool loop)
        {
            if (instance.IsDisposed) return;
            instance.Stop();
            instance.IsLooped = loop;
            Apply();
            instance.Play();
        }

        public void Stop() { if (!instance.IsDisposed) instance.Stop(); }
        public void Dispose() => instance.Dispose();
    }
}
