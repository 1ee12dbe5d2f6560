using System.Text;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// Deletes the player's account on the server, with an optional parting text. Only once the server has
/// confirmed the deletion is the local store wiped and the game started again at the boot scene, which
/// joins a new device account. While the request is out the popup cannot be closed; an error, a refusal,
/// a lost connection or no answer in time leaves everything stored as it was and lets the player try
/// again or close.
/// </summary>
public sealed class ScriptPopupLeaveAccount : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupLeaveAccount";
    public const string AnswerReset = "ok_프로그램리셋";
    public const string FailTitle = "탈퇴 실패";
    public const string FailText = "계정이 삭제되지 않았습니다. 연결을 확인하고 다시 시도해주세요.";
    /// <summary>As long as the game waits for any reply.</summary>
    public const float ReplyTimeoutSeconds = 5f;

    public Sprite? m_textbox_frame;
    public InputField m_textbox_testament = null!;
    public Button m_BtnLeave = null!;

    /// <summary>True from the withdrawal request to its answer (its reply, an error, a lost connection or the time-out).</summary>
    public bool m_callKillMe;
    /// <summary>The server has deleted the account: only the restart is left.</summary>
    public bool m_left;
    private float m_waited;

    protected override string CloseLogText => "탈퇴팝업 닫기 요청";
    protected override bool IsBusy => m_callKillMe || m_left;

    protected override void Update()
    {
        if (m_callKillMe)
        {
            m_waited += World.Time.UnscaledDeltaTime;
            if (m_waited >= ReplyTimeoutSeconds) Failed("no answer in " + ReplyTimeoutSeconds + " s");
        }
        base.Update();
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    /// <summary>
    /// The parting text as one protocol field: control characters become blanks, and a text that needs
    /// quoting loses its trailing backslashes, which would escape the closing quote and let the field run on.
    /// </summary>
    public static string TestamentField(string? typed)
    {
        var sb = new StringBuilder(typed ?? "");
        for (int i = 0; i < sb.Length; i++)
            if (char.IsControl(sb[i])) sb[i] = ' ';
        string text = sb.ToString();
        if (!WireProtocol.QuotesCleanly(text)) text = text.TrimEnd('\\');
        return Net_ST.CPC(text);
    }

    public void Click_LeaveAccount()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || IsBusy) return;
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            // Queued offline, the request would go out later, with nobody left to wipe the store.
            Log.Warning("ScriptPopupLeaveAccount: not connected and logged in; nothing is sent.");
            ShowFailure();
            return;
        }
        m_callKillMe = true;
        m_waited = 0;
        Net_ST.I.KILL_ME(this, TestamentField(m_textbox_testament.Text));
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (msgType == (int)MSG_TYPE.KILL_ME)
        {
            string status = msg?.NextToken() ?? "";
            // A confirmation that comes after the time-out still means the account is gone.
            if (status == "ok") Left();
            else if (m_callKillMe) Failed("the server answered '" + status + "'");
            return;
        }
        if (msgType is (int)MSG_TYPE.SOCKET_DISCONNECT or (int)MSG_TYPE.SOCKET_TIMEOUT)
        {
            if (m_callKillMe) Failed("the connection was lost");
            return;
        }
        STM.I.Default_Event(this, Owner, msgType, msg);
        if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK && m_callKillMe) EndRequest();
        ReadyAfterReply();
    }

    private void Left()
    {
        m_callKillMe = false;
        if (m_left) return;
        m_left = true;
        Net_ST.ACCOUNT_Init();
        STM.I.PopupOk(this, Owner, STM.I.Trans("탈퇴 완료"), STM.I.Trans("게임 초기화면으로 이동합니다."), nameof(CallBack), AnswerReset);
    }

    /// <summary>The account stands: the request is taken back if it has not gone out yet, and the login is
    /// replayed after a reconnect again.</summary>
    private void EndRequest()
    {
        m_callKillMe = false;
        Net_ST.I.Withdraw(this, (int)MSG_TYPE.KILL_ME);
        Net_ST.I.OFF_Set_Quick_Login();
    }

    private void Failed(string why)
    {
        Log.Warning("ScriptPopupLeaveAccount: the account was not deleted: " + why);
        EndRequest();
        ShowFailure();
    }

    private void ShowFailure() => STM.I.PopupOk(this, Owner, STM.I.Trans(FailTitle), STM.I.Trans(FailText), null, null);

    public void CallBack(string type)
    {
        Log.Info("CallBack: " + type);
        if (type == AnswerReset) World.LoadScene(GameScenes.BootScene);
    }
}
