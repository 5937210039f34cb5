using Tervalor.Engine;

namespace Tervalor.Game.Tests.Enemy;

/// <summary>
/// The pauses of the enemy's four kinds of chains, read off the real battle at the game's time scale with full
/// power, one chain at a time (the others are cut off before each frame, so that every unit seen belongs to the
/// chain under test). A timed call lands on the first frame at or after its time, so every gap is measured
/// up to one frame late.
/// </summary>
public sealed class EnemyChainTimingTests
{
    private const double Frame = EnemyBattle.Frame;

    private static readonly string[] FamilyLoops =
    [
        nameof(EnemyManagerScript.CreateVehicle), nameof(EnemyManagerScript.CreateCannon), nameof(EnemyManagerScript.CreatePanzer),
        nameof(EnemyManagerScript.CreateTank), nameof(EnemyManagerScript.CreateHelicopter), nameof(EnemyManagerScript.CreateAirCraft),
        nameof(EnemyManagerScript.CreateBallistics), nameof(EnemyManagerScript.CreateDrone),
    ];

    /// <summary>
    /// <code>
    /// 1 s     3 s       then 2 … 6 s, or 20 s one time in three
    /// │       │         │
    /// soldier soldier ─ soldier ─ …
    /// </code>
    /// </summary>
    [Fact]
    public void SoldierOrdersComeTwoToSixSecondsApartOrTwentyOneTimeInThree()
    {
        using var battle = EnemyBattle.Mission(1);
        battle.FullPower = true;
        battle.ClearField = true;
        battle.Run(400);

        var times = battle.Soldiers.Select(d => d.Time - battle.StartTime).ToList();
        Assert.InRange(times[0], 1.0, 1.0 + Frame);
        Assert.InRange(times[1], 3.0, 3.0 + Frame);
        var gaps = EnemyBattle.Gaps(times.Skip(1));
        Assert.True(gaps.Count >= 30);
        Assert.All(gaps, g => Assert.True(
            (g >= EnemyManagerScript.SoldierPauseMin && g < EnemyManagerScript.SoldierPauseMax + Frame) ||
            Math.Abs(g - EnemyManagerScript.LongSoldierPause) < Frame, $"soldier gap {g:0.000} s"));
        var longOnes = gaps.Count(g => g > 19);
        // One in three on average; the bounds only catch "never" and "mostly".
        Assert.InRange(longOnes, gaps.Count / 8, gaps.Count * 2 / 3);
        // Short pauses are real numbers, not whole seconds.
        Assert.Contains(gaps, g => g < 19 && Math.Abs(g - Math.Round(g)) > 0.1);
    }

    /// <summary>Support orders: the first a whole 8 … 24 s in, then every 8 … 25 − mission / 10 seconds.</summary>
    [Theory]
    [InlineData(9, 25.0)]
    [InlineData(57, 20.0)]
    [InlineData(100, 15.0)]
    public void SupportOrdersComeEightToTwentyFiveLessTheDifficultyApart(int mission, double longest)
    {
        using var battle = EnemyBattle.Mission(mission);
        battle.FullPower = true;
        battle.ClearField = true;
        battle.BeforeFrame = () =>
        {
            foreach (var loop in FamilyLoops)
                battle.Enemy.CancelCalls(loop);
        };
        battle.Run(320);

        var times = battle.Supports.Select(d => d.Time - battle.StartTime).ToList();
        Assert.InRange(times[0], EnemyManagerScript.FirstSupportMin, EnemyManagerScript.FirstSupportEnd - 1 + Frame);
        Assert.True(Math.Abs(times[0] - Math.Round(times[0])) < Frame, $"first support at {times[0]:0.000} s");
        var gaps = EnemyBattle.Gaps(times);
        Assert.True(gaps.Count >= 320 / longest - 2);
        Assert.All(gaps, g => Assert.InRange(g, EnemyManagerScript.SupportPauseMin, longest + Frame));
        // The pause reaches towards its longest: the difficulty is what bounds it, not something tighter.
        Assert.True(gaps.Max() > longest - 5, $"longest support gap {gaps.Max():0.000} s");
    }

