using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tervalor.Engine.Physics;

/// <summary>
/// The mode, not Aether's body type, decides what SyncBodies, WriteBack, ApplyMass and
/// ShouldContact do: kinematic and carried bodies are dynamic to Aether as well.
/// </summary>
internal enum BodyMode
{
    /// <summary>A dynamic rigidbody: the solver moves it and it writes back.</summary>
    Dynamic,

    /// <summary>A kinematic rigidbody, realised as a heavy dynamic body without gravity whose velocity is reset every
    /// step (Aether reports no contacts between kinematic and static bodies).</summary>
    Kinematic,

    /// <summary>Static scenery (a static rigidbody, or colliders without one that have not moved).</summary>
    Fixed,

    /// <summary>Colliders without a dynamic body whose transform moved: a heavy dynamic stand-in put where the
    /// transform says every step, so that it still gets trigger contacts.</summary>
    Carried,
}

/// <summary>One Aether body and the colliders on it.</summary>
internal sealed class BodyInfo(SceneObject owner, Rigidbody? rigidbody, Body body)
{
    public readonly SceneObject Owner = owner;
    public readonly Rigidbody? Rigidbody = rigidbody;
    public readonly Body Body = body;
    public readonly List<Collider> Colliders = [];
    public BodyMode Mode;
    public Vector2 LastPosition;
    public float LastAngle;
    public float LastBodyAngle;
    public bool Removed;
    /// <summary>The owner's transform changes when it was last posed (see <see cref="Transform.Changes"/>).</summary>
    public uint PosedChanges = uint.MaxValue;
}

/// <summary>
/// What a begun contact looked like inside the solver, copied because Aether goes on changing the
/// contact before Dispatch runs. For a pair with a sensor the vectors and the count stay zero.
/// </summary>
internal struct BeginRecord
{
    public Collider A;
    public Collider B;
    /// <summary>
    /// Points from A to B; Dispatch negates it for B's side.
    /// </summary>
    public Vector2 Normal;
    public Vector2 Point;
    public Vector2 RelativeVelocity;
    public int PointCount;
}

