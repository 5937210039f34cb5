using System.Numerics;

namespace Tervalor.Engine;

public enum Space
{
    Self,
    World,
}

/// <summary>A drawing placement in the xy plane, taken from a transform's world matrix.</summary>
/// <param name="Scale">Per-axis scale; a negative x means the drawing is mirrored (also after a 180° turn about y).</param>
public readonly record struct Placement2D(Vector2 Position, float Depth, float AngleDegrees, Vector2 Scale)
{
    public bool Mirrored => Scale.X < 0f;
}

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with world values worked out through
/// the parent chain (cached, recomputed only after a change). Rotations are quaternions inside; Euler degrees
/// go in and out through <see cref="LocalEulerAngles"/> and <see cref="EulerAngles"/>.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale as far as it can be told apart from rotation (exact without shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent)
                s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world matrix reduced to the xy plane, for drawing.</summary>
    public Matrix3x2 WorldMatrix2D
    {
        get
        {
            var m = LocalToWorld;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
    }

    /// <summary>Where and how a flat drawing of this object lands: position, z, angle, scale with mirroring.</summary>
    public Placement2D Placement2D
    {
        get
        {
            var m = LocalToWorld;
            var ax = new Vector2(m.M11, m.M12);
            var ay = new Vector2(m.M21, m.M22);
            var sy = ay.Length();
            var angle = sy > 1e-12f ? MathF.Atan2(-ay.X, ay.Y) * (180f / MathF.PI) : 0f;
            var det = (ax.X * ay.Y) - (ax.Y * ay.X);
            var sx = ax.Length() * (det < 0f ? -1f : 1f);
            return new Placement2D(new Vector2(m.M41, m.M42), m.M43, Engine.Rotation.Wrap(angle), new Vector2(sx, sy));
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World)
            Position += delta;
        else
            Position += TransformDirection(delta);
    }

    public void Translate(float x, float y, float z = 0f, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by Euler degrees, about the own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Engine.Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            LocalRotation = localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Counts the recomputations of the world matrix: equal counts and no pending change mean the
    /// transform has not moved in between (the physics world skips re-posing such bodies).</summary>
    internal uint Changes { get; private set; }

    /// <summary>True while a change waits to be worked into the world matrix.</summary>
    internal bool Stale => dirty;

    internal void MarkDirty()
    {
        if (dirty)
            return;
        dirty = true;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].Transform.MarkDirty();
    }

    /// <summary>A recycled copy's placement as it was built; its world matrix is worked out anew.</summary>
    internal void Restore(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        dirty = true;
    }

    /// <summary>After a change of parent: this subtree must recompute whatever its flags say.</summary>
    internal void ForceDirty()
    {
        dirty = true;
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].Transform.ForceDirty();
    }

    private void Refresh()
    {
        if (!dirty)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
            Matrix4x4.CreateTranslation(localPosition);
        var parent = Parent;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        Changes++;
    }
}
