/*
 * Checks the sound manager and the components that tie placed sounds to the player's options,
 * using short generated WAV files. Start writes the clips and the sound list into a temporary
 * folder and then opens a game host on it. The tests play sounds through the static SoundManager,
 * move time on with host steps and look at the speaker objects in the scene. Damaged lists and
 * clips are covered too: a broken list or clip must leave silence, while reading a cut WAV
 * directly must throw.
 */
using Tessellink.Engine;
using Tessellink.Engine.Audio;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tools.Sound;
using Tessellink.Shell;
using Tessellink.Shell.Sound;

namespace Tessellink.Tests.Shell.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly TempFolder _assets = new();
    /// <summary>
    /// Remains null until Start runs. The WAV test never starts a host, which is why Dispose allows
    /// for null.
    /// </summary>
    private GameHost? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _assets.Dispose();
    }

    /// <summary>Clips of the given lengths under GameData/Sound, and the list as written.</summary>
    private GameHost Start(string soundList, params (string Name, double Seconds)[] clips)
    {
        // The clips are silent, at 1000 samples a second, so 0.3 s is 300 samples. Only their
        // length matters to the tests.
        foreach (var (name, seconds) in clips)
        {
            var file = Path.Combine(_assets.Path, "GameData", "Sound", name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, WavFile.Write(1000, new short[(int)(seconds * 1000)]));
        }
        _assets.Write("GameData/SoundList.json", soundList);
        // The list and clips are on disk before the host starts. The data directory is inside the
        // same temporary folder, so what is saved there is removed with it.
        _game = new GameHost(assetsRoot: _assets.Path, dataDir: Path.Combine(_assets.Path, "data"));
        return _game;
    }

    /// <summary>
    /// The ids are what the SoundList values are matched against: 1 and 2 are the two music tracks
    /// and 7 is the finish effect. Other effects have no entry here.
    /// </summary>
    private const string TwoTracks = """[{"Id":1,"SoundName":"one.wav"},{"Id":2,"SoundName":"two.wav"},{"Id":7,"SoundName":"fx.wav"}]""";

    /// <summary>
    /// Speakers are counted among the root objects by name, leaving out those already destroyed.
    /// </summary>
    private static int Speakers(GameHost g) => g.World.Roots.Count(r => r.IsAlive && r.Name == SoundManager.SpeakerName);

    [Fact]
    public void The_playlist_alternates_its_tracks_and_follows_the_music_option()
    {
        var g = Start(TwoTracks, ("one.wav", 0.5), ("two.wav", 0.3), ("fx.wav", 0.1));
        var one = SoundManager.GetSoundClip(SoundList.Sound_BGM_MainScene_01);
        var two = SoundManager.GetSoundClip(SoundList.Sound_BGM_MainScene_02);
        var speaker = SoundManager.PlayBGMs([SoundList.Sound_BGM_MainScene_01, SoundList.Sound_BGM_MainScene_02]);
        // The speaker must outlive a scene change, or the music would break off there.
        Assert.True(speaker.Owner.IsPersistent);

        g.Host.Step();
        Assert.Same(one, speaker.source.Clip);
        // The steps are a little longer than the clips: 0.55 s passes the end of the 0.5 s track,
        // and 0.35 s more passes the 0.3 s one, which brings the list round to its start.
        g.Host.StepSeconds(0.55);
        Assert.Same(two, speaker.source.Clip);
        g.Host.StepSeconds(0.35);
        Assert.Same(one, speaker.source.Clip);

        // Off during track 1 stops it; on again starts track 2.
        STD.I.OPTION_BGM = false;
        g.Host.Step(2);
        Assert.False(speaker.source.IsPlaying);
        STD.I.OPTION_BGM = true;
        g.Host.Step();
        Assert.Same(two, speaker.source.Clip);
        Assert.True(speaker.source.IsPlaying);
        Assert.Equal(AudioCategory.Music, speaker.source.Category);
    }

    [Fact]
    public void Effects_play_once_while_the_option_is_on_and_their_speaker_goes_with_the_clip()
    {
        var g = Start(TwoTracks, ("one.wav", 0.5), ("two.wav", 0.3), ("fx.wav", 0.1));

        // With effects off no speaker may be made at all, not just a silent one.
        STD.I.OPTION_FX = false;
        SoundManager.PlayEffectSound(SoundList.Sound_Effect_Finish, false);
        Assert.Equal(0, Speakers(g));

        STD.I.OPTION_FX = true;
        SoundManager.PlayEffectSound(SoundList.Sound_Effect_Finish, false);
        // Neither of these calls adds a speaker: the first names no sound and the second has no
        // entry in the list, so the count stays at one.
        SoundManager.PlayEffectSound(SoundList.Sound_None, false);
        SoundManager.PlayEffectSound(SoundList.Sound_Effect_Item, false);
        Assert.Equal(1, Speakers(g));
        // The clip lasts 0.1 s, so after 0.2 s its speaker must have removed itself.
        g.Host.StepSeconds(0.2);
        Assert.Equal(0, Speakers(g));

        STD.I.OPTION_BGM = false;
        // PlayBGM obeys the music option and stays silent, whereas PlaySound starts the same track
        // regardless of it.
        SoundManager.PlayBGM(SoundList.Sound_BGM_MainScene_01, true);
        Assert.False(SoundManager.IsSoundPlaying(SoundList.Sound_BGM_MainScene_01));
        SoundManager.PlaySound(SoundList.Sound_BGM_MainScene_01, true);
        Assert.True(SoundManager.IsSoundPlaying(SoundList.Sound_BGM_MainScene_01));
        // Stopping a track that is not playing must pass without an error.
        SoundManager.StopBGM(SoundList.Sound_BGM_MainScene_02);
        SoundManager.TurnOffAllSound();
        // The silence is checked after a host step, once the stopped speaker has been dealt with.
        g.Host.Step();
        Assert.False(SoundManager.IsSoundPlaying(SoundList.Sound_BGM_MainScene_01));
    }

    [Fact]
    public void A_repeated_id_keeps_the_first_entry_and_a_missing_or_bad_clip_is_skipped()
    {
        var g = Start("""
            [{"Id":3,"SoundName":"a.wav"},{"Id":3,"SoundName":"b.wav"},{"Id":4,"SoundName":"missing.wav"},
             {"Id":5,"SoundName":"bad.wav"},{"Id":"x"},{"Id":6,"SoundName":"b.wav"}]
            """, ("a.wav", 0.2), ("b.wav", 0.1));
        // The bad clip has the right opening letters but no valid content. It is written before
        // any clip is asked for, so the lookup meets a file that exists but cannot be read.
        _assets.Write("GameData/Sound/bad.wav", "RIFF....WAVEnot sound");

        // The first entry for id 3 wins, and the repeat is only logged. The entry whose id is text
        // is skipped, and the valid one after it still loads.
        Assert.Equal("a.wav", SoundManager.GetSoundClip(SoundList.Sound_Effect_BlockOn)!.Name);
        Assert.Null(SoundManager.GetSoundClip(SoundList.Sound_Effect_BlockOff));
        Assert.Null(SoundManager.GetSoundClip(SoundList.Sound_Effect_Button));
        Assert.NotNull(SoundManager.GetSoundClip(SoundList.Sound_Effect_Coin));
        Assert.True(g.Logs.Contains("id 3 repeats"));
        Assert.True(g.Logs.Contains("missing.wav"));
        SoundManager.PlayEffectSound(SoundList.Sound_Effect_BlockOff, false);
        Assert.Equal(0, Speakers(g));
    }

    /// <summary>
    /// The second case is valid JSON but an object where an array is expected, so it fails by shape
    /// and not by syntax.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Id\":1}")]
    public void An_unreadable_list_leaves_the_game_silent(string list)
    {
        var g = Start(list);
        SoundManager.PlayEffectSound(SoundList.Sound_Effect_Finish, false);
        Assert.Equal(0, Speakers(g));
        Assert.Null(SoundManager.GetSoundClip(SoundList.Sound_BGM_MainScene_01));
    }

    [Fact]
    public void Placed_sources_follow_their_options_from_the_first_frame()
    {
        var g = Start("[]");
        STD.I.OPTION_FX = false;
        var o = new SceneObject("placed");
        var source = o.AddComponent<AudioSource>();
        // With m_isBGM false the source follows the effects option instead of the music option.
        o.AddComponent(new AudioSourceExtension { m_isBGM = false });
        var click = o.AddComponent<ClickSound>();
        o.AddComponent<UIPlaySoundExtension>();
        // This extension has no audio source beside it, and it must switch itself off rather than
        // fail.
        var lonely = new SceneObject("lonely").AddComponent<AudioSourceExtension>();

        g.Host.Step();
        Assert.False(source.Enabled);
        Assert.False(click.Enabled);
        Assert.False(lonely.Enabled);

        // Only sources that were found come back on: the option is read again as frames pass, not
        // just at the start.
        STD.I.OPTION_FX = true;
        g.Host.Step();
        Assert.True(source.Enabled);
        Assert.True(click.Enabled);
    }

    /// <summary>
    /// In the usual 44-byte WAV header, 8 bytes end before the format name, 30 end inside the
    /// format block, and 45 leave one byte of sound data where the header promises 200. The uncut
    /// file then reads as 100 frames, which shows that the cut alone causes the failure.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(30)]
    [InlineData(45)]
    public void A_damaged_wav_fails_with_a_clear_error(int length)
    {
        var wav = WavFile.Write(8000, new short[100]);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", wav.AsSpan(0, length)));
        Assert.Equal(100, AudioClip.FromWav("x", wav).SampleFrames);
    }
}
