namespace Tessellink.Engine.UI;

/// <summary>
/// One edge of a widget tied to a target's rectangle: edge = target edge at <see cref="Relative"/>
/// (0 left or bottom, 0.5 centre, 1 right or top) + <see cref="Absolute"/> units. The target is the
/// parent's rectangle (nearest widget or panel above) unless <see cref="Target"/> names an object.
/// </summary>
public sealed class Anchor : ICopiedPart
{
    public Anchor(float relative = 0f, float absolute = 0f, SceneObject? target = null)
    {
        Relative = relative;
        Absolute = absolute;
        Target = target;
    }

    public SceneObject? Target { get; set; }
    public float Relative { get; set; }
    public float Absolute { get; set; }

    ICopiedPart ICopiedPart.CloneForCopy() => new Anchor(Relative, Absolute, Target);

    void ICopiedPart.Remap(Func<object, object> map)
    {
        if (Target != null) Target = (SceneObject)map(Target);
    }
}
