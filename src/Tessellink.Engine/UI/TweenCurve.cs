/*
 * Pure easing functions that shape a tween's time progress; each curve runs from 0 to 1, and Tween
 * clamps the input before calling.
 */
namespace Tessellink.Engine.UI;

/// <summary>How a tween's progress (0..1 in time) maps to its value's progress.</summary>
public enum TweenCurve { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }

public static class TweenCurves
{
    public static float Evaluate(TweenCurve curve, float t) => curve switch
    {
        TweenCurve.EaseIn => t * t,
        TweenCurve.EaseOut => 1 - (1 - t) * (1 - t),
        TweenCurve.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        TweenCurve.BounceIn => 1 - Bounce(1 - t),
        TweenCurve.BounceOut => Bounce(t),
        _ => t,
    };

    private static float Bounce(float t)
    {
        const float N = 7.5625f, D = 2.75f;
        // N / (D * D) is 1, so this arc climbs to 1 at t = 1 / D; the next dips to 0.75 at 1.5 /
        // D.
        if (t < 1 / D) return N * t * t;
        if (t < 2 / D) { t -= 1.5f / D; return N * t * t + 0.75f; }
        if (t < 2.5f / D) { t -= 2.25f / D; return N * t * t + 0.9375f; }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
