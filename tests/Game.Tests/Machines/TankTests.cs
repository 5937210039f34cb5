using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Physics;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Machines;

/// <summary>Panzers and tanks on the real battle: shelling within sight while advancing, halting within half sight
/// with both guns, laying the guns, the shell's push, death, and the engine sound of every machine.</summary>
public sealed class TankTests
{
    /// <summary>
    /// Reads one speed for the whole machine: Single throws if the wheels disagree or there are no
    /// wheel joints, so each use also checks that the wheels are driven alike.
    /// </summary>
    private static float Motor(SceneObject machine) => machine.GetComponents<WheelJoint>().Select(j => j.MotorSpeed).Distinct().Single();

    /// <summary>
    /// A type-3 tank (sight 35, reload 2.7) with its target held 20 ahead fires its main gun at the checks it is
    /// loaded for and keeps driving; held 17 ahead it halts and fires its machine gun too.
    /// </summary>
    [Fact]
    public void A_tank_20_from_its_target_shells_it_and_drives_on_and_at_17_halts_and_fires_both_guns()
    {
        using var field = new MachineField("Tank_Type3");
        field.Advance();
        var tank = field.Deploy(1, "tank_type3(Clone)");
        var target = field.TargetAhead(tank, 20f);
        var shells = new List<(double At, SceneObject Shell)>();
        var bullets = new HashSet<SceneObject>();

        // Steps frame by frame instead of using RunFor, so that a shell gets the time of the frame
        // it first appeared in and short-lived bullets are noted before they vanish.
        void Watch(double seconds)
        {
            var end = field.Now + seconds;
            while (field.Now < end)
            {
                field.Host.Step();
                foreach (var s in field.Roots("bullet_tank3b(Clone)"))
                {
                    // A shell stays among the roots for many frames; comparing references keeps
                    // its first sighting as its firing time.
                    if (shells.All(k => k.Shell != s))
                        shells.Add((field.Now, s));
                }
                foreach (var b in field.Host.FindAllWithTag("bullet"))
                    bullets.Add(b);
            }
        }

        // Checks come a second apart, so 1.1 s covers the first one and exactly one shell.
        Watch(1.1);
        Assert.Single(shells);
        var x1 = tank.Transform.Position.X;
        Watch(1);
        // Negative motor speed rolls a player's machine to the right; a halted one reads 0.
        Assert.Equal(-850f, Motor(tank));
        Assert.True(tank.Transform.Position.X - x1 > 3f, "it should keep advancing while it shells");
        // The next shot at the first check after the 2.7 s reload.
        Watch(3.1);
        Assert.Equal(2, shells.Count);
        // Loaded again after 2.7 s, the gun still waits for a check: those at +1 and +2 s are too
        // early, so the second shell leaves at +3 s.
        Assert.Equal(3, shells[1].At - shells[0].At, 0.05);
        Assert.Empty(bullets);
        Assert.Equal(2, field.Played("Sounds/AllSounds/shtantitank").Count(p => p.Volume == 2f));

        // Half of sight 35 is 17.5, so 17 falls just inside the halting distance while 20 was
        // outside it.
        target.GetComponent<KeepAhead>()!.Offset = new Vector2(17f, 0f);
        var machineGun = tank.FindByPath("Pivot2/Silah/Gun")!.GetComponent<GunScript>()!;
        // Waits for the burst to begin, giving up 3 s after the second shell, by when the next
        // main gun shot is due. Even Watch(0.01) runs at least one whole frame.
        while (machineGun.ShotsInBurst == 0 && field.Now < shells[1].At + 3)
            Watch(0.01);
        // Lets the burst run out, so the count below is of a complete burst.
        while (machineGun.ShotsInBurst > 0)
            Watch(0.01);
        Assert.Equal(0f, Motor(tank));
        Assert.Equal(6, bullets.Count); // one burst of the type-3 machine gun
        Assert.All(bullets, b => Assert.Equal("bulletleft", field.Host.Layers.LayerToName(b.Layer)));
        Assert.All(bullets, b => Assert.True(b.Transform.Right.X > 0.9f, "the burst flies at the enemy"));
        // Time enough for the third shell, which shows that the main gun keeps firing at a halt.
        Watch(1.5);
        Assert.Equal(3, shells.Count);
        Assert.Empty(field.Host.Log.Errors);
    }

