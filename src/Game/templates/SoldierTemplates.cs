using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;

namespace Tervalor.Game;

/// <summary>What a soldier type's gun fires: the bullet template under "Prefabs/Bullets/", shots per burst and the
/// pause after each shot.</summary>
public sealed record GunSettings(string BulletName, float ShootCount, float ShootWaitTime);

/// <summary>Soldier templates "soldier_type1" … "soldier_type9".</summary>
public static class SoldierTemplates
{
    public static string Folder => UnitCatalogue.Soldier.TemplateFolder;

    /// <summary>The spawner maps types 2 … 9 to their own template, so types 7 to 9 exist although no slot offers
    /// them.</summary>
    public const int TypeCount = 9;

    /// <summary>Animation states and the triggers that enter them.</summary>
    public static IReadOnlyList<(string Trigger, string State)> Postures { get; } =
    [
        ("isRunning", "run"),
        ("isSitting", "crouch"),
        ("isStanding", "stand"),
    ];

    /// <summary>The state a new soldier shows: the spawner sets it running at once.</summary>
    public const string StartState = "run";

    /// <summary>Each type's gun, by type number − 1. Snipers fire single aimed shots; the machine gunners long
    /// bursts; riflemen the default five at 0.2 s.</summary>
    public static IReadOnlyList<GunSettings> Guns { get; } =
    [
        new("bullet_soldier1", 5, 0.2f),
        new("bullet_soldier1", 5, 0.2f),
        new("bullet_soldier_sniper", 1, 0.2f),
        new("bullet_soldier_commando", 4, 0.15f),
        new("bullet_soldier_machine", 8, 0.1f),
        new("bullet_antitank", 1, 0.2f),
        new("bullet_soldier1", 5, 0.2f),
        new("bullet_soldier1", 5, 0.2f),
        new("bullet_soldier_machine", 6, 0.12f),
    ];

    public static string TemplateName(int type) => UnitCatalogue.Soldier.TemplateStem + type;

    public static string PathOf(int type) => Folder + TemplateName(type);

    private static readonly (Vector2, Vector2) FallbackBounds = (new Vector2(-0.3f, 0f), new Vector2(0.35f, 1.95f));

    internal static void Register(TemplateKit kit)
    {
        for (var type = 1; type <= TypeCount; type++)
        {
            var name = TemplateName(type);
            kit.Host.Resources.Register(PathOf(type), _ => Build(kit, name));
        }
    }

    private static SceneObject Build(TemplateKit kit, string name)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, UnitNames.Body, UnitNames.Gun, UnitNames.Arma);
        var root = tree.Root;
        // Soldiers walk by transform; the trigger box is what bullets, stop points and flags touch.
        TemplateKit.AddBoundsBox(root, art, FallbackBounds, trigger: true);
        AddPostures(kit, name, art, tree);
        kit.AddSelection(root, art?.BoundsMax.Y ?? FallbackBounds.Item2.Y);
        // Behaviour attaches here: SoldierScript on the root, GunScript on "Gun" with Guns[type − 1], ArmaScript
        // on "Arma".
        return root;
    }

    /// <summary>The posture animator on the root (frames on "Body", triggers "isRunning", "isSitting",
    /// "isStanding"), with the arm frames and the gun and patch placements following it.</summary>
    private static void AddPostures(TemplateKit kit, string name, ArtTemplate? art, PartTree tree)
    {
        if (art == null || !tree.Renderers.TryGetValue(UnitNames.Body, out var body))
        {
            // Without art the soldier still answers the triggers (no pictures to swap).
            var bare = kit.Controller("soldier/bare", () => Controller(p => new AnimationClip(p, [], 1f, loop: true)));
            tree.Root.AddComponent<Animator>(a => a.Controller = bare);
            return;
        }
        var bodyPart = art.Part(UnitNames.Body)!;
        var controller = kit.Controller(name + "/postures", () => Controller(state =>
        {
            var animation = art.Animations.GetValueOrDefault(state);
            var frames = animation?.Frames.GetValueOrDefault(UnitNames.Body) ?? [];
            return new AnimationClip(state, kit.Frames(frames, bodyPart), animation?.Fps ?? 1f, animation?.Loop ?? false);
        }));
        var animator = tree.Root.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.Target = body;
        });
        var linked = tree.Root.AddComponent<LinkedPartAnimation>(l => l.Animator = animator);
        var poses = kit.Shared(name + "/poses", () => Poses(kit, art));
        foreach (var (state, partPath, frames) in poses.Frames)
            linked.AddFrames(state, tree.Renderers[partPath], frames);
        foreach (var (state, partPath, places) in poses.Placements)
            linked.AddPlacements(state, tree[partPath]!, places);
    }

    /// <summary>The other parts' frames and placements per state, for the parts this template has.</summary>
    private static PoseData Poses(TemplateKit kit, ArtTemplate art)
    {
        var data = new PoseData();
        foreach (var (state, animation) in art.Animations)
        {
            foreach (var (partPath, files) in animation.Frames)
            {
                if (partPath != UnitNames.Body && art.Part(partPath) is { } part)
                    data.Frames.Add((state, partPath, kit.Frames(files, part)));
            }
            foreach (var (partPath, places) in animation.Attach)
            {
                // Attached parts are children of the root, placed from it.
                if (!partPath.Contains('/') && (art.Part(partPath) != null || art.Points.ContainsKey(partPath)))
                    data.Placements.Add((state, partPath, [.. places.Select(p => new Vector3(p[0], p[1], p[2]))]));
            }
        }
        return data;
    }

    private sealed class PoseData
    {
        public List<(string State, string Part, Sprite?[] Frames)> Frames { get; } = [];

        public List<(string State, string Part, Vector3[] Places)> Placements { get; } = [];
    }

    private static AnimatorController Controller(Func<string, AnimationClip> clip)
    {
        var c = new AnimatorController();
        c.AddState(clip(StartState));
        foreach (var (_, state) in Postures)
        {
            if (!c.HasState(state))
                c.AddState(clip(state));
        }
        c.DefaultState = StartState;
        foreach (var (trigger, state) in Postures)
            c.OnTrigger(trigger, state);
        return c;
    }
}
