/*
 * Checks which contacts the physics world reports and to whom, for colliders moved by transform,
 * by velocity or by gravity. The tests build a scene with the PhysicsScene helpers, run the host
 * for a stretch of simulated time and then read the triggers and collisions logged on each object.
 * They cover crossings, fast bodies, layers that are kept apart, and objects removed or changed
 * while contacts are reported. Many also check the final positions, since an empty log proves
 * little if the mover never arrived. The last class checks that a busy scene allocates nothing
 * once it has settled.
 */
using System.Numerics;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine.Tests.Physics2D;

public class ContactTests
{
    /// <summary>
    /// Crossings takes its cases from all values of this enum, so a new one is tested at once and
    /// needs its own case in Walker; without it the box would stand still and the position check
    /// would fail.
    /// </summary>
    public enum Mover
    {
        /// <summary>No body at all, moved by its transform (a soldier).</summary>
        TransformOnly,

        /// <summary>A kinematic body moved by its transform.</summary>
        KinematicByTransform,

        /// <summary>A kinematic body moved by its velocity.</summary>
        KinematicByVelocity,

        /// <summary>A dynamic body without gravity moved by its velocity.</summary>
        DynamicByVelocity,
    }

    /// <summary>
    /// Builds a box 0.5 wide and 2 tall that moves right at 2 units per second, whichever way it is
    /// moved, so that the tests can expect the same path for each mover.
    /// </summary>
    private static SceneObject Walker(Host host, Mover mover, Vector2 at, bool trigger, string? layer = null)
    {
        var w = PhysicsScene.Box(host, "walker", at, new Vector2(0.5f, 2f), trigger, layer);
        var speed = new Vector2(2f, 0f);
        switch (mover)
        {
            case Mover.TransformOnly:
                w.AddComponent<TransformWalker>(t => t.Speed = speed);
                break;
            case Mover.KinematicByTransform:
                w.AddComponent<Rigidbody>(r => r.BodyType = RigidbodyType.Kinematic);
                w.AddComponent<TransformWalker>(t => t.Speed = speed);
                break;
            case Mover.KinematicByVelocity:
                w.AddComponent<Rigidbody>(r =>
                {
                    r.BodyType = RigidbodyType.Kinematic;
                    r.Velocity = speed;
                });
                break;
            case Mover.DynamicByVelocity:
                w.AddComponent<Rigidbody>(r =>
                {
                    // Without this the body would fall away from the stop point before it got
                    // there.
                    r.GravityScale = 0f;
                    r.Velocity = speed;
                });
                break;
        }
        return w;
    }

