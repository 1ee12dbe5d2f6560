using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// Signs the player up for the maker's e-mail news, with their consent. The typed address is checked,
/// kept on the server as waiting ("pre_e_mail"), and the server mails it a verification link to the
/// registration gate, which makes it the confirmed one ("e_mail"). On opening the popup tells a player
/// whose address is confirmed or still waiting. No screen of the game opens it.
/// </summary>
public sealed class ScriptPopupEmail : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupEmail";
    public const string ConfirmedValue = "e_mail";
    public const string PendingValue = "pre_e_mail";
    public const string AnswerClose = "ok_창닫기";
    public const string AnswerSend = "ok_이메일_발송_시작";
    public const string MailTitle = "[펀글라이더] - 이메일 인증";
    public const string SignUpLog = "이메일 수집 동의";
    public const string ProductTitle = "Glimmerkeep";
    public const string GatePath = "/gate_fernglider/graph/regist.aspx";
    public const string GateTitle = "FERN_GLIDER";
    public const string ConsentPathKorean = "/mkt/ggmkt.txt";
    public const string ConsentPathOther = "/mkt/ggmkt_en.txt";
    public const string IconPath = "/img/icon_180.png";
    public const int IconSize = 180;
    public const string SendFailTitle = "메일발송 실패";
    public const string SendFailText = "인증 메일을 보내지 못했습니다. 다시 시도해주세요.";

    // Word characters in the Unicode sense. \z rather than $, which would also pass an address followed
    // by a line feed.
    private static readonly Regex AddressPattern = new(@"^([\w\.\-]+)@([\w\-]+)((\.(\w){2,3})+)\z",
        RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    public Button m_buttonOk = null!;
    public Toggle m_toggle_apply = null!;
    public InputField m_textbox_email_id = null!;

    /// <summary>The sign-up under way (store as waiting, then the mail), one at a time.</summary>
    private Routine? m_signUp;

    protected override string CloseLogText => "이메일팝업 닫기 요청";

    protected override void Start()
    {
        base.Start();
        StartRoutine(Call_Email());
    }

    protected override void Update()
    {
        m_buttonOk.Owner.SetActive(m_toggle_apply.Value);
        base.Update();
    }

    protected override void OnBackKey() => Close();

    public void Event(int msgType, MSG_paser? msg) => STM.I.Default_Event(this, Owner, msgType, msg);

    /// <summary>Whether <paramref name="address"/> reads as an e-mail address: name, "@", domain, and one or
    /// more endings of a dot and two or three word characters.</summary>
    public static bool IsAddress(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        try { return AddressPattern.IsMatch(address); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>The player's id at the registration gate: the social login when there is one, else the device account.</summary>
    public static string UserId()
    {
        string type = Net_ST.LOADTEXT(SceneMain.SocialTypeKey, "");
        string id = Net_ST.LOADTEXT(SceneMain.SocialIdKey, "");
        return type.Length > 0 && id.Length > 0 ? type + "_" + id : Net_ST.LOADTEXT(SceneMain.LoginUidKey, "");
    }

    /// <summary>The maker's web host, where the registration gate and the consent texts live.</summary>
    public static string WebHost() => (G.BuildSettings.LinkUrl_OUR_COMPANY ?? "").TrimEnd('/');

    public static string VerificationLink(string host, string address, string userId, string lang) =>
        host + GatePath + "?type=mail&uId=" + Uri.EscapeDataString(userId)
        + "&hash=" + Net_ST.GetHash(address).ToString(CultureInfo.InvariantCulture)
        + "&lang=" + Uri.EscapeDataString(lang) + "&title=" + GateTitle;

    /// <summary>The verification mail: the title, what it is for, the game's icon and a button to the link.</summary>
    public static string MailBody(string link, string iconUrl) =>
        "<div style=\"text-align:center\">" + ProductTitle + "<br>[이메일 구독 신청]<br>"
        + "<img src=\"" + WebUtility.HtmlEncode(iconUrl) + "\" width=\"" + IconSize + "\" height=\"" + IconSize + "\">"
        + "<br><br>아래 버튼을 눌러 이메일 인증을 완료하세요<br>"
        + "<a href=\"" + WebUtility.HtmlEncode(link) + "\"><button>e-mail authentication</button></a></div>";

    public static string ConsentTextUrl(string host, string lang) => host + (lang == "ko" ? ConsentPathKorean : ConsentPathOther);

    public void CALL_PRIVACY() => Device.OpenUrl(ConsentTextUrl(WebHost(), Net_ST.m_LANG));

    public void Click_Ok()
    {
        // Nobody signs up without the consent, and one sign-up at a time sends one mail.
        if (!m_toggle_apply.Value || m_signUp is { IsDone: false }) return;
        string address = Net_ST.CPC(m_textbox_email_id.Text ?? "");
        if (IsAddress(address)) m_signUp = StartRoutine(Write_Email(address));
        else STM.I.PopupOk(this, Owner, STM.I.Trans("이메일 오류"), STM.I.Trans("존재하지않는 이메일 입니다."), null, null);
    }

    public void CallBack(string type)
    {
        if (string.IsNullOrEmpty(type)) return;
        var parts = type.Split('|');
        switch (parts[0])
        {
            case AnswerClose:
                Close();
                break;
            case AnswerSend when parts.Length > 1 && IsAddress(parts[1]) && m_signUp is not { IsDone: false }:
                m_signUp = StartRoutine(Call_MailAdmin(parts[1]));
                break;
        }
    }

    /// <summary>One request from a throwaway sender, so its reply is told from any other, waited for into <paramref name="result"/>.</summary>
    private static IEnumerator Ask(Net_ST.QueueObj result, Action<EventReceiver> send)
    {
        var sender = new ScriptNet();
        send(sender);
        yield return Net_ST.Receive_Routine(sender, result);
    }

    /// <summary>The reply's parser; false, logged and shown as the standard error, for an error or no reply.</summary>
    private bool Answered(Net_ST.QueueObj result, string failure, out MSG_paser reply)
    {
        reply = result.m_msg_receive!;
        if (result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE && reply != null) return true;
        Log.Warning("ScriptPopupEmail: " + failure + ": " + MsgTypeNames.NameOf(result.m_netType));
        STM.I.Default_Event(this, Owner, result.m_netType, result.m_msg_receive);
        return false;
    }

    /// <summary>Tells a player who has an address confirmed or waiting that there is nothing to sign up for.</summary>
    public IEnumerator Call_Email()
    {
        if (!Net_ST.I.IsConnect()) yield break;
        var result = new Net_ST.QueueObj();
        yield return Ask(result, s => Net_ST.I.Call_PrivateValGet(s, ConfirmedValue + "|" + PendingValue));
        if (!Answered(result, "the addresses were not read", out var p)) yield break;
        string confirmed = p.NextToken();
        string pending = p.NextToken();
        if (confirmed.Length > 0)
            STM.I.PopupOk(this, Owner, STM.I.Trans("이메일 등록 불가"), STM.I.Trans("이미 이메일 구독중입니다."), nameof(CallBack), AnswerClose);
        else if (pending.Length > 0)
            STM.I.PopupOk(this, Owner, STM.I.Trans("이메일 등록 불가"), STM.I.Trans("이메일 인증 대기중입니다.\r\n이메일 수신함을 확인해주세요"), nameof(CallBack), AnswerClose);
    }

    /// <summary>Keeps the address on the server as waiting, then asks the player to let the mail go.</summary>
    public IEnumerator Write_Email(string address)
    {
        if (!Net_ST.I.IsConnect())
        {
            Log.Info("ScriptPopupEmail: offline; the address is not sent.");
            yield break;
        }
        var result = new Net_ST.QueueObj();
        yield return Ask(result, s => Net_ST.I.Call_PrivateValSet(s, PendingValue, address));
        if (!Answered(result, "the address was not stored", out var p)) yield break;
        string status = p.NextToken();
        if (status == "ok")
            STM.I.PopupOk(this, Owner, STM.I.Trans("이메일 등록"), STM.I.Trans("등록용 메일을 발송합니다."), nameof(CallBack), AnswerSend + "|" + address);
        else Log.Error("이메일 등록 실패 Call_Email: " + MsgTypeNames.NameOf(result.m_netType) + " " + status);
    }

    /// <summary>
    /// Has the server mail the verification link to the address. A mail that did not go out takes the
    /// waiting address back, so the next opening does not tell the player to wait for it, and leaves the
    /// popup open on its error for another try; a sent one is counted and closes the popup.
    /// </summary>
    public IEnumerator Call_MailAdmin(string address)
    {
        string host = WebHost();
        string body = MailBody(VerificationLink(host, address, UserId(), Net_ST.m_LANG), host + IconPath);
        var result = new Net_ST.QueueObj();
        yield return Ask(result, s => Net_ST.I.Call_MailAdmin(s, MailTitle, body, address));
        bool error = result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || result.m_msg_receive == null;
        if (error || result.m_msg_receive!.NextToken() != "ok")
        {
            Log.Warning("ScriptPopupEmail: the verification mail was not sent: " + MsgTypeNames.NameOf(result.m_netType));
            Net_ST.I.Call_PrivateValSet(new ScriptNet(), PendingValue, "");
            if (result.m_netType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) STM.I.Default_Event(this, Owner, result.m_netType, result.m_msg_receive);
            else STM.I.PopupOk(this, Owner, STM.I.Trans(SendFailTitle), STM.I.Trans(SendFailText), null, null);
            yield break;
        }
        Net_ST.I.Call_LogAdd(this, SignUpLog, 1);
        Close();
    }
}
