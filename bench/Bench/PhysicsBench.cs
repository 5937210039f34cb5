/*
 * Measures the engine's physics on a synthetic battlefield of walkers, debris, shots and trigger
 * zones. Battlefield builds the scene from a fixed random seed, so runs start from the same
 * layout, and the benchmarks let it run for some hundred frames before they measure. Step swaps
 * the host's physics for a TimedPhysics and reports the spread of step times, while CircleQueries
 * times overlap queries against the settled scene. PhysicsProbe reaches the same builder by
 * reflection and queries the underlying Aether world directly, which gives the raw cost to compare
 * with the engine's own query.
 */
using System.Diagnostics;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Physics;

/// <summary>Walks by transform, as soldiers do.</summary>
internal sealed class BenchWalker : Component
{
    public float Speed;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        p.X += Speed * Time.DeltaTime;
        // Only the sign of the speed changes here; the position just past the edge is still
        // written, and the next frame walks back in.
        if (p.X > 60f || p.X < -60f)
            Speed = -Speed;
        Transform.Position = p;
    }
}

/// <summary>A shot that flies across and is sent back when out of the field (reused, as the game reuses effects).</summary>
internal sealed class BenchShot : Component
{
    public int Hits;
    private Rigidbody body = null!;

    protected override void OnStart() => body = GetComponent<Rigidbody>()!;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (p.X is > 60f or < -60f)
        {
            // The factor 0.99 lands the shot just inside the opposite edge, so the test above does
            // not fire again on the next frame: 60.5 becomes -59.895. The velocity is not touched,
            // so the shot crosses the field again in the same direction.
            Transform.Position = new Vector3(-p.X * 0.99f, p.Y, 0f);
        }
    }

    protected override void OnTrigger(Collider other) => Hits++;
}

/// <summary>Times each physics step the host runs.</summary>
internal sealed class TimedPhysics(IPhysicsWorld inner) : IPhysicsWorld
{
    /// <summary>
    /// The capacity is reserved up front because Add runs inside the window where PhysicsBench.Step
    /// counts allocated bytes. Its 1,500 recorded steps stay below 4,096, so the list does not grow
    /// and adds nothing to the figure.
    /// </summary>
    public readonly List<double> Milliseconds = new(4096);
    public bool Recording;

    public long LibraryAllocated => inner.LibraryAllocated;

