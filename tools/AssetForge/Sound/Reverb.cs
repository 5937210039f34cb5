namespace Tervalor.AssetForge;

/// <summary>
/// A plain comb-and-allpass reverb (eight damped combs into four allpasses), tuned per sample rate.
/// Good enough for an outdoor slap or a small room; the battle is outdoors, so rooms stay short.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTunings = [556, 441, 341, 225];

    /// <summary>Returns the wet signal only. size 0..1 (decay), damp 0..1 (high loss).</summary>
    public static float[] Wet(float[] input, int rate, double size, double damp, bool circular = false, double spread = 1)
    {
        var scale = rate / 44100.0 * spread;
        var combs = CombTunings.Select(t => new Comb(Math.Max(8, (int)(t * scale)), 0.7 + (0.28 * size), damp)).ToArray();
        var alls = AllpassTunings.Select(t => new Allpass(Math.Max(4, (int)(t * scale)))).ToArray();
        var output = new float[input.Length];
        var passes = circular ? 2 : 1;
        for (var p = 0; p < passes; p++)
        {
            for (var i = 0; i < input.Length; i++)
            {
                var x = input[i] * 0.015;
                double acc = 0;
                foreach (var c in combs)
                {
                    acc += c.Tick(x);
                }
                foreach (var a in alls)
                {
                    acc = a.Tick(acc);
                }
                output[i] = (float)acc;
            }
        }
        return output;
    }

    /// <summary>Adds the reverb of buf to itself.</summary>
    public static void Apply(float[] buf, int rate, double wet, double size, double damp, bool circular = false)
    {
        var w = Wet(buf, rate, size, damp, circular);
        Dsp.Mix(buf, w, wet);
    }

    private sealed class Comb(int length, double feedback, double damp)
    {
        private readonly double[] line = new double[length];
        private int pos;
        private double store;

        public double Tick(double x)
        {
            var y = line[pos];
            store = (y * (1 - damp)) + (store * damp);
            line[pos] = x + (store * feedback);
            pos = (pos + 1) % line.Length;
            return y;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly double[] line = new double[length];
        private int pos;

        public double Tick(double x)
        {
            var b = line[pos];
            var y = -x + b;
            line[pos] = x + (b * 0.5);
            pos = (pos + 1) % line.Length;
            return y;
        }
    }
}
