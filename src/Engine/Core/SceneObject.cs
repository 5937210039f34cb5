namespace Tervalor.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, activation, parent and ordered children, a transform and components.
/// Lives in one host; after destruction it reads as none (<see cref="Liveness.IsAlive(SceneObject)"/>).
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    internal bool activeInHierarchy = true;
    internal bool destroyQueued;
    internal bool destroyed;
    internal bool kept;
    internal long creationIndex;
    /// <summary>Counts the lives of a recycled copy; a delayed destruction asked for one life skips the next.</summary>
    internal int life;
    /// <summary>On the root of a copy of a recycled template: how to set it back for its next life.</summary>
    internal KeptCopy? keptCopy;
    private string name;

    /// <summary>Creates an object in the host's active scene, optionally under a parent (local placement zero).</summary>
    public SceneObject(Host host, string name = "SceneObject", SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        this.name = name ?? "";
        Transform = new Transform(this);
        Scene = host.ActiveScene;
        host.Register(this);
        if (parent != null)
            SetParent(parent, keepWorldPlacement: false);
    }

    public Host Host { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer number 0…31 (see <see cref="Host.Layers"/> for names).</summary>
    public int Layer { get; set; }

    /// <summary>The scene the object (or its root) belongs to.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed => destroyed;

    /// <summary>Destruction has been asked for and takes effect at the end of the frame.</summary>
    public bool IsPendingDestroy => destroyQueued && !destroyed;

    /// <summary>Kept across scene changes (set on the root).</summary>
    public bool IsKept => Root.kept;

    /// <summary>
    /// A number no other object of this host had or will have (counting from 1 in creation order), for maps keyed
    /// by object that must outlive the object itself.
    /// </summary>
    public int InstanceId => unchecked((int)(creationIndex + 1));

    public SceneObject? Parent => parent;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null)
                o = o.parent;
            return o;
        }
    }

    public ListView<SceneObject> Children => new(children);

    internal List<SceneObject> ChildList => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public ListView<Component> Components => new(components);

    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed)
            return;
        activeSelf = value;
        Host.RefreshActivation(this);
    }

    /// <summary>Moves the object under <paramref name="newParent"/> (null: to the root). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and (as far as possible) scale stay.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPlacement = true)
    {
        if (destroyed || ReferenceEquals(newParent, parent))
            return;
        if (newParent != null)
        {
            if (newParent.Host != Host)
                throw new ArgumentException("The parent belongs to another host.", nameof(newParent));
            for (var p = newParent; p != null; p = p.parent)
            {
                if (ReferenceEquals(p, this))
                    throw new ArgumentException("An object cannot be its own ancestor.", nameof(newParent));
            }
        }
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            Scene = newParent.Scene;
        }
        Transform.ForceDirty();
        if (keepWorldPlacement)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
            var parentScale = newParent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        Host.RefreshActivation(this);
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    /// <summary>The object's direct child with that exact name (active or not), or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (!c.destroyed && string.Equals(c.name, childName, StringComparison.Ordinal))
                return c;
        }
        return null;
    }

    /// <summary>A descendant by a path of child names below this object ("TextDetails/DetailValues"), or null.</summary>
    public SceneObject? FindByPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null)
                return null;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, active or not) with that name, or null.</summary>
    public SceneObject? FindDescendant(string descendantName)
    {
        foreach (var c in children)
        {
            if (c.destroyed)
                continue;
            if (string.Equals(c.name, descendantName, StringComparison.Ordinal))
                return c;
            var found = c.FindDescendant(descendantName);
            if (found != null)
                return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    // ---- components ----

    /// <summary>Adds a component. <paramref name="init"/> sets its fields before <c>OnCreate</c> runs.</summary>
    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var component = new T();
        Attach(component);
        init?.Invoke(component);
        Host.ComponentAdded(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (destroyed)
            throw new InvalidOperationException($"Scene object \"{name}\" has been destroyed.");
        component.owner = this;
        component.info = ComponentTypeInfo.Of(component.GetType());
        components.Add(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    /// <summary>The first live component of type <typeparamref name="T"/> (also an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every live component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t)
                results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's or a descendant's (depth first) component; inactive ones only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var c in children)
        {
            if (c.destroyed)
                continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var c in children)
        {
            if (!c.destroyed)
                c.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object's or the nearest ancestor's component, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ---- messages by method name ----

    /// <summary>Calls the method named <paramref name="method"/> (any visibility) on every component of this
    /// object. With <paramref name="required"/>, no receiver is an error in the log. Inactive objects receive
    /// nothing.</summary>
    public void Send(string method, object? argument = null, bool required = true) =>
        Host.Messages.Send(this, method, argument, required);

    /// <summary>As <see cref="Send(string, object?, bool)"/> with a typed argument, without boxing.</summary>
    public void Send<TArg>(string method, TArg argument, bool required = true) =>
        Host.Messages.Send(this, method, argument, required);

    /// <summary>Sends to this object and every active descendant.</summary>
    public void Broadcast(string method, object? argument = null, bool required = true) =>
        Host.Messages.Broadcast(this, method, argument, required);

    /// <summary>Sends to this object and each of its ancestors.</summary>
    public void SendUpwards(string method, object? argument = null, bool required = true) =>
        Host.Messages.SendUpwards(this, method, argument, required);

    /// <summary>Keeps the object's whole tree alive across scene changes.</summary>
    public void KeepAcrossScenes()
    {
        var root = Root;
        root.kept = true;
        root.MarkScene(Host.KeptScene);
    }

    internal void MarkScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in children)
            c.MarkScene(scene);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal void ClearParentForDestruction()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    // ---- recycled copies (see Host.Recycling.cs) ----

    internal KeptState KeepState() => new()
    {
        Name = name,
        Tag = Tag,
        Layer = Layer,
        ActiveSelf = activeSelf,
        ActiveInHierarchy = activeInHierarchy,
        Parent = parent,
        Children = [.. children],
        Components = [.. components],
        LocalPosition = Transform.LocalPosition,
        LocalRotation = Transform.LocalRotation,
        LocalScale = Transform.LocalScale,
    };

    internal bool HasShape(in KeptState state, bool root)
    {
        if (!root && !ReferenceEquals(parent, state.Parent))
            return false;
        if (children.Count != state.Children.Length || components.Count != state.Components.Length)
            return false;
        for (var i = 0; i < children.Count; i++)
        {
            if (!ReferenceEquals(children[i], state.Children[i]))
                return false;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (!ReferenceEquals(components[i], state.Components[i]))
                return false;
        }
        return true;
    }

    /// <summary>A destroyed copy's root leaves the (destroyed) parent it had.</summary>
    internal void DetachForKeeping()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    internal void Revive(in KeptState state, Scene scene)
    {
        destroyed = false;
        destroyQueued = false;
        kept = false;
        life++;
        name = state.Name;
        Tag = state.Tag;
        Layer = state.Layer;
        activeSelf = state.ActiveSelf;
        activeInHierarchy = state.ActiveInHierarchy;
        parent = state.Parent;
        Scene = scene;
        Transform.Restore(state.LocalPosition, state.LocalRotation, state.LocalScale);
    }

    public override string ToString() => destroyed ? $"{name} (destroyed)" : name;
}
