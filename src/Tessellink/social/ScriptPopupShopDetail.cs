using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// One limited package of a shop: its name, description, discount, price and contents, a link to its
/// information page and the purchase on the server. The server pays and credits the package; the popup
/// shows the balances and the inventory the reply brings. One purchase is out at a time, whether the
/// balance pays for it is the server's to say, and a purchase whose reply is lost is never sent again:
/// the shop reads the server's inventory instead.
/// </summary>
public sealed class ScriptPopupShopDetail : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = ScriptPopupShopLite.PackageDetailTemplate;
    public const string AnswerBuy = "ok_패키지구매";
    public const string AnswerBought = "ok_구매성공";
    public const string AnswerFailed = "ok_패키지실패";

    /// <summary>The objects of a contents row the detail fills by name, from the row (the icon and price box as the shops' rows name them).</summary>
    [ObjectPaths(TemplatePath, "Body/RowTemplates/RowBase_item")]
    public static class Paths
    {
        public const string SingleBuyButton = "Button_낱개구입";
        public const string Icon = ShopTemplates.Paths.Icon;
        public const string ItemName = ShopTemplates.Paths.ItemName;
        public const string Count = ShopTemplates.Paths.Info + "/Label_개수";
        public const string PriceIcon = ShopTemplates.Paths.PriceIcon;
        public const string PriceAmount = ShopTemplates.Paths.PriceAmount;
    }
    /// <summary>As long as the game waits for any reply.</summary>
    public const float PurchaseTimeoutSeconds = 5f;

    public SceneObject? m_popup_inven;
    public Label m_label_name = null!;
    public Label m_label_desc = null!;
    public Label m_label_per = null!;
    public Label m_label_price_del = null!;
    public Label m_label_price = null!;
    /// <summary>The line drawn through the price before the discount.</summary>
    public Sprite? m_price_del_line;
    /// <summary>The icon of the package's currency beside its price.</summary>
    public Sprite? m_price_icon;
    public SceneObject m_item_panel = null!;
    public SceneObject m_item_table = null!;
    public SceneObject m_row_item = null!;
    public JsonNode? JSON_PAKAGE_DB;
    public Dictionary<int, JsonNode?>? DIC_JSON_PRICE_DB;
    public readonly Dictionary<string, string> m_dicAttach = new(StringComparer.Ordinal);
    public readonly Dictionary<SceneObject, JsonNode> m_dic_Items = new();
    /// <summary>The information button, shown only for a package with an information page.</summary>
    public SceneObject? m_link_button;
    /// <summary>The buy button; it takes the middle when the information button is hidden.</summary>
    public SceneObject? m_buy_button;
    public bool m_tableRepaint;
    /// <summary>Where the contents table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;

    /// <summary>True from the purchase's confirmation to its answer (its reply, a server error, a lost
    /// connection or the time-out): no second purchase is asked for or sent meanwhile.</summary>
    public bool m_purchasePending;
    private float m_purchaseWaited;
    private bool _opened;

    protected override string CloseLogText => "상점상세 닫기 요청";
    protected override bool IsBusy => m_purchasePending;

    private IPackageShop? Opener => m_popup_inven.Alive() ? m_popup_inven!.GetComponent<IPackageShop>() : null;

    /// <summary>Opens the detail of <paramref name="record"/> above <paramref name="opener"/>; null without the template.</summary>
    public static ScriptPopupShopDetail? Open(ScriptPopupBase opener, string template, JsonNode record, Dictionary<int, JsonNode?> prices)
    {
        var o = opener.World.Templates.Has(template) ? opener.World.Templates.Instantiate(template, opener.Owner) : null;
        if (o == null)
        {
            Log.Warning("ScriptPopupShopDetail: no package detail template; package " + record["pid"] + " is not shown");
            return null;
        }
        o.LocalScale = opener.Owner.LocalScale;
        if (o.GetComponent<Panel>() is { } panel) panel.Depth = (opener.Owner.GetComponent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        o.SetActive(true);
        var detail = o.GetComponent<ScriptPopupShopDetail>();
        detail?.InvenDetail_Init(opener, record, prices);
        return detail;
    }

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_row_item.SetActive(false);
    }

    protected override void Update()
    {
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            RepaintList(m_item_table, m_item_panel, m_tableStart);
        }
        KeepAbove(m_item_panel.GetComponent<ScrollView>());
        if (m_purchasePending)
        {
            m_purchaseWaited += World.Time.UnscaledDeltaTime;
            if (m_purchaseWaited >= PurchaseTimeoutSeconds) PurchaseTimedOut();
        }
        base.Update();
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void InvenDetail_Init(Component opener, JsonNode record, Dictionary<int, JsonNode?> prices)
    {
        m_popup_inven = opener.Owner;
        JSON_PAKAGE_DB = record;
        DIC_JSON_PRICE_DB = prices;
        try
        {
            m_label_name.Text = ShopRows.Field(record, "name");
            m_label_desc.Text = ShopRows.Field(record, "desc");
            int percent = ShopPrice.ReadInt(record["cost_per"]) ?? throw new FormatException("the package has no cost_per: " + record.ToJsonString());
            m_label_per.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            string data = ShopRows.Field(record, "data");
            foreach (var piece in data.Trim(',').Split(','))
            {
                if (piece.Length == 0) continue;
                try
                {
                    AddContents(piece.Trim(), prices);
                }
                catch (Exception e) when (e is FormatException or OverflowException or KeyNotFoundException)
                {
                    Log.Error("InvenDetail_Init 에러 :" + e.Message);
                }
            }
            ShowPrice(ShopPrice.Of(record), percent);
            bool link = record["info_url"]?.ToString() is { Length: > 0 };
            m_link_button?.SetActive(link);
            if (!link && m_buy_button != null) m_buy_button.LocalPosition = new Vector3(0, m_buy_button.LocalPosition.Y, m_buy_button.LocalPosition.Z);
            m_tableRepaint = true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("InvenDetail_Init 에러:" + e.Message);
            Owner.Destroy();
        }
    }

    /// <summary>One contents row per item id, that of the first entry naming it.</summary>
    private void AddContents(string piece, Dictionary<int, JsonNode?> prices)
    {
        int colon = piece.IndexOf(':');
        string idText = colon < 0 ? piece : piece[..colon];
        string count = colon < 0 ? "" : piece[(colon + 1)..];
        int id = int.Parse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int tableRow = ShopRows.ItemRow(id);
        if (tableRow < 0)
        {
            Log.Error("ScriptPopupShopDetail: item " + idText + " of the package is not in the client's item table (the server's and the client's tables differ)");
            return;
        }
        if (!prices.TryGetValue(id, out var entry) || entry == null) throw new KeyNotFoundException("item " + idText + " of the package is not in the price list");
        if (ShopPrice.Of(entry) is not { } price) return;
        string key = id.ToString(CultureInfo.InvariantCulture);
        if (!m_dicAttach.TryAdd(key, count)) return;
        string name = ShopRows.ItemName(tableRow);
        var row = ShopRows.NewRow(m_row_item, m_item_table, ShopRows.RowPrefix + ShopRows.ItemKey(tableRow));
        row.Find(Paths.SingleBuyButton)?.SetActive(ShopPrice.ReadBool(entry["is_buy"]));
        ShopRows.SetIcon(row, tableRow);
        ShopRows.SetText(row, Paths.ItemName, name);
        ShopRows.SetText(row, Paths.Count, "x" + count);
        ShopRows.SetPrice(row, price);
        m_dic_Items[row] = entry;
        row.SetActive(true);
    }

    /// <summary>The package's price, and struck through before it the price the discount takes from.</summary>
    private void ShowPrice(ShopPrice? price, int percent)
    {
        m_label_price.Text = price?.Amount.ToString(CultureInfo.InvariantCulture) ?? "-";
        if (m_price_icon != null && price is { } p)
        {
            m_price_icon.AtlasName = p.IconAtlas;
            m_price_icon.SpriteName = p.IconSprite;
        }
        m_price_icon?.Owner.SetActive(price != null);
        int? before = price is { } q && percent is > 0 and < 100 ? (int)Math.Round(q.Amount * 100.0 / (100 - percent), MidpointRounding.AwayFromZero) : null;
        m_label_price_del.Owner.SetActive(before != null && before > price!.Value.Amount);
        if (before is { } b) m_label_price_del.Text = b.ToString(CultureInfo.InvariantCulture);
        if (m_price_del_line != null)
            m_price_del_line.Width = m_label_price_del.FontSize * 0.62f * m_label_price_del.Text.Length + 12;
    }

    public void Click_Buy()
    {
        if (m_purchasePending || Asking || JSON_PAKAGE_DB == null) return;
        string name = JSON_PAKAGE_DB["name"]?.ToString() ?? "";
        STM.I.PopupYesNo(this, Owner, STM.I.Trans("패키지 상품 구매"), name + STM.I.Trans(" 상품을\n구매 하시겠습니까?"), nameof(CallBack), AnswerBuy, null, null);
    }

    /// <summary>A question or message of this popup is open: one purchase is asked for at a time.</summary>
    private bool Asking => Owner.GetComponentsInChildren<ScriptPopupOk>().Any(p => p.IsAlive && p.m_UI_SATATE != UI_STATE.CLOSED);

    public void Click_Link()
    {
        string url = JSON_PAKAGE_DB?["info_url"]?.ToString() ?? "";
        if (url.Length == 0) return;
        Device.OpenUrl(url);
    }

    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        switch (text)
        {
            case AnswerBuy:
                Buy();
                break;
            case AnswerBought:
                Close();
                break;
        }
    }

    private void Buy()
    {
        if (m_purchasePending || JSON_PAKAGE_DB?["pid"]?.ToString() is not { Length: > 0 } pid) return;
        m_purchasePending = true;
        m_purchaseWaited = 0;
        Net_ST.I.Call_PakageBuy(this, pid);
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (ScriptPopupInven.IsSocketState(msgType)) return;
        if (msgType == (int)MSG_TYPE.PAKAGE_BUY)
        {
            OnBought(msg);
            return;
        }
        // A server error ends the purchase: the server refused it.
        if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) m_purchasePending = false;
        STM.I.Default_Event(this, Owner, msgType, msg);
        ReadyAfterReply();
    }

    private void OnBought(MSG_paser? msg)
    {
        if (!m_purchasePending) return;
        m_purchasePending = false;
        if (msg == null) return;
        string word = msg.NextToken();
        if (word != "buy") Log.Error("ScriptPopupShopDetail: the package purchase's reply begins with " + word + ", not buy");
        ReadyAfterReply();
        switch (msg.NextToken())
        {
            case "ok":
                STM.I.PopupOk(this, Owner, STM.I.Trans("아이템 구매 완료"), STM.I.Trans("패키지 상품을 구매하였습니다."), nameof(CallBack), AnswerBought);
                // The server has paid and credited the package: its balances and inventory are the truth.
                Net_ST.I.Inven_DataUpdate(msg);
                Opener?.SetLayout();
                break;
            case "fail":
                STM.I.PopupOk(this, Owner, STM.I.Trans("패키지 구매 실패"), STM.I.Trans("패키지 상품 구매를 \r\n 실패했습니다."), nameof(CallBack), AnswerFailed);
                break;
            case Net_ST.LostWord:
                ReadAgainAndClose();
                break;
        }
    }

    private void PurchaseTimedOut()
    {
        m_purchasePending = false;
        Log.Warning("ScriptPopupShopDetail: the purchase of package " + JSON_PAKAGE_DB?["pid"] + " was not answered; the shop reads the server's inventory again.");
        ReadAgainAndClose();
    }

    /// <summary>Whether the server sold or not is unknown: the shop asks for the inventory and the detail
    /// closes, so a second purchase starts from the server's balances.</summary>
    private void ReadAgainAndClose()
    {
        if (Opener is { } shop) Net_ST.I.Call_InvenNow(shop);
        Close();
    }
}
