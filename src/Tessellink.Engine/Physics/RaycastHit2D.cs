using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>Where a 2D ray met a rectangle.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D Collider, float Distance, Vector2 Point)
{
    public SceneObject Object => Collider.Owner;
}
