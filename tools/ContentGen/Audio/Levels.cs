namespace Quiz.ContentGen.Audio;

/// <summary>
/// Loudness (ITU-R BS.1770: K-weighting, 400 ms blocks, absolute and relative gates), peaks, a gain limiter
/// and the span of a clip that holds sound. Clips are evened by loudness, which follows what the ear hears;
/// evening by peaks leaves a short "Да!" much louder than a long sentence.
/// </summary>
public static class Levels
{
    public static float Peak(float[] x)
    {
        float m = 0;
        foreach (float v in x)
        {
            m = Math.Max(m, Math.Abs(v));
        }
        return m;
    }

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));

    private static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = y;
            x[i] = y;
        }
    }

    /// <summary>The BS.1770 pre-filter (high shelf, then high pass) for any sample rate.</summary>
    private static double[] KWeighted(float[] samples, int rate)
    {
        var x = samples.Select(v => (double)v).ToArray();
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        Biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        Biquad(x, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return x;
    }

    /// <summary>Integrated loudness in LUFS (mono); a clip shorter than one block is measured as one block.</summary>
    public static double Loudness(float[] samples, int rate)
    {
        if (samples.Length == 0)
        {
            return double.NegativeInfinity;
        }
        double[] y = KWeighted(samples, rate);
        int block = (int)(0.4 * rate), hop = block / 4;
        var z = new List<double>();
        if (y.Length <= block)
        {
            z.Add(y.Sum(v => v * v) / y.Length);
        }
        else
        {
            for (int s = 0; s + block <= y.Length; s += hop)
            {
                double sum = 0;
                for (int i = s; i < s + block; i++)
                {
                    sum += y[i] * y[i];
                }
                z.Add(sum / block);
            }
        }
        static double L(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));
        var gated = z.Where(p => L(p) > -70).ToList();
        if (gated.Count == 0)
        {
            return double.NegativeInfinity;
        }
        double relative = L(gated.Average()) - 10;
        var kept = gated.Where(p => L(p) > relative).ToList();
        return L(kept.Average());
    }

    /// <summary>
    /// Scales the clip to the loudness target, then holds every peak under the ceiling with a short look-ahead
    /// gain limiter (a smooth dip in gain rather than clipped waves).
    /// </summary>
    public static float[] ToLoudness(float[] x, int rate, double targetLufs, float ceiling)
    {
        double now = Loudness(x, rate);
        var y = (float[])x.Clone();
        if (double.IsFinite(now))
        {
            float gain = (float)Math.Pow(10, (targetLufs - now) / 20);
            for (int i = 0; i < y.Length; i++)
            {
                y[i] *= gain;
            }
        }
        return Limit(y, rate, ceiling);
    }

    public static float[] Limit(float[] x, int rate, float ceiling)
    {
        if (Peak(x) <= ceiling)
        {
            return x;
        }
        int look = Math.Max(1, rate / 200); // 5 ms
        var need = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float a = Math.Abs(x[i]);
            need[i] = a > ceiling ? ceiling / a : 1f;
        }
        // The gain at each sample is the lowest any sample within the look-ahead window needs, then smoothed.
        var gain = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float g = 1;
            for (int j = Math.Max(0, i - look); j <= Math.Min(x.Length - 1, i + look); j++)
            {
                g = Math.Min(g, need[j]);
            }
            gain[i] = g;
        }
        float release = 1f / (0.05f * rate);
        float cur = 1;
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            cur = gain[i] < cur ? gain[i] : Math.Min(gain[i], cur + release);
            y[i] = Math.Clamp(x[i] * cur, -ceiling, ceiling);
        }
        return y;
    }

    /// <summary>First and last sample of the part that is louder than the threshold (dB under the peak), in 10 ms frames.</summary>
    public static (int Start, int End) SoundSpan(float[] x, int rate, double belowPeakDb = 35)
    {
        int frame = Math.Max(1, rate / 100);
        double thr = Peak(x) * Math.Pow(10, -belowPeakDb / 20);
        int first = -1, last = -1;
        for (int f = 0; f * frame < x.Length; f++)
        {
            double sum = 0;
            int n = Math.Min(frame, x.Length - f * frame);
            for (int i = 0; i < n; i++)
            {
                sum += x[f * frame + i] * x[f * frame + i];
            }
            if (Math.Sqrt(sum / n) >= thr)
            {
                if (first < 0)
                {
                    first = f * frame;
                }
                last = f * frame + n;
            }
        }
        return first < 0 ? (0, 0) : (first, last);
    }

    /// <summary>Russian vowels, one per syllable.</summary>
    public static int Syllables(string text) => text.Count(ch => "аеёиоуыэюяАЕЁИОУЫЭЮЯ".Contains(ch));
}
