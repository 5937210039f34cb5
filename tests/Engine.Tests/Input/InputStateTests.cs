/*
 * Checks how pointer, key, text and touch input turns into per-frame state. Input is either
 * scripted, as with Click, Drag, TapKey and Type, which play over the coming frames one after the
 * other, or fed directly, as with SetPointer, PressKey and TypeText, which count for the next
 * frame. A test queues input, steps the host and then reads the state, which stays readable after
 * a step until the next one. Pointer tests record it from inside a component's OnFrame instead.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Input;

namespace Tervalor.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>What a component saw of the pointer in each frame: down / held / up, position, touch 0 phase.</summary>
    private sealed class PointerWatcher : Component
    {
        /// <summary>
        /// Gets one entry per frame, so comparing the whole list also proves that no extra frame
        /// ran.
        /// </summary>
        public readonly List<string> Frames = [];

        protected override void OnFrame()
        {
            var i = Host.Input;
            // GetTouch(0) is read only when a touch exists; a frame without touches shows "-".
            var phase = i.TouchCount > 0 ? i.GetTouch(0).Phase.ToString() : "-";
            Frames.Add($"{(i.PointerDown ? "D" : ".")}{(i.PointerHeld ? "H" : ".")}{(i.PointerUp ? "U" : ".")} " +
                $"{i.PointerPosition.X},{i.PointerPosition.Y} {phase}");
        }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do through "using
    /// var _ = host".
    /// </summary>
    private static (HeadlessHost Host, PointerWatcher Watcher) Watched()
    {
        var host = new HeadlessHost();
        var w = new SceneObject(host, "watcher").AddComponent<PointerWatcher>();
        return (host, w);
    }

    [Fact]
    public void A_click_is_down_in_one_frame_and_up_in_the_next_and_scripts_queue_after_each_other()
    {
        var (host, w) = Watched();
        using var _ = host;
        host.Input.Click(new Vector2(100, 200));
        host.Input.Click(new Vector2(300, 40));
        // Each click takes two frames, one down and one up, so two queued clicks need 4. The fifth
        // frame run below shows the idle state after the script.
        Assert.Equal(4, host.Input.FramesUntilScriptEnds);
        host.RunFrames(5);
        Assert.Equal(
        [
            "DH. 100,200 Began",
            "..U 100,200 Ended",
            "DH. 300,40 Began",
            "..U 300,40 Ended",
            "... 300,40 -",
        ], w.Frames);
        Assert.Equal(0, host.Input.PendingEventCount);
    }

    [Fact]
    public void Press_and_hold_then_drag_report_held_moved_and_stationary_phases_and_the_axis()
    {
        var (host, w) = Watched();
        using var _ = host;
        // A hold of 2 gives a press frame, two stationary frames and a release frame, four in all.
        // The drag starts only after that release.
        host.Input.PressAndHold(new Vector2(10, 10), frames: 2);
        // Two steps cover 40 pixels, so each moves 20 and gives an axis value of 20 × 0.1 = 2. The
        // press itself jumps from x = 10 back to x = 0, which gives -1 in the fifth frame.
        host.Input.Drag(new Vector2(0, 50), new Vector2(40, 50), steps: 2);
        var axis = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            axis.Add(host.Input.HorizontalAxis);
        }
        Assert.Equal(
        [
            "DH. 10,10 Began",
            ".H. 10,10 Stationary",
            ".H. 10,10 Stationary",
            "..U 10,10 Ended",
            "DH. 0,50 Began",
            ".H. 20,50 Moved",
            ".H. 40,50 Moved",
            "..U 40,50 Ended",
        ], w.Frames);
        // "Mouse X": pixels moved to the right this frame × 0.1
        Assert.Equal([0f, 0f, 0f, 0f, -1f, 2f, 2f, 0f], axis);
        // The eighth frame released without moving, so the axis reads 0 and the sum is 2.
        Assert.Equal(2f, host.Input.GetAxis("Mouse X") + 2f);
    }

    [Fact]
    public void Fed_state_turns_into_transitions_and_a_same_frame_press_and_release_both_show()
    {
        var (host, w) = Watched();
        using var _ = host;
        // SetPointer passes a level, not an event: the press or release comes from comparing it
        // with the state before.
        host.Input.SetPointer(new Vector2(5, 5), isHeld: true);
        host.Step();
        host.Input.SetPointer(new Vector2(5, 5), isHeld: true); // still held: no new press
        host.Step();
        host.Input.SetPointer(new Vector2(6, 5), isHeld: false);
        host.Step();
        // Both calls fall before one step, so that frame reports down and up together while held
        // is already false, and the touch goes straight to Ended.
        host.Input.PressPointer();
        host.Input.ReleasePointer();
        host.Step();
        Assert.Equal(["DH. 5,5 Began", ".H. 5,5 Stationary", "..U 6,5 Ended", "D.U 6,5 Ended"], w.Frames);
    }

    [Fact]
    public void Keys_go_down_are_held_and_go_up_and_escape_is_the_back_key()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Called after each step, it reads the flags of the frame that has just run.
        void Look() => seen.Add($"{host.Input.BackPressed}/{host.Input.GetKey(Key.Escape)}/{host.Input.GetKeyUp(Key.Escape)}");

        // A tap is down in one frame and up in the next, so it fills the first two entries.
        host.Input.TapKey(Key.Escape);
        host.Step(); Look();
        host.Step(); Look();
        host.Input.PressKey(Key.Escape);
        host.Step(); Look();
        host.Input.SetKey(Key.Escape, true); // no change
        host.Step(); Look();
        // Releases the key still held from PressKey, which shows as a key-up in the next frame.
        host.Input.ReleaseAll();
        host.Step(); Look();
        Assert.Equal(["True/True/False", "False/False/True", "True/True/False", "False/True/False", "False/False/True"], seen);
    }

    [Fact]
    public void Swallowed_keys_are_gone_for_later_readers_of_that_frame_only()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var swallow = true;
        // Runs in every frame and reads the captured flag, so clearing the flag later stops the
        // swallowing without removing the system.
        host.AddSystem(FramePhase.Input, () =>
        {
            if (swallow)
                host.Input.SwallowKeys();
        }, order: -500);
        void Look() => seen.Add($"{host.Input.BackPressed}/{host.Input.GetKey(Key.Escape)}/{host.Input.GetKeyUp(Key.Escape)}/{host.Input.TextTyped}");

        host.Input.TapKey(Key.Escape);
        host.Input.TypeText("x");
        host.Step(); Look();
        // The second frame of the tap would show the key-up, but that is swallowed as well, so all
        // three flags are false.
        host.Step(); Look();
        swallow = false;
        host.Input.TapKey(Key.Escape);
        host.Step(); Look();
        // Held keys stay held: a panel that takes the keyboard does not release what the player holds down.
        Assert.Equal(["False/True/False/", "False/False/False/", "True/True/False/"], seen);
    }

    [Fact]
    public void Text_typed_lasts_one_frame_and_repeats_only_count_while_held()
    {
        using var host = new HeadlessHost();
        host.Input.Type("Ali");
        host.Input.Type("ce"); // scripts play one after the other
        host.Input.TypeText("!"); // fed by the backend: this coming frame
        host.Step();
        // The fed "!" joins the first script's text in the same frame, while "ce" waits for the
        // next one.
        Assert.Equal("Ali!", host.Input.TextTyped);
        host.Step();
        Assert.Equal("ce", host.Input.TextTyped);
        host.Input.RepeatKey(Key.Backspace); // not held: ignored
        host.Step();
        Assert.Equal("", host.Input.TextTyped);
        Assert.False(host.Input.GetKeyDownOrRepeat(Key.Backspace));
        host.Input.PressKey(Key.Backspace);
        host.Step();
        // The key went down a frame earlier and is still held, so the repeat counts in
        // GetKeyDownOrRepeat although GetKeyDown is already false.
        host.Input.RepeatKey(Key.Backspace);
        host.Step();
        Assert.False(host.Input.GetKeyDown(Key.Backspace));
        Assert.True(host.Input.GetKeyDownOrRepeat(Key.Backspace));
    }

    [Fact]
    public void Extra_fingers_follow_the_mouse_as_touch_zero_with_their_own_phases()
    {
        using var host = new HeadlessHost();
        var input = host.Input;
        input.MovePointer(new Vector2(1, 1));
        input.PressPointer();
        input.FingerDown(1, new Vector2(50, 50));
        host.Step();
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], Phases(input));
        input.FingerMove(1, new Vector2(60, 50));
        host.Step();
        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Moved)], Phases(input));
        // The finger went from x = 50 to 60 since the last frame, hence a delta of 10.
        Assert.Equal(new Vector2(10, 0), input.GetTouch(1).DeltaPosition);
        input.FingerUp(1);
        input.ReleasePointer();
        host.Step();
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Ended)], Phases(input));
        // Ended touches stay listed for the frame in which they end and are gone one frame later.
        host.Step();
        Assert.Equal(0, input.TouchCount);
        // Id 0 belongs to the pointer, so extra fingers have to start at 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.FingerDown(0, default));
    }

    /// <summary>
    /// Keeps the order of Touches, so the comparisons also check that the pointer's touch comes
    /// before the extra finger.
    /// </summary>
    private static List<(int, TouchPhase)> Phases(InputState input)
    {
        var list = new List<(int, TouchPhase)>();
        foreach (var t in input.Touches)
            list.Add((t.FingerId, t.Phase));
        return list;
    }
}
