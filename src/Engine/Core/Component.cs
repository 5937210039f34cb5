using System.Collections;
using System.Numerics;
using Tervalor.Engine.Diagnostics;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine;

/// <summary>
/// Behaviour attached to a scene object, driven by the host on its one thread.
/// <para><b>One frame</b>, in this order:</para>
/// <list type="number">
/// <item>Input is polled (backend and <see cref="FramePhase.Input"/> systems).</item>
/// <item>Physics: while the accumulator holds a step (0.02 s of game time): every started component's
/// <see cref="OnPhysicsStep"/>,
/// then <see cref="FramePhase.PhysicsStep"/> systems and the physics world's step, which dispatches
/// <see cref="OnTrigger"/> and <see cref="OnCollision"/>.</item>
/// <item><see cref="OnStart"/> of every component not started yet (also those created by another
/// <c>OnStart</c> in this pass), so it always comes before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/> of every active, enabled, started component, in creation order.</item>
/// <item>Due delayed and repeating calls, in due-time order, each seeing what the previous one left; then
/// routines waiting on time, frames or conditions resume.</item>
/// <item>Main-thread <c>await</c> continuations.</item>
/// <item><see cref="OnAfterFrame"/>, then <see cref="FramePhase.AfterFrame"/> systems.</item>
/// <item>Drawing (backend, <see cref="FramePhase.Draw"/> systems). Nothing may change state here.</item>
/// <item>Routines waiting for the end of the frame; deferred destructions (<see cref="OnDisabled"/> then
/// <see cref="OnDestroyed"/>); a scene change asked for during the frame takes effect;
/// <see cref="FramePhase.EndOfFrame"/> systems.</item>
/// </list>
/// Time scale 0 freezes steps 2 and 5 on game time; routines waiting on real time or frames go on.
/// At a game <see cref="Time.Speed"/> above 1, a real frame runs that many of these frames back to back: step 1
/// only in the first (later ones see keys and pointer held but nothing newly pressed) and step 8 only in the last;
/// real time moves in the first alone.
/// <para><b>Creation.</b> <see cref="OnCreate"/> then <see cref="OnEnabled"/> run inside the call that creates
/// the component (<c>AddComponent</c>, <c>Create(template…)</c>, a scene build) once its object is active in
/// the hierarchy; for a template or a scene, only after the whole tree is built and placed (parent, position),
/// component by component in creation order. An object created inactive gets <c>OnCreate</c> at its first
/// activation. <see cref="OnStart"/> comes at the next start pass: an object created during
/// <see cref="OnFrame"/> or later starts and gets frames from the next frame on.</para>
/// <para><b>Deactivation</b> (of the object or any parent) calls <see cref="OnDisabled"/> at once, skips the
/// component for the rest of the frame, and stops its routines. Delayed calls by name survive deactivation and
/// fire on inactive objects; they end with destruction. Disabling only the component keeps its routines.</para>
/// <para><b>Destruction</b> is deferred to the end of the frame; until then the object still reads as alive but
/// gets no more callbacks except <see cref="OnDisabled"/> and <see cref="OnDestroyed"/>. A <b>scene change</b>
/// destroys every object not kept across scenes the same way, then builds the new scene.</para>
/// <para><b>Pitfalls.</b> Exceptions thrown by a callback are logged as errors and the frame goes on.
/// <c>OnCreate</c> of a sibling may not have run yet when yours does; look siblings up in <c>OnStart</c>.
/// Do not keep references to destroyed objects; test them with <see cref="Liveness.IsAlive(SceneObject)"/>.</para>
/// </summary>
public abstract partial class Component
{
    internal SceneObject? owner;
    internal ComponentTypeInfo info = null!;
    internal bool created;
    internal bool awaitingConstruction;
    internal bool started;
    internal bool startQueued;
    internal bool enabledSelf = true;
    internal bool running;
    internal bool destroyQueued;
    internal bool destroyed;
    internal int pendingCalls;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public Host Host => SceneObject.Host;

    public Time Time => SceneObject.Host.Time;

    /// <summary>True once <c>OnStart</c> has run (at the first frame after the component joined a running scene).</summary>
    public bool HasStarted => started;

    public EngineLog Log => SceneObject.Host.Log;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Enabled by itself; it runs only when its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
                return;
            enabledSelf = value;
            owner?.Host.RefreshRunning(this);
        }
    }

    public bool IsActiveAndEnabled => running;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>At creation, once the object is active; fields set by the builder are already in place.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    /// <summary>Before the first <see cref="OnFrame"/>; siblings and the scene are complete.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnAfterFrame()
    {
    }

    /// <summary>Each physics step (0.02 s of game time); <see cref="Time.DeltaTime"/> reads the step.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnTrigger(Collider other)
    {
    }

    protected virtual void OnCollision(Contact contact)
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>A shallow copy of the fields, kept to set a recycled copy back (never attached or run).</summary>
    internal Component Snapshot() => (Component)MemberwiseClone();

    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeStart() => OnStart();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeAfterFrame() => OnAfterFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeTrigger(Collider other) => OnTrigger(other);

    internal void InvokeCollision(Contact contact) => OnCollision(contact);

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeDestroyed() => OnDestroyed();

    // ---- timed calls by method name (game time) ----

    /// <summary>Calls this component's parameterless method <paramref name="method"/> after
    /// <paramref name="delay"/> game seconds. Write <c>nameof(Method)</c>.</summary>
    public void CallLater(string method, float delay) => Host.Scheduler.Add(this, method, delay, 0f, repeating: false);

    /// <summary>Calls <paramref name="method"/> after <paramref name="firstDelay"/>, then every
    /// <paramref name="period"/> game seconds, until cancelled or destroyed.</summary>
    public void CallRepeating(string method, float firstDelay, float period) =>
        Host.Scheduler.Add(this, method, firstDelay, period, repeating: true);

    /// <summary>Cancels this component's pending calls of one method.</summary>
    public void CancelCalls(string method) => Host.Scheduler.Cancel(this, method);

    /// <summary>Cancels all of this component's pending calls.</summary>
    public void CancelCalls() => Host.Scheduler.Cancel(this, null);

    public bool IsCallPending(string method) => Host.Scheduler.IsPending(this, method);

    public bool IsCallPending() => Host.Scheduler.IsPending(this, null);

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> up to its first wait at once, then resumes it per its waits.
    /// Refused (null, with an error) when the object is inactive.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>As <see cref="StartRoutine(IEnumerator)"/>, running it as <paramref name="reuse"/> (a routine of this
    /// component that has ended) where it can, so that a routine started again and again costs no allocation.</summary>
    public Routine? StartRoutine(IEnumerator routine, Routine? reuse) => Host.Routines.Start(this, routine, reuse);

    /// <summary>A routine of this component that has not run yet, to pass as the one to reuse the first time
    /// (so that even the first start allocates nothing).</summary>
    public Routine PrepareRoutine() => Host.Routines.Prepare(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    // ---- creation, destruction, lookups ----

    public SceneObject? Create(Template? template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Host.Create(template, position, rotation, parent);

    public SceneObject? Create(Template? template, SceneObject? parent = null) => Host.Create(template, parent);

    public void Destroy(SceneObject? obj, float delay = 0f) => Host.Destroy(obj, delay);

    public void Destroy(Component? component, float delay = 0f) => Host.Destroy(component, delay);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public void Send(string method, object? argument = null, bool required = true) =>
        SceneObject.Send(method, argument, required);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
