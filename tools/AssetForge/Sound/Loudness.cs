namespace Tervalor.AssetForge;

/// <summary>
/// K-weighted loudness (the broadcast meter: shelf plus high-pass, 400 ms blocks, absolute and relative gates),
/// a lookahead peak limiter and the normaliser that brings a clip to its target.
/// </summary>
public static class Loudness
{
    /// <summary>Integrated loudness in LUFS. Clips shorter than one block are measured as one block.</summary>
    public static double Integrated(float[] buf, int rate)
    {
        var k = KWeight(buf, rate);
        var block = (int)(0.4 * rate);
        var hop = block / 4;
        var powers = new List<double>();
        if (k.Length <= block)
        {
            powers.Add(MeanSquare(k, 0, k.Length));
        }
        else
        {
            for (var s = 0; s + block <= k.Length; s += hop)
            {
                powers.Add(MeanSquare(k, s, block));
            }
        }
        var abs = powers.Where(p => Lufs(p) > -70).ToList();
        if (abs.Count == 0)
        {
            return -70;
        }
        var rel = Lufs(abs.Average()) - 10;
        var gated = abs.Where(p => Lufs(p) > rel).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>Largest 400 ms (momentary) loudness, for judging very short one-shots.</summary>
    public static double MaxMomentary(float[] buf, int rate)
    {
        var k = KWeight(buf, rate);
        var block = Math.Min(k.Length, (int)(0.4 * rate));
        var best = -70.0;
        for (var s = 0; s + block <= k.Length; s += Math.Max(1, block / 8))
        {
            best = Math.Max(best, Lufs(MeanSquare(k, s, block)));
        }
        return best;
    }

    private static double Lufs(double power) => power <= 0 ? -100 : -0.691 + (10 * Math.Log10(power));

    private static double MeanSquare(float[] k, int start, int len)
    {
        double s = 0;
        for (var i = start; i < start + len; i++)
        {
            s += (double)k[i] * k[i];
        }
        return s / Math.Max(1, len);
    }

    /// <summary>The two-stage K filter, designed for any rate from the analogue prototype.</summary>
    private static float[] KWeight(float[] buf, int rate)
    {
        var f0 = 1681.974450955533;
        var g = 3.999843853973347;
        var q = 0.7071752369554196;
        var kk = Math.Tan(Math.PI * f0 / rate);
        var vh = Math.Pow(10, g / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + (kk / q) + (kk * kk);
        var shelf = Biquad.Raw(
            (vh + (vb * kk / q) + (kk * kk)) / a0,
            2 * ((kk * kk) - vh) / a0,
            (vh - (vb * kk / q) + (kk * kk)) / a0,
            2 * ((kk * kk) - 1) / a0,
            (1 - (kk / q) + (kk * kk)) / a0);
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        kk = Math.Tan(Math.PI * f0 / rate);
        a0 = 1 + (kk / q) + (kk * kk);
        var hp = Biquad.Raw(1, -2, 1, 2 * ((kk * kk) - 1) / a0, (1 - (kk / q) + (kk * kk)) / a0);
        var o = (float[])buf.Clone();
        shelf.Process(o);
        hp.Process(o);
        return o;
    }

    /// <summary>
    /// Lookahead limiter: the gain never exceeds what keeps every sample under the ceiling, ramps down over
    /// the lookahead and recovers with the release time. Circular for loops, so the join stays smooth.
    /// </summary>
    public static void Limit(float[] buf, int rate, double ceiling, double lookahead = 0.003, double release = 0.08, bool circular = false)
    {
        var n = buf.Length;
        if (n == 0)
        {
            return;
        }
        var l = Math.Max(1, (int)(lookahead * rate));
        var req = new double[n];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Abs(buf[i]);
            req[i] = a > ceiling ? ceiling / a : 1;
        }
        int Idx(int i) => circular ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
        // Minimum over +-l, then a box average over +-l: every averaged value is at or below req[i].
        var mn = new double[n];
        for (var i = 0; i < n; i++)
        {
            var m = 1.0;
            for (var k = -l; k <= l; k++)
            {
                m = Math.Min(m, req[Idx(i + k)]);
            }
            mn[i] = m;
        }
        var sm = new double[n];
        for (var i = 0; i < n; i++)
        {
            double s = 0;
            for (var k = -l; k <= l; k++)
            {
                s += mn[Idx(i + k)];
            }
            sm[i] = s / ((2 * l) + 1);
        }
        var rel = 1 - Math.Exp(-1 / (release * rate));
        var g = 1.0;
        var passes = circular ? 2 : 1;
        for (var p = 0; p < passes; p++)
        {
            for (var i = 0; i < n; i++)
            {
                g = sm[i] < g ? sm[i] : g + ((sm[i] - g) * rel);
                if (p == passes - 1)
                {
                    buf[i] = (float)(buf[i] * g);
                }
            }
        }
        // The box average can leave a hair over the ceiling when the minimum window is shorter than a peak run.
        for (var i = 0; i < n; i++)
        {
            buf[i] = (float)Math.Clamp(buf[i], -ceiling, ceiling);
        }
    }

    /// <summary>
    /// Gain to the target loudness, then limit to the ceiling; repeats a few times because limiting
    /// lowers the loudness. Returns the measured loudness and peak.
    /// </summary>
    public static (double Lufs, double Peak) Normalize(float[] buf, int rate, double target, double ceiling, bool circular)
    {
        var previous = double.NegativeInfinity;
        for (var iter = 0; iter < 12; iter++)
        {
            var now = Integrated(buf, rate);
            var gain = Math.Pow(10, (target - now) / 20);
            if (Math.Abs(target - now) < 0.1 && Dsp.Peak(buf) <= ceiling)
            {
                break;
            }
            // When limiting no longer buys loudness, more of it would only flatten the attack.
            if (now - previous < 0.3 && now < target)
            {
                break;
            }
            previous = now;
            Dsp.Scale(buf, Math.Min(gain, 8));
            if (Dsp.Peak(buf) > ceiling)
            {
                Limit(buf, rate, ceiling, circular: circular);
            }
        }
        return (Integrated(buf, rate), Dsp.Peak(buf));
    }
}
