using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Creates every unit of both armies: the player's from slot presses and the aiming marker, the enemy's on its
/// controller's orders, and soldiers dropped by carriers. For the player a slot's cooldown is checked and started
/// before power is asked for, so a press that fails for want of power still cools the slot down.
/// </summary>
public class CreateManagerScript : Component
{
    public const string HealthBarPath = "Prefabs/Other/HealthBar";
    public const string SetTargetPath = "Prefabs/SetTarget";
    public const string SoldierTeamName = "SoldierTeam";
    public const string ObjectPoolName = "ObjectPool";

    /// <summary>How far behind a side's frontmost flag its soldiers appear.</summary>
    public const float SoldierBehindFlag = 6f;

    private static readonly Vector3 HealthBarPlace = new(0f, 0f, 50f);
    private static readonly Quaternion FacingLeft = Engine.Rotation.Euler(0f, 180f, 0f);

    /// <summary>The live spawner of the battle, or null.</summary>
    public static CreateManagerScript? instance
    {
        get => GameSession.CurrentOrNull?.createManager;
        set => GameSession.Current.createManager = value;
    }

    public Vector3 firstmappos;
    public Vector3 lastmappos;
    public int soldierUnit = 1;
    public float soldierMesafe = 1f;
    public float tempBosluk;

    /// <summary>The aiming marker and the button that fires it; set in the scene.</summary>
    public SceneObject? target;
    public SceneObject? buttonFire;

    /// <summary>Parent of the player's soldier teams; set in the scene (looked up by name otherwise).</summary>
    public SceneObject? objectPool;

    public string soldiername = "soldier_type1";
    public string carname = "car";
    public float createPosLeft;
    public float createPosRight;
    public bool isDrop;
    public float tmpPosX;
    public int fillDuration = 5;
    public SceneObject? clickedButton;

    private readonly List<SceneObject> flags = [];

    protected override void OnCreate() => SingleInstance.Claim(ref GameSession.Of(Host).createManager, this);

    /// <summary>The two home bases the sides' units start from.</summary>
    public static readonly SceneLookup PlayerBase = SceneLookup.ByTag(Tags.FirstMap).Child(Tags.BasePref);
    public static readonly SceneLookup EnemyBase = SceneLookup.ByTag(Tags.LastMap).Child(Tags.BasePref);
    public static readonly SceneLookup PoolByName = SceneLookup.ByPath(ObjectPoolName);

    protected override void OnStart()
    {
        firstmappos = BasePosition(PlayerBase);
        lastmappos = BasePosition(EnemyBase);
        createPosLeft = firstmappos.X;
        createPosRight = lastmappos.X;
    }

    private Vector3 BasePosition(SceneLookup lookup)
    {
        var basepref = lookup.Find(Host);
        if (basepref == null)
        {
            Log.Warning($"No {lookup}; units of that side start at the origin.");
            return Vector3.Zero;
        }

        return basepref.Transform.Position;
    }

    // ---- cooldowns ----

    /// <summary>
    /// The cooldown gate of a player creation: a button that is not there (or no button) lets it through without a
    /// cooldown; otherwise only a full fill lets it through, and starts the cooldown. A drop passes and starts none.
    /// </summary>
    public bool StartFillButton(SceneObject? buttonObject, int duration)
    {
        var button = buttonObject.IsAlive() ? buttonObject.GetComponent<Button>() : null;
        if (button == null)
        {
            return true;
        }

        if (!isDrop && button.Image is not { FillAmount: 1f })
        {
            return false;
        }

        if (!isDrop && buttonObject!.GetComponent<FillButtonScript>() is { } filler)
        {
            filler.FillButton(button, duration);
        }

        return true;
    }

