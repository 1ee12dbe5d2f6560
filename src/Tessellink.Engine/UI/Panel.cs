using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// A group of widgets drawn together: its depth orders it among all panels, its alpha multiplies into
/// its widgets (and nested panels), and with clipping on it cuts what its widgets draw to a rectangle.
/// Clipping rectangles of nested panels intersect.
/// </summary>
public sealed class Panel : UiBehaviour
{
    private float _alpha = 1f;

    public int Depth { get; set; }

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>When on, widgets are cut to <see cref="ClipCenter"/> and <see cref="ClipSize"/> (the panel's space).</summary>
    public bool Clipping { get; set; }
    public Vector2 ClipCenter { get; set; }
    public Vector2 ClipSize { get; set; } = new(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);

    public Panel? ParentPanel => Owner.Parent?.GetComponentInParent<Panel>();

    public float FinalAlpha => _alpha * (ParentPanel?.FinalAlpha ?? 1f);

    /// <summary>The panel's visible size: its clipping size, or the reference screen when it does not clip.</summary>
    public Vector2 ViewSize => Clipping ? ClipSize : new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);

    /// <summary>The panel's rectangle (its clip, else the whole reference screen) in world space:
    /// bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] WorldCorners()
    {
        var corners = new Vector3[4];
        WorldCorners(corners);
        return corners;
    }

    /// <summary>Writes <see cref="WorldCorners()"/> into the first four places of <paramref name="into"/>.</summary>
    public void WorldCorners(Span<Vector3> into)
    {
        UiRect r;
        Matrix4x4 m;
        if (Clipping)
        {
            r = UiRect.FromCenter(ClipCenter, ClipSize);
            m = Owner.LocalToWorld;
        }
        else
        {
            r = UiRect.FromCenter(Vector2.Zero, new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight));
            m = UiRoot.For(Owner)?.Owner.LocalToWorld ?? Matrix4x4.Identity;
        }
        r.Corners(m, into);
    }

    /// <summary>The clipping in effect for this panel's widgets, in the root's reference space: the
    /// intersection of its own rectangle and those of every clipping panel above it.</summary>
    public UiRect FinalClip(Matrix4x4 worldToRoot)
    {
        var clip = UiRect.Unbounded;
        Span<Vector2> pts = stackalloc Vector2[4];
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var p = this; p != null; p = p.ParentPanel)
        {
            if (!p.Clipping) continue;
            p.WorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                var v = Vector3.Transform(corners[i], worldToRoot);
                pts[i] = new Vector2(v.X, v.Y);
            }
            clip = clip.Intersect(UiRect.Bounding(pts));
        }
        return clip;
    }
}
