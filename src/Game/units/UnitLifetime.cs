using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>How long the flying units last: a number of seconds times the time scale, so about that many seconds of
/// the player's time whatever the game's speed.</summary>
public static class UnitLifetime
{
    /// <summary><paramref name="seconds"/> × the current time scale; while the game is paused (time scale 0), the
    /// game's own time scale, so that a unit that starts in a paused frame is not removed at once.</summary>
    public static float Of(Time time, float seconds)
    {
        ArgumentNullException.ThrowIfNull(time);
        return seconds * (time.TimeScale > 0f ? time.TimeScale : GameSettings.TimeScale);
    }
}
