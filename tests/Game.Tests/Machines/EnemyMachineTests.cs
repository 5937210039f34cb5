using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Machines;

/// <summary>The enemy's controller fields machines from mission 9 on, and they fight as the player's do.</summary>
public sealed class EnemyMachineTests
{
    [Fact]
    public void From_mission_9_the_enemy_s_carrier_drives_at_the_player_lets_its_squad_off_and_can_be_destroyed()
    {
        using var battle = new BattleScene(s =>
        {
            s.SetInt(PersistentKeys.ActiveLevel, 9);
            s.SetInt(PersistentKeys.MissionNo, 9);
            s.SetString(PersistentKeys.PlayerFlag, "Spain");
        }, withEnemy: true);
        var host = battle.Host;
        host.Time.TimeScale = GameSettings.TimeScale;
        SceneObject? carrier = null;
        Assert.True(host.RunUntil(() => (carrier = battle.Units("right", "vehicle_type1(Clone)").FirstOrDefault()) != null, 40));
        var from = carrier!.Transform.Position.X;
        host.RunFor(1.5);
        Assert.True(carrier.Transform.Position.X < from - 4f, "the enemy's carrier should drive at the player");

        var post = new SceneObject(host, "StandInTarget") { Tag = "left" };
        post.Transform.Position = carrier.Transform.Position with { X = carrier.Transform.Position.X - 12f };
        Assert.True(host.RunUntil(() => carrier.GetComponent<VehicleScript>()!.IsBacking, 8));
        var script = carrier.GetComponent<VehicleScript>()!;
        carrier.FindChild("HealthBar(Clone)")!.GetComponent<HealthBarScript>()!.Damage(100);
        Assert.True(script.IsDead);
        Assert.Contains("vehicle_type1(Clone)", battle.Manager.destroyedUnitsLeft);
        Assert.NotNull(carrier.GetComponent<FadeOutDestroy>());
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>Each panzer and tank type deals more a second than the one before it (main gun and machine gun
    /// together), so a higher type is worth its place in the loadout.</summary>
    [Fact]
    public void Each_turret_machine_type_hits_harder_than_the_one_before()
    {
        foreach (var table in new[] { PanzerTemplates.Turrets, TankTemplates.Turrets })
        {
            var power = table.Select(TankTemplates.Firepower).ToList();
            for (var i = 1; i < power.Count; i++)
                Assert.True(power[i] > power[i - 1], $"type {i + 1}: {power[i]:0.0} a second, type {i}: {power[i - 1]:0.0}");
        }
    }
}
