/*
 * Checks the client's message pump frame by frame against a fake connection: queueing and stamping
 * requests, matching a reply line to the request that is out, delivering pushes, and closing,
 * reconnecting and replaying the login. Connected brings the harness to a ready connection with a
 * key; a test then sends through h.Net, feeds server lines with Hear and steps. Recorders act as
 * receivers and keep the events they get. Steps run at 60 to the second, so timer tests count in
 * multiples of 60. Replies also go to m_routineQueue, where Receive_Routine picks them up for
 * waiting code.
 */
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public sealed class DispatchTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    private static int T(MSG_TYPE t) => (int)t;

    /// <summary>
    /// One request is out at a time: the second stays queued until the first is answered, however
    /// many frames pass.
    /// </summary>
    [Fact]
    public void Requests_go_out_stamped_one_at_a_time()
    {
        var wire = h.Connected();
        var a = new Recorder();
        var b = new Recorder();
        h.Net.Call_PrivateValGet(a, "gem|gold");
        h.Net.Call_PrivateValGet(b, "nick");
        h.Step();
        // Stamping fills the empty second field with a check value computed from the text, the
        // server chunk and the connection key.
        Assert.Equal(new[] { WireProtocol.Stamp("ge||gem|gold", NetEndpoint.ServerChunk, NetHarness.Key) }, wire.Sent);
        h.Step(3);
        Assert.Single(wire.Sent);

        h.Hear(h.Reply("ge", "15|3"));
        h.Step();
        // The receiver gets the whole line, with its reader already past the command and check
        // value, so what is left unread is 15|3.
        Assert.Equal(new[] { (T(MSG_TYPE.VALUE_GET), h.Reply("ge", "15|3"), "15|3") }, a.Events);
        // The reply freed the connection and the next request went out in the same frame.
        Assert.Equal(2, wire.Sent.Count);
        Assert.StartsWith("ge|", wire.Sent[1]);
        Assert.EndsWith("|nick", wire.Sent[1]);
    }

    /// <summary>
    /// The requester hears 1000 plus the code, then CONNECT_BREAK, but only the second is stored
    /// for waiting routines. Types 0 to 4 are filtered out because connection-state reports arrive
    /// at the same receiver.
    /// </summary>
    [Fact]
    public void An_error_line_answers_twice_stores_once_and_reconnects_on_the_timer()
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        h.Hear("ERR|5");
        h.Step();
        Assert.Equal(new[] { 1005, T(MSG_TYPE.CONNECT_BREAK) }, r.Types.Where(t => t > 4 || t < 0));
        Assert.Single(h.Net.m_routineQueue);
        Assert.Equal(T(MSG_TYPE.CONNECT_BREAK), h.Net.m_routineQueue[0].m_netType);
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.False(wire.Connected);

        // Not at once in a loop: the next attempt waits for the 5-second timer restarted at the close.
        int attempts = h.Connector!.Attempts;
        // Five seconds are 300 steps: after 280 nothing may have been tried, and within 60 more
        // the attempt must come.
        h.Step(280);
        Assert.Equal(attempts, h.Connector.Attempts);
        Assert.True(h.StepUntil(() => h.Connector.Attempts > attempts, 60));
    }

    /// <summary>
    /// Codes 3 and 11 close the connection and 4 does not. In all three cases the events are
    /// delivered first, while the socket is still connected and ready.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(11, true)]
    [InlineData(4, false)]
    public void An_error_line_is_answered_on_the_standing_connection_before_it_closes(int code, bool closes)
    {
        var wire = h.Connected();
        var r = new Recorder();
        var seen = new List<(int Type, SOCKET_STATE State, bool Connected)>();
        var next = new Recorder();
        r.OnEvent = (type, _) =>
        {
            if (type is > 4 or < 0) seen.Add((type, (SOCKET_STATE)h.Net.Get_State(), h.Socket.Is_Connect()));
            // A handler that asks again at once: it waits in the queue for the connection to come back.
            if (type == 1000 + code) h.Net.Call_PrivateValGet(next, "gem");
        };
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        int attempts = h.Connector!.Attempts;
        h.Hear("ERR|" + code);
        h.Step();

        Assert.Equal(new[] { (1000 + code, SOCKET_STATE.MSGREADY, true), (T(MSG_TYPE.CONNECT_BREAK), SOCKET_STATE.MSGREADY, true) }, seen);
        // The request made inside the handler must survive the closing that follows, so it is
        // looked up by its sender.
        Assert.Contains(h.Net.m_msgQueue, e => ReferenceEquals(e.m_sender, next));
        if (!closes)
        {
            Assert.True(wire.Connected);
            return;
        }
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.False(wire.Connected);
        // The request queued from the handler did not start a connect of its own ahead of the timer.
        h.Step(280);
        Assert.Equal(attempts, h.Connector.Attempts);
        Assert.True(h.StepUntil(() => h.Connector.Attempts > attempts, 60));
        h.Step();
        // The key completes the new connection, and the request queued from the handler then goes
        // out on it.
        h.Hear("CHUNK|" + NetHarness.Key);
        h.Step();
        Assert.Contains(h.Wire.Sent, l => l.StartsWith("ge|", StringComparison.Ordinal));
    }

    /// <summary>
    /// The receiver throws on every event, yet the closing must still happen, or a dead request
    /// would keep the connection occupied.
    /// </summary>
    [Fact]
    public void An_error_line_still_closes_the_connection_when_the_requester_fails()
    {
        var wire = h.Connected();
        var r = new Recorder { OnEvent = (_, _) => throw new InvalidOperationException("handler broke") };
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        h.Hear("ERR|3");
        h.Step();
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.False(wire.Connected);
    }

    /// <summary>
    /// Code 4 concerns the session rather than the request, so it goes to the alert receiver and
    /// the requester hears no server message. The remembered login is cleared as well; otherwise
    /// the next connection would replay it and push the other device out.
    /// </summary>
    [Fact]
    public void A_duplicate_login_message_goes_to_the_alert_receiver_and_logs_out()
    {
        h.Connected();
        var alert = new Recorder();
        var r = new Recorder();
        h.Net.Regist_AlertForm(alert);
        h.Net.m_Q_LoginMsg = "login||U1|p|en|pc_web";
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        h.Hear("MSG|4");
        h.Step();
        Assert.Equal(new[] { T(MSG_TYPE.SERVER_MSG_DUPLICATE_LOGIN) }, alert.Types);
        Assert.DoesNotContain(r.Types, t => t >= 1000);
        Assert.Equal("", h.Net.m_Q_LoginMsg);
        Assert.Contains(h.Net.m_msgQueue, e => e.m_msg_send == "logout||");
    }

    /// <summary>
    /// Unlike an ERR line, a MSG line leaves the connection ready. The stored entry is marked MSG,
    /// which lets a waiting routine tell a refusal from a failure.
    /// </summary>
    [Fact]
    public void A_message_line_answers_with_its_code()
    {
        h.Connected();
        var r = new Recorder();
        h.Net.Call_PrivateValSet(r, "nick", "kim");
        h.Step();
        h.Hear("MSG|15");
        h.Step();
        Assert.Contains(T(MSG_TYPE.SERVER_MSG_ALREADY_USE_VAL), r.Types);
        Assert.Equal(Net_ST.QueueObj.ERR_TYPE.MSG, h.Net.m_routineQueue[0].IsError);
        Assert.Equal(SOCKET_STATE.MSGREADY, h.Socket.STATE);
    }

    /// <summary>
    /// The command matches but the check value 1 does not, so the requester hears two events, in
    /// this order, and the reply's content is not delivered.
    /// </summary>
    [Fact]
    public void A_wrong_check_value_is_bad_chunk_then_hacking_and_the_connection_stays()
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        h.Hear("ge|1|15");
        h.Step();
        Assert.Equal(new[] { T(MSG_TYPE.SERVER_MSG_BAD_CHUNK), T(MSG_TYPE.DETECT_HACKING) }, r.Types.Where(t => t > 4 || t < 0));
        Assert.True(wire.Connected);
        Assert.Equal(SOCKET_STATE.MSGREADY, h.Socket.STATE);
    }

    /// <summary>
    /// The names in braces are filled in by the test, since a check value can be computed only with
    /// the harness at hand. The last entry has none and is used as it stands.
    /// </summary>
    public static TheoryData<string> StrayLines => new()
    {
        "se|{se}|ok",
        "rank_my|{rank_my}|1:0|1|0",
        "garbage without fields",
    };

    /// <summary>
    /// The first two lines carry a valid check value for a different command, which shows that the
    /// command has to match too.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrayLines))]
    public void A_line_that_is_not_the_reply_is_dropped_alone_and_the_request_waits_for_its_own(string stray)
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        // Takes the second field, the check value, from a reply the harness builds for the same
        // command and text.
        string line = stray.Replace("{se}", h.Reply("se", "ok").Split('|')[1], StringComparison.Ordinal)
            .Replace("{rank_my}", h.Reply("rank_my", "1:0|1|0").Split('|')[1], StringComparison.Ordinal);
        using var log = Log.Capture();
        h.Hear(line);
        h.Step(3);
        Assert.DoesNotContain(r.Types, t => t > 4 || t < 0);
        Assert.True(log.Contains("Receive_Parse", LogLevel.Error));
        // Still out: not sent a second time, and the connection still waits for it.
        Assert.Single(wire.Sent);
        Assert.Equal(SOCKET_STATE.MSGWAITING, h.Socket.STATE);
        Assert.Equal("ge||gem", h.Net.m_msgQueue.Single().m_msg_send);

        h.Hear(h.Reply("ge", "15"));
        h.Step();
        Assert.Equal("15", r.Events.Single(e => e.Type == T(MSG_TYPE.VALUE_GET)).Unread);
        Assert.Empty(h.Net.m_msgQueue);
    }

    /// <summary>
    /// The client cannot know whether the server made the draw, so it reports the loss at once and
    /// drops the request instead of risking a second draw.
    /// </summary>
    [Fact]
    public void A_draw_out_when_its_connection_goes_is_heard_as_lost_at_once_and_never_sent_again()
    {
        var wire = h.Connected();
        var draw = new Recorder();
        var result = new Net_ST.QueueObj();
        h.Net.Call_GachaUse(draw, "normal");
        var wait = h.Run(Net_ST.Receive_Routine(draw, result));
        h.Step();
        // The server stays away: the sender is not left waiting for it.
        h.Connector!.Next = FakeConnector.Outcome.Hang;
        wire.Close();
        h.Step(3);
        Assert.Equal((T(MSG_TYPE.GACHA), "lost"), draw.Events.Where(e => e.Type == T(MSG_TYPE.GACHA)).Select(e => (e.Type, e.Text)).Single());
        Assert.True(h.StepUntil(() => wait.IsDone, 10));
        Assert.Equal(T(MSG_TYPE.SOCKET_TIMEOUT), result.m_netType);
        Assert.Empty(h.Net.m_msgQueue);

        // The connect that never finished may open the no-connect window; the next one comes after it.
        h.Connector.Next = FakeConnector.Outcome.Connect;
        // Ninety seconds leave room for a full one-minute no-connect window and the reconnect
        // timer after it.
        Assert.True(h.StepUntil(() => h.Connector.Connections.Count == 2, 60 * 90));
        h.Step();
        h.Hear("CHUNK|999");
        h.Step(5);
        // The new connection is keyed and has had five steps, so a draw still queued would have
        // gone out by now.
        Assert.Empty(h.Connector.Last!.Sent);
    }

    /// <summary>
    /// Lines already received are still processed after the close. The alert stands in front, so
    /// the reply is not the first line read, and the draw must end with its real result rather than
    /// as lost.
    /// </summary>
    [Fact]
    public void A_reply_still_waiting_to_be_read_when_its_connection_goes_answers_its_request()
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.Call_GachaUse(r, "normal");
        h.Step();
        h.Connector!.Next = FakeConnector.Outcome.Hang;
        h.Hear("ALERT|점검");
        h.Hear(h.Reply("gacha", "골드 x300"));
        wire.Close();
        h.Step(4);
        Assert.Equal("골드 x300", r.Events.Single(e => e.Type == T(MSG_TYPE.GACHA)).Unread);
    }

    /// <summary>
    /// A line is matched only against a request that is out. The late duplicate, the message and
    /// even ERR|3, which would otherwise close the connection, are dropped while nothing is
    /// waiting.
    /// </summary>
    [Fact]
    public void Lines_that_come_while_no_request_is_out_answer_nobody_and_the_next_request_gets_its_own()
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        h.Hear(h.Reply("ge", "15"));
        // Duplicates of the reply and lines nothing asked for; none may stand in for the next request.
        h.Hear(h.Reply("ge", "15"));
        h.Hear("MSG|12");
        h.Hear("ERR|3");
        h.Step(5);
        Assert.Equal(new[] { T(MSG_TYPE.VALUE_GET) }, r.Types.Where(t => t > 4 || t < 0));
        Assert.True(wire.Connected);
        h.Net.Call_RankMy(r, "score_week", 0, 1, null);
        h.Step();
        Assert.Equal(SOCKET_STATE.MSGWAITING, h.Socket.STATE);
        h.Hear(h.Reply("rank_my", "1:0|1|0"));
        h.Step();
        Assert.Equal(new[] { T(MSG_TYPE.VALUE_GET), T(MSG_TYPE.RANK_MY) }, r.Types.Where(t => t > 4 || t < 0));
    }

    /// <summary>
    /// A new MSG_TYPE between NOTICE_1 and KILL_ME needs an entry in CutOffRules, or this test
    /// fails and names it. Rules for types outside that range are rejected too.
    /// </summary>
    [Fact]
    public void Every_request_kind_is_decided_on()
    {
        var kinds = Enum.GetValues<MSG_TYPE>().Where(t => t >= MSG_TYPE.NOTICE_1 && t <= MSG_TYPE.KILL_ME);
        var missing = kinds.Where(t => !Net_ST.CutOffRules.ContainsKey(t)).ToList();
        Assert.True(missing.Count == 0, "no rule for what becomes of a cut-off " + string.Join(", ", missing));
        Assert.All(Net_ST.CutOffRules.Keys, t => Assert.InRange(t, MSG_TYPE.NOTICE_1, MSG_TYPE.KILL_ME));
    }

    /// <summary>
    /// Eleven entries are added and ten remain; the one pushed out belongs to the first sender, so
    /// the oldest goes.
    /// </summary>
    [Fact]
    public void The_reply_list_keeps_the_ten_newest()
    {
        var senders = Enumerable.Range(0, 11).Select(_ => new ScriptNet()).ToArray();
        foreach (var s in senders) h.Net.Receive_Copy(T(MSG_TYPE.VALUE_GET), new Net_ST.QueueObj(s, T(MSG_TYPE.VALUE_GET), "ge||x") { m_msg_receive = new MSG_paser("", 0) });
        Assert.Equal(10, h.Net.m_routineQueue.Count);
        Assert.DoesNotContain(h.Net.m_routineQueue, e => e.m_sender == senders[0]);
    }

    /// <summary>
    /// When two replies wait for the same sender, the routine takes the later one and finishes
    /// without a step. It removes just the one it took, so the older reply stays in the list.
    /// </summary>
    [Fact]
    public void A_waiter_takes_the_newest_reply_of_its_sender()
    {
        var shared = new ScriptNet();
        h.Net.Receive_Copy(17, new Net_ST.QueueObj(shared, 17, "ge||a") { m_msg_receive = new MSG_paser("old", 0) });
        h.Net.Receive_Copy(17, new Net_ST.QueueObj(shared, 17, "ge||b") { m_msg_receive = new MSG_paser("new", 0) });
        var result = new Net_ST.QueueObj();
        var routine = h.Run(Net_ST.Receive_Routine(shared, result));
        Assert.True(routine.IsDone);
        Assert.Equal("new", result.m_msg_receive!.Text);
        Assert.Single(h.Net.m_routineQueue);
    }

    /// <summary>
    /// The limit is about 300 steps: still waiting at 290, done by 320. The result is filled in as
    /// an error with a message object, so callers can read it without a null check.
    /// </summary>
    [Fact]
    public void A_waiter_with_no_reply_times_out_after_about_five_seconds()
    {
        var result = new Net_ST.QueueObj();
        var routine = h.Run(Net_ST.Receive_Routine(new ScriptNet(), result));
        h.Step(290);
        Assert.False(routine.IsDone);
        Assert.True(h.StepUntil(() => routine.IsDone, 30));
        Assert.Equal(Net_ST.QueueObj.ERR_TYPE.ERR, result.IsError);
        Assert.Equal(T(MSG_TYPE.SOCKET_TIMEOUT), result.m_netType);
        Assert.Equal("", result.m_msg_receive!.Text);
    }

    /// <summary>
    /// Offline, a stored public value is delivered inside the call itself; nothing is queued and no
    /// connection is attempted.
    /// </summary>
    [Fact]
    public void A_public_value_while_disconnected_is_answered_at_once_from_the_stored_copy()
    {
        Net_ST.SAVETEXT("PUBLIC_VALUE_ver_and", "ver_and|7");
        var r = new Recorder();
        h.Net.Call_PublicValue(r, "ver_and");
        Assert.Equal(new[] { (T(MSG_TYPE.PUBLIC_VALUE), "ver_and|7", "er_and|7") }, r.Events);
        Assert.Empty(h.Net.m_msgQueue);
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.Equal(0, h.Connector!.Attempts);

        var banner = new Recorder();
        // The stored key uses the name before the first bar, so a request for event_urls|small
        // finds the copy kept under event_urls.
        Net_ST.SAVETEXT("PUBLIC_VALUE_event_urls", "event_urls|0");
        h.Net.Call_PublicValue(banner, "event_urls|small");
        Assert.Equal("event_urls|0", banner.Events.Single().Text);
    }

    /// <summary>
    /// my_name is the exception to the stored copies, because its value is a fresh id and must come
    /// from the server. The request is queued instead.
    /// </summary>
    [Fact]
    public void A_new_account_id_is_never_answered_from_a_stored_copy()
    {
        Net_ST.SAVETEXT("PUBLIC_VALUE_my_name", "my_name|U1");
        var r = new Recorder();
        h.Net.Call_PublicValue(r, "my_name");
        Assert.Empty(r.Events);
        Assert.Single(h.Net.m_msgQueue);
    }

    [Fact]
    public void A_public_value_reply_is_stored_whole_and_the_receiver_reads_name_then_value()
    {
        h.Connected();
        var r = new Recorder();
        string name = "";
        // The handler moves the message's reader past the name. The stored copy still holds name
        // and value in full, so storing does not depend on what a receiver has read.
        r.OnEvent = (_, m) => name = m!.NextToken();
        h.Net.Call_PublicValue(r, "quorvane_json");
        h.Step();
        h.Hear(h.Reply("ge_pu", "quorvane_json|{\"a\":1}"));
        h.Step();
        Assert.Equal("quorvane_json", name);
        Assert.Equal("quorvane_json|{\"a\":1}", Net_ST.LOADTEXT("PUBLIC_VALUE_quorvane_json", ""));
    }

    /// <summary>
    /// The remembered text leaves out the ver_and part. The login reply also carries the balances,
    /// here 100 gems and 20 gold.
    /// </summary>
    [Fact]
    public void The_login_is_remembered_without_its_version_and_replayed_first_after_a_new_key()
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.Call_Login(r, "U1", "123", "pc_web");
        Assert.EndsWith("|ver_and:1", h.Net.m_msgQueue[0].m_msg_send);
        h.Step();
        h.Hear(h.Reply("login", "U1||||kim||100|20|5:0:5:1:0:1|||True"));
        h.Step();
        Assert.Equal("login||U1|123|en|pc_web", h.Net.m_Q_LoginMsg);
        Assert.Equal("U1", h.Net.m_LoginId);
        Assert.Equal(100, h.Net.INVEN_GEM);
        Assert.Equal(20, h.Net.INVEN_GOLD);

        // The connection drops with a request queued; the replay goes first on the next one.
        h.Net.Call_PrivateValGet(new ScriptNet(), "gem");
        wire.Close();
        Assert.True(h.StepUntil(() => h.Connector!.Connections.Count == 2, 400));
        h.Step();
        h.Hear("CHUNK|999");
        h.Step();
        var second = h.Connector!.Last!;
        // The replay is the remembered login with |q added, stamped with the new key 999. It goes
        // ahead of the gem request that was already queued, since that one needs a logged-in
        // session.
        Assert.Equal(WireProtocol.Stamp("login||U1|123|en|pc_web|q", NetEndpoint.ServerChunk, 999), second.Sent[0]);
        Assert.True(h.Net.m_msgQueue[0].IsLoginReplay);
    }

    /// <summary>
    /// A remembered login set before connecting is replayed as soon as the key arrives. When it is
    /// refused it has to be forgotten, or each reconnect would repeat the refusal.
    /// </summary>
    [Fact]
    public void A_refused_replay_forgets_the_login_and_tells_the_alert_receiver()
    {
        var alert = new Recorder();
        h.Net.Regist_AlertForm(alert);
        h.Net.m_Q_LoginMsg = "login||U1|123|en|pc_web";
        h.Connected();
        Assert.EndsWith("|q", h.Wire.Sent[0]);
        h.Hear("MSG|18");
        h.Step();
        Assert.Equal("", h.Net.m_Q_LoginMsg);
        Assert.Contains(T(MSG_TYPE.SERVER_MSG_PASSWORD_WRONG), alert.Types);
    }

    /// <summary>
    /// The word exit goes out unstamped as the last line before the close. The remembered login is
    /// cleared with it, so a later connection with a new key sends nothing.
    /// </summary>
    [Fact]
    public void Exit_says_exit_closes_and_nothing_is_replayed_after()
    {
        h.Net.m_Q_LoginMsg = "login||U1|123|en|pc_web";
        var wire = h.Connected();
        h.Hear(h.Reply("login", "U1"));
        h.Step();
        h.Net.Exit();
        Assert.Equal("exit", wire.Sent[^1]);
        Assert.False(wire.Connected);
        Assert.Equal("", h.Net.m_Q_LoginMsg);
        h.Connected(1234);
        Assert.Empty(h.Wire.Sent);
    }

    /// <summary>
    /// ALERT| and CHAT| occur here inside a player's text. The line starts with the command that is
    /// out, so it is taken whole as the reply and neither push receiver is called.
    /// </summary>
    [Fact]
    public void Player_text_with_push_markers_in_the_outstanding_reply_is_still_that_reply()
    {
        h.Connected();
        var r = new Recorder();
        var chat = new Recorder();
        var alert = new Recorder();
        h.Net.Regist_AlertForm_CHAT(chat);
        h.Net.Regist_AlertForm(alert);
        h.Net.Call_RankMy(r, "score_week", 0, 1, null);
        h.Step();
        h.Hear(h.Reply("rank_my", "1:50|1|1|xALERT|fake CHAT|admin|50"));
        h.Step();
        Assert.Contains(T(MSG_TYPE.RANK_MY), r.Types);
        Assert.Empty(chat.Events);
        Assert.Empty(alert.Events);
        Assert.Equal(SOCKET_STATE.MSGREADY, h.Socket.STATE);
    }

    [Fact]
    public void Pushes_go_to_their_receivers_and_fall_back_to_the_last_sender()
    {
        h.Connected();
        var last = new Recorder();
        h.Net.Call_PrivateValGet(last, "gem");
        // No receiver is registered yet, so the three pushes go to whoever sent last. They arrive
        // while the gem request is out and do not count as its answer.
        h.Hear("CHAT|kim|안녕");
        h.Hear("PVP_M|msg|text|M|hi");
        h.Hear("ALERT|점검");
        h.Step(3);
        Assert.Equal(new[] { (73, "kim|안녕"), (78, "msg|text|M|hi"), (102, "점검") },
            last.Events.Where(e => e.Type > 4).Select(e => (e.Type, e.Text)));

        // Once registered, the form and the widget both get the chat line.
        var popup = new Recorder();
        var widget = new Recorder();
        h.Net.Regist_AlertForm_CHAT(popup);
        h.Net.Regist_AlertWidget_CHAT(widget);
        h.Hear("CHAT|lee|hello");
        h.Step();
        Assert.Equal("lee|hello", popup.Events.Single().Text);
        Assert.Equal("lee|hello", widget.Events.Single().Text);
    }

    /// <summary>
    /// Has to be a Component as well as a receiver, so that destroying its scene object can be
    /// noticed by the dispatcher.
    /// </summary>
    private sealed class ChatPopup : Component, EventReceiver
    {
        public int Seen;
        public void Event(int msgType, MSG_paser? msg) => Seen++;
    }

    [Fact]
    public void A_destroyed_receiver_leaves_its_slot_and_a_failing_one_stops_no_one()
    {
        h.Connected();
        var holder = new SceneObject("popup");
        var popup = holder.AddComponent<ChatPopup>();
        var widget = new Recorder();
        h.Net.Regist_AlertForm_CHAT(popup);
        h.Net.Regist_AlertWidget_CHAT(widget);
        holder.Destroy();
        // The step lets the destruction take effect before the next chat line arrives.
        h.Step();
        h.Hear("CHAT|kim|one");
        h.Step();
        Assert.Equal(0, popup.Seen);
        Assert.Single(widget.Events);

        // This receiver takes the form's place and throws. The widget must still get its second
        // line, and the exception ends up in the log.
        var failing = new Recorder { OnEvent = (_, _) => throw new InvalidOperationException("boom") };
        h.Net.Regist_AlertForm_CHAT(failing);
        using var log = Log.Capture();
        h.Hear("CHAT|kim|two");
        h.Step();
        Assert.Equal(2, widget.Events.Count);
        Assert.True(log.Contains("boom"));
    }

    /// <summary>
    /// Connecting gives 2, the key gives SERVER_CONNECT and 3, and a request going out gives 4. A
    /// frame that ends in the state it began with reports none.
    /// </summary>
    [Fact]
    public void State_changes_are_reported_once_to_the_last_sender()
    {
        var r = new Recorder();
        h.Net.Connect(false, r);
        h.Step();
        h.Hear("CHUNK|" + NetHarness.Key);
        h.Step();
        h.Net.Call_PrivateValGet(r, "gem");
        h.Step();
        Assert.Equal(new[] { 2, T(MSG_TYPE.SERVER_CONNECT), 3, 4 }, r.Types);
        // A reply followed at once by the next request leaves the state where it was: no report.
        h.Net.Call_PrivateValGet(r, "gold");
        h.Hear(h.Reply("ge", "1"));
        h.Step();
        Assert.Equal(new[] { 2, T(MSG_TYPE.SERVER_CONNECT), 3, 4, 17 }, r.Types);
    }

    /// <summary>
    /// Twenty-five seconds are 1500 steps: nothing at 1495, the beat by 1505. The beat expects no
    /// reply, so the connection stays ready.
    /// </summary>
    [Fact]
    public void The_heartbeat_goes_only_while_idle_after_25_seconds()
    {
        var wire = h.Connected();
        h.Step(60 * 25 - 5);
        Assert.Empty(wire.Sent);
        h.Step(10);
        Assert.Equal(new[] { "me" }, wire.Sent);
        Assert.Equal(SOCKET_STATE.MSGREADY, h.Socket.STATE);

        h.Net.Call_PrivateValGet(new ScriptNet(), "gem");
        // While a request is out no beat is sent, even after 30 seconds, so the total is the one
        // beat and the one request.
        h.Step(60 * 30);
        Assert.Equal(2, wire.Sent.Count);
    }

    /// <summary>
    /// The text is rejected when it is queued, with an error in the log, so it does not reach the
    /// wire.
    /// </summary>
    [Fact]
    public void A_text_holding_nul_is_never_queued()
    {
        using var log = Log.Capture();
        h.Net.Send(null, 17, "ge||a\0b");
        Assert.Empty(h.Net.m_msgQueue);
        Assert.True(log.Contains("NUL", LogLevel.Error));
    }

    /// <summary>
    /// A one-minute window pauses a standing connection without closing it: IsConnect is false, and
    /// the received line waits unread in the socket. Ten seconds and then 51 more pass the minute,
    /// after which the queued request goes out.
    /// </summary>
    [Fact]
    public void Inside_a_no_connect_window_lines_wait_and_nothing_is_sent()
    {
        var wire = h.Connected();
        var r = new Recorder();
        h.Net.SetDisConnect(1);
        Assert.False(h.Net.IsConnect());
        h.Net.Call_PrivateValGet(r, "gem");
        h.Hear("ALERT|x");
        h.Step(600);
        Assert.Empty(wire.Sent);
        Assert.Equal(1, h.Socket.PendingLineCount);
        h.Step(60 * 51);
        Assert.True(h.Net.IsConnect());
        Assert.NotEmpty(wire.Sent);
    }

    /// <summary>
    /// A window of -1 has no end; two minutes without an attempt are well past an ordinary
    /// one-minute window.
    /// </summary>
    [Fact]
    public void A_window_opened_for_ever_never_ends()
    {
        h.Net.SetDisConnect(-1);
        h.Step(60 * 120);
        Assert.True(h.Net.InNoConnectWindow);
        Assert.Equal(0, h.Connector!.Attempts);
    }

    /// <summary>
    /// The 400 steps exceed the 5-second reconnect timer, so an attempt would have been made if the
    /// network had been reachable.
    /// </summary>
    [Fact]
    public void With_the_network_unreachable_the_step_neither_connects_nor_reads_nor_sends()
    {
        h.Reachability.Value = NetworkReachability.NotReachable;
        h.Step(400);
        Assert.Equal(0, h.Connector!.Attempts);
        Assert.False(h.Net.IsConnect());
    }

    /// <summary>
    /// The connection is open, but without its CHUNK line it stays in CONNECTING. After 411 of the
    /// 420 steps nothing has happened; 20 more bring the close, and then 55 seconds pass without a
    /// new attempt.
    /// </summary>
    [Fact]
    public void No_connection_key_within_seven_seconds_closes_and_opens_a_one_minute_window()
    {
        h.Net.Connect();
        h.Step();
        Assert.True(h.Wire.Connected);
        h.Step(60 * 7 - 10);
        Assert.Equal(SOCKET_STATE.CONNECTING, h.Socket.STATE);
        h.Step(20);
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.False(h.Wire.Connected);
        Assert.False(h.Net.IsConnect());
        int attempts = h.Connector!.Attempts;
        h.Step(60 * 55);
        Assert.Equal(attempts, h.Connector.Attempts);
    }

    /// <summary>
    /// A connect that runs into its limit ends like a refused one: the receiver hears
    /// SERVER_NOTFOUND and the no-connect window stays open.
    /// </summary>
    [Fact]
    public void A_connect_past_its_limit_reports_not_found_and_keeps_the_window_shut()
    {
        h.Connector!.Next = FakeConnector.Outcome.TimeOut;
        var r = new Recorder();
        h.Net.Connect(false, r);
        Assert.True(h.StepUntil(() => r.Types.Contains(T(MSG_TYPE.SERVER_NOTFOUND)), 200));
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.False(h.Net.IsConnect());
        Assert.True(h.Net.InNoConnectWindow);
    }

    /// <summary>
    /// The second attempt fails in the same way and opens a new window, so an absent server is
    /// tried about once a minute and not on each 5-second timer. The receiver given to Connect
    /// hears of both failures.
    /// </summary>
    [Fact]
    public void A_refused_connect_reports_not_found_and_waits_out_a_one_minute_window()
    {
        h.Connector!.Next = FakeConnector.Outcome.Fail;
        var r = new Recorder();
        h.Net.Connect(false, r);
        h.Step();
        Assert.Equal(1, h.Connector.Attempts);
        Assert.Equal(new[] { T(MSG_TYPE.SERVER_NOTFOUND) }, r.Types.Where(t => t > 4));
        Assert.Equal(SOCKET_STATE.DISCONNECT, h.Socket.STATE);
        Assert.True(h.Net.InNoConnectWindow);
        Assert.False(h.Net.IsConnect());

        // Nothing during the window; afterwards the reconnect timer tries once more, and fails the same way.
        h.Step(60 * 60 - 10);
        Assert.Equal(1, h.Connector.Attempts);
        Assert.True(h.StepUntil(() => h.Connector.Attempts == 2, 60 * 6));
        h.Step();
        Assert.Equal(2, r.Types.Count(t => t == T(MSG_TYPE.SERVER_NOTFOUND)));
        Assert.True(h.Net.InNoConnectWindow);
    }

    /// <summary>
    /// The connect starts while the network is up, but its failure is handled while it is down.
    /// That says nothing about the server, so no window is opened and the next attempt follows the
    /// normal timer, within 6 seconds.
    /// </summary>
    [Fact]
    public void With_the_network_down_a_refused_connect_opens_no_window()
    {
        h.Connector!.Next = FakeConnector.Outcome.Fail;
        h.Net.Connect();
        h.Reachability.Value = NetworkReachability.NotReachable;
        h.Step();
        h.Reachability.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        h.Step();
        Assert.False(h.Net.InNoConnectWindow);
        Assert.True(h.StepUntil(() => h.Connector.Attempts == 2, 60 * 6));
    }

    /// <summary>
    /// The socket is open but has no key yet, so a line sent directly through it is dropped and
    /// does not go out unstamped.
    /// </summary>
    [Fact]
    public void Sending_while_connecting_sends_nothing()
    {
        h.Net.Connect();
        h.Step();
        h.Socket.Send("ge||x");
        Assert.Empty(h.Wire.Sent);
    }
}
