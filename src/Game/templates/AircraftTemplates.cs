using System.Numerics;

namespace Tervalor.Game;

/// <summary>Bombers "aircraft_type1" … "aircraft_type5", reached through "Prefabs/Supports/Aircrafts/" and
/// "Prefabs/Supports/AirCrafts/".</summary>
public static class AircraftTemplates
{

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
        var family = UnitCatalogue.Aircraft;
        for (var type = 1; type <= family.TypeCount; type++)
        {
            var name = family.TemplateStem + type;
            kit.Host.Resources.Register(family.TemplateFolder + name, _ =>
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
