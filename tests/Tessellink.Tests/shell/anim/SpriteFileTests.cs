/*
 * Checks the reader of the binary animation format against bytes laid down field by field, so an
 * error shared by a writer and a reader could not hide. One test compares the decoded values;
 * others cut the bytes short or overwrite a count or an id in place, using the offsets that
 * FileBytes.Sample hands out. Damaged input must end in an InvalidDataException with a telling
 * message. The last theory covers the separate rule that turns an image-sequence tag and a frame
 * into an image index.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tessellink.Shell.Anim;
using static Tessellink.Shell.Anim.AF_SPRITE_DATA;

namespace Tessellink.Tests.Shell.Anim;

public class SpriteFileTests
{
    [Fact]
    public void A_hand_made_file_reads_to_its_exact_modules_frames_and_colours()
    {
        var d = FromBytes(FileBytes.Sample());

        Assert.False(d.isEmpty);
        Assert.Equal([10001, 10002], d.module_array);
        var m = d.module_list[10001];
        // The file stores width and height, while the record keeps edges: 10 + 40 = 50 on the
        // right and 20 + 30 = 50 at the bottom.
        Assert.Equal((10, 20, 50, 50, 10, 5), (m.L, m.T, m.R, m.B, m.CX, m.CY));
        Assert.Equal(("atlas.png", 100f, 200f), (d.img_Name, d.img_Width, d.img_Height));
        Assert.Equal("fast", d.script_name["speed"]);

        var walk = d.animations_id[40001];
        Assert.Equal((20, 10, true), (walk.FPS, walk.MAX_FRAME, walk.IS_FRAME_ANI));
        var plain = walk.LAYER_ARRAY[0];
        Assert.Equal((10001, false), (plain.MODULE_INDEX, plain.IS_TWIST));
        var a = plain.TICK_ARRAY[0];
        // The top three bytes are red, green and blue stored inverted, and the lowest is alpha as
        // it stands. 0xFF0000FF therefore gives red 0, green 255, blue 255 and alpha 255.
        Assert.Equal(new Color32(0, 255, 255, 255), a.COLOR);
        // Position, scale and angle are fixed-point numbers in units of 1/1024: 2048 reads as 2
        // and 92160 as 90.
        Assert.Equal((new Vector2(100, 50), new Vector2(2, 1), 90f), (a.POS, a.SCALE, a.ROT));
        Assert.Equal(((byte)7, 3, true, false), (a.TICK_TYPE, a.BLEND, a.LINKNEXT, a.FLIP_X));
        var b = plain.TICK_ARRAY[1];
        Assert.Equal((-0.5f, 10, -1_000_000), (b.POS.X, b.FRAME, b.TagFRAME));
        Assert.Equal(Color32.White, b.COLOR);
        // The flags are bits: 1 links to the next tick, 2 flips x and 4 flips y, so the stored 6
        // means both flips and no link.
        Assert.Equal((false, true, true), (b.LINKNEXT, b.FLIP_X, b.FLIP_Y));

        var twisted = walk.LAYER_ARRAY[1];
        // The twist mark is packed into the module number: 131072 is added to 10002 and must be
        // taken off again.
        Assert.Equal((10002, true), (twisted.MODULE_INDEX, twisted.IS_TWIST));
        Assert.Equal(new Color32(255, 255, 255, 0), twisted.TICK_ARRAY[0].COLOR);
        Assert.Equal(new Vector2(1, 2), twisted.TICK_ARRAY[0].LT);

        // Two animations carry this name, and the lookup by name keeps the first.
        Assert.Equal(40001, d.animations_name["WALK"].ID);
        Assert.Equal("WALK", d.animations_id[40002].DESC);
        Assert.Equal("", d.animations_id[40003].DESC);
        Assert.Equal((0, false), (d.animations_id[40003].MAX_FRAME, d.animations_id[40003].IS_FRAME_ANI));
        Assert.Equal(30, d.animations_id[40002].FPS);
    }

    [Fact]
    public void Every_truncation_fails_with_a_clear_error()
    {
        var bytes = FileBytes.Sample();
        // Cutting at each possible length puts the end inside every field once, so no read may run
        // past the data or fail with another exception type.
        for (int length = 0; length < bytes.Length; length++)
        {
            var e = Assert.Throws<InvalidDataException>(() => FromBytes(bytes.AsSpan(0, length)));
            Assert.StartsWith("damaged animation file", e.Message);
        }
        // Bytes after the image size are ignored.
        Assert.Equal(100f, FromBytes([.. bytes, 1, 2, 3]).img_Width);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(100_000_000)]
    [InlineData(-1)]
    public void A_count_larger_than_the_bytes_left_is_refused_before_anything_is_made(int count)
    {
        // Both the module count and a layer's tick count are tried, since each is read before its
        // own list. A negative count gets the same message as a huge one.
        foreach (bool atTicks in new[] { false, true })
        {
            var bytes = FileBytes.Sample(out int modulesAt, out int ticksAt).ToArray();
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(atTicks ? ticksAt : modulesAt), count);
            var e = Assert.Throws<InvalidDataException>(() => FromBytes(bytes));
            Assert.Contains("cannot fit", e.Message);
        }
    }

    [Fact]
    public void A_repeated_module_id_and_a_name_for_no_animation_fail()
    {
        var bytes = FileBytes.Sample(out int modulesAt, out _).ToArray();
        // Steps over the 4-byte count, the first 40-byte module record and the 4 bytes that open
        // the second, which lands on the second module's id.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(modulesAt + 4 + 40 + 4), 10001);
        Assert.Contains("module id 10001 repeats", Assert.Throws<InvalidDataException>(() => FromBytes(bytes)).Message);

        var named = FileBytes.Sample();
        // The last WALK belongs to 40002 in the name list. Before its text come one length byte
        // and the 4-byte id, which is then changed to an id that no animation has.
        int at = IndexOfLast(named, "WALK"u8) - 1 - 4;
        BinaryPrimitives.WriteInt32LittleEndian(named.AsSpan(at), 49999);
        Assert.Contains("49999", Assert.Throws<InvalidDataException>(() => FromBytes(named)).Message);
    }

    /// <summary>
    /// The tag's digits split into mode, image count and frames per image. 1_005_002 runs five
    /// images forward, two frames each, so frame 5 shows image 5 / 2 = 2 and frame 10 starts over.
    /// Mode 2 runs backward. Mode 3 goes back and forth without doubling the ends, so four images
    /// repeat after six frames. A single image, zero frames per image, an unknown mode or a
    /// negative tag gives image 0.
    /// </summary>
    [Theory]
    [InlineData(1_005_002, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 0 })]
    [InlineData(2_003_001, new[] { 2, 1, 0, 2, 1, 0 })]
    [InlineData(3_004_001, new[] { 0, 1, 2, 3, 2, 1, 0, 1 })]
    [InlineData(3_001_001, new[] { 0, 0, 0 })]
    [InlineData(1_005_000, new[] { 0, 0, 0 })]
    [InlineData(4_005_001, new[] { 0, 0, 0 })]
    [InlineData(-1_000_000, new[] { 0, 0, 0 })]
    public void Image_sequence_tags_step_through_the_images(int tag, int[] indexByFrame)
    {
        for (int f = 0; f < indexByFrame.Length; f++) Assert.Equal(indexByFrame[f], AF_SPRITE_ANI.Check_FrameAni(tag, f));
    }

    private static int IndexOfLast(byte[] bytes, ReadOnlySpan<byte> what) => bytes.AsSpan().LastIndexOf(what);
}
