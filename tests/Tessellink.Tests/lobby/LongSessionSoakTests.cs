using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;
using Tessellink.Tests.Shell;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using static Tessellink.Tests.Lobby.MainRoadTests;

namespace Tessellink.Tests.Lobby;

/// <summary>
/// A long session played headless: stage after stage of the first chapter, each started from the lobby
/// through the chapter and stage pages and played by dragging every piece onto its cells, then back
/// through the list to the lobby. Whatever a round leaves behind (scene objects, pooled cells and pieces,
/// label textures, pictures) shows as a count that grows from round to round.
/// </summary>
public sealed class LongSessionSoakTests
{
    private const int Rounds = 200;
    private const int DrawEvery = 8;

    /// <summary>What the session holds in the idle lobby, and how many labels the lobby shows.</summary>
    private sealed record Holding(int SceneObjects, int PooledObjects, int Routines, int LabelTextures, int Pictures, int LabelsShown);

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) if (c.IsAlive) n += CountTree(c);
        return n;
    }

    private static Holding Measure(ShellGame g, HeadlessTextureSource textures)
    {
        int objects = 0;
        foreach (var r in g.World.Roots) if (r.IsAlive) objects += CountTree(r);
        int pooled = g.World.FindComponents<BlockController>(includeInactive: true).Count
            + g.World.FindComponents<BlockObject>(includeInactive: true).Count;
        int shown = 0;
        foreach (var root in g.World.FindComponents<UiRoot>())
            foreach (var item in root.BuildDrawList().Items)
                if (item.Kind == DrawItemKind.Label) shown++;
        return new Holding(objects, pooled, g.World.Routines.Count, textures.Labels.Count, textures.PictureCount, shown);
    }

    private static void PlayRound(ShellGame g, int stageIndex)
    {
        Tap(g, ButtonNamed(g.Lobby().Owner, "Button_Play"));
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && g.Find<ScriptPopupEyeCatch>() == null));
        var page = Page(g);
        Tap(g, OwnButton(page.m_chapterButtonList[0][0].Owner));
        Assert.Equal(SelectSceneManager.SelectStatusType.StageSelect, page.m_nowSelectType);
        g.Step(30);
        // The list opens on the page of the next stage to play; a replay turns back to its own page.
        page.SetCenterOn(false, stageIndex / SelectSceneManager.PageStageCount);
        Tap(g, OwnButton(page.m_stageButtons[stageIndex].Owner));
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.InGame)));
        Assert.Equal(stageIndex + 1, GameInfo.CurrentStageNum);
        var popup = PlayToClear(g);
        Tap(g, ButtonNamed(popup.Owner, "ListButton"));
        Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && g.Find<ScriptPopupEyeCatch>() == null));
        page = Page(g);
        Tap(g, BackOfShownPage(page));
        g.Step(30);
        Tap(g, BackOfShownPage(page));
        // A star reward reached on the way is announced in the lobby; the player takes it with OK.
        bool Idle()
        {
            if (In(g, SceneController.SceneList.MainMenu) && g.Lobby().m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH
                && g.Lobby().m_PopupParent.GetComponentInChildren<ScriptPopupOk>() is { m_UI_SATATE: ScriptPopupBase.UI_STATE.READY_TOUCH } ok)
                Tap(g, ok.m_BtnOk);
            return In(g, SceneController.SceneList.MainMenu) && g.IsIdle();
        }
        Assert.True(g.StepUntil(Idle), $"the lobby never became idle after stage {stageIndex + 1}: "
            + string.Join(", ", g.Lobby().m_PopupParent.Children.Where(c => c.IsAlive).Select(c => c.Name)) + " " + g.Lobby().m_UI_SATATE);
    }

    [Fact]
    public void Two_hundred_stages_with_the_lobby_between_them_leave_nothing_behind()
    {
        using var g = LobbyGame.OfflineIdle();
        // Every frame is drawn off-screen through the window's label and picture caches.
        using var fonts = FontLibrary.Load();
        using var textures = new HeadlessTextureSource(new LabelRasterizer(new TextShaper(fonts)));
        var batcher = new UiBatcher<object>(textures);
        var roots = new List<UiRoot>();
        int frame = 0;
        g.Game.Host.Draw = world =>
        {
            // One frame in a few keeps the run short; a label shown for a moment is still drawn.
            if (++frame % DrawEvery == 0) textures.DrawFrame(batcher, world, roots);
        };
        int stages = ChapterList.GetChapter(1)!.AllStageCount;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Holding Settled()
        {
            // Label textures of the screens just left are kept a while in case they come back; past that the lobby's alone remain.
            g.Step((LabelTextureCache<object>.KeepFrames + 2) * DrawEvery);
            return Measure(g, textures);
        }
        PlayRound(g, 0);
        var first = Settled();
        for (int round = 1; round < Rounds; round++) PlayRound(g, round % stages);
        var last = Settled();
        Console.WriteLine($"after stage 1: {first}; after stage {Rounds}: {last}; {watch.Elapsed.TotalSeconds:0.0} s");
        // The lobby after 200 stages may show a badge more (rewards to collect), each label with its one texture.
        Assert.Equal(first.LabelsShown, first.LabelTextures);
        Assert.Equal(last.LabelsShown, last.LabelTextures);
        Assert.Equal(first with { LabelTextures = 0, LabelsShown = 0 }, last with { LabelTextures = 0, LabelsShown = 0 });
    }
}
