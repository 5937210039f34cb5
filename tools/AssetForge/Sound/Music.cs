/*
 * Builds the whole loop in one call to Render. It walks the bars in order, taking harmony from
 * Chords and notes from Melody, has a small synth method produce each note or hit as its own
 * buffer, and adds that buffer at its start time to a pad, bass, lead or drum bus. The buses are
 * then filtered, summed and given reverb. Chords and Melody are both indexed by bar number, so
 * each needs an entry for all of Bars.
 */
namespace Tervalor.AssetForge;

/// <summary>
/// The menu music: a 24-bar march in D minor at 90 beats a minute (64 s), brass melody over strings,
/// bass, timpani, snare and cymbals. Everything is mixed into the loop circularly and the reverb and
/// limiter run over it twice, so the end flows into the start without a seam.
/// </summary>
public static class Music
{
    private const double Bpm = 90;
    private const double Beat = 60 / Bpm;
    private const int Bars = 24;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz; dividing by 12.0 keeps the fraction that integer
    /// division would drop. Bass note 38 gives 440 * 2^(-31/12), about 73.4 Hz.
    /// </summary>
    private static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // One chord per bar: the pad's three notes and the bass root.
    private static readonly (int[] Pad, int Root)[] Chords = BuildChords();

    /// <summary>
    /// Pad voicings stay between notes 55 and 65, using inversions, so chord changes move each
    /// voice by small steps. Bars that repeat a chord share the same array, so treat the arrays as
    /// read-only.
    /// </summary>
    private static (int[] Pad, int Root)[] BuildChords()
    {
        var dm = (new[] { 57, 62, 65 }, 38);
        var bb = (new[] { 58, 62, 65 }, 34);
        var c = (new[] { 55, 60, 64 }, 36);
        var gm = (new[] { 55, 58, 62 }, 43);
        var a = (new[] { 57, 61, 64 }, 45);
        var f = (new[] { 57, 60, 65 }, 41);
        return
        [
            dm, dm, bb, c, dm, gm, a, a,
            f, c, dm, bb, gm, bb, a, a,
            dm, dm, bb, c, gm, a, dm, a,
        ];
    }

    // Melody: (midi note or 0 for a rest, beats), bar by bar.
    private static readonly (int Note, double Beats)[][] Melody =
    [
        [(62, 1), (62, 0.5), (64, 0.5), (65, 1), (69, 1)],
        [(69, 1.5), (67, 0.5), (65, 1), (64, 1)],
        [(62, 1), (65, 1), (70, 1), (69, 1)],
        [(67, 2), (64, 1), (67, 1)],
        [(69, 1), (69, 0.5), (70, 0.5), (69, 1), (65, 1)],
        [(67, 1.5), (69, 0.5), (70, 1), (74, 1)],
        [(73, 2), (69, 1), (64, 1)],
        [(69, 3), (0, 1)],
        [(72, 1), (72, 0.5), (72, 0.5), (77, 2)],
        [(76, 1), (74, 0.5), (72, 0.5), (67, 2)],
        [(69, 1), (74, 1), (77, 1), (76, 1)],
        [(74, 3), (0, 1)],
        [(70, 1), (70, 0.5), (72, 0.5), (74, 1), (79, 1)],
        [(77, 1.5), (76, 0.5), (74, 1), (77, 1)],
        [(76, 2), (73, 1), (69, 1)],
        [(76, 3), (0, 1)],
        [(62, 1), (62, 0.5), (64, 0.5), (65, 1), (69, 1)],
        [(69, 1.5), (67, 0.5), (65, 1), (64, 1)],
        [(62, 1), (65, 1), (70, 1), (69, 1)],
        [(67, 2), (64, 1), (67, 1)],
        [(70, 1), (69, 0.5), (67, 0.5), (74, 2)],
        [(73, 1), (76, 1), (69, 2)],
        [(74, 2), (69, 1), (65, 1)],
        [(64, 1), (61, 1), (64, 1), (69, 1)],
    ];

    public static double LengthSeconds => Bars * 4 * Beat;

