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
/// Colours go out premultiplied, as the textures are. Needs no graphics device.
/// </summary>
public sealed class UiBatcher<T>(ITextureSource<T> textures) where T : class
{
    /// <summary>The label bitmaps' resolution is rounded to this step, so that a slowly scaling label is not redrawn every frame.</summary>
    private const float LabelScaleStep = 0.125f;

    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];
    private readonly List<UiBatch<T>> _batches = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public ReadOnlySpan<VertexPositionColorTexture> Vertices => _vertices.AsSpan(0, VertexCount);
    public VertexPositionColorTexture[] VertexArray => _vertices;
    public int[] IndexArray => _indices;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public IReadOnlyList<UiBatch<T>> Batches => _batches;

    /// <summary>Starts a frame: no vertices, no batches.</summary>
    public void Clear()
    {
        VertexCount = IndexCount = 0;
        _batches.Clear();
    }

    /// <summary>Adds one root's draw list after what the frame holds already.</summary>
    public void Add(DrawList list)
    {
        var viewport = new ScissorRect((int)MathF.Round(list.ViewportOrigin.X), (int)MathF.Round(list.ViewportOrigin.Y),
            (int)MathF.Round(list.ViewportSize.X), (int)MathF.Round(list.ViewportSize.Y));
        foreach (var item in list.Items)
        {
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

    private T? Resolve(DrawItem item)
    {
        if (item.Texture != null && textures.Handle(item.Texture) is { } handle) return handle;
        if (item.TexturePath == null) return null;
        var image = textures.Image(item.TexturePath);
        if (image == null) ReportOnce($"image:{item.TexturePath}", $"Image '{item.TexturePath}' is missing: it is not drawn.");
        return image;
    }

    private void AddLabel(DrawList list, DrawItem item, ScissorRect scissor)
    {
        var m = item.LocalToRoot;
        float unitsAcross = new Vector2(m.M11, m.M12).Length();
        float ppu = MathF.Max(LabelScaleStep, MathF.Ceiling(list.Scale * unitsAcross / LabelScaleStep) * LabelScaleStep);
        var texture = textures.Label(item, ppu, out var area);
        if (texture == null) return;
        Quad(list, texture, scissor, Map(m, area.XMin, area.YMin), Map(m, area.XMin, area.YMax), Map(m, area.XMax, area.YMax), Map(m, area.XMax, area.YMin),
            new UiRect(0, 0, 1, 1), item.Color);
    }

    private void AddMesh(DrawList list, DrawItem item, ScissorRect scissor)
    {
        var mesh = item.Mesh!;
        var texture = item.Texture == null && item.TexturePath == null ? textures.White : Resolve(item);
        if (texture == null) return;
        int n = mesh.Positions.Count;
        int first = Reserve(n, mesh.Indices.Count);
        for (int i = 0; i < n; i++)
        {
            var uv = i < mesh.Uvs.Count ? mesh.Uvs[i] : Vector2.Zero;
            var color = (i < mesh.Colors.Count ? mesh.Colors[i] : UiColor.White) * item.Color;
            var p = list.ToWindow(Map(item.LocalToRoot, mesh.Positions[i].X, mesh.Positions[i].Y));
            _vertices[first + i] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), Premultiply(color), new XnaVector2(uv.X, 1 - uv.Y));
        }
        int count = 0;
        for (int i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if ((uint)a >= n || (uint)b >= n || (uint)c >= n) continue;
            _indices[IndexCount + count++] = first + a;
            _indices[IndexCount + count++] = first + b;
            _indices[IndexCount + count++] = first + c;
        }
        VertexCount += n;
        Append(texture, scissor, count);
    }

    private void Quad(DrawList list, T texture, ScissorRect scissor, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, UiRect uv, UiColor color)
    {
        int v = Reserve(4, 6);
        var c = Premultiply(color);
        _vertices[v] = Vertex(list, bl, c, uv.XMin, uv.YMin);
        _vertices[v + 1] = Vertex(list, tl, c, uv.XMin, uv.YMax);
        _vertices[v + 2] = Vertex(list, tr, c, uv.XMax, uv.YMax);
        _vertices[v + 3] = Vertex(list, br, c, uv.XMax, uv.YMin);
        int i = IndexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        VertexCount += 4;
        Append(texture, scissor, 6);
    }

    private static VertexPositionColorTexture Vertex(DrawList list, Vector2 reference, XnaColor color, float u, float v)
    {
        var p = list.ToWindow(reference);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color, new XnaVector2(u, 1 - v));
    }

    private void Append(T texture, ScissorRect scissor, int indexCount)
    {
        if (indexCount == 0) return;
        if (_batches.Count > 0 && ReferenceEquals(_batches[^1].Texture, texture) && _batches[^1].Scissor == scissor)
        {
            var last = _batches[^1];
            _batches[^1] = last with { TriangleCount = last.TriangleCount + indexCount / 3 };
        }
        else _batches.Add(new UiBatch<T>(texture, scissor, IndexCount, indexCount / 3));
        IndexCount += indexCount;
    }

    private int Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
        return VertexCount;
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
