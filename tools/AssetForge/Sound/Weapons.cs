/*
 * Synthesises weapon and explosion clips as float arrays by layering shaped noise, pitch-swept
 * sines and crackle. Shot and Blast are the two parameterised recipes; the other methods are
 * presets of them or add layers of their own, and RocketLaunch builds its own bed with a Shot on
 * top. Layers are shaped in place, mixed into one buffer, and faded as the last step. No state is
 * kept here, but the layers of a clip draw from the caller's one Rng, so adding or moving a draw
 * can change the layers made after it.
 */
namespace Tervalor.AssetForge;

/// <summary>Guns, cannons, rockets and explosions.</summary>
public static class Weapons
{
    /// <summary>
    /// Length, EchoDelay and the Tau values are in seconds, the Cut and Freq values in hertz. Gains
    /// are relative to the body layer, which is mixed at 1.0. An EchoGain or ReverbWet of 0 skips
    /// that stage.
    /// </summary>
    public sealed record ShotParams(
        double Length,
        double CrackGain,
        double BodyTau,
        double BodyCut,
        double ThumpFreq,
        double ThumpTau,
        double ThumpGain,
        double TailTau,
        double TailCut,
        double TailGain,
        double EchoDelay,
        double EchoGain,
        double Drive,
        double ReverbWet);

    /// <summary>
    /// A firearm shot: supersonic crack, muzzle blast (short low-passed noise), a low thump for the body,
    /// a decaying rumble tail and one slap echo off the ground, all driven a little for punch.
    /// </summary>
    public static float[] Shot(Rng rng, int rate, ShotParams p)
    {
        var n = (int)(p.Length * rate);
        var crack = Dsp.Noise(rng, n);
        Dsp.Env(crack, rate, Dsp.Ad(0.0002, 0.0012));
        Dsp.Filter(crack, Biquad.HighPass(rate, 1800));

        var body = Dsp.Noise(rng, n);
        Dsp.Env(body, rate, Dsp.Ad(0.0006, p.BodyTau));
        // Two low-passes in a row give a steeper slope than one; for Rifle they sit at 2600 and
        // 3380 Hz. The high-pass leaves the lowest range to the thump.
        Dsp.Filter(body, Biquad.LowPass(rate, p.BodyCut), Biquad.LowPass(rate, p.BodyCut * 1.3), Biquad.HighPass(rate, 90));

        // The pitch starts at 2.8 times ThumpFreq and settles onto it: for Rifle 252 Hz at once,
        // about 150 Hz after 12 ms, then towards 90.
        var thump = Dsp.Sine(rate, n, t => p.ThumpFreq * (1 + (1.8 * Math.Exp(-t / 0.012))));
        Dsp.Env(thump, rate, Dsp.Ad(0.0008, p.ThumpTau));

        var tail = Dsp.Noise(rng, n);
        // The 15 ms ramp holds the tail back so that the crack and body are heard first.
        Dsp.Env(tail, rate, t => Math.Min(1, t / 0.015) * Math.Exp(-t / p.TailTau));
        Dsp.Filter(tail, Biquad.LowPass(rate, p.TailCut), Biquad.LowPass(rate, p.TailCut), Biquad.HighPass(rate, 60));

        var o = new float[n];
        Dsp.Mix(o, crack, p.CrackGain);
        Dsp.Mix(o, body, 1.0);
        Dsp.Mix(o, thump, p.ThumpGain);
        Dsp.Mix(o, tail, p.TailGain);
        // Driving the sum treats the layers as one sound, and doing it before the echo means the
        // echo repeats the driven shot.
        Dsp.Drive(o, p.Drive);

        if (p.EchoGain > 0)
        {
            // A copy is needed because the filters work in place and would otherwise dull the
            // direct shot too.
            var echo = (float[])o.Clone();
            Dsp.Filter(echo, Biquad.LowPass(rate, 1400), Biquad.HighPass(rate, 150));
            Dsp.Mix(o, echo, p.EchoGain, (int)(p.EchoDelay * rate));
        }
        // The buffer already holds the echo here, so the reverb is fed by both the shot and its
        // echo.
        if (p.ReverbWet > 0)
        {
            // Outdoors the reflections come back dull; only the direct shot keeps its crack.
            var w = Reverb.Wet(o, rate, 0.55, 0.55);
            Dsp.Filter(w, Biquad.LowPass(rate, 2500));
            Dsp.Mix(o, w, p.ReverbWet);
        }
        Dsp.DcBlock(o);
        // Fades come last so that no later stage can lift the ends off zero. The fade-out takes a
        // quarter of the clip, 0.175 s for Rifle.
        Dsp.Fades(o, rate, 0.0003, p.Length * 0.25);
        return o;
    }

