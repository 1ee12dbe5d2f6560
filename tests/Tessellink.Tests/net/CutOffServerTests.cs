/*
 * Runs the client against a loopback server to check that requests which change an account are not
 * repeated after a broken connection. A table of cases gives the setup, the call, what the sender
 * hears and the state the account must end in; two theories run it, one losing the reply after the
 * work was done, the other giving up before the request went out. Account state is read and
 * changed under server.State.Gate. The last test covers joining, where a retry must ask for a new
 * id.
 */
using Tessellink.Engine;
using System.Text.Json.Nodes;
using Tessellink.TestServer;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

/// <summary>Requests whose connection goes after the server carried them out, before their reply came.</summary>
public sealed class CutOffServerTests : LoopbackServerTests
{
    /// <summary>One request that must not be carried out twice: how the server is set up, how the request is
    /// sent, what its sender hears when it is cut off, and what the server holds after carrying it out once.</summary>
    private sealed record Case(string Command, string? Sub, MSG_TYPE Type, string Heard, Action<Account> Setup,
        Action<Net_ST, EventReceiver> Send, Action<Account> Once);

    /// <summary>
    /// The expected numbers come from the account's start of 100 gems: adding 7 gives 107, a price
    /// of 5 leaves 95, and mail with gem:5 gives 105. Sub is null where the command name alone
    /// identifies the request. The package purchase reports its loss as buy|lost, the others as
    /// plain lost.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["gems added"] = new("ad", null, MSG_TYPE.VALUE_ADD, "lost", _ => { },
            (n, s) => n.Call_PrivateValAdd(s, "gem", 7), a => Assert.Equal(107, a.IntValue("gem"))),
        ["box drawn"] = new("gacha", null, MSG_TYPE.GACHA, "lost", _ => { },
            (n, s) => n.Call_GachaUse(s, "normal"), a => Assert.Equal(320, a.IntValue("gold"))),
        ["item used"] = new("inven", "use", MSG_TYPE.INVEN_USE, "lost", a => a.Items[1] = 4,
            (n, s) => n.Call_InvenUse(s, "1:1"), a => Assert.Equal(3, a.Items[1])),
        ["item bought"] = new("inven", "buy", MSG_TYPE.INVEN_BUY, "lost", _ => { },
            (n, s) => n.Call_InvenBuy(s, "2:1"), a => Assert.Equal((95, 1), (a.IntValue("gem"), a.Items[2]))),
        ["item sold"] = new("inven", "sell", MSG_TYPE.INVEN_SELL, "lost", a => a.Items[1] = 4,
            (n, s) => n.Call_InvenSell(s, "1:1"), a => Assert.Equal((170, 3), (a.IntValue("gold"), a.Items[1]))),
        ["package bought"] = new("pakage", "buy", MSG_TYPE.PAKAGE_BUY, "buy|lost", _ => { },
            (n, s) => n.Call_PakageBuy(s, "p1"), a => Assert.Equal((50, 5), (a.IntValue("gem"), a.Items[1]))),
        ["coupon used"] = new("coupon", null, MSG_TYPE.COUPON, "lost", _ => { },
            (n, s) => n.Call_UseCoupon(s, "WELCOME"), a => Assert.Single(a.Mails)),
        ["mail received"] = new("m_r", null, MSG_TYPE.MAIL_READ, "lost", a => a.Mails.Add(new Mail { Id = 71, Title = "선물", Attachment = "gem:5" }),
            (n, s) => n.Call_MailRead(s, "71"), a => Assert.Equal(105, a.IntValue("gem"))),
        ["mail deleted"] = new("m_d", null, MSG_TYPE.MAIL_DEL, "lost", a => a.Mails.Add(new Mail { Id = 72, Title = "안내" }),
            (n, s) => n.Call_MailDel(s, "72"), a => Assert.Empty(a.Mails)),
    };

    /// <summary>
    /// The theories receive the case name rather than the case, since a private record cannot
    /// appear in a public method's signature.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Works only after a join, because Single throws unless the server holds exactly one account.
    /// Calling it while already holding the gate is fine, as a lock can be re-entered by its own
    /// thread. The account leaves the lock with the caller, who must take the gate again to read
    /// its fields.
    /// </summary>
    private Account Me
    {
        get { lock (server.State.Gate) return server.State.Accounts.Values.Single(); }
    }

    /// <summary>
    /// A received line reads command, check value, arguments, so index 2 is the subcommand. Without
    /// this filter the balance reads, which also use inven, would be counted as purchases or sales.
    /// </summary>
    private int Sent(Case c) => server.ReceivedCommand(c.Command).Count(r => c.Sub == null || r.Line.Split('|')[2] == c.Sub);

    /// <summary>
    /// Counts the balance reads, which are the inven lines ending in now.
    /// </summary>
    private int InventoryReads() => server.ReceivedCommand("inven").Count(r => r.Line.EndsWith("|now", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_request_cut_off_after_the_server_carried_it_out_is_never_sent_again(string name)
    {
        var c = Cases[name];
        h.JoinAndLogIn();
        lock (server.State.Gate)
        {
            // A fixed roll makes the box draw give the same result each run, so the gold total can
            // be checked exactly.
            server.State.GachaRoll = _ => 0;
            c.Setup(Me);
        }
        // Taken before the request, so that a read made during login is not mistaken for the one
        // after the reconnect.
        int reads = InventoryReads();
        server.Script(c.Command, ScriptedAnswer.Lose, c.Sub);
        var sender = new Recorder();
        var waited = new Net_ST.QueueObj();
        c.Send(h.Net, sender);
        // The same request is followed in two ways: the recorder hears events, while this routine
        // waits for a reply. Both have to learn of the loss.
        var wait = h.Run(Net_ST.Receive_Routine(sender, waited));

        Assert.True(h.StepUntil(() => sender.Events.Any(e => e.Type == (int)c.Type), 900), "the sender heard nothing");
        // Single also proves that the loss is reported once and not repeated after the reconnect.
        Assert.Equal(((int)c.Type, c.Heard), sender.Events.Where(e => e.Type == (int)c.Type).Select(e => (e.Type, e.Text)).Single());
        // A routine waiting for the reply ends as on a time-out, at once: done or not, only the server can tell.
        Assert.True(h.StepUntil(() => wait.IsDone, 10), "the wait went on");
        Assert.Equal((Net_ST.QueueObj.ERR_TYPE.ERR, (int)MSG_TYPE.SOCKET_TIMEOUT), (waited.IsError, waited.m_netType));
        // Back online, the balances are read again, and nothing is left to go out.
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && InventoryReads() > reads && h.Net.m_msgQueue.Count == 0, 1200), "the balances were not read again");
        // Thirty further steps give a wrongly repeated request time to reach the server before the
        // count is taken.
        h.Step(30);

        Assert.Equal(1, Sent(c));
        var me = Me;
        lock (server.State.Gate)
        {
            // The effect must be there exactly once, and the client's gems, gold and items must
            // agree with the server's, although the reply that would have reported them was lost.
            c.Once(me);
            Assert.Equal(me.IntValue("gem"), h.Net.INVEN_GEM);
            Assert.Equal(me.IntValue("gold"), h.Net.INVEN_GOLD);
            var held = h.Net.JSON_INVEN_NOW!["item_list"]!.AsArray()
                .Select(i => (int.Parse(i!["id"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture), int.Parse(i["count"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(me.Items.Select(kv => (kv.Key, kv.Value)), held);
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_request_whose_waiter_gave_up_before_it_went_out_is_never_sent(string name)
    {
        var c = Cases[name];
        h.JoinAndLogIn();
        lock (server.State.Gate)
        {
            server.State.GachaRoll = _ => 0;
            c.Setup(Me);
        }
        string before;
        // Taken after the setup, so it includes the items and mails the case added.
        lock (server.State.Gate) before = Snapshot(Me);
        // The network goes: the request cannot go out, and its waiter gives up.
        server.RefuseConnections = true;
        // The server refuses connections before the existing one is dropped, so the client cannot
        // slip back online in between.
        h.Reachability.Value = NetworkReachability.NotReachable;
        server.DropAll();
        // The request may be made only once the client has noticed the loss; sent earlier, it
        // could still go out.
        Assert.True(h.StepUntil(() => h.Socket.STATE == SOCKET_STATE.DISCONNECT, 300), "the connection stayed");
        var sender = new Recorder();
        var waited = new Net_ST.QueueObj();
        c.Send(h.Net, sender);
        var wait = h.Run(Net_ST.Receive_Routine(sender, waited));
        // With no connection the routine ends by its own time-out, and that must also withdraw the
        // queued request.
        Assert.True(h.StepUntil(() => wait.IsDone, 900), "the wait never ended");
        Assert.Equal((Net_ST.QueueObj.ERR_TYPE.ERR, (int)MSG_TYPE.SOCKET_TIMEOUT), (waited.IsError, waited.m_netType));

        // The network comes back: the given-up request does not go out.
        server.RefuseConnections = false;
        h.Reachability.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        // An empty queue with a ready socket shows that the client has finished its work after
        // coming back, so a count of zero is not merely too early.
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && h.Socket.STATE == SOCKET_STATE.MSGREADY && h.Net.m_msgQueue.Count == 0, 1200), "never back online");
        h.Step(30);
        Assert.Equal(0, Sent(c));
        lock (server.State.Gate) Assert.Equal(before, Snapshot(Me));
    }

    /// <summary>
    /// Reduces the account to one string for comparison. Mails and coupons enter by count, so a
    /// change inside a mail would not show.
    /// </summary>
    private static string Snapshot(Account a) =>
        a.IntValue("gem") + "/" + a.IntValue("gold") + "/" + string.Join(",", a.Items) + "/" + a.Mails.Count + "/" + a.UsedCoupons.Count;

    [Fact]
    public void A_cut_off_join_is_not_sent_again_and_the_next_join_asks_for_a_new_id()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(() => h.Socket.STATE == SOCKET_STATE.MSGREADY, 300));
        server.Script("jo", ScriptedAnswer.Close);
        Net_Result? first = null;
        h.Run(h.Net.QUICK_JOIN(x => first = x));
        Assert.True(h.StepUntil(() => first != null, 600));
        Assert.False(first!.IsSuccess);
        Assert.Equal("", Net_ST.LOADTEXT(Net_ST.AccountIdKey, ""));

        // A second accepted connection proves that the client did reconnect, so the single jo
        // counted below is not due to it still being offline.
        Assert.True(h.StepUntil(() => h.Socket.STATE == SOCKET_STATE.MSGREADY && server.AcceptedCount == 2, 900), "no reconnect");
        h.Step(60);
        Assert.Single(server.ReceivedCommand("jo"));

        Net_Result? second = null;
        h.Run(h.Net.QUICK_JOIN(x => second = x));
        Assert.True(h.StepUntil(() => second != null, 600));
        Assert.True(second!.IsSuccess);
        var joins = server.ReceivedCommand("jo");
        Assert.Equal(2, joins.Count);
        // Index 2 of a jo line is the account id. A repeated id would mean that the second join
        // reused the one from the cut-off attempt.
        Assert.NotEqual(joins[0].Line.Split('|')[2], joins[1].Line.Split('|')[2]);
        Assert.Equal(2, server.ReceivedCommand("ge_pu").Count(r => r.Line.EndsWith("|my_name", StringComparison.Ordinal)));
        // One account for this device: the one it holds.
        lock (server.State.Gate) Assert.Equal(Net_ST.LOADTEXT(Net_ST.AccountIdKey, ""), server.State.Accounts.Keys.Single());
    }
}
