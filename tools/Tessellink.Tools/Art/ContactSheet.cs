/*
 * Renders each atlas once and lays its sprites out on two PNG sheets to be checked by eye. Write
 * gathers the bitmaps and a lookup from "atlas:sprite" keys to places in them, then gives that
 * lookup to one Painter for each sheet. The grid and the mock screens draw their sprites through
 * Painter, so slicing and tinting happen in one place. Both sheets share the bitmaps, which are
 * disposed only after the second save. A key missing from the lookup throws, so renaming a sprite
 * in an art class means changing it here too.
 */
using SkiaSharp;

namespace Tessellink.Tools.Art;

/// <summary>
/// One image for looking at the art, not shipped: two mock screens built from the sprites (a board over a
/// background, a popup over the backdrop), then every atlas, each sprite with its name, sliced ones stretched;
/// beside it the mock screens at full size with snapshots of a landing burst.
/// </summary>
internal static class ContactSheet
{
    private const int Width = 1600;
    private const int Cell = 150;
    private const int Gap = 10;
    private const float MockScale = 0.5f;

    /// <summary>
    /// Image is the whole atlas bitmap, shared by its sprites; Place is this sprite's rectangle
    /// inside it, and Sprite brings the border that decides slicing.
    /// </summary>
    private sealed record Placed(SKBitmap Image, SKRectI Place, ArtSprite Sprite);

    public static void Write(string file)
    {
        // ToList fixes the result: the list is walked several times below, and a lazy query would
        // render new bitmaps on each pass.
        var atlases = GameArt.Atlases().Select(a => (a.Name, Rendered: a.Render())).ToList();
        var sprites = new Dictionary<string, Placed>();
        // The atlas name in the key keeps equal sprite names in two atlases apart.
        foreach (var (name, (image, places)) in atlases)
            foreach (var (s, p) in places) sprites[name + ":" + s.Name] = new Placed(image, p, s);

        using var font = new SKFont(SKTypeface.Default, 13);
        using var heading = new SKFont(SKTypeface.Default, 22) { Embolden = true };
        int perRow = (Width - Gap) / (Cell + Gap);
        int mockHeight = (int)(1280 * MockScale);
        int height = 2 * Gap + mockHeight;
        // The surface needs its height up front, so this sum must match the steps y takes while
        // drawing: 40 for a heading and 184 a row. With (1600 - 10) / 160 = 9 cells a row, the 24
        // flags need (24 + 8) / 9 = 3 rows, rounded up, and add 592.
        foreach (var (_, r) in atlases)
            height += 40 + ((r.Places.Count + perRow - 1) / perRow) * (Cell + 24 + Gap);

        using var surface = SKSurface.Create(new SKImageInfo(Width, height));
        var c = surface.Canvas;
        c.Clear(new SKColor(0x9A, 0xA8, 0xC4));
        using var textPaint = new SKPaint { IsAntialias = true, Color = SKColors.Black };

        var painter = new Painter(c, sprites);
        c.Save();
        c.Translate(Gap, Gap);
        c.Scale(MockScale);
        BoardMock(painter);
        // This shift comes after Scale and so counts in mock units: 720 + 2 * 10 / 0.5 = 760, or
        // 380 sheet pixels, which leaves 20 between the screens.
        c.Translate(720 + 2 * Gap / MockScale, 0);
        PopupMock(painter);
        c.Restore();

        int y = 2 * Gap + mockHeight;
        foreach (var (name, (image, places)) in atlases)
        {
            c.DrawText($"{name}  ({image.Width}x{image.Height})", Gap, y + 26, SKTextAlign.Left, heading, textPaint);
            y += 40;
            int i = 0;
            foreach (var (sprite, place) in places)
            {
                int x = Gap + (i % perRow) * (Cell + Gap), top = y + (i / perRow) * (Cell + 24 + Gap);
                using (var bg = new SKPaint { Color = i % 2 == 0 ? new SKColor(0xE9, 0xEE, 0xF8) : new SKColor(0x3A, 0x46, 0x68) })
                    c.DrawRect(x, top, Cell, Cell, bg);
                // Plain sprites may grow 1.6 times, sliced ones not at all, and both shrink until
                // the longer side fits 142. A 96-pixel icon gets 142 / 96 = 1.48; a 36-pixel one
                // stops at 1.6.
                float scale = MathF.Min(sprite.Border == null ? 1.6f : 1f, (Cell - 8f) / MathF.Max(place.Width, place.Height));
                float w = place.Width * scale, h = place.Height * scale;
                // A sliced sprite that fits unscaled is stretched instead, so a wrong border shows
                // up as bent corners: 120 by 76 becomes 142 by 106.4.
                if (sprite.Border != null && scale >= 1f) { w = Cell - 8; h = MathF.Min(Cell - 8, place.Height * 1.4f); }
                painter.Draw(name + ":" + sprite.Name, new SKRect(x + (Cell - w) / 2, top + (Cell - h) / 2, x + (Cell + w) / 2, top + (Cell + h) / 2));
                c.DrawText(sprite.Name, x + 2, top + Cell + 16, SKTextAlign.Left, font, textPaint);
                i++;
            }
            y += ((places.Count + perRow - 1) / perRow) * (Cell + 24 + Gap);
        }
        Save(surface, file);

        // The mock screens again at full size, beside the sheet.
        using var screens = SKSurface.Create(new SKImageInfo(720 * 3 + 40, 1280));
        screens.Canvas.Clear(new SKColor(0x9A, 0xA8, 0xC4));
        var full = new Painter(screens.Canvas, sprites);
        BoardMock(full);
        screens.Canvas.Translate(740, 0);
        PopupMock(full);
        screens.Canvas.Translate(740, 0);
        BurstPreview.Draw(screens.Canvas, atlases.ToDictionary(a => a.Name, a => a.Rendered), (key, rect, tint) => full.Draw(key, rect, tint));
        Save(screens, Path.ChangeExtension(file, null) + "-screens.png");
        foreach (var (_, (image, _)) in atlases) image.Dispose();
    }

