using System.Text;
using Tessellink.Engine;

namespace Tessellink.Tests.Net;

/// <summary>Random and malformed server lines: nothing may escape the frame step, and no stored progress may be lost.</summary>
[Collection(ProcessWideCollection.Name)]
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
    public void Random_lines_never_escape_the_frame_step_or_touch_stored_progress()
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

        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(" failed:", StringComparison.Ordinal) && (e.Text.StartsWith("Update of", StringComparison.Ordinal) || e.Text.StartsWith("Routine on", StringComparison.Ordinal)));
        Assert.Equal("15", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal("gem", Net_ST.LOADTEXT("PRIVATE_UP_LIST", ""));
        Assert.Equal("U1", Net_ST.LOADTEXT("LOGIN_UID", ""));
        Assert.Equal("[{\"uid\":1}]", Net_ST.LOADTEXT("INVEN_TEXT", ""));
        Assert.True(h.Net.m_routineQueue.Count <= Net_ST.ReplyListCapacity);
    }
}