    /// <summary>
    /// Gives three cases for each mover. The pair of two solid boxes is left out, because it would
    /// report a collision and not a trigger contact.
    /// </summary>
    public static TheoryData<Mover, bool, bool> Crossings()
    {
        var data = new TheoryData<Mover, bool, bool>();
        foreach (var mover in Enum.GetValues<Mover>())
        {
            data.Add(mover, false, true); // solid walker, trigger stop point
            data.Add(mover, true, false); // trigger walker, solid post
            data.Add(mover, true, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_walker_crossing_a_trigger_reports_one_contact_on_each_side(Mover mover, bool walkerTrigger, bool stopTrigger)
    {
        using var host = PhysicsScene.Host();
        var stop = PhysicsScene.Box(host, "stop", new Vector2(0f, 0f), new Vector2(1f, 3f), stopTrigger);
        // At 2 units per second, 6 seconds lead from x = -5 to about 7. The boxes overlap between
        // x = -0.75 and 0.75, so the walker enters and leaves the stop point completely.
        var walker = Walker(host, mover, new Vector2(-5f, 0.2f), walkerTrigger);

        host.RunFor(6.0);

        // Also shows that a trigger does not block: a walker stopped by the box would end short of
        // x = 3.
        Assert.True(walker.Transform.Position.X > 3f, $"walker at {walker.Transform.Position.X}");
        var walkerCollider = walker.GetComponent<Collider>()!;
        // Comparing the whole list checks the partner and the count at once; the many steps spent
        // inside the box must not add entries.
        Assert.Equal([stop.GetComponent<Collider>()!], walker.Log().Triggers);
        Assert.Equal([walkerCollider], stop.Log().Triggers);
        // One trigger in the pair is enough to make it a trigger contact, even when the other
        // collider is solid.
        Assert.Empty(walker.Log().Collisions);
        Assert.Empty(host.Log.Errors);
    }

    public enum Shape
    {
        Box,
        TurnedBox,
        Circle,
        Edge,
    }

    /// <summary>What a transform-moved trigger passes, at what height, and whether it touches on the way.</summary>
    public static TheoryData<Shape, float, bool> Passes() => new()
    {
        // The walker spans y 0.1 … 1.6.
        { Shape.Box, 0.5f, true },
        { Shape.Box, 1.75f, false },        // spans 1.65 … 1.85
        { Shape.TurnedBox, 1.9f, true },    // turned 45°: its lowest corner at about 1.48
        { Shape.TurnedBox, 2.1f, false },   // corner at about 1.68
        { Shape.Circle, 1.9f, true },       // lowest point 1.5
        { Shape.Circle, 2.1f, false },      // lowest point 1.7
        { Shape.Edge, 0.5f, true },
        { Shape.Edge, 1.7f, false },
    };

    /// <summary>Triggers moved by their transform are found on the engine's own index, by exact shape, once a crossing.</summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void A_walking_trigger_meets_still_shapes_by_their_outline(Shape shape, float height, bool meets)
    {
        using var host = PhysicsScene.Host();
        var still = new SceneObject(host, "still");
        still.Transform.Position = new Vector3(0f, height, 0f);
        switch (shape)
        {
            case Shape.Box:
                // Half the height is 0.1, so at 1.75 the lower edge is at 1.65, just above the
                // walker's top at 1.6.
                still.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.5f, 0.2f));
                break;
            case Shape.TurnedBox:
                // Turning makes the difference here: half the diagonal is about 0.42, so at height
                // 1.9 the corner reaches down to 1.48. Unturned, the lower edge would be at 1.6,
                // level with the walker's top.
                still.Transform.Rotation = Rotation.AboutZ(45f);
                still.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.6f, 0.6f));
                break;
            case Shape.Circle:
                still.AddComponent<CircleCollider>(c => c.Radius = 0.4f);
                break;
            case Shape.Edge:
                // A flat line without thickness, so height alone decides: 0.5 lies within the
                // walker's span and 1.7 above it.
                still.AddComponent<EdgeCollider>(e => e.Points = [new(-1f, 0f), new(1f, 0f)]);
                break;
        }
        still.AddComponent<ContactLog>();
        // A soldier-like trigger, 0.6 wide and 1.5 tall standing on y = 0.1, walking through x = 0.
        var walker = new SceneObject(host, "walker");
        // Half of the height 1.5 is 0.75, so the centre at 0.85 puts the box between y = 0.1 and
        // 1.6, the span that the heights in Passes are chosen against.
        walker.Transform.Position = new Vector3(-3f, 0.85f, 0f);
        walker.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector2(0.6f, 1.5f);
            b.IsTrigger = true;
        });
        walker.AddComponent<TransformWalker>(w => w.Speed = new Vector2(2f, 0f));
        walker.AddComponent<ContactLog>();

        // 4 seconds at 2 units per second end at about x = 5, clear of the widest shape, the edge
        // that reaches to x = 1.
        host.RunFor(4.0);

        Assert.True(walker.Transform.Position.X > 3f);
        // Both sides are checked, because each object logs the contact for itself.
        Assert.Equal(meets ? 1 : 0, walker.Log().Triggers.Count);
        Assert.Equal(meets ? 1 : 0, still.Log().Triggers.Count);
        Assert.False(walker.GetComponent<Collider>()!.IsTouching(still.GetComponent<Collider>()!)); // parted again
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_fast_body_passing_three_triggers_reports_three_contacts()
    {
        using var host = PhysicsScene.Host();
        // The gates are 0.3 wide and the body 0.1, so they overlap over only 0.4 units of travel.
        // At 40 units per second and 0.02 seconds a step the body moves 0.8 units, enough to jump
        // over a gate if only the positions after each step were compared.
        var gates = new[] { 0f, 4f, 8f }
            .Select((x, i) => PhysicsScene.Box(host, $"gate{i}", new Vector2(x, 0f), new Vector2(0.3f, 3f), trigger: true))
            .ToArray();
        var bullet = new SceneObject(host, "bullet");
        bullet.Transform.Position = new Vector3(-4f, 0f, 0f);
        bullet.AddComponent<CircleCollider>(c => c.Radius = 0.05f);
        bullet.AddComponent<Rigidbody>(r =>
        {
            r.GravityScale = 0f;
            r.IsBullet = true;
            r.Velocity = new Vector2(40f, 0f);
        });
        bullet.AddComponent<ContactLog>();

        host.RunFor(1.0);

        // The order counts as well: the gates must be reported in the order in which they are
        // passed.
        Assert.Equal(gates.Select(g => (Collider)g.GetComponent<BoxCollider>()!), bullet.Log().Triggers);
        foreach (var g in gates)
            Assert.Single(g.Log().Triggers);
    }

    [Theory]
    // Thrown down onto ground as deep as the battlefield's (5.5) at far beyond the step's speed limit: a small
    // limb, a wheel, a bullet; none ends up under the ground, swept or not.
    [InlineData(0.05f, false, 400f)]
    [InlineData(0.4f, false, 400f)]
    [InlineData(0.05f, true, 400f)]
    [InlineData(0.05f, false, 60f)]
    public void Nothing_thrown_at_the_ground_passes_through_it(float radius, bool bullet, float speed)
    {
        using var host = PhysicsScene.Host();
        // Centred at -2.75 with a height of 5.5, so its top lies at y = 0.
        PhysicsScene.Box(host, "ground", new Vector2(0f, -2.75f), new Vector2(40f, 5.5f));
        var thing = new SceneObject(host, "thing");
        thing.Transform.Position = new Vector3(0f, 3f, 0f);
        thing.AddComponent<CircleCollider>(c => c.Radius = radius);
        thing.AddComponent<Rigidbody>(r =>
        {
            r.IsBullet = bullet;
            // Unlimited, 400 units per second would be 8 units in a step of 0.02 seconds, more
            // than the whole depth of the ground.
            r.Velocity = new Vector2(0.5f, -speed);
        });

        host.RunFor(2.0);

        // A ball at rest has its centre one radius above y = 0. The range allows it to sink in by
        // 0.05 or to be up to 0.5 higher; for a radius of 0.4 that is 0.35 to 0.9.
        Assert.InRange(thing.Transform.Position.Y, radius - 0.05f, radius + 0.5f);
    }

    [Fact]
    public void A_bullet_is_swept_against_a_wall_thinner_than_its_step()
    {
        using var host = PhysicsScene.Host();
        // Spans x = 4.9 to 5.1 and y = -2 to 2, so the shot at y = 1 has to hit it.
        PhysicsScene.Box(host, "wall", new Vector2(5f, 0f), new Vector2(0.2f, 4f));
        SceneObject Shot(string name, bool bullet, float y)
        {
            var o = new SceneObject(host, name);
            o.Transform.Position = new Vector3(0f, y, 0f);
            o.AddComponent<CircleCollider>(c => c.Radius = 0.05f);
            o.AddComponent<Rigidbody>(r =>
            {
                r.GravityScale = 0f;
                r.IsBullet = bullet;
                r.Velocity = new Vector2(90f, 0f); // 1.8 units a step
            });
            return o;
        }

        var swept = Shot("bullet", bullet: true, y: 1f);
        // Unhindered, the shot would cover 45 units in this time, so ending short of x = 5 can
        // only mean that the wall stopped it.
        host.RunFor(0.5);

        Assert.True(swept.Transform.Position.X < 5f, $"the bullet went through, at {swept.Transform.Position.X}");
    }

    [Theory]
    [InlineData(Mover.TransformOnly)]
    [InlineData(Mover.KinematicByVelocity)]
    [InlineData(Mover.DynamicByVelocity)]
    public void Layers_the_matrix_separates_never_report(Mover mover)
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.SetLayerCollision("soldierleft", "bulletleft", false);
        var stop = PhysicsScene.Box(host, "stop", Vector2.Zero, new Vector2(1f, 3f), trigger: true, layer: "bulletleft");
        // Solid, in addition to the trigger, so that a pair that should be separated would show up
        // either as a logged contact or as a blocked walker.
        var solid = PhysicsScene.Box(host, "post", new Vector2(2f, 0f), new Vector2(1f, 3f), layer: "bulletleft");
        // Solid too: two solid boxes would collide if the matrix let them meet.
        var walker = Walker(host, mover, new Vector2(-5f, 0.2f), trigger: false, layer: "soldierleft");

        host.RunFor(6.0);

        Assert.True(walker.Transform.Position.X > 3f); // the post did not block it either
        Assert.Empty(walker.Log().Triggers);
        Assert.Empty(walker.Log().Collisions);
        Assert.Empty(stop.Log().Triggers);
        Assert.Empty(solid.Log().Collisions);
    }

    [Fact]
    public void A_falling_body_on_a_separated_layer_falls_through_the_ground()
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.SetLayerCollision("ragdoll", "ground", false);
        var ground = PhysicsScene.Ground(host, layer: "ground");
        var wreck = PhysicsScene.Box(host, "wreck", new Vector2(0f, 2f), Vector2.One, layer: "ragdoll");
        wreck.AddComponent<Rigidbody>();
        // Serves as the control: it is built like the wreck but without the separated layer, so it
        // shows that the ground does hold other bodies.
        var crate = PhysicsScene.Box(host, "crate", new Vector2(3f, 2f), Vector2.One);
        crate.AddComponent<Rigidbody>();

        host.RunFor(2.0);

        Assert.True(wreck.Transform.Position.Y < -5f);
        // The crate is 1 high and the ground's top is at y = 0, so its centre rests at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f); // resting on the ground
        // The wreck passed through the ground without a report, so the crate is the only partner
        // in the list.
        Assert.Equal([crate.GetComponent<Collider>()], ground.Log().Collisions.Select(c => c.Other));
    }

    [Fact]
    public void A_heap_on_a_layer_that_never_meets_itself_is_paired_with_the_ground_only()
    {
        // Ragdolls and machines of one side pile up where they fall; only their meetings with the ground count.
        using var host = PhysicsScene.Host();
        var world = host.PhysicsWorld;
        // A layer can be separated from itself; the pair with "ground" is left as it is.
        world.SetLayerCollision("ragdoll", "ragdoll", false);
        PhysicsScene.Ground(host, layer: "ground");
        const int heap = 40;
        var parts = new List<SceneObject>();
        for (var i = 0; i < heap; i++)
        {
            // Neighbours are shifted by only 0.01 and 0.02 units while each part is 1 by 0.5, so
            // the heap overlaps heavily. Pairing every two of the 40 parts could give up to 40 ×
            // 39 / 2 = 780 pairs.
            var part = PhysicsScene.Box(host, $"part{i}", new Vector2(0.01f * i, 1f + 0.02f * i), new Vector2(1f, 0.5f), layer: "ragdoll");
            part.AddComponent<Rigidbody>();
            parts.Add(part);
        }
        host.RunFor(0.1);

        // The counter runs on from the start of the world, so the figure per step comes from the
        // difference between two readings, divided by the steps between them.
        var before = world.BroadPhasePairs;
        var steps = host.Time.PhysicsStepCount;
        host.RunFor(0.5);
        var perStep = (world.BroadPhasePairs - before) / (double)(host.Time.PhysicsStepCount - steps);

        Assert.InRange(perStep, 0, heap); // one pair per moving part at most, not one per two parts
        // The parts ignore each other, so all of them sink to the ground, where a part 0.5 high
        // rests at about 0.25. A stack would stand far higher.
        Assert.All(parts, p => Assert.InRange(p.Transform.Position.Y, 0f, 0.6f)); // every part still lands
    }

    [Fact]
    public void Two_bodies_overlapping_on_separated_layers_push_apart_once_their_layers_meet()
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.SetLayerCollision("ragdoll", "bulletleft", false);
        var a = PhysicsScene.Box(host, "a", new Vector2(0f, 0f), Vector2.One, layer: "ragdoll");
        // Two boxes 1 wide with centres 0.3 apart overlap by 0.7 from the start.
        var b = PhysicsScene.Box(host, "b", new Vector2(0.3f, 0f), Vector2.One, layer: "bulletleft");
        foreach (var o in new[] { a, b })
            o.AddComponent<Rigidbody>(r => r.GravityScale = 0f);
        host.RunFor(0.5);
        Assert.Empty(a.Log().Collisions);
        // Gravity is off and the pair is separated, so the distance must not have changed to three
        // decimals; any push would show here.
        Assert.Equal(0.3f, b.Transform.Position.X - a.Transform.Position.X, 3);

        // Both bodies are now on "bulletleft", which was never separated from itself. Nothing
        // moves them together, so the contact has to come from the change of layer alone.
        a.Layer = host.Layers.NameToLayer("bulletleft");
        host.RunFor(1.0);

        Assert.Single(a.Log().Collisions);
        // The solver pushes them from 0.3 to nearly a full width apart; the bound of 0.9 leaves
        // room for a small overlap that it may let stand.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.9f);
    }

    [Fact]
    public void Changing_a_layer_at_run_time_takes_effect_at_the_next_step()
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.SetLayerCollision("soldierleft", "soldierright", false);
        var stop = PhysicsScene.Box(host, "stop", Vector2.Zero, new Vector2(2f, 2f), trigger: true, layer: "soldierright");
        // Already inside the stop point, so only the layers decide whether a contact is reported.
        var soldier = PhysicsScene.Box(host, "soldier", new Vector2(0.2f, 0f), new Vector2(0.5f, 2f), layer: "soldierleft");
        // Slow enough to move just 0.01 units in a second, so the soldier stays well inside while
        // the layers change.
        soldier.AddComponent<TransformWalker>(w => w.Speed = new Vector2(0.01f, 0f));
        host.RunFor(1.0);
        Assert.Empty(stop.Log().Triggers);

        soldier.Layer = host.Layers.NameToLayer("soldierright"); // captured: now the other side
        var steps = host.Time.PhysicsStepCount;
        host.FrameDelta = 0.002f; // short frames: this runs exactly one physics step
        // Stops after the first frame that contains a physics step. With frames of 0.002 seconds
        // no frame can hold two steps of 0.02, so the contact has to come within that single step.
        host.RunUntil(() => host.Time.PhysicsStepCount > steps, 1.0);
        host.FrameDelta = 1f / 60f;

        // Makes sure that the runs above took exactly one step, without which the two checks below
        // would say less.
        Assert.Equal(steps + 1, host.Time.PhysicsStepCount);
        Assert.Single(stop.Log().Triggers);
        Assert.Single(soldier.Log().Triggers);

        // And the matrix itself may change too: separated again, nothing more, even leaving and coming back.
        host.PhysicsWorld.SetLayerCollision("soldierright", "soldierright", false);
        // One second at 3 units per second carries the soldier from about 0.2 to 3.2, out of the
        // box that ends at x = 1; the reversed speed then brings it back in. With the layers
        // meeting, that would have been a second contact.
        soldier.GetComponent<TransformWalker>()!.Speed = new Vector2(3f, 0f);
        host.RunFor(1.0);
        soldier.GetComponent<TransformWalker>()!.Speed = new Vector2(-3f, 0f);
        host.RunFor(1.0);
        Assert.Single(stop.Log().Triggers);
    }

    [Fact]
    public void A_collision_reaches_both_objects_once_with_the_other_collider_and_a_normal()
    {
        using var host = PhysicsScene.Host();
        var ground = PhysicsScene.Ground(host);
        var box = PhysicsScene.Box(host, "box", new Vector2(0f, 3f), Vector2.One);
        box.AddComponent<Rigidbody>();

        host.RunFor(3.0);

        // The box keeps lying on the ground for the rest of the run, and that lasting touch must
        // not be logged again.
        var hit = Assert.Single(box.Log().Collisions);
        Assert.Same(ground.GetComponent<Collider>(), hit.Other);
        Assert.True(hit.Normal.Y < -0.9f, $"normal {hit.Normal}"); // from the box towards the ground
        // Not swept against the ground: landing at about 7 units per second it may sink up to a step's travel
        // (0.14) into it before the solver pushes it out.
        Assert.InRange(hit.Point.Y, -0.15f, 0.05f);
        // The same contact seen from the ground: the other collider is now the box, and the normal
        // points the opposite way.
        var seen = Assert.Single(ground.Log().Collisions);
        Assert.Same(box.GetComponent<Collider>(), seen.Other);
        Assert.True(seen.Normal.Y > 0.9f);
        Assert.Empty(ground.Log().Triggers);
    }

    [Fact]
    public void A_collider_on_a_child_tells_its_own_object_and_the_body_object()
    {
        using var host = PhysicsScene.Host();
        var stop = PhysicsScene.Box(host, "stop", Vector2.Zero, new Vector2(1f, 3f), trigger: true);
        var tank = new SceneObject(host, "tank");
        tank.Transform.Position = new Vector3(-4f, 0f, 0f);
        tank.AddComponent<ContactLog>();
        // The body sits on the parent while the only collider of the tank sits on the child below,
        // so the contact has to be passed up to be heard here.
        tank.AddComponent<Rigidbody>(r =>
        {
            r.GravityScale = 0f;
            r.Velocity = new Vector2(4f, 0f);
        });
        var hull = new SceneObject(host, "hull", tank);
        // The hull reaches from 0.5 behind the tank's position to 1.5 ahead of it. Starting at x =
        // -4, its front meets the stop point at x = -0.5 after 2 units, or half a second.
        hull.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var hullCollider = hull.AddComponent<BoxCollider>(b => b.Size = new Vector2(2f, 1f));
        hull.AddComponent<ContactLog>();

        host.RunFor(2.0);

        Assert.Same(tank.GetComponent<Rigidbody>(), hullCollider.AttachedRigidbody);
        Assert.Single(hull.Log().Triggers);
        Assert.Single(tank.Log().Triggers);
        // Two objects are told on the tank's side, but the stop point hears of one contact, with
        // the child's collider as its partner.
        Assert.Equal([hullCollider], stop.Log().Triggers);
    }

    [Theory]
    [InlineData("destroy self")]
    [InlineData("deactivate self")]
    [InlineData("destroy other")]
    [InlineData("disable collider")]
    public void Removing_bodies_inside_a_contact_callback_is_safe(string action)
    {
        using var host = PhysicsScene.Host();
        // The first two gates end at 0.25 and begin at 0.35, so the bullet, 1 unit long, can lie
        // in both. The third begins at 2.75 and is reached only by a bullet that is still moving
        // and touching.
        var gates = new[] { 0f, 0.6f, 3f }
            .Select((x, i) => PhysicsScene.Box(host, $"gate{i}", new Vector2(x, 0f), new Vector2(0.5f, 3f), trigger: true))
            .ToArray();
        var bullet = new SceneObject(host, "bullet");
        bullet.Transform.Position = new Vector3(-2f, 0f, 0f);
        bullet.AddComponent<BoxCollider>(c => c.Size = new Vector2(1f, 0.2f)); // long enough to touch two gates at once
        bullet.AddComponent<Rigidbody>(r =>
        {
            r.GravityScale = 0f;
            r.Velocity = new Vector2(10f, 0f);
        });
        // The action runs while the contact is being reported, so the world has to cope with
        // bodies and colliders vanishing in the middle of that work.
        bullet.AddComponent<ContactLog>(l => l.OnTriggerAction = (log, other) =>
        {
            switch (action)
            {
                case "destroy self": log.Destroy(log.SceneObject); break;
                case "deactivate self": log.SceneObject.SetActive(false); break;
                case "destroy other": log.Destroy(other.SceneObject); break;
                case "disable collider": log.GetComponent<Collider>()!.Enabled = false; break;
            }
        });

        // The logs are fetched before the run, because by the end the bullet or the gates may be
        // destroyed and could no longer be asked for them.
        var bulletLog = bullet.Log();
        var gateLogs = gates.Select(g => g.Log()).ToArray();

        host.RunFor(1.5);

        Assert.Empty(host.Log.Errors);
        if (action == "destroy other")
        {
            // Each gate it reaches is gone at once and reports its one contact.
            Assert.Equal(3, bulletLog.Triggers.Count);
            Assert.All(gates, g => Assert.False(g.IsAlive()));
            Assert.All(gateLogs, l => Assert.Single(l.Triggers));
        }
        else
        {
            // The three other actions take the bullet out of play at its first contact, so neither
            // the second gate nor the third may report.
            Assert.Single(bulletLog.Triggers);
            Assert.Equal(1, gateLogs.Sum(l => l.Triggers.Count));
        }
        if (action == "destroy self")
            Assert.False(bullet.IsAlive());
        // Nothing is left behind in the world for the removed ones (a body without colliders stays).
        var bulletBodies = action is "destroy self" or "deactivate self" ? 0 : 1;
        // Each standing gate counts as a body too. Destroying the others leaves 0 + 1, disabling
        // the collider 3 + 1, and removing the bullet 3 + 0.
        Assert.Equal(gates.Count(g => g.IsAlive()) + bulletBodies, host.PhysicsWorld.BodyCount);
    }

    [Fact]
    public void A_target_destroyed_by_one_shell_is_out_of_the_world_for_the_others_at_once()
    {
        using var host = PhysicsScene.Host();
        var ground = PhysicsScene.Ground(host);
        // Has no Rigidbody, so it stands still on the ground with its top at y = 1.
        var tank = PhysicsScene.Box(host, "tank", new Vector2(0f, 0.5f), new Vector2(2f, 1f));
        // Kept from before the run, since the tank is gone when its contacts are counted.
        var tankLog = tank.Log();
        var shells = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            // Three shells side by side land on the tank in the same step; the first one destroys it.
            var shell = PhysicsScene.Box(host, "shell", new Vector2(-0.6f + (i * 0.6f), 3f), new Vector2(0.2f, 0.2f));
            shell.AddComponent<Rigidbody>();
            // Destroys the shell on whatever it hits, so each shell can report only once, and
            // destroys the tank only when that is what it hit. The ground must survive for the
            // other two shells.
            shell.Log().OnCollisionAction = (log, other) =>
            {
                log.Destroy(log.SceneObject);
                if (other.SceneObject.Name == "tank")
                    log.Destroy(other.SceneObject);
            };
            shells.Add(shell);
        }

        host.RunFor(2.0);

        Assert.Empty(host.Log.Errors);
        Assert.False(tank.IsAlive());
        // Exactly one shell may have hit the tank. Contacts found for the other two in the same
        // step must not be delivered once it is destroyed.
        Assert.Single(tankLog.Collisions);
        // The other two fell through where the tank was and ended on the ground.
        Assert.Equal(2, ground.Log().Collisions.Count);
        Assert.All(shells, s => Assert.False(s.IsAlive()));
        // Only the ground is left; the tank and all three shells have taken their bodies with
        // them.
        Assert.Equal(1, host.PhysicsWorld.BodyCount);
    }

    [Fact]
    public void A_reactivated_walker_reports_again_and_a_body_that_stays_inside_reports_once()
    {
        using var host = PhysicsScene.Host();
        // Spans -2 to 2 on both axes. The soldier walks from x = 0.5 to about 1.1 during the first
        // 3 seconds and is 0.5 wide, so it never comes near the edge.
        var stop = PhysicsScene.Box(host, "stop", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var soldier = PhysicsScene.Box(host, "soldier", new Vector2(0.5f, 0f), new Vector2(0.5f, 2f));
        soldier.AddComponent<TransformWalker>(w => w.Speed = new Vector2(0.2f, 0f));
        host.RunFor(2.0); // walks within the stop point the whole time, mirrored half way
        // Mirroring changes the collider's transform without ending the overlap, so it must not
        // count as a new contact.
        soldier.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        host.RunFor(1.0);
        Assert.Single(stop.Log().Triggers);

        // Deactivating ends the touch although the soldier has not moved, so its return inside the
        // same box counts as a new contact, the second one.
        soldier.SetActive(false);
        host.RunFor(0.2);
        soldier.SetActive(true);
        host.RunFor(0.2);
        Assert.Equal(2, stop.Log().Triggers.Count);
    }
}

