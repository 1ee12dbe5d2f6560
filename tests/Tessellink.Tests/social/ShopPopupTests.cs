/*
 * Drives the shop popup in an offline game and checks its price choice, its item and package rows,
 * hint packs, gem purchases and the rewarded video. xUnit builds a new instance for each test, so
 * the constructor gives each one its own game host and stage. A typical test opens the shop
 * through the stage, steps until it takes taps, sets balances on Net_ST.I and calls a shop method.
 * It then steps some frames and compares the balance in memory, the saved text and the dialogs on
 * screen.
 */
using System.Text.Json.Nodes;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Tests.Social;

public sealed class ShopPopupTests : IDisposable
{
    private readonly GameHost game;
    private readonly ShopStage stage;

    public ShopPopupTests()
    {
        game = new GameHost(options: new LaunchOptions { Offline = true });
        // Set before any shop opens, so the opening already runs without a connection and the
        // lists hold only what a test puts in.
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new ShopStage(game.Host);
    }

    public void Dispose()
    {
        // The stage works on the game's host, so it goes first.
        stage.Dispose();
        game.Dispose();
    }

    /// <summary>
    /// Reads the saved copy of a value, not the one in memory, so a test can prove that a change
    /// was stored. The name completes the key: "gem" reads PRIVATE_VALUE_gem.
    /// </summary>
    private static string Stored(string name) => Net_ST.LOADTEXT("PRIVATE_VALUE_" + name, "");

