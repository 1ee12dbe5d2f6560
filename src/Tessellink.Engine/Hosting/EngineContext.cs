namespace Tessellink.Engine;

/// <summary>
/// What a host hands the game: the world, the data folder with its preference store and device id,
/// the packaged assets and the platform services. One context is current per run.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private bool _disposed;

    public EngineContext(World world, DataFolder data, AssetStore assets, PlatformServices services)
    {
        World = world;
        Data = data;
        Assets = assets;
        Services = services;
        Prefs = new PreferenceStore(data.Combine(PreferenceStore.FileName));
        world.AddEndOfFrameHook(Prefs.Save);
        Run = world.Run;
        Run.Context = this;
    }

    public static EngineContext Current => RunScope.Current.Context ?? throw new InvalidOperationException("The engine is not running: no host has been started.");
    public static bool IsRunning => RunScope.Current.Context != null;

    /// <summary>The run this context belongs to (its world's).</summary>
    public RunScope Run { get; }

    public World World { get; }
    public DataFolder Data { get; }
    public AssetStore Assets { get; }
    public PlatformServices Services { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Ends the run: quit steps, final save, the world torn down.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Quit();
        World.Dispose();
        // Last, so that values written by OnDisable and OnDestroy during the teardown are kept too.
        Prefs.Save();
        if (Run.Context == this) Run.Context = null;
    }
}