    public void Step(float deltaTime)
    {
        var start = Stopwatch.GetTimestamp();
        // The inner world steps whether or not Recording is set; the flag only decides if the time
        // is kept, which leaves warm-up steps out of the statistics.
        inner.Step(deltaTime);
        if (Recording)
            Milliseconds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}

internal static class PhysicsBench
{
    /// <summary>A battlefield: ground, soldiers walking by transform, falling and resting debris, flying shots, and
    /// static trigger zones; layers as a battle has them.</summary>
    private static HeadlessHost Battlefield(int bodies, int triggers, out List<Collider> all)
    {
        // One physics step per frame, at the game's time scale.
        var host = new HeadlessHost(new HostOptions { FrameDelta = 0.02f / 1.3f });
        // The scale cancels the division in FrameDelta: 0.02 / 1.3 * 1.3 gives 0.02 scaled seconds
        // per frame.
        host.Time.TimeScale = 1.3f;
        host.Layers.Define(8, "soldierleft");
        host.Layers.Define(9, "soldierright");
        host.Layers.Define(10, "bulletleft");
        host.Layers.Define(11, "ragdoll");
        host.Layers.Define(12, "stop");
        var world = host.PhysicsWorld;
        // Shots pass through soldiers of the left layer, other shots, debris and stop zones. Their
        // pair with "soldierright" is not switched off here, and debris likewise ignores both
        // kinds of soldier.
        world.SetLayerCollision("bulletleft", "soldierleft", false);
        world.SetLayerCollision("bulletleft", "bulletleft", false);
        world.SetLayerCollision("bulletleft", "ragdoll", false);
        world.SetLayerCollision("ragdoll", "soldierleft", false);
        world.SetLayerCollision("ragdoll", "soldierright", false);
        world.SetLayerCollision("stop", "bulletleft", false);
        world.SetLayerCollision("stop", "ragdoll", false);

        var random = new Random(7);
        var ground = new SceneObject(host, "ground");
        ground.AddComponent<EdgeCollider>(e => e.Points = [new(-80f, -2.64f), new(80f, -2.64f)]);

        // Shots take whatever the two integer divisions leave, so the three groups add up to
        // bodies: 500 gives 250 soldiers, 100 debris and 150 shots.
        var soldiers = bodies / 2;
        var debris = bodies / 5;
        var shots = bodies - soldiers - debris;
        for (var i = 0; i < soldiers; i++)
        {
            var o = new SceneObject(host, "soldier");
            o.Layer = i % 2 == 0 ? 8 : 9;
            // The ground lies at -2.64 and the box is 2 high around its centre, so -1.64 puts the
            // soldier's feet exactly on it. Soldiers get no Rigidbody: BenchWalker moves them
            // through the transform.
            o.Transform.Position = new Vector3(random.NextSingle() * 100f - 50f, -1.64f, 0f);
            o.Transform.LocalScale = new Vector3(i % 2 == 0 ? 1f : -1f, 1f, 1f);
            o.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector2(0.5f, 2f);
                b.Offset = new Vector2(0.1f, 0f);
            });
            o.AddComponent<BenchWalker>(w => w.Speed = (i % 2 == 0 ? 1f : -1f) * (0.5f + random.NextSingle()));
        }
        for (var i = 0; i < debris; i++)
        {
            var o = new SceneObject(host, "debris");
            o.Layer = 11;
            o.Transform.Position = new Vector3(random.NextSingle() * 100f - 50f, random.NextSingle() * 8f, 0f);
            if (i % 2 == 0)
                o.AddComponent<CircleCollider>(c => c.Radius = 0.2f + random.NextSingle() * 0.3f);
            else
                o.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.4f + random.NextSingle(), 0.3f + random.NextSingle() * 0.5f));
            o.AddComponent<Rigidbody>(r => r.Mass = 5f);
        }
        for (var i = 0; i < shots; i++)
        {
            var o = new SceneObject(host, "shot");
            o.Layer = 10;
            // Heights run from -2 to 0 while soldiers reach up to -0.64, so roughly two thirds of
            // the shots fly at soldier height and the rest pass above. Zero gravity keeps them
            // level.
            o.Transform.Position = new Vector3(random.NextSingle() * 100f - 50f, -2f + random.NextSingle() * 2f, 0f);
            o.AddComponent<CircleCollider>(c =>
            {
                c.Radius = 0.05f;
                c.IsTrigger = true;
            });
            o.AddComponent<Rigidbody>(r =>
            {
                r.GravityScale = 0f;
                r.Velocity = new Vector2(i % 2 == 0 ? 30f : -30f, 0f);
            });
            o.AddComponent<BenchShot>();
        }
        for (var i = 0; i < triggers; i++)
        {
            var o = new SceneObject(host, "stop");
            o.Layer = 12;
            // Zones are spread evenly from -60: with 200 of them they stand 0.6 apart and the last
            // is at 59.4. With zero triggers the loop body, and so the division, does not run.
            o.Transform.Position = new Vector3(-60f + (120f * i / triggers), -1.64f, 0f);
            o.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector2(0.3f, 2f);
                b.IsTrigger = true;
            });
        }
        all = [];
        foreach (var o in host.AllObjects())
            o.GetComponents(all);
        return host;
    }

    /// <summary>
    /// Returns the root objects only. That covers the battlefield, because Battlefield gives none
    /// of its objects a parent.
    /// </summary>
    private static IEnumerable<SceneObject> AllObjects(this Host host)
    {
        var roots = new List<SceneObject>();
        host.GetRoots(roots);
        return roots;
    }

    public static void Step(int bodies, int triggers, int steps)
    {
        using var host = Battlefield(bodies, triggers, out _);
        var timed = new TimedPhysics(host.Physics!);
        host.Physics = timed;
        host.RunFrames(300); // settle, JIT
        Thread.Sleep(200);
        host.RunFrames(300);

        GC.Collect();
        // Recording and the byte count start only after the warm-up and the collection. The bytes
        // cover the whole frame on this thread, not just the physics step.
        timed.Recording = true;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(steps);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        timed.Recording = false;
        var ms = timed.Milliseconds;
        // The picks below are positions in the sorted list: 1,500 samples give index 750 for the
        // median, 1485 for p99 and the last entry for the maximum. At least one step must have
        // been recorded, since Average throws on an empty list.
        ms.Sort();
        var mean = ms.Average();
        var p99 = ms[(int)(ms.Count * 0.99)];
        Console.WriteLine(
            $"physics step: {bodies} bodies + {triggers} triggers: mean {mean:F3} ms, median {ms[ms.Count / 2]:F3} ms, " +
            $"p99 {p99:F3} ms, max {ms[^1]:F3} ms over {ms.Count} steps; {(double)allocated / steps:F0} B/frame " +
            $"(target <= 3 ms), {host.PhysicsWorld.ContactCount} contacts");
    }

    public static void CircleQueries(int queries, int rounds)
    {
        using var host = Battlefield(500, 200, out _);
        host.RunFrames(300);
        var world = host.PhysicsWorld;
        var results = new List<Collider>(256);
        var random = new Random(11);
        var centers = new Vector2[queries];
        for (var i = 0; i < queries; i++)
            centers[i] = new Vector2(random.NextSingle() * 100f - 50f, -2.64f + random.NextSingle() * 3f);
        // Warm up long enough for tiered compilation to promote the query path.
        var warm = Stopwatch.StartNew();
        // The sleeps leave room for background compilation between the batches; the loop goes by
        // elapsed time, so a fast machine simply runs more batches.
        while (warm.Elapsed.TotalSeconds < 1.0)
        {
            for (var i = 0; i < queries; i++)
                world.OverlapCircle(centers[i], 2f, results);
            Thread.Sleep(10);
        }
        var best = double.MaxValue;
        long found = 0;
        long allocated = 0;
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            // Hits restart each round, so the average printed later describes one round. The bytes
            // are likewise those of the last round, while the time is the best of them all.
            found = 0;
            for (var i = 0; i < queries; i++)
                found += world.OverlapCircle(centers[i], 2f, results);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        foreach (var rr in new[] { 0.01f, 0.5f, 1f, 2f, 4f })
        {
            var w2 = Stopwatch.StartNew();
            long hits = 0;
            for (var k = 0; k < 5; k++)
            {
                for (var i = 0; i < queries; i++)
                    hits += world.OverlapCircle(centers[i], rr, results);
            }

            // Five passes are averaged and scaled to 1,000 queries: 20 ms in total with 1,000
            // queries gives 20 / 5 * 1000 / 1000 = 4 ms.
            Console.WriteLine($"  radius {rr}: {w2.Elapsed.TotalMilliseconds / 5 * 1000 / queries:F3} ms per 1000 queries, {hits / 5.0 / queries:F1} hits each");
        }
        Console.WriteLine(
            $"circle queries: {queries} of radius 2 among 700 colliders: {best:F3} ms (best of {rounds}), " +
            $"{found / (double)queries:F1} hits each, {(double)allocated / queries:F1} B/query (target <= 2 ms, 0 B)");
    }
}
internal static class PhysicsProbe
{
    public static void Run()
    {
        // Battlefield is private and found by its name as text, so renaming it or changing its
        // parameters compiles but fails here at run time. The null in the argument array is the
        // slot for the out list.
        var m = typeof(PhysicsBench).GetMethod("Battlefield", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var argsArr = new object?[] { 500, 200, null };
        using var host = (HeadlessHost)m.Invoke(null, argsArr)!;
        host.RunFrames(300);
        var worldField = typeof(PhysicsWorld).GetProperty("World", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var w = (nkast.Aether.Physics2D.Dynamics.World)worldField.GetValue(host.PhysicsWorld)!;
        var n = 0;
        // Returning true tells the query to go on; false would stop it at the first candidate.
        nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate cb = f => { n++; return true; };
        for (var round = 0; round < 5; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < 1000; i++)
            {
                // Centres step through x = -50 to 49, ten times per round, and the box reaches 2
                // units each way, as the radius of CircleQueries does.
                var c = new nkast.Aether.Physics2D.Common.Vector2((i % 100) - 50f, -2f);
                var box = new nkast.Aether.Physics2D.Collision.AABB(c - new nkast.Aether.Physics2D.Common.Vector2(2f), c + new nkast.Aether.Physics2D.Common.Vector2(2f));
                w.QueryAABB(cb, ref box);
            }
            // The counter n is not reset between rounds, hence the division by round + 1: 7
            // candidates per query give 7,000 after the first round and 14,000 after the second,
            // and both print 7.0.
            Console.WriteLine($"raw aabb {watch.Elapsed.TotalMilliseconds:F3} ms, {n / 1000.0 / (round + 1):F1} candidates, bodies {w.BodyList.Count} proxies {w.ProxyCount}");
        }
    }
}
