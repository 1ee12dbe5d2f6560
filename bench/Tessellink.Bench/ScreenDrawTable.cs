using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;
using Tessellink.Tests.Puzzle;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Sheets.Framework;
using Tessellink.Boot;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tessellink.Bench;

/// <summary>
/// Every screen of the game drawn by the window's renderer into a 720 x 1280 target: the boot, the lobby,
/// the largest stage, its clear popup and every developer sheet, each opened on a headless host of its own
/// and stepped (and drawn, as a window would) until it settles. Then the same frame is drawn again and
/// again, each draw waited for by reading a pixel back, so the software driver's rasterising (overdraw)
/// counts as well as the CPU side. One table: mean per draw, bytes allocated per draw, draw calls,
/// texture changes, labels rasterised again per draw, and the area covered over the screen's (overdraw).
/// Run under xvfb-run: <c>dotnet run -c Release --project bench/Tessellink.Bench -- --screens [--layers] [NAME...]</c>.
/// </summary>
internal static class ScreenDrawTable
{
    public const string Flag = "--screens";
    private const int SettleFrames = 240;
    private const int WarmDraws = 10;
    private const int TimedDraws = 60;
    private const double FrameMs = 1000.0 / 60;

    private sealed record Screen(string Name, LaunchOptions Options, Func<HeadlessHost, bool>? Ready = null, Action<HeadlessHost>? Then = null);

    /// <summary>A game that only gives a graphics device; its window is never drawn to.</summary>
    private sealed class DeviceGame : Microsoft.Xna.Framework.Game
    {
        public DeviceGame() => _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
    }

    private static bool _showLayers;

    /// <param name="names">Screens to draw (all when empty); <c>--layers</c> also lists the items that cover a third of the screen or more.</param>
    public static int Run(string[] names)
    {
        _showLayers = names.Contains("--layers");
        names = names.Where(n => n != "--layers").ToArray();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display for a GL context: run under xvfb-run -a.");
            return 2;
        }
        Log.WritesToStandardError = false;
        var screens = Screens().Where(s => names.Length == 0 || names.Contains(s.Name, StringComparer.OrdinalIgnoreCase)).ToList();
        using var game = new DeviceGame();
        game.RunOneFrame();
        using var target = new RenderTarget2D(game.GraphicsDevice, ReferenceScreen.Width, ReferenceScreen.Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var fonts = FontLibrary.Load();
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores; {TimedDraws} draws a screen; budget 3 ms (18 % of a 16.7 ms frame)");
        Console.WriteLine($"| {"screen",-26} | {"mean ms",8} | {"of frame",8} | {"alloc B",8} | {"calls",5} | {"textures",8} | {"re-raster",9} | {"overdraw",8} |");
        Console.WriteLine($"|{new string('-', 28)}|{new string('-', 10)}|{new string('-', 10)}|{new string('-', 10)}|{new string('-', 7)}|{new string('-', 10)}|{new string('-', 11)}|{new string('-', 10)}|");
        foreach (var screen in screens)
        {
            try { Console.WriteLine(Measure(game.GraphicsDevice, target, fonts, screen)); }
            catch (Exception e) { Console.WriteLine($"| {screen.Name,-26} | failed: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()}"); }
        }
        return 0;
    }

    private static IEnumerable<Screen> Screens()
    {
        var (chapter, stage) = LargestStage();
        yield return new Screen("Boot", new LaunchOptions { Offline = true }, h => h.World.Time.FrameCount >= 30);
        yield return new Screen("Lobby", new LaunchOptions { Offline = true }, IsIdleLobby);
        yield return new Screen($"Stage {chapter}:{stage}", new LaunchOptions { Offline = true, Stage = (chapter, stage) }, StageReady);
        yield return new Screen("ClearPopup", new LaunchOptions { Offline = true, Stage = (chapter, stage) }, StageReady, PlayToClear);
        foreach (var name in SheetNames()) yield return new Screen(name, new LaunchOptions { Offline = true, Scene = name, TestBuild = name == "MainTestScene" });
    }

    /// <summary>The chapter with the largest boards, and its last stage.</summary>
    private static (int Chapter, int Stage) LargestStage()
    {
        var chapters = ChapterList.Parse(File.ReadAllText(GameData.Find("ChapterNew.json"))).Values;
        var c = chapters.OrderByDescending(c => c.MaxMapSize).First();
        return (c.Id, c.AllStageCount);
    }

