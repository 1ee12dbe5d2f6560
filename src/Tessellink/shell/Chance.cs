using Tessellink.Engine;

namespace Tessellink;

/// <summary>
/// The run's source of chance for what the player only sees (background order, music order, drifting
/// blocks, flying coins): one generator per session, seeded once from the world's clock, so a run on a
/// test clock draws the same numbers every time. Main thread only.
/// </summary>
public static class Chance
{
    // The current session's generator.
    private sealed class State
    {
        public readonly Random Source = new(Seed((World.Current?.Clock ?? new SystemWallClock()).UtcNow));
    }

    private static Random Source => GameSession.Current.Of<State>().Source;

    /// <summary>The seed a clock reading gives: both halves of its ticks.</summary>
    private static int Seed(DateTime utc) => unchecked((int)utc.Ticks ^ (int)(utc.Ticks >> 32));

    /// <summary>A whole number in [0, <paramref name="maxExclusive"/>).</summary>
    public static int Next(int maxExclusive) => Source.Next(maxExclusive);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Next(int min, int maxExclusive) => Source.Next(min, maxExclusive);

    /// <summary>A fraction in [0, 1).</summary>
    public static double NextDouble() => Source.NextDouble();
}
