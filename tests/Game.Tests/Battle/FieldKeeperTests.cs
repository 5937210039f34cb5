using Tervalor.Engine;

namespace Tervalor.Game.Tests.Battle;

/// <summary>The scripted player that holds a battle at a size for the frame-time benchmark, on the real battle.</summary>
public sealed class FieldKeeperTests
{
    [Fact]
    public void A_field_held_with_machines_from_the_moment_the_battle_opens_keeps_fighting()
    {
        using var simulator = new BattleSimulator(new SimulationOptions
        {
            Mission = 10,
            Seed = 7,
            AssetsRoot = Paths.Assets,
            Settings = GameRun.ShippedSettings,
        });
        var host = simulator.Host;
        // As the benchmark does: the keeper's first look comes before the scene's first frame.
        host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        var keeper = new FieldKeeper(host, 60) { Machines = true };
        var seen = new HashSet<SceneObject>();
        var enemyTankStarts = new List<float>();
        var scan = new List<SceneObject>();
        var end = host.Time.GameTime + 8;
        while (host.Time.GameTime < end && GameManager.instance.OrNone() is { gameOver: false })
        {
            keeper.Update();
            host.Step();
            scan.Clear();
            host.FindAllWithTag(Sides.Right, scan);
            foreach (var unit in scan)
            {
                if (UnitCatalogue.FamilyOfObjectName(unit.Name) == UnitCatalogue.Tank && seen.Add(unit))
                    enemyTankStarts.Add(unit.Transform.Position.X);
            }
        }

        var spawner = CreateManagerScript.instance!;
        Assert.NotEmpty(enemyTankStarts);
        // Every enemy tank starts at the enemy's home base, none beside the player's.
        Assert.All(enemyTankStarts, x => Assert.True(x > spawner.lastmappos.X - 1f, $"an enemy tank started at x = {x}, the enemy's base is at {spawner.lastmappos.X}"));
        Assert.False(GameManager.instance!.gameOver, $"the battle was decided after {host.Time.GameTime:F1} game s");
        Assert.True(keeper.Full, $"the field holds {keeper.Left} + {keeper.Right} units");
    }
}