    /// <summary>The main gun pushes its shell for one physics step: 1700 × 0.02 / 0.7 ≈ 48.6 units a second,
    /// level, from the muzzle, on the firing side's bullet layer (mirrored for the enemy).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_gun_s_shell_leaves_level_at_the_speed_of_its_one_step_push(bool left)
    {
        using var field = new MachineField("Tank_Type1");
        var tank = left
            ? field.Deploy(1, "tank_type1(Clone)")
            : field.Enemy(s => s.CreateEnemyTank(1), "tank_type1(Clone)");
        // Shoot is called directly below, so no target or check is needed to fire.
        var script = tank.GetComponent<TankScript>()!;
        field.Host.Step();
        // Read before firing, as the shell is compared with where the muzzle stood at that moment.
        var muzzle = tank.FindByPath("Pivot/Namlu/Gun")!.Transform.Position;

        script.Shoot();
        var shell = script.LastShell!;
        Assert.Equal("bullet_tank2b(Clone)", shell.Name);
        Assert.Equal(new Vector2(muzzle.X, muzzle.Y), new Vector2(shell.Transform.Position.X, shell.Transform.Position.Y));
        Assert.Equal(left ? "bulletleft" : "bulletright", field.Host.Layers.LayerToName(shell.Layer));
        Assert.Equal(left, shell.Transform.LocalScale.X > 0f);
        // Frame time is multiplied by the time scale, so dividing by it makes each frame last 0.02
        // s of game time, one physics step. The push then acts for a known time.
        field.Host.FrameDelta = 0.02f / GameSettings.TimeScale;
        field.Host.Step();
        field.Host.Step();
        var v = shell.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(left ? 48.57f : -48.57f, v.X, 0.3f);
        // A slight downward speed is allowed, since gravity acts on the shell during these steps.
        Assert.InRange(v.Y, -0.5f, 0f);
        Assert.False(script.CanShoot);
        script.Shoot();
        Assert.Same(shell, script.LastShell); // reloading
    }

    /// <summary>Height of the aim point over the enemy tank's turret at 40 units, whether the turret follows and
    /// whether the secondary mount does.</summary>
    [Theory]
    [InlineData(3f, true, true)]
    [InlineData(10f, false, true)]
    [InlineData(30f, false, false)]
    public void The_turret_follows_a_target_within_5_degrees_and_the_secondary_mount_one_within_30(float above, bool turret, bool mount)
    {
        using var field = new MachineField("Soldier_Type1");
        var tank = field.Enemy(s => s.CreateEnemyTank(3), "tank_type3(Clone)");
        // Keeps the tank from driving while its angles are measured.
        tank.GetComponent<TankScript>()!.motorSpeed = 0f;
        field.Manager.CancelCalls(nameof(GameManager.FindClosestTargets));
        var pivot = tank.FindChild("Pivot")!;
        var pivot2 = tank.FindChild("Pivot2")!;
        var aim = new SceneObject(field.Host, "StandInTarget") { Tag = "left" };
        aim.AddComponent<KeepAhead>(k =>
        {
            k.Of = pivot;
            // The guns aim AimLift above a target's position. Taking it off here puts the aim
            // point exactly "above" units over the turret pivot, 40 to the left.
            k.Offset = new Vector2(-40f, above - TankScript.AimLift);
        });
        field.Manager.LeftTarget = aim;
        field.Host.RunFor(1.2);

        // The three cases give atan(3/40) = 4.3°, atan(10/40) = 14.0° and atan(30/40) = 36.9°:
        // within both limits, beyond the turret's 5° only, and beyond the mount's 30° too. The
        // angle is reported even when the turret does not follow it.
        Assert.Equal(MathF.Atan2(above, 40f) * 180f / MathF.PI, tank.GetComponent<TankScript>()!.TurretAngle, 0.5f);
        Assert.Equal(turret, Lays(pivot, aim));
        Assert.Equal(mount, Lays(pivot2, aim));
        if (!turret)
            Assert.Equal(0f, Rotation.Wrap(pivot.Transform.LocalEulerAngles.Z), 3); // keeps the angle it had

        // The burst flies where the mount is drawn to point.
        var gun2 = tank.FindByPath("Pivot2/Silah/Gun")!;
        var drawn = Drawn(pivot2);
        Assert.True(Vector2.Dot(drawn, new Vector2(gun2.Transform.Right.X, gun2.Transform.Right.Y)) > 0.999f);
    }

