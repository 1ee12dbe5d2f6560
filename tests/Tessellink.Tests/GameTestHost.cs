using Tessellink.Engine;

namespace Tessellink.Tests;

/// <summary>Every test that touches the engine context or the game's singletons runs in this collection,
/// one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}

/// <summary>A headless engine with its own data folder and clock, over freshly reset game singletons.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(string? dataDir = null, string? assetsRoot = null, TimeZoneInfo? zone = null)
    {
        ResetGameState();
        Host = new HeadlessHost(dataDir, assetsRoot, zone: zone);
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Host.Context.Prefs;
    public ManualWallClock Clock => Host.Clock;
    public RecordingNotifications Notifications => (RecordingNotifications)Host.Services.Notifications;

    public static void ResetGameState()
    {
        Net_ST.Reset();
        STM.Reset();
        STD.Reset();
        LaunchOptions.Current = new LaunchOptions();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetGameState();
    }
}

/// <summary>A temporary folder removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessellink-test-" + Guid.NewGuid().ToString("N"));

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
