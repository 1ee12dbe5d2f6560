/*
 * Drives a ScrollView through simulated pointer drags and whole frames, then checks where its
 * content comes to rest. Two builders supply the scenes: Pages makes a horizontal strip that
 * CenterOnChild snaps to one page, and List makes a plain vertical list with momentum and
 * springing ends. A test drags or calls the component, steps enough frames for the motion to
 * settle, and reads the content's LocalPosition. The builders hand over a live UiScene, so the
 * caller has to dispose it.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class ScrollTests
{
    private const float PageWidth = 300;

    /// <summary>A horizontal strip of five 300-wide pages in a 300 x 400 clip; page i sits at x = 300 i.</summary>
    private static (UiScene S, ScrollView View, CenterOnChild Center, SceneObject Content) Pages(float threshold, bool onContent = false)
    {
        var s = new UiScene();
        var panel = UiScene.AddPanel("strip", s.RootObject, 1, new Vector2(PageWidth, 400));
        var view = panel.Owner.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Horizontal;
        var content = UiScene.Object("content", panel.Owner);
        // Sprites are placed by their centre, so page i is centred in the clip when the content's
        // X is -300 i; page 2 needs -600.
        for (int i = 0; i < 5; i++) UiScene.AddWidget<Sprite>("page" + i, content, PageWidth - 20, 380, x: i * PageWidth, touch: true);
        var center = (onContent ? content : panel.Owner).AddComponent<CenterOnChild>();
        center.NextPageThreshold = threshold;
        center.CenterOn(content.Children[0]);
        // Lets the first centring finish, so that a test's drag starts from content at rest on
        // page 0.
        s.Host.Step(60);
        return (s, view, center, content);
    }

    /// <summary>
    /// A drag beyond the threshold moves at least one page on, otherwise the nearest page wins.
    /// With threshold 50, -60 gives page 1 though page 0 is nearer, while -30 falls back to page 0.
    /// With threshold 0 only distance counts: 200 is past the half page of 150, 60 is not. A drag
    /// of -470 lies nearest to 600, hence page 2. Page 0 has nothing before it, so +60 returns to
    /// it.
    /// </summary>
    [Theory]
    // drag in window pixels (left is negative), threshold -> page centred afterwards
    [InlineData(-60, 50, 1)]
    [InlineData(-30, 50, 0)]
    [InlineData(60, 50, 0)]
    [InlineData(-60, 0, 0)]
    [InlineData(-200, 0, 1)]
    [InlineData(-200, 50, 1)]
    [InlineData(-470, 50, 2)]
    public void PagingUsesTheThresholdThenTheNearestPage(float drag, float threshold, int page)
    {
        var (s, _, center, content) = Pages(threshold);
        using (s)
        {
            s.Drag(new Vector2(0, 0), new Vector2(drag, 0));
            s.Host.Step(120);
            Assert.Equal("page" + page, center.CenteredObject?.Name);
            Assert.Equal(-page * PageWidth, content.LocalPosition.X, 1);
        }
    }

    [Theory]
    [InlineData(-60, 50, 1)]
    [InlineData(-470, 50, 2)]
    [InlineData(-30, 50, 0)]
    public void CentringPlacedOnTheContentServesTheScrollViewAbove(float drag, float threshold, int page)
    {
        var (s, view, center, content) = Pages(threshold, onContent: true);
        using (s)
        {
            // The component sits one level below the ScrollView here and must find it by looking
            // upwards.
            Assert.Same(view, center.ScrollView);
            s.Drag(new Vector2(0, 0), new Vector2(drag, 0));
            s.Host.Step(120);
            Assert.Equal("page" + page, center.CenteredObject?.Name);
            Assert.Equal(-page * PageWidth, content.LocalPosition.X, 1);
        }
    }

    [Fact]
    public void PagingGoesBackTooAndStopsAtTheEnds()
    {
        var (s, _, center, content) = Pages(50);
        using (s)
        {
            center.CenterOn(content.Children[4]);
            s.Host.Step(120);
            // 80 is past the threshold of 50, but no page follows page4, so the strip returns to
            // it; the same distance the other way reaches page3 at -3 * 300.
            s.Drag(Vector2.Zero, new Vector2(-80, 0));
            s.Host.Step(120);
            Assert.Equal("page4", center.CenteredObject?.Name);
            s.Drag(Vector2.Zero, new Vector2(80, 0));
            s.Host.Step(120);
            Assert.Equal("page3", center.CenteredObject?.Name);
            Assert.Equal(-900, content.LocalPosition.X, 1);
        }
    }

    [Fact]
    public void CopiedStripPagesOnItsOwn()
    {
        var (s, _, center, content) = Pages(50);
        using (s)
        {
            var copy = s.World.Instantiate(center.Owner, s.RootObject);
            // The clip is 400 high, so a copy moved up by 500 doesn't overlap the first strip, and
            // a drag at y = 500 touches the copy alone.
            copy.LocalPosition = new Vector3(0, 500, 0);
            var copyCenter = copy.GetComponent<CenterOnChild>()!;
            s.Drag(new Vector2(0, 500), new Vector2(-60, 500));
            s.Host.Step(120);
            Assert.Equal("page1", copyCenter.CenteredObject?.Name);
            // Both strips have a child named page1, so the name alone would not show that the copy
            // centres its own child.
            Assert.True(copyCenter.CenteredObject!.IsDescendantOf(copy));
            Assert.Equal("page0", center.CenteredObject?.Name);
            Assert.Equal(0, content.LocalPosition.X, 1);
        }
    }

    [Fact]
    public void CentringRunsItsCallbacks()
    {
        var (s, view, center, content) = Pages(0);
        using (s)
        {
            int started = 0, finished = 0;
            // Added after Pages has done its first centring, so both counts start from zero.
            // OnCenter runs inside CenterOn, before any frame; OnFinished waits for the spring to
            // end.
            center.OnCenter.Add(() => started++);
            center.OnFinished.Add(() => finished++);
            center.CenterOn(content.Children[3]);
            Assert.Equal(1, started);
            Assert.True(view.IsSpringing);
            s.Host.Step(120);
            Assert.Equal(1, finished);
            Assert.False(view.IsSpringing);
            Assert.Equal(-900, content.LocalPosition.X, 2);
        }
    }

    [Fact]
    public void DraggingARowScrollsInsteadOfClickingIt()
    {
        var (s, _, _, content) = Pages(50);
        using (s)
        {
            int clicks = 0;
            content.Children[0].AddComponent<Button>().OnClick.Add(() => clicks++);
            // The press starts on page0's button and ends 60 away, which must count as a scroll
            // and not as a click.
            s.Drag(Vector2.Zero, new Vector2(-60, 0));
            Assert.Equal(0, clicks);
            s.Host.Step(120);
            // By now page1 lies under the centre and has no button yet, so a click here could only
            // come wrongly from page0.
            s.Tap(Vector2.Zero);
            Assert.Equal(0, clicks);
            content.Children[1].AddComponent<Button>().OnClick.Add(() => clicks++);
            s.Tap(Vector2.Zero);
            Assert.Equal(1, clicks);
        }
    }

    /// <summary>A vertical list of ten 100-high rows in a 300 x 400 clip, the first row's top at the clip's top.</summary>
    private static (UiScene S, ScrollView View, SceneObject Content) List()
    {
        var s = new UiScene();
        var panel = UiScene.AddPanel("list", s.RootObject, 1, new Vector2(300, 400));
        var view = panel.Owner.AddComponent<ScrollView>();
        // Row 0 is centred at 150 and 100 high, so its top is at 200, the upper edge of the
        // 400-high clip.
        var content = UiScene.Object("content", panel.Owner, 0, 150);
        for (int i = 0; i < 10; i++) UiScene.AddWidget<Sprite>("row" + i, content, 300, 100, y: -i * 100, touch: true);
        s.Host.Step();
        return (s, view, content);
    }

    [Fact]
    public void ReleasedDragGoesOnWithMomentumAndSlowsDown()
    {
        var (s, view, content) = List();
        using (s)
        {
            s.Drag(new Vector2(0, -100), new Vector2(0, 100), steps: 10);
            float atRelease = content.LocalPosition.Y;
            // The drag covers 200 units upwards, so the content must have gone from 150 to at
            // least 350 before momentum adds anything.
            Assert.True(atRelease >= 350, $"at release {atRelease}");
            Assert.Equal(0, content.LocalPosition.X);
            s.Host.Step();
            float v1 = view.Velocity.Y;
            Assert.True(content.LocalPosition.Y > atRelease);
            s.Host.Step(10);
            Assert.True(view.Velocity.Y < v1 && view.Velocity.Y >= 0);
            s.Host.Step(200);
            // The velocity has to end at exactly zero, not merely fade towards it.
            Assert.Equal(Vector3.Zero, view.Velocity);
            Assert.True(content.LocalPosition.Y > atRelease);
        }
    }

    [Theory]
    // direction of the drags (1 up), how many, where the content comes to rest
    [InlineData(-1, 1, 150)]
    [InlineData(1, 4, 750)]
    public void ContentDraggedPastAnEndSpringsBack(int direction, int drags, float restY)
    {
        var (s, view, content) = List();
        using (s)
        {
            // One drag covers 380 units. The list is 1000 high in a 400 clip, so it can travel
            // 600, from 150 to 750; four drags up overshoot the far end, and one drag down
            // overshoots the near end at once.
            for (int i = 0; i < drags; i++) s.Drag(new Vector2(0, -190 * direction), new Vector2(0, 190 * direction), steps: 3);
            s.Host.Step(240);
            Assert.Equal(restY, content.LocalPosition.Y, 0);
            Assert.Equal(Vector3.Zero, view.ConstrainOffset());
        }
    }

    [Fact]
    public void ResetBringsAScrolledListBackToItsFirstRowAtOnce()
    {
        var (s, view, content) = List();
        using (s)
        {
            s.Drag(new Vector2(0, -100), new Vector2(0, 100), steps: 10);
            view.ResetPosition();
            // No frame runs between the reset and these checks, so ResetPosition itself must stop
            // the motion and move the content. The 30 frames afterwards show that no momentum is
            // left over.
            Assert.Equal(Vector3.Zero, view.Velocity);
            Assert.Equal(150, content.LocalPosition.Y, 3);
            s.Host.Step(30);
            Assert.Equal(150, content.LocalPosition.Y, 3);
        }
    }
}