    /// <summary>Whether the mount is drawn pointing at the aim point.</summary>
    private static bool Lays(SceneObject mount, SceneObject target)
    {
        // Compares directions by their dot product: 0.9995 allows about 1.8°, tight enough to tell
        // a mount left level from one raised by the smallest case's 4.3°.
        var at = mount.Transform.Position;
        var to = target.Transform.Position + new Vector3(0f, TankScript.AimLift, 0f) - at;
        return Vector2.Dot(Drawn(mount), Vector2.Normalize(new Vector2(to.X, to.Y))) > 0.9995f;
    }

    private static Vector2 Drawn(SceneObject o)
    {
        // The matrix's first row is where the local x axis ends up, mirroring included, so this
        // holds for an enemy machine facing left, where the rotation angle alone would mislead.
        // Normalizing removes the scale.
        var m = o.Transform.WorldMatrix2D;
        return Vector2.Normalize(new Vector2(m.M11, m.M12));
    }

    [Fact]
    public void A_destroyed_tank_burns_hides_its_crew_stops_checking_and_firing_and_its_wreck_fades()
    {
        using var field = new MachineField("Tank_Type4");
        var tank = field.Deploy(1, "tank_type4(Clone)");
        var script = tank.GetComponent<TankScript>()!;
        // 30 is within sight but beyond half of it, so the tank has a target to shoot at when it
        // is destroyed.
        field.TargetAhead(tank, 30f);
        field.Host.RunFor(1.1);
        // Listed while the tank is alive, so the same objects can be checked once they are hidden.
        var crew = TemplateHost.Descendants(tank).Where(d => d.Tag == "carsoldier").ToList();
        Assert.NotEmpty(crew);

        tank.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!.Damage(540);

        Assert.True(script.IsDead);
        Assert.All(crew, c => Assert.False(c.ActiveSelf));
        var fire = tank.FindChild("VehicleBurnEffect(Clone)")!;
        Assert.Equal(1.45f, fire.Transform.LossyScale.Y, 3);
        Assert.Equal(1.4f, tank.FindChild("CarImpact(Clone)")!.Transform.LossyScale.Y, 3);
        Assert.Equal(tank.Transform.Position.X - 0.8f, fire.Transform.Position.X, 0.05f);
        Assert.False(script.IsCallPending(nameof(TankScript.CheckEnemy)));
        // Despite its name, the "right" list takes the player's losses.
        Assert.Contains("tank_type4(Clone)", field.Manager.destroyedUnitsRight);
        // An order sent to the wreck must not start its wheels again.
        tank.Send(nameof(IUnitOrders.MoveOrder));
        Assert.Equal(0f, Motor(tank));
        // Shells already in flight may live on; any shell outside this list would have been fired
        // by the wreck.
        var before = field.Roots("bullet_tank4b(Clone)");
        for (var i = 0; i < 60; i++)
        {
            field.Host.RunFor(0.1);
            Assert.All(field.Roots("bullet_tank4b(Clone)"), shell => Assert.Contains(shell, before));
        }
        // The loop above used up 6 s of the wreck's 8, so 3 s more is enough.
        Assert.True(field.Host.RunUntil(() => !tank.IsAlive(), 3)); // 7 s unchanged, 1 s fading
    }

