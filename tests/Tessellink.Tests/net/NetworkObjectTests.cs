/*
 * Runs NetworkObject.ProcessCall and NetBattle against a NetHarness, which plays the server: Hear
 * feeds in a line and Step or StepUntil runs frames. The first two tests start several calls at
 * once and check that each callback gets the reply to its own request, even after a timeout. The
 * last test needs no connection; it feeds parsed messages to a NetBattle in the order of a match
 * and checks its fields after each.
 */
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public sealed class NetworkObjectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no queue or connection carries
    /// over.
    /// </summary>
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    private NetworkObject MakeNetworkObject()
    {
        var holder = new SceneObject("_NetworkObject");
        return holder.AddComponent<NetworkObject>();
    }

    [Fact]
    public void Calls_started_in_one_frame_run_one_after_another_each_with_its_own_reply()
    {
        h.Connected();
        var net = MakeNetworkObject();
        var results = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each lambda captures its own name; capturing i
            // would let a later call read a changed value.
            string name = "v" + i;
            net.StartRoutine(net.ProcessCall(s => h.Net.Call_PrivateValGet(s, name), r => results.Add(name + "=" + r.m_msg_receive!.GetText())));
        }
        Assert.Equal(3, net._callCount);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(h.StepUntil(() => h.Net.m_msgQueue.Count == 1 && h.Socket.STATE == SOCKET_STATE.MSGWAITING, 20));
            // Skips the four characters of "ge||", so "ge||v0" yields "v0" and the reply can name
            // the request it answers.
            string asked = h.Net.m_msgQueue[0].m_msg_send[4..];
            h.Hear(h.Reply("ge", "answer-" + asked));
            Assert.True(h.StepUntil(() => results.Count == i + 1, 20));
        }
        Assert.Equal(new[] { "v0=answer-v0", "v1=answer-v1", "v2=answer-v2" }, results);
        Assert.Equal(0, net._callCount);
    }

    [Fact]
    public void A_late_reply_to_a_call_that_timed_out_is_not_taken_by_the_next()
    {
        h.Connected();
        var net = MakeNetworkObject();
        Net_ST.QueueObj? first = null, second = null;
        net.StartRoutine(net.ProcessCall(s => h.Net.Call_PrivateValGet(s, "a"), r => first = r));
        net.StartRoutine(net.ProcessCall(s => h.Net.Call_PrivateValGet(s, "b"), r => second = r));
        Assert.True(h.StepUntil(() => first != null, 360));
        Assert.Equal((int)MSG_TYPE.SOCKET_TIMEOUT, first!.m_netType);
        h.Hear(h.Reply("ge", "late-a"));
        h.Step(12);
        // The reply "late-a" came after the first call had ended, and the second callback must not
        // have fired on it.
        Assert.Null(second);
        h.Step();
        h.Hear(h.Reply("ge", "b"));
        Assert.True(h.StepUntil(() => second != null, 20));
        Assert.Equal(Net_ST.QueueObj.ERR_TYPE.NONE, second!.IsError);
        Assert.Equal("ge|", second.m_msg_receive!.Text[..3]);
        Assert.EndsWith("|b", second.m_msg_receive.Text);
    }

    [Fact]
    public void The_battle_record_follows_rooms_entry_match_and_result()
    {
        var b = new NetBattle();
        b.ApplyRooms(new MSG_paser("rooms|7,8", 0));
        Assert.Equal("7", b.m_ROOM_id);
        b.ApplyIn(new MSG_paser("in|ok|1500", 0));
        Assert.Equal((NetBattle.PVP_STATE.JOIN_ROOM, "1500"), (b.STATE, b.m_ME_score));
        Assert.Equal("match", b.ApplyPush(new MSG_paser("msg|match|e1|1400|kim|x", 0)));
        Assert.Equal((NetBattle.PVP_STATE.BATTLE, "e1", "1400", "kim", "x"), (b.STATE, b.m_ENEMY_id, b.m_ENEMY_score, b.m_ENEMY_nick, b.m_ENEMY_moreinfo));
        b.ApplyPush(new MSG_paser("msg|result|win|1510,1390", 0));
        Assert.Equal(NetBattle.PVP_STATE.OFF, b.STATE);
        Assert.Null(b.m_ENEMY_id);
        // A result clears the enemy's id and nick but leaves the room and the extra info, so "7"
        // and "x" are still readable.
        Assert.Equal(("7", "x", ""), (b.m_ROOM_id, b.m_ENEMY_moreinfo, b.m_ENEMY_nick));
        b.ApplyIn(new MSG_paser("in|full", 0));
        Assert.Equal(NetBattle.PVP_STATE.OFF, b.STATE);
    }
}
