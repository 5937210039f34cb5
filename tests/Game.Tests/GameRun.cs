using Tervalor.Engine.Hosting;

namespace Tervalor.Game.Tests;

/// <summary>
/// One run of the game for a test: a real headless host over the repository's assets, with its store in a
/// temporary data folder and the game registered on it as the program registers it. <see cref="NextRun"/> ends this run and starts
/// another on the same folder, as restarting the program would.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly bool ownsFolder;

    /// <param name="flagServer">The run's flag server; null: the settings' (none in the shipped settings).</param>
    /// <param name="clock">The run's wall clock; null: the system's.</param>
    /// <param name="backend">The run's platform; null: the null backend over the assets.</param>
    /// <param name="platform">What the desktop adds to the game's options (its window, a folder opener).</param>
    public GameRun(BuildSettings? settings = null, string? dataDirectory = null, string? version = null, string? assetsRoot = null,
        IFlagServerClient? flagServer = null, TimeProvider? clock = null, Engine.Hosting.IBackend? backend = null,
        Func<GameOptions, GameOptions>? platform = null)
    {
        ownsFolder = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("tervalor-game-").FullName;
        Settings = settings ?? ShippedSettings;
        FlagServer = flagServer;
        Clock = clock;
        Host = HeadlessHost.Create(new HostOptions { DataDirectory = DataDirectory, AssetsRoot = assetsRoot ?? Paths.Assets, Seed = 7, Backend = backend });
        var options = new GameOptions
        {
            Settings = Settings,
            ApplicationVersion = version,
            FrameRateSink = FrameRates.Add,
            FlagServer = flagServer,
            Clock = clock,
        };
        TervalorGame.Register(Host, platform?.Invoke(options) ?? options);
    }

    public IFlagServerClient? FlagServer { get; }

    public TimeProvider? Clock { get; }

    /// <summary>The build settings as shipped in assets/settings.json, without user or environment layers.</summary>
    public static BuildSettings ShippedSettings => BuildSettings.Load(Paths.Assets, configDirectory: Paths.Nowhere, environment: _ => null);

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public BuildSettings Settings { get; }

    public List<int> FrameRates { get; } = [];

    public Engine.Store.KeyValueStore Store => Host.Store;

    /// <summary>Ends this run and starts the next one on the same store folder (the caller disposes both).</summary>
    public GameRun NextRun(BuildSettings? settings = null, Func<GameOptions, GameOptions>? platform = null)
    {
        Host.Dispose();
        return new GameRun(settings ?? Settings, DataDirectory, flagServer: FlagServer, clock: Clock, platform: platform);
    }

    /// <summary>Plays at the game's time scale, as the battle does.</summary>
    public GameRun AtGameSpeed()
    {
        Host.Time.TimeScale = GameSettings.TimeScale;
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

public static class Paths
{
    public static string RepoRoot { get; } = FindRoot();

    public static string Assets => Path.Combine(RepoRoot, "assets");

    /// <summary>A config folder that does not exist: no user settings.</summary>
    public static string Nowhere => Path.Combine(Path.GetTempPath(), "tervalor-no-config-" + Environment.ProcessId);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tervalor.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Tervalor.slnx not found above the test folder");
    }
}
