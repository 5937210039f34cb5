namespace Tervalor.AssetForge;

/// <summary>
/// Dying cries from a small formant voice: a jittery glottal buzz with breath, through three moving
/// vowel resonances, strained with saturation for the screams and roughened (alternate pulses weaker) for groans.
/// </summary>
public static class Cries
{
    private static readonly Dictionary<char, (double F1, double F2, double F3)> Vowels = new()
    {
        ['a'] = (800, 1200, 2500),
        ['o'] = (550, 880, 2450),
        ['u'] = (600, 1100, 2400),
        ['e'] = (600, 1700, 2500),
        ['r'] = (500, 1350, 1700),
        ['n'] = (280, 1000, 2300),
        ['w'] = (320, 700, 2300),
    };

    public sealed record Cry(double Length, (double T, double F0)[] Pitch, (double T, char V)[] Vowel, (double T, double A)[] Amp, double Breath, double Drive, double Rough, double Gasp = 0);

    public static readonly Cry[] All =
    [
        // A loud, strained scream that breaks and falls.
        new(0.95, [(0, 260), (0.12, 370), (0.5, 330), (0.95, 190)], [(0, 'a'), (0.6, 'a'), (0.95, 'o')], [(0, 0), (0.04, 1), (0.6, 0.9), (0.95, 0)], 0.25, 3.5, 0.1),
        // Short grunt, hit in the chest.
        new(0.38, [(0, 170), (0.38, 105)], [(0, 'u'), (0.38, 'n')], [(0, 0), (0.02, 1), (0.2, 0.7), (0.38, 0)], 0.35, 2.0, 0.35),
        // Long falling "aaah".
        new(1.2, [(0, 320), (0.2, 300), (1.2, 160)], [(0, 'a'), (0.7, 'a'), (1.2, 'o')], [(0, 0), (0.05, 1), (0.8, 0.75), (1.2, 0)], 0.3, 2.5, 0.15),
        // A low groan with vocal fry.
        new(0.85, [(0, 135), (0.4, 125), (0.85, 92)], [(0, 'o'), (0.85, 'w')], [(0, 0), (0.1, 1), (0.6, 0.8), (0.85, 0)], 0.3, 1.6, 0.6),
        // Strained "urgh".
        new(0.6, [(0, 210), (0.15, 230), (0.6, 150)], [(0, 'r'), (0.6, 'u')], [(0, 0), (0.03, 1), (0.45, 0.8), (0.6, 0)], 0.4, 4.0, 0.3),
        // Gasp, then a falling cry.
        new(0.85, [(0, 270), (0.18, 250), (0.3, 245), (0.85, 150)], [(0, 'e'), (0.2, 'a'), (0.85, 'o')], [(0, 0), (0.02, 0.8), (0.14, 0.1), (0.22, 1), (0.85, 0)], 0.45, 2.5, 0.15, Gasp: 0.12),
        // Nasal "nnngh" through clenched teeth.
        new(0.7, [(0, 120), (0.25, 150), (0.7, 100)], [(0, 'n'), (0.4, 'n'), (0.7, 'u')], [(0, 0), (0.06, 1), (0.5, 0.8), (0.7, 0)], 0.25, 2.2, 0.45),
        // A high, younger scream.
        new(1.05, [(0, 380), (0.15, 500), (0.6, 450), (1.05, 290)], [(0, 'a'), (0.7, 'e'), (1.05, 'a')], [(0, 0), (0.04, 1), (0.7, 0.85), (1.05, 0)], 0.2, 3.0, 0.05),
        // A sharp breath in, then a hurt "ooh".
        new(0.9, [(0, 160), (0.2, 200), (0.9, 120)], [(0, 'w'), (0.3, 'o'), (0.9, 'u')], [(0, 0), (0.18, 0.05), (0.24, 1), (0.9, 0)], 0.6, 1.8, 0.3, Gasp: 0.2),
    ];

