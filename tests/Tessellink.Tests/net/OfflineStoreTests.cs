/*
 * Checks how OFF_Save and OFF_Load keep private values on the device and bring them to the server.
 * A save writes a local copy under PRIVATE_VALUE_ plus the key and puts the key on a pending list;
 * when online, the list goes up as one "se" request and empties only on an accepted reply. Tests
 * that need a server call LoggedIn first, then read the last line in wire.Sent and answer it
 * through Hear. "MSG|10" serves as the refusal.
 */
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Net;

public sealed class OfflineStoreTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    private static Dictionary<string, string> D(params (string K, string V)[] pairs) => pairs.ToDictionary(p => p.K, p => p.V);

    /// <summary>
    /// Sets the login text before connecting, because that text is what gets replayed on the new
    /// connection. The login reply must be heard before a test looks at wire.Sent for its own
    /// request. It reports 0 gems and 0 gold, so later counts come from the test itself.
    /// </summary>
    private FakeConnection LoggedIn()
    {
        h.Net.m_Q_LoginMsg = "login||U1|1|en|pc_web";
        var wire = h.Connected();
        // The login replay goes first: answer it.
        h.Step();
        h.Hear(h.Reply("login", "U1||||kim||0|0|5:0:5:0:0:0|||False"));
        h.Step();
        return wire;
    }

    [Fact]
    public void Offline_a_save_is_local_pending_cached_and_complete_in_the_same_frame()
    {
        int done = 0;
        var r = h.Run(h.Net.OFF_Save(D(("gem", "15")), () => done++, false));
        // No frame has been stepped, so the routine must have finished inside Run, without waiting
        // on a connection.
        Assert.True(r.IsDone);
        Assert.Equal(1, done);
        Assert.Equal("15", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal(15, h.Net.INVEN_GEM);
        Assert.Equal(new[] { "gem" }, h.Net.ReadPendingList());
    }

    [Fact]
    public void Online_every_pending_value_goes_up_in_one_set_request_and_clears_the_list()
    {
        // Saved before the connection exists, so "gem" is already pending when "hint" is saved
        // online; the single upload then carries both, in the order they were saved.
        h.Run(h.Net.OFF_Save(D(("gem", "15")), null, false));
        var wire = LoggedIn();
        int done = 0;
        h.Run(h.Net.OFF_Save(D(("hint", "3")), () => done++, false));
        h.Step();
        Assert.EndsWith("|gem|15|hint|3", wire.Sent[^1]);
        Assert.StartsWith("se|", wire.Sent[^1]);
        h.Hear(h.Reply("se", "ok"));
        Assert.True(h.StepUntil(() => done == 1, 10));
        Assert.Empty(h.Net.ReadPendingList());
    }

    /// <summary>
    /// Each row is a reply that carries the currency counts. {0} takes the gem count and the 20
    /// after it is the gold.
    /// </summary>
    public static TheoryData<MSG_TYPE, string, string, string> CurrencyCarriers => new()
    {
        { MSG_TYPE.LOGIN, "login||U1|1|en|pc_web", "login", "U1||||kim||{0}|20|5:0:5:0:0:0|||False" },
        { MSG_TYPE.INVEN_MONEY, "inven||money", "inven", "money|{0}|20|5:0:5:0:0:0" },
        { MSG_TYPE.INVEN_ADD, "inven||add|5:1", "inven", "add|ok|{0}|20|5:0:5:0:0:0" },
    };

    [Theory]
    [MemberData(nameof(CurrencyCarriers))]
    public void Gems_waiting_for_upload_outlive_the_servers_older_count_until_the_upload_lands(MSG_TYPE type, string request, string command, string reply)
    {
        var wire = LoggedIn();
        // A credit saved here whose upload the server refused: "gem" waits with the newer count.
        h.Run(h.Net.OFF_Save(D(("gem", "114")), null, false));
        h.Step();
        h.Hear("MSG|10");
        h.Step(2);
        Assert.Equal(new[] { "gem" }, h.Net.ReadPendingList());

        var r = new Recorder();
        h.Net.Send(r, (int)type, request);
        h.Step();
        h.Hear(h.Reply(command, string.Format(System.Globalization.CultureInfo.InvariantCulture, reply, 100)));
        h.Step();
        Assert.Contains((int)type, r.Types);
        // The server said 100 gems, but 114 is still pending and wins. Gold has nothing pending,
        // so the server's 20 is taken.
        Assert.Equal(114, h.Net.INVEN_GEM);
        Assert.Equal(20, h.Net.INVEN_GOLD);

        // The next change is made on the local count, and once it is up the server's count holds again.
        h.Run(h.Net.OFF_Save(D(("gem", (h.Net.INVEN_GEM - 5).ToString(System.Globalization.CultureInfo.InvariantCulture))), null, false));
        h.Step();
        // 114 - 5 = 109, worked out from the local count; starting from the server's 100 would
        // have sent 95 and lost the credit.
        Assert.EndsWith("|gem|109", wire.Sent[^1]);
        h.Hear(h.Reply("se", "ok"));
        Assert.True(h.StepUntil(() => h.Net.ReadPendingList().Count == 0, 20));
        h.Net.Send(r, (int)type, request);
        h.Step();
        h.Hear(h.Reply(command, string.Format(System.Globalization.CultureInfo.InvariantCulture, reply, 109)));
        h.Step();
        // With nothing pending the reply's count is applied again; it equals the local 109 because
        // the upload has landed.
        Assert.Equal(109, h.Net.INVEN_GEM);
    }

    [Fact]
    public void A_value_saved_while_its_upload_is_out_stays_pending()
    {
        var wire = LoggedIn();
        h.Run(h.Net.OFF_Save(D(("gem", "15")), null, false));
        h.Step();
        Assert.EndsWith("|gem|15", wire.Sent[^1]);
        // Saved while the upload of 15 is still unanswered. The coming "ok" covers 15 only, so
        // "gem" must stay on the list and go up again as 16, together with "hint".
        h.Run(h.Net.OFF_Save(D(("gem", "16"), ("hint", "2")), null, false));
        h.Hear(h.Reply("se", "ok"));
        Assert.True(h.StepUntil(() => wire.Sent[^1].EndsWith("|gem|16|hint|2", StringComparison.Ordinal), 20));
        // The second upload is out but unanswered, and ten more frames must not clear the list;
        // only its own "ok" does.
        h.Step(10);
        Assert.Equal(new[] { "gem", "hint" }, h.Net.ReadPendingList());
        h.Hear(h.Reply("se", "ok"));
        Assert.True(h.StepUntil(() => h.Net.ReadPendingList().Count == 0, 20));
    }

    [Fact]
    public void A_refused_upload_leaves_the_list_and_the_next_online_save_sends_it_again()
    {
        var wire = LoggedIn();
        int done = 0;
        h.Run(h.Net.OFF_Save(D(("gem", "15")), () => done++, false));
        h.Step();
        h.Hear("MSG|10");
        // A refusal still runs the completion callback, so a caller waiting on the save is not
        // held up; the pending list is what records that the value has not arrived.
        Assert.True(h.StepUntil(() => done == 1, 10));
        Assert.Equal(new[] { "gem" }, h.Net.ReadPendingList());
        h.Run(h.Net.OFF_Save(D(("hint", "1")), null, false));
        h.Step();
        Assert.EndsWith("|gem|15|hint|1", wire.Sent[^1]);
    }

    [Fact]
    public void An_upload_with_no_answer_completes_after_about_four_seconds_and_keeps_the_list()
    {
        LoggedIn();
        int done = 0;
        h.Run(h.Net.OFF_Save(D(("gem", "15")), () => done++, false));
        // Still waiting after 200 frames and complete within 60 more, which is between 3.3 and 4.3
        // seconds at 60 frames a second.
        h.Step(200);
        Assert.Equal(0, done);
        Assert.True(h.StepUntil(() => done == 1, 60));
        Assert.Equal(new[] { "gem" }, h.Net.ReadPendingList());
    }

    [Fact]
    public void An_online_read_fills_in_key_order_but_keeps_values_still_waiting_for_upload()
    {
        var wire = LoggedIn();
        h.Run(h.Net.OFF_Save(D(("gem", "40")), null, false));
        h.Step();
        h.Hear("MSG|10"); // the upload fails: "gem" stays pending with its newer local copy
        h.Step(2);
        var data = D(("nick", "?"), ("gem", "0"), ("hint", "0"));
        int done = 0;
        h.Run(h.Net.OFF_Load(data, () => done++, false));
        h.Step();
        // The read first tries to upload what is pending. When that is refused too, it goes on to
        // ask for the values anyway.
        Assert.EndsWith("|gem|40", wire.Sent[^1]);
        h.Hear("MSG|10");
        Assert.True(h.StepUntil(() => wire.Sent[^1].EndsWith("|nick|gem|hint", StringComparison.Ordinal), 20));
        Assert.StartsWith("ge|", wire.Sent[^1]);
        // The fields answer "nick|gem|hint" by position: kim, 12 and 5. The 12 is discarded
        // because "gem" is pending with 40, and the local copy keeps 40 as well.
        h.Hear(h.Reply("ge", "kim|12|5"));
        Assert.True(h.StepUntil(() => done == 1, 10));
        Assert.Equal(D(("nick", "kim"), ("gem", "40"), ("hint", "5")), data);
        Assert.Equal("40", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal("5", Net_ST.LOADTEXT("PRIVATE_VALUE_hint", ""));
    }

    /// <summary>
    /// A stored heart may have three parts or only a count: "3:120:5" gives count 3 and maximum 5,
    /// while "3" alone gives count 3, maximum 3 and a timer of 540.
    /// </summary>
    [Theory]
    [InlineData("3:120:5", 3, 5, 122)]
    [InlineData("3", 3, 3, 540)]
    public void Offline_a_stored_heart_sets_count_maximum_and_timer(string stored, int count, int max, int seconds)
    {
        Net_ST.SAVETEXT("PRIVATE_VALUE_heart", stored);
        var data = D(("heart", "0"));
        h.Run(h.Net.OFF_Load(data, null, false));
        Assert.Equal(count, h.Net.INVEN_HEART);
        Assert.Equal(max, h.Net.INVEN_HEART_MAX);
        // The count is lowered before the timer is read, so both rows read it below the maximum;
        // in the second row the stored 3 would equal the maximum of 3.
        h.Net.INVEN_HEART = 0;
        Assert.Equal(seconds, h.Net.INVEN_HEART_SEC);
    }

    [Fact]
    public void Offline_a_read_answers_local_copies_and_defaults_within_the_call()
    {
        Net_ST.SAVETEXT("PRIVATE_VALUE_nick", "kim");
        Net_ST.SAVETEXT("PRIVATE_VALUE_heart", "x");
        h.Net.INVEN_HEART = 4;
        var data = D(("nick", ""), ("never", "default"), ("heart", "1"));
        int done = 0;
        var r = h.Run(h.Net.OFF_Load(data, () => done++, false));
        Assert.True(r.IsDone);
        Assert.Equal(1, done);
        // "never" has no local copy and keeps the default passed in. "heart" hands back the stored
        // "x" as it is, but since that is no number, INVEN_HEART stays at 4.
        Assert.Equal(D(("nick", "kim"), ("never", "default"), ("heart", "x")), data);
        Assert.Equal("kim", STD.I.m_myNick);
        Assert.Equal(4, h.Net.INVEN_HEART);
    }

    /// <summary>
    /// The bar separates fields in the upload, so "a|b" would shift the keys and values after it.
    /// One bad value rejects the whole save: "gem" is valid here, yet it keeps 7 and is not made
    /// pending.
    /// </summary>
    [Theory]
    [InlineData("a|b")]
    [InlineData("a\0b")]
    public void A_save_of_a_value_that_would_break_the_upload_stores_nothing_and_still_completes(string value)
    {
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "7");
        using var log = Log.Capture();
        int done = 0;
        h.Run(h.Net.OFF_Save(D(("gem", "8"), ("nick", value)), () => done++, false));
        Assert.Equal(1, done);
        Assert.Equal("7", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Empty(h.Net.ReadPendingList());
        Assert.True(log.Contains("OFF_Save", LogLevel.Error));
    }

    [Fact]
    public void A_flush_builder_queues_at_once_offline_and_after_the_upload_online()
    {
        h.Net.Call_InvenNow(null);
        // Nothing is pending and there is no connection, so the request is in the queue as soon as
        // the call returns.
        Assert.Equal("inven||now", h.Net.m_msgQueue.Single().m_msg_send);

        h.Net.m_msgQueue.Clear();
        h.Run(h.Net.OFF_Save(D(("gem", "15")), null, false));
        var wire = LoggedIn();
        h.Net.Call_MailRead(null, "5|6");
        h.Step();
        Assert.StartsWith("se|", wire.Sent[^1]);
        // "gem" is pending, so the mail request is held back until the upload is answered;
        // otherwise the server would handle it with an older gem count.
        Assert.DoesNotContain(h.Net.m_msgQueue, e => e.m_msg_send.StartsWith("m_r", StringComparison.Ordinal));
        h.Hear(h.Reply("se", "ok"));
        Assert.True(h.StepUntil(() => h.Net.m_msgQueue.Any(e => e.m_msg_send == "inven||money"), 20));
        // The mail request stands at the front of the queue and the money request is queued behind
        // it.
        Assert.Equal(new[] { "m_r||5|6" }, h.Net.m_msgQueue.Take(1).Select(e => e.m_msg_send));
        Assert.Contains(h.Net.m_msgQueue, e => e.m_msg_send == "inven||money");
    }
}
