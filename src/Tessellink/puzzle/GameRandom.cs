using Tessellink.Engine;

namespace Tessellink;

/// <summary>
/// The current session's chance for what need not repeat from one play to the next (which hint is shown,
/// the clear's cheer, how a cleared block flies off, the roulette's draw, the stage a daily quest picks):
/// one generator per session, seeded once from the world's clock. Stages never draw from it; they are
/// rebuilt from their own seed by <see cref="MersennePrimeRandom"/>.
/// </summary>
public static class GameRandom
{
    private static readonly IWallClock SystemClock = new SystemWallClock();

    private sealed class State
    {
        public readonly Random Source = new(unchecked((int)ClockTicks()));
    }

    /// <summary>The session's generator, made on first use.</summary>
    public static Random Shared => GameSession.Current.Of<State>().Source;

    /// <summary>The world's clock; the system's while no world runs.</summary>
    public static IWallClock Clock => World.Current?.Clock ?? SystemClock;

    /// <summary>The ticks of the clock's local time, for a seed.</summary>
    public static long ClockTicks() => Clock.LocalNow().Ticks;
}
