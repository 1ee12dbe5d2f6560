using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tessellink.Engine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Turns a UI draw list into vertices in window pixels and as few draw calls as its order allows: items
/// follow one another into a call while their texture and scissor stay the same. Texture v counts from
/// the bottom in the draw list and from the top on the GPU; this is the one place it is flipped.
/// Colours go out premultiplied, as the textures are. The world meshes of a frame go into a buffer of their
/// own (<see cref="World"/>), in world units, since each world camera draws them with its own matrices.
/// Needs no graphics device.
/// </summary>
public sealed class UiBatcher<T>(ITextureSource<T> textures) where T : class
{
    /// <summary>The label bitmaps' resolution is rounded to this step, so that a slowly scaling label is not redrawn every frame.</summary>
    private const float LabelScaleStep = 0.125f;

    private readonly TriangleBuffer<T> _buffer = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public TriangleBuffer<T> Buffer => _buffer;
    public ReadOnlySpan<VertexPositionColorTexture> Vertices => _buffer.Vertices;
    public VertexPositionColorTexture[] VertexArray => _buffer.VertexArray;
    public int[] IndexArray => _buffer.IndexArray;
    public int VertexCount => _buffer.VertexCount;
    public int IndexCount => _buffer.IndexCount;
    public IReadOnlyList<UiBatch<T>> Batches => _buffer.Batches;

    /// <summary>The world meshes' triangles, in world units (scissor unused).</summary>
    public TriangleBuffer<T> World { get; } = new();

    /// <summary>Starts a frame: no vertices, no batches.</summary>
    public void Clear()
    {
        _buffer.Clear();
        World.Clear();
        CoveredViewport = null;
    }

    /// <summary>The viewport (window pixels) that an added list covers whole with an opaque picture since the last
    /// <see cref="Clear"/>, if any: nothing drawn before that list shows there.</summary>
    public ScissorRect? CoveredViewport { get; private set; }

    private readonly List<WorldMesh> _meshes = new();

