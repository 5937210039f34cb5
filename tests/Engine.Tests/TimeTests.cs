/*
 * Checks how real frame time becomes game time, physics steps and calendar time, and in what order
 * a frame runs its parts. The tests feed frame lengths to a headless host by hand and then read
 * counters, a shared journal or the clock. Components start during a host step, so tests that
 * count or order later work run a zero-length step first.
 */
using Tervalor.Engine.Hosting;

namespace Tervalor.Engine.Tests;

public class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float StepDelta;

        protected override void OnPhysicsStep()
        {
            // DeltaTime is read inside the physics step, where it has to be the fixed step and not
            // the frame's own length.
            Steps++;
            StepDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Two limits act in turn: a frame counts for at most 0.25 s of real time, then yields at most
    /// 5 steps of 0.02 s. So 0.06 × 1.3 = 0.078 game s stays under the 0.1 limit and 10 frames give
    /// 39 steps, while 0.25 × 1.3 = 0.325 is cut to 0.1 and 8 frames give 40.
    /// </summary>
    [Theory]
    // real frame, time scale, frames, expected physics steps
    [InlineData(1f / 60f, 1.3f, 60, 65)]     // 1 real s at 1.3 = 1.3 game s = 65 steps
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(1f / 60f, 0f, 60, 0)]        // paused
    [InlineData(0.06f, 1.3f, 10, 39)]        // 0.078 game s a frame: still every step
    [InlineData(1f, 1f, 4, 20)]              // a stalled frame counts as 0.25 s real but takes 5 steps: game time slips
    [InlineData(0.25f, 1.3f, 8, 40)]
    public void Physics_steps_follow_game_time_with_the_frame_cap(float frame, float scale, int frames, int steps)
    {
        using var host = Hosts.Game();
        host.Time.TimeScale = scale;
        var counter = new SceneObject(host, "c").AddComponent<StepCounter>();
        host.Step(0f); // starts the counter
        for (var i = 0; i < frames; i++)
            host.Step(frame);
        // One step fewer is allowed, because float sums can leave the last step just short of due.
        Assert.InRange(counter.Steps, steps - 1, steps);
        if (steps > 0)
            Assert.Equal(0.02f, counter.StepDelta);
        // The extra frame is the zero-length one that started the counter.
        Assert.Equal(frames + 1, host.Time.FrameCount);
        Assert.Equal(Math.Min(frame, 0.25f) * frames, host.Time.RealTime, 3);
        // For a 1 s frame at scale 1 this is min(0.25, 0.1) = 0.1, so 4 frames add 0.4 s of game
        // time but 1 s of real time.
        var gameFrame = Math.Min(Math.Min(frame, 0.25f) * scale, Time.MaxStepsPerFrame * Time.FixedStep);
        Assert.Equal(gameFrame * frames, host.Time.GameTime, 3);
    }

    [Fact]
    public void Negative_or_broken_time_scales_are_refused()
    {
        var time = new Time();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.NaN);
        // A refused value must leave the scale as it was.
        Assert.Equal(1f, time.TimeScale);
    }
}

public class SystemHookTests
{
    /// <summary>
    /// Writes its steps into the same journal as the components and systems, so one list shows
    /// their order relative to each other.
    /// </summary>
    private sealed class World(Journal journal) : Physics.IPhysicsWorld
    {
        public void Step(float deltaTime) => journal.Add($"world.Step {deltaTime}");

        public long LibraryAllocated => 0;
    }

    [Fact]
    public void Systems_and_the_physics_world_run_at_their_points_of_the_frame()
    {
        using var host = new Hosting.HeadlessHost();
        var journal = new Journal();
        new SceneObject(host, "a").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "a";
        });
        host.Physics = new World(journal);
        // Adds one system to each phase with the default order, which falls between the -10 and 10
        // given to the extra Input systems.
        foreach (var phase in Enum.GetValues<FramePhase>())
            host.AddSystem(phase, () => journal.Add(phase.ToString()));
        var late = host.AddSystem(FramePhase.Input, () => journal.Add("Input-late"), order: 10);
        host.AddSystem(FramePhase.Input, () => journal.Add("Input-early"), order: -10);
        // Lets the component be enabled and started first; those entries are then cleared, leaving
        // an ordinary frame to compare.
        host.Step(0f);
        journal.Entries.Clear();
        // At the default scale of 1, a frame of 0.02 s makes exactly one physics step.
        host.Step(0.02f);
        Assert.Equal(
            ["Input-early", "Input", "Input-late", "a.PhysicsStep", "PhysicsStep", "world.Step 0.02", "AfterPhysics",
             "a.Frame", "a.AfterFrame", "AfterFrame", "Draw", "EndOfFrame"],
            journal.Entries);
        // Disposing the handle returned by AddSystem takes that system out of the following
        // frames.
        late.Dispose();
        journal.Entries.Clear();
        host.Step(0f);
        Assert.DoesNotContain("Input-late", journal.Entries);
    }

    [Fact]
    public void The_headless_date_moves_with_real_frame_time_and_can_skip_ahead()
    {
        // Ten seconds before midnight, so the 15 seconds run below also carry the date into the
        // next day.
        var start = new DateTimeOffset(2024, 3, 25, 23, 59, 50, TimeSpan.Zero);
        using var host = new HeadlessHost();
        var clock = host.FrameClock!;
        clock.Set(start);
        host.Time.TimeScale = 0f; // paused game time: the date still moves with the frames
        // 900 frames make 15 s, which is 60 frames a second. The small tolerance in the check
        // allows for rounding in the sum.
        host.RunFrames(60 * 15);
        Assert.Equal(start.AddSeconds(15), host.Clock.GetUtcNow(), TimeSpan.FromMilliseconds(20));
        clock.Skip(TimeSpan.FromMinutes(2));
        Assert.Equal(start.AddSeconds(135), host.Clock.GetUtcNow(), TimeSpan.FromMilliseconds(20));

        // A clock passed in the options is used as it is, and FrameClock is then null, so code
        // that moves the date has to keep its own reference.
        var given = new FrameClock(host.Time, start);
        using var withOwn = new HeadlessHost(new HostOptions { Clock = given });
        Assert.Same(given, withOwn.Clock);
        Assert.Null(withOwn.FrameClock);
    }
}
