namespace Tervalor.Game.Tests.Enemy;

/// <summary>
/// The enemy's controller in the real battle scene at the game's time scale: which units a mission or a
/// world-war army fields, the stop flags, power, pause and bad codes. Deployments are read off the scene.
/// </summary>
public sealed class EnemyManagerTests
{
    private const string BadType = EnemyManagerScript.BadTypeWarning;

    [Fact]
    public void TheBattleRunsAtTheGameTimeScale()
    {
        using var battle = EnemyBattle.Mission(1);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        Assert.Equal(1.3f, battle.Host.Time.TimeScale, 3);
        Assert.Same(battle.Host.FindWithTag(CreateManagerScript.CreateManagerTag), battle.Enemy.createManager);
        Assert.Equal(battle.Host.FindAllWithTag(BattlefieldLayers.BaseTag).Count, battle.Enemy.bases.Length);
        Assert.True(battle.Enemy.bases.Length >= 4);
    }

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
        Assert.DoesNotContain(battle.Host.Log.Warnings, w => w.Contains(BadType, StringComparison.Ordinal));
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
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnceStoppedNoSoldierOrSupportOrderRunsAgainButPickedFamiliesKeepDeploying(bool frontLineBar)
    {
        using var battle = EnemyBattle.WorldWar("Soldier_Type3,Tank_Type3,Cannon_Type2");
        battle.FullPower = true;
        battle.Run(60);
        var picked = Families(battle.Enemy);
        Assert.NotEmpty(picked);
        Assert.NotEmpty(battle.Soldiers);

        if (frontLineBar)
            battle.Manager.enemyStop = true;
        else
            battle.Manager.gameOver = true;
        var soldiersBefore = battle.Soldiers.Count();
        var supportsBefore = battle.Supports.Count();
        battle.Run(40);

        Assert.Equal(soldiersBefore, battle.Soldiers.Count());
        Assert.False(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));
        Assert.False(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSupport)));
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderRun)));
        Assert.Equal(picked, Families(battle.Enemy));
        Assert.True(battle.Supports.Count() > supportsBefore, "families already picked keep deploying");

        // The bar drops again: the orders stay ended.
        battle.Manager.enemyStop = false;
        battle.Manager.gameOver = false;
        battle.Run(120);
        Assert.Equal(soldiersBefore, battle.Soldiers.Count());
        Assert.False(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));
        Assert.False(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSupport)));
        Assert.Equal(picked, Families(battle.Enemy));
    }

    [Fact]
    public void AFlagSetBeforeTheFirstOrdersEndsThemAtOnce()
    {
        using var battle = EnemyBattle.Mission(100);
        battle.FullPower = true;
        battle.Manager.enemyStop = true;
        battle.Run(200);

        // Only the single deployment a second into the battle, which is not an order, gets a soldier out.
        Assert.All(battle.Deployed, d => Assert.True(EnemyBattle.IsSoldier(d.Template)));
        Assert.InRange(battle.Deployed.Count, 0, 1);
        Assert.Empty(Families(battle.Enemy));
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderRun)));
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(20f, true)]
    public void BelowTwentyPowerOrdersPassWithoutDeployingAndStillComeBack(float rightPower, bool deploys)
    {
        using var battle = EnemyBattle.Mission(30);
        battle.FreezePower();
        battle.Manager.rightPower = rightPower;
        battle.Power.rightCount = 100f;
        battle.Run(60);

        Assert.Equal(deploys, battle.Deployed.Count > 0);
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSupport)));
        if (!deploys)
        {
            Assert.Empty(Families(battle.Enemy));
            Assert.Equal(100f, battle.Power.rightCount);

            // With power back, the same chains deploy.
            battle.Manager.rightPower = 100f;
            battle.Run(30);
            Assert.NotEmpty(battle.Soldiers);
        }
    }

    [Fact]
    public void ThePowerCopyLagsSoTheFirstDeploymentASecondInFindsNone()
    {
        using var battle = EnemyBattle.Mission(1);
        battle.Run(2.9);
        // The enemy's copy of its power is written at the first refill tick, 2 s in: the 1 s deployment saw 0.
        Assert.Empty(battle.Deployed);
        battle.Run(0.2);
        Assert.Single(battle.Deployed);
        Assert.InRange(battle.Deployed[0].Time - battle.StartTime, 3.0, 3.0 + EnemyBattle.Frame);
    }

    [Fact]
    public void PausedTheEnemyStandsStill()
    {
        using var battle = EnemyBattle.Mission(100);
        battle.FullPower = true;
        battle.Run(30);
        var before = battle.Deployed.Count;
        battle.Host.Time.TimeScale = 0f;
        battle.Frames(60 * 60);
        Assert.Equal(before, battle.Deployed.Count);
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));

        battle.Host.Time.TimeScale = GameSettings.TimeScale;
        battle.Run(60);
        Assert.True(battle.Deployed.Count > before);
    }

    [Theory]
    [InlineData("5-9", "9", "tank_type")]
    [InlineData("5-0", "0", "tank_type")]
    [InlineData("2-x", "0", "vehicle_type")]
    [InlineData("9-7", "7", "drone_type1")]
    [InlineData("5-4", null, "tank_type4")]
    [InlineData("12-1", null, null)]
    [InlineData("1-3", null, null)]
    public void ASupportCodeWithABadTypeDeploysARandomTypeOneToFourWithAWarning(string code, string? warnedType, string? created)
    {
        using var battle = EnemyBattle.Mission(1);
        battle.FreezePower();
        battle.Manager.rightPower = 100f;
        battle.Enemy.supports = [code];
        battle.Enemy.CreateSupport();
        battle.Run(0.1);

        var warnings = battle.Host.Log.Warnings.Where(w => w.StartsWith(BadType, StringComparison.Ordinal)).ToList();
        if (warnedType == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal([BadType + warnedType], warnings);
            Assert.InRange(battle.Enemy.typeNo, 1, 4);
        }

        var supports = battle.Supports.ToList();
        if (created == null)
        {
            Assert.Empty(supports);
            Assert.Empty(Families(battle.Enemy));
            return;
        }

        // A family whose template names its type takes the corrected type.
        var expected = created.EndsWith("_type", StringComparison.Ordinal) ? created + battle.Enemy.typeNo : created;
        Assert.Equal(expected, Assert.Single(supports).Template);
        Assert.Single(Families(battle.Enemy));
    }

    [Fact]
    public void WithoutASpawnerTheOrdersGoOnAndOneWarningSaysWhy()
    {
        using var battle = EnemyBattle.Mission(100);
        battle.FullPower = true;
        battle.Host.Destroy(battle.Enemy.createManager);
        battle.Run(120);

        Assert.Empty(battle.Deployed);
        Assert.Single(battle.Host.Log.Warnings, w => w == EnemyManagerScript.NoSpawnerWarning);
        Assert.Empty(battle.Host.Log.Errors);
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSupport)));
    }

    private static readonly string[] FamilyLoops =
    [
        nameof(EnemyManagerScript.CreateVehicle), nameof(EnemyManagerScript.CreateCannon), nameof(EnemyManagerScript.CreatePanzer),
        nameof(EnemyManagerScript.CreateTank), nameof(EnemyManagerScript.CreateHelicopter), nameof(EnemyManagerScript.CreateAirCraft),
        nameof(EnemyManagerScript.CreateBallistics), nameof(EnemyManagerScript.CreateDrone),
    ];

    /// <summary>The family loops running on the controller.</summary>
    private static List<string> Families(EnemyManagerScript enemy) => [.. FamilyLoops.Where(enemy.IsCallPending)];
}
