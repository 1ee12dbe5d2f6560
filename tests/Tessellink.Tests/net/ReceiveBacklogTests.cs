/*
 * Floods NetSocket with received lines and checks what LineBacklog keeps, what it drops and how
 * much one frame handles. Hear puts lines into the backlog at once, so peak and count can be read
 * before any frame runs; Step then hands lines on to the registered Recorders. Most tests begin
 * with RequestOut, which leaves a "ge" request unanswered so that a reply can compete with the
 * pushes. The lines are numbered, so the recorded events show which ones survived and in what
 * order.
 */
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

/// <summary>Received lines under a flood: bounded a frame, replies ahead of pushes, the backlog capped.</summary>
public sealed class ReceiveBacklogTests : IDisposable
{
    private const string DropWarning = "faster than the game can take them";
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    private static int T(MSG_TYPE t) => (int)t;

    /// <summary>Connected, a chat and an alert receiver registered, and "ge" out waiting for its reply.</summary>
    private (Recorder Asker, Recorder Chat, Recorder Alert) RequestOut()
    {
        h.Connected();
        var chat = new Recorder();
        var alert = new Recorder();
        h.Net.Regist_AlertForm_CHAT(chat);
        h.Net.Regist_AlertForm(alert);
        var asker = new Recorder();
        h.Net.Call_PrivateValGet(asker, "gem");
        h.Step();
        Assert.Equal(SOCKET_STATE.MSGWAITING, h.Socket.STATE);
        // Forgets the lines that came while connecting, so that the peak measures the flood alone.
        h.Socket.ResetPendingPeak();
        return (asker, chat, alert);
    }

