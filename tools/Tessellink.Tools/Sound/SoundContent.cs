/*
 * Builds the game's audio files in memory and writes them below an assets folder. Write walks
 * Files, which yields each entry of Clips and then the JSON list, and calls each maker just before
 * saving its result. The effect makers add tones to a new Synth and end with ToWav, while the two
 * pieces go through Music.Render. ToWav scales the loudest sample to the given peak, so tone gains
 * set the balance within a clip and the peak sets its level. File names come from Clips for both
 * the audio files and the list, which keeps them in step.
 */
using System.Text;
using Tessellink.Shell.Sound;
using static Tessellink.Tools.Sound.Synth;

namespace Tessellink.Tools.Sound;

/// <summary>The game's sounds, synthesised: short soft effects and two calm pieces of a minute or more for the
/// music playlist, with the sound list.</summary>
public static class SoundContent
{
    public const string SoundFolder = "GameData/Sound";
    public const string SoundListPath = "GameData/SoundList.json";
    /// <summary>
    /// Tone drops harmonics at or above half this rate, 11025 Hz.
    /// </summary>
    private const int EffectRate = 22050;
    private const int MusicRate = 22050;
    /// <summary>
    /// Entry h is the strength of the harmonic at h + 1 times the note's frequency, so the first
    /// entry is the note itself.
    /// </summary>
    private static readonly double[] Bell = [1.0, 0.35, 0.12, 0.05];
    private static readonly double[] Soft = [1.0, 0.15];
    private static readonly double[] Pure = [1.0];

    /// <summary>The clips by file name: the list's ids 1 to 10, then the money popup's own two.</summary>
    public static IReadOnlyList<(SoundList? Id, string File, Func<byte[]> Make)> Clips =>
    [
        (SoundList.Sound_BGM_MainScene_01, "bgm_main_01.wav", MusicOne),
        (SoundList.Sound_BGM_MainScene_02, "bgm_main_02.wav", MusicTwo),
        (SoundList.Sound_Effect_BlockOn, "block_on.wav", BlockOn),
        (SoundList.Sound_Effect_BlockOff, "block_off.wav", BlockOff),
        (SoundList.Sound_Effect_Button, "button.wav", Button),
        (SoundList.Sound_Effect_Coin, "coin.wav", Coin),
        (SoundList.Sound_Effect_Finish, "finish.wav", Finish),
        (SoundList.Sound_Effect_Clear, "clear.wav", Clear),
        (SoundList.Sound_Effect_Bonus, "bonus.wav", Bonus),
        (SoundList.Sound_Effect_Item, "item.wav", Item),
        (null, "coin_create.wav", CoinCreate),
        (null, "coin_hit.wav", CoinHit),
    ];

    /// <summary>Every file the tool writes, each made only when asked for (the music takes a moment).</summary>
    public static IEnumerable<(string Path, Func<byte[]> Make)> Files()
    {
        // The makers are passed on uncalled, so listing the paths renders nothing.
        foreach (var c in Clips) yield return (SoundFolder + "/" + c.File, c.Make);
        yield return (SoundListPath, SoundListJson);
    }

    public static List<string> Write(string assets)
    {
        // This also creates the parent GameData folder, which the sound list needs.
        Directory.CreateDirectory(Path.Combine(assets, SoundFolder));
        var written = new List<string>();
        foreach (var (path, make) in Files())
        {
            // Existing files are overwritten. If a maker or a write throws, the files before it
            // stay on disk and no list is returned.
            File.WriteAllBytes(Path.Combine(assets, path), make());
            written.Add(path);
        }
        return written;
    }

    /// <summary>
    /// Clips without an id are left out. File names go into the JSON unescaped, so they must hold
    /// no quotes or backslashes. The comma test compares with the filtered count: with 10 listed
    /// clips, i = 9 gives no comma.
    /// </summary>
    public static byte[] SoundListJson()
    {
        var sb = new StringBuilder("[\n");
        var listed = Clips.Where(c => c.Id != null).ToList();
        for (int i = 0; i < listed.Count; i++)
            sb.Append($"  {{ \"Id\": {(int)listed[i].Id!}, \"SoundName\": \"{listed[i].File}\" }}{(i + 1 < listed.Count ? "," : "")}\n");
        return Encoding.UTF8.GetBytes(sb.Append("]\n").ToString());
    }

    /// <summary>
    /// Two tones an octave apart start together, and the lower one slides from E4 to C4. The longer
    /// lasts 0.12 s plus Tone's default release of 0.03 s, so it ends within the 0.16 s buffer; a
    /// longer note would need a longer buffer or be cut.
    /// </summary>
    private static byte[] BlockOn()
    {
        var s = new Synth(EffectRate, 0.16);
        s.Tone(0, 0.12, Note(76), 0.6, decay: 30, harmonics: Bell);
        s.Tone(0, 0.1, Note(64), 0.5, decay: 40, harmonics: Soft, glideTo: Note(60));
        return s.ToWav(0.6);
    }

