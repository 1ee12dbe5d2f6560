/*
 * Follows the player through the chapter and stage lists and back, then checks the rules behind
 * them one by one. The long test drives real scene changes: it steps the game until In reports the
 * target scene, and reads the outcome from the page and from the shared SelectSceneInfo and
 * GameInfo. The smaller tests call the page calculations directly, or take a button and initialize
 * it again with the state they need. A chapter's clear count doubles as its lock: -1 while a gem
 * chapter is unbought, 0 once it opens.
 */
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Shell;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class SelectionRoadTests
{
    /// <summary>
    /// Inactive objects are included because some tests take the page's buttons without leaving the
    /// lobby.
    /// </summary>
    private static SelectSceneManager Page(ShellGame g) => g.World.FindComponent<SelectSceneManager>(includeInactive: true)!;

    /// <summary>
    /// The loading check matters: without it a wait could end on the right scene before loading has
    /// finished. A missing controller counts as not there.
    /// </summary>
    private static bool In(ShellGame g, SceneController.SceneList scene) =>
        SceneController.GetInstance() is { } c && c.CurrentScene == scene && !SceneController.IsLoading;

    [Fact]
    public void The_road_goes_lobby_chapter_stage_game_and_back_to_the_stage_list_the_chapters_and_the_lobby()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().GotoChapterList();
        Assert.Equal(SceneMain.UI_STATE.WAIT_BUTTON, g.Lobby().m_UI_SATATE);
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection)));
        var page = Page(g);
        Assert.Equal(SelectSceneManager.SelectStatusType.ChapterSelect, page.m_nowSelectType);
        Assert.Equal(0, SelectSceneInfo.CurrentChapterPageIndex);
        var first = page.m_chapterButtonList[0][0];
        Assert.Equal(1, first.m_Index);
        Assert.Equal("0/125", first.m_ChapterClearCount.Text);
        Assert.True(page.m_chapterButtonList[0][1].m_LockObject.ActiveSelf);

        first.ChapterButtonClick();
        Assert.Equal(SelectSceneManager.SelectStatusType.StageSelect, page.m_nowSelectType);
        Assert.True(page.m_stageListObj.ActiveSelf);
        Assert.Equal(StageButton.StageOpenState.Normal, page.m_stageButtons[0].m_currentOpenState);
        Assert.Equal(StageButton.StageOpenState.Locked, page.m_stageButtons[1].m_currentOpenState);

        // A click on a locked stage must start nothing, so the loading object has to stay
        // inactive.
        page.m_stageButtons[1].OnClicked();
        Assert.False(page.m_loadingObj.ActiveSelf);
        page.m_stageButtons[0].OnClicked();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.InGame)));
        Assert.Equal(1, GameInfo.CurrentStageNum);
        Assert.Equal(GameInfo.GamePlayType.NormalGame, GameInfo.CurrentPlayGameType);

        // Seven clears later the player goes back to the list, which opens on the same chapter.
        PlayerInfo.SetClearCount(1, 7);
        // The total over all chapters is a separate value from the chapter's own count, so the
        // test sets both to keep them in step.
        PlayerInfo.AllClearCount = 7;
        g.World.FindComponent<GameManager>(includeInactive: true)!.GoToStageSelectScene();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection)));
        Assert.Equal(SelectSceneManager.SelectStatusType.StageSelect, page.m_nowSelectType);
        Assert.Equal(0, SelectSceneInfo.CurrentStagePageIndex);
        // With 7 clears the next stage is the eighth, at index 7. The page object was found before
        // the game scene, so it has to survive the trip.
        Assert.Equal(StageButton.StageOpenState.Normal, page.m_stageButtons[7].m_currentOpenState);

        // Back goes one level at a time: first from stages to chapters, which resets the chapter
        // id to -1, then to the lobby, after which the stage page index is -1 too.
        page.GoBackButtonClicked();
        Assert.Equal(SelectSceneManager.SelectStatusType.ChapterSelect, page.m_nowSelectType);
        Assert.Equal(-1, SelectSceneInfo.CurrentChapterId);
        page.GoBackButtonClicked();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.MainMenu) && g.IsIdle()));
        Assert.Equal(-1, SelectSceneInfo.CurrentStagePageIndex);
        Assert.Equal("7/10000", g.Lobby().m_stage_now!.Text);
    }

    /// <summary>
    /// A page holds 25 stages, so the result is clears / 25, capped at the last page. 25 clears
    /// open page 1; 125 of 125 would give 5 but stays on 4, and a chapter with no stages gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 125, 0)]
    [InlineData(7, 125, 0)]
    [InlineData(25, 125, 1)]
    [InlineData(124, 125, 4)]
    [InlineData(125, 125, 4)]
    [InlineData(30, 30, 1)]
    [InlineData(40, 30, 1)]
    [InlineData(0, 0, 0)]
    public void A_chapter_opens_on_the_page_of_its_next_stage_and_never_past_its_last_page(int clears, int stages, int page) =>
        Assert.Equal(page, SelectSceneManager.OpeningStagePage(clears, stages));

    /// <summary>
    /// Pages outside 0 to 3 are clamped, not wrapped: 4 gives 3 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(-1, 0)]
    public void A_page_background_stays_one_of_the_four(int page, int background) =>
        Assert.Equal(background, SelectSceneManager.BackgroundIndexOfPage(page));

    /// <summary>
    /// The type changes the look until the stage is cleared; the three cleared rows are equal. The
    /// lock icon belongs to the locked normal stage alone, as a locked gift or final stage shows
    /// its own picture instead, and the stars are hidden just while locked.
    /// </summary>
    public static TheoryData<StageButton.StageOpenState, StageButton.StageType, bool, bool, bool, bool, bool, bool> ButtonLooks => new()
    {
        // state, type: lock, gift, last info, crown, number, stars
        { StageButton.StageOpenState.Locked, StageButton.StageType.Normal, true, false, false, false, false, false },
        { StageButton.StageOpenState.Locked, StageButton.StageType.Gift, false, true, false, false, false, false },
        { StageButton.StageOpenState.Locked, StageButton.StageType.Final, false, false, true, true, false, false },
        { StageButton.StageOpenState.Normal, StageButton.StageType.Normal, false, false, false, false, true, true },
        { StageButton.StageOpenState.Normal, StageButton.StageType.Gift, false, true, false, false, false, true },
        { StageButton.StageOpenState.Normal, StageButton.StageType.Final, false, false, true, false, false, true },
        { StageButton.StageOpenState.Cleard, StageButton.StageType.Normal, false, false, false, false, true, true },
        { StageButton.StageOpenState.Cleard, StageButton.StageType.Gift, false, false, false, false, true, true },
        { StageButton.StageOpenState.Cleard, StageButton.StageType.Final, false, false, false, false, true, true },
    };

    [Theory]
    [MemberData(nameof(ButtonLooks))]
    public void A_stage_button_shows_what_its_state_and_type_call_for(StageButton.StageOpenState s, StageButton.StageType t,
        bool lockIcon, bool gift, bool lastInfo, bool crown, bool number, bool stars)
    {
        using var g = LobbyGame.OfflineIdle();
        var b = Page(g).m_stageButtons[0];
        b.InitializeStageButton(1, 1, s, t, null, 0);
        Assert.Equal(lockIcon, b.m_LockImgObj.ActiveSelf);
        Assert.Equal(gift, b.m_GiftImgObj.ActiveSelf);
        Assert.Equal(lastInfo, b.m_LastStageInfoObj.ActiveSelf);
        Assert.Equal(crown, b.m_LastStageCrownObj.ActiveSelf);
        Assert.Equal(number, b.m_StageNumberText.Owner.ActiveSelf);
        Assert.Equal(stars, b.m_StarBox.ActiveSelf);
        // A cleared stage without stars recorded shows one and keeps it.
        if (s == StageButton.StageOpenState.Cleard) Assert.Equal(1, StarReward.GetStarCount(1, 1));
    }

    [Fact]
    public void A_chapter_opens_by_itself_once_enough_stages_are_cleared()
    {
        using var g = LobbyGame.OfflineIdle();
        var b = Page(g).m_chapterButtonList[0][1];
        var chapter = ChapterList.GetChapter(2)!;
        b.InitializeChapterButton(2, null, 2);
        Assert.True(b.m_LockObject.ActiveSelf);
        Assert.True(b.m_CrownImg.ActiveSelf);
        Assert.Equal(chapter.OpenPrice.ToString(), b.m_OpenPriceText.Text);
        // For this chapter OpenPrice is a total of cleared stages, not a cost, and reaching it
        // exactly is enough. After UpdateButton the clear count reads 0, which marks the chapter
        // as open.
        PlayerInfo.AllClearCount = chapter.OpenPrice;
        b.UpdateButton(2);
        Assert.False(b.m_LockObject.ActiveSelf);
        Assert.Equal(0, PlayerInfo.GetClearCount(2));
        Assert.Equal("0/125", b.m_ChapterClearCount.Text);
    }

    /// <summary>
    /// The two amounts work as long as the packaged price is above 25 and at most 400.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(400, true)]
    public void A_chapter_sold_for_gems_is_bought_only_with_enough_of_them(int gems, bool bought)
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().GotoChapterList();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection)));
        var page = Page(g);
        var chapter = ChapterList.GetChapterIdList().Select(ChapterList.GetChapter).First(c => c!.OpenType == 2)!;
        Net_ST.I.INVEN_GEM = gems;
        // The first button is bound to the gem chapter with the page's own click handler, so the
        // click takes the real path to the buy popup.
        var b = page.m_chapterButtonList[0][0];
        b.InitializeChapterButton(chapter.Id, page.OnChapterClicked, chapter.Id);
        Assert.True(b.m_StarImg.ActiveSelf);
        b.ChapterButtonClick();
        Assert.True(g.StepUntil(() => g.Find<ChapterBuyPopup>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        g.Find<ChapterBuyPopup>()!.OnBuyClicked();
        g.Step(3);
        if (bought)
        {
            Assert.Equal(0, PlayerInfo.GetClearCount(chapter.Id));
            Assert.Equal(gems - chapter.OpenPrice, Net_ST.I.INVEN_GEM);
            Assert.False(b.m_LockObject.ActiveSelf);
            // The result popup is recognized by its translated title, so the check does not depend
            // on the language set.
            Assert.True(g.StepUntil(() => g.World.FindComponents<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == STM.I.Trans("패키지 구매"))));
        }
        else
        {
            Assert.Equal(-1, PlayerInfo.GetClearCount(chapter.Id));
            Assert.Equal(gems, Net_ST.I.INVEN_GEM);
            Assert.True(g.StepUntil(() => g.World.FindComponents<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == STM.I.Trans("별 부족"))));
        }
    }
}
