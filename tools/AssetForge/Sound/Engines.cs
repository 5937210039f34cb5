namespace Tervalor.AssetForge;

/// <summary>
/// Engine loops (rendered circularly: every event that runs past the end wraps to the start, every filter
/// runs twice) and the one-shot fly-bys of aircraft (doppler and distance from a straight flight path).
/// </summary>
public static class Engines
{
    /// <summary>Rounds a rate so a whole number of cycles fits the loop.</summary>
    private static double Fit(double hz, double loopSeconds) => Math.Max(1, Math.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>One combustion pulse: a damped low resonance plus a short burst of exhaust noise.</summary>
    private static float[] Pulse(Rng rng, int rate, double resonance, double tau, double noise)
    {
        var n = (int)(tau * 7 * rate);
        var b = new float[n];
        var ph = rng.Uniform() * 0.1;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var e = Math.Exp(-t / tau);
            b[i] = (float)(e * (Math.Sin(2 * Math.PI * ph) + (noise * rng.Bipolar())));
            ph += resonance / rate;
        }
        return b;
    }

    /// <summary>Tank: a slow heavy diesel chug, tread links clanking over the sprockets, a gearbox whine.</summary>
    public static float[] Tank(Rng rng, int rate)
    {
        const double length = 4.0;
        var o = Dsp.New(rate, length);
        var n = o.Length;
        var firing = Fit(31, length);
        var count = (int)Math.Round(firing * length);
        for (var j = 0; j < count; j++)
        {
            var at = (int)Math.Round(j / firing * rate) + (int)(rng.Gauss() * 0.0015 * rate);
            var amp = (j % 2 == 0 ? 1.0 : 0.8) * rng.Range(0.75, 1.0);
            Dsp.MixCircular(o, Pulse(rng, rate, rng.Range(70, 85), 0.011, 0.9), amp, at);
            // The knock of each firing, what a small speaker actually carries of a diesel.
            Dsp.MixCircular(o, Pulse(rng, rate, rng.Range(320, 420), 0.004, 1.5), amp * 0.5, at);
        }
        Dsp.FilterCircular(o, Biquad.LowPass(rate, 1800), Biquad.Peak(rate, 120, 1, 5), Biquad.Peak(rate, 450, 1, 4));

        var exhaust = Dsp.Noise(rng, n);
        Dsp.FilterCircular(exhaust, Biquad.LowPass(rate, 180), Biquad.LowPass(rate, 180));
        Dsp.Mix(o, exhaust, 1.6);

        // Tread links: about nine a second, each a knock with a few inharmonic metal modes.
        var clank = new float[n];
        var links = 36;
        for (var j = 0; j < links; j++)
        {
            var at = (int)((j + (rng.Bipolar() * 0.12)) / links * n);
            var m = (int)(0.06 * rate);
            var c = new float[m];
            var amp = rng.Range(0.4, 1.0);
            var f1 = rng.Range(900, 1300);
            for (var i = 0; i < m; i++)
            {
                var t = (double)i / rate;
                c[i] = (float)(amp * ((Math.Exp(-t / 0.004) * rng.Bipolar() * 0.8)
                    + (Math.Exp(-t / 0.012) * (Math.Sin(2 * Math.PI * f1 * t) + (0.6 * Math.Sin(2 * Math.PI * f1 * 1.73 * t)) + (0.4 * Math.Sin(2 * Math.PI * f1 * 2.81 * t))))));
            }
            Dsp.MixCircular(clank, c, 1, at);
        }
        Dsp.FilterCircular(clank, Biquad.HighPass(rate, 400), Biquad.LowPass(rate, 5000));
        Dsp.Mix(o, clank, 0.2);

        var whine = Dsp.Sine(rate, n, _ => Fit(430, length));
        Dsp.Env(whine, rate, t => 0.5 + (0.5 * Math.Sin(2 * Math.PI * t / length * 2)));
        Dsp.Mix(o, whine, 0.02);

        Dsp.Drive(o, 1.6);
        Dsp.DcBlock(o, circular: true);
        return o;
    }

