/*
 * Checks that drawing and touch agree on which widget is on top, how panels pass alpha and
 * clipping down, and which object receives each event of a press. The root's BuildDrawList gives
 * the items back to front, and its Events object answers hit tests from the same depths. Recorder
 * logs pointer events as words, so a whole press can be compared as one string. Positions are in
 * scene units with the origin in the middle and y upwards.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class DrawOrderAndHitTests
{
    /// <summary>Records the pointer events its object receives.</summary>
    public sealed class Recorder : Component, IPointerHandler
    {
        public List<string> Events = new();
        /// <summary>
        /// Runs inside the press, after "down" is recorded, so a test can throw or switch the touch
        /// object at that moment.
        /// </summary>
        public Action? OnDown;
        public void OnPointerDown(PointerInfo e) { Events.Add("down"); OnDown?.Invoke(); }
        public void OnPointerUp(PointerInfo e) => Events.Add("up");
        public void OnPointerEnter(PointerInfo e) => Events.Add("enter");
        public void OnPointerExit(PointerInfo e) => Events.Add("exit");
        public void OnPointerClick(PointerInfo e) => Events.Add("click");
    }

    /// <summary>
    /// The cases in turn: widget depth within one panel, panel depth outranking a widget depth of
    /// 50, and tree order deciding ties, first in one panel and then above a lower panel.
    /// </summary>
    public static TheoryData<(string Name, int Panel, int Depth)[], string> OrderCases => new()
    {
        { [("a", 0, 0), ("b", 0, 1), ("c", 0, -1)], "c a b" },
        { [("a", 1, 0), ("b", 0, 50), ("c", 2, -5)], "b a c" },
        { [("a", 0, 3), ("b", 0, 3), ("c", 0, 3)], "a b c" },
        { [("a", 10, 0), ("b", 10, 0), ("c", 0, 99)], "c a b" },
    };

    /// <summary>Each widget in its own panel-depth group; widgets of equal panel depth share one panel.</summary>
    private static Dictionary<string, Sprite> Build(UiScene s, (string Name, int Panel, int Depth)[] layout)
    {
        var panels = new Dictionary<int, Panel>();
        var result = new Dictionary<string, Sprite>();
        foreach (var (name, panelDepth, depth) in layout)
        {
            // A panel is made when its depth first appears and reused afterwards, so widgets of
            // one panel depth keep the order of the layout as siblings.
            if (!panels.TryGetValue(panelDepth, out var p)) panels[panelDepth] = p = UiScene.AddPanel("p" + panelDepth, s.RootObject, panelDepth);
            var w = UiScene.AddWidget<Sprite>(name, p.Owner, 100, 100, depth, touch: true);
            // The draw list is read back by sprite name, so the name has to identify the widget.
            w.SpriteName = name;
            result[name] = w;
        }
        return result;
    }

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void DrawOrderIsPanelDepthThenWidgetDepthThenTreeOrder((string Name, int Panel, int Depth)[] layout, string order)
    {
        using var s = new UiScene();
        Build(s, layout);
        var list = s.Root.BuildDrawList();
        Assert.Equal(order, string.Join(" ", list.Items.Select(i => i.SpriteName)));
        // The last drawn is the one a press reaches.
        Assert.Equal(order.Split(' ')[^1], s.Root.Events.HitTestReference(Vector2.Zero)?.Name);
    }

    [Fact]
    public void PanelAlphaMultipliesIntoWidgetsAndNestedPanels()
    {
        using var s = new UiScene();
        var outer = UiScene.AddPanel("outer", s.RootObject, 0);
        outer.Alpha = 0.5f;
        var inner = UiScene.AddPanel("inner", outer.Owner, 1);
        inner.Alpha = 0.5f;
        var w = UiScene.AddWidget<Sprite>("w", inner.Owner, 10, 10);
        w.Color = new UiColor(1, 0, 0, 0.8f);
        var hidden = UiScene.AddWidget<Sprite>("hidden", inner.Owner, 10, 10);
        // A widget with zero alpha must be left out of the draw list, so Single below finds just
        // "w".
        hidden.Alpha = 0;
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        // 0.8 * 0.5 * 0.5 = 0.2: the alphas of both panels multiply into the widget's own.
        Assert.Equal(new UiColor(1, 0, 0, 0.2f), item.Color);
        Assert.Equal(0.2f, w.FinalAlpha, 5);
    }

    [Fact]
    public void NestedClipsIntersectAndCutDrawingAndHits()
    {
        using var s = new UiScene();
        // Outer shows -200 to 200. Inner is centred on 100 and would show -100 to 300, so the two
        // together leave -100 to 200 on both axes.
        var outer = UiScene.AddPanel("outer", s.RootObject, 0, new Vector2(400, 400));
        var inner = UiScene.AddPanel("inner", outer.Owner, 1, new Vector2(400, 400), x: 100, y: 100);
        var w = UiScene.AddWidget<Sprite>("w", inner.Owner, 50, 50, touch: true);
        // Centred on -200 in root space (100 - 300), left of the common clip, so it is neither
        // drawn nor hit.
        var gone = UiScene.AddWidget<Sprite>("gone", inner.Owner, 50, 50, x: -300, touch: true);
        gone.SpriteName = "gone";

        var item = Assert.Single(s.Root.BuildDrawList().Items);
        Assert.Same(w, item.Source);
        Assert.Equal(new UiRect(-100, -100, 200, 200), item.Clip);
        // FinalClip takes the matrix of the space wanted for the answer, here the root's, to
        // compare with the item's clip.
        Assert.Equal(new UiRect(-100, -100, 200, 200), inner.FinalClip(s.RootObject.WorldToLocal));
        // The part of "w" inside the clip is hit, what lies outside the clip is not.
        Assert.Equal("w", s.Root.Events.HitTestReference(new Vector2(110, 110))?.Name);
        Assert.Null(s.Root.Events.HitTestReference(new Vector2(-200, 100)));
    }

    [Fact]
    public void ClipToScissorInWindowPixels()
    {
        using var s = new UiScene(1280, 1024);
        var list = s.Root.BuildDrawList();
        // The 720 x 1280 view is scaled by 1024 / 1280 = 0.8 to fit the height. That makes it 576
        // wide, with (1280 - 576) / 2 = 352 left free on each side.
        Assert.Equal((352, 0, 576, 1024), list.ToScissor(UiRect.Unbounded));
        // 240 x 400 becomes 192 x 320 around the window's centre (640, 512), so its corner is
        // (544, 352).
        Assert.Equal((544, 352, 192, 320), list.ToScissor(UiRect.FromCenter(new Vector2(0, 0), new Vector2(240, 400))));
        Assert.Equal(new Vector2(640, 512), list.ToWindow(Vector2.Zero));
    }

    [Theory]
    [InlineData(0, 0, "backdrop")]
    [InlineData(0, -100, "ok")]
    [InlineData(300, 600, "backdrop")]
    public void FullScreenBackdropBlocksWhatLiesBehind(float x, float y, string expected)
    {
        using var s = new UiScene();
        var screen = UiScene.AddPanel("screen", s.RootObject, 0);
        // Depth 50 is higher than any depth in the popup, yet the popup's panel depth of 10
        // against 0 puts its widgets in front.
        var behind = UiScene.AddWidget<Sprite>("behind", screen.Owner, 720, 1280, depth: 50, touch: true).Owner.AddComponent<Recorder>();
        var popup = UiScene.AddPanel("popup", s.RootObject, 10);
        UiScene.AddWidget<Sprite>("backdrop", popup.Owner, 720, 1280, depth: 0, touch: true);
        UiScene.AddWidget<Sprite>("ok", popup.Owner, 200, 80, depth: 5, y: -100, touch: true);
        Assert.Equal(expected, s.Root.Events.HitTestReference(new Vector2(x, y))?.Name);
        s.Tap(new Vector2(x, y));
        // Not even an "enter" may get through, whether the tap lands on the button or on the
        // backdrop.
        Assert.Empty(behind.Events);
    }

    [Fact]
    public void SwitchedOffColliderIsNotHit()
    {
        using var s = new UiScene();
        UiScene.AddWidget<Sprite>("low", s.RootObject, 100, 100, depth: 0, touch: true);
        var high = UiScene.AddWidget<Sprite>("high", s.RootObject, 100, 100, depth: 1, touch: true);
        Assert.Equal("high", s.Root.Events.HitTestReference(Vector2.Zero)?.Name);
        high.Owner.GetComponent<TouchCollider>()!.Enabled = false;
        Assert.Equal("low", s.Root.Events.HitTestReference(Vector2.Zero)?.Name);
        // Turning the collider back on is not enough while its object is inactive; presses still
        // go to "low".
        high.Owner.SetActive(false);
        high.Owner.GetComponent<TouchCollider>()!.Enabled = true;
        Assert.Equal("low", s.Root.Events.HitTestReference(Vector2.Zero)?.Name);
    }

    [Fact]
    public void PressReleaseSequenceFollowsTheCurrentTouchObject()
    {
        using var s = new UiScene();
        var a = UiScene.AddWidget<Sprite>("a", s.RootObject, 100, 100, x: -200, touch: true).Owner.AddComponent<Recorder>();
        var b = UiScene.AddWidget<Sprite>("b", s.RootObject, 100, 100, x: 200, touch: true).Owner.AddComponent<Recorder>();

        s.Tap(new Vector2(-200, 0));
        Assert.Equal("enter down up click", string.Join(" ", a.Events));

        a.Events.Clear();
        s.Down(new Vector2(-200, 0));
        s.MoveTo(new Vector2(200, 0));
        s.Up(new Vector2(200, 0));
        // No "enter", as the pointer was still over "a" from the tap before. The release goes to
        // the object that was pressed, and there is no click because the pointer had left it.
        Assert.Equal("down exit up", string.Join(" ", a.Events));
        Assert.Equal("enter", string.Join(" ", b.Events));
    }

    [Fact]
    public void CodeMayChangeTheTouchObjectInTheMiddleOfAPress()
    {
        using var s = new UiScene();
        var greyed = UiScene.AddWidget<Sprite>("greyed", s.RootObject, 100, 100, touch: true).Owner.AddComponent<Recorder>();
        var picked = UiScene.AddWidget<Sprite>("picked", s.RootObject, 100, 100, x: 300, touch: true).Owner.AddComponent<Recorder>();
        // Hands the press to another object while the first one is still handling its "down".
        greyed.OnDown = () => s.Root.Events.SetTouchObject(picked.Owner);

        s.Down(Vector2.Zero);
        Assert.Same(picked.Owner, s.Root.Events.TouchObject);
        // Still over "greyed", which reaches 50 from the centre, so the later events follow the
        // touch object and not the pointer's position.
        s.MoveTo(new Vector2(20, 0));
        s.Up(new Vector2(20, 0));
        Assert.Equal("enter down", string.Join(" ", greyed.Events));
        // The new touch object gets the release without a "down" before it, and no click follows.
        Assert.Equal("up", string.Join(" ", picked.Events));
        Assert.Null(s.Root.Events.TouchObject);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndOthersStillRun()
    {
        using var s = new UiScene();
        var o = UiScene.AddWidget<Sprite>("o", s.RootObject, 100, 100, touch: true).Owner;
        var first = o.AddComponent<Recorder>();
        // The first of two handlers on one object fails at "down"; the second must still get the
        // whole press through to its click.
        first.OnDown = () => throw new InvalidOperationException("boom");
        var second = o.AddComponent<Recorder>();
        using var log = Log.Capture();
        s.Tap(Vector2.Zero);
        Assert.Contains("click", second.Events);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }
}
