/*
 * Turns the command line into a running game and the game's outcome into a process exit code. Main
 * settles bad arguments and the help text itself, then Run builds things in dependency order: data
 * folder, log file inside it, assets, launch options, platform services, engine context. The
 * desktop host then blocks until the game ends, while signal handlers ask it to close through a
 * shared cancellation token. The context is disposed before the log file closes, so shutdown
 * errors are logged while the file is still open.
 */
using System.Runtime.InteropServices;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Framework;
using Tessellink.Sheets;
using Tessellink.Boot;

namespace Tessellink.Desktop;

/// <summary>The desktop executable: reads the command line, sets up the data folder, the log, the
/// platform services and the engine, and runs the game in its window.</summary>
internal static class Program
{
    public const string LogFileName = "tessellink.log";

    private static int Main(string[] args)
    {
        CommandLine commandLine;
        try { commandLine = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Tessellink: {e.Message}.");
            Console.Error.WriteLine("Run with --help for the options.");
            return DesktopExitCodes.BadArguments;
        }
        if (commandLine.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return DesktopExitCodes.Success;
        }
        return Run(commandLine);
    }

    private static int Run(CommandLine commandLine)
    {
        DataFolder data;
        string dataPath = DataFolder.ResolvePath(commandLine.DataDir);
        // The log file lives in this folder, so a failure here is reported before that file
        // exists. Exceptions other than I/O and access errors pass through to the caller.
        try { data = new DataFolder(dataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not use the data folder {dataPath}: {e.Message}");
            return DesktopExitCodes.Error;
        }
        using var logFile = FileLogSink.Open(data.Combine(LogFileName));

        var assets = new AssetStore(commandLine.AssetsDir ?? AssetStore.DefaultRoot);
        if (!Directory.Exists(assets.Root)) Log.Warning($"The packaged assets folder {assets.Root} does not exist.");
        var launch = commandLine.Launch;
        LaunchOptions.Current = launch;
        // A screenshot run also goes without dialogs, since a message box blocks until somebody
        // closes it.
        bool dialogs = DesktopEnvironment.DialogsAllowed(turnedOff: commandLine.NoDialogs || commandLine.ScreenshotPath != null);
        Log.Info($"Tessellink starting: data folder {data.Path}, assets {assets.Root}, dialogs {(dialogs ? "on" : "off")}");

        // GameServerHost is passed as a delegate, not called here, because the build settings may
        // not be loaded yet.
        var services = DesktopPlatformServices.Create(dialogs, GameServerHost, launch.Offline);
        var context = new EngineContext(new World(new SystemWallClock()), data, assets, services);

        // Declared before the two registrations: using locals are disposed in reverse order, so
        // the handlers are unregistered before their token source goes.
        using var close = new CancellationTokenSource();
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => RequestClose(c, close));
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => RequestClose(c, close));

        int exitCode;
        try
        {
            exitCode = DesktopHost.Run(context, new DesktopHostOptions
            {
                StartGame = () => GameBoot.Start(context, launch, DeveloperSheets.Register),
                ScreenshotPath = commandLine.ScreenshotPath,
                ScreenshotAfterFrames = commandLine.AfterFrames,
                CloseRequested = close.Token,
                FontDirectory = commandLine.FontDir,
            });
        }
        finally
        {
            // Catching here keeps a failed shutdown from replacing the host's exit code or an
            // exception already on its way out.
            try { context.Dispose(); }
            catch (Exception e) { Log.Error("Shutting down failed:", e); }
        }
        Log.Info($"Tessellink exits with code {exitCode}.");
        return exitCode;
    }

    /// <summary>The game server the reachability check asks about: the command line's --server, else the
    /// address of the packaged build settings once start-up has read them.</summary>
    private static string? GameServerHost()
    {
        // An empty host counts as not given and falls through to the build settings.
        if (LaunchOptions.Current.ServerHost is { Length: > 0 } host) return host;
        var settings = BuildSettings.Global;
        if (settings == null) return null;
        return BuildSettings.Build == BuildType.Test ? settings.ServerUrl_TEST : settings.ServerUrl_LIVE;
    }

    /// <summary>The first Ctrl+C or SIGTERM closes the window the normal way (with the final save);
    /// a second one ends the process at once.</summary>
    private static void RequestClose(PosixSignalContext signal, CancellationTokenSource close)
    {
        // Leaving Cancel false lets the signal's default action end the process; the first signal
        // sets it to true, which suppresses that action.
        if (close.IsCancellationRequested) return;
        signal.Cancel = true;
        Log.Info($"{signal.Signal} received: closing.");
        close.Cancel();
    }
}
