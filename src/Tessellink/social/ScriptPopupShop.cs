using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Social;

/// <summary>
/// The three-tab item shop: the server's items sorted into two tabs by their class word, and the limited
/// packages in the third, read only when that tab is first chosen. It sells server items and opens the
/// package detail; it shows no balances. Once it has faded in it reads the price list and the inventory.
/// One item purchase is out at a time; whether the balance pays for it is the server's to say.
/// </summary>
public sealed class ScriptPopupShop : ScriptPopupBase, IPackageShop
{
    public const string TemplatePath = "Templates/Popup/PopupShop";
    public const string PackageTabName = ScriptPopupShopLite.PackageTabName;

    /// <summary>The shop's tab toggles, from the popup.</summary>
    [ObjectPaths(TemplatePath)]
    public static class Paths
    {
        public const string ItemTab = "Body/" + ShopTemplates.TabPrefix + "0";
        public const string MoneyTab = "Body/" + ShopTemplates.TabPrefix + "1";
        public const string PackageTab = "Body/" + PackageTabName;
    }
    public const string AnswerBuy = "ok_아이템구입";
    /// <summary>As long as the game waits for any reply.</summary>
    public const float PurchaseTimeoutSeconds = 5f;

    public SceneObject m_shop_0_item_panel = null!, m_shop_0_item_table = null!, m_shop_0_row_item = null!;
    public SceneObject m_shop_1_item_panel = null!, m_shop_1_item_table = null!, m_shop_1_row_item = null!;
    public SceneObject m_shop_2_item_panel = null!, m_shop_2_item_table = null!, m_shop_2_row_item = null!;
    public string m_ShopDetail_Pakage = ScriptPopupShopDetail.TemplatePath;
    public SceneObject? m_Target_gameobject;
    public SceneObject? m_Buy_Target;
    public readonly Dictionary<SceneObject, JsonNode> m_dic_Items = new();
    public readonly Dictionary<SceneObject, JsonNode> m_dic_Package = new();
    public bool m_tableRepaint;
    public Dictionary<string, JsonNode>? DIC_JSON_PAKAGE_DB;
    public readonly List<string> _Tab_0 = new();
    public readonly List<string> _Tab_1 = new();
    /// <summary>Where each tab's table sits when its list is at its start.</summary>
    public readonly Vector3[] m_tableStarts = new Vector3[3];

    /// <summary>True from an item purchase's request to its answer (or the time-out).</summary>
    public bool m_buyPending;
    private float m_buyWaited;
    private bool _opened;
    private bool _requested;

    protected override string CloseLogText => "상점 닫기 요청";

    private (SceneObject Panel, SceneObject Table)[] Lists =>
        [(m_shop_0_item_panel, m_shop_0_item_table), (m_shop_1_item_panel, m_shop_1_item_table), (m_shop_2_item_panel, m_shop_2_item_table)];

