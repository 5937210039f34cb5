using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// A scene object a component finds by tag or by a path of names from a root, optionally followed by a path of
/// child names. Components keep their lookups in fields of this type and find through them, so the scene lint can
/// check, for every component of every built scene, that what it will look for is there. A lookup that may
/// rightly find nothing says why.
/// </summary>
public sealed class SceneLookup
{
    private SceneLookup(string? tag, string? path, string? child, string? optionalBecause)
    {
        Tag = tag;
        Path = path;
        ChildPath = child;
        OptionalBecause = optionalBecause;
    }

    /// <summary>The tag of the first active object with it, or null for a path lookup.</summary>
    public string? Tag { get; }

    /// <summary>A path of names from a root (inactive objects included), or null for a tag lookup.</summary>
    public string? Path { get; }

    /// <summary>The path of child names below the object found first, or null.</summary>
    public string? ChildPath { get; }

    /// <summary>Why finding nothing is all right (the object belongs to another scene, say), or null.</summary>
    public string? OptionalBecause { get; }

    public bool IsOptional => OptionalBecause != null;

    public static SceneLookup ByTag(string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        return new SceneLookup(tag, null, null, null);
    }

    public static SceneLookup ByPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new SceneLookup(null, path, null, null);
    }

    /// <summary>The same lookup continued down a path of child names.</summary>
    public SceneLookup Child(string childPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(childPath);
        return new SceneLookup(Tag, Path, ChildPath == null ? childPath : ChildPath + "/" + childPath, OptionalBecause);
    }

    /// <summary>The same lookup, allowed to find nothing for the reason given.</summary>
    public SceneLookup Optional(string because)
    {
        ArgumentException.ThrowIfNullOrEmpty(because);
        return new SceneLookup(Tag, Path, ChildPath, because);
    }

    public SceneObject? Find(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var first = Tag != null ? host.FindWithTag(Tag) : host.FindByPath(Path!, includeInactive: true);
        return first == null || ChildPath == null ? first : first.FindByPath(ChildPath);
    }

    public override string ToString()
    {
        var start = Tag != null ? $"the object tagged \"{Tag}\"" : $"\"{Path}\"";
        return ChildPath == null ? start : $"\"{ChildPath}\" under {start}";
    }
}
