/*
 * Checks delayed and repeating calls, routines, delayed destruction and the host's run methods.
 * Small private components do the work and count or log it; each test starts them, runs the host
 * for frames, game time or real time, and compares the counts. The difference between the two
 * clocks matters throughout: game time follows TimeScale and stands still at 0, while real time
 * and frames go on. Calls are found by method name, so the private methods named in strings or
 * nameof are reached that way.
 */
using System.Collections;

namespace Tervalor.Engine.Tests;

public class SchedulingTests
{
    private sealed class Refill : Component
    {
        public int Count;
        public List<double> Times = [];

        public void Start() => CallRepeating(nameof(Tick), 0.45f, 0.45f);

        private void Tick()
        {
            Count++;
            Times.Add(Time.GameTime);
        }
    }

    [Fact]
    public void A_repeating_call_every_045s_at_scale_13_fires_20_times_in_69_real_seconds_and_not_while_paused()
    {
        using var host = Hosts.Game();
        var refill = new SceneObject(host, "power").AddComponent<Refill>();
        refill.Start();

        // At 1.3 game seconds per real second this is about 8.9 game seconds. Call 19 is due at
        // 8.55 and call 20 at 9.0, so the next 0.1 real seconds, reaching about 9.04, bring
        // exactly one more.
        host.RunForRealSeconds(6.85);
        Assert.Equal(19, refill.Count);
        host.RunForRealSeconds(0.1);
        Assert.Equal(20, refill.Count);

        host.Time.TimeScale = 0f;
        host.RunForRealSeconds(5);
        Assert.Equal(20, refill.Count);

        host.Time.TimeScale = 1.3f;
        // Game time goes on from about 9.04 to 9.49, past call 21 at 9.45. The pause neither used
        // up the interval nor left calls to catch up.
        host.RunForRealSeconds(0.35);
        Assert.Equal(21, refill.Count);
        // Calls run on frames, not at their exact due time, so the gaps between neighbours may
        // differ slightly from 0.45.
        Assert.All(refill.Times.Zip(refill.Times.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.45 - 0.022, 0.45 + 0.022));
    }

    private sealed class Gun : Component
    {
        public int Shots;
        public bool Died;

        public void Begin()
        {
            StartRoutine(Burst());
            CallLater(nameof(Die), 2f);
        }

        private IEnumerator Burst()
        {
            while (true)
            {
                Shots++;
                yield return Wait.Seconds(0.1f);
            }
        }

        private void Die() => Died = true;
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_while_a_delayed_call_still_fires()
    {
        using var host = Hosts.Game();
        var obj = new SceneObject(host, "gun");
        var gun = obj.AddComponent<Gun>();
        gun.Begin();
        host.RunFor(0.5);
        var shots = gun.Shots;
        Assert.InRange(shots, 5, 7);

        obj.SetActive(false);
        // Together with the first half second this passes the 2 seconds at which Die is due. The
        // shots stay where they were, and the routine count of 0 shows it was ended, not
        // suspended.
        host.RunFor(2.0);
        Assert.Equal(shots, gun.Shots);
        Assert.True(gun.Died);
        Assert.Equal(0, host.RunningRoutineCount);
    }

    private sealed class Ordered : Component
    {
        public List<string> Seen = [];
        public int State;

        public void Plan()
        {
            // Planned out of due order, so running them in the order of planning would give C
            // first.
            CallLater(nameof(C), 0.05f);
            CallLater(nameof(A), 0.01f);
            CallLater(nameof(B), 0.03f);
        }

        private void A() => Seen.Add($"A{State++}");

        private void B() => Seen.Add($"B{State++}");

        private void C() => Seen.Add($"C{State++}");
    }

    [Fact]
    public void Calls_falling_in_one_frame_run_in_due_order_each_seeing_the_previous_state()
    {
        using var host = Hosts.Game();
        var o = new SceneObject(host, "o").AddComponent<Ordered>();
        o.Plan();
        // One step of 0.1 covers all three delays. State++ writes the value before the increment,
        // so the digits show the order of execution.
        host.Step(0.1f);
        Assert.Equal(["A0", "B1", "C2"], o.Seen);
    }

