/*
 * Gives an object simple actions that other code calls, plus several optional per-frame behaviours
 * switched on by public flags. SetEasing chooses the curve and the duration, the tracking methods
 * then set a flag and a start value, and Update moves the object or counts the label on from
 * there. Position and number tracking share one countdown, m_move_timeNow, so starting one
 * restarts the timing of the other. Update can return early, and the steps further down are then
 * skipped for that frame.
 */
using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;
using Tessellink.Shell.Anim;

namespace Tessellink.Shell;

/// <summary>Small behaviours screens bind in their layouts: show, hide, load a scene, follow a target or a
/// number with an easing curve, keep a panel in front of another, and turn with the camera.</summary>
public sealed class UI_MYSET : Component
{
    public string m_target_scene = "";
    public string m_sprite_apple = "";
    public Camera? m_camera;
    public SceneObject? m_target;
    public bool m_isX_tracking;
    public bool m_isY_tracking;
    public bool m_isNum_tracking;
    public Panel? m_basePanel;
    public bool m_isSelfDelete;
    public bool m_isSelfUnView_AF;
    public bool m_isCam_tracking_X;
    public bool m_isCam_tracking_Y;
    public bool m_isCam_tracking_Z;
    public Vector3 m_obj_angle;
    public Vector3 m_cam_angle;
    public Func<float, float, float, float> m_easing = Easing.Linear;
    public Vector3 m_moveOrigin;
    public float m_move_timeNow;
    public float m_move_timeMax;
    public Label? m_easingLabel;
    public int m_easingLabel_endNum;

    protected override void Awake()
    {
        if (m_isSelfDelete) Owner.Destroy();
        // Only iPhone builds take the Apple picture; this build is never one.
        m_sprite_apple = "";
    }

    public void UTIL_Enable() => Owner.SetActive(true);

    public void UTIL_Disable() => Owner.SetActive(false);

    public void UTIL_씬이동()
    {
        if (m_target_scene.Length > 0) World.LoadScene(m_target_scene);
    }

    public void UTIL_삭제(SceneObject target) => target.Destroy();

    public void SetEasing(Easing.Ease e, float maxTime)
    {
        // Now and max start equal, which makes Progress begin at 0.
        m_easing = Easing.GetEasingFunction(e);
        m_move_timeNow = m_move_timeMax = maxTime;
    }

    public void UTIL_X추적(SceneObject target) => Track(target, x: true);

    public void UTIL_Y추적(SceneObject target) => Track(target, x: false);

    /// <summary>
    /// Refills the countdown with the duration of the last SetEasing call and takes the present
    /// position as the start of the move. If no duration was set, the first step with elapsed time
    /// lands on the target.
    /// </summary>
    private void Track(SceneObject target, bool x)
    {
        m_target = target;
        if (x) m_isX_tracking = true;
        else m_isY_tracking = true;
        m_move_timeNow = m_move_timeMax;
        m_moveOrigin = Owner.LocalPosition;
    }

    public void UTIL_숫자추적(Easing.Ease e, int endNum, float maxTime)
    {
        SetEasing(e, maxTime);
        m_isNum_tracking = true;
        // The label must sit on this same object; without one, Update leaves the number tracking
        // out.
        m_easingLabel = Owner.GetComponent<Label>();
        m_easingLabel_endNum = endNum;
    }

    /// <summary>
    /// Rises from 0 to 1 as the countdown falls: 0.5 s left of 2 s gives (2 - 0.5) / 2 = 0.75. A
    /// zero duration counts as finished, which also avoids a division by zero.
    /// </summary>
    private float Progress => m_move_timeMax == 0 ? 1f : (m_move_timeMax - m_move_timeNow) / m_move_timeMax;

    protected override void Update()
    {
        // Repeated every frame, so the panel follows later depth changes of the base panel.
        if (m_basePanel != null && Owner.GetComponent<Panel>() is { } own) own.Depth = m_basePanel.Depth + 1;
        if (m_isSelfUnView_AF)
        {
            var ani = Owner.GetComponent<AF_SPRITE_ANI>();
            if (ani == null)
            {
                m_isSelfUnView_AF = false;
                return;
            }
            // AdvanceTime pauses a player at the end of an animation that does not loop, and this
            // takes the pause as the signal to hide. A pause set by other code hides the object
            // too.
            if (ani.m_isPause) Owner.SetActive(false);
        }
        // Each tracked axis takes its own time step, so tracking both ends the move in half the time.
        if (m_isX_tracking && m_target.Alive() && !StepTracking(y: false)) return;
        if (m_isY_tracking && m_target.Alive() && !StepTracking(y: true)) return;
        if (m_isNum_tracking && m_easingLabel != null)
        {
            m_move_timeNow -= Time.DeltaTime;
            if (m_move_timeNow < 0)
            {
                // The exact end number is written here, because the cast below drops fractions and
                // could stop one short.
                m_move_timeNow = 0;
                m_easingLabel.Text = m_easingLabel_endNum.ToString(CultureInfo.InvariantCulture);
                return;
            }
            m_easingLabel.Text = ((int)m_easing(0, m_easingLabel_endNum, Progress)).ToString(CultureInfo.InvariantCulture);
        }
        if ((m_isCam_tracking_X || m_isCam_tracking_Y || m_isCam_tracking_Z) && m_camera != null) FollowCamera();
    }

    /// <summary>One step of the x or the y tracking; false when the move has ended in this frame.</summary>
    private bool StepTracking(bool y)
    {
        m_move_timeNow -= Time.DeltaTime;
        var target = m_target!.LocalPosition;
        if (m_move_timeNow < 0)
        {
            // The tracking flag stays set and the countdown rests at 0, so later frames come here
            // again and hold the object on the target in x, y and z.
            m_move_timeNow = 0;
            Owner.LocalPosition = target;
            return false;
        }
        var p = Owner.LocalPosition;
        if (y) p.Y = m_easing(m_moveOrigin.Y, target.Y, Progress);
        else p.X = m_easing(m_moveOrigin.X, target.X, Progress);
        Owner.LocalPosition = p;
        return true;
    }

    private void FollowCamera()
    {
        // Both rotations are split into angles so that an axis that is not followed keeps the
        // object's own angle.
        m_cam_angle = EulerDegrees(m_camera!.Owner.LocalRotation);
        m_obj_angle = EulerDegrees(Owner.LocalRotation);
        var a = new Vector3(m_isCam_tracking_X ? m_cam_angle.X : m_obj_angle.X, m_isCam_tracking_Y ? m_cam_angle.Y : m_obj_angle.Y,
            m_isCam_tracking_Z ? m_cam_angle.Z : m_obj_angle.Z);
        const float ToRadians = MathF.PI / 180f;
        Owner.LocalRotation = Quaternion.CreateFromYawPitchRoll(a.Y * ToRadians, a.X * ToRadians, a.Z * ToRadians);
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll; each -180..180) of a rotation.</summary>
    internal static Vector3 EulerDegrees(Quaternion q)
    {
        const float ToDegrees = 180f / MathF.PI;
        // Rounding can push the sine slightly past 1, for which Asin would return NaN.
        float sinPitch = Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        // For a quarter turn about y, W and Y are both about 0.707, so this is Atan2(1, 0), or 90
        // degrees.
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * ToDegrees;
    }
}
