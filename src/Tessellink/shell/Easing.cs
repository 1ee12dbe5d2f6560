/*
 * Computes the value between a start s and an end e for a progress t, as pure functions without
 * state; the caller keeps the time, as CameraShaking does. A curve is called directly or picked by
 * its Ease value through GetEasingFunction. Several in-out curves are built from their in-curve by
 * InOut, while sine, bounce, back and elastic have their own forms. Spring and the elastic curves
 * hold t to 0..1; the others compute with t as given, so callers must keep it in range.
 */
namespace Tessellink.Shell;

/// <summary>The common easing curves (Robert Penner's equations and a spring), each from start to end at t in 0..1.</summary>
public static class Easing
{
    /// <summary>
    /// The numbers are written out, so moving a name within the list does not change the value that
    /// stands for it.
    /// </summary>
    public enum Ease
    {
        EaseInQuad = 0, EaseOutQuad = 1, EaseInOutQuad = 2,
        EaseInCubic = 3, EaseOutCubic = 4, EaseInOutCubic = 5,
        EaseInQuart = 6, EaseOutQuart = 7, EaseInOutQuart = 8,
        EaseInQuint = 9, EaseOutQuint = 10, EaseInOutQuint = 11,
        EaseInSine = 12, EaseOutSine = 13, EaseInOutSine = 14,
        EaseInExpo = 15, EaseOutExpo = 16, EaseInOutExpo = 17,
        EaseInCirc = 18, EaseOutCirc = 19, EaseInOutCirc = 20,
        Linear = 21, Spring = 22,
        EaseInBounce = 23, EaseOutBounce = 24, EaseInOutBounce = 25,
        EaseInBack = 26, EaseOutBack = 27, EaseInOutBack = 28,
        EaseInElastic = 29, EaseOutElastic = 30, EaseInOutElastic = 31,
    }

    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    /// <summary>
    /// A number outside the enum gets Linear instead of an exception. A new Ease member needs its
    /// own arm here, or it too silently becomes Linear.
    /// </summary>
    public static Func<float, float, float, float> GetEasingFunction(Ease e) => e switch
    {
        Ease.EaseInQuad => EaseInQuad, Ease.EaseOutQuad => EaseOutQuad, Ease.EaseInOutQuad => EaseInOutQuad,
        Ease.EaseInCubic => EaseInCubic, Ease.EaseOutCubic => EaseOutCubic, Ease.EaseInOutCubic => EaseInOutCubic,
        Ease.EaseInQuart => EaseInQuart, Ease.EaseOutQuart => EaseOutQuart, Ease.EaseInOutQuart => EaseInOutQuart,
        Ease.EaseInQuint => EaseInQuint, Ease.EaseOutQuint => EaseOutQuint, Ease.EaseInOutQuint => EaseInOutQuint,
        Ease.EaseInSine => EaseInSine, Ease.EaseOutSine => EaseOutSine, Ease.EaseInOutSine => EaseInOutSine,
        Ease.EaseInExpo => EaseInExpo, Ease.EaseOutExpo => EaseOutExpo, Ease.EaseInOutExpo => EaseInOutExpo,
        Ease.EaseInCirc => EaseInCirc, Ease.EaseOutCirc => EaseOutCirc, Ease.EaseInOutCirc => EaseInOutCirc,
        Ease.Linear => Linear, Ease.Spring => Spring,
        Ease.EaseInBounce => EaseInBounce, Ease.EaseOutBounce => EaseOutBounce, Ease.EaseInOutBounce => EaseInOutBounce,
        Ease.EaseInBack => EaseInBack, Ease.EaseOutBack => EaseOutBack, Ease.EaseInOutBack => EaseInOutBack,
        Ease.EaseInElastic => EaseInElastic, Ease.EaseOutElastic => EaseOutElastic, Ease.EaseInOutElastic => EaseInOutElastic,
        _ => Linear,
    };

    public static float Linear(float s, float e, float t) => s + (e - s) * t;

