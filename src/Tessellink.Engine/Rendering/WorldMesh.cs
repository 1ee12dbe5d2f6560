using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine;

/// <summary>
/// A textured, vertex-coloured triangle mesh in its object's space, drawn by every world camera through the
/// object's <see cref="SceneObject.LocalToWorld"/>, before the UI and alpha-blended like it (premultiplied).
/// Texture v counts from the bottom of the image, as in the UI's meshes. Meshes draw by <see cref="SortOrder"/>,
/// lowest first, and in tree order within one sort order; no depth buffer is used.
/// </summary>
public sealed class WorldMesh : Component
{
    public List<Vector3> Positions { get; private set; } = new();
    public List<Vector2> Uvs { get; private set; } = new();
    public List<UiColor> Colors { get; private set; } = new();
    /// <summary>Three vertex indices a triangle; triangles naming a missing vertex are left out.</summary>
    public List<int> Indices { get; private set; } = new();

    /// <summary>The packaged image the mesh is drawn with; with neither this nor <see cref="Texture"/>, untextured.</summary>
    public string? TexturePath { get; set; }
    /// <summary>A texture made at run time, in the renderer's own type; wins over <see cref="TexturePath"/>.</summary>
    public object? Texture { get; set; }
    /// <summary>Multiplies every vertex colour.</summary>
    public UiColor Color { get; set; } = UiColor.White;
    public int SortOrder { get; set; }

    /// <summary>Replaces the geometry with a flat mesh (z 0), as the UI's meshes are.</summary>
    public void SetFlat(UiMesh mesh)
    {
        Clear();
        foreach (var p in mesh.Positions) Positions.Add(new Vector3(p, 0));
        Uvs.AddRange(mesh.Uvs);
        Colors.AddRange(mesh.Colors);
        Indices.AddRange(mesh.Indices);
    }

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
        Indices.Clear();
    }

    protected internal override Component CloneMembers()
    {
        var copy = (WorldMesh)base.CloneMembers();
        copy.Positions = new(Positions);
        copy.Uvs = new(Uvs);
        copy.Colors = new(Colors);
        copy.Indices = new(Indices);
        return copy;
    }
}
