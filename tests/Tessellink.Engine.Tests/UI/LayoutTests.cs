/*
 * Checks how the UI toolkit turns window sizes, pivots, anchors and copying into positions. Each
 * test builds its own UiScene, hangs widgets under RootObject with the UiScene helpers and
 * compares plain numbers. Anchors take effect in a layout pass, so the anchor tests set them
 * first, run a pass through Root.Layout() or Host.Step(), and read sizes and positions afterwards.
 * Expected positions are in units of a 720 by 1280 reference screen whose origin is its centre and
 * whose y axis points up.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap in
/// time with the other classes marked "engine".
/// </summary>
[Collection("engine")]
public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and the space left over is split evenly
    /// between two sides. For 1280 x 1024 that is min(1.78, 0.8) = 0.8, so the screen is 576 wide
    /// and starts at (1280 - 576) / 2 = 352.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0, 0)]
    [InlineData(1440, 2560, 2f, 0, 0)]
    [InlineData(1280, 1024, 0.8f, 352, 0)]
    [InlineData(720, 1600, 1f, 0, 160)]
    [InlineData(360, 1280, 0.5f, 0, 320)]
    public void ReferenceScreenIsLetterboxedIntoTheWindow(float w, float h, float scale, float ox, float oy)
    {
        using var s = new UiScene(w, h);
        Assert.Equal(scale, s.Root.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), s.Root.ViewportOrigin);
        Assert.Equal(Vector2.Zero, s.Root.WindowToReference(new Vector2(w / 2, h / 2)));
        // Window y grows downwards and reference y upwards, so the top left corner of the
        // letterboxed area maps to (-360, +640).
        Assert.Equal(new Vector2(-360, 640), s.Root.WindowToReference(new Vector2(ox, oy)));
        Assert.Equal(new Vector2(360, -640), s.Root.WindowToReference(new Vector2(w - ox, h - oy)));
        var p = new Vector2(123, -456);
        var back = s.Root.WindowToReference(s.Root.ReferenceToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void OneWorldUnitIsHalfTheReferenceHeight()
    {
        using var s = new UiScene();
        // The reference height is 1280, so 640 units make one world unit and the child at x = 320
        // lands at 0.5.
        Assert.Equal(new Vector3(0, 1, 0), s.Root.ReferenceToWorld(new Vector2(0, 640)));
        var child = UiScene.Object("c", s.RootObject, 320, 0);
        Assert.Equal(0.5f, child.Position.X, 5);
    }

    /// <summary>
    /// LocalRect is measured from the pivot, which sits at (0, 0). With TopLeft a 100 x 40 widget
    /// therefore spans x 0 to 100 and y -40 to 0.
    /// </summary>
    [Theory]
    [InlineData(Pivot.Center, -50, -20, 50, 20)]
    [InlineData(Pivot.TopLeft, 0, -40, 100, 0)]
    [InlineData(Pivot.BottomRight, -100, 0, 0, 40)]
    [InlineData(Pivot.Left, 0, -20, 100, 20)]
    [InlineData(Pivot.Top, -50, -40, 50, 0)]
    public void PivotPlacesTheRectangle(Pivot pivot, float x0, float y0, float x1, float y1)
    {
        using var s = new UiScene();
        var w = UiScene.AddWidget<Widget>("w", s.RootObject, 100, 40);
        w.Pivot = pivot;
        Assert.Equal(new UiRect(x0, y0, x1, y1), w.LocalRect);
    }

    /// <summary>
    /// Positions are local to the parent, so its own place at (100, 50) does not enter the results.
    /// Two opposite anchors set the size: 115 - (-115) = 230. A single anchor keeps the size and
    /// moves the widget: left edge -200 plus half of 50 gives -175 for a centred pivot, and top
    /// edge 95 minus half of 40 gives 75.
    /// </summary>
    public static TheoryData<string, Pivot, float?, float?, float?, float?, float, float, float, float> AnchorCases => new()
    {
        // name, pivot, left (rel 0.5 + abs), right, bottom, top -> x, y, width, height (parent 400 x 200 at (100, 50))
        { "ok button around the centre", Pivot.Center, -115f, 115f, null, null, 0, 0, 230, 40 },
        { "same with a left pivot", Pivot.Left, -115f, 115f, null, null, -115, 0, 230, 40 },
        { "left edge only keeps width", Pivot.Center, -200f, null, null, null, -175, 0, 50, 40 },
        { "right edge only keeps width", Pivot.Right, null, 150f, null, null, 150, 0, 50, 40 },
        { "both vertical edges", Pivot.Bottom, null, null, -60f, 60f, 0, -60, 50, 120 },
        { "top edge only", Pivot.Center, null, null, null, 95f, 0, 75, 50, 40 },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPlaceEdgesOnTheParentsRectangle(string name, Pivot pivot, float? left, float? right, float? bottom, float? top,
        float x, float y, float width, float height)
    {
        _ = name;
        using var s = new UiScene();
        var parent = UiScene.AddWidget<Widget>("parent", s.RootObject, 400, 200, x: 100, y: 50);
        var w = UiScene.AddWidget<Widget>("child", parent.Owner, 50, 40);
        w.Pivot = pivot;
        // An edge whose case value is null gets no anchor at all, which differs from an anchor
        // with offset 0: that edge stays free and follows from the widget's size.
        if (left != null) w.LeftAnchor = new Anchor(0.5f, left.Value);
        if (right != null) w.RightAnchor = new Anchor(0.5f, right.Value);
        if (bottom != null) w.BottomAnchor = new Anchor(0.5f, bottom.Value);
        if (top != null) w.TopAnchor = new Anchor(0.5f, top.Value);
        s.Root.Layout();
        Assert.Equal(new Vector2(x, y), new Vector2(w.Owner.LocalPosition.X, w.Owner.LocalPosition.Y));
        Assert.Equal(new Vector2(width, height), w.Size);
    }

    [Fact]
    public void StretchedChildFollowsItsParentEveryFrame()
    {
        using var s = new UiScene();
        var parent = UiScene.AddWidget<Widget>("parent", s.RootObject, 400, 200);
        var w = UiScene.AddWidget<Widget>("child", parent.Owner, 1, 1);
        // The four numbers are insets from the parent's edges: 400 - 10 - 30 = 360 wide and 200 -
        // 20 - 40 = 140 high. Unequal insets shift the centre, in x to (-190 + 170) / 2 = -10.
        w.AnchorToParent(left: 10, bottom: 20, right: 30, top: 40);
        s.Host.Step();
        Assert.Equal(new Vector2(360, 140), w.Size);
        Assert.Equal(new Vector3(-10, -10, 0), w.Owner.LocalPosition);
        // Nothing touches the child here; the next frame's layout has to notice the new parent
        // width and give 500 - 40 = 460.
        parent.Width = 500;
        s.Host.Step();
        Assert.Equal(460, w.Width);
    }

    [Fact]
    public void AnchorToAnotherObjectAndWithoutAWidgetParentUsesThePanel()
    {
        using var s = new UiScene();
        var other = UiScene.AddWidget<Widget>("other", s.RootObject, 100, 100, x: -200, y: 300);
        var w = UiScene.AddWidget<Widget>("w", s.RootObject, 20, 20);
        w.Pivot = Pivot.Left;
        // Relative 1 is the target's right edge: -200 + 50 = -150, and the offset 5 makes -145.
        // The target is a sibling, not the parent.
        w.LeftAnchor = new Anchor(1, 5, other.Owner);
        var bar = UiScene.AddWidget<Widget>("bar", s.RootObject, 20, 20);
        // The bar's parent carries no widget to measure, so relative 1 resolves against the
        // panel's top edge at 640.
        bar.TopAnchor = new Anchor(1, 0);
        bar.Pivot = Pivot.Top;
        s.Root.Layout();
        Assert.Equal(-145, w.Owner.LocalPosition.X);
        Assert.Equal(640, bar.Owner.LocalPosition.Y);
    }

    [Fact]
    public void CopiesPointAnchorsAndCallbacksIntoTheCopy()
    {
        using var s = new UiScene();
        var row = UiScene.Object("row", s.RootObject);
        var bg = UiScene.AddWidget<Widget>("bg", row, 300, 80);
        var counter = row.AddComponent<ClickCounter>();
        var btn = UiScene.AddWidget<Widget>("btn", row, 50, 50, touch: true);
        btn.LeftAnchor = new Anchor(1, -60, bg.Owner);
        btn.Pivot = Pivot.Left;
        btn.Owner.AddComponent<Button>().OnClick.Add(UiCallback.Call(counter, nameof(ClickCounter.Hit)));

        // The copy is taken after the anchor and the callback are wired, since both must be
        // redirected from the source's objects to their counterparts in the copy.
        var copy = s.World.Instantiate(row, s.RootObject);
        copy.LocalPosition = new Vector3(0, 300, 0);
        // Only the copy's background is widened, so the two buttons part ways: 250 - 60 = 190 in
        // the copy and 150 - 60 = 90 in the source. An anchor still bound to the source's
        // background would give 90 twice.
        copy.Find("bg")!.GetComponent<Widget>()!.Width = 500;
        s.Root.Layout();
        copy.Find("btn")!.GetComponent<Button>()!.SendClick();

        Assert.Equal(190, copy.Find("btn")!.LocalPosition.X);
        Assert.Equal(90, btn.Owner.LocalPosition.X);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(0, counter.Count);
    }

    /// <summary>
    /// Each row owns one counter, which makes visible whether a copied callback reaches the copy's
    /// component or the source's.
    /// </summary>
    public sealed class ClickCounter : Component
    {
        public int Count;
        public void Hit() => Count++;
    }
}
