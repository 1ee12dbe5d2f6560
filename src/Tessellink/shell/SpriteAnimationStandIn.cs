using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// A timed stand-in for the sprite-animation player where the shell's screens need one (the logo, the
/// eye-catch, the loading mark): it runs the chosen animation for <see cref="Length"/> seconds and then,
/// unless it loops, stops at its end with <see cref="m_isPause"/> set, as the player does. It shows its
/// progress by fading (or, for the loading mark, turning) the sprite on its object.
/// </summary>
public sealed class SpriteAnimationStandIn : Component
{
    public enum Look { FadeIn, FadeOut, Spin }

    /// <summary>Longest frame step, as the player clamps it.</summary>
    private const float MaxStep = 0.1f;

    public float Length = 1f;
    public bool m_isLoop;
    public bool m_isPause;
    public bool m_isUnscaled;
    public Look m_look = Look.FadeIn;
    private int m_animationId;
    private float m_time;

    public float Progress => Length <= 0 ? 1f : Math.Clamp(m_time / Length, 0f, 1f);

    public int GetAnimationID() => m_animationId;

    /// <summary>Restarts on animation <paramref name="id"/>, with the look it is drawn with.</summary>
    public void SetAnimation(int id, Look look)
    {
        m_animationId = id;
        m_look = look;
        m_time = 0;
        m_isPause = false;
        Show();
    }

    /// <summary>Restarts on animation <paramref name="id"/> with the current look.</summary>
    public void SetAnimation(int id) => SetAnimation(id, m_look);

    /// <summary>Shows the animation at <paramref name="seconds"/> from its start.</summary>
    public void SetTime(float seconds)
    {
        m_time = Math.Clamp(seconds, 0f, Length);
        Show();
    }

    public float CurrentTime => m_time;

    protected override void Update()
    {
        if (m_isPause) return;
        m_time += MathF.Min(m_isUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime, MaxStep);
        if (m_time >= Length)
        {
            if (m_isLoop) m_time -= Length <= 0 ? m_time : Length * MathF.Floor(m_time / Length);
            else
            {
                m_time = Length;
                m_isPause = true;
            }
        }
        Show();
    }

    private void Show()
    {
        var w = Owner.GetComponent<Widget>();
        if (w == null) return;
        switch (m_look)
        {
            case Look.FadeIn: w.Alpha = Progress; break;
            case Look.FadeOut: w.Alpha = 1f - Progress; break;
            case Look.Spin: Owner.LocalRotationZ = -360f * Progress; break;
        }
    }
}
