/*
 * Plays stages to their end through InGameFixture and checks what the clear popup pays, shows,
 * saves and hands over. A test usually opens a chapter and stage, lets PlayToClear solve the
 * board, then reads LastResult, the local texts of Net_ST and the values saved for upload.
 * Payments and buttons take several frames, so tests step the host until m_status_ok or a loaded
 * map shows that the flow has arrived. Tests that set inventory or the play type do so before the
 * clear, as the clear reads them.
 */
using System.Text.Json.Nodes;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

/// <summary>What a clear earns and stores, the hand-over codes, and the first-clear bonuses.</summary>
public sealed class StageClearTests
{
    /// <summary>
    /// The stars are the position of the first threshold that is not below the time left. With 20,
    /// 40 and 60, a time of 45.5 stops at 60 and gives 3, while exactly 40 still stops at 40 and
    /// gives 2. Time below zero gives 1, and 75 passes every threshold and gets the separate value.
    /// </summary>
    [Theory]
    [InlineData(45.5f, 3)]
    [InlineData(40f, 2)]
    [InlineData(20f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(-0.01f, 1)]
    [InlineData(75f, GameClearPopup.StarsAboveEveryThreshold)]
    public void Stars_come_from_the_time_left(float timeLeft, int stars) =>
        Assert.Equal(stars, GameClearPopup.StarsFor(timeLeft, [20, 40, 60]));

    [Fact]
    public void A_first_clear_stores_the_progress_texts_and_a_repeat_with_fewer_stars_stores_none()
    {
        using var f = new InGameFixture();
        Net_ST.I.INVEN_GEM = 10;
        f.Open(1, 3);
        f.PlayToClear();
        var r = f.ClearPopup.LastResult!;
        // A first clear with 3 stars: none before, so the difference is 3 - 0 = 3, and that
        // difference is what is paid.
        Assert.Equal((false, 3, 0, 3), (r.IsAlreadyCleared, r.NowStarCount, r.LastStarCount, r.StarDiffValue));
        // The count follows the stage number, not the number of clears: stage 3 is the only one
        // played here, and the count is 3.
        Assert.Equal("3", Net_ST.LOADTEXT("Player_ClearCount_1", null));
        Assert.Equal("3", Net_ST.LOADTEXT("Player_AllClearCount", null));
        // One digit for each stage, in stage order: stages 1 and 2 have no stars and stage 3 has
        // three.
        Assert.Equal("003", Net_ST.LOADTEXT("ClearStarCount_0", null));
        Assert.Equal("3", Net_ST.LOADTEXT("RouletteValue", null));
        // 10 gems plus one for each of the 3 new stars.
        Assert.Equal(13, Net_ST.I.INVEN_GEM);
        Assert.Equal("13", InGameFixture.Saved("gem"));
        Assert.Equal("""{"ChapterInfo":[{"Id":"1","ClearCount":"3"},{"Id":"2","ClearCount":"0"}],"AllClearCount":"3","DataVersion":"2"}""", InGameFixture.Saved("chapter_info"));
        Assert.Equal("""{"version":"1","StarCount":[{"ChapterId":"1","Data":"003"}]}""", InGameFixture.Saved("stage_info"));
        Assert.Equal("3", InGameFixture.Saved("roulette_value"));
        Assert.Contains("\"Data\":\"1#0#3\"", InGameFixture.Saved("achiev_info"));
        Assert.Equal("Etd", InGameFixture.Saved("cs_msg"));
        // The value checked next is expected only once the popup's own sequence has finished, so
        // the host runs on until then.
        f.Host.StepUntil(() => f.ClearPopup.m_status_ok, 300);
        Assert.Equal("3", InGameFixture.Saved("death_stage"));

        // Retry and clear again, this time with the countdown run out: one star, nothing more stored.
        f.ClearPopup.OnRetryButton();
        f.Host.Step(2);
        Assert.True(f.Manager.m_canTouchBlock);
        f.Host.StepSeconds(101);
        Assert.True(GameManager.NowTime <= 0);
        f.PlayToClear();
        r = f.ClearPopup.LastResult!;
        // The difference is 1 - 3 = -2. A negative difference pays nothing and leaves the stored
        // best of 3 in place, and the popup shows it as 0.
        Assert.Equal((true, 1, 3, -2), (r.IsAlreadyCleared, r.NowStarCount, r.LastStarCount, r.StarDiffValue));
        Assert.Equal("003", Net_ST.LOADTEXT("ClearStarCount_0", null));
        Assert.Equal(13, Net_ST.I.INVEN_GEM);
        Assert.Equal("0", f.ClearPopup.m_BonusStarCountText!.Text);
    }

    [Fact]
    public void Retry_pressed_as_the_popup_opens_finds_every_value_of_a_first_clear_stored_for_upload()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.PlayToClear();
        // The same frame the popup opened: none of its saves has been waited for.
        Assert.False(f.ClearPopup.m_status_ok);
        f.ClearPopup.OnRetryButton();
        // The popup being hidden is not enough: the board counts as ready only when the map has
        // finished loading as well.
        Assert.True(f.Host.StepUntil(() => !f.Manager.GameClearPopupTempObject!.ActiveSelf && !f.Manager.m_isMapLoading, 600));
        Assert.Equal("3", JsonNode.Parse(InGameFixture.Saved("chapter_info")!)!["AllClearCount"]!.GetValue<string>());
        Assert.Equal("""{"version":"1","StarCount":[{"ChapterId":"1","Data":"003"}]}""", InGameFixture.Saved("stage_info"));
        // No gems were set at the start, so the saved value is the 3 for the new stars alone.
        Assert.Equal("3", InGameFixture.Saved("gem"));
        Assert.Equal("3", InGameFixture.Saved("roulette_value"));
        Assert.Contains("\"Data\":\"1#0#3\"", InGameFixture.Saved("achiev_info"));
        // The pending list must contain at least these names; further names and their order do not
        // matter.
        Assert.Superset(new HashSet<string> { "cs_msg", "gem", "chapter_info", "achiev_info", "stage_info", "roulette_value" },
            Net_ST.I.ReadPendingList().ToHashSet());
    }

