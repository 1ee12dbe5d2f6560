using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Social;

/// <summary>
/// A draw's result: the prize box bobs until the player taps it open, bursts open, and then the server's
/// result text shows. It takes the close button and the back key only once the text is up.
/// </summary>
public sealed class ScriptPopupGachaDetail : ScriptPopupBase
{
    public const string TemplatePath = "Templates/Popup/PopupGachaDetail";
    public const string AnimationFile = "gacha";
    public const string LoopAnimationName = "gacha_ani_loop";

    /// <summary>The result popup's own steps; the popup's life (fade, close, destroy) runs on the base states.</summary>
    public new enum UI_STATE
    {
        CREATED = 0,
        OPEN_ANI = 1,
        SHOW_LOOP_ANI = 2,
        SHOW_END_ANI = 3,
        SHOW_RESULT = 4,
        READY_TOUCH = 5,
        CLOSE_ANI = 6,
        CLOSED = 7,
    }

    public new UI_STATE m_UI_SATATE;
    public AF_SPRITE_ANI m_sprite = null!;
    public SceneObject m_resultPopup = null!;
    public SceneObject m_titleLabel = null!;
    public SceneObject m_textLabel = null!;
    /// <summary>The result panel's pop-in, played when the box has opened.</summary>
    public Tween? m_resultPop;

    protected override string CloseLogText => "뽑기상세 닫기 요청";

    private bool _opened;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_sprite.Owner.SetActive(true);
        m_resultPopup.SetActive(false);
    }

    /// <summary>A result popup under <paramref name="parent"/>, drawn above what the parent shows; none when the template is missing.</summary>
    public static ScriptPopupGachaDetail? Open(SceneObject parent, string title, string text, int depth = -1, string template = TemplatePath)
    {
        var o = parent.World.Templates.Instantiate(template, parent);
        if (o == null)
        {
            Log.Error("ScriptPopupGachaDetail: the result template is not registered");
            return null;
        }
        o.LocalScale = parent.LocalScale;
        if (o.GetComponent<Panel>() is { } panel)
            panel.Depth = depth >= 0 ? depth : (parent.GetComponentInParent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        var detail = o.GetComponent<ScriptPopupGachaDetail>()!;
        detail.Init(title, text);
        o.SetActive(true);
        return detail;
    }

    public void Init(string title, string text)
    {
        if (m_titleLabel.GetComponent<Label>() is { } t) t.Text = title;
        if (m_textLabel.GetComponent<Label>() is { } x) x.Text = text;
    }

    protected override void Update()
    {
        switch (base.m_UI_SATATE)
        {
            case ScriptPopupBase.UI_STATE.CLOSE_ANI:
                m_UI_SATATE = UI_STATE.CLOSE_ANI;
                return;
            case ScriptPopupBase.UI_STATE.CLOSED:
                m_UI_SATATE = UI_STATE.CLOSED;
                return;
        }
        switch (m_UI_SATATE)
        {
            case UI_STATE.CREATED:
                if (!Fading(m_shadowFade)) m_UI_SATATE = UI_STATE.SHOW_LOOP_ANI;
                break;
            case UI_STATE.SHOW_END_ANI:
                if (m_sprite.m_isPause)
                {
                    m_sprite.Owner.SetActive(false);
                    m_resultPopup.SetActive(true);
                    m_resultPop?.ResetToBeginning();
                    m_resultPop?.PlayForward();
                    m_UI_SATATE = UI_STATE.SHOW_RESULT;
                }
                break;
            case UI_STATE.SHOW_RESULT:
                if (!Fading(m_shadowFade))
                {
                    m_UI_SATATE = UI_STATE.READY_TOUCH;
                    base.m_UI_SATATE = ScriptPopupBase.UI_STATE.READY_TOUCH;
                    // A back key pressed in this very frame already closes.
                    if (STM.I.Is_PRESS_BACK(this)) OnBackKey();
                }
                break;
            case UI_STATE.READY_TOUCH:
                if (STM.I.Is_PRESS_BACK(this)) OnBackKey();
                break;
        }
    }

    private static bool Fading(Tween? fade) => fade.Alive() && fade!.IsRunning;

    /// <summary>The tap on the box: only while it bobs in its loop, not during its opening hop.</summary>
    public void Button_Open()
    {
        if (m_UI_SATATE != UI_STATE.SHOW_LOOP_ANI || m_sprite.GetAnimationName() != LoopAnimationName) return;
        m_UI_SATATE = UI_STATE.SHOW_END_ANI;
        m_sprite.m_isLoop = false;
        m_sprite.m_isNextAuto = false;
        m_sprite.SetAnimation((int)TW_GACHA.GACHA__ANI_GACHA_ANI_END);
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();
}
