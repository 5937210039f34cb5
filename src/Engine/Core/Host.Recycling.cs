using System.Numerics;

namespace Tervalor.Engine;

/// <summary>
/// Copies of a template marked <see cref="Template.Recycled"/> are not thrown away when destroyed: their object
/// tree goes back to the template and the next copy asked for is that tree, set back to the state it had when it
/// was first built (fields, collections, names, tags, layers, placements, activation), registered again as a new
/// copy at the end of every list (creation order, instance ids, drawing order, collider order) and then given
/// <c>OnCreate</c>, <c>OnEnabled</c> and <c>OnStart</c> like any new copy. Delayed destructions asked for the
/// earlier life do not reach the new one. A tree that changed its shape during its life (an object or a
/// component added or removed) is thrown away as before, and so is everything kept when the scene changes.
/// </summary>
public partial class Host
{
    /// <summary>Copies kept per template, at most; past that a destroyed copy is thrown away.</summary>
    public const int MostKeptCopies = 512;

    private readonly Dictionary<Template, Stack<KeptCopy>> keptCopies = [];
    private readonly List<KeptCollection> collectionScratch = [];
    private bool keepingSuspended;

    /// <summary>Copies waiting for reuse (diagnostics).</summary>
    public int KeptCopyCount
    {
        get
        {
            var n = 0;
            foreach (var stack in keptCopies.Values)
                n += stack.Count;
            return n;
        }
    }

    /// <summary>Copies handed out again so far (diagnostics).</summary>
    public long RevivedCopyCount { get; private set; }

    /// <summary>Destroyed copies of recycled templates thrown away because they changed shape during their life
    /// (diagnostics: such a template gains nothing from being recycled).</summary>
    public long ChangedCopyCount { get; private set; }

    private bool Recycles(Template template) => template.Recycled && Options.RecycleCopies;

    private KeptCopy? TakeKept(Template template) =>
        Recycles(template) && keptCopies.TryGetValue(template, out var stack) && stack.Count > 0 ? stack.Pop() : null;

    /// <summary>Notes what a copy just built looks like, so that it can be set back to it after its life.</summary>
    private void Capture(Template template, SceneObject root, int firstObject, int firstComponent)
    {
        var count = objects.Count - firstObject;
        var tree = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var o = objects[firstObject + i];
            if (!ReferenceEquals(o.Root, root))
                return; // the builder made something besides its tree: not kept
            tree[i] = o;
        }
        if (count == 0 || !ReferenceEquals(tree[0], root))
            return;
        var components = new Component[pendingCreate.Count - firstComponent];
        var onObjects = 0;
        foreach (var o in tree)
            onObjects += o.ComponentList.Count;
        if (components.Length != onObjects)
            return;
        var pristine = new Component[components.Length];
        collectionScratch.Clear();
        for (var i = 0; i < components.Length; i++)
        {
            var c = pendingCreate[firstComponent + i];
            if (!ReferenceEquals(c.owner?.Root, root))
                return;
            components[i] = c;
            pristine[i] = c.Snapshot();
            FieldCopy.KeepCollections(c, collectionScratch);
        }
        var states = new KeptState[count];
        for (var i = 0; i < count; i++)
        {
            var o = tree[i];
            // A copy built inside this one is part of it now.
            if (i > 0)
                o.keptCopy = null;
            states[i] = o.KeepState();
        }
        root.keptCopy = new KeptCopy(template, tree, states, components, pristine, [.. collectionScratch]);
        collectionScratch.Clear();
    }

    /// <summary>After a destruction: copies of recycled templates in the tree that kept their shape go back.</summary>
    private void KeepDestroyed(List<SceneObject> tree)
    {
        foreach (var o in tree)
        {
            if (o.keptCopy is not { } copy)
                continue;
            o.keptCopy = null;
            if (keepingSuspended || !Recycles(copy.Template))
                continue;
            if (!copy.IsIntact())
            {
                ChangedCopyCount++;
                continue;
            }
            if (!keptCopies.TryGetValue(copy.Template, out var stack))
                keptCopies[copy.Template] = stack = new Stack<KeptCopy>();
            if (stack.Count >= MostKeptCopies)
                continue;
            o.DetachForKeeping();
            stack.Push(copy);
        }
    }

    private SceneObject Revive(KeptCopy copy)
    {
        var scene = ActiveScene;
        var tree = copy.Objects;
        for (var i = 0; i < tree.Length; i++)
        {
            var o = tree[i];
            o.Revive(in copy.States[i], scene);
            Register(o);
        }
        for (var i = 0; i < copy.Components.Length; i++)
            FieldCopy.Copy(copy.Pristine[i], copy.Components[i]);
        foreach (var kept in copy.Collections)
            kept.Restore();
        for (var i = 0; i < copy.Components.Length; i++)
            ComponentAdded(copy.Components[i]);
        var root = tree[0];
        root.keptCopy = copy;
        RevivedCopyCount++;
        return root;
    }

    private void DropKeptCopies() => keptCopies.Clear();
}

/// <summary>One copy of a recycled template as it was built.</summary>
internal sealed class KeptCopy(
    Template template, SceneObject[] objects, KeptState[] states, Component[] components, Component[] pristine,
    KeptCollection[] collections)
{
    public readonly Template Template = template;

    /// <summary>The tree's objects in the order they were made (the root first).</summary>
    public readonly SceneObject[] Objects = objects;

    public readonly KeptState[] States = states;

    /// <summary>Every component of the tree in the order it was added.</summary>
    public readonly Component[] Components = components;

    /// <summary>Each component's fields as built.</summary>
    public readonly Component[] Pristine = pristine;

    public readonly KeptCollection[] Collections = collections;

    /// <summary>Every object still has the children and components it was built with.</summary>
    public bool IsIntact()
    {
        for (var i = 0; i < Objects.Length; i++)
        {
            if (!Objects[i].HasShape(in States[i], root: i == 0))
                return false;
        }
        return true;
    }
}

/// <summary>An object of a kept copy as it was built.</summary>
internal readonly struct KeptState
{
    public string Name { get; init; }
    public string Tag { get; init; }
    public int Layer { get; init; }
    public bool ActiveSelf { get; init; }
    public bool ActiveInHierarchy { get; init; }
    public SceneObject? Parent { get; init; }
    public SceneObject[] Children { get; init; }
    public Component[] Components { get; init; }
    public Vector3 LocalPosition { get; init; }
    public Quaternion LocalRotation { get; init; }
    public Vector3 LocalScale { get; init; }
}
