/*
 * Checks the ONE store's purchases and prices by sending raw answers through the Android bridge,
 * as the native side would, and stepping the host so they take effect. Making the store already
 * requests product information, and the answer fills the price table; a purchase calls the adapter
 * at once and then waits for a payment answer or error. A fake adapter records the requests, while
 * the last test lets the sandbox adapter answer through its dialog. The adapter factory and the
 * activity flag are static, so they are set before the store is made.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, also when the case
/// fails, so the activity flag is put back every time.
/// </summary>
public sealed class OneStoreTests : IDisposable
{
    private const string Gems100 = "tessellink_item_1100";
    private const string Gems550 = "tessellink_item_5500";

    // The bridge's activity flag is still the process's own, not the session's: the next test finds it set.
    public void Dispose() => AndroidBridge.HasCurrentActivity = true;

    /// <summary>
    /// With a null adapter the factory is left untouched and the sandbox adapter serves the game.
    /// The activity flag has to be set before start-up, since the store decides while being made
    /// whether it gets an adapter.
    /// </summary>
    private static StoreGame Game(FakeOneStoreAdapter? adapter, bool activity = true) =>
        new(new FakeBillingService(), PublisherType.Emberlynonstore, beforeInit: () =>
        {
            if (adapter != null) PlatformSdks.OneStoreAdapter = (_, _) => adapter;
            AndroidBridge.HasCurrentActivity = activity;
            Net_ST.I.m_LoginId = "77";
        });

    /// <summary>
    /// The count is passed apart from the list so that a test can make the two disagree. Ids and
    /// prices are pasted in without escaping, so they must not contain quotes or backslashes.
    /// </summary>
    private static string ProductInfo(string count, params (string Id, string Price)[] products) =>
        "{\"method\":\"request_product_info\",\"result\":{\"code\":\"0000\",\"message\":\"\",\"count\":\"" + count + "\",\"product\":["
        + string.Join(",", products.Select(p => "{\"id\":\"" + p.Id + "\",\"price\":\"" + p.Price + "\"}")) + "]}}";

    [Fact]
    public void Prices_come_from_the_product_information_the_store_was_asked_for_when_it_was_made()
    {
        var adapter = new FakeOneStoreAdapter();
        using var game = Game(adapter);
        // No step has run yet, so the request was made while the store was being created.
        Assert.Equal([""], adapter.ProductInfoRequests);
        Assert.True(G.Store.IsPurchaseEnabled());
        // Until an answer arrives, a known product shows a price of 0.
        Assert.Equal("￦ 0", G.Store.GetLocalizedPrice(Gems100));

        FakeOneStoreAdapter.Send("CommandResponse", ProductInfo("2", (Gems100, "1100"), (Gems550, "5500")));
        game.Host.Step();
        Assert.Equal(("￦ 1100", "￦ 5500"), (G.Store.GetLocalizedPrice(Gems100), G.Store.GetLocalizedPrice(Gems550)));

        // A count beyond the list reads what the list holds; a later answer replaces the table.
        FakeOneStoreAdapter.Send("CommandResponse", ProductInfo("9", (Gems550, "6000")));
        game.Host.Step();
        // The product missing from the second answer falls back to 0, which shows that the table
        // is replaced and not merged.
        Assert.Equal(("￦ 0", "￦ 6000"), (G.Store.GetLocalizedPrice(Gems100), G.Store.GetLocalizedPrice(Gems550)));

        // Failed or unreadable commands leave the prices as they are.
        FakeOneStoreAdapter.Send("CommandResponse", "not json");
        // Reports failure together with a count of 0. If the code were ignored, the table would be
        // emptied and the price below would drop to 0.
        FakeOneStoreAdapter.Send("CommandResponse", "{\"method\":\"request_product_info\",\"result\":{\"code\":\"9\",\"count\":\"0\"}}");
        FakeOneStoreAdapter.Send("CommandError", "offline");
        game.Host.Step();
        Assert.Equal("￦ 6000", G.Store.GetLocalizedPrice(Gems550));
    }

    /// <summary>
    /// Each row holds the bridge method, the text it carries and whether the purchase succeeds.
    /// </summary>
    public static TheoryData<string, string, bool> PaymentAnswers => new()
    {
        { "PaymentResponse", FakeOneStoreAdapter.PaymentAnswer("0000", Gems100), true },
        { "PaymentResponse", FakeOneStoreAdapter.PaymentAnswer("1001", Gems100, "cancelled"), false },
        { "PaymentResponse", "<html>", false },
        { "PaymentError", "network", false },
        // A field named twice makes the answer unreadable rather than leaving the purchase waiting.
        { "PaymentResponse", "{\"result\":{\"code\":\"0000\",\"code\":\"0000\",\"product\":[{\"id\":\"" + Gems100 + "\"}]}}", false },
        // A success for another product than the one asked for fails the purchase (the product paid for is kept, below).
        { "PaymentResponse", FakeOneStoreAdapter.PaymentAnswer("0000", Gems550), false },
    };

    [Theory]
    [MemberData(nameof(PaymentAnswers))]
    public void The_adapter_answer_decides_a_purchase(string method, string text, bool success)
    {
        var adapter = new FakeOneStoreAdapter();
        using var game = Game(adapter);
        var popup = new SceneObject("ShopPopup");
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, popup, results.Add);
        // Recorded without a host step: unlike a MolPay payment, this one reaches the adapter
        // inside the purchase call.
        var p = Assert.Single(adapter.Payments);
        Assert.Equal(Gems100, p[1]);
        // The reference has the same form as in MolPay, the login id, an underscore and digits,
        // and the login id is also sent by itself as the next argument.
        Assert.Matches("^77_[0-9]+$", p[3]);
        Assert.Equal("77", p[4]);
        Assert.Empty(results);

        FakeOneStoreAdapter.Send(method, text);
        // A second answer finds no purchase waiting.
        FakeOneStoreAdapter.Send("PaymentResponse", FakeOneStoreAdapter.PaymentAnswer("0000", Gems100));
        game.Host.Step(2);
        var r = Assert.Single(results);
        Assert.Equal(success, r.IsSuccess);
        // A failure gives no product key and one fixed message, whatever the adapter said: the
        // "cancelled" and "network" rows both end as "Store Not Available".
        Assert.Equal(success ? (Gems100, "Success") : ("", "Store Not Available"), (r.InAppProductKey, r.Message));
        Assert.DoesNotContain(popup.Children, c => c.IsAlive);
        // An unreadable answer is logged as an error with its text, so that it can be looked into
        // later.
        if (text == "<html>") Assert.True(game.Game.Logs.Contains("<html>", LogLevel.Error));
    }

    [Fact]
    public void A_success_for_another_product_fails_the_purchase_and_keeps_the_paid_product_for_the_shop()
    {
        var adapter = new FakeOneStoreAdapter();
        using var game = Game(adapter);
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, null, results.Add);
        FakeOneStoreAdapter.Send("PaymentResponse", FakeOneStoreAdapter.PaymentAnswer("0000", Gems550));
        game.Host.Step(2);

        Assert.False(Assert.Single(results).IsSuccess);
        // Taking the unclaimed purchases also removes them: the second call finds none, so a paid
        // product cannot be handed out twice.
        var claimed = Assert.Single(G.Store.TakeUnclaimedPurchases());
        Assert.Equal((true, Gems550), (claimed.IsSuccess, claimed.InAppProductKey));
        Assert.Empty(G.Store.TakeUnclaimedPurchases());
    }

    [Fact]
    public void A_second_purchase_while_one_waits_is_refused_and_the_first_keeps_its_answer()
    {
        var adapter = new FakeOneStoreAdapter();
        using var game = Game(adapter);
        var first = new List<PaymentResult>();
        var second = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, null, first.Add);
        G.Store.BuyItem(Gems550, null, second.Add);
        // The refusal comes within the call, before any step, and the adapter sees only the first
        // payment.
        Assert.Equal(BillingStoreManager.PurchaseInProgress, Assert.Single(second).Message);
        Assert.Single(adapter.Payments);

        FakeOneStoreAdapter.Send("PaymentResponse", FakeOneStoreAdapter.PaymentAnswer("0000", Gems100));
        game.Host.Step();
        Assert.True(Assert.Single(first).IsSuccess);
    }

    [Fact]
    public void Without_an_activity_there_is_no_adapter_and_every_purchase_fails_at_once()
    {
        var adapter = new FakeOneStoreAdapter();
        // The factory is set but there is no activity, so the adapter is never asked for anything.
        using var game = Game(adapter, activity: false);
        Assert.Empty(adapter.ProductInfoRequests);
        Assert.False(G.Store.IsPurchaseEnabled() || G.Store.IsInitialized());
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, null, results.Add);
        // The repeated purchase fails with the same message and not as one already in progress, so
        // a purchase that fails at once leaves nothing waiting.
        G.Store.BuyItem(Gems100, null, results.Add);
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Equal("Store Not Available", r.Message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sandbox_adapter_lists_won_prices_and_asks_the_player_to_confirm(bool confirm)
    {
        using var game = Game(null);
        // Gives the sandbox adapter's product answer time to arrive; before that the price would
        // read 0.
        game.Host.Step(2);
        Assert.Equal("￦ 5500", G.Store.GetLocalizedPrice(Gems550));
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems550, new SceneObject("ShopPopup"), results.Add);
        // The dialog is there as soon as the purchase call returns, with no step in between.
        var dialog = game.Host.World.FindComponent<SandboxPurchaseDialog>()!;
        Assert.Equal((SandboxOneStoreAdapter.TitleText, "550 Gems", "￦ 5500"), (dialog.Title.Text, dialog.Product.Text, dialog.Price.Text));
        (confirm ? dialog.ConfirmButton : dialog.CancelButton).SendClick();
        game.Host.Step(2);

        var r = Assert.Single(results);
        Assert.Equal(confirm, r.IsSuccess);
        Assert.Equal(confirm ? Gems550 : "", r.InAppProductKey);
        // Either button closes the dialog, so it cannot be clicked again for a purchase that has
        // ended.
        Assert.Null(game.Host.World.FindComponent<SandboxPurchaseDialog>());
    }
}
