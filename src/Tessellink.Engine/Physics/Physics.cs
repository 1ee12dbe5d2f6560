using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>Ray casts of the 3D physics world and its gravity.</summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    /// <summary>The acceleration of bodies that use gravity; a process-wide setting (tests reset it).</summary>
    public static Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Every collider the ray crosses within <paramref name="maxDistance"/>, nearest first, on the
    /// layers of <paramref name="layerMask"/> (bit n for layer n), triggers included unless told otherwise.</summary>
    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0,
        bool includeTriggers = true, World? world = null)
    {
        var hits = new List<RaycastHit>();
        world ??= World.Current;
        if (world == null) return hits;
        foreach (var c in world.FindComponents<BoxCollider>())
        {
            if (!c.IsActiveAndEnabled || (!includeTriggers && c.IsTrigger) || !InMask(c.Owner.Layer, layerMask)) continue;
            if (c.Intersect(ray, maxDistance) is { } t) hits.Add(new RaycastHit(c, t, ray.GetPoint(t)));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>The nearest collider the ray crosses; null for none.</summary>
    public static RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = true, World? world = null)
    {
        var all = RaycastAll(ray, maxDistance, layerMask, includeTriggers, world);
        return all.Count > 0 ? all[0] : null;
    }

    internal static bool InMask(int layer, int mask) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
