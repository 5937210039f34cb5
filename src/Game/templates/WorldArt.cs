using System.Numerics;
using System.Runtime.CompilerServices;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// The world manifest of one host and its sprites with the pivots the art was drawn for. A picture the loader
/// cannot find is still given its drawn size (a sprite without pixels), so the field keeps its layout and the
/// backend shows its missing-picture look instead of the field collapsing to zero widths.
/// </summary>
public sealed class WorldArt
{
    private static readonly ConditionalWeakTable<Host, WorldArt> PerHost = [];

    private readonly Host host;
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    private WorldArt(Host host)
    {
        this.host = host;
        var root = AssetsRoot(host);
        WorldManifest? manifest = null;
        var problem = "No assets folder is set; the battlefield uses its built-in layout.";
        if (root != null)
            manifest = WorldManifest.TryLoad(Path.Combine(root, WorldManifest.RelativePath), out problem);
        if (manifest == null)
        {
            host.Log.Warning(problem ?? "World manifest missing.");
            manifest = WorldManifest.Fallback();
            IsFallback = true;
        }
        Manifest = manifest;
    }

    public static WorldArt Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return PerHost.GetValue(host, static h => new WorldArt(h));
    }

    public WorldManifest Manifest { get; }

    /// <summary>True when the manifest could not be read and the built-in layout stands in.</summary>
    public bool IsFallback { get; }

    private static string? AssetsRoot(Host host) =>
        host.Options.AssetsRoot ?? (host.Backend.Assets as FileAssetLoader)?.Root;

    /// <summary>The sprite at a resource path with the manifest's pivot (cached), or null when neither the loader
    /// nor the manifest knows it.</summary>
    public Sprite? Sprite(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (sprites.TryGetValue(path, out var cached))
            return cached;
        var known = Manifest.TryGetSprite(path, out var info);
        var loaded = host.Resources.LoadSprite(path);
        Sprite? sprite;
        if (loaded != null)
            sprite = known ? loaded.WithPivot(info.PivotVector) : loaded;
        else if (known && info.Px[0] > 0 && info.Px[1] > 0)
            sprite = new Sprite(path, info.Px[0], info.Px[1], Manifest.Ppu) { Pivot = info.PivotVector };
        else
            sprite = null;
        sprites[path] = sprite;
        return sprite;
    }

    /// <summary>An interface picture at a resource path with the nine-slice border the manifest gives it (cached),
    /// so that panels and buttons keep their corners at any size; null when the picture is missing.</summary>
    public Sprite? UiSprite(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var key = "ui:" + path;
        if (sprites.TryGetValue(key, out var cached))
            return cached;
        var loaded = host.Resources.LoadSprite(path);
        var sprite = loaded;
        if (loaded != null && Manifest.TryGetSprite(path, out var info) && info.Border is { Length: 4 } b)
        {
            sprite = new Sprite(loaded.Name, loaded.TexturePath, loaded.TextureWidth, loaded.TextureHeight, loaded.Rect,
                loaded.Pivot, loaded.PixelsPerUnit)
            {
                Handle = loaded.Handle,
                Border = new Vector4(b[0], b[1], b[2], b[3]),
            };
        }
        sprites[key] = sprite;
        return sprite;
    }

    /// <summary>The drawn size of a sprite in world units (zero when unknown).</summary>
    public Vector2 UnitSize(string path)
    {
        var s = Sprite(path);
        return s == null ? Vector2.Zero : s.WorldSize;
    }

    /// <summary>Adds a sprite renderer showing <paramref name="path"/>; with <paramref name="size"/> the object is
    /// scaled so the picture covers exactly that many world units (give such objects no children).</summary>
    public SpriteRenderer AddRenderer(SceneObject obj, string? path, int sortingOrder, Vector2? size = null, Color? color = null)
    {
        var sprite = path == null ? null : Sprite(path);
        var renderer = obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = sortingOrder;
            if (color is { } c)
                r.Color = c;
        });
        if (size is { } wanted && sprite != null)
        {
            var have = sprite.WorldSize;
            if (have.X > 0f && have.Y > 0f)
                obj.Transform.LocalScale = new Vector3(wanted.X / have.X, wanted.Y / have.Y, 1f);
        }
        return renderer;
    }
}
