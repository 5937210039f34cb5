/*
 * Runs a balance report for the command line and turns its outcome into an exit code. Run picks
 * one of two progress displays, and both hand the work to CareerRunner.Run with a callback that
 * receives a tick after each battle. Those callbacks come from the runner's worker threads, so
 * each display takes a lock before it shows anything. Ctrl+C only sets a token; the runner then
 * ends with an exception, and Run returns before any report is written.
 */
using System.Globalization;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace Tervalor.Balance;

/// <summary>
/// A report from the command line: plays it with a progress bar on the terminal (battles done, battles per
/// second, time left; a plain line every twentieth of the way when the output is not a terminal), writes the
/// folder and says where. Ctrl+C stops it after the battles under way, without a report.
/// </summary>
public static class ReportCommand
{
    public const int ExitOk = 0;

    /// <summary>The report is written, but some of its battles could not be played.</summary>
    public const int ExitIncomplete = 6;

    public const int ExitStopped = 130;

    public static int Run(ReportOptions options, string folder, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Resolved before the first battle, so a malformed path throws at once and not after the
        // whole run.
        var full = Path.GetFullPath(folder);
        using var stop = new CancellationTokenSource();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            // Without this the runtime would end the process on Ctrl+C; with it, the battles under
            // way can finish and Run can return its own code.
            e.Cancel = true;
            stop.Cancel();
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Playing missions {options.FirstMission}-{options.LastMission} with seeds 1-{options.Seeds} (policy \"{options.Policy.Name}\", {options.TotalBattles} battles on {Math.Min(options.Workers, options.Seeds)} threads)"));
            ReportRun run;
            try
            {
                run = AnsiConsole.Profile.Capabilities.Interactive && !Console.IsOutputRedirected
                    ? WithBar(options, stop.Token)
                    : WithLines(options, output, stop.Token);
            }
            catch (OperationCanceledException)
            {
                error.WriteLine("Stopped before the end; no report was written.");
                return ExitStopped;
            }

            BalanceReport.Write(full, run);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run.BattlesPlayed} battles in {BalanceReport.Duration(run.Elapsed)}; report in {full} ({BalanceReport.CsvFile}, {BalanceReport.SummaryFile}, {ReportCharts.WinRateFile}, {ReportCharts.BattleTimeFile})"));
            // Rows holds only the missions asked for, so a failed lead-in battle does not change
            // the exit code.
            var failed = run.Rows.Count(r => r.Result == BattleRow.ErrorResult);
            if (failed == 0)
                return ExitOk;
            error.WriteLine($"{failed} battles could not be played; their rows say why (result {BattleRow.ErrorResult}, column \"failure\").");
            return ExitIncomplete;
        }
        finally
        {
            // The event is static and would keep the handler after Run returns. It is removed
            // here, before the token source is disposed, so that a later Ctrl+C cannot cancel a
            // disposed source.
            Console.CancelKeyPress -= OnCancel;
        }
    }

    private static ReportRun WithBar(ReportOptions options, CancellationToken stop)
    {
        ReportRun? run = null;
        AnsiConsole.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new BattleCountColumn(),
                new BattleRateColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask("battles", maxValue: options.TotalBattles);
                run = CareerRunner.Run(options, tick =>
                {
                    lock (task)
                        task.Value = tick.Done;
                }, stop);
            });
        // Start runs its callback to the end before it returns, so run is set by now; if the
        // runner throws, this line is not reached.
        return run!;
    }

    private static ReportRun WithLines(ReportOptions options, TextWriter output, CancellationToken stop)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 2000 battles give a step of 100 and so 20 lines. Fewer than 20 would give 0, which the
        // remainder below cannot divide by, hence the minimum of 1.
        var step = Math.Max(1, options.TotalBattles / 20);
        var gate = new object();
        return CareerRunner.Run(options, tick =>
        {
            // The last battle prints even when it is off the step: 45 battles give a step of 2,
            // and 45 still gets its line.
            if (tick.Done % step != 0 && tick.Done != tick.Total)
                return;
            var rate = tick.Done / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
            // With 300 of 2000 battles done in 60 seconds the rate is 5, which leaves 1700 / 5 =
            // 340 seconds. The tiny minimums keep both divisions away from zero.
            var left = TimeSpan.FromSeconds((tick.Total - tick.Done) / Math.Max(rate, 1e-9));
            lock (gate)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{tick.Done}/{tick.Total} battles, {rate:0.0} per second, {BalanceReport.Duration(left)} left"));
            }
        }, stop);
    }

    private sealed class BattleCountColumn : ProgressColumn
    {
        protected override bool NoWrap => true;

        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
            new Text(string.Create(CultureInfo.InvariantCulture, $"{task.Value:0}/{task.MaxValue:0} battles"));
    }

    private sealed class BattleRateColumn : ProgressColumn
    {
        protected override bool NoWrap => true;

        public override IRenderable Render(RenderOptions options, ProgressTask task, TimeSpan deltaTime) =>
            new Text(task.Speed is { } speed ? string.Create(CultureInfo.InvariantCulture, $"{speed:0.0}/s") : "-/s");
    }
}