    public static float[] Render(Rng rng, int rate, Cry c)
    {
        var n = (int)((c.Length + 0.3) * rate);
        var pitch = Dsp.Points(c.Pitch);
        var amp = Dsp.Points(c.Amp);
        var src = new float[n];
        var breath = new float[n];
        double ph = 0;
        var cycle = 0;
        var jitter = 1.0;
        var tilt = 0.0;
        // Strained voices are brighter: less low-pass on the glottal buzz.
        var tiltCoef = Math.Min(0.45, 0.1 + (0.07 * c.Drive));
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var f0 = pitch(t) * jitter * (1 + (0.012 * Math.Sin(2 * Math.PI * 6 * t)));
            var dt = f0 / rate;
            // Sawtooth glottal flow with the closing edge band-limited; alternate cycles weaker for roughness.
            var v = (2 * ph) - 1;
            if (ph < dt)
            {
                var x = ph / dt;
                v -= x + x - (x * x) - 1;
            }
            else if (ph > 1 - dt)
            {
                var x = (ph - 1) / dt;
                v -= (x * x) + x + x + 1;
            }
            var weak = (cycle % 2 == 1) ? 1 - c.Rough : 1;
            tilt += tiltCoef * ((v * weak) - tilt);
            src[i] = (float)tilt;
            breath[i] = (float)(rng.Bipolar() * (0.5 + (0.5 * Math.Sin(2 * Math.PI * ph))));
            ph += dt;
            if (ph >= 1)
            {
                ph -= 1;
                cycle++;
                jitter = 1 + (rng.Gauss() * 0.012);
            }
        }
        Dsp.Filter(breath, Biquad.HighPass(rate, 900));
        Dsp.Mix(src, breath, c.Breath * 0.3);

        // Three resonances following the vowel path.
        var out1 = new float[n];
        var bands = new[] { Biquad.BandPass(rate, 800, 8), Biquad.BandPass(rate, 1200, 12), Biquad.BandPass(rate, 2500, 18) };
        double[] gains = [1.0, 0.8, 0.45];
        var (vt, vv) = (c.Vowel.Select(p => p.T).ToArray(), c.Vowel.Select(p => Vowels[p.V]).ToArray());
        for (var i = 0; i < n; i++)
        {
            if ((i & 31) == 0)
            {
                var t = (double)i / rate;
                var k = 0;
                while (k < vt.Length - 1 && vt[k + 1] < t)
                {
                    k++;
                }
                var k2 = Math.Min(k + 1, vt.Length - 1);
                var fr = k2 == k ? 0 : Math.Clamp((t - vt[k]) / (vt[k2] - vt[k]), 0, 1);
                var (a1, a2, a3) = vv[k];
                var (b1, b2, b3) = vv[k2];
                bands[0].SetBandPass(rate, a1 + ((b1 - a1) * fr), (a1 + ((b1 - a1) * fr)) / 90);
                bands[1].SetBandPass(rate, a2 + ((b2 - a2) * fr), (a2 + ((b2 - a2) * fr)) / 110);
                bands[2].SetBandPass(rate, a3 + ((b3 - a3) * fr), (a3 + ((b3 - a3) * fr)) / 150);
            }
            double y = 0;
            for (var b = 0; b < 3; b++)
            {
                y += bands[b].Tick(src[i]) * gains[b];
            }
            out1[i] = (float)(y * amp((double)i / rate));
        }
        if (c.Gasp > 0)
        {
            // A sharp breath in before the cry: rising, band-passed air noise cut off by the voice.
            var gasp = Dsp.Noise(rng, n);
            Dsp.Filter(gasp, Biquad.BandPass(rate, 1800, 0.9), Biquad.BandPass(rate, 2600, 1.5));
            Dsp.Env(gasp, rate, t => t < c.Gasp ? Math.Pow(t / c.Gasp, 2) : Math.Max(0, 1 - ((t - c.Gasp) / 0.015)));
            Dsp.NormalizePeak(gasp, Dsp.Peak(out1) * 0.25);
            Dsp.Mix(out1, gasp, 1);
        }
        Dsp.NormalizePeak(out1, 0.5);
        Dsp.Drive(out1, c.Drive);
        Dsp.Filter(out1, Biquad.HighPass(rate, 100), Biquad.LowPass(rate, 5000));
        Reverb.Apply(out1, rate, 0.2, 0.4, 0.5);
        Dsp.DcBlock(out1);
        Dsp.Fades(out1, rate, 0.003, 0.05);
        return out1;
    }
}
