namespace Tervalor.Engine.Hosting;

/// <summary>
/// A host for tests and simulation: frames of a fixed real length (<see cref="HostOptions.FrameDelta"/>, 1/60 s)
/// run as fast as the CPU allows, deterministically, with the null backend unless another is given.
/// </summary>
public class HeadlessHost : Host
{
    public HeadlessHost(HostOptions? options = null)
        : base(options)
    {
        FrameDelta = Options.FrameDelta > 0f ? Options.FrameDelta : 1f / 60f;
        frameClock = Options.Clock == null ? new FrameClock(Time) : null;
    }

    private readonly FrameClock? frameClock;

    /// <summary>The host's date and time: <see cref="HostOptions.Clock"/>, else a <see cref="FrameClock"/>.</summary>
    public override TimeProvider Clock => frameClock ?? base.Clock;

    /// <summary>The frame-driven clock, when the options gave none.</summary>
    public FrameClock? FrameClock => frameClock;

    public static HeadlessHost Create(HostOptions? options = null) => new(options);

    /// <summary>Real seconds per frame of <see cref="Step()"/>, <see cref="RunFor"/> and friends.</summary>
    public float FrameDelta { get; set; }

    /// <summary>One frame of <see cref="FrameDelta"/> real seconds.</summary>
    public void Step() => Step(FrameDelta);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="gameSeconds"/> of game time have passed. While the time scale
    /// is 0 game time stands still, so this gives up after <paramref name="maxRealSeconds"/> (default: ten times
    /// the span plus ten seconds) and returns false.</summary>
    public bool RunFor(double gameSeconds, double? maxRealSeconds = null)
    {
        var end = Time.GameTime + gameSeconds - 1e-9;
        var realLimit = Time.RealTime + (maxRealSeconds ?? ((gameSeconds * 10) + 10));
        while (Time.GameTime < end)
        {
            if (Time.RealTime >= realLimit)
                return false;
            Step(FrameDelta);
        }
        return true;
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunForRealSeconds(double realSeconds)
    {
        var end = Time.RealTime + realSeconds - 1e-9;
        while (Time.RealTime < end)
            Step(FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame) or
    /// <paramref name="maxGameSeconds"/> of game time (or, when paused, ten times as many real seconds) pass.</summary>
    /// <returns>Whether the condition was met.</returns>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Time.GameTime + maxGameSeconds;
        var realLimit = Time.RealTime + (maxGameSeconds * 10) + 10;
        while (!condition())
        {
            if (Time.GameTime >= end || Time.RealTime >= realLimit)
                return condition();
            Step(FrameDelta);
        }
        return true;
    }
}
