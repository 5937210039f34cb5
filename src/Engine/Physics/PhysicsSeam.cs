namespace Tervalor.Engine.Physics;

/// <summary>
/// The 2D physics world the host steps. The core calls <see cref="Step"/> once per fixed step, right after every
/// component's <c>OnPhysicsStep</c>; the world syncs kinematic colliders, steps, writes dynamic bodies back to
/// their transforms, dispatches contacts through <see cref="Host.DispatchTrigger"/> and
/// <see cref="Host.DispatchCollision"/>, and applies removals queued during the step.
/// </summary>
public interface IPhysicsWorld
{
    void Step(float deltaTime);

    /// <summary>Managed bytes allocated on the stepping thread inside the physics library so far: its step, and the
    /// bodies, fixtures and joints made for colliders that joined (benchmarks).</summary>
    long LibraryAllocated { get; }
}

/// <summary>A collider component; the physics module fills in the rest of this type.</summary>
public partial class Collider : Component
{
}

/// <summary>One contact between two colliders, handed to <c>OnCollision</c>; filled in by the physics module.</summary>
public partial class Contact
{
}
