using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// An infantryman of either side: runs forward, checks the other side's current target every second, stops and
/// fires bursts at it within sight, ducks and stands at random while fighting, and leaves a ragdoll when it dies.
/// </summary>
public sealed class SoldierScript : Component, IUnitOrders, IMortalUnit
{
    public enum SoldierPosition
    {
        isStanding = 0,
        isRunning = 1,
        isSitting = 2,
    }

    /// <summary>What a soldier type changes; null leaves the default.</summary>
    public sealed record TypeSettings(string[] NameParts, float RunSpeed, float? SightRange, float? Spread, string Ragdoll);

    /// <summary>Tested on the object's name in this order; the first match applies.</summary>
    public static IReadOnlyList<TypeSettings> Types { get; } =
    [
        new(["type1", "type2"], 1.55f, null, null, RagdollBody),
        new(["type3"], 1.45f, 22f, 0.45f, RagdollBody),
        new(["type4"], 1.7f, 18f, null, RagdollBodyC),
        new(["type5"], 1.45f, 14.9f, 0.75f, RagdollBody),
        new(["type6"], 1.3f, 23f, 0f, RagdollBody),
    ];

    public const string RagdollBody = "ragdoll_body";
    public const string RagdollBodyC = "ragdoll_bodyc";
    public const string RagdollFolder = "Prefabs/Other/";
    public const string GrenadePath = "Prefabs/Bullets/bullet_grenade";
    public const string GunChild = "Gun";

    /// <summary>Posture changes wait <c>runspeed</c> / this many seconds.</summary>
    public const float PostureDelayDivisor = 7f;

    /// <summary>Below this x distance a soldier aims with its full spread, beyond it with the square root.</summary>
    public const float NearAim = 7f;

    /// <summary>A soldier whose last target was nearer than this does not start running.</summary>
    public const float RunAgainDistance = 7f;

    public const float RagdollLift = 1.1f;
    public const float GrenadeLift = 1f;
    public const float GrenadeImpulseFactor = 0.92f;

    private Animator? animator;
    private float runspeed = 2f;
    private float gorusmesafe = 12f;
    private SceneObject? enem;
    private SceneObject? soldiergun;
    private readonly float rndcheckenemy = 1f;
    private bool moveOrder;
    private bool isDead;
    private SoldierPosition position = SoldierPosition.isStanding;
    private float diff = 10f;
    private HealthBarScript? hbs;
    private Vector3 dir;
    private float angle;
    private float rndIsabet = 1.8f;
    private string strRagdoll = RagdollBody;

    public SoldierPosition Position => position;

    public float RunSpeed => runspeed;

    public float SightRange => gorusmesafe;

    public float Spread => rndIsabet;

    public string RagdollName => strRagdoll;

    public bool IsDead => isDead;

    public bool HasMoveOrder => moveOrder;

    /// <summary>x distance to the target at the last check that found one.</summary>
    public float LastDistance => diff;

    /// <summary>Aim tilt of the last shot, degrees.</summary>
    public float AimAngle => angle;

    public Vector3 AimDirection => dir;

    public SceneObject? Enemy => enem;

    private bool IsLeft => SceneObject.CompareTag(Sides.Left);

    private float FacingY => IsLeft ? 0f : 180f;

    /// <summary>Applies the type settings, faces forward, starts running and starts the enemy check.</summary>
    public void ResetSettings()
    {
        isDead = false;
        animator = GetComponent<Animator>();
        soldiergun = SceneObject.FindChild(GunChild);
        ApplyType(Name);
        Transform.Rotation = Rotation.Euler(0f, FacingY, 0f);
        position = SoldierPosition.isRunning;
        CancelCalls(nameof(CheckEnemy));
        CallRepeating(nameof(CheckEnemy), 0f, rndcheckenemy);
    }

    private void ApplyType(string name)
    {
        foreach (var t in Types)
        {
            if (!t.NameParts.Any(p => name.Contains(p, StringComparison.Ordinal)))
            {
                continue;
            }

            runspeed = t.RunSpeed;
            gorusmesafe = t.SightRange ?? gorusmesafe;
            rndIsabet = t.Spread ?? rndIsabet;
            strRagdoll = t.Ragdoll;
            return;
        }
    }

    protected override void OnStart()
    {
        hbs = BulletHits.HealthBarOf(SceneObject);
        runspeed += Host.Random.Range(0f, 0.5f);
        if (IsLeft)
        {
            RadioCall();
        }

        if (GameManager.instance.IsAlive())
        {
            GameManager.instance.UpdateCurrentPos(SceneObject);
        }

        if (Name.Contains("type4", StringComparison.Ordinal))
        {
            strRagdoll = RagdollBodyC;
        }
    }

