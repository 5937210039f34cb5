using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>What the analytics dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The analytics service's application instance. The game sends no events of its own, and this build
/// records nothing and sends nothing anywhere.</summary>
public sealed class AnalyticsApp
{
    private AnalyticsApp()
    {
    }

    public static AnalyticsApp DefaultInstance { get; } = new();

    /// <summary>Checks what the service needs on this machine: nothing beyond the game itself.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}

/// <summary>
/// Starts analytics before its first frame: the dependency check, then, when everything is there, the service's
/// application instance is kept in <see cref="app"/>; otherwise an error line gives the status.
/// </summary>
public sealed class AnalyticsStarter : Component
{
    public const string UnavailableLog = "Could not resolve all analytics dependencies: ";

    public AnalyticsApp? app;

    /// <summary>The check of this scene's start (null before it starts).</summary>
    public Task? Checking { get; private set; }

    /// <summary>The check itself; replaced by tests that need another answer.</summary>
    public Func<Task<DependencyStatus>> check = AnalyticsApp.CheckAndFixDependenciesAsync;

    protected override void OnStart() => Checking = CheckAsync();

    private async Task CheckAsync()
    {
        var log = Log;
        DependencyStatus status;
        try
        {
            status = await check();
        }
        catch (Exception e)
        {
            log.Error(UnavailableLog + e.Message);
            return;
        }

        if (status == DependencyStatus.Available)
        {
            app = AnalyticsApp.DefaultInstance;
        }
        else
        {
            log.Error(UnavailableLog + status);
        }
    }
}