    [Fact]
    public void A_daily_quest_clear_pays_its_hints_once_and_leaves_only_through_its_own_ok()
    {
        using var f = new InGameFixture();
        Net_ST.I.INVEN_HINT = 5;
        f.Open(1, 3);
        // Set after the stage is open and before it is cleared, so that the clear is settled as a
        // quest and not as normal play.
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.DailyQuest;
        GameInfo.DailyQuestId = 1;
        GameInfo.DailyRewardCount = 2;
        // The quest list is static, so the test compares with the count it finds rather than with
        // a fixed number.
        int clears = DailyQuestInfoList.GetInfo(1)!.ClearCount;
        f.PlayToClear();
        var popup = f.ClearPopup;
        Assert.True(popup.m_DailyQuestClearObj!.ActiveSelf);
        Assert.False(popup.m_NormalClearObj!.ActiveSelf);
        Assert.False(popup.m_ResultButtons!.ActiveSelf);
        Assert.Equal(("2", "2"), (popup.m_DailyQuestRewardCounterText!.Text, popup.m_RewardItemText!.Text));
        Assert.True(f.Host.StepUntil(() => popup.m_status_ok, 300));
        // 5 hints at the start plus the quest's reward of 2.
        Assert.Equal(7, Net_ST.I.INVEN_HINT);
        Assert.Equal("7", InGameFixture.Saved("hint"));
        Assert.Contains("\"LastTime\"", InGameFixture.Saved("dailyQuest_info"));
        // Read as id, level and value: achievement 6 is at level 0 with a value of 1.
        Assert.Contains("\"Data\":\"6#0#1\"", InGameFixture.Saved("achiev_info"));
        Assert.Equal(clears + 1, DailyQuestInfoList.GetInfo(1)!.ClearCount);

        // Retry and Next would play the quest's board again and pay it twice: they do nothing here.
        popup.OnRetryButton();
        popup.OnNextButton();
        f.Host.Step(30);
        Assert.True(f.Manager.GameClearPopupTempObject!.ActiveSelf);
        Assert.Equal(7, Net_ST.I.INVEN_HINT);

        popup.DailyRewardOkButtonClicked();
        Assert.True(f.Host.StepUntil(() => f.Switches.Count > 0, 300));
        Assert.Equal(["Selection"], f.Switches);
        // Closing through the quest's own button must not count the quest a second time.
        Assert.Equal(clears + 1, DailyQuestInfoList.GetInfo(1)!.ClearCount);
    }

