namespace NorvexVR.Tests.Support;

/// <summary>A plain radix-2 FFT for checking sound: the strongest frequency and the level of a signal.</summary>
public static class Spectrum
{
    /// <summary>The frequency (Hz) of the largest magnitude over the first power-of-two run of <paramref name="samples"/>.</summary>
    public static double PeakHz(ReadOnlySpan<float> samples, int rate)
    {
        int n = 1;
        while (n * 2 <= samples.Length) n *= 2;
        if (n < 64) throw new ArgumentException("too few samples for a spectrum");
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++)
            re[i] = samples[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1))); // Hann window
        Fft(re, im);
        int best = 1;
        double bestMag = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double m = re[k] * re[k] + im[k] * im[k];
            if (m > bestMag) { bestMag = m; best = k; }
        }
        return best * (double)rate / n;
    }

    /// <summary>
    /// The frequency (Hz) of a tone from its rising zero crossings, placed between samples; 0 with fewer than two.
    /// Good on short pieces (a 10 ms frame), where a spectrum is too coarse.
    /// </summary>
    public static double CrossingHz(ReadOnlySpan<float> samples, int rate)
    {
        double first = -1, last = -1;
        int rises = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] >= 0 || samples[i] < 0) continue;
            double at = i - 1 + samples[i - 1] / (double)(samples[i - 1] - samples[i]);
            if (rises++ == 0) first = at;
            last = at;
        }
        return rises < 2 ? 0 : (rises - 1) * rate / (last - first);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>One channel of interleaved samples.</summary>
    public static float[] Channel(float[] interleaved, int channel, int channels = 2)
    {
        var r = new float[interleaved.Length / channels];
        for (int i = 0; i < r.Length; i++) r[i] = interleaved[i * channels + channel];
        return r;
    }

    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
    }
}
