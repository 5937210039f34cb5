using System.Collections;
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The troop-carrying helicopter (type 5), on its root: sets itself down 38 units behind the other side's target,
/// raises dust as it comes in low and lets six soldiers off, 0.66 s apart, from 7 s on. Its flight is the
/// template's own: the root stays where it was put and the flying "Body" moves under it, so the dust and the
/// soldiers are placed by the body, where the player sees the helicopter. The flight is drawn for a root at
/// <see cref="FlightHeight"/> above its side's ground, where the player's comes in; the enemy's comes in higher and
/// is set down to that height, so that it too hovers just above the ground while its soldiers jump.
/// </summary>
public sealed class Helicopter5Script : Component
{
    public const string EngineSound = "Sounds/AllSounds/sndhelicopter";
    public const float EngineVolume = 0.7f;
    public const string DustPath = EffectTemplates.ExplotionFolder + "TozDuman";

    /// <summary>Removed this many seconds times the time scale after it appeared.</summary>
    public const float LifeTime = 17f;

    public const float DustDelay = 3.5f;
    public const float DropDelay = 7f;
    public const float DropInterval = 0.66f;

    /// <summary>How far behind the other side's target the helicopter is put.</summary>
    public const float BehindTarget = 38f;

    /// <summary>The six soldiers, in order: type and how far behind the helicopter (towards its own side).</summary>
    public static IReadOnlyList<(int Type, float Behind)> Drops { get; } =
    [
        (4, 0.6f), (4, 1.2f), (4, 1.8f), (4, 2.4f), (3, 3f), (6, 3f),
    ];

    /// <summary>The dust cloud's offset from the body, by side (the enemy's flies mirrored).</summary>
    public static readonly Vector3 PlayerDustOffset = new(1.2f, -1.4f, 0f);
    public static readonly Vector3 EnemyDustOffset = new(-1.2f, -1.6f, 0f);

    public static readonly SceneLookup Spawner = SceneLookup.ByTag(Tags.CreateManager);

    /// <summary>The height above its base's ground that the template's flight is drawn for.</summary>
    public const float FlightHeight = 11.9f;

    public bool isLeft;

    /// <summary>The part that flies and is seen: "Body", or the root itself in a template without one.</summary>
    public SceneObject Flyer => SceneObject.FindChild(UnitNames.Body) ?? SceneObject;

    protected override void OnStart()
    {
        isLeft = SceneObject.CompareTag(Sides.Left);
        CallLater(nameof(DropSoldier), DropDelay);
        CallLater(nameof(CreateDust), DustDelay);
        Destroy(SceneObject, UnitLifetime.Of(Time, LifeTime));
        var manager = GameManager.instance.OrNone();
        if ((isLeft ? manager?.RightTarget : manager?.LeftTarget).OrNone() is { } target)
        {
            var x = target.Transform.Position.X + (isLeft ? -BehindTarget : BehindTarget);
            Transform.Position = new Vector3(x, FlightLevel(), 0f);
        }

        if (isLeft)
        {
            CameraFollow.instance.OrNone()?.FollowCam(Flyer);
        }

        Blast.PlayOnEffectsSource(Host, EngineSound, EngineVolume);
    }

    /// <summary>The root's height for the flight to keep its height above the ground of this side's base.</summary>
    private float FlightLevel() => CreateManagerScript.instance.OrNone() is { } spawner
        ? (isLeft ? spawner.firstmappos : spawner.lastmappos).Y + FlightHeight
        : Transform.Position.Y;

    /// <summary>The rotor wash where the helicopter comes down.</summary>
    public void CreateDust()
    {
        var at = Flyer.Transform.Position + (isLeft ? PlayerDustOffset : EnemyDustOffset);
        Host.Create(Host.Resources.LoadTemplate(DustPath), new Vector3(at.X, at.Y, Blast.EffectDepth), Quaternion.Identity);
    }

    /// <summary>Starts letting the soldiers off; the player's camera lets go of the helicopter and settles back.</summary>
    public void DropSoldier()
    {
        StartRoutine(DropType());
        if (!isLeft)
        {
            return;
        }

        CameraFollow.instance.OrNone()?.StopFollowCam();
        GameManager.instance.OrNone()?.CameraReset();
    }

    /// <summary>The six drops, the first at once, each placed from where the helicopter is at that moment.</summary>
    public IEnumerator DropType()
    {
        var spawner = Spawner.Find(Host)?.GetComponent<CreateManagerScript>();
        foreach (var (type, behind) in Drops)
        {
            if (spawner.IsAlive())
            {
                var p = Flyer.Transform.Position;
                spawner.DropSoldier(isLeft, p.X + (isLeft ? -behind : behind), p.Y, 0f, type);
            }

            yield return Wait.Seconds(DropInterval);
        }
    }
}
