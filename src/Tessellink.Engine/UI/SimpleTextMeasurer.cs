using System.Globalization;

namespace Tessellink.Engine.UI;

/// <summary>Fixed-width metrics: half the font size for each narrow character, the whole font size for
/// wide ones (Hangul, kana, CJK ideographs, full-width forms); lines one font size apart.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public static readonly SimpleTextMeasurer Instance = new();

    public float MeasureWidth(string text, int fontSize)
    {
        float w = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            System.Text.Rune.DecodeFromUtf16(e.GetTextElement(), out var rune, out _);
            w += IsWide(rune.Value) ? fontSize : fontSize * 0.5f;
        }
        return w;
    }

    public float LineHeight(int fontSize) => fontSize;

    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;
}
