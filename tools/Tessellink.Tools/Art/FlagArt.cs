/*
 * Draws small flags into one atlas, each built from a few flat shapes on a 72 by 48 canvas. Build
 * pairs a code with a drawing action and registers it wrapped in Framed, which clips to rounded
 * corners, runs the action, then adds gloss and a rim. The actions can therefore ignore the
 * corners and paint past the edges, but must leave the canvas state as they found it. Later shapes
 * cover earlier ones, so the order of calls within a flag is part of its design.
 */
using SkiaSharp;
using static Tessellink.Tools.Art.ArtShapes;

namespace Tessellink.Tools.Art;

/// <summary>
/// The flag atlas: one sprite a country, named by its lower-case code, and "none"; the leading thirteen
/// first, in the order the flag list shows them. Simplified, flat, with rounded corners like everything else.
/// </summary>
internal static class FlagArt
{
    public const string AtlasName = "VellumAtlas/flag";
    /// <summary>
    /// Thirds of this size come out whole, 24 across and 16 down. Many flags also use plain pixel
    /// numbers made for it, so changing W or H alone would misplace their details.
    /// </summary>
    private const int W = 72, H = 48;
    private const float Corner = 8f;

    private static readonly SKColor Red = new(0xE0, 0x30, 0x3C);
    private static readonly SKColor Blue = new(0x24, 0x3E, 0x8C);
    private static readonly SKColor White = new(0xFF, 0xFF, 0xFF);
    private static readonly SKColor Yellow = new(0xFF, 0xCE, 0x1F);
    private static readonly SKColor Green = new(0x1E, 0x9A, 0x4A);

    /// <summary>
    /// The code becomes the sprite's name and the list order is the order of adding, so a new flag
    /// needs one entry here; plain stripes need no method of their own.
    /// </summary>
    public static AtlasBuilder Build()
    {
        var a = new AtlasBuilder(AtlasName, 512);
        (string Code, Action<SKCanvas> Draw)[] flags =
        [
            ("none", c => { Band(c, 0, 0, W, H, new SKColor(0xC9, 0xD1, 0xE0)); using var s = Stroke(new SKColor(0xA3, 0xAE, 0xC4), 5); c.DrawCircle(W / 2f, H / 2f, 12, s); c.DrawLine(W / 2f - 8, H / 2f + 8, W / 2f + 8, H / 2f - 8, s); }),
            ("us", DrawUs),
            ("in", DrawIn),
            ("gb", DrawGb),
            ("de", c => Horizontal(c, new SKColor(0x22, 0x22, 0x22), new SKColor(0xDD, 0x00, 0x00), Yellow)),
            ("fr", c => Vertical(c, new SKColor(0x00, 0x55, 0xA4), White, new SKColor(0xEF, 0x41, 0x35))),
            ("kr", DrawKr),
            ("br", DrawBr),
            ("jp", c => { Band(c, 0, 0, W, H, White); using var r = Fill(new SKColor(0xBC, 0x00, 0x2D)); c.DrawCircle(W / 2f, H / 2f, 14, r); }),
            ("ca", DrawCa),
            ("tw", DrawTw),
            ("ru", c => Horizontal(c, White, new SKColor(0x00, 0x39, 0xA6), new SKColor(0xD5, 0x2B, 0x1E))),
            ("cn", DrawCn),
            // Beyond the leading thirteen: the countries of the game's other languages, then a few more.
            ("es", DrawEs),
            ("it", c => Vertical(c, new SKColor(0x00, 0x92, 0x46), White, new SKColor(0xCE, 0x2B, 0x37))),
            ("mx", DrawMx),
            ("pt", DrawPt),
            ("id", c => { Band(c, 0, 0, W, H / 2f, new SKColor(0xCE, 0x11, 0x26)); Band(c, 0, H / 2f, W, H / 2f, White); }),
            ("vn", DrawVn),
            ("th", DrawTh),
            ("sa", DrawSa),
            ("tr", DrawTr),
            ("ua", c => { Band(c, 0, 0, W, H / 2f, new SKColor(0x00, 0x57, 0xB7)); Band(c, 0, H / 2f, W, H / 2f, Yellow); }),
            ("nl", c => Horizontal(c, new SKColor(0xAE, 0x1C, 0x28), White, new SKColor(0x21, 0x46, 0x8B))),
        ];
        foreach (var (code, draw) in flags) a.Add(code, W, H, c => Framed(c, draw));
        return a;
    }

