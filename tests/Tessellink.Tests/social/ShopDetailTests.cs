/*
 * Checks how the package detail and the three-tab shop turn price, inventory and package records
 * into rows, prices and questions, with no server involved. The constructor starts an offline
 * game, registers the templates and fills the lists in Net_ST.I, which the popups read; a test
 * that needs other lists replaces them before it opens anything. OpenDetail feeds a JSON record,
 * usually built by Package, straight to the popup and returns null if the popup closed itself.
 */
using Tessellink.Tests.Shell;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The package detail and the three-tab shop, offline, on lists the tests give them.</summary>
public sealed class ShopDetailTests : IDisposable
{
    /// <summary>
    /// Three cases the tests lean on: item 1 costs 300 gold and is sold singly, item 2 has a price
    /// but is not sold singly, and item 3 has only zero prices. Item 4 is left out on purpose by
    /// the contents cases, as an item without a price entry.
    /// </summary>
    private const string Prices =
        "[{\"uid\":1,\"buy_gold\":300,\"is_buy\":true},{\"uid\":2,\"buy_gem\":5,\"is_buy\":false}," +
        "{\"uid\":3,\"buy_gem\":0,\"buy_gold\":0,\"buy_heart\":0,\"is_buy\":true}]";

    private readonly GameHost game;
    private readonly ShopStage stage;

    public ShopDetailTests()
    {
        game = new GameHost(options: new LaunchOptions { Offline = true });
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new ShopStage(game.Host);
        ItemShopTemplates.Register(game.Host.World);
        // These lists belong to the shared Net_ST.I, so they are set for each test, after the game
        // has been created.
        Net_ST.I.DIC_JSON_PRICE_DB = ShopStage.Prices(Prices);
        Net_ST.I.JSON_INVEN_NOW = JsonNode.Parse("{\"max\":50,\"item_list\":[{\"id\":1,\"count\":3}]}");
    }

    public void Dispose()
    {
        // The stage was built on the game's host, so it goes first.
        stage.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// The contents go in as they stand, so a test can pass damaged ones. By default the package
    /// costs 50 gems at a discount of 30 percent.
    /// </summary>
    private static JsonNode Package(string data, int costPer = 30, int gems = 50) => JsonNode.Parse(
        $"{{\"pid\":\"p1\",\"name\":\"꾸러미\",\"desc\":\"설명\",\"cost_per\":{costPer},\"data\":\"{data}\",\"buy_gem\":{gems},\"date_limite\":\"2027-01-31[23]\"}}")!;

    private ScriptPopupShopDetail? OpenDetail(JsonNode record)
    {
        var shop = stage.Open();
        var detail = ScriptPopupShopDetail.Open(shop, ScriptPopupShopDetail.TemplatePath, record, Net_ST.I.DIC_JSON_PRICE_DB!);
        // One step lets a popup that gave up on its record finish closing, so that the check below
        // sees it gone.
        game.Host.Step();
        return detail != null && detail.IsAlive ? detail : null;
    }

    private static string Text(SceneObject row, string path) => row.Find(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Stray commas and spaces do no harm: ",1:5,2:3," yields two rows, and the empty pieces at
    /// both ends are skipped. In the cases with a bad entry the second one is good, which shows
    /// that reading goes on after the bad one.
    /// </summary>
    [Theory]
    // One row an item id, in the order of the contents, with the count of the first entry naming it.
    [InlineData(",1:5,2:3,", "힌트 x5|하트 x3")]
    [InlineData("1:2,1:9", "힌트 x2")]
    [InlineData(" 2:4 , 1:1", "하트 x4|힌트 x1")]
    // An unreadable id, an id the item table lacks, one the price list lacks and one without a price are left out alone.
    [InlineData("x:1,2:2", "하트 x2")]
    [InlineData("99:1,1:1", "힌트 x1")]
    [InlineData("4:1,1:1", "힌트 x1")]
    [InlineData("3:7,2:1", "하트 x1")]
    [InlineData("", "")]
    public void The_contents_show_one_row_per_item_with_its_count(string data, string expected)
    {
        var detail = OpenDetail(Package(data))!;
        var rows = detail.m_dic_Items.Keys.Select(r => Text(r, ScriptPopupShopDetail.Paths.ItemName) + " " + Text(r, ScriptPopupShopDetail.Paths.Count));
        Assert.Equal(Translated.Words(expected), string.Join("|", rows));
        Assert.Equal("꾸러미", detail.m_label_name.Text);
        Assert.Equal("30%", detail.m_label_per.Text);
    }

    [Fact]
    public void A_contents_item_not_sold_singly_has_no_single_price_mark_and_rows_show_their_single_price()
    {
        var detail = OpenDetail(Package("1:5,2:3"))!;
        var rows = detail.m_dic_Items.Keys.ToList();
        // Item 1 has is_buy true in Prices and item 2 has it false; the mark follows that flag and
        // not whether there is a price.
        Assert.True(rows[0].Find(ScriptPopupShopDetail.Paths.SingleBuyButton)!.ActiveSelf);
        Assert.False(rows[1].Find(ScriptPopupShopDetail.Paths.SingleBuyButton)!.ActiveSelf);
        Assert.Equal("300", Text(rows[0], ShopTemplates.Paths.PriceAmount));
        Assert.Equal(STM.I.Trans("Item_힌트"), rows[0].Name);
    }

    /// <summary>
    /// The price before the discount is worked back from the price paid: 50 * 100 / (100 - 30) =
    /// 71.4, shown as 71, and 90 * 100 / (100 - 50) = 180. A discount of 0 would only repeat the
    /// price, and one of 100 would divide by zero, so neither shows a struck-through price.
    /// </summary>
    [Theory]
    [InlineData(30, 50, "71", true)]
    [InlineData(50, 90, "180", true)]
    [InlineData(0, 50, "", false)]
    [InlineData(100, 50, "", false)]
    public void The_price_is_shown_after_the_discount_and_struck_through_before_it(int costPer, int gems, string before, bool struck)
    {
        var detail = OpenDetail(Package("1:1", costPer, gems))!;
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), detail.m_label_price.Text);
        Assert.Equal(struck, detail.m_label_price_del.Owner.ActiveSelf);
        if (struck) Assert.Equal(before, detail.m_label_price_del.Text);
    }

