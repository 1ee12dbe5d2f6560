/*
 * Launches the real program on the widget sheet, decodes its screenshot and compares pixels with
 * positions worked out in this process. For the positions, LabelRectangles and SpriteCentres build
 * the same sheet headless at the screenshot's size, step it once and convert world points to
 * window pixels. The text test passes those rectangles to Ink, which returns the columns of dark
 * and red pixels. The block test first swaps the block atlas for one of plain colours from
 * WriteBlockAtlas and then reads the pixel at each block's centre.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Sheets.Framework;

namespace Tessellink.Tests;

/// <summary>The widget sheet drawn in the real window: its text lines are where the layout puts them,
/// the Arabic line runs right to left and no line shows boxes for missing characters.</summary>
public partial class WidgetSheetWindowTests
{
    [Fact]
    public async Task The_widget_sheet_renders_with_the_Arabic_line_right_to_left_and_every_line_intact()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new DesktopProcess.TempFolder();
        string shot = temp.Combine("sheet.png");
        var run = await DesktopProcess.ShootSceneAsync(temp, WidgetSheet.SceneName, shot, 10);
        // Missing fonts belong to the machine, so they skip the test; boxes drawn although no font
        // is reported missing fail it.
        var missingFonts = NoFontLine().Matches(run.StandardError).Select(m => m.Value).ToList();
        Assert.SkipWhen(missingFonts.Count > 0, "fonts are missing (install fonts-nanum, fonts-noto-core, fonts-droid-fallback): " + string.Join("; ", missingFonts));
        Assert.DoesNotContain("are shown as boxes", run.StandardError);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        var rects = LabelRectangles(bitmap.Width, bitmap.Height);

        var arabic = Ink(bitmap, rects[WidgetSheet.Names.Arabic]);
        // These counts also guard the next check, since Max and Min throw on an empty list.
        Assert.True(arabic.Number.Count > 10 && arabic.Text.Count > 40, $"Arabic line ink: {arabic.Number.Count} number, {arabic.Text.Count} text pixels");
        // The number ends the line in logical order; right to left it is drawn at the left end.
        Assert.True(arabic.Number.Max() < arabic.Text.Min() + 2, $"number at x {arabic.Number.Min()}..{arabic.Number.Max()}, words from x {arabic.Text.Min()}");

        foreach (var name in new[] { WidgetSheet.Names.Korean, WidgetSheet.Names.Japanese, WidgetSheet.Names.Thai, WidgetSheet.Names.Hindi })
        {
            var ink = Ink(bitmap, rects[name]);
            var r = rects[name];
            Assert.True(ink.Text.Count > 60, $"{name} line has {ink.Text.Count} ink pixels");
            // The first ink column must lie in the left tenth of the label: in one 300 pixels
            // wide, fewer than 30 pixels from its left edge.
            Assert.True(ink.Text.Min() - r.Left < r.Width / 10, $"{name} line does not start at its left edge");
        }
    }

    [Fact]
    public async Task Block_sprites_come_from_their_atlas_the_right_way_up()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new DesktopProcess.TempFolder();
        string assets = temp.Combine("assets");
        // The generated atlas goes into a copy of the assets, so the packaged folder stays as it
        // is.
        DesktopWindowTests.CopyFolder(DesktopProcess.PackagedAssets, assets);
        var palette = WriteBlockAtlas(Path.Combine(assets, "art"));
        string shot = temp.Combine("blocks.png");
        var run = await DesktopProcess.RunAsync(["--scene", WidgetSheet.SceneName, "--assets", assets, "--screenshot", shot, "--after-frames", "5",
            "--data-dir", temp.Combine("data"), "--no-dialogs"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("Atlas image 'BlockImgs' is missing", run.StandardError);

        using var bitmap = SKBitmap.Decode(shot);
        var centres = SpriteCentres(bitmap.Width, bitmap.Height);
        for (int i = 0; i < WidgetSheet.BlockSpriteCount; i++)
        {
            var c = centres[$"Block{i:00}"];
            var p = bitmap.GetPixel((int)c.X, (int)c.Y);
            var want = palette[i];
            // The channel differences are summed. Neighbours already differ by about 64 in their
            // strongest channel, because the brightness alternates between 95 and 70 percent.
            Assert.True(Math.Abs(p.Red - want.Red) + Math.Abs(p.Green - want.Green) + Math.Abs(p.Blue - want.Blue) < 24,
                $"block {i} at {c} is {p}, its sprite is {want}");
        }
    }

    /// <summary>An atlas of the fifteen block sprites in two rows, each a plain colour, in the art tool's format.</summary>
    private static SKColor[] WriteBlockAtlas(string folder)
    {
        const int Cell = 32, PerRow = 8;
        Directory.CreateDirectory(folder);
        // With 15 sprites the hue steps by 24 degrees. Sprite 0 (hue 0) and sprite 8 below it (hue
        // 192) then differ clearly, so an atlas read upside down shows up in the colours.
        var colors = Enumerable.Range(0, WidgetSheet.BlockSpriteCount).Select(i => SKColor.FromHsv(i * 360f / WidgetSheet.BlockSpriteCount, 80, i % 2 == 0 ? 95 : 70)).ToArray();
        using var bitmap = new SKBitmap(Cell * PerRow, Cell * 2);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Sprite 9 falls in column 1 of row 1, a square from (32, 32) to (64, 64).
            for (int i = 0; i < colors.Length; i++)
                canvas.DrawRect(new SKRect(i % PerRow * Cell, i / PerRow * Cell, i % PerRow * Cell + Cell, i / PerRow * Cell + Cell), new SKPaint { Color = colors[i] });
        }
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(folder, "BlockImgs.png"), data.ToArray());
        // Uses the same cell arithmetic as the drawing above, with the sprite's index as its name;
        // the two must stay in step or a sprite would be cut from a neighbour's colour.
        var sprites = Enumerable.Range(0, colors.Length).Select(i => $"{{\"name\": \"{i}\", \"x\": {i % PerRow * Cell}, \"y\": {i / PerRow * Cell}, \"w\": {Cell}, \"h\": {Cell}}}");
        File.WriteAllText(Path.Combine(folder, "BlockImgs.json"), $"{{\"width\": {Cell * PerRow}, \"height\": {Cell * 2}, \"sprites\": [{string.Join(", ", sprites)}]}}");
        return colors;
    }

    private static Dictionary<string, Vector2> SpriteCentres(int width, int height)
    {
        using var host = new GameHost();
        host.World.Input.ScreenSize = new Vector2(width, height);
        var root = WidgetSheet.Build();
        host.Host.Step();
        // Several sprites may share an owner name; the first is taken, because ToDictionary would
        // throw on a repeated key.
        return root.Owner.GetComponentsInChildren<Sprite>().GroupBy(s => s.Owner.Name)
            .ToDictionary(g => g.Key, g => root.ReferenceToWindow(root.WorldToReference(g.First().Owner.Position)));
    }

    private sealed record Area(int Left, int Top, int Width, int Height);

    /// <summary>Where the sheet's language labels lie in a window of the screenshot's size, from the sheet laid out headless.</summary>
    private static Dictionary<string, Area> LabelRectangles(int width, int height)
    {
        using var host = new GameHost();
        host.World.Input.ScreenSize = new Vector2(width, height);
        var root = WidgetSheet.Build();
        host.Host.Step();
        var result = new Dictionary<string, Area>();
        foreach (var label in root.Owner.GetComponentsInChildren<Label>())
        {
            var corners = label.WorldCorners().Select(c => root.ReferenceToWindow(root.WorldToReference(c))).ToList();
            // Rounds outwards so that no edge pixel is lost: corners from 10.4 to 50.2 give left
            // 10 and width 41.
            int x0 = (int)corners.Min(c => c.X), x1 = (int)MathF.Ceiling(corners.Max(c => c.X));
            int y0 = (int)corners.Min(c => c.Y), y1 = (int)MathF.Ceiling(corners.Max(c => c.Y));
            result[label.Owner.Name] = new Area(x0, y0, x1 - x0, y1 - y0);
        }
        return result;
    }

    /// <summary>The columns of the sheet's dark ink and of the Arabic number's red inside an area (on the white card).</summary>
    private static (List<int> Text, List<int> Number) Ink(SKBitmap bitmap, Area a)
    {
        var text = new List<int>();
        var number = new List<int>();
        // The area is clamped to the bitmap, so a label partly outside the window gives fewer
        // pixels, not reads out of range.
        for (int y = Math.Max(0, a.Top); y < Math.Min(bitmap.Height, a.Top + a.Height); y++)
            for (int x = Math.Max(0, a.Left); x < Math.Min(bitmap.Width, a.Left + a.Width); x++)
            {
                var p = bitmap.GetPixel(x, y);
                // An x is added once per matching pixel, so Count is the amount of ink and Min and
                // Max its horizontal extent. Blended edge pixels that meet neither test are left
                // out.
                if (p.Red > 180 && p.Green < 140 && p.Blue < 110) number.Add(x);
                else if (p.Red < 120 && p.Green < 120 && p.Blue < 150) text.Add(x);
            }
        return (text, number);
    }

    [GeneratedRegex(@"No font for \w+ text[^\n]*")]
    private static partial Regex NoFontLine();
}
