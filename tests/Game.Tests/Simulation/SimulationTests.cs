/*
 * Plays whole battles through BattleSimulator and checks what they report. Options makes the
 * settings that the tests share, with variations made on a copy, and Play runs one battle and logs
 * it. Many of the tests play a battle again with one thing changed, such as the thread, the speed
 * or the reuse of copies, and require the same line, kills, losses and enemy deployments. Such
 * comparisons hold only while a battle depends on nothing but its options, so state kept between
 * or shared by battles shows up here as a difference. The remaining tests cover the time limit,
 * the saved progress and the refusal of bad options.
 */
using Xunit.Abstractions;

namespace Tervalor.Game.Tests.Simulation;

/// <summary>Whole battles played by the simulator on the real battle scene, with its scripted player.</summary>
public sealed class SimulationTests(ITestOutputHelper output)
{
    private static SimulationOptions Options(int seed, int mission = 10) => new()
    {
        Mission = mission,
        Seed = seed,
        AssetsRoot = Paths.Assets,
        Settings = GameRun.ShippedSettings,
    };

    /// <summary>
    /// Logs the battle before the caller asserts anything, so a failing test still shows which
    /// battle it was.
    /// </summary>
    private SimulationResult Play(SimulationOptions options)
    {
        var result = BattleSimulator.Run(options);
        output.WriteLine($"{result.Line} enemies={result.EnemyDeployments}");
        return result;
    }

