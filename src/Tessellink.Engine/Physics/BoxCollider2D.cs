using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>A rectangle of the 2D physics world, in its object's x-y plane (<see cref="Offset"/>, <see cref="Size"/>).</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public bool IsTrigger { get; set; }

    /// <summary>The four corners in world space, counter-clockwise from the bottom left.</summary>
    public Vector2[] WorldCorners()
    {
        var m = Owner.LocalToWorld;
        var h = Size / 2;
        Vector2 P(float x, float y)
        {
            var v = Vector3.Transform(new Vector3(Offset.X + x, Offset.Y + y, 0), m);
            return new Vector2(v.X, v.Y);
        }
        return [P(-h.X, -h.Y), P(h.X, -h.Y), P(h.X, h.Y), P(-h.X, h.Y)];
    }

    /// <summary>True when a world point (x, y) lies in the rectangle.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var local = Vector3.Transform(new Vector3(point, 0), Owner.WorldToLocal);
        var h = Size / 2;
        return MathF.Abs(local.X - Offset.X) <= h.X && MathF.Abs(local.Y - Offset.Y) <= h.Y;
    }
}
