using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// A gunship (types 1 to 4), on the helicopter's flying body, its first child: flies its parent straight ahead and
/// never stops; every half second it fires a burst at the other side's target when that lies ahead, beyond a
/// quarter of its sight and within it. The body is removed after a fixed time, and the empty frame with it.
/// </summary>
public sealed class HelicopterScript : Component, IMirroredSpeed
{
    public const string GunChild = "Gun";
    public const string EngineSound = "Sounds/AllSounds/sndhelicopter";
    public const float EngineVolume = 0.36f;

    /// <summary>The body lives this many seconds times the time scale.</summary>
    public const float LifeTime = 25f;

    public const float CheckPeriod = 0.5f;

    /// <summary>A target nearer ahead than this share of the sight lies under the helicopter, out of the gun's reach.</summary>
    public const float BlindShare = 0.25f;

    /// <summary>The fire order: the gun on the body must take "Shoot".</summary>
    public static readonly MessageRoute ShootToGun = MessageRoute.ToChild(nameof(GunScript.Shoot), GunChild);

    /// <summary>Along the parent's own x axis, units per second; the spawner negates it for the enemy.</summary>
    public float speed = 4f;

    public SceneObject? gun;
    public SceneObject? enem;
    public float diff;

    /// <summary>Sight range in x.</summary>
    public float gorusmesafe = 3f;

    private bool isLeft;

    public void NegateSpeed() => speed = -speed;

    protected override void OnStart()
    {
        gun = SceneObject.FindChild(GunChild);
        gun?.GetComponent<GunScript>()?.SetUp();
        if (SceneObject.Parent is { } parent)
        {
            SceneObject.Tag = parent.Tag;
        }

        isLeft = SceneObject.CompareTag(Sides.Left);
        CallRepeating(nameof(CheckEnemy), CheckPeriod, CheckPeriod);
        if (!isLeft && gun != null)
        {
            // About the world's vertical, so that a gun tilted down at the ground stays tilted down once turned.
            gun.Transform.Rotate(0f, -180f, 0f, Space.World);
        }

        Blast.PlayOnEffectsSource(Host, EngineSound, EngineVolume);
        Destroy(SceneObject, UnitLifetime.Of(Time, LifeTime));
    }

    protected override void OnPhysicsStep()
    {
        if (SceneObject.Parent is { } parent)
        {
            parent.Transform.Position += parent.Transform.Right * (speed * Time.DeltaTime);
        }
    }

    /// <summary>Fires when the other side's target lies ahead, farther than a quarter of the sight and within it.</summary>
    public void CheckEnemy()
    {
        var manager = GameManager.instance.OrNone();
        enem = (isLeft ? manager?.RightTarget : manager?.LeftTarget).OrNone();
        if (enem == null)
        {
            return;
        }

        var x = Transform.Position.X;
        var ex = enem.Transform.Position.X;
        diff = Math.Abs(x - ex);
        var blind = gorusmesafe * BlindShare;
        var ahead = isLeft ? x + blind < ex : ex < x - blind;
        if (ahead && diff < gorusmesafe)
        {
            ShootToGun.Send(SceneObject);
        }
    }
}