    public static float[] Rifle(Rng rng, int rate) => Shot(rng, rate, new(
        Length: 0.7, CrackGain: 0.9, BodyTau: 0.022, BodyCut: 2600, ThumpFreq: 90, ThumpTau: 0.035, ThumpGain: 0.8,
        TailTau: 0.12, TailCut: 1100, TailGain: 0.25, EchoDelay: 0.11, EchoGain: 0.25, Drive: 2.5, ReverbWet: 0.6));

    /// <summary>
    /// Against Rifle, the lower cutoffs and thump with longer decays make it heavier, and the echo
    /// arrives at 0.24 s instead of 0.11 s.
    /// </summary>
    public static float[] Sniper(Rng rng, int rate) => Shot(rng, rate, new(
        Length: 1.4, CrackGain: 1.4, BodyTau: 0.035, BodyCut: 2200, ThumpFreq: 70, ThumpTau: 0.06, ThumpGain: 1.0,
        TailTau: 0.3, TailCut: 900, TailGain: 0.35, EchoDelay: 0.24, EchoGain: 0.4, Drive: 3, ReverbWet: 0.9));

    /// <summary>Fired in quick bursts, so short and snappy with a small tail.</summary>
    public static float[] Carbine(Rng rng, int rate) => Shot(rng, rate, new(
        Length: 0.38, CrackGain: 0.7, BodyTau: 0.014, BodyCut: 3200, ThumpFreq: 110, ThumpTau: 0.022, ThumpGain: 0.6,
        TailTau: 0.06, TailCut: 1400, TailGain: 0.2, EchoDelay: 0.07, EchoGain: 0.18, Drive: 2.2, ReverbWet: 0.4));

    /// <summary>A field gun: hard crack, heavy low boom, long rolling rumble and a late echo.</summary>
    public static float[] Cannon(Rng rng, int rate)
    {
        var o = Shot(rng, rate, new(
            Length: 2.6, CrackGain: 1.2, BodyTau: 0.07, BodyCut: 1300, ThumpFreq: 48, ThumpTau: 0.22, ThumpGain: 1.6,
            TailTau: 0.7, TailCut: 420, TailGain: 0.55, EchoDelay: 0.38, EchoGain: 0.35, Drive: 3.5, ReverbWet: 1.2));
        // Sized from the finished shot, so the two buffers match whatever Length is set above.
        var rumble = Dsp.Noise(rng, o.Length);
        Dsp.Filter(rumble, Biquad.LowPass(rate, 120), Biquad.LowPass(rate, 120));
        Dsp.Env(rumble, rate, t => Math.Min(1, t / 0.05) * Math.Exp(-t / 0.6));
        Dsp.Mix(o, rumble, 2.5);
        // The rumble was added after Shot had faded its own output, so the sum needs a fade of its
        // own; the shot part is thereby faded twice.
        Dsp.Fades(o, rate, 0.0003, 0.6);
        return o;
    }

