using Tessellink.Tests.Net;
using Tessellink.TestServer;
using Tessellink.Sheets.Progression;

namespace Tessellink.Tests;

/// <summary>The ranking sheet in the real window against a test server with seeded players.</summary>
public sealed class RankingSheetWindowTests
{
    private const int SeededPlayers = 30;
    /// <summary>About four seconds of frames: the login and the board's requests take about one.</summary>
    private const int Frames = 240;

    [Fact]
    public async Task The_ranking_sheet_logs_in_to_the_server_and_draws_the_seeded_board()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = LoopbackServerTests.Server();
        server.State.SeedPlayers(SeededPlayers);
        server.Start();
        var (run, colours) = await DesktopProcess.ShootSheetAsync(server, ProgressionSheet.RankingScene, "ranking-sheet.png", Frames);
        Assert.Contains($"RankingSheet: the board shows {SeededPlayers} rows of {SeededPlayers} players.", run.StandardError);
        Assert.Single(server.ReceivedCommand("rank_my"));
        // The page over the backdrop: frame, tabs, rows of text and the reward icons give many colours.
        Assert.True(colours > 200, "the ranking sheet looks empty: " + colours + " colours");
    }
}
