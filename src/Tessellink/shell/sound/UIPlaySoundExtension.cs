using Tessellink.Engine.UI;

namespace Tessellink.Shell.Sound;

/// <summary>Follows the effects option with the click sound on its object.</summary>
public sealed class UIPlaySoundExtension : OptionSwitcher<ClickSound>
{
    protected override bool OptionOn => STD.I.OPTION_FX;
}
