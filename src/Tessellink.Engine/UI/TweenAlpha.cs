namespace Tessellink.Engine.UI;

/// <summary>Fades the widget on the object, or, on an object with no widget, its panel.</summary>
public sealed class TweenAlpha : Tween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    /// <summary>The alpha the target shows now.</summary>
    public float Value
    {
        get => Owner.GetComponent<Widget>()?.Alpha ?? Owner.GetComponent<Panel>()?.Alpha ?? 1f;
        set
        {
            if (Owner.GetComponent<Widget>() is { } w) w.Alpha = value;
            else if (Owner.GetComponent<Panel>() is { } p) p.Alpha = value;
        }
    }

    protected override void OnSample(float value, bool finished) => Value = From + (To - From) * value;

    public static TweenAlpha Begin(SceneObject o, float duration, float to)
    {
        return Begin<TweenAlpha>(o, duration, x =>
        {
            x.From = x.Value;
            x.To = to;
        });
    }
}
