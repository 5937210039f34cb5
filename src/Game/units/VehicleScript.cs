using System.Collections;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// A troop carrier of either side: drives towards the enemy on its wheel motors, stops when the other side's
/// current target comes within 20 units, lets its squad off one soldier every 0.66 s, turns round and drives home,
/// and is removed soon after (60 s after it appeared at the latest).
/// </summary>
public sealed class VehicleScript : Component, IMirroredSpeed, IUnitOrders, IMortalUnit
{
    /// <summary>One carrier type's squad: the soldier types let off in order, and how far behind the carrier.</summary>
    public sealed record Squad(int[] SoldierTypes, float Offset);

    /// <summary>By type − 1.</summary>
    public static IReadOnlyList<Squad> Squads { get; } =
    [
        new([2, 2], 0.5f),
        new([2, 2, 2], 0.5f),
        new([2, 2, 3, 4], 0.7f),
        new([2, 3, 4, 4, 5], 0.8f),
        new([2, 3, 4, 4, 5, 6], 0.9f),
    ];

    /// <summary>Where the fire of a destroyed carrier burns, from its position.</summary>
    public static IReadOnlyList<(string NamePart, Vector2 Offset)> BurnOffsets { get; } =
    [
        ("vehicle_type1", new(-1f, 0.7f)),
        ("vehicle_type2", new(-1.2f, 0.85f)),
        ("vehicle_type4", new(-0.3f, 0.85f)),
    ];

    public static readonly Vector2 OtherBurnOffset = new(-0.6f, 1.05f);

    public const float SightRange = 20f;
    public const float CheckPeriod = 1f;
    public const float DropDelay = 1f;
    public const float DropInterval = 0.66f;
    public const float ReturnDelay = 4f;
    public const float Lifetime = 60f;

    /// <summary>A carrier on its way home is removed this many times the time scale seconds after turning.</summary>
    public const float HomewardLife = 15f;

    public const float FireScale = 1.5f;
    public const float ImpactScale = 1f;

    private static readonly Quaternion TurnedRound = Rotation.Euler(0f, 180f, 0f);

    /// <summary>Wheel motor speed magnitude; the spawner negates it for the enemy's carriers.</summary>
    public float motorSpeed = VehicleTemplates.MotorSpeed;

    private readonly float gorusmesafe = SightRange;
    private SceneObject? enem;
    private bool isBacking;
    private float diff;
    private bool isLeft;
    private HealthBarScript? hbs;
    private bool dead;
    private bool driving;

    public bool IsBacking => isBacking;

    public bool IsDead => dead;

    public float LastDistance => diff;

    public SceneObject? Enemy => enem;

    public void NegateSpeed() => motorSpeed = -motorSpeed;

    /// <summary>Which way the carrier is driving: towards the enemy, or home once it has turned back.</summary>
    private bool HeadingRight => isLeft != isBacking;

    protected override void OnPhysicsStep()
    {
        if (dead || !(driving || isBacking) || !MachineWheels.AtFieldEnd(SceneObject, HeadingRight))
            return;
        // Home again: it leaves the field. At the enemy's end: it waits there, as at a base.
        if (isBacking)
            Destroy(SceneObject);
        else
            StopCar();
    }

    protected override void OnStart()
    {
        if (!isBacking)
            MoveCar();
        CallRepeating(nameof(CheckEnemy), CheckPeriod, CheckPeriod);
        isLeft = SceneObject.CompareTag(Sides.Left);
        hbs = BulletHits.HealthBarOf(SceneObject);
        GameManager.instance.OrNone()?.UpdateCurrentPos(SceneObject);
        Destroy(SceneObject, Lifetime);
    }

    public void CheckEnemy()
    {
        enem = MachineWheels.OpposingTarget(isLeft);
        if (enem == null)
            return;
        diff = MathF.Abs(Transform.Position.X - enem.Transform.Position.X);
        if (diff >= gorusmesafe)
            return;
        StopCar();
        CallLater(nameof(DropSoldier), DropDelay);
        CancelCalls(nameof(CheckEnemy));
    }

    public void DropSoldier()
    {
        var type = MachineWheels.TypeOf(Name);
        if (type > 0)
            StartRoutine(Unload(Squads[type - 1]));
        CameraFollow.instance.OrNone()?.StopFollowCam();
        CallLater(nameof(ReturnBack), ReturnDelay);
    }

    private IEnumerator Unload(Squad squad)
    {
        foreach (var soldier in squad.SoldierTypes)
        {
            var p = Transform.Position;
            Spawner()?.DropSoldier(isLeft, p.X - squad.Offset, p.Y, 0f, soldier);
            yield return Wait.Seconds(DropInterval);
        }
    }

    private CreateManagerScript? Spawner() =>
        Host.FindWithTag(Tags.CreateManager)?.GetComponent<CreateManagerScript>().OrNone() ?? CreateManagerScript.instance.OrNone();

    /// <summary>Turns the carrier round and sends it home: its wheels roll the other way on the turned body.</summary>
    public void ReturnBack()
    {
        Transform.Rotation = TurnedRound;
        // A joint's anchors are in its object's own units, so they turn with the body by themselves: the wheels
        // are carried to their mirrored places first, then every axle is joined again where it now lies.
        Host.PhysicsWorld.SyncTransforms();
        foreach (var wheel in SceneObject.GetComponents<WheelJoint>())
        {
            wheel.Enabled = false;
            wheel.Enabled = true;
            wheel.MotorSpeed = motorSpeed;
        }
        isBacking = true;
        MachineWheels.AddDust(SceneObject);
        if (SceneObject.FindChild(UnitNames.Arma) is { } arma)
        {
            var at = arma.Transform.LocalPosition;
            arma.Transform.LocalPosition = at with { Z = -at.Z };
        }
        Destroy(SceneObject, HomewardLife * Time.TimeScale);
    }

    public void MoveOrder()
    {
        if (!isBacking && !dead)
            MoveCar();
    }

    public void StopOrder()
    {
        if (!isBacking)
            StopCar();
    }

    public void MoveCar()
    {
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

    public Vector3 GetBurnPos()
    {
        var offset = MachineWheels.BurnOffset(Name, BurnOffsets, OtherBurnOffset);
        return MachineWheels.Place(SceneObject, offset);
    }

    // Bullets cost a machine a flat 10 a contact; a bad contact is ignored.
    protected override void OnTrigger(Collider other) => BulletHits.OnMachine(hbs.OrNone() ?? (hbs = BulletHits.HealthBarOf(SceneObject)), other);

    public void Die()
    {
        if (dead)
            return;
        dead = true;
        var at = GetBurnPos();
        MachineWheels.Burn(SceneObject, at, FireScale, ImpactScale);
        GameManager.instance.OrNone()?.DestroyObject(SceneObject);
        CancelCalls(nameof(CheckEnemy));
        CancelCalls(nameof(DropSoldier));
        CancelCalls(nameof(ReturnBack));
        StopCar();
        motorSpeed = 0f;
    }
}
