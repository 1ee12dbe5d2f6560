using System.Text;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

/// <summary>Random and malformed server lines: nothing may escape the frame step, and no stored progress may be lost.</summary>
public sealed class FuzzTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    private static readonly string[] Pieces =
    {
        "CHUNK|", "ALERT|", "CHAT|", "PVP_M|", "ERR|", "MSG|", "ge|", "inven|", "login|", "ge_pu|", "pv|", "se|",
        "|", "||", "`", "\\`", "\\", "db", "now", "money", "buy|ok|", "sell", "msg|match|", "0", "4", "11", "65535",
        "70000", "-1", "9999999999", "1:2:3", "100|20|3:60:5:1:0:3", "{\"a\":", "[{\"uid\":1}]", "]", "김철수", "안녕",
        "\u0001", "\t", " ", "!", "bye", "\uFFFD", "\uD83D\uDE00", "ok", "fail", "True",
    };

    private static string RandomLine(Random rng)
    {
        var sb = new StringBuilder();
        int n = rng.Next(1, 9);
        for (int i = 0; i < n; i++) sb.Append(Pieces[rng.Next(Pieces.Length)]);
        return sb.ToString();
    }

    private static readonly string[] Commands = { "ge", "se", "inven", "login", "ge_pu", "rank_my", "m_l", "pakage" };

    [Fact]
    public void Random_lines_never_escape_the_frame_step_touch_stored_progress_or_lose_the_request_in_flight()
    {
        var rng = new Random(20261226);
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "15");
        Net_ST.SAVETEXT("PRIVATE_UP_LIST", "gem");
        Net_ST.SAVETEXT("LOGIN_UID", "U1");
        Net_ST.SAVETEXT("INVEN_VER", "3");
        Net_ST.SAVETEXT("INVEN_TEXT", "[{\"uid\":1}]");
        var receivers = Enumerable.Range(0, 4).Select(_ => new Recorder()).ToArray();
        h.Net.Regist_AlertForm(receivers[0]);
        h.Net.Regist_AlertForm_CHAT(receivers[1]);
        h.Net.Regist_AlertForm_PVP(receivers[2]);
        using var log = Log.Capture();

        h.Connected();
        for (int round = 0; round < 3000; round++)
        {
            switch (rng.Next(6))
            {
                case 0:
                    string cmd = Commands[rng.Next(Commands.Length)];
                    h.Net.Send(receivers[3], (int)MSG_TYPE.VALUE_GET + rng.Next(0, 30), cmd + "||" + RandomLine(rng));
                    break;
                case 1:
                    // A checked reply to whatever is out, with a random payload.
                    string? outstanding = h.Net.OutstandingCommand;
                    h.Hear(h.Reply(outstanding ?? Commands[rng.Next(Commands.Length)], RandomLine(rng), h.Socket.ChunkKey));
                    break;
                case 2:
                    h.Hear("CHUNK|" + rng.Next(10, 65536));
                    break;
                default:
                    h.Hear(RandomLine(rng));
                    break;
            }
            if (rng.Next(3) == 0) h.Step();
        }
        h.Step(600);

        // The test plays a sound server until the condition holds: a key for a new connection, and, when
        // asked, a checked reply to whatever request is out. Over a minute, so a no-connect window ends.
        bool Serve(Func<bool> done, bool answer)
        {
            for (int i = 0; i < 60 * 90; i++)
            {
                if (done()) return true;
                if (h.Socket.PendingLineCount > 0 || h.Net.InNoConnectWindow) { }
                else if (h.Socket.STATE == SOCKET_STATE.CONNECTING) h.Hear("CHUNK|" + NetHarness.Key);
                else if (answer && h.Net.OutstandingCommand is { } outstanding) h.Hear(h.Reply(outstanding, "1", h.Socket.ChunkKey));
                h.Step();
            }
            return done();
        }

        // The client comes back from the noise: what is still queued goes out and is answered in turn.
        Assert.True(Serve(() => h.Net.m_msgQueue.Count == 0 && h.Socket.PendingLineCount == 0, answer: true), "the queue was not worked off");

        // A request in flight while pushes, ignored lines and bad connection keys arrive is still answered.
        var waiter = new Recorder();
        h.Net.Call_PrivateValGet(waiter, "gem");
        Assert.True(Serve(() => h.Net.OutstandingCommand == "ge", answer: false), "the request did not go out");
        // The waiter is also the last sender, which hears the connection's events: only what follows counts.
        waiter.Events.Clear();
        for (int round = 0; round < 1500; round++)
        {
            h.Hear(rng.Next(5) switch
            {
                0 => WireProtocol.AlertMarker + RandomLine(rng),
                1 => RandomLine(rng) + WireProtocol.ChatMarker + RandomLine(rng),
                2 => WireProtocol.BattleMarker + RandomLine(rng),
                3 => WireProtocol.ConnectionKeyPrefix + "x" + RandomLine(rng),
                _ => rng.Next(2) == 0 ? "!" : "bye",
            });
            if (rng.Next(3) == 0) h.Step();
        }
        var answers = () => waiter.Events.Where(e => e.Type is < (int)MSG_TYPE.SOCKET_DISCONNECT or > (int)MSG_TYPE.SOCKET_MSGWAITING).Select(e => (e.Type, e.Unread)).ToList();
        Assert.Empty(answers());
        Assert.Equal("ge", h.Net.OutstandingCommand);
        h.Hear(h.Reply("ge", "27", h.Socket.ChunkKey));
        // Behind whatever noise is still waiting in the line queue.
        Assert.True(h.StepUntil(() => answers().Count > 0, 2000), "the request was not answered");
        Assert.Equal(new[] { ((int)MSG_TYPE.VALUE_GET, "27") }, answers());

        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(" failed:", StringComparison.Ordinal) && (e.Text.StartsWith("Update of", StringComparison.Ordinal) || e.Text.StartsWith("Routine on", StringComparison.Ordinal)));
        Assert.Equal("15", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal("gem", Net_ST.LOADTEXT("PRIVATE_UP_LIST", ""));
        Assert.Equal("U1", Net_ST.LOADTEXT("LOGIN_UID", ""));
        Assert.Equal("[{\"uid\":1}]", Net_ST.LOADTEXT("INVEN_TEXT", ""));
        Assert.True(h.Net.m_routineQueue.Count <= Net_ST.ReplyListCapacity);
    }
}
