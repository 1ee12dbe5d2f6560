/*
 * Walks an offline game from the lobby to the ranking page by two entrances, the lobby's ranking
 * button and the shortcut on the chapter pages. Each test starts an idle game, triggers the
 * entrance and steps until the scene has changed and finished loading. The first test goes on
 * through the tabs, the draw order and the start of a stage.
 */
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Shell;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class RankingRoadTests
{
    /// <summary>
    /// The current scene alone is not enough: the load must be over too, and a missing controller
    /// counts as not there yet.
    /// </summary>
    private static bool In(ShellGame g, SceneController.SceneList scene) =>
        SceneController.GetInstance() is { } c && c.CurrentScene == scene && !SceneController.IsLoading;

    [Fact]
    public void The_lobby_ranking_button_opens_the_ranking_page_whose_tabs_switch_boards_and_whose_start_plays_a_ladder_stage()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().Show_Ranking();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection)));
        Assert.Equal(SelectSceneInfo.SelectType.Ranking, SelectSceneInfo.CurrentSelectType);
        var page = g.World.FindComponent<RankingManager>(includeInactive: true)!;
        Assert.True(page.Owner.ActiveInHierarchy);
        g.Step(2);
        Assert.Equal(["Weekly", "Best"], page.m_tabs.Select(t => t.m_Text.Text));
        Assert.True(page.m_tabs[0].m_isActive);
        Assert.False(page.m_tabs[1].m_isActive);

        // The page stands over the selection's moving background, and offline its list says why it is empty.
        var items = Tessellink.Engine.UI.UiRoot.For(page.Owner)!.BuildDrawList().Items;
        int lastBackground = items.ToList().FindLastIndex(i => i.Source.Owner.GetComponentInParent<BackgroundObj>() != null);
        // FindIndex gives -1 when the page has no Frame in the draw list, and -1 cannot exceed
        // lastBackground, so a missing frame fails the check as well.
        int frame = items.ToList().FindIndex(i => i.Source.Owner.Name == "Frame" && i.Source.Owner.IsDescendantOf(page.Owner));
        Assert.True(frame > lastBackground, "the ranking page is drawn under the background");
        var notice = page.Owner.Find("Board/OfflineNotice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(STM.I.Trans(RankingManager.NeedsConnectionText), notice.GetComponent<Tessellink.Engine.UI.Label>()!.Text);

        // Tabs count from 0, so 1 is the Best tab, which selects the Sum board.
        page.OnTabClicked(1);
        Assert.Equal(RankingManager.RankingType.Sum, page.m_currentShowType);
        Assert.False(page.m_tabs[0].m_isActive);
        Assert.True(page.m_tabs[1].m_isActive);
        Assert.Equal("Best", page.m_tabs[1].m_Text.Text);

        page.StartGameButtonClicked();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.InGame)));
        Assert.Equal(GameInfo.GamePlayType.Ranking, GameInfo.CurrentPlayGameType);
        Assert.Equal(0, GameInfo.RankMapIndex);
    }

    [Fact]
    public void The_chapter_pages_ranking_shortcut_opens_the_ranking_page()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().GotoChapterList();
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection)));
        var select = g.World.FindComponent<SelectSceneManager>(includeInactive: true)!;
        Assert.True(select.m_gotoRankButton!.ActiveInHierarchy, "offline the shortcut shows");

        select.m_gotoRankButton.GetComponent<Tessellink.Engine.UI.Button>()!.SendClick();
        // The shortcut leads from Selection to Selection, so the scene check can hold before the
        // click has taken effect; the select type tells the two pages apart.
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && SelectSceneInfo.CurrentSelectType == SelectSceneInfo.SelectType.Ranking));
        Assert.True(g.StepUntil(() => g.World.FindComponent<RankingManager>(includeInactive: true)!.Owner.ActiveInHierarchy));
        Assert.Equal(-1, SelectSceneInfo.CurrentChapterId);
    }
}
