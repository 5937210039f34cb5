/*
 * Timed calls and destructions wait in a binary min-heap, earliest due time first. Add and
 * AddDestroy fill a pooled entry and push it through Schedule; RunDue pops what is due and hands
 * it to Run, which pushes a repeating entry back and returns the others to the pool. Cancelling
 * only flags an entry, so the heap's order is left alone. The live count and the target's
 * pendingCalls rise together in Schedule and fall together in Release, so a scheduled entry must
 * pass through Release only once.
 */
namespace Tervalor.Engine;

/// <summary>
/// Delayed and repeating calls by method name, and delayed destructions, on game time. Due calls of a frame run
/// in due-time order (ties in the order they were asked for), each after the previous one finished.
/// Entries are pooled, so a repeating call costs no allocation per firing.
/// </summary>
internal sealed class Scheduler(Host host)
{
    /// <summary>
    /// Holds either a call (Target, Method and Action) or a destruction (DestroyTarget and
    /// DestroyLife); Run tells them apart by DestroyTarget being non-null.
    /// </summary>
    internal sealed class Entry
    {
        public Component? Target;
        public string? Method;
        public Action<Component>? Action;
        public object? DestroyTarget;
        /// <summary>The life of the target's object when the destruction was asked for (a recycled copy has several).</summary>
        public int DestroyLife;
        public double Due;
        public double Period;
        public bool Repeating;
        public bool Cancelled;
        public long Sequence;
        public long NotBeforeFrame;
    }

    private readonly List<Entry> heap = [];
    /// <summary>
    /// Entries popped during a pass that may not run before the next frame; RunDue pushes them back
    /// when the pass ends.
    /// </summary>
    private readonly List<Entry> deferred = [];
    private readonly Stack<Entry> pool = new();
    private long sequence;
    private int live;

    /// <summary>Pending entries that have not been cancelled.</summary>
    public int PendingCount => live;

