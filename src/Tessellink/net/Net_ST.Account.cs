using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Net;

// The device account: every installation plays under one unless a social account is linked.
public partial class Net_ST
{
    /// <summary>The stored id of the device account.</summary>
    public const string AccountIdKey = "LOGIN_UID";
    private const string AccountPasswordKey = "LOGIN_PASS";
    private const int NewPasswordBytes = 16;

    private static string PlatformName => EngineContext.IsRunning ? EngineContext.Current.Services.PlatformName : "pc";

    internal static string StoreType => PlatformName switch { "ios" => "apple", "android" => "google", _ => "pc" };

    internal static string PushType => PlatformName switch { "ios" => "ios_free", "android" => "android_free", _ => "pc_web" };

    /// <summary>The device password of an account made earlier: the stored one, else the one derived
    /// from the device id, which accounts made before random passwords still use.</summary>
    private string StoredOrDerivedPassword() =>
        LOADTEXT(AccountPasswordKey, "") is { Length: > 0 } stored ? stored : Num(GetHash(EngineContext.Current.Data.DeviceId));

    /// <summary>What goes on the wire in place of the device password.</summary>
    internal static string WirePassword(string devicePassword) => Num(GetHash(devicePassword));

    private static string NewDevicePassword() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(NewPasswordBytes));

    /// <summary>Creates a device account: a new id from the server, then the join; stores id and password.</summary>
    public IEnumerator QUICK_JOIN(Action<Net_Result>? completeAction)
    {
        string stored = LOADTEXT(AccountPasswordKey, "");
        string devicePassword = stored.Length > 0 ? stored : NewDevicePassword();
        var result = new QueueObj();
        var outcome = new Net_Result();
        var sender = new ScriptNet();

        Call_PublicValue(sender, NewAccountIdValue);
        yield return Receive_Routine(sender, result);
        if (result.IsError != QueueObj.ERR_TYPE.NONE || result.m_msg_receive == null)
        {
            Log.Error("네트워크 에러 Check_Join_1: " + MsgTypeNames.NameOf(result.m_netType) + "[" + result.m_msg_send + "]");
            completeAction?.Invoke(outcome);
            yield break;
        }
        if (result.m_msg_receive.NextToken() != NewAccountIdValue) Log.Error("네트워크 에러 my_name: 원하지않는값 전달");
        string id = result.m_msg_receive.NextToken();
        if (id.Length == 0)
        {
            Log.Error("네트워크 에러 my_name: the server gave no account id");
            completeAction?.Invoke(outcome);
            yield break;
        }

        Log.Info("회원가입:리퍼러 스트링 받아오기");
        string referrer = "";
        // Before start-up there is no native bridge to ask, and so no referrer.
        if (G.IsInitialized) yield return G.AndroidNativeObject.ProcessRequestInstallReferrerString(r => referrer = r ?? "");
        if (!WireProtocol.IsPlainFreeText(referrer))
        {
            Log.Warning("회원가입: the install referrer holds '|', a backtick or a control character; it is left out.");
            referrer = "";
        }
        if (VIEW()) DevToast("-----===== [리퍼러 값:" + referrer + "] =====-----");
        else Log.Info("-----===== [리퍼러 값:" + referrer + "] =====-----");

        Call_Join(sender, id, WirePassword(devicePassword), "", "", StoreType, referrer);
        yield return Receive_Routine(sender, result);
        string newId = result.m_msg_receive?.NextToken() ?? "";
        if (result.IsError != QueueObj.ERR_TYPE.NONE || newId.Length == 0)
        {
            Log.Error("네트워크 에러 Check_Join_2: " + MsgTypeNames.NameOf(result.m_netType) + "[" + WireProtocol.CommandOf(result.m_msg_send) + "]");
            completeAction?.Invoke(outcome);
            yield break;
        }
        SAVETEXT(AccountIdKey, newId);
        SAVETEXT(AccountPasswordKey, devicePassword);
        RememberFirstAccount(newId);
        outcome.IsSuccess = true;
        completeAction?.Invoke(outcome);
    }

    /// <summary>The device login: joins first when this installation has no account yet, then logs in.</summary>
    public IEnumerator DeviceLogin(Action<Net_Result>? completeAction)
    {
        if (LOADTEXT(AccountIdKey, "").Length == 0) yield return QUICK_JOIN(null);
        yield return QUICK_LOGIN(completeAction);
    }

    /// <summary>Logs in with the stored device account; with none it reports failure at once.</summary>
    public IEnumerator QUICK_LOGIN(Action<Net_Result>? completeAction)
    {
        var outcome = new Net_Result();
        var sender = new ScriptNet();
        string id = LOADTEXT(AccountIdKey, "");
        if (id.Length == 0)
        {
            Log.Warning("로그인 아이디 없음!! Check_Login_1: [" + id + "]");
            completeAction?.Invoke(outcome);
            yield break;
        }
        var result = new QueueObj();
        Call_Login(sender, id, WirePassword(StoredOrDerivedPassword()), PushType);
        yield return Receive_Routine(sender, result);
        if (result.IsError == QueueObj.ERR_TYPE.NONE && result.m_msg_receive is { } p)
        {
            p.Skip(4);
            Profile.Nick = p.NextToken();
            p.Skip(6);
            Profile.NewMail = p.NextToken();
            outcome.IsSuccess = true;
            completeAction?.Invoke(outcome);
            yield break;
        }
        if (result.m_netType == (int)MSG_TYPE.SERVER_MSG_NOT_FOUND_ID)
        {
            SAVETEXT(AccountIdKey, "");
            SAVETEXT(AccountPasswordKey, "");
        }
        Log.Error("네트워크 에러 Check_Login_2: " + MsgTypeNames.NameOf(result.m_netType) + "[" + WireProtocol.CommandOf(result.m_msg_send) + "]");
        completeAction?.Invoke(outcome);
    }
}
