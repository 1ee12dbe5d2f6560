using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>Where a ray met a collider: the distance along the ray to the entry point (0 when the ray
/// starts inside) and that point in world space.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public SceneObject Object => Collider.Owner;
}
