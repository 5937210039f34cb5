namespace Tervalor.Engine;

/// <summary>
/// Scene builders by name and the switching between them. A load asked for during a frame takes effect at the
/// end of that frame: the objects of the active scene that are not kept get <c>OnDisabled</c> and
/// <c>OnDestroyed</c>, then the new scene's builder runs and its objects get <c>OnCreate</c>/<c>OnEnabled</c>;
/// their <c>OnStart</c> comes with the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Host host;
    private readonly Dictionary<string, Action<Host>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> background = [];
    private string? pendingName;

    internal SceneManager(Host host)
    {
        this.host = host;
        Active = new Scene(host, "");
    }

    /// <summary>The active scene; before any load, an empty scene named "".</summary>
    public Scene Active { get; private set; }

    public string ActiveName => Active.Name;

    public IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Host> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Switches to the scene at the end of this frame. Unknown names are an error and change nothing.</summary>
    public bool Load(string name)
    {
        if (!Check(name))
            return false;
        pendingName = name;
        return true;
    }

    public bool Reload() => Load(Active.Name);

    /// <summary>Starts loading in the background; null (and an error) for an unknown name.</summary>
    public SceneLoadOperation? LoadInBackground(string name)
    {
        if (!Check(name))
            return null;
        var op = new SceneLoadOperation(name, host.Time.FrameCount);
        background.Add(op);
        return op;
    }

    private bool Check(string name)
    {
        if (name != null && builders.ContainsKey(name))
            return true;
        host.Log.Error($"Scene \"{name}\" is not registered.");
        return false;
    }

    /// <summary>Builds a scene at once (start-up, tests); prefer <see cref="Load"/> during frames.</summary>
    public void LoadNow(string name)
    {
        if (!Check(name))
            return;
        Switch(name);
    }

    /// <summary>End of frame: the asked-for switch, then background loads that may activate.</summary>
    internal bool ApplyPending()
    {
        var changed = false;
        if (pendingName != null)
        {
            var name = pendingName;
            pendingName = null;
            Switch(name);
            changed = true;
        }
        for (var i = 0; i < background.Count; i++)
        {
            var op = background[i];
            if (op.Progress < 0.9f)
            {
                op.Progress = 0.9f; // builders are code: ready one frame after the request
                continue;
            }
            if (!op.AllowActivation || op.RequestedFrame >= host.Time.FrameCount)
                continue;
            background.RemoveAt(i);
            i--;
            Switch(op.SceneName);
            op.Complete();
            changed = true;
        }
        return changed;
    }

    private void Switch(string name)
    {
        using var entered = host.Enter();
        var old = Active;
        host.DestroyScene(old);
        old.IsLoaded = false;
        var scene = new Scene(host, name);
        Active = scene;
        using (host.BeginConstruction())
        {
            try
            {
                builders[name](host);
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, $"scene builder \"{name}\"");
            }
        }
        host.Log.Info($"Scene \"{name}\" loaded.");
        Loaded?.Invoke(scene);
    }
}
