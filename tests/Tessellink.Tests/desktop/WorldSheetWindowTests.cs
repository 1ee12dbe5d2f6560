/*
 * Draws the world sheet in the real program and reads single pixels of its screenshot at points
 * worked out from the sheet's own marker and camera constants. WorldToWindow turns a world point
 * into a pixel position, Pixel reads it, and Near compares it channel by channel with the expected
 * colour.
 */
using System.Numerics;
using SkiaSharp;
using Tessellink.Engine.UI;
using Tessellink.Sheets.Shell.Anim;

namespace Tessellink.Tests;

/// <summary>A world mesh drawn in the real window by the world camera, under the UI.</summary>
public class WorldSheetWindowTests
{
    private const int Tolerance = 12;

    [Fact]
    public async Task The_marker_mesh_is_where_the_camera_puts_it_and_the_UI_band_covers_its_upper_half()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new DesktopProcess.TempFolder();
        string shot = temp.Combine("world.png");
        var run = await DesktopProcess.ShootSceneAsync(temp, WorldSheet.SceneName, shot, 10);
        Assert.DoesNotContain("is missing", run.StandardError);
        using var bitmap = SKBitmap.Decode(shot);

        var c = WorldSheet.MarkerCentre;
        float quarter = WorldSheet.MarkerSize / 4;
        // Points a quarter of the size from the centre lie halfway to the edge, clear of blended
        // border pixels.
        AssertColour(bitmap, WorldToWindow(bitmap, c - new Vector2(quarter, quarter)), WorldSheet.MarkerColor, "the marker's lower left");
        AssertColour(bitmap, WorldToWindow(bitmap, c + new Vector2(quarter, -quarter)), WorldSheet.MarkerColor, "the marker's lower right");
        AssertColour(bitmap, WorldToWindow(bitmap, c + new Vector2(0, quarter)), WorldSheet.BandColor, "the UI band over the marker");
        // The edge lies half a size from the centre, so this point is a quarter of a size outside
        // it.
        var beside = Pixel(bitmap, WorldToWindow(bitmap, c - new Vector2(WorldSheet.MarkerSize * 0.75f, quarter)));
        Assert.False(Near(beside, WorldSheet.MarkerColor), $"the marker reaches past its left edge ({beside})");
    }

    /// <summary>The world camera of the sheet is orthographic over the whole window, centred on the origin.</summary>
    private static Vector2 WorldToWindow(SKBitmap bitmap, Vector2 world)
    {
        // CameraSize is half the visible height: a size of 5 in a shot 1280 high gives 128 pixels
        // per unit. World y grows upwards and image rows downwards, hence the minus below.
        float perUnit = bitmap.Height / (2 * WorldSheet.CameraSize);
        return new Vector2(bitmap.Width / 2f + world.X * perUnit, bitmap.Height / 2f - world.Y * perUnit);
    }

    private static SKColor Pixel(SKBitmap bitmap, Vector2 at) => bitmap.GetPixel((int)MathF.Round(at.X), (int)MathF.Round(at.Y));

    private static void AssertColour(SKBitmap bitmap, Vector2 at, UiColor expected, string what)
    {
        var p = Pixel(bitmap, at);
        Assert.True(Near(p, expected), $"{what} at {at} is {p}, not {expected}");
    }

    /// <summary>
    /// UiColor channels are scaled from 0..1 to 0..255 first; alpha is not compared.
    /// </summary>
    private static bool Near(SKColor p, UiColor c) =>
        Math.Abs(p.Red - c.R * 255) <= Tolerance && Math.Abs(p.Green - c.G * 255) <= Tolerance && Math.Abs(p.Blue - c.B * 255) <= Tolerance;
}
