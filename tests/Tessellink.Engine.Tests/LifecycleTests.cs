/*
 * Checks the order and number of lifecycle calls on components, mostly by reading the journal that
 * probes write. Awake and OnEnable run while a component is attached to an active object, Start
 * follows in the next frame, and the steps then run in attach order. Other tests cover objects
 * that begin inactive, every way of switching off, pause and quit, and steps that throw. Tests
 * attach probes, step the host or world, and compare the entries, so an extra or missing call
 * fails them.
 */
namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// Records which Listers the owner already has when Awake runs. The list includes itself, so a
    /// component joins its owner before it wakes.
    /// </summary>
    private sealed class Lister(Journal j, string name) : Component
    {
        protected internal override void Awake() =>
            j.Add($"{name}.Awake sees [{string.Join(",", Owner.Components.OfType<Lister>().Select(l => l.Name2))}]");
        public string Name2 => name;
    }

    [Fact]
    public void AttachingToAnActiveObjectWakesAtOnceAndAwakeSeesOnlyEarlierComponents()
    {
        var o = new SceneObject("boot");
        o.AddComponent(new Lister(J, "A"));
        Assert.Equal("A.Awake sees [A]", J.ToString());
        o.AddComponent(new Lister(J, "B"));
        Assert.Equal("A.Awake sees [A] B.Awake sees [A,B]", J.ToString());

        var p = AddProbe(o, "P");
        Assert.True(p.IsActiveAndEnabled);
        // Both calls happen inside AddComponent, with no frame run; Start is still to come.
        Assert.EndsWith("P.Awake P.OnEnable", J.ToString());
    }

    public static TheoryData<string> InactiveWays => new() { "self", "parent", "staging" };

    [Theory]
    [MemberData(nameof(InactiveWays))]
    public void AwakeWaitsForTheFirstActivationAndRunsOnce(string how)
    {
        var parent = new SceneObject("parent");
        SceneObject o;
        // An object created inside the staging scope stays inactive after the scope is disposed,
        // until SetParent(null) below moves it out.
        IDisposable? staging = how == "staging" ? World.BeginStaging() : null;
        o = new SceneObject("o", how == "parent" ? parent : null);
        staging?.Dispose();
        if (how == "self") o.SetActive(false);
        if (how == "parent") parent.SetActive(false);

        AddProbe(o, "P", p => p.StampFrames = true);
        Host.Step(2);
        Assert.Empty(J.Entries);
        J.Entries.Clear();
        // Fixed steps are left out because their number in a frame depends on the frame's length.
        string Steps() => string.Join(" ", J.Entries.Where(e => !e.Contains("FixedUpdate")));

        if (how == "self") o.SetActive(true);
        else if (how == "parent") parent.SetActive(true);
        else o.SetParent(null);
        // Activation happens between frames, so it carries the number of the last frame run, 2,
        // and Start waits for frame 3.
        Assert.Equal("P.Awake@2 P.OnEnable@2", Steps());

        Host.Step();
        Assert.Equal("P.Awake@2 P.OnEnable@2 P.Start@3 P.Update@3 P.LateUpdate@3", Steps());

        // Deactivating and reactivating enables again but never wakes or starts twice.
        J.Clear();
        o.SetActive(false);
        o.SetActive(true);
        Host.Step();
        // OnEnable runs again, but there is no second Awake or Start.
        Assert.Equal("P.OnDisable@3 P.OnEnable@3 P.Update@4 P.LateUpdate@4", Steps());
    }

    public static TheoryData<string> AttachPhases => new() { "between", "Start", "FixedUpdate", "Update", "routine", "LateUpdate", "end of frame" };

    /// <summary>Start runs once, in the frame after the one the component was attached in (the next
    /// frame when attached between frames), before that frame's fixed steps and updates.</summary>
    [Theory]
    [MemberData(nameof(AttachPhases))]
    public void StartRunsInTheFrameAfterAttachmentBeforeAnyStep(string phase)
    {
        var target = new SceneObject("target");
        long attachedIn = -1;
        void Attach()
        {
            // The spawner's steps and routines come round every frame, so only the first call may
            // attach; a second P would spoil the counts.
            if (attachedIn >= 0) return;
            attachedIn = Frame;
            AddProbe(target, "P", p => p.StampFrames = true);
        }

        var spawner = new SceneObject("spawner");
        AddProbe(spawner, "S", s =>
        {
            if (phase == "Start") s.OnStartDo = _ => Attach();
            if (phase == "FixedUpdate") s.OnFixedDo = _ => Attach();
            if (phase == "Update") s.OnUpdateDo = _ => Attach();
            if (phase == "LateUpdate") s.OnLateDo = _ => Attach();
        });
        if (phase == "routine") spawner.AddComponent<RoutineHost>().Run(Every(Attach, null));
        if (phase == "end of frame") spawner.AddComponent<RoutineHost>().Run(Every(Attach, WaitForEndOfFrame.Instance));
        // One frame runs first, so attachedIn is 1 here rather than 0.
        if (phase == "between") { Host.Step(); Attach(); }

        // Long frames, so that every frame has fixed steps.
        for (int i = 0; i < 4; i++) World.Step(0.05f);

        // If S attaches P in its Update of frame 1, P wakes in frame 1 and starts in frame 2,
        // ahead of that frame's first FixedUpdate.
        long expected = attachedIn + 1;
        var mine = J.Entries.Where(e => e.StartsWith("P.", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "P.Awake", "P.OnEnable" }, mine.Take(2).Select(e => e[..e.IndexOf('@')]));
        Assert.Equal($"P.Start@{expected}", mine[2]);
        Assert.Equal($"P.FixedUpdate@{expected}", mine[3]);
        Assert.Equal(1, mine.Count(e => e.StartsWith("P.Start", StringComparison.Ordinal)));
        Assert.DoesNotContain(mine, e => e.EndsWith("@" + attachedIn, StringComparison.Ordinal) && !e.Contains("Awake") && !e.Contains("OnEnable"));
    }

    /// <summary>
    /// Never ends by itself, so it calls act on each resume.
    /// </summary>
    private static System.Collections.IEnumerator Every(Action act, object? wait)
    {
        while (true)
        {
            act();
            yield return wait;
        }
    }

    [Fact]
    public void StepsRunInAttachOrderWhateverTheTreeAndTogglingDoNot()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var child = new SceneObject("child", second);
        // Attached in the order A, B, C, D, across objects that neither creation order nor the
        // tree would visit that way.
        var a = AddProbe(child, "A");
        var b = AddProbe(first, "B");
        var c = AddProbe(second, "C");
        var d = AddProbe(first, "D");
        Host.Step();

        // Moving objects about and switching components off and on again keeps each one's place.
        child.SetParent(first);
        second.SetSiblingIndex(0);
        b.Enabled = false;
        b.Enabled = true;
        a.Owner.SetActive(false);
        a.Owner.SetActive(true);
        J.Clear();
        // Long enough for exactly one fixed step; two would list each letter twice.
        World.Step(0.02f);

        // Callers pass the leading dot so that ".Update" does not match FixedUpdate or LateUpdate.
        // The first character is enough because the labels are single letters.
        string Of(string step) => string.Join(" ", J.Entries.Where(e => e.EndsWith(step, StringComparison.Ordinal)).Select(e => e[0]));
        Assert.Equal("A B C D", Of(".FixedUpdate"));
        Assert.Equal("A B C D", Of(".Update"));
        Assert.Equal("A B C D", Of(".LateUpdate"));
        _ = (c, d);
    }

    public static TheoryData<string, string> SwitchOffWays => new()
    {
        { "deactivate self", "P.OnDisable" },
        { "deactivate parent", "P.OnDisable" },
        { "disable", "P.OnDisable" },
        { "destroy component", "P.OnDisable P.OnDestroy" },
        { "destroy object", "P.OnDisable P.OnDestroy" },
        { "destroy parent", "P.OnDisable P.OnDestroy" },
        { "destroy component and object", "P.OnDisable P.OnDestroy" },
    };

    [Theory]
    [MemberData(nameof(SwitchOffWays))]
    public void EverySwitchOffCallsOnDisableOnceAndStopsTheSteps(string how, string expected)
    {
        var parent = new SceneObject("parent");
        var o = new SceneObject("o", parent);
        var p = AddProbe(o, "P");
        Host.Step();
        J.Clear();

        // Q is attached after P, so in frame 2 P has already updated when Q switches it off.
        AddProbe(parent, "Q", q => q.OnUpdateDo = _ =>
        {
            if (q.World.Time.FrameCount != 2) return;
            switch (how)
            {
                case "deactivate self": o.SetActive(false); break;
                case "deactivate parent": parent.SetActive(false); break;
                case "disable": p.Enabled = false; break;
                case "destroy component": p.Destroy(); break;
                case "destroy object": o.Destroy(); break;
                case "destroy parent": parent.Destroy(); break;
                // Repeated and overlapping destroys must still give a single OnDisable and a
                // single OnDestroy.
                case "destroy component and object": p.Destroy(); o.Destroy(); p.Destroy(); break;
            }
        });
        Host.Step(3);

        // The journal was cleared after frame 1, so P's first OnEnable is not in it, and a stray
        // second one would show up here.
        var mine = string.Join(" ", J.Entries.Where(e => e.StartsWith("P.On", StringComparison.Ordinal)));
        Assert.Equal(expected, mine);
        // No step of P after the frame it was switched off in (destroyed ones finish that frame).
        int off = J.Entries.FindIndex(e => e == "P.OnDisable");
        Assert.DoesNotContain(J.Entries.Skip(off), e => e is "P.Update" or "P.LateUpdate");
    }

    [Fact]
    public void AComponentSwitchedOffBeforeAttachingNeitherEnablesNorStartsUntilSwitchedOn()
    {
        var o = new SceneObject("o");
        // Setup runs before AddComponent, so the probe is already disabled when attached: it
        // wakes, but nothing more.
        var p = AddProbe(o, "P", x => x.Enabled = false);
        Host.Step(2);
        Assert.Equal("P.Awake", J.ToString());

        p.Enabled = true;
        Host.Step();
        // Relies on the third host frame holding exactly one fixed step, so another frame rate or
        // fixed step length changes this text.
        Assert.Equal("P.Awake P.OnEnable P.Start P.FixedUpdate P.Update P.LateUpdate", J.ToString());
    }

    /// <summary>
    /// OnDisable and OnDestroy answer an earlier OnEnable and Awake; the object was inactive from
    /// before the attachment, so neither has anything to undo.
    /// </summary>
    [Fact]
    public void ComponentsThatNeverWokeGetNoDisableOrDestroy()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        AddProbe(o, "P");
        o.Destroy();
        Host.Step();
        Assert.Empty(J.Entries);
    }

    [Fact]
    public void PauseResumeAndQuitReachEveryAwakeComponentAndQuitComesBeforeTeardown()
    {
        var o = new SceneObject("o");
        AddProbe(o, "A");
        // B is awake but disabled, so it hears pause and quit. C sits on an inactive object, never
        // wakes, and hears nothing.
        AddProbe(o, "B", b => b.Enabled = false);
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        AddProbe(asleep, "C");
        Host.Step();
        J.Clear();

        World.Pause(true);
        World.Pause(false);
        Assert.Equal("A.Pause(True) B.Pause(True) A.Pause(False) B.Pause(False)", J.ToString());

        J.Clear();
        Host.Dispose();
        // Everyone hears quit before the first teardown call. B was never enabled, so it gets
        // OnDestroy without OnDisable.
        Assert.Equal("A.Quit B.Quit A.OnDisable A.OnDestroy B.OnDestroy", J.ToString());
    }

    public static TheoryData<string> ThrowingSteps => new() { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" };

    [Theory]
    [MemberData(nameof(ThrowingSteps))]
    public void AnErrorInAStepIsLoggedAndTheFrameGoesOn(string step)
    {
        var o = new SceneObject("o");
        // Bad comes before Good, so its error strikes first in each step. For Awake and OnEnable
        // it is thrown inside AddProbe, which must still return.
        AddProbe(o, "Bad", p =>
        {
            Action<Probe> boom = _ => throw new InvalidOperationException("boom in " + step);
            switch (step)
            {
                case "Awake": p.OnAwakeDo = boom; break;
                case "OnEnable": p.OnEnableDo = boom; break;
                case "Start": p.OnStartDo = boom; break;
                case "FixedUpdate": p.OnFixedDo = boom; break;
                case "Update": p.OnUpdateDo = boom; break;
                case "LateUpdate": p.OnLateDo = boom; break;
            }
        });
        AddProbe(o, "Good");

        Assert.True(Host.Step(3));
        Assert.False(World.IsFailed);
        Assert.True(Logged.Contains($"{step} of Probe on o failed:", LogLevel.Error));
        Assert.True(Logged.Contains("boom in " + step));
        // Good misses no frame, whether Bad throws once, as in Start, or in every frame, as in
        // Update.
        Assert.Equal(3, J.Count("Good.Update"));
        Assert.Equal(3, J.Count("Good.LateUpdate"));
    }
}
