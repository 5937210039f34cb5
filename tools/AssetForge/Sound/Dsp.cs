/*
 * Generates, filters and mixes single-channel float clips from seeded noise and oscillators.
 * Generators such as Noise and Saw return new arrays, while shapers such as Filter, Drive and
 * Fades change the caller's buffer in place, so the order of calls decides the sound. Callbacks
 * receive time in seconds, computed as sample index over rate. Rng and Biquad carry state between
 * calls: an extra random draw shifts all that follow, and a filter continues from the last sample
 * it saw. The circular variants serve loops, where the end must join the start.
 */
namespace Tervalor.AssetForge;

/// <summary>A small, seeded random source; the same seed gives the same clip on every machine.</summary>
public sealed class Rng
{
    /// <summary>
    /// Must never be zero, since shifts and XORs would then yield zero for ever. The constructor
    /// replaces a zero seed, and Next cannot reach zero from any other state.
    /// </summary>
    private ulong state;

    public Rng(ulong seed) => state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Stable seed from a clip name (string.GetHashCode changes between runs).</summary>
    public static Rng For(string name)
    {
        // Mixes in one character after another, and the product wraps in 64 bits. Renaming a clip
        // therefore changes its random stream.
        var h = 1469598103934665603UL;
        foreach (var c in name)
        {
            h = (h ^ c) * 1099511628211UL;
        }
        return new Rng(h ^ 0x5EEDUL);
    }

    /// <summary>
    /// Advances the state and returns it. The shift amounts and their order fix the sequence, so
    /// changing them alters each clip that draws from it.
    /// </summary>
    public ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Uniform() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>
    /// Takes exactly one draw, even when lo equals hi, so the position in the stream does not
    /// depend on the bounds.
    /// </summary>
    public double Range(double lo, double hi) => lo + ((hi - lo) * Uniform());

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => (2 * Uniform()) - 1;

    /// <summary>
    /// Box–Muller transform: two uniform draws make one normal value with mean 0 and deviation 1.
    /// </summary>
    public double Gauss()
    {
        // Uniform can return 0, whose logarithm is minus infinity. The floor also limits the
        // result to about ±7.4.
        var u = Math.Max(Uniform(), 1e-12);
        return Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * Uniform());
    }
}

/// <summary>Second-order filter (RBJ cookbook), direct form I, state kept so a loop can be run twice.</summary>
public sealed class Biquad
{
    /// <summary>
    /// Already divided by a0, which spares Tick a division per sample.
    /// </summary>
    private double b0, b1, b2, a1, a2;
    /// <summary>
    /// The last two inputs and outputs. Retuning leaves them alone, which is what lets a sweep run
    /// on without a break.
    /// </summary>
    private double x1, x2, y1, y2;

    private Biquad() { }

