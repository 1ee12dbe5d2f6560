/*
 * Runs the client against a loopback server and checks both ends: what the client reports and
 * stores, and what the server received and holds. Most tests connect, wait until Online, call
 * JoinAndLogin, then script a server answer or drop the connection and wait for the outcome. Waits
 * are counted in frames that the test steps itself, so each limit is a frame budget and not a
 * clock time. Server settings and scripts must be in place before the step that meets them, and
 * account state is read under server.State.Gate.
 */
using Tessellink.Engine;
using Tessellink.TestServer;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Net;

/// <summary>The client, headless, against the loopback test server: real sockets, frames stepped by the test.</summary>
public sealed class EndToEndTests : LoopbackServerTests
{
    /// <summary>
    /// A connection alone is not enough: the socket must also have reached MSGREADY. The
    /// fixed-width test relies on this to tell that the connection key was taken.
    /// </summary>
    private bool Online() => h.Net.IsConnect() && h.Socket.STATE == SOCKET_STATE.MSGREADY;

    /// <summary>
    /// Takes the result through a delegate because the routine's callback fills the caller's local
    /// only while frames are stepped. A callback that was never called leaves null and ends in the
    /// exception. When the caller passes an object it made beforehand, null cannot occur, so the
    /// caller must check that object's own error field.
    /// </summary>
    private T Await<T>(System.Collections.IEnumerator routine, Func<T?> result, int maxFrames = 600) where T : class
    {
        var r = h.Run(routine);
        Assert.True(h.StepUntil(() => r.IsDone, maxFrames), "the routine did not end");
        return result() ?? throw new InvalidOperationException("no result");
    }

    /// <summary>
    /// Needs a connection that is already Online. The join must succeed before the login starts,
    /// and both locals begin as null so that a missing callback fails in Await.
    /// </summary>
    private void JoinAndLogin()
    {
        Net_Result? joined = null, logged = null;
        Assert.True(Await(h.Net.QUICK_JOIN(x => joined = x), () => joined).IsSuccess);
        Assert.True(Await(h.Net.QUICK_LOGIN(x => logged = x), () => logged).IsSuccess);
    }

