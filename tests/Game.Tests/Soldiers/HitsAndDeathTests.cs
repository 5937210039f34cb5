/*
 * Follows damage from a bullet's hit to the ragdoll left behind, and also covers the flag patch
 * and the grenade throw. Each test places soldiers on its own field, then causes the event with a
 * real bullet, a message, health bar damage or a direct call. Contacts, removal of the dead and
 * timed clean-up happen only while the host runs, so state is read after a step or a wait.
 * Positions needed later are saved before a soldier dies.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game.Tests.Soldiers;

/// <summary>Bullets hurting soldiers, soldiers dying into ragdolls, flag patches and the grenade throw.</summary>
public sealed class HitsAndDeathTests
{
    /// <summary>
    /// Only the first soldier hit pays the bullet's full power: 100 − 25 = 75. The two behind it
    /// lose 3 each and end at 97, so the order in which the bullet meets them matters.
    /// </summary>
    [Fact]
    public void A_bullet_of_power_twenty_five_through_three_soldiers_costs_them_twenty_five_three_and_three()
    {
        using var field = new SoldierField();
        // The soldiers stand 1.5 apart in the line of flight. The bullet starts 4 before the
        // first, so it has to cover 7 units within the second to reach the last.
        var ranks = new[] { 6f, 7.5f, 9f }.Select(x => field.Holding(false, x, 1)).ToList();
        var bars = ranks.Select(s => BulletHits.HealthBarOf(s.SceneObject)!).ToList();
        Assert.All(bars, b => Assert.Equal(100f, b.CurrentHealth));
        var at = ranks[0].Transform.Position;

        var bullet = field.Host.Create(field.Host.Resources.LoadTemplate("Prefabs/Bullets/bullet_soldier1"),
            new Vector3(at.X - 4f, at.Y + 0.8f, 0f), Quaternion.Identity)!;
        BattleLayers.SetLayerRecursively(bullet, BattleLayers.BulletLeft);
        // Set on the created bullet, so the expected losses do not hang on the power stored in the
        // template.
        bullet.GetComponent<BulletSettings>()!.bullet_power = 25;
        field.Host.RunFor(1.0);

        Assert.Equal([75f, 97f, 97f], bars.Select(b => b.CurrentHealth));
        Assert.All(ranks, s => Assert.False(s.IsDead));
    }

    [Fact]
    public void A_bullet_of_its_own_side_passes_a_soldier_unharmed()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 1);
        var at = soldier.Transform.Position;
        var bullet = field.Host.Create(field.Host.Resources.LoadTemplate("Prefabs/Bullets/bullet_soldier1"),
            new Vector3(at.X - 3f, at.Y + 0.8f, 0f), Quaternion.Identity)!;
        // The bullet is on the left side's layer and so is the soldier it flies at; full health
        // afterwards shows that sides are told apart.
        BattleLayers.SetLayerRecursively(bullet, BattleLayers.BulletLeft);
        field.Host.RunFor(0.5);
        Assert.Equal(100f, BulletHits.HealthBarOf(soldier.SceneObject)!.CurrentHealth);
    }

    [Fact]
    public void An_object_tagged_bullet_without_its_settings_is_ignored()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(true, 0f, 1);
        // The stray has all that a hit needs, namely the tag, the other side's layer, a body and a
        // trigger overlapping the soldier, and lacks only BulletSettings.
        var stray = new SceneObject(field.Host, "Stray") { Tag = "bullet" };
        BattleLayers.SetLayerRecursively(stray, BattleLayers.BulletRight);
        stray.Transform.Position = soldier.Transform.Position + new Vector3(0f, 0.8f, 0f);
        stray.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
        stray.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector2(0.2f, 0.2f);
            c.IsTrigger = true;
        });
        field.Host.RunFor(0.5);
        Assert.Equal(100f, BulletHits.HealthBarOf(soldier.SceneObject)!.CurrentHealth);
        // Full health alone would not reveal a hit handler that failed on the missing component,
        // so the log is checked too.
        Assert.Empty(field.Host.Log.Errors);
    }

    /// <summary>Type, side, ragdoll left behind.</summary>
    public static TheoryData<int, bool, string> Deaths() => new()
    {
        { 1, true, "ragdoll_body(Clone)" },
        { 4, true, "ragdoll_bodyc(Clone)" },
        { 4, false, "ragdoll_bodyc(Clone)" },
        { 6, false, "ragdoll_body(Clone)" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Die_twice_leaves_one_ragdoll_one_cry_and_no_soldier(int type, bool left, string ragdoll)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, type);
        field.Target(soldier, left ? 5f : -5f);
        field.Host.RunFor(0.5);
        var at = soldier.Transform.Position;
        var obj = soldier.SceneObject;

        obj.Send("Die");
        // The second message arrives before any step, while the object may still be there. Dying
        // must mark the soldier at once, or a second ragdoll would appear.
        obj.Send("Die");
        field.Host.Step();

        Assert.False(obj.IsAlive());
        var body = Assert.Single(field.Roots(ragdoll));
        Assert.Equal(at.X, body.Transform.Position.X, 3);
        Assert.Equal(at.Y + 1.1f, body.Transform.Position.Y, 1);
        var tilt = Engine.Rotation.ToEuler(body.Transform.Rotation);
        Assert.Equal(left ? 0f : 180f, tilt.Y, 1);
        // Angles above 180 are turned into negative ones so that a small backward tilt fits the
        // range: 350 becomes −10.
        var z = tilt.Z > 180f ? tilt.Z - 360f : tilt.Z;
        Assert.InRange(z, -25.01f, 24.01f);

        var cries = field.Played("Sounds/DyingSounds/dyingsound");
        // A draw from 0 to 8 picks the clip numbered one higher, so 0 plays dyingsound1 and 8
        // plays dyingsound9. A draw of 9 or more means a silent death.
        var drawn = SoundManager.instance!.RandomNo;
        Assert.Equal(drawn < 9 ? 1 : 0, cries.Count);
        if (drawn < 9)
            Assert.Equal("Sounds/DyingSounds/dyingsound" + (drawn + 1), cries[0].Clip);
        Assert.Equal("SoundManager", field.Host.FindWithTag("SoundManager")!.Name);

        // Its timed calls died with it: nothing fires on for it.
        var bullets = field.Bullets;
        field.Host.RunFor(3.0);
        Assert.True(field.Bullets <= bullets);
        Assert.Empty(field.Host.Log.Errors);
    }

    [Fact]
    public void A_soldier_killed_through_its_health_bar_dies_once_however_often_it_is_hit_again()
    {
        using var field = new SoldierField();
        var soldier = field.Holding(false, 0f, 2);
        var bar = BulletHits.HealthBarOf(soldier.SceneObject)!;
        bar.Damage(60);
        Assert.False(soldier.IsDead);
        // The first 60 leaves 40, so this blow kills. The next one lands on an already dead
        // soldier within the same step and must not count as another kill.
        bar.Damage(60);
        bar.Damage(60);
        Assert.True(soldier.IsDead);
        field.Host.Step();

        Assert.Single(field.Roots("ragdoll_body(Clone)"));
        // Other objects can carry the side's tag as well, so only names of soldiers are looked
        // for.
        Assert.DoesNotContain(field.Host.FindAllWithTag("right"), o => o.Name.StartsWith("soldier_type", StringComparison.Ordinal));
        // The kill is the player's, recorded once.
        Assert.Equal(["soldier_type2(Clone)"], field.Manager.destroyedUnitsLeft);
        // The ragdoll clears itself away after its time.
        field.Host.RunFor(8.0);
        Assert.Empty(field.Roots("ragdoll_body(Clone)"));
    }

    [Theory]
    [InlineData(true, -0.2f)]
    [InlineData(false, 0.2f)]
    public void The_flag_patch_shows_its_sides_country_just_off_the_body(bool left, float depth)
    {
        using var field = new SoldierField();
        var soldier = field.Drop(left, 0f, 3);
        var patch = soldier.SceneObject.FindChild("Arma")!;
        field.Host.Step();

        var flag = left ? field.Manager.LeftFlag : field.Manager.RightFlag;
        Assert.Equal("Spain", field.Manager.LeftFlag);
        // If both sides had the same flag, a patch showing the wrong side's country would still
        // pass.
        Assert.NotEqual(field.Manager.LeftFlag, field.Manager.RightFlag);
        // The renderer may sit on the patch or on a child, and the search includes inactive
        // children.
        var renderer = patch.GetComponent<SpriteRenderer>() ?? patch.GetComponentInChildren<SpriteRenderer>(true)!;
        Assert.Equal(field.Host.Resources.LoadSprite("Prefabs/flags_style1_small/" + flag), renderer.Sprite);
        // Two failed loads would both be null and compare equal, so the sprite must also exist.
        Assert.NotNull(renderer.Sprite);
        Assert.Equal(depth, patch.Transform.LocalPosition.Z, 4);
        // The posture frames move the patch about in x and y; its depth stays.
        field.Host.RunFor(2.0);
        Assert.Equal(depth, patch.Transform.LocalPosition.Z, 4);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 8f)]
    public void A_grenade_goes_up_and_forward_at_forty_five_degrees_with_the_throw_for_its_distance(bool left, float distance)
    {
        using var field = new SoldierField();
        var soldier = field.Holding(left, 0f, 1);
        field.Target(soldier, left ? distance : -distance);
        // Gives the soldier time to find its target, so that the throw starts with an enemy set.
        field.Host.RunFor(1.2);
        Assert.NotNull(soldier.Enemy);
        var at = soldier.Transform.Position;

        soldier.LaunchBomb(distance);
        var grenade = Assert.Single(field.Roots("bullet_grenade(Clone)"));
        Assert.Equal(new Vector3(at.X, at.Y + 1f, 0f), grenade.Transform.Position);

        field.Host.RunFor(0.02);
        var g = ((PhysicsWorld)field.Host.Physics!).Gravity.Length();
        var v = grenade.GetComponent<Rigidbody>()!.Velocity;
        // A throw at 45 degrees carries v²/g on level ground, hence v = √(g·distance). The factor
        // 0.92 shortens it: 0.92² ≈ 0.85, so a distance of 10 gives about 8.5 at launch height.
        var speed = MathF.Sqrt(g * distance) * 0.92f;
        // At 45 degrees both parts of the speed are speed × √0.5. The comparison rounds to whole
        // units.
        Assert.Equal(left ? speed * MathF.Sqrt(0.5f) : -speed * MathF.Sqrt(0.5f), v.X, 0);
        // Gravity has already acted for a moment, so the upward part may be short by up to 0.1 s
        // of fall, but not above the launch value.
        Assert.InRange(v.Y, (speed * MathF.Sqrt(0.5f)) - (g * 0.1f), speed * MathF.Sqrt(0.5f) + 0.01f);
    }
}
