/*
 * Fades a widget between two colours: Begin takes the widget's present colour as the start, then
 * the base tween's samples write the blend.
 */
namespace Tessellink.Engine.UI;

/// <summary>Changes the colour (alpha included) of the widget on the object.</summary>
public sealed class TweenColor : Tween
{
    public UiColor From { get; set; } = UiColor.White;
    public UiColor To { get; set; } = UiColor.White;

    protected override void OnSample(float value, bool finished)
    {
        // With no widget the sample does nothing, yet the tween still runs on.
        if (Owner.GetComponent<Widget>() is { } w) w.Color = UiColor.Lerp(From, To, value);
    }

    public static TweenColor Begin(SceneObject o, float duration, UiColor to)
    {
        return Begin<TweenColor>(o, duration, x =>
        {
            x.From = o.GetComponent<Widget>()?.Color ?? UiColor.White;
            x.To = to;
        });
    }
}
