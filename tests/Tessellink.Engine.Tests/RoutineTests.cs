/*
 * Checks in which frame and phase a routine goes on after each kind of wait, and what ends it. A
 * test hands an iterator to the RoutineHost, steps the host by whole frames, and then reads the
 * journal J or variables the iterator has captured. Starting a routine runs it at once up to its
 * first wait, so whatever comes before that happens in frame 0, ahead of any step. A probe on the
 * same object stamps each phase into J, which lets the order of entries show where a routine
 * resumed.
 */
using System.Collections;

namespace Tessellink.Engine.Tests;

/// <summary>
/// Classes in one xunit collection don't run in parallel with each other, so these tests and the
/// others marked "engine" take turns.
/// </summary>
[Collection("engine")]
public sealed class RoutineTests : EngineTest
{
    private readonly SceneObject _object;
    private readonly RoutineHost _host;

    public RoutineTests()
    {
        _object = new SceneObject("o");
        _host = _object.AddComponent<RoutineHost>();
        // Marks where each frame's steps are, so a routine's entry shows the phase it resumed in.
        AddProbe(_object, "p", p => p.StampFrames = true);
        // Must come after the probe is added, since some tests compare the whole journal and need
        // it to start empty.
        J.Clear();
    }

    private IEnumerator Yields(object? wait)
    {
        J.Add($"r.begin@{Frame}");
        yield return wait;
        J.Add($"r.resume@{Frame}");
    }

    /// <summary>
    /// Each text is the probe's stamp just before the routine's entry, then that entry. At 60 Hz,
    /// 0.05 s is three frames. The 0.1 s of fixed time needs five steps of 0.02 s, and the fifth
    /// falls in frame 6, when 6/60 s have passed. A condition that is true from the start still
    /// waits for frame 1.
    /// </summary>
    public static TheoryData<string, string> YieldCases => new()
    {
        // Frame 1 has no fixed step at 60 Hz (0.0167 s < 0.02 s); frame 2 has one.
        { "null", "p.Update@1 r.resume@1" },
        { "end of frame", "p.LateUpdate@1 r.resume@1" },
        { "fixed step", "p.FixedUpdate@2 r.resume@2" },
        { "seconds", "p.Update@3 r.resume@3" },
        { "real seconds", "p.Update@3 r.resume@3" },
        { "fixed time", "p.FixedUpdate@6 r.resume@6" },
        { "until", "p.Update@1 r.resume@1" },
    };

    [Theory]
    [MemberData(nameof(YieldCases))]
    public void AYieldResumesInTheFrameAndPhaseItNames(string wait, string expectedJustBefore)
    {
        object? w = wait switch
        {
            "null" => null,
            "end of frame" => WaitForEndOfFrame.Instance,
            "fixed step" => WaitForFixedStep.Instance,
            "seconds" => new WaitForSeconds(0.05f),
            "real seconds" => new WaitForRealSeconds(0.05f),
            "fixed time" => new WaitForFixedTime(0.1f),
            "until" => new WaitUntil(() => true),
            _ => throw new ArgumentException(wait),
        };
        _host.Run(Yields(w));
        Assert.Equal("r.begin@0", J.ToString()); // runs at once up to the first wait
        // Eight frames reach past the latest expected resume, in frame 6.
        Host.Step(8);

        // The entry just before the resume tells the phase. If the routine never resumed, the
        // index is -1 and the lookup below throws, so the test fails.
        int resumed = J.Entries.FindIndex(e => e.StartsWith("r.resume", StringComparison.Ordinal));
        Assert.Equal(expectedJustBefore, J.Entries[resumed - 1] + " " + J.Entries[resumed]);
    }

    /// <summary>
    /// The waits last one second, or 60 frames at scale 1. Scale 2 halves that to 30 for scaled
    /// waits and 0.5 doubles it to 120. Null means the routine is still waiting when the test ends.
    /// </summary>
    public static TheoryData<float, string, int?> TimeScaleCases => new()
    {
        // Scaled waits follow the time scale, real-time waits do not; the fixed clock runs on scaled time.
        { 0f, "seconds", null },
        { 0f, "real seconds", 60 },
        { 0f, "fixed time", null },
        { 2f, "seconds", 30 },
        { 2f, "real seconds", 60 },
        { 2f, "fixed time", 30 },
        { 0.5f, "fixed time", 120 },
    };

