using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Store;
using Tessellink.Ads;

namespace Tessellink.Lobby;

// The routines of the start-up chain: social login, device login, the social link and the data load.
public sealed partial class SceneMain
{
    /// <summary>The desktop signs in as a phone with the Google service does, over its stand-in.</summary>
    public const ServiceType SignInService = ServiceType.Google;
    public const string SignInSocialType = "google";

    public IEnumerator ProcessStartAuth(ServiceType serviceType, Action<AuthResult>? completeAction) =>
        SocialSignIn.Run(serviceType, completeAction, null);

    /// <summary>Signs in to the platform when needed and fetches its profile; none when not signed in.</summary>
    private IEnumerator FetchPlatformProfile(SocialInfo info, Action<bool> fetched)
    {
        if (!G.Platform.IsAuth(SignInService))
            yield return ProcessStartAuth(SignInService, r => Log.Info("구글 로그인:" + r.IsSuccess));
        if (!G.Platform.IsAuth(SignInService))
        {
            fetched(false);
            yield break;
        }
        yield return G.Platform.ProcessGetSocialInfo(SignInService, info);
        fetched(true);
    }

    public IEnumerator Check_Login_Social()
    {
        string type = Net_ST.LOADTEXT(SocialTypeKey, "") ?? "";
        string id = Net_ST.LOADTEXT(SocialIdKey, "") ?? "";
        if (type.Length == 0)
        {
            if ((Net_ST.LOADTEXT(LoginUidKey, "") ?? "").Length > 0)
            {
                Log.Warning("SceneMain: a device account is stored; the device login runs.");
                SetState(UI_STATE.CHECK_LOGIN);
                yield break;
            }
            var info = new SocialInfo();
            bool fetched = false;
            yield return FetchPlatformProfile(info, f => fetched = f);
            if (fetched && info.Id != id)
            {
                type = SignInSocialType;
                id = info.Id;
                StoreSocial(type, id);
            }
        }
        if (type.Length == 0)
        {
            SetState(UI_STATE.CHECK_LOGIN);
            yield break;
        }

        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_SocialLogin(sender, type, id, "", Net_ST.PushType);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.m_netType == (int)MSG_TYPE.SERVER_MSG_NOT_FOUND_ID)
        {
            if (IsDev) STM.I.ShowToast("소셜 계정 없음");
            Net_ST.SAVETEXT(SocialTypeKey, "");
            Net_ST.SAVETEXT(SocialIdKey, "");
            StartRoutine(Check_Login());
            yield break;
        }
        if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || result.m_msg_receive == null)
        {
            Log.Error("SceneMain: social login failed: " + MsgTypeNames.NameOf(result.m_netType));
            STM.I.Default_Event(this, m_PopupParent, result.m_netType, result.m_msg_receive);
            STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("소셜 로그인 실패"), STM.I.Trans("게임을 재시작 합니다."), nameof(CallBack), AnswerGotoLogo);
            yield break;
        }
        var p = result.m_msg_receive;
        p.Skip(4);
        STD.I.m_myNick = p.NextToken();
        p.Skip(6);
        STD.I.m_myNewMail = p.NextToken();
        if (STD.I.m_myNick.Length > 0)
            yield return Net_ST.I.OFF_Save(new Dictionary<string, string> { ["nick"] = STD.I.m_myNick }, null, false);
        SetState(UI_STATE.CHECK_OTHRTGAME);
    }

    /// <summary>
    /// The device login, then the upload of what is pending. The upload and the data load after it wait
    /// for the login's answer, so a reconnect never reads the server's older values before the login
    /// has made the pending ones uploadable.
    /// </summary>
    public IEnumerator Check_Login()
    {
        bool ok = false;
        yield return Net_ST.I.QUICK_LOGIN(r => ok = r.IsSuccess);
        if (!ok)
        {
            SetState(UI_STATE.CHECK_JOIN);
            yield break;
        }
        yield return Net_ST.I.OFF_Load(null, null, false);
        SetState(UI_STATE.CHECK_SOCIAL);
    }

    public IEnumerator Check_Social()
    {
        string type = Net_ST.LOADTEXT(SocialTypeKey, "") ?? "";
        string id = Net_ST.LOADTEXT(SocialIdKey, "") ?? "";
        var info = new SocialInfo();
        bool fetched = false;
        yield return FetchPlatformProfile(info, f => fetched = f);
        if (!fetched || info.Id == id || info.Id.Length == 0)
        {
            SetState(UI_STATE.CHECK_OTHRTGAME);
            yield break;
        }
        type = SignInSocialType;
        id = info.Id;

        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_SocialLink(sender, type, id, false);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE && result.m_msg_receive is { } p)
        {
            string field = p.NextToken();
            if (field == "ok") StoreSocial(type, id);
            else Log.Warning("소셜 연결 실패:" + field);
            SetState(UI_STATE.CHECK_OTHRTGAME);
            yield break;
        }
        if (result.m_netType == (int)MSG_TYPE.SERVER_MSG_ALREADY_USE_VAL)
        {
            // The platform account already owns another game account: the device account and its values
            // waiting for upload would be wiped, so the player is asked first.
            m_pendingSwitch = (type, id);
            STM.I.PopupYesNo(this, m_PopupParent, STM.I.Trans("데이터 동기화"), "[" + type + "]\r\n" + info.Name, nameof(CallBack), AnswerSwitchAccount, nameof(CallBack), AnswerKeepAccount);
            yield break;
        }
        Log.Error("SceneMain: social link failed: " + MsgTypeNames.NameOf(result.m_netType));
        STM.I.Default_Event(this, m_PopupParent, result.m_netType, result.m_msg_receive);
        SetState(UI_STATE.CHECK_OTHRTGAME);
    }

    private (string Type, string Id)? m_pendingSwitch;

    /// <summary>The player agreed: log out, wipe the device account, and log in again with the social id.</summary>
    private IEnumerator SwitchToSocialAccount(string type, string id)
    {
        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_Logout(sender);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE)
        {
            Log.Error("SceneMain: logout before the account switch failed: " + MsgTypeNames.NameOf(result.m_netType));
            SetState(UI_STATE.CHECK_OTHRTGAME);
            yield break;
        }
        Net_ST.ACCOUNT_Init();
        Net_ST.I.Call_Logout(this);
        StoreSocial(type, id);
        SetState(UI_STATE.CHECK_LOGIN_SOCIAL);
    }

    /// <summary>Keeps the linked social account's type and id for the next start; an empty one keeps what is stored.</summary>
    internal static void StoreSocial(string type, string id)
    {
        if (type.Length == 0 || id.Length == 0) return;
        Net_ST.SAVETEXT(SocialTypeKey, type);
        Net_ST.SAVETEXT(SocialIdKey, id);
    }

    private void GetData()
    {
        if (G.IsInitialized) G.Ads.BannerAd.Start();
        Show_OffLine_GET(OnDataLoaded);
        StartRoutine(Get_AdShow_Value());
        if (PlayerInfo.AllClearCount >= RatingPromptClears && Net_ST.LOADTEXT(FiveStarAskedKey, "false") == "false")
        {
            STM.I.PopupYesNo(this, m_PopupParent, STM.I.Trans("별점 평가"), STM.I.Trans("고객님의 따듯한 평가는\n저희에게 큰 응원이됩니다."), nameof(CallBack), AnswerRate, null, null);
            Net_ST.SAVETEXT(FiveStarAskedKey, "true");
        }
    }

    /// <summary>The progress values read at the data load, with the defaults of a player who has none.</summary>
    public static Dictionary<string, string> ProgressKeys() => new()
    {
        ["nick"] = "",
        ["gem"] = "0",
        ["hint"] = "0",
        ["roulette_value"] = "0",
        ["chapter_info"] = "",
        ["stage_info"] = "",
        ["dailyQuest_info"] = "",
        ["achiev_info"] = "",
    };

    public void Show_OffLine_GET(Action? callback)
    {
        var keys = ProgressKeys();
        StartRoutine(Net_ST.I.OFF_Load(keys, () =>
        {
            ApplyProgress(keys);
            ScriptPopupAchievement.ReloadCheckAchievements(this);
            AchiCounterSet();
            callback?.Invoke();
        }, false));
    }

    /// <summary>Takes loaded progress into the stores; a value that does not read is logged and left at its default.</summary>
    internal static void ApplyProgress(IReadOnlyDictionary<string, string> v)
    {
        STD.I.m_myNick = v["nick"];
        if (ReadInt(v, "gem") is { } gem) Net_ST.I.INVEN_GEM = gem;
        if (ReadInt(v, "hint") is { } hint) Net_ST.I.INVEN_HINT = hint;
        if (ReadInt(v, "roulette_value") is { } roulette) PlayerInfo.RouletteValue = roulette;
        ParseJson(v, "chapter_info", PlayerInfo.Parse);
        ParseJson(v, "dailyQuest_info", DailyQuestInfoList.Parse);
        ParseJson(v, "achiev_info", ScriptPopupAchievement.Parse);
        ParseJson(v, "stage_info", StarReward.Parse);
    }

    private static int? ReadInt(IReadOnlyDictionary<string, string> v, string key)
    {
        string text = v[key];
        if (text.Length == 0) return null;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        Log.Error("SceneMain: the loaded '" + key + "' is not a number ('" + text + "'); it stays as it was.");
        return null;
    }

    private static void ParseJson(IReadOnlyDictionary<string, string> v, string key, Action<JsonNode?> parse)
    {
        string text = v[key];
        if (text.Length == 0) return;
        try
        {
            parse(JsonNode.Parse(text));
        }
        catch (Exception e)
        {
            Log.Error("SceneMain: the loaded '" + key + "' does not read: " + e.Message);
        }
    }

    private void OnDataLoaded()
    {
        SetClearCount(PlayerInfo.AllClearCount);
        // The counter runs for as long as the lobby does: a new data load replaces it rather than adding one.
        if (m_dailyQuestRoutine != null) StopRoutine(m_dailyQuestRoutine);
        m_dailyQuestRoutine = StartRoutine(DailyQuestCounterSet());
        StartRoutine(WeekAttendCheck());
        StartRoutine(RankCounterSet());
        // Once the balance is loaded: a purchase paid while nobody waited must not wait for the shop to open.
        PurchaseCredit.CreditWaiting(null);
        SetState(UI_STATE.READY_TOUCH);
    }
}
