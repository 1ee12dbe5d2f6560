namespace Tessellink.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime UtcTime);

/// <summary>
/// The one log of the process. Sinks receive every entry; the default sink writes to standard error,
/// for the runs that ask it to. Tests capture what their own run said.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new() { WriteToStandardError };

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Error(string text, Exception e) => Write(LogLevel.Error, text + " " + e);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, DateTime.UtcNow);
        Action<LogEntry>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch { /* a failing sink must never take the game down */ }
        }
    }

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }

    /// <summary>Adds a sink that hears only the calling run's entries (what a game shows of its own log, a
    /// test's capture); remove it with <see cref="RemoveSink"/> and the sink this returns.</summary>
    public static Action<LogEntry> AddRunSink(Action<LogEntry> sink)
    {
        var run = RunScope.Current;
        // A sink runs on the writer's thread, inside the writer's run: lines of other runs are not ours.
        Action<LogEntry> own = e =>
        {
            if (RunScope.Current == run) sink(e);
        };
        AddSink(own);
        return own;
    }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Turns standard error on or off for the calling run (tests keep their output quiet).</summary>
    public static bool WritesToStandardError
    {
        get => RunScope.Current.LogsToStandardError;
        set => RunScope.Current.LogsToStandardError = value;
    }

    /// <summary>Collects the calling run's entries until disposed.</summary>
    public static LogCapture Capture() => new();

    private static void WriteToStandardError(LogEntry e)
    {
        if (!RunScope.Current.LogsToStandardError) return;
        string tag = e.Level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        Console.Error.WriteLine($"[{tag}] {e.Text}");
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogEntry> _sink;

    internal LogCapture()
    {
        _sink = Log.AddRunSink(e => { lock (_entries) _entries.Add(e); });
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));

    public void Dispose() => Log.RemoveSink(_sink);
}
