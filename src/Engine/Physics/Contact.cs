using System.Numerics;

namespace Tervalor.Engine.Physics;

/// <summary>
/// A collision that has just begun, seen from one side: <see cref="Collider"/> is the receiver's own collider,
/// <see cref="Other"/> the one it hit. The engine reuses this object: read it during <c>OnCollision</c>, do not keep it.
/// </summary>
public partial class Contact
{
    /// <summary>The receiver's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider that was hit.</summary>
    public Collider Other { get; internal set; } = null!;

    public SceneObject OtherObject => Other.SceneObject;

    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;

    /// <summary>A world point where the shapes touch (the middle of the two points when there are two).</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>Unit vector from the receiver's collider towards the other one.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>The other body's velocity at the point minus the receiver's, in units per second.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>0, 1 or 2 touching points.</summary>
    public int PointCount { get; internal set; }
}
