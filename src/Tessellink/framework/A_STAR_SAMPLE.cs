using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>Runs the path search once on a fixed small map and logs the picture.</summary>
public sealed class A_STAR_SAMPLE : Component
{
    protected override void Start() => Log.Info(A_STAR.RunSample());
}
