using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The bomb drone: flies an eased leg from behind its own side's base to the marked point, drops one small bomb
/// there, hovers a second, flies the same leg back and parks (deactivated) until its removal. Every leg takes the
/// same time, π / <see cref="moveSpeed"/>, however long it is.
/// </summary>
public sealed class DroneScript : Component
{
    public const string BombPath = ProjectileTemplates.BombFolder + "bomb_type1";
    public const string EngineSound = "Sounds/AllSounds/snddrone";
    public const float EngineVolume = 0.36f;

    /// <summary>How far behind its own base the drone starts, and at what height it leaves and strikes.</summary>
    public const float BehindBase = 10f;
    public const float StartHeight = 2.7f;
    public const float StrikeHeight = 1.42f;

    public const float BombLift = 0.2f;
    public const float HoverTime = 1f;

    /// <summary>Removed this many seconds times the time scale after it turns for home.</summary>
    public const float ReturnLifeTime = 8f;

    /// <summary>Closer than this (squared) the drone is where it was going.</summary>
    public const float ArrivedSquared = 1e-10f;

    /// <summary>Radians per second of the ease parameter; set in the template.</summary>
    public float moveSpeed;

    public float sinTime;
    public Vector3 current;
    public Vector3 target;
    public Vector3 t;
    public bool isReturn;
    public bool move = true;

    private bool isLeft;
    private double ease;

    protected override void OnStart()
    {
        isLeft = SceneObject.CompareTag(Sides.Left);
        var spawner = CreateManagerScript.instance.OrNone();
        if (isLeft)
        {
            var home = spawner?.firstmappos ?? Vector3.Zero;
            var aim = TargetScript.instance.OrNone()?.firePos ?? Vector2.Zero;
            current = new Vector3(home.X - BehindBase, StartHeight, 0f);
            target = new Vector3(aim.X, StrikeHeight, 0f);
        }
        else
        {
            var home = spawner?.lastmappos ?? Vector3.Zero;
            current = new Vector3(home.X + BehindBase, StartHeight, 0f);
            // With no target it strikes the middle of the field at its usual height.
            var aim = GameManager.instance.OrNone()?.LeftTarget.OrNone();
            target = new Vector3(aim?.Transform.Position.X ?? 0f, StrikeHeight, 0f);
        }

        t = current;
        Transform.Position = current;
        Blast.PlayOnEffectsSource(Host, EngineSound, EngineVolume);
    }

    protected override void OnPhysicsStep()
    {
        if (!move)
        {
            return;
        }

        if (!Arrived)
        {
            // Summed in double so that a leg of π / moveSpeed seconds ends on its last step, not one later.
            ease = Math.Clamp(ease + (Time.DeltaTime * (double)moveSpeed), 0d, Math.PI);
            sinTime = (float)ease;
            var e = (float)Math.Clamp((Math.Sin(ease - (Math.PI / 2d)) * 0.5d) + 0.5d, 0d, 1d);
            Transform.Position = current + (e * (target - current));
        }

        if (Arrived)
        {
            swap();
        }
    }

    private bool Arrived => Vector3.DistanceSquared(Transform.Position, target) < ArrivedSquared;

    /// <summary>At the end of a leg: parks at home, or drops the bomb at the target and turns round after a hover.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The arrival step keeps the name the drone's timed calls and tests know it by.")]
    public void swap()
    {
        if (isReturn)
        {
            move = false;
            SceneObject.SetActive(false);
            return;
        }

        t = current;
        (current, target) = (target, current);
        sinTime = 0f;
        ease = 0d;
        var p = Transform.Position;
        Host.Create(Host.Resources.LoadTemplate(BombPath), new Vector3(p.X, p.Y + BombLift, p.Z), Quaternion.Identity);
        isReturn = true;
        move = false;
        CallLater(nameof(MoveBack), HoverTime);
        // Only the player's drone is watched; the enemy's must not take the player's camera away.
        if (isLeft)
        {
            CameraFollow.instance.OrNone()?.StopFollowCam();
        }
    }

    /// <summary>After the hover: back the way it came, and gone a while later.</summary>
    public void MoveBack()
    {
        move = true;
        Destroy(SceneObject, UnitLifetime.Of(Time, ReturnLifeTime));
    }
}
