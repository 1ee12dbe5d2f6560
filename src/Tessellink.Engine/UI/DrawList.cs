using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// What the UI draws this frame, back to front, and the mapping of the reference screen to the window.
/// The root rebuilds it at the end of every frame; a renderer reads it and draws the items in order.
/// Items are reused from frame to frame: read them, do not keep them.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new();
    private readonly List<DrawItem> _pool = new();

    public IReadOnlyList<DrawItem> Items => _items;

    /// <summary>Window size in pixels when the list was built.</summary>
    public Vector2 WindowSize { get; internal set; } = new(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The letterboxed area of the window the reference screen fills, in window pixels (y down).</summary>
    public Vector2 ViewportOrigin { get; internal set; }
    public Vector2 ViewportSize { get; internal set; } = new(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);

    /// <summary>A point of reference space (y up, origin centre) in window pixels (y down, origin top left).</summary>
    public Vector2 ToWindow(Vector2 reference) => new(
        ViewportOrigin.X + (reference.X + UiRoot.ReferenceWidth / 2f) * Scale,
        ViewportOrigin.Y + (UiRoot.ReferenceHeight / 2f - reference.Y) * Scale);

    /// <summary>A clipping rectangle as a window scissor (x, y of its top-left corner, width, height),
    /// also cut to the letterboxed viewport; whole pixels.</summary>
    public (int X, int Y, int Width, int Height) ToScissor(UiRect clip)
    {
        var view = new UiRect(-UiRoot.ReferenceWidth / 2f, -UiRoot.ReferenceHeight / 2f, UiRoot.ReferenceWidth / 2f, UiRoot.ReferenceHeight / 2f);
        var r = clip.Intersect(view);
        var tl = ToWindow(new Vector2(r.XMin, r.YMax));
        var br = ToWindow(new Vector2(r.XMax, r.YMin));
        int x0 = (int)MathF.Round(tl.X), y0 = (int)MathF.Round(tl.Y);
        return (x0, y0, Math.Max(0, (int)MathF.Round(br.X) - x0), Math.Max(0, (int)MathF.Round(br.Y) - y0));
    }

    /// <summary>The depth of the panel whose widgets are being added.</summary>
    internal int CurrentPanelDepth;

    internal void Clear()
    {
        _pool.AddRange(_items);
        _items.Clear();
    }

    /// <summary>Adds a quad covering <paramref name="local"/> (in the widget's space) with texture area <paramref name="uv"/>;
    /// nothing when it is fully transparent or lies wholly outside the clip.</summary>
    internal DrawItem? AddQuad(DrawItemKind kind, Widget source, Matrix4x4 toRoot, UiRect local, UiRect uv, UiColor color, UiRect clip)
    {
        if (color.A <= 0f || local.IsEmpty) return null;
        var bl = Map(toRoot, local.XMin, local.YMin);
        var tl = Map(toRoot, local.XMin, local.YMax);
        var tr = Map(toRoot, local.XMax, local.YMax);
        var br = Map(toRoot, local.XMax, local.YMin);
        if (!clip.IsUnbounded && !UiRect.Bounding([bl, tl, tr, br]).Overlaps(clip)) return null;
        var item = Rent();
        item.Kind = kind;
        item.Source = source;
        item.PanelDepth = CurrentPanelDepth;
        item.WidgetDepth = source.Depth;
        item.BottomLeft = bl; item.TopLeft = tl; item.TopRight = tr; item.BottomRight = br;
        item.Uv = uv;
        item.Color = color;
        item.Clip = clip;
        item.LocalToRoot = toRoot;
        _items.Add(item);
        return item;
    }

    private static Vector2 Map(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private DrawItem Rent()
    {
        DrawItem item;
        if (_pool.Count > 0)
        {
            item = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else item = new DrawItem();
        item.Atlas = item.SpriteName = item.TexturePath = null;
        item.Texture = null;
        item.Text = null;
        item.Mesh = null;
        return item;
    }
}
