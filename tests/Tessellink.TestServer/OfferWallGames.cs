/*
 * Builds the offer wall's list text and draws the pictures that list points at, both from one
 * table of games. GameServer.Start calls ListText once the picture host has its port, because the
 * picture addresses contain it. Later PictureHost passes the file name of a GET to Picture, which
 * finds the game, draws a fresh Canvas for the variant and encodes it as PNG. Nothing is cached: a
 * request shares only the game and glyph tables with others, and neither is changed after it is
 * built.
 */
using System.Globalization;
using System.Text;

namespace Tessellink.TestServer;

/// <summary>
/// The stand-in games of the offer wall: made-up titles of our own with pictures drawn here (a gradient
/// tile, a few blocks and the title in a pixel font), served by the picture host in every variant the
/// game asks for: the banner as listed, the long banner "_l", the icon "_i" and the animated icon "_a"
/// (four square frames side by side).
/// </summary>
public static class OfferWallGames
{
    /// <summary>
    /// Slug is both the file name in the list and the key Picture looks up, so it must hold no
    /// underscore: Picture cuts the name at the last one. Title needs at least one character for
    /// the icon's initial, and a '|' in Title or StoreId would shift the list's fields.
    /// </summary>
    public sealed record Game(string Slug, string Title, string StoreId, (byte R, byte G, byte B) Top, (byte R, byte G, byte B) Bottom);

    /// <summary>
    /// The order here is the order in the list. A new entry reaches the list, its count and the
    /// pictures without other changes.
    /// </summary>
    public static readonly IReadOnlyList<Game> Games =
    [
        new("pebbledrift", "PEBBLE DRIFT", "com.tessellink.pebbledrift", (92, 180, 255), (40, 90, 200)),
        new("lanternloop", "LANTERN LOOP", "com.tessellink.lanternloop", (255, 190, 80), (225, 95, 50)),
        new("mossystack", "MOSSY STACK", "com.tessellink.mossystack", (140, 220, 120), (40, 140, 90)),
        new("cometgarden", "COMET GARDEN", "ComingSoon-cometgarden", (200, 150, 255), (110, 70, 200)),
    ];

    public const int BannerWidth = 560, BannerHeight = 196, LongWidth = 716, LongHeight = 120, IconSize = 128, AnimatedFrames = 4;

    /// <summary>The list text the "offerwall||list" reply carries, with pictures under <paramref name="pictureBase"/> ("http://host:port/offerwall/").</summary>
    public static string ListText(string pictureBase)
    {
        // The text opens with the count, then each game adds five '|'-separated fields: title,
        // store id, an empty one, picture address, and another empty one where its closing '|'
        // meets the next game's opening '|'. Split on '|', game i (from 0) therefore has its title
        // at index 1 + 5 * i, and four games give 21 fields.
        var sb = new StringBuilder(Games.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var g in Games) sb.Append('|').Append(g.Title).Append('|').Append(g.StoreId).Append("||").Append(pictureBase).Append(g.Slug).Append(".png|");
        return sb.ToString();
    }