    /// <summary>
    /// The clip must be set before the flag is drawn and lifted before the rim, or its soft edge
    /// would thin the rim as well.
    /// </summary>
    private static void Framed(SKCanvas c, Action<SKCanvas> draw)
    {
        var r = new SKRect(0, 0, W, H);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(r, Corner), SKClipOperation.Intersect, true);
        draw(c);
        // Qualified because this class has its own Vertical, which draws three bands and hides the
        // gradient paint of that name in ArtShapes.
        using (var gloss = ArtShapes.Vertical(0, H, SKColors.White.WithAlpha(50), SKColors.Black.WithAlpha(25))) c.DrawRect(r, gloss);
        c.Restore();
        // A stroke of 1.5 centred 0.75 inside the edge reaches just to the edge, so none of it is
        // cut off.
        Round(c, new SKRect(0.75f, 0.75f, W - 0.75f, H - 0.75f), Corner, Stroke(ArtPalette.Shadow.WithAlpha(50), 1.5f));
    }

    /// <summary>
    /// Takes a width and a height, unlike the SKRect constructor used elsewhere here, which takes
    /// right and bottom.
    /// </summary>
    private static void Band(SKCanvas c, float x, float y, float w, float h, SKColor color)
    {
        using var p = new SKPaint { Color = color, IsAntialias = true };
        c.DrawRect(x, y, w, h, p);
    }

    private static void Horizontal(SKCanvas c, SKColor a, SKColor b, SKColor d)
    {
        Band(c, 0, 0, W, H / 3f, a);
        Band(c, 0, H / 3f, W, H / 3f, b);
        Band(c, 0, 2 * H / 3f, W, H / 3f, d);
    }

    private static void Vertical(SKCanvas c, SKColor a, SKColor b, SKColor d)
    {
        Band(c, 0, 0, W / 3f, H, a);
        Band(c, W / 3f, 0, W / 3f, H, b);
        Band(c, 2 * W / 3f, 0, W / 3f, H, d);
    }

    private static void DrawUs(SKCanvas c)
    {
        // Each stripe is 48 / 13 = 3.69 high. The extra 0.5 runs under the next one, so nothing
        // shows through the soft seam; what the last stripe has too much is clipped by Framed.
        for (int i = 0; i < 13; i++) Band(c, 0, i * H / 13f, W, H / 13f + 0.5f, i % 2 == 0 ? new SKColor(0xB2, 0x22, 0x34) : White);
        // Seven stripes deep, 7 * 48 / 13 = 25.8, so its foot falls on the edge of a stripe.
        Band(c, 0, 0, W * 0.42f, H * 7 / 13f, new SKColor(0x3C, 0x3B, 0x6E));
        using var star = Fill(White);
        // Twenty dots stand for the stars, odd rows shifted by 2.9, half the spacing of 5.8.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
                c.DrawCircle(3.5f + col * 5.8f + (row % 2) * 2.9f, 3.5f + row * 6.2f, 1.3f, star);
    }

    private static void DrawIn(SKCanvas c)
    {
        Horizontal(c, new SKColor(0xFF, 0x99, 0x33), White, new SKColor(0x13, 0x88, 0x08));
        using var wheel = Stroke(new SKColor(0x00, 0x00, 0x80), 1.6f);
        c.DrawCircle(W / 2f, H / 2f, 6.5f, wheel);
        // Twelve spokes, 30 degrees apart. With its stroke the wheel reaches 6.5 + 0.8 = 7.3 from
        // the centre, inside the 8 that the white band leaves.
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            c.DrawLine(W / 2f, H / 2f, W / 2f + 6.5f * (float)Math.Cos(a), H / 2f + 6.5f * (float)Math.Sin(a), wheel);
        }
    }

    private static void DrawGb(SKCanvas c)
    {
        Band(c, 0, 0, W, H, new SKColor(0x01, 0x21, 0x69));
        // Diagonals first, upright cross last, so that the cross hides where they meet. White goes
        // under a narrower red each time and remains as a border: (16 - 10) / 2 = 3 beside the
        // cross.
        using (var white = new SKPaint { IsAntialias = true, Color = White, StrokeWidth = 10 })
        {
            c.DrawLine(0, 0, W, H, white);
            c.DrawLine(W, 0, 0, H, white);
        }
        using (var red = new SKPaint { IsAntialias = true, Color = new SKColor(0xC8, 0x10, 0x2E), StrokeWidth = 3.5f })
        {
            c.DrawLine(0, 0, W, H, red);
            c.DrawLine(W, 0, 0, H, red);
        }
        Band(c, W / 2f - 8, 0, 16, H, White);
        Band(c, 0, H / 2f - 8, W, 16, White);
        Band(c, W / 2f - 5, 0, 10, H, new SKColor(0xC8, 0x10, 0x2E));
        Band(c, 0, H / 2f - 5, W, 10, new SKColor(0xC8, 0x10, 0x2E));
    }

    private static void DrawKr(SKCanvas c)
    {
        Band(c, 0, 0, W, H, White);
        float cx = W / 2f, cy = H / 2f, r = 11;
        var red = new SKColor(0xCD, 0x2E, 0x3A);
        var blue = new SKColor(0x00, 0x47, 0xA0);
        c.Save();
        // The slope of the flag's own diagonal, atan(48 / 72) = 33.7 degrees.
        c.RotateDegrees(33.7f, cx, cy);
        using (var b = Fill(blue)) c.DrawCircle(cx, cy, r, b);
        using (var top = new SKPath())
        {
            // Only the red half is a path, laid over a full blue disc. The big arc runs from left
            // to right over the top; the next bulges down through the right half to the centre,
            // and the last bends up through the left half to the start. The false arguments keep
            // it all one outline.
            top.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180);
            top.ArcTo(new SKRect(cx, cy - r / 2, cx + r, cy + r / 2), 0, 180, false);
            top.ArcTo(new SKRect(cx - r, cy - r / 2, cx, cy + r / 2), 0, -180, false);
            top.Close();
            using var p = Fill(red);
            c.DrawPath(top, p);
        }
        c.Restore();
        // The four trigrams, as bars at the corners.
        using var bar = Stroke(new SKColor(0x22, 0x22, 0x22), 2.2f);
        bar.StrokeCap = SKStrokeCap.Butt;
        // Each bar is drawn upright and turned about its group's centre; 56.3 is 90 - 33.7, which
        // lays the bars along the flag's diagonals.
        foreach (var (x, y, angle) in new[] { (13f, 10f, -56.3f), (59f, 10f, 56.3f), (13f, 38f, 56.3f), (59f, 38f, -56.3f) })
        {
            c.Save();
            c.RotateDegrees(angle, x, y);
            for (int k = -1; k <= 1; k++) c.DrawLine(x + k * 3.6f, y - 5, x + k * 3.6f, y + 5, bar);
            c.Restore();
        }
    }

    private static void DrawBr(SKCanvas c)
    {
        Band(c, 0, 0, W, H, new SKColor(0x00, 0x9C, 0x3B));
        using (var rhombus = new SKPath())
        {
            rhombus.AddPoly([new SKPoint(W / 2f, 5), new SKPoint(W - 6, H / 2f), new SKPoint(W / 2f, H - 5), new SKPoint(6, H / 2f)], true);
            using var y = Fill(new SKColor(0xFF, 0xDF, 0x00));
            c.DrawPath(rhombus, y);
        }
        using (var globe = Fill(new SKColor(0x00, 0x27, 0x76))) c.DrawCircle(W / 2f, H / 2f, 10, globe);
        c.Save();
        // Unclipped, the arc would run from about x = 19 to 53, far over the rhombus; the clip
        // keeps the stretch across the globe, 26 to 46.
        c.ClipRect(new SKRect(W / 2f - 10, H / 2f - 10, W / 2f + 10, H / 2f + 10));
        using var band = Stroke(White, 2);
        c.DrawArc(new SKRect(W / 2f - 18, H / 2f - 6, W / 2f + 22, H / 2f + 26), 200, 120, false, band);
        c.Restore();
    }

    private static void DrawCa(SKCanvas c)
    {
        var red = new SKColor(0xD5, 0x2B, 0x1E);
        Band(c, 0, 0, W, H, White);
        Band(c, 0, 0, W / 4f, H, red);
        Band(c, 3 * W / 4f, 0, W / 4f, H, red);
        // A maple leaf: points of a star-like outline, symmetric about the middle.
        float[] half = [0, -15, 3, -9, 7, -11, 6, -3, 12, -8, 11, -4, 15, -4, 12, 2, 14, 4, 4, 6, 5, 11, 1, 10, 1, 16];
        using var leaf = new SKPath();
        var pts = new List<SKPoint>();
        for (int i = 0; i < half.Length; i += 2) pts.Add(new SKPoint(W / 2f + half[i], H / 2f + half[i + 1]));
        // The left half mirrors x and walks the pairs backwards, so the outline goes on from the
        // stem up to the top without crossing itself. The pair 12, 2 gives (48, 26) on the right
        // and (24, 26) here.
        for (int i = half.Length - 2; i >= 0; i -= 2) pts.Add(new SKPoint(W / 2f - half[i], H / 2f + half[i + 1]));
        leaf.AddPoly([.. pts], true);
        using var p = Fill(red);
        c.DrawPath(leaf, p);
    }

    private static void DrawTw(SKCanvas c)
    {
        Band(c, 0, 0, W, H, new SKColor(0xFE, 0x00, 0x00));
        Band(c, 0, 0, W / 2f, H / 2f, new SKColor(0x00, 0x00, 0x95));
        float cx = W / 4f, cy = H / 4f;
        using var sun = Fill(White);
        using (var path = new SKPath())
        {
            // Radii 9.5 and 5.5 take turns every 15 degrees, starting straight up, which makes
            // twelve rays.
            for (int i = 0; i < 24; i++)
            {
                double a = -Math.PI / 2 + i * Math.PI / 12;
                float rr = i % 2 == 0 ? 9.5f : 5.5f;
                var pt = new SKPoint(cx + rr * (float)Math.Cos(a), cy + rr * (float)Math.Sin(a));
                if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
            }
            path.Close();
            c.DrawPath(path, sun);
        }
        // A blue disc of 5 under a white one of 4 leaves a ring 1 wide. It stays inside the rays'
        // inner radius of 5.5, so their bases remain joined.
        using (var ring = Fill(new SKColor(0x00, 0x00, 0x95))) c.DrawCircle(cx, cy, 5, ring);
        c.DrawCircle(cx, cy, 4, sun);
    }

    private static void DrawCn(SKCanvas c)
    {
        Band(c, 0, 0, W, H, new SKColor(0xDE, 0x29, 0x10));
        using var y = Fill(new SKColor(0xFF, 0xDE, 0x00));
        // The last argument is about 0.4 of the one before it for each star in these flags, which
        // keeps their points equally sharp.
        using (var big = Star(13, 13, 8, 3.2f)) c.DrawPath(big, y);
        foreach (var (x, yy) in new[] { (25f, 5f), (29f, 10f), (29f, 17f), (25f, 22f) })
            using (var s = Star(x, yy, 2.8f, 1.1f)) c.DrawPath(s, y);
    }

    private static void DrawEs(SKCanvas c)
    {
        var red = new SKColor(0xC6, 0x0B, 0x1E);
        Band(c, 0, 0, W, H, red);
        Band(c, 0, H / 4f, W, H / 2f, new SKColor(0xFF, 0xC4, 0x00));
        // Partly transparent, so the yellow band below softens the red of the arms.
        using var arms = Fill(red.WithAlpha(200));
        c.DrawRoundRect(new SKRect(17, 18, 27, 30), 2, 2, arms);
    }

    private static void DrawMx(SKCanvas c)
    {
        Vertical(c, new SKColor(0x00, 0x68, 0x47), White, new SKColor(0xCE, 0x11, 0x26));
        using var eagle = Fill(new SKColor(0x8C, 0x5A, 0x2B));
        c.DrawOval(W / 2f, H / 2f, 5.5f, 6.5f, eagle);
        using var wreath = Stroke(new SKColor(0x00, 0x68, 0x47), 1.6f);
        // Angles grow clockwise because y points down, so 20 to 160 passes through the bottom and
        // the wreath opens upwards.
        c.DrawArc(new SKRect(W / 2f - 8, H / 2f - 6, W / 2f + 8, H / 2f + 9), 20, 140, false, wreath);
    }

    private static void DrawPt(SKCanvas c)
    {
        Band(c, 0, 0, W * 0.4f, H, new SKColor(0x04, 0x6A, 0x38));
        Band(c, W * 0.4f, 0, W * 0.6f, H, new SKColor(0xDA, 0x29, 0x1C));
        // The ring and the shield are centred on the seam between the bands, at 72 * 0.4 = 28.8; a
        // change to that share has to be made in all of them.
        using (var sphere = Stroke(Yellow, 2.4f)) c.DrawCircle(W * 0.4f, H / 2f, 9, sphere);
        using var shield = Fill(White);
        c.DrawRoundRect(new SKRect(W * 0.4f - 4.5f, H / 2f - 5.5f, W * 0.4f + 4.5f, H / 2f + 5.5f), 2, 2, shield);
        using var inner = Fill(new SKColor(0xDA, 0x29, 0x1C));
        c.DrawRoundRect(new SKRect(W * 0.4f - 3, H / 2f - 4, W * 0.4f + 3, H / 2f + 4), 1.5f, 1.5f, inner);
    }

    private static void DrawVn(SKCanvas c)
    {
        Band(c, 0, 0, W, H, new SKColor(0xDA, 0x25, 0x1D));
        using var star = Star(W / 2f, H / 2f + 1, 13, 5.2f);
        using var y = Fill(new SKColor(0xFF, 0xFF, 0x00));
        c.DrawPath(star, y);
    }

    private static void DrawTh(SKCanvas c)
    {
        var red = new SKColor(0xA5, 0x19, 0x31);
        Band(c, 0, 0, W, H, red);
        // Bands are nested rather than laid side by side: white covers 8 to 40 of the red and blue
        // covers 16 to 32 of the white, leaving heights of 8, 8, 16, 8 and 8.
        Band(c, 0, H / 6f, W, 4 * H / 6f, White);
        Band(c, 0, 2 * H / 6f, W, 2 * H / 6f, new SKColor(0x2D, 0x2A, 0x4A));
    }

    private static void DrawSa(SKCanvas c)
    {
        Band(c, 0, 0, W, H, new SKColor(0x00, 0x6C, 0x35));
        // The creed is drawn as a line of script-like strokes, the sword below it.
        using var script = Stroke(White, 2f);
        script.StrokeCap = SKStrokeCap.Round;
        using (var line = new SKPath())
        {
            line.MoveTo(16, 20);
            // Eight curves, each ending 5 further on at y = 18, with the control point above at 13
            // or below at 22 in turn, which gives the wavy line.
            for (int i = 0; i < 8; i++) line.QuadTo(19 + i * 5, i % 2 == 0 ? 13 : 22, 21 + i * 5, 18);
            c.DrawPath(line, script);
        }
        using var sword = Stroke(White, 2.2f);
        c.DrawLine(18, 31, 54, 31, sword);
        c.DrawLine(50, 28, 50, 34, sword);
    }

    private static void DrawTr(SKCanvas c)
    {
        var red = new SKColor(0xE3, 0x0A, 0x17);
        Band(c, 0, 0, W, H, red);
        using (var moon = Fill(White)) c.DrawCircle(27, H / 2f, 12, moon);
        // The crescent is a white disc with a smaller one in the field's red over it, so both reds
        // must match. The cut reaches x = 40.1, past the moon's edge at 39, which opens the
        // crescent to the right.
        using (var cut = Fill(red)) c.DrawCircle(30.5f, H / 2f, 9.6f, cut);
        using var star = Star(43, H / 2f, 5.5f, 2.2f);
        using var w = Fill(White);
        c.DrawPath(star, w);
    }
}
