using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using Tervalor.Game;

namespace Tervalor.Balance;

/// <summary>
/// One battle of a report, as its CSV row holds it: what was played (mission, seed, policy, the rank and loadout
/// taken in), how it ended, the kills and losses by kill category, the player's paid deployments by family, the
/// enemy's deployments, the experience earned and the power spent. Only what the seed decides is kept, so a row
/// is the same on any machine and with any number of threads.
/// </summary>
public sealed record BattleRow
{
    public const string ErrorResult = "ERROR";

    /// <summary>The counted kill categories, in the result panel's order.</summary>
    public static IReadOnlyList<KillCategory> Categories { get; } =
        new ReadOnlyCollection<KillCategory>([.. GameManager.CountedCategories.Select(c => c.Category)]);

    public required int Mission { get; init; }

    public required int Seed { get; init; }

    public required string Policy { get; init; }

    /// <summary>"VICTORY", "DEFEAT", "TIMEOUT" or <see cref="ErrorResult"/>.</summary>
    public required string Result { get; init; }

    /// <summary>Game seconds of the battle.</summary>
    public double BattleTime { get; init; }

    public long Frames { get; init; }

    /// <summary>The rank the player went in with (the loadout's slot limit).</summary>
    public int Rank { get; init; }

    public IReadOnlyList<string> Loadout { get; init; } = [];

    /// <summary>Enemy units the player destroyed, by category (order of <see cref="Categories"/>).</summary>
    public IReadOnlyList<int> Kills { get; init; } = new int[Categories.Count];

    /// <summary>The player's units the enemy destroyed, by category.</summary>
    public IReadOnlyList<int> Losses { get; init; } = new int[Categories.Count];

    /// <summary>The player's paid deployments by family (order of <see cref="UnitCatalogue.Families"/>).</summary>
    public IReadOnlyList<int> Deployed { get; init; } = new int[UnitCatalogue.Families.Count];

    public int EnemyDeployments { get; init; }

    public int Experience { get; init; }

    public int PowerSpent { get; init; }

    /// <summary>Error lines the game logged in the battle.</summary>
    public int Errors { get; init; }

    /// <summary>Why the battle could not be played (an <see cref="ErrorResult"/> row), else empty.</summary>
    public string Failure { get; init; } = "";

    public bool Won => Result == GameManager.VictoryText;

    public bool Lost => Result == GameManager.DefeatText;

    public int TotalKills => Kills.Sum();

    public int TotalLosses => Losses.Sum();

    public static BattleRow From(SimulationResult result, string policy, PlayerProgress progress, IReadOnlyList<string> loadout)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(progress);
        return new BattleRow
        {
            Mission = result.Mission,
            Seed = result.Seed,
            Policy = policy,
            Result = result.OutcomeText,
            BattleTime = Math.Round(result.GameTime, 2),
            Frames = result.Frames,
            Rank = progress.Rank,
            Loadout = loadout,
            Kills = [.. Categories.Select(c => result.Kills.GetValueOrDefault(c))],
            Losses = [.. Categories.Select(c => result.Losses.GetValueOrDefault(c))],
            Deployed = [.. UnitCatalogue.Families.Select(f => result.PaidDeployments.GetValueOrDefault(f))],
            EnemyDeployments = result.EnemyDeployments,
            Experience = result.Experience,
            PowerSpent = result.PowerSpent,
            Errors = result.LoggedErrors,
        };
    }

    public static BattleRow Failed(int mission, int seed, string policy, PlayerProgress progress, IReadOnlyList<string> loadout, Exception error)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(error);
        return new BattleRow
        {
            Mission = mission,
            Seed = seed,
            Policy = policy,
            Result = ErrorResult,
            Rank = progress.Rank,
            Loadout = loadout,
            Failure = error.GetType().Name + ": " + error.Message,
        };
    }

    /// <summary>The CSV header: the columns of <see cref="CsvLine"/>.</summary>
    public static string CsvHeader { get; } = string.Join(',',
        new[] { "mission", "seed", "policy", "result", "battle_time_s", "frames", "rank", "loadout" }
            .Concat(Categories.Select(c => "kills_" + Snake(c)))
            .Concat(Categories.Select(c => "losses_" + Snake(c)))
            .Concat(UnitCatalogue.Families.Select(f => "deployed_" + f.Word.ToLowerInvariant()))
            .Concat(["enemy_deployments", "experience", "power_spent", "errors", "failure"]));

    /// <summary>The row as a CSV line (invariant culture; the loadout's types separated by spaces).</summary>
    public string CsvLine()
    {
        var c = CultureInfo.InvariantCulture;
        var cells = new List<string>
        {
            Mission.ToString(c), Seed.ToString(c), Quote(Policy), Result, BattleTime.ToString("0.00", c), Frames.ToString(c),
            Rank.ToString(c), Quote(string.Join(' ', Loadout)),
        };
        cells.AddRange(Kills.Select(n => n.ToString(c)));
        cells.AddRange(Losses.Select(n => n.ToString(c)));
        cells.AddRange(Deployed.Select(n => n.ToString(c)));
        cells.AddRange([EnemyDeployments.ToString(c), Experience.ToString(c), PowerSpent.ToString(c), Errors.ToString(c), Quote(Failure)]);
        return string.Join(',', cells);
    }

    /// <summary>Writes the header and every row, one line each.</summary>
    public static void WriteCsv(string path, IEnumerable<BattleRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder().Append(CsvHeader).Append('\n');
        foreach (var row in rows)
            text.Append(row.CsvLine()).Append('\n');
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>"LightArmoured" as "light_armoured".</summary>
    public static string Snake(KillCategory category)
    {
        var name = category.ToString();
        var text = new StringBuilder();
        foreach (var ch in name)
        {
            if (char.IsUpper(ch) && text.Length > 0)
                text.Append('_');
            text.Append(char.ToLowerInvariant(ch));
        }

        return text.ToString();
    }

    // Quoted only when it must be, with inner quotes doubled; line breaks become spaces.
    private static string Quote(string text)
    {
        text = text.Replace('\r', ' ').Replace('\n', ' ');
        return text.IndexOfAny([',', '"']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
