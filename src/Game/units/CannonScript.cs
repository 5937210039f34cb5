using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// A towed gun of either side: stands where it was put, and 2.3 s later fires one shell on a ballistic arc at the
/// marked point (the player's) or at the player's current target (the enemy's), with the launch speed worked out
/// from the distance and the gun's elevation. The player's camera rides with the gun and then the shell. The gun is
/// removed 5 s after it fired.
/// </summary>
public sealed class CannonScript : Component
{
    public const string ShellFolder = "Prefabs/Bullets/";
    public const string FireSound = "Sounds/AllSounds/shtcannon";
    public const float FireVolume = 0.26f;

    public const float LaunchDelay = 2.3f;
    public const float RemoveAfter = 5f;
    public const float RemoveAfterShell = 5.5f;

    /// <summary>The shell is aimed for a range of the distance over this.</summary>
    public const float RangeDivisor = 2.2f;

    public const float DefaultElevation = 25f;

    /// <summary>Shells by cannon type − 1.</summary>
    public static IReadOnlyList<string> Shells { get; } =
        ["bullet_cannon", "bullet_cannon2", "bullet_cannon3", "bullet_cannon4", "bullet_cannon5"];

    private SceneObject? arrow;
    private float angle;
    private float throwangle = DefaultElevation;
    private string bulletname = Shells[0];
    private SceneObject? trgt;
    private bool isLeft;

    /// <summary>The shell in flight, or null.</summary>
    public SceneObject? Shell => arrow;

    public float Elevation => throwangle;

    public string ShellName => bulletname;

    /// <summary>The launch speed of the last shell (0 before it fired).</summary>
    public float LaunchSpeed { get; private set; }

    /// <summary>The range the last shell was aimed for.</summary>
    public float Range { get; private set; }

    private SceneObject? GunChild => SceneObject.FindChild(UnitNames.Gun);

    protected override void OnStart()
    {
        isLeft = SceneObject.CompareTag(Sides.Left);
        if (GunChild is { } gun)
            throwangle = Rotation.Wrap(gun.Transform.LocalEulerAngles.Z);
        if (!(throwangle > 0f && throwangle < 90f))
        {
            // The launch speed divides by sin(2 × elevation): a level or upright gun could never reach.
            Log.Warning($"{Name}: a gun elevation of {throwangle}° cannot reach a target; firing at {CannonTemplates.FallbackElevation}°.");
            throwangle = CannonTemplates.FallbackElevation;
        }
        if (isLeft)
            Follow(SceneObject);
        var type = MachineWheels.TypeOf(Name);
        if (type > 0)
            bulletname = Shells[type - 1];
        trgt = MachineWheels.OpposingTarget(isLeft);
        CallLater(nameof(Launch), LaunchDelay);
    }

    public void Launch()
    {
        float targetX;
        if (isLeft)
        {
            targetX = TargetScript.instance.OrNone()?.firePos.X ?? Transform.Position.X;
        }
        else if (trgt.IsAlive())
        {
            targetX = trgt.Transform.Position.X;
        }
        else
        {
            Destroy(SceneObject, RemoveAfter);
            return;
        }
        LaunchBomb(MathF.Abs(targetX - Transform.Position.X) / RangeDivisor);
        Destroy(SceneObject, RemoveAfter);
    }

    public void LaunchBomb(float range)
    {
        var g = Host.PhysicsWorld.Gravity.Length();
        var s = MathF.Sin(2f * throwangle * (MathF.PI / 180f));
        var me = Transform.Position;
        Vector2 aim;
        if (isLeft)
        {
            aim = TargetScript.instance.OrNone()?.firePos ?? new Vector2(me.X, me.Y);
        }
        else if (trgt.IsAlive())
        {
            var t = trgt.Transform.Position;
            aim = new Vector2(t.X, t.Y);
        }
        else
        {
            aim = new Vector2(me.X, me.Y);
        }
        var toward = new Vector3(aim.X - me.X, aim.Y - me.Y, -me.Z);
        var u = toward.Length() > 0.00001f ? Vector3.Normalize(toward) : Vector3.Zero;
        var up = (isLeft ? throwangle : -throwangle) * (MathF.PI / 180f);
        var dir = Vector2.Transform(new Vector2(u.X, u.Y), Matrix3x2.CreateRotation(up));

        var gun = GunChild ?? SceneObject;
        var at = gun.Transform.Position;
        arrow = Create(Host.Resources.LoadTemplate(ShellFolder + bulletname), new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        if (arrow == null)
            return;
        // On its side's bomb layer, so it does not burst in its own barrel or on its own side's machines.
        GameManager.SetLayerTree(arrow, isLeft ? BattleLayers.BombLeft : BattleLayers.BombRight);
        Range = range;
        LaunchSpeed = MathF.Sqrt(g * range / s);
        arrow.GetComponent<Rigidbody>()?.AddImpulse(LaunchSpeed * dir);
        MuzzleFlash.At(Host, gun.FindChild(MuzzleFlash.MuzzleChild) ?? gun, MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI), FlashSize);
        if (isLeft)
            Follow(arrow);
        Blast.PlayOnEffectsSource(Host, FireSound, FireVolume);
        Destroy(SceneObject, RemoveAfterShell);
    }

    /// <summary>The flash at the mouth grows with the gun.</summary>
    private float FlashSize => 1f + (0.15f * Math.Max(0, MachineWheels.TypeOf(Name) - 1));

    protected override void OnPhysicsStep()
    {
        if (!arrow.IsAlive())
            return;
        if (arrow.GetComponent<Rigidbody>() is not { } body)
            return;
        var v = body.Velocity;
        angle = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        arrow.Transform.Rotation = Rotation.AboutZ(angle);
    }

    private void Follow(SceneObject what) => CameraFollow.instance.OrNone()?.FollowCam(what);

    protected override void OnDestroyed()
    {
        // The show is over: the player's camera goes back to the battle.
        if (isLeft)
            CameraFollow.instance.OrNone()?.StopFollowCam();
    }
}
