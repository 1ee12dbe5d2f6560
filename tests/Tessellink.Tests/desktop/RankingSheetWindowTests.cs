using System.Globalization;
using SkiaSharp;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Net;
using Tessellink.TestServer;

namespace Tessellink.Tests;

/// <summary>The ranking sheet in the real window against a test server with seeded players.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class RankingSheetWindowTests
{
    private const int SeededPlayers = 30;
    /// <summary>About four seconds of frames: the login and the board's requests take about one.</summary>
    private const int Frames = 240;

    [Fact]
    public async Task The_ranking_sheet_logs_in_to_the_server_and_draws_the_seeded_board()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var server = new GameServer(NetHarness.PackagedBuildSettings.Value.ServerChunk);
        server.State.SeedPlayers(SeededPlayers);
        server.Start();
        using var temp = new DesktopProcess.TempFolder();
        string shot = temp.Combine("ranking.png");
        var run = await DesktopProcess.RunAsync(["--scene", ProgressionSheet.RankingScene, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--data-dir", temp.Combine("data"), "--screenshot", shot, "--after-frames", Frames.ToString(CultureInfo.InvariantCulture), "--no-dialogs"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Sheet: logged in to 127.0.0.1:{server.Port}", run.StandardError);
        Assert.Contains($"RankingSheet: the board shows {SeededPlayers} rows of {SeededPlayers} players.", run.StandardError);
        Assert.Single(server.ReceivedCommand("rank_my"));

        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        if (Environment.GetEnvironmentVariable(LobbyWindowTests.KeepShotsVariable) is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "ranking-sheet.png"), overwrite: true);
        // The page over the backdrop: frame, tabs, rows of text and the reward icons give many colours.
        int colours = DesktopProcess.SampledColours(bitmap);
        Assert.True(colours > 200, "the ranking sheet looks empty: " + colours + " colours");
    }
}
