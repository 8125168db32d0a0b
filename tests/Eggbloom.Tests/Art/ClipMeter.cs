namespace Eggbloom.Tests.Art;

/// <summary>
/// Measures sounds the way a sound designer reads them: peak level, loudness, how much of the
/// energy sits above a frequency, and clicks. Written apart from the synthesizer so the tests do
/// not grade the sounds with the code that made them.
/// </summary>
internal static class ClipMeter
{
    /// <summary>Loudness window: short sounds are heard over about this long.</summary>
    public const float WindowSeconds = 0.1f;

    public static double PeakDb(ReadOnlySpan<float> x)
    {
        var peak = 0f;
        foreach (var v in x)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        return Db(peak);
    }

    /// <summary>
    /// The loudest 100 ms of the sound, weighted as the ear weights loudness (a broadcast
    /// loudness meter's K-weighting: a lift above ~1.7 kHz and a roll-off of the deep lows), in dB.
    /// </summary>
    public static double Loudness(ReadOnlySpan<float> x, int rate)
    {
        var y = KWeighted(x, rate);
        var n = (int)(WindowSeconds * rate);
        var hop = Math.Max(1, rate / 1000);
        var best = 0.0;
        for (var start = 0; start < Math.Max(1, y.Length - n + 1); start += hop)
        {
            var e = 0.0;
            for (var i = start; i < Math.Min(y.Length, start + n); i++)
            {
                e += y[i] * y[i];
            }

            best = Math.Max(best, e / n);
        }

        return 10 * Math.Log10(best + 1e-20) - 0.691;
    }

    /// <summary>K-weighted loudness over the whole sound, in dB.</summary>
    public static double LongTermLoudness(ReadOnlySpan<float> x, int rate)
    {
        var y = KWeighted(x, rate);
        var e = 0.0;
        foreach (var v in y)
        {
            e += v * v;
        }

        return 10 * Math.Log10(e / Math.Max(1, y.Length) + 1e-20) - 0.691;
    }

    /// <summary>The share (0..1) of the sound's energy at or above <paramref name="hz"/>.</summary>
    public static double ShareAbove(ReadOnlySpan<float> x, int rate, double hz)
    {
        var (power, n) = Spectrum(x);
        double total = 0, high = 0;
        for (var k = 1; k < n / 2; k++)
        {
            total += power[k];
            if (k * (double)rate / n >= hz)
            {
                high += power[k];
            }
        }

        return total > 0 ? high / total : 0;
    }

    /// <summary>The energy-weighted mean frequency of the sound, in Hz.</summary>
    public static double Centroid(ReadOnlySpan<float> x, int rate)
    {
        var (power, n) = Spectrum(x);
        double total = 0, weighted = 0;
        for (var k = 1; k < n / 2; k++)
        {
            total += power[k];
            weighted += power[k] * k * (double)rate / n;
        }

        return total > 0 ? weighted / total : 0;
    }

    /// <summary>
    /// How far the sharpest sample-to-sample jump stands out from the jumps around it (the RMS of
    /// the jumps within ±3 ms): about 1-4 for smooth tones and noise, far more for a click.
    /// Jumps smaller than <paramref name="floor"/> are not counted, so near-silence cannot score.
    /// </summary>
    public static double WorstJump(ReadOnlySpan<float> x, int rate, float floor = 0.01f)
    {
        var d = new double[x.Length];
        for (var i = 1; i < x.Length; i++)
        {
            d[i] = Math.Abs(x[i] - x[i - 1]);
        }

        var w = Math.Max(2, rate * 3 / 1000);
        var worst = 0.0;
        for (var i = 1; i < x.Length; i++)
        {
            if (d[i] < floor)
            {
                continue;
            }

            double e = 0;
            var count = 0;
            for (var j = Math.Max(1, i - w); j < Math.Min(x.Length, i + w); j++)
            {
                if (j != i)
                {
                    e += d[j] * d[j];
                    count++;
                }
            }

            worst = Math.Max(worst, d[i] / (Math.Sqrt(e / Math.Max(1, count)) + 1e-9));
        }

        return worst;
    }

    /// <summary>Onsets: times (s) where the 5 ms envelope jumps up by half or more of the sound's peak envelope.</summary>
    public static List<double> Onsets(ReadOnlySpan<float> x, int rate)
    {
        var block = rate / 200;
        var env = new List<double>();
        for (var i = 0; i + block <= x.Length; i += block)
        {
            var e = 0.0;
            for (var j = i; j < i + block; j++)
            {
                e = Math.Max(e, Math.Abs(x[j]));
            }

            env.Add(e);
        }

        var top = env.Count > 0 ? env.Max() : 0;
        var onsets = new List<double>();
        for (var b = 0; b < env.Count; b++)
        {
            var before = b == 0 ? 0 : env[b - 1];
            if (env[b] - before > 0.25 * top && env[b] > 0.4 * top)
            {
                onsets.Add(b * block / (double)rate);
            }
        }

        return onsets;
    }

    public static double Db(double amplitude) => 20 * Math.Log10(amplitude + 1e-12);

    private static double[] KWeighted(ReadOnlySpan<float> x, int rate)
    {
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            y[i] = x[i];
        }

        Filter(y, HighShelf(rate, 1681.97, 4.0, 0.7072));
        Filter(y, HighPass(rate, 38.14, 0.5003));
        return y;
    }

    private static (double B0, double B1, double B2, double A1, double A2) HighShelf(int rate, double hz, double gainDb, double q)
    {
        var a = Math.Pow(10, gainDb / 40);
        var w = 2 * Math.PI * hz / rate;
        var cos = Math.Cos(w);
        var sa = 2 * Math.Sqrt(a) * Math.Sin(w) / (2 * q);
        var a0 = (a + 1) - (a - 1) * cos + sa;
        return (a * ((a + 1) + (a - 1) * cos + sa) / a0, -2 * a * ((a - 1) + (a + 1) * cos) / a0,
            a * ((a + 1) + (a - 1) * cos - sa) / a0, 2 * ((a - 1) - (a + 1) * cos) / a0, ((a + 1) - (a - 1) * cos - sa) / a0);
    }

    private static (double B0, double B1, double B2, double A1, double A2) HighPass(int rate, double hz, double q)
    {
        var w = 2 * Math.PI * hz / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        return ((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    private static void Filter(double[] y, (double B0, double B1, double B2, double A1, double A2) c)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < y.Length; i++)
        {
            var x = y[i];
            var v = c.B0 * x + c.B1 * x1 + c.B2 * x2 - c.A1 * y1 - c.A2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = v;
            y[i] = v;
        }
    }

    /// <summary>Power per frequency bin of the whole sound, zero-padded to a power of two.</summary>
    private static (double[] Power, int N) Spectrum(ReadOnlySpan<float> x)
    {
        var n = 1;
        while (n < x.Length)
        {
            n <<= 1;
        }

        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < x.Length; i++)
        {
            re[i] = x[i];
        }

        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(angle * k);
                    var wi = Math.Sin(angle * k);
                    var a = i + k;
                    var b = a + len / 2;
                    var vr = re[b] * wr - im[b] * wi;
                    var vi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - vr;
                    im[b] = im[a] - vi;
                    re[a] += vr;
                    im[a] += vi;
                }
            }
        }

        var power = new double[n];
        for (var k = 0; k < n; k++)
        {
            power[k] = re[k] * re[k] + im[k] * im[k];
        }

        return (power, n);
    }
}
