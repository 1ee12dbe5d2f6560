using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Shell;
using Tessellink.Ads;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

/// <summary>The grid banners of the chapter and stage pages: where each stands among the buttons, and which pages have one.</summary>
public sealed class SelectionBannerTests
{
    private static SelectSceneManager Enter(ShellGame g)
    {
        g.Lobby().GotoChapterList();
        Assert.True(g.StepUntil(() => SceneController.GetInstance() is { } c && c.CurrentScene == SceneController.SceneList.Selection && !SceneController.IsLoading));
        return g.World.FindComponent<SelectSceneManager>(includeInactive: true)!;
    }

    private static SceneObject Child(Grid table, int index) => table.Owner.Children.Where(c => c.IsAlive && c.ActiveSelf).ElementAt(index);

    /// <summary>The clear counts of the first chapters of page 0, the rest as they are (the first open, the others locked).</summary>
    public static TheoryData<int[], int> ChapterPages => new()
    {
        // A fresh player: the first chapter is not cleared.
        { [], 0 },
        { [60], 0 },
        // The first chapter fully cleared: the banner stands before the second, which is locked.
        { [-125], 1 },
        { [-125, -125, 3], 2 },
        // Every chapter of the page cleared: back to the front.
        { Enumerable.Repeat(-125, 20).ToArray(), 0 },
    };

    [Theory]
    [MemberData(nameof(ChapterPages))]
    public void A_chapter_page_banner_takes_the_cell_of_its_first_chapter_not_fully_cleared(int[] clears, int slot)
    {
        using var g = LobbyGame.OfflineIdle();
        var ids = ChapterList.GetChapterIdList().Order().ToList();
        // A negative count stands for the chapter's whole stage count.
        for (int i = 0; i < clears.Length; i++)
            PlayerInfo.SetClearCount(ids[i], clears[i] < 0 ? ChapterList.GetChapter(ids[i])!.AllStageCount : clears[i]);
        var page = Enter(g);

        var table = page.m_chapterTables[0];
        var banner = page.m_chapterBannerList[0];
        Assert.Same(banner, Child(table, slot));
        Assert.NotNull(banner.GetComponentInChildren<WidgetMoreGameAd>(true));
        Assert.True(banner.ActiveInHierarchy);
        // The buttons make room for it: the chapter of its slot moves one cell on.
        var cell = table.Owner.Children[slot == 0 ? 1 : 0].LocalPosition;
        Assert.Equal(slot == 0 ? new System.Numerics.Vector3(table.CellWidth, 0, 0) : System.Numerics.Vector3.Zero, cell);
        Assert.Equal(page.m_chapterButtonList[0][slot].Owner, Child(table, slot + 1));
        // One banner per full page of the packaged chapters, none on the pages beyond them.
        Assert.Equal(Enumerable.Range(0, SelectSceneManager.ChapterPageCount), page.m_chapterBannerList.Keys.Order());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 5)]
    [InlineData(24, 0)]
    [InlineData(30, 5)]
    [InlineData(124, 0)]
    public void A_stage_page_banner_row_stands_in_front_of_the_row_of_the_next_stage_on_every_full_page(int clears, int row)
    {
        using var g = LobbyGame.OfflineIdle();
        PlayerInfo.SetClearCount(1, clears);
        var page = Enter(g);
        page.OnChapterClicked(page.m_chapterButtonList[0][0]);
        Assert.Equal(SelectSceneManager.BannerRowIndex(clears), row);

        for (int q = 0; q < 5; q++)
        {
            var table = page.m_stageTables[q];
            var fillers = page.m_stageBannerObjList[q];
            Assert.Equal(fillers, Enumerable.Range(row, 5).Select(i => Child(table, i)));
            // A row of its own: five cells across, one row down from the stages before it.
            Assert.All(fillers, f => Assert.Equal(-row / 5 * table.CellHeight, f.LocalPosition.Y));
            var banner = page.StageBanner(q)!;
            Assert.Same(fillers[2], banner.Parent);
            Assert.NotNull(banner.GetComponentInChildren<WidgetMoreGameAd>(true));
            Assert.True(banner.ActiveSelf);
        }
        // Coming back keeps one row a page, moved to the new place.
        page.GoBackButtonClicked();
        PlayerInfo.SetClearCount(1, 12);
        page.OnChapterClicked(page.m_chapterButtonList[0][0]);
        Assert.Equal(SelectSceneManager.PageStageCount + 5, page.m_stageTables[0].Owner.Children.Count(c => c.IsAlive));
        Assert.Same(page.m_stageBannerObjList[0][0], Child(page.m_stageTables[0], 10));
    }

    [Fact]
    public void A_page_that_is_not_full_has_no_banner()
    {
        using var g = LobbyGame.OfflineIdle();
        // Two chapters, of 30 and 3 stages: the chapter page is not full, nor is the first chapter's second stage page.
        ChapterList.UseTable(ChapterList.Parse(Tessellink.Tests.Puzzle.InGameFixture.Table));
        var page = Enter(g);
        Assert.DoesNotContain(page.m_chapterBannerList.Values, b => b.ActiveSelf);
        page.OnChapterClicked(page.m_chapterButtonList[0][0]);
        Assert.True(page.m_stageBannerObjList[0].All(f => f.ActiveSelf));
        Assert.False(page.m_stageBannerObjList.TryGetValue(1, out var second) && second.Any(f => f.ActiveSelf));
    }
}
