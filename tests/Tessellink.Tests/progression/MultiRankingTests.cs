/*
 * Checks the multiplayer leaderboard, first on a local stage with replies handed straight to
 * Event, then against the loopback server. RANK_INFO brings the reward brackets, RANK_MY the
 * player's own place and the rows, and the weekly or best tab decides which board is shown and
 * whether rewards appear. A freshly opened board is still fading in, so tests that need it ready
 * for touches call Ready first. The server test covers what the stage cannot: which requests a tab
 * sends, and that late answers do not mix two boards.
 */
using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class MultiRankingTests
{
    /// <summary>
    /// Instantiates the template, activates it, then calls Init and steps once. The fade-in and the
    /// first tab animation are still running when this returns.
    /// </summary>
    private static ScriptPopupMultiRanking Open(ProgressionStage s, bool isPopup = true)
    {
        var o = s.World.Templates.Instantiate(ScriptPopupMultiRanking.TemplatePath, s.Parent)!;
        var popup = o.GetComponent<ScriptPopupMultiRanking>()!;
        o.SetActive(true);
        popup.Init(isPopup);
        s.Step();
        return popup;
    }

    private static string Cell(SceneObject row, string path) => row.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>A reply as the dispatch hands it on: the reply's head already read.</summary>
    private static MSG_paser Reply(int type, string fields)
    {
        // The type is put in front and read off again, which leaves the parser at the first field,
        // the position Event expects.
        var msg = new MSG_paser(type.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + fields, 0);
        msg.NextToken();
        return msg;
    }

    /// <summary>
    /// The table's first child is not a ranking row, so it is skipped; four rows make five
    /// children.
    /// </summary>
    private static List<SceneObject> Rows(ScriptPopupMultiRanking p) => [.. p.m_item_table!.Owner.Children.Skip(1)];

    [Fact]
    public void Offline_it_shows_the_offline_view_and_the_same_tab_again_does_nothing()
    {
        using var s = new ProgressionStage();
        STD.I.m_myNick = "kim";
        var p = Open(s);
        // With no server to ask, the board falls back to fixed texts: the player's own nick, "N/A"
        // for the place, 0 points and "?" for what is unknown.
        Assert.False(p.OnlineRoot!.ActiveSelf);
        Assert.True(p.OfflineRoot!.ActiveSelf);
        Assert.Equal(["?", "kim", "N/A", "0", "?"],
            new[] { p.m_info_full_user!.Text, p.m_my_nick!.Text, p.m_my_rank!.Text, p.m_my_point!.Text, Cell(p.m_my_reward!, ScriptPopupRanking.Paths.InReward.Count) });
        Assert.True(p.ListLine3!.ActiveSelf);

        // A marker text: had the second click on the open tab filled the view again, it would read
        // "N/A", as it does after the best tab is chosen.
        p.m_my_rank.Text = "kept";
        p.OnWeeklyTabClicked();
        Assert.Equal("kept", p.m_my_rank.Text);

        p.OnBestTabClicked();
        Assert.Equal(ScriptPopupMultiRanking.TAB_TYPE.BEST, p.m_tab_type);
        Assert.Equal("N/A", p.m_my_rank.Text);
        Assert.False(p.ListLine3.ActiveSelf);
    }

    /// <summary>
    /// NONE stands for no board, so asking for its name throws instead of sending a request without
    /// one.
    /// </summary>
    [Fact]
    public void Only_the_two_tabs_name_a_board() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ScriptPopupMultiRanking.BoardOf(ScriptPopupMultiRanking.TAB_TYPE.NONE));

    [Theory]
    [InlineData(ScriptPopupMultiRanking.TAB_TYPE.WEEKLY, true)]
    [InlineData(ScriptPopupMultiRanking.TAB_TYPE.BEST, false)]
    public void The_rows_show_my_place_a_blank_name_and_the_reward_counts_of_the_weekly_tab(ScriptPopupMultiRanking.TAB_TYPE tab, bool rewards)
    {
        using var s = new ProgressionStage();
        STD.I.m_myNick = "kim";
        var p = Open(s);
        // Set directly, so the same two replies can be shown under either tab without the refill a
        // click brings.
        p.m_tab_type = tab;
        // Starts with the number of brackets, each a condition text, its limit and its items. The
        // first covers places up to 1, the second the top 50 percent. It comes before RANK_MY, the
        // same order as the requests the board sends.
        p.Event((int)MSG_TYPE.RANK_INFO, new MSG_paser("2|A위 이내|1|99:1,gem:30|A% 이내|50|gold:5|2026-12-28-00", 0));
        // Reads as my place 2 with 300 points, 4 players in all and 3 rows, each a nick and its
        // points. The third nick is blank.
        p.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("2:300|4|3|bob|500|kim|300||100", 0));
        s.Step();

        var rows = Rows(p);
        // My own row shows the translated word for "my" where the others show their place number.
        Assert.Equal(["1", STM.I.Trans("my"), "3"], rows.Select(r => Cell(r, ScriptPopupMultiRanking.Paths.Place)));
        Assert.Equal(["bob", "kim", ScriptPopupMultiRanking.UnknownNickText], rows.Select(r => Cell(r, ScriptPopupMultiRanking.Paths.Nick)));
        Assert.Equal(["500", "300", "100"], rows.Select(r => Cell(r, "Sprite_본문박스/Label_점수")));
        var boxes = rows.Select(r => r.Find(ScriptPopupMultiRanking.Paths.Reward)!).ToList();
        // 1st: the place bracket (the unknown item 99 passed over); 2nd: 2 x 100 / 4 = 50 %; 3rd: 75 %, none.
        Assert.Equal(rewards ? [true, true, false] : [false, false, false], boxes.Select(b => b.ActiveSelf));
        if (rewards) Assert.Equal(["30", "5"], boxes.Take(2).Select(b => Cell(b, ScriptPopupRanking.Paths.InReward.Count)));
        // In weekly rows the body ends further in, beside the reward box; without rewards its
        // right anchor returns to 0. The player's own line below follows the same rule with its
        // own offset.
        Assert.Equal(rewards ? ScriptPopupMultiRanking.WeeklyRowBodyAnchor : 0, rows[0].Find(ScriptPopupMultiRanking.Paths.Body)!.GetComponent<Widget>()!.RightAnchor!.Absolute);

        Assert.Equal(["4", "kim", "2", "300"], new[] { p.m_info_full_user!.Text, p.m_my_nick!.Text, p.m_my_rank!.Text, p.m_my_point!.Text });
        // The place is also kept in STD, outside the popup, so it must agree with the label.
        Assert.Equal(2, STD.I.PLAYING_RANK);
        Assert.Equal(rewards, p.m_my_reward!.ActiveSelf);
        Assert.Equal(rewards ? ScriptPopupMultiRanking.WeeklyMyBodyAnchor : 0, p.m_my_body!.RightAnchor!.Absolute);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, p.m_UI_SATATE);
    }

    [Fact]
    public void A_row_that_cannot_be_read_ends_the_list_and_the_rows_before_it_stay()
    {
        using var s = new ProgressionStage();
        var p = Open(s);
        p.m_tab_type = ScriptPopupMultiRanking.TAB_TYPE.BEST;
        // The capture has to be open before Event, or the parse error would be logged unseen.
        using var log = Log.Capture();
        // The second row's points, "lots", are no number. bob stays, ann is dropped, and cid is
        // dropped as well although that row could be read, because reading stops at the first bad
        // one. The "x" in place of my own standing does not stop the rows. The [1] in the log
        // counts rows from 0.
        p.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("x|3|3|bob|500|ann|lots|cid|100", 0));
        Assert.Equal(["bob"], Rows(p).Select(r => Cell(r, ScriptPopupMultiRanking.Paths.Nick)));
        Assert.Contains(log.Entries, e => e.Text.StartsWith("ScriptPopupMail.파싱 [1]열 에러:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tabs_ease_into_their_looks_and_end_exactly_on_them()
    {
        using var s = new ProgressionStage();
        var p = Open(s);
        // Opening the board already animates the weekly tab into its active look, so this has to
        // end before exact sizes can be compared.
        Assert.True(s.StepUntil(() => !p.m_isTapAnimation, 120));
        Assert.Equal(p.tapEnableFontSize, p.m_weekly_tab_label!.FontSize);
        Assert.Equal(p.tapDisableFontSize, p.m_best_tab_label!.FontSize);
        Assert.Equal(p.tapEnableColor, p.m_weekly_tab_sprite!.Color);
        Assert.Equal(p.tapDisableColor, p.m_best_tab_label.Color);
        Assert.Equal(p.tapDisableColor, p.m_best_tab_button!.NormalColor);

        p.OnBestTabClicked();
        s.Step(4);
        Assert.True(p.m_isTapAnimation);
        int growing = p.m_best_tab_label.FontSize;
        // The limits are one inside both ends, so this fails if the size has not moved or has
        // jumped to its final value.
        Assert.InRange(growing, p.tapDisableFontSize + 1, p.tapEnableFontSize - 1);
        // The two tabs move in mirror image, so their sizes add up to the same sum throughout.
        // With ends of 40 and 30, say, a growing 33 would go with a shrinking 37. The tolerance of
        // 1 allows for rounding to whole sizes.
        Assert.Equal(p.tapEnableFontSize + p.tapDisableFontSize - growing, p.m_weekly_tab_label.FontSize, 1f);
        Assert.True(s.StepUntil(() => !p.m_isTapAnimation, 120));
        Assert.Equal(p.tapEnableFontSize, p.m_best_tab_label.FontSize);
        Assert.Equal(p.tapEnableColor, p.m_best_tab_label.Color);
    }

    /// <summary>
    /// Shown as a popup it starts its closing animation; shown as part of a page it ignores the key
    /// and stays ready for touches.
    /// </summary>
    [Theory]
    [InlineData(true, ScriptPopupBase.UI_STATE.CLOSE_ANI)]
    [InlineData(false, ScriptPopupBase.UI_STATE.READY_TOUCH)]
    public void The_back_key_closes_it_only_as_a_popup(bool isPopup, ScriptPopupBase.UI_STATE after)
    {
        using var s = new ProgressionStage();
        var p = Open(s, isPopup);
        // The key must arrive once the fade-in is over, or the popup case could not close.
        s.Ready(p);
        s.Back();
        Assert.Equal(after, p.m_UI_SATATE);
    }

    [Fact]
    public void The_reward_list_opens_once_in_its_place_with_the_boards_brackets_and_the_leaderboard_closes_for_good()
    {
        using var s = new ProgressionStage();
        var p = Open(s);
        // Not while the leaderboard fades in: it could not close then.
        p.Show_RewardList();
        Assert.Empty(s.Parent.GetComponentsInChildren<ScriptPopupRanking_Detail>());
        s.Ready(p);
        // One bracket by place and one by score. The value takes the place of the A in the
        // condition text, which gives "1 Rank Higher" and "900 Score Higher" below.
        p.Event((int)MSG_TYPE.RANK_INFO, Reply((int)MSG_TYPE.RANK_INFO, "2|A위 이내|1|gem:30|A점 이상|900|gold:5|"));
        p.Show_RewardList();
        p.Show_RewardList();
        // A board reply still on its way does not open the closing leaderboard to taps again.
        p.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("1:10|1|0", 0));

        // Single proves that the second call opened no second list.
        var detail = s.Parent.GetComponentsInChildren<ScriptPopupRanking_Detail>().Single();
        Assert.Equal(STM.I.Trans(ScriptPopupMultiRanking.RewardListTitle), detail.m_titleLabel!.GetComponent<Label>()!.Text);
        Assert.Equal(["1 Rank Higher", "900 Score Higher"],
            detail.m_info_table!.Owner.Children.Where(r => r.ActiveSelf).Select(r => Cell(r, ScriptPopupRanking_Detail.Paths.Condition)));
        // The list takes the same panel depth and sits one unit away in Z, so it replaces the
        // leaderboard without disturbing the order of the other panels.
        Assert.Equal(p.Owner.GetComponent<Panel>()!.Depth, detail.Owner.GetComponent<Panel>()!.Depth);
        Assert.Equal(p.Owner.LocalPosition.Z - 1, detail.Owner.LocalPosition.Z);
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, p.m_UI_SATATE);
        // The object itself has to be gone after the closing animation, not just hidden.
        Assert.True(s.StepUntil(() => !p.Owner.IsAlive, 120));
    }
}

