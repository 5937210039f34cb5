namespace Tervalor.Engine;

/// <summary>A loaded scene: a name and the root objects created while it was the active scene.</summary>
public sealed class Scene
{
    internal Scene(Host host, string name, bool kept = false)
    {
        Host = host;
        Name = name;
        IsKeptScene = kept;
    }

    public Host Host { get; }

    public string Name { get; }

    /// <summary>The pseudo-scene of objects kept across scene changes.</summary>
    public bool IsKeptScene { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Live root objects of this scene in creation order.</summary>
    public List<SceneObject> GetRoots()
    {
        var list = new List<SceneObject>();
        foreach (var o in Host.AllObjects)
        {
            if (!o.destroyed && o.Parent == null && ReferenceEquals(o.Scene, this))
                list.Add(o);
        }
        return list;
    }

    /// <summary>The object at a path from one of this scene's roots (active or not), or null.</summary>
    public SceneObject? FindByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in GetRoots())
        {
            if (!string.Equals(root.Name, rootName, StringComparison.Ordinal))
                continue;
            var found = slash < 0 ? root : root.FindByPath(trimmed[(slash + 1)..]);
            if (found != null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A scene loading in the background: progress climbs to 0.9 when ready and waits there while
/// <see cref="AllowActivation"/> is false; activation takes effect at the end of a frame, then 1.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    internal long RequestedFrame { get; }

    public bool AllowActivation { get; set; } = true;

    /// <summary>0 when asked for, 0.9 when ready to activate, 1 when the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once, after the new scene has been built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