    /// <summary>
    /// The drum voices draw from rng in the order they are called, so adding, removing or moving a
    /// hit changes the noise of the later ones. No target loudness or ceiling is applied here.
    /// </summary>
    public static float[] Render(Rng rng, int rate)
    {
        var n = (int)Math.Round(LengthSeconds * rate);
        var mix = new float[n];
        var bar = 4 * Beat;
        // Positions are rounded from absolute time, not summed from rounded steps, so rounding
        // errors do not build up across the bars.
        int At(double seconds) => (int)Math.Round(seconds * rate);

        var pad = new float[n];
        var bass = new float[n];
        var lead = new float[n];
        var drums = new float[n];

        for (var b = 0; b < Bars; b++)
        {
            var t0 = b * bar;
            var (notes, root) = Chords[b];
            foreach (var m in notes)
            {
                // Each chord lasts 0.4 s longer than its bar and starts its 0.35 s release just
                // after the next one enters, so the two cross over; the last bar's tail wraps onto
                // the first.
                Dsp.MixCircular(pad, PadNote(rate, Hz(m), bar + 0.4), 0.22, At(t0));
            }
            // Bass: root on the beat, fifth on the off-beats, a march's "oom-pah".
            for (var e = 0; e < 8; e++)
            {
                var note = e % 2 == 0 ? root : root + 7;
                // Notes last 0.3 s plus a 0.05 s tail in slots of 0.333 s, so they just overlap.
                // The louder gain falls on e = 0 and 4, beats one and three.
                Dsp.MixCircular(bass, BassNote(rate, Hz(note), Beat * 0.45), e % 4 == 0 ? 0.5 : 0.35, At(t0 + (e * Beat / 2)));
            }
            // Restarting from t0 in each bar means a melody row that does not add up to four beats
            // cannot shift the bars after it.
            var pos = t0;
            foreach (var (note, beats) in Melody[b])
            {
                if (note > 0)
                {
                    var len = (beats * Beat) - 0.03;
                    Dsp.MixCircular(lead, LeadNote(rate, Hz(note), len), 0.35, At(pos));
                    Dsp.MixCircular(lead, LeadNote(rate, Hz(note - 12), len), 0.12, At(pos));
                }
                // Rests advance the position too, otherwise the following note would come early.
                pos += beats * Beat;
            }

            // Timpani on one and three, tuned to the root.
            Dsp.MixCircular(drums, Timpani(rng, rate, Hz(root + 12)), 0.55, At(t0));
            Dsp.MixCircular(drums, Timpani(rng, rate, Hz(root + 12)), 0.4, At(t0 + (2 * Beat)));
            // Snare: a march figure, with a roll into each eight-bar section.
            double[] hits = [0, 0.75, 1, 1.5, 2, 2.75, 3, 3.25, 3.5];
            // True for bars 7, 15 and 23; the last of these rolls into the loop's own start.
            var roll = b % 8 == 7;
            foreach (var h in hits)
            {
                // Relies on hits being in ascending order: a roll bar keeps 0, 0.75, 1 and 1.5,
                // and leaves beats three and four to the roll.
                if (roll && h >= 2)
                {
                    break;
                }
                var accent = h % 1 == 0 ? 0.3 : 0.18;
                Dsp.MixCircular(drums, Snare(rng, rate), accent, At(t0 + (h * Beat)));
            }
            if (roll)
            {
                for (var k = 0; k < 16; k++)
                {
                    // Sixteen strokes, a eighth of a beat (83 ms) apart, fill two beats while the
                    // gain climbs from 0.08 to about 0.27.
                    Dsp.MixCircular(drums, Snare(rng, rate), 0.08 + (0.2 * k / 16), At(t0 + (2 * Beat) + (k * Beat / 8)));
                }
            }
            if (b % 8 == 0)
            {
                Dsp.MixCircular(drums, Cymbal(rng, rate), 0.25, At(t0));
            }
        }

        Dsp.FilterCircular(pad, Biquad.LowPass(rate, 2200), Biquad.HighPass(rate, 120));
        Dsp.FilterCircular(bass, Biquad.LowPass(rate, 600));
        Dsp.FilterCircular(drums, Biquad.LowPass(rate, 9000));
        Dsp.Mix(mix, pad, 1);
        Dsp.Mix(mix, bass, 1);
        Dsp.Mix(mix, lead, 1);
        Dsp.Mix(mix, drums, 1);
        var hall = Reverb.Wet(mix, rate, 0.85, 0.45, circular: true);
        Dsp.Mix(mix, hall, 0.9);
        Dsp.DcBlock(mix, circular: true);
        return mix;
    }

    /// <summary>Strings: four detuned saws, slow swell, soft top.</summary>
    private static float[] PadNote(int rate, double f, double seconds)
    {
        var n = (int)(seconds * rate);
        var o = new float[n];
        double[] detune = [-0.007, -0.002, 0.003, 0.008];
        for (var i = 0; i < detune.Length; i++)
        {
            var d = detune[i];
            var s = Dsp.Saw(rate, n, t => f * (1 + d) * (1 + (0.003 * Math.Sin((2 * Math.PI * 5 * t) + d))), i * 0.23);
            Dsp.Mix(o, s, 0.25);
        }
        // The product of swell and release also copes with notes too short to reach full level;
        // the inner Max stops the gain going negative at the end.
        Dsp.Env(o, rate, t => Math.Min(1, t / 0.25) * Math.Min(1, Math.Max(0, (seconds - t) / 0.35)));
        return o;
    }

