/*
 * Guards the animation and sound assets packaged beside the tests. Two theories make the content
 * afresh through TarnwickContent and SoundContent and compare it with the packaged files. The
 * others read the packaged files and check that they hang together: table ids against modules and
 * atlas, the sound list against its clips, and the clips for length, level and a clean start and
 * end. Most cases come from the same content lists, so a new entry there is tested without a
 * change here.
 */
using SkiaSharp;
using Tessellink.Engine.Audio;
using Tessellink.Tools.Anim;
using Tessellink.Tools.Sound;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Shell.Sound;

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
        // Single also fails the test when two entries share one path.
        var written = TarnwickContent.Files().Single(f => f.Path == path).Bytes;
        // Images are compared by pixel, since the same picture can be compressed into different
        // bytes.
        if (path.EndsWith(".png")) AssertSamePixels(written, Packaged(path));
        else Assert.Equal(written, Packaged(path));
    }

    [Theory]
    [MemberData(nameof(SoundPaths))]
    public void Packaged_sounds_are_what_the_tool_writes(string path)
    {
        var written = SoundContent.Files().Single(f => f.Path == path).Make();
        var packaged = Packaged(path);
        if (!path.EndsWith(".wav")) { Assert.Equal(written, packaged); return; }
        // Samples come from floating-point sines: allow the last bit to differ between machines.
        Assert.Equal(written.Length, packaged.Length);
        // The header gets no tolerance: the sample format and the sizes have to match exactly.
        Assert.Equal(written.AsSpan(0, WavFile.HeaderBytes).ToArray(), packaged.AsSpan(0, WavFile.HeaderBytes).ToArray());
        for (int i = WavFile.HeaderBytes; i < written.Length; i += 2)
            Assert.InRange(BitConverter.ToInt16(written, i) - BitConverter.ToInt16(packaged, i), -1, 1);
    }

    public static TheoryData<Type> Tables => new(typeof(TW_LOGO), typeof(TW_EYECATCH), typeof(TW_LOADING), typeof(TW_MONEY),
        typeof(TW_GACHA), typeof(TW_TUTORIAL), typeof(TW_TALK_SAMPLE), typeof(TW_GUIDE));

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_id_of_a_packaged_file_table_is_in_the_file_and_inside_its_atlas(Type table)
    {
        // The type name without its first three characters, in lower case, names the file:
        // TW_TALK_SAMPLE leads to tarnwick/talk_sample.bytes.
        string name = table.Name[3..].ToLowerInvariant();
        var d = AF_SPRITE_DATA.FromBytes(Packaged($"tarnwick/{name}.bytes"));
        using var atlas = SKBitmap.Decode(Packaged("tarnwick/" + d.img_Name));
        Assert.Equal((atlas.Width, atlas.Height), ((int)d.img_Width, (int)d.img_Height));
        foreach (var value in Enum.GetValues(table).Cast<int>())
        {
            // Values from 40000 up are looked up as animations, smaller ones as modules, so a new
            // table id has to fall on the right side of that number.
            if (value >= 40000) Assert.True(d.animations_id[value].MAX_FRAME > 0, $"{name} animation {value} has no length");
            else Assert.True(d.module_list.ContainsKey(value), $"{name} has no module {value}");
        }
        // R and B may equal the width and height of the atlas, so a module can reach right up to
        // its edge.
        foreach (var m in d.module_list.Values) Assert.True(m.L >= 0 && m.T >= 0 && m.R <= atlas.Width && m.B <= atlas.Height);
        // This goes through all the animations in the file, including those that the table does
        // not name.
        foreach (var a in d.animations_id.Values)
            foreach (var l in a.LAYER_ARRAY)
                Assert.True(d.module_list.ContainsKey(l.MODULE_INDEX), $"{name} {a.ID} draws a module it lacks");
    }

    [Fact]
    public void The_sound_list_names_a_playable_clip_for_every_sound()
    {
        var list = System.Text.Json.JsonDocument.Parse(Packaged("GameData/SoundList.json")).RootElement;
        var ids = list.EnumerateArray().Select(e => e.GetProperty("Id").GetInt32()).ToList();
        // The ids must run from 1 to 10 in this order, with no gap and no duplicate.
        Assert.Equal(Enumerable.Range(1, 10), ids);
        foreach (var e in list.EnumerateArray())
        {
            var clip = AudioClip.FromWav("x", Packaged("GameData/Sound/" + e.GetProperty("SoundName").GetString()));
            // Ids 1 and 2 may last as long as a music track; the other sounds must end within 1.5
            // s.
            Assert.InRange(clip.Length, 0.05f, e.GetProperty("Id").GetInt32() <= 2 ? MaxMusicSeconds : 1.5f);
        }
    }

    private const int MinMusicRate = 22050;
    private const float MinMusicSeconds = 60;
    private const float MaxMusicSeconds = 80;
    /// <summary>
    /// 80 s of one 16-bit channel at 22050 Hz take 3,528,000 bytes and fit in this limit; two
    /// channels would not.
    /// </summary>
    private const int MaxMusicBytes = 4_000_000;
    // A sample that reaches this share of full scale is taken for clipped.
    private const double ClipLevel = 0.98;
    // How far a seam may step, in value or in slope, against the clip's typical step from sample to sample.
    private const double SeamShare = 0.25;

    public static TheoryData<string> SoundFiles => new(SoundContent.Clips.Select(c => c.File));

    public static TheoryData<string> MusicFiles => new(SoundContent.Clips
        .Where(c => c.Id is SoundList.Sound_BGM_MainScene_01 or SoundList.Sound_BGM_MainScene_02).Select(c => c.File));

    /// <summary>
    /// Joins each two bytes of the clip into one 16-bit sample, which is why the array is half as
    /// long as Pcm.
    /// </summary>
    private static short[] Samples(AudioClip clip)
    {
        var s = new short[clip.Pcm.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(clip.Pcm, i * 2);
        return s;
    }

    /// <summary>The root mean square of the steps between neighbouring samples.</summary>
    private static double TypicalStep(short[] s)
    {
        double sum = 0;
        // The cast to double comes before the product: a step can reach 65535, and its square
        // would overflow an int.
        for (int i = 1; i < s.Length; i++) sum += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        // There is one step fewer than there are samples, so at least two samples are needed. For
        // 0, 3, -1 the steps are 3 and -4, and the result is the root of 25 / 2, about 3.54.
        return Math.Sqrt(sum / (s.Length - 1));
    }

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void Every_packaged_sound_starts_and_ends_at_rest_and_never_clips(string file)
    {
        var s = Samples(AudioClip.FromWav(file, Packaged("GameData/Sound/" + file)));
        double step = TypicalStep(s);
        // The limit follows the clip's own movement: with a typical step of 200 the first sample
        // may lie at most 50 from zero.
        Assert.InRange(Math.Abs((int)s[0]), 0, SeamShare * step);
        Assert.InRange(Math.Abs((int)s[^1]), 0, SeamShare * step);
        // The peak may reach 0.98 * 32767, so 32111 at most, and the lower bound of 1 rules out a
        // silent clip. The cast to int is needed because Math.Abs throws for the lowest short.
        Assert.InRange(s.Max(v => Math.Abs((int)v)), 1, ClipLevel * short.MaxValue);
    }

    [Theory]
    [MemberData(nameof(MusicFiles))]
    public void A_music_track_is_a_minute_or_more_at_full_rate_and_repeats_without_a_click(string file)
    {
        var wav = Packaged("GameData/Sound/" + file);
        var clip = AudioClip.FromWav(file, wav);
        Assert.True(clip.SampleRate >= MinMusicRate, $"{file} is sampled at {clip.SampleRate} Hz");
        Assert.InRange(clip.Length, MinMusicSeconds, MaxMusicSeconds);
        Assert.InRange(wav.Length, 1, MaxMusicBytes);

        // Played again from the start: the last sample runs on into the first with the same value and slope.
        var s = Samples(clip);
        double step = TypicalStep(s);
        // The jump is the step over the seam, from the last sample to the first. It has to be
        // small in itself and also close to the steps just before and after it, or the repeat
        // would be heard as a click.
        int jump = s[0] - s[^1];
        int slopeBefore = s[^1] - s[^2], slopeAfter = s[1] - s[0];
        Assert.InRange(Math.Abs(jump), 0, SeamShare * step);
        Assert.InRange(Math.Abs(jump - slopeBefore), 0, SeamShare * step);
        Assert.InRange(Math.Abs(slopeAfter - jump), 0, SeamShare * step);
        // A silent track would pass the three seam checks, as all its steps and limits are zero,
        // so the typical step needs a lower bound of its own.
        Assert.True(step > 50, $"{file} is nearly silent (typical step {step:F1})");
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
                // Each channel may differ by 2 out of 255, and the byte values are subtracted as
                // int, so a negative difference does not wrap round.
                Assert.True(Math.Abs(p.Red - q.Red) <= 2 && Math.Abs(p.Green - q.Green) <= 2 && Math.Abs(p.Blue - q.Blue) <= 2 && Math.Abs(p.Alpha - q.Alpha) <= 2,
                    $"pixel ({x}, {y}) differs: {p} against {q}");
            }
    }
}
