/*
 * Runs the shop against the loopback server and checks both what the player sees and which
 * requests were sent. The base class supplies the host and the server; the constructor adds a shop
 * stage and logs in, so each test starts with a joined account. Replies take an unknown number of
 * frames, so the tests step until a condition holds, with a frame limit, and then compare the
 * request log.
 */
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.TestServer;
using Tessellink.Tests.Net;

namespace Tessellink.Tests.Social;

/// <summary>The shop against the loopback test server.</summary>
public sealed class ShopServerTests : LoopbackServerTests
{
    private readonly ShopStage stage;

    public ShopServerTests()
    {
        stage = new ShopStage(h.Host);
        h.JoinAndLogIn();
    }

    protected override void TearDown() => stage.Dispose();

    /// <summary>
    /// Reduces the received lines to the shop's own traffic. A line is split at '|' and the first
    /// and third fields are kept, so a purchase reads "inven buy". The length test applies to both
    /// names and drops lines too short to have a third field.
    /// </summary>
    private string[] ShopRequests() => server.Received
        .Select(r => r.Line.Split('|'))
        .Where(p => p[0] is "pakage" or "inven" && p.Length > 2)
        .Select(p => p[0] + " " + p[2]).ToArray();

    [Fact]
    public void Opening_reads_packages_prices_and_inventory_twice_then_lists_the_items()
    {
        var shop = stage.Open();
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Count > 0, 900), "no item rows");
        // Some extra frames, so that a request sent after the rows appeared would show up in the
        // exact list below.
        h.Step(5);

        Assert.Equal(["pakage db", "inven db", "inven now", "pakage db", "inven db", "inven now"], ShopRequests());
        Assert.Equal(["Item_힌트", "Item_하트"], shop.m_dic_Items.Keys.Select(r => r.Name));
        Assert.Equal(["Item_p1", "Item_p2"], shop.m_dic_Package.Keys.Select(r => r.Name));
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, shop.m_UI_SATATE);
        Assert.Equal("100", shop.m_Label_Gem.Text);
    }

    [Fact]
    public void A_server_item_bought_shows_its_new_owned_count()
    {
        // The server's state is shared with its own work, so it is changed under its lock, and
        // before the shop opens.
        lock (server.State.Gate) server.State.Accounts.Values.Single().Values["gold"] = "1000";
        var shop = stage.Open();
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Count > 0, 900));
        h.Step(30);
        var hint = shop.m_dic_Items.Keys.Single(r => r.Name == "Item_힌트");
        // Rows take taps only on their own tab.
        hint.GetComponent<Button>()!.SendClick();
        h.Step();
        Assert.Empty(stage.Dialogs());
        // Switching the toggle shows Section 2 and hides Section 0; only then does the same click
        // open the question.
        shop.Owner.Find(ScriptPopupShopLite.Paths.ItemTab)!.GetComponent<Toggle>()!.Value = true;
        Assert.True(shop.Owner.Find("Body/Section 2")!.ActiveSelf);
        Assert.False(shop.Owner.Find("Body/Section 0")!.ActiveSelf);
        hint.GetComponent<Button>()!.SendClick();
        h.Step(30);
        var ask = Assert.Single(stage.Dialogs());
        Assert.Equal(STM.I.Trans("상품 구매"), ask.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("힌트") + STM.I.Trans("상품을 구매 하시겠습니까?"), ask.m_textLabel.Text);
        ask.m_BtnOk.SendClick();

        // Searches the rows again instead of using the earlier one, because a rebuild replaces row
        // objects. The owned mark becoming active is the sign that the new inventory has arrived.
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Keys.Any(r => r.IsAlive && r.Name == "Item_힌트" && r.Find(ShopTemplates.Paths.Owned)!.ActiveSelf), 600));
        var row = shop.m_dic_Items.Keys.Single(r => r.Name == "Item_힌트");
        Assert.Equal("1", row.Find(ShopTemplates.Paths.OwnedCount)!.GetComponent<Label>()!.Text);
        // The price of 300 has been taken from the 1000 gold set at the start.
        Assert.Equal(700, h.Net.INVEN_GOLD);
        Assert.Contains("inven buy", ShopRequests());
    }

    [Fact]
    public void A_shop_closed_before_its_opening_replies_came_asks_the_server_nothing_more()
    {
        // Holds back the inventory reply for 300 milliseconds so that the shop can be closed while
        // it is still waiting.
        server.Script("inven", ScriptedAnswer.After(TimeSpan.FromMilliseconds(300)), "now");
        var shop = stage.Open();
        stage.Ready();
        shop.m_BtnClose.SendClick();
        Assert.True(h.StepUntil(() => !shop.Owner.IsAlive, 600), "the shop did not close");
        // The request list at the moment of closing. A shop that went on after its reply would add
        // its second round of reads and make the lists differ.
        string[] atClose = ShopRequests();
        // Long enough for the held inventory reply to reach the closed shop.
        h.Step(400);

        Assert.Equal(atClose, ShopRequests());
        // The late reply must not build rows in a closed shop either.
        Assert.Empty(shop.m_dic_Items);
    }
}
