namespace Tessellink.Engine.Desktop;

/// <summary>A line shaped at font size 1, glyphs in visual order left to right; scale by the font size.</summary>
public sealed class ShapedText(IReadOnlyList<ShapedGlyph> glyphs, float width)
{
    public IReadOnlyList<ShapedGlyph> Glyphs { get; } = glyphs;
    public float Width { get; } = width;

    /// <summary>Characters no font could draw (shown as boxes).</summary>
    public int MissingCount => Glyphs.Count(g => g.IsMissing);
}
