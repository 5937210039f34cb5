using System.Numerics;
using System.Reflection;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.Store;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>
/// Game-wide state of one run and the operations several scenes share.
/// <para>
/// The state is static, the engine is per host: the program calls <see cref="Bind"/> with its host and build
/// settings before the first scene, then <see cref="OnBeforeSceneLoad"/>. Binding starts a new run: every field
/// goes back to its initial value. Because the state is process-wide, only one game host may be bound at a time;
/// game tests therefore run one after another (one test collection), never in parallel.
/// </para>
/// </summary>
public static partial class GameSettings
{
    /// <summary>Frames per second asked of the platform at start-up.</summary>
    public const int GameFrameRate = 300;

    public const string TestModeLog = "Test Modu Aktif!";
    public const string TestModePrefix = "Test Mode - ";
    public const string ColorWarning = "GetColor hatası. Renk donusturulemedi.";

    /// <summary>Experience, rank and last level forced by the full-progress name.</summary>
    public const int FullProgressExp = 50000;
    public const int FullProgressRank = 10;
    public const int FullProgressLastLevel = 101;

    private static Host? host;
    private static Action<int>? applyFrameRate;
    private static bool startedUp;

    // ---- state of the run (names as the rest of the game reads them) ----

    public static string PlayerName = "";
    public static string PlayerFlag = "";
    public static int PlayerRank;
    public static int LastLevel;
    public static int PlayerExp;
    public static string VersionNo = "V 1.0.0";
    public static bool TestMode;
    public static float TimeScale = 1.3f;
    public static int playedLevelCount;
    public static int interstitialLevelCount;
    public static List<string> countryList = [];
    public static Color newColor;

    /// <summary>The frame rate asked for at start-up (0 before).</summary>
    public static int TargetFrameRate { get; private set; }

    /// <summary>The host of the current run, or null before <see cref="Bind"/>.</summary>
    public static Host? Host => host;

    /// <summary>The bound host's persistent store.</summary>
    public static KeyValueStore Store => (host ?? throw NotBound()).Store;

    /// <summary>The build settings of the current run.</summary>
    public static BuildSettings Settings { get; private set; } = BuildSettings.Empty;

    /// <summary>The application's version string ("1.0.0"), from the build unless given to <see cref="Bind"/>.</summary>
    public static string ApplicationVersion { get; private set; } = BuildVersion();

    /// <summary>
    /// Starts a run on <paramref name="gameHost"/>: resets the static state, remembers the host (its store, log)
    /// and the build settings. <paramref name="applicationVersion"/> replaces the build's version;
    /// <paramref name="frameRateSink"/> receives the frame rate asked for at start-up (the backend's setter).
    /// Refused while another host that is still running is bound (two games would share one state).
    /// </summary>
    public static void Bind(Host gameHost, BuildSettings? settings = null, string? applicationVersion = null, Action<int>? frameRateSink = null)
    {
        ArgumentNullException.ThrowIfNull(gameHost);
        if (host != null && !ReferenceEquals(host, gameHost) && !host.IsDisposed)
        {
            throw new InvalidOperationException(
                "GameSettings is bound to another running host; dispose it (or call GameSettings.Unbind) first. " +
                "Game tests must run one at a time.");
        }

        Reset();
        host = gameHost;
        Settings = settings ?? BuildSettings.Empty;
        ApplicationVersion = string.IsNullOrEmpty(applicationVersion) ? BuildVersion() : applicationVersion;
        applyFrameRate = frameRateSink;
    }

    /// <summary>Forgets the host (when it is disposed). State goes back to its initial values.</summary>
    public static void Unbind(Host gameHost)
    {
        if (ReferenceEquals(host, gameHost))
        {
            Reset();
        }
    }

    private static void Reset()
    {
        host = null;
        applyFrameRate = null;
        startedUp = false;
        Settings = BuildSettings.Empty;
        ApplicationVersion = BuildVersion();
        PlayerName = "";
        PlayerFlag = "";
        PlayerRank = 0;
        LastLevel = 0;
        PlayerExp = 0;
        VersionNo = "V 1.0.0";
        TestMode = false;
        TimeScale = 1.3f;
        playedLevelCount = 0;
        interstitialLevelCount = 0;
        countryList = [];
        newColor = default;
        TargetFrameRate = 0;
        TexturePixels = null;
    }

    private static InvalidOperationException NotBound() =>
        new("GameSettings is not bound to a host; call GameSettings.Bind(host) before the first scene.");

    private static string BuildVersion()
    {
        var assembly = typeof(GameSettings).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // The SDK appends "+<commit>" to the informational version; players see the plain number.
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? info : info[..plus];
        }

        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    // ---- start-up ----

