/*
 * Runs the clear popup of a ranking stage against a loopback server and checks both what the
 * player sees and which requests arrive. The constructor sets up the stage, then a test sets the
 * offline points and the clock, opens the popup and steps frames until its status flag is set. One
 * clear is made logged in and one offline, which covers sending the points and keeping them.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

/// <summary>The clear of a ranking stage against the loopback test server.</summary>
public sealed class RankingClearServerTests : LoopbackServerTests
{
    /// <summary>
    /// The base constructor runs first and xunit builds the class anew for each case, so the static
    /// player and ladder state is reset before a test logs in.
    /// </summary>
    public RankingClearServerTests() => RankingClearStage.Begin();

    private static GameClearPopup Popup() => RankingClearStage.Popup();

    /// <summary>
    /// Keeps four commands, drops field 1 and joins at most four of the other fields, so
    /// rank_my|x|score_week|0|1 reads as "rank_my score_week 0 1".
    /// </summary>
    private string[] Requests(int from) => server.Received.Skip(from)
        .Select(r => r.Line.Split('|'))
        .Where(p => p[0] is "rank_my" or "se" or "ad" or "ge")
        .Select(p => string.Join(" ", p.Where((_, i) => i != 1).Take(4)).TrimEnd())
        .ToArray();

    /// <summary>
    /// A time equal to a threshold does not pass it, so 60 pays 20. Beyond the last threshold the
    /// last reward counts, even with more rewards than thresholds.
    /// </summary>
    [Theory]
    [InlineData(75f, new[] { 30, 60, 90 }, new[] { 10, 20, 30 }, 30)]
    [InlineData(60f, new[] { 30, 60, 90 }, new[] { 10, 20, 30 }, 20)]
    [InlineData(10f, new[] { 30, 60, 90 }, new[] { 10, 20, 30 }, 10)]
    [InlineData(95f, new[] { 30, 60, 90 }, new[] { 10, 20, 30 }, 30)]
    [InlineData(95f, new[] { 30, 60 }, new[] { 10, 20, 30 }, 30)]
    [InlineData(5f, new[] { 30 }, new int[0], 0)]
    public void The_time_left_buys_the_reward_of_the_first_threshold_it_does_not_pass(float left, int[] counts, int[] rewards, int score) =>
        Assert.Equal(score, GameClearPopup.RankScoreFor(left, counts, rewards));

    [Fact]
    public void An_online_clear_adds_the_play_and_the_offline_points_to_both_boards_in_the_order_the_server_expects()
    {
        h.JoinAndLogIn();
        PlayerInfo.OfflineRankScore = 40;
        // 50 counts as the time left: it passes 30 but not 60, so the play earns 20, and the 40
        // offline points make 60.
        GameManager.SetNowTimeForTest(50);
        int from = server.Received.Count;
        var popup = Popup();
        popup.PopupInitialize(null);
        Assert.True(h.StepUntil(() => popup.m_status_ok, 900), "the ranking view never showed");

        // The popup's opening trace, then the ranking exchange; the achievement save follows it.
        Assert.Equal(
        [
            "se cs_msg Etd", "rank_my score_week 0 1", "se cs_msg a_S : 20 + 40 / N : 0", "ad score_week 60", "ge score_week",
            "ad ranking_sumScore 60", "ge ranking_sumScore", "ad ranking_playCount 1", "rank_my score_week 0 1",
        ], Requests(from).Take(9));
        Assert.StartsWith("se achiev_info", Requests(from)[9]);
        Assert.Equal(0, PlayerInfo.OfflineRankScore);
        Assert.Equal(60, PlayerInfo.RankingScore);
        Assert.Equal(60, PlayerInfo.RankingSumScore);
        Assert.Equal("60", popup.m_RankingScoreText!.Text);
        Assert.Equal("1", popup.m_MyRankText!.Text);
        Assert.True(popup.m_RankingClearObj!.ActiveSelf);
    }

    [Fact]
    public void An_offline_clear_keeps_its_points_for_later_and_shows_no_place()
    {
        PlayerInfo.OfflineRankScore = 40;
        GameManager.SetNowTimeForTest(50);
        var popup = Popup();
        popup.PopupInitialize(null);
        Assert.True(h.StepUntil(() => popup.m_status_ok, 120));
        Assert.Equal(60, PlayerInfo.OfflineRankScore);
        Assert.Equal(STM.I.Trans("Offline Score") + " : 60", popup.m_RankingScoreText!.Text);
        Assert.Equal(" - ", popup.m_MyRankText!.Text);
        Assert.False(popup.m_ArrowObj!.Owner.ActiveSelf);
        Assert.DoesNotContain(server.Received, r => r.Line.StartsWith("ad|", StringComparison.Ordinal));
    }
}
