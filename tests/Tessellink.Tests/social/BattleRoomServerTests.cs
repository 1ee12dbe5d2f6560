/*
 * Drives the battle card end to end: button presses travel through the client's network code to a
 * loopback server, and the replies come back as the state and popups that the tests check. The
 * constructor logs in before it opens the card, and each test then enters the first room. The
 * server's state is shared with the running server, so the tests read and change it under
 * server.State.Gate. Replies need frames to arrive, so a test steps the host until a condition
 * holds, up to 600 steps, rather than checking right after a press.
 */
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Net;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The battle-room card against the loopback test server: rooms, entry, the match, messages and the result.</summary>
public sealed class BattleRoomServerTests : LoopbackServerTests
{
    /// <summary>A connection number no real connection has: the waiting opponent of these tests.</summary>
    private const int OtherSeat = 9999;
    private readonly MailStage stage;
    private readonly ScriptPVPbutton button;
    private readonly Account me;

    public BattleRoomServerTests()
    {
        stage = new MailStage(h.Host);
        FriendTemplates.Register(h.Host.World);
        h.JoinAndLogIn();
        // Looked up after the login above, because m_LoginId is the key of the account that login
        // gave this client.
        lock (server.State.Gate) me = server.State.Accounts[h.Net.m_LoginId];
        button = BattleRoomTests.Open(stage);
    }

    private static NetBattle Battle => Net_ST.I.PVP_INFO;

    private string[] Popups() => BattleRoomTests.Popups(stage);

    private void Toggle(Func<bool> until)
    {
        // What a press does depends on the state of the match, so the caller names the outcome
        // that this press has to reach.
        button.Sample_PVP_TOGGLE();
        Assert.True(h.StepUntil(until, 600));
    }

    /// <summary>Asks for the rooms, then enters the first.</summary>
    private void EnterFirstRoom()
    {
        // Two presses are needed: the first fetches the list and selects a room, the second enters
        // it. The second wait accepts any state but OFF, since a waiting opponent or the robot can
        // take the card past JOIN_ROOM to BATTLE between two checks.
        Toggle(() => Battle.m_ROOM_id == "1");
        Toggle(() => Battle.STATE != NetBattle.PVP_STATE.OFF);
    }

    [Fact]
    public void Alone_in_a_room_the_player_waits_and_leaving_ends_the_wait()
    {
        EnterFirstRoom();
        Assert.Equal((NetBattle.PVP_STATE.JOIN_ROOM, "1500"), (Battle.STATE, Battle.m_ME_score));
        h.Step(5);
        Assert.True(button.m_Ani_pvp.Owner.ActiveSelf);
        Toggle(() => Battle.STATE == NetBattle.PVP_STATE.OFF);
        Assert.Contains("PVP_OUT/1 방에서 퇴장.", Popups());
        // RoomOf looks up by connection number, as with OtherSeat, so 1 is the client's connection
        // here and not the room "1".
        lock (server.State.Gate) Assert.Null(server.State.Battle.RoomOf(1));
    }

    [Fact]
    public void A_player_waiting_in_the_room_is_matched_and_a_win_moves_both_ratings()
    {
        Account other;
        lock (server.State.Gate)
        {
            // The opponent is put straight into the server's state, without a second client, and
            // before the player enters, so that the player's entry completes the pair.
            other = new Account { Id = server.State.NewAccountId(), WirePassword = "" };
            other.Values["nick"] = "kim";
            server.State.Accounts[other.Id] = other;
            server.State.Battle.Enter(OtherSeat, other, "1", "de", server.State);
        }
        EnterFirstRoom();
        Assert.True(h.StepUntil(() => Battle.STATE == NetBattle.PVP_STATE.BATTLE, 600), "no match");
        Assert.Equal((other.Id, "1500", "kim", "de"), (Battle.m_ENEMY_id, Battle.m_ENEMY_score, Battle.m_ENEMY_nick, Battle.m_ENEMY_moreinfo));

        button.Sample_PVP_WIN();
        Assert.True(h.StepUntil(() => Battle.STATE == NetBattle.PVP_STATE.OFF, 600), "no result");
        // Both start at 1500, and the win moves 16 points from one to the other: 1516 and 1484.
        // The server's accounts must agree with the popup.
        Assert.Contains("PVP 승리!! ^-^/me:1500=>1516\nkim:1500=>1484", Popups());
        lock (server.State.Gate)
        {
            Assert.Equal((1516, 1484), (BattleRooms.Rating(me), BattleRooms.Rating(other)));
            Assert.Null(server.State.Battle.RoomOf(OtherSeat));
        }
    }

    [Fact]
    public void Against_the_robot_an_emoticon_comes_back_and_a_message_is_answered()
    {
        lock (server.State.Gate) server.State.Battle.Bot = true;
        EnterFirstRoom();
        Assert.True(h.StepUntil(() => Battle.STATE == NetBattle.PVP_STATE.BATTLE, 600));
        Assert.Equal(BattleRooms.BotNick, Battle.m_ENEMY_nick);
        button.Sample_PVP_EMOTION(button.m_Panel_Battle.Find(ScriptPVPbutton.EmoticonPrefix + "4")!);
        Assert.True(h.StepUntil(() => button.m_Ani_Emotion.Owner.ActiveSelf, 600), "no emoticon back");
        // Emoticon numbers run two ahead of the animation names, so number 4 comes back as
        // PVP__ANI_EMOTICON_2.
        Assert.Equal((int)TW_PVP.PVP__ANI_EMOTICON_2, button.m_Ani_Emotion.GetAnimationID());
        button.Sample_PVP_MESSAGE("hello");
        Assert.True(h.StepUntil(() => Popups().Contains("적이 보낸 메세지/" + BattleRooms.BotReply), 600));
        // The reply to a message shares the push's type and must not read as one.
        Assert.DoesNotContain(Popups(), p => p.StartsWith("적이 보낸 메세지/ok", StringComparison.Ordinal));
        button.Sample_PVP_CANCEL();
        Assert.True(h.StepUntil(() => Battle.STATE == NetBattle.PVP_STATE.OFF, 600));
        Assert.Contains("PVP 취소!!/PVP 없던일로 하자... ㅍ_ㅍ ?!??!!", Popups());
    }

    [Fact]
    public void A_stray_result_push_with_no_match_changes_nothing()
    {
        EnterFirstRoom();
        server.Push(WireProtocol.BattleMarker + "msg|result|win|9999,0");
        // Nothing is expected to happen, so there is no condition to wait for; 30 steps give the
        // push time to arrive and be ignored.
        h.Step(30);
        Assert.Equal(NetBattle.PVP_STATE.JOIN_ROOM, Battle.STATE);
        Assert.DoesNotContain(Popups(), p => p.StartsWith("PVP 승리", StringComparison.Ordinal));
    }
}
