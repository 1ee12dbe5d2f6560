namespace Tessellink.Tools.Sound;

/// <summary>A mono sample buffer the sounds are mixed into; notes past the end wrap to the start, so a
/// buffer can be a seamless loop.</summary>
public sealed class Synth(int sampleRate, double seconds, bool wrap = false)
{
    public int SampleRate { get; } = sampleRate;
    public double[] Samples { get; } = new double[(int)Math.Round(sampleRate * seconds)];

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A tone with a few soft harmonics, a short attack and an exponential decay.</summary>
    public void Tone(double start, double length, double freq, double gain, double attack = 0.005, double decay = 6,
        double[]? harmonics = null, double glideTo = 0, double release = 0.03)
    {
        harmonics ??= [1.0, 0.25, 0.08];
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Round((length + release) * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double f = glideTo > 0 ? freq * Math.Pow(glideTo / freq, Math.Min(1, t / length)) : freq;
            phase += 2 * Math.PI * f / SampleRate;
            double env = Math.Min(1, t / attack) * Math.Exp(-decay * t);
            if (t > length) env *= Math.Max(0, 1 - (t - length) / release);
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin(phase * (h + 1));
            int at = first + i;
            if (wrap) at %= Samples.Length;
            else if (at >= Samples.Length) break;
            Samples[at] += gain * env * v;
        }
    }

    /// <summary>16-bit PCM, scaled so the loudest sample reaches <paramref name="peak"/> of full scale.</summary>
    public byte[] ToWav(double peak = 0.7)
    {
        double max = 1e-9;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Round(Samples[i] / max * peak * short.MaxValue);
        return WavFile.Write(SampleRate, pcm);
    }
}