/// <summary>The leaderboard against the loopback test server.</summary>
public sealed class MultiRankingServerTests : LoopbackServerTests
{
    /// <summary>
    /// The weekly board holds four players and the best board one, so rows from the wrong board are
    /// easy to spot.
    /// </summary>
    [Fact]
    public void Each_tab_asks_for_its_boards_brackets_and_first_twenty_places_and_a_new_tab_replaces_the_rows_even_before_the_old_answered()
    {
        h.JoinAndLogIn();
        // The server reads its accounts while it answers, so they are changed under its gate.
        lock (server.State.Gate)
        {
            var me = server.State.Accounts.Values.Single();
            me.Values["nick"] = "kim";
            me.Values["point_week"] = "40";
            me.Values["point_best"] = "900";
            for (int i = 0; i < 3; i++)
            {
                // These three get 100, 99 and 98 weekly points and no best score. With 40 points
                // the player comes 4th on the weekly board and stands alone on the best one.
                var other = new Account { Id = "other" + i, WirePassword = "x" };
                other.Values["nick"] = "p" + i;
                other.Values["point_week"] = (100 - i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                server.State.Accounts[other.Id] = other;
            }
        }
        STD.I.m_myNick = "kim";

        var world = h.Host.World;
        // This host does not come with the stage's templates, so they are registered here before
        // Instantiate looks one up.
        ShellTemplates.Register(world);
        ExitTemplates.Register(world);
        ProgressionTemplates.Register(world);
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        var o = world.Templates.Instantiate(ScriptPopupMultiRanking.TemplatePath, root.Owner)!;
        var p = o.GetComponent<ScriptPopupMultiRanking>()!;
        o.SetActive(true);
        // Marks where the login traffic ends, so that the request list at the end covers just what
        // the board sent.
        int from = server.Received.Count;
        // Best chosen before the weekly board has answered: only the best board's rows may show.
        p.Init(true);
        p.OnBestTabClicked();
        // Waits until both boards have been asked and the best score shows. The thirty further
        // steps give a late weekly answer time to arrive, which would add rows if it were not
        // dropped.
        Assert.True(h.StepUntil(() => server.Received.Count(r => r.Line.StartsWith("rank_my", StringComparison.Ordinal)) == 2 && p.m_my_point!.Text == "900"));
        h.Step(30);
        Assert.Equal(["kim"], p.m_item_table!.Owner.Children.Skip(1).Select(r => r.Find(ScriptPopupMultiRanking.Paths.Nick)!.GetComponent<Label>()!.Text));

        p.OnWeeklyTabClicked();
        // Four players plus the table's first child, which is no row.
        Assert.True(h.StepUntil(() => p.m_item_table!.Owner.Children.Count == 5));
        Assert.True(p.OnlineRoot!.ActiveSelf);
        Assert.Equal(["p0", "p1", "p2", "kim"], p.m_item_table!.Owner.Children.Skip(1).Select(r => r.Find(ScriptPopupMultiRanking.Paths.Nick)!.GetComponent<Label>()!.Text));
        Assert.Equal("4", p.m_my_rank!.Text);
        Assert.NotEmpty(p.m_listReward);

        p.OnBestTabClicked();
        Assert.True(h.StepUntil(() => p.m_my_point!.Text == "900"));
        Assert.Equal(["kim"], p.m_item_table.Owner.Children.Skip(1).Select(r => r.Find(ScriptPopupMultiRanking.Paths.Nick)!.GetComponent<Label>()!.Text));
        // A tab change asks again each time, brackets first and then places 0 to 20, even for a
        // board shown before. Field 1 of a line is the check value, which depends on the
        // connection key, so it is left out of the comparison. TrimEnd removes the blanks that
        // empty trailing fields leave behind.
        Assert.Equal(["rank_msg point_week", "rank_my point_week 0 20", "rank_msg point_best", "rank_my point_best 0 20",
                "rank_msg point_week", "rank_my point_week 0 20", "rank_msg point_best", "rank_my point_best 0 20"],
            server.Received.Skip(from).Select(r => r.Line.Split('|')).Where(f => f[0].StartsWith("rank_", StringComparison.Ordinal))
                .Select(f => string.Join(" ", f.Where((_, i) => i != 1).Take(4)).TrimEnd()));
    }
}
