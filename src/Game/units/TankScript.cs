using System.Collections;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// A panzer or tank of either side: advances on its wheel motors, checks the other side's current target every
/// second, fires its main gun at it within sight and keeps advancing, and within half its sight halts and also
/// fires bursts from its secondary gun. Each frame both weapons follow the target while it lies within a few
/// degrees of their reach (5° for the turret, 30° for the secondary mount).
/// </summary>
public sealed class TankScript : Component, IMirroredSpeed, IUnitOrders, IMortalUnit
{
    public const string ShellFolder = "Prefabs/Bullets/";
    public const string DefaultShell = "bullet_tank1b";
    public const string FireSound = "Sounds/AllSounds/shtantitank";
    public const float FireVolume = 2f;

    /// <summary>The main gun pushes its shell with this force for one physics step.</summary>
    public const float ShellForce = 1700f;

    public const float DefaultSightRange = 35f;
    public const float CheckPeriod = 1f;

    /// <summary>The aim point is the target's position raised by this much.</summary>
    public const float AimLift = 0.48f;

    public const float TurretReach = 5f;
    public const float MountReach = 30f;

    public const float FireScale = 1.45f;
    public const float ImpactScale = 1.4f;

    /// <summary>The flash at the main gun's mouth.</summary>
    public const float MainFlashSize = 1.3f;

    public static IReadOnlyList<(string NamePart, Vector2 Offset)> BurnOffsets { get; } =
    [
        ("panzer_type1", new(-1.2f, 1f)),
        ("panzer_type2", new(-1f, 1f)),
        ("panzer_type4", new(-0.9f, 0.85f)),
        ("panzer_type5", new(-1.1f, 0.75f)),
        ("tank_type1", new(-1.1f, 0.65f)),
        ("tank_type2", new(-0.86f, 0.49f)),
        ("tank_type3", new(-0.75f, 0.58f)),
        ("tank_type4", new(-0.8f, 0.4f)),
        ("tank_type5", new(-0.8f, 0.5f)),
    ];

    public static readonly Vector2 OtherBurnOffset = new(-0.6f, 1.05f);

    /// <summary>"Shoot" to the secondary gun, a burst of its <see cref="GunScript"/>.</summary>
    public static readonly MessageRoute ShootSecondGun = MessageRoute.ToChild(nameof(GunScript.Shoot), UnitNames.SecondGun);

    public float gorusmesafe = DefaultSightRange;
    public float motorSpeed = VehicleTemplates.MotorSpeed;
    public string bulletName = "";

    private SceneObject? enem;
    private float diff;
    private SceneObject? silah;
    private SceneObject? silah2;
    private SceneObject? gun;
    private SceneObject? gun2;
    private Vector3 targetPosition;
    private bool moveOrder = true;
    private bool isLeft;
    private HealthBarScript? hbs;
    private float angleSilah;
    private float angleSilah2;
    private Vector3 targetDirection;
    private Vector3 targetDirection2;
    private bool canShoot = true;
    private bool dead;
    private bool driving;

    public SceneObject? Enemy => enem;

    public float LastDistance => diff;

    public bool HasMoveOrder => moveOrder;

    public bool CanShoot => canShoot;

    public bool IsDead => dead;

    public float TurretAngle => angleSilah;

    public float MountAngle => angleSilah2;

    /// <summary>The last shell the main gun fired.</summary>
    public SceneObject? LastShell { get; private set; }

    public void NegateSpeed() => motorSpeed = -motorSpeed;

    protected override void OnStart()
    {
        silah = SceneObject.FindChild(UnitNames.Pivot);
        silah2 = SceneObject.FindChild(UnitNames.Pivot2);
        gun = SceneObject.FindByPath(UnitNames.MainGun);
        gun2 = SceneObject.FindByPath(UnitNames.SecondGun);
        isLeft = SceneObject.CompareTag(Sides.Left);
        moveOrder = true;
        MoveCar();
        CallRepeating(nameof(CheckEnemy), CheckPeriod, CheckPeriod);
        // A gun fires along its own x axis; on a machine that faces left it is turned round to face the enemy.
        PointAlongBarrel(gun);
        PointAlongBarrel(gun2);
        hbs = BulletHits.HealthBarOf(SceneObject);
        if (string.IsNullOrEmpty(bulletName))
            bulletName = DefaultShell;
        GameManager.instance.OrNone()?.UpdateCurrentPos(SceneObject);
    }

    public void CheckEnemy()
    {
        enem = MachineWheels.OpposingTarget(isLeft);
        if (enem != null)
        {
            diff = MathF.Abs(Transform.Position.X - enem.Transform.Position.X);
            if (diff < gorusmesafe)
            {
                StopCar();
                Shoot();
            }
            if (diff < gorusmesafe * 0.5f)
            {
                StopCar();
                Shoot2();
                return;
            }
        }
        MoveCar();
    }

    protected override void OnFrame()
    {
        if (dead || !enem.IsAlive())
            return;
        targetPosition = enem.Transform.Position + new Vector3(0f, AimLift, 0f);
        if (silah != null)
            angleSilah = Aim(silah, gun, TurretReach, out targetDirection);
        if (silah2 != null)
            angleSilah2 = Aim(silah2, gun2, MountReach, out targetDirection2);
    }