    /// <summary>Slot cooldowns by family and type: soldiers 2, 2, 7, 5, 7, 10 s; carriers 14 + type; the rest 24 + 2 × type.
    /// A soldier type outside 1 … 6 keeps the previous duration.</summary>
    private void SetFillDuration(UnitFamily family, int type)
    {
        if (family == UnitCatalogue.Soldier)
        {
            if (type is >= 1 and <= 6)
            {
                fillDuration = (int)UnitCatalogue.Soldier.Cooldowns[type - 1];
            }

            return;
        }

        if (type is < 1 or > 6)
        {
            return;
        }

        fillDuration = family == UnitCatalogue.Vehicle ? 14 + type : 24 + (2 * type);
    }

    private SceneObject? SelectedButton => Host.UI.Events.CurrentSelected;

    /// <summary>Greatest x of the player's flags (−10000 with none), or the smallest x of the enemy's (10000).</summary>
    public float GetCreatePosX(bool isLeft)
    {
        Host.FindAllWithTag(Tags.Flag, flags);
        var best = isLeft ? -10000f : 10000f;
        var side = Sides.Of(isLeft);
        foreach (var flag in flags)
        {
            if (flag.GetComponent<FlagScript>() is not { } script || script.owner != side)
            {
                continue;
            }

            var x = flag.Transform.Position.X;
            best = isLeft ? Math.Max(best, x) : Math.Min(best, x);
        }

        return best;
    }

    // ---- soldiers ----

    public void CreateSoldier(int type)
    {
        SetFillDuration(UnitCatalogue.Soldier, type);
        if (!StartFillButton(SelectedButton, fillDuration))
        {
            return;
        }

        createPosLeft = isDrop ? tmpPosX : GetCreatePosX(true) - SoldierBehindFlag;
        soldiername = SoldierTemplateName(type);
        var template = LoadTemplate(UnitCatalogue.Soldier.TemplateFolder + soldiername);
        if (template == null)
        {
            return;
        }

        if (!PowerDown(soldiername, true) && !isDrop)
        {
            return;
        }

        var team = new SceneObject(Host, SoldierTeamName);
        for (var i = 0; i < soldierUnit; i++)
        {
            var soldier = Create(template, new Vector3(createPosLeft - tempBosluk, firstmappos.Y, firstmappos.Z), Quaternion.Identity);
            if (soldier == null)
            {
                continue;
            }

            soldier.Tag = Sides.Left;
            SetLayer(soldier, BattleLayers.SoldierLeft);
            tempBosluk -= soldierMesafe;
            soldier.SetParent(team);
            if (ObjectPool is { } pool)
            {
                team.SetParent(pool);
            }

            soldier.Send(nameof(SoldierScript.ResetSettings), required: false);
            AddHealthBar(soldier);
        }

        tempBosluk = 0f;
    }

    public void CreateEnemySoldier(int type)
    {
        SetFillDuration(UnitCatalogue.Soldier, type);
        createPosRight = isDrop ? tmpPosX : GetCreatePosX(false) + SoldierBehindFlag;
        soldiername = SoldierTemplateName(type);
        var template = LoadTemplate(UnitCatalogue.Soldier.TemplateFolder + soldiername);
        if (template == null)
        {
            return;
        }

        if (!PowerDown(soldiername, false) && !isDrop)
        {
            return;
        }

        var team = new SceneObject(Host, SoldierTeamName);
        for (var i = 0; i < soldierUnit; i++)
        {
            var soldier = Create(template, new Vector3(createPosRight + tempBosluk, lastmappos.Y, lastmappos.Z), FacingLeft);
            if (soldier == null)
            {
                continue;
            }

            soldier.Tag = Sides.Right;
            SetLayer(soldier, BattleLayers.SoldierRight);
            tempBosluk += soldierMesafe;
            soldier.SetParent(team);
            soldier.Send(nameof(SoldierScript.ResetSettings), required: false);
            AddHealthBar(soldier);
        }

        tempBosluk = 0f;
    }

