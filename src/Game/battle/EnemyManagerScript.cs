using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>
/// Plays the enemy side. It sees only its power, the two stop flags of the battle manager and which of its stop
/// points hold waiting units; from these and the mission it deploys soldiers and support units at random
/// intervals and sends waiting soldiers forward.
/// <para>Four kinds of chains of timed calls: soldier orders and support orders (each ends for good the first
/// time it runs once the battle is over or the front-line bar has filled), release orders (to the end of the
/// scene), and one self-renewing loop per support family picked at least once (to the end of the scene, limited
/// only by power). All run on game time.</para>
/// </summary>
public class EnemyManagerScript : Component
{
    /// <summary>The world-war opponent that fields nothing.</summary>
    public const string NoEnemy = "No Enemy";

    public const string StopPointRightName = "stoppointright";
    public const string BadTypeWarning = "typeno farklı geldi ve random ile duzeltildi: ";
    public const string NoSpawnerWarning = "EnemyManagerScript: no CreateManagerScript to deploy with.";

    /// <summary>Power one deployment needs.</summary>
    public const float DeployCost = PowerScript.Cost;

    public const float FirstSoldierOrder = 3f;
    public const float FirstSoldierDeployment = 1f;
    public const float LongSoldierPause = 20f;
    public const float SoldierPauseMin = 2f;
    public const float SoldierPauseMax = 6f;
    public const float SupportPauseMin = 8f;
    public const float SupportPauseMax = 25f;

    /// <summary>Whole-second draws, upper bound excluded.</summary>
    public const int RunPauseMin = 5;
    public const int RunPauseEnd = 15;
    public const int FirstSupportMin = 8;
    public const int FirstSupportEnd = 25;
    public const int FamilyPauseMin = 5;
    public const int FamilyPauseEnd = 30;

    /// <summary>The object carrying the spawner; set in the scene.</summary>
    public SceneObject? createManager;

    public SceneObject[] bases = [];
    public List<string> soldiers = [];
    public List<string> supports = [];

    /// <summary>Type of the last support pick; every family loop deploys this type.</summary>
    public int typeNo;

    /// <summary>Mission / 10 in whole numbers: shortens the pauses between support orders.</summary>
    public float difficultyVal;

    public int randomNumber;
    public int rndSayi = 1;
    public int rndSayi2 = 1;
    public string strItem = "";
    public string strItemSoldier = "";

    private bool spawnerMissing;

    private static GameManager? Manager => GameManager.instance.OrNone();

    private GameRandom Random => Host.Random;

    /// <summary>Whether the battle has ended or the front-line bar is full.</summary>
    private static bool Stopped => Manager is { } m && (m.gameOver || m.enemyStop);

    private static bool HasPower => Manager is { } m && m.rightPower >= DeployCost;

    protected override void OnStart()
    {
        bases = [.. Host.FindAllWithTag(Tags.BasePref)];
        var store = Host.Store;
        var mission = store.GetInt(PersistentKeys.ActiveLevel);
        if (store.GetInt(PersistentKeys.IsWorldWar) == 1)
        {
            soldiers = [];
            supports = [];
            EnemyArmyTables.ReadOwnerData(store.GetString(PersistentKeys.SelectedOwnerData), soldiers, supports);
            if (store.GetString(PersistentKeys.EnemyName) == NoEnemy)
            {
                difficultyVal = DifficultyOf(mission);
                return;
            }
        }
        else
        {
            soldiers = EnemyArmyTables.SoldiersFor(mission);
            supports = EnemyArmyTables.SupportsFor(mission);
        }

        CallLater(nameof(OrderSoldier), FirstSoldierOrder);
        CallLater(nameof(OrderRun), Random.Range(RunPauseMin, RunPauseEnd));
        CallLater(nameof(OrderSupport), Random.Range(FirstSupportMin, FirstSupportEnd));
        CallLater(nameof(CreateSoldier), FirstSoldierDeployment);
        difficultyVal = DifficultyOf(mission);
    }

    /// <summary>Mission / 10 in whole numbers.</summary>
    public static float DifficultyOf(int mission) => mission / 10;

    /// <summary>
    /// The longest pause between support orders: 25 s less the difficulty (15 s at mission 100), never below the
    /// shortest pause, so that a mission number beyond the table cannot turn the chain into one order a frame.
    /// </summary>
    public static float SupportPauseLimit(float difficulty) => Math.Clamp(SupportPauseMax - difficulty, SupportPauseMin, SupportPauseMax);

    /// <summary>One soldier deployment, then the next order: 20 s with one chance in three, else 2 … 6 s.</summary>
    public void OrderSoldier()
    {
        if (Stopped)
        {
            return;
        }

        // The next order is booked first, so that a failing deployment cannot end the chain.
        var pause = Random.Range(0, 3) == 0 ? LongSoldierPause : Random.Range(SoldierPauseMin, SoldierPauseMax);
        CallLater(nameof(OrderSoldier), pause);
        CreateSoldier();
    }

