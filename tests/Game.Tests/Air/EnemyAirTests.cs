using Tervalor.Engine;
using Tervalor.Game.Tests.Enemy;

namespace Tervalor.Game.Tests.Air;

/// <summary>
/// The enemy's flying units deployed by its own controller, as the battles that field them do: bombers drop their
/// sticks of "b" bombs, gunships fire, the troop helicopter lands its soldiers and the drone bombs, at whatever the
/// player has on the field.
/// </summary>
public sealed class EnemyAirTests
{
    private sealed class Watch
    {
        public HashSet<string> Bombs { get; } = [];
        public int GunshipBullets { get; set; }
        public HashSet<SceneObject> LandedSoldiers { get; } = [];
        private readonly HashSet<SceneObject> bullets = [];

        public void Look(EnemyBattle battle)
        {
            var host = battle.Host;
            var roots = new List<SceneObject>();
            host.GetRoots(roots);
            foreach (var o in roots.Where(o => o.Name.StartsWith("bomb_type", StringComparison.Ordinal)))
                Bombs.Add(HealthBarScript.UnitName(o.Name));
            foreach (var heli in host.FindAllWithTag(Sides.Right).Where(o => o.Name.StartsWith("helicopter_type", StringComparison.Ordinal)))
            {
                if (heli.FindByPath("Body/Gun")?.GetComponent<GunScript>()?.LastBullet is { } b && bullets.Add(b))
                    GunshipBullets++;
            }
            // The enemy of these battles fields riflemen only; any other soldier of his came down from a helicopter.
            foreach (var s in host.FindAllWithTag(Sides.Right).Where(o => o.Name.StartsWith("soldier_type", StringComparison.Ordinal) && !o.Name.StartsWith("soldier_type1", StringComparison.Ordinal)))
                LandedSoldiers.Add(s);
        }
    }

    /// <summary>Keeps a rifleman of the player's on the field, so the enemy has a target to aim at.</summary>
    private static void KeepAPlayerSoldier(EnemyBattle battle)
    {
        if (battle.Host.FindAllWithTag(Sides.Left).Any(o => o.Name.StartsWith("soldier", StringComparison.Ordinal)))
            return;
        var spawner = CreateManagerScript.instance!;
        spawner.DropSoldier(true, spawner.firstmappos.X + 15f, 0f, 0f, 1);
    }

    /// <summary>The families keep deploying with the type of the latest pick, so a mixed army also sends types it
    /// did not list; each family seen must have done its job.</summary>
    [Theory]
    [InlineData("Aircraft_Type2,Helicopter_Type3,Drone_Type1")]
    [InlineData("Helicopter_Type5")]
    public void A_world_war_enemy_with_an_air_army_bombs_fires_lands_troops_and_sends_its_drone(string army)
    {
        using var battle = EnemyBattle.WorldWar(army);
        battle.FullPower = true;
        var watch = new Watch();
        battle.BeforeFrame = () =>
        {
            KeepAPlayerSoldier(battle);
            watch.Look(battle);
        };

        battle.Run(90.0);

        var deployed = battle.Supports.Select(s => s.Template).ToList();
        foreach (var identifier in army.Split(','))
            Assert.Contains(deployed, t => t.StartsWith(UnitCatalogue.Find(identifier)!.Family.TemplateStem, StringComparison.Ordinal));
        if (deployed.Any(t => t.StartsWith("aircraft", StringComparison.Ordinal)))
        {
            Assert.Contains(watch.Bombs, b => b.StartsWith("bomb_type3", StringComparison.Ordinal) || b.StartsWith("bomb_type4", StringComparison.Ordinal));
            Assert.All(watch.Bombs.Where(b => b != "bomb_type1"), b => Assert.EndsWith("b", b, StringComparison.Ordinal));
        }
        if (deployed.Contains("drone_type1"))
            Assert.Contains("bomb_type1", watch.Bombs);
        if (deployed.Any(t => t.StartsWith("helicopter", StringComparison.Ordinal) && t != "helicopter_type5"))
            Assert.True(watch.GunshipBullets > 0);
        if (deployed.Contains("helicopter_type5"))
            Assert.True(watch.LandedSoldiers.Count >= 6, $"{watch.LandedSoldiers.Count} soldiers landed");
        Assert.Empty(battle.Host.Log.Errors);
    }

    [Fact]
    public void In_the_late_missions_the_enemys_bombers_and_gunships_strike_too()
    {
        using var battle = EnemyBattle.Mission(95);
        battle.FullPower = true;
        var watch = new Watch();
        battle.BeforeFrame = () =>
        {
            KeepAPlayerSoldier(battle);
            watch.Look(battle);
        };

        // The controller picks at random among 35 support types, so how soon both kinds come depends on every draw
        // of the battle: play on until both have struck, for at most five minutes.
        List<string> Air() => [.. battle.Supports.Select(s => s.Template).Where(t => t.StartsWith("aircraft", StringComparison.Ordinal) || t.StartsWith("helicopter", StringComparison.Ordinal))];
        for (var played = 0; played < 300; played += 20)
        {
            battle.Run(20.0);
            if (Air().Any(t => t.StartsWith("aircraft", StringComparison.Ordinal)) && Air().Any(t => t.StartsWith("helicopter", StringComparison.Ordinal))
                && watch.Bombs.Any(b => b.EndsWith('b')) && (watch.GunshipBullets > 0 || watch.LandedSoldiers.Count > 0))
            {
                break;
            }
        }

        var air = Air();
        Assert.Contains(air, t => t.StartsWith("aircraft", StringComparison.Ordinal));
        Assert.Contains(air, t => t.StartsWith("helicopter", StringComparison.Ordinal));
        Assert.Contains(watch.Bombs, b => b.EndsWith('b'));
        Assert.True(watch.GunshipBullets > 0 || watch.LandedSoldiers.Count > 0);
        Assert.Empty(battle.Host.Log.Errors);
    }
}
