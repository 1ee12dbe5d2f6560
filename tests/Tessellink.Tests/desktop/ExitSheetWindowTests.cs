using System.Globalization;
using SkiaSharp;
using Tessellink.Tests.Net;
using Tessellink.TestServer;
using Tessellink.Ads;
using Tessellink.Sheets.Ads;

namespace Tessellink.Tests;

/// <summary>The quit question in the real window against a test server: the games' pictures are downloaded and drawn.</summary>
public sealed class ExitSheetWindowTests
{
    private const int Frames = 300;

    [Fact]
    public async Task The_exit_sheet_draws_the_first_games_banner_from_the_servers_picture()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = LoopbackServerTests.Server().Start();
        SKColor c = default;
        (int X, int Y) at = default;
        await DesktopProcess.ShootSheetAsync(server, MoreGamesSheet.ExitSceneName, "exit-sheet.png", Frames, look: bitmap =>
        {
            // The right end of the one-row list, beside the title on the banner: the game's own colours, not the list's pale back.
            float refX = ExitTemplates.BannerWidth / 2 - 30;
            // The quit question loses the icon list's height and stays centred, then drops under the large banner.
            float refY = ExitTemplates.FullHeight / 2 - ExitTemplates.ListDepth - ExitTemplates.IconListHeight / 2 - ExitTemplates.ExitDrop;
            at = ((int)((refX + 360) * bitmap.Width / 720f), (int)((640 - refY) * bitmap.Height / 1280f));
            c = bitmap.GetPixel(at.X, at.Y);
        });
        lock (server.Pictures.Requests) Assert.Contains(PictureHost.OfferWallFolder + OfferWallGames.Games[0].Slug + ".png", server.Pictures.Requests);

        int saturation = Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        Assert.True(saturation > 80, $"no game picture at {at}: {c}");
    }
}
