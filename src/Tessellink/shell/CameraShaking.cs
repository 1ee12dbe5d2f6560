/*
 * Displaces its object on X and Y and eases it back over 0.8 seconds. CameraHit sets the displaced
 * point and starts the countdown that Update runs down; both work from the origin recorded in
 * Start.
 */
using System.Numerics;
using Tessellink.Engine;

namespace Tessellink.Shell;

/// <summary>Jolts its object by a hit and lets it spring back to where it stood.</summary>
public sealed class CameraShaking : Component
{
    public const float ShakeSeconds = 0.8f;

    public Vector3 m_cameraHit;
    public Vector3 m_cameraOrigin;
    public float m_handling_timeNow;
    public float m_handling_timeMax;

    protected override void Start() => m_cameraOrigin = Owner.LocalPosition;

    public void CameraHit(Vector3 hit)
    {
        m_cameraHit = new Vector3(hit.X + m_cameraOrigin.X, hit.Y + m_cameraOrigin.Y, hit.Z);
        m_handling_timeNow = m_handling_timeMax = ShakeSeconds;
    }

    protected override void Update()
    {
        if (m_handling_timeNow <= 0 || m_handling_timeMax == 0) return;
        m_handling_timeNow = MathF.Max(m_handling_timeNow - Time.DeltaTime, 0);
        // Progress from 0 to 1: with 0.6 s left of 0.8 it is 0.25. At 1 EaseOutElastic returns the
        // end exactly, so the object lands on its origin.
        float t = (m_handling_timeMax - m_handling_timeNow) / m_handling_timeMax;
        Owner.LocalPosition = new Vector3(Easing.EaseOutElastic(m_cameraHit.X, m_cameraOrigin.X, t),
            Easing.EaseOutElastic(m_cameraHit.Y, m_cameraOrigin.Y, t), Owner.LocalPosition.Z);
    }
}
