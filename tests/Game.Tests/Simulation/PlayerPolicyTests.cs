using Xunit.Abstractions;

namespace Tervalor.Game.Tests.Simulation;

/// <summary>What the scripted players own and take into a battle, and what a played battle leaves them.</summary>
public sealed class PlayerPolicyTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, int, string> Loadouts => new()
    {
        // A new player has the first soldier and the drone; one slot takes the soldier.
        { "balanced", 1, 1, "Soldier_Type2" },
        { "balanced", 3, 1, "Soldier_Type2 Drone_Type1" },
        // The sniper's label is mission 4: it comes when mission 5 opens, not before.
        { "balanced", 2, 4, "Soldier_Type2 Drone_Type1" },
        { "balanced", 2, 5, "Soldier_Type3 Drone_Type1" },
        // Carrier 1 (label 7), cannon 1 (9), panzer 1 (10): each the mission after its label.
        { "balanced", 4, 8, "Soldier_Type3 Vehicle_Type1 Drone_Type1 Soldier_Type2" },
        { "balanced", 4, 11, "Soldier_Type3 Panzer_Type1 Vehicle_Type1 Cannon_Type1" },
        { "balanced", 10, 101,
            "Soldier_Type6 Tank_Type5 Panzer_Type5 Vehicle_Type5 Helicopter_Type5 Aircraft_Type5 Ballistics_Type5 Cannon_Type5 Drone_Type1 Soldier_Type5" },
        { "soldiers-only", 1, 1, "Soldier_Type2" },
        { "soldiers-only", 10, 44, "Soldier_Type5 Soldier_Type4 Soldier_Type3 Soldier_Type2" },
        { "soldiers-only", 2, 101, "Soldier_Type6 Soldier_Type5" },
        { "idle", 3, 30, "Soldier_Type4 Soldier_Type3 Soldier_Type2" },
    };

    [Theory]
    [MemberData(nameof(Loadouts))]
    public void ThePolicyTakesWhatTheTroopsScreenGaveByThenUpToTheRank(string policy, int rank, int lastLevel, string loadout)
    {
        var p = PlayerPolicy.Named(policy)!;

        Assert.Equal(loadout, string.Join(' ', p.Loadout(new PlayerProgress(rank, 0, lastLevel))));
    }

    [Fact]
    public void EveryOwnedTypeIsOneTheTroopsScreenOffersAsFreeToTake()
    {
        // Mission by mission, the owned set only grows, and every type in it shows green (or taken) on the screen.
        IReadOnlyList<string> before = [];
        for (var last = 1; last <= GameManager.AllMissionsWon; last++)
        {
            var owned = PlayerProgress.OwnedAt(last);
            Assert.Superset(before.ToHashSet(), owned.ToHashSet());
            foreach (var id in owned.Where(id => id != ItemButtonScript.DroneType))
            {
                var item = TroopItems.Units.Single(i => i.ItemName == id);
                Assert.True(item.Mission is null || item.Mission < last || last >= 100 || id == TutorialSteps.TroopToTake,
                    $"{id} (label {item.Label}) owned at LastLevel {last}");
            }

            before = owned;
        }

        Assert.Equal(UnitCatalogue.Identifiers.Where(id => id != "Soldier_Type1").Order(), before.Order());
    }

    [Fact]
    public void AClaimedBattleLeavesTheRankAndExperienceTheBarGaveAndOpensTheNextMission()
    {
        // 1750 of rank 1's 1800: any kill ranks the player up, and the rest carries into rank 2.
        var progress = new PlayerProgress(1, 1750, 1);
        var policy = PlayerPolicy.Balanced;
        var result = BattleSimulator.Run(new SimulationOptions
        {
            Mission = 1,
            Seed = 1,
            AssetsRoot = Paths.Assets,
            Settings = GameRun.ShippedSettings,
            Loadout = policy.Loadout(progress),
            Rank = progress.Rank,
            PlayerExp = progress.Exp,
            LastLevel = progress.LastLevel,
            Player = policy.CreatePlayer,
            ClaimExperience = true,
        });
        output.WriteLine($"{result.Line} exp={result.Experience} stored={result.StoredProgress} paid={result.PowerSpent}");

        Assert.Equal(SimulationOutcome.Victory, result.Outcome);
        Assert.True(result.Experience > 50, "the battle earned too little to rank up");
        Assert.Equal((2, 1750 + result.Experience - 1800, 2), result.StoredProgress);
        Assert.Equal(new PlayerProgress(2, 1750 + result.Experience - 1800, 2), PlayerProgress.After(result, 1));
        // Every paid deployment is a soldier team here, and the power meter paid for each.
        Assert.Equal([UnitCatalogue.Soldier], result.PaidDeployments.Keys);
        Assert.Equal(result.PaidDeployments[UnitCatalogue.Soldier] * (int)PowerScript.Cost, result.PowerSpent);
    }

    [Fact]
    public void AStalledBattleClaimsNothingAndLeavesTheStoreAsItWas()
    {
        var result = BattleSimulator.Run(new SimulationOptions
        {
            Mission = 1,
            Seed = 1,
            AssetsRoot = Paths.Assets,
            Settings = GameRun.ShippedSettings,
            Rank = 3,
            PlayerExp = 123,
            LastLevel = 1,
            Player = PlayerPolicy.Idle.CreatePlayer,
            ClaimExperience = true,
            TimeLimit = 5,
        });

        Assert.Equal(SimulationOutcome.Timeout, result.Outcome);
        Assert.Equal(0, result.Experience);
        Assert.Equal(0, result.PowerSpent);
        Assert.Empty(result.PaidDeployments);
        Assert.Equal((3, 123, 1), result.StoredProgress);
    }
}