    /// <summary>A soldier let off by a carrier or a helicopter at <paramref name="x"/>, on its side's ground height,
    /// with no cooldown and whether or not there is power (paid for when there is).</summary>
    public void DropSoldier(bool isLeft, float x, float y, float z, int soldierType)
    {
        isDrop = true;
        tmpPosX = x;
        try
        {
            if (isLeft)
            {
                CreateSoldier(soldierType);
            }
            else
            {
                CreateEnemySoldier(soldierType);
            }
        }
        finally
        {
            isDrop = false;
            tmpPosX = 0f;
        }
    }

    private static string SoldierTemplateName(int type) =>
        "soldier_type" + (type is >= 2 and <= 9 ? type : 1).ToString(CultureInfo.InvariantCulture);

    // ---- the player's other units ----

    public void CreateVehicle(int type) => CreatePlayerUnit(UnitCatalogue.Vehicle, type, SelectedButton);

    public void CreatePanzer(int type) => CreatePlayerUnit(UnitCatalogue.Panzer, type, SelectedButton);

    public void CreateTank(int type) => CreatePlayerUnit(UnitCatalogue.Tank, type, SelectedButton);

    public void CreateHelicopter(int type) => CreatePlayerUnit(UnitCatalogue.Helicopter, type, SelectedButton);

    public void CreateCannon(int type) => CreatePlayerUnit(UnitCatalogue.Cannon, type, clickedButton);

    public void CreateAirCraft(int type) => CreatePlayerUnit(UnitCatalogue.Aircraft, type, clickedButton);

    public void CreateBallistics(int type) => CreatePlayerUnit(UnitCatalogue.Ballistics, type, clickedButton);

    public void CreateDrone(int type) => CreatePlayerUnit(UnitCatalogue.Drone, 1, clickedButton);

    private void CreatePlayerUnit(UnitFamily family, int type, SceneObject? gateButton)
    {
        SetFillDuration(family, type);
        if (!StartFillButton(gateButton, fillDuration))
        {
            return;
        }

        if (TemplateName(family, type) is not { } name)
        {
            return;
        }

        carname = name;
        var template = LoadTemplate(family.TemplateFolder + name);
        if (template == null)
        {
            return;
        }

        // Heavy bombers zoom the camera out before power is asked for.
        if (family == UnitCatalogue.Aircraft && type is 4 or 5)
        {
            Manager?.CameraResize(5.1f, 8.5f);
        }

        if (!PowerDown(name, true))
        {
            return;
        }

        var (dx, dy) = PlayerOffset(family, type);
        var unit = Create(template, new Vector3(firstmappos.X + dx, firstmappos.Y + dy, firstmappos.Z), Quaternion.Identity);
        if (unit == null)
        {
            return;
        }

        unit.Tag = Sides.Left;
        if (family == UnitCatalogue.Vehicle || family == UnitCatalogue.Panzer || family == UnitCatalogue.Tank)
        {
            SetLayer(unit, BattleLayers.CarLeft);
            AddHealthBar(unit);
        }
        else if (family == UnitCatalogue.Cannon)
        {
            SetLayer(unit, BattleLayers.CarLeft);
        }
        else if (family == UnitCatalogue.Ballistics)
        {
            SetLayer(unit, BattleLayers.CarLeft);
            AddHealthBar(unit);
            var heavy = unit.Name.Contains("type4", StringComparison.Ordinal) || unit.Name.Contains("type5", StringComparison.Ordinal);
            if (!heavy)
            {
                Follow(unit);
            }
            else if (Host.Store.GetInt(PersistentKeys.CameraOff) != 1)
            {
                Follow(unit);
                Manager?.CameraResize(5.3f, 2f);
            }
        }
        else if (family == UnitCatalogue.Drone)
        {
            Follow(unit);
        }
    }

