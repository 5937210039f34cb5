/*
 * Plays the real battle scene through EnemyBattle and checks when the enemy's order chains act,
 * stop, wait or fall back. Each test sets up a battle, adjusts flags, power or the controller's
 * fields, plays game seconds, then compares the noted deployments with the timed calls still
 * pending on the controller. Pending calls matter as much as units: they tell a chain that has
 * ended from one that passes without deploying and comes back. Power has to be arranged before
 * playing, by topping it up each frame or by freezing the refill and setting it by hand.
 */
namespace Tervalor.Game.Tests.Enemy;

/// <summary>
/// The enemy's controller in the real battle scene at the game's time scale: the stop flags, power, pause and bad
/// codes. Deployments are read off the scene.
/// </summary>
public sealed class EnemyManagerTests
{
    /// <summary>
    /// The controller appends the rejected type number to this text, so tests match it as a prefix
    /// or with the number added.
    /// </summary>
    private const string BadType = EnemyManagerScript.BadTypeWarning;

    [Fact]
    public void TheBattleRunsAtTheGameTimeScale()
    {
        using var battle = EnemyBattle.Mission(1);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        // EnemyBattle.Frame multiplies by the same 1.3 as a literal, so a changed time scale must
        // be carried over there or the timing tolerances go wrong.
        Assert.Equal(1.3f, battle.Host.Time.TimeScale, 3);
        Assert.Same(battle.Host.FindWithTag(Tags.CreateManager), battle.Enemy.createManager);
        Assert.Equal(battle.Host.FindAllWithTag(Tags.BasePref).Count, battle.Enemy.bases.Length);
        Assert.True(battle.Enemy.bases.Length >= 4);
    }

    /// <summary>
    /// Either flag alone has to end the orders, so each case sets just one of them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnceStoppedNoSoldierOrSupportOrderRunsAgainButPickedFamiliesKeepDeploying(bool frontLineBar)
    {
        using var battle = EnemyBattle.WorldWar("Soldier_Type3,Tank_Type3,Cannon_Type2");
        battle.FullPower = true;
        // The first support order falls at most 24 s in, so after 60 s at least one family has
        // been picked.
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
        // A family's pause is at most 29 s, so 40 s brings each picked family round at least once
        // more.
        battle.Run(40);

        Assert.Equal(soldiersBefore, battle.Soldiers.Count());
        Assert.False(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));
        Assert.False(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSupport)));
        // Release orders are a separate chain that the flags do not end.
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderRun)));
        Assert.Equal(picked, Families(battle.Enemy));
        Assert.True(battle.Supports.Count() > supportsBefore, "families already picked keep deploying");

        // The bar drops again: the orders stay ended.
        battle.Manager.enemyStop = false;
        battle.Manager.gameOver = false;
        // Longer than the longest soldier pause (20 s) and support pause (25 s), so a chain that
        // had merely been waiting would show itself.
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
        // Zero is accepted too: the test does not depend on whether that single deployment
        // succeeds.
        Assert.InRange(battle.Deployed.Count, 0, 1);
        Assert.Empty(Families(battle.Enemy));
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderRun)));
    }

    /// <summary>
    /// The two cases sit on either side of the threshold: 19 is refused, 20 is enough.
    /// </summary>
    [Theory]
    [InlineData(19f, false)]
    [InlineData(20f, true)]
    public void BelowTwentyPowerOrdersPassWithoutDeployingAndStillComeBack(float rightPower, bool deploys)
    {
        using var battle = EnemyBattle.Mission(30);
        // The refill tick also rewrites the controller's copy of the power, so it must be stopped
        // before rightPower is set or the value would not last.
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
            // A refused order spends nothing, so the count is still exactly what was set above.
            Assert.Equal(100f, battle.Power.rightCount);

            // With power back, the same chains deploy.
            battle.Manager.rightPower = 100f;
            // Covers the longest soldier pause of 20 s, so at least one order falls within it.
            battle.Run(30);
            Assert.NotEmpty(battle.Soldiers);
        }
    }

    [Fact]
    public void ThePowerCopyLagsSoTheFirstDeploymentASecondInFindsNone()
    {
        using var battle = EnemyBattle.Mission(1);
        // FullPower stays off here, as topping up would hide the lag. A frame is 0.065 game
        // seconds, so this stops by about 2.97 s, still short of the soldier order at 3 s.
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
        // Run would never return here because game time stands still, so frames are counted
        // instead: 3600 frames of 1/20 s are 180 real seconds.
        battle.Frames(60 * 60);
        Assert.Equal(before, battle.Deployed.Count);
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.OrderSoldier)));

        battle.Host.Time.TimeScale = GameSettings.TimeScale;
        battle.Run(60);
        Assert.True(battle.Deployed.Count > before);
    }

    /// <summary>
    /// A null warnedType means no warning is expected, and a null created means no unit. Family 12
    /// is unknown and family 1 is soldiers, so neither starts a support loop, and their types are
    /// not reported.
    /// </summary>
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
        // Long enough for the new unit to be noted, yet ends before the first soldier deployment
        // at 1 s and before the family's own loop can repeat after 5 s.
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
        // The replacement type is random, so the name is built from the controller's typeNo: for
        // "5-9" with 3 drawn, "tank_type3" is expected. The drone case gives a full name and
        // ignores the number.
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
        // Many orders fail over the 120 s, but the warning is logged only once.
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
