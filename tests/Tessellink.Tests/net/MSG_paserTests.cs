/*
 * Pins how MSG_paser cuts a server line into tokens. NextToken moves through the text one
 * separator at a time and gives "" once it is used up; Skip moves on the same way without
 * returning anything, and GetText hands back the rest from there.
 */
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public class MSG_paserTests
{
    // Each case: the text, then the tokens read one after another ("" once used up).
    [Theory]
    [InlineData("a|b", new[] { "a", "b", "", "" })]
    [InlineData("a|", new[] { "a", "", "" })]
    [InlineData("", new[] { "", "" })]
    [InlineData("`x|y`|z", new[] { "x|y", "z", "" })]
    [InlineData("`a\\`b`|c", new[] { "a`b", "c" })]
    [InlineData("`a`b`|c", new[] { "a`b", "c" })]
    [InlineData("``|x", new[] { "", "x" })]
    [InlineData("`abc", new[] { "abc", "" })]
    [InlineData("`ab`", new[] { "ab", "" })]
    [InlineData("`", new[] { "`", "" })]
    [InlineData("a\\b|c", new[] { "a\\b", "c" })]
    [InlineData("x|\0\0", new[] { "x", "" })]
    public void Tokens(string text, string[] tokens)
    {
        // A backtick at the start quotes a token, so "`x|y`|z" gives "x|y" and then "z". Inside
        // quotes a backtick not followed by the separator is kept, escaped or not.
        var p = new MSG_paser(text, 0);
        foreach (var t in tokens) Assert.Equal(t, p.NextToken());
    }

    // Each case: the text, how many tokens to read first, then what GetText returns.
    [Theory]
    [InlineData("a|", 1, "")]
    [InlineData("`abc", 1, "`abc")]
    [InlineData("`ab`", 1, "")]
    [InlineData("cmd|sum|a|b", 2, "a|b")]
    [InlineData("cmd|sum", 2, "cmd|sum")]
    [InlineData("abc", 0, "bc")]
    [InlineData("`x|y`|z|w", 1, "z|w")]
    public void GetText_returns_the_unread_rest(string text, int read, string rest)
    {
        var p = new MSG_paser(text, 0);
        p.Skip(read);
        // The edge rows are exact: with nothing read, "abc" gives "bc", and "cmd|sum" comes back
        // whole after both tokens are read.
        Assert.Equal(rest, p.GetText());
    }

    [Fact]
    public void Trailing_nuls_are_not_part_of_the_text() => Assert.Equal("ab", new MSG_paser("ab\0\0", 0).Text);

    [Fact]
    public void The_separator_can_change_between_tokens()
    {
        var p = new MSG_paser("1:2:3", 0);
        // With the default separator the text would be a single token.
        p.SetParser(':');
        Assert.Equal(new[] { "1", "2", "3" }, new[] { p.NextToken(), p.NextToken(), p.NextToken() });
    }

    [Fact]
    public void Skip_discards_tokens()
    {
        var p = new MSG_paser("a|b|c|d", 0);
        p.Skip(3);
        Assert.Equal("d", p.NextToken());
    }

    [Fact]
    public void SetText_replaces_the_text_and_rewinds()
    {
        var p = new MSG_paser("a|b", 0);
        p.NextToken();
        p.SetText("ok", 0);
        Assert.Equal("ok", p.NextToken());
        // The empty token shows that nothing of "a|b" is left behind.
        Assert.Equal("", p.NextToken());
    }
}
