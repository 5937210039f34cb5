/*
 * Turns the samples of a finished run into three console lines: frame times with percentiles and
 * draw counts, the mean split by stage, and managed allocation. Report drops the warm-up from the
 * samples first, and LoadAverage adds how busy the machine was.
 */
using System.Globalization;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>Prints the frame times of a --bench run. It measures; it never fails.</summary>
public static class Bench
{
    public const int WarmUpFrames = 60;

    private static string LoadAverage()
    {
        // The first field of /proc/loadavg is the one-minute average. Where the file does not
        // exist the read throws an IOException, so the report shows "unknown" instead of stopping.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    public static void Report(FrameTimes times, DesktopOptions options, RaylibBackend backend, IBackendLog log)
    {
        var measured = new FrameTimes();
        // Copied into a fresh FrameTimes so that Percentile works on the kept frames only, while
        // times stays untouched. A run of 60 frames or fewer leaves nothing, and the return below
        // avoids averaging an empty list.
        measured.Milliseconds.AddRange(times.Milliseconds.Skip(WarmUpFrames));
        if (measured.Milliseconds.Count == 0)
        {
            log.Warning("bench: too few frames to measure");
            return;
        }
        var mean = measured.Milliseconds.Average();
        var ci = CultureInfo.InvariantCulture;
        var line = string.Format(ci,
            "bench: showcase with {0} extra sprites at {1}x{2}: {3} frames, mean {4:F3} ms, p50 {5:F3} ms, p99 {6:F3} ms, max {7:F3} ms ({8:F0} fps); last frame {9} quads, {10} texts, {11} culled, {12} batches",
            options.BenchSprites, backend.Width, backend.Height, measured.Milliseconds.Count, mean,
            measured.Percentile(50), measured.Percentile(99), measured.Milliseconds.Max(), 1000.0 / mean,
            times.LastDraw.Quads, times.LastDraw.Texts, times.LastDraw.Culled, times.LastDraw.Batches);
        Console.WriteLine(line);
        var parts = times.Parts.Skip(WarmUpFrames).ToList();
        // Skipping the same count keeps these averages on the frames behind mean. The engine's
        // share is what remains: a mean of 5 ms with stages of 1, 2 and 1 ms prints 1 ms.
        double collect = parts.Average(p => p.Collect), submit = parts.Average(p => p.Submit), swap = parts.Average(p => p.Swap);
        Console.WriteLine(string.Format(ci,
            "bench: mean per frame: engine (scene, draw list) {0:F3} ms, backend list {1:F3} ms, clear and rlgl {2:F3} ms, flush and swap {3:F3} ms; load average {4}",
            mean - collect - submit - swap, collect, submit, swap, LoadAverage()));
        var bytes = times.AllocatedBytes.Skip(WarmUpFrames).ToList();
        Console.WriteLine(string.Format(ci, "bench: managed allocation per frame: mean {0:F0} bytes, max {1} bytes",
            bytes.Average(), bytes.Max()));
    }
}
