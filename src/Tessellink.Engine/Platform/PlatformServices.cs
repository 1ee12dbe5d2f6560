using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Tessellink.Engine;

/// <summary>The phone's native alert: a title, a message and one button. Returns at once.</summary>
public interface INativeAlert
{
    void Show(string title, string message, string button = "ok");
}

/// <summary>Opens a web or mail address in the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address is refused (not http, https or mailto) or the opener fails.</summary>
    bool Open(string url);
}

public interface IShareService
{
    void ShareText(string text);
    void ShareImage(string imagePath, string text);
    /// <summary>A share puts the text on the clipboard rather than opening a share sheet, so the game says where it went.</summary>
    bool CopiesToClipboard => false;
}

public sealed record LocalNotification(int Id, string Title, string Body, DateTime FireAtLocal, TimeSpan? Repeat = null);

public interface ILocalNotifications
{
    void Schedule(LocalNotification notification);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<LocalNotification> Scheduled { get; }
}

public sealed record PushMessage(string Title, string Body, IReadOnlyDictionary<string, string> Data);

/// <summary>The push service: a token once registered, topics, and incoming messages (on any thread).</summary>
public interface IPushService
{
    string? Token { get; }
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;
    void Subscribe(string topic);
    void Unsubscribe(string topic);
    IReadOnlyCollection<string> Topics { get; }
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public interface IReachability
{
    NetworkReachability Current { get; }
    /// <summary>Turns the network off for the game (the --offline switch and tests).</summary>
    bool ForceOffline { get; set; }
}

/// <summary>Screen settings the game asks for at start-up.</summary>
public interface IDisplaySettings
{
    int VSyncCount { get; set; }
    int TargetFrameRate { get; set; }
    bool KeepScreenAwake { get; set; }
}

/// <summary>Every platform service, as the host provides them.</summary>
public sealed class PlatformServices
{
    public INativeAlert Alert { get; set; } = new LoggingAlert();
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public IShareService Share { get; set; } = new LoggingShare();
    public IScreenCapture ScreenCapture { get; set; } = new NoScreenCapture();
    public ILocalNotifications Notifications { get; set; } = new RecordingNotifications();
    public IPushService Push { get; set; } = new StandInPushService();
    public IReachability Reachability { get; set; } = new FixedReachability();
    public IDisplaySettings Display { get; set; } = new PlainDisplaySettings();
    /// <summary>Sound out; silent unless the host has an audio device.</summary>
    public Audio.IAudioOutput Audio { get; set; } = new Audio.SilentAudioOutput();
    /// <summary>"pc" on the desktop; the game's platform-dependent texts key on it.</summary>
    public string PlatformName { get; set; } = "pc";
}

// ---- stand-ins ------------------------------------------------------------------------------------

/// <summary>Headless alert: logs it and keeps it for tests.</summary>
public sealed class LoggingAlert : INativeAlert
{
    private readonly List<(string Title, string Message)> _shown = new();
    public IReadOnlyList<(string Title, string Message)> Shown { get { lock (_shown) return _shown.ToArray(); } }

    public void Show(string title, string message, string button = "ok")
    {
        lock (_shown) _shown.Add((title, message));
        Log.Error($"[alert] {title}: {message}");
    }
}

public static class UrlPolicy
{
    /// <summary>Only web and mail addresses may be handed to the system opener.</summary>
    public static bool IsAllowed(string? url) => Parse(url) != null;

    private static Uri? Parse(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto)
            ? uri
            : null;

    /// <summary>The address in the escaped form to hand to an opener (no spaces or control characters
    /// left in it), or null, logged, when it is refused.</summary>
    internal static string? Admit(string? url)
    {
        if (Parse(url) is { } uri) return uri.AbsoluteUri;
        Log.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
        return null;
    }
}

/// <summary>Opens addresses with xdg-open (open on macOS), passing the address as one argument, never
/// through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly string? _program;

    public SystemUrlOpener() { }

    /// <summary>Uses <paramref name="program"/> as the opener (tests put a recording script here).</summary>
    internal SystemUrlOpener(string program) { _program = program; }

    public bool Open(string url)
    {
        if (UrlPolicy.Admit(url) is not { } admitted) return false;
        string program = _program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(admitted);
            using var p = Process.Start(psi);
            Log.Info($"Opened {url}");
            return p != null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // No opener installed (a bare desktop without xdg-utils) is a fact of the machine, not a fault to trace.
            Log.Warning($"Could not open {url}: no program to open links with ({program}: {e.Message})");
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open {url}:", e);
            return false;
        }
    }
}

/// <summary>Headless opener: logs and records each address it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (UrlPolicy.Admit(url) == null) return false;
        _opened.Add(url);
        Log.Info($"[open url] {url}");
        return true;
    }
}

public sealed class LoggingShare : IShareService
{
    public List<string> Shared { get; } = new();
    public void ShareText(string text) { Shared.Add(text); Log.Info($"[share] {text}"); }
    public void ShareImage(string imagePath, string text) { Shared.Add(text); Log.Info($"[share image] {imagePath} {text}"); }
}

/// <summary>The desktop shows no notifications: each one is recorded and logged.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly List<LocalNotification> _scheduled = new();
    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public void Schedule(LocalNotification n)
    {
        _scheduled.RemoveAll(x => x.Id == n.Id);
        _scheduled.Add(n);
        Log.Info($"[notification] #{n.Id} at {n.FireAtLocal:yyyy-MM-dd HH:mm:ss}: {n.Title} / {n.Body}");
    }

    public void Cancel(int id) => _scheduled.RemoveAll(x => x.Id == id);
    public void CancelAll() => _scheduled.Clear();
}

/// <summary>No push service on the desktop: no token unless a test injects one.</summary>
public sealed class StandInPushService : IPushService
{
    private readonly HashSet<string> _topics = new(StringComparer.Ordinal);
    public string? Token { get; private set; }
    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;
    public IReadOnlyCollection<string> Topics => _topics;

    public void Subscribe(string topic) { if (_topics.Add(topic)) Log.Info($"[push] subscribe {topic}"); }
    public void Unsubscribe(string topic) { if (_topics.Remove(topic)) Log.Info($"[push] unsubscribe {topic}"); }

    public void InjectToken(string token)
    {
        Token = token;
        TokenReceived?.Invoke(token);
    }

    public void InjectMessage(PushMessage message) => MessageReceived?.Invoke(message);
}

/// <summary>Reachability that is what the test says it is.</summary>
public sealed class FixedReachability(NetworkReachability value = NetworkReachability.ReachableViaLocalAreaNetwork) : IReachability
{
    public NetworkReachability Value { get; set; } = value;
    public bool ForceOffline { get; set; }
    public NetworkReachability Current => ForceOffline ? NetworkReachability.NotReachable : Value;
}

/// <summary>
/// The desktop's reachability: reachable when the game server is on this machine (so a loopback-only
/// machine still plays against a local server) or when any network interface other than loopback is up.
/// </summary>
public sealed class DesktopReachability(Func<string?> gameServerHost) : IReachability
{
    public bool ForceOffline { get; set; }

    public NetworkReachability Current
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            if (IsLocalHost(gameServerHost())) return NetworkReachability.ReachableViaLocalAreaNetwork;
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            catch (NetworkInformationException) { }
            return NetworkReachability.NotReachable;
        }
    }

    public static bool IsLocalHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host)) return false;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}

public sealed class PlainDisplaySettings : IDisplaySettings
{
    public int VSyncCount { get; set; } = 1;
    public int TargetFrameRate { get; set; } = -1;
    public bool KeepScreenAwake { get; set; }
}
