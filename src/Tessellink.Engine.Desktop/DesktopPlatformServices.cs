namespace Tessellink.Engine.Desktop;

/// <summary>The platform services of the desktop build.</summary>
public static class DesktopPlatformServices
{
    /// <param name="showDialogs">Alerts become message boxes and addresses open in the browser; when false
    /// (headless, CI, --no-dialogs) both are only logged.</param>
    /// <param name="gameServerHost">The game server's host as it stands now (a loopback host counts as reachable).</param>
    /// <param name="forceOffline">The --offline switch.</param>
    public static PlatformServices Create(bool showDialogs, Func<string?> gameServerHost, bool forceOffline) => new()
    {
        Alert = new DesktopAlert(showDialogs),
        UrlOpener = showDialogs ? new SystemUrlOpener() : new RecordingUrlOpener(),
        Share = new ClipboardShare(),
        ScreenCapture = new DesktopScreenCapture(),
        Notifications = new RecordingNotifications(),
        Push = new StandInPushService(),
        Reachability = new DesktopReachability(gameServerHost) { ForceOffline = forceOffline },
        Display = new PlainDisplaySettings(),
        Audio = new MonoGameAudioOutput(),
        PlatformName = "pc",
    };
}
