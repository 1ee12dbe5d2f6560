/*
 * Covers the ranking feature from its plain rules up to its views: the score ladder, reward mails,
 * reward brackets, the ranking page and the detail popup. The first classes mostly call static
 * functions with tables of cases and need no scene. The later ones build a ProgressionStage, feed
 * server replies to the board as text split by bars, and read the labels back. RANK_INFO is sent
 * before RANK_MY, because it brings the brackets that decide the rewards shown for the player and
 * the rows.
 */
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class RankingLadderTests
{
    private static List<RankGameStageSelectInfoList.RankGameStageSelectInfo> Rungs(params int[] spans) =>
        [.. spans.Select(s => new RankGameStageSelectInfoList.RankGameStageSelectInfo { ScorePoint = s, QuestClass = "Class_Basic" })];

    /// <summary>
    /// The spans 100, 200 and 300 cover 0-99, 100-299 and 300-599. From 600 on the remainder
    /// counts: 700 leaves 100, which is rung 1, and 600,000,150 leaves 150, rung 1 again. A
    /// negative score stays on rung 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(599, 2)]
    [InlineData(600, 0)]
    [InlineData(700, 1)]
    [InlineData(600 * 1_000_000 + 150, 1)]
    [InlineData(-5, 0)]
    public void The_score_walks_down_the_rungs_and_round_again(int score, int rung) =>
        Assert.Equal(rung, RankGameStageSelectInfoList.RungOf(Rungs(100, 200, 300), score));

    /// <summary>
    /// -1 stands for no rung, so a caller must check the result before using it as an index.
    /// </summary>
    [Fact]
    public void An_empty_ladder_has_no_rung() => Assert.Equal(-1, RankGameStageSelectInfoList.RungOf(Rungs(), 50));

    /// <summary>
    /// The span is what moves a score past a rung, so a span of zero or less is refused while
    /// parsing, before a score is walked down the ladder.
    /// </summary>
    [Theory]
    [InlineData("""[{"ScorePoint":0,"QuestClass":"Class_Basic","MaxTime":60,"TimeCount":[1],"TimeReward":[1]}]""")]
    [InlineData("""[{"ScorePoint":-10,"QuestClass":"Class_Basic"}]""")]
    [InlineData("""{"ScorePoint":10}""")]
    public void A_rung_without_a_positive_span_or_a_non_array_is_a_broken_ladder(string json) =>
        Assert.Throws<InvalidDataException>(() => RankGameStageSelectInfoList.Parse(json));

    [Fact]
    public void The_packaged_ladder_names_known_classes_with_matching_thresholds_and_scores()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", "RankGame.json"));
        var rungs = RankGameStageSelectInfoList.Parse(text);
        Assert.NotEmpty(rungs);
        Assert.All(rungs, r =>
        {
            Assert.NotEqual(ChapterClassType.None, ChapterList.StringToChapterClass(r.QuestClass));
            Assert.Equal(r.TimeCount.Count, r.TimeReward.Count);
            // RankScoreFor takes the first threshold the time left does not pass, so the
            // thresholds must ascend.
            Assert.Equal(r.TimeCount.Order(), r.TimeCount);
            Assert.True(r.MaxTime >= r.TimeCount[^1]);
        });
    }
}

public sealed class RankingRewardTests
{
    /// <summary>
    /// Items are split at commas, blank ones and outer spaces are ignored, and the later item wins:
    /// gem:20,gold:500 gives gold 500.
    /// </summary>
    [Theory]
    [InlineData("gem:100,", "gem", 100)]
    [InlineData(",gold:5,gem:25", "gem", 25)]
    [InlineData("  gem:60 ", "gem", 60)]
    [InlineData("gem:20,gold:500", "gold", 500)]
    public void The_last_item_of_the_attachment_is_the_reward(string attachment, string key, int value) =>
        Assert.Equal((key, value), RankingReward.ReadAttachment(attachment));

    /// <summary>
    /// Null covers a missing colon, an empty text, bare separators and an amount that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("gem")]
    [InlineData("")]
    [InlineData(",,")]
    [InlineData("gem:many")]
    public void An_attachment_without_an_amount_has_no_reward(string attachment) =>
        Assert.Null(RankingReward.ReadAttachment(attachment));

