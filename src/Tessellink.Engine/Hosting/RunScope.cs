using Tessellink.Engine.UI;

namespace Tessellink.Engine;

/// <summary>
/// One run of the game: its world, its engine context, the buttons and tweens firing right now, and the
/// state the game attaches to it. The run is ambient: code finds it through <see cref="Current"/>, which
/// follows the flow of execution, so threads, tasks and timers started from a run belong to it, and a
/// world's frame always runs inside the run that made the world. A process that never begins a run uses
/// one shared run; tests begin one each and run side by side.
/// </summary>
public sealed class RunScope
{
    private static readonly RunScope Shared = new();
    private static readonly AsyncLocal<RunScope?> Flow = new();
    private object? _game;

    /// <summary>The run the calling code belongs to.</summary>
    public static RunScope Current => Flow.Value ?? Resolver?.Invoke() ?? Shared;

    /// <summary>Where the flow has no run of its own, names the run it belongs to: for a host that
    /// knows its units of work better than the flow does (a test runner gives each test its own run,
    /// its constructor and its body alike). Null: the shared run.</summary>
    public static Func<RunScope?>? Resolver { get; set; }

    /// <summary>True for the process's one shared run (no run was begun in the calling flow).</summary>
    public bool IsShared => this == Shared;

    public World? World { get; internal set; }
    public EngineContext? Context { get; internal set; }
    public Button? FiringButton { get; internal set; }
    public Toggle? FiringToggle { get; internal set; }
    public Tween? FiringTween { get; internal set; }

    /// <summary>The sinks that hear this run's log lines (<see cref="Log.AddRunSink"/>).</summary>
    internal RunLogSinks LogSinks { get; } = new();

    /// <summary>Whether this run's log lines also go to standard error.</summary>
    public bool LogsToStandardError { get; set; } = true;

    /// <summary>Starts a new run for the calling flow until the result is disposed: no world, no
    /// context, nothing attached. Begun at the top of a test (or in a test's set-up), not inside an
    /// async helper, whose end would take the run back.</summary>
    public static IDisposable Begin() => Enter(new RunScope());

    /// <summary>Makes <paramref name="run"/> the calling flow's run until the result is disposed.</summary>
    public static IDisposable Enter(RunScope run)
    {
        var previous = Flow.Value;
        Flow.Value = run;
        return new Exit(previous);
    }

    /// <summary>The game's own state for this run, made by <paramref name="make"/> on first use.</summary>
    public T Game<T>(Func<T> make) where T : class
    {
        if (Volatile.Read(ref _game) is T found) return found;
        var made = make();
        return Interlocked.CompareExchange(ref _game, made, null) as T ?? made;
    }

    /// <summary>Replaces the game's state for this run (a restarted game starts from nothing).</summary>
    public void ReplaceGame(object? game) => Volatile.Write(ref _game, game);

    private sealed class Exit(RunScope? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            Flow.Value = previous;
        }
    }
}
