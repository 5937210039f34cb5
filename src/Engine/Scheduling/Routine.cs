/*
 * Drives C# iterators as cooperative routines on the host's frame. RoutineRunner.Start runs a body
 * up to its first wait inside the call; later ResumeWaiting or ResumeEndOfFrame continues it
 * through Routine.Advance, which records the next wait in the routine's fields for IsReady to
 * test. Stopping a routine just clears IsRunning. ResumeWaiting sweeps such routines out after its
 * loop, so an ended one can stay in the list until then.
 */
using System.Collections;

namespace Tervalor.Engine;

/// <summary>A running routine (a C# iterator driven by the host); stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    private readonly RoutineRunner runner;
    /// <summary>
    /// Innermost iterator last: a yielded IEnumerator is pushed here, and its parent continues once
    /// it runs out.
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
    /// First frame in which IsReady may answer true; ResumeAt adds a deadline in game or real
    /// seconds for the two timed kinds.
    /// </summary>
    internal long ResumeFrame;
    internal double ResumeAt;
    internal UntilWait? Condition;
    internal Routine? OtherRoutine;
    internal Task? OtherTask;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        this.runner = runner;
        Owner = owner;
        stack.Add(body);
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
                // A failure in a nested iterator ends the whole routine; the outer iterators get
                // no chance to catch it.
                host.Log.Exception(ex, $"routine of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"");
                IsRunning = false;
                return false;
            }
            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then ignored.
            if (!IsRunning)
                return false;
            if (!moved)
            {
                // A finished sub-routine hands control back to its parent within this call,
                // without costing a frame.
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
        // Keeps a routine from resuming twice in one frame: a null yielded in frame 10 gives
        // ResumeFrame 11.
        ResumeFrame = time.FrameCount + 1;
        Condition = null;
        OtherRoutine = null;
        OtherTask = null;
        switch (yielded)
        {
            case SecondsWait s:
                Kind = s.Real ? WaitKind.RealTime : WaitKind.GameTime;
                ResumeAt = (s.Real ? time.RealTime : time.GameTime) + s.Duration;
                // The deadline alone decides here. At game time 10, a wait of 0.5 gives ResumeAt
                // 10.5; a wait of 0 is ready at the next routine pass, which may still come in
                // this frame if the routine was started before it.
                ResumeFrame = time.FrameCount;
                break;
            case EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                // This queue is the way back for this kind, as IsReady answers false for it.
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
            default:
                // Null, NextFrame and any value of an unlisted type end up here.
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
                // The tolerance absorbs rounding in summed frame times: 10.4999999999 counts as
                // having reached 10.5.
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
                    host.Log.Exception(ex, $"wait condition of {Owner.GetType().Name} on \"{Owner.SceneObject.Name}\"");
                    IsRunning = false;
                    return false;
                }
            case WaitKind.Routine:
                return !OtherRoutine!.IsRunning;
            case WaitKind.Task:
                // Also true for a failed or cancelled task; its exception is not rethrown into the
                // routine.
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

    public Routine? Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.destroyed || owner.owner == null || !owner.SceneObject.ActiveInHierarchy)
        {
            host.Log.Error($"Routine of {owner.GetType().Name} not started: \"{owner.owner?.Name}\" is inactive or destroyed.");
            return null;
        }
        var routine = new Routine(this, owner, body);
        // Listed before its first Advance, so a StopAll called from the body's opening steps finds
        // it too.
        routines.Add(routine);
        routine.Advance(host);
        return routine;
    }

    /// <summary>
    /// Clears flags and leaves the lists alone, so a routine body may call it while the runner is
    /// looping over them.
    /// </summary>
    public void StopAll(Component owner)
    {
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
        // Routines started by a body during this pass are appended beyond this count. They have
        // already run to their first wait and are first checked in the next pass.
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
        // Removal waits until the loop is over, so that the indexes stay valid.
        if (anyEnded)
            routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Step 9: routines that waited for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0)
            return;
        // The batch moves to a second list because Advance may queue a routine again; one that
        // yields EndOfFrame each time thus runs once per call instead of changing the list being
        // looped over.
        endOfFrameRunning.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endOfFrameRunning)
        {
            if (r.IsRunning && r.Kind == Routine.WaitKind.EndOfFrame)
                r.Advance(host);
        }
        endOfFrameRunning.Clear();
    }

    public void Clear()
    {
        foreach (var r in routines)
            r.Stop();
        routines.Clear();
        endOfFrame.Clear();
    }
}
