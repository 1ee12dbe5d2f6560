using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>Plays its object's tweens from the start each time the object is shown, for pieces of the
/// screen that are built once and shown again on every clear.</summary>
public class ReplayTweensOnShow : Component
{
    protected override void OnEnable()
    {
        foreach (var tween in Owner.GetComponents<Tween>())
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}
