namespace Tessellink.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, DateTime UtcTime);

/// <summary>
/// The one log of the process. Process sinks receive every entry (the default one writes to standard error,
/// for the runs that ask it to); a run's sinks receive the entries written inside that run, so the game of
/// one run never hears another's lines. Tests capture what their own run said.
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
        Deliver(sinks, entry);
        Deliver(RunScope.Current.LogSinks.Snapshot(), entry);
    }

    private static void Deliver(Action<LogEntry>[] sinks, LogEntry entry)
    {
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch { /* a failing sink must never take the game down */ }
        }
    }

    /// <summary>Adds a sink for every entry of the process, whichever run writes it.</summary>
    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Adds a sink for the entries the calling run writes, until the result is disposed (from
    /// any run); it goes with the run if never disposed.</summary>
    public static IDisposable AddRunSink(Action<LogEntry> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var sinks = RunScope.Current.LogSinks;
        sinks.Add(sink);
        return new RunSink(sinks, sink);
    }

    /// <summary>Turns standard error on or off for the calling run (tests keep their output quiet).</summary>
    public static bool WritesToStandardError
    {
        get => RunScope.Current.LogsToStandardError;
        set => RunScope.Current.LogsToStandardError = value;
    }

    /// <summary>Collects the calling run's entries until disposed.</summary>
    public static LogCapture Capture() => new();

    private sealed class RunSink(RunLogSinks sinks, Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() => sinks.Remove(sink);
    }

    private static void WriteToStandardError(LogEntry e)
    {
        if (!RunScope.Current.LogsToStandardError) return;
        string tag = e.Level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
        Console.Error.WriteLine($"[{tag}] {e.Text}");
    }
}

/// <summary>The sinks of one run's entries; written from any thread.</summary>
internal sealed class RunLogSinks
{
    private readonly Lock _gate = new();
    private readonly List<Action<LogEntry>> _sinks = [];

    public void Add(Action<LogEntry> sink) { lock (_gate) _sinks.Add(sink); }
    public void Remove(Action<LogEntry> sink) { lock (_gate) _sinks.Remove(sink); }
    public Action<LogEntry>[] Snapshot() { lock (_gate) return _sinks.Count == 0 ? [] : _sinks.ToArray(); }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _sink;

    // Only the lines written inside the calling run: another run's lines are not ours.
    internal LogCapture() => _sink = Log.AddRunSink(e => { lock (_entries) _entries.Add(e); });

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal) && (level == null || e.Level == level));

    public void Dispose() => _sink.Dispose();
}
