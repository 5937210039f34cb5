/*
 * Checks the scenery that moves by itself behind the battle and the menus: passing planes and
 * trucks, a turning windmill, a single glide and distant gunfire. Some tests open a real battle
 * through BattleField or the game through GameRun; others build a bare headless host around one
 * component, so that its numbers can be foretold. Where a script draws at random, a test checks a
 * range or reads back the drawn value (rl, rndyukseklik, randomRotation) to work out the expected
 * position. Tests move time on themselves with Step, RunFrames, RunFor or RunForRealSeconds, so
 * whether a read comes before or after such a call matters.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;

namespace Tervalor.Game.Tests.Scenery;

public sealed class AmbienceTests
{
    /// <summary>
    /// Recognises passing objects by their mover component among the roots and keeps the order
    /// GetRoots gives. The spawn test takes the last entry as the newest object, so it depends on
    /// that order.
    /// </summary>
    private static List<SceneObject> Passing(Host host)
    {
        var roots = new List<SceneObject>();
        host.GetRoots(roots);
        return [.. roots.Where(r => r.GetComponent<BgObjectMove>() != null)];
    }

    [Fact]
    public void Passing_objects_start_beyond_the_field_ends_and_travel_across()
    {
        using var field = BattleField.Mission(5, seed: 4);
        var first = field.Host.FindWithTag("firstmap")!.Transform.Position;
        var last = field.Host.FindWithTag("lastmap")!.Transform.Position;
        field.Host.RunFor(60);
        var seen = new List<(Vector3 Start, float Dir)>();
        var script = field.Host.FindComponent<BackgroundScript>()!;
        Assert.Equal(5f, script.baslangicMesafe);
        for (var i = 0; i < 12; i++)
        {
            // No frame runs between this call and the reads below, so the position is the spawn
            // point before any movement, and rl still belongs to this same object.
            script.CreateBackgroundObject();
            var obj = Passing(field.Host)[^1];
            seen.Add((obj.Transform.Position, obj.Transform.Right.X));
            // The drawn height is 2.4 to 4.3 above the first segment; the extra 0.001 on both
            // sides absorbs float rounding.
            Assert.InRange(obj.Transform.Position.Y, first.Y + 2.4f - 1e-3f, first.Y + 4.3f + 1e-3f);
            if (script.rl == 1)
            {
                // With rl at 1 the object starts 5 units to the right of the last segment's
                // position and faces left; otherwise it starts 5 units to the left of the first
                // one and faces right.
                Assert.Equal(last.X + 5f, obj.Transform.Position.X, 3);
                Assert.True(obj.Transform.Right.X < -0.99f, "created on the right it faces left");
            }
            else
            {
                Assert.Equal(first.X - 5f, obj.Transform.Position.X, 3);
                Assert.True(obj.Transform.Right.X > 0.99f);
            }
        }
        // Both directions have to turn up within the twelve draws. The seed makes this repeatable,
        // but a change in how many random numbers are drawn earlier can shift the result.
        Assert.Contains(seen, s => s.Dir < 0f);
        Assert.Contains(seen, s => s.Dir > 0f);
    }

    [Fact]
    public void A_passing_object_moves_along_its_facing_and_is_gone_after_thirty_five_real_seconds()
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 2 });
        // A scale other than 1 separates game time from real time: a 35-second life counted in
        // game time would end after about 26.9 real seconds and fail the check at 34.5.
        host.Time.TimeScale = 1.3f;
        var t = new Template("mover", h =>
        {
            var o = new SceneObject(h, "mover");
            o.AddComponent<BgObjectMove>(m => m.speed = 2f);
            return o;
        });
        var right = host.Create(t, new Vector3(0f, 3f, 0f), Quaternion.Identity)!;
        // Half a turn about Y points the object's right side to negative X, so the same mover
        // carries it left. Engine.Rotation is qualified because plain Rotation means the spinning
        // component here.
        var left = host.Create(t, new Vector3(0f, 3f, 0f), Engine.Rotation.Euler(0f, 180f, 0f))!;
        host.Step();
        var speed = right.GetComponent<BgObjectMove>()!.speed;
        // The first frame may leave the speed at 2 or raise it to 3. Ten seconds at the slower
        // speed already cover about 20 units, which is why 15 is a sure bound below.
        Assert.Contains(speed, new[] { 2f, 3f });
        host.RunFor(10);
        Assert.True(right.Transform.Position.X > 15f);
        Assert.True(left.Transform.Position.X < -15f);
        Assert.Equal(3f, right.Transform.Position.Y, 4);
        // Subtracting the real time already spent stops the clock at 34.5 seconds; one more second
        // brings it to 35.5, so the two checks bracket the 35-second limit.
        host.RunForRealSeconds(34.5 - host.Time.RealTime);
        Assert.False(right.IsDestroyed);
        host.RunForRealSeconds(1.0);
        Assert.True(right.IsDestroyed);
        Assert.True(left.IsDestroyed);
    }

    [Theory]
    [InlineData("LoginScene", -5f, 0f)]
    [InlineData("TroopsScene", 5f, -1f)]
    [InlineData("MainScene", 5f, 0f)]
    public void Menu_scenes_send_objects_from_inside_the_ends_and_the_troops_screen_flies_lower(string scene, float distance, float lift)
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 9 });
        // The three cases build the same small scene and differ just in its name, so the name
        // alone has to decide the distance and the lift.
        host.Scenes.Register(scene, h =>
        {
            new SceneObject(h, "a") { Tag = "firstmap" }.Transform.Position = new Vector3(-10f, -2.64f, 0f);
            new SceneObject(h, "b") { Tag = "lastmap" }.Transform.Position = new Vector3(30f, -2.64f, 0f);
            // The template brings no mover, so the jet still stands at its start position after
            // the step and stays in the roots for the later count.
            var t = new Template("jet", hh => new SceneObject(hh, "jet"));
            new SceneObject(h, "bg").AddComponent<BackgroundScript>(b => b.bgObjects = [t]);
        });
        host.Scenes.LoadNow(scene);
        host.Step();
        var script = host.FindComponent<BackgroundScript>()!;
        Assert.Equal(distance, script.baslangicMesafe);
        Assert.Equal(lift, script.pivotYukseklik);
        var jets = new List<SceneObject>();
        host.GetRoots(jets);
        var jet = Assert.Single(jets, j => j.Name == "jet(Clone)");
        // A negative distance moves the start inside the field ends: -5 gives 25 or -5, while 5
        // gives 35 or -15.
        var expectedX = script.rl == 1 ? 30f + distance : -10f - distance;
        Assert.Equal(expectedX, jet.Transform.Position.X, 4);
        Assert.Equal(-2.64f + script.rndyukseklik + lift, jet.Transform.Position.Y, 4);
        // Two more jets must join the first within ten seconds; the extra hundredth keeps one that
        // is due right at the end from being missed through rounding.
        host.RunFor(10.01);
        jets.Clear();
        host.GetRoots(jets);
        Assert.Equal(3, jets.Count(j => j.Name == "jet(Clone)"));
    }

    [Theory]
    [InlineData(SceneNames.LoginScene, -5f, 0f)]
    [InlineData(SceneNames.TroopsScene, 5f, -1f)]
    public void The_main_menu_and_the_troops_screen_have_planes_passing_and_distant_gunfire(string scene, float distance, float lift)
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(scene);
        run.Host.RunFor(6);

        var script = run.Host.FindComponent<BackgroundScript>()!;
        Assert.Equal((distance, lift), (script.baslangicMesafe, script.pivotYukseklik));
        var passing = Passing(run.Host);
        Assert.Equal(2, passing.Count);
        var ground = run.Host.FindWithTag(Tags.FirstMap)!.Transform.Position.Y;
        // Taking off the ground height and the lift leaves the plain drawn height. With a lift of
        // -1 the planes fly 1.4 to 3.3 above the ground.
        Assert.All(passing, p => Assert.InRange(p.Transform.Position.Y - ground - lift, 2.4f - 1e-3f, 4.3f + 1e-3f));
        Assert.Contains(run.Host.Audio.Played, p => p.Clip == BgShootScript.ShotSound);
    }

    [Fact]
    public void One_glide_moves_point_four_two_units_and_never_again()
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 1 });
        var mover = new SceneObject(host, "m").AddComponent<ObjectMovement>();
        host.Step();
        // Move is called after a first frame, and two seconds are enough for the whole glide.
        // Calling it again after Stop must leave X at 0.42, so stopping does not rearm the glide.
        mover.Move();
        host.RunFor(2);
        Assert.Equal(0.42f, mover.Transform.Position.X, 3);
        mover.Stop();
        mover.Move();
        host.RunFor(1);
        Assert.Equal(0.42f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_windmill_behind_the_field_turns_its_sails_in_the_layers_tint()
    {
        using var field = BattleField.Mission(3, seed: 2);
        var generator = field.Host.FindComponent<BgGeneratorScript>()!;
        generator.BgObjects = [field.Host.Resources.LoadTemplate(SceneryTemplates.BgObjectFolder + "bg_windmill")!];
        generator.GenerateBgObjects(1);
        var roots = new List<SceneObject>();
        field.Host.GetRoots(roots);
        // Opening the mission has already built a root of this name, so Last picks the one just
        // generated, whose single child is the windmill.
        var mill = roots.Last(r => r.Name == "BgObjects1").Children.Single();
        var sails = mill.FindChild(SceneryTemplates.SpinnerName)!;
        Assert.Equal(mill.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color, sails.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color);
        Assert.Equal(BgGeneratorScript.Layer1Order, sails.GetComponent<Engine.Rendering.SpriteRenderer>()!.SortingOrder);

        var start = sails.Transform.EulerAngles.Z;
        field.Host.RunFrames(100);
        // The remainder folds the difference into -180 to 180, so passing 360 does no harm: a
        // difference of -350 counts as 10. This works while 100 frames turn the sails by less than
        // 180 degrees.
        var turned = Math.Abs(Math.IEEERemainder(sails.Transform.EulerAngles.Z - start, 360));
        Assert.Equal(100 * Math.Abs(sails.GetComponent<Rotation>()!.zForceDirection), turned, 2);
        Assert.Equal(0f, mill.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void Spin_turns_by_degrees_per_frame()
    {
        using var host = HeadlessHost.Create(new HostOptions { Seed = 1 });
        var spin = new SceneObject(host, "s").AddComponent<Rotation>(r =>
        {
            r.zForceDirection = 2f;
            r.speedMultiplier = 1.5f;
        });
        host.RunFrames(10);
        // Ten frames at 2 degrees times 1.5 make 30. The turn counts frames and not seconds, so
        // the frame rate affects the visible speed.
        Assert.Equal(30f, spin.Transform.EulerAngles.Z, 2);
    }
}

public sealed class DistantGunfireTests
{
    [Fact]
    public void Gunfire_moves_near_the_camera_every_five_seconds_and_fires_faint_tracers_upwards()
    {
        using var field = new BattleField(seed: 13, keys: s => s.SetInt("MissionNo", 3));
        // The shot template starts with the tag "left" on purpose: the later check for Untagged
        // then proves that the script clears it.
        field.Host.Resources.Register(BgShootScript.ShotTemplate, h => new SceneObject(h, "bullet_bg") { Tag = "left" });
        field.Host.Scenes.Register("GunfireScene", h =>
        {
            MainSceneBuilder.Build(h);
            var sounds = new SceneObject(h, "Sounds") { Tag = "AudioSource" };
            sounds.AddComponent<Engine.Audio.AudioSource>(a => a.PlayOnStart = false);
        });
        field.Host.Scenes.LoadNow("GunfireScene");
        field.Host.Step();
        var gun = field.Host.FindComponent<BgShootScript>()!;
        var angles = new HashSet<bool>();
        for (var round = 0; round < 8; round++)
        {
            var cameraX = field.Camera.Transform.Position.X;
            Assert.InRange(gun.Transform.Position.X - cameraX, -15f, 13f);
            Assert.Equal(-2.2f, gun.Transform.Position.Y, 4);
            // Both ranges point above the horizon, 5 to 43 to the right and 135 to 173 to the
            // left; steep angles between them are ruled out.
            Assert.True(gun.randomRotation is (>= 5 and <= 43) or (>= 135 and <= 173), $"angle {gun.randomRotation}");
            // Stores the side, not the angle, so two entries after eight rounds mean that the gun
            // has pointed both ways.
            angles.Add(gun.randomRotation > 90);
            Assert.Equal(gun.randomRotation, gun.Transform.EulerAngles.Z, 2);
            field.Host.RunFor(5);
        }
        Assert.Equal(2, angles.Count);

        var shots = new List<SceneObject>();
        field.Host.GetRoots(shots);
        shots.RemoveAll(o => o.Name != "bullet_bg(Clone)");
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.Equal(SceneObject.Untagged, s.Tag));
        var reports = field.Host.Audio.Played.Where(p => p.Clip == BgShootScript.ShotSound).ToList();
        // One report per shot can be checked by counting because the plain bullets registered
        // above are still among the roots at the end.
        Assert.Equal(shots.Count, reports.Count);
        Assert.All(reports, r => Assert.Equal(0.15f, r.Volume, 4));

        // The rhythm is fixed, so the sound varies: every report a little, every spot more.
        var spread = BgShootScript.SpotPitchMax * (1f + BgShootScript.ShotPitchJitter);
        var low = BgShootScript.SpotPitchMin * (1f - BgShootScript.ShotPitchJitter);
        Assert.All(reports, r => Assert.InRange(r.Pitch, low, spread));
        // If the pitch changed just with the spot, eight rounds would give few distinct values;
        // more than half being distinct shows that single shots vary too.
        Assert.True(reports.Select(r => r.Pitch).Distinct().Count() > reports.Count / 2, "reports differ from one another");
        // Five game seconds are turned into real seconds to sort reports by spot: at a scale of
        // 1.3 a slot lasts about 3.85, so a report at 8 seconds falls in slot 2. Averaging a slot
        // evens out the jitter of single shots.
        var spots = reports.GroupBy(r => (int)(r.RealTime / (5.0 / field.Host.Time.TimeScale))).Select(g => g.Average(r => r.Pitch)).ToList();
        Assert.True(spots.Max() - spots.Min() > 0.05f, "spots sound like different guns");
    }

    [Fact]
    public void A_passing_truck_drives_on_the_far_ground_line_whatever_height_it_is_sent_at()
    {
        using var field = BattleField.Mission(2, seed: 5);
        var ground = field.Host.FindWithTag(Tags.FirstMap)!.Transform.Position.Y;
        var script = field.Host.FindComponent<BackgroundScript>()!;
        var truck = script.bgObjects.Single(t => t.Path.EndsWith("bg_truck", StringComparison.Ordinal));
        script.bgObjects = [truck];
        var wheels = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            script.CreateBackgroundObject();
            var roots = new List<SceneObject>();
            field.Host.GetRoots(roots);
            var sent = roots.Last(r => r.Name == "bg_truck(Clone)");
            var body = sent.FindChild("Body")!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
            // The body's height is read after a frame has run, when the truck has been brought
            // down to its line.
            field.Host.Step();
            wheels.Add(body.Bounds.Min.Y);
            // The root keeps its drawn height even though the body is lowered, so the six trucks
            // are sent at flying heights while their lower sprite edges meet at one line.
            Assert.InRange(sent.Transform.Position.Y - ground, 2.4f - 1e-3f, 4.3f + 1e-3f);
        }

        Assert.All(wheels, w => Assert.Equal(ground - HorizonDrive.Sink, w, 2));
    }
}
