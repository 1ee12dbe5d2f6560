using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// The current session's chance for what need not repeat from one play to the next (which hint is shown,
/// the clear's cheer, how a cleared block flies off, the roulette's draw, the stage a daily quest picks,
/// background and music order, drifting blocks, flying coins): one generator per session, seeded once
/// from the world's clock, so a run on a test clock draws the same numbers every time. Stages never draw
/// from it; they are rebuilt from their own seed by <see cref="MersennePrimeRandom"/>. Main thread only.
/// </summary>
public static class Chance
{
    private static readonly IWallClock SystemClock = new SystemWallClock();

    // The current session's generator.
    private sealed class State
    {
        public readonly Random Source = new(unchecked((int)ClockTicks()));
    }

    /// <summary>The session's generator, made on first use.</summary>
    public static Random Source => GameSession.Current.Of<State>().Source;

    /// <summary>The world's clock; the system's while no world runs.</summary>
    public static IWallClock Clock => World.Current?.Clock ?? SystemClock;

    /// <summary>The ticks of the clock's local time, for a seed.</summary>
    public static long ClockTicks() => Clock.LocalNow().Ticks;

    /// <summary>A whole number in [0, <paramref name="maxExclusive"/>).</summary>
    public static int Next(int maxExclusive) => Source.Next(maxExclusive);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Next(int min, int maxExclusive) => Source.Next(min, maxExclusive);

    /// <summary>A fraction in [0, 1).</summary>
    public static double NextDouble() => Source.NextDouble();
}