    [Fact]
    public void A_first_start_reads_public_values_joins_and_logs_in()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));

        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        h.Net.Call_PublicValue(sender, "ver_and");
        // The same sender and result object serve both requests here, so the first answer has to
        // be checked before the second request overwrites it.
        Await(Net_ST.Receive_Routine(sender, result), () => result);
        Assert.Equal(Net_ST.QueueObj.ERR_TYPE.NONE, result.IsError);
        // Tokens are consumed in order: the name that was asked for comes first, then its value.
        Assert.Equal("ver_and", result.m_msg_receive!.NextToken());
        Assert.Equal("1", result.m_msg_receive.NextToken());
        h.Net.Call_PublicValue(sender, "quorvane_json");
        Await(Net_ST.Receive_Routine(sender, result), () => result);
        Assert.Equal("quorvane_json", result.m_msg_receive!.NextToken());
        Assert.Contains("facebook_ad", result.m_msg_receive.NextToken());

        JoinAndLogin();
        string id = Net_ST.LOADTEXT("LOGIN_UID", "");
        // One id has to agree in three places: the stored LOGIN_UID text, the client's m_LoginId
        // and the key of the server's account.
        Assert.StartsWith("U", id);
        Assert.Equal(id, h.Net.m_LoginId);
        Assert.True(h.Net.IsOnlineAndLoggedIn);
        Assert.Equal(100, h.Net.INVEN_GEM);
        Assert.Equal(20, h.Net.INVEN_GOLD);
        Assert.Equal("False", STD.I.m_myNewMail);
        lock (server.State.Gate) Assert.True(server.State.Accounts.ContainsKey(id));
        // The login went out with its version field; the stored login is the text without it.
        Assert.EndsWith("|ver_and:1", server.ReceivedCommand("login").Single().Line);
        Assert.DoesNotContain("ver_and", h.Net.m_Q_LoginMsg);
    }

    /// <summary>
    /// With a width of 5 and zero padding, 5 is written 00005 and 471 is written 00471, while
    /// 65535, the largest ushort, already fills the width.
    /// </summary>
    [Theory]
    [InlineData((ushort)5)]
    [InlineData((ushort)471)]
    [InlineData((ushort)65535)]
    public void A_server_writing_fixed_width_numbers_is_played_with(ushort key)
    {
        server.FixedKey = key;
        server.NumberWidth = 5;
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300), "the zero-padded connection key was not taken");
        // Leading zeros must not change the parsed number, or the later requests would be built on
        // a different key.
        Assert.Equal(key, h.Socket.ChunkKey);
        JoinAndLogin();
        Assert.True(h.Net.IsOnlineAndLoggedIn);
        Assert.Equal(100, h.Net.INVEN_GEM);
    }

    [Fact]
    public void A_request_waiting_in_line_behind_a_slow_answer_is_waited_for_from_when_it_goes_out()
    {
        // The key is fixed because the test builds the late reply itself and needs the key for its
        // check value.
        const ushort key = 4711;
        server.FixedKey = key;
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        // The first request holds the line for longer than a reply is waited for.
        server.Script("ge_pu", ScriptedAnswer.Withhold, "ver_and");
        var first = new ScriptNet();
        var firstResult = new Net_ST.QueueObj();
        h.Net.Call_PublicValue(first, "ver_and");
        var firstWait = h.Run(Net_ST.Receive_Routine(first, firstResult));
        Net_Result? joined = null;
        h.Run(h.Net.QUICK_JOIN(x => joined = x));
        // 400 frames outlast the first request's wait, which ends in SOCKET_TIMEOUT. The join was
        // started at the same time but must still be undecided: had its wait been counted from
        // then, it would have failed too.
        h.Step(400);
        Assert.True(firstWait.IsDone);
        Assert.Equal((int)MSG_TYPE.SOCKET_TIMEOUT, firstResult.m_netType);
        Assert.Null(joined);

        // The late answer comes: the join's requests go out in turn and are answered.
        server.Push(WireProtocol.Checked("ge_pu", "ver_and|1", server.ServerChunk, key));
        Assert.True(h.StepUntil(() => joined != null, 900), "the join never ended");
        Assert.True(joined!.IsSuccess);
        // Exactly one account shows that the delay did not make the join create a second one.
        lock (server.State.Gate) Assert.Single(server.State.Accounts);
    }

    [Fact]
    public void Gems_earned_offline_before_the_first_join_are_added_to_the_new_accounts_start_balance()
    {
        // A first start with no server: a stage clear pays 2 gems on a local balance that starts at nothing.
        h.Run(h.Net.OFF_Save(new() { ["gem"] = "2", ["hint"] = "1" }, null, false));
        Assert.Equal(2, h.Net.INVEN_GEM);

        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();
        // The server's start balance of 100 plus the 2 gems earned offline gives 102. The client
        // shows this before the pending values are flushed.
        Assert.Equal(102, h.Net.INVEN_GEM);
        int flushed = 0;
        h.Run(h.Net.OFF_Load(null, () => flushed++, false));
        Assert.True(h.StepUntil(() => flushed == 1, 300));
        // The pending list must be empty once the flush callback has run, otherwise the same
        // values would be sent again.
        Assert.Empty(h.Net.ReadPendingList());
        lock (server.State.Gate)
        {
            var me = server.State.Accounts.Values.Single();
            // The server ends up with the total of 102, not the earned 2, so the merged balance is
            // what was uploaded.
            Assert.Equal((102, 1), (me.IntValue("gem"), me.IntValue("hint")));
        }

        // Later logins of the same account keep the local balance as it is.
        server.RefuseConnections = true;
        // Refusal is switched on before the drop, so the client cannot reconnect while the offline
        // save is made.
        server.DropAll();
        Assert.True(h.StepUntil(() => !h.Net.IsConnect(), 300));
        h.Run(h.Net.OFF_Save(new() { ["gem"] = "104" }, null, false));
        server.RefuseConnections = false;
        // Waiting for the second login matters as well as Online, because the flush should follow
        // the replayed login.
        Assert.True(h.StepUntil(() => Online() && server.ReceivedCommand("login").Count == 2, 900));
        flushed = 0;
        h.Run(h.Net.OFF_Load(null, () => flushed++, false));
        Assert.True(h.StepUntil(() => flushed == 1, 300));
        // The saved 104 is a full balance that replaces the old one. Adding the start balance
        // again, as on the first join, would give 204.
        lock (server.State.Gate) Assert.Equal(104, server.State.Accounts.Values.Single().IntValue("gem"));
        Assert.Equal(104, h.Net.INVEN_GEM);
    }

    [Fact]
    public void Progress_saved_offline_goes_up_in_one_set_request_when_back_online()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();
        string id = h.Net.m_LoginId;

        server.RefuseConnections = true;
        server.DropAll();
        Assert.True(h.StepUntil(() => !h.Net.IsConnect(), 300));
        var saves = 0;
        h.Run(h.Net.OFF_Save(new() { ["gem"] = "115", ["stage_info"] = "{\"1\":\"3\"}" }, () => saves++, false));
        h.Run(h.Net.OFF_Save(new() { ["hint"] = "4" }, () => saves++, false));
        // Both callbacks must already have run here, although the test steps no frames after
        // starting the saves.
        Assert.Equal(2, saves);
        // Names are kept in the order they were first saved, across both saves, and the set
        // request below repeats that order.
        Assert.Equal(new[] { "gem", "stage_info", "hint" }, h.Net.ReadPendingList());

        server.RefuseConnections = false;
        Assert.True(h.StepUntil(() => Online() && server.ReceivedCommand("login").Count == 2, 900));
        int flushed = 0;
        h.Run(h.Net.OFF_Load(null, () => flushed++, false));
        Assert.True(h.StepUntil(() => flushed == 1, 300));

        var sets = server.ReceivedCommand("se");
        Assert.Single(sets);
        // Both saves are merged into a single line of name and value pairs, with the JSON text
        // carried as it is.
        Assert.EndsWith("|gem|115|stage_info|{\"1\":\"3\"}|hint|4", sets[0].Line);
        Assert.Empty(h.Net.ReadPendingList());
        lock (server.State.Gate)
        {
            var account = server.State.Accounts[id];
            Assert.Equal("115", account.Values["gem"]);
            Assert.Equal("4", account.Values["hint"]);
        }
    }

    [Fact]
    public void After_a_dropped_connection_the_login_replay_goes_first_and_the_request_is_sent_again()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();

        // The server closes the connection on this request instead of answering, yet the waiting
        // routine must still end with the value and no error.
        server.Script("ge", ScriptedAnswer.Close);
        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        h.Net.Call_PrivateValGet(sender, "gem");
        var wait = h.Run(Net_ST.Receive_Routine(sender, result));
        Assert.True(h.StepUntil(() => wait.IsDone, 600));
        Assert.Equal(Net_ST.QueueObj.ERR_TYPE.NONE, result.IsError);
        Assert.Equal("100", result.m_msg_receive!.NextToken());

        // Lines with the command "me" are left out so that they cannot disturb the exact sequence
        // compared below.
        var lines = server.Received.Where(r => r.Command != "me").ToList();
        var again = lines.Last(r => r.Command == "ge").Connection;
        // On the connection that carried the repeated request, the login must come first and
        // nothing else may stand between the two.
        Assert.Equal(new[] { "login", "ge" }, lines.Where(r => r.Connection == again).Select(r => r.Command));
        // The replayed login ends in "|q", whereas the first login of a session ends in its
        // version field.
        Assert.EndsWith("|q", lines.First(r => r.Connection == again).Line);
    }

    [Fact]
    public void A_chat_push_cut_inside_its_korean_characters_arrives_whole()
    {
        var chat = new Recorder();
        h.Net.Regist_AlertForm_CHAT(chat);
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        // A Hangul syllable takes three bytes in UTF-8, so a client decoding each arriving piece
        // by itself would spoil a character cut between two pieces.
        server.Push("CHAT|김철수|안녕하세요, 반갑습니다", splitBytes: 2);
        Assert.True(h.StepUntil(() => chat.Events.Count > 0, 300));
        Assert.Equal(((int)MSG_TYPE.CHAT_MSG, "김철수|안녕하세요, 반갑습니다"), (chat.Events[0].Type, chat.Events[0].Text));
    }

    [Fact]
    public void A_reply_behind_a_hundred_thousand_chat_pushes_is_answered_long_before_them_and_the_backlog_stays_capped()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();
        var chat = new Recorder();
        h.Net.Regist_AlertForm_CHAT(chat);
        const int flood = 100_000;
        server.Script("ge", ScriptedAnswer.AfterFlood(flood, "CHAT|bot|"));
        // Resets the peak after login so that the figure checked at the end belongs to the flood
        // alone.
        h.Socket.ResetPendingPeak();
        var r = new Recorder();
        h.Net.Call_PrivateValGet(r, "gem");
        Assert.True(h.StepUntil(() => r.Types.Contains((int)MSG_TYPE.VALUE_GET), 3000), "the reply was not answered");
        Assert.Equal("100", r.Events.Single(e => e.Type == (int)MSG_TYPE.VALUE_GET).Unread);
        // Handled one line a frame, the pushes ahead of it would have taken 100,000 frames.
        Assert.InRange(chat.Events.Count, 0, flood / 2);
        // Pushes are numbered from zero, so the last one reads "bot|99999". Only its arrival is
        // required, not that of each push before it.
        Assert.True(h.StepUntil(() => chat.Events.Count > 0 && chat.Events[^1].Text == "bot|" + (flood - 1), 3000));
        // The lower bound of 1 guards against a peak that was never measured, which would pass the
        // cap check without proving anything.
        Assert.InRange(h.Socket.PendingLinePeak, 1, LineBacklog.Cap);
        // Still one accepted connection: the flood must not have caused a reconnect.
        Assert.Equal(1, server.AcceptedCount);
    }

    [Fact]
    public void A_reply_written_in_small_pieces_and_a_bad_check_value_are_handled()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();

        server.Script("rank_my", ScriptedAnswer.Split(3));
        var r = new Recorder();
        h.Net.Call_RankMy(r, "score_week", 0, 10, null);
        Assert.True(h.StepUntil(() => r.Types.Contains((int)MSG_TYPE.RANK_MY), 300));

        server.Script("ge", ScriptedAnswer.BadCheck);
        h.Net.Call_PrivateValGet(r, "gem");
        Assert.True(h.StepUntil(() => r.Types.Contains((int)MSG_TYPE.DETECT_HACKING), 300));
        // First throws if the type was never recorded, so this checks that it is present, without
        // fixing its order against DETECT_HACKING.
        Assert.Equal((int)MSG_TYPE.SERVER_MSG_BAD_CHUNK, r.Types.SkipWhile(t => t != (int)MSG_TYPE.SERVER_MSG_BAD_CHUNK).First());
        // A reply with a bad check value is reported but does not cost the connection.
        Assert.True(h.Net.IsConnect());
    }

    [Fact]
    public void An_error_line_reconnects_on_the_timer_and_replays_the_login()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();
        int accepted = server.AcceptedCount;

        server.Script("ge", ScriptedAnswer.Error(3));
        var r = new Recorder();
        h.Net.Call_PrivateValGet(r, "gem");
        Assert.True(h.StepUntil(() => r.Types.Contains((int)MSG_TYPE.CONNECT_BREAK), 300));
        // Error number 3 from the server reaches the receiver as type 1003, the first recorded
        // type of 1000 or more.
        Assert.Equal(1003, r.Types.First(t => t >= 1000));
        // No new connection may appear in these 200 frames, which shows that the client waits on
        // its timer. The reconnect must then come within the next 300.
        h.Step(200);
        Assert.Equal(accepted, server.AcceptedCount);
        Assert.True(h.StepUntil(() => server.AcceptedCount > accepted && Online(), 300));
        Assert.True(h.StepUntil(() => server.ReceivedCommand("login").Count == 2, 120));
    }

    [Fact]
    public void A_line_longer_than_a_mebibyte_closes_the_connection()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        // Ten bytes over the limit and no line end anywhere, so the assembler can never complete a
        // line from it.
        var big = new byte[LineAssembler.MaxLineBytes + 10];
        Array.Fill(big, (byte)'a');
        using var log = Log.Capture();
        server.SendRaw(big);
        // A second accepted connection is the evidence that the first was closed and the client
        // came back.
        Assert.True(h.StepUntil(() => server.AcceptedCount > 1, 900));
        Assert.True(log.Contains("without its end", LogLevel.Error));
        Assert.Equal(0, h.Socket.PendingLineCount);
    }

    [Fact]
    public void A_mail_attachment_is_received_into_the_inventory_and_the_balances_refresh()
    {
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        JoinAndLogin();
        // The attachment text "1:2" is item id 1 with a count of 2, as the inventory check at the
        // end confirms.
        var mail = server.AddMail(h.Net.m_LoginId, "선물", "받으세요", "1:2");
        // Changes the balance on the server only, from 100 to 70, so the client can show 70 only
        // by fetching its balances again.
        lock (server.State.Gate) server.State.Accounts[h.Net.m_LoginId].Values["gem"] = "70";

        var list = new Recorder();
        h.Net.Call_MailList(list, 0, 10);
        Assert.True(h.StepUntil(() => list.Types.Contains((int)MSG_TYPE.MAIL_LIST), 300));
        var fields = new MSG_paser(list.Events.Last(e => e.Type == (int)MSG_TYPE.MAIL_LIST).Unread, 0);
        Assert.Equal("1", fields.NextToken());
        Assert.Equal(mail.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), fields.NextToken());

        var read = new Recorder();
        h.Net.Call_MailRead(read, mail.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Waits for both conditions together, since the mail answer alone does not show that the
        // balance was refreshed.
        Assert.True(h.StepUntil(() => read.Types.Contains((int)MSG_TYPE.MAIL_READ) && h.Net.INVEN_GEM == 70, 600));
        Assert.Equal("ok", new MSG_paser(read.Events.Last(e => e.Type == (int)MSG_TYPE.MAIL_READ).Unread, 0).NextToken());

        var now = new Recorder();
        h.Net.Call_InvenNow(now);
        Assert.True(h.StepUntil(() => now.Types.Contains((int)MSG_TYPE.INVEN_NOW), 300));
        var item = h.Net.JSON_INVEN_NOW!["item_list"]![0]!;
        Assert.Equal(("1", "2"), (item["id"]!.ToString(), item["count"]!.ToString()));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void The_server_answers_on_both_loopback_families(string host)
    {
        // A colon marks an IPv6 literal. On a machine without IPv6 the case is skipped, not
        // failed.
        if (host.Contains(':') && !System.Net.Sockets.Socket.OSSupportsIPv6) Assert.Skip("This machine has no IPv6.");
        // The address has to be set before Connect so that the connection goes to the host under
        // test.
        LaunchOptions.Current = new LaunchOptions { ServerHost = host, ServerPort = server.Port };
        h.Net.Connect();
        Assert.True(h.StepUntil(Online, 300));
        var r = new Recorder();
        h.Net.Call_PublicValue(r, "ver_and");
        Assert.True(h.StepUntil(() => r.Types.Contains((int)MSG_TYPE.PUBLIC_VALUE), 300));
    }

    [Fact]
    public void A_server_that_never_sends_its_key_is_left_for_a_minute()
    {
        server.Silent = true;
        var r = new Recorder();
        h.Net.Connect(false, r);
        Assert.True(h.StepUntil(() => r.Types.Contains((int)MSG_TYPE.SOCKET_CONNECTING), 10));
        // The limit works out at 510 frames, by which time the client must have given up waiting
        // for the key.
        Assert.True(h.StepUntil(() => h.Socket.STATE == SOCKET_STATE.DISCONNECT, 60 * 8 + 30));
        Assert.True(h.Net.InNoConnectWindow);
        // The count stays at 1 because the client must not try again while the no-connect window
        // is open.
        Assert.Equal(1, server.AcceptedCount);
    }
}
