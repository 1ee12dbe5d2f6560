namespace Tessellink.Engine;

/// <summary>The wall clock and time zone the game reads. Tests set both.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo Zone { get; }
}

public static class WallClockExtensions
{
    public static DateTime LocalNow(this IWallClock clock) => TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.Zone);
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>A clock that only moves when told to; the headless host advances it by each frame's time.</summary>
public sealed class ManualWallClock : IWallClock
{
    private DateTime _utc;
    private double _pendingTicks;

    public ManualWallClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        _utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow => _utc;
    public TimeZoneInfo Zone { get; set; }

    public void Set(DateTime utc)
    {
        _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _pendingTicks = 0;
    }

    /// <summary>Sets the clock so that the local time in <see cref="Zone"/> reads <paramref name="local"/>.</summary>
    public void SetLocal(DateTime local) => Set(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone));

    public void Advance(TimeSpan by) => _utc += by;

    /// <summary>Advances by a frame's time, carrying the part below one tick to the next frame: a frame of
    /// 1/60 s is not a whole number of ticks, and dropping the rest each frame would leave the clock
    /// milliseconds behind frame time after a few minutes.</summary>
    internal void AdvanceSeconds(double seconds)
    {
        _pendingTicks += seconds * TimeSpan.TicksPerSecond;
        var whole = Math.Floor(_pendingTicks);
        _pendingTicks -= whole;
        _utc = _utc.AddTicks((long)whole);
    }
}

/// <summary>
/// Frame time. Everything here moves only when the world steps a frame, so a test that drives the
/// frames drives time. Unscaled time is also the game's monotonic clock for in-memory deadlines.
/// </summary>
public sealed class EngineTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    public long FrameCount { get; internal set; }
    public double Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double FixedTime { get; internal set; }
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        // A zero step would never use up the accumulated time and hang the frame.
        set => _fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be longer than zero.");
    }
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    private float _timeScale = 1f;
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>True while the fixed-step phase of a frame runs.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
}