    [Fact]
    public void A_tank_that_meets_nobody_halts_at_the_enemy_s_end_of_the_ground_instead_of_driving_off_it()
    {
        using var field = new MachineField("Panzer_Type5");
        field.Advance();
        var panzer = field.Deploy(1, "panzer_type5(Clone)");
        // The right edge of the last ground sprite is where the ground ends.
        var end = field.Host.FindWithTag("lastmap")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Bounds.Max.X;
        Assert.True(field.Host.RunUntil(() => panzer.Transform.Position.X > end - 12f, 60));
        // Time to come to rest after entering the last 12 units.
        field.Host.RunFor(4);
        var p = panzer.Transform.Position;
        Assert.InRange(p.X, end - 12f, end - 2f);
        // Height near the ground's level shows that it has not tipped over the edge.
        Assert.InRange(p.Y, field.Battle.Spawner.lastmappos.Y - 0.5f, field.Battle.Spawner.lastmappos.Y + 0.5f);
        Assert.Equal(0f, Motor(panzer));
        // A fresh order to move must not carry it over the edge either.
        panzer.Send(nameof(IUnitOrders.MoveOrder));
        field.Host.RunFor(2);
        Assert.InRange(panzer.Transform.Position.X, end - 12f, end - 2f);
    }

    public static TheoryData<string, string> EngineSounds()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in UnitCatalogue.All.Where(t => t.Family == UnitCatalogue.Vehicle || t.Family == UnitCatalogue.Panzer || t.Family == UnitCatalogue.Tank))
        {
            // Two panzers share the tanks' sound; the other panzers and the vehicles use the
            // car's.
            var tanky = type.Family == UnitCatalogue.Tank || type.TemplateName is "panzer_type2" or "panzer_type4";
            data.Add(type.TemplatePath, tanky ? "Sounds/AllSounds/sndtank" : "Sounds/AllSounds/sndcar");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EngineSounds))]
    public void Every_machine_runs_its_engine_sound_on_a_loop(string path, string clip)
    {
        using var host = TemplateHost.Create();
        TemplateHost.Ground(host);
        var machine = TemplateHost.Spawn(host, path, new Vector3(0f, 0.8f, 0f), "left", "carleft");
        // One frame lets the machine's components start before the source is read.
        host.Step();
        var source = machine.GetComponent<AudioSource>()!;
        Assert.Equal(clip, source.Clip!.Path);
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
    }

    /// <summary>Speed → loop volume: speed / 5 up to 5 (5 beyond), plus 0.9 × speed; the source keeps it to 0 … 1.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.55f)]
    [InlineData(1f, 1.1f)]
    [InlineData(5f, 5.5f)]
    [InlineData(6f, 10.4f)]
    public void The_engine_gets_louder_with_speed(float speed, float volume) => Assert.Equal(volume, CarSound.VolumeAt(speed), 4);

    [Fact]
    public void A_driving_machine_s_engine_is_loud_and_a_standing_one_quiet()
    {
        using var field = new MachineField("Vehicle_Type2");
        var carrier = field.Deploy(1, "vehicle_type2(Clone)");
        field.Host.RunFor(1.5);
        var source = carrier.GetComponent<AudioSource>()!;
        // The computed volume passes 1 at a speed of about 0.91 (1.1 × speed), so a machine at
        // driving speed sits at the source's upper limit.
        Assert.Equal(1f, source.Volume);
        carrier.Send(nameof(IUnitOrders.StopOrder));
        field.Host.RunFor(2.5);
        // At most 0.2 means a speed below about 0.18, so the carrier has practically stopped.
        Assert.InRange(source.Volume, 0f, 0.2f);
    }
}
