using System.Diagnostics;
using Tervalor.Engine;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>Frame statistics of a run, for the benchmark.</summary>
public sealed class FrameTimes
{
    public readonly List<double> Milliseconds = [];
    public DrawStats LastDraw;
    public readonly List<(double Collect, double Submit, double Swap)> Parts = [];
    public readonly List<long> AllocatedBytes = [];

    public double Percentile(double p)
    {
        if (Milliseconds.Count == 0) return 0;
        var sorted = Milliseconds.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}

/// <summary>
/// Runs the host's frames on the real clock until the window closes or --quit-after passes, and takes the
/// --screenshot. The engine catches what components throw; an exception that escapes a whole frame is logged
/// with its stack and the game goes on, and only when frame after frame fails does the run give up.
/// </summary>
public sealed class DesktopLoop(Host host, RaylibBackend backend, DesktopOptions options, DesktopLog log)
{
    public const int FailingFramesToGiveUp = 120;

    public FrameTimes? Times { get; init; }

    /// <summary>Keeps the window's size, place and mode in the store as they change (checked about once a second).</summary>
    public WindowMemory? Memory { get; init; }

    // Set from signal handlers too, on another thread.
    private volatile bool quitRequested;

    /// <summary>Set to end the loop after the current frame (the game's quit, SIGTERM, Ctrl+C).</summary>
    public bool QuitRequested
    {
        get => quitRequested;
        set => quitRequested = value;
    }

    public void Run()
    {
        var start = backend.Seconds;
        var shotTaken = options.ScreenshotPath == null;
        var failing = 0;
        var remembered = 0.0;
        var frame = new Stopwatch();
        while (!QuitRequested)
        {
            frame.Restart();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                host.Tick();
                failing = 0;
            }
            catch (Exception e)
            {
                log.Error($"Frame failed: {e}");
                if (++failing >= FailingFramesToGiveUp)
                    throw new InvalidOperationException($"{failing} frames in a row failed; giving up", e);
            }
            if (Times != null)
            {
                // raylib's frame cap waits inside the frame: benchmark uncapped.
                Times.Milliseconds.Add(frame.Elapsed.TotalMilliseconds);
                Times.LastDraw = backend.LastDrawStats;
                Times.Parts.Add(backend.LastDrawTimes);
                Times.AllocatedBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            }

            var elapsed = backend.Seconds - start;
            if (Memory != null && elapsed - remembered >= 1.0)
            {
                remembered = elapsed;
                Memory.Remember(backend.Window);
            }
            if (!shotTaken && elapsed >= options.ScreenshotAfter)
            {
                shotTaken = true;
                backend.SaveScreenshot(options.ScreenshotPath!);
            }
            if (options.QuitAfter is double q && elapsed >= q && shotTaken) break;
            if (backend.CloseRequested) break;
        }
    }
}