    [Theory]
    [MemberData(nameof(TimeScaleCases))]
    public void TimedWaitsUnderATimeScale(float scale, string wait, int? resumesInFrame)
    {
        World.Time.TimeScale = scale;
        Wait w = wait switch
        {
            "seconds" => new WaitForSeconds(1f),
            "real seconds" => new WaitForRealSeconds(1f),
            _ => new WaitForFixedTime(1f),
        };
        long? resumed = null;
        _host.Run(Body());
        IEnumerator Body() { yield return w; resumed = Frame; }
        // Must exceed the longest expected wait, 120 frames, or a late resume would look like
        // none.
        Host.Step(150);
        Assert.Equal(resumesInFrame, (int?)resumed);
    }

    [Fact]
    public void ACustomWaitIsAskedOnceAFrameFromTheFrameAfterItWasYielded()
    {
        var asked = new List<long>();
        int answers = 0;
        // Answers true, true, false in frames 2, 3 and 4, so the routine resumes in frame 4. The
        // two frames left of the six show that the condition isn't asked again afterwards.
        var wait = new WaitWhile(() => { asked.Add(Frame); return ++answers < 3; });
        // Yielded during frame 1's update: first asked in frame 2, not in frame 1's routine phase.
        AddProbe(_object, "starter", p => p.OnUpdateDo = x =>
        {
            // The probe's update runs each frame; the check keeps it from starting a second
            // routine.
            if (Frame == 1) _host.Run(Body());
        });
        IEnumerator Body() { yield return wait; J.Add($"r.resume@{Frame}"); }
        Host.Step(6);
        Assert.Equal(new long[] { 2, 3, 4 }, asked);
        Assert.Contains("r.resume@4", J.Entries);
    }

    [Fact]
    public void OneCachedWaitYieldedByTwoRoutinesTimesEachFromItsOwnStart()
    {
        // 0.1 s is six frames. The first routine starts in frame 0 and ends its wait in 6, the
        // second starts in frame 3 and ends in 9. If the start time were kept in the shared
        // object, one would disturb the other.
        var shared = new WaitForSeconds(0.1f);
        IEnumerator Body(string name) { yield return shared; J.Add($"{name}@{Frame}"); }
        _host.Run(Body("first"));
        Host.Step(3);
        _host.Run(Body("second"));
        Host.Step(10);
        Assert.Contains("first@6", J.Entries);
        Assert.Contains("second@9", J.Entries);
    }

    /// <summary>
    /// A real-time wait that can be cut short from outside: Skip is read each time the wait is
    /// asked, so setting it takes effect at the next asking.
    /// </summary>
    private sealed class SkippableWait(float seconds) : WaitForRealSeconds(seconds)
    {
        public bool Skip;
        protected internal override bool KeepWaiting(World world) => !Skip && base.KeepWaiting(world);
    }

    [Fact]
    public void AWaitOfTheGamesOwnTypeIsTheInstanceItHolds()
    {
        var wait = new SkippableWait(100);
        long? resumed = null;
        IEnumerator Body() { yield return wait; resumed = Frame; }
        _host.Run(Body());
        Host.Step(2);
        // Set after the wait was yielded, long before its 100 seconds are over. The routine can
        // resume in frame 3 only if it asks this very object and not a copy made at the yield.
        wait.Skip = true;
        Host.Step();
        Assert.Equal(3, resumed);
    }

    [Fact]
    public void NestedIteratorsRunAtOnceAndTheOuterGoesOnWhenTheyEnd()
    {
        IEnumerator Inner()
        {
            J.Add("i0");
            yield return null;
            J.Add("i1");
        }
        IEnumerator Outer()
        {
            J.Add("o0");
            yield return Inner();
            J.Add("o1");
            yield return Inner();
            J.Add("o2");
        }
        var r = _host.Run(Outer());
        Assert.Equal("o0 i0", J.ToString());
        Host.Step();
        // One frame carries the inner routine's end, the outer's next step and the start of the
        // second inner one, with no frame lost between them. Entries starting with "p" are the
        // probe's stamps and are filtered out.
        Assert.Equal("o0 i0 i1 o1 i0", string.Join(" ", J.Entries.Where(e => !e.StartsWith('p'))));
        Host.Step();
        Assert.True(r.IsDone);
        Assert.EndsWith("i1 o2", string.Join(" ", J.Entries.Where(e => !e.StartsWith('p'))));
    }

