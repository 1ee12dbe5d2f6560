using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Social;

/// <summary>
/// One mail of the mail box: title, sender, date and text, an optional banner and link, and the
/// attached rewards as slots. From here the player receives this mail's attachments, deletes the mail
/// (asked first while attachments are unreceived) and opens its link. The mail box makes the view when
/// the mail arrives and hands it the reply through <see cref="MailDetail_Init"/>.
/// </summary>
public sealed class ScriptPopupMailDetail : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupMailDetail";
    public const string DetailDateFormat = "yyyy'/'MM'/'dd HH':'mm";
    public const string LinkScheme = "http://";
    public const string UrlKey = "url";
    public const string ImageKey = "img";
    public const string AnimationKind = "af";
    public const string AnswerDelete = "ok_메일지운다";

    /// <summary>The objects of an attachment slot the popup fills, from the slot (a template in the popup).</summary>
    [ObjectPaths(TemplatePath, "Body/Content/m_group_item/m_item_panel/m_item_panelTable/m_row_item")]
    public static class Paths
    {
        public const string Icon = "Sprite_아이콘";
        public const string Animation = "Ani_아이콘";
        public const string Count = "Label_갯수";
        public const string Name = "Label_아이템명";
    }

    /// <summary>The item table's rows of the three currencies, by attachment key.</summary>
    private static readonly Dictionary<string, int> CurrencyRows = new(StringComparer.Ordinal) { ["gold"] = 0, ["gem"] = 1, ["heart"] = 2 };

    public ScriptPopupMail? m_mail_list;
    public ScriptPopupMail.item_obj m_mail_detail;
    public Label m_label_title = null!;
    public Label m_label_sender = null!;
    public Label m_label_date = null!;
    public Label m_label_text = null!;
    public Sprite m_banner = null!;
    public TextureWidget m_banner_img = null!;
    public Widget m_group_link = null!;
    public Widget m_group_item = null!;
    public Widget m_group_text = null!;
    public ScrollView m_item_panel = null!;
    public Table m_item_table = null!;
    public SceneObject m_row_item = null!;
    public readonly OrderedDictionary<string, string> m_dicAttach = new(StringComparer.Ordinal);
    public bool m_isNeedLayout;
    public bool m_tableRepaint;

    /// <summary>The link button of the link group, shown only for a mail that has a link.</summary>
    public SceneObject? m_link_button;
    /// <summary>The link group's height with a banner and with the link button alone, the gap under it,
    /// and the right edge of the link and text groups beside the attachments.</summary>
    public float m_linkHeight;
    public float m_linkOnlyHeight;
    public float m_groupGap;
    public float m_rightWithItems;
    /// <summary>Where the slot table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;

    private string m_titleToken = "";
    /// <summary>The reply's date read; a view without one shows no date rather than a made-up one.</summary>
    private bool m_hasDate;
    private bool m_opened;

    protected override string CloseLogText => "메일상세 닫기 요청";

    protected override void OnEnable()
    {
        if (m_opened) return;
        m_opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_row_item.SetActive(false);
    }

    protected override void Update()
    {
        KeepAbove(m_item_panel);
        if (m_isNeedLayout)
        {
            SetLayout();
            m_isNeedLayout = false;
        }
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            m_item_table.Reposition();
            m_item_panel.StopSpring();
            m_item_panel.Velocity = Vector3.Zero;
            m_item_table.Owner.LocalPosition = m_tableStart;
        }
        base.Update();
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    /// <summary>Reads the mail reply: date, sender id and nickname, the title field, the text and the attachments.</summary>
    public void MailDetail_Init(ScriptPopupMail? box, string mailId, MSG_paser msg)
    {
        if (string.IsNullOrEmpty(mailId)) return;
        m_mail_list = box;
        m_mail_detail = new ScriptPopupMail.item_obj { type = ScriptPopupMail.ROW_TYPE.ITEM, mail_id = mailId, sender_id = "", sender_nick = "", title = "", text = "", attach = "" };
        try
        {
            m_mail_detail.date = DateTime.ParseExact(msg.NextToken(), ScriptPopupMail.WireDateFormat, CultureInfo.InvariantCulture);
            m_hasDate = true;
            m_mail_detail.sender_id = msg.NextToken();
            m_mail_detail.sender_nick = msg.NextToken();
            m_titleToken = msg.NextToken();
            m_mail_detail.title = ScriptPopupMail.ShownTitle(m_titleToken);
            m_label_title.Text = m_mail_detail.title;
            m_mail_detail.text = msg.NextToken();
            m_mail_detail.attach = msg.NextToken().Replace("\r", "").Replace("\n", "").Trim();
        }
        catch (FormatException e)
        {
            Log.Error("MailDetail_Parsing 파싱 에러:" + e.Message);
        }
        m_isNeedLayout = true;
        m_tableRepaint = true;
    }

    /// <summary>
    /// The attachment text as key and value pairs, first entry of a key kept: entries are split on ',',
    /// trimmed, empty ones skipped. A count is the text between the first and a second ':'; a link or a
    /// picture keeps all after the first ':', so an address with a port stays whole. An entry without ':'
    /// ends the reading; <paramref name="error"/> then says which.
    /// </summary>
    public static List<KeyValuePair<string, string>> ReadAttachments(string attach, out string? error)
    {
        error = null;
        var list = new List<KeyValuePair<string, string>>();
        foreach (var raw in attach.Trim().Trim(',').Split(','))
        {
            string entry = raw.Trim();
            if (entry.Length == 0) continue;
            int colon = entry.IndexOf(':');
            if (colon < 0)
            {
                error = "an attachment without ':' [" + entry + "]";
                break;
            }
            string key = entry[..colon];
            string rest = entry[(colon + 1)..];
            string value = key is UrlKey or ImageKey ? rest : rest.Split(':')[0];
            if (list.Exists(p => p.Key == key)) continue;
            list.Add(new(key, value));
        }
        return list;
    }

    public void SetLayout()
    {
        m_label_title.Text = m_mail_detail.title ?? "";
        m_label_sender.Text = ScriptPopupMail.SenderName(m_mail_detail.sender_id, m_mail_detail.sender_nick);
        m_label_date.Text = !m_hasDate ? "" : m_mail_detail.date.ToString(DetailDateFormat, CultureInfo.InvariantCulture);
        m_label_text.Text = m_mail_detail.text ?? "";

        m_dicAttach.Clear();
        foreach (var slot in m_item_table.Owner.Children.ToList()) if (slot != m_row_item) slot.Destroy();
        bool hasLink = false, hasItems = false;
        var entries = ReadAttachments(m_mail_detail.attach ?? "", out string? error);
        foreach (var (key, value) in entries)
        {
            m_dicAttach.Add(key, value);
            switch (key)
            {
                case UrlKey:
                    hasLink = true;
                    break;
                case ImageKey:
                    hasLink = true;
                    StartRoutine(ImageLoad(m_banner, LinkScheme + value));
                    break;
                default:
                    hasItems = true;
                    if (Design_AttachSlot(key) is { } slot)
                    {
                        slot.Name = key;
                        slot.SetParent(m_item_table.Owner);
                        slot.LocalScale = m_item_table.Owner.LocalScale;
                        slot.SetActive(true);
                    }
                    break;
            }
        }
        if (error != null) Log.Error("SetLayout 에러:" + error);
        m_link_button?.SetActive(m_dicAttach.ContainsKey(UrlKey));
        m_banner.Owner.SetActive(false);
        ShowLink(hasLink, m_dicAttach.ContainsKey(ImageKey));
        ShowItems(hasItems);
        m_tableRepaint = true;
    }

    /// <summary>Without a link the text takes the link's place; a link without a banner needs room for its button only.</summary>
    private void ShowLink(bool shown, bool withBanner)
    {
        float height = !shown ? 0 : withBanner ? m_linkHeight : m_linkOnlyHeight;
        m_group_link.BottomAnchor = new Anchor(1, -height);
        m_group_text.TopAnchor = new Anchor(1, shown ? -(height + m_groupGap) : 0);
        if (!shown) m_group_link.Size = new Vector2(m_group_link.Size.X, 0);
        m_group_link.Owner.SetActive(shown);
    }

    /// <summary>Without attachments (none, or received) the link and the text take the attachments' width.</summary>
    private void ShowItems(bool shown)
    {
        foreach (var w in new[] { m_group_link, m_group_text }) w.RightAnchor = new Anchor(1, shown ? m_rightWithItems : 0);
        if (!shown) m_group_item.Size = new Vector2(0, m_group_item.Size.Y);
        m_group_item.Owner.SetActive(shown);
    }

    /// <summary>The slot of an attachment: its item's name, count and icon; null when the item table does not know it.</summary>
    public SceneObject? Design_AttachSlot(string key)
    {
        int row;
        if (CurrencyRows.TryGetValue(key, out int currency)) row = currency;
        else if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            row = STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, id.ToString(CultureInfo.InvariantCulture));
            if (row < 0)
            {
                Log.Error("Design_AttachSlot 에러 {서버와 클라간 아이템 테이블 불일치 [id:" + key + "]}");
                return null;
            }
        }
        else return null;

        var slot = World.Instantiate(m_row_item);
        ScriptPopupMail.SetText(slot, Paths.Name, ShopRows.ItemName(row));
        ScriptPopupMail.SetText(slot, Paths.Count, "x" + m_dicAttach[key]);
        string kind = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, row);
        var sprite = slot.Find(Paths.Icon);
        var ani = slot.Find(Paths.Animation);
        if (kind == AnimationKind)
        {
            if (ani?.GetComponent<AF_SPRITE_ANI>() is { } player)
            {
                player.SetSprite(kind);
                player.SetAnimation(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, row));
            }
            ani?.SetActive(true);
            sprite?.SetActive(false);
        }
        else if (sprite?.GetComponent<Sprite>() is { } icon && ScriptPopupRanking.SetItemIcon(icon, row))
        {
            // Any other kind names the atlas of the icon, as in the shops.
            sprite.SetActive(true);
            ani?.SetActive(false);
        }
        return slot;
    }

    /// <summary>Shows the banner picture once downloaded; a failed download leaves the banner hidden.</summary>
    public IEnumerator ImageLoad(Sprite target, string address)
    {
        using var request = new Texture2DRequest(address);
        yield return G.ResourceManager.ProcessLoadTextureFromUrl(request);
        if (request.IsFailed || request.Texture2D == null || !target.Alive()) yield break;
        Log.Warning("www tex : " + request.Texture2D.Format + " " + request.Texture2D.Data.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        m_banner_img.Texture = request.Texture2D;
        // The view keeps the picture; the request must not free it.
        request.Texture2D = null;
        target.Owner.SetActive(true);
        m_tableRepaint = true;
        yield return null;
    }

    // ---- replies and buttons ------------------------------------------------------------------------

    public void Event(int msgType, MSG_paser? msg)
    {
        if (!IsAlive) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.MAIL_READ:
                switch (msg?.NextToken())
                {
                    case "ok":
                        ShowItems(false);
                        if (m_mail_list.Alive()) m_mail_list!.MailReceived(m_mail_detail.mail_id);
                        STM.I.PopupOk(this, Owner, STM.I.Trans("첨부 아이템 수령"), STM.I.Trans("아이템을 수령하였습니다."), nameof(CallBack), ScriptPopupMail.AnswerReceived);
                        break;
                    case "fail":
                        STM.I.PopupOk(this, Owner, STM.I.Trans("아이템 수령 실패"), STM.I.Trans("아이템을 수령할 공간이\r\n 부족합니다."), nameof(CallBack), ScriptPopupMail.AnswerReceiveFailed);
                        break;
                    case Net_ST.LostWord:
                        // Received or not, the server alone knows; a second receive pays nothing twice.
                        STM.I.PopupConnectionLost(this, Owner);
                        break;
                }
                break;
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) ReadyAfterReply();
                break;
        }
    }

    public void Click_Receive()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        Net_ST.I.Call_MailRead(this, m_mail_detail.mail_id);
    }

    public void Click_Delete()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        if (!m_group_item.Owner.ActiveSelf) CallBack(AnswerDelete);
        else STM.I.PopupYesNo(this, Owner, STM.I.Trans("메일 삭제 경고"), STM.I.Trans("수령하지 않은 아이템이 있습니다.\n정말 삭제 하시겠습니까?"), nameof(CallBack), AnswerDelete, null, null);
    }

    public void Click_Link()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        if (m_dicAttach.TryGetValue(UrlKey, out var url)) Device.OpenUrl(LinkScheme + url);
    }

    public void CallBack(string answer)
    {
        Log.Info("CallBack: " + answer);
        if (answer.Split('|')[0] != AnswerDelete) return;
        if (m_mail_list.Alive()) m_mail_list!.MailRemove(m_mail_detail.mail_id);
        Close();
    }
}
