using System.Collections;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// A bomber of either side: flies straight across at its own height, releases a stick of bombs once it comes within
/// its release distance of the point it was sent against, and is gone a fixed time after it appeared, wherever it is.
/// Nothing on the ground can hit it.
/// </summary>
public sealed class AircraftScript : Component, IMirroredSpeed
{
    public const string BombFolder = ProjectileTemplates.BombFolder;

    /// <summary>The enemy drops the heavier-cased variant of the same bomb.</summary>
    public const string EnemyBombSuffix = "b";

    public const string JetSound = "Sounds/AllSounds/sndjet";
    public const string PropellerSound = "Sounds/AllSounds/sndairplane";
    public const string RadioCall = "Sounds/RadioSounds/radiosound1";

    /// <summary>A bomber lives this many seconds times the time scale, so about ten seconds of the player's time.</summary>
    public const float LifeTime = 10f;

    /// <summary>Bombs leave this far below the bomber's centre.</summary>
    public const float BombDrop = 0.5f;

    /// <summary>Along the bomber's own x axis, units per second; the spawner negates it for the enemy.</summary>
    public float speed = 4f;

    public Vector2 targetPos;
    public bool isDropped;
    public float dropwaittime;
    public int dropCount;

    /// <summary>The run starts this far before the target in x.</summary>
    public float dropmesafe = 9f;

    /// <summary>Under "Prefabs/Bombs/"; the enemy's bombers drop this name + "b".</summary>
    public string bombname = "bomb_type3";

    /// <summary>The forward push every bomb gets as it leaves.</summary>
    public float bombspeed = 2.5f;

    private bool isLeft;
    private Template? bombPref;
    private int dropped;

    /// <summary>Bombs released so far.</summary>
    public int Dropped => dropped;

    /// <summary>The bomb template this bomber releases ("bomb_type4" for the player, "bomb_type4b" for the enemy).</summary>
    public string BombPath => BombFolder + bombname + (isLeft ? "" : EnemyBombSuffix);

    /// <summary>Heavy propeller bombers drone; the jets roar.</summary>
    public static string EngineSoundFor(string name) =>
        name.Contains("_type4", StringComparison.Ordinal) || name.Contains("_type5", StringComparison.Ordinal) ? PropellerSound : JetSound;

    public void NegateSpeed() => speed = -speed;

    protected override void OnStart()
    {
        isLeft = SceneObject.CompareTag(Sides.Left);
        if (isLeft)
        {
            targetPos = TargetScript.instance.OrNone()?.firePos ?? Vector2.Zero;
        }
        else if (GameManager.instance.OrNone()?.LeftTarget is { } target && target.IsAlive())
        {
            var at = target.Transform.Position;
            targetPos = new Vector2(at.X, at.Y);
        }

        Blast.PlayOnEffectsSource(Host, EngineSoundFor(Name), 1f);
        Destroy(SceneObject, UnitLifetime.Of(Time, LifeTime));
    }

    protected override void OnPhysicsStep()
    {
        Transform.Position += Transform.Right * (speed * Time.DeltaTime);
        if (isDropped)
        {
            return;
        }

        var x = Transform.Position.X;
        if (isLeft ? x > targetPos.X - dropmesafe : x < targetPos.X + dropmesafe)
        {
            StartBomb();
        }
    }

    /// <summary>Starts the bombing run: the first bomb leaves at once.</summary>
    public void StartBomb()
    {
        if (isDropped)
        {
            return;
        }

        isDropped = true;
        StartRoutine(Bombing());
    }

    private IEnumerator Bombing()
    {
        for (var i = 0; i < dropCount; i++)
        {
            DropBomb();
            yield return Wait.Seconds(dropwaittime);
        }
    }

    /// <summary>Releases one bomb below the bomber, on its side's bomb layer, pushed forward.</summary>
    public void DropBomb()
    {
        bombPref ??= Host.Resources.LoadTemplate(BombPath);
        if (bombPref == null)
        {
            Log.Warning($"No bomb template at \"{BombPath}\".");
            return;
        }

        var p = Transform.Position;
        var bomb = Create(bombPref, new Vector3(p.X, p.Y - BombDrop, p.Z), Quaternion.Identity);
        if (bomb == null)
        {
            return;
        }

        dropped++;
        GameManager.SetLayerTree(bomb, isLeft ? BattleLayers.BombLeft : BattleLayers.BombRight);
        bomb.GetComponent<Rigidbody>()?.AddImpulse(new Vector2(isLeft ? bombspeed : -bombspeed, 0f));
    }

    protected override void OnDestroyed()
    {
        if (!isLeft)
        {
            return;
        }

        CameraFollow.instance.OrNone()?.StopFollowCam();
        Blast.PlayOnEffectsSource(Host, RadioCall, 1f);
    }
}
