/*
 * Tests the inventory popup and its item sale against a loopback server, from the rows built out
 * of a reply to sales that succeed, are refused, go unanswered or lose their connection. A test
 * first puts stacks in the account with Give, then calls OpenInventory, which waits for rows and
 * prices, and then OpenDetail, which needs the popup that OpenInventory stored. Sales and
 * NowRequests read the raw lines the server received, so a sale sent twice is caught even if the
 * client's screen looks right.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The inventory and its item sale against the loopback test server.</summary>
public sealed class InvenServerTests : LoopbackServerTests
{
    private readonly ShopStage stage;
    /// <summary>
    /// Null until OpenInventory has run; OpenDetail relies on it.
    /// </summary>
    private ScriptPopupInven? inven;

    public InvenServerTests()
    {
        stage = new ShopStage(h.Host);
        InvenTemplates.Register(h.Host.World);
        h.JoinAndLogIn();
    }

    protected override void TearDown() => stage.Dispose();

    private Account Me
    {
        // Throws unless the server holds exactly one account, so it can be used only after the
        // login in the constructor.
        get { lock (server.State.Gate) return server.State.Accounts.Values.Single(); }
    }

    /// <summary>
    /// Sets each count outright instead of adding to it, and only on the server. The client learns
    /// of it when it next asks, so tests call this before they open the inventory.
    /// </summary>
    private void Give(params (int Id, int Count)[] items)
    {
        lock (server.State.Gate)
            foreach (var (id, count) in items) Me.Items[id] = count;
    }

    private ScriptPopupInven OpenInventory(int rows)
    {
        var o = h.Host.World.Templates.Instantiate(ScriptPopupInven.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        inven = o.GetComponent<ScriptPopupInven>()!;
        // The number of rows is a minimum. The price list is awaited as well, since a detail
        // opened before it arrived could not be told from one whose item has no price.
        Assert.True(h.StepUntil(() => inven.m_dic_Items.Count >= rows && Net_ST.I.DIC_JSON_PRICE_DB != null, 900), "the rows did not come");
        h.Step(2);
        return inven;
    }

    private ScriptPopupInvenDetail OpenDetail(string rowName)
    {
        inven!.ItemDetail(inven.m_dic_Items.Keys.First(r => r.Name == rowName));
        // Single fails if an earlier detail is still alive, so a test that opens a second one must
        // first wait for the first to go.
        var detail = inven.Owner.GetComponentsInChildren<ScriptPopupInvenDetail>().Single(d => d.IsAlive);
        Assert.True(h.StepUntil(() => detail.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        return detail;
    }

    /// <summary>
    /// Picks the lines whose first field is "inven" and third is "sell", and returns the fourth,
    /// the item id and quantity, in order of arrival. Three units of item 1 read "1:3".
    /// </summary>
    private string[] Sales() => server.Received.Select(r => r.Line.Split('|')).Where(p => p[0] == "inven" && p.Length > 3 && p[2] == "sell")
        .Select(p => p[3]).ToArray();

    private static string Text(SceneObject o, string path) => o.Find(path)!.GetComponent<Label>()!.Text;

    private List<ScriptPopupOk> Dialogs(ScriptPopupInvenDetail detail) =>
        detail.Owner.GetComponentsInChildren<ScriptPopupOk>().Where(p => p.IsAlive).ToList();

    [Fact]
    public void Every_stack_of_the_reply_is_a_row_and_the_detail_counts_all_stacks_of_its_item()
    {
        // The server's reply as another server may write it: one item in two stacks, and an item the client does not know.
        server.Script("inven", ScriptedAnswer.WithPayload(
            "now|100|20|5:0:5:1:0:1|{\"max\":30,\"item_list\":[{\"id\":1,\"count\":3},{\"id\":77,\"count\":1},{\"id\":2,\"count\":2},{\"id\":1,\"count\":4}]}"), "now");
        // Four stacks give three rows, because item 77 is unknown to the client. The gauge still
        // counts all four, hence 4/30.
        var popup = OpenInventory(3);

        Assert.Equal(["Item_힌트", "Item_하트", "Item_힌트"], popup.m_dic_Items.Keys.Select(r => r.Name));
        Assert.Equal(["3", "2", "4"], popup.m_dic_Items.Keys.Select(r => Text(r, ScriptPopupInven.Paths.Count)));
        Assert.Equal("4/30", Text(popup.m_gage_space, ScriptPopupInven.Paths.GaugeTextName));
        var fill = popup.m_gage_space.Find(ScriptPopupInven.Paths.GaugeFillName)!.GetComponent<Sprite>()!;
        Assert.Equal(4 * (int)InvenTemplates.GaugeWidth / 30, (int)fill.Width);

        var detail = OpenDetail("Item_힌트");
        // The detail is opened from the row of 3, yet shows 3 + 4 = 7, and the slider's far end
        // offers all seven.
        Assert.Equal("7", detail.m_label_count.Text);
        Assert.Equal(7, detail.m_item_max);
        Assert.Equal(STM.I.Trans("힌트"), detail.m_label_name.Text);
        detail.m_control_slider.Value = 1;
        Assert.Equal(7, detail.m_sell_count);
    }

    [Fact]
    public void A_sale_is_sent_once_pays_the_unit_values_and_rebuilds_the_rows()
    {
        Give((1, 7));
        var popup = OpenInventory(1);
        var detail = OpenDetail("Item_힌트");
        int gold = h.Net.INVEN_GOLD;

        // The first press only unfolds the sale controls.
        detail.Click_Sell();
        // Gives a sale sent by mistake on the first press time to reach the server before the list
        // is checked.
        h.Step(3);
        Assert.True(detail.m_group_control.ActiveSelf);
        Assert.Empty(Sales());
        detail.Click_Right();
        detail.Click_Right();
        Assert.Equal("3", detail.m_label_sell_count.Text);
        Assert.True(detail.m_sell_gold.ActiveSelf);
        Assert.False(detail.m_sell_gem.ActiveSelf);
        // Two presses of the arrow take the quantity from 1 to 3, and at 150 gold a unit that
        // makes 450.
        Assert.Equal("450", Text(detail.m_sell_gold, ScriptPopupInvenDetail.Paths.AmountLabelName));

        // The second press comes while the sale is out and must send nothing; the single "1:3"
        // below proves it.
        detail.Click_Sell();
        detail.Click_Sell();
        // Neither the back key nor the close button lets the popup go while the sale is out.
        detail.m_BtnClose.SendClick();
        Assert.True(h.StepUntil(() => !detail.IsAlive, 600), "the detail did not close after the sale");

        Assert.Equal(["1:3"], Sales());
        Assert.Equal(gold + 450, h.Net.INVEN_GOLD);
        lock (server.State.Gate) Assert.Equal(4, Me.Items[1]);
        // 7 − 3 = 4. Only live rows are considered, as the rows are rebuilt after the sale.
        Assert.Equal("4", Text(popup.m_dic_Items.Keys.Single(r => r.IsAlive), ScriptPopupInven.Paths.Count));
    }

    [Fact]
    public void Selling_more_than_the_server_holds_is_refused_and_changes_nothing()
    {
        Give((1, 5));
        OpenInventory(1);
        var detail = OpenDetail("Item_힌트");
        // Meanwhile another device sold some.
        lock (server.State.Gate) Me.Items[1] = 2;
        int gold = h.Net.INVEN_GOLD;
        detail.Click_Sell();
        // The client still believes in five units, so the slider's end asks for five while the
        // server holds two.
        detail.m_control_slider.Value = 1;
        detail.Click_Sell();

        Assert.True(h.StepUntil(() => Dialogs(detail).Count == 1, 600));
        var fail = Dialogs(detail).Single();
        Assert.Equal(STM.I.Trans("아이템 판매 실패"), fail.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("판매할 아이템의 수량이 부족합니다."), fail.m_textLabel.Text);
        // The flag has to be cleared on a refusal too, or the detail would stay locked.
        Assert.False(detail.m_salePending);
        Assert.Equal(gold, h.Net.INVEN_GOLD);
        lock (server.State.Gate) Assert.Equal(2, Me.Items[1]);
    }

    [Fact]
    public void An_item_not_for_sale_or_without_a_price_entry_opens_without_its_sale()
    {
        // Hearts (2) are not for sale; gems (4) have no entry in the price list.
        Give((2, 3), (4, 9));
        OpenInventory(2);
        var hearts = OpenDetail("Item_하트");
        Assert.False(hearts.m_button_sell.ActiveSelf);
        // The hidden button is bypassed by calling its handler, which has to refuse by itself.
        hearts.Click_Sell();
        Assert.False(hearts.m_group_control.ActiveSelf);
        hearts.Close();
        Assert.True(h.StepUntil(() => !hearts.IsAlive, 120));

        var gems = OpenDetail("Item_별");
        // A missing price entry leads to the same result as an item marked not for sale, and the
        // count is still shown.
        Assert.Null(gems.JSON_ITEM_PRICE);
        Assert.False(gems.m_button_sell.ActiveSelf);
        Assert.Equal("9", gems.m_label_count.Text);
    }

    /// <summary>
    /// Counts the requests for the current stacks. A sale line starts the same way but ends in its
    /// quantity, so it is not counted.
    /// </summary>
    private int NowRequests() => server.Received.Count(r => r.Line.StartsWith("inven|", StringComparison.Ordinal) && r.Line.EndsWith("|now", StringComparison.Ordinal));

    [Fact]
    public void A_sale_never_answered_frees_the_detail_and_is_not_sent_again_after_a_reconnect()
    {
        Give((1, 4));
        OpenInventory(1);
        var detail = OpenDetail("Item_힌트");
        server.Script("inven", ScriptedAnswer.Withhold, "sell");
        detail.Click_Sell();
        detail.Click_Sell();
        h.Step(5);
        Assert.True(detail.m_salePending);
        // Taken before the connection is dropped, so that a request made by the new connection
        // stands out.
        int nowBefore = NowRequests();
        detail.m_BtnClose.SendClick();
        // The close button was pressed while the sale was out; these steps would be enough to show
        // a popup that had begun to close.
        h.Step(40);
        Assert.True(detail.IsAlive);

        // Turns the time-out into steps at 60 a second and adds 120 for the closing itself.
        Assert.True(h.StepUntil(() => !detail.IsAlive, (int)(ScriptPopupInvenDetail.SaleTimeoutSeconds * 60) + 120), "the detail stayed after the time-out");
        // The connection that swallowed the reply goes; the new one must not sell again.
        server.DropAll();
        Assert.True(h.StepUntil(() => NowRequests() > nowBefore, 1200), "the inventory did not ask for its stacks again");
        // The new connection has already asked for the stacks by now, so a sale kept for resending
        // has had its chance to go out. The server still holds all four units because it never
        // carried out the sale.
        Assert.Single(Sales());
        lock (server.State.Gate) Assert.Equal(4, Me.Items[1]);
    }

    [Fact]
    public void A_sale_cut_off_by_the_connection_ends_as_unknown_and_the_inventory_reads_the_server_again()
    {
        Give((1, 4));
        var popup = OpenInventory(1);
        var detail = OpenDetail("Item_힌트");
        server.Script("inven", ScriptedAnswer.Close, "sell");
        detail.Click_Sell();
        detail.Click_Sell();
        Assert.True(h.StepUntil(() => !detail.IsAlive, 1200), "the detail stayed after the lost connection");
        // The first request came from opening the inventory, so a second one shows that it was
        // read again after the new login.
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && NowRequests() >= 2, 1200));
        h.Step(30);
        Assert.Single(Sales());
        // The sale was cut off without being carried out, so the row must show the full four
        // again, not a count the client worked out for itself.
        Assert.Equal("4", Text(popup.m_dic_Items.Keys.Single(r => r.IsAlive), ScriptPopupInven.Paths.Count));
    }
}
