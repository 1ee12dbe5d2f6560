/*
 * Watches the toast counter in STM and replays one reused box whenever the counter moves. Build
 * has to run first, because Update writes to the panel and label it creates. Start takes over the
 * current count, so toasts from before this view stay unshown; after that, a changed count
 * restarts the countdown from which the alpha is derived.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>Shows the newest toast near the bottom of the screen for a moment, then fades it out.</summary>
public sealed class ToastView : Component
{
    public const float ShowSeconds = 2f;
    public const float FadeSeconds = 0.4f;
    public const int ToastDepth = 400;

    public Panel m_panel = null!;
    public Label m_label = null!;
    private int m_seen;
    private float m_left;

    /// <summary>A toast view under <paramref name="uiRoot"/>, drawn above every popup.</summary>
    public static ToastView Build(SceneObject uiRoot)
    {
        var o = UiBuild.Object("Toast", uiRoot, 0, -470);
        var view = o.AddComponent<ToastView>();
        view.m_panel = UiBuild.Panel(o, ToastDepth);
        UiBuild.Sprite("Box", o, "toast_box", 620, 90, 0, UiBuild.Art);
        view.m_label = UiBuild.Label("Text", o, "", 580, 70, 1, 28, UiColor.White);
        view.m_label.Literal = true;
        view.m_panel.Alpha = 0;
        return view;
    }

    protected override void Start() => m_seen = STM.I.ToastCount;

    protected override void Update()
    {
        var stm = STM.I;
        if (stm.ToastCount != m_seen && stm.RecentToasts.Count > 0)
        {
            m_seen = stm.ToastCount;
            m_label.Text = stm.RecentToasts[^1].Message;
            m_left = ShowSeconds + FadeSeconds;
        }
        if (m_left <= 0) return;
        m_left = MathF.Max(0, m_left - Time.UnscaledDeltaTime);
        // The ratio is capped at 1 until the last 0.4 s; 0.2 s left gives an alpha of 0.5.
        m_panel.Alpha = MathF.Min(1f, m_left / FadeSeconds);
    }
}