    /// <summary>
    /// Writes PNG whatever the path's extension says and replaces an existing file; the folder must
    /// already be there.
    /// </summary>
    private static void Save(SKSurface surface, string file)
    {
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        using var output = File.Create(file);
        data.SaveTo(output);
    }

    private static void BoardMock(Painter p)
    {
        p.Canvas.Save();
        p.Canvas.ClipRect(new SKRect(0, 0, 720, 1280));
        p.Draw(BackgroundArt.AtlasName + ":bg_0", new SKRect(0, 0, 720, 1280));
        // One hex digit a cell: 0 is empty, d is 13, e is 14. The number is then written in
        // decimal to form the sprite's name. The loop reads 8 rows of 8, so a shorter row would
        // throw.
        string[] board =
        [
            "00110000",
            "0d1100e0",
            "00022000",
            "30002233",
            "34440033",
            "00450dd0",
            "06655000",
            "0789ab00",
        ];
        // Eight cells of 76 make 608, so the margin is (720 - 608) / 2 = 56 and the board ends at
        // x = 664, y = 828.
        const float cell = 76, left = (720 - 8 * cell) / 2, top = 220;
        p.Draw(UiArt.AtlasName + ":popup_inner", new SKRect(left - 14, top - 14, left + 8 * cell + 14, top + 8 * cell + 14));
        for (int r = 0; r < 8; r++)
            for (int k = 0; k < 8; k++)
            {
                int v = Convert.ToInt32(board[r][k].ToString(), 16);
                var rect = new SKRect(left + k * cell, top + r * cell, left + (k + 1) * cell, top + (r + 1) * cell);
                p.Draw(BlockArt.AtlasName + ":" + v, rect, v == 0 ? new SKColor(0xDC, 0xE5, 0xF6) : SKColors.White);
            }
        // A landing burst over the orange piece, as the emitter scatters it.
        var burst = new SKPoint(left + 4 * cell, top + 3 * cell);
        // The fixed seed repeats the scatter on each run; it also depends on the order of the
        // NextDouble calls below.
        var random = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            double a = random.NextDouble() * Math.PI * 2, d = 40 + random.NextDouble() * 80;
            float size = 14 + (float)random.NextDouble() * 22, x = burst.X + (float)(Math.Cos(a) * d), yy = burst.Y + (float)(Math.Sin(a) * d);
            p.Draw(UiArt.AtlasName + (i % 2 == 0 ? ":fx_spark" : ":fx_block"), new SKRect(x - size / 2, yy - size / 2, x + size / 2, yy + size / 2),
                i % 2 == 0 ? SKColors.White : ArtPalette.Blocks[1]);
        }
        // The tray: a piece in play greyed, two waiting.
        float ty = top + 8 * cell + 60, small = 52;
        // Each piece is a 2 by 2 square read row by row, 0 for a gap: [11, 11, 0, 11] lacks its
        // lower left cell.
        int[][] pieces = [[1, 1, 1, 0], [12, 12, 12, 12], [11, 11, 0, 11]];
        for (int i = 0; i < 3; i++)
            for (int b = 0; b < 4; b++)
            {
                if (pieces[i][b] == 0) continue;
                int v = i == 0 ? 14 : pieces[i][b];
                float x = 60 + i * 220 + (b % 2) * small, yy = ty + (b / 2) * small;
                p.Draw(BlockArt.AtlasName + ":" + v, new SKRect(x, yy, x + small, yy + small));
            }
        // The top bar: money boxes and stars.
        string[] icons = ["icon_gold", "icon_gem", "icon_heart"];
        for (int i = 0; i < 3; i++)
        {
            float x = 30 + i * 230;
            p.Draw(UiArt.AtlasName + ":toast_box", new SKRect(x + 30, 50, x + 210, 106));
            p.Draw(ItemArt.AtlasName + ":" + icons[i], new SKRect(x, 32, x + 92, 124));
        }
        for (int i = 0; i < 3; i++)
            p.Draw(UiArt.AtlasName + (i < 2 ? ":icon_star_m" : ":blank_star"), new SKRect(250 + i * 76, 130, 330 + i * 76, 210));
        p.Draw(UiArt.AtlasName + ":btn_orange", new SKRect(460, 1160, 700, 1256));
        p.Draw(ItemArt.AtlasName + ":icon_hint", new SKRect(470, 1160, 560, 1250));
        p.Canvas.Restore();
    }

    private static void PopupMock(Painter p)
    {
        p.Canvas.Save();
        p.Canvas.ClipRect(new SKRect(0, 0, 720, 1280));
        p.Draw(BackgroundArt.AtlasName + ":bg_2", new SKRect(0, 0, 720, 1280));
        p.Draw(UiArt.AtlasName + ":backdrop", new SKRect(0, 0, 720, 1280), SKColors.White.WithAlpha(150));
        p.Draw(UiArt.AtlasName + ":popup_frame", new SKRect(50, 300, 670, 1040));
        p.Draw(UiArt.AtlasName + ":popup_title", new SKRect(150, 262, 570, 362));
        p.Draw(UiArt.AtlasName + ":btn_close", new SKRect(604, 290, 680, 370));
        // The middle star grows by 28 both ways, 14 + 14 across and 20 + 8 down, so it stays
        // square at 128 beside neighbours of 100.
        for (int i = 0; i < 3; i++)
            p.Draw(UiArt.AtlasName + (i < 2 ? ":icon_star_m" : ":blank_star"),
                new SKRect(200 + i * 110 - (i == 1 ? 14 : 0), 400 - (i == 1 ? 20 : 0), 300 + i * 110 + (i == 1 ? 14 : 0), 500 + (i == 1 ? 8 : 0)));
        p.Draw(UiArt.AtlasName + ":tab_on", new SKRect(100, 540, 300, 610));
        p.Draw(UiArt.AtlasName + ":tab_off", new SKRect(300, 548, 500, 610));
        p.Draw(UiArt.AtlasName + ":popup_inner", new SKRect(90, 608, 630, 800));
        p.Draw(UiArt.AtlasName + ":gauge_frame", new SKRect(130, 640, 590, 684));
        // The fill lies 8 inside the frame on each side it touches. A full one would end at 582,
        // so this shows 282 / 444, about 64%.
        p.Draw(UiArt.AtlasName + ":gauge_fill", new SKRect(138, 648, 420, 676));
        p.Draw(UiArt.AtlasName + ":box_quest_complete", new SKRect(120, 700, 600, 780));
        p.Draw(UiArt.AtlasName + ":icon_check", new SKRect(520, 704, 592, 776));
        p.Draw(UiArt.AtlasName + ":btn_blue", new SKRect(90, 880, 350, 976));
        p.Draw(UiArt.AtlasName + ":btn_green_pressed", new SKRect(370, 880, 630, 976));
        p.Draw(UiArt.AtlasName + ":finger_2", new SKRect(470, 920, 566, 1032));
        p.Canvas.Restore();
    }

    private sealed class Painter(SKCanvas canvas, Dictionary<string, Placed> sprites)
    {
        public SKCanvas Canvas { get; } = canvas;

        /// <summary>Draws a sprite into a rectangle as the UI would: sliced when it has borders, tinted by multiplying.</summary>
        public void Draw(string key, SKRect dst, SKColor? tint = null)
        {
            var s = sprites[key];
            using var paint = new SKPaint { IsAntialias = true };
            // Modulate multiplies each channel, alpha included: white changes nothing, and white
            // with alpha 150 fades the sprite to about 59%.
            if (tint is { } t) paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
            using var image = SKImage.FromBitmap(s.Image);
            var src = (SKRect)s.Place;
            var sampling = new SKSamplingOptions(SKFilterMode.Linear);
            if (s.Sprite.Border is not { } b)
            {
                Canvas.DrawImage(image, src, dst, sampling, paint);
                return;
            }
            // Four cuts on each axis bound three strips; the outer two keep the border's size and
            // the middle takes the rest. popup_inner, 80 wide with borders of 24, stretches its
            // middle 32 to 588 when drawn 636 wide under the board.
            float[] sx = [src.Left, src.Left + b.Left, src.Right - b.Right, src.Right];
            float[] sy = [src.Top, src.Top + b.Top, src.Bottom - b.Bottom, src.Bottom];
            float[] dx = [dst.Left, dst.Left + b.Left, dst.Right - b.Right, dst.Right];
            float[] dy = [dst.Top, dst.Top + b.Top, dst.Bottom - b.Bottom, dst.Bottom];
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                {
                    var sr = new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]);
                    var dr = new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]);
                    // Borders that meet leave an empty middle, as in gauge_fill, 28 high with 14
                    // and 14, and a destination smaller than both borders gives a negative one;
                    // such pieces are skipped.
                    if (sr.Width > 0 && sr.Height > 0 && dr.Width > 0 && dr.Height > 0) Canvas.DrawImage(image, sr, dr, sampling, paint);
                }
        }
    }
}
