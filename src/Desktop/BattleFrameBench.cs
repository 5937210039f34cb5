/*
 * Measures what a frame of the battle costs while a scripted player holds a set number of units on
 * the field, and prints the figures to the console. Run chooses between a real window and a
 * headless simulator; both set up a host, load the battle scene and pass it to Measure, which
 * drives the frames and returns one Sample for each frame that counts. The two modes differ in the
 * delegates they give Measure: how to advance a frame, where the drawing times come from and when
 * to stop. The Report methods then only read the samples and the counters of the host and backend,
 * apart from ReportRedraw, which draws again and changes renderer settings.
 */
using System.Diagnostics;
using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

namespace Tervalor.Desktop;

/// <summary>
/// Frame time of the real battle at a held size: the window on "MainScene" with the scripted player keeping the
/// given number of units on the field, or the same battle headless. It prints figures and never fails a build.
/// </summary>
public static class BattleFrameBench
{
    /// <summary>Game seconds after the field first stands full before frames count.</summary>
    public const double SettleSeconds = 2;

    /// <summary>Game seconds the field may take to fill; past that, frames count anyway (and the report says so).</summary>
    public const double MostFillSeconds = 60;

    /// <summary>Real seconds of empty frames for the window's floor.</summary>
    public const double FloorSeconds = 1.5;

    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    /// <summary>One measured frame: milliseconds of each part, and what it did.</summary>
    private record struct Sample(
        double Total, double Update, double Physics, double DrawList, double Submit, double Raster, double Swap,
        int Steps, long Allocated, long LibraryAllocated, long BuildAllocated, long StartAllocated, int Switches, int Quads)
    {
        /// <summary>What the frame's own work allocated: neither the physics library nor new things.</summary>
        public readonly long Elsewhere => Allocated - LibraryAllocated - BuildAllocated - StartAllocated;
    }

