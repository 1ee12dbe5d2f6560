/*
 * Buys a package through the detail popup opened over the live shop, and compares the client with
 * the server's account after a success, a refusal, a lost reply and no reply at all. OpenDetail
 * brings up both popups, a test may then script the server or change its state, and Click_Buy
 * followed by the dialog's OK sends the purchase. The account starts with 100 gems and package p1
 * costs 50, so a balance of 50 means paid once and 100 means not paid. PackagePurchases counts the
 * requests the server received, which shows whether one was sent again.
 */
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The package detail against the loopback test server, opened from the live shop.</summary>
public sealed class ShopDetailServerTests : LoopbackServerTests
{
    private readonly ShopStage stage;

    public ShopDetailServerTests()
    {
        stage = new ShopStage(h.Host);
        ItemShopTemplates.Register(h.Host.World);
        h.JoinAndLogIn();
    }

    protected override void TearDown() => stage.Dispose();

    /// <summary>
    /// Single relies on one player having joined. The callers hold server.State.Gate while they use
    /// the account.
    /// </summary>
    private Account Me => server.State.Accounts.Values.Single();

    /// <summary>
    /// Counts raw request lines, so a purchase is counted even when its answer was refused, lost or
    /// withheld.
    /// </summary>
    private int PackagePurchases() => server.Received.Count(r => r.Line.StartsWith("pakage|", StringComparison.Ordinal) && r.Line.Contains("|buy|", StringComparison.Ordinal));

    /// <summary>
    /// Counts the requests for the current inventory. The total matters less than its growth, so
    /// tests note it first and wait for a higher number.
    /// </summary>
    private int NowRequests() => server.Received.Count(r => r.Line.StartsWith("inven|", StringComparison.Ordinal) && r.Line.EndsWith("|now", StringComparison.Ordinal));

