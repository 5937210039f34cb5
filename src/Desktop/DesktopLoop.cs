using System.Diagnostics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

using static Raylib_cs.Raylib;

/// <summary>Frame statistics of a run, for the benchmark.</summary>
public sealed class FrameTimes
{
    public readonly List<double> Milliseconds = [];
    /// <summary>Per frame: building the draw list, sending it to rlgl, and EndDrawing (flush and swap).</summary>
    public readonly List<(double Content, double Render, double Swap)> Parts = [];
    public DrawStats LastDraw;

    public double Percentile(double p)
    {
        if (Milliseconds.Count == 0) return 0;
        var sorted = Milliseconds.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}

/// <summary>
/// The desktop frame: input, content, drawing, screenshot and quit timers. An exception from the content is logged
/// with its stack and the game goes on; only when frame after frame fails does the run give up (and crash).
/// </summary>
public sealed class DesktopLoop(DesktopBackend backend, IFrameContent content, DesktopOptions options, IBackendLog log)
{
    public const int FailingFramesToGiveUp = 120;

    private readonly DrawList list = new();

    public FrameTimes? Times { get; init; }

    /// <summary>Runs until the window closes, the content quits or --quit-after passes.</summary>
    public void Run()
    {
        content.Start(backend);
        SetTargetFPS(Math.Max(0, content.TargetFrameRate));
        var clock = Stopwatch.StartNew();
        var frameWatch = new Stopwatch();
        double last = 0;
        bool shotTaken = options.ScreenshotPath == null;
        int failing = 0;
        int targetFps = content.TargetFrameRate;

        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = Math.Min(now - last, 0.25);
            last = now;
            frameWatch.Restart();

            InputFrame input = backend.Input.Poll(backend.Window.Layout);
            if (input.Quit) break;
            backend.Window.Update();
            backend.Audio.Update();
            backend.Renderer.Layout = backend.Window.Layout;

            double tPoll = frameWatch.Elapsed.TotalMilliseconds;
            try
            {
                content.Frame(input, dt);
                list.Clear();
                content.Draw(list, backend.Renderer);
                failing = 0;
            }
            catch (Exception e)
            {
                log.Error($"Frame failed: {e}");
                if (++failing >= FailingFramesToGiveUp)
                    throw new InvalidOperationException($"{failing} frames in a row failed; giving up", e);
                list.Clear();
            }

            if (content.TargetFrameRate != targetFps)
            {
                targetFps = content.TargetFrameRate;
                SetTargetFPS(Math.Max(0, targetFps));
            }

            double tContent = frameWatch.Elapsed.TotalMilliseconds;
            BeginDrawing();
            ClearFrame(backend.Window.Layout, content.Background);
            DrawStats stats = backend.Renderer.Render(list);
            double tRender = frameWatch.Elapsed.TotalMilliseconds;
            EndDrawing();
            if (Times != null)
            {
                // Polling to the end of the swap; raylib's frame cap waits inside EndDrawing, so benchmark uncapped.
                Times.Milliseconds.Add(frameWatch.Elapsed.TotalMilliseconds);
                Times.LastDraw = stats;
                Times.Parts.Add((tContent - tPoll, tRender - tContent, frameWatch.Elapsed.TotalMilliseconds - tRender));
            }

            double elapsed = clock.Elapsed.TotalSeconds;
            if (!shotTaken && elapsed >= options.ScreenshotAfter)
            {
                shotTaken = true;
                if (Screenshot.Save(options.ScreenshotPath!)) log.Info($"Screenshot saved to {Path.GetFullPath(options.ScreenshotPath!)}");
                else log.Error($"Screenshot could not be written to {options.ScreenshotPath}");
            }
            if (options.QuitAfter is double q && elapsed >= q && shotTaken) break;
            if (content.QuitRequested) break;
        }
    }

    /// <summary>
    /// Black bars, then the view in the background colour. Clears respect the scissor, and a clear costs far less
    /// than a window-sized quad on a software renderer.
    /// </summary>
    private static void ClearFrame(in ViewLayout layout, Rgba background)
    {
        var bg = new Raylib_cs.Color(background.R, background.G, background.B, (byte)255);
        PixelRect vp = layout.Viewport;
        if (vp.X == 0 && vp.Y == 0 && vp.Width == GetScreenWidth() && vp.Height == GetScreenHeight())
        {
            ClearBackground(bg);
            return;
        }
        ClearBackground(Raylib_cs.Color.Black);
        BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        ClearBackground(bg);
        EndScissorMode();
    }
}
