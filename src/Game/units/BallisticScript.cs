using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// A missile launcher of either side. Types 1 to 3 first send missiles up from their tubes and a few seconds later
/// let missiles fall on the target from 20 units above it; types 4 and 5 drop one huge missile straight down. The
/// launcher removes itself soon after its first falling missile; destroyed, it burns and becomes a wreck, but the
/// missiles already on their way still fall.
/// </summary>
public sealed class BallisticScript : Component, IMortalUnit
{
    public const string MissileFolder = "Prefabs/Bombs/";
    public const string PointName = "Point";

    /// <summary>A launcher type's missile and its timetable (seconds after its first frame).</summary>
    public sealed record Schedule(string Missile, float[] Launches, float[] Drops);

    /// <summary>By type − 1.</summary>
    public static IReadOnlyList<Schedule> Schedules { get; } =
    [
        new("Rocket1", [2.3f], [4.9f]),
        new("Rocket2", [2.3f, 3.3f, 4.3f], [5.6f, 6.6f, 7.6f]),
        new("Rocket3", [5.3f, 7.3f, 9.3f], [10.6f, 11.6f, 12.6f]),
        new("Rocket4", [], [16f]),
        new("Rocket5", [], [24f]),
    ];

    public static IReadOnlyList<(string NamePart, Vector2 Offset)> BurnOffsets { get; } =
    [
        ("ballistics_type1", new(-0.8f, 0.1f)),
        ("ballistics_type2", new(-0.8f, 0.9f)),
        ("ballistics_type3", new(-0.8f, 0.8f)),
        ("ballistics_type4", new(1f, 1.8f)),
        ("ballistics_type5", new(1.7f, 1.3f)),
    ];

    public static readonly Vector2 OtherBurnOffset = new(-0.6f, 1.05f);

    /// <summary>Falling missiles start this high above the target, and the diving ones this far to its side.</summary>
    public const float DropHeight = 20f;

    public const float DropSpread = 3.2f;

    /// <summary>Each launched missile leaves this much further along the tubes than the one before.</summary>
    public const float LaunchStep = 0.2f;

    /// <summary>The launcher goes this many times the time scale seconds after a falling missile.</summary>
    public const float RemoveFactor = 3f;

    public const float BurnTime = 5f;
    public const float FireScale = 1.5f;
    public const float LaunchFlashSize = 1.2f;

    private SceneObject? point;
    private string rocketname = "Rocket1";
    private HealthBarScript? hbs;
    private float fark;
    private bool isLeft;
    private bool dead;

    public string MissileName => rocketname;

    public bool IsDead => dead;

    private SceneObject? GunChild => SceneObject.FindChild(UnitNames.Gun);

    private static bool IsHeavy(string missile) =>
        missile.Contains('4', StringComparison.Ordinal) || missile.Contains('5', StringComparison.Ordinal);

    protected override void OnStart()
    {
        isLeft = SceneObject.CompareTag(Sides.Left);
        point = Host.Find(PointName);
        var type = MachineWheels.TypeOf(Name);
        if (type > 0)
        {
            var schedule = Schedules[type - 1];
            rocketname = schedule.Missile;
            foreach (var at in schedule.Launches)
                CallLater(nameof(FireRocket), at);
            foreach (var at in schedule.Drops)
                CallLater(nameof(DropRocket), at);
        }
        hbs = BulletHits.HealthBarOf(SceneObject);
    }

    /// <summary>A missile up from the tubes, along the way they are drawn (for a launcher facing left too).</summary>
    public void FireRocket()
    {
        var gun = GunChild ?? SceneObject;
        var p = gun.Transform.Position;
        var m = gun.Transform.WorldMatrix2D;
        var drawn = new Vector2(m.M11, m.M12);
        var facing = gun.Transform.Placement2D.Mirrored
            ? Rotation.Euler(0f, 180f, 0f) * Rotation.AboutZ(MathF.Atan2(drawn.Y, -drawn.X) * (180f / MathF.PI))
            : Rotation.AboutZ(MathF.Atan2(drawn.Y, drawn.X) * (180f / MathF.PI));
        var missile = Create(Host.Resources.LoadTemplate(MissileFolder + rocketname), new Vector3(p.X + fark, p.Y, 0f), facing);
        if (missile != null)
            MuzzleFlash.At(Host, missile, MathF.Atan2(drawn.Y, drawn.X) * (180f / MathF.PI) + 180f, LaunchFlashSize);
        if (isLeft)
            CameraFollow.instance.OrNone()?.StopFollowCam();
        fark += LaunchStep;
    }

    /// <summary>A missile falling on the target: the marked point for the player, the player's current target for
    /// the enemy (none then: nothing falls).</summary>
    public void DropRocket()
    {
        var heavy = IsHeavy(rocketname);
        Vector3 at;
        float turn;
        string layer;
        if (isLeft)
        {
            if (heavy)
            {
                var fire = TargetScript.instance.OrNone()?.firePos ?? Vector2.Zero;
                at = new Vector3(fire.X, fire.Y + DropHeight, 0f);
                turn = -90f;
                if (CameraFollow.instance.OrNone() is { } follow)
                    follow.offset = follow.offset with { X = 0f };
            }
            else
            {
                var p = point.IsAlive() ? point.Transform.Position : Vector3.Zero;
                at = new Vector3(p.X - DropHeight + Host.Random.Range(-DropSpread, DropSpread), p.Y + DropHeight, 0f);
                turn = -45f;
            }
            layer = BattleLayers.BombLeft;
        }
        else
        {
            var target = GameManager.instance.OrNone()?.LeftTarget.OrNone();
            if (target == null)
                return;
            var t = target.Transform.Position;
            at = heavy
                ? new Vector3(t.X, t.Y + DropHeight, 0f)
                : new Vector3(t.X + DropHeight + Host.Random.Range(-DropSpread, DropSpread), t.Y + DropHeight, 0f);
            turn = heavy ? -90f : -135f;
            layer = BattleLayers.BombRight;
        }
        var missile = Create(Host.Resources.LoadTemplate(MissileFolder + rocketname), at, Rotation.AboutZ(turn));
        if (missile != null)
        {
            GameManager.SetLayerTree(missile, layer);
            missile.SetParent(null);
        }
        if (isLeft && point.IsAlive())
            CameraFollow.instance.OrNone()?.FollowCam(point);
        Destroy(SceneObject, RemoveFactor * Time.TimeScale);
    }

    protected override void OnTrigger(Collider other) => BulletHits.OnMachine(hbs.OrNone() ?? (hbs = BulletHits.HealthBarOf(SceneObject)), other);

    public void Die()
    {
        if (dead)
            return;
        dead = true;
        MachineWheels.Effect(SceneObject, MachineWheels.BurnEffectPath, GetBurnPos(), FireScale);
        CallLater(nameof(DestroyAfterWhile), BurnTime);
        // Missiles already on their way still fall: only the launches stop.
        CancelCalls(nameof(FireRocket));
    }

    public void DestroyAfterWhile() => GameManager.instance.OrNone()?.DestroyObject(SceneObject);

    public Vector3 GetBurnPos() => MachineWheels.Place(SceneObject, MachineWheels.BurnOffset(Name, BurnOffsets, OtherBurnOffset));

    protected override void OnDestroyed()
    {
        if (isLeft)
            CameraFollow.instance.OrNone()?.StopFollowCam();
    }
}
