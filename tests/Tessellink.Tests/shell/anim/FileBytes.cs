using System.Buffers.Binary;
using System.Text;

namespace Tessellink.Tests.Shell.Anim;

/// <summary>Writes animation-file bytes by hand, field by field, for fixtures.</summary>
internal sealed class FileBytes
{
    private readonly List<byte> _b = new();
    public int Length => _b.Count;

    public FileBytes Skip(int n) { for (int i = 0; i < n; i++) _b.Add(0); return this; }

    public FileBytes Int(long v)
    {
        Span<byte> s = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(s, unchecked((int)v));
        _b.AddRange(s.ToArray());
        return this;
    }

    public FileBytes Ints(params long[] vs) { foreach (var v in vs) Int(v); return this; }

    public FileBytes Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { _b.Add((byte)(n | 0x80)); n >>= 7; }
        _b.Add((byte)n);
        _b.AddRange(bytes);
        return this;
    }

    public byte[] ToArray() => _b.ToArray();

    /// <summary>
    /// Two modules; animation 40001 (20 fps) with a plain layer of module 10001 (ticks at frames 0 and 10)
    /// and a twisted layer of module 10002 (one tick); 40002 and 40003 without layers. The name list
    /// names 40001 and 40002 both "WALK" and leaves 40003 unnamed. Atlas "atlas.png", 100 x 200.
    /// </summary>
    public static FileBytes Sample(out int moduleCountAt, out int tickCountAt)
    {
        var f = new FileBytes().Skip(12);
        moduleCountAt = f.Length;
        f.Int(2)
            .Skip(4).Ints(10001, 10, 20, 40, 30, 10, 5).Skip(8)
            .Skip(4).Ints(10002, 50, 20, 20, 20, 10, 10).Skip(8);
        f.Skip(4).Int(1).Skip(12);
        f.Skip(4).Int(0);
        f.Skip(4).Int(3);
        f.Int(0).Ints(40001, 20, 2);
        f.Int(10001);
        tickCountAt = f.Length;
        f.Int(2);
        // type, frame, pos, scale, rot 90, blend, colour (inverted RGB: 0xFF0000FF is cyan), tag, flags (linked)
        f.Ints(7, 0, 100 * 1024, 50 * 1024, 2048, 1024, 92160, 3, 0xFF0000FF, 0, 1);
        f.Ints(0, 10, -512, 0, 1024, 1024, 0, 0, 255, -1_000_000, 6);
        f.Int(131072 + 10002).Int(1);
        f.Ints(0, 4, 0, 0, 1024, 1024, 0, 0, 0, 0, 0, 1024, 2048, 0, 0, 0, 0, 0, 0);
        f.Int(0).Ints(40002, 30, 0);
        f.Int(0).Ints(40003, 20, 0);
        f.Skip(4).Int(0).Str("atlas.png");
        f.Skip(4).Int(1).Str("speed").Str("fast");
        f.Skip(4).Int(1).Int(5).Str("x").Int(0).Int(2).Int(40001).Str("WALK").Int(40002).Str("WALK");
        f.Skip(4).Int(100).Int(200);
        return f;
    }

    public static byte[] Sample() => Sample(out _, out _).ToArray();
}
