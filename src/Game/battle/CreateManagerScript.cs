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
    /// <summary>
    /// Turns soldiers only; the enemy's machines are mirrored through a negative x scale in
    /// CreateEnemyUnit instead.
    /// </summary>
    private static readonly Quaternion FacingLeft = Engine.Rotation.Euler(0f, 180f, 0f);

    /// <summary>The live spawner of the battle, or null.</summary>
    public static CreateManagerScript? instance
    {
        get => GameSession.CurrentOrNull?.createManager;
        set => GameSession.Current.createManager = value;
    }

    /// <summary>
    /// Both base positions are read once in OnStart. Machines are placed by offset from them;
    /// soldiers take only the y and z, and get their x from the flags or the drop point.
    /// </summary>
    public Vector3 firstmappos;
    public Vector3 lastmappos;
    /// <summary>
    /// Soldiers per order. Power is asked for once per order, before the loop, so a larger number
    /// still costs one request.
    /// </summary>
    public int soldierUnit = 1;
    public float soldierMesafe = 1f;
    /// <summary>
    /// Running offset along the row of soldiers being created. It must be 0 when an order starts,
    /// so both soldier methods reset it after their loop.
    /// </summary>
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
    /// <summary>
    /// Raised by DropSoldier for the length of one call. While it is set, the cooldown gate is
    /// open, a refusal of power is ignored and tmpPosX replaces the flag position.
    /// </summary>
    public bool isDrop;
    public float tmpPosX;
    /// <summary>
    /// Seconds handed to the cooldown gate. SetFillDuration rewrites it for each valid type, so the
    /// starting 5 counts only until then.
    /// </summary>
    public int fillDuration = 5;
    /// <summary>
    /// The slot button that opened the aiming marker, kept because the unit is ordered later, when
    /// the selection may have moved to another button.
    /// </summary>
    public SceneObject? clickedButton;

    /// <summary>
    /// Buffer reused by GetCreatePosX, which saves a new list on each soldier order.
    /// </summary>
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

        // The fill must equal exactly 1, so 0.99 is refused. A button without an image fails the
        // pattern too and is refused.
        if (!isDrop && button.Image is not { FillAmount: 1f })
        {
            return false;
        }

        // A drop runs through the same soldier methods and passes whatever button is selected at
        // that moment; without the isDrop test it would start a cooldown on that unrelated slot.
        if (!isDrop && buttonObject!.GetComponent<FillButtonScript>() is { } filler)
        {
            filler.FillButton(button, duration);
        }

        return true;
    }

    /// <summary>The slot cooldown of the family's <paramref name="type"/>; a type it has none for keeps the previous.</summary>
    private void SetFillDuration(UnitFamily family, int type)
    {
        if (family.Cooldown.Of(type) is { } seconds)
        {
            fillDuration = (int)seconds;
        }
    }

    /// <summary>
    /// Read at the moment of the press, so it suits units created directly by their slot button.
    /// </summary>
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

    // ---- creation, for both sides, by the family's row ----

    /// <summary>
    /// Creates a unit of <paramref name="family"/> for <paramref name="side"/> ("left" is the player's) as the
    /// family's row says. For the player: the slot's cooldown is set and checked first (the slot just pressed, or for
    /// aimed units the slot that opened the marker), then power; for the enemy power alone.
    /// </summary>
    public void Spawn(string side, UnitFamily family, int type)
    {
        ArgumentNullException.ThrowIfNull(family);
        // What a new unit costs to make counts as building in the frame-time benchmark.
        using var building = Host.CountAsBuilding();
        var isLeft = side == Sides.Left;
        var rule = family.Spawn;
        type = rule.OnlyType ?? type;
        if (rule.Place == SpawnPlace.BehindFrontFlag)
        {
            SpawnSquad(isLeft, family, type);
            return;
        }

        if (isLeft)
        {
            SetFillDuration(family, type);
            if (!StartFillButton(GateButton(family), fillDuration))
            {
                return;
            }
        }

        if (rule.TemplateType(type) is not { } templateType)
        {
            return;
        }

        var name = family.TemplateName(templateType);
        carname = name;
        var template = LoadTemplate((isLeft ? family.TemplateFolder : family.EnemyTemplateFolder) + name);
        if (template == null)
        {
            return;
        }

        var typeRule = rule.For(type);
        if (isLeft && typeRule.ZoomBeforePower is { } zoom)
        {
            Manager?.CameraResize(zoom.Size, zoom.OffsetX);
        }

        if (!PowerDown(name, isLeft))
        {
            return;
        }

        var home = isLeft ? firstmappos : lastmappos;
        var offset = isLeft ? typeRule.PlayerOffset : typeRule.EnemyOffset;
        var unit = Create(template, new Vector3(home.X + offset.X, home.Y + offset.Y, home.Z), Quaternion.Identity);
        if (unit == null)
        {
            return;
        }

        if (!isLeft && rule.EnemyFacing == EnemyFacing.Mirrored)
        {
            var scale = unit.Transform.LocalScale;
            unit.Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        }

        unit.Tag = Sides.Of(isLeft);
        if ((isLeft ? rule.PlayerLayer : rule.EnemyLayer) is { } layer)
        {
            SetLayer(unit, layer);
        }

        if (rule.HealthBar)
        {
            AddHealthBar(unit);
            SideMarker.Attach(unit);
        }

        HitFlash.Prepare(unit);
        if (isLeft)
        {
            Follow(unit, typeRule);
        }
        else
        {
            MirrorSpeed(unit, typeRule.EnemySpeed);
        }
    }

    // The slot a player creation cools down: the one just pressed, or the one that opened the marker.
    private SceneObject? GateButton(UnitFamily family) => family.Press == SlotPress.AimFirst ? clickedButton : SelectedButton;

    /// <summary>A team of <see cref="soldierUnit"/> soldiers six units behind the side's frontmost flag, or where a
    /// carrier drops them; a drop goes ahead without power (and is charged when there is).</summary>
    private void SpawnSquad(bool isLeft, UnitFamily family, int type)
    {
        var rule = family.Spawn;
        // Set for both sides, as the player's creation does; only the player's passes the gate.
        SetFillDuration(family, type);
        if (isLeft && !StartFillButton(SelectedButton, fillDuration))
        {
            return;
        }

        var x = isLeft ? createPosLeft = isDrop ? tmpPosX : GetCreatePosX(true) - SoldierBehindFlag
            : createPosRight = isDrop ? tmpPosX : GetCreatePosX(false) + SoldierBehindFlag;
        soldiername = family.TemplateName(rule.TemplateType(type) ?? 1);
        var template = LoadTemplate((isLeft ? family.TemplateFolder : family.EnemyTemplateFolder) + soldiername);
        if (template == null)
        {
            return;
        }

        if (!PowerDown(soldiername, isLeft) && !isDrop)
        {
            return;
        }

        var home = isLeft ? firstmappos : lastmappos;
        var facing = isLeft || rule.EnemyFacing != EnemyFacing.TurnedAround ? Quaternion.Identity : FacingLeft;
        var team = new SceneObject(Host, SoldierTeamName);
        for (var i = 0; i < soldierUnit; i++)
        {
            // The player's spacing runs down and the enemy's up; either way the team stands one behind the other.
            var soldier = Create(template, new Vector3(isLeft ? x - tempBosluk : x + tempBosluk, home.Y, home.Z), facing);
            if (soldier == null)
            {
                continue;
            }

            soldier.Tag = Sides.Of(isLeft);
            SetLayer(soldier, (isLeft ? rule.PlayerLayer : rule.EnemyLayer) ?? BattleLayers.Default);
            tempBosluk += isLeft ? -soldierMesafe : soldierMesafe;
            soldier.SetParent(team);
            // The player's teams live under the pool; the enemy's stay at the top of the scene.
            if (isLeft && ObjectPool is { } pool)
            {
                team.SetParent(pool);
            }

            soldier.Send(nameof(SoldierScript.ResetSettings), required: false);
            if (rule.HealthBar)
            {
                AddHealthBar(soldier);
                SideMarker.Attach(soldier);
            }

            HitFlash.Prepare(soldier);
        }

        tempBosluk = 0f;
    }

    public void CreateSoldier(int type) => Spawn(Sides.Left, UnitCatalogue.Soldier, type);

    public void CreateEnemySoldier(int type) => Spawn(Sides.Right, UnitCatalogue.Soldier, type);

    /// <summary>A soldier let off by a carrier or a helicopter at <paramref name="x"/>, on its side's ground height,
    /// with no cooldown and whether or not there is power (paid for when there is).</summary>
    public void DropSoldier(bool isLeft, float x, float y, float z, int soldierType)
    {
        isDrop = true;
        tmpPosX = x;
        try
        {
            Spawn(Sides.Of(isLeft), UnitCatalogue.Soldier, soldierType);
        }
        finally
        {
            isDrop = false;
            tmpPosX = 0f;
        }
    }

    public void CreateVehicle(int type) => Spawn(Sides.Left, UnitCatalogue.Vehicle, type);

    public void CreatePanzer(int type) => Spawn(Sides.Left, UnitCatalogue.Panzer, type);

    public void CreateTank(int type) => Spawn(Sides.Left, UnitCatalogue.Tank, type);

    public void CreateHelicopter(int type) => Spawn(Sides.Left, UnitCatalogue.Helicopter, type);

    public void CreateCannon(int type) => Spawn(Sides.Left, UnitCatalogue.Cannon, type);

    public void CreateAirCraft(int type) => Spawn(Sides.Left, UnitCatalogue.Aircraft, type);

    public void CreateBallistics(int type) => Spawn(Sides.Left, UnitCatalogue.Ballistics, type);

    public void CreateDrone(int type) => Spawn(Sides.Left, UnitCatalogue.Drone, type);

    public void CreateEnemyVehicle(int type) => Spawn(Sides.Right, UnitCatalogue.Vehicle, type);

    public void CreateEnemyCannon(int type) => Spawn(Sides.Right, UnitCatalogue.Cannon, type);

    public void CreateEnemyPanzer(int type) => Spawn(Sides.Right, UnitCatalogue.Panzer, type);

    public void CreateEnemyTank(int type) => Spawn(Sides.Right, UnitCatalogue.Tank, type);

    public void CreateEnemyHelicopter(int type) => Spawn(Sides.Right, UnitCatalogue.Helicopter, type);

    public void CreateEnemyAirCraft(int type) => Spawn(Sides.Right, UnitCatalogue.Aircraft, type);

    public void CreateEnemyBallistics(int type) => Spawn(Sides.Right, UnitCatalogue.Ballistics, type);

    public void CreateEnemyDrone(int type) => Spawn(Sides.Right, UnitCatalogue.Drone, type);

    private void Follow(SceneObject unit, TypeSpawn rule)
    {
        switch (rule.Follow)
        {
            case CameraFollowRule.Always:
                break;
            case CameraFollowRule.UnlessCameraOff when Host.Store.GetInt(PersistentKeys.CameraOff) != 1:
                break;
            default:
                return;
        }

        Follow(unit);
        if (rule.FollowZoom is { } zoom)
        {
            Manager?.CameraResize(zoom.Size, zoom.OffsetX);
        }
    }

    private static void MirrorSpeed(SceneObject unit, SpeedMirror mirror)
    {
        var part = mirror switch
        {
            SpeedMirror.Unit => unit,
            SpeedMirror.FirstChild when unit.ChildCount > 0 => unit.GetChild(0),
            _ => null,
        };
        if (part == null)
        {
            return;
        }

        foreach (var speed in part.GetComponents<IMirroredSpeed>())
        {
            speed.NegateSpeed();
        }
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

        // Taken now, while the slot just pressed is still the selected object; the later creation
        // runs its cooldown on this button.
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
            // Created under the marker to take its place, then detached before the marker is
            // switched off, since a child would be hidden with it. It is removed after 3 s.
            mark.SetParent(null);
            Destroy(mark, 3f);
        }

        target.SetActive(false);
        if (target.GetComponent<IAimingMarker>() is { } marker)
        {
            // Clears the aim code, so the marker holds none until CreateTarget sets the next.
            marker.CreateType = 0;
        }
    }

    // ---- helpers ----

    /// <summary>The named layer on the object and all its descendants, inactive ones included.</summary>
    public void SetLayer(SceneObject? obj, string layerName) => GameManager.SetLayerTree(obj, layerName);

    private SceneObject? ObjectPool => objectPool.IsAlive() ? objectPool : objectPool = PoolByName.Find(Host);

    private static GameManager? Manager => GameManager.instance.OrNone();

    /// <summary>
    /// A missing meter counts as a refusal, which stops ordinary orders but not drops, because the
    /// soldier methods overrule a refusal for those.
    /// </summary>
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

    /// <summary>
    /// Logs the missing path here, so callers only need to return on null.
    /// </summary>
    private Template? LoadTemplate(string path)
    {
        var template = Host.Resources.LoadTemplate(path);
        if (template == null)
        {
            Log.Warning($"No unit template at \"{path}\".");
        }

        return template;
    }

    /// <summary>
    /// A missing bar template is logged and the unit stays in play without a bar.
    /// </summary>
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

    /// <summary>
    /// Does nothing when there is no main camera or the camera has no follow component.
    /// </summary>
    private void Follow(SceneObject unit) =>
        Host.Rendering.MainCamera?.SceneObject.GetComponent<ICameraFollow>()?.FollowCam(unit);
}
