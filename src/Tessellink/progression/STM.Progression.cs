using Tessellink.Engine;
using Tessellink.Progression;

// A part of the shell's string and popup manager, kept beside the screens it opens.
namespace Tessellink.Shell;

// The factory entries of the progression screens' popups.
public partial class STM
{
    /// <summary>The star roulette in front of <paramref name="_parent"/>; the back key may close it. The roulette
    /// answers nobody, so <paramref name="_sender"/> only names the screen that opened it.</summary>
    public SceneObject? PopupRoulette(object? _sender, SceneObject? _parent) =>
        Make(TemplatePopupRoulette, _parent, o => o.GetComponent<ScriptPopupRoulette>()!.Init(true), Placement.InFront);
}
