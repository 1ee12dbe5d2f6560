using FsCheck.Xunit;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

// Every stored value, device account and stage seed depends on these two functions: these answers must
// never change.
public sealed class HashAndScrambleTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 2036056725)]
    [InlineData("abc", 269888181)] // the raw hash is negative (0xEFE9D54B) and is negated
    [InlineData("a,b", 853435953)] // negative raw hash
    [InlineData("Tessellink", 65220795)]
    [InlineData("별", 684907439)]
    [InlineData("안녕하세요", 2142266131)] // negative raw hash over multi-byte UTF-8
    [InlineData("__QUORVANE_SAVE_KEY", 1405590528)]
    [InlineData("#9Cvks", int.MaxValue)] // the raw hash is int.MinValue, which has no positive counterpart
    public void GetHash_gives_its_known_answers(string text, int expected) =>
        Assert.Equal(expected, Net_ST.GetHash(text));

    [Fact]
    public void GetHash_of_null_is_zero() => Assert.Equal(0, Net_ST.GetHash(null));

    [Property]
    public bool GetHash_is_never_negative(string text) => Net_ST.GetHash(text) >= 0;

    [Theory]
    [InlineData("a", "q")]
    [InlineData("A", "L")]
    [InlineData("0", " ")]
    [InlineData("~", "o")]
    [InlineData(",", ",")]
    [InlineData("SELECT_LANG", "^HAHNYRALCJ")]
    [InlineData("__QUORVANE_SAVE_KEY", "RR\\XB_[LCHR^L[HRFHT")]
    [InlineData("별", "볉")]
    [InlineData("", "")]
    public void Invers_233_gives_its_known_answers(string text, string expected)
    {
        Assert.Equal(expected, Net_ST.Invers_233(text));
        Assert.Equal(text, Net_ST.Invers_233(expected));
    }

    [Fact]
    public void Invers_233_is_an_involution_over_every_utf16_unit_keeping_the_upper_ten_bits()
    {
        var all = new string(Enumerable.Range(0, 65536).Select(c => (char)c).ToArray());
        string once = Net_ST.Invers_233(all);
        Assert.Equal(all.Length, once.Length);
        Assert.Equal(all, Net_ST.Invers_233(once));
        for (int c = 0; c < 65536; c++)
            Assert.True((once[c] & 0xFFC0) == (c & 0xFFC0), $"U+{c:X4} left its block of 64");
    }

    [Fact]
    public void Invers_233_keeps_printable_ascii_printable()
    {
        for (char c = ' '; c <= '~'; c++)
        {
            char m = Net_ST.Invers_233(c.ToString())[0];
            Assert.InRange(m, ' ', '~');
        }
    }
}
