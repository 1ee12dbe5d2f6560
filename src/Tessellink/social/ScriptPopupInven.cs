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
/// The inventory: a capacity gauge (stacks held of the most the server allows) and one row per item stack
/// of the server's inventory list. A row opens the item's detail, which sells a chosen quantity back to
/// the server. It is its own reply receiver: once it has faded in it reads the price list and the inventory.
/// </summary>
public sealed class ScriptPopupInven : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupInven";
    public const string RowPrefix = "Item_";

    /// <summary>The objects the inventory fills by name: the space gauge's parts, from the gauge, and an item tile's, from the tile.</summary>
    [ObjectPaths(TemplatePath, "Body/m_gage_space", "Body/RowTemplates/RowBase_item")]
    public static class Paths
    {
        public const string GaugeFillName = "sprite_공간_게이지";
        public const string GaugeTextName = "label_공간_수치";
        public const string Count = "Label_갯수";
        public const string Name = "Label_이름";
        public const string Icon = "Sprite_아이콘";
    }
    public const string AnswerInventoryFailed = "ok_인벤실패";

    public SceneObject m_item_panel = null!;
    public SceneObject m_item_table = null!;
    public SceneObject m_row_item = null!;
    public SceneObject m_gage_space = null!;
    public string m_ItemDetail = ScriptPopupInvenDetail.TemplatePath;
    public Toggle? m_initTab;
    public Label? m_Label_Gem, m_Label_Gold, m_Label_Heart, m_Label_Heart_Sec;
    public readonly Dictionary<SceneObject, JsonNode> m_dic_Items = new();
    public bool m_tableRepaint;
    /// <summary>Where the row table sits when the list is at its start.</summary>
    public Vector3 m_tableStart;
    /// <summary>Shown once the list has come and it holds no item.</summary>
    public EmptyListNotice? m_emptyNotice;
    private bool m_listed;
    public const string EmptyText = "아이템이 없습니다.";

    protected override string CloseLogText => "인벤 닫기 요청";

    private bool _opened;
    private bool _requested;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_row_item.SetActive(false);
        m_initTab?.Set(true, notify: false);
    }

    protected override void Update()
    {
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            RepaintList(m_item_table, m_item_panel, m_tableStart);
        }
        m_emptyNotice?.Show(m_listed, m_dic_Items.Count);
        KeepAbove(m_item_panel.GetComponent<ScrollView>());
        base.Update();
        // The lists are asked for once the popup has faded in and takes taps.
        if (!_requested && m_UI_SATATE == UI_STATE.READY_TOUCH)
        {
            _requested = true;
            Net_ST.I.Call_InvenDB(this);
            Net_ST.I.Call_InvenNow(this);
        }
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void Link_Label(Label gem, Label gold, Label heart, Label heartSec)
    {
        (m_Label_Gem, m_Label_Gold, m_Label_Heart, m_Label_Heart_Sec) = (gem, gold, heart, heartSec);
        Log.Info("Link:" + gem.Owner.Name + ":" + gold.Owner.Name + ":" + heart.Owner.Name + ":" + heartSec.Owner.Name);
    }

    public void Test() => SetLayout();

    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        if (text == AnswerInventoryFailed) Close();
    }

    /// <summary>Socket-state notes carry no answer to this popup's requests; they change nothing here.</summary>
    internal static bool IsSocketState(int msgType) => msgType is >= (int)MSG_TYPE.SOCKET_DISCONNECT and <= (int)MSG_TYPE.SOCKET_TIMEOUT;

    public void Event(int msgType, MSG_paser? msg)
    {
        if (IsSocketState(msgType)) return;
        switch ((MSG_TYPE)msgType)
        {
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
            default:
                STM.I.Default_Event(this, Owner, msgType, msg);
                ReadyAfterReply();
                break;
        }
    }

    private void InventoryError() =>
        STM.I.PopupOk(this, Owner, STM.I.Trans("인벤 정보 오류"), STM.I.Trans("인벤토리 정보 수신을 \r\n 실패했습니다."), nameof(CallBack), AnswerInventoryFailed);

    /// <summary>The gauge's fill width: stacks held of the most allowed, over the full width, in whole units.</summary>
    public static int GaugeWidth(int count, int max, int fullWidth) => max <= 0 ? 0 : Math.Clamp(count * fullWidth / max, 0, fullWidth);

    /// <summary>Rebuilds the gauge and the rows from the inventory list. A stack whose item the client's
    /// table does not know gets no row (and a log line); the others are listed.</summary>
    public void SetLayout()
    {
        try
        {
            m_tableRepaint = true;
            m_listed = true;
            foreach (var row in m_dic_Items.Keys) row.Destroy();
            m_dic_Items.Clear();
            var inventory = Net_ST.I.JSON_INVEN_NOW;
            var stacks = inventory?["item_list"] as JsonArray ?? [];
            int max = ShopPrice.ReadInt(inventory?["max"]) ?? 0;
            SetGauge(stacks.Count, max);
            foreach (var stack in stacks)
            {
                if (stack == null) continue;
                if (MakeRow(stack) is { } row) m_dic_Items[row] = stack;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error("SetLayout 에러:" + e.Message);
        }
    }

    private void SetGauge(int count, int max)
    {
        if (m_gage_space.GetComponent<Sprite>() is not { } full) return;
        if (m_gage_space.Find(Paths.GaugeFillName)?.GetComponent<Sprite>() is { } fill)
        {
            int width = GaugeWidth(count, max, (int)full.Width);
            fill.Width = width;
            // The fill grows from the gauge's left edge.
            fill.Owner.LocalPosition = new Vector3(-full.Width / 2 + width / 2f, fill.Owner.LocalPosition.Y, fill.Owner.LocalPosition.Z);
            fill.Enabled = width > 0;
        }
        if (m_gage_space.Find(Paths.GaugeTextName)?.GetComponent<Label>() is { } text)
            text.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    private SceneObject? MakeRow(JsonNode stack)
    {
        string id = ShopPrice.ReadInt(stack["id"])?.ToString(CultureInfo.InvariantCulture) ?? stack["id"]?.ToJsonString() ?? "";
        int tableRow = STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, id);
        if (tableRow < 0)
        {
            Log.Error("ScriptPopupInven: item " + id + " of the server's inventory is not in the client's item table (the two tables differ)");
            return null;
        }
        string name = ShopRows.ItemName(tableRow);
        var row = World.Instantiate(m_row_item, m_item_table);
        row.Name = RowPrefix + ShopRows.ItemKey(tableRow);
        row.LocalScale = m_item_table.LocalScale;
        if (row.Find(Paths.Count)?.GetComponent<Label>() is { } count)
            count.Text = (ShopPrice.ReadInt(stack["count"]) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (row.Find(Paths.Name)?.GetComponent<Label>() is { } label) label.Text = name;
        if (row.Find(Paths.Icon)?.GetComponent<Sprite>() is { } icon)
        {
            icon.AtlasName = GameAtlases.ItemAtlas(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, tableRow));
            icon.SpriteName = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, tableRow);
        }
        if (row.GetComponent<Button>() is { } button)
        {
            // The copy keeps the template's bindings, which name no row.
            button.OnClick.Clear();
            button.OnClick.Add(() => ItemDetail(row));
        }
        row.SetActive(true);
        return row;
    }

    /// <summary>Opens the detail of a row's item with the quantity held over all its stacks.</summary>
    public void ItemDetail(SceneObject row)
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || Net_ST.I.DIC_JSON_PRICE_DB is not { } prices) return;
        if (!m_dic_Items.TryGetValue(row, out var stack) || ShopPrice.ReadInt(stack["id"]) is not int itemId) return;
        int owned = ShopPrice.OwnedCount(Net_ST.I.JSON_INVEN_NOW, itemId);
        var o = World.Templates.Has(m_ItemDetail) ? World.Templates.Instantiate(m_ItemDetail, Owner) : null;
        if (o == null)
        {
            Log.Error("ScriptPopupInven: the item detail template is not registered");
            return;
        }
        o.LocalScale = Owner.LocalScale;
        if (o.GetComponent<Panel>() is { } panel) panel.Depth = (Owner.GetComponent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        o.SetActive(true);
        // An item the price list does not hold opens without its sale.
        o.GetComponent<ScriptPopupInvenDetail>()?.InvenDetail_Init(this, itemId, owned, prices.GetValueOrDefault(itemId));
    }
}
