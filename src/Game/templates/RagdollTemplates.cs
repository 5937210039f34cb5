using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>The ragdolls a dying soldier leaves, "Prefabs/Other/ragdoll_body" and "Prefabs/Other/ragdoll_bodyc":
/// ten limbs, each a small body, held together by limited hinges, on "ragdoll" so they lie on the ground and
/// block nobody.</summary>
public static class RagdollTemplates
{
    public const string Folder = "Prefabs/Other/";

    public static IReadOnlyList<string> Names { get; } = ["ragdoll_body", "ragdoll_bodyc"];

    /// <summary>Total mass spread over the limbs by area.</summary>
    public const float Mass = 3f;

    /// <summary>Limb boxes are a little smaller than their pictures, so neighbours do not wedge.</summary>
    public const float LimbShrink = 0.8f;

    internal static void Register(TemplateKit kit)
    {
        foreach (var name in Names)
        {
            var n = name;
            // A battle loses dozens of men a minute: the ragdolls' copies are reused.
            kit.Host.Resources.Register(Folder + n, _ => Build(kit, n)).Recycled = true;
        }
    }

    private static SceneObject Build(TemplateKit kit, string name)
    {
        var art = kit.Art(name);
        var tree = kit.Build(name, art, "Torso");
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        var parts = art?.Parts ?? [];
        var area = parts.Sum(p => p.SizeVector.X * p.SizeVector.Y);
        foreach (var part in parts)
        {
            var node = tree[part.Path]!;
            var size = part.SizeVector * LimbShrink;
            // The box sits over the picture, whose pivot is the limb's joint end.
            var centre = (new Vector2(0.5f, 0.5f) - part.PivotVector) * part.SizeVector;
            node.AddComponent<BoxCollider>(b =>
            {
                b.Size = Vector2.Max(size, new Vector2(0.05f));
                b.Offset = centre;
                b.Friction = 0.9f;
            });
            bodies[part.Path] = node.AddComponent<Rigidbody>(b =>
                b.Mass = area > 0f ? Mass * part.SizeVector.X * part.SizeVector.Y / area : Mass / parts.Count);
        }
        if (bodies.Count == 0)
        {
            // No art: one torso that still falls and lies down.
            tree["Torso"]!.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.4f, 1.6f));
            tree["Torso"]!.AddComponent<Rigidbody>(b => b.Mass = Mass);
        }
        foreach (var joint in art?.Joints ?? [])
        {
            if (!bodies.TryGetValue(joint.A, out var a) || !bodies.TryGetValue(joint.B, out var b))
                continue;
            var anchor = new Vector2(joint.Anchor[0], joint.Anchor[1]) - tree.OffsetOf(joint.A);
            a.SceneObject.AddComponent<HingeJoint>(h =>
            {
                h.ConnectedBody = b;
                h.Anchor = anchor;
                h.UseLimits = true;
                h.LowerAngle = joint.Limits[0];
                h.UpperAngle = joint.Limits[1];
            });
        }
        BattleLayers.SetLayerRecursively(tree.Root, BattleLayers.Ragdoll);
        // Removed 7 s after it fell.
        tree.Root.AddComponent<RagdollScript>();
        return tree.Root;
    }
}
