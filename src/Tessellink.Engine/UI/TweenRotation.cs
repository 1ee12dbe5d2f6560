using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>Turns the object: its local rotation from one set of angles (degrees about x, y and z) to another.</summary>
public sealed class TweenRotation : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void OnSample(float value, bool finished)
    {
        var e = (From + (To - From) * value) * (MathF.PI / 180f);
        Owner.LocalRotation = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
    }

    public static TweenRotation Begin(SceneObject o, float duration, Vector3 toDegrees)
    {
        return Begin<TweenRotation>(o, duration, x =>
        {
            x.From = new Vector3(0, 0, o.LocalRotationZ);
            x.To = toDegrees;
        });
    }
}
