namespace Tessellink.Engine.Desktop;

/// <summary>One glyph of shaped text: its face (null for a character no font has, drawn as a box), glyph id,
/// pen position of its left edge at font size 1 (x right, y down, offsets included), and the UTF-16 index of
/// the character it came from.</summary>
public readonly record struct ShapedGlyph(FontFace? Face, ushort Glyph, float X, float Y, float Advance, int Cluster)
{
    public bool IsMissing => Face == null || Glyph == 0;
}
