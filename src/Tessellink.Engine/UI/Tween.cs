namespace Tessellink.Engine.UI;

public enum TweenStyle
{
    /// <summary>Plays to the end, then switches itself off and runs its finished callbacks.</summary>
    Once,
    /// <summary>Starts again from the beginning at the end, forever.</summary>
    Loop,
    /// <summary>Turns back at each end, forever.</summary>
    PingPong,
}

/// <summary>
/// Moves one property of its object from <c>From</c> to <c>To</c> over <see cref="Duration"/> seconds.
/// <para>
/// A tween plays while it is enabled (it starts when its object becomes active, as a popup's fade-in
/// does), so "running" means active and enabled (<see cref="IsRunning"/>); a finished Once tween switches
/// itself off, then runs <see cref="OnFinished"/>. <see cref="Delay"/> is waited once per start, counted
/// from the moment it starts (enabled, or played after <see cref="ResetToBeginning"/>).
/// </para>
/// <para>
/// Time is the game's scaled frame time, or real time with <see cref="IgnoreTimeScale"/>. Progress moves
/// by the time elapsed since the start, so a 1 s tween started in one frame reaches its end 60 frames
/// later at 60 frames a second.
/// </para>
/// </summary>
public abstract class Tween : UiBehaviour
{
    private readonly UiCallbackList _onFinished = new();
    private float _factor;
    private bool _forward = true;
    private bool _started;
    private bool _waiting;
    private double _startTime;

    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public TweenStyle Style { get; set; }
    public TweenCurve Curve { get; set; }
    /// <summary>A curve of one's own; replaces <see cref="Curve"/> when set.</summary>
    public Func<float, float>? CustomCurve { get; set; }
    public bool IgnoreTimeScale { get; set; }

    public UiCallbackList OnFinished => _onFinished;

    /// <summary>Progress in time, 0 at From, 1 at To.</summary>
    public float Factor => _factor;
    public bool IsForward => _forward;
    public bool IsRunning => IsActiveAndEnabled;

    /// <summary>The tween whose finished callbacks are running; null outside them.</summary>
    public static Tween? Current { get => RunScope.Current.FiringTween; private set => RunScope.Current.FiringTween = value; }

    private double Now => IgnoreTimeScale ? Time.UnscaledTime : Time.Time;

    protected internal override void OnEnable() => BeginIfNeeded();

    private void BeginIfNeeded()
    {
        if (_started) return;
        _started = true;
        _waiting = true;
        _startTime = Now + Delay;
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays towards To (forward) or From (reverse) from where the tween stands, and shows that point at once.</summary>
    public void Play(bool forward)
    {
        _forward = forward;
        if (!Enabled) Enabled = true;
        else BeginIfNeeded();
        Sample(_factor, false);
    }

    /// <summary>Back to the start of the current direction (From forward, To in reverse), delay included, and shows it.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _forward ? 0f : 1f;
        Sample(_factor, false);
        if (IsActiveAndEnabled) BeginIfNeeded();
    }

    /// <summary>Jumps to a point of the tween without playing it.</summary>
    public void SetFactor(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Sample(_factor, false);
    }

    /// <summary>Plays every tween of an object in one direction (the "play the object's tweens" of screens).</summary>
    public static void PlayAll(SceneObject o, bool forward = true)
    {
        foreach (var t in o.GetComponents<Tween>().ToArray()) t.Play(forward);
    }

    protected internal override void Update()
    {
        double now = Now;
        float delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_waiting)
        {
            if (now < _startTime) return;
            delta = (float)(now - _startTime);
            _waiting = false;
        }
        float step = Duration <= 0f ? 1f : delta / Duration;
        _factor += _forward ? step : -step;

        const float Epsilon = 1e-5f;
        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f || _factor < 0f) _factor -= MathF.Floor(_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f)
                {
                    _factor = 1f - (_factor - MathF.Floor(_factor));
                    _forward = !_forward;
                }
                else if (_factor < 0f)
                {
                    _factor = -_factor;
                    _factor -= MathF.Floor(_factor);
                    _forward = !_forward;
                }
                break;
            default:
                if (Duration <= 0f || _factor >= 1f - Epsilon || _factor <= Epsilon && !_forward)
                {
                    _factor = _forward ? 1f : 0f;
                    Sample(_factor, true);
                    Enabled = false;
                    var previous = Current;
                    Current = this;
                    try { _onFinished.Invoke(); }
                    finally { Current = previous; }
                    return;
                }
                break;
        }
        Sample(_factor, false);
    }

    private void Sample(float factor, bool finished)
    {
        float f = Math.Clamp(factor, 0f, 1f);
        float value = CustomCurve?.Invoke(f) ?? TweenCurves.Evaluate(Curve, f);
        OnSample(value, finished);
    }

    /// <summary>Applies the value at curve position <paramref name="value"/> (0 at From, 1 at To; a curve may overshoot).</summary>
    protected abstract void OnSample(float value, bool finished);

    /// <summary>Adds (or reuses) a tween of type <typeparamref name="T"/> on an object, set to play once over
    /// <paramref name="duration"/> from the beginning;
    /// <paramref name="setEnds"/> sets its From and To; then it starts (a zero duration jumps to the end).</summary>
    protected static T Begin<T>(SceneObject o, float duration, Action<T> setEnds) where T : Tween, new()
    {
        var t = o.GetComponent<T>() ?? o.AddComponent<T>();
        t.Style = TweenStyle.Once;
        t.Duration = duration;
        t._forward = true;
        t._factor = 0f;
        t._started = false;
        setEnds(t);
        if (duration <= 0f)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        else t.Play(true);
        return t;
    }
}
