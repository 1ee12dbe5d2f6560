using System.Collections;
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Sheets.Progression;

/// <summary>
/// The login of a developer sheet, which starts without the boot scene: connects to the game server,
/// runs the boot's device login and, for an account without a nickname, gives it the sheet's one (the
/// ranking needs a nickname), then calls <see cref="Then"/>. With no server, or when a step fails, the
/// sheet plays offline and the log says why in one line.
/// </summary>
public sealed class SheetLogin : Component
{
    public const string NicknamePrefix = "Dev ";

    /// <summary>Runs once the login has ended, online or not.</summary>
    public Action? Then { get; set; }

    /// <summary>When set, the sheet skips the login and plays offline for this reason.</summary>
    public string? StayOfflineBecause { get; set; }

    protected override void Start() => StartRoutine(LogInThenOpen());

    private IEnumerator LogInThenOpen()
    {
        string? offlineReason = StayOfflineBecause;
        if (offlineReason == null) yield return LogIn(reason => offlineReason = reason);
        if (offlineReason == null) Log.Info($"Sheet: logged in to {NetEndpoint.Host}:{NetEndpoint.Port} as '{STD.I.m_myNick}'.");
        else
        {
            // No connection for the rest of the run, whatever stood of it: the sheet shows its offline
            // view, never half of each, and a request sent later does not connect on its own.
            Net_ST.I.SetDisConnect(-1);
            Log.Info("Sheet: offline, " + offlineReason + ".");
        }
        Then?.Invoke();
    }

    /// <summary>Reports the reason the sheet stays offline, or null once it is logged in with a nickname.</summary>
    private static IEnumerator LogIn(Action<string?> done)
    {
        if (!Net_ST.NetworkReachable())
        {
            done("the game runs offline");
            yield break;
        }
        if (Net_ST.LOADTEXT(SceneCi.SocialTypeKey, "") is { Length: > 0 })
        {
            done("the data folder holds a social account, which only the lobby signs in");
            yield break;
        }
        var net = Net_ST.I;
        net.Connect();
        while (net.Socket.STATE == SOCKET_STATE.CONNECTING) yield return null;
        if (!net.IsConnect())
        {
            done($"no game server answered at {NetEndpoint.Host}:{NetEndpoint.Port}");
            yield break;
        }
        bool loggedIn = false;
        yield return net.DeviceLogin(r => loggedIn = r.IsSuccess);
        if (!loggedIn || !net.IsOnlineAndLoggedIn)
        {
            done("the device login failed");
            yield break;
        }
        if (STD.I.m_myNick.Length == 0)
        {
            string nick = NicknamePrefix + net.m_LoginId;
            var sender = new ScriptNet();
            var result = new Net_ST.QueueObj();
            net.Call_PrivateValSet(sender, "nick", nick);
            yield return Net_ST.Receive_Routine(sender, result);
            if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE)
            {
                done($"the account has no nickname and the server refused '{nick}' ({MsgTypeNames.NameOf(result.m_netType)})");
                yield break;
            }
            STD.I.m_myNick = nick;
        }
        done(null);
    }
}
