using System.Collections;
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// The nickname a player needs for the ranking game: the entry dialog, the rules a typed name must pass
/// before it is sent (2 to 8 characters, no banned word, nothing that would not travel as one field) and
/// the save as the server's private value "nick", which the server refuses when another player has it.
/// Every refusal says why and opens the entry again through the opener's "CallBack" answer
/// <see cref="SceneMain.AnswerNickEntry"/>.
/// </summary>
public static class NickNameEntry
{
    public const string ValueName = "nick";
    public const string AnswerMethod = nameof(SceneMain.CallBack);
    /// <summary>Counted in UTF-16 code units, as the server counts them.</summary>
    public const int MinLength = 2;
    public const int MaxLength = 8;

    public const string TitleText = "닉네임 설정";
    public const string LengthHintText = "(2~8 글자)";
    public const string BadLengthText = "잘못된 닉네임입니다. (2~8 글자)";
    public const string BannedText = "금지된 단어를 사용한 닉네임입니다.";
    public const string TakenText = "중복된 닉네임입니다.";
    /// <summary>A '|' or a control character would split or end the server's line.</summary>
    public const string BadCharacterText = "닉네임에 쓸 수 없는 문자가 있습니다.";
    public const string NoServerText = "서버 연결 실패";

    /// <summary>The entry dialog under <paramref name="parent"/>; its OK answers the opener's "CallBack" with
    /// <see cref="SceneMain.AnswerNickChange"/>, "|" and the typed name.</summary>
    public static SceneObject? Open(object opener, SceneObject parent) =>
        STM.I.PopupText(opener, parent, AnswerMethod, SceneMain.AnswerNickChange, STM.I.Trans(TitleText), "",
            STM.I.Trans(TitleText) + STM.I.Trans(LengthHintText), false);

    /// <summary>Why <paramref name="nick"/> may not be sent (a Korean source text for Trans), or null when it may.</summary>
    public static string? Problem(string? nick)
    {
        nick ??= "";
        if (nick.Length < MinLength || nick.Length > MaxLength) return BadLengthText;
        if (NickNameChecker.badNameCheck(nick)) return BannedText;
        if (!WireProtocol.IsPlainFreeText(nick)) return BadCharacterText;
        return null;
    }

    /// <summary>
    /// Checks and saves <paramref name="nick"/>. On success <see cref="STD.m_myNick"/> takes it and
    /// <paramref name="done"/> runs. A refused or taken name shows its message, whose OK opens the entry again.
    /// Any other failure (a server error, no answer in time) leaves the nickname as it was, runs
    /// <paramref name="failed"/> and tells the player: the standard popup of a server error, else that the
    /// server could not be reached. Without that message the OK of the entry would seem to do nothing: the
    /// entry has gone, the ranking does not open and the player is not told that the name was not kept.
    /// </summary>
    public static IEnumerator Save(object opener, SceneObject parent, string nick, Action? done, Action? failed)
    {
        Log.Info("변경할 닉네임 : " + nick);
        string? problem = Problem(nick);
        if (problem == null)
        {
            var sender = new ScriptNet();
            var result = new Net_ST.QueueObj();
            Net_ST.I.Call_PrivateValSet(sender, ValueName, nick);
            yield return Net_ST.Receive_Routine(sender, result);
            if (result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE)
            {
                STD.I.m_myNick = nick;
                Log.Info("변경한 닉네임 : " + nick);
                done?.Invoke();
                yield break;
            }
            if (result.m_netType != (int)MSG_TYPE.SERVER_MSG_ALREADY_USE_VAL)
            {
                Log.Warning("네트워크 에러 Check_PrivateVal_SetNick: " + MsgTypeNames.NameOf(result.m_netType) + " " + result.m_msg_send);
                failed?.Invoke();
                if (STM.ErrorText(result.m_netType, null) != null) STM.I.Default_Event(opener, parent, result.m_netType, result.m_msg_receive);
                else STM.I.PopupOk(opener, parent, STM.I.Trans(TitleText), STM.I.Trans(NoServerText), null, null);
                yield break;
            }
            problem = TakenText;
        }
        STM.I.PopupOk(opener, parent, STM.I.Trans(TitleText), STM.I.Trans(problem), AnswerMethod, SceneMain.AnswerNickEntry);
    }
}
