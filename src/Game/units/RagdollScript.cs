using Tervalor.Engine;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>
/// Removes a fallen soldier's ragdoll a while after it dropped. Once its limbs have come to rest, or after
/// <see cref="FreezeAfter"/> at the latest, the ragdoll freezes into a picture: its joints, bodies and boxes leave
/// the physics world, and the limbs stay drawn where they lay. A big battle leaves hundreds of ragdolls, and
/// resting limbs would still cost every physics step.
/// </summary>
public sealed class RagdollScript : Component
{
    public const float Lifetime = 7f;

    /// <summary>Game seconds after which a ragdoll freezes even if some limb still moves.</summary>
    public const float FreezeAfter = 3f;

    private readonly List<Rigidbody> limbs = [];
    private readonly List<Joint2D> joints = [];
    private readonly List<Collider> boxes = [];
    private float age;

    /// <summary>True once the ragdoll is only a picture.</summary>
    public bool Frozen { get; private set; }

    protected override void OnStart() => CallLater(nameof(Destroy), Lifetime);

    protected override void OnFrame()
    {
        if (Frozen)
            return;
        age += Time.DeltaTime;
        if (age < FreezeAfter && !AllAsleep())
            return;
        Freeze();
    }

    public void Destroy() => Destroy(SceneObject);

    private bool AllAsleep()
    {
        limbs.Clear();
        SceneObject.GetComponentsInChildren(limbs);
        if (limbs.Count == 0)
            return false;
        foreach (var limb in limbs)
        {
            if (!limb.IsSleeping)
                return false;
        }
        return true;
    }

    private void Freeze()
    {
        Frozen = true;
        // Joints, then boxes, then bodies: nothing is left to be re-attached in between.
        var parts = new List<Component>();
        SceneObject.GetComponentsInChildren<Joint2D>(joints);
        parts.AddRange(joints);
        SceneObject.GetComponentsInChildren<Collider>(boxes);
        parts.AddRange(boxes);
        SceneObject.GetComponentsInChildren(limbs);
        parts.AddRange(limbs);
        foreach (var part in parts)
            Destroy(part);
        joints.Clear();
        boxes.Clear();
        limbs.Clear();
    }
}
