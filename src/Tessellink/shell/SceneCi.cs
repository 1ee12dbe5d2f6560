/*
 * Runs the boot as a small state machine: Update looks at m_UI_SATATE every frame and moves it on,
 * while coroutines do the waiting for the server. CheckVer drives the CALL_VER state and hands
 * over to CHECK_POLICY when it completes; Check_QV_json runs beside it and does not hold the boot.
 * From CHECK_POLICY on, the shared STD.I.m_isView_MainPolicy decides between asking for consent,
 * waiting and leaving for the main scene. Popups answer through CallBack, which changes flags and
 * that shared status and leaves the next step to Update.
 */
using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell.Anim;

namespace Tessellink.Shell;

/// <summary>
/// The boot scene: the logo, the connection, the version check and the remote configuration, the device
/// login (joining first when there is no account), the terms consent, the weekly reminders, and then the
/// main scene. Without a network the server steps are skipped.
/// </summary>
public sealed class SceneCi : Component, EventReceiver
{
    /// <summary>
    /// The steps run in this order. Offline, OPEN_ANI goes straight to CHECK_POLICY, and nothing in
    /// this class leads back to an earlier state.
    /// </summary>
    public enum UI_STATE
    {
        CREATED = 0,
        OPEN_ANI = 1,
        CALL_VER = 2,
        CHECK_POLICY = 3,
    }

    public const string VersionKey = "ver_and";
    public const string ConfigKey = "quorvane_json";
    public const string VersionTokenMark = "ver_";
    public const string SocialTypeKey = "SOCIAL_TYPE";
    public const string LoginUidKey = Net_ST.AccountIdKey;
    public const string FirstPlayKey = "IS_FIRST_PLAY";
    public const string ServerNotFoundToast = "Server not found";
    public const string OfflineToast = "[오프라인 감지] 버전체크 건너뜀";
    /// <summary>Minutes without connection attempts after the server did not answer.</summary>
    public const float NoConnectMinutes = 1f;

    /// <summary>
    /// These texts select the case in CallBack. The popups opened here receive them along with the
    /// method's name, so a changed text must stay the same constant on both sides.
    /// </summary>
    public const string AnswerRetry = "ok_재시도";
    public const string AnswerUpdate = "ok_업데이트";
    public const string AnswerAccept = "ok_약관동의";
    public const string AnswerRefuse = "ok_약관거부";
    public const string AnswerShowTerms = "ok_약관보기";

    /// <summary>
    /// While true, Event drops what it receives. CheckVer sets it once the version answer is in,
    /// and the retry and update answers clear it.
    /// </summary>
    public bool m_isEventSkip;
    public SceneObject? m_PopupPolicy;
    public string m_PopupPolicyTemplate = ShellTemplates.TemplatePopupPolicy;
    public SceneObject m_PopupParent = null!;
    public SceneObject? VideoBackground;
    public UI_STATE m_UI_SATATE;
    public Label? m_VerText;
    public AF_SPRITE_ANI m_ani_ci = null!;
    public bool m_isPushed;
    public bool _isShowedIntro;
    public bool? _isCheckAdmobDeviceId;
    /// <summary>
    /// Guards Goto_Next_Scene, which Update reaches again on every frame until the scene is gone.
    /// </summary>
    private bool m_sceneRequested;

    protected override void Start()
    {
        Device.LogStartupTime("SceneCi.InitStart");
        m_UI_SATATE = UI_STATE.CREATED;
        // The consent status lives in STD, not in this component, so a value from an earlier boot
        // scene could remain. A leftover SHOWING has no case in Show_Policy and would hold the
        // boot with no popup open; a leftover OPENED would skip the question.
        STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
        var edition = G.BuildSettings.PublisherType;
        if (edition is PublisherType.Ostravel or PublisherType.Rodezozeruduru)
        {
            // There is no movie player on this platform: the intro ends at once.
            Log.Info("SceneCi: no movie player; the intro movie is skipped.");
        }
        // Set for every edition: Update stays in CREATED as long as this is false.
        _isShowedIntro = true;
        VideoBackground?.SetActive(false);
    }

