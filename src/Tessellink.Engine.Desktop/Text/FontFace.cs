using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Tessellink.Engine.Desktop;

/// <summary>One font file (one face of a .ttc collection) for drawing through Skia and shaping through
/// HarfBuzz. HarfBuzz shapes in font units; callers scale by <see cref="UnitsPerEm"/>.</summary>
public sealed class FontFace : IDisposable
{
    private readonly HbBlob _blob;
    private readonly HbFace _face;

    private FontFace(string path, int index, SKTypeface typeface, HbBlob blob, HbFace face, HbFont font)
    {
        Path = path;
        Index = index;
        Typeface = typeface;
        _blob = blob;
        _face = face;
        Shaper = font;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        using var probe = new SKFont(typeface, UnitsPerEm);
        var metrics = probe.Metrics;
        Ascent = -metrics.Ascent / UnitsPerEm;
        Descent = metrics.Descent / UnitsPerEm;
    }

    public string Path { get; }
    public int Index { get; }
    public SKTypeface Typeface { get; }
    public HbFont Shaper { get; }
    public int UnitsPerEm { get; }
    /// <summary>Above and below the baseline, as a share of the font size.</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public string FamilyName => Typeface.FamilyName;

    /// <summary>Opens face <paramref name="index"/> of a font file; null (with the reason) when it is not a usable font.</summary>
    public static FontFace? Open(string path, int index, out string? problem)
    {
        problem = null;
        try
        {
            var typeface = SKTypeface.FromFile(path, index);
            if (typeface == null)
            {
                problem = "not a font Skia can read";
                return null;
            }
            var blob = HbBlob.FromFile(path);
            var face = new HbFace(blob, index);
            var font = new HbFont(face);
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new FontFace(path, index, typeface, blob, face, font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    public bool HasGlyph(int codepoint) => Shaper.TryGetGlyph((uint)codepoint, out uint glyph) && glyph != 0;

    public override string ToString() => Index == 0 ? $"{FamilyName} ({Path})" : $"{FamilyName} ({Path}, face {Index})";

    public void Dispose()
    {
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }
}
