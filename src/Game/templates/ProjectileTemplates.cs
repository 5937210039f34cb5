using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>Bullets under "Prefabs/Bullets/", bombs and missiles under "Prefabs/Bombs/".</summary>
public static class ProjectileTemplates
{
    public const string BulletFolder = "Prefabs/Bullets/";
    public const string BombFolder = "Prefabs/Bombs/";

    /// <summary>A small-arms bullet: tagged "bullet", a trigger flying straight by itself, hurting by
    /// <c>BulletSettings.bullet_power</c>.</summary>
    public sealed record SmallArms(string Name, float Speed, float Lifetime, int Power = 10);

    /// <summary>Bullets fired by guns (soldiers, helicopters, secondary guns).</summary>
    public static IReadOnlyList<SmallArms> Bullets { get; } =
    [
        new("bullet_soldier1", 18f, 1.4f),
        new("bullet_soldier_sniper", 24f, 1.4f, Power: 40),
        new("bullet_soldier_commando", 18f, 1.2f, Power: 15),
        new("bullet_soldier_machine", 20f, 1.4f),
        new("bullet_antitank", 22f, 1.6f, Power: 60),
        new("bullet_panzer1", 22f, 1.6f, Power: 25),
        new("bullet_bg", 20f, 1.6f, Power: 15),
    ];

    /// <summary>A bursting shell (<c>BulletScript</c> values) pushed by its gun and falling under gravity.</summary>
    /// <param name="Mass">With the tank's push of 1700 for one 0.02 s step, 0.7 gives about 49 units a second.</param>
    /// <param name="Art">The picture it is drawn with; heavier shells are the same shell drawn larger.</param>
    public sealed record BurstingShell(string Name, float Mass, float GravityScale, int ExplotionType,
        float ExplosionRadius, float ExplosionForce, int BulletPower, float BulletSpeed = 0f, string Art = "bullet_tank1b",
        float Size = 1f);

    /// <summary>The turret guns' shells, lightest first; the panzer and tank tables pick one per type.</summary>
    public static IReadOnlyList<BurstingShell> Shells { get; } =
    [
        new("bullet_tank1b", Mass: 0.7f, GravityScale: 0.6f, ExplotionType: 4, ExplosionRadius: 2f, ExplosionForce: 4f,
            BulletPower: 60),
        new("bullet_tank2b", Mass: 0.7f, GravityScale: 0.6f, ExplotionType: 4, ExplosionRadius: 2.2f, ExplosionForce: 4.5f,
            BulletPower: 75, Size: 1.1f),
        new("bullet_tank3b", Mass: 0.7f, GravityScale: 0.6f, ExplotionType: 4, ExplosionRadius: 2.4f, ExplosionForce: 5f,
            BulletPower: 90, Size: 1.2f),
        new("bullet_tank4b", Mass: 0.7f, GravityScale: 0.6f, ExplotionType: 4, ExplosionRadius: 2.6f, ExplosionForce: 5.5f,
            BulletPower: 110, Size: 1.3f),
        new("bullet_tank5b", Mass: 0.7f, GravityScale: 0.6f, ExplotionType: 4, ExplosionRadius: 2.8f, ExplosionForce: 6f,
            BulletPower: 130, Size: 1.4f),
    ];

    /// <summary>Cannon shells fall at this share of gravity: a cannon works its launch speed out for a range of
    /// its distance to the target / 2.2, so under 1 / 2.2 of gravity the shell comes down on the target.</summary>
    public const float CannonShellGravity = 1f / 2.2f;

    /// <summary>Things that fall and burst on collision (<c>BombScript</c>, settings by name): unit mass, because
    /// their launchers give impulses worked out for a mass of 1.</summary>
    public static IReadOnlyList<string> Falling { get; } =
    [
        "bullet_cannon", "bullet_cannon2", "bullet_cannon3", "bullet_cannon4", "bullet_cannon5", "bullet_grenade",
        "bomb_type1", "bomb_type3", "bomb_type3b", "bomb_type4", "bomb_type4b", "bomb_type5b",
    ];

    /// <summary>Missiles (<c>RocketScript.speed</c>, units a second): they fly on their own axis without gravity.
    /// The launchers' rockets dive faster type by type; the two heavy missiles come down slower, so the player sees
    /// them coming (they fall 20 units in under 2 s, well inside a missile's 5 s).</summary>
    public static IReadOnlyList<(string Name, float Speed)> Rockets { get; } =
    [
        ("Rocket1", 14f), ("Rocket2", 15f), ("Rocket3", 16f), ("Rocket4", 12f), ("Rocket5", 12f),
    ];

