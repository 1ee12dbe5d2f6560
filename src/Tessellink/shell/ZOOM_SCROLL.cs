using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;

namespace Tessellink.Shell;

/// <summary>
/// Drag to pan: the object follows the pointer's drag, eased, with a rubber band at its edges. A press
/// that starts on a world or UI object leaves the view where it is.
/// </summary>
public sealed class ZOOM_SCROLL : Component
{
    public const float UnitsPerPixel = 0.0027f;
    public const float Ease = 0.2f;
    public const float Pull = -0.1f;
    public const float MaxX = 0.5f;
    public const float MinX = -0.5f;
    public const float MaxY = 0f;
    public const float MinY = -0.6f;
    public const int MainLayerMask = 1;
    public const int GuiLayerMask = 32;

    public Camera? m_mainCam;
    public Camera? m_guiCam;
    public Vector3 m_StartPos;
    public Vector2 m_StartClickPos;
    public Vector3 m_TargetPos = Vector3.Zero;
    public bool m_MouseActive;
    public float initTouchDist;
    public string TouchStatus = "Idle";

    protected override void Start()
    {
        m_StartPos = Owner.LocalPosition;
        TouchStatus = "Idle";
    }

    protected override void Update()
    {
        var input = World.Input;
        var point = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            m_MouseActive = !HitUnder(m_mainCam, point, MainLayerMask) && !HitUnder(m_guiCam, point, GuiLayerMask);
            if (!m_MouseActive) return;
            m_StartPos = Owner.LocalPosition;
            m_StartClickPos = point;
        }
        else if (!m_MouseActive) return;
        else if (input.PointerHeld) m_TargetPos = DragTarget(m_StartPos, m_StartClickPos, point);
        m_TargetPos = RubberBand(m_TargetPos);
        Owner.LocalPosition += (m_TargetPos - Owner.LocalPosition) * Ease;
    }

    /// <summary>Where a drag from <paramref name="click"/> to <paramref name="point"/> (window pixels) takes the
    /// object: against the drag on both axes. The window's y grows downwards and the object's upwards.</summary>
    public static Vector3 DragTarget(Vector3 start, Vector2 click, Vector2 point) =>
        new(start.X + (click.X - point.X) * UnitsPerPixel, start.Y + (point.Y - click.Y) * UnitsPerPixel, start.Z);

    public static Vector3 RubberBand(Vector3 t)
    {
        if (t.X > MaxX) t.X += (t.X - MaxX) * Pull;
        if (t.X < MinX) t.X += (t.X - MinX) * Pull;
        if (t.Y > MaxY) t.Y += (t.Y - MaxY) * Pull;
        if (t.Y < MinY) t.Y += (t.Y - MinY) * Pull;
        return t;
    }

    private bool HitUnder(Camera? camera, Vector2 pixel, int mask)
    {
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(pixel);
        return Physics2D.GetRayIntersection(ray, float.PositiveInfinity, mask, World) != null
            || Physics.Raycast(ray, float.PositiveInfinity, ~0, true, World) != null;
    }
}
