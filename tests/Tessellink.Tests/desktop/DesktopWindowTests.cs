/*
 * Starts the desktop executable with a real window and checks what a run leaves behind: the exit
 * code, the log, the screenshot and the data folder. One test covers a normal first start, the
 * other a start from a copy of the assets with one file removed. Both are skipped without a
 * display and work in a temporary folder that is deleted at the end.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SkiaSharp;
using Tessellink.Engine;

namespace Tessellink.Tests;

/// <summary>The real window, started as the desktop executable.</summary>
public partial class DesktopWindowTests
{
    private const int FatalErrorExit = 3;
    private const string BuildSettingsAsset = "ClientSettings/BuildSettings.data";

    [Fact]
    public async Task A_screenshot_run_renders_the_window_and_a_first_start_makes_the_data_folder()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new DesktopProcess.TempFolder();
        string data = temp.Combine("data");
        string shot = temp.Combine("shot.png");

        var run = await DesktopProcess.RunAsync(["--screenshot", shot, "--after-frames", "30", "--data-dir", data, "--no-dialogs"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var window = LastClientArea(run.StandardError);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        using (var bitmap = SKBitmap.Decode(shot))
        {
            Assert.NotNull(bitmap);
            // The screenshot must have the size the log gave last for the client area, pixel for
            // pixel.
            Assert.Equal(window, (bitmap.Width, bitmap.Height));
            // Skipping one distinct colour and finding another proves at least two, without
            // listing the rest.
            Assert.True(bitmap.Pixels.Distinct().Skip(1).Any(), "the screenshot is all one colour");
        }

        var deviceId = File.ReadAllText(Path.Combine(data, DataFolder.DeviceIdFileName)).Trim();
        Assert.True(DataFolder.IsValidDeviceId(deviceId), $"device id '{deviceId}'");
        var prefs = Path.Combine(data, PreferenceStore.FileName);
        // The preferences file is optional after so short a run, but if it was written it must
        // parse as a JSON object.
        if (File.Exists(prefs)) Assert.IsType<JsonObject>(JsonNode.Parse(File.ReadAllText(prefs)));
        Assert.Contains("Screenshot of", File.ReadAllText(Path.Combine(data, "tessellink.log")));
    }

    [Fact]
    public async Task A_missing_build_settings_asset_stops_the_game_with_an_error_exit()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var packaged = DesktopProcess.PackagedAssets;
        Assert.SkipUnless(File.Exists(Path.Combine(packaged, BuildSettingsAsset)),
            $"waits for G.Init reading {BuildSettingsAsset} at boot: the packaged assets do not hold it yet");
        using var temp = new DesktopProcess.TempFolder();
        string assets = temp.Combine("assets");
        // The asset is deleted from a copy, because the other tests run with the packaged folder
        // itself.
        CopyFolder(packaged, assets);
        File.Delete(Path.Combine(assets, BuildSettingsAsset));

        // A run that does not fail ends after its screenshot with 0 rather than running on.
        var run = await DesktopProcess.RunAsync(["--assets", assets, "--data-dir", temp.Combine("data"), "--no-dialogs",
            "--screenshot", temp.Combine("shot.png"), "--after-frames", "120"]);

        Assert.True(run.ExitCode == FatalErrorExit, run.ToString());
        Assert.Contains("G.Init Error!", run.StandardError);
    }

    private static (int Width, int Height) LastClientArea(string log)
    {
        // The size can be logged more than once, so the last line counts. "Window client area 720
        // x 1280" gives (720, 1280).
        var m = ClientAreaLine().Matches(log).LastOrDefault();
        Assert.True(m != null, $"the log does not say the window's size:\n{log}");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Creates the target even when the source has no subfolders; it must exist before the
        // files are copied.
        Directory.CreateDirectory(to);
        // File.Copy without overwrite throws when the file already exists, so the target should be
        // a fresh folder.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [GeneratedRegex(@"Window client area (\d+) x (\d+)")]
    private static partial Regex ClientAreaLine();
}
