/*
 * Tests how the engine copies object trees and builds them from templates. BuildRow makes a tree
 * whose Row component holds each kind of reference that a copy has to treat in its own way, and
 * the tests compare source and copy field by field. Probes write their lifecycle calls to the
 * journal J, which the tests clear just before the step under test so that only its calls remain.
 * The template tests cover when a placed object wakes, and what is left when a builder throws or a
 * path is unknown.
 */
using System.Numerics;

namespace Tessellink.Engine.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// the other "engine" classes.
/// </summary>
[Collection("engine")]
public sealed class CopyAndTemplateTests : EngineTest
{
    /// <summary>A row of a list: references into its own tree, out of it, in lists and arrays, and a callback.</summary>
    private sealed class Row : Component
    {
        public SceneObject? Icon;
        public Row? Self;
        public Label? Caption;
        public SceneObject? Outside;
        public List<SceneObject> Cells = new();
        public Component[] Parts = Array.Empty<Component>();
        public List<int> Counts = new();
        /// <summary>
        /// Readonly, unlike Cells: the copy must still get a list of its own here, holding its own
        /// icon.
        /// </summary>
        public readonly List<SceneObject> Marked = new();
        public string[] Texts = Array.Empty<string>();
        public Action? OnClick;
        public int Clicks;
        /// <summary>
        /// Shows when Awake ran: empty means not yet, "(none)" means before Caption was set, and
        /// the caption's text means after the fields were filled.
        /// </summary>
        public string AwakeSaw = "";
        public void Clicked() => Clicks++;
        protected internal override void Awake() => AwakeSaw = Caption?.Text ?? "(none)";
    }

    private sealed class Label : Component
    {
        public string Text = "";
    }

