using SkiaSharp;
using Tessellink.Engine.Audio;
using Tessellink.Tools.Anim;
using Tessellink.Tools.Sound;

namespace Tessellink.Tests.Shell;

public class PackagedContentTests
{
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");
    private static byte[] Packaged(string path) => File.ReadAllBytes(Path.Combine(Assets, path));

    public static TheoryData<string> AnimationPaths => new(TarnwickContent.Files().Select(f => f.Path));
    public static TheoryData<string> SoundPaths => new(SoundContent.Files().Select(f => f.Path));

    // On a difference: dotnet run --project tools/Tessellink.Tools -- anim (or sounds), and commit the assets.
    [Theory]
    [MemberData(nameof(AnimationPaths))]
    public void Packaged_animations_and_atlases_are_what_the_tool_writes(string path)
    {
        var written = TarnwickContent.Files().Single(f => f.Path == path).Bytes;
        if (path.EndsWith(".png")) AssertSamePixels(written, Packaged(path));
        else Assert.Equal(written, Packaged(path));
    }

    [Theory]
    [MemberData(nameof(SoundPaths))]
    public void Packaged_sounds_are_what_the_tool_writes(string path)
    {
        var written = SoundContent.Files().Single(f => f.Path == path).Bytes;
        var packaged = Packaged(path);
        if (!path.EndsWith(".wav")) { Assert.Equal(written, packaged); return; }
        // Samples come from floating-point sines: allow the last bit to differ between machines.
        Assert.Equal(written.Length, packaged.Length);
        Assert.Equal(written.AsSpan(0, WavFile.HeaderBytes).ToArray(), packaged.AsSpan(0, WavFile.HeaderBytes).ToArray());
        for (int i = WavFile.HeaderBytes; i < written.Length; i += 2)
            Assert.InRange(BitConverter.ToInt16(written, i) - BitConverter.ToInt16(packaged, i), -1, 1);
    }

    [Theory]
    [InlineData("bgm_main_01.wav")]
    [InlineData("bgm_main_02.wav")]
    public void The_music_loops_are_clear_a_minute_long_and_come_round_without_a_click(string file)
    {
        var wav = Packaged(SoundContent.SoundFolder + "/" + file);
        int rate = BitConverter.ToInt32(wav, 24);
        Assert.True(rate >= 22050, $"{file} is written at {rate} Hz");
        var samples = new short[(wav.Length - WavFile.HeaderBytes) / 2];
        Buffer.BlockCopy(wav, WavFile.HeaderBytes, samples, 0, samples.Length * 2);
        Assert.True(samples.Length >= rate * SoundContent.MusicMinSeconds, $"{file} lasts {samples.Length / (double)rate:0.0} s");
        // The step from the last sample back to the first is no bigger than the music's own steps.
        double typical = Enumerable.Range(0, samples.Length - 1).Average(i => Math.Abs(samples[i + 1] - samples[i]));
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= 4 * typical + 8, $"{file} jumps by {seam} at its seam, its steps average {typical:0}");
    }

    public static TheoryData<Type> Tables => new(typeof(TW_LOGO), typeof(TW_EYECATCH), typeof(TW_LOADING), typeof(TW_MONEY),
        typeof(TW_GACHA), typeof(TW_TUTORIAL), typeof(TW_TALK_SAMPLE), typeof(TW_GUIDE));

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_id_of_a_packaged_file_table_is_in_the_file_and_inside_its_atlas(Type table)
    {
        string name = table.Name[3..].ToLowerInvariant();
        var d = AF_SPRITE_DATA.FromBytes(Packaged($"tarnwick/{name}.bytes"));
        using var atlas = SKBitmap.Decode(Packaged("tarnwick/" + d.img_Name));
        Assert.Equal((atlas.Width, atlas.Height), ((int)d.img_Width, (int)d.img_Height));
        foreach (var value in Enum.GetValues(table).Cast<int>())
        {
            if (value >= 40000) Assert.True(d.animations_id[value].MAX_FRAME > 0, $"{name} animation {value} has no length");
            else Assert.True(d.module_list.ContainsKey(value), $"{name} has no module {value}");
        }
        foreach (var m in d.module_list.Values) Assert.True(m.L >= 0 && m.T >= 0 && m.R <= atlas.Width && m.B <= atlas.Height);
        foreach (var a in d.animations_id.Values)
            foreach (var l in a.LAYER_ARRAY)
                Assert.True(d.module_list.ContainsKey(l.MODULE_INDEX), $"{name} {a.ID} draws a module it lacks");
    }

    [Fact]
    public void The_sound_list_names_a_playable_clip_for_every_sound()
    {
        var list = System.Text.Json.JsonDocument.Parse(Packaged("GameData/SoundList.json")).RootElement;
        var ids = list.EnumerateArray().Select(e => e.GetProperty("Id").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(1, 10), ids);
        foreach (var e in list.EnumerateArray())
        {
            var clip = AudioClip.FromWav("x", Packaged("GameData/Sound/" + e.GetProperty("SoundName").GetString()));
            Assert.InRange(clip.Length, 0.05f, e.GetProperty("Id").GetInt32() <= 2 ? 180f : 1.5f);
        }
    }

    private static void AssertSamePixels(byte[] expectedPng, byte[] actualPng)
    {
        using var e = SKBitmap.Decode(expectedPng);
        using var a = SKBitmap.Decode(actualPng);
        Assert.Equal((e.Width, e.Height), (a.Width, a.Height));
        for (int y = 0; y < e.Height; y++)
            for (int x = 0; x < e.Width; x++)
            {
                SKColor p = e.GetPixel(x, y), q = a.GetPixel(x, y);
                Assert.True(Math.Abs(p.Red - q.Red) <= 2 && Math.Abs(p.Green - q.Green) <= 2 && Math.Abs(p.Blue - q.Blue) <= 2 && Math.Abs(p.Alpha - q.Alpha) <= 2,
                    $"pixel ({x}, {y}) differs: {p} against {q}");
            }
    }
}
