/*
 * Turns the rows of a finished balance run into a folder with a CSV, a Markdown summary and
 * charts. Write condenses the rows into one MissionSummary list and passes that same list to
 * Summary and to the charts, so both show the same figures. Summary builds the whole text in
 * memory and calls CurveBreaks for the section on missions that stand out. Numbers are formatted
 * with the invariant culture, so the report reads the same on machines with different regional
 * settings.
 */
using System.Globalization;
using System.Text;
using Tervalor.Game;

namespace Tervalor.Balance;

/// <summary>
/// Writes a report's folder: "battles.csv" (one row per battle), "summary.md" (one row per mission, the missions
/// that break the difficulty curve, the families the player fielded) and the two charts.
/// </summary>
public static class BalanceReport
{
    public const string CsvFile = "battles.csv";
    public const string SummaryFile = "summary.md";

    /// <summary>A mission breaks the curve when its win rate is this far from its neighbours' median.</summary>
    public const double WinRateJump = 0.35;

    /// <summary>Missions on each side that make a mission's neighbourhood.</summary>
    public const int Neighbours = 3;

    public static void Write(string folder, ReportRun run)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(run);
        // Does nothing when the folder already exists, so a report can be written into it again;
        // the summary then replaces the older one.
        Directory.CreateDirectory(folder);
        var missions = MissionSummary.Of(run.Rows);
        BattleRow.WriteCsv(Path.Combine(folder, CsvFile), run.Rows);
        // The false argument leaves out the byte order mark, so the file starts directly with the
        // heading.
        File.WriteAllText(Path.Combine(folder, SummaryFile), Summary(run, missions), new UTF8Encoding(false));
        ReportCharts.Write(folder, missions, run.Options.Policy.Name, run.Options.Seeds);
    }

    /// <summary>A mission whose results stand out, and why.</summary>
    public sealed record Break(int Mission, string Why);

    /// <summary>Missions never won, never lost, or far easier or harder than the missions around them.</summary>
    public static IReadOnlyList<Break> CurveBreaks(IReadOnlyList<MissionSummary> missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        var breaks = new List<Break>();
        for (var i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            // Neighbours are counted by position in the list, not by mission number, so the list
            // must be in mission order. The mission itself is left out. In the middle six missions
            // take part; the first has only the three after it.
            var around = missions.Where((_, j) => j != i && Math.Abs(j - i) <= Neighbours).Select(n => n.WinRate).ToList();
            var expected = MissionSummary.Percentile(around, 0.5);
            var why = new List<string>();
            // A mission counts as never lost only if it also has no timeouts and no failed
            // battles, because those are not wins either. The reasons below are added to this one,
            // so a mission can carry several.
            if (m.Wins == 0)
                why.Add("never won");
            else if (m.Defeats == 0 && m.Timeouts == 0 && m.Failures == 0)
                why.Add("never lost");
            // A NaN median means there is nothing to compare with, and both comparisons are
            // skipped. Otherwise a win rate of 0.9 against a median of 0.5 differs by 0.4, which
            // reaches 0.35 and reads "much easier (90% against 50%)".
            if (!double.IsNaN(expected) && m.WinRate - expected >= WinRateJump)
                why.Add($"much easier than its neighbours ({Percent(m.WinRate)} against {Percent(expected)})");
            else if (!double.IsNaN(expected) && expected - m.WinRate >= WinRateJump)
                why.Add($"much harder than its neighbours ({Percent(m.WinRate)} against {Percent(expected)})");
            if (m.Timeouts > 0)
                why.Add($"{m.Timeouts} without a result in time");
            if (m.Failures > 0)
                why.Add($"{m.Failures} failed to play");
            if (why.Count > 0)
                breaks.Add(new Break(m.Mission, string.Join("; ", why)));
        }

        return breaks;
    }

    /// <summary>
    /// Expects missions to be the summary of run.Rows: the family table and totals come from the
    /// rows, the mission tables from the list. Line ends are written as \n, so they do not vary by
    /// platform.
    /// </summary>
    public static string Summary(ReportRun run, IReadOnlyList<MissionSummary> missions)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(missions);
        var c = CultureInfo.InvariantCulture;
        var o = run.Options;
        var md = new StringBuilder();
        md.Append(c, $"# Balance report: missions {o.FirstMission}-{o.LastMission}, policy \"{o.Policy.Name}\"\n\n");
        md.Append(c, $"Policy: {o.Policy.Description}. Seeds 1-{o.Seeds}, one career each: a new player from mission 1, ");
        md.Append("with the rank the claimed experience brought and the troops the won missions opened; a lost mission is ");
        md.Append("taken as won at a later try whose experience is not counted.\n\n");
        // Each seed is one career, so more workers than seeds bring no more threads: 8 workers
        // with 5 seeds are reported as 5.
        md.Append(c, $"{run.Rows.Count} battles reported ({run.BattlesPlayed} played), {Duration(run.Elapsed)} on {Math.Min(o.Workers, o.Seeds)} threads, ");
        // The tiny lower bound keeps a run with zero elapsed time from dividing by zero; the win
        // rate below guards against an empty run in the same way.
        md.Append(c, $"{run.GameSeconds / Math.Max(run.Elapsed.TotalSeconds, 1e-9):0} game seconds per real second; ");
        md.Append(c, $"overall win rate {Percent(run.Rows.Count == 0 ? 0 : (double)run.Rows.Count(r => r.Won) / run.Rows.Count)}.\n\n");
        md.Append(c, $"Charts: [{ReportCharts.WinRateFile}]({ReportCharts.WinRateFile}), [{ReportCharts.BattleTimeFile}]({ReportCharts.BattleTimeFile}). ");
        md.Append(c, $"Every battle: [{CsvFile}]({CsvFile}).\n\n");

        md.Append("## Families fielded\n\n| family | deployments | battles with one |\n|---|---:|---:|\n");
        var leftOut = new List<string>();
        for (var f = 0; f < UnitCatalogue.Families.Count; f++)
        {
            var family = UnitCatalogue.Families[f];
            // Deployed is indexed by the family's position in UnitCatalogue.Families, so both must
            // keep the same order. Rows with 3, 0 and 2 of a family give 5 deployments in 2
            // battles.
            var deployed = run.Rows.Sum(r => r.Deployed[f]);
            var battles = run.Rows.Count(r => r.Deployed[f] > 0);
            md.Append(c, $"| {family.Word} | {deployed} | {battles} |\n");
            if (deployed == 0)
                leftOut.Add(family.Word);
        }

        md.Append('\n').Append(leftOut.Count == 0
            ? "Every family was deployed.\n\n"
            : $"Left out (never deployed): {string.Join(", ", leftOut)}.\n\n");

        md.Append("## Missions that break the curve\n\n");
        var breaks = CurveBreaks(missions);
        if (breaks.Count == 0)
            md.Append("None.\n\n");
        // Neighbouring missions that break the curve for the same reason make one line.
        for (var i = 0; i < breaks.Count;)
        {
            // Grows j while the next entry is the following mission with exactly the same reason
            // text. Missions 4, 5, 6 and 8, all "never won", give "Missions 4-6" and then "Mission
            // 8". Percentages are part of the text, so neighbours with different rates stay on
            // separate lines.
            var j = i;
            while (j + 1 < breaks.Count && breaks[j + 1].Mission == breaks[j].Mission + 1 && breaks[j + 1].Why == breaks[i].Why)
                j++;
            if (i == j)
                md.Append(c, $"- Mission {breaks[i].Mission}: {breaks[i].Why}.\n");
            else
                md.Append(c, $"- Missions {breaks[i].Mission}-{breaks[j].Mission}: {breaks[i].Why}.\n");
            // The loop header has no step of its own; this jump past the finished group is what
            // moves it forward.
            i = j + 1;
        }

        if (breaks.Count > 0)
            md.Append('\n');

        md.Append("## Missions\n\n");
        md.Append("Times in game seconds: the median, and the 10th to 90th percentile. Kills are means per battle by category ");
        md.Append("(soldiers, troop carriers, light armour, heavy armour, aircraft, missile launchers).\n\n");
        md.Append("| mission | won | win rate | median time | time spread | wins / defeats median | kills S/V/L/H/A/B | losses | experience | power spent | rank | loadout |\n");
        md.Append("|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|---:|---|\n");
        foreach (var m in missions)
        {
            // Shows a single number when the lowest and highest rank agree, otherwise a range such
            // as 3-5.
            var rank = m.RankLow == m.RankHigh ? m.RankLow.ToString(c) : $"{m.RankLow}-{m.RankHigh}";
            md.Append(c, $"| {m.Mission} | {m.Wins}/{m.Battles} | {Percent(m.WinRate)} | {Seconds(m.MedianTime)} | ");
            md.Append(c, $"{Seconds(m.TimeLow)}-{Seconds(m.TimeHigh)} | {Seconds(m.MedianWinTime)} / {Seconds(m.MedianDefeatTime)} | ");
            // The values are joined in the order of m.Kills, which must match the S/V/L/H/A/B
            // heading above, as nothing here names the categories.
            md.Append(string.Join(" / ", m.Kills.Select(k => k.ToString("0.0", c))));
            md.Append(c, $" | {m.MeanLosses:0.0} | {m.MeanExperience:0} | {m.MeanPowerSpent:0} | {rank} | {string.Join(' ', m.Loadout)} |\n");
        }

        var errors = run.Rows.Sum(r => r.Errors);
        if (errors > 0)
            md.Append(c, $"\nThe game logged {errors} error lines in these battles (column \"errors\" of the CSV).\n");
        return md.ToString();
    }

    private static string Percent(double rate) => (rate * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// NaN stands for a time that does not exist and is shown as a dash, which keeps the table cell
    /// filled.
    /// </summary>
    private static string Seconds(double s) => double.IsNaN(s) ? "-" : s.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Hours appear only from one hour on: 65 seconds give 1:05, and 3,725 seconds give 1:02:05.
    /// </summary>
    public static string Duration(TimeSpan t) =>
        t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : t.ToString(@"m\:ss", CultureInfo.InvariantCulture);
}
