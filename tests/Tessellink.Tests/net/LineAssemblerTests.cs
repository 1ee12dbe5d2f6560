using System.Text;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public class LineAssemblerTests
{
    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    public static TheoryData<byte[][], string[], int> Cases()
    {
        byte[] han = B("한");
        return new()
        {
            // Two lines in one read.
            { new[] { B("a\0b\0") }, new[] { "a", "b" }, 0 },
            // One line over two reads.
            { new[] { B("ab"), B("c\0") }, new[] { "abc" }, 0 },
            // Bytes after the last NUL are kept for the next line.
            { new[] { B("a\0bc") }, new[] { "a" }, 2 },
            // Consecutive NULs give no empty line.
            { new[] { B("\0\0a\0\0") }, new[] { "a" }, 0 },
            // A Korean character cut between two reads decodes whole.
            { new[] { B("CHAT|김"), new[] { han[0] }, new[] { han[1], han[2], (byte)0 } }, new[] { "CHAT|김한" }, 0 },
            // The bytes before a cut are decoded only with the rest.
            { new[] { new[] { han[0], han[1] }, new[] { han[2], (byte)0, (byte)'x' } }, new[] { "한" }, 1 },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_are_cut_into_lines_at_nul(byte[][] reads, string[] lines, int pending)
    {
        var a = new LineAssembler();
        var got = new List<string>();
        foreach (var r in reads) Assert.True(a.Append(r, got.Add));
        Assert.Equal(lines, got);
        Assert.Equal(pending, a.PendingBytes);
    }

    [Fact]
    public void A_line_past_the_limit_is_an_overflow_not_a_larger_buffer()
    {
        var a = new LineAssembler(maxLineBytes: 16);
        var got = new List<string>();
        Assert.True(a.Append(B("0123456789"), got.Add));
        Assert.False(a.Append(B("0123456789"), got.Add));
        Assert.Equal(0, a.PendingBytes);
        Assert.True(a.Append(B("ok\0"), got.Add));
        Assert.Equal(new[] { "ok" }, got);
    }

    [Fact]
    public void A_line_of_exactly_the_limit_passes()
    {
        var a = new LineAssembler(maxLineBytes: 4);
        var got = new List<string>();
        Assert.True(a.Append(B("abcd\0"), got.Add));
        Assert.Equal(new[] { "abcd" }, got);
    }
}