    protected override void Update()
    {
        switch (m_UI_SATATE)
        {
            case UI_STATE.CREATED:
                // A logo that could not be loaded counts as played, so the boot never waits for it.
                if (!(m_ani_ci.m_isPause || m_ani_ci.IsEmpty()) || !_isShowedIntro) return;
                // The desktop run counts as the development editor, where the ad test-device check passes.
                _isCheckAdmobDeviceId ??= true;
                // The line above turns null into true, so just an explicit false waits here, and
                // it is tested again on the next frame.
                if (_isCheckAdmobDeviceId != true) return;
                if (m_VerText != null) m_VerText.Text = G.BuildSettings.ApkVersion_GOOGLE.ToString(CultureInfo.InvariantCulture);
                STM.I.RequestLocalNotificationPermissions();
                // Leaving CREATED now makes the connection attempt and the steps around it run
                // once. The next Update reads IsConnect a single time to choose between the server
                // steps and the offline path.
                m_UI_SATATE = UI_STATE.OPEN_ANI;
                Net_ST.I.Connect(true, this);
                m_ani_ci.m_isLoop = true;
                m_ani_ci.SetAnimation(m_ani_ci.GetAnimationID());
                break;
            case UI_STATE.OPEN_ANI:
                Device.LogStartupTime("SceneCi.Update_OPEN_ANI");
                if (Net_ST.I.IsConnect())
                {
                    m_UI_SATATE = UI_STATE.CALL_VER;
                    StartRoutine(CheckVer());
                    // On the persistent app object: the ads manager waits for this text, and leaving the
                    // boot scene must not end the fetch.
                    G.App.StartRoutine(Check_QV_json());
                }
                else
                {
                    if (Net_ST.IsDevelopmentBuild) STM.I.ShowToast(OfflineToast);
                    m_UI_SATATE = UI_STATE.CHECK_POLICY;
                }
                break;
            case UI_STATE.CALL_VER:
                // The way out when CheckVer ends early or the connection drops during it: without
                // this test the boot would stay in CALL_VER, since the early exits of CheckVer do
                // not change the state.
                if (!Net_ST.I.IsConnect()) m_UI_SATATE = UI_STATE.CHECK_POLICY;
                break;
            case UI_STATE.CHECK_POLICY:
                Device.LogStartupTime("SceneCi.Update_CHECK_POLICY");
                Show_Policy();
                break;
        }
    }

