/*
 * Turns the per-mission summaries of a report into two PNG pictures, one of win-rate bars and one
 * of battle times. Write calls one private method for each picture; both build a plot of their
 * own, add the series, and let Frame set the axes last, just before saving. Both pass Frame the
 * full mission list, so the two pictures share one horizontal scale even where a mission has no
 * times to draw.
 */
using ScottPlot;

namespace Tervalor.Balance;

/// <summary>The report's charts across the missions: the win rate, and the median battle time with its spread.</summary>
public static class ReportCharts
{
    public const string WinRateFile = "win-rate.png";
    public const string BattleTimeFile = "battle-time.png";
    public const int Width = 1400;
    public const int Height = 600;

    public static void Write(string folder, IReadOnlyList<MissionSummary> missions, string policy, int seeds)
    {
        ArgumentNullException.ThrowIfNull(missions);
        WinRate(Path.Combine(folder, WinRateFile), missions, policy, seeds);
        BattleTime(Path.Combine(folder, BattleTimeFile), missions, policy, seeds);
    }

    private static void WinRate(string path, IReadOnlyList<MissionSummary> missions, string policy, int seeds)
    {
        var plot = new Plot();
        var xs = missions.Select(m => (double)m.Mission).ToArray();
        // WinRate is a fraction from 0 to 1, so it is scaled to suit the percent axis and the line
        // at 50: 13 wins in 20 battles give 0.65 and a bar of 65.
        var bars = plot.Add.Bars(xs, [.. missions.Select(m => m.WinRate * 100)]);
        bars.Color = Color.FromHex("#3A7BD5");
        foreach (var bar in bars.Bars)
            bar.Size = 0.8;
        var even = plot.Add.HorizontalLine(50);
        even.LinePattern = LinePattern.Dashed;
        even.Color = Colors.Gray;
        plot.Title($"Win rate by mission ({policy}, {seeds} seeds each)");
        plot.XLabel("mission");
        plot.YLabel("battles won (%)");
        Frame(plot, missions, 0, 105);
        plot.SavePng(path, Width, Height);
    }

    private static void BattleTime(string path, IReadOnlyList<MissionSummary> missions, string policy, int seeds)
    {
        var plot = new Plot();
        // A mission whose battles all failed has no times, so its median and both percentiles are
        // NaN together; this one test keeps all three out of the band and the line.
        var shown = missions.Where(m => !double.IsNaN(m.MedianTime)).ToList();
        var xs = shown.Select(m => (double)m.Mission).ToArray();
        var band = plot.Add.FillY(xs, [.. shown.Select(m => m.TimeLow)], [.. shown.Select(m => m.TimeHigh)]);
        band.FillStyle.Color = Color.FromHex("#3A7BD5").WithAlpha(0.2);
        band.LegendText = "10th to 90th percentile";
        var median = plot.Add.Scatter(xs, [.. shown.Select(m => m.MedianTime)]);
        median.Color = Color.FromHex("#1F4E96");
        median.LineWidth = 2;
        median.MarkerSize = 5;
        median.LegendText = "median, every battle";
        Points(plot, shown, m => m.MedianWinTime, "#2E9E44", "median of the wins");
        Points(plot, shown, m => m.MedianDefeatTime, "#D1453B", "median of the defeats");
        plot.Title($"Battle time by mission ({policy}, {seeds} seeds each)");
        plot.XLabel("mission");
        plot.YLabel("game seconds");
        plot.ShowLegend(Alignment.UpperLeft);
        // The count is tested first because Max throws on an empty list. A highest 90th percentile
        // of 200 puts the top at 216, while 50 would give 54 and is raised to 60.
        Frame(plot, missions, 0, Math.Max(60, shown.Count == 0 ? 60 : shown.Max(m => m.TimeHigh) * 1.08));
        plot.SavePng(path, Width, Height);
    }

    private static void Points(Plot plot, IReadOnlyList<MissionSummary> missions, Func<MissionSummary, double> value, string colour, string label)
    {
        var some = missions.Where(m => !double.IsNaN(value(m))).ToList();
        // Leaving before the series is added also keeps its label out of the legend.
        if (some.Count == 0)
            return;
        double[] xs = [.. some.Select(m => (double)m.Mission)];
        double[] ys = [.. some.Select(value)];
        var points = plot.Add.ScatterPoints(xs, ys);
        points.Color = Color.FromHex(colour);
        points.MarkerSize = 6;
        points.LegendText = label;
    }

    private static void Frame(Plot plot, IReadOnlyList<MissionSummary> missions, double bottom, double top)
    {
        var first = missions.Count == 0 ? 1 : missions.Min(m => m.Mission);
        var last = missions.Count == 0 ? 1 : missions.Max(m => m.Mission);
        // One mission of margin on each side leaves room for the outer bars: missions 1 to 100
        // give an axis from 0 to 101.
        plot.Axes.SetLimits(first - 1, last + 1, bottom, top);
    }
}