    private static IEnumerable<string> SheetNames()
    {
        Reset();
        using var host = new HeadlessHost(assetsRoot: GameData.AssetsRoot);
        GameBoot.Start(host.Context, new LaunchOptions { Offline = true, Scene = WidgetSheet.SceneName });
        var skip = new HashSet<string>(StringComparer.Ordinal) { GameBoot.BootScene, GameBoot.MainScene, InGameStageStart.SceneName };
        var names = host.World.SceneNames.Where(n => !skip.Contains(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        return names;
    }

    private static void Reset()
    {
        GameSession.Restart();
    }

    private static bool IsIdleLobby(HeadlessHost h) =>
        h.World.FindComponent<SceneMain>() is { } lobby && lobby.m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH
        && !lobby.m_PopupParent.Children.Any(c => c.IsAlive);

    private static bool StageReady(HeadlessHost h) =>
        SceneController.GetInstance() is { CurrentScene: SceneController.SceneList.InGame } && GameInfo.CurrentMapData != null
        && h.World.FindComponent<GameManager>() is { m_isMapLoading: false, m_canTouchBlock: true } && h.World.FindComponent<ScriptPopupEyeCatch>() == null;

    /// <summary>Drags every real piece onto its cells, as a player would, and waits for the clear popup.</summary>
    private static void PlayToClear(HeadlessHost h)
    {
        var gm = h.World.FindComponent<GameManager>()!;
        var root = gm.Owner.GetComponentInParent<UiRoot>() ?? throw new InvalidOperationException("the board is under no UI root");
        SolutionDrops.DropEveryPiece(h.World, gm, root, () => h.Step());
        bool shown = h.StepUntil(() => SolutionDrops.ClearShown(gm), 2400);
        if (!shown) throw new InvalidOperationException("the clear popup never showed");
    }

    private static string Measure(GraphicsDevice device, RenderTarget2D target, FontLibrary fonts, Screen screen)
    {
        Reset();
        string dataDir = Path.Combine(Path.GetTempPath(), "tessellink-screens-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(dataDir, GameData.AssetsRoot);
            host.World.Input.ScreenSize = new Vector2(ReferenceScreen.Width, ReferenceScreen.Height);
            using var renderer = new UiRenderer(device, new AssetStore(GameData.AssetsRoot), fonts);
            void Draw(World world)
            {
                device.SetRenderTarget(target);
                device.Clear(XnaColor.Transparent);
                renderer.DrawWorld(world);
                device.SetRenderTarget(null);
                // Waits for the driver to have drawn it all.
                glFinish();
            }
            // A returning player: the terms were accepted on an earlier run.
            STD.I.MAINMENU_POLICY = true;
            GameBoot.Start(host.Context, screen.Options);
            int frame = 0;
            // The window draws every frame; a few of them are enough to give the screen its text metrics and textures.
            host.Draw = world =>
            {
                if (frame++ % 8 == 0) Draw(world);
            };
            if (screen.Ready != null && !host.StepUntil(() => screen.Ready(host), 6000)) throw new InvalidOperationException("the screen never became ready");
            screen.Then?.Invoke(host);
            host.Step(screen.Name == "Boot" ? 0 : SettleFrames);
            host.Draw = null;

            for (int i = 0; i < WarmDraws; i++) Draw(host.World);
            var rasterizer = renderer.Textures.Labels.Rasterizer;
            int rasters = rasterizer.RasterCount;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < TimedDraws; i++) Draw(host.World);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            rasters = rasterizer.RasterCount - rasters;

            double mean = watch.Elapsed.TotalMilliseconds / TimedDraws;
            int textures = 0;
            object? last = null;
            foreach (var b in renderer.Batcher.Batches)
            {
                if (!ReferenceEquals(b.Texture, last)) textures++;
                last = b.Texture;
            }
            if (_showLayers) ListLayers(host.World);
            double covered = DrawnArea(renderer.Batcher.Buffer);
            double overdraw = covered / (ReferenceScreen.Width * ReferenceScreen.Height);
            var inv = CultureInfo.InvariantCulture;
            return string.Format(inv, "| {0,-26} | {1,8:0.00} | {2,7:0}% | {3,8:0} | {4,5} | {5,8} | {6,9:0.0} | {7,7:0.0}x |",
                screen.Name, mean, 100 * mean / FrameMs, allocated / (double)TimedDraws, renderer.DrawCalls, textures, rasters / (double)TimedDraws, overdraw);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Pixels filled by the frame's triangles (each clipped to its scissor), counted once per triangle.</summary>
    private static double DrawnArea(TriangleBuffer<Texture2D> buffer)
    {
        double area = 0;
        var v = buffer.VertexArray;
        var index = buffer.IndexArray;
        foreach (var b in buffer.Batches)
        {
            var r = b.Scissor;
            Vector2 At(int i)
            {
                var p = v[index[i]].Position;
                return new Vector2(Math.Clamp(p.X, r.X, r.X + r.Width), Math.Clamp(p.Y, r.Y, r.Y + r.Height));
            }
            for (int t = 0; t < b.TriangleCount; t++)
            {
                Vector2 p0 = At(b.FirstIndex + 3 * t), p1 = At(b.FirstIndex + 3 * t + 1), p2 = At(b.FirstIndex + 3 * t + 2);
                area += Math.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
            }
        }
        return area;
    }

    private static void ListLayers(World world)
    {
        double screen = ReferenceScreen.Width * ReferenceScreen.Height;
        foreach (var root in world.FindComponents<UiRoot>())
        {
            if (!root.IsActiveAndEnabled) continue;
            var list = root.DrawList;
            foreach (var item in list.Items)
            {
                double a = Area(list.ToWindow(item.BottomLeft), list.ToWindow(item.TopLeft), list.ToWindow(item.TopRight), list.ToWindow(item.BottomRight));
                if (a > screen / 3)
                    Console.WriteLine($"   {a / screen:0.00} {item.Kind} {item.Source.Owner.Parent?.Name}/{item.Source.Owner.Name} {item.Atlas}/{item.SpriteName}{item.TexturePath} alpha {item.Color.A:0.00}");
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();

    private static double Area(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Math.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2;
}