    /// <summary>Anti-tank launcher: a blunt launch thump, then the rocket's hiss and whoosh tearing away.</summary>
    public static float[] AntiTank(Rng rng, int rate)
    {
        // Uses the same 1.6 s as the Length below; change both together, or the launch thump and
        // the other layers no longer span the same time.
        var n = (int)(1.6 * rate);
        var boom = Shot(rng, rate, new(
            Length: 1.6, CrackGain: 0.6, BodyTau: 0.05, BodyCut: 1600, ThumpFreq: 60, ThumpTau: 0.1, ThumpGain: 1.4,
            TailTau: 0.25, TailCut: 700, TailGain: 0.4, EchoDelay: 0.2, EchoGain: 0.25, Drive: 3, ReverbWet: 0.8));
        var hiss = Dsp.Noise(rng, n);
        // The band centre falls from 3100 Hz to about 1460 Hz after 0.6 s, heading for 500, which
        // makes the rocket seem to pull away.
        Dsp.SweepBandPass(hiss, rate, t => 2600 * Math.Exp(-t / 0.6) + 500, 1.4);
        // Silent for 15 ms so the thump leads, then a 30 ms ramp against the decay.
        Dsp.Env(hiss, rate, t => t < 0.015 ? 0 : Math.Min(1, (t - 0.015) / 0.03) * Math.Exp(-(t - 0.015) / 0.35));
        var sizzle = Dsp.Crackle(rng, rate, n, t => t < 0.02 ? 0 : 1800 * Math.Exp(-t / 0.15));
        Dsp.Filter(sizzle, Biquad.BandPass(rate, 4000, 1.5));
        Dsp.Env(sizzle, rate, t => Math.Exp(-t / 0.25));
        var o = new float[n];
        Dsp.Mix(o, boom, 1);
        Dsp.Mix(o, hiss, 1.6);
        Dsp.Mix(o, sizzle, 0.15);
        Dsp.Fades(o, rate, 0.0003, 0.4);
        return o;
    }

    /// <summary>
    /// BoomFreq is the pitch the boom settles on, not where it starts. Debris scales the crackle
    /// density, and Drive leaves the debris untouched.
    /// </summary>
    public sealed record BlastParams(double Length, double BoomFreq, double BoomTau, double BodyTau, double RumbleTau, double Debris, double Drive, double Reverb);

