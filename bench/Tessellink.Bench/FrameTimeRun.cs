using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Framework;
using Tessellink.Boot;

namespace Tessellink.Bench;

/// <summary>
/// The frame-time run: the game in its real desktop window (under Xvfb on a machine without a screen),
/// offline on a fresh data folder, driven along <see cref="RoadScript"/>; every frame's time is recorded
/// and the table of <see cref="FrameTimeReport"/> goes to standard output and, with --report FILE, to a file.
/// Started with --frame-times in place of the BenchmarkDotNet arguments; exit 0 when the road was driven
/// to its end (whether or not a budget was met), 1 when it was not.
/// </summary>
internal static class FrameTimeRun
{
    public const string Switch = "--frame-times";

    public static int Run(IReadOnlyList<string> args)
    {
        string? reportPath = null;
        for (int i = 0; i < args.Count; i++)
            if (args[i] == "--report" && i + 1 < args.Count) reportPath = args[++i];

        string dataDir = Path.Combine(Path.GetTempPath(), "tessellink-frames-" + Guid.NewGuid().ToString("N"));
        var data = new DataFolder(dataDir);
        Log.WritesToStandardError = false;
        using var logFile = FileLogSink.Open(data.Combine("tessellink.log"));
        var launch = new LaunchOptions { Offline = true };
        var services = DesktopPlatformServices.Create(showDialogs: false, () => null, forceOffline: true);
        var context = new EngineContext(new World(new SystemWallClock()), data, new AssetStore(GameData.AssetsRoot), services);

        var frames = new FrameTimeRecorder();
        var script = new RoadScript(context.World, frames);
        using var close = new CancellationTokenSource();
        Exception? failure = null;
        void Pump()
        {
            if (close.IsCancellationRequested) return;
            try { script.Pump(); }
            catch (Exception e)
            {
                failure = e;
                close.Cancel();
                return;
            }
            if (script.Done) close.Cancel();
        }

        int exitCode;
        try
        {
            exitCode = DesktopHost.Run(context, new DesktopHostOptions
            {
                StartGame = () => GameBoot.Start(context, launch),
                CloseRequested = close.Token,
                BeforeStep = Pump,
                FrameTimes = frames,
                Title = "Tessellink frame times",
            });
        }
        finally
        {
            try { context.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"Shutting down failed: {e.Message}"); }
        }

        if (exitCode != DesktopExitCodes.Success || failure != null || !script.Done)
        {
            Console.Error.WriteLine($"The scripted run did not reach its end (window exit code {exitCode}): {failure?.ToString() ?? "stopped early"}. Log: {data.Combine("tessellink.log")}");
            return 1;
        }
        string report = FrameTimeReport.Write(frames.Frames, script.Drags, script.DragCollections, Environment());
        Console.Out.Write(report);
        if (reportPath != null) File.WriteAllText(reportPath, report);
        try { Directory.Delete(dataDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    private static string Environment()
    {
#if DEBUG
        const string build = "Debug build: figures are not comparable, run with -c Release";
#else
        const string build = "Release build";
#endif
        return $"{build}, {System.Environment.ProcessorCount} cores, GL through the window's driver (LIBGL_ALWAYS_SOFTWARE={System.Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "unset"})";
    }
}
