/*
 * Checks how a health bar counts down, draws itself and reports a death, on units that carry the
 * bar as a child object. Tests that concern only the bar run on a CombatField; those that need
 * losses recorded run in a BattleScene, whose manager keeps two lists of destroyed units. Damage
 * arrives by a direct call, by a "Damage" message or from a projectile, and deaths are counted by
 * the "Die" messages the unit received. The lists are crossed: a lost "right" unit is entered in
 * destroyedUnitsLeft, a lost "left" one in destroyedUnitsRight.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Combat;

/// <summary>Health by name, where the bar sits and how it looks whichever way its unit faces, and the death
/// hand-off to the battle manager.</summary>
public class HealthBarTests
{
    [Theory]
    [InlineData("Tanks/tank_type3", 520f, 0.09f, 1.17f)]
    [InlineData("Soldiers/soldier_type6", 100f, -0.2f, 2.06f)]
    [InlineData("Soldiers/soldier_type1", 100f, -0.2f, 2.06f)]
    [InlineData("Vehicles/vehicle_type1", 100f, -0.07f, 1.25f)]
    [InlineData("Vehicles/vehicle_type5", 200f, -0.07f, 2.23f)]
    [InlineData("Panzers/panzer_type2", 520f, 0f, 1.055f)]
    [InlineData("Panzers/panzer_type5", 480f, -0.21f, 0.9f)]
    [InlineData("Tanks/tank_type1", 480f, -0.1f, 1.08f)]
    [InlineData("Ballistics/ballistics_type2", 1100f, 0f, 4f)]
    [InlineData("Ballistics/ballistics_type5", 1400f, 0f, 2.4f)]
    public void A_unit_starts_with_its_full_health_and_its_bar_in_its_place(string path, float health, float x, float y)
    {
        using var field = new CombatField();
        var unit = field.Unit("Prefabs/Supports/" + path, 3f, "left");
        field.Host.Step();

        var bar = CombatField.Bar(unit);
        Assert.Equal(health, bar.CurrentHealth);
        Assert.Equal(health, bar.FullHealthValue);
        var local = bar.Transform.LocalPosition;
        // The last argument is a number of decimals, so 1.055 is compared to its third place. The
        // position is local to the unit, which is why the spawn point at x = 3 does not show up in
        // the expected values.
        Assert.Equal(x, local.X, 3);
        Assert.Equal(y, local.Y, 3);
        Assert.Equal(100f, local.Z, 3);
    }

    [Theory]
    [InlineData("Prefabs/Supports/Soldiers/soldier_type1", "left")]
    [InlineData("Prefabs/Supports/Soldiers/soldier_type1", "right")]
    [InlineData("Prefabs/Supports/Tanks/tank_type3", "left")]
    [InlineData("Prefabs/Supports/Tanks/tank_type3", "right")]
    [InlineData("Prefabs/Supports/Ballistics/ballistics_type4", "right")]
    public void The_bar_is_green_for_the_player_red_for_the_enemy_and_upright_and_unmirrored_either_way(string path, string side)
    {
        using var field = new CombatField();
        var unit = field.Unit(path, 0f, side);
        field.Host.RunFor(0.5);

        var bar = CombatField.Bar(unit);
        var image = bar.SceneObject.FindByPath("Canvas/Image")!.GetComponent<Image>()!;
        Assert.Equal(side == "left" ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f), image.Color);
        // LossyScale is the scale in the world, after all parents. It has to come out positive and
        // equal for both sides, so any turn or mirroring the unit gets from its side must be
        // undone by the time it reaches the bar.
        var scale = bar.Transform.LossyScale;
        Assert.Equal(0.7f, scale.X, 3);
        Assert.Equal(0.75f, scale.Y, 3);
        var right = bar.Transform.Right;
        Assert.Equal(1f, right.X, 3); // reads left to right on both sides
        Assert.Equal(1f, bar.Transform.Up.Y, 3);

        // It empties towards its left end whichever way the unit faces.
        bar.Damage((int)(bar.FullHealthValue / 4f));
        // A quarter of 100 is 25 and leaves 75 of 100; a quarter of 520 is 130 and leaves 390 of
        // 520. The cast drops fractions, so a full health that four does not divide would leave a
        // little more than 0.75 and could miss the third decimal.
        Assert.Equal(0.75f, image.FillAmount, 3);
    }

    /// <summary>
    /// The carrier has 100 health and loses 10 per contact, so shot 1 leaves 90 and shot 10 leaves
    /// exactly 0, which already counts as dead.
    /// </summary>
    [Fact]
    public void A_carrier_loses_a_tenth_per_bullet_contact_and_dies_on_the_tenth()
    {
        using var field = new CombatField();
        var carrier = field.Unit("Prefabs/Supports/Vehicles/vehicle_type1", 6f, "right");
        var bar = CombatField.Bar(carrier);
        var image = bar.SceneObject.FindByPath("Canvas/Image")!.GetComponent<Image>()!;
        field.Host.Step();

        for (var shot = 1; shot <= 10; shot++)
        {
            var bullet = Templates.TemplateHost.Spawn(field.Host, "Prefabs/Bullets/bullet_soldier1", new Vector3(2f, 0.8f, 0f), layer: "bulletleft");
            // Stops at the moment the hit lands, or after one game second without one. The result
            // is not checked here because the equality below catches both a shot that did nothing
            // and one that counted twice.
            field.Host.RunUntil(() => bar.CurrentHealth <= 100f - (10f * shot), maxGameSeconds: 1.0);
            // The spent bullet must be gone before the next one is spawned, or a second contact
            // from it would be counted under the wrong shot.
            field.Host.Destroy(bullet);
            field.Host.Step();
            Assert.Equal(100f - (10f * shot), bar.CurrentHealth);
            if (shot == 1)
                Assert.Equal(0.9f, image.FillAmount, 3);
            Assert.Equal(shot == 10 ? 1 : 0, CombatField.Deaths(carrier));
        }
    }

    /// <summary>hits on one unit → losses the manager records, "Die" messages the unit gets.</summary>
    [Theory]
    [InlineData(new[] { 150 }, 1)]
    [InlineData(new[] { 150, 40, 300 }, 1)]
    [InlineData(new[] { 60, 39 }, 0)]
    [InlineData(new[] { 60, 40 }, 1)]
    [InlineData(new[] { 60, 40, 1, 1000 }, 1)]
    public void Running_out_of_health_is_reported_once_and_the_unit_told_to_die_once(int[] hits, int deaths)
    {
        // A full BattleScene is needed because the losses are read from its manager. The rows sit
        // around the limit of 100: 60 + 39 leaves 1 and no death, 60 + 40 leaves 0 and one death,
        // and hits after that must add nothing.
        using var battle = new BattleScene();
        var soldier = battle.Host.Create(battle.Host.Resources.LoadTemplate("Prefabs/Supports/Soldiers/soldier_type2"), new Vector3(10f, -2f, 0f), Quaternion.Identity)!;
        soldier.Tag = "right";
        soldier.AddComponent<DieLog>();
        // The last argument makes the soldier the parent of the bar. The bar is found below under
        // the name "HealthBar(Clone)" and reports the death of this parent.
        battle.Host.Create(battle.Host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, soldier);
        battle.Host.Step();
        // Only the growth of the list is compared, so entries made before the hits do not matter.
        var kills = battle.Manager.destroyedUnitsLeft.Count;

        foreach (var hit in hits)
            soldier.FindChild("HealthBar(Clone)")!.Send("Damage", hit);

        // No step ran between the hits, so the ones after the deadly hit still reached the bar. It
        // is the bar's own memory of the death that keeps both counts at one.
        Assert.Equal(deaths, CombatField.Deaths(soldier));
        Assert.Equal(deaths, battle.Manager.destroyedUnitsLeft.Count - kills);
        if (deaths == 1)
            Assert.Equal("soldier_type2(Clone)", battle.Manager.destroyedUnitsLeft[^1]);
        Assert.Empty(battle.Manager.destroyedUnitsRight);
    }

    [Fact]
    public void A_unit_without_a_side_still_dies_with_both_warnings_and_a_bar_without_a_unit_reports_nothing()
    {
        // The tank is given no side tag, and the second bar has no parent. The first still sends
        // "Die" but cannot be entered in either list; the second has nobody to report.
        using var battle = new BattleScene();
        var host = battle.Host;
        var odd = host.Create(host.Resources.LoadTemplate("Prefabs/Supports/Tanks/tank_type1"), new Vector3(10f, 0f, 0f), Quaternion.Identity)!;
        odd.AddComponent<DieLog>();
        var bar = host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, odd)!;
        var loose = host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), Vector3.Zero, Quaternion.Identity)!;
        host.Step();

        // 480 is the full health of tank_type1, so this single hit brings it to exactly 0.
        bar.Send("Damage", 480);
        loose.Send("Damage", 100);
        loose.Send("Damage", 100);

        Assert.Equal(1, CombatField.Deaths(odd));
        Assert.Contains("tank_type1(Clone) tag degeri icermiyor. Healtbarscript st 56", host.Log.Warnings);
        Assert.Contains("tank_type1(Clone): Destroyed Unit Tag bulunamadı!", host.Log.Warnings);
        // One warning per hit on the parentless bar, hence two; it gives up on the hit before it
        // can count as dead.
        Assert.Equal(2, host.Log.Warnings.Count(w => w == "transform.parent null. Healtbarscript st 28"));
        Assert.Empty(battle.Manager.destroyedUnitsLeft);
        Assert.Empty(battle.Manager.destroyedUnitsRight);
        Assert.False(loose.GetComponent<HealthBarScript>()!.IsDead);
    }

    [Fact]
    public void A_bar_that_lost_its_image_logs_the_error_and_ignores_the_hit()
    {
        using var field = new CombatField();
        var unit = field.Unit("Prefabs/Supports/Soldiers/soldier_type3", 0f, "left");
        field.Host.Step();
        var bar = CombatField.Bar(unit);
        // The step after this lets the removal take effect before the bar is hit.
        field.Host.Destroy(bar.SceneObject.FindByPath("Canvas/Image"));
        field.Host.Step();

        // 500 would kill a soldier of 100 health five times over, so an unchanged 100 shows that
        // the hit was dropped before any health was taken.
        bar.Damage(500);

        Assert.Contains("img değişkeni null. Healtbarscript st 5", field.Host.Log.Errors);
        Assert.Equal(100f, bar.CurrentHealth);
        Assert.Equal(0, CombatField.Deaths(unit));
    }

    [Fact]
    public void In_the_battle_a_heavy_shell_between_the_armies_costs_each_side_a_soldier_and_both_losses_are_recorded()
    {
        using var battle = new BattleScene();
        var spawner = battle.Spawner;
        spawner.CreateSoldier(1);
        spawner.CreateEnemySoldier(1);
        var mine = Assert.Single(battle.Units("left", "soldier_type1(Clone)"));
        var theirs = Assert.Single(battle.Units("right", "soldier_type1(Clone)"));
        var y = spawner.firstmappos.Y;
        // The shell comes down at x = 0, between the two. The bomb table gives bullet_cannon5 a
        // radius of 8 and a damage of 300, so soldiers at -2 and 2.5 with 100 health are both well
        // inside the deadly area.
        mine.Transform.Position = new Vector3(-2f, y, 0f);
        theirs.Transform.Position = new Vector3(2.5f, y, 0f);
        // Kept apart from the units: a soldier removes itself when it dies.
        var mineLog = mine.AddComponent<DieLog>();
        var theirLog = theirs.AddComponent<DieLog>();
        battle.Host.Step();

        var shell = battle.Host.Create(battle.Host.Resources.LoadTemplate("Prefabs/Bullets/bullet_cannon5"), new Vector3(0f, y + 2f, 0f), Quaternion.Identity)!;
        Assert.True(battle.Host.RunUntil(() => !shell.IsAlive(), maxGameSeconds: 3.0));

        Assert.Equal(1, mineLog.Count);
        Assert.Equal(1, theirLog.Count);
        Assert.False(mine.IsAlive());
        Assert.False(theirs.IsAlive());
        // One entry in each list shows that the same burst was booked once for either side, with
        // no loss entered twice.
        Assert.Equal(["soldier_type1(Clone)"], battle.Manager.destroyedUnitsLeft);
        Assert.Equal(["soldier_type1(Clone)"], battle.Manager.destroyedUnitsRight);
    }
}
