using System.Numerics;

namespace Tervalor.Game;

/// <summary>Bombers "aircraft_type1" … "aircraft_type5", reached through "Prefabs/Supports/Aircrafts/" and
/// "Prefabs/Supports/AirCrafts/".</summary>
public static class AircraftTemplates
{

    /// <summary><c>AircraftScript</c> values: bombs per run, pause between bombs, the bomb under "Prefabs/Bombs/"
    /// (the enemy drops the same name + "b"), speed, release distance and forward push.</summary>
    public sealed record Settings(int DropCount, float DropWaitTime, string BombName, float Speed, float DropMesafe = 9f,
        float BombSpeed = 2.5f)
    {
        /// <summary>How far apart the bombs leave, in x.</summary>
        public float Spacing => Speed * DropWaitTime;
    }

    /// <summary>How long a stick is from its first bomb to its last: released 9 before the mark and carried about
    /// 2.5 forward as they fall, the bombs walk across the mark and as far beyond it.</summary>
    public const float StickLength = 13f;

    /// <summary>
    /// Every type lays its stick across the marked point; a stronger type puts more bombs, or heavier ones, within
    /// blast reach of the mark: the jets 1, 2 and 3 bombs of "bomb_type3" (300 each), the propeller bombers 2 and 3
    /// of "bomb_type4" (1000). The jets are faster, so that a run reaches a mark far across the field within the
    /// bomber's ten seconds.
    /// </summary>
    public static IReadOnlyList<Settings> Types { get; } =
    [
        Stick(3, "bomb_type3", speed: 8f),
        Stick(4, "bomb_type3", speed: 8f),
        Stick(5, "bomb_type3", speed: 7.5f),
        Stick(4, "bomb_type4", speed: 6.5f),
        Stick(5, "bomb_type4", speed: 6f),
    ];

    private static Settings Stick(int bombs, string bomb, float speed) =>
        new(bombs, StickLength / ((bombs - 1) * speed), bomb, speed);

    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-2.5f, -0.5f), new Vector2(2.5f, 0.5f));

    internal static void Register(TemplateKit kit)
    {
        var family = UnitCatalogue.Aircraft;
        for (var type = 1; type <= family.TypeCount; type++)
        {
            var name = family.TemplateStem + type;
            var settings = Types[type - 1];
            kit.Host.Resources.Register(family.TemplateFolder + name, _ =>
            {
                var art = kit.Art(name);
                var tree = kit.Build(name, art, UnitNames.Body);
                TemplateKit.AddBoundsBox(tree.Root, art, FallbackBounds, trigger: true);
                kit.AddPartAnimations(name, art, tree);
                AirTemplates.Finish(kit, tree, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
                tree.Root.AddComponent<AircraftScript>(a =>
                {
                    a.dropCount = settings.DropCount;
                    a.dropwaittime = settings.DropWaitTime;
                    a.bombname = settings.BombName;
                    a.speed = settings.Speed;
                    a.dropmesafe = settings.DropMesafe;
                    a.bombspeed = settings.BombSpeed;
                });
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
