/*
 * Checks tweens against the frame clock of the headless host, where 60 frames make one second.
 * Setup builds a sprite whose alpha runs from 0 to 1, so the alpha read back is the tween's
 * progress. The timing tests step frames and compare styles, delay, time scale, direction and
 * callbacks. The rest set a factor directly, evaluate curves, or start a tween through Begin.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class TweenTests
{
    private static (UiScene Scene, Sprite Widget, TweenAlpha Tween) Setup(TweenStyle style, float duration = 1f, float delay = 0f)
    {
        var s = new UiScene();
        var w = UiScene.AddWidget<Sprite>("w", s.RootObject, 10, 10);
        var t = w.Owner.AddComponent<TweenAlpha>();
        t.From = 0;
        t.To = 1;
        t.Duration = duration;
        t.Delay = delay;
        t.Style = style;
        // Writes the From value to the widget at once, so the alpha is 0 before the first frame.
        t.ResetToBeginning();
        return (s, w, t);
    }

    /// <summary>
    /// With a duration of one second, 75 frames are 1.25 rounds: Loop starts again and stands at
    /// 0.25, PingPong is on its way back at 0.75. After 150 frames PingPong is halfway through its
    /// third leg, going up again.
    /// </summary>
    [Theory]
    // style, frames stepped, expected alpha
    [InlineData(TweenStyle.Once, 30, 0.5f)]
    [InlineData(TweenStyle.Once, 59, 59 / 60f)]
    [InlineData(TweenStyle.Once, 90, 1f)]
    [InlineData(TweenStyle.Loop, 90, 0.5f)]
    [InlineData(TweenStyle.Loop, 75, 0.25f)]
    [InlineData(TweenStyle.PingPong, 75, 0.75f)]
    [InlineData(TweenStyle.PingPong, 150, 0.5f)]
    public void ValueFollowsTheDrivenClock(TweenStyle style, int frames, float alpha)
    {
        var (s, w, _) = Setup(style);
        using (s)
        {
            s.Host.Step(frames);
            Assert.Equal(alpha, w.Alpha, 3);
        }
    }

    [Fact]
    public void OnceTweenEndsAfterItsDurationThenStopsRunningAndCallsBackOnce()
    {
        var (s, w, t) = Setup(TweenStyle.Once);
        using (s)
        {
            int finished = 0;
            // Starts as true so that the later check fails if the callback never runs. IsRunning
            // must already be false when the callback is called.
            bool runningInCallback = true;
            t.OnFinished.Add(() => { finished++; runningInCallback = t.IsRunning; });
            s.Host.Step(59);
            Assert.True(t.IsRunning);
            Assert.Equal(0, finished);
            s.Host.Step();
            Assert.False(t.IsRunning);
            Assert.False(runningInCallback);
            Assert.Equal(1, finished);
            Assert.Equal(1f, w.Alpha);
            s.Host.Step(30);
            Assert.Equal(1, finished);
        }
    }

    [Fact]
    public void DelayIsWaitedFromTheStart()
    {
        var (s, w, _) = Setup(TweenStyle.Once, delay: 0.5f);
        using (s)
        {
            // 30 frames use up the half-second delay with the value still at From; the next 30
            // cover half of the duration.
            s.Host.Step(30);
            Assert.Equal(0f, w.Alpha, 4);
            s.Host.Step(30);
            Assert.Equal(0.5f, w.Alpha, 3);
        }
    }

    [Fact]
    public void UnscaledTweenIgnoresTheTimeScale()
    {
        var (s, w, t) = Setup(TweenStyle.Once);
        using (s)
        {
            // A second tween that follows the time scale serves as the control: at scale 0 it must
            // stay at its From value while the unscaled one advances.
            var other = s.RootObject.AddComponent<TweenScale>();
            other.From = Vector3.Zero;
            other.To = Vector3.One;
            other.ResetToBeginning();
            t.IgnoreTimeScale = true;
            s.World.Time.TimeScale = 0;
            s.Host.Step(30);
            Assert.Equal(0.5f, w.Alpha, 3);
            Assert.Equal(Vector3.Zero, s.RootObject.LocalScale);
        }
    }

    [Fact]
    public void PlayReverseGoesBackAndResetStartsOver()
    {
        var (s, w, t) = Setup(TweenStyle.Once);
        using (s)
        {
            s.Host.Step(60);
            Assert.False(t.IsRunning);
            // Reversing a finished tween starts it again from its end: 15 frames take it from 1 to
            // 0.75, and 15 forward bring it back.
            t.PlayReverse();
            Assert.True(t.IsRunning);
            s.Host.Step(15);
            Assert.Equal(0.75f, w.Alpha, 3);
            t.PlayForward();
            s.Host.Step(15);
            Assert.Equal(1f, w.Alpha, 3);
            t.ResetToBeginning();
            // The reset shows without a frame being stepped.
            Assert.Equal(0f, w.Alpha);
            t.PlayForward();
            s.Host.Step(6);
            Assert.Equal(0.1f, w.Alpha, 3);
        }
    }

    [Fact]
    public void FinishedCallbackMayReplayTheTween()
    {
        var (s, _, t) = Setup(TweenStyle.Once, duration: 0.5f);
        using (s)
        {
            int count = 0;
            // A run started inside the callback must survive the callback's return. The callback
            // replays twice, so three runs of 30 frames end after 90, well within the 120 stepped.
            t.OnFinished.Add(() => { if (++count < 3) { t.ResetToBeginning(); t.PlayForward(); } });
            s.Host.Step(120);
            Assert.Equal(3, count);
            Assert.False(t.IsRunning);
        }
    }

    /// <summary>
    /// The kind strings pick the arms of both switches in EachKindMovesItsProperty. "size" has no
    /// arm of its own and takes the default, so a new kind needs an arm in each switch or it is
    /// tested as a size.
    /// </summary>
    public static TheoryData<string, float, float> Kinds => new()
    {
        // kind, factor, expected measure
        { "position", 0.5f, 50 },
        { "scale", 0.25f, 1.25f },
        { "rotation", 0.5f, 45 },
        { "colour", 0.5f, 0.5f },
        { "size", 0.75f, 175 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindMovesItsProperty(string kind, float factor, float expected)
    {
        using var s = new UiScene();
        var w = UiScene.AddWidget<Sprite>("w", s.RootObject, 100, 100);
        var o = w.Owner;
        Tween t = kind switch
        {
            "position" => new TweenPosition { From = Vector3.Zero, To = new Vector3(100, 0, 0) },
            "scale" => new TweenScale { From = Vector3.One, To = new Vector3(2) },
            "rotation" => new TweenRotation { From = Vector3.Zero, To = new Vector3(0, 0, 90) },
            "colour" => new TweenColor { From = UiColor.Black, To = UiColor.White },
            _ => new TweenSize { From = new Vector2(100, 100), To = new Vector2(200, 200), AffectHeight = false },
        };
        o.AddComponent(t);
        // Applies the value directly, with no clock involved: a size from 100 to 200 at 0.75 gives
        // 175.
        t.SetFactor(factor);
        float measured = kind switch
        {
            "position" => o.LocalPosition.X,
            "scale" => o.LocalScale.X,
            "rotation" => o.LocalRotationZ,
            "colour" => w.Color.G,
            _ => w.Width,
        };
        Assert.Equal(expected, measured, 3);
        // AffectHeight is false, so the height must keep its 100 although To asks for 200.
        if (kind == "size") Assert.Equal(100, w.Height);
    }

    /// <summary>
    /// The eased midpoints fit squares: 0.5 * 0.5 = 0.25 going in, 1 - 0.25 = 0.75 going out, and 2
    /// * 0.25 * 0.25 = 0.125 for both. The bounces are checked at one end, where they must hit the
    /// limit exactly.
    /// </summary>
    [Theory]
    [InlineData(TweenCurve.Linear, 0.5f, 0.5f)]
    [InlineData(TweenCurve.EaseIn, 0.5f, 0.25f)]
    [InlineData(TweenCurve.EaseOut, 0.5f, 0.75f)]
    [InlineData(TweenCurve.EaseInOut, 0.25f, 0.125f)]
    [InlineData(TweenCurve.BounceOut, 1f, 1f)]
    [InlineData(TweenCurve.BounceIn, 0f, 0f)]
    public void CurvesMapProgress(TweenCurve curve, float t, float expected) =>
        Assert.Equal(expected, TweenCurves.Evaluate(curve, t), 4);

    [Fact]
    public void BeginTweensFromTheCurrentValue()
    {
        using var s = new UiScene();
        var o = UiScene.Object("o", s.RootObject);
        o.LocalScale = new Vector3(1.5f);
        var t = TweenScale.Begin(o, 0.33f, Vector3.One);
        // Begin takes the present scale as its start, so the object must not jump when it is
        // called.
        Assert.Equal(new Vector3(1.5f), o.LocalScale);
        s.Host.StepSeconds(0.34);
        Assert.Equal(Vector3.One, o.LocalScale);
        Assert.False(t.IsRunning);
    }
}
