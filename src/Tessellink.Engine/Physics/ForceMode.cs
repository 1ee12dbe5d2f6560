namespace Tessellink.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force (or torque) applied over the next fixed step, divided by the mass.</summary>
    Force,
    /// <summary>A change of velocity at once, divided by the mass.</summary>
    Impulse,
}
