using System.Numerics;

namespace Tessellink.Engine;

/// <summary>
/// Runs the game with no window: a fixed step of 1/60 s per frame on a clock the test drives, a data
/// folder of its own (a fresh temporary one unless given), and recording stand-ins for every platform
/// service. Pointer and key events go in through <see cref="Tap"/>, <see cref="Back"/> and the input state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private readonly string? _ownedDataDir;

    public HeadlessHost(string? dataDir = null, string? assetsRoot = null, DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "tessellink-test-" + Guid.NewGuid().ToString("N"));
            _ownedDataDir = dataDir;
        }
        Clock = new ManualWallClock(utcStart ?? new DateTime(2026, 1, 7, 3, 0, 0, DateTimeKind.Utc), zone);
        World = new World(Clock);
        Services = new PlatformServices();
        Context = new EngineContext(World, new DataFolder(dataDir), new AssetStore(assetsRoot ?? AssetStore.DefaultRoot), Services);
    }

    public EngineContext Context { get; }
    public World World { get; }
    public ManualWallClock Clock { get; }
    public PlatformServices Services { get; }

    /// <summary>Run after each frame's step, where a window would draw it (a test's off-screen drawing).</summary>
    public Action<World>? Draw { get; set; }

    private bool StepOnce()
    {
        if (!World.Step(FrameSeconds)) return false;
        Draw?.Invoke(World);
        return true;
    }

    /// <summary>Steps <paramref name="frames"/> frames; stops early (false) if the world fails.</summary>
    public bool Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (!StepOnce()) return false;
        return true;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public bool StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Steps until the condition holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!StepOnce()) return false;
        }
        return condition();
    }

    public void Tap(Vector2 windowPixel)
    {
        World.Input.PostPointer(PointerPhase.Down, windowPixel);
        Step();
        World.Input.PostPointer(PointerPhase.Up, windowPixel);
        Step();
    }

    public void Back()
    {
        World.Input.PostBackKey(true);
        Step();
        World.Input.PostBackKey(false);
        Step();
    }

    public void Dispose()
    {
        Context.Dispose();
        if (_ownedDataDir != null)
        {
            try { Directory.Delete(_ownedDataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
