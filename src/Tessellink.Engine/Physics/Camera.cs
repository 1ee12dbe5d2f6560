using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>
/// A camera looking along its object's +z axis (y up), orthographic or perspective, drawing into
/// <see cref="PixelRect"/> of the window (the whole window unless set). It turns window pixels (y down,
/// origin top left) into rays and world points and back. The UI camera is orthographic with a size of
/// one world unit (half the reference screen's height) over the letterboxed area. Every active camera that
/// no UI root claims is a world camera: the desktop renderer draws each <see cref="WorldMesh"/> through it,
/// with <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>, before the UI.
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

    /// <summary>Cameras with a lower depth draw first.</summary>
    public int Depth { get; set; }

    /// <summary>The window area the camera draws into now: <see cref="PixelRect"/>, else the whole window.</summary>
    public (Vector2 Origin, Vector2 Size) Viewport => PixelRect ?? (Vector2.Zero, World.Input.ScreenSize);

    /// <summary>World to the camera's space: x right, y up, z the distance in front of the camera.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Owner.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Owner.Rotation));

    /// <summary>
    /// The camera's space to clip space (row vectors, as <see cref="ViewMatrix"/>): x and y over w run -1..1
    /// across the viewport (y up), z over w runs 0..1 from the near to the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float depth = FarClip - NearClip;
            if (Orthographic)
            {
                var ortho = Matrix4x4.Identity;
                ortho.M11 = 1f / (OrthographicSize * Aspect);
                ortho.M22 = 1f / OrthographicSize;
                ortho.M33 = 1f / depth;
                ortho.M43 = -NearClip / depth;
                return ortho;
            }
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                1f / (tan * Aspect), 0, 0, 0,
                0, 1f / tan, 0, 0,
                0, 0, FarClip / depth, 1,
                0, 0, -NearClip * FarClip / depth, 0);
        }
    }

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

    /// <summary>A world point as a window pixel, with its depth in front of the camera. The same matrices place
    /// the world meshes on screen, so a point found here is where its vertex is drawn.</summary>
    public (Vector2 Pixel, float Depth) WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(local, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return (FromView(new Vector2(clip.X / w, clip.Y / w)), local.Z);
    }
}