    public void Add(Component target, string method, float delay, float period, bool repeating)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(method);
        if (target.destroyed)
            return;
        // The name is resolved once here, so a firing only invokes the stored delegate; an unknown
        // name is logged and nothing is scheduled.
        var action = target.info.GetNoArg(method);
        if (action == null)
        {
            host.Log.Error($"Timed call \"{method}\" not found on {target.GetType().Name} of \"{target.SceneObject.Name}\".");
            return;
        }
        var e = Rent();
        e.Target = target;
        e.Method = method;
        e.Action = action;
        e.Repeating = repeating;
        e.Period = repeating ? Math.Max(0f, SafeTime(period)) : 0;
        Schedule(e, SafeTime(delay));
    }

    public void AddDestroy(object target, float delay)
    {
        var e = Rent();
        e.DestroyTarget = target;
        e.DestroyLife = LifeOf(target);
        Schedule(e, SafeTime(delay));
    }

    private static int LifeOf(object target) => target switch
    {
        SceneObject o => o.life,
        Component { owner: { } o } => o.life,
        _ => 0,
    };

    /// <summary>
    /// NaN, infinite and negative times become 0, so an infinite delay means as soon as possible,
    /// not never.
    /// </summary>
    private static float SafeTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private void Schedule(Entry e, double delay)
    {
        e.Due = host.Time.GameTime + delay;
        // A zero delay asked for from inside a running call is due at once, so it is held to the
        // next frame; otherwise a call that keeps rescheduling itself would keep the pass from
        // ending.
        e.NotBeforeFrame = host.Time.FrameCount + (delay <= 0 && running ? 1 : 0);
        Push(e);
        live++;
        if (e.Target != null)
            e.Target.pendingCalls++;
    }

    /// <summary>
    /// A null method matches every call on the target. Destructions are not matched, as their
    /// Target is null.
    /// </summary>
    public void Cancel(Component target, string? method)
    {
        if (target.pendingCalls == 0)
            return;
        foreach (var e in heap)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
                CancelEntry(e);
        }
        foreach (var e in deferred)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
                CancelEntry(e);
        }
        // The running entry is in neither list, so it is cancelled through a flag that Run reads
        // after the action returns. It is released here, and Run then skips its own Release.
        if (current != null && !currentCancelled && ReferenceEquals(current.Target, target) &&
            (method == null || current.Method == method))
        {
            currentCancelled = true;
            Release(current);
        }
    }

    public bool IsPending(Component target, string? method)
    {
        if (target.pendingCalls == 0)
            return false;
        foreach (var e in heap)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
                return true;
        }
        foreach (var e in deferred)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
                return true;
        }
        // A one-shot call no longer counts as pending while it runs, but a repeating one does,
        // because it will be pushed again.
        return current != null && !currentCancelled && current.Repeating && ReferenceEquals(current.Target, target) &&
            (method == null || current.Method == method);
    }

    /// <summary>Drops every call aimed at a component of a destroyed object.</summary>
    public void CancelAllFor(Component target) => Cancel(target, null);

    private void CancelEntry(Entry e)
    {
        e.Cancelled = true;
        Release(e);
    }

    /// <summary>The entry no longer counts as pending (it stays allocated until popped).</summary>
    private void Release(Entry e)
    {
        live--;
        if (e.Target != null)
            e.Target.pendingCalls--;
    }

    private bool running;
    private Entry? current;
    private bool currentCancelled;

    public void RunDue()
    {
        var now = host.Time.GameTime;
        var frame = host.Time.FrameCount;
        running = true;
        try
        {
            while (heap.Count > 0 && heap[0].Due <= now)
            {
                var e = Pop();
                if (e.Cancelled)
                {
                    Return(e);
                    continue;
                }
                if (e.NotBeforeFrame > frame)
                {
                    // Set aside rather than pushed back at once: still due, it would be popped
                    // again and again by this loop.
                    deferred.Add(e);
                    continue;
                }
                Run(e, frame);
            }
        }
        finally
        {
            running = false;
            foreach (var e in deferred)
                Push(e);
            deferred.Clear();
        }
    }

    private void Run(Entry e, long frame)
    {
        current = e;
        currentCancelled = false;
        if (e.DestroyTarget != null)
        {
            Release(e);
            var target = e.DestroyTarget;
            var life = e.DestroyLife;
            current = null;
            // The entry goes back to the pool before the destruction, which may schedule new work
            // that rents it; hence the local copies of target and life.
            Return(e);
            if (LifeOf(target) != life)
                return; // asked for a copy's earlier life
            if (target is SceneObject obj)
                host.Destroy(obj);
            else if (target is Component c)
                host.Destroy(c);
            return;
        }
        var component = e.Target!;
        if (component.destroyed)
        {
            Release(e);
            current = null;
            Return(e);
            return;
        }
        try
        {
            e.Action!(component);
        }
        catch (Exception ex)
        {
            host.Log.Exception(ex, $"{component.GetType().Name}.{e.Method} on \"{component.SceneObject.Name}\"");
        }
        current = null;
        if (e.Repeating && !currentCancelled && !component.destroyed)
        {
            if (e.Period > 0)
            {
                // Steps from the previous due time, not from now, so late frames catch up. With
                // Due 1.0, Period 0.25 and now 1.6 it fires for 1.0, 1.25 and 1.5 in one pass,
                // then waits for 1.75.
                e.Due += e.Period;
            }
            else
            {
                e.Due = host.Time.GameTime;
                // A zero period would stay due forever within this pass; this limits it to one
                // firing per frame.
                e.NotBeforeFrame = frame + 1;
            }
            // A fresh number puts the repeat behind entries already waiting for the same due time.
            e.Sequence = sequence++;
            Push(e);
        }
        else
        {
            if (!currentCancelled)
                Release(e);
            Return(e);
        }
    }

    public void Clear()
    {
        heap.Clear();
        deferred.Clear();
        live = 0;
    }

    private Entry Rent()
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Cancelled = false;
        e.Sequence = sequence++;
        return e;
    }

    /// <summary>
    /// Clearing matters beyond freeing references: a stale DestroyTarget would make Run treat a
    /// later call as a destruction, and a stale Target would be counted in Schedule for a
    /// destruction.
    /// </summary>
    private void Return(Entry e)
    {
        e.Target = null;
        e.Action = null;
        e.Method = null;
        e.DestroyTarget = null;
        e.Repeating = false;
        pool.Push(e);
    }

    private static bool Before(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    /// <summary>
    /// Children of index i sit at 2i+1 and 2i+2, so the parent of 5 and 6 is 2. The new entry
    /// climbs until its parent is not later than it.
    /// </summary>
    private void Push(Entry e)
    {
        heap.Add(e);
        var i = heap.Count - 1;
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (!Before(heap[i], heap[p]))
                break;
            (heap[i], heap[p]) = (heap[p], heap[i]);
            i = p;
        }
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry takes the root's place and sinks, swapping with its
    /// earlier child, until neither child comes before it.
    /// </summary>
    private Entry Pop()
    {
        var top = heap[0];
        var last = heap[^1];
        heap.RemoveAt(heap.Count - 1);
        if (heap.Count > 0)
        {
            heap[0] = last;
            var i = 0;
            while (true)
            {
                var l = (2 * i) + 1;
                var r = l + 1;
                var m = i;
                if (l < heap.Count && Before(heap[l], heap[m]))
                    m = l;
                if (r < heap.Count && Before(heap[r], heap[m]))
                    m = r;
                if (m == i)
                    break;
                (heap[i], heap[m]) = (heap[m], heap[i]);
                i = m;
            }
        }
        return top;
    }
}
