/*
 * Tests when objects die, what they may still do while dying, how lookups treat inactive objects,
 * and what a scene load removes. The timing rule behind most cases is that a destruction or scene
 * load asked for during a frame waits for the frame's end, while one asked for between frames
 * happens at once. Host.Step runs frames, and probes carry handlers that act from inside a
 * callback and log their calls to J, whose order or counts the tests then check.
 */
using System.Collections;
using System.Numerics;

namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class DestructionAndSceneTests : EngineTest
{
    [Fact]
    public void ADestroyedObjectLivesOutItsFrameThenReadsAsGoneWithItsChildren()
    {
        var root = new SceneObject("root");
        var parent = new SceneObject("parent", root);
        var child = new SceneObject("child", parent);
        var p = AddProbe(parent, "P");
        var c = AddProbe(child, "C");
        AddProbe(root, "Killer", k => k.OnUpdateDo = _ =>
        {
            // The first frame lets the probes start and is cleared from the journal, so the order
            // checked below comes from the frame of the destruction alone.
            if (Frame != 2) return;
            parent.Destroy();
            // Destroy only marks the object here; it reads as alive until the frame is over.
            Assert.True(parent.IsAlive);
        });
        Host.Step();
        J.Clear();
        Host.Step();

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(p.IsAlive || c.IsAlive);
        Assert.True(root.IsAlive);
        Assert.Empty(root.Children);
        Assert.Null(World.Find("root/parent"));
        // The rest of the frame still ran for it; then everything below was switched off before any was destroyed, children first.
        Assert.Equal("P.LateUpdate C.LateUpdate P.OnDisable C.OnDisable C.OnDestroy P.OnDestroy",
            string.Join(" ", J.Entries.Where(e => e[0] is 'P' or 'C' && (e.EndsWith("LateUpdate", StringComparison.Ordinal) || e.Contains(".On", StringComparison.Ordinal)))));

        J.Clear();
        Host.Step();
        // Once gone, neither probe gets another call in later frames.
        Assert.DoesNotContain(J.Entries, e => e.StartsWith("P.", StringComparison.Ordinal) || e.StartsWith("C.", StringComparison.Ordinal));
    }

    [Fact]
    public void BetweenFramesDestructionIsImmediate()
    {
        var o = new SceneObject("o");
        AddProbe(o, "P");
        o.Destroy();
        Assert.False(o.IsAlive);
        Assert.DoesNotContain(o, World.Roots);
        // Only the end is compared, because the journal also holds the calls from when the probe
        // was added.
        Assert.EndsWith("P.OnDisable P.OnDestroy", J.ToString());
    }

    /// <summary>
    /// False destroys between frames, where teardown runs inside the Destroy call; true destroys
    /// from an Update, where it waits for the frame's end.
    /// </summary>
    public static TheoryData<bool> InFrame => new() { false, true };

    /// <summary>OnDestroy handlers that destroy other objects, their own parent or themselves, and
    /// OnDisable handlers that destroy: every object goes once, and the teardown is not re-entered.</summary>
    [Theory]
    [MemberData(nameof(InFrame))]
    public void DestroyingFromOnDestroyAndOnDisableIsSafe(bool inFrame)
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var d = new SceneObject("d");
        // The handlers form a web: a and b destroy each other, d takes child down from OnDisable,
        // and child takes its own parent. Destroying just a and d must therefore remove all five,
        // with one OnDestroy each.
        AddProbe(a, "A", p => p.OnDestroyDo = x => { b.Destroy(); x.Owner.Destroy(); x.Destroy(); });
        AddProbe(b, "B", p => p.OnDestroyDo = _ => a.Destroy());
        AddProbe(child, "Child", p => p.OnDestroyDo = _ => parent.Destroy());
        AddProbe(parent, "Parent");
        AddProbe(d, "D", p => p.OnDisableDo = _ => child.Destroy());

        void Go() { a.Destroy(); d.Destroy(); }
        if (inFrame)
        {
            AddProbe(new SceneObject("trigger"), "T", p => p.OnUpdateDo = _ => { if (Frame == 1) Go(); });
            Host.Step();
        }
        else Go();

        foreach (var o in new[] { a, b, parent, child, d }) Assert.False(o.IsAlive, o.Name);
        foreach (var n in new[] { "A", "B", "Child", "Parent", "D" }) Assert.Equal(1, J.Count(n + ".OnDestroy"));
        // An exception in a handler is caught and logged as "failed" rather than thrown to the
        // test, so the log has to be checked for it.
        Assert.False(Logged.Contains("failed", LogLevel.Error));
    }

    [Fact]
    public void ADyingObjectTakesNoNewComponentsOrChildren()
    {
        var o = new SceneObject("o");
        Probe? late = null;
        SceneObject? lateChild = null;
        AddProbe(o, "P", p => p.OnDestroyDo = x =>
        {
            // The constructor throws, so the assignment never happens and lateChild stays null.
            lateChild = new SceneObject("late child", x.Owner);
        });
        // Runs from OnDisable, which comes before OnDestroy, so the refusal already holds in the
        // first step of the teardown.
        AddProbe(o, "Q", p => p.OnDisableDo = x => late = x.Owner.AddComponent(new Probe(J, "Late")));
        o.Destroy();
        Assert.Null(late);
        Assert.Null(lateChild);
        Assert.True(Logged.Contains("OnDisable of Probe on o failed:"));
        Assert.True(Logged.Contains("cannot go under destroyed 'o'"));
        // Inactive objects are included so that a late probe left on a switched-off object would
        // be found as well.
        Assert.Empty(World.FindComponents<Probe>(includeInactive: true));
    }

    [Fact]
    public void ADestroyedObjectCannotBeMovedOrPutBack()
    {
        var parent = new SceneObject("parent");
        var o = new SceneObject("o");
        o.Destroy();
        Assert.Throws<InvalidOperationException>(() => o.SetParent(parent));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("x").SetParent(o));
        // Unlike SetParent this does not throw, but it must not put the object back among the
        // roots either.
        o.SetSiblingIndex(0);
        Assert.DoesNotContain(o, World.Roots);
    }

    [Fact]
    public void BetweenFramesASceneLoadsAtOnceAndAnUnknownOneIsRefused()
    {
        var old = new SceneObject("old");
        World.RegisterScene("CiScene", () => new SceneObject("CiScene"));
        World.LoadScene("CiScene");
        Assert.False(old.IsAlive);
        Assert.Equal(new[] { "CiScene" }, World.Roots.Select(r => r.Name));
        // The refusal must come before anything is torn down or renamed: the active scene is still
        // CiScene afterwards.
        Assert.Throws<ArgumentException>(() => World.LoadScene("Nowhere"));
        Assert.Equal("CiScene", World.ActiveScene);
    }

    /// <summary>
    /// The first name in a path must be a root, so "popup" alone finds nothing. Empty parts are
    /// skipped, which makes "ui//popup" the same as "ui/popup", and an empty path finds nothing.
    /// </summary>
    public static TheoryData<string, string?> FindCases => new()
    {
        { "ui", "ui" },
        { "ui/popup/button", "button" },
        { "ui/popup/missing", null },
        { "popup", null },
        { "", null },
        { "ui//popup", "popup" },
    };

    [Theory]
    [MemberData(nameof(FindCases))]
    public void FindWalksPathsFromTheRootsThroughInactiveObjects(string path, string? found)
    {
        var ui = new SceneObject("ui");
        var popup = new SceneObject("popup", ui);
        new SceneObject("button", popup);
        // With popup off, button is inactive in the hierarchy too, yet both must still be found.
        popup.SetActive(false);
        Assert.Equal(found, World.Find(path)?.Name);
    }

    [Fact]
    public void ComponentLookupsSkipInactiveObjectsUnlessAsked()
    {
        var ui = new SceneObject("ui");
        var popup = new SceneObject("popup", ui);
        popup.SetActive(false);
        var hidden = AddProbe(popup, "hidden");
        Assert.Null(ui.GetComponentInChildren<Probe>());
        Assert.Same(hidden, ui.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(World.FindComponent<Probe>());
        var shown = AddProbe(new SceneObject("hud"), "shown");
        Assert.Same(shown, World.FindComponent<Probe>());
        // The result follows the order of the tree, with the probe under ui before the one on the
        // later root hud.
        Assert.Equal(new[] { hidden, shown }, World.FindComponents<Probe>(includeInactive: true));
        // The upward lookup differs from the downward one: it finds the probe on the inactive
        // popup without being asked to include it.
        Assert.Same(hidden, new SceneObject("deep", popup).GetComponentInParent<Probe>());
    }

    [Fact]
    public void ASceneLoadKeepsPersistentObjectsWithTheirChildrenAndTheirRoutines()
    {
        int built = 0;
        World.RegisterScene("Next", () => { built++; new SceneObject("next scene"); });
        var app = new SceneObject("_ApplicationObject");
        var appChild = new SceneObject("child", app);
        app.MarkPersistent();
        var keptHost = app.AddComponent<RoutineHost>();
        var nested = new SceneObject("holder");
        var promoted = new SceneObject("promoted", nested) { LocalPosition = new Vector3(1, 2, 0) };
        nested.LocalPosition = new Vector3(10, 0, 0);
        // Marking a nested object takes it out of its parent and makes it a root, so it outlives
        // holder. It keeps its world position: 10 + 1 gives 11 on x.
        promoted.MarkPersistent();
        var doomed = new SceneObject("doomed");
        var doomedHost = doomed.AddComponent<RoutineHost>();
        AddProbe(doomed, "Doomed");
        // Never ends by itself, so IsDone can become true only when the routine is stopped along
        // with its host.
        IEnumerator Forever() { while (true) yield return null; }
        var kept = keptHost.Run(Forever());
        var stopped = doomedHost.Run(Forever());

        AddProbe(app, "Loader", p => p.OnUpdateDo = _ =>
        {
            if (Frame != 2) return;
            World.LoadScene("Next");
            Assert.True(doomed.IsAlive); // asked during a frame, the load waits for its end
            Assert.Equal(0, built);
        });
        // The load is asked for in frame 2 and carried out at that frame's end, so it is complete
        // when this call returns.
        Host.Step(2);

        Assert.Equal(1, built);
        Assert.Equal("Next", World.ActiveScene);
        Assert.True(app.IsAlive && appChild.IsAlive && promoted.IsAlive);
        Assert.Same(appChild, World.Find("_ApplicationObject/child"));
        Assert.Equal(new Vector3(11, 2, 0), promoted.Position);
        Assert.Null(promoted.Parent);
        Assert.False(doomed.IsAlive);
        Assert.False(nested.IsAlive);
        Assert.Equal(1, J.Count("Doomed.OnDestroy"));
        Assert.False(kept.IsDone);
        Assert.True(stopped.IsDone);
        Assert.NotNull(World.Find("next scene"));
    }
}
