/*
 * Drives purchases through three back-ends (platform billing, ONE store and the payment gateway)
 * with fakes that send the store's answers, and checks what the buyer is told and how many gems
 * are credited. A purchase that its buyer is waiting for is credited by the buyer's callback; one
 * paid with no matching buyer is kept and credited later by PurchaseCredit.CreditWaiting. The
 * tables of rows share AssertRow, which checks the balance before and after that second step.
 * Restart tests open two games one after the other on the same data folder, so what the first
 * saved is there for the second. The last class checks that the lobby and the three-tab shop
 * credit kept purchases.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>A buyer wired as the shop is: each answer is credited through the game's purchase credit, and the
/// loading overlay sits on its popup.</summary>
internal sealed class Buyer
{
    public SceneObject Popup { get; } = new("ShopPopup");
    public List<PaymentResult> Answers { get; } = new();

    /// <summary>
    /// Each answer is recorded before it is credited, so a second answer to the same purchase shows
    /// up as a second entry in Answers. Failed answers credit nothing here.
    /// </summary>
    public void Buy(string productKey) => G.Store.BuyItem(productKey, Popup, r =>
    {
        Answers.Add(r);
        if (r.IsSuccess) PurchaseCredit.Credit([r], null);
    });

    /// <summary>
    /// The overlay is a child of the popup, so it counts as gone when no child is alive.
    /// </summary>
    public bool OverlayGone => !Popup.Children.Any(c => c.IsAlive);
}

/// <summary>
/// Each purchase back-end over the answers its store can give: what the buyer is told (once), the gems
/// credited by that answer, and the gems once the purchases kept for the shop are credited too. A paid
/// purchase is credited exactly once, never lost; the loading overlay is always gone at the end.
/// </summary>
public sealed class PurchaseAnswerTests
{
    /// <summary>
    /// In these tests this product is worth 100 gems and the next one 550, so a balance shows which
    /// of them was credited: 650 means one of each.
    /// </summary>
    private const string Gems100 = "tessellink_item_1100";
    private const string Gems550 = "tessellink_item_5500";
    /// <summary>
    /// The time-out in frames at 60 frames a second, with two more to be past it: a limit of 10
    /// seconds would give 602.
    /// </summary>
    private static readonly int TimeOutFrames = (int)(StoreManager.PurchaseTimeoutSeconds * 60) + 2;

    /// <summary>
    /// Checks a finished row in two stages. The balance is read first with only the buyer's
    /// callback having credited, then again after CreditWaiting. For a late payment of 100 gems
    /// these are 0 and 100; for a plain success they are 100 and 100, since nothing was kept.
    /// </summary>
    private static void AssertRow(StoreGame game, Buyer buyer, bool success, string message, int gemsAtAnswer, int gemsInTheEnd)
    {
        game.Host.Step(2);
        // Single also fails on a second answer, so a buyer told twice is caught here.
        var answer = Assert.Single(buyer.Answers);
        Assert.Equal((success, message), (answer.IsSuccess, answer.Message));
        Assert.True(buyer.OverlayGone, "the loading overlay stays");
        Assert.Equal(gemsAtAnswer, Net_ST.I.INVEN_GEM);
        PurchaseCredit.CreditWaiting(null);
        game.Host.Step(2);
        Assert.Equal(gemsInTheEnd, Net_ST.I.INVEN_GEM);
        // Nothing more is waiting, and what was credited is saved.
        Assert.False(PurchaseCredit.CreditWaiting(null));
        // The saved text has to match the balance in memory, or the credit would be lost at the
        // next start.
        Assert.Equal(gemsInTheEnd.ToString(System.Globalization.CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_gem", "0"));
    }

    // ---- platform billing ---------------------------------------------------------------------------

    public sealed record BillingRow(string Name, Action<FakeBillingService, HeadlessHost> Answer, bool Success, string Message, int GemsAtAnswer, int GemsInTheEnd)
    {
        /// <summary>
        /// Names the case by its row; the text a record makes by itself would list the delegate and
        /// the other members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each row sends its answers straight after the purchase of the 100-gem product. When another
    /// product is paid, the buyer is told of a failure and gets 0, but the 550 gems paid for arrive
    /// through CreditWaiting.
    /// </summary>
    public static TheoryData<BillingRow> BillingRows => new()
    {
        new BillingRow("success", (b, _) => b.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1"), true, "Success", 100, 100),
        new BillingRow("another product", (b, _) => b.Finish(Gems550, BillingTransactionState.Purchased, transactionId: "t1"),
            false, BillingStoreManager.WrongProductMessage, 0, 550),
        new BillingRow("the same transaction twice", (b, _) =>
        {
            // Both deliveries carry the id t1 and arrive with no frame between them; the balance
            // must be 100, not 200.
            b.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1");
            b.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1");
        }, true, "Success", 100, 100),
        new BillingRow("deferred, then completed", (b, _) =>
        {
            // Pending ends the wait with a failure. When the same transaction is completed, no
            // buyer is waiting any more, so its 100 gems are kept for CreditWaiting.
            b.Finish(Gems100, BillingTransactionState.Pending, transactionId: "t1");
            b.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1");
        }, false, "NULL : State Failed", 0, 100),
        new BillingRow("never answered", (_, g) => g.Step(TimeOutFrames), false, BillingStoreManager.TimedOutMessage, 0, 0),
        new BillingRow("answered after the time-out", (b, g) =>
        {
            // The time-out has to pass first: it gives the buyer the one answer, and the purchase
            // that follows is kept instead of being answered again.
            g.Step(TimeOutFrames);
            b.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1");
        }, false, BillingStoreManager.TimedOutMessage, 0, 100),
    };

    [Theory]
    [MemberData(nameof(BillingRows))]
    public void Platform_billing(BillingRow row)
    {
        var billing = new FakeBillingService();
        using var game = new StoreGame(billing);
        billing.DeliverProducts(Gems100, Gems550);
        var buyer = new Buyer();
        buyer.Buy(Gems100);
        // The row plays the store's part, and may also step the host to let time pass.
        row.Answer(billing, game.Host);
        AssertRow(game, buyer, row.Success, row.Message, row.GemsAtAnswer, row.GemsInTheEnd);
        // The store is told a purchase is done only once its gems are saved, and then it is told every time it asks.
        if (row.GemsInTheEnd > 0) Assert.Contains("t1", billing.Finished);
        else Assert.Empty(billing.Finished);
    }

    [Fact]
    public void A_billing_transaction_delivered_again_after_a_restart_is_only_finished_again()
    {
        // Both games use this folder, so the second one finds the purchases that the first one
        // saved. It is disposed after them.
        using var data = new TempFolder();
        using (var game = new StoreGame(new FakeBillingService(), dataDir: data.Path))
        {
            var billing = (FakeBillingService)PlatformSdks.Billing;
            billing.DeliverProducts(Gems100, Gems550);
            var buyer = new Buyer();
            buyer.Buy(Gems100);
            billing.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1");
            // A paid transaction nobody waited for, credited only after the restart.
            billing.Finish(Gems550, BillingTransactionState.Purchased, transactionId: "t2");
            game.Host.Step(2);
            // Only t1 had a buyer. The 550 gems of t2 are saved as waiting and are not in the
            // balance yet.
            Assert.Equal(100, Net_ST.I.INVEN_GEM);
        }

        var again = new FakeBillingService();
        using (var game = new StoreGame(again, dataDir: data.Path))
        {
            // The balance is set by hand to what the first run ended with, so that the total below
            // covers both runs.
            Net_ST.I.INVEN_GEM = 100;
            again.DeliverProducts(Gems100, Gems550);
            // The store delivers both again at start: the finish of t1 never reached it, t2 was never finished.
            again.Finish(Gems100, BillingTransactionState.Purchased, transactionId: "t1");
            again.Finish(Gems550, BillingTransactionState.Purchased, transactionId: "t2");
            // t1 is known as credited, so it is finished at once. t2 is still waiting for its gems
            // and must not be finished yet, or the store would stop delivering it.
            Assert.Equal(["t1"], again.Finished);
            Assert.True(PurchaseCredit.CreditWaiting(null));
            // By now t2 is credited, so this delivery adds no gems and is only finished again.
            again.Finish(Gems550, BillingTransactionState.Purchased, transactionId: "t2");
            Assert.False(PurchaseCredit.CreditWaiting(null));
            game.Host.Step(2);
            // 100 from the first run and 550 for t2. Had t2 been kept once per delivery, the
            // balance would be 1200.
            Assert.Equal(650, Net_ST.I.INVEN_GEM);
            // The first t2 comes from crediting it, the second from the delivery after that.
            Assert.Equal(["t1", "t2", "t2"], again.Finished);
        }
    }

    [Theory]
    [InlineData(PublisherType.Corvalen)]
    [InlineData(PublisherType.Rodezozeruduru)]
    [InlineData(PublisherType.Emberlynonstore)]
    public void Sandbox_purchases_of_a_later_run_are_credited_like_the_first(PublisherType edition)
    {
        using var data = new TempFolder();
        // The data folder outlives each run. If a purchase in run 2 were taken for the one saved
        // in run 1, it would be treated as already credited and the balance would stay at 100.
        for (int run = 1; run <= 2; run++)
        {
            // HasCurrentActivity is set in beforeInit so that it is already true when the stores
            // are set up.
            using var game = new StoreGame(edition: edition, dataDir: data.Path, beforeInit: () => AndroidBridge.HasCurrentActivity = true);
            game.Host.Step(2);
            // Run 1 starts at 0 and ends at 100; run 2 starts at 100 and must end at 200.
            Net_ST.I.INVEN_GEM = 100 * (run - 1);
            var buyer = new Buyer();
            buyer.Buy(Gems100);
            game.Host.Step();
            // The sandbox purchase waits for this dialog, which is there after one frame; the
            // click confirms the payment.
            game.Host.World.FindComponent<SandboxPurchaseDialog>()!.ConfirmButton.SendClick();
            game.Host.Step(3);
            Assert.True(Assert.Single(buyer.Answers).IsSuccess);
            Assert.Equal(100 * run, Net_ST.I.INVEN_GEM);
        }
    }

    // ---- ONE store ----------------------------------------------------------------------------------

    public sealed record OneStoreRow(string Name, Action<HeadlessHost> Answer, bool Success, int GemsAtAnswer, int GemsInTheEnd)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Sends an answer as the adapter would, as a text message that does not say which payment it
    /// belongs to.
    /// </summary>
    private static void Pay(string text) => FakeOneStoreAdapter.Send("PaymentResponse", text);

    /// <summary>
    /// Code 0000 is a success and 1001 a cancelled payment. A success that names no usable product
    /// (no list, an empty list, no id, or an id in no table) pays for the product asked for. One
    /// that names another known product fails the buyer and keeps that product, hence 0 and then
    /// 550.
    /// </summary>
    public static TheoryData<OneStoreRow> OneStoreRows => new()
    {
        new OneStoreRow("success", _ => Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems100)), true, 100, 100),
        new OneStoreRow("success without a product list", _ => Pay("{\"result\":{\"code\":\"0000\",\"message\":\"\"}}"), true, 100, 100),
        new OneStoreRow("success with an empty product list", _ => Pay("{\"result\":{\"code\":\"0000\",\"product\":[]}}"), true, 100, 100),
        new OneStoreRow("success with a product without an id", _ => Pay("{\"result\":{\"code\":\"0000\",\"product\":[{\"price\":\"1\"}]}}"), true, 100, 100),
        new OneStoreRow("another product", _ => Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems550)), false, 0, 550),
        new OneStoreRow("a product in no table", _ => Pay(FakeOneStoreAdapter.PaymentAnswer("0000", "onestore_0001")), true, 100, 100),
        new OneStoreRow("the same answer twice", _ =>
        {
            // The first answer closes the payment, so the second finds none open and must not add
            // another 100.
            Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems100));
            Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems100));
        }, true, 100, 100),
        new OneStoreRow("cancelled", _ => Pay(FakeOneStoreAdapter.PaymentAnswer("1001", Gems100, "cancelled")), false, 0, 0),
        new OneStoreRow("never answered", g => g.Step(TimeOutFrames), false, 0, 0),
        new OneStoreRow("answered after the time-out", g =>
        {
            g.Step(TimeOutFrames);
            Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems100));
        }, false, 0, 100),
        new OneStoreRow("another product after the time-out", g =>
        {
            // The late answer is credited by the product it names: 550 gems are kept, not the 100
            // that the buyer had asked for.
            g.Step(TimeOutFrames);
            Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems550));
        }, false, 0, 550),
    };

    /// <summary>
    /// Starts a game on the ONE store edition. The adapter, the activity flag and the login id are
    /// set in beforeInit, so they are in place before the store is set up.
    /// </summary>
    private static StoreGame OneStoreGame(FakeOneStoreAdapter adapter, string? dataDir = null) =>
        new(new FakeBillingService(), PublisherType.Emberlynonstore, dataDir: dataDir, beforeInit: () =>
        {
            // The factory ignores its arguments and hands out the test's own adapter, so the test
            // can look at the payments it was asked for.
            PlatformSdks.OneStoreAdapter = (_, _) => adapter;
            AndroidBridge.HasCurrentActivity = true;
            Net_ST.I.m_LoginId = "77";
        });

    [Theory]
    [MemberData(nameof(OneStoreRows))]
    public void One_store(OneStoreRow row)
    {
        var adapter = new FakeOneStoreAdapter();
        using var game = OneStoreGame(adapter);
        var buyer = new Buyer();
        buyer.Buy(Gems100);
        row.Answer(game.Host);
        // All failures of this store are told with the same message, so the rows carry no message
        // of their own.
        AssertRow(game, buyer, row.Success, row.Success ? "Success" : BillingStoreManager.StoreNotAvailable, row.GemsAtAnswer, row.GemsInTheEnd);
        // The buyer gets the product asked for, and the unknown id is left in the log as an error.
        if (row.Name == "a product in no table") Assert.True(game.Game.Logs.Contains("onestore_0001", LogLevel.Error));
    }

    [Fact]
    public void A_one_store_payment_not_answered_in_time_holds_the_next_until_its_answer_comes()
    {
        var adapter = new FakeOneStoreAdapter();
        using var game = OneStoreGame(adapter);
        var first = new Buyer();
        first.Buy(Gems100);
        // The first buyer is told of the time-out, but the payment itself stays open.
        game.Host.Step(TimeOutFrames);
        var second = new Buyer();
        second.Buy(Gems550);
        // Answers name no payment: while the first is open, another payment could take its answer.
        Assert.Equal(BillingStoreManager.PurchaseInProgress, Assert.Single(second.Answers).Message);
        // The second purchase was refused before it reached the adapter.
        Assert.Single(adapter.Payments);

        // The late answer closes the first payment. Its 100 gems are kept, as that buyer has
        // already been answered, and the store can take a payment again.
        Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems100));
        game.Host.Step();
        var third = new Buyer();
        third.Buy(Gems550);
        Assert.Equal(2, adapter.Payments.Count);
        Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems550));
        game.Host.Step(2);
        Assert.True(Assert.Single(third.Answers).IsSuccess);
        PurchaseCredit.CreditWaiting(null);
        // 550 came with the third buyer's answer and 100 from the kept first payment.
        Assert.Equal(650, Net_ST.I.INVEN_GEM);
    }

    [Fact]
    public void A_one_store_purchase_kept_for_the_shop_is_credited_once_after_a_restart()
    {
        using var data = new TempFolder();
        using (var game = OneStoreGame(new FakeOneStoreAdapter(), data.Path))
        {
            // The buyer asks for the 100-gem product but both answers name the 550-gem one, so it
            // is kept for the shop; the repeat must not be kept as a second purchase.
            new Buyer().Buy(Gems100);
            Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems550));
            Pay(FakeOneStoreAdapter.PaymentAnswer("0000", Gems550));
            game.Host.Step(2);
        }
        using (var game = OneStoreGame(new FakeOneStoreAdapter(), data.Path))
        {
            // The kept purchase was read back from the data folder. The first call credits it and
            // returns true; the next finds nothing and returns false.
            Assert.True(PurchaseCredit.CreditWaiting(null));
            Assert.False(PurchaseCredit.CreditWaiting(null));
            // This run starts with no gems, so 550 is the one purchase; 1100 would mean that the
            // repeated answer had been kept too.
            Assert.Equal(550, Net_ST.I.INVEN_GEM);
        }
    }

    // ---- payment gateway ----------------------------------------------------------------------------

    public sealed record MolPayRow(string Name, Action<FakeMolPayHandler, HeadlessHost> Answer, bool Success, string Message, int GemsAtAnswer, int GemsInTheEnd)
    {
        /// <summary>
        /// Shows the row's name as the name of the case.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<MolPayRow> MolPayRows => new()
    {
        new MolPayRow("success", (h, _) => h.AnswerPay(), true, "OK", 100, 100),
        new MolPayRow("wrong amount", (h, _) => h.AnswerPay(amount: "1"), false, MolPayStoreManager.Failed, 0, 100),
        new MolPayRow("wrong currency", (h, _) => h.AnswerPay(currency: "MYR"), false, MolPayStoreManager.Failed, 0, 100),
        new MolPayRow("cancelled", (h, _) => h.AnswerPay(success: "0", info: "cancelled"), false, MolPayStoreManager.Failed, 0, 0),
        new MolPayRow("the same answer twice", (h, g) =>
        {
            // Two frames pass between the answers, so the repeat arrives when the payment is
            // already closed and credited.
            h.AnswerPay();
            g.Step(2);
            h.AnswerPay();
        }, true, "OK", 100, 100),
        // A success for a reference this run never sent pays the product asked for; the payment still
        // waits for its own answer, which pays it too.
        new MolPayRow("another reference, then its own answer", (h, g) =>
        {
            // P0 gives the buyer the one answer and 100 gems. P1 then finds no buyer waiting and
            // is kept, which makes 200 after CreditWaiting.
            h.AnswerPay(reference: "77_1", paymentId: "P0");
            g.Step(2);
            h.AnswerPay(paymentId: "P1");
        }, true, "OK", 100, 200),
        new MolPayRow("never answered", (_, g) => g.Step(TimeOutFrames), false, MolPayStoreManager.NotReceived, 0, 0),
        new MolPayRow("answered after the time-out", (h, g) =>
        {
            // The time-out gives the buyer the answer; the payment that comes after it is matched
            // to its product and kept.
            g.Step(TimeOutFrames);
            h.AnswerPay();
        }, false, MolPayStoreManager.NotReceived, 0, 100),
    };

    /// <summary>
    /// Starts a game on the payment gateway's edition, with the handler and the login id in place
    /// before the stores are set up.
    /// </summary>
    private static StoreGame MolPayGame(FakeMolPayHandler handler, string? dataDir = null) =>
        new(new FakeBillingService(), PublisherType.Rodezozeruduru, dataDir: dataDir, beforeInit: () =>
        {
            PlatformSdks.MolPayHandler = handler;
            Net_ST.I.m_LoginId = "77";
        });

    [Theory]
    [MemberData(nameof(MolPayRows))]
    public void Payment_gateway(MolPayRow row)
    {
        var handler = new FakeMolPayHandler();
        using var game = MolPayGame(handler);
        var buyer = new Buyer();
        buyer.Buy(Gems100);
        // One frame passes so that the payment has reached the handler before the row answers it.
        game.Host.Step();
        row.Answer(handler, game.Host);
        AssertRow(game, buyer, row.Success, row.Message, row.GemsAtAnswer, row.GemsInTheEnd);
        // The gateway must be free again after every outcome in the table, the time-out included,
        // or the next purchase could not start.
        Assert.False(G.Store.GetMolPayStore()!.IsPaying);
    }

    [Fact]
    public void After_a_gateway_time_out_the_next_purchase_is_sent_and_the_late_answer_pays_the_first()
    {
        var handler = new FakeMolPayHandler();
        using var game = MolPayGame(handler);
        var first = new Buyer();
        first.Buy(Gems100);
        game.Host.Step(TimeOutFrames);
        // Read before the second purchase, because Last would then return the second call.
        string firstReference = handler.Last("pay")[0];
        var second = new Buyer();
        second.Buy(Gems550);
        game.Host.Step();
        // Unlike ONE store, the gateway takes a new payment while a timed-out one is still
        // unanswered: its answers carry a reference that tells the two apart.
        Assert.Equal(2, handler.Calls.Count(c => c.Method == "pay"));

        // The first payment's late answer comes while the second waits: it pays the first product and
        // leaves the second waiting for its own.
        handler.AnswerPay(reference: firstReference, amount: "99", paymentId: "P0");
        game.Host.Step(2);
        Assert.Empty(second.Answers);
        handler.AnswerPay(paymentId: "P1");
        game.Host.Step(2);
        Assert.True(Assert.Single(second.Answers).IsSuccess);
        PurchaseCredit.CreditWaiting(null);
        // 550 came with the second buyer's answer; the first buyer had already been told of the
        // time-out, so those 100 were kept for CreditWaiting.
        Assert.Equal(650, Net_ST.I.INVEN_GEM);
    }

    [Fact]
    public void A_pin_payment_not_answered_in_time_fails_and_the_next_can_start()
    {
        var handler = new FakeMolPayHandler();
        using var game = MolPayGame(handler);
        var results = new List<MolPay.MolPinPayResult>();
        G.Store.GetMolPayStore()!.BuyMolPinPay(100.0f, "Star", results.Add);
        game.Host.Step(TimeOutFrames);
        Assert.Equal(MolPayStoreManager.PinNotReceived, Assert.Single(results).Message);
        // The answer comes after the time-out has been reported, and the callback must not be
        // called a second time.
        handler.AnswerPin("500");
        game.Host.Step(2);
        Assert.Single(results);
        new Buyer().Buy(Gems100);
        game.Host.Step();
        // The purchase was sent to the gateway, so the timed-out pin payment no longer holds the
        // store.
        Assert.Single(handler.Calls, c => c.Method == "pay");
    }

    [Fact]
    public void A_gateway_success_delivered_again_after_a_restart_is_not_credited_again()
    {
        using var data = new TempFolder();
        var handler = new FakeMolPayHandler();
        string reference;
        using (var game = MolPayGame(handler, data.Path))
        {
            new Buyer().Buy(Gems100);
            game.Host.Step();
            // Kept for the second run, whose new handler has recorded no payment to take a
            // reference from.
            reference = handler.Last("pay")[0];
            handler.AnswerPay();
            game.Host.Step(2);
            Assert.Equal(100, Net_ST.I.INVEN_GEM);
        }
        using (var game = MolPayGame(new FakeMolPayHandler(), data.Path))
        {
            Net_ST.I.INVEN_GEM = 100;
            // Sent as a raw message for the same reason. It repeats the reference paid in the
            // first run, which the saved data must recognise as done.
            FakeMolPayHandler.Send("pay", "1", "00", "OK", reference, "P1", "USD", "99", "now", "0", "77");
            game.Host.Step(2);
            // Nothing is kept for the shop either, so the balance stays at the 100 set above.
            Assert.False(PurchaseCredit.CreditWaiting(null));
            Assert.Equal(100, Net_ST.I.INVEN_GEM);
        }
    }
}

/// <summary>Purchases paid while nobody waited for them are credited wherever the player goes next: the
/// lobby, the gem shop or the three-tab shop; each is credited once.</summary>
public sealed class WaitingPurchaseTests
{
    private const string Gems550 = "tessellink_item_5500";

    [Fact]
    public void Entering_the_lobby_credits_them_on_top_of_the_loaded_balance()
    {
        using var g = Tessellink.Tests.Shell.ShellGame.Offline();
        STD.I.MAINMENU_POLICY = true;
        // The saved balance that the lobby loads. The kept purchase has to be added after that
        // load, or the loaded 30 would overwrite it: 30 + 550 = 580.
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "30");
        UnclaimedPurchases.Add(Gems550, "t-9");
        Assert.True(g.StepUntil(() => Tessellink.Tests.Lobby.LobbyGame.IsIdle(g)), "the lobby never became idle");
        g.Step(2);
        Assert.Equal(580, Net_ST.I.INVEN_GEM);
        Assert.Equal("580", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        // The id is entered in the ledger when it is credited; that entry is what makes the next
        // Add drop the same purchase.
        Assert.True(PurchaseLedger.Contains("t-9"));

        // The store delivers it again: it is not kept, and the gem shop credits nothing more.
        UnclaimedPurchases.Add(Gems550, "t-9");
        Assert.Equal(0, UnclaimedPurchases.Count);
    }

    [Fact]
    public void The_three_tab_shop_credits_them_when_it_opens_and_tells_the_player()
    {
        using var game = new StoreGame();
        using var stage = new Tessellink.Tests.Social.ShopStage(game.Host);
        ItemShopTemplates.Register(game.Host.World);
        Net_ST.I.INVEN_GEM = 5;
        // Three deliveries but two ids: t-1 is kept once, so the total is 5 + 550 + 550 = 1105.
        UnclaimedPurchases.Add(Gems550, "t-1");
        UnclaimedPurchases.Add(Gems550, "t-1");
        UnclaimedPurchases.Add(Gems550, "t-2");
        // The shop is opened twice. The first opening credits both purchases and tells the player
        // in a single popup; the second finds nothing to credit and must stay silent.
        for (int open = 0; open < 2; open++)
        {
            var o = game.Host.World.Templates.Instantiate(ScriptPopupShop.TemplatePath, stage.Parent)!;
            o.SetActive(true);
            game.Host.Step(3);
            var told = o.GetComponentsInChildren<ScriptPopupOk>().Where(p => p.IsAlive).Select(p => p.m_textLabel.Text).ToList();
            Assert.Equal(open == 0 ? [STM.I.Trans("아이템 구매 완료")] : [], told);
            // The shop is destroyed and a frame passes, so that the second opening starts without
            // the first one's popups.
            o.Destroy();
            game.Host.Step();
        }
        Assert.Equal(1105, Net_ST.I.INVEN_GEM);
        Assert.Equal("1105", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
    }
}