    /// <summary>
    /// Other items and negative amounts count as 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("gem:100", 100)]
    [InlineData("gold:500", 0)]
    [InlineData("heart:3", 0)]
    [InlineData("gem:-5", 0)]
    public void Only_a_gem_item_pays_gems(string attachment, int gems) => Assert.Equal(gems, RankingReward.GemsOf(attachment));

    /// <summary>
    /// Labels hang on exact amounts, not on ranges: 60 lies between 30 and 100, which both have a
    /// label, and still gets an empty text.
    /// </summary>
    [Theory]
    [InlineData(5, "In 70~100%")]
    [InlineData(25, "In 11nd~10%")]
    [InlineData(30, "No.10")]
    [InlineData(100, "No.5")]
    [InlineData(500, "No.1")]
    [InlineData(60, "")]
    [InlineData(0, "")]
    public void The_tier_label_follows_the_amount(int amount, string label) => Assert.Equal(label, RankingReward.TierLabel(amount));

    /// <summary>
    /// Marker title, system sender and new state must all hold; each failing case breaks just one
    /// of them.
    /// </summary>
    [Theory]
    [InlineData(RankingReward.RankRewardMarker, RankingReward.SystemSenderId, true, true)]
    [InlineData(RankingReward.RankRewardMarker, "U77", true, false)]
    [InlineData(RankingReward.RankRewardMarker, RankingReward.SystemSenderId, false, false)]
    [InlineData("m:WEEKLY_RANK_PRIZE", RankingReward.SystemSenderId, true, false)]
    public void The_reward_mail_is_the_systems_still_new_mail_with_the_marker(string title, string sender, bool isNew, bool reward) =>
        Assert.Equal(reward, RankingReward.IsRewardMail(new RankingReward.MailRow("1", "d", isNew, sender, "n", title, "gem:5")));

    [Fact]
    public void The_marker_is_nineteen_characters() => Assert.Equal(19, RankingReward.RankRewardMarker.Length);
}

public sealed class RankingBoardTests
{
    private static ScriptPopupRanking.reward_obj B(ScriptPopupRanking.REWARD_TYPE t, int a, int count) => new(t, a, 1, count);

    /// <summary>
    /// Place 1 is in the top 3. Place 15 of 200 is 7%, so the percent bracket takes it before
    /// RANK_DOWN, which would fit too. Place 21 is 10.5%, cut to 10, and still inside. Place 30 is
    /// 15% and falls through to the last bracket. Place 0 means off the board.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(15, 20)]
    [InlineData(21, 20)]
    [InlineData(30, 100)]
    [InlineData(0, null)]
    public void The_first_bracket_the_player_is_in_gives_the_reward_and_a_player_off_the_board_gets_none(int place, int? count)
    {
        var brackets = new[]
        {
            B(ScriptPopupRanking.REWARD_TYPE.RANK_UP, 3, 50),
            B(ScriptPopupRanking.REWARD_TYPE.PER_UP, 10, 20),
            B(ScriptPopupRanking.REWARD_TYPE.RANK_DOWN, 3, 100),
        };
        Assert.Equal(count, ScriptPopupRanking.RewardOf(brackets, 200, place, 0)?.item_count);
    }

    [Fact]
    public void With_no_players_every_place_counts_as_zero_percent()
    {
        // With a bound of 0 the bracket holds only if the percentage comes out as 0, so a total of
        // 0 players must not lead to a division.
        var b = B(ScriptPopupRanking.REWARD_TYPE.PER_UP, 0, 1);
        Assert.True(ScriptPopupRanking.InBracket(b, 0, 57, 0));
        Assert.True(ScriptPopupRanking.InBracket(B(ScriptPopupRanking.REWARD_TYPE.POINT_UP, 300, 1), 10, 9, 300));
        // Points decide here, not the place: 300 points at place 9 reach the bound, 299 at place 1
        // miss it.
        Assert.False(ScriptPopupRanking.InBracket(B(ScriptPopupRanking.REWARD_TYPE.POINT_UP, 300, 1), 10, 1, 299));
    }

