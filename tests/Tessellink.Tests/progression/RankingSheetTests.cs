/*
 * Starts the developer sheets for the ranking page and the ranking clear as whole headless games,
 * with or without a loopback server, and checks the views and the log line that tells how the
 * sheet started. A helper turns an optional port into launch options, and the tests step frames
 * until the page reaches the wanted state. Login and connection state are process-wide, so the
 * sheet tests join an xunit collection, whose members do not run side by side. The season tests
 * need no game and ask the server state directly.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Sheets.Progression;

namespace Tessellink.Tests.Progression;

/// <summary>The ranking developer sheet started headless: logged in against the test server, or offline.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class RankingSheetTests
{
    private const int SeededPlayers = 12;

    /// <summary>
    /// A null port means offline. With a port the game runs in real time, as the answers come over
    /// a real socket.
    /// </summary>
    private static ShellGame Sheet(int? port) => new(
        port is { } p
            ? new LaunchOptions { Scene = ProgressionSheet.RankingScene, ServerHost = "localhost", ServerPort = p }
            : new LaunchOptions { Scene = ProgressionSheet.RankingScene, Offline = true },
        realTime: port != null);

    private static RankingManager? Page(ShellGame g) => g.World.FindComponent<RankingManager>();

    /// <summary>
    /// The table can hold rows that are switched off, so only active ones count as shown.
    /// </summary>
    private static List<SceneObject> ShownRows(RankingManager page) =>
        page.m_RankingPanel!.m_item_table!.Owner.Children.Where(r => r.ActiveSelf).ToList();

    private static string Cell(SceneObject row, string name) => row.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Against_the_test_server_the_sheet_logs_a_new_device_in_names_it_and_the_board_lists_the_seeded_players_in_score_order()
    {
        using var server = LoopbackServerTests.Server();
        server.State.SeedPlayers(SeededPlayers);
        server.Start();
        using var g = Sheet(server.Port);
        Assert.True(g.StepUntil(() => Page(g) is { } p && ShownRows(p).Count == SeededPlayers, 3000), "the board never listed the seeded players");

        Assert.True(Net_ST.I.IsOnlineAndLoggedIn);
        Assert.Single(server.ReceivedCommand("jo"));
        Assert.StartsWith(SheetLogin.NicknamePrefix, STD.I.m_myNick);
        // The running server shares this state, so it is read under its gate.
        lock (server.State.Gate) Assert.NotNull(server.State.FindByNick(STD.I.m_myNick));
        Assert.True(g.Game.Logs.Contains("Sheet: logged in to localhost:" + server.Port));

        var page = Page(g)!;
        // The cells hold text and are parsed first, because as strings "90" would sort above
        // "100".
        var scores = ShownRows(page).Select(r => int.Parse(Cell(r, ScriptPopupRanking.Paths.Points), CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(SeededPlayers.ToString(CultureInfo.InvariantCulture), page.m_RankingPanel!.m_info_full_user!.Text);
        Assert.Equal([300, 100, 50, 200], page.m_RankingPanel.m_listReward.Select(b => b.item_count));
        Assert.Equal("300", Cell(ShownRows(page)[0].Find(ScriptPopupRanking.Paths.Reward)!, ScriptPopupRanking.Paths.InReward.Count));
        // The weekly board counts down to the season's end the server gave.
        Assert.Matches(@"^(\d+d )?(\d+h )?\d+m $", page.m_RankingPanel.m_finishDayLabel!.Text);
        Assert.True(g.StepUntil(() => g.Game.Logs.Contains($"RankingSheet: the board shows {SeededPlayers} rows of {SeededPlayers} players."), 120));
    }

    [Fact]
    public void Against_a_server_that_gives_each_new_account_a_prize_mail_the_sheet_opens_on_the_reward_view()
    {
        using var server = LoopbackServerTests.Server();
        server.State.PrizeMailGems = 40;
        server.Start();
        using var g = Sheet(server.Port);
        Assert.True(g.StepUntil(() => Page(g) is { } p && p.m_RewardPanel!.ActiveSelf && !p.m_RankingPanel!.Owner.ActiveSelf, 3000),
            "the sheet never showed the reward view");
        var page = Page(g)!;
        Assert.Equal("40", page.m_RankingRewardVal!.Text);
        // The label follows the amount: 40 gems read as No.8.
        Assert.EndsWith("\nRank : No.8", page.m_RankingRewardText!.Text);
        // Assert.Single also proves that the account holds one mail. The id becomes text because
        // the page keeps it as a string.
        lock (server.State.Gate) Assert.Equal(page.m_rewardMailId, Assert.Single(server.State.Accounts[Net_ST.I.m_LoginId].Mails).Id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The port differs from run to run, so the second value holds only the fixed part of the log
    /// line.
    /// </summary>
    public static TheoryData<string, string> OfflineCases => new()
    {
        { "offline", "Sheet: offline, the game runs offline." },
        { "no server", "Sheet: offline, no game server answered at localhost:" },
        { "nickname refused", "Sheet: offline, the account has no nickname and the server refused" },
    };

    [Theory]
    [MemberData(nameof(OfflineCases))]
    public void Without_a_server_or_a_usable_account_the_sheet_opens_the_offline_board_and_says_why(string road, string logLine)
    {
        GameServer? server = null;
        int? port = null;
        // Three roads lead to the offline board: no port at all, a port with no server behind it,
        // and a live server whose scripted answer to se refuses the nickname.
        if (road == "no server") port = NetHarness.UnusedPort();
        else if (road == "nickname refused")
        {
            server = LoopbackServerTests.Server().Start();
            server.Script("se", ScriptedAnswer.Message(15));
            port = server.Port;
        }
        try
        {
            using var g = Sheet(port);
            // Offline the popup opens in the first frames; a refused connection or request takes a few more.
            Assert.True(g.StepUntil(() => Page(g) != null, road == "offline" ? 3 : 1200), "the sheet never opened its popup");
            g.Step(2);
            Assert.True(g.Game.Logs.Contains(logLine), string.Join("\n", g.Game.Logs.Entries.Select(e => e.Text)));
            // A single line with this prefix means the sheet gives one reason, and it is the one
            // just checked.
            Assert.Single(g.Game.Logs.Entries, e => e.Text.StartsWith("Sheet: ", StringComparison.Ordinal));
            Assert.False(Net_ST.I.IsConnect());
            var page = Page(g)!;
            Assert.Equal("-", page.m_RankingPanel!.m_my_rank!.Text);
            Assert.All(page.m_OnlineObjects, o => Assert.False(o.ActiveSelf));
        }
        finally
        {
            // The game is disposed at the end of the try block, so it is gone before the server
            // stops.
            server?.Dispose();
        }
    }

    [Fact]
    public void The_ranking_clear_sheet_stays_offline_against_a_server_so_its_look_adds_no_points_there()
    {
        using var server = LoopbackServerTests.Server().Start();
        using var g = new ShellGame(new LaunchOptions { Scene = ProgressionSheet.RankingClearScene, ServerHost = "localhost", ServerPort = server.Port }, realTime: true);
        Assert.True(g.StepUntil(() => g.World.FindComponent<GameClearPopup>() != null, 10), "the clear popup never opened");
        g.Step(60);
        Assert.True(g.Game.Logs.Contains("Sheet: offline, a look at a ranking clear must not add points"));
        // Checking for zero accepted connections is stricter than checking for no added points:
        // after 60 more frames the sheet has still not connected to the server it was given.
        Assert.Equal(0, server.AcceptedCount);
        Assert.False(Net_ST.I.IsConnect());
    }
}

public sealed class RankingSeasonTests
{
    /// <summary>
    /// The end lies strictly after now: at exactly Monday 00:00 a full new week begins, so
    /// 2026-12-28 00:00 gives 2027-01-04.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26 08:14", "2026-12-28-00")]
    [InlineData("2026-12-27 23:59", "2026-12-28-00")]
    [InlineData("2026-12-28 00:00", "2027-01-04-00")]
    [InlineData("2026-12-28 00:01", "2027-01-04-00")]
    [InlineData("2027-02-24 12:00", "2027-03-01-00")]
    public void The_season_ends_at_the_next_Monday_midnight_UTC(string now, string end)
    {
        // Parse leaves the kind unspecified here; SpecifyKind marks the value as UTC without
        // shifting the hours.
        var clock = DateTime.SpecifyKind(DateTime.Parse(now, CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var state = new ServerState { UtcNow = () => clock };
        Assert.EndsWith("|" + end, state.RankInfo(RankingManager.BoardWeek));
        // The total board has no season end, so its last field is empty.
        Assert.EndsWith("|", state.RankInfo(RankingManager.BoardSum));
    }
}
