using static Tessellink.Tools.Sound.Synth;

namespace Tessellink.Tools.Sound;

/// <summary>
/// Renders a piece of background music: one chord a bar, played as a soft pad with a bass line and an arpeggio
/// or waltz accompaniment, under a tune with a light echo. Sections choose the accompaniment and swell and
/// settle the loudness. A piece starts from silence and its last chord dies away to silence, so a track joins
/// itself, the other track of the playlist or a pause without a click.
/// </summary>
public static class Music
{
    public enum Bass
    {
        /// <summary>The root held through the bar.</summary>
        Held,
        /// <summary>Root, fifth, then a scale step leading to the next bar's root (four beats a bar).</summary>
        Walking,
        /// <summary>The root on the first beat and soft chords on the others; a quiet fifth on the last beat.</summary>
        Waltz,
    }

    /// <summary>Bars of one accompaniment whose loudness moves from <paramref name="From"/> to <paramref name="To"/>.</summary>
    public sealed record Section(int Bars, double From, double To, Bass Bass, bool Arpeggio);

    /// <summary>The tune's sound: harmonics, envelope, and how fast the upper harmonics fade (see <see cref="Synth.Tone"/>).</summary>
    public sealed record Timbre(double[] Harmonics, double Attack, double Decay, double Release, double Mellowing);

    /// <param name="Scale">Pitch classes of the key, for the bass's passing notes.</param>
    /// <param name="Chords">A chord a bar, such as "C Am Dm7 G7 Fmaj7 Bb A7".</param>
    /// <param name="Tune">Notes such as "E5:1.5" (name, octave, beats; one beat when left out) and rests "r:2";
    /// a "|" marks a bar line and must fall on one.</param>
    /// <param name="PadLow">The lowest MIDI note of the pad's voicing (an octave wide).</param>
    public sealed record Piece(double Bpm, int BeatsPerBar, int[] Scale, string Chords, string Tune, Section[] Sections,
        Timbre Lead, int PadLow);

    private const double FadeIn = 0.02;
    private const double FadeOut = 2.0;
    private const double Peak = 0.55;
    private const int BassLow = 36;
    private static readonly double[] PadHarmonics = [1.0, 0.2, 0.05];
    private static readonly double[] BassHarmonics = [1.0, 0.45, 0.2, 0.08];
    private static readonly double[] PluckHarmonics = [1.0, 0.3, 0.12, 0.06, 0.03];
    private const double PluckMellowing = 4;
    private static readonly (double Beats, double Gain)[] Echo = [(0.75, 0.28), (1.5, 0.1)];

    public static double Seconds(Piece p) => p.Sections.Sum(s => s.Bars) * p.BeatsPerBar * 60 / p.Bpm;

    public static byte[] Render(Piece p, int sampleRate)
    {
        double beat = 60 / p.Bpm, bar = beat * p.BeatsPerBar;
        var chords = p.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParseChord).ToArray();
        var bars = p.Sections.SelectMany(s => Enumerable.Repeat(s, s.Bars)).ToArray();
        if (chords.Length != bars.Length)
            throw new InvalidOperationException($"{chords.Length} chords for {bars.Length} bars");

        double seconds = Seconds(p);
        var s = new Synth(sampleRate, seconds);
        for (int b = 0; b < bars.Length; b++)
        {
            double t0 = b * bar;
            var (root, intervals) = chords[b];
            var section = bars[b];
            double level = Level(p, t0 / beat);
            foreach (int n in Voice(root, intervals, p.PadLow))
                foreach (double detune in (double[])[0.998, 1.002])
                    s.Tone(t0, bar, Note(n) * detune, 0.05 * level, attack: 0.5, decay: 0.25, harmonics: PadHarmonics, release: 0.8);

            int bass = BassLow + root;
            int nextBass = BassLow + chords[(b + 1) % chords.Length].Root;
            switch (section.Bass)
            {
                case Bass.Held:
                    BassNote(s, t0, bar * 0.95, bass, 0.3 * level);
                    break;
                case Bass.Walking:
                    BassNote(s, t0, beat * 1.9, bass, 0.3 * level);
                    BassNote(s, t0 + beat * 2, beat * 0.9, bass + 7, 0.2 * level);
                    BassNote(s, t0 + beat * 3, beat * 0.9, Passing(p.Scale, bass + 7, nextBass), 0.2 * level);
                    break;
                case Bass.Waltz:
                    BassNote(s, t0, beat * 0.95, bass, 0.3 * level);
                    BassNote(s, t0 + beat * (p.BeatsPerBar - 1), beat * 0.8, bass + 7, 0.12 * level);
                    for (int i = 1; i < p.BeatsPerBar; i++)
                        foreach (int n in Voice(root, intervals, p.PadLow + 7))
                            s.Tone(t0 + i * beat, beat * 0.35, Note(n), 0.035 * level, attack: 0.004, decay: 7, harmonics: PluckHarmonics, release: 0.08, mellowing: PluckMellowing);
                    break;
            }

            if (section.Arpeggio)
            {
                var tones = Voice(root, intervals, p.PadLow + 12);
                int[] order = [.. Enumerable.Range(0, tones.Length), .. Enumerable.Range(1, tones.Length - 2).Reverse()];
                for (int i = 0; i < p.BeatsPerBar * 2; i++)
                    s.Tone(t0 + i * beat / 2, beat * 0.45, Note(tones[order[i % order.Length]]), 0.045 * level,
                        attack: 0.004, decay: 6, harmonics: PluckHarmonics, release: 0.06, mellowing: PluckMellowing);
            }
        }

