using System.Globalization;
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The public chat room: the room's recent lines from the server, every line the server pushes while
/// the popup is open, the player's own lines (they come back as pushes, never added here) and a report
/// button on the other players' lines. Every line is somebody else's text: rows show it literally and
/// the report question escapes the nickname it quotes, so no line can colour or restyle the popup.
/// <para>The list keeps the newest <see cref="MaxRows"/> lines; older ones leave as new ones come, so a
/// popup left open in a busy room does not grow for ever.</para>
/// </summary>
public sealed class ScriptPopupChat : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupChat";
    public const string RowPrefix = "Item_";

    /// <summary>The objects of a chat row the popup fills, from the row (its two kinds are templates in the popup).</summary>
    [ObjectPaths(TemplatePath, "Body/RowTemplates/RowMe", "Body/RowTemplates/RowYou")]
    public static class Paths
    {
        public const string TextLabel = "Label_대사";
        public const string Bubble = "Bubble";
        public const string NameTag = "Sprite_네임택";
        public const string NickLabel = NameTag + "/" + InTag.Nick;
        public const string AgeLabel = NameTag + "/" + InTag.Age;
        public const string AgeUnitLabel = NameTag + "/" + InTag.AgeUnit;
        public const string ReportButton = "Button_신고";

        /// <summary>The labels of a row's name tag, from the tag.</summary>
        [ObjectPaths(TemplatePath, "Body/RowTemplates/RowMe/" + NameTag, "Body/RowTemplates/RowYou/" + NameTag)]
        public static class InTag
        {
            public const string Nick = "Label_닉네임";
            public const string Age = "Label_시간";
            public const string AgeUnit = "Label_지남";
        }
    }

    public const string WireTimeFormat = "yyyyMMddHHmmss";
    public const string AnswerReport = "ok_이놈신고";
    /// <summary>The most lines the list holds.</summary>
    public const int MaxRows = 100;
    /// <summary>Frames of table layout after a new row: the row's labels have their sizes by then.</summary>
    public const int RepaintFrames = 2;
    private const int MinutesPerHour = 60, MinutesPerDay = 1440;

    public const string ChatTitle = "채팅";
    /// <summary>The chat ban's title; {0} is its minutes.</summary>
    public const string ChatLockedText = "채팅잠금 [{0}]분";
    /// <summary>The report question; {0} is the reported player's nickname.</summary>
    public const string ReportQuestionText = "[ {0} ] 유저를\r\n신고 하시겠습니까?";
    public const string DaysAgoText = "일 지남";
    public const string HoursAgoText = "시간 지남";
    public const string MinutesAgoText = "분 지남";
    /// <summary>Why a line the server could not read as one field is not sent.</summary>
    public const string UnsendableText = "'|', '`' 와 제어 문자는 보낼 수 없습니다.";

    public ScrollView m_chat_panel = null!;
    public Table m_chat_table = null!;
    public SceneObject m_chat_row_item_me = null!;
    public SceneObject m_chat_row_item_you = null!;
    /// <summary>Row → the nickname + "|" + the text, oldest first.</summary>
    public readonly OrderedDictionary<SceneObject, string> m_dic_Items = new();
    /// <summary>Row → the local time of its line.</summary>
    public readonly Dictionary<SceneObject, DateTime> m_dic_Items_time = new();
    public string m_block_nick = "";
    public string m_block_text = "";
    public int m_tableRepaint;

    public InputField m_input = null!;
    /// <summary>Where the row table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;

    private bool m_opened;
    /// <summary>What measured the texts the bubbles were last sized to.</summary>
    private ITextMeasurer? m_measurer;

    protected override string CloseLogText => "채팅 닫기 요청";

    protected override void OnEnable()
    {
        if (m_opened) return;
        m_opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_chat_row_item_me.SetActive(false);
        m_chat_row_item_you.SetActive(false);
        Net_ST.I.Regist_AlertForm_CHAT(this);
        Net_ST.I.Chat_History(this);
    }

    protected override void Update()
    {
        KeepAbove(m_chat_panel);
        // The window puts its own fonts in place of the first estimate: the bubbles are sized again.
        var measurer = UiRoot.For(Owner)?.TextMeasurer;
        if (!ReferenceEquals(measurer, m_measurer))
        {
            m_measurer = measurer;
            if (m_tableRepaint == 0 && m_dic_Items.Count > 0) m_tableRepaint = 1;
        }
        if (m_tableRepaint > 0)
        {
            m_tableRepaint--;
            if (m_tableRepaint == 0)
            {
                // Sized again, in case the fonts changed since a row came, then aged.
                foreach (var row in m_dic_Items.Keys) ChatTemplates.FitBubble(row);
                Retime_Rows();
            }
            RepaintList(m_chat_table.Owner, m_chat_panel.Owner, m_tableStart);
        }
        base.Update();
    }

    protected override void OnBackKey() => Close();

    // ---- buttons ------------------------------------------------------------------------------------

    /// <summary>Sends the typed line and empties the input; the line shows once the server pushes it back.
    /// A line that could not travel as one field stays in the input, with a popup that says why.</summary>
    public void SendMsg(InputField input)
    {
        string text = input.Text;
        if (!WireProtocol.IsPlainFreeText(text))
        {
            STM.I.PopupOk(this, Owner, STM.I.Trans(ChatTitle), STM.I.Trans(UnsendableText), null, null);
            return;
        }
        Net_ST.I.Chat_send(this, text);
        input.Text = "";
    }

    /// <summary>The report button of a row: asks whether to report the line's player.</summary>
    public void SendBlock(Label nick, Label text)
    {
        m_block_nick = nick.Text;
        m_block_text = text.Text;
        // The question quotes another player's nickname: the whole text is escaped, so it shows as written.
        STM.I.PopupYesNo(this, Owner, STM.I.Trans("신고하기"), Markup.Escape(string.Format(CultureInfo.InvariantCulture, STM.I.Trans(ReportQuestionText), m_block_nick)),
            nameof(CallBack), AnswerReport, null, null);
    }

    public void CallBack(string answer)
    {
        Log.Info("CallBack: " + answer);
        if (answer != AnswerReport) return;
        // A line the server sent quoted cannot go back as the report's plain fields.
        if (!WireProtocol.IsPlainFreeText(m_block_nick) || !WireProtocol.IsPlainFreeText(m_block_text))
        {
            STM.I.PopupOk(this, Owner, STM.I.Trans("접수실패"), STM.I.Trans(UnsendableText), null, null);
            return;
        }
        Net_ST.I.Chat_block(this, m_block_nick, m_block_text);
    }

    // ---- replies and pushes -------------------------------------------------------------------------

    public void Event(int msgType, MSG_paser? msg)
    {
        // A push or a reply that comes after the popup has gone has nothing left to show.
        if (!IsAlive) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.CHAT_HISTORY:
                if (msg != null) History(msg);
                // Ready, unless the player has closed the popup while the lines were on their way.
                ReadyAfterReply();
                break;
            case MSG_TYPE.CHAT_SEND:
                Sent(msg);
                break;
            case MSG_TYPE.CHAT_BLOCK:
                Reported(msg);
                break;
            case MSG_TYPE.CHAT_MSG:
                string nick = msg?.NextToken() ?? "";
                string text = msg?.NextToken() ?? "";
                if (nick.Length > 0 && text.Length > 0) Add_Row(nick, text, "");
                break;
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                // Connection notices come to the last sender too; only a server's answer ends the wait.
                if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) ReadyAfterReply();
                break;
        }
    }

    /// <summary>The room's recent lines: nickname, text and UTC time each, until an empty nickname.</summary>
    public void History(MSG_paser msg)
    {
        if (msg.NextToken() != "history")
        {
            Log.Error("ScriptPopupChat Event history : 에러");
            return;
        }
        foreach (var row in m_dic_Items.Keys)
        {
            row.SetActive(false);
            row.Destroy();
        }
        m_dic_Items.Clear();
        m_dic_Items_time.Clear();
        try
        {
            while (true)
            {
                string nick = msg.NextToken();
                if (nick.Length == 0) break;
                string text = msg.NextToken();
                Add_Row(nick, text, msg.NextToken());
            }
        }
        catch (FormatException e)
        {
            Log.Error("ScriptPopupChat.파싱 에러:" + e.Message);
            throw;
        }
    }

    private void Sent(MSG_paser? msg)
    {
        if (msg?.NextToken() != "send")
        {
            Log.Error("ScriptPopupChat Event send : 에러");
            return;
        }
        if (msg.NextToken() != "block") return;
        string minutes = msg.NextToken();
        STM.I.PopupOk(this, Owner, Markup.Escape(string.Format(CultureInfo.InvariantCulture, STM.I.Trans(ChatLockedText), minutes)), STM.I.Trans("CS팀에 신고가 접수되어\r\n고객님의 채팅기록을 확인중입니다."), null, null);
    }

    /// <summary>The server's word on a report, with the popup that tells it.</summary>
    public static readonly IReadOnlyDictionary<string, (string Title, string Text)> ReportAnswers = new Dictionary<string, (string, string)>
    {
        ["ok"] = ("접수완료", "CS팀에 신고접수 되었습니다.\r\n감사합니다."),
        ["me"] = ("접수실패", "본인을 신고 하실 수 없습니다."),
        ["cooltime"] = ("접수실패", "이전 신고가 처리중입니다.\r\n잠시뒤 재시도 해주세요"),
        ["already"] = ("접수실패", "이미 신고된 유저입니다."),
        ["fail"] = ("접수실패", "신고접수를 실패 했습니다.\r\n잠시뒤 재시도 해주세요"),
    };

    private void Reported(MSG_paser? msg)
    {
        if (msg?.NextToken() != "block")
        {
            Log.Error("ScriptPopupChat Event block : 에러");
            return;
        }
        if (ReportAnswers.TryGetValue(msg.NextToken(), out var popup)) STM.I.PopupOk(this, Owner, STM.I.Trans(popup.Title), STM.I.Trans(popup.Text), null, null);
    }

    // ---- rows ---------------------------------------------------------------------------------------

    /// <summary>Adds a line's row at the end of the list: the player's own look for the player's
    /// nickname, the others' look with its report button otherwise. A line with no time is one pushed
    /// just now; a given time is UTC in <see cref="WireTimeFormat"/> (anything else is a format error).</summary>
    public void Add_Row(string nick, string text, string time)
    {
        var clock = World.Clock;
        var when = time.Length == 0
            ? clock.LocalNow()
            : TimeZoneInfo.ConvertTimeFromUtc(
                DateTime.SpecifyKind(DateTime.ParseExact(time, WireTimeFormat, CultureInfo.InvariantCulture), DateTimeKind.Utc), clock.Zone);
        bool mine = nick == STD.I.m_myNick;
        var row = World.Instantiate(mine ? m_chat_row_item_me : m_chat_row_item_you, m_chat_table.Owner);
        row.LocalScale = m_chat_table.Owner.LocalScale;
        row.Name = RowPrefix + nick;
        var textLabel = Set(row, Paths.TextLabel, text);
        var nickLabel = Set(row, Paths.NickLabel, nick);
        if (row.Find(Paths.ReportButton)?.GetComponent<Button>() is { } report)
        {
            // The copy keeps the template's binding, which names no row.
            report.OnClick.Clear();
            if (textLabel != null && nickLabel != null) report.OnClick.Add(() => SendBlock(nickLabel, textLabel));
        }
        ChatTemplates.FitBubble(row);
        m_dic_Items[row] = nick + "|" + text;
        m_dic_Items_time[row] = when;
        row.SetActive(true);
        while (m_dic_Items.Count > MaxRows) RemoveOldest();
        m_tableRepaint = RepaintFrames;
    }

    private void RemoveOldest()
    {
        var oldest = m_dic_Items.GetAt(0).Key;
        m_dic_Items.RemoveAt(0);
        m_dic_Items_time.Remove(oldest);
        oldest.SetActive(false);
        oldest.Destroy();
    }

    private static Label? Set(SceneObject row, string path, string text)
    {
        var label = row.Find(path)?.GetComponent<Label>();
        if (label != null) label.Text = text;
        return label;
    }

    /// <summary>Shows every row's age as of now.</summary>
    public void Retime_Rows()
    {
        var now = World.Clock.LocalNow();
        foreach (var (row, when) in m_dic_Items_time) Retime_Row(row, when, now);
    }

    public static void Retime_Row(SceneObject row, DateTime when, DateTime now)
    {
        var (number, unit) = Age(when, now);
        Set(row, Paths.AgeLabel, number.ToString(CultureInfo.InvariantCulture));
        Set(row, Paths.AgeUnitLabel, STM.I.Trans(unit));
        ChatTemplates.PlaceAge(row);
    }

    /// <summary>A line's age in whole days, hours or minutes and the unit word. A line from the future
    /// (a device clock behind the server's) is as old as a line of now.</summary>
    public static (long Number, string Unit) Age(DateTime when, DateTime now)
    {
        long m = Math.Max(0, (long)(now - when).TotalMinutes);
        if (m >= MinutesPerDay) return (m / MinutesPerDay, DaysAgoText);
        if (m >= MinutesPerHour) return (m / MinutesPerHour, HoursAgoText);
        return (m, MinutesAgoText);
    }
}
