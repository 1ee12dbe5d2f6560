/*
 * Slides an object in its parent's space by writing a point on the line between two ends at each
 * sample.
 */
using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>Moves the object's local position.</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void OnSample(float value, bool finished) => Owner.LocalPosition = From + (To - From) * value;

    public static TweenPosition Begin(SceneObject o, float duration, Vector3 to)
    {
        return Begin<TweenPosition>(o, duration, x =>
        {
            // Read before the first sample, so a restart in mid-move continues from there.
            x.From = o.LocalPosition;
            x.To = to;
        });
    }
}
