using Tervalor.Engine.Hosting;

namespace Tervalor.Engine;

/// <summary>
/// Templates and assets by exact, case-sensitive resource path ("Prefabs/Supports/Tanks/tank_type3"), with
/// folder aliases ("Prefabs/Supports/AirCrafts/" reaching "Prefabs/Supports/Aircrafts/"). Pictures, sounds and
/// fonts come from the backend's loader and are cached. A missing resource is null and a warning (once per path).
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Host host;
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type Kind, string Path), Asset?> assets = [];
    private readonly List<(string Alias, string Target)> aliases = [];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    internal ResourceRegistry(Host host) => this.host = host;

    public IReadOnlyCollection<string> TemplatePaths => templates.Keys;

    public void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        template.Path = path;
        templates[path] = template;
    }

    /// <summary>Registers a template named after the last part of <paramref name="path"/>.</summary>
    public Template Register(string path, Func<Host, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var slash = path.LastIndexOf('/');
        var template = new Template(slash < 0 ? path : path[(slash + 1)..], build);
        Register(path, template);
        return template;
    }

    /// <summary>Paths beginning with <paramref name="aliasPrefix"/> also try <paramref name="targetPrefix"/>.</summary>
    public void AddAlias(string aliasPrefix, string targetPrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(aliasPrefix);
        ArgumentException.ThrowIfNullOrEmpty(targetPrefix);
        aliases.Add((aliasPrefix, targetPrefix));
    }

    /// <summary>The path as given, then its aliased forms.</summary>
    private IEnumerable<string> Candidates(string path)
    {
        yield return path;
        foreach (var (alias, target) in aliases)
        {
            if (path.StartsWith(alias, StringComparison.Ordinal))
                yield return target + path[alias.Length..];
        }
    }

    public bool HasTemplate(string path)
    {
        if (templates.ContainsKey(path))
            return true;
        foreach (var p in Candidates(path))
        {
            if (templates.ContainsKey(p))
                return true;
        }
        return false;
    }

    /// <summary>The template at that path (or an alias of it); null and a warning when there is none.</summary>
    public Template? LoadTemplate(string path)
    {
        if (path != null)
        {
            // Guns and effects ask for their templates on every shot: the exact path first, without the alias walk.
            if (templates.TryGetValue(path, out var exact))
                return exact;
            foreach (var p in Candidates(path))
            {
                if (templates.TryGetValue(p, out var t))
                    return t;
            }
        }
        Missing(path);
        return null;
    }

    /// <summary>The templates whose path lies under a folder ("Prefabs/flags_style1_small/"), ordered by path.</summary>
    public List<Template> TemplatesUnder(string folder)
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        var found = new SortedDictionary<string, Template>(StringComparer.Ordinal);
        foreach (var candidate in Candidates(prefix))
        {
            foreach (var (p, t) in templates)
            {
                if (p.StartsWith(candidate, StringComparison.Ordinal))
                    found.TryAdd(p, t);
            }
        }
        return [.. found.Values];
    }

    public Sprite? LoadSprite(string path) => LoadAsset(path, static (l, p) => l.LoadSprite(p));

    public SoundClip? LoadSound(string path) => LoadAsset(path, static (l, p) => l.LoadSound(p));

    public FontAsset? LoadFont(string path) => LoadAsset(path, static (l, p) => l.LoadFont(p));

    private T? LoadAsset<T>(string path, Func<IAssetLoader, string, T?> load) where T : Asset
    {
        if (path == null)
        {
            Missing(path);
            return null;
        }
        var key = (typeof(T), path);
        if (assets.TryGetValue(key, out var cached))
            return cached as T;
        T? asset = null;
        foreach (var p in Candidates(path))
        {
            try
            {
                asset = load(host.Backend.Assets, p);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                host.Log.Warning($"Resource \"{p}\" could not be read: {ex.Message}");
            }
            if (asset != null)
                break;
        }
        assets[key] = asset;
        if (asset == null)
            Missing(path);
        return asset;
    }

    /// <summary>Forgets cached assets so they are loaded again when next asked for.</summary>
    public void UnloadUnused() => assets.Clear();

    private void Missing(string? path)
    {
        if (warned.Add(path ?? ""))
            host.Log.Warning($"Resource not found: \"{path}\"");
    }
}
