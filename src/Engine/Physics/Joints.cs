using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AJoints = nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tervalor.Engine.Physics;

/// <summary>
/// A joint between the <see cref="Rigidbody"/> on this object and <see cref="ConnectedBody"/> (null: a fixed
/// point of the world). Anchors are in the local units of their objects, so a mirrored machine mirrors them too.
/// Set the connection before the joint is enabled; changing bodies or anchors later rebuilds the joint.
/// </summary>
public abstract class Joint2D : Component
{
    private Rigidbody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool collideConnected;

    internal PhysicsWorld? world;
    internal AJoints.Joint? joint;
    internal bool pending;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set => Rebuild(ref connectedBody, value);
    }

    /// <summary>The joint point on this object, in its local units.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set => Rebuild(ref anchor, value);
    }

    /// <summary>The joint point on the connected object (local units), unless
    /// <see cref="AutoConfigureConnectedAnchor"/> takes the point where <see cref="Anchor"/> lies at creation.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set => Rebuild(ref connectedAnchor, value);
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set => Rebuild(ref autoConfigureConnectedAnchor, value);
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool CollideConnected
    {
        get => collideConnected;
        set => Rebuild(ref collideConnected, value);
    }

    public bool IsBuilt => joint != null;

    internal abstract AJoints.Joint Create(Body a, Body b, AVec anchorWorld, AVec connectedWorld, SceneObject self);

    internal Vector2 AnchorWorld() => Vector2.Transform(anchor, Transform.WorldMatrix2D);

    internal Vector2 ConnectedAnchorWorld()
    {
        if (autoConfigureConnectedAnchor)
            return AnchorWorld();
        return connectedBody == null ? connectedAnchor : Vector2.Transform(connectedAnchor, connectedBody.Transform.WorldMatrix2D);
    }

    internal AJoints.Joint Build(Body a, Body b)
    {
        var j = Create(a, b, ShapeMath.ToAether(AnchorWorld()), ShapeMath.ToAether(ConnectedAnchorWorld()), SceneObject);
        j.CollideConnected = collideConnected;
        return j;
    }

    private void Rebuild<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        world?.RebuildJoint(this);
    }

    protected override void OnEnabled() => Host.PhysicsWorld.Register(this);

    protected override void OnDisabled() => world?.Unregister(this);

    internal const float Deg = 180f / MathF.PI;
    internal const float Rad = MathF.PI / 180f;
}

/// <summary>
/// A wheel on a sprung axle: the connected body (the wheel) turns freely about the anchor and slides along
/// <see cref="Axis"/> against a spring. With <see cref="UseMotor"/> the wheel is driven at <see cref="MotorSpeed"/>
/// (degrees per second relative to this body, positive counter-clockwise: negative rolls towards +x) with at most
/// <see cref="MaxMotorTorque"/>.
/// </summary>
public sealed class WheelJoint : Joint2D
{
    private Vector2 axis = Vector2.UnitY;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque = 10000f;
    private float frequency = 4f;
    private float dampingRatio = 0.7f;