    /// <summary>
    /// One tone falls nine semitones, from 440 Hz to about 262 Hz, reaching the lower pitch as its
    /// release begins.
    /// </summary>
    private static byte[] BlockOff()
    {
        var s = new Synth(EffectRate, 0.2);
        s.Tone(0, 0.16, Note(69), 0.6, attack: 0.01, decay: 14, harmonics: Soft, glideTo: Note(60));
        return s.ToWav(0.5);
    }

    /// <summary>
    /// The decay brings the tone to about 5% (e to the power -3) after 0.05 s, and the release then
    /// fills the buffer to its end at 0.08 s.
    /// </summary>
    private static byte[] Button()
    {
        var s = new Synth(EffectRate, 0.08);
        s.Tone(0, 0.05, Note(81), 0.6, decay: 60, harmonics: Soft);
        return s.ToWav(0.5);
    }

    /// <summary>
    /// The second note, five semitones higher, enters at 0.07 s while the first still sounds, so
    /// there is no gap between them.
    /// </summary>
    private static byte[] Coin()
    {
        var s = new Synth(EffectRate, 0.35);
        s.Tone(0, 0.08, Note(83), 0.5, decay: 20, harmonics: Bell);
        s.Tone(0.07, 0.24, Note(88), 0.6, decay: 12, harmonics: Bell);
        return s.ToWav(0.55);
    }

