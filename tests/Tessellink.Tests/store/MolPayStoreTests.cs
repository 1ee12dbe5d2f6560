/*
 * Runs payments through the MolPay store inside a hosted game, first against a fake gateway
 * handler and then from the shop screen against the sandbox gateway. A purchase only queues its
 * call: one host step sends it to the handler, the test then has the gateway answer, and further
 * steps carry that answer to the callback. Answers are matched by kind and by the reference that
 * was sent, so the tests read the recorded call before checking or forging a reply. The store,
 * login, environment and culture are reached through process-wide state, which is why what a test
 * changes there is put back in a finally block.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Tests.Social;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These need that, because
/// they set an environment variable and static members such as the login id and the MolPay handler.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MolPayStoreTests
{
    private const string Gems100 = "tessellink_item_1100";
    private const string Gems550 = "tessellink_item_5500";
    /// <summary>
    /// A text unlikely to turn up by chance, so finding it in a log entry can only mean that the
    /// key was written there.
    /// </summary>
    private const string SecretMarker = "merchant-secret-5f1c";

    /// <summary>
    /// The handler and the login id are set in beforeInit, ahead of the store's start-up, because
    /// start-up already calls the handler. The login id 77 comes back in the tests as the prefix of
    /// each reference and as the user field of a payment.
    /// </summary>
    private static StoreGame Game(FakeMolPayHandler handler, bool testBuild = false) =>
        new(new FakeBillingService(), PublisherType.Rodezozeruduru, testBuild: testBuild, beforeInit: () =>
        {
            PlatformSdks.MolPayHandler = handler;
            Net_ST.I.m_LoginId = "77";
        });

    /// <summary>
    /// Looked up again on each use, so it follows whichever game is running; it may only be read
    /// while a game made by the helper above is alive.
    /// </summary>
    private static MolPayStoreManager Store => G.Store.GetMolPayStore()!;

    [Theory]
    [InlineData(false, "init")]
    [InlineData(true, "initTest")]
    public void Init_hands_the_merchant_key_from_the_environment_to_the_handler_and_to_no_log(bool testBuild, string call)
    {
        // May be null when the variable is not set. Handing null back in the finally block removes
        // the variable again, so both cases are restored.
        string? before = Environment.GetEnvironmentVariable(GameSettings.MolPaySecretKeyVariable);
        Environment.SetEnvironmentVariable(GameSettings.MolPaySecretKeyVariable, SecretMarker);
        try
        {
            var handler = new FakeMolPayHandler();
            using var game = Game(handler, testBuild);
            // A manager that has been built but not started must report neither state, which shows
            // that the later true values come from start-up and not from defaults.
            var fresh = new MolPayStoreManager(G.Store);
            Assert.False(fresh.IsLoaded() || fresh.IsPurchaseEnabled());
            game.Host.Step();
            // Set up by start-up, whether or not the gateway can be reached.
            Assert.True(Store.IsLoaded() && Store.IsPurchaseEnabled());
            // The build kind picks the gateway method, init or initTest, and the key has to reach
            // whichever one was called.
            Assert.Equal([SecretMarker, ""], handler.Last(call));

            // A whole payment, answered, in a test build that logs the gateway's answers.
            G.Store.BuyItem(Gems100, null, null);
            game.Host.Step();
            handler.AnswerPay();
            game.Host.Step(2);
            // Proves that the test build really logged the answer; without it, the search for the
            // key below could pass on an empty log.
            Assert.Equal(testBuild, game.Game.Logs.Contains("OnPayCompleted: True"));
            Assert.DoesNotContain(game.Game.Logs.Entries, e => e.Text.Contains(SecretMarker));
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSettings.MolPaySecretKeyVariable, before);
        }
    }

    [Fact]
    public void Prices_are_dollars_with_two_decimals_in_any_culture()
    {
        using var game = Game(new FakeMolPayHandler());
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a price formatted with the current culture would come
        // out as "$ 0,99".
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal("$ 0.99", G.Store.GetLocalizedPrice(Gems100));
            // Prices are held in cents: 1000 must read as "$ 10.00", with both decimals kept.
            G.GameSettings.InAppProductTable[Gems550].PriceUsd = 1000;
            Assert.Equal("$ 10.00", G.Store.GetLocalizedPrice(Gems550));
            // An unknown product key gives a placeholder and does not throw.
            Assert.Equal("???", G.Store.GetLocalizedPrice("no_such_product"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_product_payment_sends_its_reference_amount_and_description()
    {
        var handler = new FakeMolPayHandler();
        using var game = Game(handler);
        G.Store.BuyItem(Gems100, null, null);
        // Buying alone sends nothing; the call leaves with the next host step.
        Assert.DoesNotContain(handler.Calls, c => c.Method == "pay");
        game.Host.Step();

        var a = handler.Last("pay");
        // The reference is the login id, an underscore and digits.
        Assert.Matches("^77_[0-9]+$", a[0]);
        // After the reference come the amount in cents, the currency, the login id and the
        // description, which repeats the reference. With reference 77_123 the description is "A
        // pack of 100 gems (77_123)".
        Assert.Equal(["99", "USD", "77", "A pack of 100 gems (" + a[0] + ")"], a[1..]);
        // Two payments in the same tick still get references of their own.
        Assert.NotEqual(MolPay.GenerateReferenceId(), MolPay.GenerateReferenceId());
    }

    /// <summary>
    /// Each row holds how the gateway answers, whether the purchase succeeds, and the message
    /// expected. The answer is a delegate because a payment's reference exists only once the test
    /// has started it. The last two rows are cut short: one stops after the fourth field, the other
    /// carries the method name alone.
    /// </summary>
    public static TheoryData<Action<FakeMolPayHandler>, bool, string> ProductAnswers => new()
    {
        { h => h.AnswerPay(), true, "OK" },
        { h => h.AnswerPay(success: "0", info: "cancelled"), false, MolPayStoreManager.Failed },
        // A success that is not for this payment: another amount, another currency.
        { h => h.AnswerPay(amount: "1"), false, MolPayStoreManager.Failed },
        { h => h.AnswerPay(currency: "MYR"), false, MolPayStoreManager.Failed },
        // A failure that does not echo the reference (a cancel with empty fields) still ends the payment.
        { h => h.AnswerPay(success: "0", reference: "", info: "cancelled"), false, MolPayStoreManager.Failed },
        // Unreadable answers end the payment unpaid instead of leaving it waiting.
        { h => FakeMolPayHandler.Send("pay", "1", "00", "OK"), false, MolPayStoreManager.Failed },
        { h => AndroidBridge.SendMessage(MolPayAndroid.ObjectName, MolPayAndroid.MessageMethod, "pay"), false, MolPayStoreManager.Failed },
    };

    [Theory]
    [MemberData(nameof(ProductAnswers))]
    public void The_gateway_answer_decides_a_product_payment(Action<FakeMolPayHandler> answer, bool success, string message)
    {
        var handler = new FakeMolPayHandler();
        using var game = Game(handler);
        var popup = new SceneObject("ShopPopup");
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, popup, results.Add);
        game.Host.Step();
        answer(handler);
        game.Host.Step(2);

        var r = Assert.Single(results);
        // A failed MolPay purchase still names the product that was asked for, so the key is the
        // same in every row.
        Assert.Equal((success, Gems100, message), (r.IsSuccess, r.InAppProductKey, r.Message));
        // Whatever the purchase hung under the popup must be gone once it ends, on failure as on
        // success, or the popup would stay covered.
        Assert.DoesNotContain(popup.Children, c => c.IsAlive);
        // Only a paid purchase is reported to Facebook.
        Assert.Equal(success ? 1 : 0, game.Facebook.Purchases.Count);
        Assert.False(Store.IsPaying);
    }

    [Fact]
    public void Stray_second_and_other_kind_answers_are_dropped_and_a_payment_is_answered_once()
    {
        var handler = new FakeMolPayHandler();
        using var game = Game(handler);
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, null, results.Add);
        game.Host.Step();
        // Three answers that must not end the payment: the right kind with a foreign reference,
        // the right reference under the pin payment's method, and an answer to init.
        handler.AnswerPay(reference: "77_1");
        FakeMolPayHandler.Send("payWithOutAmount", "1", "00", "OK", handler.Last("pay")[0], "P9", "USD", "99", "now", "500", "77");
        FakeMolPayHandler.Send("init", "1");
        game.Host.Step(3);
        Assert.Empty(results);
        Assert.True(Store.IsPaying);

        // Another purchase while this one waits is refused at once, and nothing more is sent.
        var refused = new List<PaymentResult>();
        G.Store.BuyItem(Gems550, null, refused.Add);
        game.Host.Step();
        // The refusal goes to the second caller's callback only; the first payment keeps waiting
        // and its single call stays the only one sent.
        Assert.Equal(BillingStoreManager.PurchaseInProgress, Assert.Single(refused).Message);
        Assert.Single(handler.Calls, c => c.Method == "pay");

        // Both answers arrive before the next step. The first ends the payment and the second
        // finds nothing to end, so there is one result and one Facebook report.
        handler.AnswerPay();
        handler.AnswerPay();
        game.Host.Step(3);
        Assert.True(Assert.Single(results).IsSuccess);
        Assert.Single(game.Facebook.Purchases);
    }

    [Fact]
    public void A_failing_native_call_ends_the_payment_unpaid()
    {
        // The handler fails when called, so no answer will ever come; the store itself has to turn
        // the failure into a result.
        var handler = new FakeMolPayHandler { Throws = true };
        using var game = Game(handler);
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, null, results.Add);
        game.Host.Step(3);
        Assert.Equal(MolPayStoreManager.Failed, Assert.Single(results).Message);
    }

    [Theory]
    // The gateway decides the amount; a fractional amount is cut to whole units.
    [InlineData("500", true, 500)]
    [InlineData("12.9", true, 12)]
    // A success for no units, or one that cannot be read as a number, buys nothing.
    [InlineData("0", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("-5", false, 0)]
    public void The_pin_payment_pays_the_units_the_gateway_names(string units, bool success, int amount)
    {
        var handler = new FakeMolPayHandler();
        using var game = Game(handler);
        var culture = CultureInfo.CurrentCulture;
        // French also uses a decimal comma. The price must still go out as "100.00", and "12.9"
        // must still be read as twelve and a fraction.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        var results = new List<MolPay.MolPinPayResult>();
        try
        {
            Store.BuyMolPinPay(100.0f, "Star", results.Add);
            game.Host.Step();
            var a = handler.Last("payWithOutAmount");
            // The order differs from a product payment: login id, item name, price with two
            // decimals, then the description with the reference.
            Assert.Equal(["77", "Star", "100.00", "Star (" + a[0] + ")"], a[1..]);
            handler.AnswerPin(units);
            game.Host.Step(2);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var r = Assert.Single(results);
        Assert.Equal((success, amount), (r.IsSuccess, r.VirtualCurrencyAmount));
        Assert.Equal(success ? "OK" : MolPayStoreManager.PinFailed, r.Message);
        if (!success) return;
        var p = Assert.Single(game.Facebook.Purchases);
        // Units count as hundredths in the report: 500 units give 5 and 12 units give 0.12.
        Assert.Equal(amount / 100f, p.Amount);
        Assert.Equal(MolPayStoreManager.PinPaySku, p.Parameters["sku"]);
        // The test never passes this id, so it comes from the fake's own answer and shows that the
        // gateway's transaction id is carried through.
        Assert.Equal("P2", p.Parameters["transaction_id"]);
    }

    [Fact]
    public void A_pin_answer_for_another_reference_or_a_product_answer_does_not_end_the_pin_payment()
    {
        var handler = new FakeMolPayHandler();
        using var game = Game(handler);
        var results = new List<MolPay.MolPinPayResult>();
        Store.BuyMolPinPay(100.0f, "Star", results.Add);
        game.Host.Step();
        // Neither a pin answer with a foreign reference nor a product answer with the right one
        // may end the payment.
        handler.AnswerPin("500", reference: "77_1");
        FakeMolPayHandler.Send("pay", "1", "00", "OK", handler.Last("payWithOutAmount")[0], "P1", "USD", "99", "now", "0", "77");
        game.Host.Step(3);
        Assert.Empty(results);

        // The first matching answer is final: the success sent right after this failure is dropped
        // and nothing is reported.
        handler.AnswerPin("500", success: "0");
        handler.AnswerPin("500");
        game.Host.Step(3);
        Assert.Equal(MolPayStoreManager.PinFailed, Assert.Single(results).Message);
        Assert.Empty(game.Facebook.Purchases);
    }
}

/// <summary>
/// No handler is supplied here, so the sandbox gateway answers, and the player's click in its
/// dialog decides the payment.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MolPayShopTests
{
    [Theory]
    [InlineData(true, "500")]
    [InlineData(false, "실패")]
    public void The_star_purchase_runs_through_the_sandbox_gateway_and_tells_the_amount(bool confirm, string text)
    {
        using var game = new StoreGame(edition: PublisherType.Rodezozeruduru);
        using var stage = new ShopStage(game.Host);
        var shop = stage.Open();
        game.Host.Step(2);
        Assert.True(shop.m_MolPinPay!.ActiveSelf);
        // Taken before the purchase, to show afterwards that even a confirmed one leaves the gem
        // count alone.
        int gems = Net_ST.I.INVEN_GEM;

        shop.Shop_Mol_PinPay();
        game.Host.Step(2);
        var dialog = game.Host.World.FindComponent<SandboxPurchaseDialog>()!;
        Assert.Equal(SandboxMolPayHandler.TitleText, dialog.Title.Text);
        Assert.Equal(("500 Star", "$ 5.00"), (dialog.Product.Text, dialog.Price.Text));
        (confirm ? dialog.ConfirmButton : dialog.CancelButton).SendClick();
        game.Host.Step(3);

        var ok = Assert.Single(stage.Dialogs());
        Assert.Equal((STM.I.Trans("별 구매"), STM.I.Trans(text)), (ok.m_titleLabel.Text, ok.m_textLabel.Text));
        // The gateway's side pays the stars into the account; the shop credits nothing itself.
        Assert.Equal(gems, Net_ST.I.INVEN_GEM);
        Assert.False(G.Store.GetMolPayStore()!.IsPaying);
    }

    [Fact]
    public void Other_editions_show_no_star_purchase_and_its_button_does_nothing()
    {
        using var game = new StoreGame(edition: PublisherType.Ostravel);
        using var stage = new ShopStage(game.Host);
        var shop = stage.Open();
        game.Host.Step(2);
        Assert.False(shop.m_MolPinPay!.ActiveSelf);
        // Called directly although the button is hidden, so the method itself has to refuse in
        // other editions.
        shop.Shop_Mol_PinPay();
        game.Host.Step(3);
        Assert.Null(game.Host.World.FindComponent<SandboxPurchaseDialog>());
        Assert.Empty(stage.Dialogs());
    }

    [Fact]
    public void A_gem_product_bought_through_the_sandbox_gateway_credits_its_gems()
    {
        using var game = new StoreGame(edition: PublisherType.Rodezozeruduru);
        using var stage = new ShopStage(game.Host);
        var shop = stage.Open();
        game.Host.Step(2);
        Assert.Equal("$ 4.99", shop.m_priceLabels[GlobalDefine.InApp_Item_Sku_1].Text);
        // A starting count other than zero tells adding from overwriting: 7 + 550 gives the 557
        // expected below, where overwriting would give 550.
        Net_ST.I.INVEN_GEM = 7;
        shop.ShopDetail_BuyStar_1();
        game.Host.Step(2);
        var dialog = game.Host.World.FindComponent<SandboxPurchaseDialog>()!;
        Assert.Equal("$ 4.99", dialog.Price.Text);
        dialog.ConfirmButton.SendClick();
        game.Host.Step(4);
        Assert.Equal(557, Net_ST.I.INVEN_GEM);
    }
}
