using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.Store;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>
/// Game-wide state of one run and the operations several scenes share.
/// <para>
/// The names are static, the state is per host: each field reads and writes the <see cref="GameSession"/> of the
/// host current on this thread, so two hosts never share a value and a new host starts from the initial values.
/// <see cref="Bind"/> gives a host's session its build settings and makes the host current; then comes
/// <see cref="OnBeforeSceneLoad"/>.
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

    private static GameSession S => GameSession.Current;

    // ---- state of the run (names as the rest of the game reads them) ----

    public static string PlayerName { get => S.PlayerName; set => S.PlayerName = value; }

    public static string PlayerFlag { get => S.PlayerFlag; set => S.PlayerFlag = value; }

    public static int PlayerRank { get => S.PlayerRank; set => S.PlayerRank = value; }

    public static int LastLevel { get => S.LastLevel; set => S.LastLevel = value; }

    public static int PlayerExp { get => S.PlayerExp; set => S.PlayerExp = value; }

    public static string VersionNo { get => S.VersionNo; set => S.VersionNo = value; }

    public static bool TestMode { get => S.TestMode; set => S.TestMode = value; }

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    public static int playedLevelCount { get => S.playedLevelCount; set => S.playedLevelCount = value; }

    public static int interstitialLevelCount { get => S.interstitialLevelCount; set => S.interstitialLevelCount = value; }

    public static List<string> countryList { get => S.countryList; set => S.countryList = value; }

    public static Color newColor { get => S.newColor; set => S.newColor = value; }

    /// <summary>The frame rate asked for at start-up (0 before).</summary>
    public static int TargetFrameRate => S.targetFrameRate;

    /// <summary>The host of the current run.</summary>
    public static Host Host => S.Host;

    /// <summary>The current host's persistent store.</summary>
    public static KeyValueStore Store => S.Host.Store;

    /// <summary>The build settings of the current run.</summary>
    public static BuildSettings Settings => S.settings;

    /// <summary>The wall clock of the run (tests set their own through <see cref="GameOptions.Clock"/>).</summary>
    public static TimeProvider Clock => S.clock;

    /// <summary>The flag server of the run (<see cref="NoFlagServer"/> when there is none).</summary>
    public static IFlagServerClient FlagServer => S.flagServer;

    /// <summary>The application's version string ("1.0.0"), from the build unless given to <see cref="Bind"/>.</summary>
    public static string ApplicationVersion => S.ApplicationVersion;

    /// <summary>
    /// Gives <paramref name="gameHost"/>'s run its build settings and makes the host current on this thread.
    /// <paramref name="applicationVersion"/> replaces the build's version; <paramref name="frameRateSink"/> receives
    /// the frame rate asked for at start-up (the backend's setter).
    /// </summary>
    public static void Bind(Host gameHost, BuildSettings? settings = null, string? applicationVersion = null, Action<int>? frameRateSink = null)
    {
        ArgumentNullException.ThrowIfNull(gameHost);
        var session = GameSession.Of(gameHost);
        session.settings = settings ?? BuildSettings.Empty;
        if (!string.IsNullOrEmpty(applicationVersion))
        {
            session.ApplicationVersion = applicationVersion;
        }

        session.applyFrameRate = frameRateSink;
        gameHost.MakeCurrent();
    }

    // ---- start-up ----

    /// <summary>
    /// The once-per-run start-up step, before the first scene: frame rate, version, sound back on, the country
    /// catalogue, the special player names, then <see cref="GetPlayerSettings"/>. A second call in the same run
    /// does nothing.
    /// </summary>
    public static void OnBeforeSceneLoad()
    {
        var session = S;
        var store = session.Host.Store;
        if (session.startedUp)
        {
            return;
        }

        session.startedUp = true;

        session.targetFrameRate = GameFrameRate;
        session.applyFrameRate?.Invoke(GameFrameRate);

        VersionNo = ApplicationVersion;
        store.SetString(PersistentKeys.VersionNo, VersionNo);

        store.SetInt(PersistentKeys.SoundOff, 0);

        playedLevelCount = 0;

        GetCountryList();

        var name = store.GetString(PersistentKeys.PlayerName);
        if (IsConfiguredName(name, Settings.TestModeName))
        {
            TestMode = true;
            session.Host.Log.Info(TestModeLog);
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

        GameSession.CurrentOrNull?.Host.Log.Warning(ColorWarning);

        return new Color(0f, 1f, 0f, 1f);
    }

    /// <summary>The parse behind <see cref="GetColor"/>, without the warning.</summary>
    public static bool TryParseColor(string? text, out Color color) => HtmlColor.TryParse(text, out color, shortHex: false);

    /// <summary>
    /// Reads a whole texture's pixels by its resource path (row by row), or null when it cannot. The program sets
    /// it from the backend, which holds the decoded pictures, after <see cref="Bind"/> (binding clears it); without it
    /// no sprite has readable pixels.
    /// </summary>
    public static Func<string, Color[]?>? TexturePixels { get => S.texturePixels; set => S.texturePixels = value; }

    /// <summary>
    /// The average colour of the texture behind <paramref name="go"/>'s sprite (the whole texture, not only the
    /// sprite's region), alpha × 0.6; (0, 0, 0, 0) without a sprite renderer, a sprite or readable pixels.
    /// </summary>
    public static Color GetAvgColor(SceneObject? go)
    {
        var sprite = go.OrNone()?.GetComponent<SpriteRenderer>()?.Sprite;
        var read = go.IsAlive() ? GameSession.Of(go.Host).texturePixels : null;
        if (sprite == null || read == null)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        Color[]? pixels;
        try
        {
            pixels = read(sprite.TexturePath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            go!.Host.Log.Warning($"Pixels of \"{sprite.TexturePath}\" could not be read: {e.Message}");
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
