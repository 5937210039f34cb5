using System.Collections.ObjectModel;
using System.Diagnostics;
using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>How a simulated battle ended.</summary>
public enum SimulationOutcome
{
    Victory,
    Defeat,

    /// <summary>No result within the time limit: the battle stalled.</summary>
    Timeout,
}

/// <summary>What to simulate: the mission, the seed, the player's loadout and rank, and the limits.</summary>
public sealed record SimulationOptions
{
    /// <summary>The player's default loadout: the first soldier types, which every rank may field.</summary>
    public static readonly IReadOnlyList<string> DefaultLoadout = new ReadOnlyCollection<string>(
        ["Soldier_Type1", "Soldier_Type2", "Soldier_Type3", "Soldier_Type4"]);

    public int Mission { get; init; } = 10;

    public const int DefaultSeed = 7;

    public int Seed { get; init; } = DefaultSeed;

    /// <summary>The folder of the battle's store; null: a temporary folder, deleted afterwards. A given folder
    /// keeps its other keys (progress, settings); the battle's own keys are written over.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder for the battle's log file; null: no log file (nothing goes to the console either).</summary>
    public string? LogDirectory { get; init; }

    /// <summary>The game's asset folder (sizes and names of the art; nothing is drawn).</summary>
    public required string AssetsRoot { get; init; }

    /// <summary>The build settings; null: the shipped ones under <see cref="AssetsRoot"/>.</summary>
    public BuildSettings? Settings { get; init; }

    /// <summary>Identifiers for "Slot1" onward (at most ten).</summary>
    public IReadOnlyList<string> Loadout { get; init; } = DefaultLoadout;

    public int Rank { get; init; } = 1;

    /// <summary>"PlayerExp" for the battle's store; null: left as the store has it.</summary>
    public int? PlayerExp { get; init; }

    /// <summary>"LastLevel" for the battle's store; null: left as the store has it.</summary>
    public int? LastLevel { get; init; }

    /// <summary>The scripted player of the battle, made for it; null: a <see cref="RoundRobinPlayer"/>.</summary>
    public Func<IBattlePlayer>? Player { get; init; }

    /// <summary>After the result, claim the experience on the result panel and press continue, as a player does,
    /// so that the store holds the rank and experience the battle brought.</summary>
    public bool ClaimExperience { get; init; }

    public string PlayerFlag { get; init; } = "Spain";

    /// <summary>Game seconds after which a battle without a result is a stall.</summary>
    public double TimeLimit { get; init; } = 600;

    /// <summary>Real seconds per frame; the game's time scale stretches it. Fixed, so a seed replays exactly.</summary>
    public float FrameDelta { get; init; } = 1f / 30f;

    /// <summary>Called once the battle scene is built, before its first frame (measurements hook in here).</summary>
    public Action<HeadlessHost>? SceneLoaded { get; init; }

    /// <summary>Shots, flashes and bursts reuse their copies (off: each is built anew; the battle is the same).</summary>
    public bool RecycleCopies { get; init; } = true;

    /// <summary>Game seconds between two looks of the scripted player at the battle.</summary>
    public double PolicyPeriod { get; init; } = 0.5;

    /// <summary>The battle's speed (1 to <see cref="GameManager.MaxGameSpeed"/>): game frames per frame, as the speed
    /// button sets it. The same battle, in fewer frames.</summary>
    public int Speed { get; init; } = 1;
}

