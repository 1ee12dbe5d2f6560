using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

/// <summary>Plays its object's tweens from the start each time the object is shown, for pieces of the
/// screen that are built once and shown again on every clear.</summary>
public class ReplayTweensOnShow : Component
{
    protected override void OnEnable() => Replay(Owner);

    /// <summary>Plays an object's tweens forward from their start.</summary>
    public static void Replay(SceneObject o)
    {
        foreach (var tween in o.GetComponents<Tween>())
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}