    private static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        b0 = b0 / a0,
        b1 = b1 / a0,
        b2 = b2 / a0,
        a1 = a1 / a0,
        a2 = a2 / a0,
    };

    /// <summary>
    /// At zero frequency the numerator and denominator both sum to 2(1 - cs), so a steady level
    /// passes unchanged.
    /// </summary>
    public static Biquad LowPass(double rate, double f, double q = 0.7071)
    {
        var (cs, alpha) = Prep(rate, f, q);
        return Make((1 - cs) / 2, 1 - cs, (1 - cs) / 2, 1 + alpha, -2 * cs, 1 - alpha);
    }

    /// <summary>
    /// The three numerator terms sum to zero, so a constant offset is removed completely.
    /// </summary>
    public static Biquad HighPass(double rate, double f, double q = 0.7071)
    {
        var (cs, alpha) = Prep(rate, f, q);
        return Make((1 + cs) / 2, -(1 + cs), (1 + cs) / 2, 1 + alpha, -2 * cs, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double rate, double f, double q)
    {
        var (cs, alpha) = Prep(rate, f, q);
        return Make(alpha, 0, -alpha, 1 + alpha, -2 * cs, 1 - alpha);
    }

    /// <summary>
    /// Divides by 40, not 20, because the factor is applied in both numerator and denominator and
    /// so counts twice at the centre: +6 dB gives 1.41, squared about 2. With 0 dB both sides match
    /// and the signal passes unchanged.
    /// </summary>
    public static Biquad Peak(double rate, double f, double q, double gainDb)
    {
        var (cs, alpha) = Prep(rate, f, q);
        var a = Math.Pow(10, gainDb / 40);
        return Make(1 + (alpha * a), -2 * cs, 1 - (alpha * a), 1 + (alpha / a), -2 * cs, 1 - (alpha / a));
    }

    /// <summary>Raw coefficients, normalised so a0 = 1.</summary>
    public static Biquad Raw(double b0, double b1, double b2, double a1, double a2) => Make(b0, b1, b2, 1, a1, a2);

    private static (double Cos, double Alpha) Prep(double rate, double f, double q)
    {
        // Keeps the frequency above zero and below half the rate, up to 21608 Hz at 44100, so that
        // sin(w) stays positive and a wild sweep cannot make the filter unstable. q must be
        // positive.
        f = Math.Clamp(f, 5, (rate * 0.49) - 1);
        var w = 2 * Math.PI * f / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    /// <summary>Retunes a low-pass in place, keeping state (for sweeps).</summary>
    public void SetLowPass(double rate, double f, double q = 0.7071)
    {
        var n = LowPass(rate, f, q);
        (b0, b1, b2, a1, a2) = (n.b0, n.b1, n.b2, n.a1, n.a2);
    }

    /// <summary>
    /// Takes only the coefficients of a temporary filter; the sample history stays, so the output
    /// does not restart at each step.
    /// </summary>
    public void SetBandPass(double rate, double f, double q)
    {
        var n = BandPass(rate, f, q);
        (b0, b1, b2, a1, a2) = (n.b0, n.b1, n.b2, n.a1, n.a2);
    }

    /// <summary>
    /// The older value must move before the newer one overwrites it, or both history slots would
    /// hold the same sample.
    /// </summary>
    public double Tick(double x)
    {
        var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>
    /// Does not reset the history: a second buffer starts with the ringing of the first, so use a
    /// new filter for an unrelated clip.
    /// </summary>
    public void Process(float[] buf)
    {
        for (var i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)Tick(buf[i]);
        }
    }
}

/// <summary>Buffer helpers; every clip is a float[] at a known rate.</summary>
public static class Dsp
{
    public static float[] New(int rate, double seconds) => new float[(int)Math.Round(rate * seconds)];

    /// <summary>
    /// Adds onto dst and drops whatever falls outside it. A negative offset trims the start: with
    /// -100, src[100] lands on dst[0].
    /// </summary>
    public static void Mix(float[] dst, float[] src, double gain = 1, int offset = 0)
    {
        for (var i = 0; i < src.Length; i++)
        {
            var j = i + offset;
            if (j >= 0 && j < dst.Length)
            {
                dst[j] += (float)(src[i] * gain);
            }
        }
    }

    /// <summary>Mixes with wrap-around, so a tail that runs past the end continues at the start of a loop.</summary>
    public static void MixCircular(float[] dst, float[] src, double gain, int offset)
    {
        var n = dst.Length;
        for (var i = 0; i < src.Length; i++)
        {
            // The remainder of a negative number is negative in C#, hence the second step:
            // position -3 in a loop of 10 gives -3, then 7. A source longer than the loop is laid
            // over itself.
            var j = ((i + offset) % n + n) % n;
            dst[j] += (float)(src[i] * gain);
        }
    }

    public static void Scale(float[] buf, double g)
    {
        for (var i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)(buf[i] * g);
        }
    }

    public static float[] Noise(Rng rng, int n)
    {
        var b = new float[n];
        for (var i = 0; i < n; i++)
        {
            b[i] = (float)rng.Bipolar();
        }
        return b;
    }

    /// <summary>Brown-ish noise (integrated white), for rumble.</summary>
    public static float[] BrownNoise(Rng rng, int n)
    {
        var b = new float[n];
        double v = 0;
        for (var i = 0; i < n; i++)
        {
            // The factor 0.995 lets old values leak away, so the sum cannot drift without limit.
            // It is bounded by 0.1 / 0.005 = 20, not 1, so the level needs setting afterwards.
            v = (v * 0.995) + (rng.Bipolar() * 0.1);
            b[i] = (float)v;
        }
        return b;
    }

    /// <summary>Sine whose frequency follows f(t); returns samples.</summary>
    public static float[] Sine(int rate, int n, Func<double, double> freq, double phase0 = 0)
    {
        var b = new float[n];
        var ph = phase0;
        for (var i = 0; i < n; i++)
        {
            b[i] = (float)Math.Sin(2 * Math.PI * ph);
            // Phase is counted in cycles and summed step by step, so a change of frequency bends
            // the wave without a jump. Dropping whole cycles keeps the number small and precise.
            ph += freq((double)i / rate) / rate;
            ph -= Math.Floor(ph);
        }
        return b;
    }

    /// <summary>Band-limited sawtooth (polyBLEP).</summary>
    public static float[] Saw(int rate, int n, Func<double, double> freq, double phase0 = 0)
    {
        var b = new float[n];
        var ph = phase0;
        for (var i = 0; i < n; i++)
        {
            var dt = freq((double)i / rate) / rate;
            // The saw falls from 1 to -1 at the wrap, so the correction is subtracted; at phase 0
            // this gives -1 + 1 = 0, the middle of the jump.
            var v = (2 * ph) - 1 - PolyBlep(ph, dt);
            b[i] = (float)v;
            ph += dt;
            ph -= Math.Floor(ph);
        }
        return b;
    }

    /// <summary>Band-limited pulse with the given duty cycle.</summary>
    public static float[] Pulse(int rate, int n, Func<double, double> freq, double duty = 0.5)
    {
        var b = new float[n];
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var dt = freq((double)i / rate) / rate;
            var v = ph < duty ? 1.0 : -1.0;
            // The rising edge at phase 0 adds the correction and the falling edge at duty
            // subtracts it. p2 is the phase since that falling edge: 0.2 with duty 0.5 gives -0.3,
            // wrapped to 0.7.
            v += PolyBlep(ph, dt);
            var p2 = ph - duty;
            p2 -= Math.Floor(p2);
            v -= PolyBlep(p2, dt);
            b[i] = (float)v;
            ph += dt;
            ph -= Math.Floor(ph);
        }
        return b;
    }

    /// <summary>
    /// Rounds off a jump within one sample step on either side and is zero elsewhere. With dt 0.01,
    /// a phase of 0.005 becomes 0.5 and returns -0.25.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }
        return 0;
    }

    /// <summary>Multiplies by an envelope given as a function of time in seconds.</summary>
    public static void Env(float[] buf, int rate, Func<double, double> env)
    {
        for (var i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)(buf[i] * env((double)i / rate));
        }
    }

    /// <summary>Attack then exponential decay (time constant tau), as a function of t.</summary>
    public static Func<double, double> Ad(double attack, double tau, double start = 0) => t =>
    {
        // Level is 0 before start, 1 at the end of the attack and about 0.37 one tau later. With
        // attack 0 the division is never reached and the decay begins at once.
        t -= start;
        if (t < 0)
        {
            return 0;
        }
        return t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
    };

    /// <summary>Piecewise linear envelope through (time, level) points.</summary>
    public static Func<double, double> Points(params (double T, double V)[] pts) => t =>
    {
        // Needs at least one point and ascending times. The first and last levels hold outside the
        // range; between (0, 0) and (0.1, 1), time 0.025 gives 0.25.
        if (t <= pts[0].T)
        {
            return pts[0].V;
        }
        for (var i = 1; i < pts.Length; i++)
        {
            if (t <= pts[i].T)
            {
                var (t0, v0) = pts[i - 1];
                var (t1, v1) = pts[i];
                return v0 + ((v1 - v0) * (t - t0) / Math.Max(t1 - t0, 1e-9));
            }
        }
        return pts[^1].V;
    };

    public static void Filter(float[] buf, params Biquad[] stages)
    {
        foreach (var s in stages)
        {
            s.Process(buf);
        }
    }

    /// <summary>Runs a filter over a loop twice and keeps the second pass, so the state at the join is the steady one.</summary>
    public static void FilterCircular(float[] buf, params Biquad[] stages)
    {
        foreach (var s in stages)
        {
            // Warms up each stage on the buffer as the stage before left it, discarding the
            // output; warming all stages first would feed the later ones the wrong signal.
            foreach (var x in buf)
            {
                s.Tick(x);
            }
            s.Process(buf);
        }
    }

    /// <summary>Low-pass whose cutoff follows f(t).</summary>
    public static void SweepLowPass(float[] buf, int rate, Func<double, double> cutoff, double q = 0.7071, int stages = 1)
    {
        var fs = new Biquad[stages];
        for (var s = 0; s < stages; s++)
        {
            fs[s] = Biquad.LowPass(rate, cutoff(0), q);
        }
        for (var i = 0; i < buf.Length; i++)
        {
            // Retunes every 32 samples, about 0.7 ms at 44100 Hz, which spares the trigonometry on
            // the samples between. Each stage keeps its own history and steepens the slope by 12
            // dB per octave.
            if ((i & 31) == 0)
            {
                var c = cutoff((double)i / rate);
                foreach (var f in fs)
                {
                    f.SetLowPass(rate, c, q);
                }
            }
            double v = buf[i];
            foreach (var f in fs)
            {
                v = f.Tick(v);
            }
            buf[i] = (float)v;
        }
    }

    /// <summary>
    /// Uses the same 32-sample steps. As q is constant, the band widens in hertz as the centre
    /// rises.
    /// </summary>
    public static void SweepBandPass(float[] buf, int rate, Func<double, double> centre, double q)
    {
        var f = Biquad.BandPass(rate, centre(0), q);
        for (var i = 0; i < buf.Length; i++)
        {
            if ((i & 31) == 0)
            {
                f.SetBandPass(rate, centre((double)i / rate), q);
            }
            buf[i] = (float)f.Tick(buf[i]);
        }
    }

    /// <summary>Soft saturation: tanh(drive x) scaled back so small signals keep their level.</summary>
    public static void Drive(float[] buf, double drive)
    {
        for (var i = 0; i < buf.Length; i++)
        {
            // Output stays within ±1 / drive, so a drive of 4 limits loud peaks to 0.25; drive
            // must not be zero.
            buf[i] = (float)(Math.Tanh(buf[i] * drive) / drive);
        }
    }

    /// <summary>Asymmetric clipping, the grit of an overdriven small speaker.</summary>
    public static void Overdrive(float[] buf, double drive, double bias = 0.15)
    {
        // Subtracting the level of silence keeps a zero input at zero. With the default bias the
        // output ranges from about -1.15 to 0.85.
        var off = Math.Tanh(bias);
        for (var i = 0; i < buf.Length; i++)
        {
            buf[i] = (float)(Math.Tanh((buf[i] * drive) + bias) - off);
        }
    }

    /// <summary>One-pole DC blocker, run twice over a loop when circular.</summary>
    public static void DcBlock(float[] buf, bool circular = false)
    {
        // The first of two passes only settles x1 and y1 and leaves the buffer untouched; the
        // second starts from the state at the loop's end and writes.
        var passes = circular ? 2 : 1;
        double x1 = 0, y1 = 0;
        for (var p = 0; p < passes; p++)
        {
            for (var i = 0; i < buf.Length; i++)
            {
                var y = buf[i] - x1 + (0.9985 * y1);
                // Stores the input before the sample is overwritten, as the next difference needs
                // the unfiltered value.
                x1 = buf[i];
                y1 = y;
                if (p == passes - 1)
                {
                    buf[i] = (float)y;
                }
            }
        }
    }

    /// <summary>Short raised-cosine fades so a one-shot starts and ends at silence.</summary>
    public static void Fades(float[] buf, int rate, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        // Limited to the clip's length. On a very short clip both fades overlap and their gains
        // multiply.
        var ni = Math.Min(buf.Length, (int)(fadeIn * rate));
        for (var i = 0; i < ni; i++)
        {
            buf[i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / ni)));
        }
        var no = Math.Min(buf.Length, (int)(fadeOut * rate));
        for (var i = 0; i < no; i++)
        {
            buf[buf.Length - 1 - i] *= (float)(0.5 - (0.5 * Math.Cos(Math.PI * i / no)));
        }
    }

    /// <summary>Sparse random impulses (debris, crackle) at an average rate per second, shaped by density(t).</summary>
    public static float[] Crackle(Rng rng, int rate, int n, Func<double, double> density)
    {
        var b = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            // Chance per sample: a density of 50 per second at 44100 Hz gives about 0.0011.
            if (rng.Uniform() < density(t) / rate)
            {
                var amp = rng.Range(0.2, 1) * (rng.Uniform() < 0.5 ? -1 : 1);
                var len = (int)(rate * rng.Range(0.0005, 0.003));
                // Bursts last 0.5 to 3 ms, may overlap and add up, and are cut at the buffer's
                // end.
                for (var k = 0; k < len && i + k < n; k++)
                {
                    b[i + k] += (float)(amp * Math.Exp(-4.0 * k / len) * rng.Bipolar());
                }
            }
        }
        return b;
    }

    /// <summary>Reads a buffer at a time-varying speed (doppler, pitch glides) with linear interpolation.</summary>
    public static float[] Varispeed(float[] src, int n, Func<double, double> speed, int rate)
    {
        var b = new float[n];
        double pos = 0;
        for (var i = 0; i < n; i++)
        {
            var k = (int)pos;
            // Interpolation needs a following sample. Once the source runs out, the rest of the
            // result stays silent.
            if (k + 1 >= src.Length)
            {
                break;
            }
            var fr = pos - k;
            b[i] = (float)((src[k] * (1 - fr)) + (src[k + 1] * fr));
            // Speed 1 copies, 0.5 plays an octave lower and 2 an octave higher; pos must not fall
            // below zero.
            pos += speed((double)i / rate);
        }
        return b;
    }

    public static double Peak(float[] buf)
    {
        double p = 0;
        foreach (var x in buf)
        {
            p = Math.Max(p, Math.Abs(x));
        }
        return p;
    }

    public static void NormalizePeak(float[] buf, double peak = 1)
    {
        var p = Peak(buf);
        // A silent or empty buffer has no peak to scale from and is left as it is.
        if (p > 0)
        {
            Scale(buf, peak / p);
        }
    }

    public static float[] Concat(params float[][] parts)
    {
        var b = new float[parts.Sum(p => p.Length)];
        var o = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, b, o, p.Length);
            o += p.Length;
        }
        return b;
    }
}
