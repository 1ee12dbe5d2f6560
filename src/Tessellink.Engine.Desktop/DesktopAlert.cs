namespace Tessellink.Engine.Desktop;

/// <summary>
/// The native alert before the in-window UI exists: every alert is logged, and when dialogs are
/// allowed it is kept until the host shows it as a message box after the frame (the game never
/// waits on <see cref="Show"/>, which may be called from any thread).
/// </summary>
public sealed class DesktopAlert(bool showDialogs) : INativeAlert
{
    private readonly LoggingAlert _log = new();
    private readonly Queue<(string Title, string Message)> _pending = new();

    public bool ShowsDialogs { get; } = showDialogs;
    public IReadOnlyList<(string Title, string Message)> Shown => _log.Shown;

    public bool HasPending { get { lock (_pending) return _pending.Count > 0; } }

    public void Show(string title, string message, string button = "ok")
    {
        _log.Show(title, message, button);
        if (!ShowsDialogs) return;
        lock (_pending) _pending.Enqueue((title, message));
    }

    /// <summary>Shows every pending alert as a message box over <paramref name="window"/>, one after
    /// another, each blocking until it is closed. Main thread only.</summary>
    public void ShowPending(IntPtr window, bool asError)
    {
        while (true)
        {
            (string Title, string Message) next;
            lock (_pending)
            {
                if (_pending.Count == 0) return;
                next = _pending.Dequeue();
            }
            ShowNow(window, next.Title, next.Message, asError);
        }
    }

    internal static void ShowNow(IntPtr window, string title, string message, bool asError)
    {
        try
        {
            uint flags = asError ? Sdl.MessageBoxError : Sdl.MessageBoxInformation;
            // On X11, SDL draws the box with the core X fonts, else asks zenity.
            if (Sdl.ShowSimpleMessageBox(flags, title, message, window) != 0)
                Log.Error($"Could not show the message box '{title}' ({Sdl.LastError}); on Debian, xfonts-base or zenity lets it show.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"Could not show the message box '{title}': {e.Message}");
        }
    }
}
