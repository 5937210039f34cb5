namespace Tervalor.Engine.Hosting;

/// <summary>
/// A date and time that moves only with a host's frames: the instant it started at plus the host's real seconds
/// so far plus whatever was skipped by hand. Headless runs use it, so a countdown on the clock and one on frames
/// agree, and a test can let minutes pass between two scenes as if the program had been closed.
/// </summary>
public sealed class FrameClock : TimeProvider
{
    private readonly Time time;
    private readonly TimeZoneInfo zone;
    private DateTimeOffset start;

    /// <param name="time">The clock of the host whose frames move this one.</param>
    /// <param name="start">The instant at the host's start; null: the system's now.</param>
    /// <param name="zone">The local time zone; null: the system's.</param>
    public FrameClock(Time time, DateTimeOffset? start = null, TimeZoneInfo? zone = null)
    {
        ArgumentNullException.ThrowIfNull(time);
        this.time = time;
        this.start = start ?? System.GetUtcNow();
        this.zone = zone ?? TimeZoneInfo.Local;
    }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime().AddSeconds(time.RealTime);

    /// <summary>Moves the clock on without running frames (the program closed for a while).</summary>
    public void Skip(TimeSpan span) => start += span;

    /// <summary>Sets the clock to an instant now.</summary>
    public void Set(DateTimeOffset now) => start = now.AddSeconds(-time.RealTime);
}