    public IEnumerator CheckVer()
    {
        Device.LogStartupTime("SceneCi.CheckVerStart");
        var result = new Net_ST.QueueObj(this, (int)MSG_TYPE.NONE, "");
        var sender = new ScriptNet();
        Net_ST.I.Call_PublicValue(sender, VersionKey);
        Log.Info("[안드로이드 버젼 콜]");
        int local = G.BuildSettings.ApkVersion_GOOGLE;
        Device.LogStartupTime("SceneCi.CheckVer_PublicValueVerStart");
        yield return Net_ST.Receive_Routine(sender, result);
        Device.LogStartupTime("SceneCi.CheckVer_PublicValueVerEnd");
        if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || result.m_netType == (int)MSG_TYPE.SOCKET_TIMEOUT)
        {
            Net_ST.I.SetDisConnect(NoConnectMinutes);
            STM.I.ShowToast(ServerNotFoundToast);
            yield break;
        }
        // The answer is read token by token, so the order of the calls matters: first the key,
        // then the value.
        var msg = result.m_msg_receive!;
        string key = msg.NextToken();
        if (!key.Contains(VersionTokenMark, StringComparison.Ordinal))
            Log.Error("네트워크 에러 not ver_ios or ver_and : 원하지않는값 전달");
        m_isEventSkip = true;
        Log.Info("[ver_and]:" + msg.Text);
        string version = msg.NextToken();
        if (int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out int server))
        {
            STD.I.m_server_app_ver = server;
            // With local 120, a server value of 121 opens the update popup and ends the routine,
            // leaving the state at CALL_VER; 120 or 119 goes on to the login. The player's answer
            // starts CheckVer afresh.
            if (local < server)
            {
                STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("클라이언트 업데이트"), STM.I.Trans("신규 클라이언트가 업로드 되었습니다.\n스토어로 이동합니다"), nameof(CallBack), AnswerUpdate);
                yield break;
            }
        }
        else
        {
            // An unreadable version must not hold the boot: it counts as none announced.
            Log.Error("SceneCi: the server's version '" + version + "' is not a number; the version check is skipped.");
        }

        // A missing or empty social type means a device login, which must finish before the
        // consent step. With a stored type no login is made here, and the first-play mark is set
        // to "false" instead.
        if (Net_ST.LOADTEXT(SocialTypeKey, "") is not { Length: > 0 }) yield return Net_ST.I.DeviceLogin(null);
        else Net_ST.SAVETEXT(FirstPlayKey, "false");
        m_UI_SATATE = UI_STATE.CHECK_POLICY;
        Device.LogStartupTime("SceneCi.CheckVerEnd");
    }

    public IEnumerator Check_QV_json()
    {
        var result = new Net_ST.QueueObj(this, (int)MSG_TYPE.NONE, "");
        var sender = new ScriptNet();
        Net_ST.I.Call_PublicValue(sender, ConfigKey);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.m_netType == (int)MSG_TYPE.SOCKET_TIMEOUT)
        {
            // After a timeout m_quorvane_json keeps the value it had, and the state machine is not
            // touched.
            Net_ST.I.SetDisConnect(NoConnectMinutes);
            STM.I.ShowToast(ServerNotFoundToast);
            yield break;
        }
        var msg = result.m_msg_receive!;
        if (msg.NextToken() != ConfigKey) Log.Error("네트워크 에러 Check_QV_json : 원하지않는값 전달");
        STD.I.m_quorvane_json = msg.NextToken();
    }

    /// <summary>
    /// Called on every frame of CHECK_POLICY. The status goes from NONE to SHOWING when the popup
    /// is open, and SHOWING matches no case, so nothing happens until CallBack changes it.
    /// </summary>
    public void Show_Policy()
    {
        switch (STD.I.m_isView_MainPolicy)
        {
            case VIEW_STATE.OPENED:
                Goto_Next_Scene();
                break;
            case VIEW_STATE.NONE:
                // The desktop is not Android: the consent is asked whatever the system language.
                if (!STD.I.MAINMENU_POLICY)
                {
                    var popup = Make_Popup(m_PopupPolicy, false);
                    // Another popup is still open or no copy could be made. The status stays NONE,
                    // so the next frame tries again.
                    if (popup == null) return;
                    popup.GetComponent<ScriptPopupPolicy>()?.Init_Callback(this, nameof(CallBack), AnswerAccept, AnswerRefuse);
                    STD.I.m_isView_MainPolicy = VIEW_STATE.SHOWING;
                }
                else Goto_Next_Scene();
                break;
        }
    }

    public void Goto_Next_Scene()
    {
        if (m_sceneRequested) return;
        m_sceneRequested = true;
        if (!m_isPushed)
        {
            m_isPushed = true;
            STD.I.Local_Push();
        }
        World.LoadScene(GameScenes.MainScene);
    }

    /// <summary>A copy of <paramref name="_template"/> under the popup parent; none when another popup is
    /// open there and the popup is not a must.</summary>
    public SceneObject? Make_Popup(SceneObject? _template, bool _isMust)
    {
        // Children already destroyed do not count, so a closed popup does not block the next one.
        if (!_isMust && m_PopupParent.Children.Any(c => c.IsAlive)) return null;
        // Without a living template object the copy comes from the named policy template, whatever
        // popup the caller wanted.
        var o = _template.Alive() ? World.Instantiate(_template!) : World.Templates.Instantiate(m_PopupPolicyTemplate);
        if (o == null) return null;
        o.SetActive(true);
        o.SetParent(m_PopupParent);
        o.LocalScale = m_PopupParent.LocalScale;
        return o;
    }

    public void Event(int _msg_type, MSG_paser? _msg)
    {
        if (m_isEventSkip) return;
        if (_msg_type == (int)MSG_TYPE.SERVER_NOTFOUND)
        {
            // The message is swallowed without the default handling, and later ones are dropped
            // too; the boot goes on by what IsConnect says.
            m_isEventSkip = true;
            return;
        }
        STM.I.Default_Event(this, Owner.Parent, _msg_type, _msg);
    }

    /// <summary>The boot's animations are not needed again: their parsed files and pictures go.</summary>
    protected override void OnDestroy() => AF_STM.I.Resource_Clear();

    public void CallBack(string _type)
    {
        Log.Info("CallBack: " + _type);
        switch (_type)
        {
            case AnswerRetry:
                m_isEventSkip = false;
                break;
            case AnswerUpdate:
                m_isEventSkip = false;
                EngineContext.Current.Services.UrlOpener.Open(G.BuildSettings.PatchUrl_GOOGLE);
                // The version is asked again at once, so a player who comes back without updating
                // meets the same popup.
                StartRoutine(CheckVer());
                break;
            case AnswerAccept:
                // No scene is loaded here: the next Update finds OPENED and leaves.
                // MAINMENU_POLICY makes Show_Policy pass without a popup when it later starts from
                // NONE.
                STD.I.m_isView_MainPolicy = VIEW_STATE.OPENED;
                STD.I.MAINMENU_POLICY = true;
                break;
            case AnswerRefuse:
                // The status is still SHOWING, so the terms do not reopen behind this notice. Its
                // answer sets NONE, and Show_Policy then asks again once no popup is left under
                // the parent.
                STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("게임진행 안내"), STM.I.Trans("약관 동의가 필요합니다.\r\n게임을 종료합니다."), nameof(CallBack), AnswerShowTerms);
                break;
            case AnswerShowTerms:
                STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
                break;
        }
    }
}
