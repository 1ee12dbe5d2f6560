using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Progression;

/// <summary>The weekly reward mail over a scripted wire: found behind other mails, paid once, never after a lost reply.</summary>
public sealed class RankingClaimTests : IDisposable
{
    private readonly ScriptedLogin wire;
    private readonly NetHarness h;
    private readonly RankingManager page;

    public RankingClaimTests()
    {
        wire = new ScriptedLogin();
        h = wire.H;
        PlayerInfo.Reset(new NetProgressStore());
        var o = new SceneObject("Ranking");
        page = o.AddComponent<RankingManager>();
        page.m_RankingRewardVal = new SceneObject("Val", o).AddComponent<Label>();
        page.m_RewardPanel = new SceneObject("Reward", o);
    }

    public void Dispose()
    {
        wire.Dispose();
    }

    private const string Mails =
        "3|5|d|True|U9|bob|i:WEEKLY_RANK_PRIZE|gem:999|7|d|True|admin|운영자|m:hello|gold:5|6|d|True|admin|운영자|i:WEEKLY_RANK_PRIZE|gold:5,gem:100,";

    private void Answer(string command, string reply) => wire.Answer(command, reply);

    private int CountSent(string command) => wire.CountSent(command);

    private void FindReward()
    {
        using var log = Log.Capture();
        page.InitializeManager(null!, null);
        Answer("m_l", h.Reply("m_l", Mails));
        // The paying item is logged as the mail gives it, then as key and amount.
        var texts = log.Entries.Select(e => e.Text).ToList();
        int paid = texts.IndexOf("ser : gem|100");
        Assert.True(paid > 0, "the reward was not logged");
        Assert.Equal("gem:100", texts[paid - 1]);
        Assert.Equal("6", page.m_rewardMailId);
        Assert.Equal(100, page.m_rewardValue);
        Assert.Equal("100", page.m_RankingRewardVal!.Text);
        Assert.True(page.m_RewardPanel!.ActiveSelf);
    }

    [Fact]
    public void A_refused_gem_add_is_repeated_and_the_reward_is_paid_once()
    {
        h.Net.INVEN_GEM = 10;
        FindReward();
        page.GetRewardButtonClicked();
        Answer("ad", "MSG|15");
        Answer("ad", h.Reply("ad", "ok"));
        Answer("m_d", h.Reply("m_d", "ok"));
        Answer("ge", h.Reply("ge", "350"));
        Assert.True(h.StepUntil(() => page.LastClaimCompleted, 30));
        Assert.Equal(110, h.Net.INVEN_GEM);
        Assert.Equal(350, PlayerInfo.RankingScore);
        Assert.Equal(2, CountSent("ad"));
        Assert.Contains("6", RankingReward.ClaimedIds());

        // The achievements go up, then the board's score is read again.
        Answer("se", h.Reply("se", "ok"));
        Answer("ge", h.Reply("ge", "350"));

        // The box still lists the mail (its removal was lost): it is removed again, never paid again.
        page.InitializeManager(null!, null);
        Answer("m_l", h.Reply("m_l", Mails));
        Assert.Equal(-1, page.m_rewardValue);
        Assert.Contains(wire.Wire.Sent, s => s.StartsWith("m_d|", StringComparison.Ordinal));
        Assert.Equal(110, h.Net.INVEN_GEM);
    }

    [Fact]
    public void A_lost_reply_to_the_gem_add_is_not_repeated_and_the_mail_is_never_paid_again()
    {
        h.Net.INVEN_GEM = 10;
        FindReward();
        page.GetRewardButtonClicked();
        Assert.True(h.StepUntil(() => CountSent("ad") == 1, 30));
        h.Step(400);
        Assert.Equal(1, CountSent("ad"));
        Assert.Equal(10, h.Net.INVEN_GEM);
        Assert.False(page.LastClaimCompleted);
        Assert.Contains("6", RankingReward.ClaimedIds());

        // The view is still up while the refresh waits behind the lost add: another tap, then the late
        // reply, must only remove the mail, never add the gems again.
        page.GetRewardButtonClicked();
        Answer("ad", h.Reply("ad", "ok"));
        Answer("ge", h.Reply("ge", "0"));
        Answer("m_d", h.Reply("m_d", "ok"));
        h.Step(60);
        Assert.Equal(1, CountSent("ad"));
        Assert.Equal(10, h.Net.INVEN_GEM);
    }