    /// <summary>
    /// <code>
    /// picks ── 5 … 29 s ── run ── 5 … 29 s ── run ── 5 … 29 s ── run …
    /// </code>
    /// Every run of a family starts its loop afresh with a new whole delay, so the pauses vary from run to run.
    /// Support orders are cut off from the start and the family is picked by hand, once or several times at one
    /// instant: each pick restarts the one loop of its family rather than adding another.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void APickedFamilyRunsAgainAndAgainAWholeFiveToTwentyNineSecondsApart(int picks)
    {
        using var battle = EnemyBattle.Mission(9);
        battle.FullPower = true;
        battle.ClearField = true;
        battle.Enemy.CancelCalls(nameof(EnemyManagerScript.OrderSupport));
        battle.Enemy.typeNo = 3;
        battle.Power.rightCount = 100f;
        for (var i = 0; i < picks; i++)
            battle.Enemy.CreateVehicle();
        battle.Run(260);

        var vehicles = battle.Supports.ToList();
        Assert.All(vehicles, d => Assert.Equal("vehicle_type3", d.Template));
        Assert.Equal(picks, vehicles.Count(d => d.Time == vehicles[0].Time));
        var gaps = EnemyBattle.Gaps(vehicles.Skip(picks - 1).Select(d => d.Time));
        Assert.True(gaps.Count >= 260 / 29);
        Assert.All(gaps, g =>
        {
            Assert.InRange(g, EnemyManagerScript.FamilyPauseMin, EnemyManagerScript.FamilyPauseEnd - 1 + Frame);
            Assert.True(Math.Abs(g - Math.Round(g)) < Frame, $"family gap {g:0.000} s is not whole");
        });
        Assert.True(gaps.Select(g => Math.Round(g)).Distinct().Count() > 3, "each run draws its own pause");
        Assert.True(battle.Enemy.IsCallPending(nameof(EnemyManagerScript.CreateVehicle)));
    }

    /// <summary>Release orders: whole 5 … 14 s apart, only to stop points holding waiting units, also after the
    /// battle is over.</summary>
    [Fact]
    public void ReleasesGoEveryFiveToFourteenWholeSecondsToStopPointsWithWaitingUnits()
    {
        using var battle = EnemyBattle.Mission(20);
        var points = battle.Enemy.bases
            .Select(b => b.FindChild(EnemyManagerScript.StopPointRightName)!)
            .Select(p => p.AddComponent<WaitingStopPoint>())
            .ToList();
        Assert.True(points.Count >= 4);
        points[1].RightTouched = true;
        points[^1].RightTouched = true;
        // One base has lost its stop point: the pass goes on past it.
        battle.Host.Destroy(points[2].SceneObject);

        battle.Run(100);
        battle.Manager.gameOver = true;
        battle.Manager.enemyStop = true;
        battle.Run(100);

        Assert.Empty(points[0].Releases);
        Assert.Empty(points[2].Releases);
        Assert.Equal(points[1].Releases, points[^1].Releases);
        var times = points[1].Releases.Select(t => t - battle.StartTime).ToList();
        Assert.InRange(times[0], EnemyManagerScript.RunPauseMin, EnemyManagerScript.RunPauseEnd - 1 + Frame);
        var gaps = EnemyBattle.Gaps(times);
        Assert.True(gaps.Count >= 200 / 14 - 1);
        Assert.All(gaps, g =>
        {
            Assert.InRange(g, EnemyManagerScript.RunPauseMin, EnemyManagerScript.RunPauseEnd - 1 + Frame);
            Assert.True(Math.Abs(g - Math.Round(g)) < Frame, $"release gap {g:0.000} s is not whole");
        });
        Assert.Contains(times, t => t > 100);
    }

    /// <summary>An enemy stop point that holds waiting units as the test says and notes when it is released.</summary>
    private sealed class WaitingStopPoint : Component, IEnemyStopPoint
    {
        public bool RightTouched { get; set; }

        public List<double> Releases { get; } = [];

        public void RunSoldiers() => Releases.Add(Time.GameTime);
    }
}
