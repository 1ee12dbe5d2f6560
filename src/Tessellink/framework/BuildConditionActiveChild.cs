using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>The rule of <see cref="BuildConditionActive"/> applied, when created, to each direct child
/// in order; its own object is left alone.</summary>
public class BuildConditionActiveChild : BuildConditionActive
{
    protected override void Awake()
    {
        bool active = ShouldBeActive;
        foreach (var child in Owner.Children.ToArray()) child.SetActive(active);
    }
}
