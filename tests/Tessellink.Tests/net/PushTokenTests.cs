/*
 * Follows a push token from its arrival without a network to its storage on the server as the
 * private value push_id, resending it after a refusal until it is accepted. The harness supplies
 * reachability, the connection and the replies.
 */
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Net;

public sealed class PushTokenTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_token_that_arrives_offline_is_stored_on_the_server_once_connected_and_logged_in()
    {
        h.Reachability.Value = NetworkReachability.NotReachable;
        _ = G.App;
        ((StandInPushService)h.Host.Services.Push).InjectToken("tok-123");
        h.Step(120);
        Assert.Empty(h.Net.m_msgQueue);

        h.Reachability.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        h.Net.m_Q_LoginMsg = "login||U1|1|en|pc_web";
        var wire = h.Connected();
        h.Hear(h.Reply("login", "U1"));
        Assert.True(h.StepUntil(() => wire.Sent.Count == 2, 20));
        Assert.EndsWith("|push_id|tok-123", wire.Sent[1]);

        // A refusal is tried again five seconds later; an answer ends it.
        h.Hear("MSG|10");
        // At 60 frames a second, 200 frames are about 3.3 seconds, too early for the retry; the
        // next 200 reach 6.7 seconds and take in the five-second mark.
        h.Step(200);
        Assert.Equal(2, wire.Sent.Count);
        Assert.True(h.StepUntil(() => wire.Sent.Count == 3, 200));
        Assert.EndsWith("|push_id|tok-123", wire.Sent[2]);
        h.Hear(h.Reply("se", "ok"));
        h.Step(60 * 10);
        Assert.Equal(3, wire.Sent.Count);
    }
}
