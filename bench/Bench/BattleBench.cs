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
        SimulationOptions Options(int seed) => new() { Mission = mission, Seed = seed, AssetsRoot = assets, Settings = settings };

        // One battle to warm up the JIT and the asset caches of the process.
        BattleSimulator.Run(Options(seeds[0]));
        Thread.Sleep(200);

        double game = 0, real = 0;
        long frames = 0;
        foreach (var seed in seeds)
        {
            var r = BattleSimulator.Run(Options(seed));
            game += r.GameTime;
            real += r.RealSeconds;
            frames += r.Frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"battle: {r.Line} — {r.RealSeconds * 1000:F0} ms real, {r.Speed:F0} game s per real s"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle: mission {mission}, {seeds.Length} battles, {game:F1} game s in {real:F2} real s: " +
            $"{game / real:F0} game seconds per real second, {real * 1000 / frames:F3} ms/frame (target >= 200 game s per real s)"));
    }

    private static string? FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }

        return null;
    }
}
