/*
 * Blends an object's local scale between two ends, starting from its present scale when launched
 * through Begin.
 */
using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>Scales the object (its local scale).</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    /// <summary>
    /// Not clamped: from 1 to 3, a curve value of 1.1 gives 3.2.
    /// </summary>
    protected override void OnSample(float value, bool finished) => Owner.LocalScale = From + (To - From) * value;

    public static TweenScale Begin(SceneObject o, float duration, Vector3 to)
    {
        return Begin<TweenScale>(o, duration, x =>
        {
            x.From = o.LocalScale;
            x.To = to;
        });
    }
}
