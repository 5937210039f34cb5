using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game.Tests.Machines;

/// <summary>Troop carriers on the real battle: driving, meeting the enemy, unloading, turning home, their time
/// limit, hits and wrecks.</summary>
public sealed class VehicleTests
{
    private sealed record Drop(double At, string Name, float X, float CarrierX);

    /// <summary>Soldiers of <paramref name="side"/> not seen before, where they stood as they appeared.</summary>
    private static void NoteDrops(MachineField field, string side, SceneObject carrier, HashSet<SceneObject> seen, List<Drop> drops)
    {
        foreach (var s in field.Host.FindAllWithTag(side).Where(o => o.Name.StartsWith("soldier_type", StringComparison.Ordinal)))
        {
            if (seen.Add(s))
                drops.Add(new Drop(field.Now, s.Name, s.Transform.Position.X, carrier.Transform.Position.X));
        }
    }

    private static float Motor(SceneObject machine) => machine.GetComponents<WheelJoint>().Select(j => j.MotorSpeed).Distinct().Single();

    /// <summary>
    /// Carrier type 3, its target held 19.9 ahead. It checks every second from its first; the check that sees the
    /// target stops it (time C), and from then:
    /// <code>
    ///   C        C+1      C+1.66   C+2.32   C+2.98            C+5
    ///   stop     drop 2   drop 2   drop 3   drop 4            turns home
    /// </code>
    /// </summary>
    [Fact]
    public void A_type_3_carrier_meeting_its_target_at_19_9_stops_unloads_2_2_3_4_behind_it_and_turns_home_4_s_after_the_first()
    {
        using var field = new MachineField("Vehicle_Type3");
        var carrier = field.Deploy(1, "vehicle_type3(Clone)");
        var script = carrier.GetComponent<VehicleScript>()!;
        var arma = carrier.FindChild("Arma")!;
        field.Host.RunFor(0.3);
        Assert.Equal(-850f, Motor(carrier));
        Assert.NotNull(carrier.FindChild("CarDust(Clone)"));
        var armaDepth = arma.Transform.LocalPosition.Z;
        field.TargetAhead(carrier, 19.9f);

        Assert.True(field.Host.RunUntil(() => Motor(carrier) == 0f, 1.2));
        var stopped = field.Now;
        Assert.Equal(19.9f, script.LastDistance, 2);

        var drops = new List<Drop>();
        var seen = new HashSet<SceneObject>();
        while (!script.IsBacking && field.Now < stopped + 6)
        {
            field.Host.Step();
            NoteDrops(field, "left", carrier, seen, drops);
        }

        Assert.Equal(["soldier_type2(Clone)", "soldier_type2(Clone)", "soldier_type3(Clone)", "soldier_type4(Clone)"], drops.Select(d => d.Name));
        Assert.Equal(stopped + 1, drops[0].At, 0.05); // within two frames
        // Each wait ends on the first frame after its 0.66 s.
        for (var i = 1; i < drops.Count; i++)
            Assert.InRange(drops[i].At - drops[i - 1].At, 0.66 - 1e-4, 0.66 + field.Host.FrameDelta * GameSettings.TimeScale + 1e-4);
        Assert.All(drops, d => Assert.Equal(d.CarrierX - 0.7f, d.X, 0.01f));
        Assert.Equal(drops[0].CarrierX, drops[^1].CarrierX, 0.05f); // at rest while its squad gets off
        // Turned home 4 s after the first drop: facing left, wheels rolling home, its flag patch on the other side.
        Assert.Equal(drops[0].At + 4, field.Now, 0.05);
        Assert.True(carrier.Transform.Placement2D.Mirrored);
        Assert.Equal(850f, Motor(carrier));
        Assert.Equal(-armaDepth, arma.Transform.LocalPosition.Z, 4);

        // It drives home on wheels that sit under their arches again, ignores orders, and leaves the field at its
        // own end of the ground.
        field.Host.RunFor(1.3);
        Assert.True(carrier.Transform.Position.X < drops[0].CarrierX - 3f, "it should drive home");
        foreach (var j in carrier.GetComponents<WheelJoint>())
        {
            var wheel = j.ConnectedBody!.Transform.Position;
            var arch = Vector2.Transform(j.Anchor, carrier.Transform.WorldMatrix2D);
            Assert.InRange(Vector2.Distance(new Vector2(wheel.X, wheel.Y), arch), 0f, 0.25f);
        }
        carrier.Send(nameof(IUnitOrders.MoveOrder));
        carrier.Send(nameof(IUnitOrders.StopOrder));
        Assert.Equal(850f, Motor(carrier));
        var left = field.Host.FindWithTag("firstmap")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Bounds.Min.X;
        var lastX = carrier.Transform.Position.X;
        Assert.True(field.Host.RunUntil(() =>
        {
            if (carrier.IsAlive() && !carrier.IsPendingDestroy)
                lastX = carrier.Transform.Position.X;
            return !carrier.IsAlive() || carrier.IsPendingDestroy;
        }, 19.5));
        Assert.InRange(lastX, left, left + 9f);
        Assert.Empty(field.Host.Log.Errors);
    }

