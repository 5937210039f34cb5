/*
 * Runs the game's templates in a headless host and checks where their objects end up after
 * simulated time. A test builds its own host through TemplateHost.Create, lays ground when
 * something has to land, spawns templates, advances with Step, RunFor or RunUntil, and then reads
 * transforms, components and the log. No state is shared between tests, so a host can be disposed
 * as soon as its test ends. Order matters inside a test: tags, layers, mirroring and orders that
 * the spawner would give are applied by hand before the stretch of time being measured. The
 * numeric ranges are tolerances around simulated results, so a change to physics or template
 * tuning can move them.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Templates;

/// <summary>The templates on the real loop: machines settle and drive on their wheels, mirrored copies stay
/// whole, soldiers change posture on the triggers, ragdolls fall in one piece.</summary>
public class TemplateBehaviourTests
{
    /// <summary>
    /// Builds five paths per stem, 25 in all, such as "Prefabs/Supports/Tanks/tank_type3". A sixth
    /// type in a family is not picked up until the upper bound of the inner loop is raised.
    /// </summary>
    public static TheoryData<string> Machines()
    {
        var data = new TheoryData<string>();
        foreach (var stem in new[] { "Vehicles/vehicle_type", "Panzers/panzer_type", "Tanks/tank_type", "Cannons/cannon_type", "Ballistics/ballistics_type" })
        {
            for (var n = 1; n <= 5; n++)
                data.Add("Prefabs/Supports/" + stem + n);
        }
        return data;
    }

    /// <summary>The machine's lean in degrees, −180 … 180.</summary>
    private static float Tilt(SceneObject o) => ((o.Transform.EulerAngles.Z + 540f) % 360f) - 180f;

    /// <summary>
    /// Covers the drop itself: the machine starts 0.8 above the ground and must come to rest
    /// without bouncing away, tipping over or losing a wheel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Machines))]
    public void A_machine_dropped_as_the_spawner_places_it_settles_upright_on_its_wheels(string path)
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        var machine = TemplateHost.Spawn(host, path, new Vector3(0f, 0.8f, 0f), "left", "carleft");
        // Held where it lands: its behaviour would drive it off.
        host.Step();
        // The order goes out by method name after one step, and before the two seconds in which a
        // driving machine would leave the narrow X range checked below. It is sent as not required
        // because the theory covers several families.
        machine.Send(nameof(IUnitOrders.StopOrder), required: false);

        host.RunFor(2.0);

        // Lean is checked through Tilt because the raw angle wraps: 358 degrees becomes (358 +
        // 540) % 360 - 180 = -2, which lies inside the range, while 358 itself would not.
        var p = machine.Transform.Position;
        Assert.InRange(p.Y, -0.25f, 0.3f); // wheels on the ground, sprung a little
        Assert.InRange(p.X, -0.3f, 0.3f); // braked wheels keep it where it landed
        Assert.InRange(Tilt(machine), -3f, 3f);
        // The joint's anchor is a point in the chassis' own space, so it is carried into the world
        // by the chassis' matrix before being compared with the wheel's centre. A gap above 0.25
        // means that the suspension has sagged too far or the wheel has come away.
        foreach (var j in machine.GetComponents<WheelJoint>())
        {
            var wheel = j.ConnectedBody!.Transform.Position;
            var anchor = Vector2.Transform(j.Anchor, machine.Transform.WorldMatrix2D);
            Assert.InRange(Vector2.Distance(new Vector2(wheel.X, wheel.Y), anchor), 0f, 0.25f);
        }
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The direction is the sign of the expected travel along X: 1 for the left side, which drives
    /// right, and -1 for the right side. The cases mix families so that both the plain and the
    /// mirrored set-up are driven.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/Supports/Tanks/tank_type3", "left", 1f)]
    [InlineData("Prefabs/Supports/Tanks/tank_type3", "right", -1f)]
    [InlineData("Prefabs/Supports/Vehicles/vehicle_type1", "left", 1f)]
    [InlineData("Prefabs/Supports/Vehicles/vehicle_type5", "right", -1f)]
    [InlineData("Prefabs/Supports/Panzers/panzer_type2", "right", -1f)]
    public void A_machine_drives_on_its_own_wheels_towards_the_other_side_and_the_enemy_s_mirrored_one_the_other_way(string path, string side, float direction)
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        // The side becomes both the tag and the end of the layer name, so "right" gives
        // "carright".
        var machine = TemplateHost.Spawn(host, path, new Vector3(0f, 0.8f, 0f), side, "car" + side);
        // The spawner mirrors the enemy's machines and negates their motor speed.
        if (side != "left")
        {
            // Mirroring and negating belong together and happen before the first step. The scale
            // alone would turn the picture round while the motors went on pushing the machine the
            // old way.
            machine.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            foreach (var speed in machine.GetComponents<IMirroredSpeed>())
                speed.NegateSpeed();
        }
        // The first second is left out of the measurement, so the drop and the settling do not
        // count as travel.
        host.RunFor(1.0);
        var start = machine.Transform.Position.X;

        host.RunFor(3.0);

        // Multiplying by the direction makes forward travel positive for both sides: a right-hand
        // machine going from -2 to -12 gives (-12 - -2) * -1 = 10. A machine driving backwards
        // gives a negative number and fails the lower limit.
        var moved = (machine.Transform.Position.X - start) * direction;
        Assert.InRange(moved, 4f, 40f);
        Assert.InRange(Tilt(machine), -8f, 8f);
        Assert.InRange(machine.Transform.Position.Y, -0.3f, 0.4f);
        // A negative motor speed rolls a machine towards positive X, so the left side ends at -850
        // and the negated right side at 850. Checking the joints as well shows that it is the
        // wheels that are driven, not just the root that has moved.
        Assert.All(machine.GetComponents<WheelJoint>(), j => Assert.Equal(side == "left" ? -850f : 850f, j.MotorSpeed));
    }

    [Fact]
    public void A_mirrored_tank_keeps_its_parts_in_place_and_points_its_guns_the_other_way()
    {
        // The two tanks stand at the same spot and no step is run, so the differences measured
        // come from the mirrored scale alone and not from physics or behaviour.
        using var host = TemplateHost.Create();
        var player = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type3", new Vector3(10f, 0f, 0f), "left");
        var enemy = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type3", new Vector3(10f, 0f, 0f), "right");
        enemy.Transform.LocalScale = new Vector3(-1f, 1f, 1f);

        // Takes nested gun points, a flat child, a wheel and the crew, so that mirroring is
        // checked through parents as well as directly under the root.
        foreach (var path in new[] { "Pivot/Namlu/Gun", "Pivot2/Silah/Gun", "Arma", "Wheel1", "Crew" })
        {
            var a = player.FindByPath(path)!.Transform.Position;
            var b = enemy.FindByPath(path)!.Transform.Position;
            // With both roots at x = 10 the mirror image of x is 10 - (x - 10) = 20 - x, so a gun
            // at 12.5 must appear at 7.5. Heights stay the same.
            Assert.Equal(20f - a.X, b.X, 3); // reflected about the tank's own x
            Assert.Equal(a.Y, b.Y, 3);
        }
        Assert.True(player.FindByPath("Pivot/Namlu/Gun")!.Transform.Position.X > 12f);
        Assert.True(enemy.FindByPath("Pivot/Namlu/Gun")!.Transform.Position.X < 8f);
        // A reflected position is not enough, as the pictures must be flipped too. The collider is
        // checked further down because a negative scale could otherwise throw its box off the
        // tank.
        Assert.All(TemplateHost.All<SpriteRenderer>(enemy), r => Assert.True(r.Transform.Placement2D.Mirrored));
        Assert.Equal(player.FindChild("selection")!.Transform.Position.Y, enemy.FindChild("selection")!.Transform.Position.Y, 3);
        var box = enemy.GetComponent<BoxCollider>()!;
        Assert.InRange(box.Bounds.Center.X, 8f, 12f);
    }

    [Fact]
    public void A_soldier_runs_at_first_and_crouches_stands_and_runs_on_the_triggers_with_arm_and_gun_following()
    {
        using var host = TemplateHost.Create();
        var soldier = TemplateHost.Spawn(host, "Prefabs/Supports/Soldiers/soldier_type1", Vector3.Zero, "left", "soldierleft");
        var animator = soldier.GetComponent<Animator>()!;
        var body = soldier.FindChild("Body")!.GetComponent<SpriteRenderer>()!;
        var arm = soldier.FindChild("Arm")!.GetComponent<SpriteRenderer>()!;
        var gun = soldier.FindChild("Gun")!;
        // Time has to pass before the state and the sprite names are read, since the animator puts
        // its pictures on the renderers while the host runs.
        host.RunFor(0.3);
        Assert.Equal("run", animator.CurrentState);
        Assert.StartsWith("body_run_", body.SpriteName);
        Assert.StartsWith("arm_run_", arm.SpriteName);

        // Samples the arm eight times over about 0.57 seconds. The set drops repeats, so its size
        // is the number of different pictures seen, and a frozen arm would leave it at one.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 8; i++)
        {
            host.RunFor(1f / 14f);
            seen.Add(arm.SpriteName);
        }
        Assert.True(seen.Count >= 4, string.Join(", ", seen)); // the arm swings with the run frames

        // The triggers are fired in a chain from the running state, and one step must be enough
        // for the state, the body, the arm and the gun to change together. The gun's expected
        // place comes from the first attach entry of the new state, so the test follows the art
        // instead of fixed numbers. For "run" only the state and the pictures are compared.
        var art = UnitTemplates.KitOf(host)!.Art("soldier_type1")!;
        foreach (var (trigger, state) in new[] { ("isSitting", "crouch"), ("isStanding", "stand"), ("isRunning", "run") })
        {
            animator.SetTrigger(trigger);
            host.Step();
            Assert.Equal(state, animator.CurrentState);
            Assert.StartsWith("body_" + state, body.SpriteName);
            Assert.StartsWith("arm_" + state, arm.SpriteName);
            var place = art.Animations[state].Attach["Gun"][0];
            if (state != "run")
            {
                Assert.Equal(place[0], gun.Transform.LocalPosition.X, 3);
                Assert.Equal(place[1], gun.Transform.LocalPosition.Y, 3);
            }
        }
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void A_bullet_fired_from_the_gun_of_an_enemy_soldier_flies_left()
    {
        using var host = TemplateHost.Create();
        var soldier = TemplateHost.Spawn(host, "Prefabs/Supports/Soldiers/soldier_type5", new Vector3(5f, 0f, 0f), "right", "soldierright");
        // A half turn about Y carries the soldier's local +X to world -X, so the muzzle moves to
        // the left of the root at x = 5 and its rotation points left as well.
        soldier.Transform.EulerAngles = new Vector3(0f, 180f, 0f); // enemy soldiers face left by a half turn
        var muzzle = soldier.FindByPath("Gun/Muzzle")!.Transform;
        Assert.True(muzzle.Position.X < 5f);
        // The bullet takes its direction only from the rotation it is created with. Passing
        // Quaternion.Identity here would send it right, even from the correct muzzle position.
        var bullet = host.Create(host.Resources.LoadTemplate("Prefabs/Bullets/bullet_soldier_machine"), muzzle.Position, muzzle.Rotation)!;
        var x0 = bullet.Transform.Position.X;

        host.RunFor(0.5);

        // Start minus end is positive for leftward flight. Half a second at 20 units a second is
        // 10 units, with 2 allowed either way.
        Assert.InRange(x0 - bullet.Transform.Position.X, 8f, 12f); // 20 units a second
        host.RunFor(1.5);
        Assert.False(bullet.IsAlive()); // gone after its lifetime
    }

    [Fact]
    public void A_ragdoll_falls_in_one_piece_and_lies_on_the_ground()
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        var ragdoll = TemplateHost.Spawn(host, "Prefabs/Other/ragdoll_body", new Vector3(0f, 1.1f, 0f));
        // Where each hinge point sits on the limb it holds, before anything moves.
        var hinges = TemplateHost.All<HingeJoint>(ragdoll)
            .Select(h => (Hinge: h, OnLimb: h.ConnectedBody!.Transform.InverseTransformPoint(
                new Vector3(Vector2.Transform(h.Anchor, h.Transform.WorldMatrix2D), 0f))))
            .ToList();

        // Scene objects and plain anchor values are gathered before the run, so the later check
        // needs only transforms and does not depend on whether the joints are still switched on.
        var limbs = TemplateHost.All<Rigidbody>(ragdoll).Select(l => l.SceneObject).ToList();
        var hingePoints = hinges.Select(h => (Own: h.Hinge.SceneObject, h.Hinge.Anchor, Other: h.Hinge.ConnectedBody!.SceneObject, h.OnLimb)).ToList();

        host.RunFor(3.0);

        Assert.Equal(10, limbs.Count);
        Assert.All(limbs, l => Assert.InRange(l.Transform.Position.Y, -0.1f, 0.9f));
        foreach (var (own, anchor, other, onLimb) in hingePoints)
        {
            // Both sides' copies of the hinge point are brought back to the world. They coincided
            // at the start, so a distance above 0.08 means that two limbs have drifted apart.
            var here = Vector2.Transform(anchor, own.Transform.WorldMatrix2D);
            var there = other.Transform.TransformPoint(onLimb);
            Assert.InRange(Vector2.Distance(here, new Vector2(there.X, there.Y)), 0f, 0.08f);
        }
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_ragdoll_at_rest_freezes_into_a_picture_that_leaves_the_physics_world()
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        host.RunFor(0.1); // the ground joins the world
        // This baseline is taken with the ground already counted, so the later comparisons see
        // only the bodies the ragdoll adds and takes away.
        var bodiesBefore = host.PhysicsWorld.BodyCount;
        var ragdoll = TemplateHost.Spawn(host, "Prefabs/Other/ragdoll_body", new Vector3(0f, 1.1f, 0f));
        var renderers = TemplateHost.All<SpriteRenderer>(ragdoll).Count;
        host.RunFor(0.5);
        Assert.False(ragdoll.GetComponent<RagdollScript>()!.Frozen); // still falling
        Assert.True(host.PhysicsWorld.BodyCount >= bodiesBefore + 10);

        // Together with the half second already run this passes the FreezeAfter limit, by which
        // the ragdoll must have frozen however it came to lie.
        host.RunFor(RagdollScript.FreezeAfter);
        Assert.True(ragdoll.GetComponent<RagdollScript>()!.Frozen);
        // Switched off, not removed: the copy keeps its shape for the next fallen soldier.
        Assert.DoesNotContain(TemplateHost.All<Rigidbody>(ragdoll), r => r.IsActiveAndEnabled);
        Assert.DoesNotContain(TemplateHost.All<Collider>(ragdoll), c => c.IsActiveAndEnabled);
        Assert.DoesNotContain(TemplateHost.All<HingeJoint>(ragdoll), j => j.IsActiveAndEnabled);
        // Needed beside the checks above, which would also pass on an empty list. The components
        // must still exist, only disabled; TemplateHost.All includes inactive ones.
        Assert.NotEmpty(TemplateHost.All<Rigidbody>(ragdoll));
        Assert.Equal(bodiesBefore, host.PhysicsWorld.BodyCount);
        Assert.Equal(renderers, TemplateHost.All<SpriteRenderer>(ragdoll).Count);
        // Keeps the positions in traversal order, so the comparison after two more seconds is
        // exact and part by part. Any remaining drift fails it, as no tolerance is given.
        var pose = TemplateHost.Descendants(ragdoll).Select(o => o.Transform.Position).ToList();
        Assert.All(pose, p => Assert.InRange(p.Y, -0.1f, 0.9f)); // it lies where it fell

        host.RunFor(2.0);
        Assert.Equal(pose, TemplateHost.Descendants(ragdoll).Select(o => o.Transform.Position));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The second value is the longest time in seconds the ragdoll may take to freeze, counted from
    /// the throw.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5)] // dropped where the soldier stood: it need not wait for the physics library's sleep
    [InlineData(7f, RagdollScript.FreezeAfter)] // thrown up by a blast: slow at the top of its flight only for an instant
    public void A_ragdoll_freezes_soon_after_it_lies_still_on_the_ground_and_never_in_the_air(float throwUp, double latest)
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        host.RunFor(0.1);
        var ragdoll = TemplateHost.Spawn(host, "Prefabs/Other/ragdoll_body", new Vector3(0f, 1.1f, 0f));
        var script = ragdoll.GetComponent<RagdollScript>()!;
        host.Step();
        // All limbs get the same velocity, so the ragdoll rises as a whole instead of being torn
        // at its hinges. With 0 this only cancels the speed gained in the first step.
        foreach (var limb in TemplateHost.All<Rigidbody>(ragdoll))
            limb.Velocity = new Vector2(0f, throwUp);

        var thrown = host.Time.GameTime;
        // RunUntil reports whether the condition came true within the limit. The height check that
        // follows shows that the freeze happened near the ground: a ragdoll frozen at the top of
        // its flight would have parts above 0.9.
        Assert.True(host.RunUntil(() => script.Frozen, latest), $"still moving after {latest} s");
        Assert.True(host.Time.GameTime - thrown > 0.5); // not before it fell
        Assert.All(TemplateHost.Descendants(ragdoll), o => Assert.InRange(o.Transform.Position.Y, -0.1f, 0.9f));
    }

    [Fact]
    public void While_too_many_ragdolls_move_the_oldest_that_have_fallen_freeze_early()
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        host.RunFor(0.1);
        // The index only chooses a place, 1.5 units apart, so index 100 lands at x = 150, well
        // away from the first row. Age comes from the order of the calls and the time run between
        // them.
        RagdollScript Drop(int i) =>
            TemplateHost.Spawn(host, "Prefabs/Other/ragdoll_body", new Vector3(i * 1.5f, 1.1f, 0f)).GetComponent<RagdollScript>()!;
        // Fills the allowance exactly, with MostMoving ragdolls on the move. The 0.2 seconds that
        // follow make them clearly older than the next one.
        var first = Enumerable.Range(0, RagdollScript.MostMoving).Select(Drop).ToList();
        host.RunFor(0.2);
        var young = Drop(100); // over the count, but none has had its fall yet
        host.RunFor(0.1);
        Assert.DoesNotContain(first.Append(young), r => r.Frozen);

        host.RunFor(RagdollScript.SettleTime);
        // MostMoving + 1 ragdolls existed before and three more make MostMoving + 4, which is four
        // over the limit. So the four oldest must be frozen and the fifth not. The newcomers push
        // the count up but have not had their own fall, so they stay free.
        var late = Enumerable.Range(200, 3).Select(Drop).ToList();
        host.RunFor(0.1);
        Assert.True(first[0].Frozen && first[1].Frozen && first[2].Frozen && first[3].Frozen, "the oldest four should have frozen");
        Assert.False(first[4].Frozen);
        Assert.DoesNotContain(late.Append(young), r => r.Frozen);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_troop_helicopter_flies_its_body_in_from_behind_down_to_a_hover_while_its_root_stays_put()
    {
        using var host = TemplateHost.Create();
        // The flight is scripted relative to the root, so no ground is laid. The root's position
        // is compared exactly later on: only the "Body" child may move.
        var heli = TemplateHost.Spawn(host, "Prefabs/Supports/Helicopters/helicopter_type5", new Vector3(-20f, 9.3f, 0f), "left");
        var body = heli.FindChild("Body")!;
        host.Step();
        Assert.True(body.Transform.Position.X < -20f);

        // Without a battle there is no target to be put behind: the root stays where it was created.
        host.RunFor(8.0);
        Assert.Equal(new Vector3(-20f, 9.3f, 0f), heli.Transform.Position);
        Assert.InRange(body.Transform.Position.Y, -1.5f, -0.8f); // hovering just above the battlefield
        Assert.InRange(body.Transform.Position.X, 12.5f, 13.5f); // 33 ahead of the root, 5 short of its target

        // After the hover the body must fly on past x = 40 instead of staying over its drop point
        // at about x = 13.
        host.RunFor(9.5);
        Assert.True(body.Transform.Position.X > 40f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_health_bar_hung_under_a_unit_is_found_by_its_child_name_and_empties_towards_the_left(float mirror)
    {
        using var host = TemplateHost.Create();
        var tank = TemplateHost.Spawn(host, "Prefabs/Supports/Tanks/tank_type3", new Vector3(4f, 0f, 0f), "left");
        // The tank is mirrored before the bar is attached, so the bar first places itself under a
        // parent that already has its final scale.
        tank.Transform.LocalScale = new Vector3(mirror, 1f, 1f);
        var bar = host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, tank)!;
        host.Step(); // the bar places and sizes itself before its first frame

        Assert.Same(bar, tank.FindChild("HealthBar(Clone)"));
        var image = bar.FindByPath("Canvas/Image")!.GetComponent<Image>()!;
        image.FillAmount = 0.25f;
        host.Step();

        var quads = host.Rendering.DrawList.World.Quads.ToArray();
        var fill = Assert.Single(quads, q => q.Sprite?.Name == "healthbar_fill");
        var back = Assert.Single(quads, q => q.Sprite?.Name == "healthbar_back");
        // Edges are found as the least and greatest X of the four corners, because the order of
        // the corners may differ once a parent is mirrored.
        float Left(DrawQuad q) => new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }.Min();
        float Right(DrawQuad q) => new[] { q.P0.X, q.P1.X, q.P2.X, q.P3.X }.Max();
        // The bar is drawn at 0.7 of the plate's width, the same whichever way the unit faces.
        Assert.Equal(1.25f * 0.7f, Right(back) - Left(back), 3);
        // The bar's offset from the unit follows the mirroring while its size does not: the plate
        // is centred at 4.09 for a unit facing right and at 3.91 for a mirrored one.
        Assert.Equal(4f + (mirror * 0.09f), (Left(back) + Right(back)) / 2f, 3);
        // The fill starts about 0.022 inside the plate's left edge for both values of mirror,
        // which is what makes it empty towards the left. At a quarter full it is about 0.208 wide.
        // A full one would be 0.831, leaving the same 0.022 margin on the right of the 0.875
        // plate.
        Assert.Equal(Left(back) + (0.7f * 4f / 128f), Left(fill), 3);
        Assert.Equal(0.7f * 0.25f * 152f / 128f, Right(fill) - Left(fill), 3);
        Assert.False(host.UI.Events.IsPointerOverUI(new Vector2(0f, 0f)));
    }

    [Theory]
    [InlineData("Prefabs/Supports/Soldiers/soldier_type1")]
    [InlineData("Prefabs/Supports/Tanks/tank_type3")]
    [InlineData("Prefabs/Supports/Vehicles/vehicle_type2")]
    [InlineData("Prefabs/Supports/Ballistics/ballistics_type4")]
    public void A_country_picture_put_on_the_flag_patch_covers_the_plate_and_no_more(string path)
    {
        using var host = TemplateHost.Create();
        var unit = TemplateHost.Spawn(host, path, Vector3.Zero, "left");
        var patch = unit.FindChild("Arma")!.GetComponent<SpriteRenderer>()!;
        // The size is copied while the patch still shows its own plate, as the bounds change with
        // the sprite assigned below.
        var plate = patch.Bounds.Size;
        var art = UnitTemplates.KitOf(host)!.Art(path[(path.LastIndexOf('/') + 1)..])!.Part("Arma")!;
        Assert.Equal(art.SizeVector.X, plate.X, 2);

        patch.Sprite = host.Resources.LoadSprite("Prefabs/flags_style1_small/Germany");

        // The width must match the plate to two decimals, while the height may differ by 15
        // percent, since a flag need not have the plate's proportions.
        Assert.Equal(plate.X, patch.Bounds.Size.X, 2);
        Assert.InRange(patch.Bounds.Size.Y, plate.Y * 0.85f, plate.Y * 1.15f);
    }

    [Fact]
    public void A_tank_shell_pushed_as_a_tank_fires_lands_in_the_far_half_of_its_sight_and_touches_an_enemy_machine_on_the_way()
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        var shell = TemplateHost.Spawn(host, "Prefabs/Bullets/bullet_tank1b", new Vector3(0f, 1.42f, 0f), layer: "bulletleft");
        // The first shot has nothing in its way and establishes where such a shell lands. The
        // second repeats the same start and force with a machine at x = 12, short of that landing
        // range.
        shell.GetComponent<Rigidbody>()!.AddForce(new Vector2(1700f, 0f)); // one physics step, as the tank fires
        Assert.True(host.RunUntil(() => !shell.IsAlive(), maxGameSeconds: 3)); // it bursts on the ground
        Assert.InRange(shell.Transform.Position.X, 17.5f, 40f);
        Assert.InRange(shell.Transform.Position.Y, -0.2f, 0.3f);

        var target = TemplateHost.Spawn(host, "Prefabs/Supports/Vehicles/vehicle_type3", new Vector3(12f, 0f, 0f), "right", "carright");
        target.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var second = TemplateHost.Spawn(host, "Prefabs/Bullets/bullet_tank1b", new Vector3(0f, 1.42f, 0f), layer: "bulletleft");
        second.GetComponent<Rigidbody>()!.AddForce(new Vector2(1700f, 0f));
        Assert.True(host.RunUntil(() => !second.IsAlive(), maxGameSeconds: 0.5));
        // It burst on the machine, not beyond it on the ground.
        var bounds = target.GetComponent<Collider>()!.Bounds;
        Assert.InRange(second.Transform.Position.X, bounds.Min.X - 0.5f, bounds.Max.X + 0.5f);
        // The first shell burst at a height of at most 0.3, so a burst above that cannot be one on
        // the ground beside the machine.
        Assert.True(second.Transform.Position.Y > 0.3f);
    }

    [Fact]
    public void A_helicopter_frame_goes_with_its_flying_body()
    {
        using var host = TemplateHost.Create();
        var heli = TemplateHost.Spawn(host, "Prefabs/Supports/Helicopters/helicopter_type2", new Vector3(0f, 4f, 0f), "left");
        host.Step();
        // Only the child is destroyed. The root has to notice the loss and go within two steps, or
        // an empty frame would still be found under its side's tag.
        host.Destroy(heli.FindChild("Body"));
        host.Step();
        host.Step();
        Assert.False(heli.IsAlive());
        Assert.Empty(host.FindAllWithTag("left"));
    }

    [Fact]
    public void Every_template_spread_over_a_battlefield_runs_ten_seconds_at_game_speed_without_a_fault()
    {
        using var host = TemplateHost.Create();
        host.Time.TimeScale = 1.3f;
        TemplateHost.Ground(host);
        // Lays the templates out in rows of twenty, 6 units apart and 5 units higher per row:
        // index 23 stands at x = 18, y = 6. They share one world, so faults that appear only when
        // templates meet can show up as well.
        var objects = TemplateHost.AllPaths
            .Select((path, i) => TemplateHost.Spawn(host, path, new Vector3((i % 20) * 6f, 1f + ((i / 20) * 5f), 0f)))
            .ToList();

        host.RunFor(10.0);

        Assert.Empty(host.Log.Errors);
        // Objects whose life ended during the run are skipped. For the rest the whole tree is
        // checked, since a single limb or wheel can fly off while its root stays in place.
        foreach (var o in objects.Where(o => o.IsAlive()))
        {
            foreach (var part in TemplateHost.Tree(o))
            {
                var p = part.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{part.Name} of {o.Name} at {p}");
                Assert.InRange(p.Y, -5f, 60f); // nothing flung away or fallen through the ground
            }
        }
    }
}
