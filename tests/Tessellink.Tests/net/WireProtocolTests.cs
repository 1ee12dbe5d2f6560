using FsCheck;
using FsCheck.Fluent;

namespace Tessellink.Tests.Net;

public class WireProtocolTests
{
    private const int BuildKey = 23063;

    // Every account and every peer depends on these staying what they are.
    [Theory]
    [InlineData("gem|gold", BuildKey, 4711, 19484)]
    [InlineData("a", BuildKey, 10, 23964)]
    [InlineData("안녕하세요|친구", BuildKey, 65535, 11240)]
    [InlineData("U1000|12345|ko|pc_web|ver_and:1", 1, 1, 30836)]
    public void Chunk8_known_answers(string payload, int buildKey, int connectionKey, int expected) =>
        Assert.Equal(expected, WireProtocol.Chunk8(payload, buildKey, (ushort)connectionKey));

    [Fact]
    public void Chunk8_of_an_empty_payload_is_zero_for_any_keys()
    {
        Assert.Equal(0, WireProtocol.Chunk8("", BuildKey, 4711));
        Assert.Equal(0, WireProtocol.Chunk8(null, 99, 1));
    }

    [Fact]
    public void Chunk8_depends_on_both_keys_the_bytes_and_their_order()
    {
        ushort baseValue = WireProtocol.Chunk8("ab|cd", BuildKey, 4711);
        Assert.NotEqual(baseValue, WireProtocol.Chunk8("ab|cd", BuildKey, 4712));
        Assert.NotEqual(baseValue, WireProtocol.Chunk8("ab|cd", BuildKey + 1, 4711));
        Assert.NotEqual(baseValue, WireProtocol.Chunk8("ba|cd", BuildKey, 4711));
        // Precomposed and decomposed forms are different bytes.
        Assert.NotEqual(WireProtocol.Chunk8("\u00e9", BuildKey, 4711), WireProtocol.Chunk8("e\u0301", BuildKey, 4711));
    }

    public static TheoryData<string, ushort, string> StampCases()
    {
        string gemGold = WireProtocol.Chunk8("gem|gold", BuildKey, 4711).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new()
        {
            { "ge||gem|gold", 4711, "ge|" + gemGold + "|gem|gold" },
            { "logout||", 4711, "logout|0|" },
            { "me", 4711, "me" },
            { "exit", 4711, "exit" },
            { "|x|y", 4711, "|x|y" },
            { "abc", 4711, "abc" },
            { "abc|def", 4711, "abc|def" },
            { "ge||gem|gold", 0, "ge||gem|gold" },
        };
    }

    [Theory]
    [MemberData(nameof(StampCases))]
    public void Stamping_puts_the_check_value_in_the_empty_second_field(string queued, ushort key, string sent) =>
        Assert.Equal(sent, WireProtocol.Stamp(queued, BuildKey, key));

    [Fact]
    public void The_same_request_stamped_on_two_connections_carries_different_checks() =>
        Assert.NotEqual(WireProtocol.Stamp("ge||gem|gold", BuildKey, 4711), WireProtocol.Stamp("ge||gem|gold", BuildKey, 4712));

    [Fact]
    public void Frames_are_utf8_and_one_nul()
    {
        Assert.Equal(new byte[] { (byte)'m', (byte)'e', 0 }, WireProtocol.Frame("me"));
        Assert.Equal(new byte[] { 0xED, 0x95, 0x9C, 0 }, WireProtocol.Frame("한"));
    }

