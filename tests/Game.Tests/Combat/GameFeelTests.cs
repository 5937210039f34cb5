/*
 * Plays short scenes on hosts stepped by the tests and checks what the player would see: muzzle
 * flashes, hit tints, camera shake, burnt wrecks and the heights of health bars. Each test builds
 * its own field or battle, triggers the effect by a shot, a damage call, a blast or
 * GameManager.DestroyObject, then reads colours, positions or offsets. Values to compare with,
 * such as the colours before a hit or the camera's rest position, have to be taken before the
 * trigger.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Game.Tests.Battle;
using Tervalor.Game.Tests.Soldiers;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Combat;

/// <summary>What makes a fight readable on screen: flashes at the guns and on the units hit, the camera's shake
/// for heavy blasts, burnt wrecks that come to rest, and health bars that stay apart in a queue.</summary>
public sealed class GameFeelTests
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 180f)]
    public void Every_shot_of_a_gun_shows_a_flash_at_its_mouth_pointing_along_the_shot_which_is_gone_a_moment_later(bool left, float degrees)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, 1);
        var gun = SoldierField.Gun(soldier);
        // A flash's copy is reused shot after shot: each shot's is told apart by its instance id.
        var flashes = new Dictionary<int, SceneObject>();
        // The target stands ahead of the soldier: at 6 for the left side, whose shot points to 0
        // degrees, and at -6 for the other, which shoots towards 180.
        field.Target(soldier, left ? 6f : -6f);
        // Waits for the burst to open; the loop below lasts only while ShotsInBurst is above 0, so
        // reaching it earlier would skip it and record no flash.
        Assert.True(field.Host.RunUntil(() => gun.ShotsInBurst > 0, 1.1));
        var shots = 0;
        var mouth = Vector3.Zero;
        SceneObject? lastBullet = null;
        while (gun.ShotsInBurst > 0)
        {
            // LastBullet stays set between shots, so a shot is counted only when the reference
            // changes.
            if (gun.LastBullet is { } b && b != lastBullet)
            {
                lastBullet = b;
                shots++;
            }
            foreach (var f in field.Roots("MuzzleFlash(Clone)"))
            {
                // The muzzle is read in the same frame in which the first flash is seen, because
                // the gun may point elsewhere by the end of the burst.
                if (flashes.TryAdd(f.InstanceId, f) && flashes.Count == 1)
                    mouth = gun.SceneObject.FindChild("Muzzle")!.Transform.Position;
            }
            field.Host.Step();
        }

        Assert.Equal(shots, flashes.Count);
        var first = flashes.Values.First();
        Assert.True(Vector2.Distance(new Vector2(first.Transform.Position.X, first.Transform.Position.Y), new Vector2(mouth.X, mouth.Y)) < 0.3f,
            $"flash at {first.Transform.Position}, muzzle at {mouth}");
        var right = first.Transform.Right;
        var off = (MathF.Atan2(right.Y, right.X) * 180f / MathF.PI) - degrees;
        // Folds the difference into -180 to 180: a flash at -179 degrees with 180 expected gives
        // -359, which becomes 1 and passes.
        Assert.InRange(MathF.Abs(MathF.IEEERemainder(off, 360f)), 0f, 3f); // within the soldier's aim spread
        field.Host.RunFor(0.2);
        // A flash counts as gone when it is dead, waiting to be destroyed, or living on under
        // another id because its copy was reused.
        Assert.All(flashes, f => Assert.False(f.Value.IsAlive() && f.Value.InstanceId == f.Key && !f.Value.IsPendingDestroy));
    }

    [Fact]
    public void A_hit_tints_the_unit_for_a_moment_and_gives_every_colour_back_and_a_wreck_does_not_flash()
    {
        using var field = new CombatField();
        var unit = field.Unit("Prefabs/Supports/Tanks/tank_type3", 0f, "left");
        field.Host.Step();
        var pictures = new List<SpriteRenderer>();
        UnitPictures.Collect(unit, pictures);
        var before = pictures.Select(r => r.Color).ToList();
        var shadow = unit.FindChild("Shadow")!.GetComponent<SpriteRenderer>()!;

        CombatField.Bar(unit).Damage(10);
        // No step lies between the hit and this check, so Damage has to apply the tint itself. The
        // shadow must stay white, which also means that Collect leaves it out of the list.
        Assert.All(pictures, r => Assert.NotEqual(Color.White, r.Color));
        Assert.Equal(Color.White, shadow.Color);
        field.Host.RunFor(HitFlash.Duration + 0.05);
        Assert.Equal(before, pictures.Select(r => r.Color));

        // A hit in the middle of a flash lengthens it but keeps the colours to give back.
        CombatField.Bar(unit).Damage(10);
        field.Host.RunFor(HitFlash.Duration / 2);
        CombatField.Bar(unit).Damage(10);
        field.Host.RunFor(HitFlash.Duration + 0.05);
        Assert.Equal(before, pictures.Select(r => r.Color));

        unit.AddComponent<FadeOutDestroy>();
        CombatField.Bar(unit).Damage(10);
        // Read right after the hit, the moment at which the live unit above was already tinted, so
        // a flash cannot have come and gone unseen.
        Assert.Equal(before, pictures.Select(r => r.Color));
    }

    /// <summary>Blast radius, its x from the camera, whether the view shakes.</summary>
    [Theory]
    [InlineData(8f, 2f, true)]
    [InlineData(20f, 30f, true)]
    [InlineData(1.8f, 0f, false)]
    [InlineData(4f, 40f, false)]
    public void A_heavy_blast_within_reach_of_the_view_shakes_it_briefly_and_leaves_the_camera_where_it_was(float radius, float away, bool shakes)
    {
        using var battle = BattleScene.With("Soldier_Type1");
        var camera = battle.Host.Rendering.MainCamera!;
        var rest = camera.Transform.Position;
        var offsets = new List<float>();

        // Size and distance both decide: 20 still shakes from 30 away and 4 does not from 40,
        // while 1.8 is too small even at the camera's own x.
        CameraShake.ForBlast(battle.Host, new Vector2(rest.X + away, -2f), radius);
        for (var i = 0; i < 30; i++)
        {
            battle.Host.Step();
            offsets.Add(camera.ViewOffset.Length());
        }

        // Takes the largest offset of the 30 frames, as a single frame may fall where the shake
        // passes near zero. By the last frame the offset must be exactly zero, and the camera's x
        // is compared separately because the shake works through ViewOffset.
        Assert.Equal(shakes, offsets.Max() > 0.01f);
        Assert.Equal(Vector2.Zero, camera.ViewOffset);
        Assert.Equal(rest.X, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void The_player_can_switch_the_shake_off()
    {
        // The setting is written through the callback given to the scene's constructor. Radius 15
        // at the camera's x is well above the 8 that shakes in the test before, so only the switch
        // can keep the view still.
        using var battle = new BattleScene(s => s.SetInt(PersistentKeys.CameraShakeOff, 1));
        var camera = battle.Host.Rendering.MainCamera!;
        CameraShake.ForBlast(battle.Host, new Vector2(camera.Transform.Position.X, -2f), 15f);
        for (var i = 0; i < 10; i++)
        {
            battle.Host.Step();
            Assert.Equal(Vector2.Zero, camera.ViewOffset);
        }
    }

    [Fact]
    public void A_wreck_is_burnt_dark_loses_its_bar_and_once_it_rests_is_only_a_picture()
    {
        using var field = new CombatField();
        var unit = field.Unit("Prefabs/Supports/Vehicles/vehicle_type2", 0f, "left", y: 0.05f);
        field.Host.RunFor(1.0);
        var body = unit.FindChild("Body")!.GetComponent<SpriteRenderer>()!;
        var shadow = unit.FindChild("Shadow")!.GetComponent<SpriteRenderer>()!;
        // The fire hangs under the unit before it is wrecked, so the darkening meets flame and
        // shadow among the unit's children and has to spare both.
        var fire = field.Host.Create(field.Host.Resources.LoadTemplate("Prefabs/Explotions/VehicleBurnEffect"), unit)!;
        var flame = fire.FindChild("Fire")!.GetComponent<SpriteRenderer>()!;

        var manager = new SceneObject(field.Host, "GameManager").AddComponent<GameManager>();
        manager.DestroyObject(unit);

        var tint = UnitTemplates.KitOf(field.Host)!.WreckTint;
        Assert.Equal(tint, body.Color);
        Assert.Equal(Color.White, shadow.Color);
        Assert.Equal(Color.White, flame.Color);
        Assert.False(unit.FindChild("HealthBar(Clone)")!.ActiveSelf);
        // Without its side's tag the wreck no longer turns up in searches for that tag.
        Assert.Equal(SceneObject.Untagged, unit.Tag);

        var wreck = unit.GetComponent<WreckScript>()!;
        Assert.True(field.Host.RunUntil(() => wreck.Settled, WreckScript.SettleTime + 0.5));
        // No body may be left on the unit or its children; with nothing to simulate, the position
        // can be compared exactly after another second.
        Assert.Empty(TemplateHost.All<Engine.Physics.Rigidbody>(unit));
        var at = unit.Transform.Position;
        field.Host.RunFor(1.0);
        Assert.Equal(at, unit.Transform.Position);
        Assert.InRange(at.Y, -0.2f, 0.2f); // on the ground, not hanging in the air
    }

    [Fact]
    public void Soldiers_waiting_in_a_queue_show_one_short_bar_each_at_heights_taken_in_turn()
    {
        using var field = new SoldierField();
        var queue = Enumerable.Range(0, 4).Select(i => field.Holding(true, 2f + (i * 0.3f), 1)).ToList();
        field.Host.Step();

        var bars = queue.Select(s => s.SceneObject.FindChild("HealthBar(Clone)")!).ToList();
        var heights = bars.Select(b => b.Transform.LocalPosition.Y).ToList();
        // Heights repeat after three soldiers, so the fourth matches the first. At 0.3 between
        // neighbours, two bars of equal height are 0.9 apart.
        Assert.Equal(3, heights.Take(3).Distinct().Count());
        Assert.Equal(heights[0], heights[3], 4);
        Assert.All(heights, h => Assert.InRange(h, 2.06f, 2.06f + (2 * HealthBarScript.StaggerStep) + 1e-3f));
        var soldierWidth = bars[0].FindChild("Canvas")!.Transform.LossyScale.X;

        using var combat = new CombatField();
        var tank = combat.Unit("Prefabs/Supports/Tanks/tank_type3", 0f, "left");
        combat.Host.Step();
        var tankWidth = tank.FindByPath("HealthBar(Clone)/Canvas")!.Transform.LossyScale.X;
        // LossyScale includes the parents' scales, so this compares the widths as shown; the ratio
        // leaves only the factor by which a soldier's bar is shorter.
        Assert.Equal(HealthBarScript.SoldierBarWidth, soldierWidth / tankWidth, 3);
    }
}
