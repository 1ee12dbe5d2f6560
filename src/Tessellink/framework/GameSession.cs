using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// Everything one run of the game holds: the services start-up made, the string, data, network and
/// animation managers, the tables and caches read so far, where the player is, the launch options and
/// build settings in force, and the seams tests replace. One session belongs to each run of the engine
/// (<see cref="RunScope"/>); the game's static names (<c>G.Net</c>, <c>STM.I</c>, <c>Net_ST.I</c>, ...)
/// read the current session, so a new session is a game started from nothing, and two runs side by side
/// never see each other's state.
/// <para>
/// A class keeps its share in a small state class of its own, made on first use through <see cref="Of{T}"/>.
/// </para>
/// </summary>
public sealed class GameSession
{
    private static int _slotCount;
    private readonly Lock _gate = new();
    private object?[] _parts = new object?[64];

    /// <summary>The session of the calling run, made on first use.</summary>
    public static GameSession Current => RunScope.Current.Game(static () => new GameSession());

    /// <summary>Starts the calling run's game over: every static name reads a new, empty session.</summary>
    public static GameSession Restart()
    {
        var session = new GameSession();
        RunScope.Current.ReplaceGame(session);
        return session;
    }

    /// <summary>The command line's (or a test host's) options.</summary>
    public LaunchOptions Launch { get; set; } = new();

    /// <summary>The build type in force: public unless a test build was asked for.</summary>
    public BuildType Build { get; set; } = BuildType.Public;

    /// <summary>The build settings record start-up loaded.</summary>
    public BuildSettings? BuildSettings { get; set; }

    /// <summary>This session's instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Of<T>() where T : class, new() => Of(static () => new T());

    /// <summary>This session's instance of <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T Of<T>(Func<T> make) where T : class
    {
        int slot = Slot<T>.Index;
        var parts = Volatile.Read(ref _parts);
        if (slot < parts.Length && parts[slot] is T found) return found;
        lock (_gate)
        {
            if (Grown(slot)[slot] is T made) return made;
            // A constructor may ask for other parts (the array may grow meanwhile): look again after it.
            made = make();
            if (Grown(slot)[slot] is T madeMeanwhile) return madeMeanwhile;
            _parts[slot] = made;
            return made;
        }
    }

    /// <summary>Sets how every new session's <typeparamref name="T"/> is wired (<see cref="Wired{T}"/>). Set once
    /// for the process by the composition place: every run is wired the same way, so this is not run state.</summary>
    public static void Wire<T>(Action<T> fill) where T : class, new() => Wiring<T>.Fill = fill;

    /// <summary>This session's <typeparamref name="T"/>, made on first use and wired as <see cref="Wire{T}"/> says
    /// (left as made when nothing was set).</summary>
    public T Wired<T>() where T : class, new() => Of(static () =>
    {
        var made = new T();
        Wiring<T>.Fill?.Invoke(made);
        return made;
    });

    /// <summary>Drops this session's <typeparamref name="T"/>: the next use makes a new one, which reads
    /// the stores again.</summary>
    public void Forget<T>() where T : class
    {
        int slot = Slot<T>.Index;
        lock (_gate)
        {
            if (slot < _parts.Length) _parts[slot] = null;
        }
    }

    private object?[] Grown(int slot)
    {
        var parts = _parts;
        if (slot < parts.Length) return parts;
        Array.Resize(ref parts, Math.Max(slot + 1, parts.Length * 2));
        Volatile.Write(ref _parts, parts);
        return parts;
    }

    private static class Wiring<T>
    {
        public static Action<T>? Fill;
    }

    // Each state class gets its own index into the parts, so a lookup is one array read.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }
}
