using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>Bursts, dust, fire, rock bursts and their pieces, the crater and the marker's impact.</summary>
public static class EffectTemplates
{
    public const string ExplotionFolder = "Prefabs/Explotions/";

    /// <summary>One-shot flip-books under "Prefabs/Explotions/", removed when they have played. "explotion_nuke"
    /// is the nuke blast of the bomb table.</summary>
    public static IReadOnlyList<(string Name, float Lifetime)> Bursts { get; } =
    [
        ("explotion_tank_dust", 0.6f), ("RocketExplotion", 0.6f), ("explotion_airbomb", 0.6f), ("explotion_tank", 0.6f),
        ("explotion_tank1", 0.6f), ("explotion_grenade", 0.6f), ("RocketDust", 0.6f), ("CarImpact", 0.6f),
        ("explotion_nuke", 2.4f), ("BigNuke", 2.4f),
    ];

    /// <summary>Emitters under "Prefabs/Explotions/" and their sorting order. CarDust runs until its machine
    /// stops it and the helicopter's dust cloud ends by itself, both under the machines (above the contact
    /// shadows); the fire of a burning wreck lives as long as the wreck and burns over it.</summary>
    public static IReadOnlyList<(string Name, float? Lifetime, int Order)> Emitters { get; } =
    [
        ("CarDust", null, -4), ("VehicleBurnEffect", null, 5), ("TozDuman", 8f, -4),
    ];

    /// <summary>Bursts draw over every unit part (which use orders −5 … 4) and under the markers.</summary>
    public const int BurstOrder = 8;

    /// <summary>Rock bursts under "Prefabs/" (<c>ExplodeRocks</c> values): piece templates, count, size range.</summary>
    public sealed record RockBurst(string Name, string[] Pieces, int Count, float MinSize, float MaxSize);

    public static IReadOnlyList<RockBurst> RockBursts { get; } =
    [
        new("ExplodeRocks", ["Rock1", "Rock2", "Rock3", "Rock4"], 5, 0.5f, 2f),
        new("ExplodeRocksBig", ["Rock1", "Rock2", "Rock3", "Rock4"], 8, 0.9f, 3f),
        new("ExplodeRocksSmall", ["Rock1", "Rock2", "Rock3", "Rock4"], 5, 0.3f, 1.2f),
    ];

    /// <summary>Thrown pieces under "Prefabs/Other/" (<c>ThrowObjects</c>): small bodies on "ragdoll".</summary>
    public static IReadOnlyList<string> Pieces { get; } = ["Rock1", "Rock2", "Rock3", "Rock4", "Debris1", "Debris2", "Debris3"];

    /// <summary>The flash every gun shows when it fires (<see cref="Game.MuzzleFlash"/>), drawn with the particle
    /// art's flame and sparks.</summary>
    public const string MuzzleFlash = "MuzzleFlash";

    public const string CraterPath = "Prefabs/Cukur";
    public const float CraterLifetime = 8f;
    public const string SetTargetPath = "Prefabs/SetTarget";

    internal static void Register(TemplateKit kit)
    {
        var r = kit.Host.Resources;
        // Bursts, rock bursts and their pieces, flashes and craters come by the dozen and end by themselves: their
        // copies are reused.
        foreach (var (name, lifetime) in Bursts)
            r.Register(ExplotionFolder + name, _ => Flipbook(kit, name, kit.Art(name)?.DataNumber("lifetime", lifetime) ?? lifetime, BurstOrder)).Recycled = true;
        foreach (var (name, lifetime, order) in Emitters)
            r.Register(ExplotionFolder + name, _ => Emitter(kit, name, lifetime, order));
        foreach (var burst in RockBursts)
        {
            var b = burst;
            r.Register("Prefabs/" + b.Name, _ =>
            {
                var root = new SceneObject(kit.Host, b.Name);
                root.AddComponent<ExplodeRocks>(e =>
                {
                    e.prefabArray = [.. b.Pieces.Select(p => kit.Host.Resources.LoadTemplate("Prefabs/Other/" + p))];
                    e.numberOfPrefabsToInstantiate = b.Count;
                    e.minSize = new Vector3(b.MinSize);
                    e.maxSize = new Vector3(b.MaxSize);
                });
                return root;
            }).Recycled = true;
        }
        foreach (var name in Pieces)
            r.Register("Prefabs/Other/" + name, _ => Piece(kit, name)).Recycled = true;
        r.Register(ExplotionFolder + MuzzleFlash, _ => Flash(kit)).Recycled = true;
        r.Register(CraterPath, _ => Flipbook(kit, "Cukur", CraterLifetime, 0)).Recycled = true;
        // The spawner removes the marker's impact itself, 3 s after the marker fires.
        r.Register(SetTargetPath, _ => Flipbook(kit, "SetTarget", null, BurstOrder));
    }

