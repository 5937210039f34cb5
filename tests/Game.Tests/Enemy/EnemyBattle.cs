using Tervalor.Engine;
using Tervalor.Engine.Hosting;

namespace Tervalor.Game.Tests.Enemy;

/// <summary>
/// The real "MainScene" with the enemy's controller on a headless host over the repository's assets, from a
/// store prepared before the scene opens. While it runs it notes every enemy unit the moment it first appears,
/// with the game time, so tests read the enemy's deployments as the player would see them.
/// </summary>
internal sealed class EnemyBattle : IDisposable
{
    private readonly GameRun run;
    private readonly HashSet<SceneObject> seen = [];
    private readonly List<SceneObject> scan = [];

    public EnemyBattle(Action<Engine.Store.KeyValueStore> keys)
    {
        run = new GameRun();
        run.Store.SetInt(PersistentKeys.MissionNo, 1);
        run.Store.SetString(PersistentKeys.PlayerFlag, "Spain");
        keys(run.Store);
        Host.FrameDelta = FrameRealSeconds;
        Host.Scenes.LoadNow(MainSceneBuilder.SceneName);
        Host.Step();
        // The controller is watched over long stretches: the bases and the side flags stay out of it, so the
        // enemy's soldiers neither decide the battle nor mark stop points on their own.
        foreach (var b in Host.FindAllWithTag(Tags.BasePref))
        {
            Host.Destroy(b.FindChild(BaseScript.StopPointLeftName)?.GetComponent<BaseScript>());
            Host.Destroy(b.FindChild(BaseScript.StopPointRightName)?.GetComponent<BaseScript>());
        }
        Host.Destroy(Host.FindWithTag(Tags.LeftFlag)?.GetComponent<FlagScript>());
        Host.Destroy(Host.FindWithTag(Tags.RightFlag)?.GetComponent<FlagScript>());
        StartTime = Host.Time.GameTime;
        Enemy = Host.Find(EnemyArmyBuilder.ObjectName)!.GetComponent<EnemyManagerScript>()!;
    }

    /// <summary>A mission battle.</summary>
    public static EnemyBattle Mission(int mission) => new(s => s.SetInt(PersistentKeys.ActiveLevel, mission));

    /// <summary>A world-war battle against <paramref name="enemyName"/> whose army is <paramref name="ownerData"/>.</summary>
    public static EnemyBattle WorldWar(string ownerData, string enemyName = "Karina", int activeLevel = 101) => new(s =>
    {
        s.SetInt(PersistentKeys.ActiveLevel, activeLevel);
        s.SetInt(PersistentKeys.IsWorldWar, 1);
        s.SetInt(PersistentKeys.MissionNo, 11);
        s.SetString(PersistentKeys.EnemyName, enemyName);
        s.SetString(PersistentKeys.EnemyFlag, "Chile");
        s.SetString(PersistentKeys.SelectedOwnerData, ownerData);
    });

    /// <summary>Real length of one frame: coarse, since the enemy's pauses are seconds long and a battle's frame
    /// costs the same whatever its length.</summary>
    public const float FrameRealSeconds = 1f / 20f;

    /// <summary>One frame of game time at the game's time scale, with room to spare: a timed call lands on the first
    /// frame at or after its time, so it is seen up to this late.</summary>
    public const double Frame = (FrameRealSeconds * 1.3) + 0.005;

    public HeadlessHost Host => run.Host;

    public EnemyManagerScript Enemy { get; }

    public GameManager Manager => GameManager.instance!;

    public PowerScript Power => PowerScript.instance!;

    /// <summary>Game time at which the controller started.</summary>
    public double StartTime { get; }

    /// <summary>Every enemy unit seen so far: template name of the unit (no "(Clone)") and when it appeared.</summary>
    public List<(string Template, double Time)> Deployed { get; } = [];

    /// <summary>When set, the enemy's power is topped up before every frame, so that nothing is refused for want
    /// of power and every order shows as a unit.</summary>
    public bool FullPower { get; set; }

    /// <summary>When set, every enemy unit is taken off the field once noted: the tests that only read the
    /// enemy's timing then do not pay for a crowded battlefield's physics.</summary>
    public bool ClearField { get; set; }

    /// <summary>Runs before every frame (after the power top-up).</summary>
    public Action? BeforeFrame { get; set; }

    public IEnumerable<(string Template, double Time)> Soldiers => Deployed.Where(d => IsSoldier(d.Template));

    public IEnumerable<(string Template, double Time)> Supports => Deployed.Where(d => !IsSoldier(d.Template));

    public static bool IsSoldier(string template) => template.StartsWith("soldier_", StringComparison.Ordinal);

    /// <summary>Plays <paramref name="gameSeconds"/> of game time frame by frame.</summary>
    public void Run(double gameSeconds)
    {
        var end = Host.Time.GameTime + gameSeconds - 1e-9;
        while (Host.Time.GameTime < end)
        {
            if (FullPower)
            {
                Power.rightCount = Power.totalCount;
                Manager.rightPower = Power.totalCount;
            }

            BeforeFrame?.Invoke();
            Host.Step();
            Note();
        }
    }

    /// <summary>Plays <paramref name="frames"/> frames whatever the time scale (also while paused).</summary>
    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke();
            Host.Step();
            Note();
        }
    }

    /// <summary>Stops the refill, so that the enemy's power stays as the test sets it.</summary>
    public void FreezePower() => Power.CancelCalls(nameof(PowerScript.IncreasePower));

    private void Note()
    {
        scan.Clear();
        Host.FindAllWithTag(Sides.Right, scan);
        foreach (var unit in scan)
        {
            if (UnitCatalogue.FamilyOfObjectName(unit.Name) != null && seen.Add(unit))
            {
                Deployed.Add((unit.Name.Replace("(Clone)", "", StringComparison.Ordinal), Host.Time.GameTime));
                if (ClearField)
                    Host.Destroy(unit);
            }
        }
    }

    /// <summary>Gaps between consecutive times.</summary>
    public static List<double> Gaps(IEnumerable<double> times)
    {
        var list = times.ToList();
        return [.. list.Zip(list.Skip(1), (a, b) => b - a)];
    }

    public void Dispose() => run.Dispose();
}