    /// <summary>Where the player's unit appears relative to the player's base.</summary>
    private static (float X, float Y) PlayerOffset(UnitFamily family, int type)
    {
        if (family == UnitCatalogue.Cannon)
        {
            return (-15f, 0.8f);
        }

        if (family == UnitCatalogue.Helicopter)
        {
            return type == 5 ? (-15.5f, 11.9f) : (-15f, HelicopterHeight(type));
        }

        if (family == UnitCatalogue.Aircraft)
        {
            return (-10f, AircraftHeight(type));
        }

        if (family == UnitCatalogue.Ballistics)
        {
            return (-10f, 1.6f);
        }

        if (family == UnitCatalogue.Drone)
        {
            return (-2f, 4.8f);
        }

        return (-9f, 0.8f);
    }

    private static float HelicopterHeight(int type) => type is 1 or 2 ? 4.6f : 4.3f;

    private static float AircraftHeight(int type) => type switch
    {
        4 => 6.4f,
        5 => 7f,
        _ => 5.5f,
    };

    // ---- the enemy's other units ----

    public void CreateEnemyVehicle(int type) => CreateEnemyUnit(UnitCatalogue.Vehicle, type);

    public void CreateEnemyCannon(int type) => CreateEnemyUnit(UnitCatalogue.Cannon, type);

    public void CreateEnemyPanzer(int type) => CreateEnemyUnit(UnitCatalogue.Panzer, type);

    public void CreateEnemyTank(int type) => CreateEnemyUnit(UnitCatalogue.Tank, type);

    public void CreateEnemyHelicopter(int type) => CreateEnemyUnit(UnitCatalogue.Helicopter, type);

    public void CreateEnemyAirCraft(int type) => CreateEnemyUnit(UnitCatalogue.Aircraft, type);

    public void CreateEnemyBallistics(int type) => CreateEnemyUnit(UnitCatalogue.Ballistics, type);

    public void CreateEnemyDrone(int type) => CreateEnemyUnit(UnitCatalogue.Drone, 1);

    private void CreateEnemyUnit(UnitFamily family, int type)
    {
        if (TemplateName(family, type) is not { } name)
        {
            return;
        }

        carname = name;
        var template = LoadTemplate(family.EnemyTemplateFolder + name);
        if (template == null || !PowerDown(name, false))
        {
            return;
        }

        var (dx, dy) = EnemyOffset(family, type);
        var unit = Create(template, new Vector3(lastmappos.X + dx, lastmappos.Y + dy, lastmappos.Z), Quaternion.Identity);
        if (unit == null)
        {
            return;
        }

        // The drone places itself when it starts; every other machine faces left.
        if (family != UnitCatalogue.Drone)
        {
            var scale = unit.Transform.LocalScale;
            unit.Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        }

        unit.Tag = Sides.Right;
        if (family == UnitCatalogue.Vehicle || family == UnitCatalogue.Panzer || family == UnitCatalogue.Tank)
        {
            SetLayer(unit, BattleLayers.CarRight);
            AddHealthBar(unit);
            NegateSpeed(unit);
        }
        else if (family == UnitCatalogue.Cannon)
        {
            SetLayer(unit, BattleLayers.CarRight);
        }
        else if (family == UnitCatalogue.Ballistics)
        {
            SetLayer(unit, BattleLayers.CarRight);
            AddHealthBar(unit);
        }
        else if (family == UnitCatalogue.Helicopter && type != 5 && unit.ChildCount > 0)
        {
            NegateSpeed(unit.GetChild(0));
        }
        else if (family == UnitCatalogue.Aircraft)
        {
            NegateSpeed(unit);
        }
    }

    /// <summary>Where the enemy's unit appears relative to the enemy's base.</summary>
    private static (float X, float Y) EnemyOffset(UnitFamily family, int type)
    {
        if (family == UnitCatalogue.Cannon)
        {
            return (15f, 0.8f);
        }

        if (family == UnitCatalogue.Helicopter)
        {
            return type == 5 ? (15.5f, 15f) : (10f, HelicopterHeight(type));
        }

        if (family == UnitCatalogue.Aircraft)
        {
            return (10f, AircraftHeight(type));
        }

        if (family == UnitCatalogue.Ballistics)
        {
            return (20f, 1.6f);
        }

        if (family == UnitCatalogue.Drone)
        {
            return (-2f, 4.8f);
        }

        return (9f, 0.8f);
    }

