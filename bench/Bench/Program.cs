/*
 * Runs the benchmarks chosen on the command line, one after another in a fixed order, and holds
 * the two that exercise the engine's frame loop and its messages by name. Mover and Idle are the
 * test components: FrameOverhead puts both on each object and measures time and bytes per frame,
 * and Messages sends TakeDamage to one Idle. Both methods use a headless host of their own, so
 * they share no scene state.
 */
using System.Diagnostics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;

// Benchmarks print figures and never fail.
// Arguments pick benchmarks by name (frame, messages, physics, probe, queries, visual, ui, battle); none runs them all.
var only = args.Length > 0 ? new HashSet<string>(args, StringComparer.OrdinalIgnoreCase) : null;
// Names match without regard to case. A name that fits no benchmark selects nothing and raises no
// error, so a typing mistake shows only as missing output.
bool Selected(string name) => only == null || only.Contains(name);
Console.WriteLine("Tervalor engine benchmarks");
if (Selected("frame"))
    EngineBench.FrameOverhead(10_000, 2_000);
if (Selected("messages"))
    EngineBench.Messages(1_000_000);
if (Selected("physics"))
    PhysicsBench.Step(bodies: 500, triggers: 200, steps: 1_500);
if (Selected("probe"))
    PhysicsProbe.Run();
if (Selected("queries"))
    PhysicsBench.CircleQueries(queries: 1_000, rounds: 20);
if (Selected("visual"))
    VisualBench.DrawList(2_000, 2_000);
if (Selected("ui"))
    UiBench.Menu(200, 2_000);
if (Selected("battle"))
    BattleBench.Simulate(mission: 10, seeds: [7, 8, 9, 10, 11]);

internal sealed class Mover : Component
{
    public float Speed = 1f;

    protected override void OnFrame() => Speed += Time.DeltaTime * 0.001f;
}

/// <summary>A component with no per-frame moment: the loop must not touch it.</summary>
internal sealed class Idle : Component
{
    public int Damage;

    /// <summary>
    /// Messages reaches this by name through Send; the running total lets it check at the end that
    /// something arrived.
    /// </summary>
    internal void TakeDamage(int amount) => Damage += amount;
}

internal static class EngineBench
{
    public static void FrameOverhead(int objects, int frames)
    {
        using var host = new HeadlessHost();
        host.Time.TimeScale = 1.3f;
        for (var i = 0; i < objects; i++)
        {
            var o = new SceneObject(host, "unit" + i);
            o.AddComponent<Mover>();
            o.AddComponent<Idle>();
        }
        host.RunFrames(200); // warm up: start pass, JIT, list growth
        Thread.Sleep(200);    // let tiered compilation promote the loop
        host.RunFrames(200);

        GC.Collect();
        // The stopwatch is created after this reading and falls into the byte count, but a few
        // dozen bytes over 2,000 frames still print as 0.0.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"frame: {objects} objects with a per-frame component (+1 idle each): " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)allocated / frames:F1} B/frame " +
            $"over {frames} frames (target <= 1 ms, 0 B)");
    }

    public static void Messages(int count)
    {
        using var host = new HeadlessHost();
        var target = new SceneObject(host, "unit");
        var idle = target.AddComponent<Idle>();
        target.AddComponent<Mover>();
        // The first rounds run partly on unoptimised (tier-0) code; the last round is the steady figure.
        for (var round = 1; round <= 4; round++)
        {
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            // The type argument is written out here and left off in the second loop; that is the
            // difference the two figures compare.
            for (var i = 0; i < count; i++)
                target.Send<int>(nameof(Idle.TakeDamage), 1);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var typed = $"typed argument {watch.Elapsed.TotalMilliseconds:F1} ms ({(double)allocated / count:F1} B/message)";

            before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < count; i++)
                target.Send(nameof(Idle.TakeDamage), 1);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var boxed = $"boxed argument {watch.Elapsed.TotalMilliseconds:F1} ms ({(double)allocated / count:F1} B/message)";

            watch.Restart();
            // No component on the target has a method of this name, so required: false is passed
            // to allow a message without a receiver. Only the time is reported.
            for (var i = 0; i < count; i++)
                target.Send("Nobody", required: false);
            watch.Stop();
            Console.WriteLine($"messages, round {round}: {count:N0} by name to an object with 2 components: {typed}, " +
                $"{boxed}, no receiver {watch.Elapsed.TotalMilliseconds:F1} ms (target <= 100 ms)");
        }
        // Two loops in four rounds should add up to 8 * count, 8,000,000 for a million messages.
        // Zero means that no message reached the component, which would make the timings
        // meaningless.
        if (idle.Damage == 0)
            Console.WriteLine("(no damage?)");
    }
}
