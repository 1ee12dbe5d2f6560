/*
 * Checks how the battle card reacts to server messages, with no server: payloads are handed
 * straight to the card's Event method, and what the card wants to send is read from the outgoing
 * queue. The match data lives in the shared Net_ST.I.PVP_INFO, which tests also set directly to
 * start from a given state. That state runs from OFF through JOIN_ROOM to BATTLE and back to OFF,
 * and it decides which pushes and buttons count. Open and Popups are also used by the tests that
 * run against the loopback server.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The battle-room button fed with replies and pushes by hand, offline.</summary>
public sealed class BattleRoomTests : IDisposable
{
    private readonly GameHost game;
    private readonly MailStage stage;
    private readonly ScriptPVPbutton button;

    public BattleRoomTests()
    {
        game = new GameHost(options: new LaunchOptions { Offline = true });
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new MailStage(game.Host);
        FriendTemplates.Register(game.World);
        button = Open(stage);
        // Cleared last, so that anything queued while the host started and the card opened does
        // not show up in Sent.
        Net_ST.I.m_msgQueue.Clear();
    }

    internal static ScriptPVPbutton Open(MailStage stage)
    {
        // The template must be registered before this call. The popup parent is set before the
        // card is activated and stepped, so it is in place from the card's first frame.
        var o = stage.Host.World.Templates.Instantiate(ScriptPVPbutton.TemplatePath, stage.Parent)!;
        var b = o.GetComponent<ScriptPVPbutton>()!;
        b.m_PopupParent = stage.Parent;
        o.SetActive(true);
        stage.Step();
        return b;
    }

    public void Dispose() => game.Dispose();

    private static NetBattle Battle => Net_ST.I.PVP_INFO;

    /// <summary>
    /// Reads the queue without emptying it, so messages pile up over a test; a test that checks one
    /// press at a time clears the queue in between.
    /// </summary>
    private string[] Sent() => Net_ST.I.m_msgQueue.Select(q => q.m_msg_send).ToArray();

    private void Hear(MSG_TYPE type, string payload)
    {
        // Bypasses the network and calls the card as the message dispatcher would, then runs a
        // frame so that the card can redraw from the changed state.
        button.Event((int)type, new MSG_paser(payload, 0));
        stage.Step();
    }

    /// <summary>The OK popups open over the card's popup parent, as "title/text", oldest first.</summary>
    private string[] Popups() => Popups(stage);

    /// <summary>
    /// Children without a ScriptPopupOk give null and are dropped by OfType; popups that are
    /// already destroyed are dropped by IsAlive.
    /// </summary>
    internal static string[] Popups(MailStage stage) => stage.Parent.Children.Select(c => c.GetComponent<ScriptPopupOk>()).OfType<ScriptPopupOk>()
        .Where(p => p.IsAlive).Select(d => d.m_titleLabel.Text + "/" + d.m_textLabel.Text).ToArray();

    private void Matched(string me = "1000", string push = "msg|match|e1|1200|kim|kr")
    {
        // Sets up the waiting state by hand, because a match push is ignored in any other state
        // these tests try. The own rating comes from here and the opponent's from the push, and
        // the result popups later show both as the old values.
        Battle.m_ROOM_id = "7";
        Battle.m_ME_score = me;
        Battle.STATE = NetBattle.PVP_STATE.JOIN_ROOM;
        Hear(MSG_TYPE.PVP_MSG, push);
        Assert.Equal(NetBattle.PVP_STATE.BATTLE, Battle.STATE);
    }

    [Fact]
    public void The_toggle_walks_rooms_entry_and_leaving_and_an_entry_to_a_room_already_entered_counts_as_entered()
    {
        button.Sample_PVP_TOGGLE();
        Assert.Equal(["pvp||rooms"], Sent());
        Hear(MSG_TYPE.PVP_ROOMS, "rooms|7,8");
        // The first room of the list is taken: "7,8" selects 7, and the next press sends that id
        // back with the flag.
        Assert.Equal("7", Battle.m_ROOM_id);
        Assert.Equal(["PVP_ROOM/[7,8]\n중에 [7]방 선택"], Popups());

        Net_ST.I.m_msgQueue.Clear();
        Net_ST.m_FLAG = "kr";
        button.Sample_PVP_TOGGLE();
        Assert.Equal(["pvp||in|7|kr"], Sent());
        // The "already" reply is handled like a successful entry: the state moves to JOIN_ROOM and
        // the third field becomes the own rating. Otherwise the card would stay OFF while the
        // server has the player in a room.
        Hear(MSG_TYPE.PVP_IN, "in|already|1000");
        Assert.Equal((NetBattle.PVP_STATE.JOIN_ROOM, "1000"), (Battle.STATE, Battle.m_ME_score));
        Assert.Contains("PVP_IN/이미 7 방에 입장중!", Popups());

        Net_ST.I.m_msgQueue.Clear();
        button.Sample_PVP_TOGGLE();
        Assert.Equal(["pvp||out"], Sent());
        Hear(MSG_TYPE.PVP_OUT, "out|ok");
        // Leaving resets the state but keeps the room id, which is why the refused entry below can
        // still name room 7.
        Assert.Equal((NetBattle.PVP_STATE.OFF, "7"), (Battle.STATE, Battle.m_ROOM_id));
        Hear(MSG_TYPE.PVP_IN, "in|full");
        Assert.Contains("PVP_IN/7 입장 실패", Popups());
        Assert.Equal(NetBattle.PVP_STATE.OFF, Battle.STATE);
    }

    /// <summary>
    /// The cases are an empty list, a first id with a character that cannot be sent back, an empty
    /// first id before a valid one, and a wrong leading word. The second entry is not used as a
    /// fallback: "rooms|,7" leaves room 3 selected.
    /// </summary>
    [Theory]
    [InlineData("rooms|")]
    [InlineData("rooms|a`b,c")]
    [InlineData("rooms|,7")]
    [InlineData("room|7")]
    public void A_room_list_without_a_first_room_that_can_travel_back_changes_nothing(string reply)
    {
        Battle.m_ROOM_id = "3";
        Hear(MSG_TYPE.PVP_ROOMS, reply);
        Assert.Equal("3", Battle.m_ROOM_id);
        Assert.Empty(Popups());
    }

    [Fact]
    public void A_match_push_counts_only_while_waiting_in_a_room()
    {
        // The same push is sent in OFF and in JOIN_ROOM, so the state alone makes the difference.
        // The push in between has an empty opponent id and must leave the card waiting.
        Hear(MSG_TYPE.PVP_MSG, "msg|match|e1|1200|kim|kr");
        Assert.Equal(NetBattle.PVP_STATE.OFF, Battle.STATE);
        Assert.Null(Battle.m_ENEMY_id);
        Battle.STATE = NetBattle.PVP_STATE.JOIN_ROOM;
        Hear(MSG_TYPE.PVP_MSG, "msg|match||1200|kim|kr");
        Assert.Equal(NetBattle.PVP_STATE.JOIN_ROOM, Battle.STATE);
        Hear(MSG_TYPE.PVP_MSG, "msg|match|e1|1200|kim|kr");
        Assert.Equal((NetBattle.PVP_STATE.BATTLE, "e1", "1200", "kim", "kr"),
            (Battle.STATE, Battle.m_ENEMY_id, Battle.m_ENEMY_score, Battle.m_ENEMY_nick, Battle.m_ENEMY_moreinfo));
    }

    /// <summary>
    /// The columns are the match push, the result push and the popup. The old ratings are 1000 from
    /// Matched and 1200 from the match push, the new ones are the pair in the result: "1016,1184"
    /// gives 1000=&gt;1016 and 1200=&gt;1184. The draw row has an empty nickname and its line reads
    /// "Enemy"; the cancel row shows no ratings although the push carries them.
    /// </summary>
    public static TheoryData<string, string, string> Results => new()
    {
        { "msg|match|e1|1200|kim|kr", "msg|result|win|1016,1184", "PVP 승리!! ^-^/me:1000=>1016\nkim:1200=>1184" },
        { "msg|match|e1|1200|kim|kr", "msg|result|lost|984,1216", "PVP 패배!! T^T/me:1000=>984\nkim:1200=>1216" },
        { "msg|match|e1|1200||kr", "msg|result|draw|1000,1200", "PVP 무승부!!/PVP 비겼음... ㅍ_ㅍ \n me: 1000=>1000\nEnemy:1200=>1200" },
        { "msg|match|e1|1200|kim|kr", "msg|result|cancel|1000,1200", "PVP 취소!!/PVP 없던일로 하자... ㅍ_ㅍ ?!??!!" },
        // A result without both new ratings still ends the match and shows what it has.
        { "msg|match|e1|1200|kim|kr", "msg|result|win|1016", "PVP 승리!! ^-^/me:1000=>1016\nkim:1200=>" },
        { "msg|match|e1|1200|[FF0000]kim|kr", "msg|result|win|1016,1184", "PVP 승리!! ^-^/me:1000=>1016\n[FF0000]kim:1200=>1184" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_push_shows_both_ratings_before_and_after_and_ends_the_match(string match, string result, string shown)
    {
        Matched(push: match);
        Hear(MSG_TYPE.PVP_MSG, result);
        Assert.Equal([shown], Popups());
        // The opponent's nickname is emptied with the match, while the room id stays for the next
        // entry.
        Assert.Equal((NetBattle.PVP_STATE.OFF, "7", ""), (Battle.STATE, Battle.m_ROOM_id, Battle.m_ENEMY_nick));
        // A second result has no match to end.
        Hear(MSG_TYPE.PVP_MSG, result);
        Assert.Single(Popups());
    }

    /// <summary>
    /// The number minus two picks the face: 2 plays PVP__ANI_EMOTICON_0 and 7 plays
    /// PVP__ANI_EMOTICON_5. An animation of 0 in a row means that nothing may play, so the emoticon
    /// object has to stay inactive.
    /// </summary>
    [Theory]
    [InlineData("2", (int)TW_PVP.PVP__ANI_EMOTICON_0)]
    [InlineData("7", (int)TW_PVP.PVP__ANI_EMOTICON_5)]
    [InlineData("8", 0)]
    [InlineData("-1", 0)]
    [InlineData("x", 0)]
    [InlineData("", 0)]
    public void An_emoticon_push_plays_its_face_and_an_unknown_number_is_ignored(string number, int animation)
    {
        Matched();
        Hear(MSG_TYPE.PVP_MSG, "msg|text|E|" + number);
        Assert.Equal(animation != 0, button.m_Ani_Emotion.Owner.ActiveSelf);
        if (animation != 0) Assert.Equal(animation, button.m_Ani_Emotion.GetAnimationID());
    }

    [Fact]
    public void Texts_from_the_opponent_show_as_written_and_only_during_a_match()
    {
        // Sent before the match and therefore dropped; if it were kept for later, the exact popup
        // list below would hold "early" too.
        Hear(MSG_TYPE.PVP_MSG, "msg|text|M|early");
        Assert.Empty(Popups());
        Matched();
        Hear(MSG_TYPE.PVP_MSG, "msg|text|M|[00FF00]hi");
        Hear(MSG_TYPE.PVP_MSG, "msg|text|D|x:1");
        // Q is neither M for a message nor D for data, so it opens no popup.
        Hear(MSG_TYPE.PVP_MSG, "msg|text|Q|x");
        Assert.Equal(["적이 보낸 메세지/[00FF00]hi", "적이 보낸 데이터/x:1"], Popups());
        // Literal labels print mark-up as plain characters, so an opponent cannot colour the text
        // of the popup.
        Assert.All(stage.Parent.GetComponentsInChildren<ScriptPopupOk>(), p => Assert.True(p.m_textLabel.Literal));
    }

    [Fact]
    public void Match_buttons_do_nothing_outside_a_match()
    {
        // The name holds a valid emoticon number, so the missing match is the one thing that can
        // stop it from being sent.
        var emo = new SceneObject("Emoticon,3", stage.Parent);
        button.Sample_SEND_MESSAGE();
        button.Sample_PVP_MESSAGE("hi");
        button.Sample_PVP_DATA("x");
        button.Sample_PVP_EMOTION(emo);
        button.Sample_PVP_WIN();
        button.Sample_PVP_CANCEL();
        Assert.Empty(Sent());
        Assert.Empty(stage.Parent.GetComponentsInChildren<ScriptPopupText>());
    }

    [Fact]
    public void In_a_match_the_buttons_send_messages_data_emoticons_and_results()
    {
        Matched();
        // The text popup answers with its prefix and fields split by "|". The first field after
        // the prefix is sent, and the rest, here "gem" and "9", is left out.
        button.CallBack(ScriptPVPbutton.AnswerMessage + "|good game|gem|9");
        button.CallBack(ScriptPVPbutton.AnswerData + "|score:30");
        // The number is read from the object's name, which must have exactly two parts around a
        // comma: "Emoticon,3" sends 3, while the names with one and three parts send nothing.
        foreach (var name in new[] { "Emoticon,3", "Emoticon", "a,b,c" }) button.Sample_PVP_EMOTION(new SceneObject(name, stage.Parent));
        // Reporting a win does not end the match on the client; the state stays BATTLE until a
        // result push arrives, so the draw right after it is sent too. A draw goes out with
        // LossNote.
        button.Sample_PVP_WIN();
        button.Sample_PVP_DRAW();
        Assert.Equal(["pvp||msg|text|M|good game", "pvp||msg|text|D|score:30", "pvp||msg|text|E|3",
            "pvp||end|win|" + ScriptPVPbutton.WinNote, "pvp||end|draw|" + ScriptPVPbutton.LossNote], Sent());
        // During a match the toggle opens the message popup instead of leaving the room.
        button.Sample_PVP_TOGGLE();
        Assert.Equal("게임메세지 전송", stage.Parent.GetComponentsInChildren<ScriptPopupText>().Single().m_titleLabel.Text);
    }

    public static TheoryData<NetBattle.PVP_STATE, bool[]> Display => new()
    {
        // searching, own rating, opponent rating, match buttons
        { NetBattle.PVP_STATE.OFF, [false, false, false, false] },
        { NetBattle.PVP_STATE.JOIN_ROOM, [true, true, false, false] },
        { NetBattle.PVP_STATE.BATTLE, [false, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Display))]
    public void The_card_shows_what_the_state_of_the_match_has(NetBattle.PVP_STATE state, bool[] shown)
    {
        // Switched on beforehand to tell hiding from leaving alone: JOIN_ROOM must turn the
        // emoticon off, while OFF and BATTLE must not touch it.
        button.m_Ani_Emotion.Owner.SetActive(true);
        (Battle.STATE, Battle.m_ME_score, Battle.m_ENEMY_score, Battle.m_ENEMY_nick, Battle.m_ENEMY_moreinfo) = (state, "1500", "1480", "kim", "kr");
        stage.Step();
        // The order of the four objects must match the columns of Display.
        Assert.Equal(shown, new[] { button.m_Ani_pvp.Owner, button.m_Text_Elo_me.Owner, button.m_Text_Elo_enemy.Owner, button.m_Panel_Battle }.Select(o => o.ActiveSelf));
        Assert.Equal(state != NetBattle.PVP_STATE.JOIN_ROOM, button.m_Ani_Emotion.Owner.ActiveSelf);
        Assert.Equal(("1500", "1480", "kim", "kr"), (button.m_Text_Elo_me.Text, button.m_Text_Elo_enemy.Text, button.m_Text_Nick_enemy.Text, button.m_Text_MoreInfo_enemy.Text));
        Assert.True(button.m_Text_Nick_enemy.Literal);
    }

    [Fact]
    public void A_new_card_does_not_bring_back_a_login_that_was_ended()
    {
        // The saved text still holds a login while the one in memory is empty, as after an ended
        // session. Opening a card must not copy the saved one back, or the client could log in
        // again by itself.
        Net_ST.SAVETEXT("Q_LOGIN_MSG", "login||U1|1|en|pc_web");
        Net_ST.I.m_Q_LoginMsg = "";
        Open(stage);
        Assert.Equal("", Net_ST.I.m_Q_LoginMsg);
    }
}
