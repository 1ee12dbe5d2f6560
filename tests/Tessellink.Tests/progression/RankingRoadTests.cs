using Tessellink.Tests.Lobby;
using Tessellink.Tests.Shell;

namespace Tessellink.Tests.Progression;

[Collection(ProcessWideCollection.Name)]
public sealed class RankingRoadTests
{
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
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && SelectSceneInfo.CurrentSelectType == SelectSceneInfo.SelectType.Ranking));
        Assert.True(g.StepUntil(() => g.World.FindComponent<RankingManager>(includeInactive: true)!.Owner.ActiveInHierarchy));
        Assert.Equal(-1, SelectSceneInfo.CurrentChapterId);
    }
}