    /// <summary>Opens the shop, waits for its lists and opens the detail of package <paramref name="pid"/>.</summary>
    private (ScriptPopupShopLite Shop, ScriptPopupShopDetail Detail) OpenDetail(string pid)
    {
        var shop = stage.Open();
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Count > 0 && shop.m_dic_Package.Count > 0, 900), "the shop listed nothing");
        h.Step(30);
        // Single fails if the package is not listed or is listed twice.
        shop.ShopDetail_Pakage(shop.m_dic_Package.Keys.Single(r => r.Name == "Item_" + pid));
        var detail = shop.Owner.GetComponentInChildren<ScriptPopupShopDetail>();
        Assert.NotNull(detail);
        Assert.True(h.StepUntil(() => detail!.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        return (shop, detail!);
    }

    private ScriptPopupOk Dialog(ScriptPopupShopDetail detail)
    {
        // Gives a closed dialog time to go and a new one time to open, so that exactly one is
        // alive when it is counted.
        h.Step(30);
        return Assert.Single(detail.Owner.GetComponentsInChildren<ScriptPopupOk>(), p => p.IsAlive);
    }

    [Fact]
    public void A_package_bought_is_paid_once_credited_as_the_server_answers_and_shown_in_the_shop()
    {
        var (shop, detail) = OpenDetail("p1");
        Assert.Equal(["Item_힌트", "Item_하트"], detail.m_dic_Items.Keys.Select(r => r.Name));
        Assert.Equal(STM.I.Trans("힌트 5개와 하트 3개를 한 번에!"), detail.m_label_desc.Text);

        detail.Click_Buy();
        Dialog(detail).m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !detail.m_purchasePending, 600), "the purchase was not answered");
        var done = Dialog(detail);
        Assert.Equal(STM.I.Trans("아이템 구매 완료"), done.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("패키지 상품을 구매하였습니다."), done.m_textLabel.Text);

        Assert.Equal(1, PackagePurchases());
        lock (server.State.Gate)
        {
            Assert.Equal(50, Me.IntValue("gem"));
            // Five of item 1 and three of item 2, the same contents that the description promises.
            Assert.Equal((5, 3), (Me.Items[1], Me.Items[2]));
        }
        Assert.Equal(50, h.Net.INVEN_GEM);
        h.Step();
        // Rows already destroyed may still be among the keys, so only live ones are considered.
        var hint = shop.m_dic_Items.Keys.Single(r => r.IsAlive && r.Name == "Item_힌트");
        Assert.True(hint.Find(ShopTemplates.Paths.Owned)!.ActiveSelf);
        Assert.Equal("5", hint.Find(ShopTemplates.Paths.OwnedCount)!.GetComponent<Label>()!.Text);

        // The completion's OK closes the detail.
        done.m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !detail.IsAlive, 300), "the detail stayed open");
        Assert.True(shop.IsAlive);
    }

    [Fact]
    public void A_stale_cached_balance_does_not_stop_a_purchase_the_server_can_pay()
    {
        var (_, detail) = OpenDetail("p1");
        // The cache lags behind: the server holds 100 gems for the 50 the package costs.
        h.Net.INVEN_GEM = 49;
        detail.Click_Buy();
        Dialog(detail).m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !detail.m_purchasePending && PackagePurchases() == 1, 600));
        Assert.Equal(STM.I.Trans("패키지 상품을 구매하였습니다."), Dialog(detail).m_textLabel.Text);
        lock (server.State.Gate) Assert.Equal(50, Me.IntValue("gem"));
        // The balance is taken from the server, 100 - 50 = 50. Subtracting the price from the
        // stale 49 would have given -1.
        Assert.Equal(50, h.Net.INVEN_GEM);
    }

    [Fact]
    public void A_package_the_server_balance_cannot_pay_is_refused_by_the_server_and_takes_nothing()
    {
        var (_, detail) = OpenDetail("p1");
        // Lowered behind the client's back after the shop has loaded: 49 is one gem short of the
        // price, but the client has not been told.
        lock (server.State.Gate) Me.Values["gem"] = "49";
        detail.Click_Buy();
        Dialog(detail).m_BtnOk.SendClick();
        // The count shows that the purchase reached the server, so the refusal is the server's and
        // not a check in the client.
        Assert.True(h.StepUntil(() => !detail.m_purchasePending && PackagePurchases() == 1, 600));
        Assert.Equal(STM.I.Trans("패키지 구매 실패"), Dialog(detail).m_titleLabel.Text);
        lock (server.State.Gate) Assert.Equal(49, Me.IntValue("gem"));
    }

    [Fact]
    public void A_refused_purchase_shows_the_failure_and_changes_nothing()
    {
        var (shop, detail) = OpenDetail("p1");
        // The server's contents no longer fit the inventory.
        lock (server.State.Gate) server.State.InventoryMax = 1;
        detail.Click_Buy();
        Dialog(detail).m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !detail.m_purchasePending, 600));
        var failed = Dialog(detail);
        Assert.Equal(STM.I.Trans("패키지 구매 실패"), failed.m_titleLabel.Text);
        lock (server.State.Gate)
        {
            // The gems stay at 100 and no item is added, not even the part of the contents that
            // might have fitted.
            Assert.Equal(100, Me.IntValue("gem"));
            Assert.Empty(Me.Items);
        }
        Assert.Equal(100, h.Net.INVEN_GEM);
        Assert.True(detail.IsAlive);
    }

    [Fact]
    public void A_purchase_whose_reply_is_lost_is_not_sent_again_and_the_shop_reads_the_server_inventory()
    {
        var (shop, detail) = OpenDetail("p1");
        // The last argument narrows the script to purchases among the pakage requests.
        server.Script("pakage", ScriptedAnswer.Lose, "buy");
        // Noted before the purchase, so only an inventory request made after it can satisfy the
        // wait.
        int nowBefore = NowRequests();
        detail.Click_Buy();
        Dialog(detail).m_BtnOk.SendClick();

        Assert.True(h.StepUntil(() => !detail.IsAlive, 1200), "the detail stayed after the lost reply");
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && NowRequests() > nowBefore, 1200), "the shop did not read the inventory again");
        Assert.True(h.StepUntil(() => shop.m_dic_Items.Keys.Any(r => r.IsAlive && r.Name == "Item_힌트" && r.Find(ShopTemplates.Paths.Owned)!.ActiveSelf), 600));
        h.Step(60);
        Assert.Equal(1, PackagePurchases());
        // The server did carry out the purchase, once. The client learns of it by reading the
        // inventory again, which is how the owned mark and the 50 gems get there without the
        // reply.
        lock (server.State.Gate) Assert.Equal(50, Me.IntValue("gem"));
        Assert.Equal(50, h.Net.INVEN_GEM);
    }

    [Fact]
    public void A_purchase_never_answered_frees_the_detail_and_is_not_sent_again_after_a_reconnect()
    {
        var (_, detail) = OpenDetail("p1");
        // Unlike Lose, Withhold leaves the purchase undone: the account still has its 100 gems at
        // the end.
        server.Script("pakage", ScriptedAnswer.Withhold, "buy");
        detail.Click_Buy();
        Dialog(detail).m_BtnOk.SendClick();
        h.Step(5);
        Assert.True(detail.m_purchasePending);
        // One purchase at a time, and no closing while it is out.
        detail.Click_Buy();
        detail.m_BtnClose.SendClick();
        h.Step(40);
        Assert.True(detail.IsAlive);
        // The second tap on buy opened no question, although there was time for one to appear.
        Assert.DoesNotContain(detail.Owner.GetComponentsInChildren<ScriptPopupOk>(), p => p.IsAlive);

        int nowBefore = NowRequests();
        // The time-out is in seconds and the bound in steps, at 60 steps a second, with 120 more
        // for the closing.
        Assert.True(h.StepUntil(() => !detail.IsAlive, (int)(ScriptPopupShopDetail.PurchaseTimeoutSeconds * 60) + 120), "the detail stayed after the time-out");
        // The connection that swallowed the reply goes; the new one must not buy again.
        server.DropAll();
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && NowRequests() > nowBefore, 1200), "the shop did not read the inventory again");
        h.Step(30);
        // The unanswered purchase must not be kept and sent on the new connection, since the
        // server might already have carried it out.
        Assert.Equal(1, PackagePurchases());
        lock (server.State.Gate) Assert.Equal(100, Me.IntValue("gem"));
    }
}
