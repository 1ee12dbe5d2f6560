/*
 * Drives the game's store, G.Store, through whole purchases and checks what the buyer gets back. A
 * test starts a StoreGame, calls BuyItem with a product key, a popup and a callback, and then
 * plays the store's part, either through the sandbox dialog or by calling Finish and the Deliver
 * methods on a FakeBillingService. The outcome shows in two places: the PaymentResult passed to
 * the callback, and the loading overlay under the popup, which is checked after a further frame.
 * With a fake service the product list must be delivered first, or a purchase fails at once.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

public sealed class StoreManagerTests
{
    private const string Gems100 = "tessellink_item_1100";
    private const string Gems550 = "tessellink_item_5500";

    [Theory]
    [InlineData(PublisherType.Corvalen, typeof(BillingStoreManager))]
    [InlineData(PublisherType.Emberlyn, typeof(BillingStoreManager))]
    [InlineData(PublisherType.Emberlynonstore, typeof(OneStoreIapManager))]
    [InlineData(PublisherType.Ostravel, typeof(BillingStoreManager))]
    [InlineData(PublisherType.Rodezozeruduru, typeof(MolPayStoreManager))]
    public void Each_edition_gets_its_back_end(PublisherType edition, Type backEnd)
    {
        // The same fake billing service is passed for every edition, so the edition alone decides
        // which back-end type comes out.
        using var game = new StoreGame(new FakeBillingService(), edition);
        Assert.IsType(backEnd, G.Store.BackEnd);
        Assert.True(G.Store.IsInitialized());
        // The gateway's pin payment is reached in its own edition only, always through the same back-end.
        if (edition == PublisherType.Rodezozeruduru) Assert.Same(G.Store.BackEnd, G.Store.GetMolPayStore());
        else Assert.Null(G.Store.GetMolPayStore());
    }

    /// <summary>
    /// A bare object will do as the popup, because the tests look only at the overlay that a
    /// purchase hangs under it.
    /// </summary>
    private static SceneObject Popup() => new("ShopPopup");

    [Fact]
    public void Sandbox_confirm_answers_with_the_product_bought_and_removes_the_overlay()
    {
        using var game = new StoreGame();
        // No billing service is given, so the sandbox one is used. Two frames are enough for its
        // product list to load, which the price check below relies on.
        game.Host.Step(2);
        Assert.True(G.Store.IsLoaded());
        Assert.Equal("$0.99", G.Store.GetLocalizedPrice(Gems100));

        var popup = Popup();
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems550, popup, results.Add);
        game.Host.Step();
        Assert.Single(popup.Children, c => c.Name == "PopupLoading" && c.IsAlive);

        var dialog = game.Host.World.FindComponent<SandboxPurchaseDialog>()!;
        Assert.Equal("550 Gems", dialog.Product.Text);
        Assert.Equal("$4.99", dialog.Price.Text);
        var root = game.Host.World.FindComponent<UiRoot>()!;
        // What a renderer draws: the dialog's texts in front of everything.
        root.BuildDrawList();
        var texts = root.DrawList.Items.Where(i => i.Kind == DrawItemKind.Label).Select(i => i.Text!.PrintedText).ToList();
        // Order matters for the first four labels only; the confirm text may stand anywhere in the
        // list.
        Assert.Equal([SandboxPurchaseDialog.TitleText, "550 Gems", "$4.99", SandboxPurchaseDialog.NoChargeText], texts.Take(4));
        Assert.Contains(SandboxPurchaseDialog.ConfirmText, texts);
        // The button is pressed through a real tap: its world position is turned into the root's
        // reference pixels and those into window pixels. This also covers hit testing, which
        // SendClick in the cancel test skips.
        game.Host.Tap(root.ReferenceToWindow(dialog.ConfirmButton.Owner.Position.ToReference(root)));
        game.Host.Step();

        var result = Assert.Single(results);
        Assert.True(result.IsSuccess);
        Assert.Equal(Gems550, result.InAppProductKey);
        // Checking for live children holds whether a destroyed overlay has left the list or is
        // still in it.
        Assert.DoesNotContain(popup.Children, c => c.IsAlive);
        Assert.Null(game.Host.World.FindComponent<SandboxPurchaseDialog>());
    }

    [Fact]
    public void Sandbox_cancel_and_the_back_key_fail_the_purchase()
    {
        using var game = new StoreGame();
        game.Host.Step(2);
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, Popup(), results.Add);
        game.Host.World.FindComponent<SandboxPurchaseDialog>()!.CancelButton.SendClick();
        // The click above must have ended the first purchase, since this one has to open a dialog
        // of its own for the back key to close.
        G.Store.BuyItem(Gems100, Popup(), results.Add);
        game.Host.Back();
        game.Host.Step(2);

        Assert.Equal(2, results.Count);
        Assert.All(results, r =>
        {
            Assert.False(r.IsSuccess);
            Assert.Equal(Gems100, r.InAppProductKey);
            Assert.Equal("Cancelled : State Failed", r.Message);
        });
    }

    [Fact]
    public void A_sandbox_dialog_taken_down_with_its_screen_cancels_the_purchase()
    {
        using var game = new StoreGame();
        var screen = new SceneObject("Screen");
        // This root exists before the purchase, so the dialog is placed under it; the assertion
        // below makes sure of that, otherwise destroying the screen would prove nothing.
        screen.AddComponent<UiRoot>();
        game.Host.Step(2);
        var results = new List<PaymentResult>();
        G.Store.BuyItem(Gems100, null, results.Add);
        Assert.True(game.Host.World.FindComponent<SandboxPurchaseDialog>()!.Owner.IsDescendantOf(screen));
        screen.Destroy();
        game.Host.Step();

        Assert.Equal("Cancelled : State Failed", Assert.Single(results).Message);
        // A new dialog shows that the store no longer counts the destroyed one as a pending
        // purchase.
        G.Store.BuyItem(Gems100, null, results.Add);
        Assert.NotNull(game.Host.World.FindComponent<SandboxPurchaseDialog>());
    }

    /// <summary>
    /// Each row holds an answer to a pending purchase of Gems100, then the expected success flag,
    /// product key and message. A failure message joins the reason and the state: "user cancelled"
    /// becomes "user cancelled : State Failed", and a missing reason is written as NULL.
    /// </summary>
    public static TheoryData<Action<FakeBillingService>, bool, string, string> Answers => new()
    {
        { b => b.Finish(Gems100, BillingTransactionState.Purchased), true, Gems100, "Success" },
        { b => b.Finish(Gems100, BillingTransactionState.Cancelled, "user cancelled"), false, Gems100, "user cancelled : State Failed" },
        { b => b.Finish(Gems100, BillingTransactionState.Failed), false, Gems100, "NULL : State Failed" },
        { b => b.FinishWithoutTransaction(), false, "", "Unknown Error" },
        // The answer is for another product than the one asked for: the purchase asked for fails.
        { b => b.Finish(Gems550, BillingTransactionState.Purchased), false, Gems100, BillingStoreManager.WrongProductMessage },
        { b => b.Finish("unknown_sku", BillingTransactionState.Purchased), false, Gems100, BillingStoreManager.WrongProductMessage },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_store_answer_decides_the_result_by_product(Action<FakeBillingService> answer, bool success, string key, string message)
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing);
        billing.DeliverProducts(Gems100, Gems550);
        var results = new List<PaymentResult>();
        var popup = Popup();
        G.Store.BuyItem(Gems100, popup, results.Add);
        // The callback must stay silent until the service answers, although the request has
        // already reached it.
        Assert.Empty(results);
        Assert.Equal([Gems100], billing.Bought);

        answer(billing);
        // The result is there as soon as the answer is given, without a frame in between; the
        // overlay gets one frame to go.
        var r = Assert.Single(results);
        Assert.Equal((success, key, message), (r.IsSuccess, r.InAppProductKey, r.Message));
        game.Host.Step();
        Assert.DoesNotContain(popup.Children, c => c.IsAlive);
    }

    [Fact]
    public void Before_the_product_list_a_purchase_fails_at_once_and_asks_for_the_list_only_once()
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing);
        // This first request comes from the game's start-up, before any purchase.
        Assert.Equal(1, billing.ProductRequests);
        var results = new List<PaymentResult>();
        var popup = Popup();
        G.Store.BuyItem(Gems100, popup, results.Add);
        // Popup and callback may both be null; the purchase then fails without reporting to
        // anyone.
        G.Store.BuyItem(Gems100, null, null);

        Assert.Equal("Store Not Available", Assert.Single(results).Message);
        // The count stays at 1 because the first request is still unanswered. Only after the error
        // below does a purchase raise it to 2.
        Assert.Equal(1, billing.ProductRequests);
        Assert.Equal("???", G.Store.GetLocalizedPrice(Gems100));
        game.Host.Step();
        Assert.DoesNotContain(popup.Children, c => c.IsAlive);

        // A failed list ends the loading: the next purchase asks again.
        billing.DeliverProductError("offline");
        G.Store.BuyItem(Gems100, null, null);
        Assert.Equal(2, billing.ProductRequests);
    }

    [Fact]
    public void A_second_purchase_while_one_is_pending_is_refused_and_the_first_keeps_its_answer()
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing);
        billing.DeliverProducts(Gems100, Gems550);
        var first = new List<PaymentResult>();
        var second = new List<PaymentResult>();
        var firstPopup = Popup();
        G.Store.BuyItem(Gems100, firstPopup, first.Add);
        // The second purchase is for another product, so a mix-up between the two callbacks would
        // show in the results.
        G.Store.BuyItem(Gems550, Popup(), second.Add);

        Assert.Equal(BillingStoreManager.PurchaseInProgress, Assert.Single(second).Message);
        Assert.Equal([Gems100], billing.Bought);
        billing.Finish(Gems100, BillingTransactionState.Purchased);
        Assert.True(Assert.Single(first).IsSuccess);
        game.Host.Step();
        Assert.DoesNotContain(firstPopup.Children, c => c.IsAlive);
    }

    [Fact]
    public void A_purchase_never_answered_keeps_its_overlay_and_a_late_success_is_credited_after_a_restart()
    {
        // Both games below share this folder, which is how the unclaimed payments get from one to
        // the other. It is declared first and so disposed last.
        using var data = new TempFolder();
        var billing = new FakeBillingService();
        using (var game = new StoreGame(billing, dataDir: data.Path))
        {
            billing.DeliverProducts(Gems100, Gems550);
            var popup = Popup();
            var results = new List<PaymentResult>();
            G.Store.BuyItem(Gems100, popup, results.Add);
            // 600 frames pass without an answer, and the store must not time out by itself.
            game.Host.Step(600);
            Assert.Empty(results);
            Assert.Single(popup.Children, c => c.IsAlive);

            // Stray paid transactions: one for another product while a purchase waits, one with no buyer at all.
            billing.Finish(Gems550, BillingTransactionState.Purchased, transactionId: "late-1");
            // Payment late-1 is for Gems550, so the waiting purchase of Gems100 fails, while the
            // payment itself is kept for later.
            Assert.False(Assert.Single(results).IsSuccess);
            billing.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "late-2");
            // The same transaction id comes twice and must be credited once. The cancelled late-3
            // must leave nothing to credit.
            billing.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "late-2");
            billing.Finish(Gems100, BillingTransactionState.Cancelled, transactionId: "late-3");
            game.Host.Step();
        }

        using (var game = new StoreGame(new FakeBillingService(), dataDir: data.Path))
        {
            var credited = G.Store.TakeUnclaimedPurchases();
            // Credits come back in order of arrival: late-1 gave Gems550, late-2 gave Gems100.
            Assert.Equal([Gems550, Gems100], credited.Select(r => r.InAppProductKey));
            Assert.All(credited, r => Assert.True(r.IsSuccess));
            // Taking the purchases also clears them, so a second call cannot credit them again.
            Assert.Empty(G.Store.TakeUnclaimedPurchases());
        }
    }

    [Theory]
    [InlineData(PublisherType.Corvalen, false)]
    [InlineData(PublisherType.Ostravel, true)]
    public void Purchase_analytics_only_in_their_editions(PublisherType edition, bool logged)
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing, edition);
        billing.DeliverProducts(Gems100);
        G.Store.BuyItem(Gems100, null, null);
        billing.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "tx9");

        if (!logged)
        {
            Assert.Empty(game.Facebook.Purchases);
            return;
        }
        var p = Assert.Single(game.Facebook.Purchases);
        // Amount and currency are those of the product, $0.99 in "usd", and the transaction id is
        // the one the service answered with.
        Assert.Equal(0.99f, p.Amount);
        Assert.Equal("usd", p.Currency);
        Assert.Equal("tx9", p.Parameters["transaction_id"]);
        Assert.Equal(Gems100, p.Parameters["sku"]);
    }

    [Fact]
    public void The_routine_form_ends_after_the_answer()
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing);
        billing.DeliverProducts(Gems100);
        PaymentResult? seen = null;
        // ProcessBuyItem is the same purchase as a routine, for callers that wait for its end
        // instead of using the callback alone.
        var routine = G.Store.StartRoutine(G.Store.ProcessBuyItem(Gems100, null, r => seen = r));
        game.Host.Step(3);
        Assert.False(routine.IsDone);
        billing.Finish(Gems100, BillingTransactionState.Purchased);
        // The answer arrives between frames, so the routine needs one more step to notice it and
        // finish.
        game.Host.Step();
        Assert.True(routine.IsDone);
        Assert.True(seen!.IsSuccess);
    }
}

internal static class ReferencePoints
{
    /// <summary>A world position in the root's reference pixels.</summary>
    public static Vector2 ToReference(this Vector3 world, UiRoot root)
    {
        // The point is expressed in the root's own space, so the root's placement in the world
        // drops out; Z is discarded because the screen plane is X and Y.
        var local = root.Owner.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }
}