    /// <summary>
    /// The once-per-run start-up step, before the first scene: frame rate, version, sound back on, the country
    /// catalogue, the special player names, then <see cref="GetPlayerSettings"/>. A second call in the same run
    /// does nothing.
    /// </summary>
    public static void OnBeforeSceneLoad()
    {
        var store = Store;
        if (startedUp)
        {
            return;
        }

        startedUp = true;

        TargetFrameRate = GameFrameRate;
        applyFrameRate?.Invoke(GameFrameRate);

        VersionNo = ApplicationVersion;
        store.SetString(PersistentKeys.VersionNo, VersionNo);

        store.SetInt(PersistentKeys.SoundOff, 0);

        playedLevelCount = 0;

        GetCountryList();

        var name = store.GetString(PersistentKeys.PlayerName);
        if (IsConfiguredName(name, Settings.TestModeName))
        {
            TestMode = true;
            host!.Log.Info(TestModeLog);
            VersionNo = TestModePrefix + VersionNo;
            store.SetString(PersistentKeys.VersionNo, VersionNo);
        }
        else if (IsConfiguredName(name, Settings.FullProgressName))
        {
            PlayerExp = FullProgressExp;
            PlayerRank = FullProgressRank;
            LastLevel = FullProgressLastLevel;
            TestMode = false;
        }
        else
        {
            TestMode = false;
        }

        GetPlayerSettings();
    }

    // An unset name must never match: a new player's name is "" too.
    private static bool IsConfiguredName(string stored, string configured) =>
        configured.Length > 0 && string.Equals(stored, configured, StringComparison.Ordinal);

    /// <summary>Brings the stored progress into a consistent state and copies the profile into the static state.</summary>
    public static void GetPlayerSettings()
    {
        var store = Store;
        if (store.GetInt(PersistentKeys.PlayerRank) == 0)
        {
            store.SetInt(PersistentKeys.PlayerRank, 1);
        }

        if (LastLevel > 0)
        {
            store.SetInt(PersistentKeys.LastLevel, LastLevel);
            store.SetInt(PersistentKeys.ActiveLevel, LastLevel);
        }

        if (store.GetInt(PersistentKeys.LastLevel) == 0)
        {
            store.SetInt(PersistentKeys.LastLevel, 1);
        }

        if (store.GetInt(PersistentKeys.ActiveLevel) == 0)
        {
            store.SetInt(PersistentKeys.ActiveLevel, 1);
        }

        if (PlayerRank > 0)
        {
            store.SetInt(PersistentKeys.PlayerRank, PlayerRank);
        }

        if (PlayerExp > 0)
        {
            store.SetInt(PersistentKeys.PlayerExp, PlayerExp);
        }

        PlayerName = store.GetString(PersistentKeys.PlayerName);
        PlayerFlag = store.GetString(PersistentKeys.PlayerFlag);
        if (PlayerFlag.Length == 0)
        {
            PlayerFlag = PersistentKeys.EmptyFlag;
            store.SetString(PersistentKeys.PlayerFlag, PersistentKeys.EmptyFlag);
        }
    }

    // ---- colours ----

    /// <summary>
    /// Parses "#" followed by six or eight hex digits, or a colour name, into <see cref="newColor"/> and returns
    /// it. Anything else (short "#RGB" forms included) logs <see cref="ColorWarning"/> and gives opaque green.
    /// </summary>
    public static Color GetColor(string? hexColor)
    {
        if (TryParseColor(hexColor, out var color))
        {
            newColor = color;
            return color;
        }

        if (host != null)
        {
            host.Log.Warning(ColorWarning);
        }

        return new Color(0f, 1f, 0f, 1f);
    }

    /// <summary>The parse behind <see cref="GetColor"/>, without the warning.</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] == '#' && text.Length != 7 && text.Length != 9)
        {
            return false;
        }

        return HtmlColor.TryParse(text, out color);
    }

    /// <summary>
    /// Reads a whole texture's pixels by its resource path (row by row), or null when it cannot. The program sets
    /// it from the backend, which holds the decoded pictures, after <see cref="Bind"/> (binding clears it); without it
    /// no sprite has readable pixels.
    /// </summary>
    public static Func<string, Color[]?>? TexturePixels { get; set; }

    /// <summary>
    /// The average colour of the texture behind <paramref name="go"/>'s sprite (the whole texture, not only the
    /// sprite's region), alpha × 0.6; (0, 0, 0, 0) without a sprite renderer, a sprite or readable pixels.
    /// </summary>
    public static Color GetAvgColor(SceneObject? go)
    {
        var sprite = go.OrNone()?.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite == null || TexturePixels == null)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        Color[]? pixels;
        try
        {
            pixels = TexturePixels(sprite.TexturePath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            host?.Log.Warning($"Pixels of \"{sprite.TexturePath}\" could not be read: {e.Message}");
            pixels = null;
        }

        return GetAvgColor(pixels);
    }

    /// <summary>
    /// The tint a flag's area takes on the world map: the mean of every pixel, alpha × 0.6. No pixels: (0, 0, 0, 0).
    /// </summary>
    public static Color GetAvgColor(ReadOnlySpan<Color> pixels)
    {
        if (pixels.IsEmpty)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        double r = 0, g = 0, b = 0, a = 0;
        foreach (var p in pixels)
        {
            r += p.R;
            g += p.G;
            b += p.B;
            a += p.A;
        }

        var n = pixels.Length;
        return new Color((float)(r / n), (float)(g / n), (float)(b / n), (float)(a / n * 0.6));
    }

    // ---- countries ----

    /// <summary>Builds a fresh <see cref="countryList"/> from the country catalogue, in dropdown order.</summary>
    public static void GetCountryList() => countryList = [.. CountryCatalogue.Names];

    /// <summary>The world-map point of a country; (0, 0, 0) for any other text.</summary>
    public static Vector3 GetFocusPoint(string countryName) => CountryCatalogue.GetFocusPoint(countryName);
}