    [Fact]
    public void The_new_stars_fly_into_the_captioned_gauge_under_the_clear_texts()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.PlayToClear();
        var popup = f.ClearPopup;
        f.Host.Step(5);
        // Hidden objects are included because the stars are looked up before they start to fly.
        var flying = popup.m_NormalClearObj!.GetComponentsInChildren<Tessellink.Engine.UI.Sprite>(includeInactive: true).Where(s => s.Owner.Name == "Flying").ToList();
        Assert.Equal(StarReward.MaxStarCount, flying.Count);
        Assert.True(f.Host.StepUntil(() => flying.Any(s => s.Owner.ActiveInHierarchy), 600), "no star flew");
        var texts = new[] { popup.m_StageClearCelebrationText!, popup.m_StageCount!, popup.m_BonusStarCountText! };
        // A lower depth lies underneath, so a star that crosses a text leaves it readable.
        Assert.All(flying, s => Assert.All(texts, t => Assert.True(s.Depth < t.Depth, s.Owner.Name + " covers " + t.Owner.Name)));
        var caption = popup.m_NormalClearObj.Find("RouletteButton/GaugeCaption")!.GetComponent<Tessellink.Engine.UI.Label>()!;
        // Compared with the translated key, so the test does not depend on the language in use.
        Assert.Equal(STM.I.Trans(RouletteButton.CaptionText), caption.Text);
    }

    [Fact]
    public void Running_out_of_time_leaves_the_board_playable()
    {
        using var f = new InGameFixture(maxTime: 1);
        f.Open(1, 3);
        // 1.5 seconds against a countdown of 1 brings the time below zero, the case in which a
        // clear still earns one star.
        f.Host.StepSeconds(1.5);
        Assert.True(GameManager.NowTime < 0);
        Assert.True(f.Manager.m_canTouchBlock);
        f.PlayToClear();
        Assert.Equal(1, f.ClearPopup.LastResult!.NowStarCount);
    }

    [Fact]
    public void The_countdown_stands_still_while_a_popup_is_open()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.Host.Step(10);
        InGamePopups.Ok(f.Manager.m_PopupParent, "t", "x", null);
        f.Host.Step(2);
        // Read once the popup has had two frames to open. If the countdown stands still, the
        // number stays exactly the same, so no tolerance is needed.
        float t = GameManager.NowTime;
        f.Host.Step(30);
        Assert.Equal(t, GameManager.NowTime);
    }

    [Fact]
    public void Next_hands_over_0_and_builds_the_next_stage_and_the_list_waits_for_the_flow()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.PlayToClear();
        f.ClearPopup.OnGoToListButton();
        f.Host.Step();
        // The list button does nothing this soon after the clear, whereas Next, pressed right
        // afterwards, is obeyed.
        Assert.Empty(f.Switches);
        f.ClearPopup.OnNextButton();
        Assert.True(f.Host.StepUntil(() => !f.Manager.GameClearPopupTempObject!.ActiveSelf && !f.Manager.m_isMapLoading, 600));
        Assert.Equal(4, GameInfo.CurrentStageNum);
        Assert.EndsWith("- 4", f.Stage.StageName);
        Assert.True(f.Manager.m_canTouchBlock);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_hand_over_codes(int code)
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.PlayToClear();
        // Kept to tell a board that is played again, the same object, from one that is built anew.
        var before = f.Stage;
        f.Manager.GameEndPopupCallback(code);
        f.Host.StepUntil(() => !f.Manager.m_isMapLoading && !f.Manager.GameClearPopupTempObject!.ActiveSelf, 600);
        Assert.False(f.Manager.GameClearPopupTempObject!.ActiveSelf);
        switch (code)
        {
            case 1:
                // Code 1 resets the same board: it takes touches again and its tray pieces are all
                // enabled.
                Assert.Same(before, f.Stage);
                Assert.True(f.Manager.m_canTouchBlock);
                Assert.All(f.Manager.TrayPieces, t => Assert.True(t.IsEnable));
                break;
            case 2:
                Assert.NotSame(before, f.Stage);
                // Code 2 builds a new stage object, but from the same seed.
                Assert.Equal(before.Seed, f.Stage.Seed);
                break;
            case 3:
                Assert.Equal(["Selection"], f.Switches);
                break;
            default:
                // Any other code, here 7, closes the popup and leaves the solved board locked.
                Assert.Same(before, f.Stage);
                Assert.False(f.Manager.m_canTouchBlock);
                break;
        }
    }

    [Fact]
    public void Next_is_not_offered_on_a_chapters_last_stage_which_pays_the_chapter_reward()
    {
        using var f = new InGameFixture();
        f.Open(2, 3);
        f.PlayToClear();
        Assert.False(f.ClearPopup.CanGoNext);
        // Holds if either object is hidden, as the button can be seen only when both are active.
        Assert.False(f.ClearPopup.m_NextButton!.ActiveSelf && f.ClearPopup.m_NormalClearObj!.ActiveSelf);
        f.ClearPopup.OnNextButton();
        f.Host.Step(3);
        Assert.Equal(3, GameInfo.CurrentStageNum);
        // The chapter's reward of 50 and one gem for each of the 3 stars are paid as one sum.
        Assert.Equal(50 + 3, f.ClearPopup.LastResult!.GemsPaid);
        f.Host.StepUntil(() => f.ClearPopup.m_status_ok, 300);
        Assert.Equal("53", f.ClearPopup.m_RewardValueText!.Text);
    }

    [Fact]
    public void The_first_clear_of_a_gift_stage_pays_a_hint_from_the_count_at_closing()
    {
        using var f = new InGameFixture();
        Net_ST.I.INVEN_HINT = 4;
        f.Open(1, 25);
        f.PlayToClear();
        int closed = f.CloseBonusesUntilClear();
        Assert.True(closed >= 1);
        // Each bonus popup that was closed pays one hint. The number is not fixed at 1, since a
        // decoy left over can announce a bonus of its own.
        Assert.Equal(4 + closed, Net_ST.I.INVEN_HINT);
        Assert.Equal((4 + closed).ToString(System.Globalization.CultureInfo.InvariantCulture), InGameFixture.Saved("hint"));
    }

    [Fact]
    public void A_repeat_clear_of_a_gift_stage_pays_nothing()
    {
        using var f = new InGameFixture();
        // A count of 25 marks stage 25 as cleared before it is opened, so this clear is a repeat.
        PlayerInfo.SetClearCount(1, 25);
        f.Open(1, 25);
        f.PlayToClear();
        Assert.Equal(0, f.CloseBonusesUntilClear());
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    public void The_decoy_bonus_needs_more_tray_cells_than_map_cells(int mapCells, int trayCells, bool bonus)
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        var stage = new StageInfo { StageName = "Chapter_1 1 - 3", PieceMapWidth = trayCells, PieceMapHeight = 1, PieceMapInfo = new int[trayCells, 1] };
        for (int i = 0; i < mapCells; i++) stage.MapInfo[new MapPoint(i, 0)] = 1;
        for (int i = 0; i < trayCells; i++) stage.PieceMapInfo[i, 0] = 1;
        // A hand-made stage replaces the opened one, so the cell counts are known: 3 tray cells
        // against 2 map cells leave one over. It has no pieces to drop, so the clear routine is
        // started directly.
        GameInfo.CurrentMapData = stage;
        f.Manager.StartRoutine(f.Manager.GoGameClear());
        Assert.Equal(bonus ? 1 : 0, f.CloseBonusesUntilClear());
    }

    [Fact]
    public void The_achievement_store_reads_and_writes_achiev_info()
    {
        using var f = new InGameFixture();
        // Entries read id#level#value. Only the first is taken as it stands: id 99 is not in the
        // table, "x" is no number, "7#1" lacks a value, and level 99 is cut to the achievement's
        // highest.
        ScriptPopupAchievement.Parse(JsonNode.Parse("""{"AchiInfo":[{"Data":"3#1#2"},{"Data":"99#1#1"},{"Data":"8#x#1"},{"Data":"7#1"},{"Data":"4#99#5"}]}"""));
        var table = ScriptPopupAchievement.AchiItemValueDic!;
        Assert.Equal(10, table.Count);
        Assert.Equal((1, 2), (table[3].NowLevel, table[3].NowValue));
        Assert.Equal((0, 0), (table[8].NowLevel, table[8].NowValue));
        Assert.Equal(table[4].MaxLevel, table[4].NowLevel);
        ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.SeeAds, 10);
        Assert.Equal(1, ScriptPopupAchievement.GetClearCount());
        string json = ScriptPopupAchievement.ToJsonString();
        Assert.StartsWith("""{"version":"1","AchiInfo":[{"Data":"1#0#0"},{"Data":"2#0#0"},{"Data":"3#1#2"},{"Data":"4#4#5"}""", json);
        // SeeAds has id 8, whose unreadable entry left it at 0, so adding 10 gives exactly 10.
        Assert.Contains("""{"Data":"8#0#10"}""", json);
    }
}
