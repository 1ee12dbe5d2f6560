using System.Numerics;

namespace Tessellink.Engine.Physics;

/// <summary>
/// A simple moving body for decorative motion (falling, tumbling cells): velocity and spin integrated on
/// the fixed 0.02 s clock, with gravity, linear and angular drag, forces and torques. It does not collide.
/// Forces added between steps act during the next fixed step, then are cleared.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>The highest spin, radians per second, so a large torque gives a brisk tumble rather than a blur.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    private Vector3 _force, _torque;
    private float _mass = 1f;

    public float Mass { get => _mass; set => _mass = MathF.Max(1e-6f, value); }
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public float MaxAngularVelocity { get; set; } = DefaultMaxAngularVelocity;
    public Vector3 Velocity { get; set; }
    /// <summary>Spin in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) Velocity += force / _mass;
        else _force += force;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) AngularVelocity = ClampSpin(AngularVelocity + torque / _mass);
        else _torque += torque;
    }

    protected internal override void FixedUpdate()
    {
        if (IsKinematic)
        {
            _force = _torque = Vector3.Zero;
            return;
        }
        float dt = Time.FixedDeltaTime;
        var accel = _force / _mass + (UseGravity ? Physics.Gravity : Vector3.Zero);
        Velocity = (Velocity + accel * dt) * MathF.Max(0f, 1f - Drag * dt);
        AngularVelocity = ClampSpin((AngularVelocity + _torque / _mass * dt) * MathF.Max(0f, 1f - AngularDrag * dt));
        _force = _torque = Vector3.Zero;

        Owner.Position += Velocity * dt;
        float angle = AngularVelocity.Length() * dt;
        if (angle > 0)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(AngularVelocity), angle);
            Owner.Rotation = Quaternion.Normalize(Owner.Rotation * spin);
        }
    }

    private Vector3 ClampSpin(Vector3 w) => w.Length() > MaxAngularVelocity ? Vector3.Normalize(w) * MaxAngularVelocity : w;
}
