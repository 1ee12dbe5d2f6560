using Tessellink.Engine;

namespace Tessellink.Shell;

// Toasts: short messages for the player. Each is logged and kept in a short list of recent toasts,
// from which the in-window toast view takes what it shows.
public partial class STM
{
    public const int RecentToastCapacity = 32;

    private readonly List<(string Message, string Title)> _recentToasts = new();

    /// <summary>The latest toasts, oldest first (at most <see cref="RecentToastCapacity"/>).</summary>
    public IReadOnlyList<(string Message, string Title)> RecentToasts => _recentToasts;

    /// <summary>How many toasts were shown in this run; a view compares it to tell a new one.</summary>
    public int ToastCount { get; private set; }

    /// <summary>Shows <paramref name="messgae"/> briefly; <paramref name="title"/> only goes into the log.</summary>
    public void ShowToast(string messgae, string title = "")
    {
        messgae ??= "";
        title ??= "";
        Log.Info("SHOW TOAST : " + messgae + " - " + title);
        if (_recentToasts.Count == RecentToastCapacity) _recentToasts.RemoveAt(0);
        _recentToasts.Add((messgae, title));
        ToastCount++;
    }
}
