using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Particles;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>
/// The tools every template builder shares, one per host: turns a template's art into an object tree (parts with
/// sprite renderers at their rest placement, empty points, flip-book animators, particle emitters), with the
/// pivoted sprites and animation controllers made once and shared by all copies.
/// </summary>
public sealed class TemplateKit
{
    private readonly Dictionary<(string Path, Vector2 Pivot, float Ppu), Sprite?> sprites = [];
    private readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> shared = new(StringComparer.Ordinal);

    public TemplateKit(Host host, UnitArtManifest? manifest)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Manifest = manifest;
    }

    public Host Host { get; }

    /// <summary>The art; null when the manifest could not be read (templates are then bare but complete).</summary>
    public UnitArtManifest? Manifest { get; }

    public ArtTemplate? Art(string templateName) => Manifest?.Find(templateName);

    /// <summary>What every sprite of a wreck is multiplied by (the art's darkening scheme).</summary>
    public Color WreckTint => HtmlColor.ParseOr(Manifest?.WreckTint, new Color(0.35f, 0.3f, 0.26f));

    /// <summary>A sprite of the picture at <paramref name="path"/> with the given pivot and pixels per unit; null
    /// (and the registry's one warning) when the picture is missing.</summary>
    public Sprite? Sprite(string path, Vector2 pivot, float ppu)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var key = (path, pivot, ppu);
        if (sprites.TryGetValue(key, out var cached))
            return cached;
        var loaded = Host.Resources.LoadSprite(path);
        Sprite? sprite = null;
        if (loaded != null)
        {
            sprite = new Sprite(loaded.Name, loaded.TexturePath, loaded.TextureWidth, loaded.TextureHeight, loaded.Rect,
                pivot, ppu > 0f ? ppu : Engine.Sprite.DefaultPixelsPerUnit)
            {
                Handle = loaded.Handle,
                Border = loaded.Border,
            };
        }
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The frames of a part's animation with the part's pivot.</summary>
    public Sprite?[] Frames(IEnumerable<string> files, ArtPart part) =>
        [.. files.Select(f => Sprite(ArtPaths.ResourcePath(f), part.PivotVector, part.Ppu))];

    /// <summary>A controller made once per key and shared by every copy.</summary>
    public AnimatorController Controller(string key, Func<AnimatorController> make)
    {
        if (!controllers.TryGetValue(key, out var c))
        {
            c = make();
            controllers[key] = c;
        }
        return c;
    }

    /// <summary>Read-only data worked out once per key (frame lists, placements) and shared by every copy.</summary>
    public T Shared<T>(string key, Func<T> make) where T : class
    {
        if (shared.TryGetValue(key, out var o) && o is T t)
            return t;
        t = make();
        shared[key] = t;
        return t;
    }

    /// <summary>
    /// A fresh tree from a template's art: the root named <paramref name="name"/>, every part as a child at its
    /// rest placement with a sprite renderer in its sorting order, every point as an empty child, and the
    /// children named in <paramref name="required"/> made empty where the art lacks them (so the names that
    /// the game looks up are always there). Parts with role "crew" are tagged "carsoldier".
    /// </summary>
    public PartTree Build(string name, ArtTemplate? art, params string[] required)
    {
        var root = new SceneObject(Host, name);
        var tree = new PartTree(root);
        if (art != null)
        {
            foreach (var part in art.Parts)
            {
                var node = tree.Ensure(part.Path, part.OffsetVector, part.Angle);
                // A flag patch is scaled so that a country picture put on it later fills the plate; the plate
                // itself is drawn denser by the same factor, so it shows at its own size until then.
                var patchScale = part.Role == "flagpatch" ? FlagPatch.ScaleFor(part.SizeVector) : 1f;
                if (patchScale != 1f)
                    node.Transform.LocalScale = new Vector3(patchScale, patchScale, 1f);
                var renderer = node.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = Sprite(part.SpritePath, part.PivotVector, part.Ppu * patchScale);
                    r.SortingOrder = part.Order;
                });
                tree.Renderers[part.Path] = renderer;
                if (part.Role == "crew")
                    node.Tag = Tags.CarSoldier;
            }
            foreach (var (path, at) in art.Points)
                tree.Ensure(path, new Vector2(at[0], at[1]), 0f);
        }
        foreach (var path in required)
            tree.Ensure(path, null, 0f);
        return tree;
    }

    /// <summary>Looping or one-shot flip-books that animate a single part each get an animator on that part.</summary>
    public void AddPartAnimations(string templateName, ArtTemplate? art, PartTree tree)
    {
        if (art == null)
            return;
        foreach (var (clipName, animation) in art.Animations)
        {
            if (animation.Frames.Count != 1)
                continue;
            var (partPath, files) = animation.Frames.First();
            var part = art.Part(partPath);
            if (part == null || !tree.Renderers.TryGetValue(partPath, out var renderer))
                continue;
            var controller = Controller(templateName + "/" + clipName, () =>
                new AnimatorController().AddState(new AnimationClip(clipName, Frames(files, part), animation.Fps, animation.Loop)));
            renderer.SceneObject.AddComponent<Animator>(a =>
            {
                a.Controller = controller;
                a.Target = renderer;
            });
        }
    }

    /// <summary>The art's particle settings as an emitter on <paramref name="on"/>.</summary>
    public ParticleSystem? AddParticles(ArtTemplate? art, SceneObject on, int sortingOrder)
    {
        var p = art?.Particles;
        if (p == null)
            return null;
        var texture = p.TexturePaths.FirstOrDefault();
        var start = HtmlColor.ParseOr(p.ColorStart, Color.White);
        var end = HtmlColor.ParseOr(p.ColorEnd, Color.Clear);
        return on.AddComponent<ParticleSystem>(ps =>
        {
            ps.Sprite = texture == null ? null : Sprite(texture, new Vector2(0.5f, 0.5f), Engine.Sprite.DefaultPixelsPerUnit);
            ps.EmissionRate = p.Rate;
            ps.StartLifetime = p.Lifetime;
            ps.StartSpeed = Range(p.Speed, 0f);
            ps.StartSize = Range(p.Size, 1f);
            ps.GravityModifier = p.Gravity;
            ps.StartColor = start;
            ps.ColorOverLifetime = ColorGradient.Linear(Color.White, new Color(end.R / Nz(start.R), end.G / Nz(start.G),
                end.B / Nz(start.B), start.A > 0f ? end.A / start.A : 0f));
            ps.Looping = p.Duration <= 0f;
            ps.Duration = p.Duration > 0f ? p.Duration : MathF.Max(1f, p.Lifetime);
            ps.SortingOrder = sortingOrder;
            ps.MaxParticles = Math.Max(16, (int)MathF.Ceiling(p.Rate * p.Lifetime * 2f));
        });
    }

    private static float Nz(float v) => v > 1e-3f ? v : 1f;

    private static FloatRange Range(float[] pair, float fallback) =>
        pair is { Length: 2 } ? new FloatRange(pair[0], pair[1]) : fallback;

    /// <summary>A box collider over the art's bounds (or <paramref name="fallback"/> when there is no art).</summary>
    public static BoxCollider AddBoundsBox(SceneObject on, ArtTemplate? art, (Vector2 Min, Vector2 Max) fallback,
        bool trigger, float bottomInset = 0f)
    {
        var min = art?.BoundsMin ?? fallback.Min;
        var max = art?.BoundsMax ?? fallback.Max;
        if (max.X - min.X < 0.05f || max.Y - min.Y < 0.05f)
            (min, max) = fallback;
        min.Y += bottomInset;
        if (max.Y - min.Y < 0.05f)
            max.Y = min.Y + 0.05f;
        return on.AddComponent<BoxCollider>(b =>
        {
            b.Size = max - min;
            b.Offset = (min + max) * 0.5f;
            b.IsTrigger = trigger;
        });
    }

    /// <summary>The hidden marker shown over a selected unit.</summary>
    public SceneObject AddSelection(SceneObject unit, float height)
    {
        var selection = new SceneObject(Host, UnitNames.Selection, unit);
        selection.Transform.LocalPosition = new Vector3(0f, height + 0.15f, 0f);
        selection.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite(MarkerArt.Selection, new Vector2(0.5f, 0f), Engine.Sprite.DefaultPixelsPerUnit);
            r.SortingOrder = MarkerArt.SelectionOrder;
        });
        selection.SetActive(false);
        return selection;
    }
}
