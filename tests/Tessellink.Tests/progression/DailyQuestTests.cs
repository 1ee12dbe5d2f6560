/*
 * Checks the daily quests from the packaged table through the quest page to the saved progress.
 * Page tests start an offline game at a fixed UTC time, set the clear total or last play time, and
 * then call InitializeManager, which fills the rows from those values. Rows and clicks count from
 * 0 while quest ids count from 1, so row 1 shows quest 2. Time moves by advancing the host clock,
 * so a rest of twelve hours passes at once.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class DailyQuestTests
{
    /// <summary>
    /// The format is exact and free of culture, so a mistyped time throws instead of being read
    /// some other way.
    /// </summary>
    private static DateTime At(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Brings the game to the quest page. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (ShellGame Game, DailyQuestManager Page) QuestPage(DateTime utc)
    {
        var g = new ShellGame(new LaunchOptions { Offline = true }, utcStart: utc);
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.IsIdle));
        g.Lobby().GotoDailyQuest();
        // Both conditions matter: the scene must be the selection scene and its loading must be
        // over before the page is looked up.
        Assert.True(g.StepUntil(() => SceneController.GetInstance()!.CurrentScene == SceneController.SceneList.Selection && !SceneController.IsLoading));
        return (g, g.World.FindComponent<DailyQuestManager>()!);
    }

    [Fact]
    public void The_packaged_quest_table_holds_the_four_quests()
    {
        using var g = LobbyGame.OfflineIdle();
        for (int id = 1; id <= 4; id++)
        {
            var q = DailyQuestInfoList.GetInfo(id);
            Assert.NotNull(q);
            // A class text the game does not know comes out as None and would leave the quest
            // without a chapter class.
            Assert.NotEqual(ChapterClassType.None, ChapterList.StringToChapterClass(q!.QuestClass));
            Assert.True(q.CountTime > 0);
        }
    }

    [Fact]
    public void A_quest_cleared_at_half_past_six_rests_twelve_hours_and_counts_down_then_opens()
    {
        var (g, page) = QuestPage(new DateTime(2020, 5, 4, 18, 30, 0, DateTimeKind.Utc));
        using var _ = g;
        var q = DailyQuestInfoList.GetInfo(1)!;
        Assert.Equal(12, q.CountTime);
        var now = g.World.Clock.LocalNow();
        // Cuts off the part of a second, so 18:30:00.25 becomes 18:30:00. Clear times are saved in
        // whole seconds, and the counter below needs an exact difference.
        var cleared = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond);
        q.LastPlayTime = cleared;
        // Moves the clock to exactly one second after the clear, so twelve hours less one second
        // are left: 11 : 59 : 59. It has to happen before InitializeManager fills the row.
        g.Game.Host.Clock.Advance(cleared.AddSeconds(1) - now);
        page.InitializeManager(g.World.FindComponent<MainSceneManager>()!, null);
        var row = page.m_DailyQuestObjList[0];
        Assert.True(row.m_WaitObj.ActiveSelf);
        Assert.False(row.m_ButtonObj.IsEnabled);
        Assert.Equal("11 : 59 : 59", row.m_Counter.Text);
        Assert.Equal(0, SceneMain.PlayableQuestCount(g.World.Clock.LocalNow()));

        g.Game.Host.Clock.Advance(TimeSpan.FromHours(12));
        // The page is not initialised again; the row has to notice by itself, while stepping, that
        // the rest is over.
        Assert.True(g.StepUntil(() => row.m_NormalObj.ActiveSelf, 200));
        Assert.True(row.m_ButtonObj.IsEnabled);
        Assert.Equal(q.MinBlock + "~" + q.MaxBlock, row.m_Explain.Text);
    }

    /// <summary>
    /// The limit is inclusive: quest 2 asks for 30 clears, so 29 keeps it locked and 30 opens it.
    /// </summary>
    [Theory]
    [InlineData(29, true)]
    [InlineData(30, false)]
    public void A_quest_unlocks_at_its_clear_total(int clears, bool locked)
    {
        var (g, page) = QuestPage(new DateTime(2020, 5, 4, 10, 0, 0, DateTimeKind.Utc));
        using var _ = g;
        // Set before InitializeManager, which decides from it whether a row is locked.
        PlayerInfo.AllClearCount = clears;
        page.InitializeManager(g.World.FindComponent<MainSceneManager>()!, null);
        var row = page.m_DailyQuestObjList[1];
        Assert.Equal(30, DailyQuestInfoList.GetInfo(2)!.OpenPrice);
        Assert.Equal(locked, row.m_LockObj.ActiveSelf);
        if (locked) Assert.Equal(STM.I.Trans("Clear Stage") + " : 29/30", row.m_UnlockText.Text);
    }

    [Fact]
    public void Playing_a_quest_fills_the_play_record_and_its_clear_pays_the_hints_and_saves_the_progress()
    {
        var (g, page) = QuestPage(new DateTime(2020, 5, 4, 10, 0, 0, DateTimeKind.Utc));
        using var _ = g;
        PlayerInfo.AllClearCount = 500;
        page.InitializeManager(g.World.FindComponent<MainSceneManager>()!, null);
        // Index 2 is the third row, hence the quest id 3 expected below. The 500 clears above are
        // there so that it is unlocked.
        page.DailyQuestClicked(2);
        Assert.True(g.StepUntil(() => SceneController.GetInstance()!.CurrentScene == SceneController.SceneList.InGame));
        Assert.Equal(GameInfo.GamePlayType.DailyQuest, GameInfo.CurrentPlayGameType);
        Assert.Equal(3, GameInfo.DailyQuestId);
        Assert.Equal(3, GameInfo.DailyRewardCount);
        Assert.Equal(ChapterClassType.Expert, GameInfo.CurrentBaseData!.ParentChapter.ChapterClass);

        // Taken before the clear, because the reward is checked as a difference and not as a fixed
        // total.
        int hints = Net_ST.I.INVEN_HINT;
        // RecordClear hands back a routine that still has to be started. After one step the hints
        // must be in the inventory and in the saved text alike.
        var save = DailyQuestInfoList.RecordClear(3, 3, At("2020-05-04 10:00:05"))!;
        SceneController.GetInstance()!.StartRoutine(save);
        g.Step();
        Assert.Equal(hints + 3, Net_ST.I.INVEN_HINT);
        Assert.Equal((hints + 3).ToString(CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_hint", ""));
        var saved = JsonNode.Parse(Net_ST.LOADTEXT("PRIVATE_VALUE_dailyQuest_info", "")!)!["QuestInfos"]!.AsArray();
        // Entry 2 is quest 3. Counts are saved as texts, so reading this one as a number would
        // throw.
        Assert.Equal("1", saved[2]!["ClearCount"]!.GetValue<string>());
        Assert.Equal("2020-05-04 10:00:05", saved[2]!["LastTime"]!.GetValue<string>());
    }

    [Fact]
    public void Saved_quest_progress_reads_back_numbers_or_texts_and_skips_unknown_keys_and_bad_times()
    {
        using var g = LobbyGame.OfflineIdle();
        // A known time set beforehand shows that the unreadable "04/05/2020" leaves the old value
        // alone, while the count of the same entry is still taken.
        DailyQuestInfoList.GetInfo(2)!.LastPlayTime = At("2020-01-01 00:00:00");
        DailyQuestInfoList.Parse(JsonNode.Parse("""
            {"QuestInfos":[{"Key":"1","ClearCount":3,"LastTime":"2020-05-04 18:30:00"},
                           {"Key":2,"ClearCount":"4","LastTime":"04/05/2020"},
                           {"Key":"7","ClearCount":"1","LastTime":"2020-05-04 18:30:00"}]}
            """));
        // Quest 1 gives its key as text and its count as a number, quest 2 the other way round,
        // and both must be read.
        Assert.Equal(3, DailyQuestInfoList.GetInfo(1)!.ClearCount);
        Assert.Equal(At("2020-05-04 18:30:00"), DailyQuestInfoList.GetInfo(1)!.LastPlayTime);
        Assert.Equal(4, DailyQuestInfoList.GetInfo(2)!.ClearCount);
        Assert.Equal(At("2020-01-01 00:00:00"), DailyQuestInfoList.GetInfo(2)!.LastPlayTime);
        // Key 7 matches no quest, so that entry is passed over with this log text, which has to
        // stay in step with the code that writes it.
        Assert.True(g.Game.Logs.Contains("Has No Key!! Ingored.", LogLevel.Error));
    }
}
