/*
 * Drives cannons and missile launchers through a MachineField, which sets up a real battle, and
 * checks them against their timetables. The player's machines are placed with Aim at a marked
 * point, the enemy's with Enemy, shooting at an object that Target puts on the left side. Each
 * test then steps the host frame by frame and compares field.Now with the moment of placing, so
 * the start time must be taken before any further stepping. Missiles going up and coming down
 * share one object name; their layer, or their order of appearance, tells them apart.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game.Tests.Machines;

/// <summary>Cannons and missile launchers on the real battle, placed through the aiming marker: the launch speed
/// and flight of a shell, the camera ride, the launchers' timetables, heavy missiles, and missiles that still fall
/// after their launcher is destroyed.</summary>
public sealed class ArtilleryTests
{
    /// <summary>
    /// Null means that the camera follows no object, which the tests read as the end of the
    /// machine's show.
    /// </summary>
    private static SceneObject? Follows(MachineField field) => CameraFollow.instance!.target;

    /// <summary>The object's turn about the view axis, −180 … 180.</summary>
    private static float Turn(SceneObject o) => ((o.Transform.EulerAngles.Z + 540f) % 360f) - 180f;

    [Fact]
    public void A_cannon_at_45_degrees_22_units_from_the_marked_point_launches_at_about_9_9_and_its_shell_points_along_its_flight()
    {
        using var field = new MachineField("Cannon_Type5");
        var baseX = field.Battle.Spawner.firstmappos.X;
        // The cannon stands 15 to the left of firstmappos, so adding 22 to that spot puts the
        // marked point 22 units away from it.
        var cannon = field.Aim(1, "cannon_type5(Clone)", baseX - 15f + 22f, -1.5f);
        var script = cannon.GetComponent<CannonScript>()!;
        var placed = field.Now;
        field.Host.Step();
        Assert.Equal(45f, script.Elevation, 3);
        Assert.Same(cannon, Follows(field));

        Assert.True(field.Host.RunUntil(() => script.Shell != null, 2.5));
        Assert.Equal(placed + 2.3, field.Now, 0.05);
        Assert.Equal(10f, script.Range, 0.05f); // 22 / 2.2
        Assert.Equal(9.9f, script.LaunchSpeed, 0.02f); // √(9.81 × 10 / sin 90°)
        var shell = script.Shell!;
        Assert.Equal("bullet_cannon5(Clone)", shell.Name);
        Assert.Same(shell, Follows(field));
        Assert.Single(field.Played("Sounds/AllSounds/shtcannon"), p => p.Volume == 0.26f);
        // The speed is now read from the physics body after two frames of flight, hence a wider
        // tolerance than for the computed launch speed.
        field.Host.Step();
        field.Host.Step();
        var body = shell.GetComponent<Rigidbody>()!;
        Assert.Equal(9.9f, body.Velocity.Length(), 0.3f);
        // Compares the shell's turn with the direction of its velocity, at most 20 times, two
        // frames apart, and stops early if the shell is gone. A velocity of (7, -7) gives -45°,
        // and Turn maps an angle of 315° to the same -45°.
        for (var i = 0; i < 20 && shell.IsAlive(); i++)
        {
            var v = body.Velocity;
            Assert.Equal(MathF.Atan2(v.Y, v.X) * 180f / MathF.PI, Turn(shell), 3f);
            field.Host.RunFrames(2);
        }

        // Gone 5 s after it fired, and the camera goes back to the battle.
        var fired = placed + 2.3;
        // A destroyed object may still be alive while its removal is pending, so both states count
        // as gone.
        Assert.True(field.Host.RunUntil(() => !cannon.IsAlive() || cannon.IsPendingDestroy, 6));
        Assert.Equal(fired + 5, field.Now, 0.05);
        field.Host.Step();
        Assert.Null(Follows(field));
    }

    /// <summary>Cannon type, distance to the marked point: the shell comes down within reach of it (the launch speed
    /// is worked out for a range of the distance / 2.2, so shells fall at that share of gravity).</summary>
    [Theory]
    [InlineData(1, 18f)]
    [InlineData(3, 30f)]
    [InlineData(5, 45f)]
    public void A_cannon_s_shell_bursts_near_the_point_it_was_aimed_at(int type, float distance)
    {
        // With the first test's numbers: 22 / 2.2 gives a range of 10 and a speed of about 9.9,
        // and at 45° under 9.81 / 2.2 of gravity that speed carries 98.1 / 4.46, or 22 units, back
        // to the marked distance.
        using var field = new MachineField("Cannon_Type" + type);
        var baseX = field.Battle.Spawner.firstmappos.X;
        var groundY = field.Battle.Spawner.firstmappos.Y;
        var cannon = field.Aim(1, $"cannon_type{type}(Clone)", baseX - 15f + distance, groundY);
        var script = cannon.GetComponent<CannonScript>()!;
        Assert.True(field.Host.RunUntil(() => script.Shell != null, 2.5));
        var shell = script.Shell!;
        var last = shell.Transform.Position;
        // The condition also does work: on each check it stores the shell's position while the
        // shell still exists, so that last holds the final place before the burst.
        Assert.True(field.Host.RunUntil(() =>
        {
            if (shell.IsAlive() && !shell.IsPendingDestroy)
                last = shell.Transform.Position;
            return !shell.IsAlive() || shell.IsPendingDestroy;
        }, 8));
        Assert.InRange(last.X - (baseX - 15f + distance), -2.5f, 2.5f);
    }

    [Fact]
    public void An_enemy_cannon_fires_left_at_the_player_s_target_and_one_whose_target_vanished_fires_nothing_and_goes()
    {
        using var field = new MachineField("Soldier_Type1");
        // The target is 10 to the left of lastmappos and the cannon 15 to the right of it, which
        // makes the 25 units behind the expected range of 25 / 2.2, about 11.4.
        var target = field.Target("left", field.Battle.Spawner.lastmappos.X - 10f, -2.4f);
        var cannon = field.Enemy(s => s.CreateEnemyCannon(2), "cannon_type2(Clone)");
        var script = cannon.GetComponent<CannonScript>()!;
        Assert.True(field.Host.RunUntil(() => script.Shell != null, 2.5));
        field.Host.RunFrames(2);
        Assert.True(script.Shell!.GetComponent<Rigidbody>()!.Velocity.X < -1f);
        Assert.Equal(25f / 2.2f, script.Range, 0.3f); // the cannon stands 15 beyond the enemy's base

        var lone = field.Enemy(s => s.CreateEnemyCannon(1), "cannon_type1(Clone)");
        var loneScript = lone.GetComponent<CannonScript>()!;
        field.Host.Step();
        // The target goes after the cannon was placed but before its shot is due at 2.3 s. The
        // timetable runs on without a shell, so the cannon still leaves 5 s after the missed shot,
        // at 7.3 s.
        field.Host.Destroy(target);
        var start = field.Now;
        Assert.True(field.Host.RunUntil(() => !lone.IsAlive() || lone.IsPendingDestroy, 8));
        Assert.Null(loneScript.Shell);
        Assert.Equal(start + 2.3 + 5, field.Now, 0.06);
    }

    /// <summary>
    /// A type-2 launcher: missiles up from its tubes at 2.3, 3.3 and 4.3 s, 0.2 further along each time; missiles
    /// falling from 20 above and 20 to the left of the point (±3.2) at 5.6, 6.6 and 7.6 s; gone 3 × 1.3 s after
    /// the first falling one.
    /// </summary>
    [Fact]
    public void A_type_2_launcher_launches_three_missiles_then_drops_three_on_the_marked_point_and_goes()
    {
        using var field = new MachineField("Ballistics_Type2");
        var point = new Vector2(field.Battle.Spawner.firstmappos.X + 30f, -2.5f);
        var launcher = field.Aim(1, "ballistics_type2(Clone)", point.X, point.Y);
        // Times count from the next frame; FrameDelta times TimeScale is one frame in game time.
        var start = field.Now + (field.Host.FrameDelta * GameSettings.TimeScale);
        var gun = launcher.FindChild("Gun")!;
        var events = new List<(double At, SceneObject Missile)>();
        var gone = double.NaN;
        SceneObject? followedAfterDrop = null;
        // Runs past the launcher's expected removal at 5.6 + 3.9 = 9.5 s, noting each missile
        // once, in the frame it first appears. The fourth is the first to fall, so the camera's
        // target is read in that same frame.
        while (field.Now < start + 10.5)
        {
            field.Host.Step();
            foreach (var m in field.Roots("Rocket2(Clone)"))
            {
                if (events.All(e => e.Missile != m))
                {
                    events.Add((field.Now - start, m));
                    if (events.Count == 4)
                        followedAfterDrop = Follows(field);
                }
            }
            if (double.IsNaN(gone) && (!launcher.IsAlive() || launcher.IsPendingDestroy))
                gone = field.Now - start;
            if (events.Count == 3 && events.Count(e => e.At > 5) == 0)
                Assert.Null(Follows(field)); // launching stopped following the launcher
        }

        // The count must be checked first: Zip stops at the shorter list and would hide a missing
        // missile, and the split into three launched and three falling relies on this order.
        Assert.Equal(6, events.Count);
        var times = events.Select(e => e.At).ToArray();
        Assert.All(new[] { 2.3, 3.3, 4.3, 5.6, 6.6, 7.6 }.Zip(times), p => Assert.Equal(p.First, p.Second, 0.05));
        var launched = events.Take(3).Select(e => e.Missile).ToList();
        var falling = events.Skip(3).Select(e => e.Missile).ToList();
        // Launched along the tubes, up and to the right, each 0.2 further.
        Assert.All(launched, m => Assert.True(m.Transform.Right.Y > 0.5f && m.Transform.Right.X > 0.5f));
        Assert.Equal("air", field.Host.Layers.LayerToName(launched[0].Layer));
        Assert.All(falling, m =>
        {
            Assert.Equal("bombleft", field.Host.Layers.LayerToName(m.Layer));
            Assert.Null(m.Parent);
        });
        Assert.Equal(5.6 + (3 * 1.3), gone, 0.06);
        Assert.Same(field.Host.Find("Point"), followedAfterDrop);
        Assert.Null(Follows(field)); // the launcher's removal ends the show
        Assert.Empty(field.Host.Log.Errors);
    }

    [Fact]
    public void Falling_missiles_start_20_above_and_20_to_the_side_of_the_point_diving_at_it()
    {
        using var field = new MachineField("Ballistics_Type1");
        var point = new Vector2(field.Battle.Spawner.firstmappos.X + 25f, -2f);
        field.Aim(1, "ballistics_type1(Clone)", point.X, point.Y);
        SceneObject? missile = null;
        // The layer is needed here, since the missile launched from the tube has the same name as
        // the falling one.
        Assert.True(field.Host.RunUntil(() => (missile = field.Roots("Rocket1(Clone)").FirstOrDefault(m => field.Host.Layers.LayerToName(m.Layer) == "bombleft")) != null, 6));
        var at = missile!.Transform.Position;
        Assert.InRange(at.X, point.X - 20f - 3.2f, point.X - 20f + 3.2f);
        Assert.Equal(point.Y + 20f, at.Y, 0.5f);
        // From 20 above and 20 to the left, the straight line to the point runs at -45°.
        Assert.Equal(-45f, Turn(missile), 1f);
    }

    [Fact]
    public void A_type_5_launcher_drops_its_missile_straight_down_from_20_above_the_marked_point_at_24_s()
    {
        using var field = new MachineField("Ballistics_Type5");
        var camera = field.Host.Rendering.MainCamera!;
        // Read before Aim, because placing the launcher raises the camera by 1.3.
        var restY = camera.Transform.Position.Y;
        var point = new Vector2(field.Battle.Spawner.firstmappos.X + 28f, -2.2f);
        var launcher = field.Aim(1, "ballistics_type5(Clone)", point.X, point.Y);
        var start = field.Now;
        Assert.Equal(restY + 1.3f, camera.Transform.Position.Y, 3); // seen from higher
        Assert.Same(launcher, Follows(field));
        field.Host.RunFor(1.5);
        Assert.Equal(5.3f, camera.OrthographicSize, 0.05f); // zoomed out for the launch

        SceneObject? missile = null;
        Assert.True(field.Host.RunUntil(() => (missile = field.Roots("Rocket5(Clone)").FirstOrDefault()) != null, 25));
        Assert.Equal(start + 24, field.Now, 0.06);
        // This type drops without the sideways spread of ±3.2 or the 20 units to the side, so the
        // position must match exactly.
        Assert.Equal(new Vector2(point.X, point.Y + 20f), new Vector2(missile!.Transform.Position.X, missile.Transform.Position.Y));
        Assert.Equal(-90f, Turn(missile), 1f);
        Assert.Equal(0f, CameraFollow.instance!.offset.X);
        Assert.Same(field.Host.Find("Point"), Follows(field));
    }

    [Fact]
    public void An_enemy_type_3_launcher_destroyed_at_11_s_burns_and_still_drops_its_missiles_at_11_6_and_12_6()
    {
        using var field = new MachineField("Soldier_Type1");
        var target = field.Target("left", field.Battle.Spawner.lastmappos.X - 25f, -2.4f);
        var launcher = field.Enemy(s => s.CreateEnemyBallistics(3), "ballistics_type3(Clone)");
        var start = field.Now + (field.Host.FrameDelta * GameSettings.TimeScale);
        var script = launcher.GetComponent<BallisticScript>()!;
        // Turn, layer and position are stored at first sight, since the missile moves on and may
        // be gone when the checks run.
        var seen = new List<(double At, SceneObject Missile, float Turn, string Layer, Vector3 From)>();

        // Steps to a time counted from start, not for a duration, so Watch(13) after Watch(11)
        // plays two more seconds.
        void Watch(double until)
        {
            while (field.Now < start + until)
            {
                field.Host.Step();
                foreach (var m in field.Roots("Rocket3(Clone)"))
                {
                    if (seen.All(e => e.Missile != m))
                        seen.Add((field.Now - start, m, Turn(m), field.Host.Layers.LayerToName(m.Layer), m.Transform.Position));
                }
            }
        }

        Watch(11);
        Assert.Equal(4, seen.Count); // launches at 5.3, 7.3, 9.3 and the first drop at 10.6
        Assert.True(seen[0].Missile.Transform.Right.X < -0.5f, "an enemy launcher's missiles leave to the left");
        launcher.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!.Damage(1200);
        Assert.True(script.IsDead);
        Assert.NotNull(launcher.FindChild("VehicleBurnEffect(Clone)"));

        Watch(13);
        Assert.Equal([10.6, 11.6, 12.6], seen.Skip(3).Select(e => Math.Round(e.At, 1)));
        // The mirror image of the player's dive: coming from the right and above, the missile
        // points at -135°.
        Assert.All(seen.Skip(3), e => Assert.Equal(("bombright", -135f), (e.Layer, MathF.Round(e.Turn))));
        Assert.All(seen.Skip(3), e =>
        {
            Assert.InRange(e.From.X, target.Transform.Position.X + 20f - 3.2f, target.Transform.Position.X + 20f + 3.2f);
            Assert.Equal(target.Transform.Position.Y + 20f, e.From.Y, 0.01f);
        });

        // Its own removal, 3 × 1.3 s after its first falling missile, comes before the 5 s of burning are over.
        Assert.Null(launcher.GetComponent<FadeOutDestroy>());
        // Removal is due at 10.6 + 3.9 = 14.5 s, while burning from 11 s would last until 16 s.
        Watch(10.6 + 3.9 + 0.05);
        Assert.False(launcher.IsAlive());
    }

    [Fact]
    public void A_launcher_destroyed_before_it_fires_burns_for_5_s_and_becomes_a_fading_wreck_and_its_missile_still_falls()
    {
        using var field = new MachineField("Ballistics_Type1");
        var launcher = field.Aim(1, "ballistics_type1(Clone)", field.Battle.Spawner.firstmappos.X + 20f, -2.4f);
        field.Host.RunFor(1);
        launcher.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!.Damage(1000);
        // The list is named after the side that scored the kill, not the side that lost the
        // machine.
        Assert.Contains("ballistics_type1(Clone)", field.Manager.destroyedUnitsRight);
        var fire = launcher.FindChild("VehicleBurnEffect(Clone)")!;
        Assert.Equal(launcher.Transform.Position.X - 0.8f, fire.Transform.Position.X, 0.05f);

        Assert.True(field.Host.RunUntil(() => field.Roots("Rocket1(Clone)").Any(m => field.Host.Layers.LayerToName(m.Layer) == "bombleft"), 4.1));
        Assert.DoesNotContain(field.Roots("Rocket1(Clone)"), m => field.Host.Layers.LayerToName(m.Layer) == "air"); // no launch after its death
        // The launcher was hit at 1 s, so its 5 s of burning end at about 6 s; this wait carries
        // the run past that moment.
        field.Host.RunFor(1.2);
        Assert.NotNull(launcher.GetComponent<FadeOutDestroy>());
        Assert.Equal(SceneObject.Untagged, launcher.Tag);
    }

    [Fact]
    public void An_enemy_launcher_with_no_target_at_its_drop_drops_nothing_and_stays()
    {
        using var field = new MachineField("Soldier_Type1");
        var launcher = field.Enemy(s => s.CreateEnemyBallistics(1), "ballistics_type1(Clone)");
        field.Host.RunFor(9);
        // A falling missile starts 20 above its target, so with targets near the ground it would
        // show up well above 10.
        Assert.DoesNotContain(field.Roots("Rocket1(Clone)"), m => m.Transform.Position.Y > 10f);
        // A launcher's removal is counted from its first falling missile, so without a drop it
        // stays.
        Assert.True(launcher.IsAlive() && !launcher.IsPendingDestroy);
    }
}