    /// <summary>The PNG of a picture file name ("pebbledrift_i.png"); null for a name we have no picture for.</summary>
    public static byte[]? Picture(string file)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal)) return null;
        string stem = file[..^4];
        string variant = "";
        int underscore = stem.LastIndexOf('_');
        // "pebbledrift_i" becomes stem "pebbledrift" and variant "i"; without an underscore the
        // variant stays empty and selects the listed banner. An underscore in first place is not
        // split off, so such a name matches no game and yields null.
        if (underscore > 0) (stem, variant) = (stem[..underscore], stem[(underscore + 1)..]);
        var game = Games.FirstOrDefault(g => g.Slug == stem);
        if (game == null) return null;
        return variant switch
        {
            "" => Encode(Banner(game, BannerWidth, BannerHeight, 4)),
            "l" => Encode(Banner(game, LongWidth, LongHeight, 4)),
            "i" => Encode(Icon(game, IconSize, 0)),
            "a" => Encode(Strip(game)),
            _ => null,
        };
    }

    /// <summary>
    /// Layout follows from the height. For h = 196 a block is 39, the piece starts at (39, 59) and
    /// the text at x = 195; twelve characters at scale 4 take 12 * 24 = 288 pixels and end at 483,
    /// inside the 560. A longer title is cut at the right edge by Blend.
    /// </summary>
    private static Canvas Banner(Game g, int w, int h, int textScale)
    {
        var c = new Canvas(w, h);
        c.Gradient(0, 0, w, h, g.Top, g.Bottom, radius: 18);
        int block = h / 5;
        Blocks(c, h / 5, h / 2 - block, block, 0);
        int textX = h / 5 + block * 4;
        // The shadow goes down first, 3 pixels right and down, so that the white text covers it. 7
        // * textScale is the glyph height, and half of it centres the line vertically.
        c.Text(g.Title, textX + 3, h / 2 - 7 * textScale / 2 + 3, textScale, (0, 0, 0), 90);
        c.Text(g.Title, textX, h / 2 - 7 * textScale / 2, textScale, (255, 255, 255), 255);
        return c;
    }

    private static Canvas Icon(Game g, int size, int frame)
    {
        var c = new Canvas(size, size);
        c.Gradient(0, 0, size, size, g.Top, g.Bottom, radius: size / 6);
        int block = size / 5;
        // Odd frames sit size / 16 higher (8 pixels at 128), so the piece bobs as the strip plays;
        // frame 0 is also the still icon.
        Blocks(c, size / 2 - block, size / 2 - block + (frame % 2 == 1 ? -size / 16 : 0), block, frame);
        c.Text(g.Title[..1], size - 26, size - 32, 3, (255, 255, 255), 230);
        return c;
    }

    private static Canvas Strip(Game g)
    {
        var strip = new Canvas(IconSize * AnimatedFrames, IconSize);
        for (int f = 0; f < AnimatedFrames; f++) strip.Paste(Icon(g, IconSize, f), f * IconSize, 0);
        return strip;
    }

    /// <summary>An L of three blocks and a fourth that turns with the frame: a piece dropping into place.</summary>
    private static void Blocks(Canvas c, int x, int y, int b, int frame)
    {
        (int, int)[] cells = [(0, 0), (0, 1), (1, 1), frame switch { 1 => (1, 0), 2 => (2, 1), 3 => (1, 2), _ => (0, 2) }];
        // Each block is painted back to front: shadow, face, brighter core. With b = 25 the face
        // is 21 wide, leaving a 4-pixel gap to the next block, and the core is 13 wide, leaving a
        // 4-pixel rim. The shadow ends at b - 1, inside its own cell, so it never darkens a
        // neighbour.
        foreach (var (cx, cy) in cells)
        {
            c.Rect(x + cx * b + 3, y + cy * b + 3, b - 4, b - 4, (0, 0, 0), 60);
            c.Rect(x + cx * b, y + cy * b, b - 4, b - 4, (255, 255, 255), 235);
            c.Rect(x + cx * b + 4, y + cy * b + 4, b - 12, b - 12, (255, 255, 255), 255);
        }
    }

    /// <summary>An RGBA picture, top row first.</summary>
    private static byte[] Encode(Canvas c) => PngWriter.EncodeRgba(c.Width, c.Height, c.Pixels);

    /// <summary>
    /// Pixels are four bytes each (R, G, B, A), row by row, so (x, y) starts at (y * Width + x) *
    /// 4. A new canvas is all zero, hence transparent wherever nothing is drawn.
    /// </summary>
    public sealed class Canvas(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Pixels { get; } = new byte[width * height * 4];

        public void Gradient(int x0, int y0, int w, int h, (byte R, byte G, byte B) top, (byte R, byte G, byte B) bottom, int radius)
        {
            for (int y = y0; y < y0 + h; y++)
            {
                // t runs from 0 on the first row to 1 on the last, so both end colours are reached
                // exactly; a single row would divide by zero and takes the top colour instead.
                float t = h <= 1 ? 0 : (y - y0) / (float)(h - 1);
                var col = ((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t));
                for (int x = x0; x < x0 + w; x++)
                    if (InsideRounded(x - x0, y - y0, w, h, radius)) Blend(x, y, col, 255);
            }
        }

        /// <summary>
        /// Moves the point to the nearest corner centre and compares the squared distance with the
        /// radius; away from the corners dx or dy is 0, so the test passes. For a 128 square with r
        /// = 21, (0, 0) gives 441 + 441 &gt; 441 and stays transparent, while (0, 64) gives 441 and
        /// is filled.
        /// </summary>
        private static bool InsideRounded(int x, int y, int w, int h, int r)
        {
            int cx = x < r ? r : x >= w - r ? w - r - 1 : x;
            int cy = y < r ? r : y >= h - r ? h - r - 1 : y;
            int dx = x - cx, dy = y - cy;
            return dx * dx + dy * dy <= r * r;
        }

        public void Rect(int x0, int y0, int w, int h, (byte R, byte G, byte B) col, byte alpha)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++) Blend(x, y, col, alpha);
        }

        public void Text(string text, int x, int y, int scale, (byte R, byte G, byte B) col, byte alpha)
        {
            foreach (char ch in text)
            {
                // Bit 0x10 is a row's leftmost pixel and 0x01 its rightmost; each set bit becomes
                // a scale × scale square.
                if (PixelFont.Glyph(ch) is { } rows)
                    for (int r = 0; r < rows.Length; r++)
                        for (int b = 0; b < 5; b++)
                            if ((rows[r] & (0x10 >> b)) != 0) Rect(x + b * scale, y + r * scale, scale, scale, col, alpha);
                // Five columns plus one of spacing. The step is also taken for a character without
                // a glyph, which is how the space in a title gets its width.
                x += 6 * scale;
            }
        }

        /// <summary>
        /// Copies whole rows, replacing what was there, transparent corners included. Unlike Blend
        /// it does not clip: the other canvas must fit, or its rows would spill into the next ones
        /// or run past the array.
        /// </summary>
        public void Paste(Canvas other, int ox, int oy)
        {
            for (int y = 0; y < other.Height; y++)
                Array.Copy(other.Pixels, y * other.Width * 4, Pixels, ((oy + y) * Width + ox) * 4, other.Width * 4);
        }

        private void Blend(int x, int y, (byte R, byte G, byte B) col, byte alpha)
        {
            // Clipping happens here for all the drawing methods except Paste; without it an x past
            // the right edge would land on the next row.
            if (x < 0 || y < 0 || x >= Width || y >= Height) return;
            int i = (y * Width + x) * 4;
            float a = alpha / 255f, keep = 1 - a;
            Pixels[i] = (byte)(col.R * a + Pixels[i] * keep);
            Pixels[i + 1] = (byte)(col.G * a + Pixels[i + 1] * keep);
            Pixels[i + 2] = (byte)(col.B * a + Pixels[i + 2] * keep);
            // Alpha keeps the larger value, so a faint shadow (60) over the opaque tile leaves it
            // opaque at 255 and only darkens the colour.
            Pixels[i + 3] = (byte)Math.Max(Pixels[i + 3], alpha);
        }
    }

    /// <summary>A 5 × 7 pixel font of capitals, enough for the titles.</summary>
    private static class PixelFont
    {
        private static readonly Dictionary<char, byte[]> Glyphs = new()
        {
            ['A'] = [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11], ['B'] = [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
            ['C'] = [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E], ['D'] = [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
            ['E'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F], ['F'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
            ['G'] = [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F], ['H'] = [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
            ['I'] = [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E], ['J'] = [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
            ['K'] = [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11], ['L'] = [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
            ['M'] = [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11], ['N'] = [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
            ['O'] = [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['P'] = [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
            ['Q'] = [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D], ['R'] = [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
            ['S'] = [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E], ['T'] = [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
            ['U'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['V'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
            ['W'] = [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A], ['X'] = [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
            ['Y'] = [0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04], ['Z'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
        };

        /// <summary>
        /// Null for a character outside the table, which Text draws as a blank.
        /// </summary>
        public static byte[]? Glyph(char c) => Glyphs.GetValueOrDefault(c);
    }
}
