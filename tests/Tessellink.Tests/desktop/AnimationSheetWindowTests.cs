using SkiaSharp;
using Tessellink.Shell.Anim;
using Tessellink.Sheets.Shell.Anim;

namespace Tessellink.Tests;

/// <summary>The eye-catch drawn in the real window over the animation sheet.</summary>
public class AnimationSheetWindowTests
{
    [Fact]
    public async Task Mid_way_the_eye_catch_covers_the_top_left_corner_and_not_yet_the_bottom_right()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new DesktopProcess.TempFolder();

        using var before = await Shot(temp, 1);
        using var mid = await Shot(temp, 16);

        Assert.True(Changed(before, mid, 0, 0) > 0.8, "the top-left corner is not covered a quarter of a second in");
        Assert.True(Changed(before, mid, 1, 1) < 0.05, "the bottom-right corner is covered too early");
    }

    private static async Task<SKBitmap> Shot(DesktopProcess.TempFolder temp, int frames)
    {
        string shot = temp.Combine($"sheet-{frames}.png");
        var run = await DesktopProcess.ShootSceneAsync(temp, AnimationSheet.SceneName, shot, frames);
        Assert.DoesNotContain("Sprite-animation atlas missing", run.StandardError);
        Assert.DoesNotContain(AF_SPRITE_ANI.MissingFileError, run.StandardError);
        return SKBitmap.Decode(shot);
    }

    /// <summary>The share of pixels that differ between two shots in a corner square of 4 % of the window's width.</summary>
    private static double Changed(SKBitmap a, SKBitmap b, int right, int bottom)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The reference screen is letterboxed into the window: find its corner through the window's aspect.
        float scale = Math.Min(a.Width / 720f, a.Height / 1280f);
        float left = (a.Width - 720 * scale) / 2, top = (a.Height - 1280 * scale) / 2;
        int size = (int)(720 * scale * 0.04f);
        int x0 = (int)(left + right * (720 * scale - size)), y0 = (int)(top + bottom * (1280 * scale - size));
        int changed = 0;
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 24) changed++;
            }
        return changed / (double)(size * size);
    }
}
