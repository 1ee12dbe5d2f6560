using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// The terms-of-use consent: two consent toggles, and an apply button shown only while both are on. The
/// answer (apply, or the back key and back button for a refusal) reaches the opener when the close tween
/// has ended. The banner ad is hidden while the popup exists.
/// </summary>
public sealed class ScriptPopupPolicy : ScriptPopupBase
{
    public Toggle m_toggleTerms = null!;
    public Toggle m_togglePrivacy = null!;
    public Button m_BtnApply = null!;
    public Button m_BtnBack = null!;
    public object? m_sender;
    public string m_Ok_method = "";
    public string m_Ok_return = "";
    public string m_Cancel_return = "";
    /// <summary>The answer chosen, sent once the close has played.</summary>
    public string? m_answer;
    private bool m_bannerHidden;

    public void Init_Callback(object? _sender, string? _Ok_method, string? _Ok_return, string? _Cancel_return)
    {
        if (!HasAnswer(_sender, _Ok_method)) return;
        m_sender = _sender;
        m_Ok_method = _Ok_method!;
        m_Ok_return = _Ok_return ?? "";
        m_Cancel_return = _Cancel_return ?? "";
    }

    protected override void Start()
    {
        base.Start();
        ShellAds.SetBannerViewState(false);
        m_bannerHidden = true;
    }

    protected override void StepReady() => m_BtnApply.Owner.SetActive(m_toggleTerms.Value && m_togglePrivacy.Value);

    public void Button_Apply() => Choose(m_Ok_return);

    public void Button_Back() => Choose(m_Cancel_return);

    protected override void OnBackKey() => Button_Back();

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
        m_answer = answer;
        Close();
    }

    /// <summary>The end of the close tween: the popup goes, then the opener hears the answer.</summary>
    public void ClosedAndAnswer()
    {
        Closed();
        if (m_UI_SATATE != UI_STATE.CLOSED || m_answer == null || m_sender == null) return;
        string answer = m_answer;
        m_answer = null;
        UiCallback.Call(m_sender, m_Ok_method).WithValue(answer).Invoke();
    }

    protected override void OnDestroy()
    {
        if (m_bannerHidden) ShellAds.SetBannerViewState(true);
    }
}
