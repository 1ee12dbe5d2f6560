using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Shell;

/// <summary>
/// The terms-of-use consent: two consent toggles, and an apply button shown only while both are on. The
/// answer (apply, or the back key and back button for a refusal) reaches the opener when the close tween
/// has ended. The banner ad is hidden while the popup exists.
/// </summary>
public sealed class ScriptPopupPolicy : ScriptPopupBase
{
    /// <summary>The popup's states; it runs on the popup base's life, which never opens with an animation.</summary>
    public new enum UI_STATE
    {
        CREATED = 0,
        OPEN_ANI = 1,
        READY_TOUCH = 2,
        CLOSE_ANI = 3,
        CLOSED = 4,
    }

    public new UI_STATE m_UI_SATATE => base.m_UI_SATATE switch
    {
        ScriptPopupBase.UI_STATE.READY_TOUCH => UI_STATE.READY_TOUCH,
        ScriptPopupBase.UI_STATE.CLOSE_ANI => UI_STATE.CLOSE_ANI,
        ScriptPopupBase.UI_STATE.CLOSED => UI_STATE.CLOSED,
        _ => UI_STATE.CREATED,
    };

    public Toggle m_toggle_apply1 = null!;
    public Toggle m_toggle_apply2 = null!;
    public Button m_buttonOk = null!;
    /// <summary>The close button, which refuses.</summary>
    public Button m_BtnBack = null!;
    /// <summary>The answer chosen, sent once the close has played; empty until a button sets it.</summary>
    public string m_Callback_return = "";
    public string m_Callback_return_ok = "";
    public string m_Callback_return_cancel = "";
    public UiCallback? m_Callback_Btn;
    private bool m_bannerHidden;

    public void Init_Callback(object? _sender, string? _Ok_method, string? _Ok_return, string? _Cancel_return)
    {
        if (!HasAnswer(_sender, _Ok_method)) return;
        m_Callback_return_ok = _Ok_return ?? "";
        m_Callback_return_cancel = _Cancel_return ?? "";
        m_Callback_Btn = UiCallback.Call(_sender!, _Ok_method!).WithField(this, nameof(m_Callback_return));
    }

    protected override void Start()
    {
        base.Start();
        m_Callback_return = "";
        ShellAds.SetBannerViewState(false);
        m_bannerHidden = true;
    }

    protected override void StepReady() => m_buttonOk.Owner.SetActive(m_toggle_apply1.Value && m_toggle_apply2.Value);

    public void Click_Apply() => Choose(m_Callback_return_ok);

    public void Close_Back() => Choose(m_Callback_return_cancel);

    protected override void OnBackKey() => Close_Back();

    /// <summary>The terms of use, in Korean for a Korean player and in English for everyone else; works in any state.</summary>
    public void CALL_TERMS_OF_USE() =>
        OpenDocument(Net_ST.m_LANG == "ko" ? G.BuildSettings.LinkUrl_KO_TERMS_OF_USE : G.BuildSettings.LinkUrl_EN_TERMS_OF_USE);

    public void CALL_PRIVACY() =>
        OpenDocument(Net_ST.m_LANG == "ko" ? G.BuildSettings.LinkUrl_KO_PRIVACY : G.BuildSettings.LinkUrl_EN_PRIVACY);

    private static void OpenDocument(string? url)
    {
        if (string.IsNullOrEmpty(url)) Log.Warning("ScriptPopupPolicy: no document address is set.");
        else Device.OpenUrl(url);
    }

    private void Choose(string answer)
    {
        if (!TakeAnswer()) return;
        m_Callback_return = answer;
        Close();
    }

    /// <summary>The end of the close tween: the popup goes, then the opener hears the answer, once.</summary>
    public void ClosedAndAnswer()
    {
        Closed();
        if (base.m_UI_SATATE != ScriptPopupBase.UI_STATE.CLOSED || m_Callback_Btn is not { } answer) return;
        m_Callback_Btn = null;
        answer.Invoke();
    }

    protected override void OnDestroy()
    {
        if (m_bannerHidden) ShellAds.SetBannerViewState(true);
    }
}
