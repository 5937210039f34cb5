using System.Diagnostics;
using Tervalor.Game;

namespace Tervalor.Balance;

/// <summary>What a balance report plays: missions, seeds, the player's policy, and how many battles at once.</summary>
public sealed record ReportOptions
{
    public int FirstMission { get; init; } = 1;

    public int LastMission { get; init; } = 100;

    /// <summary>Seeds 1 … <see cref="Seeds"/>, one career each.</summary>
    public int Seeds { get; init; } = 20;

    public required PlayerPolicy Policy { get; init; }

    /// <summary>Battles played at once, each on a thread of its own; the rows do not depend on it.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    public required string AssetsRoot { get; init; }

    /// <summary>The build settings; null: the shipped ones.</summary>
    public BuildSettings? Settings { get; init; }

    /// <summary>Game seconds after which a battle without a result is a stall.</summary>
    public double TimeLimit { get; init; } = 600;

    public int TotalBattles => Seeds * LastMission;

    public void Check()
    {
        if (FirstMission < 1 || LastMission > CareerRunner.MaxMission || FirstMission > LastMission)
            throw new ArgumentException($"Missions run from 1 to {CareerRunner.MaxMission}, the first no later than the last (not {FirstMission}-{LastMission}).");
        if (Seeds < 1)
            throw new ArgumentException($"At least one seed is needed, not {Seeds}.");
        if (Workers < 1)
            throw new ArgumentException($"At least one battle must run at a time, not {Workers}.");
        if (!(TimeLimit > 0))
            throw new ArgumentException("The time limit must be positive.");
    }
}

/// <summary>How far a report has come: battles done of the total, lead-in battles included.</summary>
public readonly record struct ReportTick(int Done, int Total);

/// <summary>The rows of a report (the missions asked for, by mission then seed) and what the run took.</summary>
public sealed record ReportRun(ReportOptions Options, IReadOnlyList<BattleRow> Rows, int BattlesPlayed, TimeSpan Elapsed, double GameSeconds);

/// <summary>
/// Plays a report: one career per seed, each from mission 1 with a new player, who takes into every mission the
/// loadout the policy picks from what the progress rules have given by then (rank from the experience claimed on
/// the result panels, troops from the missions opened). Missions before the first one asked for are played as the
/// career's lead-in and not reported. A career's battles run one after the other, since each needs the rank the
/// one before left; the careers run side by side on <see cref="ReportOptions.Workers"/> threads, so a row is the
/// same whatever the number of threads.
/// </summary>
public static class CareerRunner
{
    public const int MaxMission = 100;

    public static ReportRun Run(ReportOptions options, Action<ReportTick>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Check();
        var clock = Stopwatch.StartNew();
        var total = options.TotalBattles;
        var rows = new List<BattleRow>();
        var gate = new object();
        // The next battle of every career that waits for a thread, earliest mission first.
        var ready = new PriorityQueue<(int Seed, int Mission, PlayerProgress Progress), (int, int)>();
        for (var seed = 1; seed <= options.Seeds; seed++)
            ready.Enqueue((seed, 1, PlayerProgress.Fresh), (1, seed));
        var done = 0;
        var running = 0;
        var gameSeconds = 0.0;

        void Work()
        {
            while (true)
            {
                (int Seed, int Mission, PlayerProgress Progress) next;
                lock (gate)
                {
                    while (ready.Count == 0 && running > 0 && !cancel.IsCancellationRequested)
                        Monitor.Wait(gate);
                    if (ready.Count == 0 || cancel.IsCancellationRequested)
                    {
                        Monitor.PulseAll(gate);
                        return;
                    }

                    next = ready.Dequeue();
                    running++;
                }

                BattleRow row;
                PlayerProgress after;
                try
                {
                    (row, after) = Play(options, next.Mission, next.Seed, next.Progress);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // One broken battle is a row of the report, not the end of it; its career goes on unchanged.
                    var progress = next.Progress.AtMission(next.Mission);
                    row = BattleRow.Failed(next.Mission, next.Seed, options.Policy.Name, progress, options.Policy.Loadout(progress), e);
                    after = progress with { LastLevel = Math.Min(next.Mission + 1, GameManager.AllMissionsWon) };
                }

                int doneNow;
                lock (gate)
                {
                    running--;
                    done++;
                    doneNow = done;
                    gameSeconds += row.BattleTime;
                    if (next.Mission >= options.FirstMission)
                        rows.Add(row);
                    if (next.Mission < options.LastMission)
                        ready.Enqueue((next.Seed, next.Mission + 1, after), (next.Mission + 1, next.Seed));
                    Monitor.PulseAll(gate);
                }

                progress?.Invoke(new ReportTick(doneNow, total));
            }
        }

        var threads = Enumerable.Range(0, Math.Min(options.Workers, options.Seeds))
            .Select(i => new Thread(Work) { Name = $"battle {i + 1}", IsBackground = true })
            .ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();

        cancel.ThrowIfCancellationRequested();
        rows.Sort((a, b) => a.Mission != b.Mission ? a.Mission.CompareTo(b.Mission) : a.Seed.CompareTo(b.Seed));
        return new ReportRun(options, rows, done, clock.Elapsed, gameSeconds);
    }

    /// <summary>One battle of a career: mission <paramref name="mission"/> with the progress the career has by then.</summary>
    public static (BattleRow Row, PlayerProgress After) Play(ReportOptions options, int mission, int seed, PlayerProgress before)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(before);
        var progress = before.AtMission(mission);
        var loadout = options.Policy.Loadout(progress);
        var result = BattleSimulator.Run(new SimulationOptions
        {
            Mission = mission,
            Seed = seed,
            AssetsRoot = options.AssetsRoot,
            Settings = options.Settings,
            Loadout = loadout,
            Rank = progress.Rank,
            PlayerExp = progress.Exp,
            LastLevel = progress.LastLevel,
            Player = options.Policy.CreatePlayer,
            ClaimExperience = true,
            TimeLimit = options.TimeLimit,
        });
        return (BattleRow.From(result, options.Policy.Name, progress, loadout), PlayerProgress.After(result, mission));
    }
}
