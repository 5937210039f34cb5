using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The air mode's countdown, on the button shown while air mode runs. It counts real seconds (a paused game does
/// not stop it) from the moment stored in "CurrentAirTime", so leaving the map and coming back picks it up where
/// the clock says it is; at zero it closes air mode.
/// </summary>
public sealed class TimeCounter : Component
{
    public const string TimeUp = "Time is up.";
    public const string NoText = "TimeText is not assigned in the inspector.";

    public Text? TimeText;
    public int TimeSecond;
    public float timer;
    public bool active = true;

    private static readonly SceneLookup Manager = SceneLookup.ByTag(Tags.WorldMapManager);

    // The whole second last written, so the text is only made again when it changes.
    private int shown = int.MinValue;

    protected override void OnEnabled()
    {
        var length = FollowCenterObject.AirLength(Host);
        var elapsed = CalculateTimeDifference();
        if (elapsed < length)
        {
            TimeSecond = length - elapsed;
        }
        else
        {
            TimeSecond = length;
            CloseAirMode();
        }

        timer = TimeSecond;
        active = true;
        shown = int.MinValue;
    }

    protected override void OnFrame()
    {
        if (!active)
        {
            return;
        }

        timer -= Time.UnscaledDeltaTime;
        Show(timer);
        if (timer <= 0f)
        {
            Log.Warning(TimeUp);
            Show(0f);
            if (Manager.Find(Host)?.GetComponent<WorldMapManagerScript>() is { } manager)
            {
                manager.CancelTarget();
            }

            CloseAirMode();
            active = false;
        }
    }

    protected override void OnDisabled()
    {
        TimeSecond = FollowCenterObject.AirLength(Host);
        timer = TimeSecond;
        shown = int.MinValue;
        Show(timer);
    }

    private void CloseAirMode()
    {
        var probe = Host.Rendering.MainCamera?.GetComponent<FollowCenterObject>();
        probe.OrNone()?.CloseAirMode();
    }

    private void Show(float seconds)
    {
        var whole = (int)MathF.Floor(MathF.Max(seconds, 0f));
        if (whole == shown)
        {
            return;
        }

        shown = whole;
        if (TimeText == null)
        {
            Log.Warning(NoText);
            return;
        }

        TimeText.Value = Format(whole);
    }

    /// <summary>Whole seconds from "CurrentAirTime" to now on the local clock; 0 when the key is empty or cannot
    /// be read, and never less than 0 (a clock set back gives no extra time).</summary>
    public int CalculateTimeDifference()
    {
        var text = Host.Store.GetString(PersistentKeys.CurrentAirTime);
        if (!TryReadStamp(text, out var start))
        {
            return 0;
        }

        var seconds = (GameSession.Of(Host).clock.GetLocalNow().DateTime - start).TotalSeconds;
        return seconds <= 0 ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    /// <summary>"mm:ss" of a number of seconds (minutes may run past 99).</summary>
    public static string Format(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds >= Shown.Length)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
        }

        // The countdown shows a new text every second: each is made once.
        return Shown[seconds] ??= string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }

    private static readonly string?[] Shown = new string?[100 * 60];

    /// <summary>A local date and time as general date-time text. Written the same way on every machine, so a
    /// change of the computer's language or calendar cannot make it unreadable.</summary>
    public static string Stamp(DateTime local) => local.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>Reads <see cref="Stamp"/>'s text, or the same written in the computer's own format.</summary>
    public static bool TryReadStamp(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out local) ||
            DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out local);
    }
}
