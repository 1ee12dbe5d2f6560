/*
 * Launches the real program on the strip scene against a loopback game server and a separate
 * picture server, both started by the test, and has it run 300 frames for a screenshot. The run is
 * then judged from outside: by exit code, error output, the number of picture requests and the
 * pixels of the saved shot.
 */
using System.Globalization;
using SkiaSharp;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Net;
using Tessellink.TestServer;
using Tessellink.Sheets.Ads;

namespace Tessellink.Tests;

/// <summary>The event-banner strip in the real window: the test server's pictures downloaded and drawn.</summary>
public sealed class EventBannerSheetWindowTests
{
    [Fact]
    public async Task The_strip_sheet_draws_the_servers_banner_pictures()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        // The picture host already runs and is set in the server's state before the server starts,
        // so no client can log in to a server without it.
        using var pictures = new BannerPictures().Start();
        using var server = LoopbackServerTests.Server();
        server.State.BannerPictures = pictures;
        server.Start();
        using var temp = new DesktopProcess.TempFolder();
        string shot = temp.Combine("strip.png");
        var run = await DesktopProcess.RunAsync(["--scene", EventBannerSheet.StripScene, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--data-dir", temp.Combine("data"), "--screenshot", shot, "--after-frames", "300", "--no-dialogs"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("could not be decoded", run.StandardError);
        Assert.True(pictures.RequestCount >= 2, "the pictures were not downloaded: " + pictures.RequestCount);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        if (Environment.GetEnvironmentVariable(LobbyWindowTests.KeepShotsVariable) is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "event-strip-sheet.png"), overwrite: true);
        // The second banner is orange, a colour found nowhere else on the sheet.
        int orange = 0;
        // Only one pixel in four is sampled, so more than 500 hits stand for roughly 2000 orange
        // pixels.
        for (int y = 0; y < bitmap.Height; y += 2)
            for (int x = 0; x < bitmap.Width; x += 2)
                if (bitmap.GetPixel(x, y) is { Red: > 230, Green: > 120 and < 215, Blue: < 120 }) orange++;
        Assert.True(orange > 500, "the orange banner is not drawn: " + orange + " sampled pixels");
    }
}
