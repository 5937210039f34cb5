/*
 * Drives C# iterators across frames. RoutineRunner.Start lists a routine and advances it at once
 * to its first wait; Routine.Advance moves the innermost iterator, and SetWait turns what it
 * yielded into a Kind plus the fields that kind reads. ResumeWaiting polls those waits through
 * IsReady and advances what is due, while ResumeEndOfFrame serves a separate queue. Stopping only
 * clears IsRunning: the entry stays listed until a later ResumeWaiting drops it, and Start does
 * not reuse a routine that is still listed.
 */
using System.Collections;

namespace Tervalor.Engine;

/// <summary>A running routine (a C# iterator driven by the host); stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    private readonly RoutineRunner runner;
    /// <summary>
    /// Nested iterators, innermost last; Advance moves only the last one, and the routine ends when
    /// the list is empty.
    /// </summary>
    private readonly List<IEnumerator> stack = new(2);

    internal enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Until,
        EndOfFrame,
        Routine,
        Task,
    }

    internal WaitKind Kind;
    /// <summary>
    /// Earliest frame count at which IsReady can succeed, whatever the kind.
    /// </summary>
    internal long ResumeFrame;
    /// <summary>
    /// Due time in seconds, on the clock that Kind selects; read only for GameTime and RealTime.
    /// </summary>
    internal double ResumeAt;
    internal UntilWait? Condition;
    internal Routine? OtherRoutine;
    internal Task? OtherTask;

    /// <summary>In the runner's list (an ended routine stays there until the next routine pass).</summary>
    internal bool Listed;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        this.runner = runner;
        Owner = owner;
        stack.Add(body);
    }

    /// <summary>Runs <paramref name="body"/> as this routine again, once the earlier run has ended and left the list.</summary>
    internal void Restart(IEnumerator body)
    {
        // ResumeFrame and ResumeAt keep their old values here: Start advances the routine right
        // after, and SetWait writes what the next wait reads.
        stack.Clear();
        stack.Add(body);
        Kind = WaitKind.Frame;
        Condition = null;
        OtherRoutine = null;
        OtherTask = null;
        IsRunning = true;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next wait; false once the routine has ended.</summary>
    internal bool Advance(Host host)
    {
        while (IsRunning)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, $"routine of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"");
                IsRunning = false;
                return false;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // dropped and no wait is set.
            if (!IsRunning)
                return false;
            if (!moved)
            {
                // A finished nested iterator hands back to the one that yielded it within the same
                // call, so nesting by itself costs no frame.
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    IsRunning = false;
                    return false;
                }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Add(nested);
                continue;
            }
            SetWait(top.Current, host);
            return true;
        }
        return false;
    }

    private void SetWait(object? yielded, Host host)
    {
        var time = host.Time;
        // Untimed waits last at least until the next frame: a null yielded in frame 10 resumes in
        // frame 11 at the earliest.
        ResumeFrame = time.FrameCount + 1;
        Condition = null;
        OtherRoutine = null;
        OtherTask = null;
        switch (yielded)
        {
            case SecondsWait s:
                Kind = s.Real ? WaitKind.RealTime : WaitKind.GameTime;
                ResumeAt = (s.Real ? time.RealTime : time.GameTime) + s.Duration;
                // Timed waits depend on the clock alone, so a zero wait set before the routine
                // pass can end in that same frame's pass.
                ResumeFrame = time.FrameCount;
                break;
            case EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                runner.QueueEndOfFrame(this);
                break;
            case UntilWait u:
                Kind = WaitKind.Until;
                Condition = u;
                break;
            case Routine r:
                Kind = WaitKind.Routine;
                OtherRoutine = r;
                break;
            case Task t:
                Kind = WaitKind.Task;
                OtherTask = t;
                break;
            // Null and any unrecognised object wait one frame.
            default:
                Kind = WaitKind.Frame;
                break;
        }
    }

    /// <summary>Whether the current wait is over (checked in the routine pass).</summary>
    internal bool IsReady(Host host)
    {
        var time = host.Time;
        if (time.FrameCount < ResumeFrame)
            return false;
        switch (Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.GameTime:
                // The tolerance absorbs rounding: a due time of 0.30000000000000004 counts as
                // reached at 0.3 instead of a frame later.
                return time.GameTime + 1e-9 >= ResumeAt;
            case WaitKind.RealTime:
                return time.RealTime + 1e-9 >= ResumeAt;
            case WaitKind.Until:
                try
                {
                    return Condition!.IsDone();
                }
                catch (Exception ex)
                {
                    // A throwing condition ends the routine, as a throwing body does in Advance.
                    host.Log.Exception(ex, $"wait condition of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"");
                    IsRunning = false;
                    return false;
                }
            case WaitKind.Routine:
                return !OtherRoutine!.IsRunning;
            case WaitKind.Task:
                // Also true for a failed or cancelled task; its exception is not rethrown here, so
                // the body has to inspect the task.
                return OtherTask!.IsCompleted;
            default:
                return false;
        }
    }
}