    /// <summary>Suspension direction in this object's local units (default up).</summary>
    public Vector2 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f)
                throw new ArgumentException("The axis needs a direction.", nameof(value));
            axis = value;
            world?.RebuildJoint(this);
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            if (joint is AJoints.WheelJoint w)
                w.MotorEnabled = value;
        }
    }

    public float MotorSpeed
    {
        get => motorSpeed;
        set
        {
            motorSpeed = value;
            if (joint is AJoints.WheelJoint w)
                w.MotorSpeed = value * Rad;
        }
    }

    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set
        {
            maxMotorTorque = Math.Max(0f, value);
            if (joint is AJoints.WheelJoint w)
                w.MaxMotorTorque = maxMotorTorque;
        }
    }

    /// <summary>Spring frequency in Hz. 0 would mean a stiff axle in other engines; here it means no spring at all
    /// (the body sinks), so it is kept at least 0.1.</summary>
    public float SuspensionFrequency
    {
        get => frequency;
        set
        {
            frequency = Math.Max(0.1f, value);
            if (joint is AJoints.WheelJoint w)
                w.Frequency = frequency;
        }
    }

    /// <summary>Spring damping, 1 = critical.</summary>
    public float SuspensionDamping
    {
        get => dampingRatio;
        set
        {
            dampingRatio = Math.Max(0f, value);
            if (joint is AJoints.WheelJoint w)
                w.DampingRatio = dampingRatio;
        }
    }

    /// <summary>The wheel's turning speed relative to this body, degrees per second.</summary>
    public float JointSpeed => joint is AJoints.WheelJoint w ? w.JointSpeed * Deg : 0f;

    /// <summary>How far the wheel has moved along the axis from the anchor.</summary>
    public float JointTranslation => joint is AJoints.WheelJoint w ? w.JointTranslation : 0f;

    internal override AJoints.Joint Create(Body a, Body b, AVec anchorWorld, AVec connectedWorld, SceneObject self)
    {
        var worldAxis = Vector2.Normalize(Vector2.TransformNormal(axis, self.Transform.WorldMatrix2D));
        var w = new AJoints.WheelJoint(a, b, anchorWorld, ShapeMath.ToAether(worldAxis), true)
        {
            MotorEnabled = useMotor,
            MotorSpeed = motorSpeed * Rad,
            MaxMotorTorque = maxMotorTorque,
            Frequency = frequency,
            DampingRatio = dampingRatio,
        };
        w.LocalAnchorB = b.GetLocalPoint(connectedWorld);
        return w;
    }
}

/// <summary>A pin: the connected body turns about the anchor, optionally within limits and driven by a motor.
/// Angles in degrees; the joint angle is the connected body's turn relative to this one since creation.</summary>
public sealed class HingeJoint : Joint2D
{
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque = 10000f;

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            if (joint is AJoints.RevoluteJoint r)
                r.LimitEnabled = value;
        }
    }

    public float LowerAngle
    {
        get => lowerAngle;
        set
        {
            lowerAngle = value;
            ApplyLimits();
        }
    }

    public float UpperAngle
    {
        get => upperAngle;
        set
        {
            upperAngle = value;
            ApplyLimits();
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            if (joint is AJoints.RevoluteJoint r)
                r.MotorEnabled = value;
        }
    }

    public float MotorSpeed
    {
        get => motorSpeed;
        set
        {
            motorSpeed = value;
            if (joint is AJoints.RevoluteJoint r)
                r.MotorSpeed = value * Rad;
        }
    }

    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set
        {
            maxMotorTorque = Math.Max(0f, value);
            if (joint is AJoints.RevoluteJoint r)
                r.MaxMotorTorque = maxMotorTorque;
        }
    }

    public float JointAngle => joint is AJoints.RevoluteJoint r ? r.JointAngle * Deg : 0f;

    private void ApplyLimits()
    {
        if (joint is AJoints.RevoluteJoint r)
            r.SetLimits(Math.Min(lowerAngle, upperAngle) * Rad, Math.Max(lowerAngle, upperAngle) * Rad);
    }

    internal override AJoints.Joint Create(Body a, Body b, AVec anchorWorld, AVec connectedWorld, SceneObject self)
    {
        var r = new AJoints.RevoluteJoint(a, b, anchorWorld, true)
        {
            MotorEnabled = useMotor,
            MotorSpeed = motorSpeed * Rad,
            MaxMotorTorque = maxMotorTorque,
        };
        r.LocalAnchorB = b.GetLocalPoint(connectedWorld);
        r.SetLimits(Math.Min(lowerAngle, upperAngle) * Rad, Math.Max(lowerAngle, upperAngle) * Rad);
        r.LimitEnabled = useLimits;
        return r;
    }
}
