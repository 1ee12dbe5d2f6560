using System.Text;

namespace Tessellink.Net;

// The two functions every stored value, device account and stage seed depends on. They are fixed for
// all builds: changing either one makes every local store unreadable and every stage a different board.
public partial class Net_ST
{
    // Seed and multiplier of GetHash. The multiplier is the 32-bit FNV prime; the seed is our own.
    private const uint HashSeed = 0x7E55E11Bu;
    private const uint HashPrime = 0x01000193u;

    /// <summary>
    /// 32-bit hash of the UTF-8 bytes of <paramref name="text"/>, folded from the last byte to the
    /// first: h = seed; for each byte b from the end, h = (h XOR b) * 16777619; then a final
    /// avalanche h ^= h >> 16, h *= 0x85EBCA6B, h ^= h >> 13. Read as a signed int and negated when
    /// negative; int.MinValue, which has no positive counterpart, becomes int.MaxValue.
    /// The empty text (and null) hashes to 0. Never negative.
    /// </summary>
    public static int GetHash(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int count = Encoding.UTF8.GetByteCount(text);
        Span<byte> bytes = count <= 512 ? stackalloc byte[count] : new byte[count];
        Encoding.UTF8.GetBytes(text, bytes);
        uint h = HashSeed;
        for (int i = bytes.Length - 1; i >= 0; i--)
        {
            h ^= bytes[i];
            h *= HashPrime;
        }
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        int signed = unchecked((int)h);
        if (signed >= 0) return signed;
        return signed == int.MinValue ? int.MaxValue : -signed;
    }

    // Self-inverse permutation of the low 6 bits of a UTF-16 unit. It keeps the three ranges
    // 0..31, 32..62 and 63 apart, so printable ASCII (0x20..0x7E) stays printable and control
    // characters stay control characters; 44 (',', the key-registry separator) is a fixed point.
    private static readonly byte[] LowSixPermutation = BuildLowSixPermutation();

    private static byte[] BuildLowSixPermutation()
    {
        var p = new byte[64];
        // 0..31: XOR with 0x0D pairs the values inside the range.
        for (int x = 0; x < 32; x++) p[x] = (byte)(x ^ 0x0D);
        // 32..62 without 44: thirty values, the i-th paired with the (i+15)-th.
        var rest = new List<int>();
        for (int x = 32; x <= 62; x++) if (x != 44) rest.Add(x);
        for (int i = 0; i < 15; i++)
        {
            p[rest[i]] = (byte)rest[i + 15];
            p[rest[i + 15]] = (byte)rest[i];
        }
        p[44] = 44;
        p[63] = 63;
        return p;
    }

    /// <summary>The key scramble: each UTF-16 unit keeps its upper 10 bits and has its low 6 bits
    /// permuted by a fixed involution, so applying it twice gives the text back.</summary>
    public static string Invers_233(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        return string.Create(text.Length, text, static (dst, src) =>
        {
            for (int i = 0; i < src.Length; i++)
            {
                char c = src[i];
                dst[i] = (char)((c & 0xFFC0) | LowSixPermutation[c & 0x3F]);
            }
        });
    }
}
