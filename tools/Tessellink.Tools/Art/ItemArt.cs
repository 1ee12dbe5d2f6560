/*
 * Draws the money and hint icons on 96 by 96 canvases, each by a method that Build registers under
 * the icon's name. Every icon is layered from the back: shadow or rays, then the body, then
 * highlights and details, so moving a call changes what covers what. The icons carry no slice
 * borders and are scaled whole.
 */
using SkiaSharp;
using static Tessellink.Tools.Art.ArtShapes;

namespace Tessellink.Tools.Art;

/// <summary>The item icons: atlas "VellumAtlas/" + the item table's atlas column ("Item"), sprites by its icon column.</summary>
internal static class ItemArt
{
    public const string AtlasName = "VellumAtlas/Item";
    private const int Size = 96;

    public static AtlasBuilder Build() => new AtlasBuilder(AtlasName, 512)
        .Add("icon_gold", Size, Size, DrawGold)
        .Add("icon_gem", Size, Size, DrawGem)
        .Add("icon_heart", Size, Size, DrawHeart)
        .Add("icon_hint", Size, Size, DrawHint);

    private static void DrawGold(SKCanvas c)
    {
        const float cx = 48, cy = 46, r = 38;
        CircleShadow(c, cx, cy, r, 5);
        // The same circle 3 lower; the face covers all but a crescent at the bottom, which reads
        // as the coin's thickness.
        using (var edge = Fill(ArtPalette.GoldDeep)) c.DrawCircle(cx, cy + 3, r, edge);
        using (var face = Vertical(cy - r, cy + r, ArtPalette.Shade(ArtPalette.Gold, 0.35f), ArtPalette.Gold)) c.DrawCircle(cx, cy, r, face);
        using (var ring = Stroke(ArtPalette.Shade(ArtPalette.GoldDeep, 0.15f), 4)) c.DrawCircle(cx, cy, r - 8, ring);
        using (var star = Star(cx, cy + 1, 17, 8))
        using (var emboss = Fill(ArtPalette.Shade(ArtPalette.GoldDeep, 0.2f)))
            c.DrawPath(star, emboss);
        using var shine = Fill(SKColors.White.WithAlpha(120));
        c.DrawOval(new SKRect(24, 16, 44, 28), shine);
    }

    private static void DrawGem(SKCanvas c)
    {
        SKPoint P(float x, float y) => new(x, y);
        var outline = new[] { P(26, 18), P(70, 18), P(88, 38), P(48, 84), P(8, 38) };
        using var shape = new SKPath();
        shape.AddPoly(outline, true);
        PathShadow(c, shape, 0, 5);
        var deep = new SKColor(0x1E, 0x7E, 0xD8);
        // Drawn before the facets, which cover its inner half and leave a rim of 2.5 outside the
        // gem.
        using (var st = Stroke(deep, 5)) c.DrawPath(shape, st);
        // Facets, each a shade of the gem's colour, lit from the upper left.
        (SKPoint[] Poly, float Shade)[] facets =
        [
            ([P(26, 18), P(48, 18), P(36, 38), P(8, 38)], 0.45f),
            ([P(48, 18), P(70, 18), P(60, 38), P(36, 38)], 0.25f),
            ([P(70, 18), P(88, 38), P(60, 38)], 0.05f),
            ([P(8, 38), P(36, 38), P(48, 84)], 0.15f),
            ([P(36, 38), P(60, 38), P(48, 84)], -0.05f),
            ([P(60, 38), P(88, 38), P(48, 84)], -0.25f),
        ];
        // The six facets tile the outline exactly, meeting at shared corners such as (36, 38) and
        // (48, 84). Move a point in all the polygons that use it, or a gap opens.
        foreach (var (poly, shade) in facets)
        {
            using var f = new SKPath();
            f.AddPoly(poly, true);
            using var p = Fill(ArtPalette.Shade(ArtPalette.Gem, shade));
            c.DrawPath(f, p);
        }
        using var edge = Stroke(SKColors.White.WithAlpha(90), 1.5f);
        c.DrawLine(8, 38, 88, 38, edge);
        using var spark = Fill(SKColors.White.WithAlpha(220));
        using var s = Star(30, 28, 7, 2);
        c.DrawPath(s, spark);
    }

    private static void DrawHeart(SKCanvas c)
    {
        using var p = Heart(48, 50, 80);
        Glossy(c, p, ArtPalette.Heart, ArtPalette.Shade(ArtPalette.Heart, -0.3f), 5);
    }

    private static void DrawHint(SKCanvas c)
    {
        // Angles are negative because y points down, and mirror each other about -90, straight up.
        // Each ray runs from 36 to 44 out from the bulb's centre, clear of its radius of 25.
        using (var rays = Stroke(ArtPalette.Gold, 5))
            foreach (var a in new[] { -150.0, -115, -65, -30 })
            {
                double rad = a * Math.PI / 180;
                c.DrawLine(48 + 36 * (float)Math.Cos(rad), 40 + 36 * (float)Math.Sin(rad), 48 + 44 * (float)Math.Cos(rad), 40 + 44 * (float)Math.Sin(rad), rays);
            }
        using (var bulb = new SKPath())
        {
            bulb.AddCircle(48, 40, 25);
            bulb.AddRoundRect(new SKRoundRect(new SKRect(36, 52, 60, 70), 4));
            // Joins the circle and the neck into one outline, so the rim doesn't cut across their
            // overlap; if Simplify returns null, the raw path is used.
            using var shape = bulb.Simplify() ?? bulb;
            Glossy(c, shape, new SKColor(0xFF, 0xE0, 0x4A), ArtPalette.GoldDeep, 4);
        }
        // Starts at 68 while the neck ends at 70, and is drawn later, so it hides the neck's lower
        // rim.
        var metal = new SKRect(36, 68, 60, 86);
        Round(c, metal, 6, Vertical(metal.Top, metal.Bottom, new SKColor(0xB8, 0xC2, 0xD6), new SKColor(0x7E, 0x8A, 0xA3)));
        using var groove = Stroke(new SKColor(0x6A, 0x76, 0x8F), 2.5f);
        c.DrawLine(38, 74, 58, 74, groove);
        c.DrawLine(38, 80, 58, 80, groove);
    }
}
