using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

/// <summary>
/// A headless run of the game for one test, in the test's own run and game session: a host with its
/// own data folder and clock, the log captured (and kept off the console).
/// </summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(string? assetsRoot = null, string? dataDir = null, DateTime? utcStart = null,
        TimeZoneInfo? zone = null, LaunchOptions? options = null)
    {
        // Every test has a run of its own, so the first host finds the session as the test left it (with
        // the seams it set); a host made while another lives in the test starts the game again.
        if (GameSession.Current.Of<HostMark>().Made) GameSession.Restart();
        GameSession.Current.Of<HostMark>().Made = true;
        Log.WritesToStandardError = false;
        Logs = Log.Capture();
        Host = new HeadlessHost(dataDir, assetsRoot, utcStart, zone);
        LaunchOptions.Current = options ?? new LaunchOptions();
    }

    private sealed class HostMark
    {
        public bool Made;
    }

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public World World => Host.World;
    public EngineContext Context => Host.Context;
    public LoggingAlert Alerts => (LoggingAlert)Host.Services.Alert;
    public StandInPushService Push => (StandInPushService)Host.Services.Push;
    public RecordingNotifications Notifications => (RecordingNotifications)Host.Services.Notifications;

    /// <summary>Names of the objects that survive scene loads, in the order they were made.</summary>
    public string[] PersistentNames => World.Roots.Where(r => r.IsAlive && r.IsPersistent).Select(r => r.Name).ToArray();

    /// <summary>Steps frames, sleeping between them, until the condition holds (work on other threads).</summary>
    public bool StepUntilReal(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        // A host made after this one in the same test starts the game again.
        GameSession.Restart();
    }
}
