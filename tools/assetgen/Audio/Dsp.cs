namespace Quellmarch.AssetGen.Audio;

/// <summary>The handful of building blocks the effects and the music are made of.</summary>
internal static class Dsp
{
    public const float Sr = WavWriter.SampleRate;
    public const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Sr)];

    /// <summary>Linear attack, exponential decay (time constant <paramref name="decay"/> seconds).</summary>
    public static float Perc(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? (4 * p) - 1 : 3 - (4 * p);
    }

    public static float Saw(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return (2 * p) - 1;
    }

    /// <summary>Shortest fades that keep a file from starting or ending on a click.</summary>
    public static void Fade(float[] x, float inSeconds, float outSeconds)
    {
        int fi = Math.Min(x.Length, (int)(inSeconds * Sr));
        for (int i = 0; i < fi; i++)
        {
            x[i] *= i / (float)fi;
        }

        int fo = Math.Min(x.Length, (int)(outSeconds * Sr));
        for (int i = 0; i < fo; i++)
        {
            x[x.Length - 1 - i] *= i / (float)fo;
        }
    }

    /// <summary>Peak of the signal, as a linear amplitude.</summary>
    public static float Peak(float[] x)
    {
        float p = 0;
        foreach (float v in x)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }

        return p;
    }

    /// <summary>Loudest RMS over 50 ms windows: how loud a short effect feels, unlike the whole-file RMS.</summary>
    public static float WindowRms(float[] x, int channels)
    {
        int window = (int)(0.05f * Sr) * channels;
        int step = window / 4;
        double best = 0;
        for (int start = 0; start + window <= Math.Max(window, x.Length); start += step)
        {
            double sum = 0;
            int end = Math.Min(x.Length, start + window);
            for (int i = start; i < end; i++)
            {
                sum += x[i] * (double)x[i];
            }

            best = Math.Max(best, sum / window);
        }

        return (float)Math.Sqrt(best);
    }

    public static float Rms(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
        {
            sum += v * (double)v;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>
    /// Brings an effect to a common loudness, then tames peaks with a soft knee so none passes −1 dBFS.
    /// Loudness is the mean, in dB, of the loudest 50 ms and of the whole file: the first alone lets
    /// long tails pile up, the second alone over-boosts a click.
    /// </summary>
    public static float[] MasterEffect(float[] x)
    {
        const float targetDb = -16f;
        const float ceiling = 0.85f;
        float loudnessDb = 10f * (MathF.Log10(MathF.Max(1e-12f, WindowRms(x, 1))) + MathF.Log10(MathF.Max(1e-12f, Rms(x))));
        float gain = MathF.Pow(10f, (targetDb - loudnessDb) / 20f);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = SoftLimit(x[i] * gain, ceiling);
        }

        Fade(x, 0.001f, 0.01f);
        return x;
    }

    public static void Normalise(float[] x, float peak)
    {
        float g = peak / MathF.Max(1e-6f, Peak(x));
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }
    }

    private static float SoftLimit(float v, float ceiling)
    {
        const float knee = 0.6f;
        float a = MathF.Abs(v);
        if (a <= knee)
        {
            return v;
        }

        float over = (a - knee) / (ceiling - knee);
        float shaped = knee + ((ceiling - knee) * MathF.Tanh(over));
        return MathF.Sign(v) * shaped;
    }
}
