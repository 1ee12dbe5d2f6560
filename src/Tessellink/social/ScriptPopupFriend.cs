using System.Globalization;
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The friends popup: the player's friends with their last login, area and level, an add-a-friend row
/// after them, then the friend requests waiting for the player. Rows send a request by nickname, accept,
/// refuse or delete, challenge a friend to a battle and mail a friend. The popup is its own reply
/// receiver; every answer is shown in an OK popup over it.
/// <para>Nicknames, areas and levels come from other players and the server and are shown as written.
/// A challenge or a mail goes to the friend whose row opened its text box, once per press: while one
/// such box is open no other row can open another, and its answer is used up when it is sent.</para>
/// </summary>
public sealed class ScriptPopupFriend : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupFriend";
    public const string MoreFields = "area|login_days";
    public const string AnswerAdd = "ok_닉네임_친구";
    public const string AnswerBattle = "ok_배틀_친구";
    public const string AnswerMail = "ok_메일_친구";
    public const string BattleWord = "BATTLE";
    public const string MailTitle = "친구팝업 메일 Test";
    public const string OnlineText = "Online...";
    public const string MinutesAgoText = "분 전";
    public const string HoursAgoText = "시간 전";
    public const string DaysAgoText = "일 전";
    public const string RequestTimeFormat = "MM.dd  HH:mm";

    /// <summary>The labels of a friend's row the list fills, from the row (its kinds are templates in the list).</summary>
    [ObjectPaths(TemplatePath, "Body/m_item_panel/m_item_panelTable/m_row_friend", "Body/m_item_panel/m_item_panelTable/m_row_wait")]
    public static class Paths
    {
        public const string NickLabel = "Label_<#112>닉네임";
        public const string LoginLabel = "Label_<#112>접속시간";
        public const string AreaLabel = "Label_<#112>언어";
        public const string LevelLabel = "Label_<#112>레벨";
    }
    public static readonly UiColor OnlineColor = new(0.86f, 0.16f, 0.14f, 1f);
    public static readonly UiColor OfflineColor = UiColor.Black;

    public enum ROW_TYPE
    {
        FRIEND = 0,
        NEW = 1,
        WAIT = 2,
    }

    public Label m_titleLabel = null!;
    public ScrollView m_item_panel = null!;
    public Table m_item_table = null!;
    public SceneObject m_row_friend = null!;
    public SceneObject m_row_new = null!;
    public SceneObject m_row_wait = null!;
    public Label m_info_friends = null!;
    public int m_nowCount;
    public int m_maxCount;
    public bool m_tableRepaint;
    public string m_msg_target = "";

    /// <summary>Where the row table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;

    /// <summary>The challenge or mail box a row opened, while it is open.</summary>
    private SceneObject? m_msgBox;
    private bool m_opened;

    protected override string CloseLogText => "친구 닫기 요청";

    /// <summary>Opens the friends popup under <paramref name="popupParent"/>, drawn above what the parent shows.</summary>
    public static ScriptPopupFriend? Open(SceneObject popupParent) =>
        ScriptPopupMail.OpenOver(popupParent, TemplatePath)?.GetComponent<ScriptPopupFriend>();

    protected override void OnEnable()
    {
        if (m_opened) return;
        m_opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_row_friend.SetActive(false);
        m_row_new.SetActive(false);
        m_row_wait.SetActive(false);
        ROW_RELOAD();
    }

    protected override void Update()
    {
        KeepAbove(m_item_panel);
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            RepaintList(m_item_table.Owner, m_item_panel.Owner, m_tableStart);
        }
        base.Update();
    }

    protected override void OnBackKey() => Close();

    /// <summary>The rows shown, in list order (the hidden templates are not rows).</summary>
    public IEnumerable<SceneObject> Rows() =>
        m_item_table.Owner.Children.Where(r => r.IsAlive && r.ActiveSelf && !IsTemplate(r));

    /// <summary>A row goes at the end of the frame; hidden now, it is neither laid out nor counted before.</summary>
    private static void Remove(SceneObject row)
    {
        row.SetActive(false);
        row.Destroy();
    }

    private bool IsTemplate(SceneObject o) => o == m_row_friend || o == m_row_new || o == m_row_wait;

    // ---- buttons ------------------------------------------------------------------------------------

    public void FRIEND_MAKE()
    {
        if (MsgBoxOpen) return;
        m_msgBox = STM.I.PopupText(this, Owner, nameof(CallBack), AnswerAdd, STM.I.Trans("친구요청 닉네임"), "", STM.I.Trans("친구 닉네임"), false);
    }

    public void FRIEND_ACCEPT(Label label) => Net_ST.I.Friend_accept(this, label.Text);

    public void FRIEND_DENIED(Label label) => Net_ST.I.Friend_denied(this, label.Text);

    public void FRIEND_DELETE(Label label) => Net_ST.I.Friend_delete(this, label.Text);

    public void FRIEND_MSG(Label label) => AskMessage(label.Text, "PVP:", STM.I.Trans("도전 메세지"), AnswerBattle);

    public void FRIEND_MAIL(Label label) => AskMessage(label.Text, "Mail:", STM.I.Trans("보낼 메일 메세지"), AnswerMail);

    private void AskMessage(string nick, string titleLead, string placeholder, string answer)
    {
        // The box names the friend it was opened for; another row may not change that friend under it.
        if (MsgBoxOpen) return;
        m_msg_target = nick;
        m_msgBox = STM.I.PopupText(this, Owner, nameof(CallBack), answer, titleLead + nick, "", placeholder, false);
        if (m_msgBox?.GetComponent<ScriptPopupText>() is { } box) box.m_titleLabel.Literal = true;
    }

    private bool MsgBoxOpen => m_msgBox is { IsAlive: true, ActiveSelf: true };

    public void ROW_DELETE(SceneObject row)
    {
        Remove(row);
        m_tableRepaint = true;
    }

    public void CallBack(string answer)
    {
        Log.Info("CallBack: " + answer);
        string action = ScriptPopupText.Action(answer);
        string text = ScriptPopupText.Payload(answer);
        switch (action)
        {
            case AnswerAdd:
                Net_ST.I.Friend_send(this, text);
                break;
            case AnswerBattle:
                if (TakeTarget() is { } friend) Net_ST.I.Friend_msg(this, friend, BattleWord, STD.I.m_myNick, text);
                break;
            case AnswerMail:
                if (TakeTarget() is { } to) Net_ST.I.Call_MailSend_Nick(this, to, STD.I.m_myNick, MailTitle, text, "");
                break;
        }
    }

    /// <summary>The friend the open box was for, used up by its one answer.</summary>
    private string? TakeTarget()
    {
        string target = m_msg_target;
        m_msg_target = "";
        return target.Length > 0 ? target : null;
    }

    public void ROW_RELOAD()
    {
        foreach (var row in Rows().ToList()) Remove(row);
        m_tableRepaint = true;
        Net_ST.I.Friend_my_list(this, MoreFields);
    }

    // ---- replies ------------------------------------------------------------------------------------

    public void Event(int msgType, MSG_paser? msg)
    {
        // A reply that comes after the popup has gone has nothing left to show.
        if (!IsAlive) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.MAIL_SEND:
                if (msg?.NextToken() == "ok") Ok(STM.I.Trans("발송 성공"), STM.I.Trans("메일을 발송했습니다."));
                else Ok(STM.I.Trans("발송 실패"), STM.I.Trans("메일을 보내지 못했습니다."));
                break;
            case MSG_TYPE.FRIEND_MY_LIST:
                if (msg != null) FriendList(msg);
                break;
            case MSG_TYPE.FRIEND_REQ_LIST:
                if (msg != null) RequestList(msg);
                break;
            case MSG_TYPE.FRIEND_MAX_ADD:
            case MSG_TYPE.FRIEND_MSG:
                break;
            case MSG_TYPE.FRIEND_SEND:
                switch (Result(msg, "send"))
                {
                    case "ok": Ok(STM.I.Trans("요청 성공"), STM.I.Trans("친구요청 완료")); break;
                    case "fail": Ok(STM.I.Trans("요청 실패"), STM.I.Trans("존재하지않는 유저")); break;
                    case "over": Ok(STM.I.Trans("요청 실패"), STM.I.Trans("친구가 꽉 찼습니다")); break;
                }
                break;
            case MSG_TYPE.FRIEND_ACCEPT:
                switch (Result(msg, "accept"))
                {
                    case "ok":
                        Ok(STM.I.Trans("승인 성공"), STM.I.Trans("친구추가 완료"));
                        ROW_RELOAD();
                        break;
                    case "fail": Ok(STM.I.Trans("승인 실패"), STM.I.Trans("친구승인 실패")); break;
                    case "full_me": Ok(STM.I.Trans("승인 실패"), STM.I.Trans("내친구 리스트가 꽉 찼습니다.")); break;
                    case "full_friend": Ok(STM.I.Trans("승인 실패"), STM.I.Trans("상대의 친구 리스트가 꽉 찼습니다.")); break;
                }
                break;
            case MSG_TYPE.FRIEND_DENIED:
                if (Result(msg, "denied") == "ok") Ok(STM.I.Trans("거절 성공"), STM.I.Trans("친구요청 거절 완료"));
                break;
            case MSG_TYPE.FRIEND_DELETE:
                if (Result(msg, "delete") == "ok") Ok(STM.I.Trans("삭제 성공"), STM.I.Trans("친구삭제 완료"));
                break;
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) ReadyAfterReply();
                break;
        }
    }

    /// <summary>The result word of a reply whose first word is <paramref name="sub"/>; "" for any other reply.</summary>
    private static string Result(MSG_paser? msg, string sub) => msg != null && msg.NextToken() == sub ? msg.NextToken() : "";

    private void Ok(string title, string text) => STM.I.PopupOk(this, Owner, title, text, null, null);

    /// <summary>
    /// The friend list: the sub-command, the limit, the count, then four fields per friend. The add-a-friend
    /// row follows the friends, then the waiting requests are asked for. A friend that cannot be read ends
    /// the list there (the rows before it stay) and the error goes on to the reply dispatcher.
    /// </summary>
    public void FriendList(MSG_paser msg)
    {
        m_tableRepaint = true;
        msg.NextToken();
        m_maxCount = ReadInt(msg.NextToken());
        m_nowCount = ReadInt(msg.NextToken());
        m_info_friends.Text = m_nowCount.ToString(CultureInfo.InvariantCulture) + "/" + m_maxCount.ToString(CultureInfo.InvariantCulture);
        ReadRows(msg, m_row_friend, m_nowCount, LastLogin);
        AddRow(m_row_new);
        Net_ST.I.Friend_req_list(this, MoreFields);
    }

    /// <summary>The waiting requests: the sub-command, the count, then four fields per request.</summary>
    public void RequestList(MSG_paser msg)
    {
        m_tableRepaint = true;
        msg.NextToken();
        m_nowCount = ReadInt(msg.NextToken());
        if (m_nowCount <= 0) return;
        var now = World.Clock.LocalNow();
        ReadRows(msg, m_row_wait, m_nowCount, field => RequestLogin(field, now));
    }

    private static int ReadInt(string token) => int.Parse(token, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private void ReadRows(MSG_paser msg, SceneObject template, int count, Func<string, (string Text, UiColor Color)> login)
    {
        for (int i = 0; i < count; i++)
        {
            // The server's count may run past the entries it sent: a reply used up (or ending at a nickname
            // with nothing after it) holds no more friends, however many it promised.
            string nick = msg.NextToken();
            if (msg.seek_old == -1)
            {
                Log.Warning($"ScriptPopupFriend: the count says {count}, the reply holds {i}.");
                break;
            }
            try
            {
                var (when, color) = login(msg.NextToken());
                string area = msg.NextToken();
                string level = msg.NextToken();
                var row = AddRow(template);
                SetText(row, Paths.NickLabel, nick);
                if (SetText(row, Paths.LoginLabel, when) is { } l) l.Color = color;
                SetText(row, Paths.AreaLabel, "[" + area.ToUpperInvariant() + "]");
                SetText(row, Paths.LevelLabel, "Lv. " + level);
            }
            catch (FormatException e)
            {
                Log.Error("ScriptPopupFriend.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러:" + e.Message);
                throw;
            }
        }
    }

    /// <summary>A friend's last login: "Online..." in red while online (an empty field), else how long ago in black.</summary>
    public static (string Text, UiColor Color) LastLogin(string field)
    {
        if (field.Length == 0) return (STM.I.Trans(OnlineText), OnlineColor);
        double x = double.Parse(field, NumberStyles.Float, CultureInfo.InvariantCulture);
        string text = x < 60 ? Whole(x) + STM.I.Trans(MinutesAgoText) : x < 1440 ? Whole(x / 60) + STM.I.Trans(HoursAgoText) : Whole(x / 1440) + STM.I.Trans(DaysAgoText);
        return (text, OfflineColor);
    }

    /// <summary>A requester's last login as the moment it happened; an online requester (an empty field) as for friends.</summary>
    public static (string Text, UiColor Color) RequestLogin(string field, DateTime now)
    {
        if (field.Length == 0) return (STM.I.Trans(OnlineText), OnlineColor);
        double minutes = double.Parse(field, NumberStyles.Float, CultureInfo.InvariantCulture);
        return (now.AddMinutes(-minutes).ToString(RequestTimeFormat, CultureInfo.InvariantCulture), OfflineColor);
    }

    private static string Whole(double v) => ((long)v).ToString(CultureInfo.InvariantCulture);

    private SceneObject AddRow(SceneObject template)
    {
        var row = World.Instantiate(template, m_item_table.Owner);
        row.LocalScale = m_item_table.Owner.LocalScale;
        Bind(row);
        row.SetActive(true);
        return row;
    }

    /// <summary>Binds a copied row's buttons to this row: the copy keeps the template's bindings, which name no row.</summary>
    private void Bind(SceneObject row)
    {
        var nick = row.Find(Paths.NickLabel)?.GetComponent<Label>();
        foreach (var button in row.GetComponentsInChildren<Button>(includeInactive: true))
        {
            Action? act = button.Owner.Name switch
            {
                "Button_친구추가" => FRIEND_MAKE,
                "Button_수락" when nick != null => () => FRIEND_ACCEPT(nick),
                "Button_거절" when nick != null => () => { FRIEND_DENIED(nick); ROW_DELETE(row); },
                "Button_삭제" when nick != null => () => { FRIEND_DELETE(nick); ROW_DELETE(row); },
                "Button_도전" when nick != null => () => FRIEND_MSG(nick),
                "Button_메일" when nick != null => () => FRIEND_MAIL(nick),
                _ => null,
            };
            if (act == null) continue;
            button.OnClick.Clear();
            button.OnClick.Add(act);
        }
    }

    private static Label? SetText(SceneObject row, string path, string text)
    {
        var label = row.Find(path)?.GetComponent<Label>();
        if (label != null) label.Text = text;
        return label;
    }
}
