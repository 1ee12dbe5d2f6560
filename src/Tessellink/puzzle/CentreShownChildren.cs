using System.Numerics;
using Tessellink.Engine;

namespace Tessellink.Puzzle;

/// <summary>Keeps the shown children of its object in one centred row, <see cref="Step"/> apart, so a row of
/// buttons stays balanced when one of them is hidden.</summary>
public class CentreShownChildren : Component
{
    public float Step { get; set; } = 192;

    protected override void LateUpdate()
    {
        int shown = 0;
        foreach (var child in Owner.Children) if (child.ActiveSelf) shown++;
        float x = -(shown - 1) * Step / 2;
        foreach (var child in Owner.Children)
        {
            if (!child.ActiveSelf) continue;
            var p = child.LocalPosition;
            if (p.X != x) child.LocalPosition = new Vector3(x, p.Y, p.Z);
            x += Step;
        }
    }
}
