/*
 * Plays a headless game in a loop and prints how its memory and object counts move from row to
 * row. Run opens one host, hooks drawing onto it and steps it to the idle lobby, then calls
 * PlayRound for each stage and Row at intervals. A round is a chain of clicks and dropped pieces
 * with waits between them, so each action relies on the screen the one before it reached.
 * PlayRound both starts and ends in the idle lobby, which is what lets rounds follow one another
 * in the same host.
 */
using System.Diagnostics;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;
using Tessellink.Tests.Puzzle;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Bench;

/// <summary>
/// A long session headless, offline: stage after stage of the first chapter started from the lobby through
/// the chapter and stage pages, every piece dropped on its cells, back through the list to the lobby; every
/// fourth frame drawn through the window's label and picture caches. Every 20 stages a row: managed heap
/// (after a full collection), resident memory, scene objects, label textures held.
/// <c>dotnet run -c Release --project bench/Tessellink.Bench -- --soak [STAGES]</c> (200 by default).
/// </summary>
internal static class SoakTable
{
    public const string Flag = "--soak";
    private const int MaxFrames = 6000;

    public static int Run(string[] args)
    {
        // Text that is not an integer throws here; zero or a negative count skips the loop and
        // leaves only the row for round 0.
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        Log.WritesToStandardError = false;
        GameSession.Restart();
        string dataDir = Path.Combine(Path.GetTempPath(), "tessellink-soak-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dataDir, GameData.AssetsRoot);
        using var fonts = FontLibrary.Load();
        using var textures = new HeadlessTextureSource(new LabelRasterizer(new TextShaper(fonts)));
        var batcher = new UiBatcher<object>(textures);
        var roots = new List<UiRoot>();
        int frame = 0;
        host.Draw = world =>
        {
            // The count is raised before the test, so calls 4, 8 and 12 draw; the same batcher and
            // root list serve each of them.
            if (++frame % 4 == 0) textures.DrawFrame(batcher, world, roots);
        };
        // Set before the boot, so the session starts as one whose player has already accepted the
        // terms.
        STD.I.MAINMENU_POLICY = true;
        GameBoot.Start(host.Context, new LaunchOptions { Offline = true });
        Until(host, () => LobbyIdle(host));
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}; {rounds} stages");
        Console.WriteLine("| stages | managed heap MB | resident MB | scene objects | label textures | seconds |");
        Console.WriteLine("|-------:|----------------:|------------:|--------------:|---------------:|--------:|");
        // The baseline, taken in the idle lobby before the watch starts.
        Row(host, textures, 0, 0);
        var watch = Stopwatch.StartNew();
        int stages = ChapterList.GetChapter(1)!.AllStageCount;
        for (int round = 1; round <= rounds; round++)
        {
            // Rounds count from 1 and stages from 0, wrapping at the chapter's end: with 50
            // stages, round 50 plays index 49 and round 51 index 0 again.
            PlayRound(host, (round - 1) % stages);
            // With 45 rounds, rows follow rounds 1, 20, 40 and 45.
            if (round == 1 || round % 20 == 0 || round == rounds) Row(host, textures, round, watch.Elapsed.TotalSeconds);
        }
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        return 0;
    }

    private static void Row(HeadlessHost host, HeadlessTextureSource textures, int round, double seconds)
    {
        // Collecting first keeps garbage out of the heap figure, so what remains is still
        // referenced.
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long resident = Process.GetCurrentProcess().WorkingSet64;
        int objects = host.World.Roots.Where(r => r.IsAlive).Sum(Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {round,6} | {heap / 1048576.0,15:0.0} | {resident / 1048576.0,11:0} | {objects,13} | {textures.Labels.Count,14} | {seconds,7:0.0} |"));
    }

    /// <summary>
    /// A dead child is left out together with everything beneath it; a root with two living leaves
    /// counts 3.
    /// </summary>
    private static int Count(SceneObject o) => 1 + o.Children.Where(c => c.IsAlive).Sum(Count);

    private static void Until(HeadlessHost host, Func<bool> condition)
    {
        if (!host.StepUntil(condition, MaxFrames)) throw new InvalidOperationException("the session got stuck");
    }

    /// <summary>
    /// False while no controller exists or a load is running, so a wait on it outlasts the scene
    /// change.
    /// </summary>
    private static bool In(SceneController.SceneList scene) =>
        SceneController.GetInstance() is { } c && c.CurrentScene == scene && !SceneController.IsLoading;

    /// <summary>
    /// This condition also acts: polled by Until, it clicks away a reward popup that is ready, and
    /// stays false until the popup parent has no living child.
    /// </summary>
    private static bool LobbyIdle(HeadlessHost host)
    {
        if (host.World.FindComponent<SceneMain>() is not { } lobby || !In(SceneController.SceneList.MainMenu)) return false;
        // A star reward reached on the way is announced in the lobby; the player takes it.
        if (lobby.m_PopupParent.GetComponentInChildren<ScriptPopupOk>() is { m_UI_SATATE: ScriptPopupBase.UI_STATE.READY_TOUCH } ok) ok.m_BtnOk.SendClick();
        return lobby.m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH && !lobby.m_PopupParent.Children.Any(c => c.IsAlive);
    }

    /// <summary>
    /// Searches inactive objects too, and throws if no button has exactly this name.
    /// </summary>
    private static Button Named(SceneObject under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Owner.Name == name);

    private static Button Own(SceneObject o) => o.GetComponent<Button>() ?? o.GetComponentsInChildren<Button>().First();

    /// <summary>
    /// Looked up anew for each click, because the back button that is active changes with the page
    /// shown.
    /// </summary>
    private static Button ShownBack(SelectSceneManager page) =>
        page.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Button_Back" && b.Owner.ActiveInHierarchy);

    private static void PlayRound(HeadlessHost host, int stageIndex)
    {
        var world = host.World;
        Named(world.FindComponent<SceneMain>()!.Owner, "Button_Play").SendClick();
        Until(host, () => In(SceneController.SceneList.Selection) && world.FindComponent<ScriptPopupEyeCatch>() == null);
        // This page object is used again after the stage has been played, so it has to outlive the
        // visit to the game scene.
        var page = world.FindComponent<SelectSceneManager>(includeInactive: true)!;
        Own(page.m_chapterButtonList[0][0].Owner).SendClick();
        host.Step(30);
        // Integer division gives the page holding the stage: if a page held 20, index 45 would be
        // on page 2, counted from 0.
        page.SetCenterOn(false, stageIndex / SelectSceneManager.PageStageCount);
        Own(page.m_stageButtons[stageIndex].Owner).SendClick();
        var gm = world.FindComponent<GameManager>(includeInactive: true)!;
        Until(host, () => In(SceneController.SceneList.InGame) && !gm.m_isMapLoading && gm.m_canTouchBlock && world.FindComponent<ScriptPopupEyeCatch>() == null);
        SolutionDrops.DropEveryPiece(world, gm, gm.Owner.GetComponentInParent<UiRoot>()!, () => host.Step());
        Until(host, () => SolutionDrops.ClearShown(gm));
        Named(gm.GameClearPopupTempObject!, "ListButton").SendClick();
        Until(host, () => In(SceneController.SceneList.Selection) && world.FindComponent<ScriptPopupEyeCatch>() == null);
        // The first click leaves the stage page for the chapter page, the second leaves that for
        // the lobby, with 30 frames for the change between them.
        ShownBack(page).SendClick();
        host.Step(30);
        ShownBack(page).SendClick();
        Until(host, () => LobbyIdle(host));
    }
}
