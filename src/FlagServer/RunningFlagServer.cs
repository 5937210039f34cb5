namespace Tervalor.FlagServer;

/// <summary>A flag server started by <see cref="FlagServerHost.StartAsync"/>. Dispose or stop it to shut it down.</summary>
public sealed class RunningFlagServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    internal RunningFlagServer(WebApplication app, Uri baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The base URL of the endpoints, ending in "/": append "SelectAllFlags.php" and the like directly.</summary>
    public Uri BaseUrl { get; }

    internal IServiceProvider Services => app.Services;

    /// <summary>Stops taking requests, finishes those in flight, writes out every accepted flag and closes the store.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        try
        {
            await app.StopAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
