using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// A rectangle of the UI: size, pivot, depth, colour and anchors. The base widget draws nothing (a
/// container or a touch area); sprites, textures, labels and meshes derive from it.
/// <para>
/// Units: a widget's size and its object's local position are in the units of its parent; under a root
/// with no scaled objects in between these are reference pixels of the 720 x 1280 screen, y up, origin
/// at the screen's centre.
/// </para>
/// <para>
/// Draw order: panels by depth, then the widgets of a panel by depth; ties keep the order of the object
/// tree. Pointer events go to the front-most widget with a <see cref="TouchCollider"/> in that order.
/// </para>
/// <para>
/// Anchors: each set edge is placed on its target's rectangle every frame before drawing (the parent's
/// rectangle by default). With both horizontal edges set the width follows; with one, the widget keeps
/// its width and moves. Likewise vertically.
/// </para>
/// </summary>
public class Widget : UiBehaviour
{
    private float _width = 100, _height = 100;

    public int Depth { get; set; }
    public UiColor Color { get; set; } = UiColor.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public float Width { get => _width; set => _width = MathF.Max(0, value); }
    public float Height { get => _height; set => _height = MathF.Max(0, value); }

    public Vector2 Size
    {
        get => new(_width, _height);
        set { Width = value.X; Height = value.Y; }
    }

    public Pivot Pivot { get; set; } = Pivot.Center;

    // Fields, not properties, so that object copies duplicate and re-point them (see UiBehaviour).
    private Anchor? _leftAnchor, _rightAnchor, _bottomAnchor, _topAnchor;
    public Anchor? LeftAnchor { get => _leftAnchor; set => _leftAnchor = value; }
    public Anchor? RightAnchor { get => _rightAnchor; set => _rightAnchor = value; }
    public Anchor? BottomAnchor { get => _bottomAnchor; set => _bottomAnchor = value; }
    public Anchor? TopAnchor { get => _topAnchor; set => _topAnchor = value; }

    public bool IsAnchored => _leftAnchor != null || _rightAnchor != null || _bottomAnchor != null || _topAnchor != null;

    /// <summary>Ties all four edges to the parent's rectangle with the given insets (a stretched child).</summary>
    public void AnchorToParent(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _leftAnchor = new Anchor(0, left);
        _rightAnchor = new Anchor(1, -right);
        _bottomAnchor = new Anchor(0, bottom);
        _topAnchor = new Anchor(1, -top);
    }

    /// <summary>The panel the widget draws in: the nearest one on its object or above.</summary>
    public Panel? Panel => Owner.GetComponentInParent<Panel>();

    /// <summary>The colour's alpha times the panel's final alpha.</summary>
    public float FinalAlpha => Color.A * (Panel?.FinalAlpha ?? 1f);

    /// <summary>The rectangle in the object's own space, placed by the pivot.</summary>
    public UiRect LocalRect
    {
        get
        {
            var p = Pivot.ToOffset();
            float x0 = -p.X * _width, y0 = -p.Y * _height;
            return new UiRect(x0, y0, x0 + _width, y0 + _height);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners()
    {
        return LocalRect.Corners(Owner.LocalToWorld);
    }

    /// <summary>Writes <see cref="WorldCorners()"/> into the first four places of <paramref name="into"/>.</summary>
    public void WorldCorners(Span<Vector3> into) => LocalRect.Corners(Owner.LocalToWorld, into);

    /// <summary>Asks a widget whose look depends on its settings to rebuild it before it next draws.</summary>
    public virtual void MarkChanged() { }

    /// <summary>Sets the size to what the content asks for (a sprite's pixel size); the base does nothing.</summary>
    public virtual void MakePixelPerfect() { }

    // ---- anchors --------------------------------------------------------------------------------

    /// <summary>Places the anchored edges now; the root does this every frame before drawing.</summary>
    public void UpdateAnchors()
    {
        if (!IsAnchored) return;
        var pivot = Pivot.ToOffset();
        var scale = Owner.LocalScale;
        var pos = Owner.LocalPosition;
        if (PlaceAxis(EdgeOf(_leftAnchor, true), EdgeOf(_rightAnchor, true), pivot.X, scale.X, _width) is var (x, w))
        {
            pos.X = x;
            Width = w;
        }
        if (PlaceAxis(EdgeOf(_bottomAnchor, false), EdgeOf(_topAnchor, false), pivot.Y, scale.Y, _height) is var (y, h))
        {
            pos.Y = y;
            Height = h;
        }
        Owner.LocalPosition = pos;
    }

    /// <summary>Position and size along one axis from its low and high edges: both set the size, one moves
    /// the widget keeping its size; null when neither is anchored.</summary>
    private static (float Position, float Size)? PlaceAxis(float? low, float? high, float pivot, float scale, float size)
    {
        float s = scale == 0 ? 1 : scale;
        if (low != null && high != null)
        {
            size = (high.Value - low.Value) / s;
            return (low.Value + pivot * size * s, size);
        }
        if (low != null) return (low.Value + pivot * size * s, size);
        if (high != null) return (high.Value - (1 - pivot) * size * s, size);
        return null;
    }

    private float? EdgeOf(Anchor? a, bool horizontal)
    {
        if (a == null) return null;
        var rect = TargetRectInParentSpace(a.Target);
        if (rect == null) return null;
        var r = rect.Value;
        return horizontal ? r.XMin + a.Relative * r.Width + a.Absolute : r.YMin + a.Relative * r.Height + a.Absolute;
    }

    /// <summary>The anchor target's rectangle in the space of this widget's parent.</summary>
    private UiRect? TargetRectInParentSpace(SceneObject? target)
    {
        // Anchors are placed every frame, so the corners stay on the stack.
        Span<Vector3> corners = stackalloc Vector3[4];
        if (target != null && target.IsAlive)
        {
            if (!WorldCornersOf(target, corners)) return null;
        }
        else
        {
            bool found = false;
            for (var o = Owner.Parent; o != null && !found; o = o.Parent) found = WorldCornersOf(o, corners);
            if (!found) return null;
        }
        var toParent = Owner.Parent?.WorldToLocal ?? Matrix4x4.Identity;
        Span<Vector2> local = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var v = Vector3.Transform(corners[i], toParent);
            local[i] = new Vector2(v.X, v.Y);
        }
        return UiRect.Bounding(local);
    }

    /// <summary>The world corners of the object's widget, else of its panel; false when it has neither.</summary>
    private static bool WorldCornersOf(SceneObject o, Span<Vector3> into)
    {
        if (o.GetComponent<Widget>() is { } w) w.WorldCorners(into);
        else if (o.GetComponent<Panel>() is { } p) p.WorldCorners(into);
        else return false;
        return true;
    }

    // ---- drawing --------------------------------------------------------------------------------

    /// <summary>Adds what the widget draws to the frame's list. <paramref name="toRoot"/> maps the object's
    /// space to the root's reference space; <paramref name="color"/> carries the final alpha.</summary>
    protected internal virtual void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip) { }
}
