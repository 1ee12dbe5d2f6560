using System.Globalization;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Shell;

// The standard popups of the server's error codes.
public partial class STM
{
    public const string ErrorTitle = "오류";
    /// <summary>Said when a request was cut off with its connection or never answered: done or not, the player may try again.</summary>
    public const string ConnectionLostText = "연결이 끊어졌습니다. 다시 시도해 주세요.";
    /// <summary>How the server writes the end of a block.</summary>
    public const string BlockEndWireFormat = "yyyy-MM-dd-HH-mm";
    /// <summary>How the popup shows it: year, month, day and hour with their unit words.</summary>
    public const string BlockEndShownFormat = "[yyyy년 MM월 dd일 HH시]";

    /// <summary>The fixed text of each error code; 1005 and 1100 add the reply's further tokens.</summary>
    public static readonly IReadOnlyDictionary<MSG_TYPE, string> ErrorTexts = new Dictionary<MSG_TYPE, string>
    {
        [MSG_TYPE.SERVER_MSG_BAD_CHUNK] = "청크값이 틀렸음",
        [MSG_TYPE.SERVER_MSG_TYPE_NOT_FOUND] = "없는 형식을 요청",
        [MSG_TYPE.SERVER_MSG_EMPTY_PACKET] = "빈 메세지를 보냈음",
        [MSG_TYPE.SERVER_MSG_SERVER_BUSY] = "서버 혼잡, 20초 뒤에 재시도 바람",
        [MSG_TYPE.SERVER_MSG_DUPLICATE_LOGIN] = "다른 기기에서 해당 계정으로 접속을 하였습니다.\n게임을 종료 합니다.",
        [MSG_TYPE.SERVER_MSG_BLOCK_USER] = "시스템에 의해 ",
        [MSG_TYPE.SERVER_MSG_FAIL] = "실패",
        [MSG_TYPE.SERVER_MSG_LOGIN_FIRST] = "로그인 먼저 해야함",
        [MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL] = "잘못된 값을 요청하였음",
        [MSG_TYPE.SERVER_MSG_NOT_FOUND_ID] = "아이디를 찾을 수 없습니다.",
        [MSG_TYPE.SERVER_MSG_LOG_OUT_FIRST] = "로그아웃을 먼저 해야함",
        [MSG_TYPE.SERVER_MSG_ALREADY_USE_VAL] = "이미 등록된 값 [유니크 Value]",
        [MSG_TYPE.SERVER_MSG_NO_PUSH_ID] = "Push 값 미등록",
        [MSG_TYPE.SERVER_MSG_NO_OS_TYPE] = "OS 타입(1:and,2:ios) 값 미등록",
        [MSG_TYPE.SERVER_MSG_PASSWORD_WRONG] = "패스워드 틀렸음",
        [MSG_TYPE.SERVER_MSG_NO_TASK_PERMISSION] = "작업 권한이 없음",
        [MSG_TYPE.SERVER_MSG_SOCIAL_TOKENS_EXPIRE] = "Social 엑세스토큰 이 유효하지않음",
        [MSG_TYPE.SERVER_MSG_DB_MAINTENANCE] = "서버 점검중\n",
    };

    private const string BlockMiddle = " 까지\n 게임 접속을 제한 합니다.\n사유 : ";

    /// <summary>The errors after which only the boot scene is left.</summary>
    public static bool IsFatalError(int type) =>
        type is (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK or (int)MSG_TYPE.SERVER_MSG_DUPLICATE_LOGIN or (int)MSG_TYPE.SERVER_MSG_LOG_OUT_FIRST;

    /// <summary>The popup text of error <paramref name="type"/>, reading its further tokens from
    /// <paramref name="msg"/>; null for a type without a standard popup.</summary>
    public static string? ErrorText(int type, MSG_paser? msg)
    {
        if (!ErrorTexts.TryGetValue((MSG_TYPE)type, out var text)) return null;
        switch ((MSG_TYPE)type)
        {
            case MSG_TYPE.SERVER_MSG_BLOCK_USER:
                string end = msg?.NextToken() ?? "";
                string reason = msg?.NextToken() ?? "";
                return I.Trans(text) + BlockEnd(end) + I.Trans(BlockMiddle) + reason;
            case MSG_TYPE.SERVER_MSG_DB_MAINTENANCE:
                return I.Trans(text) + (msg?.NextToken() ?? "");
            default:
                return I.Trans(text);
        }
    }

    /// <summary>The end of a block as the popup shows it. An end the server wrote in another form counts as
    /// absent (and is logged): the popup still tells the blocked player why.</summary>
    public static string BlockEnd(string wire)
    {
        if (DateTime.TryParseExact(wire, BlockEndWireFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var end))
            return end.ToString(I.Trans(BlockEndShownFormat), CultureInfo.InvariantCulture);
        Log.Warning("Default_Event: block end '" + wire + "' is not " + BlockEndWireFormat + "; left out.");
        return "";
    }

    /// <summary>Shows the standard popup of a server error under <paramref name="_parent"/>; any other
    /// type, or a missing sender or parent, does nothing. The fatal errors return to the boot scene
    /// however their popup is closed.</summary>
    public void Default_Event(object? _sender, SceneObject? _parent, int _msg_type, MSG_paser? _msg)
    {
        if (_sender == null || !_parent.Alive()) return;
        string? text = ErrorText(_msg_type, _msg);
        if (text == null) return;
        if (IsFatalError(_msg_type)) PopupOk(_sender, _parent, Trans(ErrorTitle), text, MoveCi);
        else PopupOk(_sender, _parent, Trans(ErrorTitle), text, null, null);
    }

    /// <summary>The popup of a request cut off with its connection or left unanswered, under <paramref name="_parent"/>.</summary>
    public void PopupConnectionLost(object? _sender, SceneObject? _parent)
    {
        if (_sender == null || !_parent.Alive()) return;
        PopupOk(_sender, _parent, Trans(ErrorTitle), Trans(ConnectionLostText), null, null);
    }

    /// <summary>A waited request that failed: the standard popup of a server error, or the lost-connection popup
    /// for a request cut off or timed out, which has no server error to show.</summary>
    public void PopupRequestFailed(object? _sender, SceneObject? _parent, int _msg_type, MSG_paser? _msg)
    {
        if (ErrorTexts.ContainsKey((MSG_TYPE)_msg_type)) Default_Event(_sender, _parent, _msg_type, _msg);
        else PopupConnectionLost(_sender, _parent);
    }
}
