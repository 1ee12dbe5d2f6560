using System.Globalization;
using System.Numerics;
using System.Text;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;

namespace Tessellink.Shell;

/// <summary>
/// The log console of test builds: keeps the latest log lines, and the console key (F12) shows them,
/// newest first, in a scrolling panel over the game until it is pressed again. The panel lives under the
/// screen's UI root, so it goes with the screen and is made again on the next press.
/// </summary>
public sealed class LogConsole : Component
{
    public const int Capacity = 500;
    /// <summary>Lines the panel shows: one label holds them, so its picture stays of a size a GPU takes.</summary>
    public const int ShownLines = 120;
    public const int ShownLineLength = 240;
    public const float RefreshSeconds = 0.25f;
    /// <summary>In front of every screen, the ads included.</summary>
    public const int ViewDepth = 31000;
    public const string ViewName = "_LogConsoleView";
    private const float Width = UiRoot.ReferenceWidth, Height = UiRoot.ReferenceHeight;
    private const float ListWidth = Width - 40, ListHeight = Height - 80;

    private readonly Queue<LogEntry> _entries = new();
    private IDisposable? _subscription;
    private long _added;
    private long _shownAdded = -1;
    private float _sinceRefresh;
    private SceneObject? _view;
    private Label? _lines;
    private ScrollView? _scroll;

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    /// <summary>The panel is up.</summary>
    public bool IsShown => _view.Alive() && _view!.ActiveSelf;

    /// <summary>The panel's text, newest line first.</summary>
    public string ShownText => _lines?.Text ?? "";

    protected override void Awake()
    {
        // The console shows its own game's lines, not those of other runs in the process.
        _subscription = Log.AddRunSink(Collect);
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    // Log entries arrive from any thread.
    private void Collect(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Enqueue(entry);
            while (_entries.Count > Capacity) _entries.Dequeue();
            _added++;
        }
    }

    protected override void Update()
    {
        if (World.Input.ConsoleKeyPressedThisFrame) Toggle();
        if (!IsShown) return;
        _sinceRefresh += Time.UnscaledDeltaTime;
        long added;
        lock (_entries) added = _added;
        if (added == _shownAdded || _sinceRefresh < RefreshSeconds) return;
        _sinceRefresh = 0;
        _shownAdded = added;
        _lines!.Text = Text(Entries);
    }

    public void Toggle()
    {
        if (IsShown)
        {
            _view!.SetActive(false);
            return;
        }
        if (!_view.Alive()) Build();
        _view!.SetActive(true);
        _shownAdded = -1;
        _sinceRefresh = RefreshSeconds;
        _scroll?.ResetPosition();
    }

    /// <summary>The newest <see cref="ShownLines"/> entries, newest first, one line each with its time and level.</summary>
    public static string Text(IReadOnlyList<LogEntry> entries)
    {
        var sb = new StringBuilder();
        for (int i = entries.Count - 1; i >= 0 && i >= entries.Count - ShownLines; i--)
        {
            var e = entries[i];
            string text = e.Text.ReplaceLineEndings(" ");
            if (text.Length > ShownLineLength) text = text[..ShownLineLength] + "…";
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(e.UtcTime.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ')
              .Append(e.Level.ToString()[0]).Append(' ').Append(text);
        }
        return sb.ToString();
    }

    private void Build()
    {
        var view = AdSurface.NewLayer(ViewName, ViewDepth);
        // The backdrop takes the touches meant for the screen under it.
        AdSurface.Box("Backdrop", view, Width, Height, new UiColor(0, 0, 0, 0.85f), 0, touch: true);
        var list = UiBuild.Object("List", view);
        var clip = UiBuild.Panel(list, ViewDepth + 1);
        (clip.Clipping, clip.ClipSize) = (true, new Vector2(ListWidth, ListHeight));
        list.AddComponent<TouchCollider>();
        list.AddComponent<Widget>().Size = new Vector2(ListWidth, ListHeight);
        var scroll = list.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Vertical;
        var content = UiBuild.Object("Lines", list, -ListWidth / 2, ListHeight / 2);
        scroll.Content = content;
        var label = UiBuild.Label("Text", content, "", ListWidth, 40, 1, 18, UiColor.White);
        (label.Alignment, label.Literal, label.Overflow, label.Pivot) = (TextAlignment.Left, true, TextOverflow.ResizeHeight, Pivot.TopLeft);
        (_view, _lines, _scroll) = (view, label, scroll);
    }
}
