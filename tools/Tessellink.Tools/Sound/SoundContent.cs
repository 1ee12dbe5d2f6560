using System.Text;
using static Tessellink.Tools.Sound.Synth;

namespace Tessellink.Tools.Sound;

/// <summary>The game's sounds, synthesised: short soft effects and two calm music loops, with the sound list.</summary>
public static class SoundContent
{
    public const string SoundFolder = "GameData/Sound";
    public const string SoundListPath = "GameData/SoundList.json";
    private const int EffectRate = 22050;
    /// <summary>The music is written at the effects' rate, so its top is not muffled.</summary>
    public const int MusicRate = 22050;
    /// <summary>A loop lasts at least this long, so the player does not hear it come round every few bars.</summary>
    public const double MusicMinSeconds = 60;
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

    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        foreach (var c in Clips) yield return (SoundFolder + "/" + c.File, c.Make());
        yield return (SoundListPath, SoundListJson());
    }

    public static List<string> Write(string assets)
    {
        Directory.CreateDirectory(Path.Combine(assets, SoundFolder));
        var written = new List<string>();
        foreach (var (path, bytes) in Files())
        {
            File.WriteAllBytes(Path.Combine(assets, path), bytes);
            written.Add(path);
        }
        return written;
    }

    public static byte[] SoundListJson()
    {
        var sb = new StringBuilder("[\n");
        var listed = Clips.Where(c => c.Id != null).ToList();
        for (int i = 0; i < listed.Count; i++)
            sb.Append($"  {{ \"Id\": {(int)listed[i].Id!}, \"SoundName\": \"{listed[i].File}\" }}{(i + 1 < listed.Count ? "," : "")}\n");
        return Encoding.UTF8.GetBytes(sb.Append("]\n").ToString());
    }

    private static byte[] BlockOn()
    {
        var s = new Synth(EffectRate, 0.16);
        s.Tone(0, 0.12, Note(76), 0.6, decay: 30, harmonics: Bell);
        s.Tone(0, 0.1, Note(64), 0.5, decay: 40, harmonics: Soft, glideTo: Note(60));
        return s.ToWav(0.6);
    }

    private static byte[] BlockOff()
    {
        var s = new Synth(EffectRate, 0.2);
        s.Tone(0, 0.16, Note(69), 0.6, attack: 0.01, decay: 14, harmonics: Soft, glideTo: Note(60));
        return s.ToWav(0.5);
    }

    private static byte[] Button()
    {
        var s = new Synth(EffectRate, 0.08);
        s.Tone(0, 0.05, Note(81), 0.6, decay: 60, harmonics: Soft);
        return s.ToWav(0.5);
    }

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
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.09, 0.7 - i * 0.09, Note(notes[i]), 0.45, decay: 5, harmonics: Bell);
        return s.ToWav(0.6);
    }

    private static byte[] Clear()
    {
        var s = new Synth(EffectRate, 1.2);
        int[] notes = [67, 72, 76, 79];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.07, 0.3, Note(notes[i]), 0.4, decay: 8, harmonics: Bell);
        foreach (int n in (int[])[72, 76, 79, 84]) s.Tone(0.32, 0.85, Note(n), 0.3, attack: 0.02, decay: 3, harmonics: Bell);
        for (int i = 0; i < 6; i++) s.Tone(0.4 + i * 0.08, 0.12, Note(91 + (i % 3) * 2), 0.12, decay: 18, harmonics: Pure);
        return s.ToWav(0.65);
    }

    private static byte[] Bonus()
    {
        var s = new Synth(EffectRate, 0.6);
        int[] notes = [79, 81, 84, 86, 88, 91];
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.05, 0.3, Note(notes[i]), 0.35, decay: 10, harmonics: Bell);
        return s.ToWav(0.55);
    }

    private static byte[] Item()
    {
        var s = new Synth(EffectRate, 0.5);
        s.Tone(0, 0.4, Note(84), 0.4, attack: 0.01, decay: 7, harmonics: Bell);
        s.Tone(0.1, 0.35, Note(91), 0.35, attack: 0.01, decay: 8, harmonics: Bell);
        return s.ToWav(0.5);
    }

    private static byte[] CoinCreate()
    {
        var s = new Synth(EffectRate, 0.12);
        s.Tone(0, 0.09, Note(79), 0.5, decay: 35, harmonics: Bell, glideTo: Note(86));
        return s.ToWav(0.45);
    }

    private static byte[] CoinHit()
    {
        var s = new Synth(EffectRate, 0.22);
        s.Tone(0, 0.18, Note(93), 0.5, decay: 18, harmonics: Bell);
        return s.ToWav(0.5);
    }

    /// <summary>A gentle loop in C: soft pads over I-vi-IV-V, a plucked pentatonic tune and a round bass.</summary>
    private static byte[] MusicOne() => Music(86, [(60, [60, 64, 67]), (57, [57, 60, 64]), (53, [53, 57, 60]), (55, [55, 59, 62])],
        [76, 79, 81, 79, 76, 74, 72, 74, 72, 69, 72, 74, 76, 74, 72, 67]);

    /// <summary>A second loop in F: vi-IV-I-V with arpeggiated plucks.</summary>
    private static byte[] MusicTwo() => Music(78, [(62, [62, 65, 69]), (58, [58, 62, 65]), (53, [53, 57, 60]), (60, [60, 64, 67])],
        [77, 74, 72, 69, 70, 72, 74, 77, 81, 79, 77, 72, 74, 72, 69, 72]);

    /// <summary>
    /// Whole rounds of the chord progression, as many as fill <see cref="MusicMinSeconds"/>; the tune plays once
    /// every two rounds, its halves swapped on every other playing and an octave-lower echo added on every third,
    /// so the minute does not repeat one phrase. Notes that ring past the end wrap to the start: the seam is seamless.
    /// </summary>
    private static byte[] Music(double bpm, (int Root, int[] Chord)[] bars, int[] tune)
    {
        double beat = 60 / bpm, bar = beat * 4;
        int phraseBars = bars.Length * 2;
        int phrases = (int)Math.Ceiling(MusicMinSeconds / (bar * phraseBars));
        int barsTotal = phraseBars * phrases;
        var s = new Synth(MusicRate, bar * barsTotal, wrap: true);
        for (int b = 0; b < barsTotal; b++)
        {
            var (root, chord) = bars[b % bars.Length];
            double t0 = b * bar;
            foreach (int n in chord) s.Tone(t0, bar, Note(n), 0.12, attack: 0.35, decay: 0.4, harmonics: Soft, release: 0.5);
            s.Tone(t0, beat * 1.8, Note(root - 12), 0.3, attack: 0.02, decay: 1.5, harmonics: Soft, release: 0.2);
            s.Tone(t0 + beat * 2, beat * 1.8, Note(root - 12), 0.22, attack: 0.02, decay: 1.5, harmonics: Soft, release: 0.2);
            for (int i = 0; i < 4; i++)
                s.Tone(t0 + i * beat + beat / 2, beat * 0.6, Note(chord[i % chord.Length] + 12), 0.06, decay: 5, harmonics: Pure);
        }
        double step = bar * phraseBars / tune.Length;
        for (int p = 0; p < phrases; p++)
        {
            double p0 = p * bar * phraseBars;
            for (int i = 0; i < tune.Length; i++)
            {
                int note = tune[p % 2 == 0 ? i : (i + tune.Length / 2) % tune.Length];
                s.Tone(p0 + i * step, step * 0.8, Note(note), 0.2, attack: 0.01, decay: 2.2, harmonics: Bell, release: 0.3);
                if (p % 3 == 2) s.Tone(p0 + i * step + step / 2, step * 0.6, Note(note - 12), 0.08, attack: 0.01, decay: 3, harmonics: Soft, release: 0.3);
            }
        }
        return s.ToWav(0.55);
    }
}
