namespace Tervalor.AssetForge;

/// <summary>Menu sounds: clicks, rank-up fanfare, refusal, experience chime.</summary>
public static class Ui
{
    /// <summary>A plucked-brass note: detuned saws through a low-pass that opens with the attack.</summary>
    public static float[] Brass(int rate, double freq, double seconds, double bright = 1)
    {
        var n = (int)(seconds * rate);
        var a = Dsp.Saw(rate, n, t => freq * (1 + (0.004 * Math.Sin(2 * Math.PI * 5.5 * t))));
        var b = Dsp.Saw(rate, n, _ => freq * 1.006, 0.3);
        var o = new float[n];
        Dsp.Mix(o, a, 0.5);
        Dsp.Mix(o, b, 0.5);
        Dsp.SweepLowPass(o, rate, t => (freq * 1.5) + (bright * 3500 * Math.Exp(-t / 0.12)) + (bright * 900), 1.1);
        Dsp.Env(o, rate, t => Math.Min(1, t / 0.015) * (t < seconds - 0.06 ? Math.Exp(-t / (seconds * 1.5)) : Math.Exp(-t / (seconds * 1.5)) * Math.Max(0, (seconds - t) / 0.06)));
        return o;
    }

    /// <summary>A bell: a few inharmonic sine partials with their own decays (struck metal).</summary>
    public static float[] Bell(int rate, double freq, double seconds)
    {
        var n = (int)(seconds * rate);
        var o = new float[n];
        (double Ratio, double Gain, double Tau)[] partials = [(1, 1, 0.35), (2.0, 0.5, 0.2), (2.76, 0.35, 0.12), (5.4, 0.2, 0.05)];
        foreach (var (r, g, tau) in partials)
        {
            var s = Dsp.Sine(rate, n, _ => freq * r);
            Dsp.Env(s, rate, Dsp.Ad(0.002, tau));
            Dsp.Mix(o, s, g);
        }
        Dsp.Fades(o, rate, 0.0005, seconds * 0.4);
        return o;
    }

    /// <summary>Main button click: a tight plastic tick.</summary>
    public static float[] Click1(Rng rng, int rate)
    {
        var n = (int)(0.07 * rate);
        var tone = Dsp.Sine(rate, n, t => 2600 - (8000 * t));
        Dsp.Env(tone, rate, Dsp.Ad(0.0003, 0.006));
        var tick = Dsp.Noise(rng, n);
        Dsp.Env(tick, rate, Dsp.Ad(0.0002, 0.0015));
        Dsp.Filter(tick, Biquad.HighPass(rate, 2000));
        var o = new float[n];
        Dsp.Mix(o, tone, 0.8);
        Dsp.Mix(o, tick, 0.7);
        Dsp.Fades(o, rate, 0.0002, 0.02);
        return o;
    }

    /// <summary>Carousel step: a softer, woody two-part "tock".</summary>
    public static float[] Click2(Rng rng, int rate)
    {
        var n = (int)(0.12 * rate);
        var o = new float[n];
        foreach (var (at, f) in new[] { (0.0, 1250.0), (0.028, 950.0) })
        {
            var s = Dsp.Sine(rate, n, t => f);
            Dsp.Env(s, rate, Dsp.Ad(0.0008, 0.012, at));
            var k = Dsp.Noise(rng, n);
            Dsp.Env(k, rate, Dsp.Ad(0.0003, 0.002, at));
            Dsp.Filter(k, Biquad.BandPass(rate, 3000, 1));
            Dsp.Mix(o, s, at == 0 ? 0.8 : 0.5);
            Dsp.Mix(o, k, 0.5);
        }
        Dsp.Fades(o, rate, 0.0002, 0.03);
        return o;
    }

