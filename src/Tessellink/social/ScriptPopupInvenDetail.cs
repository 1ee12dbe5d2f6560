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
/// One inventory item: its name, description, the quantity held and its icon, and its sale. The first
/// press on the sell button opens the sale controls (a quantity slider with arrows and what the quantity
/// fetches in each currency); the next sends the sale. While a sale is out the popup neither closes nor
/// sends another, so one press sells once; a sale the server never answers frees the popup after
/// <see cref="SaleTimeoutSeconds"/> and the inventory reads the server's stacks again.
/// </summary>
public sealed class ScriptPopupInvenDetail : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupInvenDetail";

    /// <summary>The sale value boxes' amount, from a box.</summary>
    [ObjectPaths(TemplatePath, "Body/m_group_control/Values/m_sell_gem", "Body/m_group_control/Values/m_sell_gold", "Body/m_group_control/Values/m_sell_heart")]
    public static class Paths
    {
        public const string AmountLabelName = "Label_금액";
    }
    public const string AnswerSold = "ok_삭제";
    public const string AnswerSaleFailed = "ok_판매실패";
    /// <summary>As long as the game waits for any reply.</summary>
    public const float SaleTimeoutSeconds = 5f;

    public SceneObject? m_popup_inven;
    public Label m_label_name = null!, m_label_desc = null!, m_label_count = null!;
    public Sprite m_sprite_icon = null!;
    public Label m_label_sell_count = null!;
    public SceneObject m_sell_gem = null!, m_sell_gold = null!, m_sell_heart = null!;
    public Sprite m_group_base = null!;
    public SceneObject m_group_control = null!;
    /// <summary>How much the sale controls add to the background's height.</summary>
    public float m_controlHeight;
    public Slider m_control_slider = null!;
    public SceneObject? m_button_use;
    public SceneObject m_button_sell = null!;
    public int m_item_id;
    public int m_item_max = 1;
    public int m_sell_count = 1;
    public JsonNode? JSON_ITEM_PRICE;
    /// <summary>The value boxes sit side by side with this gap, centred on the row.</summary>
    public float m_boxGap = 16;

    /// <summary>True from the sale's request to its answer (its reply, a server error or the time-out).</summary>
    public bool m_salePending;
    private float m_saleWaited;

    protected override string CloseLogText => "인벤상세 닫기 요청";
    protected override bool IsBusy => m_salePending;

    private ScriptPopupInven? Opener => m_popup_inven.Alive() ? m_popup_inven!.GetComponent<ScriptPopupInven>() : null;

    protected override void Awake() => m_control_slider.Value = 0;

    protected override void Update()
    {
        if (m_salePending)
        {
            m_saleWaited += World.Time.UnscaledDeltaTime;
            if (m_saleWaited >= SaleTimeoutSeconds) SaleTimedOut();
        }
        base.Update();
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void InvenDetail_Init(ScriptPopupInven opener, int itemId, int owned, JsonNode? price)
    {
        try
        {
            m_item_id = itemId;
            m_item_max = Math.Max(1, owned);
            JSON_ITEM_PRICE = price;
            m_popup_inven = opener.Owner;
            m_control_slider.NumberOfSteps = m_item_max > 1 ? m_item_max : 0;
            m_button_sell.SetActive(price != null && ShopPrice.ReadBool(price["is_sell"]));
            if (m_group_control.ActiveSelf) ToggleControls(false);
            string key = itemId.ToString(CultureInfo.InvariantCulture);
            int row = STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, key);
            if (row < 0)
            {
                Log.Error("ScriptPopupInvenDetail: item " + key + " is not in the client's item table (the server's and the client's tables differ)");
                Owner.Destroy();
                return;
            }
            m_label_name.Text = ShopRows.ItemName(row);
            m_label_desc.Text = STM.I.Trans(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.DESCRIPTION_ID, row));
            m_sprite_icon.AtlasName = GameAtlases.ItemAtlas(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, row));
            m_sprite_icon.SpriteName = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, row);
            m_label_count.Text = owned.ToString(CultureInfo.InvariantCulture);
            Change_SellCount();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error("InvenDetail_Init 에러:" + e.Message);
            Owner.Destroy();
        }
    }

    /// <summary>Shows or hides the sale controls; the background and the buttons below follow their height.</summary>
    private void ToggleControls(bool show)
    {
        float delta = show ? m_controlHeight : -m_controlHeight;
        m_group_control.SetActive(show);
        // The frame keeps its top edge: it grows and shrinks downwards, and the buttons move with its bottom.
        m_group_base.Height += delta;
        m_group_base.Owner.LocalPosition -= new Vector3(0, delta / 2, 0);
        m_button_sell.LocalPosition -= new Vector3(0, delta, 0);
        if (m_button_use != null) m_button_use.LocalPosition -= new Vector3(0, delta, 0);
    }

    /// <summary>The quantity a slider value sells: 1 at 0 and everything held at 1, to the nearest whole
    /// number with halves to the even one.</summary>
    public static int SellCount(float sliderValue, int owned) =>
        owned <= 1 ? 1 : (int)Math.Round(Math.Clamp(sliderValue, 0f, 1f) * (owned - 1) + 1, MidpointRounding.ToEven);

    public void Click_Left() => Step(-1);

    public void Click_Right() => Step(1);

    private void Step(int direction)
    {
        // With one unit held there is nothing to choose.
        if (m_item_max <= 1) return;
        m_control_slider.Value = Math.Clamp(m_control_slider.Value + direction / (float)(m_item_max - 1), 0f, 1f);
    }

    public void Change_SellCount()
    {
        if (JSON_ITEM_PRICE == null) return;
        m_sell_count = SellCount(m_control_slider.Value, m_item_max);
        m_label_sell_count.Text = m_sell_count.ToString(CultureInfo.InvariantCulture);
        var shown = new List<Widget>();
        foreach (var (key, box) in new[] { ("sell_gem", m_sell_gem), ("sell_gold", m_sell_gold), ("sell_heart", m_sell_heart) })
        {
            int unit = ShopPrice.ReadInt(JSON_ITEM_PRICE[key]) ?? 0;
            var back = box.GetComponent<Widget>();
            if (back != null && !_boxWidths.ContainsKey(back)) _boxWidths[back] = back.Width;
            box.SetActive(unit != 0);
            if (back != null) back.Width = unit != 0 ? _boxWidths[back] : 0;
            if (unit == 0) continue;
            if (box.Find(Paths.AmountLabelName)?.GetComponent<Label>() is { } amount)
                amount.Text = ((long)unit * m_sell_count).ToString(CultureInfo.InvariantCulture);
            if (back != null) shown.Add(back);
        }
        // The remaining boxes close up, centred.
        float total = shown.Sum(w => w.Width) + m_boxGap * Math.Max(0, shown.Count - 1);
        float x = -total / 2;
        foreach (var w in shown)
        {
            w.Owner.LocalPosition = new Vector3(x + w.Width / 2, w.Owner.LocalPosition.Y, w.Owner.LocalPosition.Z);
            x += w.Width + m_boxGap;
        }
    }

    /// <summary>Each value box's width while shown; a zero unit value folds a box to nothing.</summary>
    private readonly Dictionary<Widget, float> _boxWidths = new();

    public void Click_Sell()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_salePending || !m_button_sell.ActiveInHierarchy) return;
        if (!m_group_control.ActiveSelf)
        {
            m_button_use?.SetActive(false);
            ToggleControls(true);
            Change_SellCount();
            return;
        }
        if (m_sell_count < 1 || m_sell_count > m_item_max) return;
        m_salePending = true;
        m_saleWaited = 0;
        Net_ST.I.Call_InvenSell(this, m_item_id.ToString(CultureInfo.InvariantCulture) + ":" + m_sell_count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The use button: the game gives items no use from the inventory.</summary>
    public void Click_Use() { }

    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        if (text == AnswerSold) Close();
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (ScriptPopupInven.IsSocketState(msgType)) return;
        if (msgType == (int)MSG_TYPE.INVEN_SELL)
        {
            if (!m_salePending) return;
            m_salePending = false;
            switch (msg?.NextToken())
            {
                case "ok":
                    Opener?.SetLayout();
                    Close();
                    break;
                case "fail":
                    STM.I.PopupOk(this, Owner, STM.I.Trans("아이템 판매 실패"), STM.I.Trans("판매할 아이템의 수량이 부족합니다."), nameof(CallBack), AnswerSaleFailed);
                    break;
                case Net_ST.LostWord:
                    ReadAgainAndClose();
                    break;
            }
            return;
        }
        // A server error ends the sale: the server refused it.
        if (msgType >= (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK) m_salePending = false;
        STM.I.Default_Event(this, Owner, msgType, msg);
        ReadyAfterReply();
    }

    private void SaleTimedOut()
    {
        m_salePending = false;
        Log.Warning("ScriptPopupInvenDetail: the sale of item " + m_item_id + " was not answered; the inventory reads the server's stacks again.");
        ReadAgainAndClose();
    }

    /// <summary>Whether the server sold or not, the quantity held shown here may be stale: the inventory
    /// asks again and the detail closes, so the next sale starts from the server's count.</summary>
    private void ReadAgainAndClose()
    {
        if (Opener is { } inven) Net_ST.I.Call_InvenNow(inven);
        Close();
    }
}