    private void RadioCall()
    {
        var (clip, volume) = Host.Random.Range(1, 4) switch
        {
            3 => ("Sounds/RadioSounds/radiosound8", 0.3f),
            2 => ("Sounds/RadioSounds/radiosound4", 1f),
            _ => ("Sounds/RadioSounds/radiosound9", 1f),
        };
        var source = Host.FindWithTag(Tags.AudioSource)?.GetComponent<AudioSource>();
        if (source.IsAlive())
        {
            source.PlayOneShot(Host.Resources.LoadSound(clip), volume);
        }
    }

    protected override void OnFrame()
    {
        if (position == SoldierPosition.isRunning)
        {
            Transform.Translate(runspeed * Time.DeltaTime, 0f, 0f, Space.Self);
        }
    }

    public void CheckEnemy()
    {
        var manager = GameManager.instance.OrNone();
        enem = (IsLeft ? manager?.RightTarget : manager?.LeftTarget).OrNone();
        if (enem == null)
        {
            Move();
            return;
        }

        var me = Transform.Position;
        var there = enem.Transform.Position;
        diff = MathF.Abs(me.X - there.X);
        if (diff >= gorusmesafe)
        {
            Move();
            return;
        }

        if (position == SoldierPosition.isRunning)
        {
            Stop();
        }

        dir = there - me;
        // The test is on the signed difference: an enemy soldier's targets lie behind x, so it keeps the full spread.
        var spread = dir.X < NearAim ? rndIsabet : MathF.Sqrt(rndIsabet);
        angle = Host.Random.Range(-spread, spread);
        Transform.Rotation = Rotation.Euler(0f, FacingY, angle);

        if (soldiergun.IsAlive())
        {
            soldiergun.GetComponent<GunScript>()?.Shoot();
        }

        if (position == SoldierPosition.isSitting)
        {
            if (Host.Random.Range(0, 6) == 0)
            {
                StandSoldier();
            }
        }
        else if (Host.Random.Range(0, 8) == 0)
        {
            SitSoldier();
        }
    }

    public void MoveOrder()
    {
        moveOrder = true;
        Move();
    }

    public void StopOrder()
    {
        moveOrder = false;
        Stop();
    }

    public void Move()
    {
        if (!moveOrder)
        {
            return;
        }

        Transform.Rotation = Rotation.Euler(0f, FacingY, 0f);
        CallLater(nameof(RunSoldier), runspeed / PostureDelayDivisor);
    }

    public void Stop() => CallLater(nameof(SitSoldier), runspeed / PostureDelayDivisor);

    public void RunSoldier()
    {
        if (diff >= RunAgainDistance && position != SoldierPosition.isRunning)
        {
            animator?.SetTrigger("isRunning");
            position = SoldierPosition.isRunning;
        }
    }

    public void SitSoldier()
    {
        if (position != SoldierPosition.isSitting)
        {
            animator?.SetTrigger("isSitting");
            position = SoldierPosition.isSitting;
        }
    }

    public void StandSoldier()
    {
        if (position != SoldierPosition.isStanding)
        {
            animator?.SetTrigger("isStanding");
            position = SoldierPosition.isStanding;
        }
    }

    // A bullet hurts with its power and goes on through the ranks at 3; a bad contact is ignored.
    protected override void OnTrigger(Collider other) => BulletHits.OnSoldier(hbs.OrNone() ?? (hbs = BulletHits.HealthBarOf(SceneObject)), other);

    public void Die()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        CancelCalls();
        var p = Transform.Position;
        var ragdoll = Host.Resources.LoadTemplate(RagdollFolder + strRagdoll);
        if (ragdoll != null)
        {
            Create(ragdoll, new Vector3(p.X, p.Y + RagdollLift, p.Z), Rotation.Euler(0f, FacingY, Host.Random.Range(-25, 25)));
        }

        SoundManager.Find(Host)?.PlayDyingSound();
        Destroy(SceneObject);
    }

    /// <summary>Throws a grenade up and forward at the current target, strong enough to carry about <paramref name="distance"/>.</summary>
    public void LaunchBomb(float distance)
    {
        var me = Transform.Position;
        var u = Vector2.Zero;
        if (enem.IsAlive())
        {
            var d = new Vector2(enem.Transform.Position.X - me.X, enem.Transform.Position.Y - me.Y);
            if (d.Length() > 0.00001f)
            {
                u = Vector2.Normalize(d);
            }
        }

        u = Vector2.Transform(u, Matrix3x2.CreateRotation((IsLeft ? 45f : -45f) * MathF.PI / 180f));
        var template = Host.Resources.LoadTemplate(GrenadePath);
        var grenade = template == null ? null : Create(template, new Vector3(me.X, me.Y + GrenadeLift, 0f), Quaternion.Identity);
        var body = grenade?.GetComponent<Rigidbody>();
        if (body == null)
        {
            return;
        }

        var g = (Host.Physics as PhysicsWorld)?.Gravity.Length() ?? 0f;
        body.AddImpulse(u * MathF.Sqrt(g * Math.Max(0f, distance)) * GrenadeImpulseFactor);
    }
}
