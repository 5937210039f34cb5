using System.Numerics;
using Tervalor.Engine.Diagnostics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Physics;

namespace Tervalor.Engine;

/// <summary>Points of the frame where engine modules (input, physics, UI, drawing) hook in.</summary>
public enum FramePhase
{
    /// <summary>Step 1, after the backend's input poll; once per real frame (in its first game frame).</summary>
    Input,

    /// <summary>Inside each physics step, after every <c>OnPhysicsStep</c>, before the physics world steps.</summary>
    PhysicsStep,

    /// <summary>After all physics steps of the frame, before the start pass.</summary>
    AfterPhysics,

    /// <summary>Step 7, after every <c>OnAfterFrame</c>.</summary>
    AfterFrame,

    /// <summary>Step 8, before the backend draws; once per real frame (in its last game frame). Reads state, never
    /// changes it.</summary>
    Draw,

    /// <summary>Last thing of every game frame, after destructions and a scene change.</summary>
    EndOfFrame,
}

/// <summary>
/// One running game world: its objects, clock, scheduler, scenes, resources, log and backend, all on one
/// thread. <see cref="Step"/> runs one frame (order documented on <see cref="Component"/>).
/// Other engine areas add members to this partial class in their own files.
/// </summary>
public partial class Host : IDisposable
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> frameList = [];
    private readonly List<Component> afterFrameList = [];
    private readonly List<Component> physicsList = [];
    private List<Component> startQueue = [];
    private List<Component> startRunning = [];
    private List<Component> pendingCreate = [];
    private readonly List<object> destroyQueue = [];
    private readonly List<SceneObject> subtree = [];
    private readonly List<PhaseSystem>[] systems;
    private int constructionDepth;
    private long creationCounter;
    private bool needsCompaction;
    private int mainThreadId;
    private bool disposed;

    private sealed class PhaseSystem(FramePhase phase, int order, Action run)
    {
        public readonly FramePhase Phase = phase;
        public readonly int Order = order;
        public readonly Action Run = run;
    }

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = new EngineLog();
        if (Options.LogToConsole)
            Log.AddSink(new ConsoleLogSink());
        if (Options.LogDirectory != null)
        {
            FileLog = new FileLogSink(Options.LogDirectory, Options.KeepLogFiles);
            Log.AddSink(FileLog);
        }
        Time = new Time();
        Layers = new LayerTable();
        Backend = Options.Backend ?? new NullBackend(Options.AssetsRoot);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Messages = new MessageDispatcher(this);
        MainContext = new MainThreadContext(this);
        Resources = new ResourceRegistry(this);
        KeptScene = new Scene(this, "DontDestroy", kept: true);
        Scenes = new SceneManager(this);
        systems = new List<PhaseSystem>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < systems.Length; i++)
            systems[i] = [];
        mainThreadId = Environment.CurrentManagedThreadId;
        Seed = Options.Seed ?? Environment.TickCount;
        Log.Info($"Random seed {Seed}");
    }

    /// <summary>The seed of this run's random source, logged at start so a run can be replayed.</summary>
    public int Seed { get; }

    public HostOptions Options { get; }

    public EngineLog Log { get; }

    internal FileLogSink? FileLog { get; }

    public Time Time { get; }

    public LayerTable Layers { get; }

    public IBackend Backend { get; }

    /// <summary>The physics world stepped after each round of <c>OnPhysicsStep</c>; set by the physics module.</summary>
    public IPhysicsWorld? Physics { get; set; }

    public ResourceRegistry Resources { get; }

    public SceneManager Scenes { get; }

    public Scene ActiveScene => Scenes.Active;

    /// <summary>The pseudo-scene of objects kept across scene changes.</summary>
    public Scene KeptScene { get; }

    public MainThreadContext MainContext { get; }

    internal Scheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    internal MessageDispatcher Messages { get; }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Live objects in creation order (including inactive ones).</summary>
    public int ObjectCount => objects.Count;

    /// <summary>Pending timed calls (for diagnostics and leak tests).</summary>
    public int PendingCallCount => Scheduler.PendingCount;

    public int RunningRoutineCount => Routines.Count;

    public bool IsDisposed => disposed;

    /// <summary>The backend (or one of its parts) as an optional capability, or null.</summary>
    public T? GetCapability<T>() where T : class =>
        Backend as T ?? Backend.Graphics as T ?? Backend.Input as T ?? Backend.Audio as T;

    /// <summary>Loads a scene at the end of this frame (see <see cref="SceneManager.Load"/>).</summary>
    public bool LoadScene(string name) => Scenes.Load(name);

    // ---- systems ----

    /// <summary>Runs <paramref name="run"/> at <paramref name="phase"/> of every frame, lower
    /// <paramref name="order"/> first. Dispose the result to remove it.</summary>
    public IDisposable AddSystem(FramePhase phase, Action run, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(run);
        var system = new PhaseSystem(phase, order, run);
        var list = systems[(int)phase];
        var at = list.Count;
        while (at > 0 && list[at - 1].Order > order)
            at--;
        list.Insert(at, system);
        return new SystemRegistration(this, system);
    }

    private sealed class SystemRegistration(Host host, PhaseSystem system) : IDisposable
    {
        public void Dispose() => host.systems[(int)system.Phase].Remove(system);
    }

    private void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{phase} system");
            }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time (capped at 0.25 s).</summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (inFrame)
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        inFrame = true;
        mainThreadId = Environment.CurrentManagedThreadId;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        var previousHost = current;
        current = this;
        try
        {
            RunFrame(realDeltaSeconds);
        }
        finally
        {
            inFrame = false;
            current = previousHost;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private bool inFrame;

    /// <summary>True while a frame runs.</summary>
    public bool InFrame => inFrame;

    private double lastClock = double.NaN;
    private Action<Host>? pollInput;
    private Action<Host>? render;
    private Action<Host>? updateAudio;

    /// <summary>One frame timed by the backend's clock (the desktop loop).</summary>
    public void Tick()
    {
        var now = Backend.Clock.Seconds;
        var delta = double.IsNaN(lastClock) ? 0.0 : now - lastClock;
        lastClock = now;
        Step((float)delta);
    }

    /// <summary>Where the last frame's time went, in <see cref="System.Diagnostics.Stopwatch"/> ticks (benchmarks).</summary>
    public FrameProfile LastFrame { get; private set; }

    private void RunFrame(float realDelta)
    {
        var profile = default(FrameProfile);
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var frameBytes = GC.GetAllocatedBytesForCurrentThread();
        var libraryBytes = Physics?.LibraryAllocated ?? 0;
        var buildBytes = BuildAllocated;
        var startBytes = StartAllocated;
        // Bound once: a method group converted per frame would allocate a delegate each time.
        pollInput ??= Backend.Input.Poll;
        render ??= Backend.Graphics.Render;
        updateAudio ??= Backend.Audio.Update;

        // A faster game runs whole game frames back to back; the real frame's input goes to the first, and only
        // the last is drawn. The speed is read again after each, so a game frame that lowers it ends the real frame.
        var subFrame = 0;
        var drawn = false;
        do
        {
            Time.BeginFrame(realDelta, subFrame);
            RunGameFrame(subFrame == 0, ref profile);
            subFrame++;
            if (subFrame >= Time.Speed)
            {
                Draw(ref profile);
                drawn = true;
            }
            EndGameFrame();
        }
        while (!drawn && subFrame < Time.Speed);
        // Lowered at the very end of a game frame (a scene change): that frame is the last one, drawn late.
        if (!drawn)
            Draw(ref profile);
        profile.Total = System.Diagnostics.Stopwatch.GetTimestamp() - frameStart;
        profile.Allocated = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        profile.LibraryAllocated = (Physics?.LibraryAllocated ?? 0) - libraryBytes;
        profile.BuildAllocated = BuildAllocated - buildBytes;
        profile.StartAllocated = StartAllocated - startBytes;
        LastFrame = profile;
    }

    private void RunGameFrame(bool takesInput, ref FrameProfile profile)
    {
        // 1. input
        if (takesInput)
        {
            Guard(pollInput!, "input poll");
            RunSystems(FramePhase.Input);
        }
        else
        {
            input?.Settle();
        }

        // 2. physics
        var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var physicsBytes = GC.GetAllocatedBytesForCurrentThread();
        while (Time.TryTakeStep())
        {
            profile.PhysicsSteps++;
            Time.InPhysicsStep = true;
            try
            {
                var count = physicsList.Count;
                for (var i = 0; i < count; i++)
                {
                    var c = physicsList[i];
                    if (c.running && c.started && !c.destroyQueued)
                        Call(c, CallbackKind.PhysicsStep);
                }
                RunSystems(FramePhase.PhysicsStep);
                if (Physics != null)
                {
                    try
                    {
                        Physics.Step(Time.FixedStep);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "physics step");
                    }
                }
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        RunSystems(FramePhase.AfterPhysics);
        profile.Physics += System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;
        profile.PhysicsAllocated += GC.GetAllocatedBytesForCurrentThread() - physicsBytes;

        // 3. start pass
        RunStarts();

        // 4. frame
        {
            var count = frameList.Count;
            for (var i = 0; i < count; i++)
            {
                var c = frameList[i];
                if (c.running && c.started && !c.destroyQueued)
                    Call(c, CallbackKind.Frame);
            }
        }

        // 5. timed calls, then routines
        Scheduler.RunDue();
        Routines.ResumeWaiting();

        // 6. main-thread continuations
        MainContext.Pump();

        // 7. after frame
        {
            var count = afterFrameList.Count;
            for (var i = 0; i < count; i++)
            {
                var c = afterFrameList[i];
                if (c.running && c.started && !c.destroyQueued)
                    Call(c, CallbackKind.AfterFrame);
            }
        }
        RunSystems(FramePhase.AfterFrame);
    }

    // 8. drawing
    private void Draw(ref FrameProfile profile)
    {
        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RunSystems(FramePhase.Draw);
        var renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        profile.DrawList = renderStart - drawStart;
        Guard(render!, "drawing");
        profile.Render = System.Diagnostics.Stopwatch.GetTimestamp() - renderStart;
        Guard(updateAudio!, "audio");
    }

    // 9. end of frame
    private void EndGameFrame()
    {
        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        if (Scenes.ApplyPending())
            ProcessDestroyQueue();
        RunSystems(FramePhase.EndOfFrame);
        Compact();
    }

    private void Guard(Action<Host> action, string what)
    {
        try
        {
            action(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            (startQueue, startRunning) = (startRunning, startQueue);
            for (var i = 0; i < startRunning.Count; i++)
            {
                var c = startRunning[i];
                c.startQueued = false;
                if (c.destroyed || c.started || c.destroyQueued)
                    continue;
                if (!c.running)
                    continue; // queued again when it is next enabled
                c.started = true;
                if (c.info.HasStart)
                {
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var built = BuildAllocated;
                    Call(c, CallbackKind.Start);
                    StartAllocated += GC.GetAllocatedBytesForCurrentThread() - bytes - (BuildAllocated - built);
                }
            }
            startRunning.Clear();
        }
    }

    internal enum CallbackKind
    {
        Create,
        Enabled,
        Start,
        Frame,
        AfterFrame,
        PhysicsStep,
        Disabled,
        Destroyed,
    }

    private void Call(Component c, CallbackKind kind)
    {
        // Outside a frame (a build, a test's set-up) the callback runs as this host's code even when another
        // host is current on the thread.
        if (!inFrame && !ReferenceEquals(current, this))
        {
            using (Enter())
                CallCurrent(c, kind);
            return;
        }
        CallCurrent(c, kind);
    }

    private void CallCurrent(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Create: c.InvokeCreate(); break;
                case CallbackKind.Enabled: c.InvokeEnabled(); break;
                case CallbackKind.Start: c.InvokeStart(); break;
                case CallbackKind.Frame: c.InvokeFrame(); break;
                case CallbackKind.AfterFrame: c.InvokeAfterFrame(); break;
                case CallbackKind.PhysicsStep: c.InvokePhysicsStep(); break;
                case CallbackKind.Disabled: c.InvokeDisabled(); break;
                case CallbackKind.Destroyed: c.InvokeDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.On{kind} on \"{c.owner?.Name}\"");
        }
    }

    // ---- contacts (called by the physics module) ----

    /// <summary>Hands a trigger contact to every running component of <paramref name="obj"/> that listens.</summary>
    public void DispatchTrigger(SceneObject obj, Collider other)
    {
        if (obj.destroyed || obj.destroyQueued)
            return;
        var list = obj.ComponentList;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.info.HasTrigger || !c.running || c.destroyQueued)
                continue;
            try
            {
                c.InvokeTrigger(other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.OnTrigger on \"{obj.Name}\"");
            }
        }
    }

    /// <summary>Hands a collision contact to every running component of <paramref name="obj"/> that listens.</summary>
    public void DispatchCollision(SceneObject obj, Contact contact)
    {
        if (obj.destroyed || obj.destroyQueued)
            return;
        var list = obj.ComponentList;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.info.HasCollision || !c.running || c.destroyQueued)
                continue;
            try
            {
                c.InvokeCollision(contact);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.OnCollision on \"{obj.Name}\"");
            }
        }
    }

    // ---- object and component bookkeeping ----

    internal void Register(SceneObject obj)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        obj.creationIndex = creationCounter++;
        objects.Add(obj);
    }

    internal void ComponentAdded(Component c)
    {
        var info = c.info;
        if (info.HasFrame)
            frameList.Add(c);
        if (info.HasAfterFrame)
            afterFrameList.Add(c);
        if (info.HasPhysicsStep)
            physicsList.Add(c);
        if (c.owner!.destroyQueued)
            c.destroyQueued = true;
        if (constructionDepth > 0)
        {
            c.awaitingConstruction = true;
            pendingCreate.Add(c);
        }
        else
        {
            Awaken(c);
        }
    }

    /// <summary>Holds back creation callbacks until the outermost scope ends (template and scene builds).</summary>
    public ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    public readonly struct ConstructionScope(Host host) : IDisposable
    {
        public void Dispose() => host.EndConstruction();
    }

    internal bool IsConstructing => constructionDepth > 0;

    private void EndConstruction()
    {
        if (constructionDepth <= 0)
            return;
        constructionDepth--;
        if (constructionDepth > 0 || pendingCreate.Count == 0)
            return;
        // The two lists take turns, so that a build costs no list of its own; a build made by a creation callback
        // gets a fresh one (rare).
        var batch = pendingCreate;
        pendingCreate = awakening ? [] : spareCreate;
        var wasAwakening = awakening;
        awakening = true;
        try
        {
            foreach (var c in batch)
                c.awaitingConstruction = false;
            foreach (var c in batch)
                Awaken(c);
        }
        finally
        {
            awakening = wasAwakening;
            batch.Clear();
            if (!wasAwakening)
                spareCreate = batch;
        }
    }

    private List<Component> spareCreate = [];
    private bool awakening;

    private void Awaken(Component c)
    {
        if (c.destroyed || c.awaitingConstruction || c.owner == null || !c.owner.activeInHierarchy)
            return;
        if (!c.created)
        {
            c.created = true;
            if (c.info.HasCreate)
                Call(c, CallbackKind.Create);
        }
        RefreshRunning(c);
    }

    internal void RefreshRunning(Component c)
    {
        if (!c.created || c.destroyed)
            return;
        var should = c.enabledSelf && c.owner!.activeInHierarchy;
        if (should == c.running)
            return;
        c.running = should;
        if (should)
        {
            if (c.info.HasEnabled)
                Call(c, CallbackKind.Enabled);
            if (!c.started && !c.startQueued && c.running)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
        else if (c.info.HasDisabled)
        {
            Call(c, CallbackKind.Disabled);
        }
    }

    private readonly List<(SceneObject Obj, bool Active)> activationScratch = [];

    // Two passes: the whole subtree's active state is settled first, so a component enabled on a parent
    // already sees its children active; then the callbacks run, parents before children.
    internal void RefreshActivation(SceneObject obj)
    {
        var changed = activationScratch.Count == 0 ? activationScratch : [];
        MarkActivation(obj, changed);
        try
        {
            for (var n = 0; n < changed.Count; n++)
            {
                var (o, active) = changed[n];
                // A callback may already have flipped it back; its own refresh ran the callbacks for that.
                if (o.activeInHierarchy != active || o.IsDestroyed)
                    continue;
                var components = o.ComponentList;
                for (var i = 0; i < components.Count; i++)
                {
                    if (active)
                        Awaken(components[i]);
                    else
                        RefreshRunning(components[i]);
                }
                if (!active)
                    Routines.StopAllOn(o);
            }
        }
        finally
        {
            changed.Clear();
        }
    }

    private static void MarkActivation(SceneObject obj, List<(SceneObject Obj, bool Active)> changed)
    {
        var should = obj.ActiveSelf && (obj.Parent?.activeInHierarchy ?? true);
        if (should == obj.activeInHierarchy)
            return;
        obj.SetActiveInHierarchy(should);
        changed.Add((obj, should));
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            MarkActivation(children[i], changed);
    }

    // ---- creation from templates ----

    /// <summary>Builds a copy of <paramref name="template"/> named after it plus "(Clone)", placed at a world
    /// position and rotation, under <paramref name="parent"/> if given. Null template: null.</summary>
    public SceneObject? Create(Template? template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        CreateCore(template, parent, (position, rotation));

    /// <summary>Builds a copy at the template's own local placement, under <paramref name="parent"/> if given.</summary>
    public SceneObject? Create(Template? template, SceneObject? parent = null) => CreateCore(template, parent, null);

    private SceneObject? CreateCore(Template? template, SceneObject? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (template == null)
            return null;
        if (parent != null && !parent.IsAlive())
            parent = null;
        var firstNew = objects.Count;
        SceneObject root;
        using var entered = Enter();
        var kept = TakeKept(template);
        // A new copy's build and creation callbacks are what it costs to make; a reused one's are not.
        using var building = kept == null ? CountAsBuilding() : default;
        using (BeginConstruction())
        {
            if (kept != null)
            {
                root = Revive(kept);
            }
            else
            {
                var firstComponent = pendingCreate.Count;
                try
                {
                    root = template.Build(this);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"template \"{template.Path}\"");
                    for (var i = objects.Count - 1; i >= firstNew; i--)
                        DestroyNow(objects[i], callbacks: false);
                    return null;
                }
                if (Recycles(template))
                    Capture(template, root, firstNew, firstComponent);
            }
            root.Name = template.CloneName;
            if (parent != null)
                root.SetParent(parent, keepWorldPlacement: false);
            if (placement is { } p)
            {
                root.Transform.Position = p.Position;
                root.Transform.Rotation = p.Rotation;
            }
        }
        return root;
    }

    /// <summary>Managed bytes allocated on the frame's thread so far building new copies of templates (their build
    /// and creation callbacks) and inside <see cref="CountAsBuilding"/> (benchmarks: what new things cost, apart
    /// from the frame's own work).</summary>
    public long BuildAllocated { get; private set; }

    /// <summary>Managed bytes allocated on the frame's thread so far by <c>OnStart</c> callbacks (benchmarks).</summary>
    public long StartAllocated { get; private set; }

    private int buildingDepth;
    private long buildingFrom;

    /// <summary>Counts what is allocated until the scope ends as building (<see cref="BuildAllocated"/>): the game
    /// wraps the making of a new unit in it. Scopes may nest; the outermost counts.</summary>
    public BuildingScope CountAsBuilding()
    {
        if (buildingDepth++ == 0)
            buildingFrom = GC.GetAllocatedBytesForCurrentThread();
        return new BuildingScope(this);
    }

    public readonly struct BuildingScope(Host host) : IDisposable
    {
        public void Dispose() => host?.EndBuilding();
    }

    private void EndBuilding()
    {
        if (buildingDepth > 0 && --buildingDepth == 0)
            BuildAllocated += GC.GetAllocatedBytesForCurrentThread() - buildingFrom;
    }

    // ---- lookups ----

    /// <summary>The first active object with that exact name, or, when the text holds "/", the active object at
    /// that path from a root ("PanelGameOver/TextDetails/DetailValues/SoldiersLeft").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/'))
            return FindByPath(nameOrPath);
        foreach (var o in objects)
        {
            if (!o.destroyed && o.activeInHierarchy && string.Equals(o.Name, nameOrPath, StringComparison.Ordinal))
                return o;
        }
        return null;
    }

    /// <summary>The object at a path of names from a root object; only active objects unless asked.</summary>
    public SceneObject? FindByPath(string path, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var o in objects)
        {
            if (o.destroyed || o.Parent != null || !string.Equals(o.Name, rootName, StringComparison.Ordinal))
                continue;
            var found = slash < 0 ? o : o.FindByPath(trimmed[(slash + 1)..]);
            if (found != null && (includeInactive || found.activeInHierarchy))
                return found;
        }
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>As <see cref="FindAllWithTag(string)"/>, into a reused list (cleared first).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in objects)
        {
            if (!o.destroyed && o.activeInHierarchy && o.CompareTag(tag))
                results.Add(o);
        }
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (!o.destroyed && o.activeInHierarchy && o.CompareTag(tag))
                return o;
        }
        return null;
    }

    /// <summary>The first live component of a type on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.destroyed || !o.activeInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Live root objects (of every loaded scene and the kept ones) in creation order.</summary>
    public void GetRoots(List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in objects)
        {
            if (!o.destroyed && o.Parent == null)
                results.Add(o);
        }
    }

    internal IReadOnlyList<SceneObject> AllObjects => objects;

    // ---- destruction ----

    /// <summary>Destroys the object and its children at the end of the frame, or after
    /// <paramref name="delay"/> game seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed || obj.Host != this)
            return;
        if (delay > 0f)
        {
            Scheduler.AddDestroy(obj, delay);
            return;
        }
        if (obj.destroyQueued)
            return;
        MarkQueued(obj);
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame, or after <paramref name="delay"/>.</summary>
    public void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.destroyed || component.owner?.Host != this)
            return;
        if (delay > 0f)
        {
            Scheduler.AddDestroy(component, delay);
            return;
        }
        if (component.destroyQueued)
            return;
        component.destroyQueued = true;
        destroyQueue.Add(component);
    }

    private static void MarkQueued(SceneObject obj)
    {
        obj.destroyQueued = true;
        foreach (var c in obj.ComponentList)
            c.destroyQueued = true;
        foreach (var child in obj.ChildList)
            MarkQueued(child);
    }

    private void ProcessDestroyQueue()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o, callbacks: true);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
            return;
        if (c.running)
        {
            c.running = false;
            if (c.info.HasDisabled)
                Call(c, CallbackKind.Disabled);
        }
        if (c.created && c.info.HasDestroyed)
            Call(c, CallbackKind.Destroyed);
        c.destroyed = true;
        Scheduler.CancelAllFor(c);
        Routines.StopAll(c);
        c.owner?.DetachComponent(c);
        needsCompaction = true;
    }

    /// <summary>Destroys at once: <c>OnDisabled</c> of the running components of the tree, then
    /// <c>OnDestroyed</c> of all created ones, then the tree is gone.</summary>
    internal void DestroyNow(SceneObject root, bool callbacks)
    {
        if (root.destroyed)
            return;
        MarkQueued(root);
        var tree = RentTree();
        Collect(root, tree);
        if (callbacks)
        {
            foreach (var o in tree)
            {
                foreach (var c in o.ComponentList)
                {
                    if (c.running && !c.destroyed)
                    {
                        c.running = false;
                        if (c.info.HasDisabled)
                            Call(c, CallbackKind.Disabled);
                    }
                }
            }
            foreach (var o in tree)
            {
                var list = o.ComponentList;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.created && !c.destroyed && c.info.HasDestroyed)
                        Call(c, CallbackKind.Destroyed);
                }
            }
        }
        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList)
            {
                c.running = false;
                c.destroyed = true;
                Scheduler.CancelAllFor(c);
            }
            Routines.StopAllOn(o);
            o.destroyed = true;
        }
        root.ClearParentForDestruction();
        needsCompaction = true;
        if (callbacks)
            KeepDestroyed(tree);
        ReturnTree(tree);
    }

    // A destruction's callbacks may destroy more at once (a scene change): one list per depth.
    private readonly Stack<List<SceneObject>> treeLists = new();

    private List<SceneObject> RentTree() => treeLists.Count > 0 ? treeLists.Pop() : [];

    private void ReturnTree(List<SceneObject> tree)
    {
        tree.Clear();
        treeLists.Push(tree);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.ChildList)
            Collect(c, into);
    }

    private void Compact()
    {
        if (!needsCompaction)
            return;
        needsCompaction = false;
        objects.RemoveAll(static o => o.destroyed);
        frameList.RemoveAll(static c => c.destroyed);
        afterFrameList.RemoveAll(static c => c.destroyed);
        physicsList.RemoveAll(static c => c.destroyed);
    }

    /// <summary>Destroys every object of a scene not kept (used by scene changes).</summary>
    internal void DestroyScene(Scene scene)
    {
        // What is kept belongs to the scene that goes; the next scene builds its own.
        DropKeptCopies();
        keepingSuspended = true;
        subtree.Clear();
        foreach (var o in objects)
        {
            if (!o.destroyed && o.Parent == null && !o.kept && ReferenceEquals(o.Scene, scene))
                subtree.Add(o);
        }
        try
        {
            foreach (var o in subtree)
                DestroyNow(o, callbacks: true);
        }
        finally
        {
            keepingSuspended = false;
        }
        subtree.Clear();
        Compact();
    }

    /// <summary>Ends the world: every object is destroyed (with callbacks), timers and routines dropped.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        try
        {
            using (Enter())
            {
                foreach (var o in objects.ToArray())
                {
                    if (!o.destroyed && o.Parent == null)
                        DestroyNow(o, callbacks: true);
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
        ForgetCurrent();
        disposed = true;
        DropKeptCopies();
        objects.Clear();
        frameList.Clear();
        afterFrameList.Clear();
        physicsList.Clear();
        Scheduler.Clear();
        Routines.Clear();
        DisposeModules();
        Backend.Dispose();
        FileLog?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Other areas of the engine release what they hold here (partial).</summary>
    partial void DisposeModules();
}
