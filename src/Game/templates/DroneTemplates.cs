/*
 * Registers one build under the drone's catalogue path: the part tree is made from the art first,
 * then gets its trigger box, part animations and the finish shared with the helicopters, and last
 * the flying script with its angular speed.
 */
using System.Numerics;

namespace Tervalor.Game;

/// <summary>The bomb drone "drone_type1".</summary>
public static class DroneTemplates
{
    public const string Name = "drone_type1";

    public static string Path => UnitCatalogue.Drone.TemplateFolder + Name;

    /// <summary><c>DroneScript.moveSpeed</c> in radians per second: each leg takes π / (π / 2) = 2 s, however far.</summary>
    public const float MoveSpeed = MathF.PI / 2f;

    /// <summary>
    /// Minimum and maximum corners; when the art is missing, the maximum's Y, 0.35, is the top
    /// height passed to the finish.
    /// </summary>
    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-0.8f, -0.35f), new Vector2(0.8f, 0.35f));

    internal static void Register(TemplateKit kit) =>
        kit.Host.Resources.Register(Path, _ =>
        {
            var art = kit.Art(Name);
            var tree = kit.Build(Name, art, UnitNames.Body);
            TemplateKit.AddBoundsBox(tree.Root, art, FallbackBounds, trigger: true);
            kit.AddPartAnimations(Name, art, tree);
            AirTemplates.Finish(kit, tree, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
            tree.Root.AddComponent<DroneScript>(d => d.moveSpeed = MoveSpeed);
            return tree.Root;
        });
}