    public void Link_fly_target(SceneObject target) => m_Target_gameobject = target;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_shop_0_row_item.SetActive(false);
        m_shop_1_row_item.SetActive(false);
        m_shop_2_row_item.SetActive(false);
        // Purchases paid while nobody waited for them are paid out here too, not only in the gem shop.
        PurchaseCredit.CreditWaiting(() =>
        {
            if (IsAlive) STM.I.PopupOk(this, Owner, STM.I.Trans("상품 구매"), STM.I.Trans("아이템 구매 완료"), null, null);
        });
    }

    protected override void Update()
    {
        var lists = Lists;
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            for (int i = 0; i < lists.Length; i++) RepaintList(lists[i].Table, lists[i].Panel, m_tableStarts[i]);
        }
        foreach (var (panel, _) in lists) KeepAbove(panel.GetComponent<ScrollView>());
        if (m_buyPending)
        {
            m_buyWaited += World.Time.UnscaledDeltaTime;
            if (m_buyWaited >= PurchaseTimeoutSeconds)
            {
                m_buyPending = false;
                Log.Warning("ScriptPopupShop: an item purchase was not answered; the shop reads the server's inventory again.");
                Net_ST.I.Call_InvenNow(this);
            }
        }
        base.Update();
        if (!_requested && m_UI_SATATE == UI_STATE.READY_TOUCH)
        {
            _requested = true;
            Net_ST.I.Call_InvenDB(this);
            Net_ST.I.Call_InvenNow(this);
        }
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void ToggleChange(Toggle toggle) => ShopRows.RequestPackagesOnce(toggle, ref DIC_JSON_PAKAGE_DB, this);

    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        if (text == AnswerBuy) BuyRemembered();
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (ScriptPopupInven.IsSocketState(msgType)) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.PAKAGE_DB:
                OnPackageList(msg);
                break;
            case MSG_TYPE.INVEN_DB:
                if (msg?.NextToken() != "ok") InventoryError();
                break;
            case MSG_TYPE.INVEN_NOW:
                if (msg?.NextToken() == "ok")
                {
                    SetLayout();
                    ReadyAfterReply();
                }
                else InventoryError();
                break;
            case MSG_TYPE.PAKAGE_BUY:
                break;
            case MSG_TYPE.INVEN_BUY:
                if (!m_buyPending) return;
                m_buyPending = false;
                OnItemBought(msg?.NextToken() ?? "");
                ReadyAfterReply();
                break;
            default:
                // A server error ends the purchase: the server refused it.
                if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) m_buyPending = false;
                STM.I.Default_Event(this, Owner, msgType, msg);
                ReadyAfterReply();
                break;
        }
    }

    private void OnPackageList(MSG_paser? msg)
    {
        if (msg?.NextToken() != "db")
        {
            ShopRows.PackageListError(this, Owner, nameof(CallBack));
            return;
        }
        DIC_JSON_PAKAGE_DB ??= new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        ShopRows.ReadPackages(msg, DIC_JSON_PAKAGE_DB);
        SetLayout_pakage();
        ReadyAfterReply();
    }

    private void InventoryError() => ShopRows.InventoryError(this, Owner, nameof(CallBack));

    // ---- rows ---------------------------------------------------------------------------------------

    /// <summary>Rebuilds the item rows of both item tabs. An item whose class word neither tab lists, that
    /// the client's table does not know or that has no price gets no row; the others are listed.</summary>
    public void SetLayout()
    {
        m_tableRepaint = true;
        foreach (var row in m_dic_Items.Keys) row.Destroy();
        m_dic_Items.Clear();
        if (Net_ST.I.DIC_JSON_PRICE_DB is not { } prices) return;
        foreach (var (id, entry) in prices)
        {
            try
            {
                if (entry != null && MakeItemRow(id, entry) is { } row) m_dic_Items[row] = entry;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
            {
                Log.Error("SetLayout 에러:" + e.Message);
            }
        }
    }

    private SceneObject? MakeItemRow(int id, JsonNode entry)
    {
        int tableRow = ShopRows.ItemRow(id);
        if (tableRow < 0)
        {
            Log.Warning("ScriptPopupShop: item " + id + " of the server's price list is not in the client's item table");
            return null;
        }
        if (ShopPrice.Of(entry) is not { } price) return null;
        string kind = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.TYPE, tableRow);
        (SceneObject template, SceneObject table) = _Tab_0.Contains(kind) ? (m_shop_0_row_item, m_shop_0_item_table)
            : _Tab_1.Contains(kind) ? (m_shop_1_row_item, m_shop_1_item_table)
            : (null!, null!);
        if (template == null) return null;
        string name = ShopRows.ItemName(tableRow);
        var row = ShopRows.NewRow(template, table, ShopRows.RowPrefix + ShopRows.ItemKey(tableRow));
        ShopRows.FillItemRow(row, id, name, price);
        ShopRows.SetKindIcon(row, tableRow);
        row.GetComponent<Button>()?.OnClick.Add(() => ShopDetail(row));
        row.SetActive(true);
        return row;
    }

    public void SetLayout_pakage()
    {
        m_tableRepaint = true;
        ShopRows.RebuildPackages(DIC_JSON_PAKAGE_DB?.Values, m_dic_Package, m_shop_2_row_item, m_shop_2_item_table, ShopDetail_Pakage,
            (texture, url) => StartRoutine(TextureLoad(texture, url)));
    }

    public System.Collections.IEnumerator TextureLoad(TextureWidget target, string url)
    {
        yield return StartRoutine(ImageLoad(target, url));
    }

    public System.Collections.IEnumerator ImageLoad(TextureWidget target, string? url) => ShopRows.ImageLoad(target, url, () => m_tableRepaint = true);

    // ---- purchases ----------------------------------------------------------------------------------

    /// <summary>A question or message of this shop is open.</summary>
    private bool Asking => Owner.Children.Any(c => c.IsAlive && c.GetComponent<ScriptPopupOk>() is { } p && p.m_UI_SATATE != UI_STATE.CLOSED);

    public void ShopDetail(SceneObject row)
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_buyPending || Asking || !m_dic_Items.TryGetValue(row, out var entry)) return;
        m_Buy_Target = row;
        string name = row.Find(ShopTemplates.Paths.ItemName)?.GetComponent<Label>()?.Text ?? "";
        STM.I.PopupYesNo(this, Owner, STM.I.Trans("상품 구매"), name + STM.I.Trans(" 상품을\n구매 하시겠습니까?"), nameof(CallBack), AnswerBuy, null, null);
    }

    private void BuyRemembered()
    {
        if (m_buyPending || !m_Buy_Target.Alive() || !m_dic_Items.TryGetValue(m_Buy_Target!, out var entry) || ShopPrice.ReadInt(entry["uid"]) is not int uid) return;
        m_buyPending = true;
        m_buyWaited = 0;
        Net_ST.I.Call_InvenBuy(this, uid.ToString(CultureInfo.InvariantCulture) + ":1");
    }

    private void OnItemBought(string status)
    {
        if (status == Net_ST.LostWord)
        {
            // The purchase may or may not have been made: the server's inventory tells.
            Net_ST.I.Call_InvenNow(this);
            return;
        }
        if (status != "ok")
        {
            ShopRows.ItemPurchaseFailed(this, Owner, status, nameof(CallBack));
            return;
        }
        if (m_Buy_Target.Alive() && m_dic_Items.TryGetValue(m_Buy_Target!, out var entry))
        {
            string uid = ShopPrice.ReadInt(entry["uid"])?.ToString(CultureInfo.InvariantCulture) ?? "";
            // The destination is read at each flight: it may have moved since the shop opened.
            var target = m_Target_gameobject.Alive() ? m_Target_gameobject!.Position : Vector3.Zero;
            STM.I.FlyItem(this, m_Buy_Target!.Position, target, uid, null);
        }
        SetLayout();
    }

    public void ShopDetail_Pakage(SceneObject row)
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || Net_ST.I.DIC_JSON_PRICE_DB is not { } prices) return;
        if (m_dic_Package.TryGetValue(row, out var record)) ScriptPopupShopDetail.Open(this, m_ShopDetail_Pakage, record, prices);
    }
}