    public static float Spring(float s, float e, float t)
    {
        // The clamp also protects the power below: a t above 1 would make its base negative, and a
        // fractional power of that is NaN.
        t = Math.Clamp(t, 0f, 1f);
        // A sine wobble that dies out as t nears 1, added to t and stretched by up to 2.2 times.
        // At t = 0.5 the result is about 1.05, so the value is already 5% past the end; at 0 and 1
        // it is exactly 0 and 1.
        t = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return s + (e - s) * t;
    }

    public static float EaseInQuad(float s, float e, float t) => s + (e - s) * t * t;
    /// <summary>
    /// The factor t * (t - 2) is negative within the range, hence the minus: t = 0.5 gives 0.75 of
    /// the way.
    /// </summary>
    public static float EaseOutQuad(float s, float e, float t) => s - (e - s) * t * (t - 2);
    public static float EaseInOutQuad(float s, float e, float t) => InOut(s, e, t, EaseInQuad);
    public static float EaseInCubic(float s, float e, float t) => s + (e - s) * t * t * t;
    /// <summary>
    /// The out-curves that start with t-- work on t - 1, which runs from -1 to 0; here t = 0.5
    /// gives -0.125 + 1 = 0.875 of the way.
    /// </summary>
    public static float EaseOutCubic(float s, float e, float t) { t--; return s + (e - s) * (t * t * t + 1); }
    public static float EaseInOutCubic(float s, float e, float t) => InOut(s, e, t, EaseInCubic);
    public static float EaseInQuart(float s, float e, float t) => s + (e - s) * t * t * t * t;
    /// <summary>
    /// An even power of t - 1 is positive, so the signs are turned round compared with the cubic
    /// and quintic forms.
    /// </summary>
    public static float EaseOutQuart(float s, float e, float t) { t--; return s - (e - s) * (t * t * t * t - 1); }
    public static float EaseInOutQuart(float s, float e, float t) => InOut(s, e, t, EaseInQuart);
    public static float EaseInQuint(float s, float e, float t) => s + (e - s) * t * t * t * t * t;
    public static float EaseOutQuint(float s, float e, float t) { t--; return s + (e - s) * (t * t * t * t * t + 1); }
    public static float EaseInOutQuint(float s, float e, float t) => InOut(s, e, t, EaseInQuint);
    public static float EaseInSine(float s, float e, float t) => s + (e - s) * (1 - MathF.Cos(t * MathF.PI / 2));
    public static float EaseOutSine(float s, float e, float t) => s + (e - s) * MathF.Sin(t * MathF.PI / 2);
    public static float EaseInOutSine(float s, float e, float t) => s - (e - s) / 2 * (MathF.Cos(MathF.PI * t) - 1);
    /// <summary>
    /// Does not start exactly at s: at t = 0 the power is 2^-10, so the value is 1/1024 of the
    /// distance in. EaseOutExpo ends short of e by the same share.
    /// </summary>
    public static float EaseInExpo(float s, float e, float t) => s + (e - s) * MathF.Pow(2, 10 * (t - 1));
    public static float EaseOutExpo(float s, float e, float t) => s + (e - s) * (1 - MathF.Pow(2, -10 * t));
    public static float EaseInOutExpo(float s, float e, float t) => InOut(s, e, t, EaseInExpo);
    /// <summary>
    /// The root needs t within -1..1; beyond that the result is NaN, not an overshoot.
    /// </summary>
    public static float EaseInCirc(float s, float e, float t) => s - (e - s) * (MathF.Sqrt(1 - t * t) - 1);
    public static float EaseOutCirc(float s, float e, float t) { t--; return s + (e - s) * MathF.Sqrt(1 - t * t); }
    public static float EaseInOutCirc(float s, float e, float t) => InOut(s, e, t, EaseInCirc);
    /// <summary>
    /// The out-bounce run backwards and taken from the end: t = 0 subtracts the full distance and
    /// gives s, t = 1 subtracts nothing and gives e.
    /// </summary>
    public static float EaseInBounce(float s, float e, float t) => e - EaseOutBounce(0, e - s, 1 - t);

