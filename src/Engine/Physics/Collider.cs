using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tervalor.Engine.Physics;

/// <summary>
/// A shape of a scene object in the 2D world. It joins the body of the nearest enabled <see cref="Rigidbody"/>
/// on its object or an ancestor; without one it stands alone: still while its object stays put, and carried along
/// (with contacts reported) as soon as its transform moves. Scale, mirroring (negative x) and the offset from the
/// body are baked into the shape and rebuilt when they change.
/// <para>The collider's layer is its object's <see cref="SceneObject.Layer"/>; a change takes effect at the next
/// physics step. A disabled collider, or one whose object is inactive or about to be destroyed, is out of the
/// world: it collides with nothing, reports nothing and is not found by queries.</para>
/// </summary>
public abstract partial class Collider
{
    private Vector2 offset;
    private bool isTrigger;
    private float density = 1f;
    private float friction = 0.4f;
    private float restitution;

    internal PhysicsWorld? world;
    internal BodyInfo? body;
    internal readonly List<Fixture> fixtures = [];
    // Room for the pairs a soldier in a melee has at once, so that the list does not grow in the middle of a battle.
    internal readonly List<Collider> touching = new(8);

    /// <summary>Marks a collider already looked at for the trigger being checked (own trigger pairs).</summary>
    internal uint ownStamp;
    internal int id = -1;
    internal int layer = -1;
    internal bool pending;
    internal bool shapeDirty = true;
    internal int queryStamp;
    internal Matrix3x2 builtShapeMatrix;

    /// <summary>Its transform's changes when its shape was last checked against the body.</summary>
    internal uint shapedChanges = uint.MaxValue;
    internal Bounds2D indexBox;
    internal SceneObject? attachedParent;
    internal int partStart;
    internal int partCount;

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => Change(ref offset, value);
    }

    /// <summary>A trigger reports overlaps (<c>OnTrigger</c>) and never blocks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => Change(ref isTrigger, value);
    }

    /// <summary>Mass per unit area; with a body's fixed mass only the ratio between its colliders counts.</summary>
    public float Density
    {
        get => density;
        set => Change(ref density, Math.Max(0f, value));
    }

    public float Friction
    {
        get => friction;
        set => Change(ref friction, Math.Max(0f, value));
    }

    public float Restitution
    {
        get => restitution;
        set => Change(ref restitution, Math.Max(0f, value));
    }

    /// <summary>The body this collider moves with, or null when it stands alone.</summary>
    public Rigidbody? AttachedRigidbody => body?.Rigidbody;

    /// <summary>True while the collider takes part in the world (enabled, active, not being destroyed).</summary>
    public bool IsInWorld => body != null && IsLive;

    /// <summary>The shape's world box, worked out from the current transform.</summary>
    public Bounds2D Bounds
    {
        get
        {
            Span<Vector2> buffer = stackalloc Vector2[4];
            return ComputeBounds(SceneObject.Transform.WorldMatrix2D, buffer);
        }
    }

    internal bool IsLive => IsActiveAndEnabled && !destroyQueued && owner is { IsPendingDestroy: false, IsDestroyed: false };

    /// <summary>The object to tell about contacts besides the collider's own: the body's, when different.</summary>
    internal SceneObject? BodyObject
    {
        get
        {
            var o = body?.Owner;
            return o != null && !ReferenceEquals(o, owner) ? o : null;
        }
    }

    /// <summary>Whether a contact with <paramref name="other"/> has begun and not ended (as of the last step).</summary>
    public bool IsTouching(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var list = touching.Count <= other.touching.Count ? touching : other.touching;
        var target = ReferenceEquals(list, touching) ? other : this;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], target))
                return true;
        }
        return false;
    }

    /// <summary>Adds the Aether shapes of this collider, with <paramref name="toBody"/> mapping the object's
    /// local space into the body's.</summary>
    internal abstract void CreateShapes(Matrix3x2 toBody, List<Shape> shapes);

    internal abstract Bounds2D ComputeBounds(Matrix3x2 toWorld, Span<Vector2> buffer);

    /// <summary>Marks the shape for a rebuild at the next physics step (after a change of its parameters).</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkShapeDirty();
    }

    protected void MarkShapeDirty()
    {
        shapeDirty = true;
        if (world != null && IsActiveAndEnabled)
            world.Register(this);
    }

    protected sealed override void OnEnabled() => Host.PhysicsWorld.Register(this);

    protected sealed override void OnDisabled() => world?.Unregister(this);

    /// <summary>Largest absolute axis scale of a mapping, for round shapes.</summary>
    internal static float MaxScale(Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));

    internal static bool Flips(Matrix3x2 m) => ((m.M11 * m.M22) - (m.M12 * m.M21)) < 0f;
}
