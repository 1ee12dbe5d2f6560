/*
 * Draws the pictures used in the animations, from coins and gems to faces and emoticons, directly
 * onto a Skia canvas. The drawing methods work in a box whose upper left corner is the canvas
 * origin, so a caller places a shape by translating the canvas first, as Coin does with its star.
 * Most measures are fractions of the size, and later calls paint over earlier ones, so the order
 * of the calls is part of the picture. Eyelids and OpenMouth are overlays for Face and repeat its
 * proportions and skin colour; change them together.
 */
using SkiaSharp;
using Tessellink.Tools.Art;
using static Tessellink.Tools.Art.ArtShapes;

namespace Tessellink.Tools.Anim;

/// <summary>The game's palette and the shapes the animations are drawn from.</summary>
public static class AnimArt
{
    // The art atlases' palette, so that the animations match the rest of the game.
    public static readonly SKColor Coral = ArtPalette.Blocks[0];
    public static readonly SKColor Amber = ArtPalette.Gold;
    public static readonly SKColor Mint = ArtPalette.Blocks[4];
    public static readonly SKColor Sky = ArtPalette.Blocks[6];
    public static readonly SKColor Violet = ArtPalette.Blocks[8];
    public static readonly SKColor Pink = ArtPalette.Blocks[10];
    public static readonly SKColor Navy = ArtPalette.Shadow;
    public static readonly SKColor Cream = new(0xFF, 0xF6, 0xE5);
    public static readonly SKColor Ink = ArtPalette.Ink;
    /// <summary>
    /// Must stay below the colours it lists: static fields are set in the order they are written,
    /// and a colour declared further down would still be empty here.
    /// </summary>
    public static readonly SKColor[] Blocks = [Coral, ArtPalette.Blocks[2], Mint, Sky, Violet, Pink];

