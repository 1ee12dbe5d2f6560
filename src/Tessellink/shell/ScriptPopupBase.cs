using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>
/// The life of every dialog: it fades in (<see cref="UI_STATE.CREATED"/>), takes taps and the back key
/// (<see cref="UI_STATE.READY_TOUCH"/>), plays its close tween (<see cref="UI_STATE.CLOSE_ANI"/>) and
/// destroys itself once the backdrop has faded out (<see cref="UI_STATE.CLOSED"/>).
/// <para>Answers go to the opener only while the popup accepts taps, and at most once: a tap during the
/// fade-in or the close would otherwise answer a popup that then stays open, or answer it twice.</para>
/// </summary>
public abstract class ScriptPopupBase : Component
{
    public enum UI_STATE
    {
        CREATED = 0,
        READY_TOUCH = 1,
        CLOSE_ANI = 2,
        CLOSED = 3,
    }

    /// <summary>Below this backdrop alpha a finished close tween ends the popup.</summary>
    public const float ClosedShadowAlpha = 0.1f;

    public UI_STATE m_UI_SATATE;
    public Sprite m_sprite_shadow = null!;
    /// <summary>The backdrop's fade-in; the popup takes input once it has stopped.</summary>
    public TweenAlpha m_shadowFade = null!;
    /// <summary>The close tweens, played forward by <see cref="Close"/>; the first one's end calls <see cref="Closed"/>.</summary>
    public readonly List<Tween> m_closeTweens = new();
    /// <summary>The close button of the dialog frame, which <see cref="ShellTemplates.BuildDialog{T}"/> builds; the
    /// popups that close on the back key click it.</summary>
    public Button m_BtnClose = null!;

    private bool m_answered;

    protected virtual string CloseLogText => "확인팝업 닫기 요청";

    protected override void Start() => m_UI_SATATE = UI_STATE.CREATED;

    protected override void Update()
    {
        if (m_UI_SATATE == UI_STATE.CREATED && !(m_shadowFade.Alive() && m_shadowFade.IsRunning))
            m_UI_SATATE = UI_STATE.READY_TOUCH;
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || IsBusy) return;
        StepReady();
        if (STM.I.Is_PRESS_BACK(this)) OnBackKey();
    }

    /// <summary>A popup made from the template at <paramref name="path"/> under <paramref name="popupParent"/>, with the
    /// parent's scale and drawn above whatever the opener shows, as the other dialogs are; none (logged) when
    /// the template is not registered.</summary>
    public static T? OpenTemplate<T>(string path, SceneObject popupParent) where T : ScriptPopupBase
    {
        var o = popupParent.World.Templates.Instantiate(path);
        if (o == null)
        {
            Log.Error(typeof(T).Name + ": the template " + path + " is not registered");
            return null;
        }
        o.SetParent(popupParent);
        o.LocalScale = popupParent.LocalScale;
        if (o.GetComponent<Panel>() is { } panel) panel.Depth = (popupParent.GetComponentInParent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        o.SetActive(true);
        return o.GetComponent<T>();
    }

    /// <summary>Keeps a list's own clipping panel one depth above the popup's, at whatever depth the opener gave the popup.</summary>
    protected void KeepAbove(ScrollView? list)
    {
        if (list?.Panel is { } inner && Owner.GetComponent<Panel>() is { } mine && inner.Depth != mine.Depth + 1)
            inner.Depth = mine.Depth + 1;
    }

    /// <summary>Lays a list's rows out again and puts it back at its start, standing still.</summary>
    protected static void RepaintList(SceneObject table, SceneObject panel, System.Numerics.Vector3 start)
    {
        table.GetComponent<Table>()?.Reposition();
        if (panel.GetComponent<ScrollView>() is not { } scroll) return;
        scroll.StopSpring();
        scroll.Velocity = System.Numerics.Vector3.Zero;
        table.LocalPosition = start;
    }

    /// <summary>A server reply makes the popup take taps, unless it is already closing.</summary>
    protected void ReadyAfterReply()
    {
        if (m_UI_SATATE == UI_STATE.CREATED) m_UI_SATATE = UI_STATE.READY_TOUCH;
    }

    /// <summary>Per-frame work of a popup that accepts input, before its back-key test.</summary>
    protected virtual void StepReady() { }

    /// <summary>What the back key does: as a rule, click the button that closes the popup.</summary>
    protected abstract void OnBackKey();

    /// <summary>While true (a request the popup must see answered is out), neither the back key nor <see cref="Close"/> acts.</summary>
    protected virtual bool IsBusy => false;

    public virtual void Close()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || IsBusy) return;
        m_UI_SATATE = UI_STATE.CLOSE_ANI;
        foreach (var t in m_closeTweens) t.PlayForward();
        Log.Info(CloseLogText);
    }

    public void Closed()
    {
        if (m_sprite_shadow.Alpha >= ClosedShadowAlpha) return;
        m_UI_SATATE = UI_STATE.CLOSED;
        Owner.Destroy();
    }

    /// <summary>True once, for the first answer given while the popup accepts taps.</summary>
    protected bool TakeAnswer()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_answered) return false;
        m_answered = true;
        return true;
    }

    /// <summary>The opener's method <paramref name="method"/> on <paramref name="sender"/>, given the field
    /// <paramref name="field"/> of this popup as it stands at the click, behind the answer gate.</summary>
    protected UiCallback Answer(object sender, string method, string field)
    {
        var call = UiCallback.Call(sender, method).WithField(this, field);
        return UiCallback.Of(() => { if (TakeAnswer()) call.Invoke(); });
    }

    /// <summary>A ready action behind the answer gate.</summary>
    protected UiCallback Answer(Action action) => UiCallback.Of(() => { if (TakeAnswer()) action(); });

    /// <summary>Adds <paramref name="answer"/> to each button's clicks ahead of the close the template bound.</summary>
    protected static void AddAnswer(UiCallback answer, params Button?[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b == null) continue;
            var rest = b.OnClick.Items.ToArray();
            b.OnClick.Clear();
            b.OnClick.Add(answer);
            foreach (var r in rest) b.OnClick.Add(r);
        }
    }

    /// <summary>The opener's callback target: UI callbacks call methods by name, so a missing one is a
    /// mistake of the opener and is logged, as the toolkit logs it.</summary>
    protected static bool HasAnswer(object? sender, string? method) => sender != null && !string.IsNullOrEmpty(method);
}