/// <summary>Keeps the host's routines and resumes them at their points of the frame.</summary>
internal sealed class RoutineRunner(Host host)
{
    private readonly List<Routine> routines = [];
    private readonly List<Routine> endOfFrame = [];
    private readonly List<Routine> endOfFrameRunning = [];

    public int Count => routines.Count;

    public Routine? Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.destroyed || owner.owner == null || !owner.SceneObject.ActiveInHierarchy)
        {
            host.Log.Error($"Routine of {owner.GetType().Name} not started: \"{owner.owner?.Name}\" is inactive or destroyed.");
            return null;
        }
        Routine routine;
        // A listed routine is not reused even if ended, since adding it twice would have each pass
        // visit it twice. Callers must therefore keep the returned routine, which may not be the
        // one they passed.
        if (reuse != null && !reuse.Listed && !reuse.IsRunning && ReferenceEquals(reuse.Owner, owner))
        {
            routine = reuse;
            routine.Restart(body);
        }
        else
        {
            routine = new Routine(this, owner, body);
        }
        routine.Listed = true;
        // Listed before it first runs, so a StopAll called from its own body finds it.
        routines.Add(routine);
        routine.Advance(host);
        return routine;
    }

    internal Routine Prepare(Component owner)
    {
        // Gives an ended, unlisted routine that Start accepts as its reuse argument for the same
        // owner.
        var routine = new Routine(this, owner, EmptyBody.Instance);
        routine.Stop();
        return routine;
    }

    private sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    public void StopAll(Component owner)
    {
        // Only flags are changed, so a routine body can call this while ResumeWaiting is walking
        // the list.
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner, owner))
                r.Stop();
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner.owner, obj))
                r.Stop();
        }
    }

    internal void QueueEndOfFrame(Routine routine) => endOfFrame.Add(routine);

    /// <summary>Step 5 of the frame: resume routines whose wait is over.</summary>
    public void ResumeWaiting()
    {
        // Routines started during this pass land beyond the count; Start has already advanced
        // them, so they are first polled in the next pass.
        var count = routines.Count;
        var anyEnded = false;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning)
            {
                anyEnded = true;
                continue;
            }
            if (r.Kind == Routine.WaitKind.EndOfFrame || !r.IsReady(host))
                continue;
            if (!r.Advance(host))
                anyEnded = true;
        }
        if (anyEnded)
        {
            // Closes the gaps in place, keeping start order: A, ended B, C becomes A, C with n = 2
            // and one entry cut. It runs over the whole list, including routines added during the
            // pass, and clearing Listed makes ended ones reusable.
            var n = 0;
            for (var i = 0; i < routines.Count; i++)
            {
                var r = routines[i];
                if (r.IsRunning)
                    routines[n++] = r;
                else
                    r.Listed = false;
            }
            routines.RemoveRange(n, routines.Count - n);
        }
    }

    /// <summary>Step 9: routines that waited for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0)
            return;
        // Moved to a second list because a resumed body may wait for the end of the frame again,
        // which adds to endOfFrame; that entry is left for the next call.
        endOfFrameRunning.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endOfFrameRunning)
        {
            // The routine may have been stopped since it was queued, or restarted with another
            // kind of wait.
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame)
                r.Advance(host);
        }
        endOfFrameRunning.Clear();
    }

    public void Clear()
    {
        foreach (var r in routines)
        {
            r.Stop();
            r.Listed = false;
        }
        routines.Clear();
        endOfFrame.Clear();
    }
}