    /// <summary>Truck or jeep: a quicker, lighter petrol engine with an uneven firing order and road noise.</summary>
    public static float[] Car(Rng rng, int rate)
    {
        const double length = 3.0;
        var o = Dsp.New(rate, length);
        var n = o.Length;
        var firing = Fit(52, length);
        var count = (int)Math.Round(firing * length);
        double[] order = [1.0, 0.78, 0.92, 0.7];
        for (var j = 0; j < count; j++)
        {
            var at = (int)Math.Round(j / firing * rate) + (int)(rng.Gauss() * 0.0006 * rate);
            var amp = order[j % 4] * rng.Range(0.85, 1.0);
            Dsp.MixCircular(o, Pulse(rng, rate, rng.Range(130, 150), 0.006, 0.6), amp, at);
            Dsp.MixCircular(o, Pulse(rng, rate, rng.Range(550, 700), 0.0025, 1.2), amp * 0.45, at);
        }
        Dsp.FilterCircular(o, Biquad.LowPass(rate, 2400), Biquad.Peak(rate, 200, 1.2, 4), Biquad.Peak(rate, 700, 1, 4), Biquad.HighPass(rate, 40));
        var road = Dsp.Noise(rng, n);
        Dsp.FilterCircular(road, Biquad.LowPass(rate, 500), Biquad.HighPass(rate, 80));
        Dsp.Mix(o, road, 0.25);
        var rattle = Dsp.Crackle(rng, rate, n, _ => 14);
        Dsp.FilterCircular(rattle, Biquad.BandPass(rate, 2200, 2));
        Dsp.Mix(o, rattle, 0.25);
        var whine = Dsp.Sine(rate, n, _ => Fit(780, length));
        Dsp.Mix(o, whine, 0.012);
        Dsp.Drive(o, 1.4);
        Dsp.DcBlock(o, circular: true);
        return o;
    }

    /// <summary>
    /// Puts a steady source on a straight pass: the source is read at the doppler speed, attenuated with
    /// distance and low-passed as the air takes the highs off a far source.
    /// </summary>
    private const double Preroll = 2.5;

