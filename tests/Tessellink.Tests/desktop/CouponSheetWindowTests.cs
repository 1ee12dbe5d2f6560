using System.Globalization;
using SkiaSharp;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Net;
using Tessellink.TestServer;

namespace Tessellink.Tests;

/// <summary>The coupon sheet in the real window: a code typed, registered with a test server, and its reward mailed.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CouponSheetWindowTests
{
    private const int Frames = 240;

    [Fact]
    public async Task The_typed_coupon_sheet_registers_its_code_and_shows_the_servers_verdict()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = new GameServer(NetHarness.PackagedBuildSettings.Value.ServerChunk).Start();
        using var temp = new DesktopProcess.TempFolder();
        string shot = temp.Combine("coupon.png");
        var run = await DesktopProcess.RunAsync(["--scene", LobbyPopupSheet.CouponTypedScene, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--data-dir", temp.Combine("data"), "--screenshot", shot, "--after-frames", Frames.ToString(CultureInfo.InvariantCulture), "--no-dialogs", "--lang", "ko"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[쿠폰]:success", run.StandardError);
        lock (server.State.Gate)
            Assert.Equal(Coupon.MailTitle, Assert.Single(server.State.Accounts.Values.Single().Mails).Title);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        if (Environment.GetEnvironmentVariable(LobbyWindowTests.KeepShotsVariable) is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "coupon-sheet.png"), overwrite: true);
        int colours = DesktopProcess.SampledColours(bitmap);
        Assert.True(colours > 100, "the coupon sheet looks empty: " + colours + " colours");
    }
}
