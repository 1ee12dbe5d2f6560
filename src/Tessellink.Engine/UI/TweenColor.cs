namespace Tessellink.Engine.UI;

/// <summary>Changes the colour (alpha included) of the widget on the object.</summary>
public sealed class TweenColor : Tween
{
    public UiColor From { get; set; } = UiColor.White;
    public UiColor To { get; set; } = UiColor.White;

    protected override void OnSample(float value, bool finished)
    {
        if (Owner.GetComponent<Widget>() is { } w) w.Color = UiColor.Lerp(From, To, value);
    }

    public static TweenColor Begin(SceneObject o, float duration, UiColor to)
    {
        var t = Begin<TweenColor>(o, duration);
        t.From = o.GetComponent<Widget>()?.Color ?? UiColor.White;
        t.To = to;
        t.StartBegun();
        return t;
    }
}
