using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// Removes a fallen soldier's ragdoll a while after it dropped. Once its limbs have come to rest (see
/// <see cref="BodiesAtRest"/>), or after <see cref="FreezeAfter"/> at the latest, the ragdoll freezes into a picture: its joints, bodies and boxes are
/// switched off, so they leave the physics world, and the limbs stay drawn where they lay (switched off rather
/// than removed, the ragdoll keeps its shape and its copy is reused for the next fallen soldier). A big battle leaves hundreds of ragdolls, and
/// resting limbs would still cost every physics step. While more than <see cref="MostMoving"/> ragdolls move, the
/// oldest that have been down <see cref="SettleTime"/> freeze early: a battle of hundreds loses dozens of men a
/// second, and their limbs were most of its physics.
/// </summary>
public sealed class RagdollScript : Component
{
    public const float Lifetime = 7f;

    /// <summary>Game seconds after which a ragdoll freezes even if some limb still moves.</summary>
    public const float FreezeAfter = 3f;

    /// <summary>Ragdolls moving at once before the oldest settled ones freeze early.</summary>
    public const int MostMoving = 24;

    /// <summary>Game seconds a ragdoll moves at least: long enough to fall to the ground.</summary>
    public const float SettleTime = 1f;

    private readonly List<Rigidbody> limbs = [];
    private readonly List<Joint2D> joints = [];
    private readonly List<Collider> boxes = [];
    private float age;
    private float slowFor;

    /// <summary>True once the ragdoll is only a picture.</summary>
    public bool Frozen { get; private set; }

    protected override void OnStart()
    {
        CallLater(nameof(Destroy), Lifetime);
        var moving = Moving.Of(Host).Ragdolls;
        moving.Add(this);
        // The oldest first: freeze those that have had their fall while too many move.
        while (moving.Count > MostMoving && moving[0].age >= SettleTime)
            moving[0].Freeze();
    }

    protected override void OnFrame()
    {
        if (Frozen)
            return;
        age += Time.DeltaTime;
        if (age < FreezeAfter && !AtRest())
            return;
        Freeze();
    }

    protected override void OnDisabled() => Moving.Of(Host).Ragdolls.Remove(this);

    /// <summary>The ragdolls of one host that still move, oldest first.</summary>
    private sealed class Moving
    {
        public readonly List<RagdollScript> Ragdolls = [];

        public static Moving Of(Host host) => host.GetOrAdd(static _ => new Moving());
    }

    public void Destroy() => Destroy(SceneObject);

    private bool AtRest()
    {
        limbs.Clear();
        SceneObject.GetComponentsInChildren(limbs);
        var rest = BodiesAtRest.Settled(limbs, ref slowFor, Time.DeltaTime);
        limbs.Clear();
        return rest;
    }

    private void Freeze()
    {
        Frozen = true;
        Moving.Of(Host).Ragdolls.Remove(this);
        // Joints, then boxes, then bodies: nothing is left to be re-attached in between.
        var parts = Parts;
        parts.Clear();
        SceneObject.GetComponentsInChildren<Joint2D>(joints);
        foreach (var j in joints)
            parts.Add(j);
        SceneObject.GetComponentsInChildren<Collider>(boxes);
        foreach (var b in boxes)
            parts.Add(b);
        SceneObject.GetComponentsInChildren(limbs);
        foreach (var l in limbs)
            parts.Add(l);
        foreach (var part in parts)
            part.Enabled = false;
        joints.Clear();
        boxes.Clear();
        limbs.Clear();
        parts.Clear();
    }

    // Shared by every freeze: they run one at a time on the frame's thread (one list per thread, for hosts on two).
    [ThreadStatic]
    private static List<Component>? parts;

    private static List<Component> Parts => parts ??= [];
}
