using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tervalor.Engine.Physics;

public enum RigidbodyType
{
    /// <summary>Moved by gravity, forces, impulses and contacts; writes its placement back to the transform.</summary>
    Dynamic,

    /// <summary>Moved only by its <see cref="Rigidbody.Velocity"/> or its transform; pushes dynamic bodies,
    /// is pushed by nothing, and reports triggers and collisions with dynamic bodies.</summary>
    Kinematic,

    /// <summary>Does not move by itself; moving its transform carries it along.</summary>
    Static,
}

/// <summary>
/// The body of a scene object: colliders on the object and on its children (down to the next body) move with it.
/// Angles are degrees, angular speeds degrees per second, positive counter-clockwise.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType bodyType;
    private float mass = 1f;
    private bool useAutoMass;
    private float gravityScale = 1f;
    private bool freezeRotation;
    private bool isBullet;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private Vector2 velocity;
    private float angularVelocity;
    private Vector2 queuedImpulse;
    private Vector2 queuedForce;

    internal PhysicsWorld? world;
    internal BodyInfo? bodyInfo;
    internal bool pending;
    internal bool configDirty = true;

    public RigidbodyType BodyType
    {
        get => bodyType;
        set => Set(ref bodyType, value);
    }

    /// <summary>Mass in kg (unless <see cref="UseAutoMass"/>); the colliders' densities only spread it.</summary>
    public float Mass
    {
        get => bodyInfo?.Body is { } b && bodyType == RigidbodyType.Dynamic && useAutoMass ? b.Mass : mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            Set(ref mass, value);
        }
    }

    /// <summary>Mass from the colliders' area and density instead of <see cref="Mass"/>.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set => Set(ref useAutoMass, value);
    }

    /// <summary>1: normal gravity, 0: none, any other factor scales it.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => Set(ref gravityScale, value);
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set => Set(ref freezeRotation, value);
    }

    /// <summary>Continuous collision against other dynamic bodies (thin walls are always continuous).
    /// Note: no body moves faster than 100 units per second (2 per 0.02 s step).</summary>
    public bool IsBullet
    {
        get => isBullet;
        set => Set(ref isBullet, value);
    }

    public float LinearDamping
    {
        get => linearDamping;
        set => Set(ref linearDamping, Math.Max(0f, value));
    }

    public float AngularDamping
    {
        get => angularDamping;
        set => Set(ref angularDamping, Math.Max(0f, value));
    }

    /// <summary>Units per second. A static body ignores it.</summary>
    public Vector2 Velocity
    {
        get
        {
            if (bodyType == RigidbodyType.Dynamic && bodyInfo?.Body is { } b)
                return ShapeMath.ToNumerics(b.LinearVelocity);
            return bodyType == RigidbodyType.Static ? Vector2.Zero : velocity;
        }
        set
        {
            velocity = value;
            if (bodyInfo?.Body is { } b && bodyType != RigidbodyType.Static)
                b.LinearVelocity = ShapeMath.ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get
        {
            if (bodyType == RigidbodyType.Dynamic && bodyInfo?.Body is { } b)
                return b.AngularVelocity * (180f / MathF.PI);
            return bodyType == RigidbodyType.Static ? 0f : angularVelocity;
        }
        set
        {
            angularVelocity = value;
            if (bodyInfo?.Body is { } b && bodyType != RigidbodyType.Static)
                b.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>Where the physics world holds the body (the transform gets it after each step).</summary>
    public Vector2 Position => bodyInfo?.Body is { } b ? ShapeMath.ToNumerics(b.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>The body's centre of mass in world units.</summary>
    public Vector2 WorldCenterOfMass => bodyInfo?.Body is { } b ? ShapeMath.ToNumerics(b.WorldCenter) : Position;

    public bool IsSleeping => bodyInfo?.Body is { } b && bodyType == RigidbodyType.Dynamic && !b.Awake;

    public void WakeUp()
    {
        if (bodyInfo?.Body is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            b.Awake = true;
    }

    /// <summary>Changes the velocity at once by impulse / mass (N·s), at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType != RigidbodyType.Dynamic)
            return;
        if (bodyInfo?.Body is { } b)
            b.ApplyLinearImpulse(ShapeMath.ToAether(impulse));
        else
            queuedImpulse += impulse;
    }

    /// <summary>An impulse at a world point, which also turns the body.</summary>
    public void AddImpulse(Vector2 impulse, Vector2 worldPoint)
    {
        if (bodyType != RigidbodyType.Dynamic)
            return;
        if (bodyInfo?.Body is { } b)
            b.ApplyLinearImpulse(ShapeMath.ToAether(impulse), ShapeMath.ToAether(worldPoint));
        else
            queuedImpulse += impulse;
    }

    /// <summary>A force (N) acting during the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (bodyType != RigidbodyType.Dynamic)
            return;
        if (bodyInfo?.Body is { } b)
            b.ApplyForce(ShapeMath.ToAether(force));
        else
            queuedForce += force;
    }

    /// <summary>A torque (N·m, counter-clockwise) during the next physics step only.</summary>
    public void AddTorque(float torque)
    {
        if (bodyType == RigidbodyType.Dynamic && bodyInfo?.Body is { } b)
            b.ApplyTorque(torque);
    }

    internal void ApplyQueued()
    {
        if (bodyInfo?.Body is not { } b || bodyType != RigidbodyType.Dynamic)
            return;
        if (velocity != Vector2.Zero)
            b.LinearVelocity = ShapeMath.ToAether(velocity);
        if (angularVelocity != 0f)
            b.AngularVelocity = angularVelocity * (MathF.PI / 180f);
        if (queuedImpulse != Vector2.Zero)
            b.ApplyLinearImpulse(ShapeMath.ToAether(queuedImpulse));
        if (queuedForce != Vector2.Zero)
            b.ApplyForce(ShapeMath.ToAether(queuedForce));
        queuedImpulse = queuedForce = Vector2.Zero;
    }

    internal AVec KinematicVelocity => ShapeMath.ToAether(velocity);

    internal float KinematicAngularVelocity => angularVelocity * (MathF.PI / 180f);

    internal void RememberVelocity()
    {
        if (bodyInfo?.Body is { } b && bodyType == RigidbodyType.Dynamic)
        {
            velocity = ShapeMath.ToNumerics(b.LinearVelocity);
            angularVelocity = b.AngularVelocity * (180f / MathF.PI);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        configDirty = true;
        if (world != null && IsActiveAndEnabled)
            world.Register(this);
    }

    protected override void OnEnabled() => Host.PhysicsWorld.Register(this);

    protected override void OnDisabled()
    {
        RememberVelocity();
        world?.Unregister(this);
    }
}