    /// <summary>
    /// Multiplies the channels and keeps alpha: 200 with f 0.8 gives 160, and f 1 changes nothing.
    /// Keep f within 0 to 1, as the cast to byte does not clamp.
    /// </summary>
    public static SKColor Darker(SKColor c, float f) => new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);
    /// <summary>
    /// Moves each channel the fraction f of its way to 255, so here f 0 changes nothing: 100 with f
    /// 0.5 gives 177.
    /// </summary>
    public static SKColor Lighter(SKColor c, float f) => new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);

    /// <summary>The game's block, as the board draws it, at any size.</summary>
    public static void Block(SKCanvas c, float size, SKColor color)
    {
        // Converts measures of the board's block to this size. At BlockArt.Size k is 1, and the
        // margin, corner radius and the other scaled measures have their board values.
        float k = size / Tessellink.Tools.Art.BlockArt.Size;
        ArtShapes.Candy(c, new SKRect(2 * k, 2 * k, size - 2 * k, size - 2 * k), ArtPalette.Radius * k, color, 7 * k, 0.34f);
    }

    public static void Disc(SKCanvas c, float size, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The light spot sits up and left of the middle. The far edge of the disc is about 0.65 of
        // the size away from it, beyond the gradient's 0.6, and Clamp fills that remainder with
        // the plain colour.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size * 0.4f, size * 0.38f), size * 0.6f, [Lighter(color, 0.35f), color], SKShaderTileMode.Clamp);
        // One pixel is left free around the disc so that its smoothed edge is not cut off by the
        // box.
        c.DrawCircle(size / 2, size / 2, size / 2 - 1, p);
    }

    /// <summary>A soft round glow, brightest in the middle.</summary>
    public static void Glow(SKCanvas c, float size, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The outer stop is the same colour with alpha 0, so the glow fades out without changing
        // its hue.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2, size / 2), size / 2, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2, size / 2, size / 2, p);
    }

    public static void Star(SKCanvas c, float size, SKColor color, SKColor? rim = null)
    {
        // The class name is needed here, because a bare Star would find the method of this class.
        // The centre lies 3% of the size below the middle.
        using var path = ArtShapes.Star(size / 2, size / 2 + size * 0.03f, size * 0.46f, size * 0.21f);
        // Without a rim colour, a darker shade of the star's own colour is used.
        ArtShapes.Glossy(c, path, color, rim ?? ArtPalette.Shade(color, -0.3f), size * 0.05f, shadow: false);
    }

    public static void Heart(SKCanvas c, float size, SKColor color)
    {
        using var path = ArtShapes.Heart(size / 2, size / 2, size * 0.86f);
        ArtShapes.Glossy(c, path, color, ArtPalette.Shade(color, -0.3f), size * 0.04f, shadow: false);
    }

    public static void Gem(SKCanvas c, float size, SKColor color)
    {
        float s = size;
        // Runs clockwise from the upper left. At size 100 the gem spans x 5 to 95 and y 12 to 92,
        // with its tip at 50, 92.
        SKPoint[] outline = [new(s * 0.25f, s * 0.12f), new(s * 0.75f, s * 0.12f), new(s * 0.95f, s * 0.38f), new(s * 0.5f, s * 0.92f), new(s * 0.05f, s * 0.38f)];
        using var path = new SKPath();
        path.AddPoly(outline, true);
        using (var p = Fill(color)) c.DrawPath(path, p);
        using var top = new SKPath();
        // These are the outline's corners without the tip, so the light band ends exactly on the
        // gem's edge; move both sets together.
        top.AddPoly([new(s * 0.25f, s * 0.12f), new(s * 0.75f, s * 0.12f), new(s * 0.95f, s * 0.38f), new(s * 0.05f, s * 0.38f)], true);
        using (var p = Fill(Lighter(color, 0.35f))) c.DrawPath(top, p);
        using var facet = new SKPath();
        // The dark facet hangs from the band's lower edge at 0.38 and meets the outline's tip.
        facet.AddPoly([new(s * 0.35f, s * 0.38f), new(s * 0.65f, s * 0.38f), new(s * 0.5f, s * 0.92f)], true);
        using (var p = Fill(Darker(color, 0.85f))) c.DrawPath(facet, p);
        using (var p = Fill(new SKColor(255, 255, 255, 150))) c.DrawOval(new SKRect(s * 0.3f, s * 0.17f, s * 0.45f, s * 0.27f), p);
    }

    public static void Coin(SKCanvas c, float size)
    {
        Disc(c, size, Amber);
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.07f, Color = Darker(Amber, 0.8f) })
            c.DrawCircle(size / 2, size / 2, size * 0.34f, p);
        c.Save();
        // Star draws from the origin, so a star of 0.4 moved by 0.3 fills 0.3 to 0.7 and sits in
        // the coin's middle. Restore gives the caller back its own matrix.
        c.Translate(size * 0.3f, size * 0.3f);
        Star(c, size * 0.4f, Lighter(Amber, 0.5f), Darker(Amber, 0.8f));
        c.Restore();
    }

    public static void Petal(SKCanvas c, float size, SKColor color)
    {
        using var p = Fill(color);
        // The ellipse is centred in the box and 0.9 of it long, so it can be turned about the
        // box's centre without leaving it.
        c.DrawOval(new SKRect(size * 0.3f, size * 0.05f, size * 0.7f, size * 0.95f), p);
    }

    public static void RoundRect(SKCanvas c, float w, float h, float r, SKColor color)
    {
        using var p = Fill(color);
        // The radius is in pixels and does not follow the size. The inset of one pixel means that
        // w and h must be greater than 2.
        c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), r, r, p);
    }

    /// <summary>A pointing hand: a round palm with a raised finger.</summary>
    public static void Hand(SKCanvas c, float size)
    {
        var skin = new SKColor(0xFF, 0xE0, 0xC4);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.05f, Color = Ink };
        using var p = Fill(skin);
        // The finger comes first because the palm, drawn later, hides its lower end and rim
        // between 0.4 and 0.6. Its corner radius is half its width, which makes the tip fully
        // round.
        var finger = new SKRect(size * 0.38f, size * 0.05f, size * 0.58f, size * 0.6f);
        c.DrawRoundRect(finger, size * 0.1f, size * 0.1f, p);
        c.DrawRoundRect(finger, size * 0.1f, size * 0.1f, rim);
        var palm = new SKRect(size * 0.25f, size * 0.4f, size * 0.85f, size * 0.95f);
        c.DrawRoundRect(palm, size * 0.2f, size * 0.2f, p);
        c.DrawRoundRect(palm, size * 0.2f, size * 0.2f, rim);
    }

    /// <summary>
    /// Painted from back to front: hair behind the head, skin, fringe, hat, then the features. A
    /// null hat leaves the hair uncovered.
    /// </summary>
    public static void Face(SKCanvas c, float size, SKColor hair, SKColor? hat)
    {
        var skin = new SKColor(0xFF, 0xE0, 0xC4);
        float s = size;
        using (var p = Fill(hair)) c.DrawOval(new SKRect(s * 0.12f, s * 0.1f, s * 0.88f, s * 0.8f), p);
        using (var p = Fill(skin)) c.DrawOval(new SKRect(s * 0.2f, s * 0.22f, s * 0.8f, s * 0.9f), p);
        // This second hair oval lies over the top of the skin and forms the fringe.
        using (var p = Fill(hair)) c.DrawOval(new SKRect(s * 0.18f, s * 0.12f, s * 0.82f, s * 0.42f), p);
        if (hat is { } h)
        {
            using var p = Fill(h);
            c.DrawRoundRect(new SKRect(s * 0.14f, s * 0.02f, s * 0.86f, s * 0.3f), s * 0.1f, s * 0.1f, p);
            // The brim starts at 0.24, above the crown's end at 0.3, so no gap shows between them.
            c.DrawRoundRect(new SKRect(s * 0.08f, s * 0.24f, s * 0.92f, s * 0.33f), s * 0.04f, s * 0.04f, p);
            using var badge = Fill(Amber);
            c.DrawCircle(s * 0.5f, s * 0.16f, s * 0.06f, badge);
        }
        using (var p = Fill(Ink))
        {
            // The eyes span 0.33 to 0.41 and 0.59 to 0.67 across and 0.5 to 0.62 down; Eyelids has
            // to cover exactly these areas.
            c.DrawOval(new SKRect(s * 0.33f, s * 0.5f, s * 0.41f, s * 0.62f), p);
            c.DrawOval(new SKRect(s * 0.59f, s * 0.5f, s * 0.67f, s * 0.62f), p);
        }
        // Partly transparent, so that the skin tints the cheeks.
        using (var p = Fill(Pink.WithAlpha(130)))
        {
            c.DrawOval(new SKRect(s * 0.24f, s * 0.64f, s * 0.36f, s * 0.71f), p);
            c.DrawOval(new SKRect(s * 0.64f, s * 0.64f, s * 0.76f, s * 0.71f), p);
        }
        using var mouth = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.03f, StrokeCap = SKStrokeCap.Round, Color = Ink };
        // Skia measures angles clockwise from the right, so 20 to 160 degrees passes through the
        // bottom of the oval and gives a smile.
        c.DrawArc(new SKRect(s * 0.42f, s * 0.64f, s * 0.58f, s * 0.76f), 20, 140, false, mouth);
    }

    /// <summary>Closed eyes, laid over a face for a blink.</summary>
    public static void Eyelids(SKCanvas c, float size)
    {
        float s = size;
        var skin = new SKColor(0xFF, 0xE0, 0xC4);
        using (var p = Fill(skin))
        {
            // The skin patch reaches 0.03 of the size beyond the eye on all sides, enough to hide
            // it. Draw at the same place and size as the face.
            c.DrawOval(new SKRect(s * 0.3f, s * 0.47f, s * 0.44f, s * 0.65f), p);
            c.DrawOval(new SKRect(s * 0.56f, s * 0.47f, s * 0.7f, s * 0.65f), p);
        }
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.025f, StrokeCap = SKStrokeCap.Round, Color = Ink };
        c.DrawLine(s * 0.32f, s * 0.57f, s * 0.42f, s * 0.57f, line);
        c.DrawLine(s * 0.58f, s * 0.57f, s * 0.68f, s * 0.57f, line);
    }

    /// <summary>An open mouth, laid over a face while it talks.</summary>
    public static void OpenMouth(SKCanvas c, float size)
    {
        float s = size;
        // Skin colour first, to hide the smile that Face has drawn; the dark mouth and the tongue
        // then go on top.
        using (var p = Fill(new SKColor(0xFF, 0xE0, 0xC4))) c.DrawOval(new SKRect(s * 0.4f, s * 0.63f, s * 0.6f, s * 0.78f), p);
        using (var p = Fill(ArtPalette.Shade(Coral, -0.35f))) c.DrawOval(new SKRect(s * 0.44f, s * 0.66f, s * 0.56f, s * 0.76f), p);
        using (var p = Fill(Pink)) c.DrawOval(new SKRect(s * 0.46f, s * 0.71f, s * 0.54f, s * 0.76f), p);
    }

    /// <summary>A thought bubble of three dots.</summary>
    public static void ThoughtDots(SKCanvas c, float w, float h)
    {
        using var p = Fill(SKColors.White);
        using var rim = Stroke(Ink.WithAlpha(90), 2);
        for (int i = 0; i < 3; i++)
        {
            // The dots grow from left to right: at height 100 the radii are 16, 22 and 28, at
            // 0.18, 0.5 and 0.82 of the width. The box should be at least 1.6 times as wide as it
            // is high, or the last dot runs over the right edge.
            float r = h * (0.16f + 0.06f * i), x = w * (0.18f + 0.32f * i);
            c.DrawCircle(x, h / 2, r, p);
            c.DrawCircle(x, h / 2, r, rim);
        }
    }

    public static void Arrow(SKCanvas c, float size, SKColor color)
    {
        using var path = new SKPath();
        // The flat side is on top and the tip at the bottom, so the arrow points down; turn the
        // canvas for another direction.
        path.AddPoly([new(size * 0.15f, size * 0.3f), new(size * 0.85f, size * 0.3f), new(size * 0.5f, size * 0.8f)], true);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    public static void Box(SKCanvas c, float w, float h, SKColor color)
    {
        // The darker body reaches 6 pixels further down than the front drawn over it, and that
        // strip looks like the box's lower edge. Margins and corners are in pixels and do not
        // scale with w and h.
        using (var p = Fill(Darker(color, 0.8f))) c.DrawRoundRect(new SKRect(2, 4, w - 2, h - 2), 10, 10, p);
        using (var p = Fill(color)) c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 8), 10, 10, p);
        using (var p = Fill(Amber)) c.DrawRect(new SKRect(w * 0.44f, 2, w * 0.56f, h - 2), p);
    }
    /// <summary>A stamp's ring: a thick circle line with a faint fill.</summary>
    public static void Ring(SKCanvas c, float size, SKColor color)
    {
        // The line below covers 0.4 to 0.48 of the size from the centre. The fill stops 6 pixels
        // inside the box, so its edge falls under that line for sizes from 60 to 300.
        using (var fill = Fill(color.WithAlpha(40))) c.DrawCircle(size / 2, size / 2, size / 2 - 6, fill);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.08f, Color = color };
        c.DrawCircle(size / 2, size / 2, size / 2 - size * 0.06f, p);
    }

    /// <summary>A bold check mark with a light rim.</summary>
    public static void Check(SKCanvas c, float size, SKColor color)
    {
        using var path = new SKPath();
        path.MoveTo(size * 0.2f, size * 0.52f);
        path.LineTo(size * 0.42f, size * 0.74f);
        path.LineTo(size * 0.82f, size * 0.28f);
        // The same path is stroked twice, wide in white and then narrower in colour, which leaves
        // a white rim of 0.035 of the size on either side.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.2f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White })
            c.DrawPath(path, rim);
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.13f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = color };
        c.DrawPath(path, p);
    }

    /// <summary>A looking glass: a lens ring with a shine and a handle.</summary>
    public static void Glass(SKCanvas c, float size, SKColor color)
    {
        float s = size, r = s * 0.27f, cx = s * 0.42f, cy = s * 0.42f;
        // Drawn before the lens and ring: the handle starts about 0.305 of the size from the lens
        // centre, just inside the ring's outer edge at 0.31, so the ring covers the joint.
        using (var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.13f, StrokeCap = SKStrokeCap.Round, Color = Darker(color, 0.55f) })
            c.DrawLine(cx + r * 0.8f, cy + r * 0.8f, s * 0.86f, s * 0.86f, handle);
        using (var lens = Fill(Lighter(color, 0.7f).WithAlpha(200))) c.DrawCircle(cx, cy, r, lens);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.08f, Color = color })
            c.DrawCircle(cx, cy, r, rim);
        using var shine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.04f, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        // The arc from 200 to 260 degrees lies at the upper left of the lens, between its left
        // side and its top.
        c.DrawArc(new SKRect(cx - r * 0.6f, cy - r * 0.6f, cx + r * 0.6f, cy + r * 0.6f), 200, 60, false, shine);
    }

    /// <summary>
    /// Emoticon picks the eyes and the mouth in two separate switches. A new mood gets the default
    /// oval eyes but no mouth until it has a case in the second one.
    /// </summary>
    public enum Mood { Angry, Hi, Relief, Scary, Sad, Boo }

    /// <summary>A round emoticon face of one colour with the eyes, brows and mouth of its mood.</summary>
    public static void Emoticon(SKCanvas c, float size, SKColor color, Mood mood)
    {
        float s = size;
        Disc(c, s, color);
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.05f, StrokeCap = SKStrokeCap.Round, Color = Ink };
        using var dots = Fill(Ink);
        // Shared height and x positions of the eyes; brows and tear are placed from them, so they
        // move along when these change.
        float ey = s * 0.42f, lx = s * 0.35f, rx = s * 0.65f;
        switch (mood)
        {
            case Mood.Relief:
            case Mood.Hi:
                // Closed, happy eyes.
                c.DrawArc(new SKRect(lx - s * 0.07f, ey - s * 0.05f, lx + s * 0.07f, ey + s * 0.07f), 200, 140, false, ink);
                // From 200 to 340 degrees the arc passes over the top of its oval, so the closed
                // eye arches upwards.
                c.DrawArc(new SKRect(rx - s * 0.07f, ey - s * 0.05f, rx + s * 0.07f, ey + s * 0.07f), 200, 140, false, ink);
                break;
            case Mood.Scary:
                c.DrawCircle(lx, ey, s * 0.07f, dots);
                c.DrawCircle(rx, ey, s * 0.07f, dots);
                using (var white = Fill(SKColors.White)) { c.DrawCircle(lx, ey, s * 0.03f, white); c.DrawCircle(rx, ey, s * 0.03f, white); }
                break;
            // Angry, Sad and Boo share these plain oval eyes and differ in brows and mouth.
            default:
                c.DrawOval(new SKRect(lx - s * 0.04f, ey - s * 0.06f, lx + s * 0.04f, ey + s * 0.06f), dots);
                c.DrawOval(new SKRect(rx - s * 0.04f, ey - s * 0.06f, rx + s * 0.04f, ey + s * 0.06f), dots);
                break;
        }
        float my = s * 0.68f;
        switch (mood)
        {
            case Mood.Angry:
                // The inner end is lower than the outer one, 0.09 against 0.16 of the size above
                // the eye, so the brows slant down to the middle.
                c.DrawLine(lx - s * 0.08f, ey - s * 0.16f, lx + s * 0.07f, ey - s * 0.09f, ink);
                c.DrawLine(rx + s * 0.08f, ey - s * 0.16f, rx - s * 0.07f, ey - s * 0.09f, ink);
                // The arc runs over the top of its oval, which turns the mouth's corners down.
                c.DrawArc(new SKRect(s * 0.38f, my - s * 0.02f, s * 0.62f, my + s * 0.14f), 200, 140, false, ink);
                break;
            case Mood.Hi:
                // Half an oval from 0 to 180 degrees, closed through its centre, gives an open
                // laughing mouth with a flat upper edge.
                using (var mouth = Fill(Darker(color, 0.45f))) c.DrawArc(new SKRect(s * 0.32f, my - s * 0.12f, s * 0.68f, my + s * 0.14f), 0, 180, true, mouth);
                break;
            case Mood.Relief:
                c.DrawArc(new SKRect(s * 0.38f, my - s * 0.1f, s * 0.62f, my + s * 0.06f), 20, 140, false, ink);
                // A pale blue sweat drop at the upper right of the face.
                using (var drop = Fill(new SKColor(0x8E, 0xD3, 0xF5))) c.DrawOval(new SKRect(s * 0.74f, s * 0.2f, s * 0.84f, s * 0.34f), drop);
                break;
            case Mood.Scary:
                using (var mouth = Fill(Ink)) c.DrawOval(new SKRect(s * 0.43f, my - s * 0.06f, s * 0.57f, my + s * 0.1f), mouth);
                break;
            case Mood.Sad:
                c.DrawArc(new SKRect(s * 0.38f, my, s * 0.62f, my + s * 0.14f), 200, 140, false, ink);
                // The tear begins 0.08 below the eye's centre, just clear of the eye, which ends
                // at 0.06.
                using (var tear = Fill(new SKColor(0x8E, 0xD3, 0xF5))) c.DrawOval(new SKRect(lx - s * 0.04f, ey + s * 0.08f, lx + s * 0.04f, ey + s * 0.2f), tear);
                break;
            case Mood.Boo:
                c.DrawLine(s * 0.4f, my + s * 0.03f, s * 0.6f, my + s * 0.03f, ink);
                // Drawn after the mouth line and set a little to the right of the middle, so the
                // tongue hangs over the line.
                using (var tongue = Fill(new SKColor(0xFF, 0x7A, 0x8A))) c.DrawOval(new SKRect(s * 0.47f, my + s * 0.02f, s * 0.6f, my + s * 0.16f), tongue);
                break;
        }
    }
}