    /// <summary>Longest flight of a tank shell that touches nothing.</summary>
    public const float ShellLifetime = 5f;

    public const string CannonShellStem = "bullet_cannon";

    /// <summary>The thrown grenade (<c>GrenadeScript</c>); every other falling thing bursts as a bomb.</summary>
    public const string Grenade = "bullet_grenade";

    /// <summary>Longest fall of a bomb that touches nothing.</summary>
    public const float BombLifetime = 20f;

    private static readonly (Vector2, Vector2) SmallBounds = (new Vector2(-0.15f, -0.05f), new Vector2(0.15f, 0.05f));

    internal static void Register(TemplateKit kit)
    {
        var r = kit.Host.Resources;
        // Fired by the hundred: their copies are reused.
        foreach (var b in Bullets)
            r.Register(BulletFolder + b.Name, _ => BuildSmallArms(kit, b)).Recycled = true;
        foreach (var s in Shells)
            r.Register(BulletFolder + s.Name, _ => BuildShell(kit, s));
        foreach (var name in Falling)
            r.Register((name.StartsWith("bullet", StringComparison.Ordinal) ? BulletFolder : BombFolder) + name, _ => BuildFalling(kit, name));
        foreach (var (name, speed) in Rockets)
            r.Register(BombFolder + name, _ => BuildRocket(kit, name, speed));
    }

    private static SceneObject BuildSmallArms(TemplateKit kit, SmallArms b)
    {
        var art = kit.Art(b.Name);
        var tree = kit.Build(b.Name, art, UnitNames.Body);
        var root = tree.Root;
        root.Tag = Tags.Bullet;
        TemplateKit.AddBoundsBox(root, art, SmallBounds, trigger: true);
        root.AddComponent<BulletSettings>(s => s.bullet_power = b.Power);
        root.AddComponent<ProjectileFlight>(f =>
        {
            f.Speed = b.Speed;
            f.Lifetime = b.Lifetime;
        });
        return root;
    }

    private static SceneObject BuildShell(TemplateKit kit, BurstingShell s)
    {
        var art = kit.Art(s.Art);
        var tree = kit.Build(s.Name, art, UnitNames.Body);
        var root = tree.Root;
        if (s.Size != 1f)
            root.Transform.LocalScale = new Vector3(s.Size, s.Size, 1f);
        TemplateKit.AddBoundsBox(root, art, SmallBounds, trigger: true);
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = s.Mass;
            b.GravityScale = s.GravityScale;
            b.IsBullet = true;
        });
        // It bursts on trigger contact; one that meets nothing is removed rather than fall for ever.
        root.AddComponent<BulletScript>(b =>
        {
            b.bulletSpeed = s.BulletSpeed;
            b.explotionType = s.ExplotionType;
            b.explosionRadius = s.ExplosionRadius;
            b.explosionForce = s.ExplosionForce;
            b.bulletPower = s.BulletPower;
        });
        root.AddComponent<DestroyAfter>(d => d.Seconds = ShellLifetime);
        return root;
    }

    private static SceneObject BuildFalling(TemplateKit kit, string name)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body);
        var root = tree.Root;
        var box = TemplateKit.AddBoundsBox(root, art, SmallBounds, trigger: false);
        box.Friction = 0.8f;
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.IsBullet = true;
            if (name.StartsWith(CannonShellStem, StringComparison.Ordinal))
                b.GravityScale = CannonShellGravity;
        });
        // Shared by both sides until a dropper sets "bombleft" or "bombright".
        BattleLayers.SetLayerRecursively(root, BattleLayers.Shell);
        // A bomb that misses the battlefield would fall for ever; cannon shells are left alone, the pool keeps them.
        if (name.StartsWith("bomb", StringComparison.Ordinal))
            root.AddComponent<DestroyAfter>(d => d.Seconds = BombLifetime);
        if (name == Grenade)
            root.AddComponent<GrenadeScript>();
        else
            root.AddComponent<BombScript>();
        return root;
    }

    private static SceneObject BuildRocket(TemplateKit kit, string name, float speed)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body);
        var root = tree.Root;
        TemplateKit.AddBoundsBox(root, art, SmallBounds, trigger: false);
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1f;
            b.GravityScale = 0f;
            b.IsBullet = true;
        });
        kit.AddPartAnimations(name, art, tree);
        // A launched missile flies off on "air"; a falling one is put on a bomb layer by its launcher.
        BattleLayers.SetLayerRecursively(root, BattleLayers.Air);
        root.AddComponent<BombScript>();
        root.AddComponent<RocketScript>(s => s.speed = speed);
        return root;
    }
}