    private static byte[] Finish()
    {
        var s = new Synth(EffectRate, 0.8);
        int[] notes = [72, 76, 79, 84];
        // Each note is shortened by its own delay, so all four are released together at 0.7 s: the
        // last starts at 0.27 s and lasts 0.43 s.
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.09, 0.7 - i * 0.09, Note(notes[i]), 0.45, decay: 5, harmonics: Bell);
        return s.ToWav(0.6);
    }

    /// <summary>
    /// A rising run leads into a held chord at 0.32 s, with a faint sparkle on top. The chord sets
    /// the buffer length: 0.32 + 0.85 + 0.03 s of release is exactly 1.2 s.
    /// </summary>
    private static byte[] Clear()
    {
        var s = new Synth(EffectRate, 1.2);
        int[] notes = [67, 72, 76, 79];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.07, 0.3, Note(notes[i]), 0.4, decay: 8, harmonics: Bell);
        foreach (int n in (int[])[72, 76, 79, 84]) s.Tone(0.32, 0.85, Note(n), 0.3, attack: 0.02, decay: 3, harmonics: Bell);
        // The remainder repeats notes 91, 93 and 95 twice, at starts from 0.4 to 0.8 s.
        for (int i = 0; i < 6; i++) s.Tone(0.4 + i * 0.08, 0.12, Note(91 + (i % 3) * 2), 0.12, decay: 18, harmonics: Pure);
        return s.ToWav(0.65);
    }

    /// <summary>
    /// Starts 0.05 s apart with notes of 0.3 s make the run overlap; the last ends at 0.25 + 0.3 +
    /// 0.03 = 0.58 s, inside the buffer.
    /// </summary>
    private static byte[] Bonus()
    {
        var s = new Synth(EffectRate, 0.6);
        int[] notes = [79, 81, 84, 86, 88, 91];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.05, 0.3, Note(notes[i]), 0.35, decay: 10, harmonics: Bell);
        return s.ToWav(0.55);
    }

    /// <summary>
    /// The second note is a fifth above the first and joins it at 0.1 s.
    /// </summary>
    private static byte[] Item()
    {
        var s = new Synth(EffectRate, 0.5);
        s.Tone(0, 0.4, Note(84), 0.4, attack: 0.01, decay: 7, harmonics: Bell);
        s.Tone(0.1, 0.35, Note(91), 0.35, attack: 0.01, decay: 8, harmonics: Bell);
        return s.ToWav(0.5);
    }

    /// <summary>
    /// The pitch rises seven semitones over 0.09 s, and the release uses up the rest of the buffer.
    /// </summary>
    private static byte[] CoinCreate()
    {
        var s = new Synth(EffectRate, 0.12);
        s.Tone(0, 0.09, Note(79), 0.5, decay: 35, harmonics: Bell, glideTo: Note(86));
        return s.ToWav(0.45);
    }

    /// <summary>
    /// At 1760 Hz all four Bell harmonics fit below half the sample rate, the highest being 7040
    /// Hz.
    /// </summary>
    private static byte[] CoinHit()
    {
        var s = new Synth(EffectRate, 0.22);
        s.Tone(0, 0.18, Note(93), 0.5, decay: 18, harmonics: Bell);
        return s.ToWav(0.5);
    }

    /// <summary>
    /// Pitch classes count semitones up from C. The scales must stay above the pieces, because
    /// static fields are initialised in textual order and a piece built earlier would hold a null
    /// scale. Music picks the walking bass's last note from the scale: from G7 to C it tries 37,
    /// which is not in C major, then takes 38, a D.
    /// </summary>
    private static readonly int[] CMajor = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// Order does not matter here, as Music just tests whether the scale contains a note.
    /// </summary>
    private static readonly int[] DMinor = [2, 4, 5, 7, 9, 10, 0];

    /// <summary>In C, four beats a bar: a quiet opening, a plucked tune and its answer, a brighter middle over a
    /// walking bass with arpeggios, the tune again softer, and a last chord left to ring out.</summary>
    public static readonly Music.Piece MainOne = new(84, 4, CMajor,
        "C Am  C Am F G C Am Dm7 G7  F G Em Am Dm Em F G7  C Am Dm7 G7  Fmaj7 C",
        """
        r:4 | r:3 E5:0.5 G5:0.5 |
        E5:1.5 D5:0.5 C5 G5 | A5:2 G5 E5 | F5:1.5 E5:0.5 D5 C5 | D5:3 E5:0.5 G5:0.5 |
        E5:1.5 D5:0.5 C5 G5 | C6:2 B5 A5 | A5:1.5 G5:0.5 F5 D5 | B4 D5 G5:2 |
        A5 C6 A5 G5 | B5:2 G5 D5 | G5:1.5 E5:0.5 B4 E5 | C6:2 A5 E5 |
        F5 A5 D6 C6 | B5:2 G5 E5 | A5:1.5 G5:0.5 F5 A5 | G5:3 F5:0.5 D5:0.5 |
        E5:1.5 D5:0.5 C5 G5 | A5:2 G5 E5 | F5 E5 D5 F5 | D5:2 B4 D5 |
        E5:2 C5:2 | C5:4 |
        """,
        [
            new(2, 0.55, 0.7, Music.Bass.Held, false),
            new(8, 0.75, 0.85, Music.Bass.Walking, false),
            new(8, 0.9, 1.0, Music.Bass.Walking, true),
            new(4, 0.8, 0.65, Music.Bass.Walking, false),
            new(2, 0.6, 0.45, Music.Bass.Held, false),
        ],
        new Music.Timbre([1.0, 0.45, 0.22, 0.12, 0.07, 0.04, 0.02], Attack: 0.008, Decay: 1.5, Release: 0.25, Mellowing: 1.5), PadLow: 55);

    /// <summary>In D minor, three beats a bar: a waltz whose tune is played twice, the second time turning to F,
    /// a higher middle in F with arpeggios, then the opening tune softly and an open close on D.</summary>
    public static readonly Music.Piece MainTwo = new(92, 3, DMinor,
        "Dm Bb  Dm Bb F C Dm Bb Gm A7  Dm Bb F C Bb F Gm C  F Am Bb F Gm C Bb A7  Dm Bb Gm A7  Dm Dm",
        """
        r:3 | r:2 A4 |
        F5:2 E5 | D5:2 F5 | A5:2 G5:0.5 F5:0.5 | G5:2 E5 |
        F5:2 E5 | D5 F5 Bb5 | Bb5:1.5 A5:0.5 G5 | E5:2 C#5 |
        D5 F5 A5 | D6:2 C6:0.5 Bb5:0.5 | A5:2 F5 | G5:1.5 A5:0.5 G5 |
        F5:2 D5 | C5 F5 A5 | Bb5:2 A5:0.5 G5:0.5 | E5 G5 C6 |
        A5:2 C6 | C6:2 A5 | D6:1.5 C6:0.5 Bb5 | A5:2 F5 |
        Bb5 A5 G5 | E5:1.5 F5:0.5 G5 | D6:2 Bb5 | G5:1.5 E5:0.5 C#5 |
        F5:2 E5 | D5:2 F5 | Bb5:1.5 A5:0.5 G5 | E5:2 C#5 |
        D5:3 | r:3 |
        """,
        [
            new(2, 0.55, 0.7, Music.Bass.Waltz, false),
            new(8, 0.75, 0.8, Music.Bass.Waltz, false),
            new(8, 0.8, 0.9, Music.Bass.Waltz, false),
            new(8, 0.9, 1.0, Music.Bass.Waltz, true),
            new(4, 0.75, 0.6, Music.Bass.Waltz, false),
            new(2, 0.55, 0.45, Music.Bass.Held, false),
        ],
        new Music.Timbre([1.0, 0.35, 0.15, 0.07, 0.03], Attack: 0.05, Decay: 0.7, Release: 0.2, Mellowing: 0.5), PadLow: 53);

    /// <summary>
    /// Render throws unless chords, section bars and tune agree, so a change to one needs the
    /// others changed too. Here 24 bars of 4 beats at 84 beats a minute last about 68.6 s.
    /// </summary>
    private static byte[] MusicOne() => Music.Render(MainOne, MusicRate);

    /// <summary>
    /// 32 bars of 3 beats at 92 beats a minute last about 62.6 s.
    /// </summary>
    private static byte[] MusicTwo() => Music.Render(MainTwo, MusicRate);
}
