using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

namespace Tervalor.Desktop;

/// <summary>
/// The world map with many flags: how long the flags take to show after the list's answer, and the frame time
/// while the player drags the map about (the view swept round Europe at a brisk drag's speed). In a window, or
/// headless for the CPU's part alone. It prints figures and never fails a build.
/// </summary>
public static class WorldMapFrameBench
{
    /// <summary>Map units per second the view travels, about a screen width every two seconds.</summary>
    public const float DragSpeed = 7f;

    /// <summary>Radius of the sweep round the player's country.</summary>
    public const float SweepRadius = 9f;

    public const string Country = "Germany";

    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    private record struct Sample(double Total, double Update, double Physics, double DrawList, double Submit, double Raster, double Swap,
        int Quads, long Allocated, int Active, int TilesDrawn, int ItemsLive);

    private static readonly Func<(double Submit, double Raster, double Swap, int Quads)> NoDraw = () => (0, 0, 0, 0);

    public static int Run(DesktopOptions options, int flags)
    {
        var assets = AssetRoot.Locate();
        var data = Directory.CreateTempSubdirectory("tervalor-bench-map-").FullName;
        try
        {
            var server = new TimedFlagServer(FlagList(flags, options.Seed ?? 11));
            return options.Headless ? RunHeadless(options, flags, assets, data, server) : RunWindow(options, flags, assets, data, server);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int RunWindow(DesktopOptions options, int flags, string assets, string data, TimedFlagServer server)
    {
        using var log = DesktopLog.Open();
        var windowOptions = new WindowOptions { Width = options.Width, Height = options.Height };
        using var backend = new RaylibBackend(windowOptions, assets, log);
        using var host = new Host(new HostOptions { Backend = backend, AssetsRoot = assets, DataDirectory = data, Seed = options.Seed ?? 7 });
        backend.UseLog(host.Log);
        GameWiring.Register(host, backend, flagServer: server);
        backend.Open();
        GameWiring.BeforeFirstScene(host);
        Prepare(host);
        backend.TargetFrameRate = 0; // uncapped: the cap waits inside the frame
        // The floor: clear and swap alone, in this same window.
        var floor = new List<double>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 1.5)
        {
            var t0 = Stopwatch.GetTimestamp();
            backend.DrawEmptyFrame();
            floor.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        Console.WriteLine(string.Format(Ci, "bench: floor (empty window, clear and swap): p50 {0:F3} ms, p99 {1:F3} ms over {2} frames",
            Percentile(floor, 50), Percentile(floor, 99), floor.Count));
        backend.MeasureRaster = true;
        return Measure(host, host.Tick, options, flags, server, $"window {options.Width}x{options.Height}", () => backend.CloseRequested,
            () => (backend.LastDrawTimes.Submit, backend.LastRasterMilliseconds, backend.LastDrawTimes.Swap, backend.LastDrawStats.Quads),
            options.ScreenshotPath == null ? null : path => backend.SaveScreenshot(path));
    }

    private static int RunHeadless(DesktopOptions options, int flags, string assets, string data, TimedFlagServer server)
    {
        using var host = new HeadlessHost(new HostOptions { AssetsRoot = assets, DataDirectory = data, Seed = options.Seed ?? 7 });
        var settings = BuildSettings.Load(assets, configDirectory: Path.Combine(Path.GetTempPath(), "tervalor-bench-no-config"), environment: _ => null);
        TervalorGame.Register(host, new GameOptions { Settings = settings, FlagServer = server });
        TervalorGame.StartUp(host);
        Prepare(host);
        return Measure(host, host.Step, options, flags, server, "headless", () => false, NoDraw);
    }

    private static void Prepare(Host host)
    {
        var store = host.Store;
        store.SetString(PersistentKeys.PlayerName, "Bench");
        store.SetString(PersistentKeys.PlayerFlag, Country);
        store.SetInt(PersistentKeys.LastLevel, 101);
    }

    private static int Measure(Host host, Action frame, DesktopOptions options, int flags, TimedFlagServer server, string mode, Func<bool> closed,
        Func<(double Submit, double Raster, double Swap, int Quads)> drawParts, Action<string>? screenshot = null)
    {
        // From the map's opening to the first frame drawn with every flag placed.
        var clock = Stopwatch.StartNew();
        server.Clock = clock;
        host.Scenes.LoadNow(SceneNames.WorldMapScene);
        double? shown = null;
        double placingFrame = 0;
        while (!closed() && clock.Elapsed.TotalSeconds < 60)
        {
            frame();
            if (Placed(host) >= flags)
            {
                shown = clock.Elapsed.TotalMilliseconds;
                placingFrame = Ms(host.LastFrame.Total);
                break;
            }
        }

        // Until the camera's glide to the player's country is over and the first culling has settled.
        var settle = Stopwatch.StartNew();
        while (!closed() && settle.Elapsed.TotalSeconds < 2)
        {
            frame();
        }

        var camera = host.Rendering.MainCamera!;
        var home = GameSettings.GetFocusPoint(Country);
        if (screenshot != null)
        {
            Pictures(host, frame, camera, new Vector2(home.X, home.Y), options.ScreenshotPath!, screenshot);
        }

        var seconds = options.QuitAfter ?? 10;
        var samples = new List<Sample>(4096);
        var tiles = camera.GetComponent<Engine.Rendering.CachedLayer>();
        var sweep = Stopwatch.StartNew();
        var last = 0.0;
        var angle = 0.0;
        while (!closed())
        {
            var now = sweep.Elapsed.TotalSeconds;
            if (now >= seconds)
            {
                break;
            }

            // The view travels at a drag's speed round the player's country, as MoveMap would move it.
            angle += DragSpeed * (now - last) / SweepRadius;
            last = now;
            camera.Transform.Position = new Vector3(home.X + (SweepRadius * (float)Math.Cos(angle)) - SweepRadius,
                home.Y + (SweepRadius * 0.6f * (float)Math.Sin(angle)), WorldMapSceneBuilder.CameraZ);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var p = host.LastFrame;
            var d = drawParts();
            samples.Add(new Sample(Ms(p.Total), Ms(p.Update), Ms(p.Physics), Ms(p.DrawList), d.Submit, d.Raster, d.Swap, d.Quads,
                GC.GetAllocatedBytesForCurrentThread() - bytes, ActiveFlags(host), tiles?.TilesDrawn ?? 0, tiles?.ItemsDrawnLive ?? 0));
        }

        Report(samples, host, flags, mode, server.AnsweredAt, shown, placingFrame);
        return DesktopProgram.ExitOk;
    }

    /// <summary>Places the pictures are taken at, from the player's country: the crowd there, the North Sea's coasts
    /// with flags reaching out over the water, the Balkans.</summary>
    private static readonly Vector2[] PicturePlaces = [Vector2.Zero, new(-8f, 2.5f), new(5f, -5f)];

    /// <summary>Each place drawn item by item (the map's tiles switched off) and then through the tiles once they are
    /// all drawn, for comparing the two.</summary>
    private static void Pictures(Host host, Action frame, Engine.Rendering.Camera camera, Vector2 home, string path, Action<string> save)
    {
        var tiles = camera.GetComponent<Engine.Rendering.CachedLayer>();
        var stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", Path.GetFileNameWithoutExtension(path));
        for (var i = 0; i < PicturePlaces.Length; i++)
        {
            // On whole pixels, where the tiles put the view anyway, so that the two pictures can be alike pixel for pixel.
            var at = home + PicturePlaces[i];
            var d = host.Screen.Height / (2f * camera.OrthographicSize);
            at = new Vector2((MathF.Round((at.X * d) - (host.Screen.Width / 2f)) + (host.Screen.Width / 2f)) / d,
                (MathF.Round((at.Y * d) + (host.Screen.Height / 2f)) - (host.Screen.Height / 2f)) / d);
            camera.Transform.Position = new Vector3(at, WorldMapSceneBuilder.CameraZ);
            if (tiles != null)
            {
                tiles.Enabled = false;
            }

            // The distance culling settles every 0.1 s.
            for (var f = 0; f < 20; f++)
            {
                frame();
            }

            save(string.Create(Ci, $"{stem}-{i + 1}-live.png"));
            if (tiles == null)
            {
                continue;
            }

            tiles.Enabled = true;
            for (var f = 0; f < 200 && (f < 3 || tiles.TilesDrawn > 0 || tiles.ItemsDrawnLive > 0); f++)
            {
                frame();
            }

            save(string.Create(Ci, $"{stem}-{i + 1}-tiles.png"));
            Console.WriteLine(string.Format(Ci, "bench: picture {0}: {1} tiles shown, {2} items drawn as usual", i + 1, tiles.TilesShown,
                tiles.ItemsDrawnLive));
        }

        if (tiles != null)
        {
            Changed(host, frame, camera, tiles, stem, save);
        }
    }

    /// <summary>The last place once more, with flags near the middle recoloured, faded and taken away: the very next
    /// frame through the tiles, then the same drawn item by item. The flags are put back afterwards.</summary>
    private static void Changed(Host host, Action frame, Engine.Rendering.Camera camera, Engine.Rendering.CachedLayer tiles, string stem,
        Action<string> save)
    {
        var map = host.FindWithTag(Tags.WorldMapObject);
        if (map == null)
        {
            return;
        }

        var centre = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        var near = new List<SceneObject>();
        foreach (var child in map.Children)
        {
            if (child.ActiveSelf && child.CompareTag(Tags.SetFlag))
            {
                near.Add(child);
            }
        }

        near.Sort((a, b) => Vector2.Distance(new(a.Transform.Position.X, a.Transform.Position.Y), centre)
            .CompareTo(Vector2.Distance(new(b.Transform.Position.X, b.Transform.Position.Y), centre)));
        if (near.Count < 3)
        {
            return;
        }

        var recoloured = near[0].FindChild(WorldMapTemplates.FlagAreaName)?.GetComponent<Engine.Rendering.SpriteRenderer>();
        var faded = near[1].FindChild(WorldMapTemplates.FlagAreaName)?.GetComponent<Engine.Rendering.SpriteRenderer>();
        var was = (recoloured?.Color, faded?.Color);
        if (recoloured != null)
        {
            recoloured.Color = new Engine.Color(0.1f, 0.9f, 0.2f, 1f);
        }

        if (faded != null)
        {
            faded.Color = new Engine.Color(faded.Color.R, faded.Color.G, faded.Color.B, faded.Color.A * 0.3f);
        }

        near[2].SetActive(false);
        frame();
        save(stem + "-changed-tiles.png");
        Console.WriteLine(string.Format(Ci, "bench: changed picture: {0} tiles shown, {1} drawn anew, {2} items drawn as usual", tiles.TilesShown,
            tiles.TilesDrawn, tiles.ItemsDrawnLive));
        tiles.Enabled = false;
        frame();
        save(stem + "-changed-live.png");
        tiles.Enabled = true;
        if (recoloured != null)
        {
            recoloured.Color = was.Item1!.Value;
        }

        if (faded != null)
        {
            faded.Color = was.Item2!.Value;
        }

        near[2].SetActive(true);
    }

    private static void Report(List<Sample> samples, Host host, int flags, string mode, double? answered, double? shown, double placingFrame)
    {
        Console.WriteLine(string.Format(Ci,
            "bench: world map, {0} flags, {1}: list answered {2} ms after the map opened, every flag placed and drawn {3} ms after the answer (the frame that placed them took {4:F0} ms); target within 1000 ms",
            flags, mode, answered?.ToString("F0", Ci) ?? "never", shown is double s && answered is double a ? (s - a).ToString("F0", Ci) : "never", placingFrame));
        if (samples.Count == 0)
        {
            Console.WriteLine("bench: no frames measured");
            return;
        }

        var totals = samples.Select(s => s.Total).ToList();
        double Mean(Func<Sample, double> f) => samples.Average(f);
        Console.WriteLine(string.Format(Ci,
            "bench: dragging, {0} frames: mean split update {1:F3} ms, physics {2:F3} ms, draw list {3:F3} ms, submission {4:F3} ms, raster {5:F3} ms, swap {6:F3} ms; {7:F0} quads, {8:F0} flags switched on of {9} objects; {10:F0} bytes allocated per frame; {12:F2} tiles drawn anew and {13:F1} items drawn as usual per frame; load average {11}",
            samples.Count, Mean(s => s.Update), Mean(s => s.Physics), Mean(s => s.DrawList), Mean(s => s.Submit), Mean(s => s.Raster),
            Mean(s => s.Swap), Mean(s => s.Quads), Mean(s => s.Active), host.ObjectCount, Mean(s => s.Allocated), LoadAverage(),
            Mean(s => s.TilesDrawn), Mean(s => s.ItemsLive)));
        var slow = samples.OrderByDescending(x => x.Total).Take(Math.Max(1, samples.Count / 100)).ToList();
        Console.WriteLine(string.Format(Ci,
            "bench: slowest 1 %: update {0:F3} ms, physics {1:F3} ms, draw list {2:F3} ms, submission {3:F3} ms, raster {4:F3} ms, swap {5:F3} ms, {6:F0} bytes allocated",
            slow.Average(x => x.Update), slow.Average(x => x.Physics), slow.Average(x => x.DrawList), slow.Average(x => x.Submit),
            slow.Average(x => x.Raster), slow.Average(x => x.Swap), slow.Average(x => x.Allocated)));
        Console.WriteLine(string.Format(Ci, "frame: flags={0} mean={1:F3} p50={2:F3} p99={3:F3} max={4:F3} (ms; target p99 <= 16.7)",
            flags, totals.Average(), Percentile(totals, 50), Percentile(totals, 99), totals.Max()));
    }

    private static int Placed(Host host)
    {
        var map = host.FindWithTag(Tags.WorldMapObject);
        if (map == null)
        {
            return 0;
        }

        var count = 0;
        foreach (var child in map.Children)
        {
            if (child.CompareTag(Tags.SetFlag))
            {
                count++;
            }
        }

        return count;
    }

    private static int ActiveFlags(Host host)
    {
        var map = host.FindWithTag(Tags.WorldMapObject);
        var count = 0;
        if (map != null)
        {
            foreach (var child in map.Children)
            {
                if (child.ActiveSelf && child.CompareTag(Tags.SetFlag))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The answer of "SelectAllFlags.php" for <paramref name="count"/> flags, as a busy server would give it: every
    /// country about as many, scattered a few units around its point (so Europe, with its many small countries, is
    /// where they crowd most).
    /// </summary>
    public static string FlagList(int count, int seed)
    {
        var random = new Random(seed);
        var names = CountryCatalogue.Names;
        var text = new StringBuilder(count * 200);
        text.Append('[');
        for (var i = 0; i < count; i++)
        {
            var country = names[random.Next(names.Count)];
            var home = CountryCatalogue.GetFocusPoint(country);
            var x = home.X + ((float)random.NextDouble() * 8f) - 4f;
            var y = home.Y + ((float)random.NextDouble() * 8f) - 4f;
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append(Ci, $"{{\"FlagId\":\"{i + 1}\",\"FlagCountry\":\"{country}\",\"FlagPosition\":\"{x:0.###} {y:0.###} 0\",");
            text.Append(Ci, $"\"OwnerName\":\"Player{i}\",\"OwnerData\":\"Soldier_Type1,Tank_Type2,,,,,,,,\",\"CreateDate\":\"04.01.2027\"}}");
        }

        text.Append(']');
        return text.ToString();
    }

    /// <summary>Serves the flag list (and an "ok" to anything else) and notes when the list was answered.</summary>
    private sealed class TimedFlagServer(string list) : IFlagServerClient
    {
        /// <summary>Started as the map opens.</summary>
        public Stopwatch? Clock { get; set; }

        public string BaseUrl => "http://bench.invalid/";

        /// <summary>Milliseconds from the map's opening to the list's answer.</summary>
        public double? AnsweredAt { get; private set; }

        public Task<FlagServerAnswer> SendAsync(FlagServerRequest request, CancellationToken cancellation = default)
        {
            if (request.Endpoint != FlagServerRequest.SelectAllFlags)
            {
                return Task.FromResult(FlagServerAnswer.Ok("ok"));
            }

            AnsweredAt ??= Clock?.Elapsed.TotalMilliseconds;
            return Task.FromResult(FlagServerAnswer.Ok(list));
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