    private SceneObject BuildRow(SceneObject outside)
    {
        var row = new SceneObject("row") { Tag = "Row", Layer = 5, LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 2, 1) };
        row.LocalRotationZ = 30;
        var icon = new SceneObject("icon", row) { LocalPosition = new Vector3(4, 0, 0) };
        var hidden = new SceneObject("hidden", row);
        hidden.SetActive(false);
        var label = icon.AddComponent<Label>();
        label.Text = "hello";
        // The fields are filled only after the component is added, so a row that wakes on being
        // added records "(none)".
        var r = row.AddComponent<Row>();
        r.Icon = icon;
        r.Self = r;
        r.Caption = label;
        r.Outside = outside;
        r.Cells = new List<SceneObject> { icon, hidden, outside };
        r.Parts = new Component[] { label, r };
        r.Counts = new List<int> { 1, 2 };
        r.Texts = new[] { "a" };
        r.Marked.Add(icon);
        // The delegate's target is this very component, so a copy that took it over unchanged
        // would count its clicks on the source.
        r.OnClick = r.Clicked;
        return row;
    }

    [Fact]
    public void ACopyPointsIntoItselfKeepsOutsideReferencesAndSharesNoList()
    {
        var outside = new SceneObject("outside");
        var source = BuildRow(outside);
        var parent = new SceneObject("list") { LocalPosition = new Vector3(100, 0, 0) };

        var copy = World.Instantiate(source, parent);
        var r = copy.GetComponent<Row>()!;
        var s = source.GetComponent<Row>()!;
        var icon = copy.Find("icon")!;

        Assert.NotSame(s, r);
        Assert.Same(icon, r.Icon);
        Assert.Same(r, r.Self);
        Assert.Same(icon.GetComponent<Label>(), r.Caption);
        Assert.Same(outside, r.Outside);
        // The first two entries are swapped for the copy's own objects, while the third lies
        // outside the tree and stays the same object.
        Assert.Equal(new[] { icon, copy.Find("hidden")!, outside }, r.Cells);
        Assert.Equal(new Component[] { r.Caption!, r }, r.Parts);
        Assert.Same(icon, Assert.Single(r.Marked));
        Assert.NotSame(s.Marked, r.Marked);

        // Containers are the copy's own.
        r.Counts.Add(3);
        r.Texts[0] = "b";
        Assert.Equal(new[] { 1, 2 }, s.Counts);
        Assert.Equal("a", s.Texts[0]);

        // A callback bound to a component of the tree calls the copy's.
        r.OnClick!();
        Assert.Equal(1, r.Clicks);
        Assert.Equal(0, s.Clicks);
    }

    [Fact]
    public void ACopyKeepsLocalTransformsNamesAndActiveStatesAndWakesOnlyWhereActive()
    {
        var source = BuildRow(new SceneObject("outside"));
        AddProbe(source, "S");
        var parent = new SceneObject("list") { LocalPosition = new Vector3(100, 0, 0) };
        // Drops what the source's probe logged when it was added, leaving only the calls that the
        // copy causes.
        J.Clear();
        var copy = World.Instantiate(source, parent);
        Assert.Equal("S.Awake S.OnEnable", J.ToString());

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("row", "Row", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(source.LocalPosition, copy.LocalPosition);
        Assert.Equal(source.LocalRotation, copy.LocalRotation);
        Assert.Equal(source.LocalScale, copy.LocalScale);
        // The copy keeps its local position, not its world position: the list's 100 plus the row's
        // 1 gives 101.
        Assert.Equal(new Vector3(101, 2, 3), copy.Position);
        Assert.Equal(new[] { "icon", "hidden" }, copy.Children.Select(c => c.Name));
        Assert.False(copy.Find("hidden")!.ActiveSelf);
        Assert.Equal("hello", copy.GetComponent<Row>()!.AwakeSaw);

        // An inactive source gives an inactive copy whose components have not woken.
        source.SetActive(false);
        // Switching the source off is logged too, so it is cleared before the sleeping copy is
        // made.
        J.Clear();
        var sleeping = World.Instantiate(source);
        Assert.False(sleeping.ActiveSelf);
        Assert.DoesNotContain("S.Awake", J.Entries);
        sleeping.SetActive(true);
        Assert.Equal("S.Awake S.OnEnable", J.ToString());
        Assert.Contains(sleeping, World.Roots);
    }

    [Fact]
    public void ACopyStartsItsOwnLifecycleWithTheSourcesEnabledFlags()
    {
        var source = new SceneObject("source");
        AddProbe(source, "A");
        AddProbe(source, "B", b => b.Enabled = false);
        // Lets the source's A run its Start now; otherwise that call would still be due and would
        // be counted with the copy's below.
        Host.Step();
        J.Clear();

        var copy = World.Instantiate(source);
        var probes = copy.GetComponents<Probe>().ToArray();
        Assert.True(probes[0].Enabled);
        Assert.False(probes[1].Enabled);
        // A disabled component still wakes with its object; it only misses OnEnable and, after the
        // step, Start.
        Assert.Equal("A.Awake A.OnEnable B.Awake", J.ToString());
        Host.Step();
        Assert.Equal(1, J.Count("A.Start")); // the copy's own; the source started long ago
        Assert.Equal(0, J.Count("B.Start"));
    }

    [Fact]
    public void ATemplateWakesOnlyWhenPlacedWithItsFieldsSet()
    {
        var outside = new SceneObject("outside");
        // Because BuildRow sets Caption late, "hello" in AwakeSaw proves that the row did not wake
        // while the builder was still running.
        World.Templates.Register("UI/Row", () => BuildRow(outside));
        var sleepingParent = new SceneObject("closed popup");
        sleepingParent.SetActive(false);

        var row = World.Templates.Instantiate("UI/Row", sleepingParent)!;
        Assert.Same(sleepingParent, row.Parent);
        // The row itself is active, but its parent is not, so Awake waits until the parent is
        // switched on.
        Assert.Equal("", row.GetComponent<Row>()!.AwakeSaw);
        Assert.Equal("closed popup/row", row.Path);

        sleepingParent.SetActive(true);
        Assert.Equal("hello", row.GetComponent<Row>()!.AwakeSaw);

        var top = World.Templates.Instantiate("UI/Row")!;
        Assert.Contains(top, World.Roots);
        Assert.Equal("hello", top.GetComponent<Row>()!.AwakeSaw);
        Assert.Equal("row", top.Path);
    }

    [Fact]
    public void AFailingTemplateLeavesNothingBehindAndAMissingOneIsLogged()
    {
        World.Templates.Register("Broken", () =>
        {
            // Both objects exist when the builder throws, so the clean-up has to remove a tree
            // that was never returned to it.
            var half = new SceneObject("half");
            new SceneObject("part", half);
            throw new InvalidDataException("no art");
        });
        // The count is compared with its value before the call, so the check does not depend on
        // the staging object being empty.
        int staged = World.Staging.Children.Count;
        Assert.Throws<InvalidDataException>(() => World.Templates.Instantiate("Broken"));
        Assert.Equal(staged, World.Staging.Children.Count);
        Assert.Null(World.Find("half"));

        Assert.Null(World.Templates.Instantiate("Nope"));
        Assert.True(Logged.Contains("No template 'Nope'"));
    }

    [Fact]
    public void ADestroyedObjectCannotBeCopied()
    {
        var o = new SceneObject("o");
        // No frame is running, so the object is already gone when the copy is asked for.
        o.Destroy();
        Assert.Throws<ArgumentException>(() => World.Instantiate(o));
    }
}
