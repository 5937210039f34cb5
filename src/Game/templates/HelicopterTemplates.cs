using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;

namespace Tervalor.Game;

/// <summary>Helicopters "helicopter_type1" … "helicopter_type5". The first child, "Body", carries the flying
/// behaviour and the gun "Body/Gun"; the root carries the tag and is what moves.</summary>
public static class HelicopterTemplates
{

    /// <summary><c>HelicopterScript</c> values of types 1 to 4: speed along the root's x axis, sight range, the
    /// gun (whose bullet cap is 20 for these owners) and how far the gun points down, in degrees.</summary>
    public sealed record Settings(float Speed, float SightRange, GunSettings Gun, float GunTilt);

    /// <summary>
    /// Each type brings more fire over the target: bursts of about a third of a second, over before the next
    /// half-second check (so one starts at every check), more shots per burst, heavier bullets from type 3, a longer
    /// sight and a slower pass so the target stays longer in the window between a quarter of the sight and the
    /// sight. The gun points down, a little
    /// less for the longer-sighted types, so that its bullets sweep through the height of a soldier or a tank
    /// across that window (tried against rows of riflemen standing 20 to 50 ahead of the player's base).
    /// </summary>
    public static IReadOnlyList<Settings> Types { get; } =
    [
        new(4f, 12f, new("bullet_soldier_machine", 4, 0.08f), 16f),
        new(4f, 14f, new("bullet_soldier_machine", 5, 0.06f), 15f),
        new(3.6f, 16f, new("bullet_bg", 5, 0.06f), 14f),
        new(3.4f, 18f, new("bullet_bg", 6, 0.055f), 12f),
    ];

    /// <summary>The fifth type's flight, as local positions of its "Body" under the root, which is put
    /// <see cref="Helicopter5Script.FlightHeight"/> above its base's ground and 38 behind the other side's target:
    /// in high from behind, down fast and slowing to a crawl just above the ground from 3.5 s (where the dust
    /// rises), a hover about 5 short of the target while the six soldiers jump (7 s to 10.3 s), then on and up
    /// and away over its 17 s.</summary>
    public static IReadOnlyList<PositionKey> TroopCarrierFlight { get; } =
    [
        new(0f, new Vector3(-6f, 1.5f, 0f)),
        new(2.5f, new Vector3(24f, -8f, 0f)),
        new(3.5f, new Vector3(30f, -10.2f, 0f)),
        new(7f, new Vector3(33f, -10.4f, 0f)),
        new(10.6f, new Vector3(33f, -10.4f, 0f)),
        new(13f, new Vector3(38f, -7f, 0f)),
        new(17f, new Vector3(64f, 2f, 0f)),
    ];

    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-2.2f, -0.6f), new Vector2(1.4f, 0.7f));

    internal static void Register(TemplateKit kit)
    {
        var family = UnitCatalogue.Helicopter;
        for (var type = 1; type <= family.TypeCount; type++)
        {
            var name = family.TemplateStem + type;
            var settings = type <= Types.Count ? Types[type - 1] : null;
            kit.Host.Resources.Register(family.TemplateFolder + name, _ => Build(kit, name, settings));
        }
    }

    private static SceneObject Build(TemplateKit kit, string name, Settings? gunship)
    {
        var carrier = gunship == null;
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
        if (gunship == null)
        {
            tree.Root.AddComponent<Helicopter5Script>();
            return tree.Root;
        }

        body.AddComponent<HelicopterScript>(h =>
        {
            h.speed = gunship.Speed;
            h.gorusmesafe = gunship.SightRange;
        });
        if (body.FindChild(UnitNames.Gun) is { } gun)
        {
            gun.Transform.LocalRotation = Rotation.AboutZ(-gunship.GunTilt);
            gun.AddComponent<GunScript>(g =>
            {
                g.bulletName = gunship.Gun.BulletName;
                g.shootCount = gunship.Gun.ShootCount;
                g.shootWaitTime = gunship.Gun.ShootWaitTime;
            });
        }

        return tree.Root;
    }
}
