using SkiaSharp;
using static Tessellink.Tools.Art.ArtShapes;

namespace Tessellink.Tools.Art;

/// <summary>The board's cells: sprite "n" of atlas "BlockImgs" is the block of colour value n.</summary>
internal static class BlockArt
{
    public const string AtlasName = "BlockImgs";
    public const int Size = 80;
    public const int FreeCell = 0;
    public const int BlankBlock = 13;
    public const int DisabledBlock = 14;

    public static AtlasBuilder Build()
    {
        var atlas = new AtlasBuilder(AtlasName, 512);
        atlas.Add(FreeCell.ToString(System.Globalization.CultureInfo.InvariantCulture), Size, Size, DrawFreeCell);
        for (int i = 0; i < ArtPalette.Blocks.Length; i++)
        {
            var color = ArtPalette.Blocks[i];
            atlas.Add((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Size, Size, c => DrawBlock(c, color, 0.34f));
        }
        atlas.Add(BlankBlock.ToString(System.Globalization.CultureInfo.InvariantCulture), Size, Size, DrawBlankBlock);
        atlas.Add(DisabledBlock.ToString(System.Globalization.CultureInfo.InvariantCulture), Size, Size,
            c => DrawBlock(c, new SKColor(0xC3, 0xC9, 0xD4), 0.18f));
        return atlas;
    }

    private static SKRect Body => new(2, 2, Size - 2, Size - 2);

    private static void DrawBlock(SKCanvas c, SKColor color, float gloss)
    {
        Candy(c, Body, ArtPalette.Radius, color, 7, gloss);
        // A small sparkle in the upper left corner catches the light like a sweet's wrapper.
        using var dot = Fill(SKColors.White.WithAlpha((byte)(gloss * 520)));
        c.DrawOval(new SKRect(13, 11, 23, 18), dot);
    }

    // White, so that the code's tint decides the colour; sunk into the board by a shadow along its top edge.
    private static void DrawFreeCell(SKCanvas c)
    {
        var r = Body;
        Round(c, r, ArtPalette.Radius, Fill(new SKColor(0xE2, 0xE7, 0xF0)));
        var inner = new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom);
        Round(c, inner, ArtPalette.Radius, Vertical(inner.Top, inner.Bottom, new SKColor(0xF3, 0xF6, 0xFB), SKColors.White));
    }

    // Stone: slate with a cross-hatch and four bolts, clearly not a piece colour.
    private static void DrawBlankBlock(SKCanvas c)
    {
        var r = Body;
        Candy(c, r, ArtPalette.Radius, ArtPalette.Slate, 7, 0.12f);
        c.Save();
        var face = new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 14);
        c.ClipRoundRect(new SKRoundRect(face, 10), SKClipOperation.Intersect, true);
        using (var hatch = Stroke(ArtPalette.Shade(ArtPalette.Slate, -0.22f), 4))
            for (float x = -Size; x < Size * 2; x += 13) c.DrawLine(x, face.Bottom, x + face.Height, face.Top, hatch);
        c.Restore();
        Round(c, face, 10, Stroke(ArtPalette.Shade(ArtPalette.Slate, -0.3f), 2));
        foreach (var (x, y) in new[] { (12f, 11f), (Size - 12f, 11f), (12f, Size - 17f), (Size - 12f, Size - 17f) })
        {
            using var bolt = Radial(new SKPoint(x - 1, y - 1), 4, ArtPalette.Shade(ArtPalette.Slate, 0.55f), ArtPalette.Shade(ArtPalette.Slate, 0.1f));
            c.DrawCircle(x, y, 3.5f, bolt);
        }
    }
}
