/*
 * Serialises an AF_SPRITE_DATA into one byte array: modules, animations with their layers and
 * ticks, the atlas name, script names, animation descriptions and the atlas size. Write sets the
 * sequence and calls small helpers that append to one shared stream, so the order of the calls is
 * the file layout. Lists are preceded by counts, not byte sizes, so adding, dropping or moving a
 * field shifts everything after it.
 */
using System.Buffers.Binary;
using System.Text;
using Tessellink.Shell.Anim;

namespace Tessellink.Tools.Anim;

/// <summary>Writes a sprite-animation record in the file layout the game reads (<see cref="AF_SPRITE_DATA.Parse"/>).</summary>
public static class SpriteFileWriter
{
    public static byte[] Write(AF_SPRITE_DATA d)
    {
        var o = new MemoryStream();
        Skip(o, 12);
        Int(o, d.module_array.Count);
        foreach (int id in d.module_array)
        {
            var m = d.module_list[id];
            Skip(o, 4);
            Int(o, id); Int(o, m.L); Int(o, m.T); Int(o, m.R - m.L); Int(o, m.B - m.T); Int(o, m.CX); Int(o, m.CY);
            Skip(o, 8);
        }
        Skip(o, 4); Int(o, 0);
        Skip(o, 4); Int(o, 0);
        Skip(o, 4);
        Int(o, d.animations_id.Count);
        foreach (var a in d.animations_id.Values)
        {
            Skip(o, 4);
            Int(o, a.ID); Int(o, a.FPS); Int(o, a.LAYER_ARRAY.Count);
            foreach (var layer in a.LAYER_ARRAY)
            {
                // The twist flag shares this integer with the module id: a twisted layer of module
                // 10001 is written as 10001 + 131072 = 141073.
                Int(o, layer.MODULE_INDEX + (layer.IS_TWIST ? 0x20000 : 0));
                Int(o, layer.TICK_ARRAY.Count);
                foreach (var t in layer.TICK_ARRAY) Tick(o, t, layer.IS_TWIST);
            }
        }
        Skip(o, 4); Int(o, 0); Str(o, d.img_Name);
        Skip(o, 4);
        Int(o, d.script_name.Count);
        foreach (var (k, v) in d.script_name) { Str(o, k); Str(o, v); }
        Skip(o, 4);
        Int(o, 0);
        Int(o, 0);
        // The count is taken after filtering, so it matches the pairs that follow.
        var named = d.animations_id.Values.Where(a => a.DESC.Length > 0).ToList();
        Int(o, named.Count);
        foreach (var a in named) { Int(o, a.ID); Str(o, a.DESC); }
        Skip(o, 4);
        Int(o, (int)d.img_Width);
        Int(o, (int)d.img_Height);
        return o.ToArray();
    }

    private static void Tick(Stream o, AF_SPRITE_DATA.TICK t, bool twist)
    {
        Int(o, t.TICK_TYPE);
        Int(o, t.FRAME);
        Fixed(o, t.POS.X); Fixed(o, t.POS.Y);
        Fixed(o, t.SCALE.X); Fixed(o, t.SCALE.Y);
        Fixed(o, t.ROT);
        Int(o, t.BLEND);
        var c = t.COLOR;
        // Alpha is stored as it is, the colour channels inverted: opaque white gives the bytes FF
        // 00 00 00.
        Int(o, (int)((uint)c.a | (uint)(255 - c.b) << 8 | (uint)(255 - c.g) << 16 | (uint)(255 - c.r) << 24));
        Int(o, t.TagFRAME);
        Int(o, (t.LINKNEXT ? 1 : 0) | (t.FLIP_X ? 2 : 0) | (t.FLIP_Y ? 4 : 0));
        if (!twist) return;
        Fixed(o, t.LT.X); Fixed(o, t.LT.Y); Fixed(o, t.RT.X); Fixed(o, t.RT.Y);
        Fixed(o, t.LB.X); Fixed(o, t.LB.Y); Fixed(o, t.RB.X); Fixed(o, t.RB.Y);
    }

    private static void Skip(Stream o, int n) { for (int i = 0; i < n; i++) o.WriteByte(0); }

    private static void Int(Stream o, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        o.Write(b);
    }

    /// <summary>
    /// Keeps steps of 1/1024: 1.5 becomes 1536.
    /// </summary>
    private static void Fixed(Stream o, float v) => Int(o, (int)MathF.Round(v * 1024f));

    private static void Str(Stream o, string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        // Writes the length in groups of seven bits, lowest first, with the top bit set while more
        // follow: 200 gives C8 01.
        while (n >= 0x80) { o.WriteByte((byte)(n | 0x80)); n >>= 7; }
        o.WriteByte((byte)n);
        o.Write(bytes);
    }
}
