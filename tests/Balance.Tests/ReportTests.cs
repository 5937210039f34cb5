using Tervalor.Game;
using Xunit.Abstractions;

namespace Tervalor.Balance.Tests;

/// <summary>One small report, played once on one thread and once on every core, for the tests below.</summary>
public sealed class SmallReport
{
    // Missions 3 and 4 of enough careers to fill the machine's cores; missions 1 and 2 are their lead-in, so the
    // rank a row shows comes from battles that are not in the report.
    public ReportOptions Options { get; } = new()
    {
        FirstMission = 3,
        LastMission = 4,
        Seeds = Math.Clamp(Environment.ProcessorCount, 2, 8),
        Policy = PlayerPolicy.Balanced,
        AssetsRoot = Paths.Assets,
        Settings = BuildSettings.Load(Paths.Assets, configDirectory: Paths.Nowhere, environment: _ => null),
    };

    public ReportRun OneThread => oneThread.Value;

    public ReportRun EveryCore => everyCore.Value;

    private readonly Lazy<ReportRun> oneThread;
    private readonly Lazy<ReportRun> everyCore;

    public SmallReport()
    {
        oneThread = new(() => CareerRunner.Run(Options with { Workers = 1 }));
        everyCore = new(() => CareerRunner.Run(Options with { Workers = Environment.ProcessorCount }));
    }
}

public sealed class ReportTests(SmallReport report, ITestOutputHelper output) : IClassFixture<SmallReport>
{
    [Fact]
    public void TheSameSeedsGiveTheSameRowsOnOneThreadAndOnEveryCore()
    {
        var one = report.OneThread;
        var all = report.EveryCore;
        output.WriteLine($"one thread: {one.Elapsed.TotalSeconds:0.0} s, {Environment.ProcessorCount} cores: {all.Elapsed.TotalSeconds:0.0} s");

        Assert.Equal(report.Options.Seeds * report.Options.LastMission, one.BattlesPlayed);
        Assert.Equal(report.Options.Seeds * 2, one.Rows.Count);
        Assert.Equal(one.Rows.Select(r => r.CsvLine()), all.Rows.Select(r => r.CsvLine()));
        // Rows come by mission, then seed, and are battles that were really fought.
        Assert.Equal(one.Rows.OrderBy(r => r.Mission).ThenBy(r => r.Seed).Select(r => (r.Mission, r.Seed)), one.Rows.Select(r => (r.Mission, r.Seed)));
        Assert.All(one.Rows, r => Assert.True(r.Frames > 0 && r.Deployed.Sum() > 0 && r.Errors == 0, r.CsvLine()));
        // The seeds play different battles.
        Assert.True(one.Rows.Where(r => r.Mission == 3).Select(r => (r.Result, r.Frames)).Distinct().Count() > 1);
    }

    [Fact]
    public void TheReportFolderHoldsTheRowsTheSummaryAndTheCharts()
    {
        var folder = Directory.CreateTempSubdirectory("tervalor-report-").FullName;
        try
        {
            BalanceReport.Write(folder, report.EveryCore);

            var csv = File.ReadAllLines(Path.Combine(folder, BalanceReport.CsvFile));
            Assert.Equal(BattleRow.CsvHeader, csv[0]);
            Assert.Equal(report.EveryCore.Rows.Select(r => r.CsvLine()), csv.Skip(1));
            Assert.All(csv, line => Assert.Equal(BattleRow.CsvHeader.Count(c => c == ','), line.Count(c => c == ',')));

            var summary = File.ReadAllText(Path.Combine(folder, BalanceReport.SummaryFile));
            output.WriteLine(summary);
            Assert.Contains("| 3 | ", summary, StringComparison.Ordinal);
            Assert.Contains("| 4 | ", summary, StringComparison.Ordinal);
            Assert.DoesNotContain("| 2 | ", summary, StringComparison.Ordinal);
            // Two missions this early field no machines yet: the families the player never had are named.
            Assert.Contains("Left out (never deployed): Vehicle, Cannon, Panzer, Tank, Helicopter, Aircraft, Ballistics.", summary, StringComparison.Ordinal);

            foreach (var chart in new[] { ReportCharts.WinRateFile, ReportCharts.BattleTimeFile })
            {
                var png = File.ReadAllBytes(Path.Combine(folder, chart));
                Assert.True(png.Length > 10_000, $"{chart} is only {png.Length} bytes");
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
                Assert.Equal(ReportCharts.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
