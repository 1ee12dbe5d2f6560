/*
 * Pins the text format spoken between client and server: the check value, its place in a request,
 * framing, the sorting of received lines, number parsing and quoting. The tests call
 * WireProtocol's static methods directly, with no connection, and pass the build key and
 * connection key by hand. Received fields are read through MSG_paser, whose position matters: the
 * head must be read before the check is tested. Several expected values are built with Chunk8 or
 * Checked, so they rest on the fixed numbers in the known-answer test.
 */
using FsCheck;
using FsCheck.Fluent;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public class WireProtocolTests
{
    /// <summary>
    /// Part of the input of the known answers below; another value here means new expected numbers
    /// there.
    /// </summary>
    private const int BuildKey = 23063;

    // Every account and every peer depends on these staying what they are.
    [Theory]
    [InlineData("gem|gold", BuildKey, 4711, 19484)]
    [InlineData("a", BuildKey, 10, 23964)]
    [InlineData("안녕하세요|친구", BuildKey, 65535, 11240)]
    [InlineData("U1000|12345|ko|pc_web|ver_and:1", 1, 1, 30836)]
    public void Chunk8_known_answers(string payload, int buildKey, int connectionKey, int expected) =>
        Assert.Equal(expected, WireProtocol.Chunk8(payload, buildKey, (ushort)connectionKey));

    /// <summary>
    /// Stamping relies on this: a request with no payload, such as "logout||", goes out as
    /// "logout|0|".
    /// </summary>
    [Fact]
    public void Chunk8_of_an_empty_payload_is_zero_for_any_keys()
    {
        Assert.Equal(0, WireProtocol.Chunk8("", BuildKey, 4711));
        Assert.Equal(0, WireProtocol.Chunk8(null, 99, 1));
    }

    [Fact]
    public void Chunk8_depends_on_both_keys_the_bytes_and_their_order()
    {
        // Each comparison below changes one input against this value: the connection key by one,
        // the build key by one, then the order of two letters.
        ushort baseValue = WireProtocol.Chunk8("ab|cd", BuildKey, 4711);
        Assert.NotEqual(baseValue, WireProtocol.Chunk8("ab|cd", BuildKey, 4712));
        Assert.NotEqual(baseValue, WireProtocol.Chunk8("ab|cd", BuildKey + 1, 4711));
        Assert.NotEqual(baseValue, WireProtocol.Chunk8("ba|cd", BuildKey, 4711));
        // Precomposed and decomposed forms are different bytes.
        Assert.NotEqual(WireProtocol.Chunk8("\u00e9", BuildKey, 4711), WireProtocol.Chunk8("e\u0301", BuildKey, 4711));
    }

    /// <summary>
    /// A check is filled in where the second field is empty and the key is not 0. Lines with no
    /// second field, or with text in it such as "abc|def" and "|x|y", pass through unchanged, and
    /// so does a stampable line under key 0.
    /// </summary>
    public static TheoryData<string, ushort, string> StampCases()
    {
        // The check covers the text after the second bar, here "gem|gold", and not the command.
        // With these keys it is 19484, as in the known answers, so the first row expects
        // "ge|19484|gem|gold".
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

    /// <summary>
    /// The check is tied to the connection key, so a line has to be stamped for the connection it
    /// is sent on; one stamped earlier would carry the wrong value after a reconnect.
    /// </summary>
    [Fact]
    public void The_same_request_stamped_on_two_connections_carries_different_checks() =>
        Assert.NotEqual(WireProtocol.Stamp("ge||gem|gold", BuildKey, 4711), WireProtocol.Stamp("ge||gem|gold", BuildKey, 4712));

    /// <summary>
    /// No length goes ahead of the text; the zero byte alone marks the end. The second case shows
    /// one character becoming three bytes, so byte counts and character counts differ.
    /// </summary>
    [Fact]
    public void Frames_are_utf8_and_one_nul()
    {
        Assert.Equal(new byte[] { (byte)'m', (byte)'e', 0 }, WireProtocol.Frame("me"));
        Assert.Equal(new byte[] { 0xED, 0x95, 0x9C, 0 }, WireProtocol.Frame("한"));
    }

    public static TheoryData<string, string?, ServerLineKind, string> ClassifyCases()
    {
        // The third row's name ends in "CHAT", so the reply contains "CHAT|" followed by "y|5" and
        // can pass for a pushed chat line.
        string reply = WireProtocol.Checked("rank_my", "1:5|2|1|xCHAT|y|5", BuildKey, 4711);
        // The rows fix several rules at once. "CHUNK|" needs at least two characters after it to
        // count as a key line, so "CHUNK|5" is a plain reply. Push markers are found inside a
        // line, not just at its start, and case matters. With two alert markers the text after the
        // last one counts. Chat is tested before battle, as "CHAT|kim|hi PVP_M|x" shows. The two
        // lines without a bar are ignored.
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
        // The keys must be those the checked reply was built with, or its check would fail and the
        // line would be sorted as chat.
        var c = WireProtocol.Classify(line, outstanding, BuildKey, 4711);
        Assert.Equal(kind, c.Kind);
        Assert.Equal(payload, c.Payload);
    }

    /// <summary>
    /// Plain ASCII digits up to 65535 are accepted, with no sign, space or separator. Length says
    /// nothing about range: "0000000065535" has thirteen characters and is accepted, while "65536"
    /// has five and is refused.
    /// </summary>
    public static TheoryData<string, int?> DecimalNumberCases() => new()
    {
        { "471", 471 },
        { "00471", 471 },
        { "00005", 5 },
        { "0", 0 },
        { "00000", 0 },
        { "65535", 65535 },
        { "0000000065535", 65535 },
        { "65536", null },
        { "0065536", null },
        { "99999999999999999999", null },
        { "", null },
        { "+471", null },
        { "-1", null },
        { " 471", null },
        { "471 ", null },
        { "4,71", null },
        { "0x1F", null },
        // Digits of other scripts are not the protocol's digits.
        { "\u0664\u0667\u0661", null },
        { "\uFF14\uFF17\uFF11", null },
    };

    [Theory]
    [MemberData(nameof(DecimalNumberCases))]
    public void Connection_keys_and_check_values_read_as_decimal_numbers_with_leading_zeros(string text, int? expected)
    {
        // A refused text must also leave the out value at 0, which the next assertion checks
        // through expected ?? 0.
        Assert.Equal(expected != null, WireProtocol.TryParseKey(text, out ushort value));
        Assert.Equal(expected ?? 0, value);

        // The key of a connection-key line is read the same way.
        string line = "CHUNK|" + text;
        // A text of fewer than two characters gives a line of at most seven, which Classify does
        // not treat as a key line, so "" and "0" stop here.
        if (line.Length <= 7) return;
        var key = WireProtocol.Classify(line, null, BuildKey, 4711);
        Assert.Equal(expected != null ? ServerLineKind.ConnectionKey : ServerLineKind.BadConnectionKey, key.Kind);
        Assert.Equal(expected ?? 0, key.Key);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("0", true)]
    [InlineData("0000", true)]
    [InlineData("+", false)]
    [InlineData(" ", false)]
    public void A_check_value_reads_past_leading_zeros_only(string prefix, bool ok)
    {
        // This is 19484. Adding 65536 gives 85020, whose low sixteen bits are 19484 again, so a
        // parser that cut the number down would accept the second value below.
        int check = WireProtocol.Chunk8("gem|gold", BuildKey, 4711);
        // Builds a received line around the given check field and reads the head off first,
        // because IsTrueChunk takes the check from the parser's current position.
        bool Holds(string field)
        {
            var p = new MSG_paser("ge|" + field + "|gem|gold", 0);
            p.NextToken();
            return WireProtocol.IsTrueChunk(p, BuildKey, 4711);
        }
        Assert.Equal(ok, Holds(prefix + check.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // A value past 16 bits is refused, not cut down to its low bits.
        Assert.False(Holds(prefix + (check + 65536).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// "cmd|0|" and "cmd|00|" have a second bar with nothing after it, which makes an empty payload
    /// with check 0. "cmd|sum" has neither a number nor a second bar, and "-0" is refused for its
    /// sign although its value is zero.
    /// </summary>
    [Theory]
    [InlineData("cmd|0|", true)]
    [InlineData("cmd|sum", false)]
    [InlineData("cmd|00|", true)]
    [InlineData("cmd|-0|", false)]
    public void The_check_of_an_empty_payload_is_zero_and_needs_its_second_bar(string line, bool ok)
    {
        var p = new MSG_paser(line, 0);
        p.NextToken();
        Assert.Equal(ok, WireProtocol.IsTrueChunk(p, BuildKey, 4711));
    }

    /// <summary>
    /// A bar or a backtick makes a value quoted, and a backtick inside is then escaped with a
    /// backslash. A backslash alone causes no quoting and is left as it is.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("a|b", "`a|b`")]
    [InlineData("a`b", "`a\\`b`")]
    [InlineData("a\\b", "a\\b")]
    [InlineData("", "")]
    public void CPC_quotes_only_what_needs_it(string value, string quoted) => Assert.Equal(quoted, Net_ST.CPC(value));

    [Fact]
    public void CPC_leaves_null_alone() => Assert.Null(WireProtocol.Quote(null));

    /// <summary>
    /// Random pairs are written as two fields and read back. This catches a quoted value that ends
    /// early or swallows the field after it.
    /// </summary>
    [Fact]
    public void Every_value_that_quotes_cleanly_reads_back_whole_between_other_fields() =>
        Prop.ForAll(ArbMap.Default.ArbFor<string>(), ArbMap.Default.ArbFor<string>(), (a, b) =>
        {
            // NUL is the end mark of a frame, so it cannot be part of a field.
            a = (a ?? "").Replace("\0", "");
            // b is appended without quoting, so a bar or backtick in it would break the line for
            // reasons that have nothing to do with a.
            b = (b ?? "x").Replace("\0", "").Replace("|", "").Replace("`", "");
            // Values that cannot be quoted count as passed here; the theory below covers them.
            if (!WireProtocol.QuotesCleanly(a)) return true;
            var p = new MSG_paser(Net_ST.CPC(a) + "|" + b, 0);
            return p.NextToken() == a && p.NextToken() == b;
        }).QuickCheckThrowOnFailure();

    /// <summary>
    /// Quoting "a|b\" would put the closing backtick right after the backslash, where it reads as
    /// an escaped backtick and the quote stays open. "ab\" needs no quotes, so its last backslash
    /// does no harm.
    /// </summary>
    [Theory]
    [InlineData("a|b\\", false)]
    [InlineData("a`b\\", false)]
    [InlineData("ab\\", true)]
    [InlineData("a|b", true)]
    public void A_quoted_value_ending_in_a_backslash_is_refused(string value, bool clean) =>
        Assert.Equal(clean, WireProtocol.QuotesCleanly(value));

    /// <summary>
    /// Spaces and Hangul pass. The bar and the backtick have a meaning in the line format, and the
    /// control cases cover a newline and U+0001.
    /// </summary>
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