    private static void NegateSpeed(SceneObject unit)
    {
        foreach (var speed in unit.GetComponents<IMirroredSpeed>())
        {
            speed.NegateSpeed();
        }
    }

    /// <summary>The family's template name for types 1 … 5 ("tank_type3"); the drone's is always "drone_type1".</summary>
    private static string? TemplateName(UnitFamily family, int type)
    {
        if (family == UnitCatalogue.Drone)
        {
            return "drone_type1";
        }

        return type is >= 1 and <= 5 ? family.TemplateStem + type.ToString(CultureInfo.InvariantCulture) : null;
    }

    // ---- the aiming marker ----

    /// <summary>Opens the aiming marker for aim code <paramref name="aimCode"/>; a second press while it shows cancels.</summary>
    public void CreateTarget(int aimCode)
    {
        if (target.IsAlive() && target.ActiveSelf)
        {
            target.SetActive(false);
            buttonFire.OrNone()?.SetActive(false);
            return;
        }

        clickedButton = SelectedButton;
        buttonFire.OrNone()?.SetActive(true);
        if (!target.IsAlive())
        {
            return;
        }

        target.SetActive(true);
        if (target.GetComponent<IAimingMarker>() is { } marker)
        {
            marker.CreateType = aimCode;
        }
    }

    /// <summary>Closes the aiming marker without firing it (the battle has ended).</summary>
    public void HideTarget()
    {
        buttonFire.OrNone()?.SetActive(false);
        if (!target.IsAlive())
        {
            return;
        }

        target.SetActive(false);
        if (target.GetComponent<IAimingMarker>() is { } marker)
        {
            marker.CreateType = 0;
        }
    }

    /// <summary>After the marker has fired: a short-lived impact mark where it stood, and the marker goes idle.</summary>
    public void CloseTarget()
    {
        buttonFire.OrNone()?.SetActive(false);
        if (!target.IsAlive())
        {
            return;
        }

        var mark = Create(Host.Resources.LoadTemplate(SetTargetPath), target);
        if (mark != null)
        {
            mark.SetParent(null);
            Destroy(mark, 3f);
        }

        target.SetActive(false);
        if (target.GetComponent<IAimingMarker>() is { } marker)
        {
            marker.CreateType = 0;
        }
    }

    // ---- helpers ----

    /// <summary>The named layer on the object and all its descendants, inactive ones included.</summary>
    public void SetLayer(SceneObject? obj, string layerName) => GameManager.SetLayerTree(obj, layerName);

    private SceneObject? ObjectPool => objectPool.IsAlive() ? objectPool : objectPool = PoolByName.Find(Host);

    private static GameManager? Manager => GameManager.instance.OrNone();

    private bool PowerDown(string templateName, bool isLeft)
    {
        var power = PowerScript.instance.OrNone();
        if (power == null)
        {
            Log.Warning($"No power meter in the battle; \"{templateName}\" is not created.");
            return false;
        }

        return power.PowerDown(templateName, isLeft);
    }

    private Template? LoadTemplate(string path)
    {
        var template = Host.Resources.LoadTemplate(path);
        if (template == null)
        {
            Log.Warning($"No unit template at \"{path}\".");
        }

        return template;
    }

    private void AddHealthBar(SceneObject unit)
    {
        var bar = Host.Resources.LoadTemplate(HealthBarPath);
        if (bar == null)
        {
            Log.Warning($"No health bar template at \"{HealthBarPath}\".");
            return;
        }

        Create(bar, HealthBarPlace, Quaternion.Identity, unit);
    }

    private void Follow(SceneObject unit) =>
        Host.Rendering.MainCamera?.SceneObject.GetComponent<ICameraFollow>()?.FollowCam(unit);
}
