namespace Tervalor.Game.Tests.Enemy;

/// <summary>
/// Which units the enemy's controller fields in the real battle scene: a mission's soldier types and supports, or
/// a world-war army. Deployments are read off the scene.
/// </summary>
public sealed class EnemyArmyChoiceTests
{
    [Theory]
    [InlineData(1, new[] { "soldier_type1" })]
    [InlineData(3, new[] { "soldier_type1" })]
    [InlineData(4, new[] { "soldier_type1", "soldier_type3" })]
    [InlineData(8, new[] { "soldier_type1", "soldier_type3", "soldier_type4" })]
    public void EarlyMissionsFieldOnlyTheirSoldierTypes(int mission, string[] allowed)
    {
        using var battle = EnemyBattle.Mission(mission);
        battle.FullPower = true;
        battle.Run(240);

        Assert.Empty(battle.Enemy.supports);
        Assert.True(battle.Soldiers.Count() >= 20, $"only {battle.Soldiers.Count()} soldiers in 240 s");
        Assert.All(battle.Deployed, d => Assert.Contains(d.Template, allowed));
        if (allowed.Length == 1)
        {
            // One soldier type: every order is type 1, whatever the draw.
            Assert.Equal(["1-1"], battle.Enemy.soldiers);
        }
        else
        {
            Assert.Contains(battle.Deployed, d => d.Template != "soldier_type1");
        }
    }

    [Theory]
    [InlineData(9, new[] { "vehicle_type1" })]
    [InlineData(14, new[] { "vehicle_type1", "vehicle_type2" })]
    [InlineData(100, null)]
    public void SupportsComeFromTheMissionsTable(int mission, string[]? allowed)
    {
        using var battle = EnemyBattle.Mission(mission);
        battle.FullPower = true;
        battle.Run(240);

        Assert.Equal(EnemyArmyTables.SupportsFor(mission), battle.Enemy.supports);
        Assert.Equal(EnemyArmyTables.SoldiersFor(mission), battle.Enemy.soldiers);
        var open = allowed ?? [.. EnemyArmyTables.SupportsFor(mission).Select(c => UnitCatalogue.FromUnitCode(c)!.TemplateName)];
        var supports = battle.Supports.ToList();
        Assert.NotEmpty(supports);
        Assert.All(supports, d => Assert.Contains(d.Template, open));
        if (mission == 100)
        {
            Assert.Equal(35, battle.Enemy.supports.Count);
            Assert.Equal(10f, battle.Enemy.difficultyVal);
            Assert.True(supports.Select(d => UnitCatalogue.FamilyOfObjectName(d.Template)).Distinct().Count() >= 3,
                "a whole battle at mission 100 should bring several support families");
            Assert.DoesNotContain(supports, d => d.Template.StartsWith("drone_", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The loops of all families share the type of the last pick: after a drone pick (type 1) the tank loop
    /// deploys "tank_type1", a type the loadout does not hold, until the next tank pick brings type 5 back.
    /// </summary>
    [Fact]
    public void AWorldWarLoadoutOfADroneAndATankFieldsThoseFamiliesAndSoldiersOfTypeOne()
    {
        using var battle = EnemyBattle.WorldWar("Drone_Type1,,Tank_Type5,,,,,,,");
        battle.FullPower = true;

        Assert.Empty(battle.Enemy.soldiers);
        Assert.Equal(["9-1", "5-5"], battle.Enemy.supports);
        var typeWhenDeployed = new List<(int Count, int TypeNo)>();
        battle.BeforeFrame = () => typeWhenDeployed.Add((battle.Deployed.Count, battle.Enemy.typeNo));
        battle.Run(240);

        Assert.Contains(battle.Deployed, d => d.Template == "drone_type1");
        Assert.Contains(battle.Deployed, d => d.Template == "tank_type5");
        Assert.All(battle.Deployed, d => Assert.Contains(d.Template, new[] { "drone_type1", "tank_type5", "tank_type1", "soldier_type1" }));
        Assert.True(battle.Soldiers.Count() >= 20);
        // Every tank has the type of the pick before it.
        for (var i = 0; i < battle.Deployed.Count; i++)
        {
            if (battle.Deployed[i].Template.StartsWith("tank_", StringComparison.Ordinal))
            {
                var typeNo = typeWhenDeployed.Last(t => t.Count <= i).TypeNo;
                var lastFrameType = typeWhenDeployed.FirstOrDefault(t => t.Count > i, (Count: 0, TypeNo: battle.Enemy.typeNo)).TypeNo;
                Assert.Contains(battle.Deployed[i].Template, new[] { "tank_type" + typeNo, "tank_type" + lastFrameType });
            }
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(",,,,,,,,,")]
    [InlineData("soldier_type4,Tank_Type0,Sq")]
    public void AWorldWarArmyWithNoTypeFieldsSoldiersOfTypeOneOnly(string ownerData)
    {
        using var battle = EnemyBattle.WorldWar(ownerData);
        battle.FullPower = true;
        battle.Run(120);

        Assert.Empty(battle.Enemy.soldiers);
        Assert.Empty(battle.Enemy.supports);
        Assert.True(battle.Deployed.Count >= 8);
        Assert.All(battle.Deployed, d => Assert.Equal("soldier_type1", d.Template));
        Assert.DoesNotContain(battle.Host.Log.Warnings, w => w.Contains(EnemyManagerScript.BadTypeWarning, StringComparison.Ordinal));
    }

    [Fact]
    public void AWorldWarBattleAgainstNoEnemyNeverDeploys()
    {
        using var battle = EnemyBattle.WorldWar("Soldier_Type4,Tank_Type2,Drone_Type1", EnemyManagerScript.NoEnemy, activeLevel: 57);
        battle.FullPower = true;
        battle.Run(180);

        Assert.Empty(battle.Deployed);
        Assert.False(battle.Enemy.IsCallPending());
        // It still read its army and the difficulty; it only never acts.
        Assert.Equal(["1-4"], battle.Enemy.soldiers);
        Assert.Equal(["5-2", "9-1"], battle.Enemy.supports);
        Assert.Equal(5f, battle.Enemy.difficultyVal);
    }

    /// <summary>
    /// <code>
    /// 0 ──── 40 s: soldiers, tanks, cannons ── flag set ───── 40 s: no soldier; the picked families go on
    ///                                           flag cleared ─ 120 s: still no soldier, no new family
    /// </code>
    /// Tanks and cannons drop no soldiers, so every soldier seen comes from the soldier orders.
    /// </summary>
}
