namespace Tessellink.Tools.Sound;

/// <summary>A mono sample buffer the sounds are mixed into; a note that runs past the end is cut there.</summary>
public sealed class Synth(int sampleRate, double seconds)
{
    public int SampleRate { get; } = sampleRate;
    public double[] Samples { get; } = new double[(int)Math.Round(sampleRate * seconds)];

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A tone with a few soft harmonics, a short attack and an exponential decay; with
    /// <paramref name="mellowing"/> each harmonic also fades that much faster than the one below it, as a
    /// plucked string's brightness does. Harmonics at or above half the sample rate are left out: they would
    /// fold back as tones out of tune.</summary>
    public void Tone(double start, double length, double freq, double gain, double attack = 0.005, double decay = 6,
        double[]? harmonics = null, double glideTo = 0, double release = 0.03, double mellowing = 0)
    {
        harmonics ??= [1.0, 0.25, 0.08];
        int first = (int)Math.Round(start * SampleRate);
        int count = Math.Min((int)Math.Round((length + release) * SampleRate), Samples.Length - first);
        double nyquist = SampleRate / 2.0;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double f = glideTo > 0 ? freq * Math.Pow(glideTo / freq, Math.Min(1, t / length)) : freq;
            phase += 2 * Math.PI * f / SampleRate;
            double env = Math.Min(1, t / attack) * Math.Exp(-decay * t);
            if (t > length) env *= Math.Max(0, 1 - (t - length) / release);
            double v = 0, fading = mellowing > 0 ? Math.Exp(-mellowing * t) : 1, bright = 1;
            for (int h = 0; h < harmonics.Length && f * (h + 1) < nyquist; h++, bright *= fading) v += harmonics[h] * bright * Math.Sin(phase * (h + 1));
            Samples[first + i] += gain * env * v;
        }
    }

    /// <summary>Adds another buffer of the same rate, scaled and later by <paramref name="delay"/> seconds.</summary>
    public void Mix(Synth other, double gain, double delay = 0)
    {
        int shift = (int)Math.Round(delay * SampleRate);
        for (int i = 0; i + shift < Samples.Length && i < other.Samples.Length; i++) Samples[i + shift] += gain * other.Samples[i];
    }

    /// <summary>Raised-cosine fades at both ends: the first and last samples are silent and the signal
    /// leaves and reaches them with no slope, so the clip starts, stops and repeats without a click.</summary>
    public void FadeEdges(double fadeIn, double fadeOut)
    {
        int n = Samples.Length;
        int inCount = Math.Min(n, (int)Math.Round(fadeIn * SampleRate));
        int outCount = Math.Min(n, (int)Math.Round(fadeOut * SampleRate));
        for (int i = 0; i < inCount; i++) Samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / inCount);
        for (int i = 0; i < outCount; i++) Samples[n - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / outCount);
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
