/*
 * Supplies the common parts of the physics tests: a host with named layers, makers for boxes and
 * ground, a component that records contacts, and one that moves its object by transform. Box() and
 * Ground() attach a ContactLog, which the tests read through Log() once the host has run.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine.Tests.Physics2D;

/// <summary>Records every contact its object is told about.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collider> Triggers = [];
    public readonly List<(Collider Other, Vector2 Normal, Vector2 Point)> Collisions = [];
    public Action<ContactLog, Collider>? OnTriggerAction;
    public Action<ContactLog, Collider>? OnCollisionAction;

    protected override void OnTrigger(Collider other)
    {
        // Noted before the action runs, so the contact is kept even if the action destroys this
        // object.
        Triggers.Add(other);
        OnTriggerAction?.Invoke(this, other);
    }

    protected override void OnCollision(Contact contact)
    {
        // The contact must be seen from this side: going up from its own collider, the first log
        // found has to be this one.
        Assert.Same(SceneObject, contact.Collider.SceneObject.GetComponentInParent<ContactLog>()?.SceneObject);
        Collisions.Add((contact.Other, contact.Normal, contact.Point));
        OnCollisionAction?.Invoke(this, contact.Other);
    }
}

/// <summary>Walks its object by transform at a fixed speed each frame, as soldiers do.</summary>
internal sealed class TransformWalker : Component
{
    public Vector2 Speed;

    /// <summary>
    /// Scaled by the frame's time, so the pace does not depend on frame length; z is left as it is.
    /// </summary>
    protected override void OnFrame() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f);
}

internal static class PhysicsScene
{
    /// <summary>A host at the game's time scale with named layers.</summary>
    public static HeadlessHost Host()
    {
        var host = Hosts.Game();
        host.Layers.Define(8, "soldierleft");
        host.Layers.Define(9, "soldierright");
        host.Layers.Define(10, "bulletleft");
        host.Layers.Define(11, "ragdoll");
        host.Layers.Define(12, "ground");
        return host;
    }

    public static SceneObject Box(Host host, string name, Vector2 at, Vector2 size, bool trigger = false, string? layer = null)
    {
        var o = new SceneObject(host, name);
        o.Transform.Position = new Vector3(at, 0f);
        if (layer != null)
            o.Layer = host.Layers.NameToLayer(layer);
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
        o.AddComponent<ContactLog>();
        return o;
    }

    public static SceneObject Ground(Host host, float y = 0f, string? layer = null)
    {
        var o = new SceneObject(host, "ground");
        if (layer != null)
            o.Layer = host.Layers.NameToLayer(layer);
        o.AddComponent<EdgeCollider>(e => e.Points = [new(-200f, y), new(200f, y)]);
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>
    /// Needs an object that has a ContactLog; otherwise the caller gets null despite the return
    /// type.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>()!;
}
