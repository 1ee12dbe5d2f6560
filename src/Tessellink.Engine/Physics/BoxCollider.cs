using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>
/// A box of the 3D physics world in its object's space (<see cref="Center"/>, <see cref="Size"/>), turned,
/// scaled and moved with the object. Ray casts find it while it is active and enabled; a trigger is
/// found too unless a cast leaves triggers out. A box may be flat (a size of 0 on one axis).
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }

    /// <summary>Where the ray enters the box, as a distance along it; null when it misses.</summary>
    public float? Intersect(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var toLocal = Owner.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var far = Vector3.Transform(ray.Origin + ray.Direction, toLocal);
        var d = far - o;
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), lo = Get(min, axis), hi = Get(max, axis);
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return null;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        if (tMax < 0) return null;
        // Local parameter t is the world distance too: d is the image of a unit world step.
        float t = MathF.Max(tMin, 0);
        return t <= maxDistance ? t : null;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
