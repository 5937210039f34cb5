namespace Tervalor.Balance;

/// <summary>One mission over its seeds: results, battle time (median and spread), kills, losses, experience.</summary>
public sealed record MissionSummary
{
    public required int Mission { get; init; }

    public int Battles { get; init; }

    public int Wins { get; init; }

    public int Defeats { get; init; }

    public int Timeouts { get; init; }

    public int Failures { get; init; }

    /// <summary>Wins over battles played to a result or a stall (failed battles left out), 0 … 1.</summary>
    public double WinRate { get; init; }

    public double MedianTime { get; init; }

    /// <summary>The 10th and 90th percentiles of the battle time.</summary>
    public double TimeLow { get; init; }

    public double TimeHigh { get; init; }

    /// <summary>Median battle time of the wins and of the defeats (NaN without any).</summary>
    public double MedianWinTime { get; init; } = double.NaN;

    public double MedianDefeatTime { get; init; } = double.NaN;

    /// <summary>Mean kills per battle by category (order of <see cref="BattleRow.Categories"/>).</summary>
    public IReadOnlyList<double> Kills { get; init; } = [];

    public double MeanLosses { get; init; }

    public double MeanExperience { get; init; }

    public double MeanPowerSpent { get; init; }

    /// <summary>The lowest and highest rank the careers brought to the mission.</summary>
    public int RankLow { get; init; }

    public int RankHigh { get; init; }

    /// <summary>The loadout most careers took in.</summary>
    public IReadOnlyList<string> Loadout { get; init; } = [];

    public int GameErrors { get; init; }

    public static IReadOnlyList<MissionSummary> Of(IEnumerable<BattleRow> rows) =>
        [.. rows.GroupBy(r => r.Mission).OrderBy(g => g.Key).Select(g => Summarise(g.Key, [.. g]))];

    private static MissionSummary Summarise(int mission, IReadOnlyList<BattleRow> rows)
    {
        var played = rows.Where(r => r.Result != BattleRow.ErrorResult).ToList();
        var times = played.Select(r => r.BattleTime).ToList();
        double Mean(Func<BattleRow, double> f) => played.Count == 0 ? 0 : played.Average(f);
        return new MissionSummary
        {
            Mission = mission,
            Battles = rows.Count,
            Wins = played.Count(r => r.Won),
            Defeats = played.Count(r => r.Lost),
            Timeouts = played.Count(r => !r.Won && !r.Lost),
            Failures = rows.Count - played.Count,
            WinRate = played.Count == 0 ? 0 : (double)played.Count(r => r.Won) / played.Count,
            MedianTime = Percentile(times, 0.5),
            TimeLow = Percentile(times, 0.1),
            TimeHigh = Percentile(times, 0.9),
            MedianWinTime = Percentile([.. played.Where(r => r.Won).Select(r => r.BattleTime)], 0.5),
            MedianDefeatTime = Percentile([.. played.Where(r => r.Lost).Select(r => r.BattleTime)], 0.5),
            Kills = [.. BattleRow.Categories.Select((_, i) => Mean(r => r.Kills[i]))],
            MeanLosses = Mean(r => r.TotalLosses),
            MeanExperience = Mean(r => r.Experience),
            MeanPowerSpent = Mean(r => r.PowerSpent),
            RankLow = rows.Min(r => r.Rank),
            RankHigh = rows.Max(r => r.Rank),
            Loadout = rows.GroupBy(r => string.Join(' ', r.Loadout)).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
                .First().First().Loadout,
            GameErrors = rows.Sum(r => r.Errors),
        };
    }

    /// <summary>The <paramref name="p"/> quantile (0 … 1) with linear interpolation between ranks; NaN when empty.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.Order().ToArray();
        var at = p * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        var high = (int)Math.Ceiling(at);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }
}
