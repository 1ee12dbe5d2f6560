using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Social;

/// <summary>
/// The live shop: server items and limited packages bought on the server, gem products bought through the
/// store, hint packs paid with gems and a rewarded video worth gems. It is its own reply receiver: at
/// opening it reads the package list, the price list and the inventory twice (the second round lists the
/// items with the balances the first round brought), and every later purchase rebuilds the item rows.
/// </summary>
public partial class ScriptPopupShopLite : ScriptPopupBase, EventReceiver, IPackageShop
{
    /// <summary>The template every opener instantiates.</summary>
    public const string TemplatePath = "Templates/Popup/PopupShopLite";
    public const string PackageDetailTemplate = "Templates/Popup/PopupShopDetail";
    public const string PackageTabName = ShopTemplates.TabPrefix + "2";

    /// <summary>The shop's tab toggles, from the popup.</summary>
    [ObjectPaths(TemplatePath)]
    public static class Paths
    {
        public const string StarTab = "Body/" + ShopTemplates.TabPrefix + "0";
        public const string HintTab = "Body/" + ShopTemplates.TabPrefix + "1";
        public const string ItemTab = "Body/" + ShopTemplates.TabPrefix + "2";
    }
    public const string RowPrefix = ShopRows.RowPrefix;
    public const string PackageDateFormat = ShopRows.PackageDateFormat;

    public SceneObject m_shop_0_item_panel = null!;
    public SceneObject m_shop_0_item_table = null!;
    public SceneObject m_RowBase_item = null!;
    public SceneObject m_RowBase_event = null!;
    public string m_ShopDetail_Pakage = PackageDetailTemplate;
    public Label m_Label_Gem = null!;
    public Label m_Label_Hint_Count = null!;
    public Vector3 m_Fly_item_target;
    public SceneObject? m_Buy_Target;
    public readonly Dictionary<SceneObject, JsonNode> m_dic_Items = new();
    public readonly Dictionary<SceneObject, JsonNode> m_dic_Package = new();
    public bool m_tableRepaint;
    /// <summary>The item tab's line for a list with no item and no package.</summary>
    public EmptyListNotice? m_itemsEmptyNotice;
    /// <summary>The item tab's rows have been made from a price or package list at least once.</summary>
    private bool m_itemsListed;
    public Dictionary<string, JsonNode>? DIC_JSON_PAKAGE_DB;
    public bool m_tempVal_Package;
    public int InAppPurchaseItemId = -1;
    public int BuyItemId = -1;

    /// <summary>The gem products' price captions by product key, filled from the store when the shop opens.</summary>
    public readonly Dictionary<string, Label> m_priceLabels = new(StringComparer.Ordinal);

    /// <summary>The payment gateway's star-purchase card, shown in that edition only.</summary>
    public SceneObject? m_MolPinPay;


    protected override string CloseLogText => "상점라이트 닫기 요청";

    private bool _opened;

    /// <summary>
    /// The one way to open the shop: the puzzle screen's shop button and its hint button when no hint is
    /// left, the chapter purchase short of gems, the selection screens' star shop and the lobby's shop
    /// button all come here. <paramref name="flyTarget"/> is where bought item icons fly (the lobby's gem
    /// counter, the puzzle screen's item target); without one they fly to the world origin.
    /// </summary>
    public static ScriptPopupShopLite? Open(SceneObject popupParent, SceneObject? flyTarget = null)
    {
        var shop = OpenTemplate<ScriptPopupShopLite>(TemplatePath, popupParent);
        if (shop != null && flyTarget != null) shop.Link_Label(flyTarget);
        return shop;
    }