    /// <summary>
    /// Each record lacks one required field, in turn the name, the discount and the contents, and
    /// is otherwise complete.
    /// </summary>
    [Theory]
    [InlineData("{\"pid\":\"p1\",\"desc\":\"d\",\"cost_per\":1,\"data\":\"1:1\",\"buy_gem\":5}")]
    [InlineData("{\"pid\":\"p1\",\"name\":\"n\",\"desc\":\"d\",\"data\":\"1:1\",\"buy_gem\":5}")]
    [InlineData("{\"pid\":\"p1\",\"name\":\"n\",\"desc\":\"d\",\"cost_per\":1,\"buy_gem\":5}")]
    public void A_package_without_name_discount_or_contents_closes_the_detail_at_once(string record)
    {
        // The capture has to be running before the detail opens, as the error is logged while the
        // record is read.
        using var log = Log.Capture();
        Assert.Null(OpenDetail(JsonNode.Parse(record)!));
        Assert.True(log.Contains("InvenDetail_Init 에러:", LogLevel.Error));
    }

    [Fact]
    public void A_package_the_cached_gems_cannot_pay_is_still_offered_for_the_server_to_decide()
    {
        // One gem short of the package's price of 50, in the client's cache only.
        Net_ST.I.INVEN_GEM = 49;
        var detail = OpenDetail(Package("1:1"))!;
        // Lets the opening finish first, so that the popup takes the tap on buy.
        for (int i = 0; i < 40; i++) game.Host.Step();
        detail.Click_Buy();
        game.Host.Step(2);
        var ask = Assert.Single(stage.Dialogs());
        Assert.Equal(STM.I.Trans("패키지 상품 구매"), ask.m_titleLabel.Text);
        detail.CallBack(ScriptPopupShopDetail.AnswerBuy);
        // Answering the question starts the purchase even with 49 cached gems; the client does not
        // refuse it by itself.
        Assert.True(detail.m_purchasePending);
    }

    [Fact]
    public void The_buy_button_asks_once_while_its_question_is_open()
    {
        Net_ST.I.INVEN_GEM = 50;
        var detail = OpenDetail(Package("1:1"))!;
        for (int i = 0; i < 40; i++) game.Host.Step();
        detail.Click_Buy();
        // Follows the first tap without a step between, so the question has to block a second one
        // from the moment it is asked for.
        detail.Click_Buy();
        game.Host.Step(2);
        var ask = Assert.Single(stage.Dialogs());
        Assert.Equal(STM.I.Trans("패키지 상품 구매"), ask.m_titleLabel.Text);
        Assert.Equal("꾸러미" + STM.I.Trans(" 상품을\n구매 하시겠습니까?"), ask.m_textLabel.Text);
    }

    [Fact]
    public void The_three_tab_shop_sorts_items_by_class_word_and_lists_items_not_for_sale_in_the_live_shop()
    {
        // Items 2 and 3 are not sold singly but still get rows. Item 4 has a price of zero and 99
        // is not in the item table, so neither gets one.
        Net_ST.I.DIC_JSON_PRICE_DB = ShopStage.Prices(
            "[{\"uid\":1,\"buy_gold\":300,\"is_buy\":true},{\"uid\":2,\"buy_gem\":5,\"is_buy\":false}," +
            "{\"uid\":3,\"buy_gem\":10,\"is_buy\":false},{\"uid\":4,\"buy_gem\":0,\"is_buy\":true},{\"uid\":99,\"buy_gem\":1,\"is_buy\":true}]");
        var o = game.Host.World.Templates.Instantiate(ScriptPopupShop.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        var shop = o.GetComponent<ScriptPopupShop>()!;
        // The shop is created straight from its template here, so its rows are laid out by this
        // call.
        shop.SetLayout();
        game.Host.Step();

        Assert.Equal(["Item_힌트", "Item_하트"], shop.m_shop_0_item_table.Children.Where(r => r.ActiveSelf).Select(r => r.Name));
        Assert.Equal(["Item_골드"], shop.m_shop_1_item_table.Children.Where(r => r.ActiveSelf).Select(r => r.Name));
        // The first key is the row of item 1, of which the inventory set in the constructor holds
        // three.
        Assert.Equal("3", Text(shop.m_dic_Items.Keys.First(), ShopTemplates.Paths.OwnedCount));

        // A class word that neither tab lists gets no row, whatever its price.
        shop._Tab_1.Clear();
        // The layout is built anew from the changed class words; the step after it lets the old
        // rows disappear.
        shop.SetLayout();
        game.Host.Step();
        Assert.DoesNotContain(shop.m_shop_1_item_table.Children, r => r.IsAlive && r.ActiveSelf);
        // Down from three: the item of the cleared tab is dropped from the dictionary too, not
        // merely hidden.
        Assert.Equal(2, shop.m_dic_Items.Count);
    }
}