    private static SceneObject Flipbook(TemplateKit kit, string name, float? lifetime, int order)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body);
        Raise(tree, order);
        kit.AddPartAnimations(name, art, tree);
        if (lifetime is > 0f)
            tree.Root.AddComponent<DestroyAfter>(d => d.Seconds = lifetime.Value);
        return tree.Root;
    }

    private static SceneObject Emitter(TemplateKit kit, string name, float? lifetime, int order)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art);
        Raise(tree, order);
        // The cloud picture is the particles' look, not a part to show on its own.
        foreach (var part in art?.PartsWithRole("particle") ?? [])
        {
            if (tree.Renderers.TryGetValue(part.Path, out var renderer))
                renderer.Enabled = false;
        }
        kit.AddPartAnimations(name, art, tree);
        if (kit.AddParticles(art, tree.Root, order + 1) == null)
            tree.Root.AddComponent<ParticleSystem>(p => p.EmissionRate = 0f);
        if (lifetime is > 0f)
            tree.Root.AddComponent<DestroyAfter>(d => d.Seconds = lifetime.Value);
        return tree.Root;
    }

    private static SceneObject Flash(TemplateKit kit)
    {
        var root = new SceneObject(kit.Host, MuzzleFlash);
        var flame = new SceneObject(kit.Host, "Flame", root);
        // The flame picture points up; turned a quarter it points along the shot.
        flame.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        flame.Transform.LocalScale = new Vector3(0.9f, 0.75f, 1f);
        flame.AddComponent<Engine.Rendering.SpriteRenderer>(r =>
        {
            r.Sprite = kit.Sprite(FlameTexture, new Vector2(0.5f, 0.08f), Engine.Sprite.DefaultPixelsPerUnit);
            r.SortingOrder = BurstOrder;
        });
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Sprite = kit.Sprite(SparkTexture, new Vector2(0.5f, 0.5f), Engine.Sprite.DefaultPixelsPerUnit);
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, 3, 5)];
            p.Looping = false;
            p.Duration = 0.05f;
            p.Direction = 0f;
            p.ConeAngle = 22f;
            p.StartSpeed = new FloatRange(3f, 6f);
            p.StartLifetime = new FloatRange(0.05f, 0.1f);
            // Particles are square: the spark shows as a hot speck.
            p.StartSize = new FloatRange(0.08f, 0.14f);
            p.SimulationSpace = SimulationSpace.World;
            p.SortingOrder = BurstOrder + 1;
            p.MaxParticles = 8;
        });
        root.AddComponent<Game.MuzzleFlash>();
        return root;
    }

    public const string FlameTexture = "Sprites/Effects/Particles/fire";
    public const string SparkTexture = "Sprites/Effects/Particles/spark";

    /// <summary>Moves the effect's parts to <paramref name="order"/>, keeping their order among themselves.</summary>
    private static void Raise(PartTree tree, int order)
    {
        foreach (var r in tree.Renderers.Values)
            r.SortingOrder += order;
    }

    private static SceneObject Piece(TemplateKit kit, string name)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body);
        var root = tree.Root;
        var size = art == null ? new Vector2(0.25f) : art.BoundsMax - art.BoundsMin;
        root.AddComponent<CircleCollider>(c =>
        {
            c.Radius = MathF.Max(0.05f, MathF.Min(size.X, size.Y) * 0.5f);
            c.Friction = 0.8f;
        });
        root.AddComponent<Rigidbody>(b => b.Mass = 0.2f);
        BattleLayers.SetLayerRecursively(root, BattleLayers.Ragdoll);
        // Thrown off and removed after 5 × time scale s.
        root.AddComponent<ThrowObjects>();
        return root;
    }
}
