using System.Numerics;
using SkiaSharp;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Draws a laid-out label into a bitmap with Skia: each line shaped (right-to-left runs in place), each
/// glyph in the colour of the mark-up run it came from, the outline (the text in the effect colour at the
/// eight neighbouring offsets) and the shadow (once, right and down) behind it, a box for a character
/// no font has. The label's own colour multiplies the bitmap when it is drawn, so colour tweens need no
/// new bitmap.
/// </summary>
public sealed class LabelRasterizer(TextShaper shaper)
{
    private const float PaddingPerFontSize = 0.5f;
    private const int MaxSide = 4096;

    public TextShaper Shaper { get; } = shaper;

    /// <summary>How many bitmaps were drawn.</summary>
    public int RasterCount { get; private set; }

    /// <param name="rect">The label's rectangle in its own space.</param>
    /// <param name="pixelsPerUnit">Bitmap pixels per reference unit (the window's scale).</param>
    public LabelRaster Rasterize(LabelLayout layout, UiRect rect, LabelStyle style, float pixelsPerUnit)
    {
        RasterCount++;
        float fs = layout.FontSize;
        var effect = style.Shadow || style.Outline ? new Vector2(MathF.Abs(style.EffectDistance.X), MathF.Abs(style.EffectDistance.Y)) : Vector2.Zero;
        float pad = MathF.Ceiling(fs * PaddingPerFontSize + MathF.Max(effect.X, effect.Y));
        var area = rect;
        foreach (var line in layout.Lines)
            area = new UiRect(MathF.Min(area.XMin, line.X), MathF.Min(area.YMin, line.Top - line.Height),
                MathF.Max(area.XMax, line.X + line.Width), MathF.Max(area.YMax, line.Top));
        area = new UiRect(area.XMin - pad, area.YMin - pad, area.XMax + pad, area.YMax + pad);

        float s = Math.Clamp(pixelsPerUnit, 0.05f, 8f);
        s = MathF.Min(s, MaxSide / MathF.Max(area.Width, area.Height));
        int w = Math.Max(1, (int)MathF.Ceiling(area.Width * s));
        int h = Math.Max(1, (int)MathF.Ceiling(area.Height * s));
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        int missing = 0;
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(s);
            canvas.Translate(-area.XMin, area.YMax);
            // Label space has y up; the canvas has it down.
            var primary = Shaper.Fonts.Primary;
            float ascent = primary?.Ascent ?? 0.8f, descent = primary?.Descent ?? 0.2f;
            var lines = layout.Lines.Select(l => (Line: l, Shape: Shaper.Shape(l.Text))).ToList();
            foreach (var (_, shape) in lines) missing += shape.MissingCount;

            void DrawAll(Vector2 offset, SKColor? only)
            {
                foreach (var (line, shape) in lines)
                {
                    float baseline = -(line.Top - (line.Height - (ascent + descent) * fs) / 2 - ascent * fs);
                    DrawLine(canvas, line, shape, fs, line.X + offset.X, baseline - offset.Y, only);
                }
            }

            var effectColor = ToSk(style.EffectColor);
            if (style.Outline)
            {
                var d = style.EffectDistance;
                foreach (var (dx, dy) in (ReadOnlySpan<(int, int)>)[(-1, -1), (0, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (0, 1), (1, 1)])
                    DrawAll(new Vector2(dx * d.X, dy * d.Y), effectColor);
            }
            if (style.Shadow) DrawAll(new Vector2(style.EffectDistance.X, -style.EffectDistance.Y), effectColor);
            DrawAll(Vector2.Zero, null);
        }
        return new LabelRaster(bitmap, area, missing);
    }

    private static void DrawLine(SKCanvas canvas, LabelLine line, ShapedText shape, float fs, float x0, float baseline, SKColor? only)
    {
        if (shape.Glyphs.Count == 0) return;
        // The colour of each character: the mark-up run it lies in.
        var runEnds = new int[line.Runs.Count];
        int end = 0;
        for (int i = 0; i < line.Runs.Count; i++) runEnds[i] = end += line.Runs[i].Text.Length;
        SKColor ColorAt(int cluster)
        {
            if (only is { } c) return c;
            int r = 0;
            while (r < runEnds.Length - 1 && cluster >= runEnds[r]) r++;
            return runEnds.Length == 0 ? SKColors.White : ToSk(line.Runs[r].Color);
        }

        using var paint = new SKPaint { IsAntialias = true };
        var glyphs = shape.Glyphs;
        for (int i = 0; i < glyphs.Count;)
        {
            var g = glyphs[i];
            var color = ColorAt(g.Cluster);
            if (g.Face == null)
            {
                DrawBox(canvas, paint, color, x0 + g.X * fs, baseline, g.Advance * fs, fs);
                i++;
                continue;
            }
            int j = i + 1;
            while (j < glyphs.Count && glyphs[j].Face == g.Face && ColorAt(glyphs[j].Cluster) == color) j++;
            using var font = new SKFont(g.Face.Typeface, fs) { Subpixel = true, Edging = SKFontEdging.Antialias };
            using var builder = new SKTextBlobBuilder();
            var buffer = builder.AllocatePositionedRun(font, j - i);
            var ids = buffer.Glyphs;
            var points = buffer.Positions;
            for (int k = i; k < j; k++)
            {
                ids[k - i] = glyphs[k].Glyph;
                points[k - i] = new SKPoint(x0 + glyphs[k].X * fs, baseline + glyphs[k].Y * fs);
            }
            using var blob = builder.Build();
            paint.Color = color;
            paint.Style = SKPaintStyle.Fill;
            if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            i = j;
        }
    }

    /// <summary>The mark of a character no font has: an outlined box the height of a capital.</summary>
    private static void DrawBox(SKCanvas canvas, SKPaint paint, SKColor color, float x, float baseline, float advance, float fs)
    {
        paint.Color = color;
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = MathF.Max(1f, fs * 0.06f);
        float inset = advance * 0.12f;
        canvas.DrawRect(new SKRect(x + inset, baseline - fs * 0.7f, x + advance - inset, baseline), paint);
    }

    private static SKColor ToSk(UiColor c) => new(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A));

}
