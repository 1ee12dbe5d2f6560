using System.Collections;
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

// The lobby's nickname: asked for before the first ranking game, and two developer operations that read
// and change the server's copy directly.
public sealed partial class SceneMain
{
    public const string AnswerNickChangeAsk = "ok_닉네임변경_입력";

    /// <summary>The ranking needs a nickname: online without one, the lobby asks for it first.</summary>
    public void Show_Ranking()
    {
        if (!IsIdle) return;
        if (Net_ST.I.IsConnect() && STD.I.m_myNick.Length == 0) CallBack(AnswerNickEntry);
        else GotoRankingScene();
    }

    public void OpenNickEntry() => NickNameEntry.Open(this, m_PopupParent);

    /// <summary>Saves <paramref name="nick"/> and runs <paramref name="done"/> once it is saved; the lobby
    /// stays idle throughout, and is made idle again when the save fails.</summary>
    public IEnumerator SetNickName_Routine(string nick, Action? done) =>
        NickNameEntry.Save(this, m_PopupParent, nick, done, () => SetState(UI_STATE.READY_TOUCH));

    /// <summary>Developer operation (test builds only): shows the server's nickname.</summary>
    public void Call_NickFind()
    {
        if (!DeveloperOnly(nameof(Call_NickFind)) || !Net_ST.I.IsConnect()) return;
        StartRoutine(NickFind());
    }

    /// <summary>Developer operation (test builds only): writes <paramref name="nick"/> to the server without the
    /// entry's rules; the network layer still refuses a name that would not travel as one field.</summary>
    public void Call_NickChange(string nick)
    {
        if (DeveloperOnly(nameof(Call_NickChange))) StartRoutine(NickChange(nick));
    }

    private static bool DeveloperOnly(string operation)
    {
        if (IsDev) return true;
        Log.Warning("SceneMain: " + operation + " is a developer operation and runs only in test builds.");
        return false;
    }

    private IEnumerator NickFind()
    {
        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_PrivateValGet(sender, NickNameEntry.ValueName);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || result.m_msg_receive is not { } p)
        {
            Log.Warning("네트워크 에러 Check_PrivateVal_FOR_TEST: " + MsgTypeNames.NameOf(result.m_netType) + " " + result.m_msg_send);
            STM.I.Default_Event(this, m_PopupParent, result.m_netType, result.m_msg_receive);
            yield break;
        }
        STM.I.PopupYesNo(this, m_PopupParent, "개인변수[닉] 작업 요령", "현재 닉네임 : [" + p.NextToken() + "]?\n닉네임을 변경할까요?",
            nameof(CallBack), AnswerNickChangeAsk, null, null);
    }

    private IEnumerator NickChange(string nick)
    {
        Log.Info("변경할 닉네임 : " + nick);
        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_PrivateValSet(sender, NickNameEntry.ValueName, nick);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE)
        {
            Log.Warning("네트워크 에러 Check_PrivateVal_FOR_TEST: " + MsgTypeNames.NameOf(result.m_netType) + " " + result.m_msg_send);
            STM.I.Default_Event(this, m_PopupParent, result.m_netType, result.m_msg_receive);
            yield break;
        }
        STD.I.m_myNick = nick;
        Log.Info("변경한 닉네임 : " + nick);
        STM.I.PopupOk(this, m_PopupParent, "닉네임 변경 완료", "[" + nick + "]", null, null);
        var check = new Dictionary<string, string> { [NickNameEntry.ValueName] = nick };
        yield return Net_ST.I.OFF_Load(check, null, false);
        Log.Warning("[닉네임이 제대로 저장되었나, 확인해보세요]" + string.Concat(check.Select(kv => "  [" + kv.Key + ":" + kv.Value + "]")));
    }
}
