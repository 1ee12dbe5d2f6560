using System.Globalization;
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The mail box: the first mails the server keeps for the player, one row each, a tap on a row opens the
/// mail in <see cref="ScriptPopupMailDetail"/>, one button receives the attachments of every listed mail
/// and another deletes the mails already received. The box is its own reply receiver; the balances
/// follow a receive by themselves, as the request layer asks for them after every mail fetch and receive.
/// <para>A row's new-mark is hidden only once the server has said the attachments were received, so a
/// failed receive never lets "delete read mails" throw away unreceived rewards.</para>
/// </summary>
public sealed partial class ScriptPopupMail : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupMail";
    public const string RowPrefix = "Item_";

    /// <summary>The objects of a mail row the box fills, from the row (its three kinds are templates in the box).</summary>
    [ObjectPaths(TemplatePath, "Body/RowTemplates/RowItem", "Body/RowTemplates/RowMsg", "Body/RowTemplates/RowVisit")]
    public static class Paths
    {
        public const string NewMark = "Sprite_새메일";
        public const string OpenButton = "Button_확인";
        public const string TitleLabel = "Label_타이틀";
        public const string Sender = "Label_발송자";
        public const string Date = "Label_수신일자";
    }
    /// <summary>The box lists this many mails from the first; there is no paging.</summary>
    public const int ListLength = 20;
    public const string WireDateFormat = "yyyy-MM-dd-HH-mm";
    public const string ListDateFormat = "yyyy/MM/dd";
    /// <summary>The nickname the server gives the game's own operator on its mails.</summary>
    public const string OperatorName = "운영자";
    /// <summary>The look of a row's button once its mail has been received.</summary>
    public const float ReadButtonAlpha = 0.5f;
    /// <summary>Row taps wait this long for the mail asked for before another mail may be asked.</summary>
    public const float DetailWaitSeconds = 5f;

    public const string EmptyText = "메일이 없습니다.";
    public const string AnswerDeleteRead = "ok_읽은메일지운다";
    public const string AnswerReceived = "ok_수령";
    public const string AnswerReceiveFailed = "ok_수령실패";
    public const string AnswerDeleted = "ok_삭제";
    /// <summary>Shown in the box when no list could be read: a damaged reply, or the server refused or never answered.</summary>
    public const string ListFailedText = "메일 목록을 불러오지 못했습니다.";

    public enum ROW_TYPE
    {
        ITEM = 0,
        MSG = 1,
        VISIT = 2,
    }

    /// <summary>One server mail, as the list and the detail read it.</summary>
    public record struct item_obj
    {
        public ROW_TYPE type;
        public string mail_id;
        public DateTime date;
        /// <summary>The attachments have not been received yet.</summary>
        public bool is_new;
        public string sender_id;
        public string sender_nick;
        /// <summary>The title without its kind letter.</summary>
        public string title;
        /// <summary>The body: only the detail reply carries it.</summary>
        public string text;
        public string attach;
    }

    public string m_MailDetail = ScriptPopupMailDetail.TemplatePath;
    public ScrollView m_item_panel = null!;
    public Table m_item_table = null!;
    public SceneObject m_row_item = null!;
    public SceneObject m_row_msg = null!;
    public SceneObject m_row_visit = null!;
    /// <summary>Rows by name, in the order they were listed.</summary>
    public readonly OrderedDictionary<string, SceneObject> m_dicRow = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, item_obj> m_dicProduct = new(StringComparer.Ordinal);
    public int m_mail_length;
    public int m_mail_full;
    public string m_click_mail_id = "";
    public bool m_tableRepaint;

    /// <summary>Shown once a list has come and it holds no mail.</summary>
    public EmptyListNotice? m_emptyNotice;
    /// <summary>Shown in place of the rows when no list could be read.</summary>
    public Label? m_failedNotice;
    /// <summary>Where the row table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;

    /// <summary>The id lists of the receive-all requests whose answers are still due, oldest first.</summary>
    private readonly Queue<string[]> m_readsDue = new();
    /// <summary>Unscaled time of the mail fetch still due; null when none is.</summary>
    private double? m_detailAskedAt;
    /// <summary>The ids of the mails asked for whose replies are still due, oldest first: the replies come
    /// in the order asked, so a late one opens under its own mail's id, not the one tapped after it.</summary>
    private readonly Queue<string> m_detailsDue = new();
    private bool m_opened;
    private bool m_listed;
    /// <summary>A list request is out: its answer is waited for rather than asked again.</summary>
    private bool m_listDue;
    /// <summary>The last list request failed or its answer could not be read; shown while no rows stand.</summary>
    private bool m_listFailed;

    protected override string CloseLogText => "메일 닫기 요청";

    /// <summary>Opens the mail box under <paramref name="popupParent"/>, drawn above what the parent shows.</summary>
    public static ScriptPopupMail? Open(SceneObject popupParent) => OpenOver(popupParent, TemplatePath)?.GetComponent<ScriptPopupMail>();

    /// <summary>A copy of a popup template woken under <paramref name="parent"/>, in front of it and drawn above it.</summary>
    internal static SceneObject? OpenOver(SceneObject parent, string template)
    {
        var popup = OpenTemplate<ScriptPopupBase>(template, parent);
        if (popup == null) return null;
        popup.Owner.LocalPosition = new Vector3(0, 0, -1);
        return popup.Owner;
    }

    protected override void OnEnable()
    {
        if (m_opened) return;
        m_opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        LoadMailList(0, ListLength);
        m_row_item.SetActive(false);
        m_row_msg.SetActive(false);
        m_row_visit.SetActive(false);
        m_failedNotice?.Owner.SetActive(false);
    }

    protected override void Update()
    {
        KeepAbove(m_item_panel);
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            m_item_table.Reposition();
            m_item_panel.StopSpring();
            m_item_panel.Velocity = Vector3.Zero;
            m_item_table.Owner.LocalPosition = m_tableStart;
        }
        // A list that could not be read says so in place of the empty or offline line.
        bool failed = m_listFailed && m_dicRow.Count == 0;
        if (m_failedNotice != null && m_failedNotice.Owner.ActiveSelf != failed) m_failedNotice.Owner.SetActive(failed);
        if (failed) m_emptyNotice?.Owner.SetActive(false);
        else m_emptyNotice?.Show(m_listed, m_dicRow.Count);
        bool fadingIn = m_UI_SATATE == UI_STATE.CREATED;
        base.Update();
        // The list is asked again once the box has faded in, unless its answer already made it ready or
        // the first request is still out: a second would rebuild the rows under a list already shown.
        if (fadingIn && m_UI_SATATE == UI_STATE.READY_TOUCH && !m_listDue) LoadMailList(0, ListLength);
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void LoadMailList(int startPos, int length)
    {
        m_mail_length = length;
        m_listDue = true;
        Net_ST.I.Call_MailList(this, startPos, length);
    }

    // ---- replies ------------------------------------------------------------------------------------

    public void Event(int msgType, MSG_paser? msg)
    {
        // A reply that comes after the box has gone has nothing left to show.
        if (!IsAlive) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.MAIL_LIST:
                m_listDue = false;
                try
                {
                    if (msg != null) MailParsing(msg);
                    m_listFailed = false;
                }
                catch (Exception e) when (e is FormatException or OverflowException)
                {
                    ListFailed();
                    // The dispatcher logs the damaged reply as well.
                    throw;
                }
                finally
                {
                    ReadyAfterReply();
                }
                break;
            case MSG_TYPE.MAIL_GET:
                m_detailAskedAt = null;
                string mailId = m_detailsDue.Count > 0 ? m_detailsDue.Dequeue() : m_click_mail_id;
                if (msg != null) OpenDetail(mailId, msg);
                ReadyAfterReply();
                break;
            case MSG_TYPE.MAIL_READ:
                OnReceived(msg?.NextToken() ?? "");
                break;
            case MSG_TYPE.MAIL_DEL:
                // Cut off with its connection, the deletion may not have been made: the next list tells.
                if (msg?.NextToken() == Net_ST.LostWord) Log.Warning("ScriptPopupMail: the deletion was cut off with its connection.");
                else STM.I.PopupOk(this, Owner, STM.I.Trans("메일 삭제"), STM.I.Trans("메일이 삭제 되었습니다."), nameof(CallBack), AnswerDeleted);
                ReadyAfterReply();
                m_tableRepaint = true;
                break;
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK)
                {
                    // Which request the server refused is not told: whatever was due is no longer counted
                    // on, so no mark is hidden on a guess and the rows take taps again.
                    m_readsDue.Clear();
                    m_detailsDue.Clear();
                    m_detailAskedAt = null;
                    if (m_listDue)
                    {
                        m_listDue = false;
                        ListFailed();
                    }
                }
                // No server found: a list still waiting has no answer to come for now.
                else if (msgType == (int)MSG_TYPE.SERVER_NOTFOUND && m_listDue && !m_listed) ListFailed();
                ReadyAfterReply();
                break;
        }
    }

    /// <summary>No list could be read: the box says so where the rows would be, until a list is read.</summary>
    private void ListFailed()
    {
        m_listFailed = true;
        m_tableRepaint = true;
        if (m_failedNotice != null) m_failedNotice.Text = STM.I.Trans(ListFailedText);
    }

    private void OpenDetail(string mailId, MSG_paser msg) =>
        OpenOver(Owner, m_MailDetail)?.GetComponent<ScriptPopupMailDetail>()?.MailDetail_Init(this, mailId, msg);

    private void OnReceived(string answer)
    {
        string[] ids = m_readsDue.Count > 0 ? m_readsDue.Dequeue() : [];
        switch (answer)
        {
            case "ok":
                foreach (var id in ids) MailReceived(id);
                STM.I.PopupOk(this, Owner, STM.I.Trans("모두 받기"), STM.I.Trans("메일의 데이터를 모두 받았습니다."), nameof(CallBack), AnswerReceived);
                ReadyAfterReply();
                break;
            case "fail":
                STM.I.PopupOk(this, Owner, STM.I.Trans("받기 실패"), STM.I.Trans("인벤내 공간이 부족합니다."), nameof(CallBack), AnswerReceiveFailed);
                ReadyAfterReply();
                break;
            case Net_ST.LostWord:
                // Received or not, the server alone knows; a second receive pays nothing twice.
                Log.Warning("ScriptPopupMail: the receipt was cut off with its connection; the marks stay.");
                STM.I.PopupConnectionLost(this, Owner);
                ReadyAfterReply();
                break;
        }
    }

    /// <summary>A mail whose attachments the server has moved to the inventory: its row counts as read.
    /// A ranking prize received here counts as claimed, so the ranking page never pays it as well.</summary>
    public void MailReceived(string mailId)
    {
        foreach (var (name, item) in m_dicProduct)
        {
            if (item.mail_id != mailId) continue;
            m_dicProduct[name] = item with { is_new = false };
            if (m_dicRow.TryGetValue(name, out var row) && row.IsAlive) row.Find(Paths.NewMark)?.SetActive(false);
            if (m_prizeIds.Contains(mailId)) RankingReward.RememberClaimed(mailId);
        }
    }

    // ---- buttons ------------------------------------------------------------------------------------

    public void Click_ViewDetail(SceneObject row)
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        // A second mail asked before the first arrives would open the first under the second's id.
        if (m_detailAskedAt is { } at && Time.UnscaledTime - at < DetailWaitSeconds) return;
        if (!m_dicProduct.TryGetValue(row.Name, out var item)) return;
        m_click_mail_id = item.mail_id;
        m_detailsDue.Enqueue(item.mail_id);
        m_detailAskedAt = Time.UnscaledTime;
        Net_ST.I.Call_MailGet(this, item.mail_id);
    }

    public void Click_Mail_ReceiveAll()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        var ids = new List<string>();
        foreach (var (name, row) in m_dicRow)
        {
            try
            {
                ids.Add(m_dicProduct[name].mail_id);
            }
            catch (KeyNotFoundException e)
            {
                Log.Error("ok_모두받기 에러:" + e.Message);
            }
        }
        // With nothing listed the empty list still goes: the server's answer is the player's feedback.
        m_readsDue.Enqueue([.. ids]);
        Net_ST.I.Call_MailRead(this, string.Join("|", ids));
    }

    public void Click_ReadMail_Remove()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        STM.I.PopupYesNo(this, Owner, STM.I.Trans("메일 삭제 경고"), STM.I.Trans("읽은 메일을 삭제 하시겠습니까?"), nameof(CallBack), AnswerDeleteRead, null, null);
    }

    public void CallBack(string answer)
    {
        Log.Info("CallBack: " + answer);
        if (answer.Split('|')[0] != AnswerDeleteRead) return;
        var ids = new List<string>();
        foreach (var (name, row) in m_dicRow.ToList())
        {
            try
            {
                if (row.Find(Paths.NewMark) is { ActiveSelf: true }) continue;
                ids.Add(m_dicProduct[name].mail_id);
                RemoveRow(name);
            }
            catch (KeyNotFoundException e)
            {
                Log.Error("ok_읽은메일지운다 에러:" + e.Message);
            }
        }
        m_tableRepaint = true;
        Net_ST.I.Call_MailDel(this, string.Join("|", ids));
    }

    /// <summary>The detail's delete: the mail's row goes and the server deletes the mail.</summary>
    public void MailRemove(string mailId)
    {
        foreach (var (name, item) in m_dicProduct)
        {
            if (item.mail_id != mailId) continue;
            RemoveRow(name);
            m_tableRepaint = true;
            Net_ST.I.Call_MailDel(this, mailId);
            return;
        }
    }

    private void RemoveRow(string name)
    {
        if (m_dicRow.Remove(name, out var row)) DropRow(row);
        m_dicProduct.Remove(name);
    }

    /// <summary>A row leaves the table at once: it is hidden before it goes at the end of the frame, so a
    /// lay-out in the same frame does not leave room for it above the rows that stay or come.</summary>
    private static void DropRow(SceneObject row)
    {
        row.SetActive(false);
        row.Destroy();
    }
}
