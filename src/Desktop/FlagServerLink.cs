using Tervalor.FlagServer;
using Tervalor.Game;

namespace Tervalor.Desktop;

/// <summary>
/// The flag server of one run of the program: the shared server the settings name, or, when they name none, a
/// server of its own on 127.0.0.1 (a free port, never another address) with its SQLite file in the data folder.
/// The embedded server starts in the background, so the window opens at once; requests made meanwhile wait for it
/// within their time-out. Dispose to stop it: it finishes the requests in flight and writes out every flag.
/// </summary>
public sealed class FlagServerLink : IDisposable
{
    public const string DatabaseFileName = "flags.db";

    /// <summary>The settings an operator may put in the data folder for the embedded server.</summary>
    public const string RemoteSettingsFileName = "remote-settings.json";

    /// <summary>How long closing the program waits for the embedded server to finish.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);

    private readonly Task<RunningFlagServer>? embedded;
    private readonly DesktopLog log;

    private FlagServerLink(IFlagServerClient client, Task<RunningFlagServer>? embedded, DesktopLog log)
    {
        Client = client;
        this.embedded = embedded;
        this.log = log;
    }

    public IFlagServerClient Client { get; }

    /// <summary>True when this program runs the server itself.</summary>
    public bool IsEmbedded => embedded != null;

    /// <summary>The embedded server once it runs (tests wait for it); null for a shared server.</summary>
    public Task<RunningFlagServer>? Embedded => embedded;

    /// <param name="dataFolder">The game's data folder (the embedded server's database lives there).</param>
    /// <param name="assetsRoot">Holds the shipped remote settings the embedded server serves.</param>
    public static FlagServerLink Open(BuildSettings settings, string dataFolder, string assetsRoot, DesktopLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var timeout = settings.FlagServerTimeout(out var timeoutProblem);
        if (timeoutProblem != null)
        {
            log.Warning(timeoutProblem);
        }

        if (!string.IsNullOrWhiteSpace(settings.FlagServerUrl))
        {
            if (!HttpFlagServerClient.TryParseBaseUrl(settings.FlagServerUrl, out var url, out var problem))
            {
                var reason = "The flag server address cannot be used: " + problem;
                log.Error(reason);
                return new FlagServerLink(new NoFlagServer(reason), null, log);
            }

            log.Info($"Flag server: {url}");
            // The last list is kept in the data folder, so an unchanged map costs no download after a restart either.
            return new FlagServerLink(new HttpFlagServerClient(url!, timeout) { ListCacheFolder = dataFolder }, null, log);
        }

        Directory.CreateDirectory(dataFolder);
        var database = Path.Combine(dataFolder, DatabaseFileName);
        var ownSettings = Path.Combine(dataFolder, RemoteSettingsFileName);
        var options = new FlagServerOptions
        {
            Database = database,
            RemoteSettingsFile = File.Exists(ownSettings) ? ownSettings : Path.Combine(assetsRoot, RemoteSettingsFileName),
            // Only a well-formed password switches deleting everything on; the server refuses any other.
            AdminPassword = settings.FlagServerAdminPassword is { Length: 6 } p && p.All(char.IsAsciiDigit) ? p : null,
        };
        var starting = Task.Run(() => FlagServerHost.StartAsync(options));
        _ = starting.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                log.Info($"Flag server: embedded at {t.Result.BaseUrl} (database {database})");
            }
            else
            {
                log.Error($"The embedded flag server did not start: {t.Exception?.GetBaseException().Message}");
            }
        }, TaskScheduler.Default);
        var client = new HttpFlagServerClient(starting.ContinueWith(t => t.Result.BaseUrl, TaskScheduler.Default), timeout);
        return new FlagServerLink(client, starting, log);
    }

    public void Dispose()
    {
        (Client as IDisposable)?.Dispose();
        if (embedded == null)
        {
            return;
        }

        try
        {
            if (!embedded.Wait(StopWait))
            {
                log.Warning("The embedded flag server was still starting when the game closed.");
                return;
            }

            if (embedded.Result.StopAsync().Wait(StopWait))
            {
                log.Info("Flag server: stopped");
            }
            else
            {
                log.Warning($"The embedded flag server did not stop within {StopWait.TotalSeconds:0} s.");
            }
        }
        catch (AggregateException)
        {
            // It never started; that was logged when it failed.
        }
    }
}