    /// <summary>Rank up: a rising brass arpeggio to a held chord, with a bright bell on top.</summary>
    public static float[] LevelUp(Rng rng, int rate)
    {
        var o = Dsp.New(rate, 1.9);
        double[] notes = [392.0, 523.25, 659.25, 783.99];
        for (var i = 0; i < notes.Length; i++)
        {
            var len = i == notes.Length - 1 ? 1.1 : 0.5;
            var at = (int)(i * 0.11 * rate);
            Dsp.Mix(o, Brass(rate, notes[i], len), 0.5, at);
            if (i == notes.Length - 1)
            {
                Dsp.Mix(o, Brass(rate, notes[1], len, 0.6), 0.3, at);
                Dsp.Mix(o, Brass(rate, notes[2], len, 0.6), 0.3, at);
                Dsp.Mix(o, Bell(rate, notes[3] * 2, 1.0), 0.25, at);
            }
        }
        Reverb.Apply(o, rate, 0.5, 0.6, 0.4);
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.001, 0.3);
        _ = rng;
        return o;
    }

    /// <summary>Refused: two low buzzy notes falling a tritone, like a wrong-answer horn.</summary>
    public static float[] Fail(Rng rng, int rate)
    {
        var o = Dsp.New(rate, 0.75);
        foreach (var (at, f, len) in new[] { (0.0, 233.08, 0.16), (0.19, 164.81, 0.42) })
        {
            var n = (int)(len * rate);
            var s = Dsp.Pulse(rate, n, _ => f, 0.35);
            var s2 = Dsp.Saw(rate, n, _ => f * 1.01);
            Dsp.Mix(s, s2, 0.6);
            Dsp.Filter(s, Biquad.LowPass(rate, 1600), Biquad.LowPass(rate, 2200));
            Dsp.Env(s, rate, t => Math.Min(1, t / 0.01) * Math.Min(1, (len - t) / 0.05));
            Dsp.Mix(o, s, 0.5, (int)(at * rate));
        }
        Reverb.Apply(o, rate, 0.25, 0.4, 0.5);
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.001, 0.06);
        _ = rng;
        return o;
    }

    /// <summary>Experience gained: a quick rising pair of bright chimes with a sparkle.</summary>
    public static float[] Exp(Rng rng, int rate)
    {
        var o = Dsp.New(rate, 0.9);
        Dsp.Mix(o, Bell(rate, 1318.5, 0.6), 0.5);
        Dsp.Mix(o, Bell(rate, 1975.5, 0.7), 0.5, (int)(0.07 * rate));
        var sparkle = Dsp.Crackle(rng, rate, o.Length, t => t < 0.05 ? 0 : 250 * Math.Exp(-t / 0.2));
        Dsp.Filter(sparkle, Biquad.HighPass(rate, 5000));
        Dsp.Mix(o, sparkle, 0.15);
        Reverb.Apply(o, rate, 0.35, 0.5, 0.3);
        Dsp.Fades(o, rate, 0.001, 0.2);
        return o;
    }

    /// <summary>
    /// A radio key click: the press transient, a short squelch of band-limited static, sometimes a tone
    /// ("roger beep"), and the release click. variant picks one of three shapes.
    /// </summary>
    public static float[] RadioClick(Rng rng, int rate, int variant)
    {
        var len = variant switch { 1 => 0.32, 2 => 0.45, _ => 0.38 };
        var n = (int)(len * rate);
        var o = new float[n];
        var hold = variant switch { 1 => 0.12, 2 => 0.24, _ => 0.08 };
        var press = Radio.KeyClick(rng, rate);
        Dsp.Mix(o, press, 0.9);
        var stat = Dsp.Noise(rng, n);
        Dsp.Env(stat, rate, t => t < 0.01 ? 0 : t < hold ? 1 : Math.Exp(-(t - hold) / 0.03));
        var sq = Radio.BandLimit(stat, rate);
        Dsp.Mix(o, sq, 0.55);
        if (variant == 3)
        {
            var beep = Dsp.Sine(rate, n, _ => 1400);
            Dsp.Env(beep, rate, t => t is > 0.02 and < 0.14 ? Math.Min(1, Math.Min(t - 0.02, 0.14 - t) / 0.004) : 0);
            Dsp.Mix(o, beep, 0.35);
        }
        Dsp.Mix(o, Radio.KeyClick(rng, rate), 0.6, (int)((hold + 0.04) * rate));
        Dsp.Overdrive(o, 1.8, 0.05);
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.0003, 0.05);
        return o;
    }
}
