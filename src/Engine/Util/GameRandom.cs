using System.Security.Cryptography;

namespace Tervalor.Engine.Util;

/// <summary>
/// Seedable random source for everything in the game that must replay from a logged seed.
/// The generator is xoshiro128** with its state filled from the seed by SplitMix64, written out here so that
/// a seed gives the same draws on every runtime and platform (the runtime's own generator may change).
/// Not for anything security related.
/// </summary>
public sealed class GameRandom
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>Starts over as a new source made with <paramref name="seed"/> would.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        var sm = (ulong)(uint)seed;
        var a = SplitMix64(ref sm);
        var b = SplitMix64(ref sm);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // SplitMix64 never yields four zero words from one seed in practice, but the all-zero state is the
        // one state xoshiro cannot leave, so guard it anyway.
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>The seed this source was created with; log it so a run can be replayed.</summary>
    public int Seed { get; private set; }

    /// <summary>A real draw from 0 to 1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>A whole draw from <paramref name="a"/> up to <paramref name="b"/> − 1; gives a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        var span = (uint)((long)b - a);
        return (int)(a + NextBelow(span));
    }

    /// <summary>
    /// A real draw from <paramref name="a"/> to <paramref name="b"/>, both ends included (also when b &lt; a).
    /// </summary>
    public float Range(float a, float b)
    {
        var t = Value;
        var v = (a * (1f - t)) + (b * t);
        return Math.Clamp(v, Math.Min(a, b), Math.Max(a, b));
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        var result = BitRotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotateLeft(s3, 11);
        return result;
    }

    /// <summary>A fresh non-negative seed from the operating system's random source.</summary>
    public static int NewSeed() => RandomNumberGenerator.GetInt32(int.MaxValue);

    // Unbiased draw in [0, span) by multiply-and-reject (Lemire).
    private uint NextBelow(uint span)
    {
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }

        return (uint)(m >> 32);
    }

    private static uint BitRotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