    private static float[] BassNote(int rate, double f, double seconds)
    {
        var n = (int)((seconds + 0.05) * rate);
        var o = Dsp.Saw(rate, n, _ => f);
        var sub = Dsp.Sine(rate, n, _ => f);
        Dsp.Mix(o, sub, 0.8);
        Dsp.SweepLowPass(o, rate, t => 300 + (900 * Math.Exp(-t / 0.05)), 1.0);
        // The last factor reaches zero where the buffer ends, so the note does not click when its
        // decay is cut off.
        Dsp.Env(o, rate, t => Math.Min(1, t / 0.005) * Math.Exp(-t / 0.35) * Math.Min(1, Math.Max(0, (seconds + 0.05 - t) / 0.05)));
        return o;
    }

    /// <summary>Brass lead: Ui's brass with delayed vibrato and a gentle release.</summary>
    private static float[] LeadNote(int rate, double f, double seconds)
    {
        var n = (int)((seconds + 0.08) * rate);
        // Vibrato waits 0.25 s, so half-beat notes, about 0.3 s long, stay almost straight.
        var a = Dsp.Saw(rate, n, t => f * (1 + (t > 0.25 ? 0.005 * Math.Sin(2 * Math.PI * 5.2 * t) : 0)));
        var b = Dsp.Pulse(rate, n, _ => f * 1.004, 0.4);
        var o = new float[n];
        Dsp.Mix(o, a, 0.6);
        Dsp.Mix(o, b, 0.3);
        // The cutoff follows the pitch, starting at 2f so the fundamental passes from the outset.
        // It opens to roughly 2f + 2040 Hz at 40 ms, then settles towards 2f + 1320 Hz.
        Dsp.SweepLowPass(o, rate, t => (f * 2) + (2200 * Math.Min(1, t / 0.04) * (0.6 + (0.4 * Math.Exp(-t / 0.2)))), 0.9);
        // The sustain sags to 0.75 by the end of the note and the release starts from 0.75, so
        // there is no step between them; change both together.
        Dsp.Env(o, rate, t => Math.Min(1, t / 0.03) * (t < seconds ? 1 - (0.25 * t / Math.Max(seconds, 0.1)) : 0.75 * Math.Max(0, 1 - ((t - seconds) / 0.08))));
        return o;
    }

    private static float[] Timpani(Rng rng, int rate, double f)
    {
        var n = (int)(0.9 * rate);
        // The pitch starts 15% sharp and drops to f with a 30 ms time constant, like a struck
        // skin.
        var o = Dsp.Sine(rate, n, t => f * (1 + (0.15 * Math.Exp(-t / 0.03))));
        var o2 = Dsp.Sine(rate, n, t => f * 1.5);
        Dsp.Env(o, rate, Dsp.Ad(0.002, 0.35));
        Dsp.Env(o2, rate, Dsp.Ad(0.002, 0.15));
        Dsp.Mix(o, o2, 0.3);
        var hit = Dsp.Noise(rng, n);
        Dsp.Env(hit, rate, Dsp.Ad(0.001, 0.012));
        Dsp.Filter(hit, Biquad.LowPass(rate, 1500));
        Dsp.Mix(o, hit, 0.5);
        Dsp.Fades(o, rate, 0.0005, 0.2);
        return o;
    }

    private static float[] Snare(Rng rng, int rate)
    {
        var n = (int)(0.22 * rate);
        var o = Dsp.Noise(rng, n);
        Dsp.Env(o, rate, Dsp.Ad(0.0008, 0.05));
        Dsp.Filter(o, Biquad.HighPass(rate, 1200), Biquad.Peak(rate, 4000, 1, 3));
        var tone = Dsp.Sine(rate, n, t => 200 * (1 + (0.3 * Math.Exp(-t / 0.01))));
        Dsp.Env(tone, rate, Dsp.Ad(0.0005, 0.03));
        Dsp.Mix(o, tone, 0.6);
        Dsp.Fades(o, rate, 0.0003, 0.05);
        return o;
    }

    private static float[] Cymbal(Rng rng, int rate)
    {
        var n = (int)(2.2 * rate);
        var o = Dsp.Noise(rng, n);
        double[] partials = [3310, 4620, 5870, 7210, 8340];
        foreach (var p in partials)
        {
            // Pulses run at half the listed values, 1655 to 4170 Hz, so the two 3500 Hz
            // high-passes below weaken the lower three fundamentals and favour their overtones.
            var s = Dsp.Pulse(rate, n, _ => p * 0.5, 0.5);
            Dsp.Mix(o, s, 0.12);
        }
        Dsp.Filter(o, Biquad.HighPass(rate, 3500), Biquad.HighPass(rate, 3500));
        Dsp.Env(o, rate, Dsp.Ad(0.002, 0.6));
        Dsp.Fades(o, rate, 0.0003, 0.3);
        return o;
    }
}