    private sealed class Cancelling : Component
    {
        public int A;
        public int B;

        private void CountA() => A++;

        private void CountB() => B++;

        public void Plan()
        {
            CallRepeating(nameof(CountA), 0.1f, 0.1f);
            CallRepeating(nameof(CountB), 0.1f, 0.1f);
        }
    }

    [Fact]
    public void Cancel_one_name_or_all_and_destruction_ends_pending_calls()
    {
        using var host = Hosts.Game();
        var obj = new SceneObject(host, "o");
        var c = obj.AddComponent<Cancelling>();
        c.Plan();
        Assert.True(c.IsCallPending("CountA"));
        // Long enough for both counters to run a few times before only one of them is cancelled.
        host.RunFor(0.35);
        c.CancelCalls("CountA");
        Assert.False(c.IsCallPending("CountA"));
        Assert.True(c.IsCallPending());
        var a = c.A;
        host.RunFor(0.5);
        Assert.Equal(a, c.A);
        // Both counters ran alike until the cancel, so a higher B shows that the other call went
        // on.
        Assert.True(c.B > a);

        host.Destroy(obj);
        // Destruction takes effect within this step, so the count to compare with is read after
        // it.
        host.Step();
        var b = c.B;
        host.RunFor(1);
        Assert.Equal(b, c.B);
        Assert.Equal(0, host.PendingCallCount);

        var d = new SceneObject(host, "d").AddComponent<Cancelling>();
        d.Plan();
        // Without a name, both repeating calls are dropped.
        d.CancelCalls();
        Assert.False(d.IsCallPending());
    }

    [Fact]
    public void An_unknown_method_name_is_an_error_not_a_crash()
    {
        using var host = Hosts.Game();
        var c = new SceneObject(host, "o").AddComponent<Cancelling>();
        c.CallLater("Missing", 1f);
        Assert.Contains(host.Log.Errors, e => e.Contains("\"Missing\"", StringComparison.Ordinal));
        // The unknown name is refused at once, so nothing is left waiting for the 1 second to
        // pass.
        Assert.False(c.IsCallPending());
    }

    private sealed class Waiter : Component
    {
        public List<string> Log2 = [];
        public bool Flag;

