/*
 * Fires bullets, shells, missiles, grenades and bombs at units and reads the damage from their
 * health bars. Projectiles are spawned from templates, with a layer such as "bulletleft" telling
 * whose they are, and then the host runs for a set time or until the projectile is gone.
 * BulletScript takes its burst from fields that a test can overwrite after spawning, while
 * BombScript looks its settings up by the object's name. The final test joins both, comparing how
 * their damage passes deal with an exception.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;
using Tervalor.Game.Tests.Templates;

namespace Tervalor.Game.Tests.Combat;

/// <summary>Bullets through the ranks, shells of every burst type, missiles meeting missiles, grenades and the
/// bomb table.</summary>
public class ProjectileTests
{
    /// <summary>A bullet of some power fired through three enemy soldiers in a row: what each of them loses.</summary>
    [Theory]
    [InlineData("bullet_panzer1", 25, 3, 3)]
    [InlineData("bullet_soldier1", 10, 3, 3)]
    [InlineData("bullet_soldier_sniper", 40, 3, 3)]
    public void A_bullet_costs_the_first_soldier_its_power_and_every_further_one_three(string bullet, int first, int second, int third)
    {
        using var field = new CombatField();
        // ToList is needed: the query is lazy, and every further pass over it would create three
        // more soldiers instead of returning these.
        var soldiers = new[] { 3f, 5f, 7f }.Select(x => field.Unit("Prefabs/Supports/Soldiers/soldier_type1", x, "right")).ToList();
        foreach (var s in soldiers)
            s.AddComponent<SoldierHits>();
        field.Host.Step();

        TemplateHost.Spawn(field.Host, "Prefabs/Bullets/" + bullet, new Vector3(0f, 1f, 0f), layer: "bulletleft");
        field.Host.RunFor(1.0);

        // With bullet_panzer1 the row reads 75, 97, 97: the full power of 25 for the first and 3
        // for each one behind. The order of the list is the order in which the bullet meets them.
        Assert.Equal(new[] { 100f - first, 100f - second, 100f - third }, soldiers.Select(s => CombatField.Bar(s).CurrentHealth));
    }

    [Fact]
    public void A_bullet_of_ones_own_side_passes_through()
    {
        using var field = new CombatField();
        var friend = field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 3f, "left");
        friend.AddComponent<SoldierHits>();
        field.Host.Step();
        // The same bullet takes 25 from an enemy and gets past x = 7 within one second in the test
        // above. An untouched friend at x = 3 was therefore passed, not merely out of range.
        TemplateHost.Spawn(field.Host, "Prefabs/Bullets/bullet_panzer1", new Vector3(0f, 1f, 0f), layer: "bulletleft");
        field.Host.RunFor(1.0);
        Assert.Equal(100f, CombatField.Bar(friend).CurrentHealth);
    }

    /// <summary>A shell flown level through two soldiers 5 apart, with a burst radius of 1: burst type, power in
    /// the template → health of each soldier afterwards, whether the shell is still there.</summary>
    [Theory]
    [InlineData(0, 30, 70f, 70f, true)]
    [InlineData(7, 30, 70f, 70f, true)]
    [InlineData(4, 30, 70f, 100f, false)]
    [InlineData(1, 30, 70f, 100f, false)]
    [InlineData(5, 0, -100f, 100f, false)]
    public void A_shell_bursts_once_with_a_burst_type_and_flies_on_hurting_again_without(int type, int power, float first, float second, bool flyingOn)
    {
        using var field = new CombatField();
        var a = field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 3f, "right");
        var b = field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 8f, "right");
        field.Host.Step();

        var shell = TemplateHost.Spawn(field.Host, "Prefabs/Bullets/bullet_tank1b", new Vector3(0f, 1f, 0f), layer: "bulletleft");
        // Without gravity the shell keeps its height of 1 and can meet both soldiers; otherwise it
        // would drop on the way to the second.
        shell.GetComponent<Rigidbody>()!.GravityScale = 0f;
        // The template's values are replaced before the first step, so the shell flies its whole
        // way with the values of the row.
        var script = shell.GetComponent<BulletScript>()!;
        script.explotionType = type;
        script.bulletPower = power;
        // The soldiers stand 5 apart, so a burst of radius 1 at the first cannot reach the second.
        // Damage to both can only come from a shell that flew on.
        script.explosionRadius = 1f;
        script.bulletSpeed = 12f;
        // At a speed of 12 the shell covers about 14 in this time, well past the soldier at 8.
        // RunUntil gives false if it is still there at the end.
        var burst = field.Host.RunUntil(() => !shell.IsAlive(), maxGameSeconds: 1.2);
        Assert.Equal(!flyingOn, burst);
        if (BulletScript.BurstEffect(type) is { } effect)
        {
            // The burst is shown where the shell met the first soldier, over the battlefield.
            Assert.Contains(field.Host.FindAllWithTag(SceneObject.Untagged),
                o => o.Name == effect + "(Clone)" && o.Transform.Position.Z == 12.74f && o.Transform.Position.X > 2f);
        }
        // Health is read only after this extra time, so late damage to the second soldier would
        // show too. The row of type 5 ends at -100 with a power of 0: its damage of 200 does not
        // come from bulletPower, and health is not held at 0.
        field.Host.RunFor(0.5);

        Assert.Equal(first, CombatField.Bar(a).CurrentHealth);
        Assert.Equal(second, CombatField.Bar(b).CurrentHealth);
        Assert.Equal(flyingOn, shell.IsAlive());
    }

    /// <summary>Two missiles flown into each other: of one kind they pass, of two kinds both burst.</summary>
    [Theory]
    [InlineData("Rocket1", "Rocket1", true)]
    [InlineData("Rocket3", "Rocket3", true)]
    [InlineData("Rocket1", "Rocket2", false)]
    public void Missiles_of_one_kind_do_not_set_each_other_off(string first, string second, bool bothFlyOn)
    {
        using var field = new CombatField();
        var a = TemplateHost.Spawn(field.Host, "Prefabs/Bombs/" + first, new Vector3(0f, 6f, 0f), layer: "Default");
        // Turned by 180 degrees around y, so that the second missile flies towards the first.
        var b = field.Host.Create(field.Host.Resources.LoadTemplate("Prefabs/Bombs/" + second), new Vector3(3f, 6f, 0f), Rotation.Euler(0f, 180f, 0f))!;
        // The first missile gets its layer from Spawn; this one is created directly and needs it
        // set on all its children, so that the layers do not decide the outcome.
        BattleLayers.SetLayerRecursively(b, "Default");
        field.Host.RunFor(0.5);

        Assert.Equal(bothFlyOn, a.IsAlive());
        Assert.Equal(bothFlyOn, b.IsAlive());
        // Either way a missile ends after 5 s.
        field.Host.RunFor(4.6);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void A_grenade_hurts_a_soldier_whose_box_is_within_reach_after_its_fuse_and_is_then_switched_off()
    {
        using var field = new CombatField();
        var soldier = field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 0f, "right");
        var beyond = field.Unit("Prefabs/Supports/Soldiers/soldier_type1", 6f, "left");
        field.Host.Step();
        // The reach is measured to the edge of the soldier's box, so the grenade is placed from
        // that edge and not from the soldier's centre.
        var box = soldier.GetComponent<Collider>()!.Bounds;
        var grenade = TemplateHost.Spawn(field.Host, "Prefabs/Bullets/bullet_grenade", new Vector3(box.Max.X + 1.75f, box.Min.Y + 0.1f, 0f));
        // A kinematic body is not moved by gravity or contacts, so the distance of 1.75 still
        // holds when the fuse ends.
        grenade.GetComponent<Rigidbody>()!.BodyType = RigidbodyType.Kinematic;

        // Nothing at 2.9 seconds and a burst by 3.1 pin the fuse to about 3 seconds.
        field.Host.RunFor(2.9);
        Assert.Equal(100f, CombatField.Bar(soldier).CurrentHealth);
        field.Host.RunFor(0.2);

        Assert.Equal(0f, CombatField.Bar(soldier).CurrentHealth);
        Assert.Equal(1, CombatField.Deaths(soldier));
        Assert.Equal(100f, CombatField.Bar(beyond).CurrentHealth);
        // The grenade is switched off but not destroyed, the same state in which
        // ObjectPool.ReturnObject leaves a copy.
        Assert.True(grenade.IsAlive());
        Assert.False(grenade.ActiveSelf);
        Assert.NotNull(field.Host.Find("explotion_grenade(Clone)"));
    }

    [Theory]
    [InlineData("bomb_type1", "explotion_grenade", "", 0.2f, 0.2f, 100f, "")]
    [InlineData("bomb_type4", "explotion_nuke", "", 15f, 6f, 1000f, "ExplodeRocks")]
    [InlineData("bomb_type4b", "explotion_nuke", "", 4f, 10f, 300f, "ExplodeRocks")]
    [InlineData("bullet_cannon", "explotion_grenade", "RocketDust", 3f, 3f, 100f, "ExplodeRocksSmall")]
    [InlineData("bullet_cannon5", "explotion_tank", "RocketDust", 8f, 8f, 300f, "ExplodeRocksBig")]
    [InlineData("Rocket3", "explotion_tank", "", 12f, 4f, 1800f, "ExplodeRocks")]
    [InlineData("Rocket5", "BigNuke", "", 20f, 20f, 15000f, "ExplodeRocks")]
    [InlineData("rocket5", "explotion_grenade", "RocketDust", 5f, 5f, 200f, "ExplodeRocks")]
    [InlineData("bomb_type2", "explotion_grenade", "RocketDust", 5f, 5f, 200f, "ExplodeRocks")]
    public void A_bomb_takes_its_burst_from_its_name(string name, string explotion, string dust, float force, float radius, float damage, string rocks)
    {
        // Spawned objects are named with "(Clone)", so the lookup has to cope with that ending.
        // The whole name counts, including case: bomb_type4 and bomb_type4b differ, and rocket5
        // gets the same values as bomb_type2 and not those of Rocket5.
        Assert.Equal(new BombSettings(explotion, dust, force, radius, damage, rocks), BombScript.SettingsFor(name + "(Clone)"));
        using var host = TemplateHost.Create();
        foreach (var effect in new[] { explotion, dust }.Where(e => e.Length > 0))
            Assert.True(host.Resources.HasTemplate("Prefabs/Explotions/" + effect), effect);
        if (rocks.Length > 0)
            Assert.True(host.Resources.HasTemplate("Prefabs/" + rocks));
    }

    [Fact]
    public void A_bomb_burst_hurts_everything_in_its_radius_but_pushes_no_other_bomb()
    {
        using var field = new CombatField();
        var tank = field.Unit("Prefabs/Supports/Tanks/tank_type1", 2f, "right");
        field.Host.RunFor(0.5);
        // A second bomb, 2 away from where the first one falls. It is kinematic so that it stays
        // there and does not drop and burst by itself.
        var resting = TemplateHost.Spawn(field.Host, "Prefabs/Bombs/bomb_type3b", new Vector3(-2f, 0.3f, 0f), layer: "bombleft");
        resting.GetComponent<Rigidbody>()!.BodyType = RigidbodyType.Kinematic;
        var bomb = TemplateHost.Spawn(field.Host, "Prefabs/Bombs/bomb_type3", new Vector3(0f, 3f, 0f), layer: "bombleft");

        Assert.True(field.Host.RunUntil(() => !bomb.IsAlive(), maxGameSeconds: 2.0));

        // tank_type1 starts with 480, so the burst took 300.
        Assert.Equal(180f, CombatField.Bar(tank).CurrentHealth);
        Assert.True(resting.IsAlive());
        Assert.Equal(Vector2.Zero, resting.GetComponent<Rigidbody>()!.Velocity);
        Assert.NotNull(field.Host.Find("explotion_tank(Clone)"));
        Assert.NotNull(field.Host.Find("ExplodeRocks(Clone)"));
        // This warning is written when the damage pass fails part way; without it the pass ran to
        // its end.
        Assert.DoesNotContain(field.Host.Log.Warnings, w => w.StartsWith("Düzeltmen lazım.", StringComparison.Ordinal));
    }

    /// <summary>A failure while a burst hurts the units around it (here the manager cannot record the first death):
    /// a bomb's pass ends there with its warning, a shell's goes on to the next unit.</summary>
    [Theory]
    [InlineData("Prefabs/Bullets/bullet_cannon", true)]
    [InlineData("Prefabs/Bullets/bullet_tank1b", false)]
    public void A_failure_in_the_damage_pass_stops_a_bomb_there_but_not_a_shell(string path, bool stops)
    {
        using var battle = new Battle.BattleScene();
        var host = battle.Host;
        var y = battle.Spawner.firstmappos.Y;
        SceneObject Enemy(float x)
        {
            // Built by hand in the BattleScene, because the manager whose list is broken below
            // must be the one that records the death. Tag, layer and health bar therefore have to
            // be added here.
            var s = host.Create(host.Resources.LoadTemplate("Prefabs/Supports/Soldiers/soldier_type1"), new Vector3(x, y, 0f), Rotation.Euler(0f, 180f, 0f))!;
            s.Tag = "right";
            BattleLayers.SetLayerRecursively(s, "soldierright");
            s.AddComponent<DieLog>();
            host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, s);
            return s;
        }
        var first = Enemy(-0.8f);
        var second = Enemy(0.8f);
        host.Step();
        // Deaths of "right" units are entered in this list. With null in its place the first entry
        // throws, in the middle of the damage pass.
        battle.Manager.destroyedUnitsLeft = null!;

        var projectile = host.Create(host.Resources.LoadTemplate(path), new Vector3(0f, y + 2.5f, 0f), Quaternion.Identity)!;
        // Only the shell has a BulletScript. It is given the 100 damage and radius of 3 that the
        // bomb table holds for bullet_cannon, so both projectiles could kill both soldiers, who
        // stand 0.8 to either side.
        if (projectile.GetComponent<BulletScript>() is { } shell)
        {
            shell.bulletPower = 100;
            shell.explosionRadius = 3f;
        }
        Assert.True(host.RunUntil(() => !projectile.IsAlive(), maxGameSeconds: 3.0));

        // The health is taken off before the death is reported, so the first soldier stands at 0
        // or less even though the report failed.
        Assert.True(CombatField.Bar(first).CurrentHealth <= 0f);
        // The exception ends the bomb's loop and the second soldier keeps 100; the shell goes on
        // to the second and brings it to 0.
        Assert.Equal(stops ? 100f : 0f, CombatField.Bar(second).CurrentHealth);
        var warned = host.Log.Warnings.Any(w => w.StartsWith("Düzeltmen lazım. BombScript HitDamage() :", StringComparison.Ordinal));
        // The warning goes with the bomb alone, so it also shows which of the two ways the failure
        // was handled.
        Assert.Equal(stops, warned);
    }
}
