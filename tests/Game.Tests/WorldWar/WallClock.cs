namespace Tervalor.Game.Tests.WorldWar;

/// <summary>A wall clock a test sets by hand; local time is UTC so ages and dates read the same everywhere.</summary>
public sealed class WallClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}