    [Fact]
    public void A_carrier_on_its_way_home_is_gone_15_times_the_time_scale_after_it_turned_if_it_has_not_left_the_field()
    {
        using var field = new MachineField("Vehicle_Type1");
        var carrier = field.Deploy(1, "vehicle_type1(Clone)");
        var script = carrier.GetComponent<VehicleScript>()!;
        field.TargetAhead(carrier, 12f);
        Assert.True(field.Host.RunUntil(() => Motor(carrier) == 0f, 1.2));
        script.motorSpeed = 40f; // a crawl home
        Assert.True(field.Host.RunUntil(() => script.IsBacking, 6));
        var turned = field.Now;
        Assert.True(field.Host.RunUntil(() => !carrier.IsAlive() || carrier.IsPendingDestroy, 20));
        Assert.Equal(turned + (15 * 1.3), field.Now, 0.05);
    }

    [Fact]
    public void A_target_just_beyond_20_is_not_met_and_a_carrier_that_never_meets_one_is_gone_60_s_after_it_came()
    {
        using var field = new MachineField("Vehicle_Type1");
        var carrier = field.Deploy(1, "vehicle_type1(Clone)");
        var came = field.Now;
        var target = field.TargetAhead(carrier, 20.05f);
        field.Host.RunFor(3);
        Assert.Equal(-850f, Motor(carrier));
        Assert.DoesNotContain(field.Host.FindAllWithTag("left"), o => o.Name.StartsWith("soldier", StringComparison.Ordinal));
        // Held at a base meanwhile, as its stop point would hold it.
        field.Host.Destroy(target);
        carrier.Send(nameof(IUnitOrders.StopOrder));

        Assert.True(field.Host.RunUntil(() => !carrier.IsAlive() || carrier.IsPendingDestroy, 60));
        Assert.Equal(came + 60, field.Now, 0.05);
    }

    [Fact]
    public void The_enemy_s_carrier_drives_left_and_lets_its_squad_off_on_its_side()
    {
        using var field = new MachineField("Soldier_Type1");
        var carrier = field.Enemy(s => s.CreateEnemyVehicle(2), "vehicle_type2(Clone)");
        field.Host.RunFor(1);
        var x = carrier.Transform.Position.X;
        field.Host.RunFor(1);
        Assert.True(carrier.Transform.Position.X < x - 3f);
        Assert.Equal(850f, Motor(carrier)); // mirrored, with its speed negated, it rolls towards −x

        field.TargetAhead(carrier, -10f);
        var drops = new List<Drop>();
        var seen = new HashSet<SceneObject>();
        Assert.True(field.Host.RunUntil(() =>
        {
            NoteDrops(field, "right", carrier, seen, drops);
            return drops.Count == 3;
        }, 5));
        Assert.All(drops, d => Assert.Equal(("soldier_type2(Clone)", d.CarrierX - 0.5f), (d.Name, d.X)));
        Assert.True(field.Host.RunUntil(() => carrier.GetComponent<VehicleScript>()!.IsBacking, 5));
        x = carrier.Transform.Position.X;
        field.Host.RunFor(1.5);
        Assert.True(carrier.Transform.Position.X > x, "it should drive back to the right");
        Assert.False(carrier.Transform.Placement2D.Mirrored);
    }

    [Fact]
    public void A_carrier_shot_to_pieces_burns_as_a_wreck_lets_no_more_soldiers_off_and_fades_away()
    {
        using var field = new MachineField("Vehicle_Type5");
        var carrier = field.Deploy(1, "vehicle_type5(Clone)");
        field.TargetAhead(carrier, 15f);
        Assert.True(field.Host.RunUntil(() => field.Host.FindAllWithTag("left").Any(o => o.Name == "soldier_type2(Clone)"), 3));
        var bar = carrier.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!;

        // Bullets of the other side from above, clear of the soldiers behind it: 10 points a contact, 200 health.
        for (var shot = 0; shot < 20 && !bar.IsDead; shot++)
        {
            var p = carrier.Transform.Position;
            var bullet = field.Host.Create(field.Host.Resources.LoadTemplate("Prefabs/Bullets/bullet_soldier1"), new Vector3(p.X + 0.6f, p.Y + 2.2f, 0f), Rotation.AboutZ(-90f))!;
            BattleLayers.SetLayerRecursively(bullet, BattleLayers.BulletRight);
            field.Host.RunFrames(3);
            field.Host.Destroy(bullet);
            field.Host.Step();
            Assert.Equal(200f - (10f * (shot + 1)), bar.CurrentHealth);
        }

        Assert.True(bar.IsDead);
        Assert.InRange(field.Host.FindAllWithTag("left").Count(o => o.Name.StartsWith("soldier", StringComparison.Ordinal)), 1, 5);
        Assert.NotNull(carrier.FindChild("VehicleBurnEffect(Clone)"));
        Assert.NotNull(carrier.FindChild("CarImpact(Clone)"));
        Assert.Equal(SceneObject.Untagged, carrier.Tag);
        Assert.Equal("ragdoll", field.Host.Layers.LayerToName(carrier.Layer));
        Assert.Equal(0f, Motor(carrier));
        Assert.Contains("vehicle_type5(Clone)", field.Manager.destroyedUnitsRight); // a loss of the player's

        // The squad already on its way gets off (the unloading goes on to its end); nothing turns the wreck home.
        field.Host.RunFor(6);
        Assert.Equal(6, field.Host.FindAllWithTag("left").Count(o => o.Name.StartsWith("soldier", StringComparison.Ordinal)));
        Assert.False(carrier.GetComponent<VehicleScript>()!.IsBacking);
        Assert.True(field.Host.RunUntil(() => !carrier.IsAlive(), 4));
    }
}
