using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>How the game is set up on a host: build settings, version, and what the platform supplies.</summary>
public sealed record GameOptions
{
    /// <summary>The build settings; null: loaded from the host's assets folder, the user's config and the
    /// environment, problems logged as warnings.</summary>
    public BuildSettings? Settings { get; init; }

    /// <summary>Replaces the build's version string when given.</summary>
    public string? ApplicationVersion { get; init; }

    /// <summary>Receives the frame rate the game asks for at start-up (the backend's setter).</summary>
    public Action<int>? FrameRateSink { get; init; }

    /// <summary>Reads a texture's pixels by resource path (the backend holds the decoded pictures).</summary>
    public Func<string, Color[]?>? TexturePixels { get; init; }

    /// <summary>Closes the program after the current frame (the game's quit); null: quitting is only noted.</summary>
    public Action? Quit { get; init; }

    /// <summary>The game's window, for the options' window mode and size; null: the options show them but cannot
    /// change them.</summary>
    public IGameWindow? Window { get; init; }

    /// <summary>Opens a folder in the desktop's file manager (the path is one argument, never a command line); null:
    /// the options show the folders without an open button that works.</summary>
    public Func<string, bool>? OpenFolder { get; init; }

    /// <summary>The folder of the run's log files, shown in the options; null: none.</summary>
    public string? LogFolder { get; init; }

    /// <summary>The flag server; null: the one the build settings name, or none when they name none.</summary>
    public IFlagServerClient? FlagServer { get; init; }

    /// <summary>The remote settings service; null: the flag server's settings, kept in the data folder.</summary>
    public IRemoteSettingsService? RemoteSettings { get; init; }

    /// <summary>The wall clock (flag ages, the air mode's countdown); null: the host's (see <see cref="Host.Clock"/>).</summary>
    public TimeProvider? Clock { get; init; }
}

/// <summary>
/// The one way the game is put on a host, for the desktop program, the simulator, the benchmarks and the tests
/// alike: the session's settings, the battle's layers, the templates the scenes need and every scene of
/// <see cref="SceneCatalogue"/>; then <see cref="StartUp"/> before the first scene.
/// </summary>
public static class TervalorGame
{
    /// <summary>Registers the game on <paramref name="host"/> and makes the host current on this thread.</summary>
    public static void Register(Host host, GameOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new GameOptions();
        var settings = options.Settings ?? BuildSettings.Load(host.Options.AssetsRoot, warn: host.Log.Warning);
        GameSettings.Bind(host, settings, options.ApplicationVersion, options.FrameRateSink);
        var session = GameSession.Of(host);
        session.texturePixels = options.TexturePixels;
        session.quit = options.Quit;
        session.window = options.Window;
        session.openFolder = options.OpenFolder;
        session.logFolder = options.LogFolder ?? host.Options.LogDirectory;
        Preferences.ApplyVolumes(host);
        session.clock = options.Clock ?? host.Clock;
        session.flagServer = options.FlagServer ?? FlagServerFromSettings(settings, host.Log);
        session.remoteSettings = options.RemoteSettings;

        // Units first: their layer table names the layers at fixed numbers before the field asks for its own.
        var needs = SceneCatalogue.AllNeeds;
        if (needs.HasFlag(SceneNeeds.UnitTemplates))
        {
            UnitTemplates.RegisterAll(host);
        }

        if (needs.HasFlag(SceneNeeds.SceneryTemplates))
        {
            SceneryTemplates.Register(host);
        }

        WorldMapTemplates.Register(host);

        foreach (var row in SceneCatalogue.Rows)
        {
            if (row.Build is { } build)
            {
                host.Scenes.Register(row.Name, build);
            }
            else
            {
                var name = row.Name;
                var back = PlaceholderScenes.BackOf(name);
                host.Scenes.Register(name, h => PlaceholderScenes.Build(h, name, back));
            }
        }
    }

    /// <summary>
    /// The client of the flag server the settings name; none (every request fails with the reason, logged once
    /// here) when they name none or an address that cannot be used.
    /// </summary>
    public static IFlagServerClient FlagServerFromSettings(BuildSettings settings, Engine.Diagnostics.EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrWhiteSpace(settings.FlagServerUrl))
        {
            return NoFlagServer.Instance;
        }

        var timeout = settings.FlagServerTimeout(out var timeoutProblem);
        if (timeoutProblem != null)
        {
            log.Warning(timeoutProblem);
        }

        if (!HttpFlagServerClient.TryParseBaseUrl(settings.FlagServerUrl, out var url, out var problem))
        {
            var reason = "The flag server address cannot be used: " + problem;
            log.Warning(reason);
            return new NoFlagServer(reason);
        }

        return new HttpFlagServerClient(url!, timeout);
    }

    /// <summary>The once-per-run start-up step on <paramref name="host"/>, before its first scene.</summary>
    public static void StartUp(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        using (host.Enter())
        {
            GameSettings.OnBeforeSceneLoad();
        }
    }
}