public class PhysicsSteadyStateTests
{
    /// <summary>Soldiers walking by their transform through stop points, bullets flying through them and through a
    /// machine's dynamic hull, bodies resting and rolling on the ground: once every pair has met, the steps
    /// allocate nothing (no sensor overlap tests or time-of-impact proxies of the physics library).</summary>
    [Fact]
    public void A_busy_field_steps_without_allocating()
    {
        using var host = PhysicsScene.Host();
        PhysicsScene.Box(host, "ground", new Vector2(0f, -2.75f), new Vector2(400f, 5.5f));
        // Six stop points 6 units apart, at x = 0 to 30, spread along the soldiers' row, which
        // runs from 0 to 28.5.
        for (var i = 0; i < 6; i++)
            PhysicsScene.Box(host, $"stop{i}", new Vector2(i * 6f, 1f), new Vector2(1f, 2f), trigger: true);
        for (var i = 0; i < 20; i++)
        {
            var soldier = PhysicsScene.Box(host, $"soldier{i}", new Vector2(i * 1.5f, 1.05f), new Vector2(0.5f, 2f), trigger: true);
            // The callback reads the shared loop variable, so the alternating directions rely on
            // it running before the loop moves on. Opposite directions make neighbours meet and
            // part.
            soldier.AddComponent<TransformWalker>(w => w.Speed = new Vector2(i % 2 == 0 ? 0.8f : -0.8f, 0f));
            // The heights repeat as 0.6, 1.6 and 2.6, so some bullets fly at the level of the stop
            // points and some at the level of the hull.
            var bullet = PhysicsScene.Box(host, $"bullet{i}", new Vector2(i * 1.5f, 0.6f + (i % 3)), new Vector2(0.1f, 0.05f), trigger: true);
            bullet.AddComponent<TransformWalker>(w => w.Speed = new Vector2(i % 2 == 0 ? 6f : -6f, 0f));
        }
        var hull = PhysicsScene.Box(host, "hull", new Vector2(10f, 1.6f), new Vector2(4f, 1.2f));
        // Makes the hull a dynamic body that falls and comes to rest among the moving triggers.
        hull.AddComponent<Rigidbody>(r => r.Mass = 20f);
        for (var i = 0; i < 8; i++)
        {
            var wheel = new SceneObject(host, $"wheel{i}");
            // A centre at 0.4 with a radius of 0.4 sets the wheels exactly on the ground, where
            // their spin makes them roll.
            wheel.Transform.Position = new Vector3(-10f + (i * 2f), 0.4f, 0f);
            wheel.AddComponent<CircleCollider>(c => c.Radius = 0.4f);
            wheel.AddComponent<Rigidbody>(r => r.AngularVelocity = 200f);
        }
        host.RunFor(3.0); // every pair has met once, lists and the tree have grown

        // The bound is exactly 0, so a single object created in each step would fail it. The run
        // above must come first, since lists that are still growing allocate.
        Assert.Equal(0, Allocations.Fewest(5, _ => host.RunFor(0.5)));
        // Guards against an empty success: if nothing had met the hull, a count of zero would say
        // nothing about contacts.
        Assert.NotEmpty(hull.Log().Triggers);
    }
}
