/*
 * Walks a byte span once from front to back and fills an AF_SPRITE_DATA with modules, animations,
 * names, script values and image size. ReadInto fixes the section order, and ReadAnimation and
 * ReadTick handle the nested records. They all move the shared cursor _pos through Int, Skip and
 * String, so each field must be read or skipped exactly in file order. Animations have to come
 * before the name lists, which look them up by id. A throw leaves the entries added so far in the
 * record.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Tessellink.Shell.Anim;

/// <summary>
/// Reads the sprite-animation file layout front to back. Every count is checked against the bytes that
/// are left before anything is made for it, so a damaged or hostile file ends with an
/// <see cref="InvalidDataException"/> naming the place, never with an exhausted memory.
/// </summary>
internal ref struct SpriteFileReader(ReadOnlySpan<byte> data)
{
    public const int HeaderBytes = 12;
    public const int ModuleBytes = 40;
    public const int SkippedTableARecordBytes = 12;
    /// <summary>
    /// The 32 bytes beyond TickBytes are four corner vectors of two 4-byte values each.
    /// </summary>
    public const int SkippedTableBRecordBytes = 16;
    public const int TickBytes = 44;
    public const int TwistTickBytes = 76;
    public const int TwistFlag = 0x20000;
    public const float FixedOne = 1024f;
    /// <summary>Tags beyond this magnitude mark an image-sequence animation.</summary>
    public const int FrameTagLimit = 999999;
    /// <summary>
    /// These minimums are the fixed fields plus empty contents: a layer is its word and tick count
    /// (8), a name entry an id and a one-byte length (5), a script entry two one-byte lengths (2).
    /// </summary>
    private const int MinLayerBytes = 8;
    private const int MinAnimationBytes = 16;
    private const int MinNameEntryBytes = 5;
    private const int MinScriptEntryBytes = 2;

    private readonly ReadOnlySpan<byte> _data = data;
    private int _pos;

    private readonly int Left => _data.Length - _pos;

    public void ReadInto(AF_SPRITE_DATA d)
    {
        Skip(HeaderBytes, "header");

        int modules = Count("module", ModuleBytes);
        for (int i = 0; i < modules; i++)
        {
            Skip(4, "module");
            int id = Int("module id");
            var m = new AF_SPRITE_DATA.MODULE { L = Int("module"), T = Int("module") };
            // The file holds width and height, so the right and bottom edges are sums: L = 10 with
            // width 30 gives R = 40.
            m.R = m.L + Int("module width");
            m.B = m.T + Int("module height");
            m.CX = Int("module");
            m.CY = Int("module");
            Skip(8, "module");
            if (!d.module_list.TryAdd(id, m)) throw Fail($"module id {id} repeats");
            d.module_array.Add(id);
        }

        Skip(4, "table");
        // Count has already bounded the product by the bytes left, so this int multiplication
        // cannot overflow.
        Skip(Count("table entry", SkippedTableARecordBytes) * SkippedTableARecordBytes, "table");
        Skip(4, "table");
        Skip(Count("table entry", SkippedTableBRecordBytes) * SkippedTableBRecordBytes, "table");

        Skip(4, "animations");
        int animations = Count("animation", MinAnimationBytes);
        for (int a = 0; a < animations; a++) ReadAnimation(d);

        Skip(4, "image name");
        Skip(4, "image name");
        d.img_Name = String("image name");

        Skip(4, "script");
        int scripts = Count("script entry", MinScriptEntryBytes);
        for (int i = 0; i < scripts; i++)
        {
            string key = String("script key");
            // The indexer lets a later duplicate key replace the earlier value, unlike module and
            // animation ids, where a repeat throws.
            d.script_name[key] = String("script value");
        }

        Skip(4, "name lists");
        // Entries of the first two lists are read only to move the cursor past them; the third
        // names animations. If two animations share a name, both get it as DESC, but
        // animations_name keeps the first.
        for (int list = 0; list < 3; list++)
        {
            int names = Count("name", MinNameEntryBytes);
            for (int i = 0; i < names; i++)
            {
                int id = Int("name id");
                string name = String("name");
                if (list < 2) continue;
                if (!d.animations_id.TryGetValue(id, out var ani)) throw Fail($"the name \"{name}\" is given to {id}, which is no animation of the file");
                ani.DESC = name;
                d.animations_name.TryAdd(name, ani);
            }
        }

        Skip(4, "image size");
        d.img_Width = Int("image width");
        d.img_Height = Int("image height");
    }

    private void ReadAnimation(AF_SPRITE_DATA d)
    {
        Skip(4, "animation");
        var ani = new AF_SPRITE_DATA.ANIMATION { ID = Int("animation id") };
        ani.FPS = Int("animation fps");
        if (!d.animations_id.TryAdd(ani.ID, ani)) throw Fail($"animation id {ani.ID} repeats");
        int layers = Count("layer", MinLayerBytes);
        for (int l = 0; l < layers; l++)
        {
            int word = Int("layer");
            // One word carries both the module index and the twist mark: 0x20005 gives index 5
            // with IS_TWIST true, while 5 gives index 5 without it. The mark also decides the tick
            // size used below.
            var layer = new AF_SPRITE_DATA.LAYER { MODULE_INDEX = word % 0x20000, IS_TWIST = word >= TwistFlag };
            int ticks = Count("tick", layer.IS_TWIST ? TwistTickBytes : TickBytes);
            for (int t = 0; t < ticks; t++)
            {
                var tick = ReadTick(layer.IS_TWIST);
                // MAX_FRAME ends as the highest key frame over all layers, and stays 0 when there
                // are no ticks.
                if (tick.FRAME > ani.MAX_FRAME) ani.MAX_FRAME = tick.FRAME;
                if (tick.TagFRAME < -FrameTagLimit || tick.TagFRAME > FrameTagLimit) ani.IS_FRAME_ANI = true;
                layer.TICK_ARRAY.Add(tick);
            }
            ani.LAYER_ARRAY.Add(layer);
        }
    }

    private AF_SPRITE_DATA.TICK ReadTick(bool twist)
    {
        // Initializers run in written order, which is the file order, so reordering these lines
        // would assign the wrong bytes to each field.
        var t = new AF_SPRITE_DATA.TICK
        {
            TICK_TYPE = (byte)Int("tick"),
            FRAME = Int("tick"),
            POS = Vec("tick"),
            SCALE = Vec("tick"),
            ROT = Fixed("tick"),
            BLEND = Int("tick"),
        };
        uint c = (uint)Int("tick colour");
        // Red, green and blue are stored inverted and alpha is not: 0x000000FF becomes opaque
        // white, and 0xFF0000FF becomes (0, 255, 255, 255).
        t.COLOR = new AF_SPRITE_DATA.Color32(
            (byte)(255 - ((c >> 24) & 0xFF)), (byte)(255 - ((c >> 16) & 0xFF)), (byte)(255 - ((c >> 8) & 0xFF)), (byte)(c & 0xFF));
        t.TagFRAME = Int("tick");
        int flags = Int("tick");
        t.LINKNEXT = (flags & 1) != 0;
        t.FLIP_X = (flags & 2) != 0;
        t.FLIP_Y = (flags & 4) != 0;
        if (twist)
        {
            t.LT = Vec("tick corner");
            t.RT = Vec("tick corner");
            t.LB = Vec("tick corner");
            t.RB = Vec("tick corner");
        }
        return t;
    }

    /// <summary>A record count, refused when even the smallest records of that count would not fit.</summary>
    private int Count(string what, int minRecordBytes)
    {
        int at = _pos;
        int n = Int(what + " count");
        // The product is taken as long so a huge count cannot wrap past the check. With 100 bytes
        // left, 2 modules of 40 bytes pass and 3 are refused.
        if (n < 0 || (long)n * minRecordBytes > Left)
            throw new InvalidDataException($"damaged animation file: {n} {what}s at byte {at} cannot fit in the {Left} bytes left");
        return n;
    }

    private int Int(string what)
    {
        Need(4, what);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_data[_pos..]);
        _pos += 4;
        return v;
    }

    /// <summary>
    /// Fixed-point values are in 1024ths, so a stored 1536 becomes 1.5.
    /// </summary>
    private float Fixed(string what) => Int(what) / FixedOne;
    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y.
    /// </summary>
    private Vector2 Vec(string what) => new(Fixed(what), Fixed(what));

    private void Skip(int n, string what)
    {
        Need(n, what);
        _pos += n;
    }

    /// <summary>
    /// The length prefix comes in 7-bit groups, lowest first, with the high bit meaning another
    /// byte follows: 0x96 0x01 gives 22 + 128 = 150 bytes of UTF-8. A sixth length byte is refused.
    /// </summary>
    private string String(string what)
    {
        int at = _pos;
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException($"damaged animation file: bad {what} length at byte {at}");
            Need(1, what);
            byte b = _data[_pos++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The fifth length byte can reach the sign bit, hence the test for a negative length.
        if (length < 0 || length > Left) throw new InvalidDataException($"damaged animation file: a {what} of {length} bytes at byte {at} runs past the end");
        var s = Encoding.UTF8.GetString(_data.Slice(_pos, length));
        _pos += length;
        return s;
    }

    /// <summary>
    /// Runs before the cursor moves, so the message reports where the failed read began.
    /// </summary>
    private readonly void Need(int n, string what)
    {
        if (n > Left) throw new InvalidDataException($"damaged animation file: it ends at byte {_data.Length} inside the {what} at byte {_pos}");
    }

    private readonly InvalidDataException Fail(string why) => new($"damaged animation file: {why} (byte {_pos})");
}