    /// <summary>
    /// Zero days or hours are left out, while minutes appear even at 0. The 30 seconds in each case
    /// are dropped, and the trailing space belongs to the text.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 13, "2d 5h 13m ")]
    [InlineData(0, 0, 40, "40m ")]
    [InlineData(3, 0, 0, "3d 0m ")]
    [InlineData(12, 23, 59, "12d 23h 59m ")]
    public void The_season_end_shows_days_hours_and_minutes(int days, int hours, int minutes, string text) =>
        Assert.Equal(text, ScriptPopupRanking.TimeLeftText(new TimeSpan(days, hours, minutes, 30)));
}

public sealed class RankingPageOfflineTests
{
    [Fact]
    public void Offline_the_page_shows_the_offline_board_with_the_offline_score_and_hides_the_online_buttons()
    {
        using var s = new ProgressionStage();
        PlayerInfo.OfflineRankScore = 45;
        var o = s.World.Templates.Instantiate(ProgressionTemplates.RankingPageTemplate, s.Parent)!;
        o.SetActive(true);
        var page = o.GetComponent<RankingManager>()!;
        bool initDone = false;
        // The callback must have run after a single frame, since offline there is no reply to wait
        // for.
        page.InitializeManager(null!, () => initDone = true);
        s.Step();
        Assert.True(initDone);
        Assert.True(page.m_RankingPanel!.Owner.ActiveSelf);
        Assert.False(page.m_RewardPanel!.ActiveSelf);
        Assert.Equal("-", page.m_RankingPanel.m_my_rank!.Text);
        // The sign is the full-width plus; an ordinary one would not match.
        Assert.Equal("＋45", page.m_RankingPanel.m_my_point!.Text);
        Assert.All(page.m_OnlineObjects, x => Assert.False(x.ActiveSelf));
    }

    [Fact]
    public void Offline_the_ladder_follows_the_offline_score()
    {
        using var s = new ProgressionStage();
        // A rung only names a class, so the chapter table must be in place for that name to lead
        // to a chapter.
        ChapterList.UseTable(ChapterList.Parse(Tessellink.Tests.Puzzle.InGameFixture.Table));
        RankGameStageSelectInfoList.Use(
        [
            new() { ScorePoint = 100, QuestClass = "Class_Basic" },
            new() { ScorePoint = 100, QuestClass = "Class_Difficult" },
        ]);
        PlayerInfo.RankingScore = 500;
        // With two spans of 100, a score of 150 passes the first rung and ends on rung 1,
        // Class_Difficult, whose chapter has id 2.
        PlayerInfo.OfflineRankScore = 150;
        Assert.True(RankingManager.LoadStage());
        Assert.Equal(1, GameInfo.RankMapIndex);
        Assert.Equal("Class_Difficult", GameInfo.RankingStageClass);
        Assert.Equal(GameInfo.GamePlayType.Ranking, GameInfo.CurrentPlayGameType);
        Assert.Equal(2, GameInfo.CurrentBaseData!.ParentChapter.Id);

        RankGameStageSelectInfoList.Use([]);
        Assert.False(RankingManager.LoadStage());
    }
}

