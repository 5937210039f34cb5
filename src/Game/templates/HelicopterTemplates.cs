using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;

namespace Tervalor.Game;

/// <summary>Helicopters "helicopter_type1" … "helicopter_type5". The first child, "Body", carries the flying
/// behaviour and the gun "Body/Gun"; the root carries the tag and is what moves.</summary>
public static class HelicopterTemplates
{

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
        var family = UnitCatalogue.Helicopter;
        for (var type = 1; type <= family.TypeCount; type++)
        {
            var name = family.TemplateStem + type;
            var carrier = type == 5;
            kit.Host.Resources.Register(family.TemplateFolder + name, _ => Build(kit, name, carrier));
        }
    }

    private static SceneObject Build(TemplateKit kit, string name, bool carrier)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body, "Body/Gun");
        var body = tree[UnitNames.Body]!;
        TemplateKit.AddBoundsBox(body, art, FallbackBounds, trigger: true);
        kit.AddPartAnimations(name, art, tree);
        if (!carrier)
        {
            tree.Root.AddComponent<RemoveWithPart>(r => r.Part = body);
        }
        else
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
