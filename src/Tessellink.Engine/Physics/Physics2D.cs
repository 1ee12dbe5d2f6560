using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>Ray casts of the 2D physics world (rectangles in the x-y plane), filtered by a layer mask.</summary>
public static class Physics2D
{
    /// <summary>The nearest rectangle on a 2D ray within <paramref name="distance"/>; null for none.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0, World? world = null)
    {
        if (direction.LengthSquared() == 0) return null;
        var dir = Vector2.Normalize(direction);
        RaycastHit2D? best = null;
        foreach (var c in Colliders(world, layerMask))
        {
            if (SegmentEntry(c.WorldCorners(), c.OverlapPoint(origin), origin, dir) is { } t && t <= distance && (best == null || t < best.Value.Distance))
                best = new RaycastHit2D(c, t, origin + dir * t);
        }
        return best;
    }

    /// <summary>The nearest rectangle a 3D ray (a camera's ray through the pointer) passes through, each
    /// rectangle taken in the plane of its object; null for none.</summary>
    public static RaycastHit2D? GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = ~0, World? world = null)
    {
        RaycastHit2D? best = null;
        foreach (var c in Colliders(world, layerMask))
        {
            float z = c.Owner.Position.Z;
            if (MathF.Abs(ray.Direction.Z) < 1e-9f) continue;
            float t = (z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0 || t > distance) continue;
            var p = ray.GetPoint(t);
            var p2 = new Vector2(p.X, p.Y);
            if (c.OverlapPoint(p2) && (best == null || t < best.Value.Distance)) best = new RaycastHit2D(c, t, p2);
        }
        return best;
    }

    private static IEnumerable<BoxCollider2D> Colliders(World? world, int mask)
    {
        world ??= World.Current;
        if (world == null) yield break;
        foreach (var c in world.FindComponents<BoxCollider2D>())
            if (c.IsActiveAndEnabled && Physics.InMask(c.Owner.Layer, mask)) yield return c;
    }

    /// <summary>Distance along the ray to the rectangle's border, 0 when the ray starts inside.</summary>
    private static float? SegmentEntry(Vector2[] quad, bool startsInside, Vector2 o, Vector2 d)
    {
        if (startsInside) return 0;
        float? best = null;
        for (int i = 0; i < 4; i++)
        {
            var a = quad[i];
            var e = quad[(i + 1) % 4] - a;
            float denom = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(denom) < 1e-9f) continue;
            var ao = a - o;
            float t = (ao.X * e.Y - ao.Y * e.X) / denom;
            float s = (ao.X * d.Y - ao.Y * d.X) / denom;
            if (t >= 0 && s >= 0 && s <= 1 && (best == null || t < best)) best = t;
        }
        return best;
    }
}
