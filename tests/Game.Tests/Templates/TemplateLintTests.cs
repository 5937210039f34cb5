/*
 * Builds the registered templates one by one and compares them with a table of contracts that
 * pairs a path prefix with required child paths and a family check. The main theory finds the
 * contract for a path, spawns the template, checks names, pictures and children, runs the family
 * check, compares positions with the art and only then lets time pass. Family checks build on one
 * another: Tank and Cannon extend Machine, Helicopter extends Air, and several effects end in
 * NoPhysics. Other tests compare the unit catalogue and the art manifest with what is registered,
 * and repeat the build without art. A new template needs a matching contract, placed before any
 * broader prefix that would catch it first.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Templates;

/// <summary>
/// Every registered template is built on the null backend over the real assets and checked against what the rest
/// of the game looks up in it: its name, its pictures, the children by name, colliders, bodies, joints, tags and
/// layers of its family.
/// </summary>
public class TemplateLintTests
{
    /// <summary>
    /// Paths from the root down to both guns, intermediate nodes included, so that a failure names
    /// the first missing link. Shared by the contracts of the panzers and the tanks.
    /// </summary>
    private static readonly string[] TurretChildren =
        ["Pivot", "Pivot/Namlu", "Pivot/Namlu/Gun", "Pivot2", "Pivot2/Silah", "Pivot2/Silah/Gun"];

    /// <summary>What each group of templates must hold, by path prefix (the first match wins).</summary>
    private static readonly (string Prefix, string[] Children, Action<SceneObject, Host> Check)[] Contracts =
    [
        ("Prefabs/Supports/Soldiers/", ["Body", "Gun", "Gun/Muzzle", "Arma", "selection"], Soldier),
        ("Prefabs/Supports/Vehicles/", ["Body", "Arma", "selection"], (o, h) => Machine(o, h, minWheels: 2)),
        ("Prefabs/Supports/Panzers/", ["Body", "Arma", "selection", .. TurretChildren], (o, h) => Machine(o, h, minWheels: 2)),
        ("Prefabs/Supports/Tanks/", ["Body", "Arma", "selection", .. TurretChildren], Tank),
        ("Prefabs/Supports/Cannons/", ["Gun", "selection"], Cannon),
        ("Prefabs/Supports/Ballistics/", ["Gun", "Arma", "selection"], (o, h) => Machine(o, h, minWheels: 2)),
        ("Prefabs/Supports/Helicopters/", ["Body", "Body/Gun", "selection", "Body/selection"], Helicopter),
        ("Prefabs/Supports/Aircrafts/", ["Body", "selection"], Air),
        ("Prefabs/Supports/Drones/", ["Body", "selection"], Air),
        ("Prefabs/Other/HealthBar", ["Canvas", "Canvas/Image", "Canvas/Back"], HealthBar),
        ("Prefabs/Other/ragdoll", ["Torso", "Head"], Ragdoll),
        ("Prefabs/Other/", ["Body"], Piece),
        ("Prefabs/Bullets/bullet_soldier", ["Body"], SmallArms),
        ("Prefabs/Bullets/bullet_antitank", ["Body"], SmallArms),
        ("Prefabs/Bullets/bullet_panzer1", ["Body"], SmallArms),
        ("Prefabs/Bullets/bullet_bg", ["Body"], SmallArms),
        ("Prefabs/Bullets/bullet_tank", ["Body"], TankShell),
        ("Prefabs/Bullets/bullet_cannon", ["Body"], (o, h) => Falling(o, h, BattleLayers.Shell, gravity: ProjectileTemplates.CannonShellGravity)),
        ("Prefabs/Bullets/", ["Body"], (o, h) => Falling(o, h, BattleLayers.Shell)),
        ("Prefabs/Bombs/Rocket", ["Body", "Flame"], (o, h) => Falling(o, h, BattleLayers.Air, gravity: 0f)),
        ("Prefabs/Bombs/", ["Body"], (o, h) => Falling(o, h, BattleLayers.Shell)),
        ("Prefabs/Explotions/CarDust", [], Emitter),
        ("Prefabs/Explotions/TozDuman", [], Emitter),
        ("Prefabs/Explotions/VehicleBurnEffect", ["Fire"], Emitter),
        ("Prefabs/Explotions/MuzzleFlash", ["Flame"], Flash),
        ("Prefabs/Explotions/", ["Body"], Burst),
        ("Prefabs/ExplodeRocks", [], NoPhysics),
        ("Prefabs/Cukur", ["Body"], NoPhysics),
        ("Prefabs/SetTarget", ["Body"], Burst),
    ];

    /// <summary>
    /// The cases come from the registered paths, so a newly registered template is tested without
    /// being listed here, and fails until a contract covers it.
    /// </summary>
    public static TheoryData<string> Paths() => TemplateHost.PathData();

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_template_builds_complete_with_its_pictures_and_the_parts_its_family_needs(string path)
    {
        using var host = TemplateHost.Create();
        // Table order decides between overlapping prefixes: "Prefabs/Other/ragdoll_body" meets the
        // ragdoll entry before the general "Prefabs/Other/" one, and would be checked as a Piece
        // if the two were swapped. When nothing matches, the default tuple has a null Prefix,
        // which the next line tests.
        var contract = Contracts.FirstOrDefault(c => path.StartsWith(c.Prefix, StringComparison.Ordinal));
        Assert.True(contract.Prefix != null, $"No contract covers \"{path}\".");

        // Spawned away from the origin, so a part placed in world space instead of relative to the
        // root shows up as 3 and 2 units out.
        var obj = TemplateHost.Spawn(host, path, new Vector3(3f, 2f, 0f));
        var name = path[(path.LastIndexOf('/') + 1)..];
        Assert.Equal(name + "(Clone)", obj.Name);
        foreach (var child in contract.Children)
            Assert.True(obj.FindByPath(child) != null, $"\"{path}\" lacks \"{child}\".");
        foreach (var r in TemplateHost.All<SpriteRenderer>(obj))
            Assert.True(r.Sprite != null, $"\"{path}\": \"{r.SceneObject.Name}\" has no picture.");
        foreach (var image in TemplateHost.All<Image>(obj))
            Assert.True(image.Sprite != null, $"\"{path}\": \"{image.SceneObject.Name}\" has no picture.");
        // The spawner attaches the health bar; no template brings its own.
        Assert.DoesNotContain(TemplateHost.Descendants(obj), d => d.Name.StartsWith("HealthBar", StringComparison.Ordinal) && path != HealthBarTemplate.Path);
        // Runs before any time passes, because the checks describe the template at rest. Machine,
        // for one, expects a motor speed of 0, which driving changes.
        contract.Check(obj, host);
        // At rest every part and point sits where the art places it from the root; under a part the template turns
        // (a helicopter's gun pointed at the ground) it turns with that part.
        var art = UnitTemplates.KitOf(host)!.Art(name);
        // A template without an entry of its own in the art has no places to compare and skips
        // this block.
        if (art != null)
        {
            // Parts and points go into one list of path and offset from the root, so that a point
            // such as a muzzle can find the part it hangs on as its parent.
            var places = art.Parts.Select(p => (p.Path, At: p.OffsetVector)).Concat(art.Points.Select(p => (Path: p.Key, At: new Vector2(p.Value[0], p.Value[1])))).ToList();
            foreach (var (partPath, at) in places)
            {
                var world = obj.FindByPath(partPath)!.Transform.Position;
                // Cuts off the last segment: "Pivot/Namlu/Gun" gives "Pivot/Namlu", and "Body"
                // gives null. A null or unlisted parent makes the lookup return a default tuple
                // with a null Path, so the plain offset from the root is used.
                var parentPath = partPath.Contains('/', StringComparison.Ordinal) ? partPath[..partPath.LastIndexOf('/')] : null;
                var parentAt = places.FirstOrDefault(p => p.Path == parentPath);
                var expected = new Vector2(at.X + 3f, at.Y + 2f);
                if (parentAt.Path != null)
                {
                    var parent = obj.FindByPath(parentAt.Path)!.Transform;
                    // This is the turn the template adds beyond the art: a parent now at -30
                    // degrees that the art draws at 10 has been turned by -40. Without such a turn
                    // the result is 0 and the child is expected at its plain art offset from the
                    // parent.
                    var turned = parent.Placement2D.AngleDegrees - ArtAngle(art, parentAt.Path);
                    // Starts from the parent's actual position and adds the art's offset between
                    // parent and child, rotated by the extra turn.
                    expected = parent.Placement2D.Position + Turn(at - parentAt.At, turned);
                }
                Assert.True(Vector2.Distance(new Vector2(world.X, world.Y), expected) < 1e-3f, $"\"{path}\": \"{partPath}\" at {world}, art {at}");
            }
        }

        // A short run brings out faults that appear only once behaviours start. It comes last
        // because movement would spoil the comparison with the art.
        host.RunFor(0.2);
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
    }

    /// <summary>
    /// Takes its paths from the unit catalogue instead of the registered templates, since the test
    /// needs the family, which says whether a unit carries a bar.
    /// </summary>
    public static TheoryData<string> UnitPaths()
    {
        var data = new TheoryData<string>();
        foreach (var type in UnitCatalogue.All)
            data.Add(type.TemplatePath);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnitPaths))]
    public void A_unit_that_carries_a_health_bar_can_be_hurt_through_it_and_the_others_cannot(string path)
    {
        using var host = TemplateHost.Create();
        var unit = TemplateHost.Spawn(host, path, Vector3.Zero, "left");
        var family = UnitCatalogue.FamilyOfObjectName(unit.Name)!;
        // Stands in for the spawner, which attaches the bar under the unit's root. Units of
        // families without a bar are left as built.
        if (family.Spawn.HealthBar)
            host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, unit);

        // A blast hurts a collider's own object when it is tagged and has the bar as a child.
        var hurtable = TemplateHost.Tree(unit).Where(o => o.GetComponent<Collider>() != null && o.Tag is "left" or "right"
            && o.FindChild("HealthBar(Clone)")?.FindByPath("Canvas/Image")?.GetComponent<Image>() != null);
        Assert.Equal(family.Spawn.HealthBar ? [unit] : Array.Empty<SceneObject>(), hurtable);
    }

    [Fact]
    public void Every_template_the_art_describes_is_registered_and_every_unit_type_reaches_its_template_from_both_sides()
    {
        using var host = TemplateHost.Create();
        var manifest = UnitTemplates.KitOf(host)!.Manifest!;
        var registered = TemplateHost.AllPaths.ToHashSet(StringComparer.Ordinal);
        // Proves only that nothing from the manifest is missing. The count further down closes the
        // other direction: a registered template that is neither in the manifest nor among the
        // listed exceptions makes the numbers differ.
        Assert.All(manifest.Templates.Values, t => Assert.Contains(t.Resource, registered));
        // Everything else the game loads is drawn from the art, except the health bar (made of marker pictures),
        // the muzzle flash (made of the particle pictures) and the heavier tank shells (the light one drawn larger).
        var drawnLikeAnother = ProjectileTemplates.Shells.Count(s => s.Art != s.Name);
        Assert.Equal(manifest.Templates.Count + 2 + drawnLikeAnother, registered.Count);
        Assert.Contains(HealthBarTemplate.Path, registered);
        Assert.Contains(MuzzleFlash.TemplatePath, registered);

        // A fixed count, to be changed together with the catalogue. It keeps the loop below from
        // passing quietly on a shortened list.
        Assert.Equal(42, UnitCatalogue.All.Count);
        foreach (var type in UnitCatalogue.All)
        {
            var player = host.Resources.LoadTemplate(type.TemplatePath);
            Assert.NotNull(player);
            // Both sides must resolve to the very same template object, not to two equal ones, so
            // a change to a unit's template reaches both.
            Assert.Same(player, host.Resources.LoadTemplate(type.EnemyTemplatePath));
            Assert.Equal(type.TemplateName, player.Name);
        }
        // These paths are spelled differently from the prefixes in the contracts, with "AirCrafts"
        // for "Aircrafts" and no "Supports" folder for the soldier. Both must still load without
        // leaving a warning.
        Assert.NotNull(host.Resources.LoadTemplate("Prefabs/Supports/AirCrafts/aircraft_type5"));
        Assert.NotNull(host.Resources.LoadTemplate("Prefabs/Soldiers/soldier_type2"));
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void Without_the_art_every_template_still_builds_with_its_children_and_bodies_and_says_so_once()
    {
        using var host = TemplateHost.Create(withArt: false);
        // Checked before anything is spawned: registering the game without art must report it in
        // exactly one warning, not one per template.
        Assert.Single(host.Log.Warnings, w => w.Contains("without art", StringComparison.Ordinal));
        foreach (var path in TemplateHost.AllPaths)
        {
            var obj = TemplateHost.Spawn(host, path, Vector3.Zero);
            var contract = Contracts.First(c => path.StartsWith(c.Prefix, StringComparison.Ordinal));
            // The children named here are not demanded when there is no art to place or draw them.
            // The muzzle flash is the exception and must have its "Flame" even then. The rest of
            // the contract, such as turret pivots and guns, still holds because game code looks
            // them up.
            foreach (var child in contract.Children.Where(c => c is not ("Gun/Muzzle" or "Head" or "Flame" or "Fire" or "Canvas/Back") || path == MuzzleFlash.TemplatePath))
                Assert.True(obj.FindByPath(child) != null, $"\"{path}\" lacks \"{child}\" without art.");
        }
        // All templates spawned above are still in this one host, so the run exercises them
        // together. Only errors are checked, as the warning about the art is expected.
        host.RunFor(0.2);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>The angle the art gives a part, its parents' angles included.</summary>
    private static float ArtAngle(ArtTemplate art, string path)
    {
        // Adds up the angles while shortening the path one segment at a time: "Pivot/Namlu/Gun",
        // then "Pivot/Namlu", then "Pivot". The search for the next slash begins just before the
        // current cut, so the slash already used is not found again, and when none is left the cut
        // becomes 0 and ends the loop. Levels the art does not list as parts count as 0.
        var angle = 0f;
        for (var cut = path.Length; cut > 0; cut = path.LastIndexOf('/', cut - 1) is var i && i >= 0 ? i : 0)
            angle += art.Part(path[..cut])?.Angle ?? 0f;
        return angle;
    }

    /// <summary>
    /// Rotates counter-clockwise for positive degrees: (1, 0) turned by 90 gives (0, 1).
    /// </summary>
    private static Vector2 Turn(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    // ---- family checks ----

    private static void Soldier(SceneObject o, Host host)
    {
        // A soldier has a trigger box and no body, so it can be hit without being pushed about by
        // physics.
        var box = Assert.IsType<BoxCollider>(o.GetComponent<Collider>());
        Assert.True(box.IsTrigger);
        Assert.Null(o.GetComponent<Rigidbody>()); // walks by transform
        Assert.InRange(box.Size.Y, 1.5f, 2.5f); // about 2 units tall
        var animator = o.GetComponent<Animator>()!;
        Assert.Equal("run", animator.Controller!.DefaultState);
        Assert.Equal(["crouch", "run", "stand"], animator.Controller.States.Order(StringComparer.Ordinal));
        // The animator must draw on the body's own renderer. With another target the states would
        // change while the visible soldier stood still.
        Assert.Same(o.FindChild("Body")!.GetComponent<SpriteRenderer>(), animator.Target);
        Assert.False(o.FindChild("selection")!.ActiveSelf);
        // A side's tag is given after creation, so the template itself must come without one.
        Assert.Equal(SceneObject.Untagged, o.Tag);
    }

    private static void Machine(SceneObject o, Host host, int minWheels)
    {
        var chassis = o.GetComponent<Rigidbody>()!;
        Assert.Equal(RigidbodyType.Dynamic, chassis.BodyType);
        Assert.False(o.GetComponent<BoxCollider>()!.IsTrigger);
        var joints = o.GetComponents<WheelJoint>();
        Assert.True(joints.Count >= minWheels, $"{o.Name}: {joints.Count} wheels");
        foreach (var j in joints)
        {
            var wheel = j.ConnectedBody!.SceneObject;
            // Wheels must be direct children, because the anchor compared below is in the chassis'
            // space and equals a wheel's local position only when the chassis is its parent.
            Assert.Same(o, wheel.Parent);
            Assert.NotNull(wheel.GetComponent<CircleCollider>());
            Assert.True(j.UseMotor);
            // A motor that is on, has torque and aims for speed 0 works as a brake, so a fresh
            // machine stands still until its behaviour sets a speed.
            Assert.Equal(0f, j.MotorSpeed);
            Assert.True(j.MaxMotorTorque > 0f);
            Assert.Equal(new Vector2(wheel.Transform.LocalPosition.X, wheel.Transform.LocalPosition.Y), j.Anchor);
        }
        // Passes for a machine without crew. Tank asks separately for at least one crew member.
        foreach (var crew in TemplateHost.Descendants(o).Where(d => d.Name.StartsWith("Crew", StringComparison.Ordinal)))
            Assert.Equal("carsoldier", crew.Tag);
    }

    private static void Tank(SceneObject o, Host host)
    {
        Machine(o, host, minWheels: 3);
        Assert.Contains(TemplateHost.Descendants(o), d => d.Tag == "carsoldier");
    }

    private static void Cannon(SceneObject o, Host host)
    {
        Machine(o, host, minWheels: 1);
        // The barrel must point upwards at an angle, neither level nor vertical.
        Assert.InRange(o.FindChild("Gun")!.Transform.LocalEulerAngles.Z, 1f, 89f);
    }

    private static void Helicopter(SceneObject o, Host host)
    {
        Assert.Equal("Body", o.GetChild(0).Name); // the flying behaviour sits on the first child
        Air(o, host);
    }

    private static void Air(SceneObject o, Host host)
    {
        // The check that follows would pass on an empty list, so the presence of a collider is
        // asserted first.
        Assert.NotEmpty(TemplateHost.All<Collider>(o));
        Assert.All(TemplateHost.All<Collider>(o), c => Assert.True(c.IsTrigger));
        var air = host.Layers.NameToLayer(BattleLayers.Air);
        // Covers the root and all descendants, since layers are set per object and one part left
        // on another layer would collide by different rules.
        Assert.All(TemplateHost.Tree(o), d => Assert.Equal(air, d.Layer));
    }

    private static void Ragdoll(SceneObject o, Host host)
    {
        var limbs = TemplateHost.All<Rigidbody>(o);
        Assert.Equal(10, limbs.Count);
        // Nine hinges are the fewest that can join ten limbs into one piece.
        Assert.Equal(9, TemplateHost.All<HingeJoint>(o).Count);
        var ragdoll = host.Layers.NameToLayer(BattleLayers.Ragdoll);
        Assert.All(TemplateHost.Tree(o), d => Assert.Equal(ragdoll, d.Layer));
    }

    private static void Piece(SceneObject o, Host host)
    {
        Assert.NotNull(o.GetComponent<Rigidbody>());
        Assert.Equal(host.Layers.NameToLayer(BattleLayers.Ragdoll), o.Layer);
    }

    private static void SmallArms(SceneObject o, Host host)
    {
        // The tag separates small arms from tank shells, which TankShell requires to be without it
        // although both use trigger colliders.
        Assert.Equal("bullet", o.Tag);
        Assert.True(o.GetComponent<Collider>()!.IsTrigger);
        Assert.True(o.GetComponent<BulletSettings>()!.bullet_power > 0);
        Assert.True(o.GetComponent<ProjectileFlight>()!.Speed > 0f);
    }

    private static void TankShell(SceneObject o, Host host)
    {
        Assert.True(o.GetComponent<Collider>()!.IsTrigger);
        Assert.Equal(RigidbodyType.Dynamic, o.GetComponent<Rigidbody>()!.BodyType);
        Assert.NotEqual("bullet", o.Tag);
    }

    /// <summary>
    /// The layer and the gravity vary by weapon: ordinary falling projectiles use 1, rockets use 0
    /// so that they do not drop by themselves, and cannon shells take their value from
    /// ProjectileTemplates.
    /// </summary>
    private static void Falling(SceneObject o, Host host, string layer, float gravity = 1f)
    {
        var body = o.GetComponent<Rigidbody>()!;
        // With a mass of 1 an impulse equals the change in speed, so an impulse of 12 gives 12
        // units a second. Another mass would make shots fall short or fly too far.
        Assert.Equal(1f, body.Mass); // launchers compute impulses for a unit mass
        Assert.Equal(gravity, body.GravityScale);
        Assert.False(o.GetComponent<Collider>()!.IsTrigger); // they burst on collision contact
        Assert.Equal(host.Layers.NameToLayer(layer), o.Layer);
    }

    private static void Emitter(SceneObject o, Host host)
    {
        var ps = o.GetComponent<ParticleSystem>()!;
        Assert.NotNull(ps.Sprite);
        Assert.True(ps.EmissionRate > 0f);
        NoPhysics(o, host);
    }

    private static void Burst(SceneObject o, Host host)
    {
        var animator = o.FindChild("Body")!.GetComponent<Animator>()!;
        // A looping default clip would replay the explosion for as long as the object existed.
        Assert.False(animator.Controller!.ClipOf(animator.Controller.DefaultState!)!.Loop);
        if (!o.Name.StartsWith("Cukur", StringComparison.Ordinal))
            Assert.All(TemplateHost.All<SpriteRenderer>(o), r => Assert.True(r.SortingOrder > 4)); // over every unit part
        NoPhysics(o, host);
    }

    private static void Flash(SceneObject o, Host host)
    {
        Assert.NotNull(o.GetComponent<MuzzleFlash>());
        Assert.NotNull(o.GetComponent<ParticleSystem>()!.Sprite);
        Assert.All(TemplateHost.All<SpriteRenderer>(o), r => Assert.True(r.SortingOrder > 4)); // over every unit part
        NoPhysics(o, host);
    }

    private static void HealthBar(SceneObject o, Host host)
    {
        var canvas = o.FindChild("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(CanvasMode.World, canvas.Mode);
        // The bar floats over the battlefield, so its canvas must not take part in pointer hits.
        Assert.False(canvas.Raycasts);
        var image = o.FindByPath("Canvas/Image")!.GetComponent<Image>()!;
        // FillAmount shows only on an image of the filled type, and a new bar must start full.
        Assert.Equal(ImageType.Filled, image.Type);
        Assert.Equal(1f, image.FillAmount);
        NoPhysics(o, host);
    }

    private static void NoPhysics(SceneObject o, Host host)
    {
        // The lookup includes inactive components, so even a switched-off collider or body fails
        // here.
        Assert.Empty(TemplateHost.All<Collider>(o));
        Assert.Empty(TemplateHost.All<Rigidbody>(o));
    }
}
