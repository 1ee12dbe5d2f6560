/*
 * Keeps geometry in growable lists that callers fill directly; positions, uvs and colours are
 * separate lists, so a vertex's entries must share one index.
 */
using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>A textured, vertex-coloured triangle mesh in a widget's space (texture v from the bottom).</summary>
public sealed class UiMesh : ICopiedPart
{
    public List<Vector2> Positions { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<UiColor> Colors { get; } = new();
    public List<int> Indices { get; } = new();

    ICopiedPart ICopiedPart.CloneForCopy()
    {
        var copy = new UiMesh();
        copy.Positions.AddRange(Positions);
        copy.Uvs.AddRange(Uvs);
        copy.Colors.AddRange(Colors);
        copy.Indices.AddRange(Indices);
        return copy;
    }

    /// <summary>
    /// The lists hold plain values, so a copy has no object references to re-point.
    /// </summary>
    void ICopiedPart.Remap(Func<object, object> map) { }

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
        Indices.Clear();
    }
}