public sealed class RankingBoardReplyTests
{
    [Fact]
    public void Brackets_and_the_season_end_are_read_from_the_board_info_and_the_players_reward_follows()
    {
        using var s = new ProgressionStage();
        var o = new SceneObject("Board", s.Parent);
        var board = o.AddComponent<ScriptPopupRanking>();
        // Built by hand with only the parts this test reads, so the board has to handle both
        // replies without its other widgets.
        board.m_finishDayLabel = new SceneObject("End", o).AddComponent<Label>();
        board.m_my_reward = new SceneObject("Reward", o);
        var count = new SceneObject(ScriptPopupRanking.Paths.InReward.Count, board.m_my_reward).AddComponent<Label>();
        var icon = new SceneObject(ScriptPopupRanking.Paths.InReward.Icon, board.m_my_reward).AddComponent<Sprite>();
        board.m_my_rank = new SceneObject("Rank", o).AddComponent<Label>();
        // Fixes the clock: from 18:47 on the 24th to the start of the 27th is 2 days, 5 hours and
        // 13 minutes.
        ScriptPopupRanking.UtcNow = () => new DateTime(2026, 12, 24, 18, 47, 0, DateTimeKind.Utc);
        using var log = Log.Capture();
        // The reply holds a count, then condition, bound and items for each bracket, then the
        // season end. Item 99 is unknown, so it is logged and skipped, and gem:50 becomes the
        // first reward.
        board.Event((int)MSG_TYPE.RANK_INFO, new MSG_paser("3|A위 이내|3|99:1,gem:50|A% 이내|10|gem:20|A위 이외|3|gold:100|2026-12-27-00", 0));
        Assert.Equal(3, board.m_listReward.Count);
        Assert.Equal(new ScriptPopupRanking.reward_obj(ScriptPopupRanking.REWARD_TYPE.RANK_UP, 3, 1, 50), board.m_listReward[0]);
        Assert.Equal(0, board.m_listReward[2].item_row);
        Assert.Contains(log.Entries, e => e.Text.Contains("[id:99]"));
        Assert.Equal("2d 5h 13m ", board.m_finishDayLabel.Text);

        // Place 21 with 90 points, 200 players, no listed rows. 21 of 200 is cut to 10%, so the
        // second bracket applies and 20 is shown.
        board.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("21:90|200|0", 0));
        Assert.Equal("21", board.m_my_rank.Text);
        Assert.True(board.m_my_reward.ActiveSelf);
        Assert.Equal("20", count.Text);
        Assert.Equal(GameAtlases.ItemAtlas(STM.I.Table_Text("item", (int)TABLE_ITEM_X.ATLAS, 1)), icon.AtlasName);
        Assert.Equal(STM.I.Table_Text("item", (int)TABLE_ITEM_X.ICON, 1), icon.SpriteName);

        // Below every bracket's reach the reward box hides.
        board.Event((int)MSG_TYPE.RANK_INFO, new MSG_paser("1|A위 이내|3|gem:50|", 0));
        // The last RANK_INFO left a single bracket for the top 3, so place 150 earns nothing.
        board.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("150:10|200|0", 0));
        Assert.False(board.m_my_reward.ActiveSelf);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, board.m_UI_SATATE);
    }
}

public sealed class RankingListTests
{
    private static string Cell(SceneObject row, string name) => row.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_listed_places_show_the_player_as_my_a_blank_name_as_NoName_their_rewards_and_hide_rows_a_shorter_list_leaves()
    {
        using var s = new ProgressionStage();
        var page = ProgressionTemplates.AttachRankingPage(s.Parent, s.Parent);
        var board = page.m_RankingPanel!;
        STD.I.m_myNick = "kim";
        board.Event((int)MSG_TYPE.RANK_INFO, new MSG_paser("1|A위 이내|1|gem:50|", 0));
        // The fields are the player's place and points, the number of players, the number of rows,
        // then a name and points for each row. The third name is empty.
        board.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("2:300|3|3|bob|500|kim|300||100", 0));
        var rows = board.m_item_table!.Owner.Children;
        Assert.Equal(3, rows.Count(r => r.ActiveSelf));
        Assert.Equal(["1", STM.I.Trans("my"), "3"], rows.Select(r => Cell(r, ScriptPopupRanking.Paths.Place)));
        Assert.Equal(["bob", "kim", ScriptPopupRanking.NoNameText], rows.Select(r => Cell(r, ScriptPopupRanking.Paths.Nick)));
        Assert.Equal("300", Cell(rows[1], ScriptPopupRanking.Paths.Points));
        Assert.True(rows[0].Find(ScriptPopupRanking.Paths.Reward)!.ActiveSelf);
        Assert.Equal("50", Cell(rows[0].Find(ScriptPopupRanking.Paths.Reward)!, ScriptPopupRanking.Paths.InReward.Count));
        Assert.False(rows[1].Find(ScriptPopupRanking.Paths.Reward)!.ActiveSelf);