    [Fact]
    public void AMission10BattleEndsWithAResultWithinTenMinutes()
    {
        var result = Play(Options(7));

        Assert.Contains(result.Outcome, new[] { SimulationOutcome.Victory, SimulationOutcome.Defeat });
        // Game time is in seconds, so 600 is the ten minutes of the test's name; the lower bound
        // rules out a battle decided at once.
        Assert.InRange(result.GameTime, 1, 600);
        Assert.True(result.Deployments > 0, "the scripted player deployed nothing");
        Assert.True(result.EnemyDeployments > 0, "the enemy deployed nothing");
        Assert.Equal(result.TotalKills, result.Kills.Values.Sum());
        Assert.StartsWith(result.OutcomeText + " mission=10 seed=7 time=", result.Line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both battles run one after the other in one process, so anything the first leaves behind in
    /// static state would also make the second differ.
    /// </summary>
    [Fact]
    public void TheSameSeedPlaysTheSameBattle()
    {
        var first = Play(Options(11));
        var second = Play(Options(11));

        Assert.Equal(first.Line, second.Line);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Kills, second.Kills);
        Assert.Equal(first.Losses, second.Losses);
        Assert.Equal(first.EnemyDeployments, second.EnemyDeployments);
    }

    [Fact]
    public void TwoBattlesAtOnceOnTwoThreadsPlayAsEachAlone()
    {
        // Different missions and seeds, so any state the two shared would change at least one of them.
        SimulationOptions[] battles = [Options(7), Options(8, mission: 3)];
        // ToArray plays both battles to their end here, one at a time, which gives the reference
        // results before any thread starts.
        var alone = battles.Select(Play).ToArray();

        // Each thread builds its simulator first and then waits here for the other, so that the
        // two battles really overlap instead of one ending while the other still loads.
        using var start = new Barrier(battles.Length);
        var together = new SimulationResult?[battles.Length];
        // An exception that escapes a thread would end the whole test process, so it is kept for
        // the test's own thread to report. Each thread writes only at its own index, which is why
        // the arrays need no lock.
        var failures = new Exception?[battles.Length];
        var threads = battles.Select((options, i) => new Thread(() =>
        {
            try
            {
                using var simulator = new BattleSimulator(options);
                start.SignalAndWait();
                together[i] = simulator.Run();
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        // The results may be read only after both threads have ended.
        foreach (var t in threads)
            t.Join();

        for (var i = 0; i < battles.Length; i++)
        {
            // Checked before the result, which stays null when its thread failed; the exception
            // then appears in the test's message.
            Assert.Null(failures[i]);
            var both = together[i]!;
            output.WriteLine($"together: {both.Line}");
            Assert.Equal(alone[i].Line, both.Line);
            Assert.Equal(alone[i].Frames, both.Frames);
            Assert.Equal(alone[i].Kills, both.Kills);
            Assert.Equal(alone[i].Losses, both.Losses);
            Assert.Equal(alone[i].EnemyDeployments, both.EnemyDeployments);
        }
    }

    /// <summary>Every family in the player's loadout, the aiming ones fired through the marker.</summary>
    private static readonly string[] EveryFamily =
        ["Soldier_Type6", "Cannon_Type5", "Soldier_Type4", "Ballistics_Type3", "Aircraft_Type5", "Helicopter_Type4", "Drone_Type1",
         "Vehicle_Type5", "Panzer_Type5", "Tank_Type5"];

    [Fact]
    public void AMission100BattleOfEveryFamilyAgainstAllThirtyFiveSupportsPlaysToAResultWithoutAnErrorAndReplaysTheSame()
    {
        (SimulationResult Result, HashSet<string> Player, HashSet<string> Enemy, List<string> Errors, long Reused) Battle(bool recycle)
        {
            // The sets are made here and handed to the FamilyWatch once the scene has loaded, so
            // they can still be read after the battle's host is gone.
            var player = new HashSet<string>();
            var enemy = new HashSet<string>();
            var options = Options(8, mission: 100) with
            {
                Rank = 10,
                Loadout = EveryFamily,
                RecycleCopies = recycle,
                SceneLoaded = host => new Engine.SceneObject(host, "FamilyWatch").AddComponent<FamilyWatch>(w =>
                {
                    w.Player = player;
                    w.Enemy = enemy;
                }),
            };
            // An instance is used instead of Play because the error log and the count of reused
            // copies are read from its host after the run. The errors are copied into a new list
            // before the simulator is disposed.
            using var simulator = new BattleSimulator(options);
            var result = simulator.Run();
            output.WriteLine($"{result.Line} enemies={result.EnemyDeployments}");
            return (result, player, enemy, [.. simulator.Host.Log.Errors], simulator.Host.RevivedCopyCount);
        }

        // Pins the premise in the test's name: if the table for mission 100 changes, this fails
        // before a battle is played.
        Assert.Equal(35, EnemyArmyTables.SupportsFor(100).Count);
        var first = Battle(recycle: true);

        Assert.Contains(first.Result.Outcome, new[] { SimulationOutcome.Victory, SimulationOutcome.Defeat });
        Assert.Empty(first.Errors);
        // Sets have no order, so both sides are sorted. Equality means that each family of the
        // catalogue appeared on the player's side.
        Assert.Equal(UnitCatalogue.Families.Select(f => f.Word).Order(), first.Player.Order());
        // Each of them was paid for through a slot (or the marker's fire button), and the meter took its power.
        Assert.Equal(UnitCatalogue.Families.Select(f => f.Word).Order(), first.Result.PaidDeployments.Keys.Select(f => f.Word).Order());
        // A lower bound: 20 paid deployments must have taken at least 20 times PowerScript.Cost.
        Assert.True(first.Result.PowerSpent >= first.Result.PaidDeployments.Values.Sum() * PowerScript.Cost, $"paid {first.Result.PowerSpent}");
        // The enemy's machines and aircraft came and fought too.
        output.WriteLine("enemy families: " + string.Join(", ", first.Enemy.Order()));
        Assert.All(new[] { "Vehicle", "Panzer", "Ballistics", "Aircraft", "Helicopter" }, f => Assert.Contains(f, first.Enemy));

        // Replayed with every shot, flash and burst built anew: reused copies behave exactly as new ones.
        var again = Battle(recycle: false);
        // Without this the comparison could pass with nothing reused in either battle; the zero
        // below shows that the second one really built its copies anew.
        Assert.True(first.Reused > 100, $"{first.Reused} copies reused");
        Assert.Equal(0, again.Reused);
        Assert.Equal(first.Result.Line, again.Result.Line);
        Assert.Equal(first.Result.Frames, again.Result.Frames);
        Assert.Equal(first.Enemy.Order(), again.Enemy.Order());
    }

    /// <summary>Notes the families of both sides' units as they appear.</summary>
    private sealed class FamilyWatch : Engine.Component
    {
        /// <summary>
        /// One list serves both sides on each frame. Note relies on the search replacing its
        /// contents, since units left over from the left side would be counted as the enemy's.
        /// </summary>
        private readonly List<Engine.SceneObject> scan = [];

        public HashSet<string> Player { get; set; } = [];

        public HashSet<string> Enemy { get; set; } = [];

        /// <summary>
        /// Looks on every frame because units come and go; a family once noted stays in its set
        /// after its units are gone.
        /// </summary>
        protected override void OnFrame()
        {
            Note(Sides.Left, Player);
            Note(Sides.Right, Enemy);
        }

        private void Note(string side, HashSet<string> into)
        {
            Host.FindAllWithTag(side, scan);
            foreach (var unit in scan)
            {
                // Tagged objects whose name belongs to no family are passed over.
                if (UnitCatalogue.FamilyOfObjectName(unit.Name) is { } family)
                    into.Add(family.Word);
            }
        }
    }

    [Fact]
    public void AFasterBattleIsTheSameBattleInFewerFrames()
    {
        var normal = Play(Options(7));

        foreach (var speed in new[] { 2, 3 })
        {
            // Each frame plays as many game frames as the speed, so the expected count is a
            // division rounded up: 100 normal frames at speed 3 give (100 + 3 - 1) / 3 = 34, the
            // last holding a single game frame.
            var fast = Play(Options(7) with { Speed = speed });

            // Every game frame of the battle is played; the last frame stops at the game frame that decided it.
            Assert.Equal((normal.Frames + speed - 1) / speed, fast.Frames);
            // The frame count is the one part of the line that may differ, so it is swapped for
            // the fast one before comparing.
            Assert.Equal(normal.Line.Replace($"frames={normal.Frames}", $"frames={fast.Frames}", StringComparison.Ordinal), fast.Line);
            Assert.Equal(normal.Kills, fast.Kills);
            Assert.Equal(normal.Losses, fast.Losses);
            Assert.Equal(normal.EnemyDeployments, fast.EnemyDeployments);
        }

        // Cut short by the time limit, too, at the same game frame.
        var cut = Play(Options(7) with { TimeLimit = 5 });
        var cutFast = Play(Options(7) with { TimeLimit = 5, Speed = 3 });
        Assert.Equal(cut.GameTime, cutFast.GameTime);
        // The same rounding up, with speed - 1 = 2.
        Assert.Equal((cut.Frames + 2) / 3, cutFast.Frames);
    }

    /// <summary>
    /// Compares chosen results instead of the line, which contains the seed and would therefore
    /// differ even between identical battles.
    /// </summary>
    [Fact]
    public void TheSeedReachesTheBattle()
    {
        // Different seeds may give the same result, but not the same battle frame for frame on all of them.
        var battles = new[] { 7, 8, 9 }.Select(seed => Play(Options(seed)))
            .Select(r => (r.Outcome, r.GameTime, r.Frames, r.TotalKills, r.TotalLosses, r.Deployments, r.EnemyDeployments))
            .Distinct()
            .Count();

        Assert.True(battles > 1, "three seeds played one and the same battle");
    }

    [Fact]
    public void ABattleWithoutAResultInTimeIsATimeout()
    {
        var result = Play(Options(7) with { TimeLimit = 5 });

        Assert.Equal(SimulationOutcome.Timeout, result.Outcome);
        // The prefix stops after "0:0", so it accepts a time of a few seconds without fixing the
        // last digit.
        Assert.StartsWith("TIMEOUT mission=10 seed=7 time=0:0", result.Line, StringComparison.Ordinal);
        Assert.InRange(result.GameTime, 4, 6);
    }

    [Fact]
    public void TheResultGoesThroughTheGamesOwnGameOver()
    {
        // A victory on the highest open mission opens the next one in the store the battle was given.
        var folder = Directory.CreateTempSubdirectory("tervalor-sim-store-").FullName;
        try
        {
            // The block closes this host before the battle opens the same folder. Level 10 makes
            // mission 10, the default of Options, the highest open one.
            using (var before = Engine.Hosting.HeadlessHost.Create(new() { DataDirectory = folder }))
            {
                before.Store.SetInt(PersistentKeys.LastLevel, 10);
            }

            var result = Play(Options(7) with { DataDirectory = folder });

            // The rest depends on seed 7 winning mission 10, so a change of balance that loses
            // this battle fails here and not at the store.
            Assert.Equal(SimulationOutcome.Victory, result.Outcome);
            // A new host reads the folder afresh, so the values must have been saved. It is
            // disposed at the end of the try block, before the folder is deleted.
            using var after = Engine.Hosting.HeadlessHost.Create(new() { DataDirectory = folder });
            Assert.Equal(11, after.Store.GetInt(PersistentKeys.LastLevel));
            Assert.Equal(1, after.Store.GetInt(PersistentKeys.NewItem));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each case has one bad value and the rest valid, so the message shows which check refused it.
    /// Both slot counts lie just outside the range, 0 and 11.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "Missions are numbered from 1")]
    [InlineData(10, 0, "A loadout has 1 to 10 slots, not 0")]
    [InlineData(10, 11, "A loadout has 1 to 10 slots, not 11")]
    [InlineData(10, 4, "The speed is one of 1, 2, 3", 4)]
    public void BadOptionsAreRefusedBeforeAnyBattle(int mission, int slots, string message, int speed = 1)
    {
        var options = Options(7, mission) with { Loadout = [.. Enumerable.Repeat("Soldier_Type1", slots)], Speed = speed };

        // ThrowsAny also accepts exceptions derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(() => BattleSimulator.Run(options));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
