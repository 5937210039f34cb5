/*
 * Checks how physics bodies and transforms drive each other: falling, pushing, turning,
 * teleporting, riding on a parent, and joining or leaving the world. A test makes its own host,
 * sets up objects, changes a velocity, transform or parent, and lets simulated time run before it
 * compares the two sides. Physics advances in steps of 0.02 s, so close comparisons count the
 * steps taken, while looser ones accept a range.
 */
using System.Numerics;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine.Tests.Physics2D;

public class BodyTests
{
    /// <summary>
    /// Builds a circle of radius 0.25 at depth 5, so that tests can see whether the write-back from
    /// 2D physics keeps z. Without init the body keeps its defaults and falls under gravity.
    /// </summary>
    private static (SceneObject Obj, Rigidbody Body) Body(Host host, Vector2 at, Action<Rigidbody>? init = null)
    {
        var o = new SceneObject(host, "body");
        o.Transform.Position = new Vector3(at, 5f);
        o.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        var rb = o.AddComponent<Rigidbody>(init);
        return (o, rb);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_dynamic_body_falls_by_its_gravity_scale_and_writes_back_keeping_its_depth(float scale)
    {
        using var host = PhysicsScene.Host();
        var (o, _) = Body(host, new Vector2(0f, 100f), r => r.GravityScale = scale);

        host.RunFor(1.0);

        // The fall is worked out from the steps really taken. With scale 1 and 50 steps it is 9.81
        // · 0.0004 · 1275 ≈ 5.0, so y ends near 95; with scale 0 it stays at 100.
        var steps = host.Time.PhysicsStepCount;
        var t = steps * 0.02f;
        // Symplectic Euler: the fall after n steps is g·dt²·n(n+1)/2.
        var expected = 9.81f * scale * 0.02f * 0.02f * steps * (steps + 1) / 2f;
        Assert.Equal(100f - expected, o.Transform.Position.Y, 1);
        Assert.Equal(5f, o.Transform.Position.Z);
        // Guards against an empty pass: with no steps the expected fall would be 0 and the checks
        // above would hold anyway.
        Assert.True(t > 0.9f);
    }

    [Fact]
    public void Impulse_changes_velocity_at_once_and_force_lasts_one_step()
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.Gravity = Vector2.Zero;
        var (_, a) = Body(host, Vector2.Zero, r => r.Mass = 2f);
        var (_, b) = Body(host, new Vector2(10f, 0f), r => r.Mass = 2f);
        host.RunFor(0.1);

        a.AddImpulse(new Vector2(10f, 0f));
        // 10 / 2 kg = 5, read before another step runs.
        Assert.Equal(5f, a.Velocity.X, 4);
        b.AddForce(new Vector2(10f, 0f));
        var steps = host.Time.PhysicsStepCount;
        // Waits for the one step that uses up the force. The further 0.5 s would add about 0.1 per
        // step if the force stayed on.
        host.RunUntil(() => host.Time.PhysicsStepCount > steps, 1.0);
        host.RunFor(0.5);
        Assert.Equal(0.1f, b.Velocity.X, 4); // 10 N / 2 kg for 0.02 s
        Assert.Equal(5f, a.Velocity.X, 4);
    }

    [Fact]
    public void Angular_velocity_turns_the_transform_counter_clockwise_unless_frozen()
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.Gravity = Vector2.Zero;
        var (spinning, rb) = Body(host, Vector2.Zero, r => r.AngularDamping = 0f);
        var (frozen, fr) = Body(host, new Vector2(5f, 0f), r => r.FreezeRotation = true);
        rb.AngularVelocity = 90f;
        fr.AngularVelocity = 90f;
        var start = host.Time.GameTime;

        host.RunFor(0.5);