        /// <summary>
        /// Each entry carries the frame number in which the routine resumed, so the test can pin
        /// every kind of wait to a frame.
        /// </summary>
        public IEnumerator Script()
        {
            Log2.Add($"begin {Time.FrameCount}");
            yield return null;
            Log2.Add($"next {Time.FrameCount}");
            yield return Wait.NextFrame;
            Log2.Add($"next2 {Time.FrameCount}");
            yield return Wait.RealSeconds(1f);
            Log2.Add($"real {Time.FrameCount}");
            yield return Wait.Until(() => Flag);
            Log2.Add($"until {Time.FrameCount}");
            yield return Sub();
            Log2.Add($"after sub {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log2.Add($"end {Time.FrameCount}");
        }

        private IEnumerator Sub()
        {
            yield return Wait.Seconds(0.5f);
            Log2.Add($"sub {Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_wait_frames_real_time_conditions_sub_routines_and_game_time()
    {
        using var host = new Hosting.HeadlessHost();
        host.Time.TimeScale = 0f; // frames and real time go on while paused
        host.FrameDelta = 0.1f;
        var w = new SceneObject(host, "w").AddComponent<Waiter>();
        host.Step(0.1f); // frame 1
        // Runs up to the first yield immediately, which is why "begin" carries frame 1, already
        // finished.
        w.StartRoutine(w.Script());
        host.RunFrames(2); // frames 2, 3
        Assert.Equal(["begin 1", "next 2", "next2 3"], w.Log2);
        host.RunFrames(10); // 1.0 s real reached at frame 13
        Assert.Equal("real 13", w.Log2[^1]);
        host.RunFrames(3);
        w.Flag = true;
        // The flag was set between frames; the condition is looked at again in the next one, 17.
        host.Step(0.1f); // frame 17
        Assert.Equal("until 17", w.Log2[^1]);
        host.RunFrames(20);
        Assert.Equal("until 17", w.Log2[^1]); // game time stands still
        host.Time.TimeScale = 1f;
        // The 0.5 game seconds of the sub-routine pass in five frames of 0.1, 38 to 42. The outer
        // routine goes on in the same frame as the sub-routine ends, and the end-of-frame wait
        // also finishes within it.
        host.RunFrames(5);
        Assert.Equal(["sub 42", "after sub 42", "end 42"], w.Log2[^3..]);
    }
}

public class DestructionAndHostTests
{
    private sealed class Pulse : Component
    {
        public int Beats;

        public void Begin() => StartRoutine(Beat());

        private IEnumerator Beat()
        {
            while (true)
            {
                Beats++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_after_a_delay_runs_on_game_time_and_stands_still_while_paused()
    {
        using var host = Hosts.Game();
        var wreck = new SceneObject(host, "wreck");
        var part = wreck.AddComponent<Pulse>();
        host.Destroy(wreck, 1f);
        host.Time.TimeScale = 0f;
        host.RunForRealSeconds(3);
        Assert.True(wreck.IsAlive());
        host.Time.TimeScale = 1.3f;
        // 0.9 of the 1 game second is used up, so the wreck still lives; another 0.15 passes the
        // limit.
        host.RunFor(0.9);
        Assert.True(wreck.IsAlive());
        host.RunFor(0.15);
        Assert.False(wreck.IsAlive());
        Assert.False(part.IsAlive());
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines_destroying_it_ends_them()
    {
        using var host = Hosts.Game();
        var obj = new SceneObject(host, "o");
        var pulse = obj.AddComponent<Pulse>();
        pulse.Begin();
        pulse.Enabled = false;
        host.RunFrames(3);
        // One beat when the routine starts and one for each of the three frames.
        Assert.Equal(4, pulse.Beats);
        host.Destroy(pulse);
        host.Step();
        Assert.True(obj.IsAlive());
        Assert.False(pulse.IsAlive());
        Assert.Null(obj.GetComponent<Pulse>());
        host.RunFrames(3);
        // The fifth beat fell in the step that destroyed the component: its routine still ran
        // there, and not in the three frames after.
        Assert.Equal(5, pulse.Beats);
        Assert.Equal(0, host.RunningRoutineCount);
    }

    [Fact]
    public void RunUntil_stops_when_the_condition_holds_or_the_game_time_limit_passes()
    {
        using var host = Hosts.Game();
        Assert.True(host.RunUntil(() => host.Time.GameTime >= 2.0, maxGameSeconds: 5));
        // The condition is met on a frame boundary, so the time may overshoot the target by part
        // of a frame.
        Assert.InRange(host.Time.GameTime, 2.0, 2.03);
        var start = host.Time.GameTime;
        Assert.False(host.RunUntil(() => false, maxGameSeconds: 1));
        Assert.InRange(host.Time.GameTime - start, 1.0, 1.03);
        host.Time.TimeScale = 0f;
        Assert.False(host.RunUntil(() => false, maxGameSeconds: 1)); // paused: gives up on real time
        // With game time standing still the second is never reached, so the real-time limit ends
        // the run and the result is false.
        Assert.False(host.RunFor(1, maxRealSeconds: 2));
    }

    private sealed class Reentrant : Component
    {
        public Exception? Caught;

        protected override void OnFrame()
        {
            try
            {
                // Runs while the host is already inside a step. The exception is caught here and
                // kept, so the outer frame can finish and the test can inspect it.
                Host.Step(0.1f);
            }
            catch (InvalidOperationException ex)
            {
                Caught = ex;
            }
        }
    }

    [Fact]
    public void A_frame_cannot_be_stepped_from_inside_a_frame()
    {
        using var host = Hosts.Game();
        var r = new SceneObject(host, "r").AddComponent<Reentrant>();
        host.Step();
        Assert.NotNull(r.Caught);
        // Only the outer step counts as a frame; the refused one leaves the counter alone.
        Assert.Equal(1, host.Time.FrameCount);
    }
}
