using SkiaSharp;

namespace Tessellink.Tools.Art;

/// <summary>The drawing primitives the atlases share: soft shadows, glossy candy faces, stars, hearts.</summary>
internal static class ArtShapes
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>A top-to-bottom gradient over <paramref name="top"/> .. <paramref name="bottom"/>.</summary>
    public static SKPaint Vertical(float top, float bottom, SKColor from, SKColor to) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [from, to], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor from, SKColor to) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [from, to], SKShaderTileMode.Clamp),
    };

    public static void Round(SKCanvas c, SKRect r, float radius, SKPaint paint)
    {
        using (paint) c.DrawRoundRect(r, radius, radius, paint);
    }

    /// <summary>A soft shadow of a rounded box, blurred by <paramref name="blur"/> and dropped by <paramref name="drop"/>.</summary>
    public static void SoftShadow(SKCanvas c, SKRect r, float radius, float blur, float drop, float alpha)
    {
        using var p = Fill(ArtPalette.Shadow.WithAlpha((byte)(alpha * 255)));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        r.Offset(0, drop);
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>A soft shadow of any shape, offset by (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    public static void PathShadow(SKCanvas c, SKPath path, float dx, float dy, float blur = 3f, byte alpha = 60)
    {
        using var p = Fill(ArtPalette.Shadow.WithAlpha(alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static void CircleShadow(SKCanvas c, float cx, float cy, float radius, float drop, byte alpha = 60)
    {
        using var circle = new SKPath();
        circle.AddCircle(cx, cy, radius);
        PathShadow(c, circle, 0, drop, 3f, alpha);
    }

    /// <summary>
    /// A raised candy face: a darker lip along the bottom, a face that lightens toward its top, and a gloss over
    /// its upper half. <paramref name="lip"/> is how far the face stands above the lip.
    /// </summary>
    public static void Candy(SKCanvas c, SKRect r, float radius, SKColor baseColor, float lip, float gloss = 0.32f)
    {
        var dark = ArtPalette.Shade(baseColor, -0.28f);
        Round(c, r, radius, Fill(dark));
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        Round(c, face, radius, Vertical(face.Top, face.Bottom, ArtPalette.Shade(baseColor, 0.22f), baseColor));
        if (gloss > 0)
        {
            float inset = MathF.Min(6, face.Width * 0.08f);
            var g = new SKRect(face.Left + inset, face.Top + inset * 0.6f, face.Right - inset, face.Top + face.Height * 0.45f);
            Round(c, g, radius - inset * 0.5f,
                Vertical(g.Top, g.Bottom, SKColors.White.WithAlpha((byte)(gloss * 255)), SKColors.White.WithAlpha(0)));
        }
        var rim = new SKRect(face.Left + 1, face.Top + 1, face.Right - 1, face.Bottom - 1);
        Round(c, rim, radius - 1, Stroke(SKColors.White.WithAlpha(60), 2));
    }

    /// <summary>A five-pointed star with rounded points, centred in a box of <paramref name="size"/>.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float rr = i % 2 == 0 ? outer : inner;
            var p = new SKPoint(cx + rr * (float)Math.Cos(a), cy + rr * (float)Math.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPath Heart(float cx, float cy, float w)
    {
        float h = w * 0.9f, top = cy - h * 0.42f;
        var path = new SKPath();
        path.MoveTo(cx, top + h * 0.22f);
        path.CubicTo(cx - w * 0.08f, top - h * 0.06f, cx - w * 0.5f, top - h * 0.04f, cx - w * 0.5f, top + h * 0.3f);
        path.CubicTo(cx - w * 0.5f, top + h * 0.6f, cx - w * 0.12f, top + h * 0.8f, cx, top + h);
        path.CubicTo(cx + w * 0.12f, top + h * 0.8f, cx + w * 0.5f, top + h * 0.6f, cx + w * 0.5f, top + h * 0.3f);
        path.CubicTo(cx + w * 0.5f, top - h * 0.04f, cx + w * 0.08f, top - h * 0.06f, cx, top + h * 0.22f);
        path.Close();
        return path;
    }

    /// <summary>Fills a path with a top-lit gradient, outlines it and adds a small shine, with a soft shadow below.</summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor color, SKColor outline, float outlineWidth, bool shadow = true)
    {
        var b = path.Bounds;
        if (shadow) PathShadow(c, path, 0, 3, 2.5f);
        using (var st = Stroke(outline, outlineWidth)) c.DrawPath(path, st);
        using (var f = Vertical(b.Top, b.Bottom, ArtPalette.Shade(color, 0.3f), ArtPalette.Shade(color, -0.08f))) c.DrawPath(path, f);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        var shine = new SKRect(b.Left + b.Width * 0.18f, b.Top + b.Height * 0.1f, b.Left + b.Width * 0.5f, b.Top + b.Height * 0.34f);
        using (var s = Fill(SKColors.White.WithAlpha(110))) c.DrawOval(shine, s);
        c.Restore();
    }
}