/// <summary>The end of a simulated battle. Kills are the enemy units the player destroyed, losses the player's
/// units the enemy destroyed, both by category (uncounted kinds left out).</summary>
public sealed record SimulationResult(
    SimulationOutcome Outcome,
    int Mission,
    int Seed,
    double GameTime,
    IReadOnlyDictionary<KillCategory, int> Kills,
    IReadOnlyDictionary<KillCategory, int> Losses,
    int Deployments,
    int EnemyDeployments,
    long Frames,
    double RealSeconds,
    double LoadSeconds)
{
    public int TotalKills => Kills.Values.Sum();

    public int TotalLosses => Losses.Values.Sum();

    /// <summary>Experience the battle earned (the result panel's figure; 0 without a result).</summary>
    public int Experience { get; init; }

    /// <summary>Power the player paid, every deployment and every paid drop of a carrier.</summary>
    public int PowerSpent { get; init; }

    /// <summary>Deployments the player paid for, by family; families never deployed are left out.</summary>
    public IReadOnlyDictionary<UnitFamily, int> PaidDeployments { get; init; } = new Dictionary<UnitFamily, int>();

    /// <summary>"PlayerRank", "PlayerExp" and "LastLevel" in the battle's store once it is over (after the claim
    /// when <see cref="SimulationOptions.ClaimExperience"/> is set).</summary>
    public (int Rank, int Exp, int LastLevel) StoredProgress { get; init; }

    /// <summary>Error lines the game logged during the battle.</summary>
    public int LoggedErrors { get; init; }

    /// <summary>Game seconds per real second, the scene's building included.</summary>
    public double Speed => RealSeconds > 0 ? GameTime / RealSeconds : double.PositiveInfinity;

    /// <summary>Game seconds per real second of the battle's frames alone.</summary>
    public double FrameSpeed => RealSeconds > LoadSeconds ? GameTime / (RealSeconds - LoadSeconds) : double.PositiveInfinity;

    public string OutcomeText => Outcome switch
    {
        SimulationOutcome.Victory => GameManager.VictoryText,
        SimulationOutcome.Defeat => GameManager.DefeatText,
        _ => "TIMEOUT",
    };

    /// <summary>The one-line summary, e.g. "VICTORY mission=10 seed=7 time=1:03 (63.87 s) kills=6 losses=3
    /// deployments=11 frames=1660".</summary>
    public string Line => string.Format(
        CultureInfo.InvariantCulture,
        "{0} mission={1} seed={2} time={3} ({4:0.00} s) kills={5} losses={6} deployments={7} frames={8}",
        OutcomeText, Mission, Seed, GameManager.TimeText((float)GameTime), GameTime, TotalKills, TotalLosses, Deployments, Frames);
}

/// <summary>
/// Plays a whole battle headless and as fast as the CPU allows: the real "MainScene" on a headless host from a
/// prepared store, with a scripted player (<see cref="IBattlePlayer"/>) that presses the slot buttons, the aiming
/// marker's fire button and the bases' advance buttons, as the battle screen's buttons do. Same options, same
/// seed: the same battle, frame for frame.
/// </summary>
public sealed class BattleSimulator : IDisposable
{
    /// <summary>How far short of the enemy's base the scripted player aims while the enemy fields nobody.</summary>
    public const float MarkerShortOfBase = BattleSeat.MarkerShortOfBase;

    /// <summary>Game seconds the result panel's experience bar may take to fill before continue is pressed anyway.</summary>
    public const double ClaimTimeLimit = 120;

    private readonly SimulationOptions options;
    private readonly bool ownsFolder;
    private readonly HashSet<SceneObject> seenUnits = [];
    private readonly HashSet<SceneObject> seenEnemies = [];
    private readonly List<SceneObject> scan = [];
    private readonly Stopwatch clock = new();
    private double nextLook;
    private double end;
    private BattleSeat? seat;
    private IBattlePlayer? player;
    private long frames;
    private bool? result;

    public BattleSimulator(SimulationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Mission < 1)
            throw new ArgumentOutOfRangeException(nameof(options), options.Mission, "Missions are numbered from 1.");
        if (options.Loadout.Count is 0 or > PersistentKeys.SlotCount)
            throw new ArgumentException($"A loadout has 1 to {PersistentKeys.SlotCount} slots, not {options.Loadout.Count}.", nameof(options));
        if (!(options.FrameDelta > 0f) || !(options.TimeLimit > 0) || !(options.PolicyPeriod > 0))
            throw new ArgumentException("Frame length, time limit and policy period must be positive.", nameof(options));
        if (!GameManager.GameSpeeds.Contains(options.Speed))
            throw new ArgumentOutOfRangeException(nameof(options), options.Speed, $"The speed is one of {string.Join(", ", GameManager.GameSpeeds)}.");

