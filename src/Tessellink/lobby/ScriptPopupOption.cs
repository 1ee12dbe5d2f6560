using System.Collections;
using System.Globalization;
using System.Net;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Lobby;

/// <summary>
/// The lobby's options: the music, effects and reminder switches, the app and server versions, the
/// language and flag pickers, the help pages, a support mail written in the player's mail app, and the
/// link of the account to a Facebook login. It answers nothing to its opener; what it changes goes to the
/// options, the local store or the server.
/// </summary>
public sealed class ScriptPopupOption : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupOption";

    /// <summary>The two halves of an on/off switch, from the switch.</summary>
    [ObjectPaths(TemplatePath, "Body/m_group_BGM", "Body/m_group_SFX", "Body/m_group_NOTI")]
    public static class Paths
    {
        public const string OnChildName = "On";
        public const string OffChildName = "Off";
    }

    public const string AnswerSocialFail = SocialSignIn.AnswerSocialFail;
    public const string AnswerSocialFailGameCenter = SocialSignIn.AnswerSocialFailGameCenter;
    public const string AnswerSocialRelogin = "ok_소셜로_재그인";
    public const string FacebookType = "facebook";

    public Label? m_Label_title;
    public Label m_Label_version = null!;
    public SceneObject m_group_BGM = null!, m_group_SFX = null!, m_group_NOTI = null!;
    public string m_PopupTutorial = ScriptPopupTutorial.TemplatePath;
    public string m_PopupLanguage = ScriptPopupLanguage.TemplatePath;
    public string m_PopupFlag = ScriptPopupFlag.TemplatePath;
    public Sprite? m_Flag;
    /// <summary>The account's withdrawal and the support message are the lobby's: it hands them over when
    /// it opens the options (<see cref="BindLobby"/>); their buttons show only then.</summary>
    public Button? m_BtnLeaveAccount, m_BtnSandMail;
    private Action? m_leaveAccount, m_sandMail;

    protected override string CloseLogText => "옵션 닫기 요청";

    /// <summary>Whether this is a phone of the Android kind: only there does the support mail ask for a
    /// store receipt. The desktop is not; tests set it.</summary>
    public static Func<bool> IsAndroid { get => S.IsAndroid; set => S.IsAndroid = value; }

    // The current session's platform check.
    private sealed class State
    {
        public Func<bool> IsAndroid = OperatingSystem.IsAndroid;
    }

    private static State S => GameSession.Current.Of<State>();

    protected override void Start()
    {
        base.Start();
        m_BtnLeaveAccount?.Owner.SetActive(m_leaveAccount != null);
        m_BtnSandMail?.Owner.SetActive(m_sandMail != null);
        RefreshSwitches();
        m_Label_version.Literal = true;
        m_Label_version.Text = VersionText(G.BuildSettings.ApkVersion_GOOGLE, STD.I.m_server_app_ver);
    }

    protected override void Update()
    {
        // The flag button wears the chosen flag, also once the flag picker opened from here has closed.
        if (m_Flag != null && m_Flag.SpriteName != Net_ST.m_FLAG) m_Flag.SpriteName = Net_ST.m_FLAG;
        base.Update();
    }

    /// <summary>"Ver.12 (sv.13)": the app's version and the one the server announced.</summary>
    public static string VersionText(int appVersion, int serverVersion) =>
        "Ver." + appVersion.ToString(CultureInfo.InvariantCulture) + " (sv." + serverVersion.ToString(CultureInfo.InvariantCulture) + ")";

    public void Event(int msgType, MSG_paser? msg) { }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void RefreshSwitches()
    {
        ShowSwitch(m_group_BGM, STD.I.OPTION_BGM);
        ShowSwitch(m_group_SFX, STD.I.OPTION_FX);
        ShowSwitch(m_group_NOTI, STD.I.OPTION_NOTI);
    }

    private static void ShowSwitch(SceneObject group, bool on)
    {
        group.Find(Paths.OnChildName)?.SetActive(on);
        group.Find(Paths.OffChildName)?.SetActive(!on);
    }

    public void Button_BGM()
    {
        STD.I.OPTION_BGM = !STD.I.OPTION_BGM;
        RefreshSwitches();
    }

    public void Button_FX()
    {
        STD.I.OPTION_FX = !STD.I.OPTION_FX;
        RefreshSwitches();
    }

    public void Button_NOTI()
    {
        STD.I.OPTION_NOTI = !STD.I.OPTION_NOTI;
        RefreshSwitches();
    }

    public void Button_Language() => Make_Popup(m_PopupLanguage);

    public void Button_Flag() => Make_Popup(m_PopupFlag);

    public void Button_Tutorial() => Make_Popup(m_PopupTutorial);

    /// <summary>Hands the options the lobby's withdrawal question and support message.</summary>
    public void BindLobby(Action leaveAccount, Action sandMail)
    {
        m_leaveAccount = leaveAccount;
        m_sandMail = sandMail;
        m_BtnLeaveAccount?.Owner.SetActive(true);
        m_BtnSandMail?.Owner.SetActive(true);
    }

    public void Button_LeaveAccount() => m_leaveAccount?.Invoke();

    public void Button_SandMail() => m_sandMail?.Invoke();

    public void Button_Support() => Device.OpenUrl(SupportMailUrl());

    /// <summary>One link at a time: a second press while the first waits for the sign-in or the server
    /// would send a second link request and answer twice.</summary>
    public void Button_Social()
    {
        if (m_socialRoutine is { IsDone: false }) return;
        m_socialRoutine = StartRoutine(Check_Social());
    }

    private Routine? m_socialRoutine;

    /// <summary>A popup from a registered template, hung under this one and drawn in front of it; none,
    /// logged, when the template is not registered.</summary>
    public SceneObject? Make_Popup(string template)
    {
        if (!World.Templates.Has(template))
        {
            Log.Error("ScriptPopupOption: no template '" + template + "'");
            return null;
        }
        var o = World.Templates.Instantiate(template)!;
        o.SetActive(true);
        o.SetParent(Owner);
        o.LocalScale = Owner.LocalScale;
        o.LocalPosition = Owner.LocalPosition + new Vector3(0, 0, -1);
        if (o.GetComponent<Panel>() is { } panel) panel.Depth = (Owner.GetComponent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        return o;
    }

    public static string GetSupportMail() => G.BuildSettings.LinkUrl_SUPPORT_MAIL ?? "";

    /// <summary>The text escaped for a URL query as UTF-8, with blanks as "%20" so the mail app shows them as blanks.</summary>
    public static string EscapeURL(string url) => WebUtility.UrlEncode(url ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>The player's id for the support desk: the device account, else the linked social account.</summary>
    public static string SupportUserId()
    {
        string uid = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "");
        if (uid.Length > 0) return uid;
        return Net_ST.LOADTEXT(SceneMain.SocialTypeKey, "") + " - " + Net_ST.LOADTEXT(SceneMain.SocialIdKey, "");
    }

    /// <summary>The support mail's address with its subject and body, in Korean on a Korean device and in English elsewhere.</summary>
    public static string SupportMailUrl() =>
        SupportMailUrl(GetSupportMail(), SupportUserId(), Net_ST.SystemLanguageName(CultureInfo.CurrentUICulture) == "Korean",
            IsAndroid(), Device.ModelName, Device.OperatingSystemText);

    public static string SupportMailUrl(string address, string userId, bool korean, bool android, string model, string os)
    {
        string subject = korean ? "버그 리포트 / 기타 문의사항" : "Bug report / Other inquiry";
        string body = (korean ? "________\n\n유저 ID : " : "________\n\n※ Contents in only English writing\n\nUser ID : ")
            + userId
            + (korean ? "\n\n유저 정보: 유저 닉네임 / 이용 국가\n\nDevice Model : " : "\n\nUser info: Nickname  / country \n\nDevice Model : ")
            + model
            + "\n\nDevice OS : "
            + os
            + "\n\n"
            + (!android ? "" : korean ? "결제 문제: 구글 결제 영수증 번호를 적어주세요.\n\n" : "Payment issue: Attach a google wallet receipt number.\n\n")
            + (korean ? "요청 사항: \n\n________" : "Requests : \n\n________");
        return "mailto:" + address + "?subject=" + EscapeURL(subject) + "&body=" + EscapeURL(body);
    }

    /// <summary>Signs in to Facebook when needed and links its id to this account; an id another account
    /// owns asks before switching to that account.</summary>
    public IEnumerator Check_Social()
    {
        const ServiceType service = ServiceType.Facebook;
        string type = FacebookType;
        if (!G.Platform.IsAuth(service))
            yield return ProcessStartAuth(service, r => Log.Info("페이스북 로그인:" + r.IsSuccess));
        // A failed sign-in has been answered by ProcessStartAuth.
        if (!G.Platform.IsAuth(service)) yield break;

        var info = new SocialInfo();
        yield return G.Platform.ProcessGetSocialInfo(service, info);
        string id = info.Id ?? "";
        if (Net_ST.IsDevelopmentBuild) STM.I.ShowToast("페북아이디 : " + id);
        if (id.Length == 0)
        {
            CallBack(AnswerSocialFail);
            yield break;
        }

        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_SocialLink(sender, type, id, false);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE && result.m_msg_receive is { } p)
        {
            if (p.NextToken() == "ok")
            {
                SceneMain.StoreSocial(type, id);
                STM.I.PopupOk(this, Owner, STM.I.Trans("연결 성공"), STM.I.Trans("소셜 계정이 등록되었습니다."), null, null);
            }
            else CallBack(AnswerSocialFail);
            yield break;
        }
        if (result.m_netType == (int)MSG_TYPE.SERVER_MSG_ALREADY_USE_VAL)
        {
            STM.I.PopupYesNo(this, Owner, STM.I.Trans("사용중인 소셜아이디"), STM.I.Trans("연결된 계정을 불러올까요?\n주의:현재 진행중인 게임은 소실됩니다."),
                nameof(CallBack), AnswerSocialRelogin + "|" + type + "|" + id, null, null);
            yield break;
        }
        Log.Error("ScriptPopupOption: social link failed: " + MsgTypeNames.NameOf(result.m_netType));
        STM.I.Default_Event(this, Owner, result.m_netType, result.m_msg_receive);
    }

    public IEnumerator ProcessStartAuth(ServiceType serviceType, Action<AuthResult>? completeAction) =>
        SocialSignIn.Run(serviceType, completeAction, CallBack);

    public void CallBack(string type)
    {
        var parts = (type ?? "").Split('|');
        if (SocialSignIn.ShowFailure(this, Owner, parts[0])) return;
        switch (parts[0])
        {
            case AnswerSocialRelogin:
                Net_ST.ACCOUNT_Init();
                Net_ST.I.Call_Logout(this);
                if (parts.Length >= 3) SceneMain.StoreSocial(parts[1], parts[2]);
                World.LoadScene(GameScenes.BootScene);
                break;
        }
    }
}