    [Fact]
    public void A_reward_mail_without_gems_pays_nothing_here_and_stays_in_the_mail_box()
    {
        h.Net.INVEN_GEM = 10;
        page.InitializeManager(null!, null);
        Answer("m_l", h.Reply("m_l", "1|8|d|True|admin|운영자|i:WEEKLY_RANK_PRIZE|gold:500"));
        Assert.Equal("", page.m_rewardMailId);
        Assert.Equal(-1, page.m_rewardValue);
        Assert.True(h.StepUntil(() => CountSent("ge") > 0, 30));
        Assert.Equal(0, CountSent("ad"));
        Assert.Equal(0, CountSent("m_d"));
        Assert.Equal(10, h.Net.INVEN_GEM);
    }

    /// <summary>Answers one upload's requests in order: "cmd:payload" a checked reply, "cmd:MSG|n" a
    /// refusal, "cmd:-late" no reply until the wait has run out, then the late one.</summary>
    private void AnswerUpload(IEnumerable<string> answers)
    {
        foreach (string a in answers)
        {
            string command = a[..a.IndexOf(':')];
            string answer = a[(command.Length + 1)..];
            bool late = answer.StartsWith('-');
            if (late) answer = answer[1..];
            string line = answer.StartsWith("MSG|", StringComparison.Ordinal) ? answer : h.Reply(command, answer);
            // A late reply comes after the request's wait of about 5 s has run out.
            if (late) wire.AnswerLate(command, line, 400);
            else Answer(command, line);
        }
    }

    public static TheoryData<string[], string[], int, int> OfflineUploads => new()
    {
        // Both boards take the score: it is cleared, and the weekly score is read back.
        { ["se:ok", "ge:100", "ad:ok", "ge:500", "ad:ok", "ge:140"], [], 0, 1 },
        // A refused weekly add keeps the offline score; the next upload adds it once.
        { ["se:ok", "ge:100", "ad:MSG|15", "ge:100"], ["se:ok", "ge:100", "ad:ok", "ge:500", "ad:ok", "ge:140"], 0, 2 },
        // A refused total add keeps the offline score, and the next upload adds only the total.
        { ["se:ok", "ge:100", "ad:ok", "ge:500", "ad:MSG|15", "ge:140"], ["ge:500", "ad:ok", "ge:140"], 0, 1 },
        // The weekly add's reply comes too late: the board read back shows it was carried out.
        { ["se:ok", "ge:100", "ad:-ok", "ge:140"], ["ge:140", "ge:500", "ad:ok", "ge:140"], 0, 1 },
        // Its reply comes too late and the board read back shows it was not: it is added again.
        { ["se:ok", "ge:100", "ad:-MSG|15", "ge:100"], ["ge:100", "ad:ok", "ge:500", "ad:ok", "ge:140"], 0, 2 },
        // The read before the add fails: nothing is added and the score stays.
        { ["se:ok", "ge:MSG|10", "ge:100"], [], 40, 0 },
    };

    [Theory]
    [MemberData(nameof(OfflineUploads))]
    public void The_offline_score_reaches_each_board_once_and_is_cleared_only_when_both_have_it(string[] first, string[] second, int offlineAfter, int weeklyAdds)
    {
        PlayerInfo.OfflineRankScore = 40;
        h.Run(page.LoadRankingScore());
        AnswerUpload(first);
        if (second.Length > 0)
        {
            Assert.Equal(40, PlayerInfo.OfflineRankScore);
            h.Run(page.LoadRankingScore());
            AnswerUpload(second);
        }
        h.Step(20);
        Assert.Equal(offlineAfter, PlayerInfo.OfflineRankScore);
        Assert.Equal(weeklyAdds, wire.Requests.Count(l => l == "ad|score_week|40"));
        Assert.Equal(first.Concat(second).Select(a => a[..a.IndexOf(':')]),
            wire.Requests.Where(l => l.Contains('|') && !l.StartsWith("login|", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('|')]));
        if (offlineAfter == 0) Assert.Equal(140, PlayerInfo.RankingScore);
        Assert.Contains(wire.Wire.Sent, l => l.StartsWith("se|", StringComparison.Ordinal) && l.Contains("sAD_Of : 40"));
    }

