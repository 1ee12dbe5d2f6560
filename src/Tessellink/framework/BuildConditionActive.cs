using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>When created, makes its object active exactly when (the build's edition is
/// <see cref="ActiveCondition"/>) equals <see cref="isTrue"/>.</summary>
public class BuildConditionActive : Component
{
    public PublisherType ActiveCondition;
    public bool isTrue = true;

    protected bool ShouldBeActive => (G.BuildSettings.PublisherType == ActiveCondition) == isTrue;

    protected override void Awake() => Owner.SetActive(ShouldBeActive);
}