    public void Link_Label(SceneObject target) => m_Fly_item_target = target.Position;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        GlobalInputManager.AppPauseCheck = false;
        m_RowBase_item.SetActive(false);
        m_RowBase_event.SetActive(false);
        m_MolPinPay?.SetActive(G.BuildSettings.PublisherType == PublisherType.Rodezozeruduru);
        DIC_JSON_PAKAGE_DB = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        Net_ST.I.Call_PakageDB(this);
        CreditUnclaimedPurchases();
    }

    protected override void OnDestroy()
    {
        G.EventSystem.UnregisterListenerAll(this);
        // Whatever flow was cut short by the close, the app-resume check must not stay off behind the shop.
        GlobalInputManager.AppPauseCheck = true;
    }

    protected override void Update()
    {
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            RepaintList(m_shop_0_item_table, m_shop_0_item_panel, m_tableStart);
        }
        m_itemsEmptyNotice?.Show(m_itemsListed, m_dic_Items.Count + m_dic_Package.Count);
        // The store's prices arrive after the product list loads, which may be after the shop opens.
        foreach (var (key, label) in m_priceLabels) label.Text = G.Store.GetLocalizedPrice(key);
        m_Label_Gem.Text = Net_ST.I.INVEN_GEM.ToString(CultureInfo.InvariantCulture);
        m_Label_Hint_Count.Text = Net_ST.I.INVEN_HINT.ToString(CultureInfo.InvariantCulture);
        base.Update();
    }

    /// <summary>Where the row table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;

    protected override void OnBackKey() => m_BtnClose.SendClick();

    // ---- replies ------------------------------------------------------------------------------------

    public void Event(int msgType, MSG_paser? msg)
    {
        // A reply that comes after the shop has closed must not list rows or ask the server again.
        if (!IsAlive) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.PAKAGE_DB:
                OnPackageList(msg);
                break;
            case MSG_TYPE.INVEN_DB:
                if (msg?.NextToken() != "ok") InventoryError();
                ReadyAfterReply();
                break;
            case MSG_TYPE.INVEN_NOW:
                if (msg?.NextToken() == "ok")
                {
                    if (!m_tempVal_Package)
                    {
                        m_tempVal_Package = true;
                        Net_ST.I.Call_PakageDB(this);
                    }
                    else SetLayout();
                }
                else InventoryError();
                ReadyAfterReply();
                break;
            case MSG_TYPE.INVEN_BUY:
                OnItemBought(msg?.NextToken() ?? "");
                ReadyAfterReply();
                break;
            case MSG_TYPE.PAKAGE_BUY:
                ReadyAfterReply();
                break;
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                break;
        }
    }

    private void OnPackageList(MSG_paser? msg)
    {
        if (msg?.NextToken() == "db")
        {
            DIC_JSON_PAKAGE_DB ??= new Dictionary<string, JsonNode>(StringComparer.Ordinal);
            ShopRows.ReadPackages(msg, DIC_JSON_PAKAGE_DB);
            SetLayout_pakage();
        }
        else ShopRows.PackageListError(this, Owner, nameof(CallBack));
        LoadInven();
    }

    private void InventoryError() => ShopRows.InventoryError(this, Owner, nameof(CallBack));

    public void LoadInven()
    {
        Net_ST.I.Call_InvenDB(this);
        Net_ST.I.Call_InvenNow(this);
    }

    public void ToggleChange(Toggle toggle) => ShopRows.RequestPackagesOnce(toggle, ref DIC_JSON_PAKAGE_DB, this);

    /// <summary>Answers of the shop's own message popups.</summary>
    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        switch (text.Split('|')[0])
        {
            case "ok_아이템구입":
                BuyRemembered();
                break;
            case "ok_아이템구입_힌트":
                BuyRememberedHintPack();
                break;
        }
    }

    // ---- server items ------------------------------------------------------------------------------

    public void ShopDetail(SceneObject row)
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        m_Buy_Target = row;
        string name = row.Find(ShopTemplates.Paths.ItemName)?.GetComponent<Label>()?.Text ?? "";
        STM.I.PopupYesNo(this, Owner, STM.I.Trans("상품 구매"), name + STM.I.Trans("상품을 구매 하시겠습니까?"), nameof(CallBack), "ok_아이템구입", null, null);
    }

    private void BuyRemembered()
    {
        if (m_Buy_Target == null || !m_dic_Items.TryGetValue(m_Buy_Target, out var entry) || ShopPrice.ReadInt(entry["uid"]) is not int uid) return;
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
        if (status == "ok")
        {
            if (m_Buy_Target.Alive() && m_dic_Items.TryGetValue(m_Buy_Target!, out var entry))
            {
                string uid = ShopPrice.ReadInt(entry["uid"])?.ToString(CultureInfo.InvariantCulture) ?? "";
                STM.I.FlyItem(this, m_Buy_Target!.Position, m_Fly_item_target, uid, null);
            }
            SetLayout();
            return;
        }
        ShopRows.ItemPurchaseFailed(this, Owner, status, nameof(CallBack));
    }

    public void ShopDetail_Pakage(SceneObject row)
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || Net_ST.I.DIC_JSON_PRICE_DB is not { } prices) return;
        if (m_dic_Package.TryGetValue(row, out var record)) ScriptPopupShopDetail.Open(this, m_ShopDetail_Pakage, record, prices);
    }
}