    /// <summary>
    /// Four parabolas of the same steepness that meet at the end value. Each later one is shifted
    /// to its own low point and raised, so the dips shrink: the value falls back to 0.75, then
    /// 0.9375, then 0.984375 of the distance. The shift and the lift belong together; changing one
    /// alone makes the curve jump at a boundary.
    /// </summary>
    public static float EaseOutBounce(float s, float e, float t)
    {
        float d = e - s;
        if (t < 1 / 2.75f) return s + d * 7.5625f * t * t;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return s + d * (7.5625f * t * t + 0.75f); }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return s + d * (7.5625f * t * t + 0.9375f); }
        t -= 2.625f / 2.75f;
        return s + d * (7.5625f * t * t + 0.984375f);
    }

    public static float EaseInOutBounce(float s, float e, float t)
    {
        float d = e - s;
        return t < 0.5f ? s + EaseInBounce(0, d, t * 2) * 0.5f : s + EaseOutBounce(0, d, t * 2 - 1) * 0.5f + d * 0.5f;
    }

    /// <summary>
    /// Below t of about 0.63 the bracket is negative, so the value first backs away from s, by
    /// about 10% of the distance at most, before it heads for e.
    /// </summary>
    public static float EaseInBack(float s, float e, float t) => s + (e - s) * t * t * ((BackOvershoot + 1) * t - BackOvershoot);
    public static float EaseOutBack(float s, float e, float t) { t--; return s + (e - s) * (t * t * ((BackOvershoot + 1) * t + BackOvershoot) + 1); }

    public static float EaseInOutBack(float s, float e, float t)
    {
        // The overshoot is enlarged because each half covers only half the distance. With t
        // doubled, both branches meet at s + d / 2 when t was 0.5.
        float k = BackOvershoot * 1.525f, d = e - s;
        t *= 2;
        if (t < 1) return s + d / 2 * (t * t * ((k + 1) * t - k));
        t -= 2;
        return s + d / 2 * (t * t * ((k + 1) * t + k) + 2);
    }

    public static float EaseInElastic(float s, float e, float t)
    {
        if (t <= 0) return s;
        if (t >= 1) return e;
        // A quarter period of phase shift puts the sine at -1 where the swing is at full strength,
        // so the formula meets the curve's ends there.
        float q = ElasticPeriod / 4;
        t -= 1;
        return s - (e - s) * MathF.Pow(2, 10 * t) * MathF.Sin((t - q) * 2 * MathF.PI / ElasticPeriod);
    }

    /// <summary>Penner's elastic ease-out with period 0.3: overshoots and springs into the end.</summary>
    public static float EaseOutElastic(float s, float e, float t)
    {
        // The formula still leaves about 0.05% of the distance at t = 1, so the ends are returned
        // directly. In between it overshoots: at t = 0.15 the sine is 1 and the value lies about
        // 35% of the distance past e.
        if (t <= 0) return s;
        if (t >= 1) return e;
        float q = ElasticPeriod / 4;
        return (e - s) * MathF.Pow(2, -10 * t) * MathF.Sin((t - q) * 2 * MathF.PI / ElasticPeriod) + e;
    }

    public static float EaseInOutElastic(float s, float e, float t) =>
        t < 0.5f ? EaseInElastic(s, s + (e - s) / 2, t * 2) : EaseOutElastic(s + (e - s) / 2, e, t * 2 - 1);

    /// <summary>The in-out form of an in-curve: the in-curve over the first half, its mirror over the second.</summary>
    private static float InOut(float s, float e, float t, Func<float, float, float, float> easeIn)
    {
        float mid = s + (e - s) / 2;
        // For a quadratic from 0 to 1, t = 0.25 gives 0.125 and t = 0.75 gives 1 - 0.125 = 0.875.
        // The second half eases from 0 over the remaining distance, since its result is subtracted
        // from e.
        return t < 0.5f ? easeIn(s, mid, t * 2) : e - (easeIn(0, e - mid, (1 - t) * 2));
    }
}
