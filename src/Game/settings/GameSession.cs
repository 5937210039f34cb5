using System.Reflection;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Everything one run of the game keeps between its scenes: the state behind <see cref="GameSettings"/>' static
/// fields and the single <c>instance</c> of each battle component. There is one per host, made on first use, so a
/// new host starts from the initial values and two hosts (two battles on two threads) share nothing.
/// <para>Static names find the session of <see cref="Host.Current"/>: the host running a frame, a callback or a
/// message on this thread, or the one made current when the game was registered on it. Component code that has
/// its own host uses <see cref="Of"/>.</para>
/// <para>A new single instance is a field here and a static property on its component that reads it.</para>
/// </summary>
public sealed class GameSession
{
    private GameSession(Host host)
    {
        Host = host;
        ApplicationVersion = BuildVersion();
    }

    public Host Host { get; }

    /// <summary>The session of the host current on this thread.</summary>
    /// <exception cref="InvalidOperationException">No host is current on this thread.</exception>
    public static GameSession Current => Of(Host.Current ?? throw NoHost());

    /// <summary>The session of the host current on this thread, or null when there is none.</summary>
    public static GameSession? CurrentOrNull => Host.Current is { } host ? Of(host) : null;

    /// <summary>The session of <paramref name="host"/>, made on first use.</summary>
    public static GameSession Of(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetOrAdd(static h => new GameSession(h));
    }

    private static InvalidOperationException NoHost() =>
        new("No game host is current on this thread; register the game on a host before its first scene.");

    // ---- the run's configuration ----

    internal BuildSettings settings = BuildSettings.Empty;
    internal string ApplicationVersion;
    internal Action<int>? applyFrameRate;
    internal Func<string, Color[]?>? texturePixels;
    internal bool startedUp;
    internal int targetFrameRate;
    internal Action? quit;
    internal bool quitRequested;
    internal IFlagServerClient flagServer = NoFlagServer.Instance;
    internal IRemoteSettingsService? remoteSettings;
    internal TimeProvider clock = TimeProvider.System;

    // ---- GameSettings' fields ----

    internal string PlayerName = "";
    internal string PlayerFlag = "";
    internal int PlayerRank;
    internal int LastLevel;
    internal int PlayerExp;
    internal string VersionNo = "V 1.0.0";
    internal bool TestMode;
    internal float TimeScale = 1.3f;
    internal int playedLevelCount;
    internal int interstitialLevelCount;
    internal List<string> countryList = [];
    internal Color newColor;
    internal Engine.Audio.AudioSource? audioSource;
    internal SoundClip? clip;

    // ---- single instances ----

    internal GameManager? gameManager;
    internal CreateManagerScript? createManager;
    internal PowerScript? power;
    internal TargetScript? target;
    internal CameraFollow? cameraFollow;
    internal SoundManager? soundManager;
    internal ObjectPool? objectPool;
    internal MainAudioSource? mainAudio;
    internal DontDestroy? keptObject;
    internal AdsManager? adsManager;

    // ---- the desktop player's settings ----

    /// <summary>Counts changes made on the options screen; what reads the settings once reads them again when it moves.</summary>
    internal int preferencesVersion;

    /// <summary>The options screen showing now, if any.</summary>
    internal OptionsScreen? openOptions;

    /// <summary>The game frame in which the options screen took a key for itself (Escape, a key being bound).</summary>
    internal long keyboardTakenFrame = -1;

    /// <summary>The window the options control; null where there is none (headless).</summary>
    internal IGameWindow? window;

    /// <summary>Opens a folder in the desktop's file manager; null where there is none.</summary>
    internal Func<string, bool>? openFolder;

    /// <summary>Where the run's log files go, if anywhere.</summary>
    internal string? logFolder;

    private static string BuildVersion()
    {
        var assembly = typeof(GameSession).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // The SDK appends "+<commit>" to the informational version; players see the plain number.
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? info : info[..plus];
        }

        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