    /// <summary>Adds the active world meshes to <see cref="World"/>, by sort order and then in the order given.</summary>
    public void AddWorld(IReadOnlyList<WorldMesh> meshes)
    {
        _meshes.Clear();
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].IsActiveAndEnabled) _meshes.Add(meshes[i]);
        StableSort.By(_meshes, static m => m.SortOrder);
        try
        {
            foreach (var mesh in _meshes)
            {
                try { AddWorldMesh(mesh); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    if (_reported.Add($"world:{mesh.Owner.Name}")) Log.Error($"Drawing {mesh} failed:", e);
                }
            }
        }
        finally { _meshes.Clear(); }
    }

    private void AddWorldMesh(WorldMesh mesh)
    {
        var texture = mesh.Texture == null && mesh.TexturePath == null ? textures.White : Resolve(mesh.Texture, mesh.TexturePath);
        if (texture == null) return;
        int n = mesh.Positions.Count;
        int first = World.Reserve(n, mesh.Indices.Count);
        var toWorld = mesh.Owner.LocalToWorld;
        var vertices = World.VertexArray;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], toWorld);
            vertices[first + i] = MeshVertex(new XnaVector3(p.X, p.Y, p.Z), mesh.Uvs, mesh.Colors, i, mesh.Color);
        }
        int count = World.AddTriangles(mesh.Indices, first, n);
        World.CommitVertices(n);
        World.Append(texture, default, count);
    }

    /// <summary>Adds one root's draw list after what the frame holds already.</summary>
    public void Add(DrawList list)
    {
        var viewport = new ScissorRect((int)MathF.Round(list.ViewportOrigin.X), (int)MathF.Round(list.ViewportOrigin.Y),
            (int)MathF.Round(list.ViewportSize.X), (int)MathF.Round(list.ViewportSize.Y));
        var items = list.Items;
        for (int n = FirstShown(list, items, viewport); n < items.Count; n++)
        {
            var item = items[n];
            // Fully transparent: with premultiplied blending it leaves every pixel as it was.
            if (item.Color.A <= 0) continue;
            var scissor = item.Clip.IsUnbounded ? viewport : ToRect(list.ToScissor(item.Clip));
            if (scissor.Width <= 0 || scissor.Height <= 0) continue;
            // A widget that cannot be drawn (a label Skia fails on, say) is left out; the frame goes on.
            try { AddItem(list, item, scissor); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (_reported.Add($"item:{item.Source.Owner.Name}")) Log.Error($"Drawing {item.Source} failed:", e);
            }
        }
    }

    /// <summary>The last item that covers the whole viewport with opaque pixels: what lies under it is never seen,
    /// so the list is drawn from there (a page's background over the screen it was opened from, say).</summary>
    private int FirstShown(DrawList list, IReadOnlyList<DrawItem> items, ScissorRect viewport)
    {
        for (int n = items.Count - 1; n >= 0; n--)
        {
            var item = items[n];
            if (item.Kind is not (DrawItemKind.Sprite or DrawItemKind.Texture) || item.Color.A < 1) continue;
            if (!item.Clip.IsUnbounded && ToRect(list.ToScissor(item.Clip)) != viewport) continue;
            if (!Covers(list, item, viewport)) continue;
            // A sprite is judged by its own region of the atlas, a picture by its whole texture.
            bool opaque = item.Kind == DrawItemKind.Sprite
                ? item.Atlas != null && textures.IsOpaque(item.Atlas, item.Uv)
                : Resolve(item) is { } texture && textures.IsOpaque(texture);
            if (!opaque) continue;
            CoveredViewport = viewport;
            return n;
        }
        return 0;
    }

    /// <summary>Whether the item's quad is an upright rectangle (in window pixels) holding the whole viewport.</summary>
    private static bool Covers(DrawList list, DrawItem item, ScissorRect viewport)
    {
        var bl = list.ToWindow(item.BottomLeft);
        var tl = list.ToWindow(item.TopLeft);
        var tr = list.ToWindow(item.TopRight);
        var br = list.ToWindow(item.BottomRight);
        const float Tolerance = 0.01f;
        bool upright = MathF.Abs(bl.X - tl.X) < Tolerance && MathF.Abs(br.X - tr.X) < Tolerance
                       && MathF.Abs(tl.Y - tr.Y) < Tolerance && MathF.Abs(bl.Y - br.Y) < Tolerance;
        if (!upright) return false;
        float left = MathF.Min(bl.X, br.X), right = MathF.Max(bl.X, br.X);
        float top = MathF.Min(tl.Y, bl.Y), bottom = MathF.Max(tl.Y, bl.Y);
        return left <= viewport.X && top <= viewport.Y && right >= viewport.X + viewport.Width && bottom >= viewport.Y + viewport.Height;
    }

    private void AddItem(DrawList list, DrawItem item, ScissorRect scissor)
    {
        switch (item.Kind)
        {
            case DrawItemKind.Sprite:
                var atlas = item.Atlas == null ? null : textures.Atlas(item.Atlas);
                if (atlas == null) ReportOnce($"atlas:{item.Atlas}", $"Atlas image '{item.Atlas}' is missing: its sprites draw as plain tinted quads.");
                Quad(list, atlas ?? textures.White, scissor, item.BottomLeft, item.TopLeft, item.TopRight, item.BottomRight, atlas == null ? new UiRect(0, 0, 1, 1) : item.Uv, item.Color);
                break;
            case DrawItemKind.Texture:
                var texture = Resolve(item);
                if (texture != null) Quad(list, texture, scissor, item.BottomLeft, item.TopLeft, item.TopRight, item.BottomRight, item.Uv, item.Color);
                break;
            case DrawItemKind.Label:
                AddLabel(list, item, scissor);
                break;
            case DrawItemKind.Mesh:
                AddMesh(list, item, scissor);
                break;
        }
    }

    private T? Resolve(DrawItem item) => Resolve(item.Texture, item.TexturePath);

    private T? Resolve(object? texture, string? path)
    {
        if (texture != null && textures.Handle(texture) is { } handle) return handle;
        if (path == null) return null;
        var image = textures.Image(path);
        if (image == null) ReportOnce($"image:{path}", $"Image '{path}' is missing: it is not drawn.");
        return image;
    }

    private void AddLabel(DrawList list, DrawItem item, ScissorRect scissor)
    {
        var m = item.LocalToRoot;
        float unitsAcross = new Vector2(m.M11, m.M12).Length();
        float ppu = MathF.Max(LabelScaleStep, MathF.Ceiling(list.Scale * unitsAcross / LabelScaleStep) * LabelScaleStep);
        var texture = textures.Label(item, ppu, out var area, out var uv);
        if (texture == null) return;
        Quad(list, texture, scissor, Map(m, area.XMin, area.YMin), Map(m, area.XMin, area.YMax), Map(m, area.XMax, area.YMax), Map(m, area.XMax, area.YMin),
            uv, item.Color);
    }

    private void AddMesh(DrawList list, DrawItem item, ScissorRect scissor)
    {
        var mesh = item.Mesh!;
        var texture = item.Texture == null && item.TexturePath == null ? textures.White : Resolve(item);
        if (texture == null) return;
        int n = mesh.Positions.Count;
        int first = _buffer.Reserve(n, mesh.Indices.Count);
        var vertices = _buffer.VertexArray;
        for (int i = 0; i < n; i++)
        {
            var p = list.ToWindow(Map(item.LocalToRoot, mesh.Positions[i].X, mesh.Positions[i].Y));
            vertices[first + i] = MeshVertex(new XnaVector3(p.X, p.Y, 0), mesh.Uvs, mesh.Colors, i, item.Color);
        }
        int count = _buffer.AddTriangles(mesh.Indices, first, n);
        _buffer.CommitVertices(n);
        _buffer.Append(texture, scissor, count);
    }

    /// <summary>Vertex <paramref name="i"/> of a mesh at <paramref name="position"/>: its colour times
    /// <paramref name="tint"/>, premultiplied, and its texture v flipped (a missing uv or colour reads as 0, 0 or white).</summary>
    internal static VertexPositionColorTexture MeshVertex(XnaVector3 position, List<Vector2> uvs, List<UiColor> colors, int i, UiColor tint)
    {
        var uv = i < uvs.Count ? uvs[i] : Vector2.Zero;
        var color = (i < colors.Count ? colors[i] : UiColor.White) * tint;
        return new VertexPositionColorTexture(position, Premultiply(color), new XnaVector2(uv.X, 1 - uv.Y));
    }

    private void Quad(DrawList list, T texture, ScissorRect scissor, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, UiRect uv, UiColor color)
    {
        int v = _buffer.Reserve(4, 6);
        var c = Premultiply(color);
        var vertices = _buffer.VertexArray;
        vertices[v] = Vertex(list, bl, c, uv.XMin, uv.YMin);
        vertices[v + 1] = Vertex(list, tl, c, uv.XMin, uv.YMax);
        vertices[v + 2] = Vertex(list, tr, c, uv.XMax, uv.YMax);
        vertices[v + 3] = Vertex(list, br, c, uv.XMax, uv.YMin);
        var indices = _buffer.IndexArray;
        int i = _buffer.IndexCount;
        indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
        indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        _buffer.CommitVertices(4);
        _buffer.Append(texture, scissor, 6);
    }

    private static VertexPositionColorTexture Vertex(DrawList list, Vector2 reference, XnaColor color, float u, float v)
    {
        var p = list.ToWindow(reference);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, new XnaVector2(u, 1 - v));
    }

    private static Vector2 Map(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    private static XnaColor Premultiply(UiColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(ColorBytes.ToByte(c.R * a), ColorBytes.ToByte(c.G * a), ColorBytes.ToByte(c.B * a), ColorBytes.ToByte(a));
    }


    private static ScissorRect ToRect((int X, int Y, int Width, int Height) r) => new(r.X, r.Y, r.Width, r.Height);

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }
}
