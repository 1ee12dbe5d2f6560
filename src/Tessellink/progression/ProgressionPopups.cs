using Tessellink.Engine;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>The factory entries of the progression screens' popups on the shell's string and popup manager,
/// kept beside the screens they open so that the shell does not name them.</summary>
public static class ProgressionPopups
{
    extension(STM stm)
    {
        /// <summary>The star roulette in front of <paramref name="_parent"/>; the back key may close it. The roulette
        /// answers nobody, so <paramref name="_sender"/> only names the screen that opened it.</summary>
        public SceneObject? PopupRoulette(object? _sender, SceneObject? _parent) =>
            STM.MakeInFront(STM.TemplatePopupRoulette, _parent, o => o.GetComponent<ScriptPopupRoulette>()!.Init(true));
    }
}