        board.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("1:600|3|1|kim|600|", 0));
        Assert.Equal(3, rows.Count);
        // The same row objects serve the shorter list; those past its end are switched off, not
        // removed.
        Assert.Equal([true, false, false], rows.Select(r => r.ActiveSelf));
        Assert.Equal(STM.I.Trans("my"), Cell(rows[0], ScriptPopupRanking.Paths.Place));
    }

    /// <summary>
    /// Distance between the two right edges, taking each position as the widget's centre; positive
    /// when w ends further left. Both positions are local, so they must be in comparable
    /// coordinates.
    /// </summary>
    private static float RightGap(Widget w, Widget of) =>
        of.Owner.LocalPosition.X + of.Width / 2 - (w.Owner.LocalPosition.X + w.Width / 2);

    [Fact]
    public void The_points_column_leaves_room_for_rewards_only_on_the_weekly_board_and_moves_back_when_the_board_changes()
    {
        using var s = new ProgressionStage();
        var page = ProgressionTemplates.AttachRankingPage(s.Parent, s.Parent);
        var board = page.m_RankingPanel!;
        var myLine = board.Owner.Find("MyLine")!.GetComponent<Widget>()!;
        // The third pass returns to the total board and catches a column that stays where the
        // weekly board put it.
        foreach (bool week in new[] { false, true, false })
        {
            board.SetMode(week);
            // The top-5 bracket covers both listed places, so a reward hidden on the total board
            // is due to the mode, not the place.
            board.Event((int)MSG_TYPE.RANK_INFO, new MSG_paser("1|A위 이내|5|gem:50|", 0));
            board.Event((int)MSG_TYPE.RANK_MY, new MSG_paser("1:600|2|2|bob|700|kim|600", 0));
            float gap = week ? -ScriptPopupRanking.WeekPointAnchor : -ScriptPopupRanking.SumPointAnchor;
            foreach (var row in board.m_item_table!.Owner.Children.Where(r => r.ActiveSelf))
                Assert.Equal(gap, RightGap(row.Find(ScriptPopupRanking.Paths.Points)!.GetComponent<Label>()!, row.GetComponent<Widget>()!), 3);
            Assert.Equal(gap, RightGap(board.m_my_point!, myLine), 3);
            Assert.Equal(week, board.m_ui_right_line!.ActiveSelf);
            Assert.Equal(week, board.m_ui_bottom_right_line!.ActiveSelf);
            // The total board has no reward column, whatever brackets are at hand.
            Assert.Equal(week, board.m_item_table.Owner.Children[0].Find(ScriptPopupRanking.Paths.Reward)!.ActiveSelf);
            Assert.Equal(week, board.m_my_reward!.ActiveSelf);
        }

        // Another board starts without the last board's brackets, in case its own never come.
        board.Init(RankingManager.BoardSum);
        Assert.Empty(board.m_listReward);
    }
}

public sealed class RankingDetailTests
{
    /// <summary>
    /// The number takes the place of A in the condition. An unknown condition falls back to the
    /// percent wording.
    /// </summary>
    [Theory]
    [InlineData("A% 이내", "10", "In the 10% Rank")]
    [InlineData("A점 이상", "500", "500 Score Higher")]
    [InlineData("A위 이내", "3", "3 Rank Higher")]
    [InlineData("A위 이외", "3", "3 Rank Lower")]
    [InlineData("?", "7", "In the 7% Rank")]
    public void A_bracket_condition_reads_in_words(string condition, string a, string words) =>
        Assert.Equal(words, ScriptPopupRanking_Detail.ConditionText(condition, a));

    [Fact]
    public void The_detail_lists_one_row_per_bracket_with_its_first_known_item()
    {
        using var s = new ProgressionStage();
        var o = s.World.Templates.Instantiate(ScriptPopupRanking_Detail.TemplatePath, s.Parent)!;
        var popup = o.GetComponent<ScriptPopupRanking_Detail>()!;
        // Takes the same layout as the RANK_INFO reply. Unknown item 99 is passed over, so row 0
        // shows 50, and the closing date makes no row.
        popup.Init("랭킹 보상", "2|A위 이내|3|99:1,gem:50|A% 이내|10|gold:20|2026-12-27-00");
        var rows = popup.m_info_table!.Owner.Children;
        Assert.Equal(2, rows.Count);
        Assert.Equal("3 Rank Higher", rows[0].Find(ScriptPopupRanking_Detail.Paths.Condition)!.GetComponent<Label>()!.Text);
        Assert.Equal("x50", rows[0].Find(ScriptPopupRanking_Detail.Paths.Count)!.GetComponent<Label>()!.Text);
        Assert.Equal("x20", rows[1].Find(ScriptPopupRanking_Detail.Paths.Count)!.GetComponent<Label>()!.Text);
        Assert.Equal("랭킹 보상", popup.m_titleLabel!.GetComponent<Label>()!.Text);
    }
}
