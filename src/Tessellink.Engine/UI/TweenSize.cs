/*
 * Resizes a widget by blending both axes together and writing those switched on, with Begin
 * starting from the widget's present size.
 */
using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>Changes the size of the widget on the object: its width, its height, or both.</summary>
public sealed class TweenSize : Tween
{
    public Vector2 From { get; set; } = new(100, 100);
    public Vector2 To { get; set; } = new(100, 100);
    public bool AffectWidth { get; set; } = true;
    public bool AffectHeight { get; set; } = true;

    protected override void OnSample(float value, bool finished)
    {
        if (Owner.GetComponent<Widget>() is not { } w) return;
        var s = From + (To - From) * value;
        // An axis switched off keeps the widget's own size; Begin leaves both switches as they
        // were on a reused tween.
        if (AffectWidth) w.Width = s.X;
        if (AffectHeight) w.Height = s.Y;
    }

    public static TweenSize Begin(SceneObject o, float duration, Vector2 to)
    {
        return Begin<TweenSize>(o, duration, x =>
        {
            x.From = o.GetComponent<Widget>()?.Size ?? Vector2.Zero;
            x.To = to;
        });
    }
}
