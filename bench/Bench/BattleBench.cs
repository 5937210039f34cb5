/*
 * Plays whole battles through BattleSimulator and prints how many game seconds pass per real
 * second. Simulate takes one cold reading, runs three battles it does not report, then plays every
 * seed and adds up the totals for the steady line. Its local Options describes one battle and,
 * once the scene is loaded, puts a TimedPhysics in front of the host's physics; the captured
 * variable timed carries that wrapper back to the loop. Without a solution folder above the binary
 * it prints a note and stops.
 */
using System.Globalization;
using Tervalor.Game;

/// <summary>Whole simulated battles on the real battle scene: how many game seconds one real second plays.</summary>
internal static class BattleBench
{
    public static void Simulate(int mission, int[] seeds)
    {
        var assets = FindAssets();
        if (assets == null)
        {
            Console.WriteLine("battle: no assets folder above the benchmark; skipped");
            return;
        }

        var settings = BuildSettings.Load(assets, configDirectory: Path.Combine(Path.GetTempPath(), "tervalor-bench-no-config"), environment: _ => null);
        TimedPhysics? timed = null;
        SimulationOptions Options(int seed) => new()
        {
            Mission = mission,
            Seed = seed,
            AssetsRoot = assets,
            Settings = settings,
            SceneLoaded = host =>
            {
                // Each loaded scene that has physics gets a new wrapper with an empty list, so the
                // sum taken after its run holds no steps of earlier battles.
                if (host.Physics is { } world)
                    host.Physics = timed = new TimedPhysics(world) { Recording = true };
            },
        };

        // The first battles of a process run partly on unoptimised code: the command line's one battle is this
        // cold figure; the steady one comes after a few warm-up battles.
        var cold = BattleSimulator.Run(Options(seeds[0]));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle: cold (first of the process, as --simulate plays it): {cold.GameTime:F1} game s in {cold.RealSeconds:F2} real s, {cold.Speed:F0} game s per real s ({cold.LoadSeconds * 1000:F0} ms of it building the scene; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time so far, in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)"));
        // The modulo reuses seeds when there are fewer than three: two seeds play as first,
        // second, first.
        for (var i = 0; i < 3; i++)
            BattleSimulator.Run(Options(seeds[i % seeds.Length]));
        Thread.Sleep(200);

        double game = 0, real = 0;
        long frames = 0;
        double physicsMs = 0;
        foreach (var seed in seeds)
        {
            var r = BattleSimulator.Run(Options(seed));
            game += r.GameTime;
            real += r.RealSeconds;
            frames += r.Frames;
            var physics = timed?.Milliseconds.Sum() ?? 0;
            physicsMs += physics;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"battle: {r.Line} — {r.RealSeconds * 1000:F0} ms real ({r.LoadSeconds * 1000:F0} ms building the scene), {r.Speed:F0} game s per real s, {r.FrameSpeed:F0} without the building, {physics:F0} ms in physics steps"));
        }

        // The physics share is milliseconds over real * 1000, times 100, which shortens to real *
        // 10: 500 ms in 2 s gives 500 / 20 = 25 %.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle: steady, mission {mission}, {seeds.Length} battles, {game:F1} game s in {real:F2} real s: " +
            $"{game / real:F0} game seconds per real second, {real * 1000 / frames:F3} ms/frame, {physicsMs / (real * 10):F0} % of it in physics steps (target >= 200 game s per real s)"));
    }

    private static string? FindAssets()
    {
        // Parent is null at the root of the drive, which ends the climb and leads to the null
        // result.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }

        return null;
    }
}
