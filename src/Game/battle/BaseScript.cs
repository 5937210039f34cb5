using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// One stop point of a base ("stoppointleft" for the player's units, "stoppointright" for the enemy's): units of
/// its side that walk in are held here, queued one behind the other, and raise their side's flag on the base
/// 3 s later. A release hides the stop point for 5 s so the waiting units walk on.
/// </summary>
public class BaseScript : Component, IEnemyStopPoint
{
    public const string StopPointLeftName = "stoppointleft";
    public const string StopPointRightName = "stoppointright";
    public const string FlagName = "flag";
    public const string CanvasName = "Canvas";
    public const string PlayStopCanvasName = "Canvas 2";
    public const string PlayStopButtonName = "ButtonPlayStop";

    /// <summary>How long a capture takes before the flag shows the new side.</summary>
    public const float CaptureTime = 3f;

    /// <summary>How long a released stop point stays open.</summary>
    public const float ReleaseTime = 5f;

    /// <summary>Units within this distance of the base are sent on by a release.</summary>
    public const float ReleaseRadius = 10f;

    /// <summary>How far an enemy unit that stops pushes the enemy's stop point back.</summary>
    public const float RightQueueStep = 0.35f;

    public const string NoManagerError = "GameManager.instance null. CheckVictory fonksiyonu çalıştırılamaz.";
    public const string NoFlagRendererWarning = "FlagSquare altında SpriteRenderer bulunamadı: ";

    public SceneObject? flag;
    public SceneObject? targetObjectcanvas;
    public Vector2 mainPos;
    public bool leftobject = true;
    public bool rightTouched;
    public SceneObject? targetObject;
    public SceneObject? targetObject2;
    public string targetTag = Sides.Left;

    // Reused by the release's area query and the victory check.
    private readonly List<Collider> nearby = [];
    private readonly List<SceneObject> flags = [];

    public bool RightTouched => rightTouched;

    /// <summary>The base this stop point belongs to.</summary>
    public SceneObject? Base => SceneObject.Parent;

    protected override void OnStart()
    {
        flag = Base?.FindChild(FlagName);
        targetObjectcanvas = Base?.FindChild(CanvasName);
        targetObjectcanvas?.SetActive(false);
        mainPos = new Vector2(Transform.Position.X, Transform.Position.Y);
        leftobject = SceneObject.Name.Contains("left", StringComparison.Ordinal);
    }

    protected override void OnTrigger(Collider other)
    {
        try
        {
            Arrive(other);
        }
        catch (Exception ex)
        {
            Log.Warning($"Stop point \"{SceneObject.Name}\" could not take \"{other.SceneObject.Name}\": {ex.Message}");
        }
    }

