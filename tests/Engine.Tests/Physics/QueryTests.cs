/*
 * Checks the physics world's queries (circle overlap, point overlap and raycast) by building
 * colliders in a fresh host and comparing the hits with positions worked out by hand. QueryTests
 * covers exact shape edges, result order and filters, allocation, ray distance and mirroring.
 * QueryIndexTests instead compares the circle query with a plain test of the scene's colliders
 * while objects move. Queries see the world as last synchronised, so a test that moves or rescales
 * an object steps the host or calls SyncTransforms before it asks again.
 */
using System.Numerics;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine.Tests.Physics2D;

public class QueryTests
{
    public enum Shape
    {
        Box,
        Circle,
        Polygon,
        Edge,
    }

    /// <summary>Puts a shape whose nearest point to the origin lies at <paramref name="gap"/> along the diagonal
    /// (1, 1)/√2, with its box corner towards the origin, so that its bounding box always overlaps a unit circle
    /// about the origin when the gap is small.</summary>
    private static Collider Place(Host host, Shape shape, float gap)
    {
        var o = new SceneObject(host, shape.ToString());
        // Both coordinates are gap/√2: 0.97 gives about (0.686, 0.686) and 1.03 about (0.728,
        // 0.728), just either side of a unit circle.
        var nearest = Vector2.Normalize(Vector2.One) * gap;
        switch (shape)
        {
            case Shape.Box:
                // Its lower left corner faces the origin.
                o.Transform.Position = new Vector3(nearest + new Vector2(0.5f), 0f);
                return o.AddComponent<BoxCollider>(b => b.Size = Vector2.One);
            case Shape.Circle:
                // The centre goes one radius further out than the nearest point: for a gap of 0.97
                // it lies 1.47 from the origin, and 1.47 - 0.5 = 0.97.
                o.Transform.Position = new Vector3(nearest + (Vector2.Normalize(Vector2.One) * 0.5f), 0f);
                return o.AddComponent<CircleCollider>(c => c.Radius = 0.5f);
            case Shape.Polygon:
                o.Transform.Position = new Vector3(nearest, 0f);
                // A concave arrow head pointing at the origin with its tip.
                return o.AddComponent<PolygonCollider>(p => p.Points =
                    [Vector2.Zero, new(2f, 0.5f), new(0.8f, 0.8f), new(0.5f, 2f)]);
            default:
                // The line is at right angles to the diagonal with its midpoint on it, so its
                // distance from the origin is exactly the gap.
                o.Transform.Position = new Vector3(nearest, 0f);
                // A line across the diagonal, touching the nearest point.
                return o.AddComponent<EdgeCollider>(e => e.Points = [new(-1f, 1f), new(1f, -1f)]);
        }
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Circle)]
    [InlineData(Shape.Polygon)]
    [InlineData(Shape.Edge)]
    public void The_circle_query_finds_a_shape_whose_edge_is_inside_and_not_one_just_outside(Shape shape)
    {
        using var host = PhysicsScene.Host();
        var inside = Place(host, shape, 0.97f);
        // The near-miss shape gets a world of its own; in the first one the inside shape would be
        // counted too.
        var outsideHost = PhysicsScene.Host();
        using (outsideHost)
        {
            var outside = Place(outsideHost, shape, 1.03f);
            var results = new List<Collider>();
            // Guards the test itself: the box corner at 0.728 lies within the -1 to 1 square
            // although it is 1.03 from the origin, so a query that compared bounding boxes alone
            // would wrongly report a hit.
            Assert.True(outside.Bounds.Intersects(new Bounds2D(-Vector2.One, Vector2.One)) || shape == Shape.Circle);
            Assert.Equal(0, outsideHost.PhysicsWorld.OverlapCircle(Vector2.Zero, 1f, results));
        }
        var found = new List<Collider>();
        Assert.Equal(1, host.PhysicsWorld.OverlapCircle(Vector2.Zero, 1f, found));
        Assert.Same(inside, found[0]);
    }

    [Fact]
    public void Results_come_in_creation_order_filtered_by_layer_and_trigger_and_the_world_keeps_up_after_steps()
    {
        using var host = PhysicsScene.Host();
        var made = new List<SceneObject>();
        // Counting down makes creation order b9 to b0, the reverse of both name and x order, so
        // results sorted by position could not pass for creation order.
        for (var i = 9; i >= 0; i--)
        {
            made.Add(PhysicsScene.Box(host, $"b{i}", new Vector2(i * 0.3f, 0f), new Vector2(0.2f, 0.2f), trigger: i % 3 == 0,
                layer: i % 2 == 0 ? "soldierleft" : "soldierright"));
        }

        var results = new List<Collider>();
        var world = host.PhysicsWorld;

        world.OverlapCircle(new Vector2(1.5f, 0f), 10f, results);
        Assert.Equal(made.Select(o => o.GetComponent<Collider>()), results);

        // The even numbers are on this layer, and 6 and 0 are triggers, which leaves 8, 4 and 2.
        // The list still holds the ten earlier results, so the query must replace its contents and
        // not add to them.
        world.OverlapCircle(new Vector2(1.5f, 0f), 10f, results, world.LayerMask("soldierleft"), includeTriggers: false);
        Assert.Equal(made.Where(o => o.Name is "b8" or "b4" or "b2").Select(o => o.GetComponent<Collider>()), results);

        // Moved by transform: seen after the step (or at once with SyncTransforms).
        made[0].Transform.Position = new Vector3(50f, 0f, 0f);
        world.SyncTransforms();
        // This is b9, a trigger: circle queries include triggers unless told otherwise.
        Assert.Equal(1, world.OverlapCircle(new Vector2(50f, 0f), 0.5f, results));
        host.RunFor(0.1);
        made[1].SetActive(false);
        // Ten boxes less b9, now at x = 50, and b8, just switched off. No step runs in between, so
        // switching off must take effect at once.
        Assert.Equal(8, world.OverlapCircle(new Vector2(1.5f, 0f), 10f, results));
        Assert.Same(made[0].GetComponent<Collider>(), world.OverlapPoint(new Vector2(50.05f, 0.1f)));
        // The box is 0.2 wide and so ends at x = 50.1; 50.2 is past it.
        Assert.Null(world.OverlapPoint(new Vector2(50.2f, 0.1f)));
    }

    [Fact]
    public void A_circle_query_allocates_nothing()
    {
        using var host = PhysicsScene.Host();
        for (var i = 0; i < 50; i++)
            PhysicsScene.Box(host, $"b{i}", new Vector2(i % 10, i / 10), new Vector2(0.5f, 0.5f), trigger: i % 2 == 0);
        host.RunFor(0.1);
        // Room for more than the 50 boxes, so that growth of the list is not counted as an
        // allocation of the query.
        var results = new List<Collider>(64);
        var world = host.PhysicsWorld;
        var total = 0;
        var fewest = Allocations.Fewest(8, _ =>
        {
            for (var i = 0; i < 200; i++)
                total += world.OverlapCircle(new Vector2(i % 10, 2f), 3f, results);
        });
        // Shows that the queries did find boxes, since finding nothing could also allocate
        // nothing.
        Assert.True(total > 200);
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("ground", null)]     // layers are kept apart inside the world: the nearest wins whichever comes first
    [InlineData(null, "ground")]
    [InlineData("ragdoll", "bulletleft")]
    public void A_ray_stops_at_the_nearest_solid_collider_and_skips_triggers_unless_asked(string? nearLayer, string? farLayer)
    {
        using var host = PhysicsScene.Host();
        // It stands in front of both solid boxes, so the default ray has to pass through it to
        // reach the near one.
        PhysicsScene.Box(host, "trigger", new Vector2(2f, 0f), Vector2.One, trigger: true, layer: farLayer);
        var near = PhysicsScene.Box(host, "near", new Vector2(5f, 0f), Vector2.One, layer: nearLayer).GetComponent<Collider>();
        PhysicsScene.Box(host, "far", new Vector2(8f, 0f), Vector2.One, layer: farLayer);
        var world = host.PhysicsWorld;

        Assert.True(world.Raycast(Vector2.Zero, Vector2.UnitX, 20f, out var hit));
        Assert.Same(near, hit.Collider);
        // The centre is at 5 and the box is 1 wide, so its face is at 4.5; the normal points back
        // towards the ray's start.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);

        Assert.True(world.Raycast(Vector2.Zero, Vector2.UnitX, 20f, out hit, includeTriggers: true));
        Assert.Equal("trigger", hit.Collider.SceneObject.Name);
        // The range of 4 ends short of the face at 4.5, and the trigger inside that range is not
        // counted.
        Assert.False(world.Raycast(Vector2.Zero, Vector2.UnitX, 4f, out _));
        Assert.False(world.Raycast(Vector2.Zero, Vector2.UnitY, 20f, out _));
    }

    [Theory]
    [InlineData(1f, 0f)]    // plain
    [InlineData(-1f, 0f)]   // mirrored by scale
    [InlineData(1f, 180f)]  // mirrored by turning about y
    public void A_mirrored_object_gets_a_mirrored_collider(float scaleX, float yaw)
    {
        using var host = PhysicsScene.Host();
        var tank = new SceneObject(host, "tank");
        tank.Transform.Position = new Vector3(10f, 0f, 0f);
        tank.Transform.LocalScale = new Vector3(scaleX * 2f, 2f, 1f);
        tank.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // The gun sticks out in front: local +x.
        var gun = tank.AddComponent<BoxCollider>(b =>
        {
            // The scale of 2 applies to offset and size alike: the centre lands 2 along x and 0.5
            // up from the tank, and the box is 2 by 0.2. In the plain case it spans x = 11 to 13,
            // mirrored 7 to 9.
            b.Offset = new Vector2(1f, 0.25f);
            b.Size = new Vector2(1f, 0.1f);
        });
        // Either kind of mirroring is enough. The cases never combine the two, which would cancel
        // out and make this condition wrong.
        var mirrored = scaleX < 0f || yaw != 0f;
        var front = new Vector2(mirrored ? 8f : 12f, 0.5f);
        var back = new Vector2(mirrored ? 12f : 8f, 0.5f);
        var results = new List<Collider>();

        Assert.Equal(1, host.PhysicsWorld.OverlapCircle(front, 0.05f, results));
        Assert.Equal(0, host.PhysicsWorld.OverlapCircle(back, 0.05f, results));
        var bounds = gun.Bounds;
        Assert.Equal(mirrored ? 7f : 11f, bounds.Min.X, 3);
        Assert.Equal(mirrored ? 9f : 13f, bounds.Max.X, 3);

        // Flipping at run time rebuilds the shape.
        tank.Transform.LocalScale = new Vector3(-tank.Transform.LocalScale.X, 2f, 1f);
        host.RunFor(0.05);
        Assert.Equal(1, host.PhysicsWorld.OverlapCircle(back, 0.05f, results));
        Assert.Equal(0, host.PhysicsWorld.OverlapCircle(front, 0.05f, results));
    }
}

