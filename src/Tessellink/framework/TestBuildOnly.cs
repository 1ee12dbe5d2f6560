using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>When created, keeps its object (a developer entry) active only in test builds.</summary>
public sealed class TestBuildOnly : Component
{
    protected override void Awake()
    {
        // The build type is known once the framework has started.
        G.Init();
        Owner.SetActive(BuildSettings.Build == BuildType.Test);
    }
}