    private void Arrive(Collider other)
    {
        var unit = other.SceneObject;
        if (!unit.Name.Contains("type", StringComparison.Ordinal))
            return;
        var manager = GameManager.instance;
        var isVehicle = unit.Name.Contains("vehicle", StringComparison.Ordinal);
        if (leftobject && unit.CompareTag(Sides.Left))
        {
            if (!isVehicle && !PlayerAdvancing())
            {
                unit.Send(nameof(IUnitOrders.StopOrder), required: false);
                targetObjectcanvas?.SetActive(true);
                // The next unit stops behind this one.
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X - (2f * other.Bounds.Extents.X), p.Y, 0f);
            }
            if (manager.IsAlive() && !Shows(manager!, flag, Sides.Left))
            {
                StartCapture(Sides.Left, nameof(ChangeFlagLeft));
            }
        }
        else if (!leftobject && unit.CompareTag(Sides.Right))
        {
            rightTouched = true;
            if (!isVehicle)
                unit.Send(nameof(IUnitOrders.StopOrder), required: false);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + RightQueueStep, p.Y, 0f);
            if (manager.IsAlive() && !Shows(manager!, flag, Sides.Right))
            {
                StartCapture(Sides.Right, nameof(ChangeFlagRight));
            }
        }
    }

    private void StartCapture(string side, string change)
    {
        var script = flag?.GetComponent<FlagScript>();
        if (script != null)
            script.owner = side;
        flag?.GetComponent<Animator>()?.Play(SceneryTemplates.FlagCaptureState);
        CallLater(change, CaptureTime);
    }

    /// <summary>True when this base's hold-or-advance button is set to advance.</summary>
    private bool PlayerAdvancing() =>
        Base?.FindChild(PlayStopCanvasName)?.FindChild(PlayStopButtonName)?.GetComponent<PlayStopScript>() is { isOpen: true };

    private static SpriteRenderer? PictureUnder(SceneObject? flagObject) =>
        flagObject?.FindChild(FlagScript.FlagSquareName)?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    public void ChangeFlagLeft() =>
        ChangeFlag(BattleLayers.BaseBlockLeft, Sides.Left, GameManager.instance.IsAlive() ? GameManager.instance!.LeftFlag : null);

    public void ChangeFlagRight() =>
        ChangeFlag(BattleLayers.BaseBlockRight, Sides.Right, GameManager.instance.IsAlive() ? GameManager.instance!.RightFlag : null);

    /// <summary>
    /// Whether a flag shows <paramref name="side"/>'s country. When both sides share one picture (a player with no
    /// country is "EmptyFlag", like the computer enemy), the picture says nothing, so the side that changed it last
    /// counts; otherwise every base would read as both sides' and the first check would end the battle.
    /// </summary>
    private static bool Shows(GameManager manager, SceneObject? flagObject, string side)
    {
        if (manager.LeftFlag == manager.RightFlag)
            return flagObject?.GetComponent<FlagScript>()?.HeldBy == side;
        var country = side == Sides.Left ? manager.LeftFlag : manager.RightFlag;
        var name = flagObject?.GetComponent<FlagScript>()?.PictureName ?? PictureUnder(flagObject)?.SpriteName;
        return name == country;
    }

    private void ChangeFlag(string layer, string side, string? country)
    {
        var held = flag?.GetComponent<FlagScript>();
        if (held != null)
            held.HeldBy = side;
        try
        {
            if (Base is { } b)
                b.Layer = BattleLayers.Ensure(Host, layer);
            var renderer = PictureUnder(flag);
            if (renderer != null && country != null)
                renderer.Sprite = Host.Resources.LoadSprite(GameManager.FlagPictureFolder + country);
        }
        catch (Exception ex)
        {
            Log.Warning($"Flag of \"{Base?.Name}\" could not change: {ex.Message}");
        }
        CheckVictory();
    }

    /// <summary>Ends the battle when every flag on the field shows one side's country.</summary>
    public void CheckVictory()
    {
        var manager = GameManager.instance;
        if (!manager.IsAlive())
        {
            Log.Error(NoManagerError);
            return;
        }
        var allLeft = AllFlagsShow(manager!, Sides.Left);
        var allRight = AllFlagsShow(manager, Sides.Right);
        if (allLeft)
            manager.GameOver(true);
        else if (allRight)
            manager.GameOver(false);
    }

    private bool AllFlagsShow(GameManager manager, string side)
    {
        Host.FindAllWithTag(Tags.Flag, flags);
        foreach (var f in flags)
        {
            var renderer = PictureUnder(f);
            if (renderer == null)
            {
                Log.Warning(NoFlagRendererWarning + f.Name);
                continue;
            }
            if (!Shows(manager, f, side))
                return false;
        }
        return true;
    }

    /// <summary>Sends this side's waiting units at the base on and opens the stop point for 5 s.</summary>
    public void RunSoldiers()
    {
        var b = Base;
        targetObject = b?.FindChild(StopPointLeftName);
        targetObject2 = b?.FindChild(StopPointRightName);
        targetObjectcanvas = b?.FindChild(CanvasName) ?? targetObjectcanvas;
        if (!leftobject)
            targetTag = Sides.Right;
        CallLater(nameof(DeactivateObject), 0f);
        CallLater(nameof(ReactivateObject), ReleaseTime);
        SendOnWaiting();
    }

    /// <summary>
    /// Sends this side's units near the base on without opening the stop point: the repeated release of an
    /// advancing base. Arrivals there are not stopped anyway, and a stop point kept open by back-to-back releases
    /// would never see a unit pass, so the base could not be captured while advancing.
    /// </summary>
    public void SendOnWaiting()
    {
        if (!leftobject)
            targetTag = Sides.Right;
        var centre = Base?.Transform.Position ?? Transform.Position;
        Host.PhysicsWorld.OverlapCircle(new Vector2(centre.X, centre.Y), ReleaseRadius, nearby);
        foreach (var c in nearby.ToArray())
        {
            var o = c.SceneObject;
            if (o.IsAlive() && o.CompareTag(targetTag) && !o.Name.Contains("vehicle", StringComparison.Ordinal))
                o.Send(nameof(IUnitOrders.MoveOrder), required: false);
        }
    }

    public void DeactivateObject()
    {
        if (leftobject)
        {
            targetObjectcanvas?.SetActive(false);
            (targetObject ?? SceneObject).SetActive(false);
        }
        else
        {
            (targetObject2 ?? SceneObject).SetActive(false);
        }
    }

    public void ReactivateObject()
    {
        SceneObject.SetActive(true);
        Transform.Position = new Vector3(mainPos.X, mainPos.Y, 0f);
        if (!leftobject)
            rightTouched = false;
    }

    public void PlayRunSound()
    {
        if (GameManager.instance.IsAlive())
            GameManager.instance!.RunSound();
    }
}