    /// <summary>One release pass, then the next one 5 … 14 whole seconds later. Runs to the end of the battle.</summary>
    public void OrderRun()
    {
        CallLater(nameof(OrderRun), Random.Range(RunPauseMin, RunPauseEnd));
        RunOrder();
    }

    /// <summary>One support pick, then the next order 8 … 25 − difficulty seconds later.</summary>
    public void OrderSupport()
    {
        if (Stopped)
        {
            return;
        }

        CallLater(nameof(OrderSupport), Random.Range(SupportPauseMin, SupportPauseLimit(difficultyVal)));
        CreateSupport();
    }

    /// <summary>A soldier of type 1, or with one chance in three a type drawn from <see cref="soldiers"/>.</summary>
    public void CreateSoldier()
    {
        if (!HasPower)
        {
            return;
        }

        rndSayi = 1;
        if (Random.Range(0, 3) == 0 && soldiers.Count > 0)
        {
            randomNumber = Random.Range(0, soldiers.Count);
            strItemSoldier = soldiers[randomNumber];
            rndSayi = EnemyArmyTables.SplitCode(strItemSoldier).Type;
        }

        Spawner?.CreateEnemySoldier(rndSayi);
    }

    /// <summary>Sends "RunSoldiers" to every enemy stop point that holds waiting units.</summary>
    public void RunOrder()
    {
        foreach (var b in bases)
        {
            if (!b.IsAlive())
            {
                continue;
            }

            var stopPoint = b.FindChild(StopPointRightName);
            if (stopPoint?.GetComponent<IEnemyStopPoint>() is { RightTouched: true })
            {
                stopPoint.Send(nameof(IEnemyStopPoint.RunSoldiers), required: false);
            }
        }
    }

    /// <summary>Picks a support code, keeps its type in <see cref="typeNo"/> and deploys its family.</summary>
    public void CreateSupport()
    {
        if (!HasPower || supports.Count == 0)
        {
            return;
        }

        randomNumber = Random.Range(0, supports.Count);
        strItem = supports[randomNumber];
        (rndSayi2, typeNo) = EnemyArmyTables.SplitCode(strItem);
        if (typeNo is < 1 or > 5)
        {
            Log.Warning(BadTypeWarning + typeNo.ToString(CultureInfo.InvariantCulture));
            typeNo = Random.Range(1, 5);
        }

        if (UnitCatalogue.FamilyOfCode(rndSayi2) is { } family && FamilyLoops.ContainsKey(family))
        {
            Deploy(family);
        }
    }

    /// <summary>The loop of each family the enemy supports with: the method its timed calls run, by name.</summary>
    public static IReadOnlyDictionary<UnitFamily, string> FamilyLoops { get; } = new Dictionary<UnitFamily, string>
    {
        [UnitCatalogue.Vehicle] = nameof(CreateVehicle),
        [UnitCatalogue.Cannon] = nameof(CreateCannon),
        [UnitCatalogue.Panzer] = nameof(CreatePanzer),
        [UnitCatalogue.Tank] = nameof(CreateTank),
        [UnitCatalogue.Helicopter] = nameof(CreateHelicopter),
        [UnitCatalogue.Aircraft] = nameof(CreateAirCraft),
        [UnitCatalogue.Ballistics] = nameof(CreateBallistics),
        [UnitCatalogue.Drone] = nameof(CreateDrone),
    };

    public void CreateVehicle() => Deploy(UnitCatalogue.Vehicle);

    public void CreateCannon() => Deploy(UnitCatalogue.Cannon);

    public void CreatePanzer() => Deploy(UnitCatalogue.Panzer);

    public void CreateTank() => Deploy(UnitCatalogue.Tank);

    public void CreateHelicopter() => Deploy(UnitCatalogue.Helicopter);

    public void CreateAirCraft() => Deploy(UnitCatalogue.Aircraft);

    public void CreateBallistics() => Deploy(UnitCatalogue.Ballistics);

    public void CreateDrone() => Deploy(UnitCatalogue.Drone);

    private void Deploy(UnitFamily family)
    {
        Rearm(FamilyLoops[family]);
        Spawner?.Spawn(Sides.Right, family, typeNo);
    }

    // A family, once picked, keeps deploying on its own; a new pick of it starts its loop afresh.
    // Booked before the creation, so that a failing creation cannot end the loop.
    private void Rearm(string family)
    {
        CancelCalls(family);
        var first = Random.Range(FamilyPauseMin, FamilyPauseEnd);
        var period = Random.Range(FamilyPauseMin, FamilyPauseEnd);
        CallRepeating(family, first, period);
    }

    private CreateManagerScript? Spawner
    {
        get
        {
            var spawner = createManager.IsAlive()
                ? createManager.GetComponent<CreateManagerScript>().OrNone()
                : CreateManagerScript.instance.OrNone();
            if (spawner == null && !spawnerMissing)
            {
                spawnerMissing = true;
                Log.Warning(NoSpawnerWarning);
            }

            return spawner;
        }
    }
}