public class QueryIndexTests
{
    [Fact]
    public void The_index_finds_exactly_what_testing_every_collider_finds()
    {
        using var host = PhysicsScene.Host();
        // A fixed seed repeats the same layout and queries on each run. Adding or reordering a
        // draw changes everything drawn after it.
        var random = new Random(5);
        var all = new List<Collider>();
        PhysicsScene.Ground(host, -2f);
        for (var i = 0; i < 120; i++)
        {
            var o = PhysicsScene.Box(host, $"b{i}", new Vector2((random.NextSingle() * 80f) - 40f, random.NextSingle() * 6f),
                new Vector2(0.2f + random.NextSingle(), 0.2f + random.NextSingle() * 2f), trigger: i % 4 == 0);
            // Splits the boxes into simulated bodies, boxes with a TransformWalker and boxes with
            // neither, so the index has to follow several kinds of movement. Triggers go by fours,
            // so they occur in all three groups.
            if (i % 3 == 0)
                o.AddComponent<Rigidbody>();
            else if (i % 3 == 1)
                o.AddComponent<TransformWalker>(w => w.Speed = new Vector2(random.NextSingle() * 4f - 2f, 0f));
        }
        var world = host.PhysicsWorld;
        var found = new List<Collider>();
        for (var round = 0; round < 10; round++)
        {
            host.RunFor(0.3);
            // Cleared once per round, before the loop over the roots, because that loop gathers
            // the colliders of all of them into this one list.
            all.Clear();
            var roots = new List<SceneObject>();
            host.GetRoots(roots);
            foreach (var r in roots)
                r.GetComponents(all);
            for (var q = 0; q < 50; q++)
            {
                var center = new Vector2((random.NextSingle() * 90f) - 45f, (random.NextSingle() * 8f) - 2f);
                var radius = random.NextSingle() * 3f;
                world.OverlapCircle(center, radius, found);
                // A collider may have several fixtures but counts once, as soon as any of them
                // overlaps. Sorting by id gives the order the query must return, since the
                // comparison below is by sequence.
                var expected = all.Where(c => c.fixtures.Any(f => PhysicsWorld.Overlaps(f, center, radius)))
                    .OrderBy(c => c.id).ToList();
                Assert.True(expected.SequenceEqual(found), $"round {round} q {q} c {center} r {radius}: expected {string.Join(",", expected.Select(c => c.Name + ":" + c.id))} found {string.Join(",", found.Select(c => c.Name + ":" + c.id))}");
            }
        }
    }
}
