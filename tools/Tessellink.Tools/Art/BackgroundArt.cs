/*
 * Builds the atlas of tall gradient backdrops. Build only queues one drawing per theme; Draw runs
 * later, when the atlas is rendered, and paints gradient, glow and then the scattered boxes. Each
 * drawing depends on its theme and seed alone.
 */
using SkiaSharp;
using static Tessellink.Tools.Art.ArtShapes;

namespace Tessellink.Tools.Art;

/// <summary>
/// The full-screen backgrounds "bg_0" to "bg_3": soft gradients with a scatter of faint rounded blocks.
/// Drawn at half the reference screen (360 x 640) and stretched; the gradients lose nothing by it.
/// </summary>
internal static class BackgroundArt
{
    public const string AtlasName = "VellumAtlas/background";
    public const int Count = 4;
    private const int W = 360, H = 640;

    private static readonly (SKColor Top, SKColor Bottom, SKColor Shapes)[] Themes =
    [
        (new SKColor(0x8E, 0xC9, 0xFF), new SKColor(0xC7, 0xB8, 0xFF), SKColors.White),
        (new SKColor(0x9B, 0xEB, 0xD2), new SKColor(0x5C, 0xC1, 0xD6), SKColors.White),
        (new SKColor(0xFF, 0xD3, 0xA8), new SKColor(0xFF, 0x9E, 0xBE), SKColors.White),
        (new SKColor(0x3A, 0x3F, 0x8F), new SKColor(0x7A, 0x4C, 0xB8), new SKColor(0xB8, 0xC4, 0xFF)),
    ];

    public static AtlasBuilder Build()
    {
        // Exactly two sprites a row: 2 * 360 + 4 * 2 = 728, and the second sprite starts at 366
        // and ends, with its padding, at 728. A narrower atlas would put one on each shelf.
        var a = new AtlasBuilder(AtlasName, 2 * W + 4 * AtlasBuilder.Padding);
        for (int i = 0; i < Count; i++)
        {
            var theme = Themes[i];
            // Declared inside the loop, like theme, so each delayed drawing captures its own value
            // and not the shared loop counter.
            int seed = 7 + i;
            a.Add($"bg_{i}", W, H, c => Draw(c, theme, seed), bleed: true);
        }
        return a;
    }

    private static void Draw(SKCanvas c, (SKColor Top, SKColor Bottom, SKColor Shapes) theme, int seed)
    {
        // Reaches into the padding that bleed leaves unclipped; the clamped gradient repeats its
        // edge colour there.
        var all = new SKRect(-AtlasBuilder.Padding, -AtlasBuilder.Padding, W + AtlasBuilder.Padding, H + AtlasBuilder.Padding);
        using (var g = Vertical(0, H, theme.Top, theme.Bottom)) c.DrawRect(all, g);
        using (var glow = Radial(new SKPoint(W * 0.3f, H * 0.22f), W * 0.9f, SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0)))
            c.DrawRect(all, glow);
        // A fixed seed, so the tool draws the same picture every time.
        var random = new Random(seed);
        // The order of the random calls is part of the picture: adding or swapping one changes
        // every later box.
        for (int k = 0; k < 14; k++)
        {
            float size = 26 + (float)random.NextDouble() * 46;
            float x = (float)random.NextDouble() * W, y = (float)random.NextDouble() * H;
            float angle = (float)random.NextDouble() * 40 - 20;
            byte alpha = (byte)(22 + random.Next(26));
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(angle);
            var r = new SKRect(-size / 2, -size / 2, size / 2, size / 2);
            // Keeps a full block's proportions: a box of 40 gets a radius of 9.
            float radius = ArtPalette.Radius * size / 80f;
            Round(c, r, radius, Fill(theme.Shapes.WithAlpha(alpha)));
            Round(c, r, radius, Stroke(theme.Shapes.WithAlpha((byte)(alpha + 20)), 2));
            c.Restore();
        }
    }
}