        this.options = options;
        ownsFolder = options.DataDirectory == null;
        DataDirectory = options.DataDirectory ?? Directory.CreateTempSubdirectory("tervalor-sim-").FullName;
        Host = HeadlessHost.Create(new HostOptions
        {
            DataDirectory = DataDirectory,
            AssetsRoot = options.AssetsRoot,
            Seed = options.Seed,
            FrameDelta = options.FrameDelta,
            LogDirectory = options.LogDirectory,
            RecycleCopies = options.RecycleCopies,
        });
        try
        {
            TervalorGame.Register(Host, new GameOptions { Settings = options.Settings });
            // The program's start-up first, as a played battle has it; then the battle's own keys over it.
            using (Host.Store.Batch())
            {
                TervalorGame.StartUp(Host);
                PrepareStore(Host.Store, options);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>Plays the battle to its result or the time limit.</summary>
    public static SimulationResult Run(SimulationOptions options)
    {
        using var simulator = new BattleSimulator(options);
        return simulator.Run();
    }

    /// <summary>Plays this simulator's battle; a simulator plays one battle only.</summary>
    public SimulationResult Run()
    {
        if (frames > 0 || clock.ElapsedTicks > 0)
            throw new InvalidOperationException("This simulator has played its battle already; make a new one.");
        clock.Restart();
        Host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        var loaded = clock.Elapsed.TotalSeconds;
        var manager = GameManager.instance ?? throw new InvalidOperationException("The battle scene has no battle manager.");
        manager.SceneObject.AddComponent<ResultListener>(l => l.Seen = victory => result ??= victory);
        var table = new BattleSeat(Host, manager, options.Loadout);
        seat = table;
        player = options.Player?.Invoke() ?? new RoundRobinPlayer();
        options.SceneLoaded?.Invoke(Host);
        var start = Host.Time.GameTime;
        end = start + options.TimeLimit;
        nextLook = start;
        manager.SetGameSpeed(options.Speed);
        // The scripted player looks between game frames, not between frames: at a higher speed it sees and does
        // exactly what it does at 1×, and the frame that ends the battle is the last one played.
        Look(manager);
        using (Host.AddSystem(FramePhase.EndOfFrame, () => Look(manager)))
        {
            while (!IsOver(manager))
            {
                Host.Step();
                frames++;
            }
        }

        NoteDeployments();
        var outcome = result switch
        {
            true => SimulationOutcome.Victory,
            false => SimulationOutcome.Defeat,
            null when manager.gameOver => HeaderOutcome(),
            _ => SimulationOutcome.Timeout,
        };
        var spent = table.PowerSpent;
        if (options.ClaimExperience && outcome != SimulationOutcome.Timeout)
            Claim(manager);
        clock.Stop();
        var store = Host.Store;
        return new SimulationResult(
            outcome,
            options.Mission,
            options.Seed,
            manager.elapsedTime,
            Tally(manager.destroyedUnitsLeft),
            Tally(manager.destroyedUnitsRight),
            seenUnits.Count,
            seenEnemies.Count,
            frames,
            clock.Elapsed.TotalSeconds,
            loaded)
        {
            Experience = outcome == SimulationOutcome.Timeout ? 0 : (int)manager.TotalExp,
            PowerSpent = (int)spent,
            PaidDeployments = new ReadOnlyDictionary<UnitFamily, int>(table.Deployments.ToDictionary()),
            StoredProgress = (store.GetInt(PersistentKeys.PlayerRank), store.GetInt(PersistentKeys.PlayerExp), store.GetInt(PersistentKeys.LastLevel)),
            LoggedErrors = Host.Log.Errors.Count,
        };
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private bool IsOver(GameManager manager) => result != null || manager.gameOver || Host.Time.GameTime >= end;

    private void Look(GameManager manager)
    {
        if (IsOver(manager))
        {
            Host.Time.Speed = 1;
            return;
        }

        if (Host.Time.GameTime >= nextLook && seat != null && player != null)
        {
            nextLook += options.PolicyPeriod;
            NoteDeployments();
            player.Look(seat);
        }
    }

    /// <summary>The battle's keys in a store: mission, map, rank, flag and loadout.</summary>
    public static void PrepareStore(Engine.Store.KeyValueStore store, SimulationOptions options)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        store.SetInt(PersistentKeys.ActiveLevel, options.Mission);
        // The battlefield the mission screen picks for it: ten missions to a map.
        store.SetInt(PersistentKeys.MissionNo, MissionsScript.MapOf(options.Mission));
        store.SetInt(PersistentKeys.IsWorldWar, 0);
        store.SetInt(PersistentKeys.PlayerRank, options.Rank);
        if (options.PlayerExp is { } exp)
            store.SetInt(PersistentKeys.PlayerExp, exp);
        if (options.LastLevel is { } last)
            store.SetInt(PersistentKeys.LastLevel, last);
        store.SetString(PersistentKeys.PlayerFlag, options.PlayerFlag);
        for (var i = 0; i < PersistentKeys.SlotCount; i++)
            store.SetString(PersistentKeys.Slots[i], i < options.Loadout.Count ? options.Loadout[i] : "");
    }

    // The result panel as a player leaves it: claim, wait for the bar to fill, continue. The first continue may
    // be taken by an interstitial; the second then goes on (and after a first that went on, it does nothing).
    private void Claim(GameManager manager)
    {
        if (manager.LevelBarObject.OrNone()?.GetComponent<ExpBarScript>() is not { } bar)
            return;

        Click(bar.btnClaim);
        var until = Host.Time.GameTime + ClaimTimeLimit;
        while (bar.btnContinue.OrNone() is { ActiveInHierarchy: false } && Host.Time.GameTime < until)
            Host.Step();
        Click(bar.btnContinue);
        Click(bar.btnContinue);
    }

    private void Click(SceneObject? obj)
    {
        if (obj.OrNone() is { ActiveInHierarchy: true } o && o.GetComponent<Button>() is { } b && b.IsInteractable())
            b.OnClick.Invoke(Host.Log);
    }

    // Units live far longer than a look apart, so a look sees every one of them.
    private void NoteDeployments()
    {
        Note(Sides.Left, seenUnits);
        Note(Sides.Right, seenEnemies);
    }

    private void Note(string tag, HashSet<SceneObject> seen)
    {
        scan.Clear();
        Host.FindAllWithTag(tag, scan);
        foreach (var unit in scan)
        {
            if (UnitCatalogue.FamilyOfObjectName(unit.Name) != null)
                seen.Add(unit);
        }
    }

    private SimulationOutcome HeaderOutcome() =>
        Host.FindByPath(GameManager.TextHeaderPath, includeInactive: true)?.GetComponent<Text>()?.Value == GameManager.VictoryText
            ? SimulationOutcome.Victory
            : SimulationOutcome.Defeat;

    private static ReadOnlyDictionary<KillCategory, int> Tally(IEnumerable<string> names)
    {
        var all = KillTally.CountByCategory(names);
        return new ReadOnlyDictionary<KillCategory, int>(
            GameManager.CountedCategories.ToDictionary(c => c.Category, c => all[c.Category]));
    }

    /// <summary>Hears the battle manager's "GameOver" message with its victory flag, the moment a base or side
    /// flag decides the battle.</summary>
    private sealed class ResultListener : Component
    {
        public Action<bool>? Seen { get; set; }

        public void GameOver(bool isVictory) => Seen?.Invoke(isVictory);
    }
}