    /// <summary>
    /// An explosion: bright initial crack, a sub boom sweeping down, a noise body whose brightness falls
    /// fast, a long rumble and debris patter, driven hard and put outdoors.
    /// </summary>
    public static float[] Blast(Rng rng, int rate, BlastParams p)
    {
        var n = (int)(p.Length * rate);
        var crack = Dsp.Noise(rng, n);
        Dsp.Env(crack, rate, Dsp.Ad(0.0003, 0.004));
        Dsp.Filter(crack, Biquad.HighPass(rate, 1200));

        // Starts at 3.5 times BoomFreq: ShellBlast falls from 192.5 Hz to about 106 Hz after 40
        // ms, then towards 55.
        var boom = Dsp.Sine(rate, n, t => p.BoomFreq * (1 + (2.5 * Math.Exp(-t / 0.04))));
        Dsp.Env(boom, rate, Dsp.Ad(0.002, p.BoomTau));

        var body = Dsp.Noise(rng, n);
        // The cutoff drops from 5250 Hz to about 2090 Hz after 60 ms and levels out at 250, so the
        // blast opens bright and turns dull.
        Dsp.SweepLowPass(body, rate, t => 250 + (5000 * Math.Exp(-t / 0.06)), 0.8, 2);
        Dsp.Env(body, rate, Dsp.Ad(0.003, p.BodyTau));

        var rumble = Dsp.Noise(rng, n);
        Dsp.Filter(rumble, Biquad.LowPass(rate, 140), Biquad.LowPass(rate, 140), Biquad.HighPass(rate, 25));
        Dsp.Env(rumble, rate, t => Math.Min(1, t / 0.06) * Math.Exp(-t / p.RumbleTau));

        // Debris waits 80 ms, then thins out: ShellBlast starts at 250 and is down to about 92 at
        // 0.58 s.
        var debris = Dsp.Crackle(rng, rate, n, t => t < 0.08 ? 0 : p.Debris * Math.Exp(-(t - 0.08) / 0.5));
        Dsp.Filter(debris, Biquad.BandPass(rate, 1600, 1.2), Biquad.LowPass(rate, 3500));

        var o = new float[n];
        Dsp.Mix(o, crack, 0.8);
        Dsp.Mix(o, boom, 1.5);
        Dsp.Mix(o, body, 1.4);
        // The high gain makes up for the energy that the two 140 Hz low-passes take out of the
        // noise.
        Dsp.Mix(o, rumble, 6);
        Dsp.Drive(o, p.Drive);
        // Mixed in after the drive so the patter is not driven along with the boom, but before the
        // reverb so it shares the same space.
        Dsp.Mix(o, debris, 0.35);
        Reverb.Apply(o, rate, p.Reverb, 0.8, 0.6);
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.0003, p.Length * 0.3);
        return o;
    }

    /// <summary>A shell or bullet burst.</summary>
    public static float[] ShellBlast(Rng rng, int rate) =>
        Blast(rng, rate, new(Length: 2.4, BoomFreq: 55, BoomTau: 0.18, BodyTau: 0.16, RumbleTau: 0.5, Debris: 250, Drive: 3, Reverb: 0.9));

    /// <summary>An aerial bomb: deeper, longer, more debris.</summary>
    public static float[] BombBlast(Rng rng, int rate) =>
        Blast(rng, rate, new(Length: 3.6, BoomFreq: 38, BoomTau: 0.35, BodyTau: 0.3, RumbleTau: 0.9, Debris: 500, Drive: 4, Reverb: 1.3));

    /// <summary>A ballistic rocket leaving its rail: ignition thump, roaring motor, receding into the sky.</summary>
    public static float[] RocketLaunch(Rng rng, int rate)
    {
        var len = 3.8;
        var n = (int)(len * rate);
        var roar = Dsp.Noise(rng, n);
        Dsp.SweepLowPass(roar, rate, t => 3200 * Math.Exp(-t / 2.2) + 350, 0.9, 2);
        // Ramps up over 120 ms, holds until 1 s, then decays to about 0.37 by 1.9 s. The decay
        // starts at exactly 1, so there is no step where the pieces join.
        Dsp.Env(roar, rate, t => Math.Min(1, t / 0.12) * (t < 1.0 ? 1 : Math.Exp(-(t - 1.0) / 0.9)));
        var rumble = Dsp.Noise(rng, n);
        Dsp.Filter(rumble, Biquad.LowPass(rate, 110), Biquad.LowPass(rate, 110));
        Dsp.Env(rumble, rate, t => Math.Min(1, t / 0.1) * Math.Exp(-t / 1.0));
        var sizzle = Dsp.Crackle(rng, rate, n, t => 2500 * Math.Exp(-t / 0.8));
        Dsp.Filter(sizzle, Biquad.BandPass(rate, 3500, 1.2));
        Dsp.Env(sizzle, rate, t => Math.Min(1, t / 0.1) * Math.Exp(-t / 0.9));
        var ignite = Shot(rng, rate, new(
            Length: 1.0, CrackGain: 0.4, BodyTau: 0.05, BodyCut: 1500, ThumpFreq: 55, ThumpTau: 0.09, ThumpGain: 1.2,
            TailTau: 0.2, TailCut: 600, TailGain: 0.3, EchoDelay: 0.2, EchoGain: 0.2, Drive: 2.5, ReverbWet: 0.4));
        var o = new float[n];
        Dsp.Mix(o, roar, 1.0);
        Dsp.Mix(o, rumble, 5);
        Dsp.Drive(o, 1.4);
        Dsp.Mix(o, sizzle, 0.12);
        // This layer lasts 1 s of the 3.8 s clip; Shot has already faded its last 0.25 s, so it
        // ends without a click. It joins after the drive because Shot applied its own.
        Dsp.Mix(o, ignite, 0.9);
        Reverb.Apply(o, rate, 0.6, 0.75, 0.6);
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.0005, 0.8);
        return o;
    }

    /// <summary>A rifle far across the valley: only the low part arrives, smeared by the hills.</summary>
    public static float[] DistantShot(Rng rng, int rate)
    {
        // ReverbWet is 0 because the reverb is added below, after the low-passes, so that it is
        // fed the already muffled shot.
        var s = Shot(rng, rate, new(
            Length: 1.8, CrackGain: 0.2, BodyTau: 0.03, BodyCut: 900, ThumpFreq: 80, ThumpTau: 0.04, ThumpGain: 0.8,
            TailTau: 0.25, TailCut: 500, TailGain: 0.4, EchoDelay: 0.3, EchoGain: 0.5, Drive: 1.5, ReverbWet: 0));
        Dsp.Filter(s, Biquad.LowPass(rate, 1200), Biquad.LowPass(rate, 1600));
        var w = Reverb.Wet(s, rate, 0.9, 0.7);
        // Scaling must follow Reverb.Wet, or the reverb would be fed a quieter shot. At 0.6 direct
        // against 2.2 wet, the reflections dominate, as they do from afar.
        Dsp.Scale(s, 0.6);
        Dsp.Mix(s, w, 2.2);
        Dsp.Fades(s, rate, 0.001, 0.5);
        return s;
    }
}
