/*
 * Loads the world map scene against an in-memory flag server and reports load times, then frame
 * cost while the map is dragged. Run makes one flag list and hands it to Measure twice, so the
 * cold and warm rounds work on identical data. Measure sets up a new host and a temporary data
 * folder, steps frames until the list is answered and the flags are placed, then replays drags and
 * times each frame. ListServer stands between the two halves: its Answered property tells Measure
 * when the game has asked for the list.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tervalor.Engine.Hosting;
using Tervalor.Game;

/// <summary>
/// The world map with many flags, headless: how long the flag list takes from its answer to the flags placed and
/// culled, and the CPU time and allocation per frame while the player drags the map about.
/// </summary>
internal static class WorldMapBench
{
    public static void Run(int flags)
    {
        var assets = FindAssets();
        if (assets == null)
        {
            Console.WriteLine("worldmap: no assets folder above the benchmark; skipped");
            return;
        }

        var list = FlagList(flags, seed: 11);
        for (var round = 1; round <= 2; round++)
        {
            // The first round runs partly on unoptimised code; the second is the steady figure.
            Measure(assets, list, flags, round == 1 ? "cold" : "warm");
        }
    }

    private static void Measure(string assets, string list, int flags, string label)
    {
        var data = Directory.CreateTempSubdirectory("tervalor-bench-map-").FullName;
        try
        {
            var server = new ListServer(list);
            using var host = new HeadlessHost(new HostOptions { AssetsRoot = assets, DataDirectory = data, Seed = 7 });
            // The environment lookup returns null for each name and the config folder is one set
            // aside for benchmarks, so the machine's own settings stay out of the figures.
            var settings = BuildSettings.Load(assets, configDirectory: Path.Combine(Path.GetTempPath(), "tervalor-bench-no-config"), environment: _ => null);
            TervalorGame.Register(host, new GameOptions { Settings = settings, FlagServer = server });
            // The player's name, flag and level are stored before StartUp and the scene load, so
            // code that reads them there finds them set.
            host.Store.SetString(PersistentKeys.PlayerName, "Bench");
            host.Store.SetString(PersistentKeys.PlayerFlag, "Germany");
            host.Store.SetInt(PersistentKeys.LastLevel, 101);
            TervalorGame.StartUp(host);

            var watch = Stopwatch.StartNew();
            host.Scenes.LoadNow(SceneNames.WorldMapScene);
            var built = watch.Elapsed.TotalMilliseconds;
            var frames = 0;
            // Answered serves as a signal, not a time: it turns from null to 0 when the list is
            // requested. The time is read after the loop, so it is exact only to a whole frame. If
            // no request comes, 600 frames end the wait and the figures are still printed.
            while (server.Answered == null && frames < 600)
            {
                host.Step();
                frames++;
            }

            var answered = watch.Elapsed.TotalMilliseconds;
            var placed = 0;
            // The frame count carries on from the loop above, so 1,200 is the limit for both waits
            // together. A missing tagged object counts as zero flags placed.
            while (placed < flags && frames < 1200)
            {
                host.Step();
                frames++;
                placed = host.FindWithTag(Tags.WorldMapObject)?.ChildCount ?? 0;
            }

            var shown = watch.Elapsed.TotalMilliseconds;
            host.RunFor(1.5);
            var objects = host.ObjectCount;
            var active = host.FindAllWithTag(Tags.SetFlag).Count;

            // Drag back and forth across Europe: 4 s of frames.
            var times = new List<double>();
            double physics = 0;
            long bytes = 0;
            var centre = host.Screen.Size / 2f;
            var frame = new Stopwatch();
            // Eight sweeps alternate left and right so the map returns instead of drifting off.
            // Each drag of 30 steps gets 32 frames, two more than its steps, which makes 256
            // samples; p50 is then index 128 and p99 index 253 after sorting.
            for (var sweep = 0; sweep < 8; sweep++)
            {
                var dx = (sweep % 2 == 0 ? -1f : 1f) * 700f;
                host.Input.Drag(centre, centre + new Vector2(dx, dx * 0.2f), steps: 30);
                for (var i = 0; i < 32; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    frame.Restart();
                    host.Step();
                    times.Add(frame.Elapsed.TotalMilliseconds);
                    // LastFrame.Physics is turned from stopwatch ticks into milliseconds: at
                    // 10,000,000 ticks per second, 5,000 ticks make 0.5 ms.
                    physics += host.LastFrame.Physics * 1000.0 / Stopwatch.Frequency;
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"worldmap ({label}): {flags} flags, scene built {built:F0} ms, list answered at {answered:F0} ms, flags placed {shown - answered:F0} ms after the answer; " +
                $"{objects} objects, {active} flags active after culling; dragging: p50 {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms CPU per frame ({physics / times.Count:F3} ms of it physics), {bytes / (double)times.Count:F0} bytes allocated per frame"));
        }
        finally
        {
            // The host is declared inside the outer try, so it is disposed before this cleanup
            // runs. A folder that cannot be deleted because of an IOException is left behind
            // rather than losing the round.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Flags on the countries' points with a little scatter, as the list of a busy server reads.</summary>
    public static string FlagList(int count, int seed)
    {
        // The same count and seed give the same list as long as the order of the random calls
        // below stays as it is.
        var random = new Random(seed);
        var names = CountryCatalogue.Names;
        var text = new StringBuilder(count * 200);
        text.Append('[');
        for (var i = 0; i < count; i++)
        {
            // Every country holds about as many flags, spread a few units around its point: Europe, with its many
            // small countries, is where they crowd most.
            var country = names[random.Next(names.Count)];
            var home = CountryCatalogue.GetFocusPoint(country);
            // NextDouble lies in 0 to 1, so the offset runs from -4 up to just under 4; a draw of
            // 0.5 stays on the point itself.
            var x = home.X + ((float)random.NextDouble() * 8f) - 4f;
            var y = home.Y + ((float)random.NextDouble() * 8f) - 4f;
            if (i > 0)
            {
                text.Append(',');
            }

            // The invariant culture keeps the decimal point a point; a comma from the machine's
            // culture would change the position text. Three decimals at most are written, so
            // 12.3456 becomes 12.346.
            text.Append(CultureInfo.InvariantCulture,
                $"{{\"FlagId\":\"{i + 1}\",\"FlagCountry\":\"{country}\",\"FlagPosition\":\"{x:0.###} {y:0.###} 0\",\"OwnerName\":\"Player{i}\",\"OwnerData\":\"Soldier_Type1,Tank_Type2,,,,,,,,\",\"CreateDate\":\"04.01.2027\"}}");
        }

        text.Append(']');
        return text.ToString();
    }

    private sealed class ListServer(string list) : IFlagServerClient
    {
        public double? Answered { get; private set; }

        public string BaseUrl => "http://bench.invalid/";

        public Task<FlagServerAnswer> SendAsync(FlagServerRequest request, CancellationToken cancellation = default)
        {
            // Other endpoints get a plain "ok" and leave Answered null, so only the list request
            // ends the wait in Measure. Both answers are completed tasks built from memory;
            // nothing goes over a network.
            if (request.Endpoint != FlagServerRequest.SelectAllFlags)
            {
                return Task.FromResult(FlagServerAnswer.Ok("ok"));
            }

            Answered = 0;
            return Task.FromResult(FlagServerAnswer.Ok(list));
        }
    }

    private static string? FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            // Both the solution file and the assets folder must be there; a directory with only
            // one of them is passed over and the climb goes on.
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")) && Directory.Exists(assets))
            {
                return assets;
            }
        }

        return null;
    }
}
