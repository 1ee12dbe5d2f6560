/*
 * Runs the typed coupon scene against a test server and checks both ends: the verdict in the
 * client's log and the reward mail in the server's state.
 */
using System.Globalization;
using Tessellink.Tests.Net;
using Tessellink.TestServer;
using Tessellink.Sheets.Lobby;

namespace Tessellink.Tests;

/// <summary>The coupon sheet in the real window: a code typed, registered with a test server, and its reward mailed.</summary>
public sealed class CouponSheetWindowTests
{
    private const int Frames = 240;

    [Fact]
    public async Task The_typed_coupon_sheet_registers_its_code_and_shows_the_servers_verdict()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = LoopbackServerTests.Server().Start();
        var (run, colours) = await DesktopProcess.ShootSheetAsync(server, LobbyPopupSheet.CouponTypedScene, "coupon-sheet.png", Frames, ["--lang", "ko"]);
        // The expected text is Korean because the run is started with --lang ko.
        Assert.Contains("[쿠폰]:success", run.StandardError);
        // Both Single calls matter: one login made one account, and the coupon was rewarded once,
        // not twice.
        lock (server.State.Gate)
            Assert.Equal(Coupon.MailTitle, Assert.Single(server.State.Accounts.Values.Single().Mails).Title);

        Assert.True(colours > 100, "the coupon sheet looks empty: " + colours + " colours");
    }
}
