using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>
/// A camera looking along its object's +z axis (y up), orthographic or perspective, drawing into
/// <see cref="PixelRect"/> of the window (the whole window unless set). It turns window pixels (y down,
/// origin top left) into rays and world points and back. The UI camera is orthographic with a size of
/// one world unit (half the reference screen's height) over the letterboxed area.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 1f;
    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>The window area drawn into: x, y of the top-left corner, width, height; null for the whole window.</summary>
    public (Vector2 Origin, Vector2 Size)? PixelRect { get; set; }

    private (Vector2 Origin, Vector2 Size) Viewport => PixelRect ?? (Vector2.Zero, World.Input.ScreenSize);

    public float Aspect
    {
        get
        {
            var s = Viewport.Size;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>A window pixel in the camera's view, -1..1 on both axes (y up).</summary>
    private Vector2 ToView(Vector2 pixel)
    {
        var (o, s) = Viewport;
        float x = s.X > 0 ? (pixel.X - o.X) / s.X * 2 - 1 : 0;
        float y = s.Y > 0 ? 1 - (pixel.Y - o.Y) / s.Y * 2 : 0;
        return new Vector2(x, y);
    }

    private Vector2 FromView(Vector2 view)
    {
        var (o, s) = Viewport;
        return new Vector2(o.X + (view.X + 1) / 2 * s.X, o.Y + (1 - view.Y) / 2 * s.Y);
    }

    /// <summary>The ray from the camera through a window pixel; it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var v = ToView(pixel);
        var rot = Owner.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var pos = Owner.Position;
        if (Orthographic)
        {
            var origin = pos + right * (v.X * OrthographicSize * Aspect) + up * (v.Y * OrthographicSize) + forward * NearClip;
            return new Ray(origin, forward);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = forward + right * (v.X * tan * Aspect) + up * (v.Y * tan);
        dir = Vector3.Normalize(dir);
        return new Ray(pos + dir * (NearClip / Vector3.Dot(dir, forward)), dir);
    }

    /// <summary>The world point under a window pixel at <paramref name="depth"/> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixel, float depth = 0f)
    {
        var ray = ScreenPointToRay(pixel);
        var forward = Vector3.Transform(Vector3.UnitZ, Owner.Rotation);
        var startDepth = Vector3.Dot(ray.Origin - Owner.Position, forward);
        float along = (depth - startDepth) / Vector3.Dot(ray.Direction, forward);
        return ray.GetPoint(along);
    }

    /// <summary>A world point as a window pixel, with its depth in front of the camera.</summary>
    public (Vector2 Pixel, float Depth) WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Owner.Position, Quaternion.Inverse(Owner.Rotation));
        Vector2 v;
        if (Orthographic) v = new Vector2(local.X / (OrthographicSize * Aspect), local.Y / OrthographicSize);
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(local.Z) < 1e-9f ? 1e-9f : local.Z;
            v = new Vector2(local.X / (z * tan * Aspect), local.Y / (z * tan));
        }
        return (FromView(v), local.Z);
    }
}