    [Fact]
    public void ARoutineWaitingOnAnotherGoesOnWhenThatOneEnds()
    {
        IEnumerator Worker() { for (int i = 0; i < 3; i++) yield return null; J.Add($"worker.done@{Frame}"); }
        IEnumerator Caller()
        {
            var done = _host.Run(Worker());
            done.Stop();
            yield return done; // already ended: goes on at once
            J.Add($"caller.past-stopped@{Frame}");
            // Still frame 0, as the stopped routine caused no wait. The worker yields three times
            // and so finishes in frame 3, and the caller goes on in that same frame, after it.
            yield return _host.Run(Worker());
            J.Add($"caller.resume@{Frame}");
        }
        _host.Run(Caller());
        Assert.Contains("caller.past-stopped@0", J.Entries);
        Host.Step(5);
        var mine = J.Entries.Where(e => e.StartsWith("worker", StringComparison.Ordinal) || e.StartsWith("caller.resume", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "worker.done@3", "caller.resume@3" }, mine);
    }

    public static TheoryData<string, bool> StopCases => new()
    {
        { "deactivate object", true },
        { "deactivate parent", true },
        { "destroy object", true },
        { "destroy component", true },
        { "disable component", false },
        { "StopAllRoutines", true },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void SwitchingTheHostOffStopsItsRoutinesButDisablingTheComponentDoesNot(string how, bool stops)
    {
        var parent = new SceneObject("parent");
        // The host needs a parent so that the "deactivate parent" case can reach it from above.
        _object.SetParent(parent);
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = _host.Run(Tick());
        Host.Step(2);
        switch (how)
        {
            case "deactivate object": _object.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": _object.Destroy(); break;
            case "destroy component": _host.Destroy(); break;
            case "disable component": _host.Enabled = false; break;
            case "StopAllRoutines": _host.StopAllRoutines(); break;
        }
        // The count is 3 here: one tick when the routine started and one in each of two frames. A
        // stopped routine stays at 3, and the disabled component's routine reaches 6.
        int before = ticks;
        Host.Step(3);
        Assert.Equal(stops, r.IsDone);
        Assert.Equal(stops ? before : before + 3, ticks);
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveHost()
    {
        _object.SetActive(false);
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // Run still returns a routine, one that is already done, so a caller needs no null check.
        // Not a line of the body runs.
        var r = _host.Run(Body());
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.True(Logged.Contains("Routine not started"));
    }

    public static TheoryData<string> RoutineErrorPlaces => new() { "body", "nested", "wait", "finished callback" };

    /// <summary>
    /// The error comes from the routine itself, from an iterator it waits on, from a condition
    /// while it is being asked, or from a Finished handler. The first three end up in the routine's
    /// Error. In the last case the routine had ended normally, so Error stays null and the
    /// exception is only logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoutineErrorPlaces))]
    public void AnErrorEndsOnlyThatRoutineIsLoggedAndTheFrameGoesOn(string where)
    {
        IEnumerator Nested() { yield return null; throw new InvalidOperationException("bad " + where); }
        IEnumerator Bad()
        {
            yield return null;
            if (where == "body") throw new InvalidOperationException("bad " + where);
            if (where == "nested") yield return Nested();
            if (where == "wait") yield return new WaitUntil(() => throw new InvalidOperationException("bad " + where));
            yield return null;
        }
        int ticks = 0;
        IEnumerator Good() { while (true) { ticks++; yield return null; } }

        var bad = _host.Run(Bad());
        // Subscribing after Run is early enough, because Bad is still waiting at its first yield.
        if (where == "finished callback") bad.Finished += _ => throw new InvalidOperationException("bad " + where);
        // Started after Bad, so it would miss ticks if an error broke off the frame's pass over
        // the routines.
        _host.Run(Good());

        Assert.True(Host.Step(5));
        Assert.True(bad.IsDone);
        Assert.Equal(where == "finished callback" ? null : "bad " + where, bad.Error?.Message);
        Assert.True(Logged.Contains("bad " + where, LogLevel.Error));
        // One tick at the start plus one in each of five frames.
        Assert.Equal(6, ticks);
        Assert.Equal(5, J.Entries.Count(e => e.StartsWith("p.Update@", StringComparison.Ordinal)));
    }

    [Fact]
    public void StoppingARoutineFiresFinishedOnceAndCountForgetsIt()
    {
        IEnumerator Forever() { while (true) yield return null; }
        // The count covers the whole world, so the test compares with this value and not with
        // zero.
        int before = World.Routines.Count;
        var r = _host.Run(Forever());
        int finished = 0;
        r.Finished += _ => finished++;
        Assert.Equal(before + 1, World.Routines.Count);
        _host.StopRoutine(r);
        // A second stop of an ended routine must do nothing, which the count of 1 below proves.
        r.Stop();
        Assert.Equal(1, finished);
        Assert.Equal(before, World.Routines.Count);
    }
}