/// <summary>
/// The 2D world of one host, on Aether.Physics2D, gravity (0, −9.81). The host steps it every 0.02 s of game time
/// right after the components' <c>OnPhysicsStep</c>: structural changes are applied (new, removed and changed
/// colliders, bodies, joints, layers), transforms moved by hand are carried into the world, the world steps,
/// moving bodies write back to their transforms, and then the contacts that began are dispatched:
/// <c>OnTrigger(other)</c> when either collider is a trigger, otherwise <c>OnCollision(contact)</c>, to the components
/// of each collider's object and of its body's object when that is another one, once per pair of colliders.
/// Callbacks run outside the solver, so anything may be done in them (destroy, deactivate, create, change layers).
/// <para>Queries see the world as of the last step (plus colliders added or changed since); call
/// <see cref="SyncTransforms"/> first to see transforms moved since.</para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Mass of kinematic and carried bodies, so large that ordinary dynamic bodies hardly push them
    /// during a step.
    /// </summary>
    private const float HeavyMass = 1e5f;

    private readonly Host host;
    private readonly List<BodyInfo> bodies = [];
    private readonly Dictionary<SceneObject, BodyInfo> standAlone = [];
    private readonly List<Rigidbody> pendingBodies = [];
    private readonly List<Collider> pendingColliders = [];
    private readonly List<Joint2D> joints = [];
    private readonly List<BeginRecord> begins = [];
    private readonly List<(Collider A, Collider B)> ended = [];
    private readonly List<Shape> shapeScratch = [];
    private readonly List<Collider> colliderScratch = [];
    private readonly List<Rigidbody> bodyScratch = [];
    private readonly LayeredBroadPhase broadPhase = new();

    /// <summary>Six velocity and two position passes instead of the library's eight and three: nothing on the field
    /// stacks (a layer never meets itself), so the extra passes only polished ragdoll limbs and wheel springs, and
    /// the solver was most of a crowded battle's step.</summary>
    private SolverIterations iterations = new()
    {
        VelocityIterations = 6,
        PositionIterations = 2,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };
    private readonly Body ground;
    private readonly Body probe;
    private readonly Contact contact = new();
    private LayerCollisionMatrix matrix = new();
    private int matrixVersion;
    private bool structureDirty;
    private bool pairsDirty;
    private bool needsCompaction;
    private int nextId;

    internal PhysicsWorld(Host host)
    {
        this.host = host;
        World = new World(broadPhase) { Gravity = new AVec(0f, -9.81f) };
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        World.ContactManager.ContactFilter = ShouldContact;
        ground = World.CreateBody(AVec.Zero, 0f, ABodyType.Static);
        ground.IgnoreCCD = true;
        probe = World.CreateBody(new AVec(-1e5f, -1e5f), 0f, ABodyType.Static);
        probe.IgnoreCCD = true;
        matrixVersion = matrix.Version;
        wakeQuery = WakeQueryCallback;
        rayQuery = RayCallback;
        host.Physics = this;
    }

    internal World World { get; }

    public Vector2 Gravity
    {
        get => ShapeMath.ToNumerics(World.Gravity);
        set => World.Gravity = ShapeMath.ToAether(value);
    }

    /// <summary>Which layers collide. Replacing it or changing it takes effect at the next step or query.</summary>
    public LayerCollisionMatrix CollisionMatrix
    {
        get => matrix;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            matrix = value;
            // One less than the new table's version forces a mismatch. Two fresh tables both have
            // version 1, so comparing versions alone would miss the swap; here 0 is stored and the
            // next EnsureStructure refilters.
            matrixVersion = value.Version - 1;
        }
    }

    public void SetLayerCollision(int layerA, int layerB, bool collide) => matrix.Set(layerA, layerB, collide);

    /// <summary>As <see cref="SetLayerCollision(int, int, bool)"/> by the names of the host's layer table.</summary>
    public void SetLayerCollision(string layerA, string layerB, bool collide) =>
        matrix.Set(LayerOf(layerA), LayerOf(layerB), collide);

    public bool GetLayerCollision(int layerA, int layerB) => matrix.Get(layerA, layerB);

    public bool GetLayerCollision(string layerA, string layerB) => matrix.Get(LayerOf(layerA), LayerOf(layerB));

    /// <summary>A mask of the named layers of the host's table; an unknown name is an error.</summary>
    public int LayerMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        // No names give 0, a mask of no layer. Layers 0 and 3 give 1 | 8 = 9.
        var mask = 0;
        foreach (var n in layerNames)
            mask |= 1 << LayerOf(n);
        return mask;
    }

    private int LayerOf(string name)
    {
        var layer = host.Layers.NameToLayer(name);
        // A negative index would otherwise reach the shift in LayerMask, where C# masks the shift
        // count and quietly picks some other layer.
        if (layer < 0)
            throw new ArgumentException($"No layer is named \"{name}\".", nameof(name));
        return layer;
    }

    /// <summary>Bodies in the world (dynamic, kinematic, static and stand-alone colliders' bodies).</summary>
    public int BodyCount
    {
        get
        {
            // Entries still waiting for Compact are left out, and so are ground and probe, which
            // never enter the list.
            var n = 0;
            foreach (var b in bodies)
            {
                if (!b.Removed)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Pairs of overlapping boxes the broad phase has offered Aether so far, for diagnostics.</summary>
    internal long BroadPhasePairs => broadPhase.PairsFound;

    /// <summary>Aether's contact count (pairs whose boxes overlap), for diagnostics.</summary>
    public int ContactCount => World.ContactCount;

    // ---- the step ----

    public long LibraryAllocated { get; private set; }

    /// <summary>The part of <see cref="LibraryAllocated"/> made inside the library's own step (not by bodies,
    /// fixtures and joints joining the world).</summary>
    public long StepAllocated { get; private set; }

    public void Step(float deltaTime)
    {
        EnsureStructure();
        SyncBodies();
        Compact();
        if (pairsDirty)
            PokeNewPairs();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        World.Step(deltaTime, ref iterations);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        LibraryAllocated += bytes;
        StepAllocated += bytes;
        WriteBack();
        FindOwnTriggers();
        indexDirty = true;
        Dispatch();
        VerifyEnded();
        Compact();
    }

    /// <summary>Carries transforms moved since the last step into the world now, for queries.</summary>
    public void SyncTransforms()
    {
        EnsureStructure();
        SyncBodies();
        Compact();
        indexDirty = true;
    }

    internal void MarkStructureDirty() => structureDirty = true;

    // ---- registration (from the components' enable and disable) ----

    internal void Register(Collider c)
    {
        // Only queues the collider; EnsureStructure attaches or rebuilds it. The pending flag
        // keeps it in the list once however often it is registered, and its id, once given,
        // survives disabling and enabling.
        c.world = this;
        if (c.id < 0)
            c.id = nextId++;
        if (!c.pending)
        {
            c.pending = true;
            pendingColliders.Add(c);
        }
        structureDirty = true;
    }

    /// <summary>
    /// Takes effect at once, so a collider disabled in a callback is skipped by the rest of
    /// Dispatch. A queued entry may remain; EnsureStructure passes over it because it is not live.
    /// </summary>
    internal void Unregister(Collider c) => Detach(c);

    internal void Register(Rigidbody rb)
    {
        rb.world = this;
        if (!rb.pending)
        {
            rb.pending = true;
            pendingBodies.Add(rb);
        }
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        // Null when the body never got into the world or has already left it.
        var b = rb.bodyInfo;
        if (b == null)
            return;
        rb.bodyInfo = null;
        // The colliders are cut loose before the Aether body goes, which takes their fixtures with
        // it. Live ones are queued again and find an outer rigidbody or a stand-alone body at the
        // next EnsureStructure; as their links are cleared, contacts they make there count as new.
        colliderScratch.Clear();
        colliderScratch.AddRange(b.Colliders);
        b.Colliders.Clear();
        foreach (var c in colliderScratch)
        {
            UnlinkAll(c);
            c.fixtures.Clear();
            c.body = null;
            if (c.IsLive)
                Register(c);
        }
        colliderScratch.Clear();
        RemoveBody(b);
    }

    internal void Register(Joint2D j)
    {
        j.world = this;
        if (!j.pending)
        {
            j.pending = true;
            joints.Add(j);
        }
        structureDirty = true;
    }

    internal void Unregister(Joint2D j)
    {
        RemoveJoint(j);
        j.pending = false;
        joints.Remove(j);
    }

    internal void RebuildJoint(Joint2D j)
    {
        // Drops the built joint at once and queues a new one. A built joint is still in the list
        // with pending off, hence the Contains check against a double entry.
        RemoveJoint(j);
        if (j.IsActiveAndEnabled && !j.pending)
        {
            j.pending = true;
            if (!joints.Contains(j))
                joints.Add(j);
        }
        structureDirty = true;
    }

    private void RemoveJoint(Joint2D j)
    {
        if (j.joint == null)
            return;
        World.Remove(j.joint);
        j.joint = null;
    }

    // ---- structure ----

    private void EnsureStructure()
    {
        if (matrixVersion == matrix.Version && !structureDirty)
            return;
        // Bodies, fixtures and joints join here, at the step or at the first query after a change (a burst's
        // push right after the units it killed fell apart): both count as the library's.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        JoinPending();
        LibraryAllocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void JoinPending()
    {
        if (matrixVersion != matrix.Version)
        {
            matrixVersion = matrix.Version;
            foreach (var b in bodies)
            {
                if (b.Removed)
                    continue;
                foreach (var c in b.Colliders)
                    Refilter(c);
            }
            indexDirty = true;
        }
        if (!structureDirty)
            return;
        structureDirty = false;
        indexDirty = true;

        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.pending = false;
            if (!IsLive(rb))
                continue;
            if (rb.bodyInfo == null)
            {
                CreateBody(rb);
                // Colliders below it that stood alone or hung on an outer body now move with it.
                colliderScratch.Clear();
                rb.SceneObject.GetComponentsInChildren(colliderScratch);
                foreach (var c in colliderScratch)
                {
                    if (c.body != null && c.body != rb.bodyInfo && ResolveRigidbody(c.SceneObject) == rb)
                    {
                        Detach(c);
                        Register(c);
                    }
                }
                colliderScratch.Clear();
            }
            else if (rb.configDirty)
            {
                Configure(rb.bodyInfo);
            }
        }
        pendingBodies.Clear();

        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            if (!c.IsLive)
                continue;
            if (c.body == null)
                Attach(c);
            else if (c.shapeDirty)
                Rebuild(c);
        }
        pendingColliders.Clear();

        // A joint waits (pending) until both its bodies are in the world; a body joining wakes it up again.
        foreach (var j in joints)
        {
            if (!j.pending)
                continue;
            if (!j.IsActiveAndEnabled || j.IsDestroyed)
            {
                j.pending = false;
                continue;
            }
            var own = ResolveRigidbody(j.SceneObject, ownOnly: true);
            var other = j.ConnectedBody;
            if (own?.bodyInfo == null || (other != null && other.bodyInfo == null))
                continue;
            j.pending = false;
            try
            {
                j.joint = j.Build(own.bodyInfo.Body, other?.bodyInfo?.Body ?? ground);
                World.Add(j.joint);
            }
            catch (Exception ex)
            {
                j.joint = null;
                host.Log.Exception(ex, $"{j.GetType().Name} on \"{j.SceneObject.Name}\"");
            }
        }
    }

    private static bool IsLive(Rigidbody rb) =>
        rb.IsActiveAndEnabled && !rb.destroyQueued && !rb.SceneObject.IsPendingDestroy;

    private static Rigidbody? ResolveRigidbody(SceneObject o, bool ownOnly = false)
    {
        // Searches from the object outwards, so the nearest live rigidbody wins and a disabled one
        // is passed over in favour of one higher up. With ownOnly the walk ends after the first
        // object.
        for (var x = o; x != null; x = ownOnly ? null : x.Parent)
        {
            var list = x.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && IsLive(rb))
                    return rb;
            }
        }
        return null;
    }

    private void CreateBody(Rigidbody rb)
    {
        Pose(rb.Transform, out var p, out var a);
        // Starts out static; Configure then sets the real type. Remembering the starting pose
        // keeps the next SyncBodies from taking it for a move, and ApplyQueued comes last so that
        // it meets a configured body.
        var body = World.CreateBody(ShapeMath.ToAether(p), a, ABodyType.Static);
        var info = new BodyInfo(rb.SceneObject, rb, body);
        body.Tag = info;
        rb.bodyInfo = info;
        Remember(info, p, a);
        bodies.Add(info);
        Configure(info);
        rb.ApplyQueued();
    }

    private BodyInfo CreateStandAlone(SceneObject o)
    {
        Pose(o.Transform, out var p, out var a);
        var body = World.CreateBody(ShapeMath.ToAether(p), a, ABodyType.Static);
        body.IgnoreCCD = true;
        var info = new BodyInfo(o, null, body) { Mode = BodyMode.Fixed };
        body.Tag = info;
        Remember(info, p, a);
        bodies.Add(info);
        standAlone.Add(o, info);
        return info;
    }

    private void Configure(BodyInfo b)
    {
        var rb = b.Rigidbody!;
        rb.configDirty = false;
        var body = b.Body;
        switch (rb.BodyType)
        {
            case RigidbodyType.Dynamic:
                body.BodyType = ABodyType.Dynamic;
                body.FixedRotation = rb.FreezeRotation;
                body.IgnoreGravity = rb.GravityScale != 1f;
                body.SleepingAllowed = true;
                body.IsBullet = rb.IsBullet;
                // Sweeping against scenery costs every body a time-of-impact search each step; only bullets move
                // far enough in one step to pass through something (a step moves at most 2 units, and the
                // ground is deeper than that). Aether sweeps a pair when either side is a bullet or is not
                // dynamic and does not ignore sweeping, so every other body ignores it too (scenery included).
                body.IgnoreCCD = !rb.IsBullet;
                body.LinearDamping = rb.LinearDamping;
                body.AngularDamping = rb.AngularDamping;
                b.Mode = BodyMode.Dynamic;
                break;
            case RigidbodyType.Kinematic:
                MakeCarried(body);
                b.Mode = BodyMode.Kinematic;
                break;
            default:
                body.BodyType = ABodyType.Static;
                body.IgnoreCCD = true;
                b.Mode = BodyMode.Fixed;
                break;
        }
        ApplyMass(b);
        pairsDirty = true;
    }

    private static void MakeCarried(Body body)
    {
        body.BodyType = ABodyType.Dynamic;
        body.IgnoreGravity = true;
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        body.IsBullet = false;
        body.IgnoreCCD = true;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.Awake = true;
    }

    private static void ApplyMass(BodyInfo b)
    {
        var body = b.Body;
        if (body.BodyType != ABodyType.Dynamic)
            return;
        if (b.Mode != BodyMode.Dynamic)
        {
            // Resetting comes first because it recomputes the mass from the shapes and would
            // overwrite the fixed one.
            body.ResetMassData();
            body.Mass = HeavyMass;
            return;
        }
        var rb = b.Rigidbody!;
        // Puts back the colliders' own densities, since an earlier call may have left them scaled
        // by k; without this the factors would pile up.
        foreach (var c in b.Colliders)
        {
            foreach (var f in c.fixtures)
                f.Shape.Density = c.Density;
        }
        body.ResetMassData();
        if (rb.UseAutoMass)
            return;
        var m = body.Mass;
        // Edges and chains have no area and so no mass to scale; a body made only of them gets its
        // mass set directly below.
        var hasArea = false;
        foreach (var c in b.Colliders)
        {
            foreach (var f in c.fixtures)
                hasArea |= f.Shape.ShapeType is ShapeType.Circle or ShapeType.Polygon && f.Shape.Density > 0f;
        }
        if (hasArea && m > 1e-9f)
        {
            // Scales the densities so that the total is the wanted mass and the colliders keep
            // their shares. With areas 1 and 3 at density 1, m is 4; for a mass of 2, k is 0.5 and
            // the parts weigh 0.5 and 1.5.
            var k = rb.Mass / m;
            foreach (var c in b.Colliders)
            {
                foreach (var f in c.fixtures)
                    f.Shape.Density *= k;
            }
            body.ResetMassData();
        }
        else
        {
            body.Mass = rb.Mass;
        }
    }

    private void Attach(Collider c)
    {
        var rb = ResolveRigidbody(c.SceneObject);
        BodyInfo b;
        if (rb != null)
        {
            // The rigidbody may be live without having been through the queue yet, so its body is
            // made on the spot.
            if (rb.bodyInfo == null)
                CreateBody(rb);
            b = rb.bodyInfo!;
        }
        else if (!standAlone.TryGetValue(c.SceneObject, out b!))
        {
            b = CreateStandAlone(c.SceneObject);
        }
        b.Colliders.Add(c);
        c.body = b;
        // Lets SyncBodies notice a new parent without searching for the rigidbody each time.
        c.attachedParent = c.SceneObject.Parent;
        BuildFixtures(c);
        ApplyMass(b);
    }

    private void Detach(Collider c)
    {
        var b = c.body;
        if (b == null)
            return;
        // Links go first: removing the fixtures makes Aether report ended contacts, and
        // VerifyEnded then finds nothing left to undo for them.
        UnlinkAll(c);
        RemoveFixtures(c);
        b.Colliders.Remove(c);
        c.body = null;
        // A stand-alone body leaves with its last collider, while a rigidbody's body stays in the
        // world without any.
        if (b.Rigidbody == null && b.Colliders.Count == 0)
            RemoveBody(b);
        else
            ApplyMass(b);
    }

    private void RemoveBody(BodyInfo b)
    {
        if (b.Removed)
            return;
        // Only flagged here, because callers may be in the middle of a loop over bodies.
        b.Removed = true;
        needsCompaction = true;
        if (b.Rigidbody == null)
            standAlone.Remove(b.Owner);
        // Aether drops the joints of a removed body; rebuild ours when the body comes back.
        foreach (var j in joints)
        {
            if (j.joint != null && (j.joint.BodyA == b.Body || j.joint.BodyB == b.Body))
            {
                j.joint = null;
                if (j.IsActiveAndEnabled)
                    j.pending = true;
            }
        }
        World.Remove(b.Body);
    }

    private void Compact()
    {
        if (!needsCompaction)
            return;
        needsCompaction = false;
        bodies.RemoveAll(static b => b.Removed);
        joints.RemoveAll(static j => j.IsDestroyed);
    }

    private void BuildFixtures(Collider c)
    {
        var b = c.body!;
        Pose(b.Owner.Transform, out var p, out var a);
        var toBody = ShapeMatrix(c, p, a);
        c.builtShapeMatrix = toBody;
        // Cleared before the shapes are made, so a collider whose shapes throw is logged once and
        // stays attached without fixtures until something about it changes.
        c.shapeDirty = false;
        c.layer = c.SceneObject.Layer;
        shapeScratch.Clear();
        try
        {
            c.CreateShapes(toBody, shapeScratch);
        }
        catch (Exception ex)
        {
            host.Log.Exception(ex, $"{c.GetType().Name} on \"{c.SceneObject.Name}\"");
            shapeScratch.Clear();
        }
        foreach (var shape in shapeScratch)
        {
            var f = b.Body.CreateFixture(shape);
            // The way back from an Aether fixture to its collider, which the contact callbacks and
            // the filter rely on.
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            ApplyFilter(c, f);
            c.fixtures.Add(f);
        }
        shapeScratch.Clear();
        if (b.Body.BodyType == ABodyType.Static)
            WakeOverlapping(c);
        pairsDirty = true;
    }

    private void RemoveFixtures(Collider c)
    {
        var b = c.body;
        // Aether has already dropped the fixtures of a removed body, so only the list is cleared
        // then.
        if (b != null && !b.Removed)
        {
            foreach (var f in c.fixtures)
                b.Body.Remove(f);
        }
        c.fixtures.Clear();
    }

    private void Rebuild(Collider c)
    {
        // The pairs stay linked: contacts that go on through the rebuild are not new.
        RemoveFixtures(c);
        BuildFixtures(c);
        // Adding and removing fixtures makes Aether recompute the mass, which would lose a fixed
        // or heavy one.
        ApplyMass(c.body!);
    }

    private void ApplyFilter(Collider c, Fixture f)
    {
        // Clamped because an index outside the table would fail in MaskOf: 40 becomes 31 and -1
        // becomes 0. Layer 3 gives category 8.
        var layer = Math.Clamp(c.SceneObject.Layer, 0, LayerTable.Count - 1);
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)matrix.MaskOf(layer);
    }

    private void Refilter(Collider c)
    {
        c.layer = c.SceneObject.Layer;
        foreach (var f in c.fixtures)
            ApplyFilter(c, f);
        var body = c.body?.Body;
        if (body == null)
            return;
        if (body.BodyType == ABodyType.Static)
            WakeOverlapping(c);
        else
            body.Awake = true;
        pairsDirty = true;
    }

    /// <summary>Aether looks for new pairs at the start of a step only after a fixture was added; otherwise only at
    /// its end, which would report contacts of moved or refiltered colliders one step late. Its "new fixture" flag
    /// is set directly when this Aether build has it (found once by name); otherwise adding and at once removing
    /// a fixture that collides with nothing does the same, at the cost of a small allocation.</summary>
    private void PokeNewPairs()
    {
        pairsDirty = false;
        if (MarkNewFixture != null)
        {
            MarkNewFixture(World);
            return;
        }
        var f = probe.CreateCircle(0.01f, 0f);
        f.CollisionCategories = Category.None;
        f.CollidesWith = Category.None;
        probe.Remove(f);
    }

    /// <summary>
    /// Looked up and compiled once for the type, so that a step pays for a plain delegate call and
    /// not for reflection.
    /// </summary>
    private static readonly Action<World>? MarkNewFixture = CreateNewFixtureMarker();

    private static Action<World>? CreateNewFixtureMarker()
    {
        var field = typeof(World).GetField("_worldHasNewFixture",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        // With null, PokeNewPairs falls back to the probe fixture.
        if (field == null || field.FieldType != typeof(bool))
            return null;
        var world = System.Linq.Expressions.Expression.Parameter(typeof(World), "world");
        var assign = System.Linq.Expressions.Expression.Assign(
            System.Linq.Expressions.Expression.Field(world, field), System.Linq.Expressions.Expression.Constant(true));
        return System.Linq.Expressions.Expression.Lambda<Action<World>>(assign, world).Compile();
    }

    /// <summary>Static shapes are not tested against sleeping bodies; wake what lies under a new or changed one.</summary>
    private void WakeOverlapping(Collider c)
    {
        if (c.fixtures.Count == 0)
            return;
        var b = FixtureBox(c);
        var box = new nkast.Aether.Physics2D.Collision.AABB(ShapeMath.ToAether(b.Min), ShapeMath.ToAether(b.Max));
        // Goes by boxes alone, so it may also wake a body that is near without touching; that
        // costs a little work but misses none.
        World.QueryAABB(wakeQuery, ref box);
    }

    private readonly QueryReportFixtureDelegate wakeQuery;

    private static bool WakeQueryCallback(Fixture f)
    {
        if (f.Body.BodyType == ABodyType.Dynamic && !f.Body.Awake)
            f.Body.Awake = true;
        // True carries the query on to the next fixture; false would end it at the first.
        return true;
    }

    // ---- transforms in and out ----

    private static void Pose(Transform t, out Vector2 position, out float angle)
    {
        var m = t.WorldMatrix2D;
        position = m.Translation;
        // Read from the y axis because mirroring by a negative x scale leaves that axis alone. At
        // 30 degrees the second row is (-sin 30, cos 30), mirrored or not, and gives 30; the x
        // axis of the mirrored object would give -150.
        angle = MathF.Atan2(-m.M21, m.M22);
    }

    /// <summary>
    /// Local to world, then into the body's unscaled frame, so scale and mirroring stay in the
    /// result. A collider at (7, 0) on a body at (5, 0) is shifted by (2, 0); with the body turned
    /// 90 degrees, by (0, -2).
    /// </summary>
    private static Matrix3x2 ShapeMatrix(Collider c, Vector2 bodyPosition, float bodyAngle) =>
        c.SceneObject.Transform.WorldMatrix2D * Matrix3x2.CreateTranslation(-bodyPosition) *
        Matrix3x2.CreateRotation(-bodyAngle);

    private static bool Near(Matrix3x2 a, Matrix3x2 b)
    {
        // Leaves room for rounding: a child collider's matrix relative to a moving body wavers
        // slightly, and exact comparison would rebuild its fixtures again and again.
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e &&
            MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    private static void Remember(BodyInfo b, Vector2 p, float a)
    {
        b.LastPosition = p;
        b.LastAngle = a;
        b.LastBodyAngle = a;
    }

    private void SyncBodies()
    {
        // Objects being destroyed, and bodies switched off, leave first.
        colliderScratch.Clear();
        bodyScratch.Clear();
        foreach (var b in bodies)
        {
            if (b.Removed)
                continue;
            if (b.Rigidbody != null && !IsLive(b.Rigidbody))
            {
                bodyScratch.Add(b.Rigidbody);
                continue;
            }
            foreach (var c in b.Colliders)
            {
                if (!c.IsLive)
                {
                    colliderScratch.Add(c);
                }
                else if (!ReferenceEquals(c.SceneObject.Parent, c.attachedParent))
                {
                    // Moved under another parent: only a change of body needs a new attachment.
                    c.attachedParent = c.SceneObject.Parent;
                    if (ResolveRigidbody(c.SceneObject) != b.Rigidbody)
                        colliderScratch.Add(c);
                }
            }
        }
        foreach (var rb in bodyScratch)
            Unregister(rb);
        foreach (var c in colliderScratch)
        {
            var reparented = c.IsLive;
            Detach(c);
            if (reparented)
            {
                Register(c);
                EnsureStructure();
            }
        }
        bodyScratch.Clear();
        colliderScratch.Clear();

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Removed)
                continue;
            var body = b.Body;
            // A transform that has not changed since the last step needs no new pose, nor its colliders new shapes.
            var owner = b.Owner.Transform;
            var still = !owner.Stale && owner.Changes == b.PosedChanges;
            Vector2 p;
            float a;
            if (still)
            {
                (p, a) = (b.LastPosition, b.LastAngle);
            }
            else
            {
                Pose(owner, out p, out a);
                b.PosedChanges = owner.Changes;
            }
            var moved = p != b.LastPosition || a != b.LastAngle;
            switch (b.Mode)
            {
                case BodyMode.Dynamic:
                {
                    if (moved)
                    {
                        body.SetTransform(ShapeMath.ToAether(p), a);
                        body.Awake = true;
                        Remember(b, p, a);
                        pairsDirty = true;
                    }
                    if (body.FixedRotation && body.AngularVelocity != 0f)
                        body.AngularVelocity = 0f; // Aether would still turn a fixed-rotation body that was spun
                    var gs = b.Rigidbody!.GravityScale;
                    if (gs != 1f && gs != 0f && body.Awake)
                        body.ApplyForce(World.Gravity * (gs * body.Mass));
                    break;
                }
                case BodyMode.Kinematic:
                    if (moved)
                    {
                        body.SetTransform(ShapeMath.ToAether(p), a);
                        Remember(b, p, a);
                        pairsDirty = true;
                    }
                    body.LinearVelocity = b.Rigidbody!.KinematicVelocity;
                    body.AngularVelocity = b.Rigidbody.KinematicAngularVelocity;
                    break;
                case BodyMode.Fixed:
                    if (moved)
                    {
                        MakeCarried(body);
                        b.Mode = BodyMode.Carried;
                        ApplyMass(b);
                        body.SetTransform(ShapeMath.ToAether(p), a);
                        Remember(b, p, a);
                        pairsDirty = true;
                    }
                    break;
                case BodyMode.Carried:
                {
                    var bp = body.Position;
                    if (moved || bp.X != p.X || bp.Y != p.Y || body.Rotation != a)
                    {
                        body.SetTransform(ShapeMath.ToAether(p), a);
                        Remember(b, p, a);
                        pairsDirty |= moved;
                    }
                    body.LinearVelocity = AVec.Zero;
                    body.AngularVelocity = 0f;
                    break;
                }
            }
            var colliders = b.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.layer != c.SceneObject.Layer)
                    Refilter(c);
                var ct = c.SceneObject.Transform;
                if (!c.shapeDirty && still && !moved && !ct.Stale && ct.Changes == c.shapedChanges)
                    continue;
                if (c.shapeDirty || !Near(ShapeMatrix(c, p, a), c.builtShapeMatrix))
                    Rebuild(c);
                c.shapedChanges = ct.Changes;
            }
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Removed || !((b.Mode == BodyMode.Dynamic && b.Body.Awake) || b.Mode == BodyMode.Kinematic))
                continue;
            var t = b.Owner.Transform;
            var bp = b.Body.Position;
            var ba = b.Body.Rotation;
            t.Position = new Vector3(bp.X, bp.Y, t.Position.Z);
            var turn = ba - b.LastBodyAngle;
            if (turn != 0f)
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * t.Rotation;
            b.LastBodyAngle = ba;
            Pose(t, out b.LastPosition, out b.LastAngle);
            b.PosedChanges = t.Changes;
        }
    }

    // ---- contacts ----

    private bool OnBeginContact(AContact c)
    {
        if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b)
            return true;
        var record = new BeginRecord { A = a, B = b };
        if (!c.FixtureA.IsSensor && !c.FixtureB.IsSensor)
        {
            c.GetWorldManifold(out var normal, out var points);
            var n = c.Manifold.PointCount;
            // Two points give their middle, one gives itself, and without a point the centre of
            // body A stands in.
            var point = n >= 2 ? (points[0] + points[1]) * 0.5f : n == 1 ? points[0] : c.FixtureA.Body.WorldCenter;
            var va = c.FixtureA.Body.GetLinearVelocityFromWorldPoint(point);
            var vb = c.FixtureB.Body.GetLinearVelocityFromWorldPoint(point);
            record.Normal = ShapeMath.ToNumerics(normal);
            record.Point = ShapeMath.ToNumerics(point);
            // Velocities at the point include spin. If A rests and B comes in at (-3, 0), A's side
            // gets (-3, 0) and B's side (3, 0).
            record.RelativeVelocity = ShapeMath.ToNumerics(vb - va);
            record.PointCount = n;
        }
        begins.Add(record);
        return true;
    }

    private void OnEndContact(AContact c)
    {
        // Only noted here, as another pair of fixtures of the same two colliders may still touch;
        // VerifyEnded decides after the step.
        if (c.FixtureA?.Tag is Collider a && c.FixtureB?.Tag is Collider b)
            ended.Add((a, b));
    }

    /// <summary>Triggers are never Aether's contacts (they are found on the engine's own index, see
    /// OwnTriggers.cs); solid shapes meet only when one of them is a dynamic body (a kinematic or carried body
    /// passes through scenery, as it would in a kinematic engine).</summary>
    private static bool ShouldContact(Fixture fa, Fixture fb)
    {
        if (fa.IsSensor || fb.IsSensor)
            return false;
        var ba = (fa.Tag as Collider)?.body;
        var bb = (fb.Tag as Collider)?.body;
        if (ba == null || bb == null)
            return false;
        return ba.Mode == BodyMode.Dynamic || bb.Mode == BodyMode.Dynamic;
    }

    private void Dispatch()
    {
        for (var i = 0; i < begins.Count; i++)
        {
            var r = begins[i];
            var a = r.A;
            var b = r.B;
            // An earlier callback may have taken either collider out of the world. A pair already
            // linked is a further fixture contact or one that goes on through a rebuild, and is
            // not reported again.
            if (!a.IsInWorld || !b.IsInWorld || a.IsTouching(b))
                continue;
            // Linked on both sides before the callbacks, so IsTouching is already true inside them
            // and later records of the same pair are skipped.
            a.touching.Add(b);
            b.touching.Add(a);
            if (a.IsTrigger || b.IsTrigger)
            {
                Trigger(a, b);
                Trigger(b, a);
            }
            else
            {
                Collide(a, b, r.Normal, r.Point, r.RelativeVelocity, r.PointCount);
                Collide(b, a, -r.Normal, r.Point, -r.RelativeVelocity, r.PointCount);
            }
        }
        begins.Clear();
    }

    private void Trigger(Collider self, Collider other)
    {
        // Checked before each call, since the one before it may have destroyed, disabled or
        // detached either collider.
        if (!self.IsInWorld || !other.IsInWorld)
            return;
        host.DispatchTrigger(self.SceneObject, other);
        var bodyObject = self.BodyObject;
        if (bodyObject != null && self.IsInWorld && other.IsInWorld)
            host.DispatchTrigger(bodyObject, other);
    }

    private void Collide(Collider self, Collider other, Vector2 normal, Vector2 point, Vector2 relative, int count)
    {
        if (!self.IsInWorld || !other.IsInWorld)
            return;
        Fill(self, other, normal, point, relative, count);
        host.DispatchCollision(self.SceneObject, contact);
        var bodyObject = self.BodyObject;
        if (bodyObject != null && self.IsInWorld && other.IsInWorld)
        {
            // Filled again because the object is shared and the first callback may have led to its
            // reuse.
            Fill(self, other, normal, point, relative, count);
            host.DispatchCollision(bodyObject, contact);
        }
    }

    private void Fill(Collider self, Collider other, Vector2 normal, Vector2 point, Vector2 relative, int count)
    {
        contact.Collider = self;
        contact.Other = other;
        contact.Normal = normal;
        contact.Point = point;
        contact.RelativeVelocity = relative;
        contact.PointCount = count;
    }

    /// <summary>Pairs that Aether ended are unlinked unless another contact between the same two colliders still
    /// touches (a chain's next segment, a rebuilt shape).</summary>
    private void VerifyEnded()
    {
        for (var i = 0; i < ended.Count; i++)
        {
            var (a, b) = ended[i];
            // The link is already gone when a collider was detached or its body removed.
            if (!a.IsTouching(b))
                continue;
            if (a.body is { Removed: false } && b.body is { Removed: false } && StillTouching(a, b))
                continue;
            Unlink(a, b);
        }
        ended.Clear();
    }

    private static bool StillTouching(Collider a, Collider b)
    {
        var other = b.body!.Body;
        for (var ce = a.body!.Body.ContactList; ce != null; ce = ce.Next)
        {
            // Aether keeps a contact as soon as the boxes overlap, so its presence alone does not
            // mean that the shapes touch.
            if (ce.Other != other || !ce.Contact.IsTouching)
                continue;
            var ta = ce.Contact.FixtureA.Tag;
            var tb = ce.Contact.FixtureB.Tag;
            // Either collider may be fixture A, as Aether picks the order.
            if ((ta == a && tb == b) || (ta == b && tb == a))
                return true;
        }
        return false;
    }

    private static void Unlink(Collider a, Collider b)
    {
        // The touching lists mirror each other, and IsTouching relies on it by searching only the
        // shorter one; so both sides change together.
        a.touching.Remove(b);
        b.touching.Remove(a);
    }

    private static void UnlinkAll(Collider c)
    {
        foreach (var o in c.touching)
            o.touching.Remove(c);
        c.touching.Clear();
    }
}
