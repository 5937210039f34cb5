using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;

namespace Tervalor.Game;

/// <summary>Helicopters "helicopter_type1" … "helicopter_type5". The first child, "Body", carries the flying
/// behaviour and the gun "Body/Gun"; the root carries the tag and is what moves.</summary>
public static class HelicopterTemplates
{
    public const string Folder = "Prefabs/Supports/Helicopters/";
    public const string Stem = "helicopter_type";

    /// <summary><c>HelicopterScript</c> values of types 1 to 4: speed along the root's x axis, sight range, and
    /// the gun (whose bullet cap is 20 for these owners).</summary>
    public sealed record Settings(float Speed, float SightRange, GunSettings Gun);

    public static IReadOnlyList<Settings> Types { get; } =
    [
        new(4f, 12f, new("bullet_soldier_machine", 5, 0.15f)),
        new(4f, 14f, new("bullet_soldier_machine", 6, 0.12f)),
        new(3.6f, 16f, new("bullet_bg", 6, 0.15f)),
        new(3.4f, 18f, new("bullet_bg", 8, 0.12f)),
    ];

    /// <summary>The fifth type's flight, as local positions of its "Body" under the placed root over its 17 s:
    /// in from behind and high, down to a hover close above the ground while the troops jump (7 s to 10.3 s),
    /// then away ahead and up.</summary>
    public static IReadOnlyList<PositionKey> TroopCarrierFlight { get; } =
    [
        new(0f, new Vector3(-26f, 1.5f, 0f)),
        new(5.5f, new Vector3(-1.5f, -9.2f, 0f)),
        new(7f, new Vector3(0f, -10.4f, 0f)),
        new(10.6f, new Vector3(0f, -10.4f, 0f)),
        new(13f, new Vector3(6f, -7f, 0f)),
        new(17f, new Vector3(30f, 2f, 0f)),
    ];

    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-2.2f, -0.6f), new Vector2(1.4f, 0.7f));

    internal static void Register(TemplateKit kit)
    {
        for (var type = 1; type <= 5; type++)
        {
            var name = Stem + type;
            var carrier = type == 5;
            kit.Host.Resources.Register(Folder + name, _ => Build(kit, name, carrier));
        }
    }

    private static SceneObject Build(TemplateKit kit, string name, bool carrier)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body, "Body/Gun");
        var body = tree[UnitNames.Body]!;
        TemplateKit.AddBoundsBox(body, art, FallbackBounds, trigger: true);
        kit.AddPartAnimations(name, art, tree);
        if (carrier)
        {
            var flight = kit.Controller(name + "/flight", () => new AnimatorController().AddState(
                new AnimationClip("flight", [], 1f, loop: false, path: TroopCarrierFlight)));
            // A renderer-less animator only moves "Body" along the path; the rotors have their own.
            body.AddComponent<Animator>(a => a.Controller = flight);
        }
        // The body copies the root's tag, so a tap may select it: it has its own selection marker.
        kit.AddSelection(body, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
        AirTemplates.Finish(kit, tree, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
        // Behaviour attaches here: HelicopterScript on "Body" (Types[type − 1]) and GunScript on "Body/Gun" for
        // types 1 to 4; Helicopter5Script on the root of type 5.
        return tree.Root;
    }
}

/// <summary>Bombers "aircraft_type1" … "aircraft_type5", reached through "Prefabs/Supports/Aircrafts/" and
/// "Prefabs/Supports/AirCrafts/".</summary>
public static class AircraftTemplates
{
    public const string Folder = "Prefabs/Supports/Aircrafts/";
    public const string EnemyFolder = "Prefabs/Supports/AirCrafts/";
    public const string Stem = "aircraft_type";

    /// <summary><c>AircraftScript</c> values: bombs per run, pause between bombs, the bomb under "Prefabs/Bombs/"
    /// (the enemy drops the same name + "b"), speed, release distance and forward push.</summary>
    public sealed record Settings(int DropCount, float DropWaitTime, string BombName, float Speed = 4f,
        float DropMesafe = 9f, float BombSpeed = 2.5f);

    /// <summary>Jets drop sticks of light bombs; the propeller bombers one or two heavy ones.</summary>
    public static IReadOnlyList<Settings> Types { get; } =
    [
        new(3, 0.25f, "bomb_type3"),
        new(5, 0.2f, "bomb_type3"),
        new(8, 0.15f, "bomb_type3"),
        new(1, 0f, "bomb_type4", DropMesafe: 7f),
        new(2, 0.5f, "bomb_type4", DropMesafe: 8f),
    ];

    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-2.5f, -0.5f), new Vector2(2.5f, 0.5f));

    internal static void Register(TemplateKit kit)
    {
        for (var type = 1; type <= 5; type++)
        {
            var name = Stem + type;
            kit.Host.Resources.Register(Folder + name, _ =>
            {
                var art = kit.Art(name);
                var tree = kit.Build(name, art, UnitNames.Body);
                TemplateKit.AddBoundsBox(tree.Root, art, FallbackBounds, trigger: true);
                kit.AddPartAnimations(name, art, tree);
                AirTemplates.Finish(kit, tree, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
                // Behaviour attaches here: AircraftScript on the root (Types[type − 1]).
                return tree.Root;
            });
        }
    }
}

/// <summary>The bomb drone "drone_type1".</summary>
public static class DroneTemplates
{
    public const string Path = "Prefabs/Supports/Drones/drone_type1";
    public const string Name = "drone_type1";

    /// <summary><c>DroneScript.moveSpeed</c> in radians per second: each leg takes π / 1.2 ≈ 2.6 s.</summary>
    public const float MoveSpeed = 1.2f;

    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-0.8f, -0.35f), new Vector2(0.8f, 0.35f));

    internal static void Register(TemplateKit kit) =>
        kit.Host.Resources.Register(Path, _ =>
        {
            var art = kit.Art(Name);
            var tree = kit.Build(Name, art, UnitNames.Body);
            TemplateKit.AddBoundsBox(tree.Root, art, FallbackBounds, trigger: true);
            kit.AddPartAnimations(Name, art, tree);
            AirTemplates.Finish(kit, tree, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
            // Behaviour attaches here: DroneScript on the root (MoveSpeed).
            return tree.Root;
        });
}

internal static class AirTemplates
{
    /// <summary>Air units keep their template's layer, "air", which meets nothing: bombs leave the bay freely and
    /// no shell bursts on an aircraft.</summary>
    public static void Finish(TemplateKit kit, PartTree tree, float top)
    {
        kit.AddSelection(tree.Root, top);
        BattleLayers.SetLayerRecursively(tree.Root, BattleLayers.Air);
    }
}
