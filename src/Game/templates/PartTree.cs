using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>A template's object tree while it is being built: nodes and renderers by part path.</summary>
public sealed class PartTree
{
    private readonly Dictionary<string, (SceneObject Node, Vector2 Offset, float WorldAngle)> nodes =
        new(StringComparer.Ordinal);

    internal PartTree(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    public Dictionary<string, SpriteRenderer> Renderers { get; } = new(StringComparer.Ordinal);

    public SceneObject? this[string path] => nodes.TryGetValue(path, out var n) ? n.Node : null;

    public bool Has(string path) => nodes.ContainsKey(path);

    /// <summary>The rest position of a node from the root.</summary>
    public Vector2 OffsetOf(string path) => nodes.TryGetValue(path, out var n) ? n.Offset : Vector2.Zero;

    /// <summary>The node at <paramref name="path"/>, made (with any missing parents) if needed. A new node sits at
    /// <paramref name="offset"/> from the root, turned by <paramref name="angle"/> degrees; without an offset, on
    /// its parent.</summary>
    public SceneObject Ensure(string path, Vector2? offset, float angle)
    {
        if (nodes.TryGetValue(path, out var existing))
            return existing.Node;
        var slash = path.LastIndexOf('/');
        var parentPath = slash < 0 ? null : path[..slash];
        var parent = parentPath == null ? Root : Ensure(parentPath, null, 0f);
        var (parentOffset, parentAngle) = parentPath != null && nodes.TryGetValue(parentPath, out var p)
            ? (p.Offset, p.WorldAngle)
            : (Vector2.Zero, 0f);
        var at = offset ?? parentOffset;
        var node = new SceneObject(Root.Host, slash < 0 ? path : path[(slash + 1)..], parent);
        // The art gives every placement from the root; a child's local position is turned back by its parent's angle.
        var local = Rotate(at - parentOffset, -parentAngle);
        node.Transform.LocalPosition = new Vector3(local, 0f);
        if (angle != 0f)
            node.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        nodes[path] = (node, at, parentAngle + angle);
        return node;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
            return v;
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