        var lead = new Synth(sampleRate, seconds);
        PlayTune(p, lead, beat, bars.Length);
        s.Mix(lead, 1);
        foreach (var (beats, gain) in Echo) s.Mix(lead, gain, beats * beat);

        s.FadeEdges(FadeIn, FadeOut);
        return s.ToWav(Peak);
    }

    private static void PlayTune(Piece p, Synth lead, double beat, int barCount)
    {
        double at = 0;
        foreach (var token in p.Tune.Split([' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (Math.Abs(Math.IEEERemainder(at, p.BeatsPerBar)) > 1e-9)
                    throw new InvalidOperationException($"a bar line at beat {at} of the tune is not on a bar");
                continue;
            }
            var parts = token.Split(':');
            double beats = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            if (parts[0] != "r")
            {
                bool downbeat = Math.Abs(Math.IEEERemainder(at, p.BeatsPerBar)) < 1e-9;
                double gain = 0.2 * Level(p, at) * (downbeat ? 1 : 0.88);
                lead.Tone(at * beat, beats * beat * 0.95, Note(ParseNote(parts[0])), gain,
                    attack: p.Lead.Attack, decay: p.Lead.Decay, harmonics: p.Lead.Harmonics, release: p.Lead.Release, mellowing: p.Lead.Mellowing);
            }
            at += beats;
        }
        if (Math.Abs(at - barCount * p.BeatsPerBar) > 1e-9)
            throw new InvalidOperationException($"the tune lasts {at} beats, the chords {barCount * p.BeatsPerBar}");
    }

    private static void BassNote(Synth s, double start, double length, int midi, double gain) =>
        s.Tone(start, length, Note(midi), gain, attack: 0.015, decay: 1.2, harmonics: BassHarmonics, release: 0.12);

    /// <summary>The loudness at a beat: each section moves evenly from its first level to its last.</summary>
    private static double Level(Piece p, double beatAt)
    {
        double start = 0;
        foreach (var section in p.Sections)
        {
            double length = section.Bars * p.BeatsPerBar;
            if (beatAt < start + length) return section.From + (section.To - section.From) * (beatAt - start) / length;
            start += length;
        }
        return p.Sections[^1].To;
    }

    /// <summary>The chord's notes, each moved by octaves into the octave from <paramref name="low"/>, low to high.</summary>
    private static int[] Voice(int root, int[] intervals, int low) =>
        [.. intervals.Select(i => low + (((root + i - low) % 12) + 12) % 12).Order()];

    /// <summary>The scale note next to <paramref name="target"/> on the side the bass comes from.</summary>
    private static int Passing(int[] scale, int from, int target)
    {
        int step = from > target ? 1 : -1;
        int n = target + step;
        while (!scale.Contains(((n % 12) + 12) % 12)) n += step;
        return n;
    }

    private static readonly Dictionary<char, int> PitchClasses = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    private static readonly Dictionary<string, int[]> ChordKinds = new()
    {
        [""] = [0, 4, 7], ["m"] = [0, 3, 7], ["7"] = [0, 4, 7, 10], ["maj7"] = [0, 4, 7, 11], ["m7"] = [0, 3, 7, 10], ["sus4"] = [0, 5, 7],
    };

    /// <summary>"C", "F#m", "Bb7": the root's pitch class and the chord's intervals.</summary>
    private static (int Root, int[] Intervals) ParseChord(string name)
    {
        var (pc, rest) = PitchClass(name);
        return ChordKinds.TryGetValue(rest, out var kind) ? (pc, kind) : throw new InvalidOperationException($"unknown chord \"{name}\"");
    }

    /// <summary>"C4" is MIDI 60, "F#5" 78, "Bb4" 70.</summary>
    private static int ParseNote(string name)
    {
        var (pc, rest) = PitchClass(name);
        return int.TryParse(rest, out int octave) ? (octave + 1) * 12 + pc : throw new InvalidOperationException($"unknown note \"{name}\"");
    }

    private static (int PitchClass, string Suffix) PitchClass(string name)
    {
        if (name.Length == 0 || !PitchClasses.TryGetValue(name[0], out int pc)) throw new InvalidOperationException($"no note name in \"{name}\"");
        int at = 1;
        if (at < name.Length && name[at] is '#' or 'b') pc += name[at++] == '#' ? 1 : -1;
        return ((pc + 12) % 12, name[at..]);
    }
}
