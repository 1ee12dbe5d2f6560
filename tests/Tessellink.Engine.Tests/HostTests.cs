/*
 * Checks the headless host around the world it runs: when preferences reach the disk, how the
 * clock follows the frames, and how tests set time and zone. The preference test steps a host over
 * a temporary folder and reads the file back through separate stores. These tests make their own
 * hosts, since each needs its own folder, start time or zone.
 */
namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class HostTests : FolderTest
{
    /// <summary>
    /// Changes a preference while the host is being torn down, so it is found in the file only if
    /// the last save comes after OnDestroy.
    /// </summary>
    private sealed class SavesOnTeardown : Component
    {
        protected internal override void OnDestroy() => EngineContext.Current.Prefs.SetString("closed", "yes");
    }

    [Fact]
    public void PreferencesAreSavedAtTheEndOfAFrameThatChangedThemAndAtExit()
    {
        var file = Path.Combine(Dir.FullName, PreferenceStore.FileName);
        var host = new HeadlessHost(Dir.FullName);
        try
        {
            Assert.Same(host.Context, EngineContext.Current);
            var prefs = host.Context.Prefs;
            var o = new SceneObject("o");
            var changer = o.AddComponent(new ChangesPrefsInUpdate());
            o.AddComponent<SavesOnTeardown>();
            Assert.False(File.Exists(file));
            host.Step();
            // A new store reads the file itself, so the value cannot come from the host's memory.
            Assert.Equal("1", new PreferenceStore(file).GetString("frame"));

            // A frame that changes nothing writes nothing.
            File.Delete(file);
            changer.Writing = false;
            host.Step();
            Assert.False(File.Exists(file));

            // No frame follows this change, so only the save at exit can write it.
            prefs.SetString("between", "frames");
        }
        finally { host.Dispose(); }

        var saved = new PreferenceStore(file);
        Assert.Equal("frames", saved.GetString("between"));
        Assert.Equal("yes", saved.GetString("closed"));
        Assert.False(EngineContext.IsRunning);
        Assert.Null(World.Current);
    }

    private sealed class ChangesPrefsInUpdate : Component
    {
        public bool Writing = true;
        protected internal override void Update()
        {
            if (Writing) EngineContext.Current.Prefs.SetInt("frame", (int)Time.FrameCount);
        }
    }

    [Fact]
    public void TheHostStepsSixtyFramesASecondAndItsClockKeepsPaceWithoutDrift()
    {
        // One minute before midnight, so the ten minutes of frames also cross into the next day.
        var start = new DateTime(2026, 3, 1, 23, 59, 0, DateTimeKind.Utc);
        using var host = new HeadlessHost(utcStart: start);
        host.StepSeconds(1);
        Assert.Equal(60, host.World.Time.FrameCount);
        Assert.Equal(1.0, host.World.Time.UnscaledTime, 5);
        Assert.Equal(1.0, host.World.Time.Time, 5);

        // Ten minutes of frames: the wall clock is within a millisecond of frame time.
        host.StepSeconds(599);
        // Over 36,000 frames even small rounding shows: a frame length of 166,667 ticks, a third
        // of a tick too long, would end 1.2 ms ahead and fail.
        var elapsed = host.Clock.UtcNow - start;
        Assert.InRange(elapsed.TotalMilliseconds, 600_000 - 1, 600_000 + 1);
        Assert.Equal(600.0, host.World.Time.UnscaledTime, 2);
    }

    [Fact]
    public void TestsSetTheClockAndTheTimeZone()
    {
        // A custom zone of UTC+9 keeps the test independent of the zones installed on the machine.
        var seoul = TimeZoneInfo.CreateCustomTimeZone("Test/Seoul", TimeSpan.FromHours(9), "Seoul", "Seoul");
        using var host = new HeadlessHost(zone: seoul);
        Assert.Same(host.Clock, host.World.Clock);

        // Local midnight at UTC+9 is 15:00 UTC on the day before.
        host.Clock.SetLocal(new DateTime(2026, 1, 1, 0, 0, 0));
        Assert.Equal(new DateTime(2025, 12, 31, 15, 0, 0, DateTimeKind.Utc), host.Clock.UtcNow);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0), host.Clock.LocalNow());

        // Changing the zone keeps the instant and alters only the local reading.
        host.Clock.Zone = TimeZoneInfo.Utc;
        Assert.Equal(new DateTime(2025, 12, 31, 15, 0, 0), host.Clock.LocalNow());

        host.Clock.Set(new DateTime(2026, 6, 1, 12, 0, 0));
        // Sixty frames move the clock on by one second, within a hundredth of a millisecond.
        host.Step(60);
        Assert.InRange((host.Clock.UtcNow - new DateTime(2026, 6, 1, 12, 0, 1)).TotalMilliseconds, -0.01, 0.01);
    }

    [Fact]
    public void TheFixedStepCannotBeMadeZero()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Time.FixedDeltaTime = 0);
    }
}
