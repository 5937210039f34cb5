/*
 * Runs the animator in a headless host and checks the state, sprite, events and position it
 * reaches after a counted number of frames. Most tests build the same soldier through Make, set
 * triggers or bools, step the host, and read the animator and its renderer. The frame counts rest
 * on steps of 1/60 s and clips of ten frames a second, so changing either moves the expected
 * values. The last test builds its own object, with a clip that has a path and no sprites.
 */
using System.Numerics;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The tests compare SpriteName with the bare name, without the folder put in front here.
    /// </summary>
    private static Sprite S(string name) => new("Images/Soldier/" + name, 128, 256);

    /// <summary>A soldier: stands by default; "isRunning" → run (loop), "isSitting" → sit (once, then crouched),
    /// "isStanding" → stand; a bool "isDead" switches to dead from anywhere.</summary>
    private static AnimatorController Soldier()
    {
        var c = new AnimatorController()
            .AddState(new AnimationClip("stand", [S("stand")]))
            .AddState(new AnimationClip("run", [S("run1"), S("run2"), S("run3")], frameRate: 10f,
                events: [new AnimationEvent(0.15f, "Step")]))
            .AddState(new AnimationClip("sit", [S("sit1"), S("sit2")], frameRate: 10f, loop: false))
            .AddState(new AnimationClip("crouched", [S("crouched")]))
            .AddState(new AnimationClip("dead", [S("dead")], loop: false))
            .OnTrigger("isRunning", "run")
            .OnTrigger("isSitting", "sit")
            .OnTrigger("isStanding", "stand")
            .AfterFinished("sit", "crouched");
        // No source state is given, so this applies from anywhere. Its condition is a bool, which
        // stays set until changed, unlike a trigger, which a transition uses up.
        c.AddTransition(new AnimatorTransition { To = "dead", Conditions = [AnimatorCondition.IsTrue("isDead")] });
        return c;
    }

    private sealed class Steps : Component
    {
        public int Count;

        /// <summary>
        /// Called through the "Step" event of the run clip, which finds it by name; renaming one
        /// without the other breaks the count.
        /// </summary>
        private void Step() => Count++;
    }

    /// <summary>
    /// The renderer and the step counter sit on the animator's own object, where it shows its
    /// sprites and calls its events. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, SpriteRenderer Renderer, Steps Steps) Make()
    {
        var host = new HeadlessHost(); // 1/60 s frames at time scale 1
        var o = new SceneObject(host, "soldier");
        var r = o.AddComponent<SpriteRenderer>();
        var steps = o.AddComponent<Steps>();
        var a = o.AddComponent<Animator>(x => x.Controller = Soldier());
        return (host, a, r, steps);
    }

    [Fact]
    public void Triggers_move_between_states_show_the_frames_and_finished_clips_move_on()
    {
        var (host, a, r, _) = Make();
        using var owned = host;
        host.Step();
        Assert.Equal("stand", a.CurrentState);
        Assert.Equal("stand", r.SpriteName);

        a.SetTrigger("isRunning");
        host.Step();
        Assert.Equal("run", a.CurrentState);
        Assert.Equal("run1", r.SpriteName);
        host.RunFrames(6); // 0.1167 s in: second frame
        Assert.Equal("run2", r.SpriteName);
        host.RunFrames(12); // 0.3167 s: wrapped to the first frame again
        Assert.Equal("run1", r.SpriteName);

        a.SetTrigger("isSitting");
        host.RunFrames(7); // sit lasts 0.2 s, then crouched
        Assert.Equal("sit2", r.SpriteName);
        // Thirteen frames since the trigger make 0.2167 s, just past the end of the 0.2 s sit
        // clip.
        host.RunFrames(6);
        Assert.Equal("crouched", a.CurrentState);
        Assert.Equal("crouched", r.SpriteName);

        a.SetTrigger("isStanding");
        host.Step();
        Assert.Equal("stand", r.SpriteName);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_does_not_restart_the_state_it_leads_to()
    {
        var (host, a, _, _) = Make();
        using var owned = host;
        a.SetTrigger("isRunning");
        host.RunFrames(5);
        // Kept to tell running on from restarting: a restart would put the time back near zero,
        // below this value.
        var t = a.StateTime;
        a.SetTrigger("isRunning"); // already running: no restart, the trigger waits
        host.Step();
        Assert.True(a.StateTime > t);
        a.SetTrigger("isSitting");
        host.Step();
        Assert.Equal("sit", a.CurrentState);
        host.RunFrames(20); // waiting "isRunning" fires out of crouched
        Assert.Equal("run", a.CurrentState);
        // The move to sit already used this trigger up, so clearing it changes nothing and the
        // soldier runs on.
        a.ResetTrigger("isSitting");
        host.RunFrames(3);
        Assert.Equal("run", a.CurrentState);
    }

    [Fact]
    public void Bools_hold_while_set_events_call_methods_by_name_and_time_scale_zero_freezes()
    {
        var (host, a, r, steps) = Make();
        using var owned = host;
        a.SetTrigger("isRunning");
        host.RunFrames(18); // 0.3 s = one loop of 0.3 s: the event at 0.15 s once
        Assert.Equal(1, steps.Count);
        // Frames 19 to 36 cover the second loop, which passes 0.15 s once more.
        host.RunFrames(18);
        Assert.Equal(2, steps.Count);

        host.Time.TimeScale = 0f;
        var frame = r.SpriteName;
        var time = a.StateTime;
        host.RunFrames(30);
        Assert.Equal(frame, r.SpriteName);
        Assert.Equal(time, a.StateTime);
        host.Time.TimeScale = 1f;

        a.SetBool("isDead", true);
        host.Step();
        Assert.Equal("dead", a.CurrentState);
        a.SetTrigger("isStanding"); // any-state stand beats nothing: dead holds, as isDead stays true
        host.Step();
        // The check comes after a second step, so it is about where the animator settles while
        // isDead stays true.
        host.Step();
        Assert.Equal("dead", a.CurrentState);
        Assert.True(a.GetBool("isDead"));
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_play_restarts_the_default()
    {
        var (host, a, _, _) = Make();
        using var owned = host;
        host.Step();
        a.SetTrigger("isFlying");
        // Repeated on purpose: the same unknown name must give one warning in all.
        a.SetTrigger("isFlying");
        a.Play("hover");
        Assert.Single(host.Log.Warnings, w => w.Contains("isFlying", StringComparison.Ordinal));
        Assert.Single(host.Log.Warnings, w => w.Contains("hover", StringComparison.Ordinal));
        a.SetTrigger("isRunning");
        // Moves away from the default state and lets time build up, so the return to stand at time
        // 0 can be seen.
        host.RunFrames(10);
        // Takes effect at once, as no frame runs before the checks.
        a.Play();
        Assert.Equal("stand", a.CurrentState);
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void A_position_path_moves_the_object_through_its_keys()
    {
        using var host = new HeadlessHost();
        var heli = new SceneObject(host, "helicopter5");
        var clip = new AnimationClip("flight", [], path:
        [
            new PositionKey(0f, new Vector3(-10, 5, 0)),
            new PositionKey(1f, new Vector3(0, 3, 0)),
            new PositionKey(2f, new Vector3(0, 3, 0)),
        ], loop: false);
        heli.AddComponent<Animator>(x => x.Controller = new AnimatorController().AddState(clip));
        host.RunFrames(30); // 0.5 s
        // Halfway between the first two keys: x from -10 to 0 gives -5, and y from 5 to 3 gives 4.
        // The tolerance takes up the rounding of thirty added frame times.
        Assert.True(Vector3.Distance(new Vector3(-5, 4, 0), heli.Transform.LocalPosition) < 1e-3f, $"{heli.Transform.LocalPosition}");
        // 2.5 s in all, past the last key at 2 s; as the clip does not loop, the object rests
        // exactly on that key.
        host.RunFrames(120);
        Assert.Equal(new Vector3(0, 3, 0), heli.Transform.LocalPosition);
    }
}