    /// <summary>
    /// Returns the exit code of the chosen mode. The temporary data directory is made for both
    /// modes, but only the window's host is given it, which keeps the run apart from data stored
    /// elsewhere.
    /// </summary>
    public static int Run(DesktopOptions options, int units)
    {
        var assets = AssetRoot.Locate();
        var data = Directory.CreateTempSubdirectory("tervalor-bench-").FullName;
        try
        {
            return options.Headless ? RunHeadless(options, units, assets) : RunWindow(options, units, assets, data);
        }
        finally
        {
            try
            {
                // Runs after the mode's method has disposed its host and log. A directory that
                // cannot be removed because of an I/O error is left behind, so that the clean-up
                // does not replace the result of the run.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int RunWindow(DesktopOptions options, int units, string assets, string data)
    {
        using var log = DesktopLog.Open();
        var windowOptions = new WindowOptions { Width = options.Width, Height = options.Height };
        // The backend needs a log before the host exists, and the host needs the backend, so the
        // backend starts on the desktop log and moves to the host's own log two lines below.
        // Disposal goes the other way: host, backend, log.
        using var backend = new RaylibBackend(windowOptions, assets, log);
        using var host = new Host(new HostOptions { Backend = backend, AssetsRoot = assets, DataDirectory = data, Seed = options.Seed ?? SimulationOptions.DefaultSeed });
        backend.UseLog(host.Log);
        GameWiring.Register(host, backend);

        var opened = Stopwatch.StartNew();
        var timeline = new List<(string Step, double Ms, double Jit)>();
        // Both figures are running totals, the time since the window began to open and the JIT
        // time of this thread; ReportStartUp turns them into differences between steps.
        void Mark(string step) => timeline.Add((step, opened.Elapsed.TotalMilliseconds, System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds));
        Mark("the window begins to open");
        backend.Open();
        Mark("window, textures, fonts and sound device open");
        GameWiring.BeforeFirstScene(host);
        BattleSimulator.PrepareStore(host.Store, new SimulationOptions { AssetsRoot = assets, Mission = Mission });
        Mark("store ready");
        backend.TargetFrameRate = 0; // uncapped: the cap waits inside the frame
        // Loaded here and not inside the first Tick, so that building the scene and drawing its
        // first frame show up as separate steps.
        host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        Mark("battle scene built");
        host.Tick();
        Mark("first frame updated and drawn");
        var startUp = opened.Elapsed.TotalMilliseconds;
        // Read now because LastDrawTimes follows the latest frame, and the start-up report is
        // printed only after the whole measurement.
        var firstDraw = backend.LastDrawTimes;

        // The floor: clear and swap alone, the GPU finished in between, in this same window.
        var floor = new List<double>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < FloorSeconds)
        {
            var t0 = Stopwatch.GetTimestamp();
            backend.DrawEmptyFrame();
            floor.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        backend.MeasureRaster = true;
        // TERVALOR_BENCH_PLAIN=1 draws without the renderer's shortcuts, to compare in one build.
        backend.Renderer.Plain = Environment.GetEnvironmentVariable("TERVALOR_BENCH_PLAIN") == "1";
        // The renderer and this method share the one object: the renderer gets it to fill while
        // drawing, and ReportCoverage reads it once the measuring is over.
        var coverage = backend.Renderer.Coverage = new PixelCoverage();
        // Passed to Measure by reference, since a battle that is decided early is replaced along
        // with its keeper; Report must then read the keeper of the last battle.
        var keeper = new FieldKeeper(host, units) { Machines = options.BenchMachines };
        var clearsLeftOut = 0;
        // Measure calls the first delegate once for each counted frame, straight after that frame,
        // so the backend's "last" values belong to it and the frames spent filling the field stay
        // out of these figures.
        var samples = Measure(host, ref keeper, options, () =>
        {
            coverage.Keep();
            if (backend.Renderer.SkippedClear) clearsLeftOut++;
            var draw = backend.LastDrawTimes;
            return (draw.Collect, draw.Submit, backend.LastRasterMilliseconds, draw.Swap, backend.LastDrawStats.Batches, backend.LastDrawStats.Quads);
        }, () => backend.CloseRequested, out var filled);

        Report(samples, units, keeper, filled, host, headless: false);
        Console.WriteLine(string.Format(Ci, "bench: the clear left out (the first draw paints the whole window) in {0:F1} % of the frames",
            100.0 * clearsLeftOut / Math.Max(1, coverage.Frames)));
        ReportCoverage(coverage, backend, host);
        // Must come after the coverage report and the samples: it takes the coverage object off
        // the renderer and switches the drawing mode.
        ReportRedraw(backend);
        ReportStartUp(timeline, firstDraw, backend, opened);
        Console.WriteLine(string.Format(Ci, "bench: start-up: window open to the first battle frame drawn {0:F0} ms (target < 300 ms)", startUp));
        var floorMs = Percentile(floor, 50);
        Console.WriteLine(string.Format(Ci, "bench: floor (empty window, clear and swap): mean {0:F3} ms, p50 {1:F3} ms over {2} frames",
            floor.Count > 0 ? floor.Average() : 0, floorMs, floor.Count));
        var totals = samples.Select(s => s.Total).ToList();
        Console.WriteLine(string.Format(Ci, "frame: units={0} mean={1:F3} p50={2:F3} p99={3:F3} floor={4:F3}",
            units, totals.Count > 0 ? totals.Average() : 0, Percentile(totals, 50), Percentile(totals, 99), floorMs));
        return DesktopProgram.ExitOk;
    }

    /// <summary>Where start-up went: the steps from the window opening, each atlas page's decoding and upload, fonts and sounds.</summary>
    private static void ReportStartUp(List<(string Step, double Ms, double Jit)> timeline, (double Collect, double Submit, double Swap) firstDraw,
        RaylibBackend backend, Stopwatch opened)
    {
        Console.WriteLine(string.Format(Ci, "bench: start-up opening: window {0:F0} ms, texture and font caches {1:F0} ms, sound device {2:F0} ms",
            backend.OpenTimes.Window, backend.OpenTimes.Caches, backend.OpenTimes.Sound));
        // The clock starts at zero with the window, but this thread's JIT total already holds the
        // work done before, so the first entry is its baseline. Marks at 2, 150 and 180 ms print
        // as +2, +148 and +30.
        double previous = 0, previousJit = timeline.Count > 0 ? timeline[0].Jit : 0;
        foreach (var (step, ms, jit) in timeline)
        {
            Console.WriteLine(string.Format(Ci, "bench: start-up timeline: {0,6:F0} ms (+{1:F0}, of which JIT on this thread {2:F0}) {3}", ms, ms - previous, jit - previousJit, step));
            (previous, previousJit) = (ms, jit);
        }
        Console.WriteLine(string.Format(Ci, "bench: start-up first frame's drawing: draw list {0:F1} ms, submission {1:F1} ms (uploads and font atlases made on first use count here), swap {2:F1} ms",
            firstDraw.Collect, firstDraw.Submit, firstDraw.Swap));
        // Ticks of the moment the window began to open, to place each page on the same line.
        var zero = Stopwatch.GetTimestamp() - opened.ElapsedTicks;
        // Turns a raw timestamp into milliseconds since the window began to open. A stamp of 0
        // counts as not set and prints as NaN, not as a huge negative time.
        double At(long ticks) => ticks == 0 ? double.NaN : (ticks - zero) * 1000.0 / Stopwatch.Frequency;
        foreach (var p in backend.Textures.AtlasTimings.OrderBy(t => t.Started))
        {
            Console.WriteLine(string.Format(Ci, "bench: start-up page {0}: decoding from {1:F0} ms took {2:F0} ms on a worker; the frame waited {3:F0} ms for it, upload {4:F0} ms, on the GPU at {5:F0} ms",
                p.File, At(p.Started), p.DecodeMs, p.WaitMs, p.UploadMs, At(p.Uploaded)));
        }
        var own = backend.Textures.OwnFiles;
        Console.WriteLine(string.Format(Ci, "bench: start-up pictures from their own files: {0}, waited {1:F0} ms for their decoding, {2:F0} ms placing them on pages",
            own.Count, own.WaitMs, own.PlaceMs));
        Console.WriteLine(string.Format(Ci, "bench: start-up fonts rasterised {0:F0} ms ({1} atlases), sounds read {2:F0} ms, JIT compile time in the process {3:F0} ms",
            backend.Fonts.LoadMilliseconds, backend.Fonts.LoadedCount, backend.Sound.LoadMilliseconds,
            System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
    }

    private static int RunHeadless(DesktopOptions options, int units, string assets)
    {
        // Every environment variable is answered as unset and the configuration directory is one
        // that this code does not create, so a developer's own settings do not shift the figures.
        var settings = BuildSettings.Load(assets, configDirectory: Path.Combine(Path.GetTempPath(), "tervalor-bench-no-config"), environment: _ => null);
        using var simulator = new BattleSimulator(new SimulationOptions
        {
            Mission = Mission,
            Seed = options.Seed ?? SimulationOptions.DefaultSeed,
            AssetsRoot = assets,
            Settings = settings,
        });
        var host = simulator.Host;
        // The headless sound recorder keeps the last sounds for tests; a short record is enough here, and it stops
        // growing before frames count.
        host.Audio.Recorder.Capacity = 256;
        host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        var keeper = new FieldKeeper(host, units) { Machines = options.BenchMachines };
        var frames = Stopwatch.StartNew();
        // Nothing is drawn here, so the drawing parts are all zero and no window can ask to close.
        // Passing a step also switches Measure from counting clock time to counting work.
        var samples = Measure(host, ref keeper, options, () => (0, 0, 0, 0, 0, 0), () => false, out var filled, step: host.Step);
        frames.Stop();
        Report(samples, units, keeper, filled, host, headless: true);
        // The game time covered by the counted frames. If a frame lasts 0.02 game seconds at time
        // scale 1, 3000 frames make 60 game seconds; done in 2 real seconds, that is a speed of
        // 30.
        double game = samples.Count * host.FrameDelta * host.Time.TimeScale;
        var real = samples.Sum(s => s.Total) / 1000;
        var totals = samples.Select(s => s.Total).ToList();
        Console.WriteLine(string.Format(Ci, "headless: units={0} cpu={1:F3} ms/frame p99={2:F3} physics={3:F3} ms/step alloc={4:F0} B/frame speed={5:F0} game s per real s",
            units, totals.Count > 0 ? totals.Average() : 0, Percentile(totals, 99),
            samples.Sum(s => s.Physics) / Math.Max(1, samples.Sum(s => s.Steps)),
            samples.Count > 0 ? samples.Average(s => s.Allocated) : 0, real > 0 ? game / real : 0));
        return DesktopProgram.ExitOk;
    }

    /// <summary>The mission of the held battle: a field of four segments with its own enemy army.</summary>
    public const int Mission = 10;

    /// <summary>
    /// Plays frames until the window closes, enough time is measured, or a fourth battle is
    /// decided. A null step means the window: frames go through Tick and the real clock ends the
    /// run. Otherwise the given step advances the game and the summed work ends it. The samples
    /// from before a restart are kept.
    /// </summary>
    private static List<Sample> Measure(Host host, ref FieldKeeper keeper, DesktopOptions options,
        Func<(double Collect, double Submit, double Raster, double Swap, int Switches, int Quads)> drawParts,
        Func<bool> closed, out bool filled, Action? step = null)
    {
        var seconds = options.QuitAfter ?? 10;
        var samples = new List<Sample>(4096);
        var clock = Stopwatch.StartNew();
        var start = host.Time.GameTime;
        // The first is the game second of the current battle from which frames count, null until
        // that is known and again after a restart. The second is the real time of the first
        // counted frame; it is set once, so a window run's clock goes on while a new battle fills.
        double? countFrom = null, countFromReal = null;
        var restarts = 0;
        double measured = 0;
        while (!closed())
        {
            // Counts this thread only, so what worker threads allocate is not in the figure. This
            // and the counters on the next line are running totals, read before and after the
            // frame to get its share.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var (library, built, started) = (host.Physics?.LibraryAllocated ?? 0, host.BuildAllocated, host.StartAllocated);
            var k0 = Stopwatch.GetTimestamp();
            keeper.Update(); // the player's presses: part of the frame's update
            // The host does not time the keeper, because it runs before the frame; its ticks are
            // added to both the update and the total below.
            var keeperTicks = Stopwatch.GetTimestamp() - k0;
            if (step != null) step();
            else host.Tick();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            library = (host.Physics?.LibraryAllocated ?? 0) - library;
            built = host.BuildAllocated - built;
            started = host.StartAllocated - started;
            // Reached when the scene has changed, the manager is gone or the game is over. The
            // frame just played is dropped, since the loop continues or ends before a sample is
            // added.
            if (host.ActiveScene.Name != MainSceneBuilder.SceneName || GameManager.instance.OrNone() is not { } manager || manager.gameOver)
            {
                // A decided battle stops fighting: start a new one and let it fill again.
                Console.WriteLine(string.Format(Ci, "bench: the battle was decided after {0:F0} game s; a new one starts", host.Time.GameTime - start));
                // Three new battles may start; the fourth decision ends the run with the samples
                // gathered so far.
                if (++restarts > 3)
                    break;
                host.Scenes.LoadNow(MainSceneBuilder.SceneName);
                // The new keeper is made after the scene is loaded, with the same target and
                // machines setting, and the battle's start time is taken again so that the fill
                // limit begins anew.
                keeper = new FieldKeeper(host, keeper.Units) { Machines = keeper.Machines };
                start = host.Time.GameTime;
                countFrom = null;
                continue;
            }

            var game = host.Time.GameTime - start;
            // A field that is full at 12 game seconds counts from 14. One that never fills counts
            // from about 62, the limit of 60 plus the time to settle.
            if (countFrom == null && (keeper.Full || game >= MostFillSeconds))
                countFrom = game + SettleSeconds;
            if (countFrom is not double from || game < from)
                continue;
            countFromReal ??= clock.Elapsed.TotalSeconds;
            var now = clock.Elapsed.TotalSeconds - countFromReal.Value;

            // The host's own timing of the frame just played, in stopwatch ticks, while the
            // drawing parts from the delegate are already in milliseconds.
            var p = host.LastFrame;
            var d = drawParts();
            var total = Ms(p.Total + keeperTicks);
            // The draw list figure joins the host's share with the backend's collecting.
            samples.Add(new Sample(total, Ms(p.Update + keeperTicks), Ms(p.Physics), Ms(p.DrawList) + d.Collect, d.Submit, d.Raster, d.Swap,
                p.PhysicsSteps, allocated, library, built, started, d.Switches, d.Quads));
            // Headless frames take no real time of their own: count their work, not the clock.
            measured += step != null ? total / 1000 : 0;
            // With a limit of 10 seconds, a window run ends 10 real seconds after its first
            // counted frame; a headless run whose frames take 0.5 ms each ends after about 20000
            // of them.
            if ((step == null && now >= seconds) || (step != null && measured >= seconds))
                break;
        }

        filled = keeper.Full;
        return samples;
    }

    /// <summary>
    /// Prints the figures both modes share. Without samples it stops early, because the averages
    /// and maxima below throw on an empty list.
    /// </summary>
    private static void Report(List<Sample> samples, int units, FieldKeeper keeper, bool filled, Host host, bool headless)
    {
        if (samples.Count == 0)
        {
            Console.WriteLine("bench: no frames measured");
            return;
        }

        double Mean(Func<Sample, double> f) => samples.Average(f);
        var mode = headless ? "headless" : $"window {host.Rendering.Screen.Width}x{host.Rendering.Screen.Height}";
        Console.WriteLine(string.Format(Ci, "bench: battle held at {0} units ({1} left, {2} right at the last look{3}), {4}, {5} frames, load average {6}",
            units, keeper.Left, keeper.Right, filled ? "" : "; the field never filled", mode, samples.Count, LoadAverage()));
        Console.WriteLine(string.Format(Ci,
            "bench: mean split: update {0:F3} ms, physics {1:F3} ms ({2:F2} steps, {3:F3} ms/step), draw list {4:F3} ms, submission {5:F3} ms, raster {6:F3} ms, swap {7:F3} ms",
            Mean(s => s.Update), Mean(s => s.Physics), Mean(s => s.Steps),
            samples.Sum(s => s.Physics) / Math.Max(1, samples.Sum(s => s.Steps)),
            Mean(s => s.DrawList), Mean(s => s.Submit), Mean(s => s.Raster), Mean(s => s.Swap)));
        // At least one frame is taken: 1250 samples give the 12 slowest, and 50 samples give the
        // single slowest.
        var slow = samples.OrderByDescending(s => s.Total).Take(Math.Max(1, samples.Count / 100)).ToList();
        Console.WriteLine(string.Format(Ci,
            "bench: slowest 1 %: update {0:F3} ms, physics {1:F3} ms ({2:F1} steps, at most {3}), draw list {4:F3} ms, submission {5:F3} ms, raster {6:F3} ms, swap {7:F3} ms",
            slow.Average(s => s.Update), slow.Average(s => s.Physics), slow.Average(s => s.Steps), samples.Max(s => s.Steps),
            slow.Average(s => s.DrawList), slow.Average(s => s.Submit), slow.Average(s => s.Raster), slow.Average(s => s.Swap)));
        var world = host.PhysicsWorld;
        // These counters cover the whole run, including the frames before counting began, so they
        // are divided by the host's step count and not by the steps in the samples.
        Console.WriteLine(string.Format(Ci,
            "bench: the physics library over the whole run: {0:F0} bytes per step inside its own step, {1:F0} bytes per step for bodies, fixtures and joints joining",
            world.StepAllocated / (double)Math.Max(1, host.Time.PhysicsStepCount),
            (world.LibraryAllocated - world.StepAllocated) / (double)Math.Max(1, host.Time.PhysicsStepCount)));
        var bodies = world.BodyCount;
        // The four parts add up to the first figure, because "elsewhere" is the remainder after
        // the other three are taken off.
        Console.WriteLine(string.Format(Ci,
            "bench: per frame: {0:F0} bytes allocated: {1:F0} by the physics library and its bodies (its step, and bodies, fixtures and joints for colliders that join), {2:F0} building new units and copies not reused, {3:F0} starting them, {4:F0} elsewhere (the frame's own work), in {5:F1} % of the frames",
            Mean(s => s.Allocated), Mean(s => s.LibraryAllocated), Mean(s => s.BuildAllocated), Mean(s => s.StartAllocated),
            Mean(s => s.Elsewhere), 100.0 * samples.Count(s => s.Elsewhere > 0) / samples.Count));
        Console.WriteLine(string.Format(Ci,
            "bench: per frame: {0:F0} quads, {1:F1} texture and state switches (max {2}); {3} bodies in the world at the end, {4} copies reused ({5} thrown away as changed)",
            Mean(s => s.Quads), Mean(s => s.Switches), samples.Max(s => s.Switches), bodies, host.RevivedCopyCount, host.ChangedCopyCount));
    }

    /// <summary>Screens of pixels the quads fill a frame, blended and not, and the pictures that fill the most.</summary>
    private static void ReportCoverage(PixelCoverage coverage, RaylibBackend backend, Host host)
    {
        if (coverage.Frames == 0) return;
        // The pixels of one screen times the frames, so dividing a pixel total by it gives screens
        // per frame. At 1000x500 over 100 frames it is 50 million, and 125 million filled pixels
        // read as 2.5.
        var screen = (double)host.Rendering.Screen.Width * host.Rendering.Screen.Height * coverage.Frames;
        var pictures = coverage.Pictures().ToList();
        Console.WriteLine(string.Format(Ci, "bench: fill per frame: {0:F2} screens of pixels ({1:F2} blended, {2:F2} without blending), besides the clear",
            pictures.Sum(p => p.Blended + p.Opaque) / screen, pictures.Sum(p => p.Blended) / screen, pictures.Sum(p => p.Opaque) / screen));
        // Keeps the 12 pictures that fill the most pixels. One is marked "unblended" when its
        // opaque pixels outnumber its blended ones, and "nearest" when its slot has a texture for
        // nearest sampling.
        var top = pictures.OrderByDescending(p => p.Blended + p.Opaque).Take(12)
            .Select(p => string.Format(Ci, "{0} {1:F2}{2} ({3:F1} quads, opaque rows {4:F2}-{5:F2})", backend.Textures.NameOf(p.Texture), (p.Blended + p.Opaque) / screen,
                (p.Opaque > p.Blended ? " unblended" : "") + (backend.Textures.Slot(p.Texture).NearestTextureId != 0 ? " nearest" : ""), p.Quads / (double)coverage.Frames, backend.Textures.Slot(p.Texture).Rows.Top, backend.Textures.Slot(p.Texture).Rows.Bottom));
        Console.WriteLine("bench: most filled (screens a frame): " + string.Join(", ", top));
    }

    /// <summary>The last frame drawn again and again, the quick way and the plain way: submission and raster alone.</summary>
    private static void ReportRedraw(RaylibBackend backend)
    {
        // Taken off first, so that the repeated drawing is not recorded as coverage.
        backend.Renderer.Coverage = null;
        var figures = new List<string>();
        foreach (var plain in new[] { false, true })
        {
            backend.Renderer.Plain = plain;
            var times = new List<double>();
            // The process's CPU time counts the renderer's threads' work, which a busy machine stretches less.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (var i = 0; i < 300; i++) times.Add(backend.RedrawLastFrame());
            // CPU time per redraw, summed over the threads of the process, so it can be larger
            // than the elapsed time beside it.
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / 300;
            figures.Add(string.Format(Ci, "{0} p50 {1:F3} ms, p10 {2:F3} ms, {3:F3} CPU ms", plain ? "plain" : "quick", Percentile(times, 50), Percentile(times, 10), cpuMs));
        }
        backend.Renderer.Plain = false;
        Console.WriteLine("bench: the last frame drawn again 300 times (submission and raster until the GPU finished): " + string.Join("; ", figures));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Picks a value that really occurs, by nearest rank, with p from 0 to 100. For 5 values and p
    /// 50, the ceiling of 2.5 is 3, less one is index 2, the middle value. The clamp turns the -1
    /// that p 0 gives into the first index, and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    private static string LoadAverage()
    {
        // A Linux file. On a system without it the read throws an IOException subclass, and the
        // report says "unknown" and goes on.
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
