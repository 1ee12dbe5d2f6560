/*
 * Scripts faulty answers into the loopback server and checks that the client's request queue still
 * pairs requests with their own replies. A test connects, registers a ScriptedAnswer under a
 * command name before the request goes out, then steps the host until the answers have come or the
 * step limit fails it. Recorder objects act as the senders and keep the event types handed to
 * them. These are compared as exact lists, so an answer delivered twice or to the wrong sender
 * shows up.
 */
using Tessellink.TestServer;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

/// <summary>Lines that are not the reply of the request that is out, against the loopback test server.</summary>
public sealed class StrayReplyServerTests : LoopbackServerTests
{
    private bool Online() => h.Net.IsOnlineAndLoggedIn && h.Socket.STATE == SOCKET_STATE.MSGREADY;

    /// <summary>
    /// Drops the types from 0 through SOCKET_TIMEOUT and keeps the rest in order of delivery, so
    /// progress events do not disturb the exact comparisons.
    /// </summary>
    private static int[] Answers(Recorder r) => r.Types.Where(t => t > (int)MSG_TYPE.SOCKET_TIMEOUT || t < 0).ToArray();

    /// <summary>
    /// The request is queued first, then Receive_Routine waits on behalf of the same sender and
    /// fills result as it runs; result may be read once the wait is done.
    /// </summary>
    private Net_ST.QueueObj AskGems(Recorder sender)
    {
        var result = new Net_ST.QueueObj();
        h.Net.Call_PrivateValGet(sender, "gem");
        var wait = h.Run(Net_ST.Receive_Routine(sender, result));
        Assert.True(h.StepUntil(() => wait.IsDone, 400), "the wait did not end");
        return result;
    }

    /// <summary>
    /// These names must match the arms of AnswerOf, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Faults => new() { "stray reply first", "message code not a number", "empty message code", "error code not a number" };

    private static ScriptedAnswer AnswerOf(string fault) => fault switch
    {
        "stray reply first" => ScriptedAnswer.StrayFirst("rank_my", "1:0|1|0"),
        "message code not a number" => ScriptedAnswer.Raw("MSG|abc"),
        "empty message code" => ScriptedAnswer.Raw("MSG|"),
        "error code not a number" => ScriptedAnswer.Raw("ERR|1x"),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_request_out_hears_its_own_answer_and_the_next_one_is_answered_too(string fault)
    {
        h.JoinAndLogIn();
        // The script has to be spent on the first "ge" request, because the second AskGems below
        // expects a normal answer of 100.
        server.Script("ge", AnswerOf(fault));
        var sender = new Recorder();
        var result = AskGems(sender);

        switch (fault)
        {
            case "stray reply first":
                Assert.Equal(Net_ST.QueueObj.ERR_TYPE.NONE, result.IsError);
                Assert.Equal("100", result.m_msg_receive!.NextToken());
                Assert.Equal(new[] { (int)MSG_TYPE.VALUE_GET }, Answers(sender));
                break;
            case "error code not a number":
                // An error line breaks the connection off whatever its code; the code is a generic failure.
                Assert.Equal(Net_ST.QueueObj.ERR_TYPE.ERR, result.IsError);
                Assert.Equal(new[] { (int)MSG_TYPE.SERVER_MSG_FAIL, (int)MSG_TYPE.CONNECT_BREAK }, Answers(sender));
                // The first login came from JoinAndLogIn, so a count of 2 proves a fresh login
                // after the break. Without this wait the next request would be asked while the
                // client is still offline.
                Assert.True(h.StepUntil(() => Online() && server.ReceivedCommand("login").Count == 2, 900), "no reconnect");
                break;
            default:
                // Both unreadable message codes end here: the request fails with the generic code,
                // and the exact list shows that no CONNECT_BREAK follows.
                Assert.Equal(Net_ST.QueueObj.ERR_TYPE.MSG, result.IsError);
                Assert.Equal((int)MSG_TYPE.SERVER_MSG_FAIL, result.m_netType);
                Assert.Equal(new[] { (int)MSG_TYPE.SERVER_MSG_FAIL }, Answers(sender));
                break;
        }
        Assert.DoesNotContain(h.Net.m_msgQueue, e => e.m_msg_send == "ge||gem");

        var next = new Recorder();
        var again = AskGems(next);
        Assert.Equal(Net_ST.QueueObj.ERR_TYPE.NONE, again.IsError);
        Assert.Equal("100", again.m_msg_receive!.NextToken());
    }

    [Fact]
    public void A_duplicated_reply_leaves_the_next_request_to_its_own_reply()
    {
        h.JoinAndLogIn();
        server.Script("rank_my", ScriptedAnswer.Duplicate);
        var ranks = new Recorder();
        var gems = new Recorder();
        h.Net.Call_RankMy(ranks, "score_week", 0, 1, null);
        h.Net.Call_PrivateValGet(gems, "gem");
        Assert.True(h.StepUntil(() => Answers(gems).Length > 0 && h.Net.m_msgQueue.Count == 0, 400), "the second request was not answered");
        // Gives the second copy time to arrive; checked at once, the exact lists could pass before
        // it was handled.
        h.Step(10);
        Assert.Equal(new[] { (int)MSG_TYPE.RANK_MY }, Answers(ranks));
        Assert.Equal(new[] { (int)MSG_TYPE.VALUE_GET }, Answers(gems));
        Assert.Equal("100", gems.Events.Single(e => e.Type == (int)MSG_TYPE.VALUE_GET).Unread);
    }

    [Fact]
    public void A_duplicated_reply_is_not_taken_for_the_reply_of_the_next_request_of_the_same_kind()
    {
        h.JoinAndLogIn();
        // Both requests are answered with VALUE_GET, so the type cannot tell the replies apart.
        // Gold gets a value other than the gems' 100 to make a mix-up visible.
        lock (server.State.Gate) server.State.Accounts.Values.Single().Values["gold"] = "345";
        server.Script("ge", ScriptedAnswer.Duplicate);
        var gems = new Recorder();
        var gold = new Recorder();
        h.Net.Call_PrivateValGet(gems, "gem");
        h.Net.Call_PrivateValGet(gold, "gold");
        Assert.True(h.StepUntil(() => Answers(gold).Length > 0 && h.Net.m_msgQueue.Count == 0, 400), "the second request was not answered");
        h.Step(10);
        Assert.Equal("100", gems.Events.Single(e => e.Type == (int)MSG_TYPE.VALUE_GET).Unread);
        // The second copy of the gem reply came before the gold request went out: it cannot be its reply.
        Assert.Equal("345", gold.Events.Single(e => e.Type == (int)MSG_TYPE.VALUE_GET).Unread);
        Assert.Equal(SOCKET_STATE.MSGREADY, h.Socket.STATE);
    }

    [Fact]
    public void A_stray_reply_during_the_join_leaves_the_join_to_succeed()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(() => h.Socket.STATE == SOCKET_STATE.MSGREADY, 300));
        // Set after the connection is ready and before QUICK_JOIN sends its request, so the stray
        // line lands inside the join.
        server.Script("jo", ScriptedAnswer.StrayFirst("rank_my", "1:0|1|0"));
        Net_Result? joined = null;
        h.Run(h.Net.QUICK_JOIN(x => joined = x));
        Assert.True(h.StepUntil(() => joined != null, 600));
        Assert.True(joined!.IsSuccess);
        string id = Net_ST.LOADTEXT(Net_ST.AccountIdKey, "");
        // Single also fails if the stray reply made the client join twice and left two accounts.
        lock (server.State.Gate) Assert.Equal(id, server.State.Accounts.Keys.Single());
    }
}
