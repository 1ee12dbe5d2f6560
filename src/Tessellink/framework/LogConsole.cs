using Tessellink.Engine;

namespace Tessellink;

/// <summary>The log console of test builds: keeps the latest log lines for an on-screen viewer.</summary>
public sealed class LogConsole : Component
{
    public const int Capacity = 500;

    private readonly Queue<LogEntry> _entries = new();
    private Action<LogEntry>? _sink;

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    protected override void Awake()
    {
        _sink = Collect;
        Log.AddSink(_sink);
    }

    protected override void OnDestroy()
    {
        if (_sink != null) Log.RemoveSink(_sink);
        _sink = null;
    }

    // Log entries arrive from any thread.
    private void Collect(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Enqueue(entry);
            while (_entries.Count > Capacity) _entries.Dequeue();
        }
    }
}