    [Fact]
    public void A_weekly_score_read_back_that_is_no_number_leaves_the_stored_one()
    {
        PlayerInfo.RankingScore = 160;
        h.Run(page.LoadRankingScore());
        Answer("ge", h.Reply("ge", "12x"));
        Assert.Equal(160, PlayerInfo.RankingScore);
    }
}

/// <summary>The ranking page entered online, over a scripted wire.</summary>
public sealed class RankingPageOnlineTests : IDisposable
{
    private readonly ScriptedLogin wire = new();

    public RankingPageOnlineTests() => PlayerInfo.Reset(new NetProgressStore());

    public void Dispose() => wire.Dispose();

    [Fact]
    public void The_refresh_button_on_the_title_bar_reads_the_weekly_score_again()
    {
        PlayerInfo.RankingScore = 10;
        var root = new SceneObject("Selection");
        var page = ProgressionTemplates.AttachRankingPage(root, root);
        page.InitializeManager(null!, () => { });
        wire.Reply("m_l", "0");
        wire.Reply("ge", "70");
        wire.Reply("rank_msg", "0|");
        Assert.True(wire.H.StepUntil(() => wire.Requests.Contains("rank_my|score_week|0|100"), 30));
        wire.Reply("rank_my", "1:70|1|1|kim|70");
        int asked = wire.Requests.Count(l => l.StartsWith("ge|", StringComparison.Ordinal));

        page.Owner.GetComponentsInChildren<Tessellink.Engine.UI.Button>().Single(b => b.Owner.Name == "BtnRefresh").SendClick();
        Assert.True(wire.H.StepUntil(() => wire.Requests.Count(l => l.StartsWith("ge|", StringComparison.Ordinal)) == asked + 1, 30), "the score was not asked again");
        wire.Reply("ge", "95");
        Assert.Equal(95, PlayerInfo.RankingScore);
    }

    [Fact]
    public void Without_a_reward_mail_the_weekly_board_shows_after_the_score_is_read_and_the_best_tab_loads_the_total_board()
    {
        PlayerInfo.RankingScore = 10;
        var root = new SceneObject("Selection");
        var page = ProgressionTemplates.AttachRankingPage(root, root);
        bool initDone = false;
        page.InitializeManager(null!, () => initDone = true);
        wire.Reply("m_l", "0");
        Assert.True(initDone);
        wire.Reply("ge", "70");
        Assert.Equal(70, PlayerInfo.RankingScore);
        wire.Reply("rank_msg", "0|");
        Assert.True(wire.H.StepUntil(() => wire.Requests.Contains("rank_my|score_week|0|100"), 30));

        var board = page.m_RankingPanel!;
        Assert.Contains("rank_msg|score_week", wire.Requests);
        Assert.Equal(RankingManager.BoardWeek, board.m_click_rank_type);
        Assert.True(board.m_isCurrentModeWeek);
        Assert.True(board.Owner.ActiveSelf);
        Assert.False(page.m_RewardPanel!.ActiveSelf);
        Assert.All(page.m_OnlineObjects, o => Assert.True(o.ActiveSelf));

        wire.Reply("rank_my", "1:70|1|1|kim|70");
        Assert.Equal("70", board.m_my_point!.Text);

        page.OnTabClicked((int)RankingManager.RankingType.Sum);
        Assert.Equal(RankingManager.BoardSum, board.m_click_rank_type);
        Assert.False(board.m_isCurrentModeWeek);
        Assert.True(wire.H.StepUntil(() => wire.Requests.Contains("rank_msg|ranking_sumScore"), 30));
    }
}