    /// <summary>
    /// Returns how many frames were stepped before the condition held, 0 if it held at the start.
    /// Running out gives int.MaxValue, which fails a range check such as 0 to 3.
    /// </summary>
    private int FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition()) return frames;
            h.Step();
        }
        return int.MaxValue;
    }

    public static TheoryData<string, MSG_TYPE> Floods => new()
    {
        { "CHAT|bot|", MSG_TYPE.CHAT_MSG },
        { "ALERT|", MSG_TYPE.SERVER_ALERT },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_reply_behind_a_hundred_thousand_pushes_is_answered_within_a_few_frames_and_the_backlog_stays_capped(string push, MSG_TYPE pushType)
    {
        var (asker, chat, alert) = RequestOut();
        var pushed = pushType == MSG_TYPE.CHAT_MSG ? chat : alert;
        // The parser's text leaves out the command, so "CHAT|bot|" leaves the prefix "bot|" and
        // "ALERT|" leaves an empty one.
        string payload = push[(push.IndexOf('|') + 1)..];
        const int flood = 100_000;
        using var log = Log.Capture();
        for (int i = 0; i < flood; i++) h.Hear(push + i);
        h.Hear(h.Reply("ge", "7"));

        Assert.InRange(h.Socket.PendingLinePeak, 1, LineBacklog.Cap);
        Assert.InRange(FramesUntil(() => asker.Types.Contains(T(MSG_TYPE.VALUE_GET)), 10), 0, 3);
        Assert.Equal("7", asker.Events.Single(e => e.Type == T(MSG_TYPE.VALUE_GET)).Unread);
        Assert.Equal(SOCKET_STATE.MSGREADY, h.Socket.STATE);

        // The newest pushes are kept, in the order they came; the connection stays.
        Assert.True(h.StepUntil(() => h.Socket.PendingLineCount == 0, 100));
        // The reply takes one place of the cap, leaving Cap - 1 for pushes. The survivors are
        // numbered from flood - kept up to 99,999.
        int kept = LineBacklog.Cap - 1;
        Assert.Equal(Enumerable.Range(flood - kept, kept).Select(i => payload + i), pushed.Events.Select(e => e.Text));
        Assert.True(h.Wire.Connected);
        // One warning stands for the whole flood, however many lines were dropped.
        Assert.Single(log.Entries, e => e.Text.Contains(DropWarning, StringComparison.Ordinal));

        // Once the backlog has cleared, a new flood is a new episode with a line of its own.
        for (int i = 0; i < LineBacklog.Cap + 10; i++) h.Hear(push + i);
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains(DropWarning, StringComparison.Ordinal)));
    }

    public static TheoryData<long, int> Budgets => new()
    {
        // A clock held still: the line count ends the frame.
        { 0, NetSocket.MaxLinesPerFrame },
        // A millisecond a line: the frame stops once 4 ms have gone.
        { System.Diagnostics.Stopwatch.Frequency / 1000, 4 },
        // One slow line takes the whole budget.
        { System.Diagnostics.Stopwatch.Frequency / 50, 1 },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_frame_handles_lines_until_its_count_or_its_time_runs_out(long ticksPerLook, int expectedPerFrame)
    {
        h.Connected();
        var chat = new Recorder();
        h.Net.Regist_AlertForm_CHAT(chat);
        long now = 0;
        // Each look at the clock returns the time and then moves it on by ticksPerLook, so time
        // passes only through looking. Frequency is the ticks in a second: a thousandth of it is 1
        // ms, and a fiftieth is 20 ms, well past the 4 ms budget.
        h.Socket.Timestamp = () => { long t = now; now += ticksPerLook; return t; };
        // Three frames' worth at the highest rate, so the second frame cannot run short of lines
        // and its count is a fair check.
        for (int i = 0; i < 3 * NetSocket.MaxLinesPerFrame; i++) h.Hear("CHAT|bot|" + i);
        h.Step();
        Assert.Equal(expectedPerFrame, chat.Events.Count);
        h.Step();
        Assert.Equal(2 * expectedPerFrame, chat.Events.Count);
    }

    [Fact]
    public void Chat_and_alert_pushes_are_dropped_before_battle_pushes_and_every_kind_keeps_its_order()
    {
        var (asker, chat, alert) = RequestOut();
        var battle = new Recorder();
        h.Net.Regist_AlertForm_PVP(battle);
        int total = LineBacklog.Cap + 500;
        for (int i = 0; i < total; i++)
        {
            // Number 0 and each hundredth line are battle pushes, the other even numbers are
            // alerts and the odd ones chat, so 0 to 3 give battle, chat, alert, chat.
            if (i % 100 == 0) h.Hear("PVP_M|msg|text|M|" + i);
            else if (i % 2 == 0) h.Hear("ALERT|" + i);
            else h.Hear("CHAT|bot|" + i);
        }
        h.Hear(h.Reply("ge", "7"));
        Assert.InRange(h.Socket.PendingLinePeak, 1, LineBacklog.Cap);
        Assert.True(h.StepUntil(() => h.Socket.PendingLineCount == 0, 100));

        Assert.Single(asker.Events, e => e.Type == T(MSG_TYPE.VALUE_GET));
        // All the battle numbers must be there: the overflow was taken from chat and alerts alone.
        Assert.Equal(Enumerable.Range(0, total).Where(i => i % 100 == 0).Select(i => "msg|text|M|" + i), battle.Events.Select(e => e.Text));
        // The chat and alert lines kept are the newest, each kind in its order.
        var chats = chat.Events.Select(e => int.Parse(e.Text["bot|".Length..])).ToList();
        var alerts = alert.Events.Select(e => int.Parse(e.Text)).ToList();
        // Comparing the list with its sorted copy proves the order without knowing which numbers
        // were dropped.
        Assert.Equal(chats.Order(), chats);
        Assert.Equal(alerts.Order(), alerts);
        // The cap is filled exactly: one place for the reply, one for each battle push, and the
        // rest for chat and alerts together.
        Assert.Equal(LineBacklog.Cap - 1 - battle.Events.Count, chats.Count + alerts.Count);
        Assert.Equal(total - 1, Math.Max(chats.Max(), alerts.Max()));
    }

    [Fact]
    public void Pushes_around_a_reply_are_handled_in_its_frame_and_the_next_reply_pairs_with_the_next_request()
    {
        var (asker, chat, _) = RequestOut();
        var other = new Recorder();
        // Queued while "gem" is still unanswered, so it must wait for that reply before it is
        // sent.
        h.Net.Call_PrivateValGet(other, "gold");
        h.Hear("CHAT|kim|a");
        h.Hear(h.Reply("ge", "7"));
        h.Hear("CHAT|kim|b");
        // One frame handles the push before the reply, the reply itself and the push after it,
        // then sends the waiting request.
        h.Step();
        Assert.Single(asker.Events, e => e.Type == T(MSG_TYPE.VALUE_GET));
        Assert.Equal(new[] { "kim|a", "kim|b" }, chat.Events.Select(e => e.Text));
        // The answer freed the connection: the next request went out, and its reply is its own.
        Assert.Equal(2, h.Wire.Sent.Count);
        h.Hear(h.Reply("ge", "3"));
        h.Step();
        Assert.Equal("3", other.Events.Single(e => e.Type == T(MSG_TYPE.VALUE_GET)).Unread);
    }

    [Fact]
    public void Long_chat_lines_are_held_to_the_backlogs_characters_as_well()
    {
        var (asker, chat, _) = RequestOut();
        string text = new('가', 600_000);
        for (int i = 0; i < 20; i++) h.Hear("CHAT|bot|" + i + text);
        // Each line is a little longer than text, so no more than CharCap / text.Length of them
        // can fit, far fewer than the line cap would need to act.
        Assert.InRange(h.Socket.PendingLineCount, 1, (int)(LineBacklog.CharCap / text.Length));
        h.Hear(h.Reply("ge", "7"));
        h.Step();
        Assert.Single(asker.Events, e => e.Type == T(MSG_TYPE.VALUE_GET));
        Assert.True(h.StepUntil(() => h.Socket.PendingLineCount == 0, 10));
        // The last line heard, number 19, is also the last one handed over, so the older lines
        // made room for it.
        Assert.StartsWith("bot|19", chat.Events[^1].Text);
        Assert.True(h.Wire.Connected);
    }

    [Fact]
    public void Replies_piling_up_past_the_hard_limit_close_the_connection_and_it_connects_again()
    {
        RequestOut();
        using var log = Log.Capture();
        var first = h.Wire;
        // These lines are of none of the push kinds that get dropped to make room, so they pile
        // up. The loop includes HardLimit itself and so sends one line more than the limit, with
        // no frame between to handle them.
        for (int i = 0; i <= LineBacklog.HardLimit; i++) h.Hear("zz|" + i);
        Assert.False(first.Connected);
        // Closing the connection also empties the backlog, so lines of the old connection do not
        // reach the next one.
        Assert.Equal(0, h.Socket.PendingLineCount);
        Assert.True(log.Contains("pile up unhandled", LogLevel.Error));
        Assert.True(h.StepUntil(() => h.Connector!.Connections.Count == 2, 600));
    }
}
