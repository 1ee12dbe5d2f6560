using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Social;

// The mail list reply and the rows made from it.
public sealed partial class ScriptPopupMail
{
    /// <summary>Listed ranking prizes, which the ranking page may claim too.</summary>
    private readonly HashSet<string> m_prizeIds = new(StringComparer.Ordinal);

    /// <summary>
    /// Rebuilds the rows from a list reply: the total, then seven fields per mail. A mail that cannot be
    /// read ends the list there (the rows before it stay) and the error goes on to the reply dispatcher.
    /// A ranking prize that the ranking page has already paid is left out, so it is not paid again here.
    /// </summary>
    public void MailParsing(MSG_paser msg)
    {
        foreach (var row in m_dicRow.Values) DropRow(row);
        m_dicRow.Clear();
        m_dicProduct.Clear();
        m_prizeIds.Clear();
        m_tableRepaint = true;
        m_listed = true;

        m_mail_full = int.Parse(msg.NextToken(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        int n = Math.Min(m_mail_full, m_mail_length);
        var claimed = RankingReward.ClaimedIds();
        for (int i = 0; i < n; i++)
        {
            string mailId = msg.NextToken();
            if (mailId.Length == 0) break;
            item_obj item;
            bool prize;
            try
            {
                (item, prize) = ReadEntry(mailId, msg);
            }
            catch (FormatException e)
            {
                Log.Error("ScriptPopupMail.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러:" + e.Message);
                throw;
            }
            if (!ServerIds.Usable(mailId, "mail list")) continue;
            if (prize && claimed.Contains(mailId))
            {
                Log.Info("ScriptPopupMail: the ranking prize " + mailId + " was paid on the ranking page; it is not listed.");
                continue;
            }
            if (prize) m_prizeIds.Add(mailId);
            AddRow(RowPrefix + i.ToString(CultureInfo.InvariantCulture), item);
        }
    }

    /// <summary>The six fields after a listed mail's id; <c>Prize</c> when it is the system's ranking prize.</summary>
    public static (item_obj Item, bool Prize) ReadEntry(string mailId, MSG_paser msg)
    {
        var date = DateTime.ParseExact(msg.NextToken(), WireDateFormat, CultureInfo.InvariantCulture);
        bool isNew = bool.Parse(msg.NextToken());
        string senderId = msg.NextToken();
        string senderNick = msg.NextToken();
        string titleToken = msg.NextToken();
        string attach = msg.NextToken().Trim();
        var (type, title) = ReadTitle(titleToken);
        var item = new item_obj
        {
            type = type, mail_id = mailId, date = date, is_new = isNew, sender_id = senderId, sender_nick = senderNick,
            title = title, text = "", attach = attach,
        };
        return (item, titleToken == RankingReward.RankRewardMarker && senderId == RankingReward.SystemSenderId);
    }

    /// <summary>
    /// A title field as its row kind and shown title: the kind letter before the first ':' ("v" visit,
    /// "m" message, anything else an item mail) and the whole rest after it, colons included. A field
    /// without ':' is an item mail shown whole.
    /// </summary>
    public static (ROW_TYPE Type, string Title) ReadTitle(string token)
    {
        int colon = token.IndexOf(':');
        string letter = colon < 0 ? token : token[..colon];
        string title = ShownTitle(token);
        switch (letter)
        {
            case "v":
                return (ROW_TYPE.VISIT, title);
            case "m":
                return (ROW_TYPE.MSG, title);
            default:
                if (letter != "i") Log.Warning("경고: [" + title + "] 메일의 타이틀이 타입구분 지정자가 빠져있음");
                return (ROW_TYPE.ITEM, title);
        }
    }

    /// <summary>The title a title field shows: all after the first ':', or the whole field without one.</summary>
    public static string ShownTitle(string token)
    {
        int colon = token.IndexOf(':');
        return colon < 0 ? token : token[(colon + 1)..];
    }

    private void AddRow(string name, item_obj item)
    {
        var template = item.type switch
        {
            ROW_TYPE.VISIT => m_row_visit,
            ROW_TYPE.MSG => m_row_msg,
            _ => m_row_item,
        };
        var row = World.Instantiate(template, m_item_table.Owner);
        row.Name = name;
        Design_Init(row, item);
        // The copy starts as hidden as its template, so its buttons are looked for among hidden objects too.
        foreach (var open in row.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // The copy keeps the template's bindings, which name no row.
            open.OnClick.Clear();
            open.OnClick.Add(() => Click_ViewDetail(row));
        }
        if (!m_dicRow.ContainsKey(name))
        {
            row.LocalScale = m_item_table.Owner.LocalScale;
            row.SetActive(true);
            m_dicRow.Add(name, row);
        }
        else row.Destroy();
        m_dicProduct.TryAdd(name, item);
    }

    /// <summary>Fills a row: the date, the new-mark, the button's look, and the title and sender as the row's kind shows them.</summary>
    public static void Design_Init(SceneObject row, item_obj item)
    {
        SetText(row, Paths.Date, item.date.ToString(ListDateFormat, CultureInfo.InvariantCulture));
        row.Find(Paths.NewMark)?.SetActive(item.is_new);
        if (row.Find(Paths.OpenButton)?.GetComponent<Sprite>() is { } button)
        {
            var c = button.Color;
            button.Color = new UiColor(c.R, c.G, c.B, item.is_new ? 1f : ReadButtonAlpha);
        }
        switch (item.type)
        {
            case ROW_TYPE.ITEM:
                SetText(row, Paths.TitleLabel, item.title);
                break;
            case ROW_TYPE.MSG:
                SetText(row, Paths.TitleLabel, item.title);
                SetText(row, Paths.Sender, SenderName(item.sender_id, item.sender_nick));
                break;
            case ROW_TYPE.VISIT:
                SetText(row, Paths.Sender, SenderName(item.sender_id, item.sender_nick));
                break;
        }
    }

    /// <summary>The game's own operator is named in the player's language; a player's nickname shows as written.</summary>
    public static string SenderName(string? senderId, string? senderNick) =>
        senderId == RankingReward.SystemSenderId && senderNick == OperatorName ? STM.I.Trans(OperatorName) : senderNick ?? "";

    internal static void SetText(SceneObject row, string path, string text)
    {
        if (row.Find(path)?.GetComponent<Label>() is { } label) label.Text = text;
    }
}