    public static TheoryData<string, string?, ServerLineKind, string> ClassifyCases()
    {
        string reply = WireProtocol.Checked("rank_my", "1:5|2|1|xCHAT|y|5", BuildKey, 4711);
        return new()
        {
            { "CHUNK|1234", null, ServerLineKind.ConnectionKey, "1234" },
            { "CHUNK|5", null, ServerLineKind.Reply, "CHUNK|5" },
            { "CHUNK|70000", null, ServerLineKind.BadConnectionKey, "70000" },
            { "CHUNK|x1", null, ServerLineKind.BadConnectionKey, "x1" },
            { "xyzALERT|hello", null, ServerLineKind.Alert, "hello" },
            { "ALERT|a|ALERT|b", null, ServerLineKind.Alert, "b" },
            { "CHAT|kim|hi PVP_M|x", null, ServerLineKind.Chat, "kim|hi PVP_M|x" },
            { "PVP_M|msg|match|e1|1500|kim|x", null, ServerLineKind.Battle, "msg|match|e1|1500|kim|x" },
            { "alert|x", null, ServerLineKind.Reply, "alert|x" },
            { "!", null, ServerLineKind.Ignored, "!" },
            { "bye", null, ServerLineKind.Ignored, "bye" },
            { "ERR|11", "ge", ServerLineKind.Reply, "ERR|11" },
            { "MSG|13", "ge", ServerLineKind.Reply, "MSG|13" },
            // The checked reply to the outstanding request stays a reply, whatever player text it carries.
            { reply, "rank_my", ServerLineKind.Reply, reply },
            // Without the request out it is taken for the push it looks like.
            { reply, null, ServerLineKind.Chat, "y|5" },
            // A wrong check value does not make it a reply.
            { reply.Replace("|1:5|", "|1:6|"), "rank_my", ServerLineKind.Chat, "y|5" },
        };
    }

    [Theory]
    [MemberData(nameof(ClassifyCases))]
    public void Lines_are_told_apart_in_order(string line, string? outstanding, ServerLineKind kind, string payload)
    {
        var c = WireProtocol.Classify(line, outstanding, BuildKey, 4711);
        Assert.Equal(kind, c.Kind);
        Assert.Equal(payload, c.Payload);
    }

    [Theory]
    [InlineData("cmd|0|", true)]
    [InlineData("cmd|sum", false)]
    [InlineData("cmd|00|", false)]
    [InlineData("cmd|-0|", false)]
    public void The_check_of_an_empty_payload_is_zero_and_needs_its_second_bar(string line, bool ok)
    {
        var p = new MSG_paser(line, 0);
        p.NextToken();
        Assert.Equal(ok, WireProtocol.IsTrueChunk(p, BuildKey, 4711));
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("a|b", "`a|b`")]
    [InlineData("a`b", "`a\\`b`")]
    [InlineData("a\\b", "a\\b")]
    [InlineData("", "")]
    public void CPC_quotes_only_what_needs_it(string value, string quoted) => Assert.Equal(quoted, Net_ST.CPC(value));

    [Fact]
    public void CPC_leaves_null_alone() => Assert.Null(WireProtocol.Quote(null));

    [Fact]
    public void Every_value_that_quotes_cleanly_reads_back_whole_between_other_fields() =>
        Prop.ForAll(ArbMap.Default.ArbFor<string>(), ArbMap.Default.ArbFor<string>(), (a, b) =>
        {
            a = (a ?? "").Replace("\0", "");
            b = (b ?? "x").Replace("\0", "").Replace("|", "").Replace("`", "");
            if (!WireProtocol.QuotesCleanly(a)) return true;
            var p = new MSG_paser(Net_ST.CPC(a) + "|" + b, 0);
            return p.NextToken() == a && p.NextToken() == b;
        }).QuickCheckThrowOnFailure();

    [Theory]
    [InlineData("a|b\\", false)]
    [InlineData("a`b\\", false)]
    [InlineData("ab\\", true)]
    [InlineData("a|b", true)]
    public void A_quoted_value_ending_in_a_backslash_is_refused(string value, bool clean) =>
        Assert.Equal(clean, WireProtocol.QuotesCleanly(value));

    [Theory]
    [InlineData("김철수", true)]
    [InlineData("nick name", true)]
    [InlineData("ab|gem|9", false)]
    [InlineData("a`b", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\u0001", false)]
    public void Player_text_is_plain_without_separators_backticks_or_controls(string text, bool plain) =>
        Assert.Equal(plain, WireProtocol.IsPlainFreeText(text));
}