    /// <summary>Turns <paramref name="mount"/> onto the aim point when it lies within <paramref name="reach"/>
    /// degrees of the machine's forward axis; returns that angle.</summary>
    private float Aim(SceneObject mount, SceneObject? muzzle, float reach, out Vector3 direction)
    {
        var at = mount.Transform.Position;
        direction = isLeft ? targetPosition - at : at - targetPosition;
        var angle = AngleBetween(direction, Transform.Right);
        if (angle <= reach)
        {
            // Laid in the machine's own frame, so a mirrored or tilted machine shows its barrel on the target.
            var toTarget = targetPosition - at;
            var parent = mount.Parent ?? SceneObject;
            var local = Vector3.TransformNormal(toTarget, parent.Transform.WorldToLocal);
            mount.Transform.LocalRotation = Rotation.AboutZ(MathF.Atan2(local.Y, local.X) * (180f / MathF.PI));
            PointAlongBarrel(muzzle);
        }
        return angle;
    }

    /// <summary>The angle in degrees between two directions; 0 when either is too short to tell.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Turns a gun's mouth so that its x axis, along which its shots fly, runs where its barrel is drawn.</summary>
    public static void PointAlongBarrel(SceneObject? point)
    {
        if (point?.Parent is not { } barrel)
            return;
        var m = barrel.Transform.WorldMatrix2D;
        var drawn = new Vector2(m.M11, m.M12);
        point.Transform.Rotation = barrel.Transform.Placement2D.Mirrored
            ? Rotation.Euler(0f, 180f, 0f) * Rotation.AboutZ(MathF.Atan2(drawn.Y, -drawn.X) * (180f / MathF.PI))
            : Rotation.AboutZ(MathF.Atan2(drawn.Y, drawn.X) * (180f / MathF.PI));
    }

    public void Shoot()
    {
        if (silah != null)
            ShootGun();
    }

    public void ShootGun()
    {
        if (!gun.IsAlive() || !canShoot || dead)
            return;
        Blast.PlayOnEffectsSource(Host, FireSound, FireVolume);
        var at = gun.Transform.Position;
        var shell = Create(Host.Resources.LoadTemplate(ShellFolder + bulletName), new Vector3(at.X, at.Y, 0f), Quaternion.Identity);
        if (shell != null)
        {
            if (!isLeft)
            {
                var s = shell.Transform.LocalScale;
                shell.Transform.LocalScale = s with { X = -s.X };
            }
            BattleLayers.SetLayerRecursively(shell, isLeft ? BattleLayers.BulletLeft : BattleLayers.BulletRight);
            // Pushed for one step, not struck: the shell leaves level whatever the turret's angle.
            shell.GetComponent<Rigidbody>()?.AddForce(new Vector2(isLeft ? ShellForce : -ShellForce, 0f));
            LastShell = shell;
            MuzzleFlash.At(Host, gun, isLeft ? 0f : 180f, MainFlashSize);
        }
        var reload = gun.GetComponent<GunScript>()?.shootWaitTime ?? 0f;
        StartRoutine(DisableShootingForSeconds(reload));
    }

    public IEnumerator DisableShootingForSeconds(float seconds)
    {
        canShoot = false;
        yield return Wait.Seconds(seconds);
        canShoot = true;
    }

    public void Shoot2()
    {
        if (gun2 != null && !dead)
            ShootSecondGun.Send(SceneObject);
    }

    public void MoveOrder()
    {
        if (dead)
            return;
        moveOrder = true;
        MoveCar();
    }

    public void StopOrder()
    {
        moveOrder = false;
        StopCar();
    }

    protected override void OnPhysicsStep()
    {
        // Nothing turns a tank back: at the enemy's end of the ground it halts and fights from there.
        if (driving && !dead && MachineWheels.AtFieldEnd(SceneObject, isLeft))
            StopCar();
    }

    public void MoveCar()
    {
        if (!moveOrder || dead || MachineWheels.AtFieldEnd(SceneObject, isLeft))
            return;
        MachineWheels.SetMotors(SceneObject, -motorSpeed);
        MachineWheels.AddDust(SceneObject);
        driving = true;
    }

    public void StopCar()
    {
        driving = false;
        MachineWheels.SetMotors(SceneObject, 0f);
        MachineWheels.RemoveDust(SceneObject);
    }

    public void AddDust() => MachineWheels.AddDust(SceneObject);

    public void RemoveDust() => MachineWheels.RemoveDust(SceneObject);

    public Vector3 GetBurnPos() => MachineWheels.Place(SceneObject, MachineWheels.BurnOffset(Name, BurnOffsets, OtherBurnOffset));

    protected override void OnTrigger(Collider other) => BulletHits.OnMachine(hbs.OrNone() ?? (hbs = BulletHits.HealthBarOf(SceneObject)), other);

    public void Die()
    {
        if (dead)
            return;
        dead = true;
        // Found before the wreck loses its tags.
        var crew = Crew();
        MachineWheels.Burn(SceneObject, GetBurnPos(), FireScale, ImpactScale);
        GameManager.instance.OrNone()?.DestroyObject(SceneObject);
        CancelCalls(nameof(CheckEnemy));
        StopCar();
        foreach (var figure in crew)
            figure.SetActive(false);
    }

    private List<SceneObject> Crew()
    {
        var crew = new List<SceneObject>();
        Collect(SceneObject, crew);
        return crew;

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            foreach (var child in o.Children)
            {
                if (child.CompareTag(Tags.CarSoldier))
                    into.Add(child);
                Collect(child, into);
            }
        }
    }
}
