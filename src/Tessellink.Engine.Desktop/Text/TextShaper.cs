using System.Globalization;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Shapes lines with HarfBuzz: the line is split into runs by direction (<see cref="BidiText"/>) and each
/// run by font (<see cref="FontLibrary.FaceFor"/>; spaces, digits and marks stay with the font before them
/// when it has them), each piece shaped in its direction and script. Shapes are kept by text, at font
/// size 1, so laying a label out and drawing it shape each line once.
/// </summary>
public sealed class TextShaper(FontLibrary fonts)
{
    private const int CacheLimit = 8192;
    /// <summary>The width of the box drawn for a character no font has, as a share of the font size.</summary>
    public const float MissingGlyphAdvance = 0.6f;

    private readonly Dictionary<string, ShapedText> _cache = new(StringComparer.Ordinal);
    private readonly HbBuffer _buffer = new();

    public FontLibrary Fonts { get; } = fonts;

    /// <summary>How many texts were shaped (not found in the cache).</summary>
    public int ShapeCount { get; private set; }

    public ShapedText Shape(string text)
    {
        if (_cache.TryGetValue(text, out var cached)) return cached;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        var shaped = ShapeNow(text);
        _cache[text] = shaped;
        ShapeCount++;
        return shaped;
    }

    private ShapedText ShapeNow(string text)
    {
        var glyphs = new List<ShapedGlyph>();
        float x = 0;
        foreach (var run in BidiText.VisualRuns(text))
        {
            var pieces = SplitByFace(text, run.Start, run.Length);
            if (run.RightToLeft) pieces.Reverse();
            foreach (var (face, start, length) in pieces)
                x = face == null ? AddBoxes(text, start, length, run.RightToLeft, x, glyphs) : AddShaped(face, text, start, length, run.RightToLeft, x, glyphs);
        }
        return new ShapedText(glyphs, x);
    }

    private List<(FontFace? Face, int Start, int Length)> SplitByFace(string text, int start, int length)
    {
        var pieces = new List<(FontFace?, int, int)>();
        FontFace? current = null;
        int pieceStart = start;
        bool any = false;
        for (int i = start; i < start + length;)
        {
            int cp = TextUnits.CodePointAt(text, i, out int units);
            FontFace? face;
            bool follows = TextScripts.Of(cp) == TextScript.Common || IsMark(cp) || cp is 0x200C or 0x200D;
            if (any && follows && (current == null ? Fonts.FaceFor(cp) == null : current.HasGlyph(cp) || IsMark(cp))) face = current;
            else face = Fonts.FaceFor(cp);
            if (any && face != current)
            {
                pieces.Add((current, pieceStart, i - pieceStart));
                pieceStart = i;
            }
            current = face;
            any = true;
            i += units;
        }
        if (any) pieces.Add((current, pieceStart, start + length - pieceStart));
        return pieces;
    }

    private static bool IsMark(int cp) =>
        CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private float AddShaped(FontFace face, string text, int start, int length, bool rtl, float x, List<ShapedGlyph> glyphs)
    {
        var b = _buffer;
        b.ClearContents();
        b.AddUtf16(text, start, length);
        b.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        b.GuessSegmentProperties();
        b.ClusterLevel = ClusterLevel.MonotoneCharacters;
        face.Shaper.Shape(b);
        var infos = b.GetGlyphInfoSpan();
        var positions = b.GetGlyphPositionSpan();
        float unit = 1f / face.UnitsPerEm;
        for (int i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            glyphs.Add(new ShapedGlyph(face, (ushort)infos[i].Codepoint, x + p.XOffset * unit, -p.YOffset * unit, p.XAdvance * unit, (int)infos[i].Cluster));
            x += p.XAdvance * unit;
        }
        return x;
    }

    private static float AddBoxes(string text, int start, int length, bool rtl, float x, List<ShapedGlyph> glyphs)
    {
        var clusters = new List<int>();
        for (int i = start; i < start + length;)
        {
            TextUnits.CodePointAt(text, i, out int units);
            if (!char.IsWhiteSpace(text[i])) clusters.Add(i);
            i += units;
        }
        if (rtl) clusters.Reverse();
        foreach (int c in clusters)
        {
            glyphs.Add(new ShapedGlyph(null, 0, x, 0, MissingGlyphAdvance, c));
            x += MissingGlyphAdvance;
        }
        return x;
    }
}
