using SkiaSharp;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>A label drawn into a premultiplied bitmap; <see cref="Area"/> is the part of the label's own space
/// (y up) the bitmap covers, the label's rectangle with room for marks, outlines and shadows.</summary>
public sealed class LabelRaster(SKBitmap bitmap, UiRect area, int missingGlyphs) : IDisposable
{
    public SKBitmap Bitmap { get; } = bitmap;
    public UiRect Area { get; } = area;
    /// <summary>Characters drawn as boxes because no font has them.</summary>
    public int MissingGlyphs { get; } = missingGlyphs;

    public void Dispose() => Bitmap.Dispose();
}
