/*
 * Runs the popup shop against a server living in the test process and checks both ends of a
 * purchase. The constructor prepares the stage, the templates and a logged-in account; Open then
 * creates a shop and waits for its rows. Tests press tabs, rows and dialog buttons directly, step
 * the host until the reply has taken effect, and compare the shop's rows with the requests and
 * balances the server holds. Server state is read and changed under server.State.Gate.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The three-tab item shop against the loopback test server.</summary>
public sealed class ItemShopServerTests : LoopbackServerTests
{
    /// <summary>
    /// Supplies the parent that Open puts shops under; made on the host of the base class, so it is
    /// disposed in TearDown.
    /// </summary>
    private readonly ShopStage stage;

    /// <summary>
    /// The templates have to be registered before Open can instantiate the shop by its path.
    /// Logging in here gives every test the single account that Me expects.
    /// </summary>
    public ItemShopServerTests()
    {
        stage = new ShopStage(h.Host);
        ItemShopTemplates.Register(h.Host.World);
        h.JoinAndLogIn();
    }

    protected override void TearDown() => stage.Dispose();

    /// <summary>
    /// Single throws unless the server holds exactly one account. Callers hold server.State.Gate
    /// while they use the result.
    /// </summary>
    private Account Me => server.State.Accounts.Values.Single();

    /// <summary>
    /// Reduces each request to its command and third field, in the order of the server's list: a
    /// line "inven|x|buy" becomes "inven buy". Lines with fewer than three fields are dropped.
    /// </summary>
    private string[] ShopRequests() => server.Received
        .Select(r => r.Line.Split('|'))
        .Where(p => p[0] is "pakage" or "inven" && p.Length > 2)
        .Select(p => p[0] + " " + p[2]).ToArray();

    /// <summary>
    /// Waits for item rows only, so packages are still unread when this returns. The fly target is
    /// linked before the first step, ahead of any purchase.
    /// </summary>
    private ScriptPopupShop Open(SceneObject? flyTarget = null)
    {
        var o = h.Host.World.Templates.Instantiate(ScriptPopupShop.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        var shop = o.GetComponent<ScriptPopupShop>()!;
        if (flyTarget != null) shop.Link_fly_target(flyTarget);
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Count > 0, 900), "no item rows");
        h.Step(5);
        return shop;
    }

    /// <summary>
    /// Names in child order. The IsAlive test leaves out destroyed rows that may still hang under
    /// the table.
    /// </summary>
    private static string[] Shown(SceneObject table) => table.Children.Where(r => r.IsAlive && r.ActiveSelf).Select(r => r.Name).ToArray();

    /// <summary>
    /// Requires exactly one live dialog directly under the shop, so an earlier one must have closed
    /// before this is called; the thirty steps give it time to do so.
    /// </summary>
    private ScriptPopupOk Dialog(ScriptPopupShop shop)
    {
        h.Step(30);
        return Assert.Single(shop.Owner.Children.Select(c => c.GetComponent<ScriptPopupOk>()).OfType<ScriptPopupOk>(), p => p.IsAlive);
    }

    private Toggle Tab(ScriptPopupShop shop, int i) => shop.Owner.Find("Body/" + ShopTemplates.TabPrefix + i)!.GetComponent<Toggle>()!;

    [Fact]
    public void Items_fill_two_tabs_by_class_word_and_packages_are_read_once_when_their_tab_is_first_chosen()
    {
        var shop = Open();
        Assert.Equal(["inven db", "inven now"], ShopRequests());
        Assert.Equal(["Item_힌트", "Item_하트"], Shown(shop.m_shop_0_item_table));
        // The price list's gold is not for sale in the live shop, yet listed here.
        Assert.Equal(["Item_골드"], Shown(shop.m_shop_1_item_table));
        // Still null here: opening the shop must not read the packages, which the request list
        // above confirms from the server's side.
        Assert.Null(shop.DIC_JSON_PAKAGE_DB);

        Tab(shop, 2).Value = true;
        Assert.True(h.StepUntil(() => shop.m_dic_Package.Count == 2, 600), "no package rows");
        // Leaving the package tab and returning would expose a second read; the sixty steps give
        // such a request time to reach the server before the list is compared.
        Tab(shop, 0).Value = true;
        Tab(shop, 2).Value = true;
        h.Step(60);
        Assert.Equal(["inven db", "inven now", "pakage db"], ShopRequests());
        Assert.Equal(["Item_p1", "Item_p2"], Shown(shop.m_shop_2_item_table));
        Assert.True(shop.Owner.Find("Body/Section 2")!.ActiveSelf);
        Assert.False(shop.Owner.Find("Body/Section 0")!.ActiveSelf);
    }

    [Fact]
    public void An_item_bought_flies_to_the_target_and_its_row_shows_the_new_count()
    {
        // The hint costs 300, so 1000 gold must end as 700. The balance is set before the shop
        // opens.
        lock (server.State.Gate) Me.Values["gold"] = "1000";
        var target = new SceneObject("Target", stage.Parent) { LocalPosition = new System.Numerics.Vector3(100, 200, 0) };
        var shop = Open(target);
        var hint = shop.m_dic_Items.Keys.Single(r => r.Name == "Item_힌트");
        shop.ShopDetail(hint);
        var ask = Dialog(shop);
        Assert.Equal(STM.I.Trans("상품 구매"), ask.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("힌트") + STM.I.Trans(" 상품을\n구매 하시겠습니까?"), ask.m_textLabel.Text);
        ask.m_BtnOk.SendClick();

        // A purchase replaces the rows, so the wait looks for a live hint row whose owned mark is
        // on instead of watching the row that was tapped.
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Keys.Any(r => r.IsAlive && r.Name == "Item_힌트" && r.Find(ShopTemplates.Paths.Owned)!.ActiveSelf), 600));
        Assert.NotNull(shop.Owner.GetComponentInChildren<ScriptFlyItem>());
        Assert.Equal("1", shop.m_dic_Items.Keys.Single(r => r.Name == "Item_힌트").Find(ShopTemplates.Paths.OwnedCount)!.GetComponent<Label>()!.Text);
        Assert.Equal(700, h.Net.INVEN_GOLD);
        Assert.Single(ShopRequests(), "inven buy");
    }

    [Fact]
    public void The_server_decides_whether_the_balance_pays_and_a_refused_purchase_says_why()
    {
        // The new account holds 20 gold: the hint costs 300. The shop still asks, and the server says no.
        var shop = Open();
        shop.ShopDetail(shop.m_dic_Items.Keys.Single(r => r.Name == "Item_힌트"));
        Dialog(shop).m_BtnOk.SendClick();
        // Both conditions count: a cleared m_buyPending alone could also describe the moment
        // before the purchase went out.
        Assert.True(h.StepUntil(() => ShopRequests().Contains("inven buy") && !shop.m_buyPending, 600));
        var lacking = Dialog(shop);
        Assert.Equal("lack_gold" + STM.I.Trans("로 아이템 구입을 \r\n 실패했습니다."), lacking.m_textLabel.Text);
        lock (server.State.Gate) Assert.Equal(20, Me.IntValue("gold"));
        // The refusal has to be closed and gone before the next purchase, because Dialog accepts
        // only one live dialog.
        lacking.m_BtnOk.SendClick();
        h.Step(60);

        // The gold is listed here but the server does not sell it.
        shop.ShopDetail(shop.m_dic_Items.Keys.Single(r => r.Name == "Item_골드"));
        Dialog(shop).m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !shop.m_buyPending, 600));
        var failed = Dialog(shop);
        Assert.Equal(STM.I.Trans("아이템 구입 실패"), failed.m_titleLabel.Text);
        Assert.Equal("fail" + STM.I.Trans("로 아이템 구입을 \r\n 실패했습니다."), failed.m_textLabel.Text);
        lock (server.State.Gate) Assert.Equal(100, Me.IntValue("gem"));
    }

    [Fact]
    public void A_package_bought_from_the_package_tab_updates_the_item_tabs()
    {
        var shop = Open();
        Tab(shop, 2).Value = true;
        Assert.True(h.StepUntil(() => shop.m_dic_Package.Count == 2, 600));
        h.Step(5);
        shop.ShopDetail_Pakage(shop.m_dic_Package.Keys.Single(r => r.Name == "Item_p2"));
        var detail = shop.Owner.GetComponentInChildren<ScriptPopupShopDetail>()!;
        // The detail popup opens with its own state, and the purchase is pressed only once it is
        // ready for touches.
        Assert.True(h.StepUntil(() => detail.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        Assert.Equal(["Item_하트", "Item_힌트"], detail.m_dic_Items.Keys.Select(r => r.Name));
        detail.Click_Buy();
        h.Step(30);
        // This question hangs under the detail popup, not directly under the shop, so Dialog would
        // not find it.
        detail.Owner.GetComponentsInChildren<ScriptPopupOk>().Single(p => p.IsAlive).m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Keys.Any(r => r.IsAlive && r.Name == "Item_하트" && r.Find(ShopTemplates.Paths.Owned)!.ActiveSelf), 600));
        Assert.Equal("10", shop.m_dic_Items.Keys.Single(r => r.IsAlive && r.Name == "Item_하트").Find(ShopTemplates.Paths.OwnedCount)!.GetComponent<Label>()!.Text);
        lock (server.State.Gate) Assert.Equal(10, Me.IntValue("gem"));
    }

    [Fact]
    public void An_item_purchase_whose_reply_is_lost_is_bought_once_and_the_rows_follow_the_server()
    {
        lock (server.State.Gate) Me.Values["gold"] = "1000";
        var shop = Open();
        // Scripted before the purchase: the server carries out the buy but its answer never
        // arrives, so the client must learn the result some other way.
        server.Script("inven", ScriptedAnswer.Lose, "buy");
        shop.ShopDetail(shop.m_dic_Items.Keys.Single(r => r.Name == "Item_힌트"));
        Dialog(shop).m_BtnOk.SendClick();

        Assert.True(h.StepUntil(() => shop.m_dic_Items.Keys.Any(r => r.IsAlive && r.Name == "Item_힌트" && r.Find(ShopTemplates.Paths.Owned)!.ActiveSelf), 1800),
            "the rows did not follow the server after the lost reply");
        // Extra steps let a repeated buy show up. One request and 1000 - 300 = 700 gold on both
        // sides prove the purchase was neither sent nor charged twice.
        h.Step(60);
        Assert.False(shop.m_buyPending);
        Assert.Single(ShopRequests(), "inven buy");
        lock (server.State.Gate) Assert.Equal(700, Me.IntValue("gold"));
        Assert.Equal(700, h.Net.INVEN_GOLD);
    }
}
