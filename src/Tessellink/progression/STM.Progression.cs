using Tessellink.Engine;

namespace Tessellink;

// The factory entries of the progression screens' popups.
public partial class STM
{
    /// <summary>The star roulette in front of <paramref name="_parent"/>; the back key may close it.</summary>
    public SceneObject? PopupRoulette(SceneObject? _parent) =>
        Make(TemplatePopupRoulette, _parent, o => o.GetComponent<ScriptPopupRoulette>()!.Init(true), Placement.InFront);
}
