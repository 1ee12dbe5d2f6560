using Tessellink.Engine.Audio;

namespace Tessellink.Shell.Sound;

/// <summary>Follows the music option (or, with <see cref="m_isBGM"/> off, the effects option) with the audio source on its object.</summary>
public sealed class AudioSourceExtension : OptionSwitcher<AudioSource>
{
    public bool m_isBGM = true;
    protected override bool OptionOn => m_isBGM ? STD.I.OPTION_BGM : STD.I.OPTION_FX;
}
