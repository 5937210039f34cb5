/*
 * Guards the seeded random generator in two ways. Fixed tables pin the exact outputs for given
 * seeds, so that a logged seed replays the same draws, and statistical tests check the range and
 * spread of whole and real draws. Each test creates its own generator, and apart from the one for
 * new seeds they all use fixed seeds, so a result does not vary from run to run. Whole draws leave
 * out the upper end; real draws may reach both ends.
 */
using Tervalor.Engine.Util;

namespace Tervalor.Engine.Tests.Util;

public sealed class GameRandomTests
{
    // Outputs of a separate C build of the public xoshiro128** and SplitMix64 reference code, seeded the same
    // way (SplitMix64 from the seed as an unsigned 32-bit number; two outputs fill the four state words, low
    // half first). Any change here breaks replays of logged seeds.
    [Theory]
    [InlineData(0, 3737715805u, 2584255861u, 2876756834u, 3286328325u)]
    [InlineData(1, 1695105466u, 1423115009u, 634581793u, 1068227753u)]
    [InlineData(7, 1801096769u, 1554325924u, 2992800842u, 3588980540u)]
    [InlineData(-1, 331202089u, 2303545133u, 2732085799u, 1755962312u)]
    [InlineData(123456789, 1346704765u, 2882174560u, 1840973710u, 4030037534u)]
    public void Raw_outputs_match_the_reference_generator(int seed, uint a, uint b, uint c, uint d)
    {
        var rng = new GameRandom(seed);
        Assert.Equal(seed, rng.Seed);
        // Array elements are evaluated left to right, so a to d are the first four outputs in
        // order.
        Assert.Equal([a, b, c, d], new[] { rng.NextUInt(), rng.NextUInt(), rng.NextUInt(), rng.NextUInt() });
    }

    /// <summary>
    /// Each draw is one raw output scaled to the range: for seed 0, 3737715805 / 2^32 ≈ 0.870, and
    /// times 100 that gives 87. Another way of mapping, such as a remainder, would break these rows
    /// even with the raw outputs unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 87, 60, 66, 76, 36, 37 })]
    [InlineData(1, new[] { 39, 33, 14, 24, 16, 97 })]
    [InlineData(7, new[] { 41, 36, 69, 83, 48, 24 })]
    [InlineData(-1, new[] { 7, 53, 63, 40, 0, 10 })]
    public void Whole_draws_match_the_reference_generator(int seed, int[] expected)
    {
        var rng = new GameRandom(seed);
        // Select is lazy; ToArray makes it draw once per expected entry, in order.
        Assert.Equal(expected, expected.Select(_ => rng.Range(0, 100)).ToArray());
    }

    [Fact]
    public void Same_seed_same_sequence_of_mixed_draws()
    {
        // Takes 200 draws, cycling through the three kinds, so a kind that used up a different
        // amount of state would shift all that follow. The "R" format and the invariant culture
        // keep each float exact and independent of the machine's settings.
        static string Draws(GameRandom r) => string.Join(",", Enumerable.Range(0, 200).Select(i =>
            i % 3 == 0 ? r.Range(-5, 9).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : i % 3 == 1 ? r.Range(0.5f, 2.5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            : r.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(Draws(new GameRandom(42)), Draws(new GameRandom(42)));
        Assert.NotEqual(Draws(new GameRandom(42)), Draws(new GameRandom(43)));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 5)]
    [InlineData(-3, 3)]
    [InlineData(0, 2)]
    [InlineData(1, 11)]
    public void Whole_draws_cover_a_to_b_minus_one_evenly(int a, int b)
    {
        var rng = new GameRandom(2024);
        var n = b - a;
        var counts = new int[n];
        const int perValue = 20000;
        for (var i = 0; i < n * perValue; i++)
        {
            var v = rng.Range(a, b);
            // Also guards the array below: a value outside the range fails here before it can be a
            // bad index.
            Assert.InRange(v, a, b - 1);
            counts[v - a]++;
        }

        // Each value may miss its expected 20000 by 5 %, so 19000 to 21000 draws pass.
        Assert.All(counts, c => Assert.InRange(c, perValue * 0.95, perValue * 1.05));
    }

    /// <summary>
    /// An empty or reversed range returns a and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Whole_draw_with_empty_range_gives_a(int a, int b)
    {
        var rng = new GameRandom(3);
        Assert.Equal(a, rng.Range(a, b));
    }

    /// <summary>
    /// The first range is 2^32 − 1 wide, which overflows an int if b − a is computed as one. The
    /// other ranges hold a single value, so a is the only valid result.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 1)]
    [InlineData(-1, 0)]
    public void Whole_draws_at_the_int_limits_stay_in_range(int a, int b)
    {
        var rng = new GameRandom(11);
        for (var i = 0; i < 10000; i++)
        {
            Assert.InRange(rng.Range(a, b), a, b - 1);
        }
    }

    /// <summary>
    /// The ends may come in either order, as in (3, -3). Near one million, floats are 0.0625 apart,
    /// so the last range has only a few distinct values, and rounding must not push a draw past the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.64f, 0.7f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(3f, -3f)]
    [InlineData(1e6f, 1e6f + 1f)]
    public void Real_draws_stay_between_both_ends(float a, float b)
    {
        var rng = new GameRandom(5);
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 100000; i++)
        {
            var v = rng.Range(a, b);
            Assert.InRange(v, lo, hi);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        // Spread over the whole interval, not stuck in a corner.
        var margin = ((double)hi - lo) * 0.01;
        Assert.True(min <= lo + margin && max >= hi - margin, $"{min}..{max}");
    }

    [Fact]
    public void Real_draw_with_equal_ends_gives_that_value()
    {
        var rng = new GameRandom(9);
        Assert.Equal(2.5f, rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Value_is_between_zero_and_one_with_mean_near_half()
    {
        var rng = new GameRandom(77);
        double sum = 0;
        const int n = 200000;
        for (var i = 0; i < n; i++)
        {
            var v = rng.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }

        // The mean of this many even draws typically strays by about 0.0006, so the band of 0.005
        // leaves ample room while still catching a skewed generator.
        Assert.InRange(sum / n, 0.495, 0.505);
    }

    [Fact]
    public void New_seeds_are_non_negative_and_vary()
    {
        var seeds = Enumerable.Range(0, 20).Select(_ => GameRandom.NewSeed()).ToArray();
        Assert.All(seeds, s => Assert.True(s >= 0));
        // Asks only that the twenty seeds are not all the same; single repeats are allowed.
        Assert.True(seeds.Distinct().Count() > 1);
    }
}