    /// <summary>
    /// With gem 1 and gold 5 the answer is gem 1, because order decides and not size. A number
    /// written as the text "7" still counts. Zero, a negative number, unreadable text and a record
    /// that is not an object all give no price.
    /// </summary>
    [Theory]
    [InlineData("{\"buy_gem\":0,\"buy_gold\":5,\"buy_heart\":3}", ShopCurrency.Gold, 5)]
    [InlineData("{\"buy_gem\":1,\"buy_gold\":5,\"buy_heart\":0}", ShopCurrency.Gem, 1)]
    [InlineData("{\"buy_gem\":0,\"buy_gold\":0,\"buy_heart\":2}", ShopCurrency.Heart, 2)]
    [InlineData("{\"buy_gem\":\"7\",\"buy_gold\":0}", ShopCurrency.Gem, 7)]
    [InlineData("{\"buy_gem\":0,\"buy_gold\":0,\"buy_heart\":0}", null, 0)]
    [InlineData("{\"buy_gem\":-1,\"buy_gold\":0,\"buy_heart\":0}", null, 0)]
    [InlineData("{\"buy_gem\":\"x\"}", null, 0)]
    [InlineData("[]", null, 0)]
    public void The_first_buy_price_of_at_least_one_wins_in_gem_gold_heart_order(string record, ShopCurrency? currency, int amount)
    {
        var price = ShopPrice.Of(JsonNode.Parse(record));
        Assert.Equal(currency, price?.Currency);
        // Without a price there is no amount to compare, so the 0 in those cases is only filler.
        if (currency != null) Assert.Equal(amount, price!.Value.Amount);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ru")]
    public void Each_tab_caption_stays_on_one_line_in_the_players_language(string lang)
    {
        using var language = new PlayerLanguage(lang);
        // The language has to be set before the shop opens, as the captions are compared with
        // their translation.
        var shop = stage.Open();
        // A German word wider than its tab broke in two there.
        language.MeasureWithWindowFonts(shop.Owner);
        for (int i = 0; i < ShopTemplates.TabCaptions.Length; i++)
        {
            // The path ending picks the caption of exactly this tab; the slash after the number
            // keeps Tab 1 apart from a Tab 10.
            var label = shop.Owner.GetComponentsInChildren<Label>(true).First(l => l.Owner.Path.EndsWith("/Tab " + i + "/Label", StringComparison.Ordinal));
            Assert.Equal(STM.I.Trans(ShopTemplates.TabCaptions[i]), label.Text);
            Assert.Single(label.Layout.Lines);
        }
    }

    [Fact]
    public void Item_rows_list_what_is_for_sale_and_leave_out_only_the_rows_that_cannot_be_made()
    {
        var shop = stage.Open();
        // Only uid 1 and 2 can become rows: 3 is not for sale, 4 has no price of at least one, 99
        // cannot be made and 5, added below, has no record at all.
        Net_ST.I.DIC_JSON_PRICE_DB = ShopStage.Prices(
            "[{\"uid\":1,\"buy_gold\":300,\"is_buy\":true},{\"uid\":2,\"buy_gem\":5,\"is_buy\":true}," +
            "{\"uid\":3,\"buy_gem\":9,\"is_buy\":false},{\"uid\":99,\"buy_gem\":9,\"is_buy\":true}," +
            "{\"uid\":4,\"buy_gem\":0,\"buy_gold\":0,\"buy_heart\":0,\"is_buy\":true}]");
        Net_ST.I.DIC_JSON_PRICE_DB[5] = null;
        // Two stacks of item 1 must be added up, 3 + 4 = 7, for the owned count checked below.
        // Item 2 is not in the inventory, so its row hides the owned mark.
        Net_ST.I.JSON_INVEN_NOW = JsonNode.Parse("{\"max\":50,\"item_list\":[{\"id\":1,\"count\":3},{\"id\":6,\"count\":1},{\"id\":1,\"count\":4}]}");
        shop.SetLayout();
        game.Host.Step();

        var rows = shop.m_dic_Items.Keys.ToList();
        Assert.Equal(["Item_힌트", "Item_하트"], rows.Select(r => r.Name));
        Assert.True(rows[0].Find(ShopTemplates.Paths.Owned)!.ActiveSelf);
        Assert.Equal("7", rows[0].Find(ShopTemplates.Paths.OwnedCount)!.GetComponent<Label>()!.Text);
        Assert.False(rows[1].Find(ShopTemplates.Paths.Owned)!.ActiveSelf);
        Assert.Equal("300", rows[0].Find(ShopTemplates.Paths.PriceAmount)!.GetComponent<Label>()!.Text);
        Assert.Equal("icon_gold", rows[0].Find(ShopTemplates.Paths.PriceIcon)!.GetComponent<Sprite>()!.SpriteName);
        Assert.Equal("icon_gem", rows[1].Find(ShopTemplates.Paths.PriceIcon)!.GetComponent<Sprite>()!.SpriteName);
        Assert.Equal("icon_hint", rows[0].Find(ShopTemplates.Paths.Icon)!.GetComponent<Sprite>()!.SpriteName);
        // The row that cannot be made must leave an error naming its uid, so a missing item can be
        // traced.
        Assert.Contains(game.Logs.Entries.Where(e => e.Level == Tessellink.Engine.LogLevel.Error).Select(e => e.Text), l => l.Contains("99"));

        // A rebuild replaces the rows rather than adding to them.
        shop.SetLayout();
        game.Host.Step();
        // Counts live children only, so a destroyed row still in the child list does not spoil the
        // count.
        Assert.Equal(2, shop.m_shop_0_item_table.Children.Count(c => c.IsAlive && c.Name.StartsWith("Item_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Walks one shop through three states: no price list yet, a list with nothing in it, and a
    /// list with one item. The first two both show the notice but with different text, so an empty
    /// list must not be treated like a missing one.
    /// </summary>
    [Fact]
    public void The_item_tab_says_it_needs_a_connection_before_a_list_and_that_it_is_empty_after_an_empty_one()
    {
        var shop = stage.Open();
        stage.Ready();
        var notice = shop.m_itemsEmptyNotice!.Owner;
        // Looks the label up at each call, so every check sees the text after the latest rebuild.
        string Said() => notice.GetComponent<Label>()!.Text;
        game.Host.Step(2);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(STM.I.Trans(SceneMain.NeedsConnectionText), Said());

        Net_ST.I.DIC_JSON_PRICE_DB = ShopStage.Prices("[]");
        shop.SetLayout();
        game.Host.Step(2);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(STM.I.Trans(ScriptPopupInven.EmptyText), Said());

        Net_ST.I.DIC_JSON_PRICE_DB = ShopStage.Prices("[{\"uid\":1,\"buy_gold\":300,\"is_buy\":true}]");
        shop.SetLayout();
        game.Host.Step(2);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void A_damaged_package_record_hides_that_row_only()
    {
        var shop = stage.Open();
        // Three of the four records have a defect: a date without its bracketed part, no price of
        // at least one, and no name. The good one comes after two of them, which shows that a bad
        // record does not stop the loop.
        shop.DIC_JSON_PAKAGE_DB = new Dictionary<string, JsonNode>
        {
            ["bad_date"] = Package("bad_date", "2027-01-31"),
            ["no_price"] = JsonNode.Parse("{\"pid\":\"no_price\",\"name\":\"x\",\"cost_per\":1,\"buy_gem\":0,\"date_limite\":\"2027-01-31[10]\"}")!,
            ["good"] = Package("good", "2027-03-05[14]"),
            ["no_name"] = JsonNode.Parse("{\"pid\":\"no_name\",\"cost_per\":1,\"buy_gem\":3,\"date_limite\":\"2027-01-31[10]\"}")!,
        };
        shop.SetLayout_pakage();
        game.Host.Step();

        var row = Assert.Single(shop.m_dic_Package.Keys);
        Assert.Equal("Item_good", row.Name);
        // The date 2027-03-05[14] fills the sale-end text with month 3 and day 5, without leading
        // zeros.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, STM.I.Trans(ShopRows.SaleEndText), 3, 5), row.Find(ShopTemplates.Paths.SaleEnd)!.GetComponent<Label>()!.Text);
        Assert.Equal("30%", row.Find(ShopTemplates.Paths.SalePercent)!.GetComponent<Label>()!.Text);
        Assert.Equal("50", row.Find(ShopTemplates.Paths.PriceAmount)!.GetComponent<Label>()!.Text);
        // Three records are dropped but only two errors are expected, so one of them is left out
        // without this message.
        Assert.Equal(2, game.Logs.Entries.Where(e => e.Level == Tessellink.Engine.LogLevel.Error).Select(e => e.Text).Count(l => l.StartsWith("SetLayout 에러:", StringComparison.Ordinal)));
        Assert.Single(shop.m_shop_0_item_table.Children, c => c.IsAlive && c.Name.StartsWith("Item_", StringComparison.Ordinal));
    }

    /// <summary>
    /// Request fields are divided by '|', so an id such as "p|buy|other" would spread over several
    /// fields when sent back. An id with a backtick is refused as well. Each refused id is logged,
    /// which makes two entries here.
    /// </summary>
    [Fact]
    public void A_package_whose_id_could_not_go_back_in_a_purchase_is_left_out_of_the_list()
    {
        var packages = new Dictionary<string, JsonNode>();
        string list = new JsonArray(Package("good", "2027-03-05[14]"), Package("p|buy|other", "2027-03-05[14]"), Package("p`q", "2027-03-05[14]")).ToJsonString();
        ShopRows.ReadPackages(new MSG_paser(WireProtocol.Quote(list)!, 0), packages);
        Assert.Equal(["good"], packages.Keys);
        Assert.Equal(2, game.Logs.Entries.Count(e => e.Text.Contains("package list lists an id that cannot go back in a request", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Builds a package record that is valid apart from what the caller passes in: 30 percent off
    /// and a price of 50 gems, the values the row test expects. Neither argument is escaped, so
    /// they must not contain quotes or backslashes.
    /// </summary>
    private static JsonNode Package(string pid, string date) => JsonNode.Parse(
        "{\"pid\":\"" + pid + "\",\"name\":\"꾸러미\",\"cost_per\":30,\"data\":\"1:5\",\"buy_gem\":50,\"date_limite\":\"" + date + "\",\"img_url\":\"\"}")!;

    /// <summary>
    /// Tests both sides of the limit. With 1000 gems the pack costs all of them and 120 hints are
    /// added, so 3 becomes 123. With 999 the only dialog is the refusal and both balances stay as
    /// they were.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void The_first_hint_pack_is_sold_from_exactly_its_cost(int gems, bool sold)
    {
        var shop = stage.Open();
        stage.Ready();
        Net_ST.I.INVEN_GEM = gems;
        Net_ST.I.INVEN_HINT = 3;
        shop.Shop_BuyHint_1();
        game.Host.Step(2);
        var dialog = Assert.Single(stage.Dialogs());
        if (!sold)
        {
            Assert.Equal(STM.I.Trans("실패"), dialog.m_titleLabel.Text);
            Assert.Equal(STM.I.Trans("별 부족"), dialog.m_textLabel.Text);
            Assert.Equal((999, 3), (Net_ST.I.INVEN_GEM, Net_ST.I.INVEN_HINT));
            return;
        }
        // A visible cancel button shows that this dialog is a question; nothing is paid until OK
        // is clicked.
        Assert.True(dialog.m_BtnCancel.Owner.ActiveSelf);
        game.Host.Step(30);
        dialog.m_BtnOk.SendClick();
        game.Host.Step(3);
        Assert.Equal((0, 123), (Net_ST.I.INVEN_GEM, Net_ST.I.INVEN_HINT));
        // The new balances must also be in the saved text, not only in memory.
        Assert.Equal(("0", "123"), (Stored("gem"), Stored("hint")));
        Assert.Contains(stage.Dialogs(), d => d.m_textLabel.Text == STM.I.Trans("아이템 구매 완료"));
    }

    [Fact]
    public void A_hint_pack_confirmed_after_the_gems_went_elsewhere_is_refused_and_never_goes_below_zero()
    {
        var shop = stage.Open();
        stage.Ready();
        Net_ST.I.INVEN_GEM = 500;
        shop.Shop_BuyHint_2();
        // Lowers the balance between question and answer. The check made when the question opened,
        // with 500 gems, no longer holds, so the shop has to check again on confirmation; 200 must
        // stay 200.
        Net_ST.I.INVEN_GEM = 200;
        // Calls the confirm handler directly with the id for OK, in place of a click on the
        // dialog.
        shop.CallBack("ok_아이템구입_힌트");
        game.Host.Step(2);
        Assert.Equal(200, Net_ST.I.INVEN_GEM);
        Assert.Equal(0, Net_ST.I.INVEN_HINT);
        Assert.Contains(stage.Dialogs(), d => d.m_textLabel.Text == STM.I.Trans("별 부족"));
    }

    [Fact]
    public void A_sandbox_gem_purchase_credits_the_products_gems_and_saves_them()
    {
        game.Host.Step(2);
        var shop = stage.Open();
        stage.Ready();
        Net_ST.I.INVEN_GEM = 7;
        shop.ShopDetail_BuyStar_1();
        // The app pause check is off while the payment is under way and must be back on once the
        // result has been handled, as checked below.
        Assert.False(GlobalInputManager.AppPauseCheck);
        game.Host.Step();
        var dialog = game.World.FindComponent<SandboxPurchaseDialog>()!;
        dialog.ConfirmButton.SendClick();
        game.Host.Step(3);
        // The product gives 550 gems on top of the 7 already held.
        Assert.Equal(557, Net_ST.I.INVEN_GEM);
        Assert.Equal("557", Stored("gem"));
        Assert.True(GlobalInputManager.AppPauseCheck);
        Assert.Contains(stage.Dialogs(), d => d.m_textLabel.Text == STM.I.Trans("아이템 구매 완료"));
        Assert.Equal("$4.99", shop.m_priceLabels[GlobalDefine.InApp_Item_Sku_1].Text);
    }

    [Theory]
    [InlineData("tessellink_item_11000", 1200)]
    [InlineData("tessellink_item_1100", 100)]
    [InlineData("InAppProductConsumableTest", 0)]
    [InlineData("some_other_product", 0)]
    public void The_gems_follow_the_product_of_the_result_not_the_last_button(string product, int gems)
    {
        var shop = stage.Open();
        stage.Ready();
        // Pretends that button 1 was pressed last. The expected gems differ from case to case
        // while this value stays the same, so the credit can only come from the product key in the
        // result.
        shop.InAppPurchaseItemId = 1;
        shop.InAppResultFunc(new PaymentResult { IsSuccess = true, InAppProductKey = product });
        game.Host.Step(2);
        Assert.Equal(gems, Net_ST.I.INVEN_GEM);
        // For a product that gives no gems the balance is still saved, as "0".
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("gem"));
    }

    [Fact]
    public void A_failed_purchase_credits_nothing()
    {
        var shop = stage.Open();
        stage.Ready();
        shop.InAppResultFunc(new PaymentResult { IsSuccess = false, InAppProductKey = GlobalDefine.InApp_Item_Sku_2 });
        game.Host.Step(2);
        Assert.Equal(0, Net_ST.I.INVEN_GEM);
        Assert.Contains(stage.Dialogs(), d => d.m_textLabel.Text == STM.I.Trans("실패"));
    }

    /// <summary>
    /// Entries kept from earlier payments are paid out when a shop opens. The two products give 100
    /// and 550 gems, so 1 becomes 651. The second opening finds nothing left to claim and the
    /// balance stays at 651.
    /// </summary>
    [Fact]
    public void Purchases_paid_while_no_shop_waited_are_credited_when_it_opens_and_only_once()
    {
        UnclaimedPurchases.Add(GlobalDefine.InApp_Item_Sku_0, "t-1");
        UnclaimedPurchases.Add(GlobalDefine.InApp_Item_Sku_1, "t-2");
        Net_ST.I.INVEN_GEM = 1;
        stage.Open();
        game.Host.Step(2);
        Assert.Equal(651, Net_ST.I.INVEN_GEM);
        Assert.Equal("651", Stored("gem"));
        // The first shop is destroyed, with a frame to settle, so that the second opening is a
        // real new start.
        stage.Shop!.Owner.Destroy();
        game.Host.Step();
        stage.Open();
        game.Host.Step(2);
        Assert.Equal(651, Net_ST.I.INVEN_GEM);
    }

    [Fact]
    public void The_video_reward_is_saved_offline_before_its_popup_shows()
    {
        var ad = new ScriptedRewardAd(RewardAdResult.Rewarded);
        // The factory has to be replaced before the video is asked for, so that the scripted unit
        // answers instead of a real one.
        ScriptPopupShopLite.RewardAd = () => ad;
        var shop = stage.Open();
        stage.Ready();
        Net_ST.I.INVEN_GEM = 5;
        // An older balance waiting for upload must not take the reward back.
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "5");
        shop.Show_VideoAd();
        Assert.False(GlobalInputManager.AppPauseCheck);
        string? savedWhenShown = null;
        // Reads the saved gems on the first frame the reward popup exists. Checking only at the
        // end would not show whether the save came before the popup. If no popup comes within 10
        // frames the value stays null and the next check fails.
        for (int i = 0; i < 10 && savedWhenShown == null; i++)
        {
            game.Host.Step();
            if (game.World.FindComponent<ScriptPopupReward>() != null) savedWhenShown = Stored("gem");
        }
        Assert.Equal("15", savedWhenShown);
        // The reward is 10 gems, added to the 5 held.
        Assert.Equal(15, Net_ST.I.INVEN_GEM);
        // The game's own count: the video is one more in the "watched an ad" achievement, saved with the gems.
        Assert.Contains("\"Data\":\"8#0#1\"", Stored("achiev_info"));
        Assert.Equal(1, ScriptPopupAchievement.AchiItemValueDic![(int)ScriptPopupAchievement.AchievementType.SeeAds].NowValue);
        Assert.Equal([ScriptPopupShopLite.VideoAdPlace], ad.Places);
        Assert.True(GlobalInputManager.AppPauseCheck);
        // The loading mark sits directly under the shop and has to be gone once the ad has
        // answered.
        Assert.DoesNotContain(shop.Owner.Children, c => c.IsAlive && c.Name == "PopupLoading");
    }

    /// <summary>
    /// The first case is a video the player cancelled, the second one that failed. The shop treats
    /// both alike: same message, no gems, no achievement count.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_video_not_rewarded_credits_nothing_and_removes_the_loading_mark(bool success, bool cancelled)
    {
        ScriptPopupShopLite.RewardAd = () => new ScriptedRewardAd(new RewardAdResult(success, cancelled));
        var shop = stage.Open();
        stage.Ready();
        shop.Show_VideoAd();
        game.Host.Step(3);
        Assert.Equal(0, Net_ST.I.INVEN_GEM);
        Assert.Equal("", Stored("gem"));
        Assert.Equal("", Stored("achiev_info"));
        Assert.Contains(stage.Dialogs(), d => d.m_textLabel.Text == STM.I.Trans("리워드 동영상 광고") + "\r\n" + STM.I.Trans("실패"));
        Assert.DoesNotContain(shop.Owner.Children, c => c.IsAlive && c.Name == "PopupLoading");
        Assert.True(GlobalInputManager.AppPauseCheck);
    }

    [Fact]
    public void Closing_the_shop_leaves_the_app_resume_check_on()
    {
        var shop = stage.Open();
        // Opening the shop turns the check off, though the stage had set it on, so closing has to
        // restore it.
        Assert.False(GlobalInputManager.AppPauseCheck);
        stage.Ready();
        game.Host.Back();
        // Leaves 40 frames for the shop to close, since it need not be gone on the frame of the
        // back press.
        game.Host.Step(40);
        Assert.False(shop.Owner.IsAlive);
        Assert.True(GlobalInputManager.AppPauseCheck);
    }
}
