/*
 * Checks the part of the balance report that turns battle results into statistics and words, using
 * made-up results so that no battle is played. One test hands ready-made mission summaries to the
 * curve check and another builds battle rows, sums them up per mission and reads the report text,
 * while a third covers the percentile formula. The expected strings pin the wording as well as the
 * numbers.
 */
using Tervalor.Game;

namespace Tervalor.Balance.Tests;

public sealed class CurveTests
{
    /// <summary>
    /// Defeats are what is left after wins and timeouts, so mission 9 below has 5 wins, 1 timeout
    /// and 4 defeats out of 10. The cast keeps the win rate from being an integer division.
    /// </summary>
    private static MissionSummary Mission(int n, int wins, int battles = 10, int timeouts = 0) => new()
    {
        Mission = n,
        Battles = battles,
        Wins = wins,
        Defeats = battles - wins - timeouts,
        Timeouts = timeouts,
        WinRate = (double)wins / battles,
    };

    [Fact]
    public void MissionsThatStandOutAreNamedWithTheReason()
    {
        // Missions 3 and 5 win 80%, so 20% on mission 4 is a drop, and missions 10 and 12 win 50%,
        // so 100% on mission 11 is a jump. Mission 10 sits beside that jump and must stay unnamed.
        MissionSummary[] missions =
        [
            Mission(1, 10), Mission(2, 9), Mission(3, 8), Mission(4, 2), Mission(5, 8), Mission(6, 7), Mission(7, 0),
            Mission(8, 6), Mission(9, 5, timeouts: 1), Mission(10, 5), Mission(11, 10), Mission(12, 5),
        ];

        var breaks = BalanceReport.CurveBreaks(missions).ToDictionary(b => b.Mission, b => b.Why);

        Assert.Equal([1, 4, 7, 9, 11], breaks.Keys.Order());
        Assert.Equal("never lost", breaks[1]);
        Assert.Equal("much harder than its neighbours (20% against 80%)", breaks[4]);
        // Only the start is compared here, which leaves the percentages for mission 7 unchecked.
        Assert.StartsWith("never won; much harder than its neighbours", breaks[7], StringComparison.Ordinal);
        Assert.Equal("1 without a result in time", breaks[9]);
        Assert.Equal("never lost; much easier than its neighbours (100% against 50%)", breaks[11]);
    }

    [Fact]
    public void TheSummaryNamesARunOfMissionsOnceAndCountsEveryFamily()
    {
        // Missions 1-4 always won, 5 never; a tank on mission 2 only.
        var rows = Enumerable.Range(1, 5).SelectMany(m => Enumerable.Range(1, 3).Select(seed => new BattleRow
        {
            Mission = m,
            Seed = seed,
            Policy = "balanced",
            Result = m < 5 ? GameManager.VictoryText : GameManager.DefeatText,
            BattleTime = 40 + m,
            Rank = 1,
            Loadout = ["Soldier_Type2"],
            Deployed = [.. UnitCatalogue.Families.Select(f => f == UnitCatalogue.Soldier || (f == UnitCatalogue.Tank && m == 2) ? 1 : 0)],
        })).ToList();
        var options = new ReportOptions { LastMission = 5, Seeds = 3, Policy = PlayerPolicy.Balanced, AssetsRoot = "" };
        var run = new ReportRun(options, rows, rows.Count, TimeSpan.FromSeconds(2), rows.Sum(r => r.BattleTime));

        var summary = BalanceReport.Summary(run, MissionSummary.Of(rows));

        Assert.Contains("- Missions 1-4: never lost.\n- Mission 5: never won; much harder than its neighbours (0% against 100%).\n", summary, StringComparison.Ordinal);
        // Mission 2 is fought with three seeds and each deploys one tank, which gives 3.
        Assert.Contains("| Tank | 3 | 3 |", summary, StringComparison.Ordinal);
        Assert.Contains("Left out (never deployed): Vehicle, Cannon, Panzer, Helicopter, Aircraft, Ballistics, Drone.", summary, StringComparison.Ordinal);
        // Battle time is 40 + 5 = 45 for each seed, so the range is 45-45.
        Assert.Contains("| 5 | 0/3 | 0% | 45 | 45-45 | - / 45 |", summary, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rank is p * (count - 1) in sorted order: for 0.1 of five values it is 0.4, so 10 + 0.4 *
    /// 10 = 14. The third row is unsorted on purpose of order, and an empty list gives NaN.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, double.NaN)]
    [InlineData(new double[] { 7 }, 0.9, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.5, 2.5)]
    [InlineData(new double[] { 10, 20, 30, 40, 50 }, 0.1, 14)]
    public void PercentilesInterpolateBetweenRanks(double[] values, double p, double expected) =>
        Assert.Equal(expected, MissionSummary.Percentile(values, p), 9);
}
