using Tervalor.Engine.Store;

namespace Tervalor.Game;

/// <summary>How the game's window shows.</summary>
public enum WindowMode
{
    Windowed,

    /// <summary>A window without a frame that covers the whole screen.</summary>
    Borderless,

    /// <summary>The screen is given to the game.</summary>
    Fullscreen,
}

/// <summary>The game's window as the options screen sees it (the desktop program supplies it).</summary>
public interface IGameWindow
{
    WindowMode Mode { get; }

    /// <summary>The window's size in windowed mode (kept while it is borderless or fullscreen), in pixels.</summary>
    (int Width, int Height) WindowedSize { get; }

    /// <summary>Window sizes that fit the screen the window is on, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }

    /// <summary>Shows the window in <paramref name="mode"/>; in windowed mode at <paramref name="width"/> ×
    /// <paramref name="height"/>. It may take effect at the next frame.</summary>
    void Apply(WindowMode mode, int width, int height);
}

/// <summary>
/// The desktop player's own settings, kept in the store under names of our own: each begins with
/// <see cref="Prefix"/>, which no key of the game's catalogue does, so they never meet the game's keys. A key that
/// is absent (or holds something out of range) reads as its default, and every default keeps the game as it plays
/// without these settings, except the side markers, which are on.
/// </summary>
public static class Preferences
{
    public const string Prefix = "Desktop.";

    /// <summary>Volume of the music, 0 to 100 (absent: 100).</summary>
    public const string MusicVolume = Prefix + "MusicVolume";

    /// <summary>Volume of every other sound, 0 to 100 (absent: 100).</summary>
    public const string EffectsVolume = Prefix + "EffectsVolume";

    /// <summary>"Windowed", "Borderless" or "Fullscreen" (absent: windowed).</summary>
    public const string Window = Prefix + "WindowMode";

    /// <summary>The window's size and position in windowed mode, in screen pixels (absent: the program's default).</summary>
    public const string WindowWidth = Prefix + "WindowWidth";
    public const string WindowHeight = Prefix + "WindowHeight";
    public const string WindowX = Prefix + "WindowX";
    public const string WindowY = Prefix + "WindowY";

    /// <summary>Size of the battle screen's controls, percent (absent: 100).</summary>
    public const string UiScale = Prefix + "UiScale";

    /// <summary>1: the sides' bars and markers in blue and orange, told apart with any colour vision (absent: off).</summary>
    public const string SafeSideColours = Prefix + "SafeSideColours";

    /// <summary>1: no side-coloured marker under the units (absent: markers shown).</summary>
    public const string SideMarkersOff = Prefix + "SideMarkersOff";

    /// <summary>1: the battle view glides along with the front (absent: off).</summary>
    public const string FollowFront = Prefix + "FollowFront";

    /// <summary>The keys of one action (<see cref="KeyBindings"/>).</summary>
    public static string KeysOf(PlayAction action) => Prefix + "Keys." + action;

    public const int MaxVolume = 100;

    /// <summary>The UI scales offered, percent: as far as the battle screen keeps every control apart on a 4:3
    /// window.</summary>
    public static IReadOnlyList<int> UiScales { get; } = [80, 90, 100, 110];

    public static int GetMusicVolume(KeyValueStore store) => Volume(store, MusicVolume);

    public static int GetEffectsVolume(KeyValueStore store) => Volume(store, EffectsVolume);

    private static int Volume(KeyValueStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.HasKey(key) ? Math.Clamp(store.GetInt(key), 0, MaxVolume) : MaxVolume;
    }

    public static void SetVolume(KeyValueStore store, string key, int percent)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, Math.Clamp(percent, 0, MaxVolume));
    }

    public static WindowMode GetWindowMode(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Enum.TryParse<WindowMode>(store.GetString(Window), ignoreCase: false, out var mode) && Enum.IsDefined(mode)
            ? mode
            : WindowMode.Windowed;
    }

    public static void SetWindowMode(KeyValueStore store, WindowMode mode)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(Window, mode.ToString());
    }

    /// <summary>The UI scale in percent: one of <see cref="UiScales"/>, else 100.</summary>
    public static int GetUiScale(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var v = store.GetInt(UiScale);
        return UiScales.Contains(v) ? v : 100;
    }

    public static bool IsOn(KeyValueStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key) == 1;
    }

    public static void SetOn(KeyValueStore store, string key, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, on ? 1 : 0);
    }

    public static bool SideMarkers(KeyValueStore store) => !IsOn(store, SideMarkersOff);

    /// <summary>Gives the host's sound the stored music and effects volumes.</summary>
    public static void ApplyVolumes(Engine.Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Audio.SetGroupVolume(Engine.Audio.AudioGroup.Music, GetMusicVolume(host.Store) / (float)MaxVolume);
        host.Audio.SetGroupVolume(Engine.Audio.AudioGroup.Effects, GetEffectsVolume(host.Store) / (float)MaxVolume);
    }
}
