namespace Tessellink.Engine.Desktop;

internal static class TextUnits
{
    /// <summary>The code point at <paramref name="i"/> and how many UTF-16 units it takes; a lone surrogate
    /// reads as itself (and then has no glyph) rather than throwing.</summary>
    public static int CodePointAt(string text, int i, out int units)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        units = 1;
        return text[i];
    }
}