    private static float[] Flyby(float[] src, int rate, double seconds, double speed, double height, double closest)
    {
        const double soundSpeed = 340;
        var n = (int)(seconds * rate);
        double Dist(double t) => Math.Sqrt((speed * (t - closest) * speed * (t - closest)) + (height * height));
        // Emission time tau satisfies tau + r(tau)/c = t; solved by a few fixed-point steps per sample block.
        var o = new float[n];
        double tau = 0;
        var lp = Biquad.LowPass(rate, 8000);
        var lp2 = Biquad.LowPass(rate, 8000);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            for (var k = 0; k < 3; k++)
            {
                tau = t - ((Dist(tau) - height) / soundSpeed);
            }
            // The source runs Preroll seconds ahead, so sound emitted before t = 0 is already on its way.
            var pos = Math.Max(0, (tau + Preroll) * rate);
            var j = (int)pos;
            if (j + 1 >= src.Length)
            {
                break;
            }
            var fr = pos - j;
            var v = (src[j] * (1 - fr)) + (src[j + 1] * fr);
            var r = Dist(tau);
            if ((i & 31) == 0)
            {
                var cut = Math.Clamp(9000 * Math.Pow(height / r, 1.3), 500, 9000);
                lp.SetLowPass(rate, cut);
                lp2.SetLowPass(rate, cut);
            }
            o[i] = (float)(lp2.Tick(lp.Tick(v)) * height / r);
        }
        return o;
    }

    /// <summary>Jet bomber: turbine whine over a broad roar, pitching down as it passes.</summary>
    public static float[] Jet(Rng rng, int rate)
    {
        var n = 12 * rate;
        var roar = Dsp.Noise(rng, n);
        Dsp.Filter(roar, Biquad.LowPass(rate, 4000), Biquad.Peak(rate, 900, 0.8, 6), Biquad.HighPass(rate, 50));
        var rumble = Dsp.Noise(rng, n);
        Dsp.Filter(rumble, Biquad.LowPass(rate, 150), Biquad.LowPass(rate, 150));
        var whine = Dsp.Sine(rate, n, t => 2400 + (20 * Math.Sin(t * 3)));
        var whine2 = Dsp.Sine(rate, n, t => 3650 + (25 * Math.Sin(t * 2.3)));
        var hiss = Dsp.Noise(rng, n);
        Dsp.Filter(hiss, Biquad.BandPass(rate, 2400, 8));
        var src = new float[n];
        Dsp.Mix(src, roar, 1);
        Dsp.Mix(src, rumble, 3);
        Dsp.Mix(src, whine, 0.09);
        Dsp.Mix(src, whine2, 0.045);
        Dsp.Mix(src, hiss, 0.5);
        var o = Flyby(src, rate, 7.5, 115, 110, 3.2);
        Dsp.Drive(o, 1.5);
        Dsp.Fades(o, rate, 0.3, 1.5);
        return o;
    }

    /// <summary>Propeller bomber: the buzz of radial engines with the beat of two slightly detuned motors.</summary>
    public static float[] Propeller(Rng rng, int rate)
    {
        var n = 12 * rate;
        var e1 = Dsp.Pulse(rate, n, t => 68, 0.18);
        var e2 = Dsp.Pulse(rate, n, t => 70.5, 0.18);
        var src = new float[n];
        Dsp.Mix(src, e1, 0.5);
        Dsp.Mix(src, e2, 0.5);
        Dsp.Filter(src, Biquad.LowPass(rate, 1800), Biquad.Peak(rate, 300, 1, 5));
        // Blade passing: three blades at about 23 turns a second gently chop the sound.
        Dsp.Env(src, rate, t => 0.75 + (0.25 * Math.Sin(2 * Math.PI * 70 * t)));
        var wash = Dsp.Noise(rng, n);
        Dsp.Filter(wash, Biquad.LowPass(rate, 1200), Biquad.HighPass(rate, 80));
        Dsp.Env(wash, rate, t => 0.7 + (0.3 * Math.Sin(2 * Math.PI * 23 * t)));
        Dsp.Mix(src, wash, 0.4);
        var o = Flyby(src, rate, 8, 75, 90, 3.8);
        Dsp.Drive(o, 1.8);
        Dsp.Fades(o, rate, 0.3, 1.5);
        return o;
    }

    /// <summary>Helicopter: the whop of the main rotor blades, turbine whine, tail-rotor buzz, a slow pass.</summary>
    public static float[] Helicopter(Rng rng, int rate)
    {
        var n = 16 * rate;
        var src = new float[n];
        var bladeRate = 5.6;
        for (var k = 0; (k / bladeRate) < 16; k++)
        {
            var at = (int)(k / bladeRate * rate);
            var m = (int)(0.09 * rate);
            var w = Dsp.Noise(rng, m);
            Dsp.Filter(w, Biquad.BandPass(rate, rng.Range(380, 460), 1.2));
            Dsp.Env(w, rate, t => Math.Min(1, t / 0.006) * Math.Exp(-t / 0.02));
            var th = Dsp.Sine(rate, m, t => 70 - (150 * t));
            Dsp.Env(th, rate, t => Math.Min(1, t / 0.004) * Math.Exp(-t / 0.025));
            Dsp.Mix(src, w, 6 * rng.Range(0.85, 1), at);
            Dsp.Mix(src, th, 0.9, at);
        }
        var wash = Dsp.Noise(rng, n);
        Dsp.Filter(wash, Biquad.LowPass(rate, 900), Biquad.HighPass(rate, 60));
        Dsp.Env(wash, rate, t => 0.25 + (0.75 * Math.Pow(Math.Cos(Math.PI * bladeRate * t), 8)));
        Dsp.Mix(src, wash, 0.35);
        var tail = Dsp.Pulse(rate, n, _ => 31, 0.3);
        Dsp.Filter(tail, Biquad.LowPass(rate, 600));
        Dsp.Mix(src, tail, 0.07);
        var turbine = Dsp.Sine(rate, n, t => 1650 + (8 * Math.Sin(t)));
        Dsp.Mix(src, turbine, 0.01);
        var o = Flyby(src, rate, 12, 22, 45, 5.5);
        Dsp.Env(o, rate, Dsp.Points((0, 0), (2.5, 1), (9, 1), (12, 0)));
        Dsp.Drive(o, 1.3);
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.05, 0.5);
        return o;
    }

    /// <summary>Drone: a small two-stroke buzzing its propeller, wobbling a little in the wind.</summary>
    public static float[] Drone(Rng rng, int rate)
    {
        var n = 12 * rate;
        var buzz = Dsp.Saw(rate, n, t => 118 * (1 + (0.015 * Math.Sin(2 * Math.PI * 0.7 * t)) + (0.006 * Math.Sin(2 * Math.PI * 3.1 * t))));
        Dsp.Filter(buzz, Biquad.LowPass(rate, 2600), Biquad.Peak(rate, 1200, 2, 6), Biquad.HighPass(rate, 90));
        var prop = Dsp.Noise(rng, n);
        Dsp.Filter(prop, Biquad.BandPass(rate, 700, 1));
        Dsp.Env(prop, rate, t => 0.6 + (0.4 * Math.Sin(2 * Math.PI * 2 * 118 / 4 * t)));
        var src = new float[n];
        Dsp.Mix(src, buzz, 0.6);
        Dsp.Mix(src, prop, 0.6);
        Dsp.Overdrive(src, 2.2, 0.1);
        var o = Flyby(src, rate, 9, 30, 25, 4.5);
        Dsp.Env(o, rate, Dsp.Points((0, 0), (1.5, 1), (7, 1), (9, 0)));
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.05, 0.5);
        return o;
    }
}
