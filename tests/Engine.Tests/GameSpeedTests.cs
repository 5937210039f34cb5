using System.Numerics;
using Tervalor.Engine.Input;

namespace Tervalor.Engine.Tests;

/// <summary>A faster game: whole game frames back to back in one real frame, input in the first, drawing in the last.</summary>
public class GameSpeedTests
{
    /// <summary>Each game frame as a component sees it: sub-frame, Space down/held, pointer down/held.</summary>
    private sealed class Watch : Component
    {
        public readonly List<string> Frames = [];
        public int Steps;

        /// <summary>Sets the speed to 1 in this game frame (counted from 1); 0: never.</summary>
        public int LowerAt;

        protected override void OnPhysicsStep() => Steps++;

        protected override void OnFrame()
        {
            var i = Host.Input;
            Frames.Add($"{Time.SubFrame}{(i.GetKeyDown(Key.Space) ? "D" : ".")}{(i.GetKey(Key.Space) ? "H" : ".")}" +
                $"{(i.PointerDown ? "P" : ".")}{(i.PointerHeld ? "H" : ".")}");
            if (Frames.Count == LowerAt)
                Host.Time.Speed = 1;
        }
    }

    private static (Hosting.HeadlessHost Host, Watch Watch, Func<string, int> Count) Watched(int speed)
    {
        var host = Hosts.Game();
        var watch = new SceneObject(host, "watch").AddComponent<Watch>();
        var counts = new Dictionary<string, int>();
        foreach (var phase in new[] { FramePhase.Input, FramePhase.Draw, FramePhase.EndOfFrame })
            host.AddSystem(phase, () => counts[phase.ToString()] = counts.GetValueOrDefault(phase.ToString()) + 1);
        host.Step(0f); // starts the watch at 1×
        watch.Frames.Clear();
        counts.Clear();
        host.Time.Speed = speed;
        return (host, watch, name => counts.GetValueOrDefault(name));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_real_frame_runs_speed_game_frames_of_full_game_time_but_moves_real_time_once(int speed)
    {
        var (host, watch, count) = Watched(speed);
        using var _ = host;
        var game0 = host.Time.GameTime;
        var real0 = host.Time.RealTime;

        host.RunFrames(12);

        Assert.Equal(12 * speed, watch.Frames.Count);
        Assert.Equal(12 * speed * (1.3 / 60), host.Time.GameTime - game0, 4);
        Assert.Equal(12 / 60.0, host.Time.RealTime - real0, 4);
        // 0.0217 game s a game frame: one step each, and a second step every twelfth.
        Assert.Equal(13 * speed, watch.Steps);
        Assert.Equal(12, count("Input"));
        Assert.Equal(12, count("Draw"));
        Assert.Equal(12 * speed, count("EndOfFrame"));
    }

    [Fact]
    public void A_press_goes_down_in_the_first_game_frame_only_and_stays_held_in_the_others()
    {
        var (host, watch, _) = Watched(3);
        using var __ = host;
        host.Input.TapKey(Key.Space);
        host.Input.Click(new Vector2(10, 10));

        host.RunFrames(4);

        Assert.Equal(
        [
            "0DH..", "1.H..", "2.H..", // the key goes down in the first real frame
            "0....", "1....", "2....", // and up in the next
            "0..PH", "1...H", "2...H", // the click's press
            "0....", "1....", "2....",
        ], watch.Frames);
    }

    [Fact]
    public void Lowering_the_speed_in_a_game_frame_ends_the_real_frame_there_and_draws_it()
    {
        var (host, watch, count) = Watched(3);
        using var _ = host;
        watch.LowerAt = 2;

        host.Step();
        Assert.Equal(["0....", "1...."], watch.Frames);
        Assert.Equal(1, count("Draw"));

        host.Step();
        Assert.Equal(3, watch.Frames.Count);
        Assert.Equal(2, count("Draw"));
    }

    [Fact]
    public void Speeds_outside_one_to_the_maximum_are_refused()
    {
        var time = new Time();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Speed = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Speed = Time.MaxSpeed + 1);
        Assert.Equal(1, time.Speed);
    }
}
