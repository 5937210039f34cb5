/*
 * Measures drawing without a window: a scene of many sprites, some of them walking, and one
 * particle effect is turned into a draw list. DrawList first repeats the build on a scene that
 * stands still, then runs whole frames, so the two printed figures separate the cost of drawing
 * from that of a full frame. Warm-up frames come first, to let buffers grow and particles appear.
 */
using System.Diagnostics;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Rendering;

/// <summary>Sprites walking by transform, as soldiers do.</summary>
internal sealed class Walker : Component
{
    public float Speed = 1f;

    protected override void OnFrame() => Transform.Translate(Speed * Time.DeltaTime, 0f, 0f);
}

internal static class VisualBench
{
    /// <summary>Building the frame's draw list for <paramref name="sprites"/> sprite renderers (a tenth of them
    /// walking, a few sorting orders and depths, some mirrored), alone and inside whole frames.</summary>
    public static void DrawList(int sprites, int frames)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Time.TimeScale = 1.3f;
        var camera = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.OrthographicSize = 4.5f);
        // All the sprite renderers share this one picture, so they differ only in place, facing
        // and order.
        var picture = new Sprite("Images/Units/soldier", 128, 256);
        for (var i = 0; i < sprites; i++)
        {
            var o = new SceneObject(host, "unit" + i);
            // Rows of 200, half a unit apart, with seven depths mixed in. Sprite 403 is column 3
            // of row 2: x = -10.5, y = -2.44, and depth 0.4 as 403 % 7 = 4.
            o.Transform.Position = new Vector3((i % 200) * 0.5f - 12f, -2.64f + (i / 200) * 0.1f, (i % 7) * 0.1f);
            // Half a turn about the y axis shows a sprite mirrored, here every odd one.
            if (i % 2 == 1)
                o.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            o.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = picture;
                r.SortingOrder = i % 5;
            });
            // Walkers are all even-numbered and therefore unturned, so they move the same way
            // whichever axes Translate goes by.
            if (i % 10 == 0)
                o.AddComponent<Walker>();
        }
        var dust = new SceneObject(host, "CarDust");
        // 200 particles a second living 1.5 s settle at about 300, below the limit of 400, so the
        // limit doesn't cut the effect short.
        dust.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 200f;
            p.StartLifetime = 1.5f;
            p.MaxParticles = 400;
            p.GravityModifier = 0.1f;
            p.SizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
            p.ColorOverLifetime = ColorGradient.Linear(Color.White, Color.White.WithAlpha(0f));
        });

        host.RunFrames(300); // warm up: buffers grow, JIT settles
        Thread.Sleep(200);
        host.RunFrames(200);

        var list = new DrawList();
        host.Rendering.Build(list);
        // Counted once before timing. No frame runs during the timed builds, so the number holds
        // for all of them; what exceeds the sprites is printed as particles.
        var items = list.World.ItemCount;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            host.Rendering.Build(list);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"draw list: {sprites} sprites + {items - sprites} particles, build and sort: " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)allocated / frames:F1} B/frame " +
            $"over {frames} builds (target 0 B)");

        GC.Collect();
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        // Unlike the builds above, these frames also move the walkers and advance the dust, so the
        // order to sort can change from frame to frame.
        host.RunFrames(frames);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"frame with drawing: {sprites} sprites, {sprites / 10} walking, one dust effect: " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)allocated / frames:F1} B/frame " +
            $"over {frames} frames");
    }
}
