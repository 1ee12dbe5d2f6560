using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// A widget that draws its own triangles (the sprite-animation player's frames) in its panel's order,
/// with the panel's clipping, its colour and final alpha. Derived widgets fill <see cref="Mesh"/> in the
/// widget's space; vertex colours are multiplied by the widget's colour when drawn.
/// </summary>
public class MeshWidget : Widget
{
    // A field, so that a copied widget gets a mesh of its own (see UiBehaviour).
    private UiMesh _mesh = new();
    public UiMesh Mesh => _mesh;
    public string? TexturePath { get; set; }
    public object? Texture { get; set; }

    /// <summary>Called before each draw; the default keeps the mesh as it is.</summary>
    protected virtual void RebuildMesh() { }

    protected internal override void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip)
    {
        RebuildMesh();
        if (Mesh.Indices.Count == 0) return;
        var item = list.AddQuad(DrawItemKind.Mesh, this, toRoot, MeshBounds(), new UiRect(0, 0, 1, 1), color, clip);
        if (item == null) return;
        item.Mesh = Mesh;
        item.TexturePath = TexturePath;
        item.Texture = Texture;
    }

    private UiRect MeshBounds()
    {
        var r = UiRect.Bounding(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Mesh.Positions));
        // A flat mesh still needs an area to be listed.
        return r.IsEmpty ? new UiRect(r.XMin, r.YMin, r.XMin + MathF.Max(r.Width, 1e-3f), r.YMin + MathF.Max(r.Height, 1e-3f)) : r;
    }
}