        // Counted in steps, as turning happens only there: 25 steps at 90 degrees a second give 45
        // degrees.
        var turned = rb.AngularVelocity * (float)(host.Time.PhysicsStepCount * 0.02);
        Assert.Equal(90f, rb.AngularVelocity, 2);
        Assert.Equal(Rotation.Wrap(turned), spinning.Transform.EulerAngles.Z, 1);
        Assert.Equal(0f, frozen.Transform.EulerAngles.Z, 3);
        Assert.True(host.Time.GameTime > start);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        using var host = PhysicsScene.Host();
        var (o, rb) = Body(host, new Vector2(0f, 10f), r => r.GravityScale = 0f);
        rb.Velocity = new Vector2(1f, 0f);
        host.RunFor(0.5);
        o.Transform.Position = new Vector3(-20f, 3f, 5f);
        host.RunFor(0.5);
        // The velocity survives the teleport: -20 + 1 · 0.5 = -19.5, with 0.1 of slack for the
        // number of steps.
        Assert.InRange(o.Transform.Position.X, -19.6f, -19.4f);
        Assert.Equal(3f, o.Transform.Position.Y, 3);
        Assert.Equal(new Vector2(o.Transform.Position.X, 3f), rb.Position);
    }

    [Fact]
    public void A_body_falls_onto_a_static_box_and_a_kinematic_platform_carries_nothing_through_the_ground()
    {
        using var host = PhysicsScene.Host();
        PhysicsScene.Box(host, "floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        // The floor's top is at y = 0, so the circle comes to rest with its centre near 0.25.
        var (crate, _) = Body(host, new Vector2(-3f, 2f));
        var lift = PhysicsScene.Box(host, "lift", new Vector2(3f, 0.5f), new Vector2(2f, 0.2f));
        lift.AddComponent<Rigidbody>(r =>
        {
            r.BodyType = RigidbodyType.Kinematic;
            r.Velocity = new Vector2(0f, -1f); // goes through the static floor, as kinematic bodies do
        });

        host.RunFor(2.0);

        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        // From 0.5 at -1 a second for 2 s gives about -1.5, below the floor's top.
        Assert.InRange(lift.Transform.Position.Y, -1.8f, -1.2f);
    }

    [Fact]
    public void Bodies_of_a_scene_object_leave_the_world_when_it_is_destroyed_or_deactivated()
    {
        using var host = PhysicsScene.Host();
        var (a, _) = Body(host, Vector2.Zero);
        var (b, _) = Body(host, new Vector2(3f, 0f));
        var scenery = PhysicsScene.Box(host, "rock", new Vector2(6f, 0f), Vector2.One);
        host.RunFor(0.1);
        // The rock has no Rigidbody, yet its lone collider counts as a body too.
        Assert.Equal(3, host.PhysicsWorld.BodyCount);

        host.Destroy(a);
        b.SetActive(false);
        scenery.GetComponent<Collider>()!.Enabled = false;
        host.RunFor(0.1);
        Assert.Equal(0, host.PhysicsWorld.BodyCount);

        b.SetActive(true);
        host.RunFor(0.1);
        // Only b returns: a is destroyed and the rock's collider is still disabled.
        Assert.Equal(1, host.PhysicsWorld.BodyCount);
    }

    [Fact]
    public void A_collider_put_under_a_body_moves_with_it_and_leaves_it_when_taken_out()
    {
        using var host = PhysicsScene.Host();
        host.PhysicsWorld.Gravity = Vector2.Zero;
        var truck = new SceneObject(host, "truck");
        truck.AddComponent<BoxCollider>(b => b.Size = new Vector2(2f, 1f));
        var truckBody = truck.AddComponent<Rigidbody>(r => r.Velocity = new Vector2(2f, 0f));
        var crate = PhysicsScene.Box(host, "crate", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f));
        host.RunFor(0.2);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);

        crate.SetParent(truck); // loaded: keeps its place, now rides along
        host.RunFor(1.0);
        Assert.Same(truckBody, crate.GetComponent<Collider>()!.AttachedRigidbody);
        var results = new List<Collider>();
        // Asks the world as well as the transform, so a shape left behind at the old place would
        // be noticed.
        host.PhysicsWorld.OverlapPoint(new Vector2(crate.Transform.Position.X, 3f), results);
        Assert.Contains(crate.GetComponent<Collider>()!, results);
        Assert.True(crate.Transform.Position.X > 2f);

        crate.SetParent(null);
        host.RunFor(0.5);
        Assert.Null(crate.GetComponent<Collider>()!.AttachedRigidbody);
        // The truck's body and, once more, one for the crate's own collider.
        Assert.Equal(2, host.PhysicsWorld.BodyCount);
    }
}
