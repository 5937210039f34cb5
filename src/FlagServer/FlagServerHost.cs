using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tervalor.FlagServer.Storage;

namespace Tervalor.FlagServer;

/// <summary>Builds and starts flag servers, standalone or embedded in another program.</summary>
public static partial class FlagServerHost
{
    /// <summary>The configuration section of the server's settings.</summary>
    public const string SectionName = "FlagServer";

    /// <summary>The environment variable that holds the administrator password.</summary>
    public const string PasswordVariable = "TERVALOR_FLAGSERVER_ADMIN_PASSWORD";

    /// <summary>
    /// Short switches stand for full configuration keys: "--prefix /ww/" sets FlagServer:Prefix,
    /// which binding then copies into the options.
    /// </summary>
    private static readonly Dictionary<string, string> SwitchMappings = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--database"] = SectionName + ":Database",
        ["--postgres"] = SectionName + ":Postgres",
        ["--prefix"] = SectionName + ":Prefix",
        ["--remote-settings"] = SectionName + ":RemoteSettingsFile",
    };

    /// <summary>
    /// Starts a server on a loopback port (<see cref="FlagServerOptions.Port"/>, 0 picks a free one) with the given
    /// settings, its store created on first start. Reads no configuration files, environment or command line.
    /// </summary>
    public static async Task<RunningFlagServer> StartAsync(FlagServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        // The program that embeds the server owns Ctrl+C and SIGTERM: the framework's console lifetime would take
        // them over, stop only the server and leave the program running.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var app = Build(builder, options);
        try
        {
            await StartAppAsync(app, options, ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = new Uri(app.Urls.First());
        return new RunningFlagServer(app, new Uri(address, NormalisePrefix(options.Prefix)));
    }

    /// <summary>Runs the standalone server until it is asked to stop (Ctrl+C, SIGTERM).</summary>
    public static async Task RunAsync(string[] args)
    {
        var app = CreateStandalone(args, out var options);
        await using (app.ConfigureAwait(false))
        {
            await StartAppAsync(app, options, CancellationToken.None).ConfigureAwait(false);
            await app.WaitForShutdownAsync().ConfigureAwait(false);
        }
    }

    /// <summary>The standalone server: appsettings.json, environment variables and the command line.</summary>
    public static WebApplication CreateStandalone(string[] args, out FlagServerOptions options)
    {
        // Other users of the machine can read a process's command line, so the password never comes from there.
        if (args.Any(a => a.Contains("AdminPassword", StringComparison.OrdinalIgnoreCase)))
            throw new ArgumentException($"The administrator password cannot be given on the command line; set {PasswordVariable} or {SectionName}:AdminPassword in appsettings.json.");

        // appsettings.json is the one next to the program; relative paths in it are taken from the working directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, SwitchMappings);
        options = new FlagServerOptions();
        builder.Configuration.GetSection(SectionName).Bind(options);
        var fromEnvironment = Environment.GetEnvironmentVariable(PasswordVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            options.AdminPassword = fromEnvironment;

        foreach (var url in ConfiguredUrls(builder.Configuration))
            RequireSafeAddress(url, options);
        return Build(builder, options);
    }

    private static IEnumerable<string> ConfiguredUrls(IConfiguration configuration)
    {
        foreach (var url in (configuration["urls"] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            yield return url;
        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is { Length: > 0 } url)
                yield return url;
        }
    }

    private static async Task StartAppAsync(WebApplication app, FlagServerOptions options, CancellationToken ct)
    {
        await app.Services.GetRequiredService<IFlagStore>().InitializeAsync(ct).ConfigureAwait(false);
        await app.StartAsync(ct).ConfigureAwait(false);
        // Addresses can also come from places the configuration check does not see; check what is really bound.
        foreach (var url in app.Urls)
        {
            try
            {
                RequireSafeAddress(url, options);
            }
            catch
            {
                await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
                throw;
            }
        }
    }

    private static void RequireSafeAddress(string url, FlagServerOptions options)
    {
        if (options.AllowPlainHttp || !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            return;
        if (!IsLoopback(url))
            throw new InvalidOperationException($"Plain HTTP is only served on loopback, not on {url}. Use https:// with a certificate (Kestrel settings), or set {SectionName}:AllowPlainHttp behind a TLS proxy.");
    }

    internal static bool IsLoopback(string url)
    {
        // "http://*:80" and "http://+:80" do not parse as a URI host; they mean every address.
        if (!Uri.TryCreate(url.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal), UriKind.Absolute, out var uri))
            return false;
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>"/", "ww", "/ww" and "/ww/" give "/" and "/ww/".</summary>
    internal static string NormalisePrefix(string prefix)
    {
        var p = (prefix ?? "").Trim();
        if (!p.StartsWith('/'))
            p = "/" + p;
        if (!p.EndsWith('/'))
            p += "/";
        if (!PrefixShape().IsMatch(p) || p.Contains("//", StringComparison.Ordinal) || p.Split('/').Any(s => s is "." or ".."))
            throw new ArgumentException($"The path prefix '{prefix}' may only hold letters, digits and - _ . ~ between single slashes.");
        return p;
    }

    private static WebApplication Build(WebApplicationBuilder builder, FlagServerOptions options)
    {
        var prefix = NormalisePrefix(options.Prefix);
        if (options.AdminPassword is { } password && !AdminGuard.IsValidPassword(password))
            throw new ArgumentException("The administrator password must be exactly six decimal digits.");
        if (options.ArmySlots < 1)
            throw new ArgumentException("ArmySlots must be at least 1.");
        if (!(options.DatabaseTimeoutSeconds is > 0 and <= 3600))
            throw new ArgumentException("DatabaseTimeoutSeconds must be more than 0 and at most 3600.");
        if (string.IsNullOrWhiteSpace(options.Postgres) && string.IsNullOrWhiteSpace(options.Database))
            throw new ArgumentException("Either a SQLite file (Database) or a PostgreSQL connection string (Postgres) is needed.");

        builder.Services.AddSingleton(options);
        builder.Services.PostConfigure<LoggerFilterOptions>(KeepSecretsOutOfLogs);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(30));
        var timeout = TimeSpan.FromSeconds(options.DatabaseTimeoutSeconds);
        builder.Services.AddSingleton<IFlagStore>(services =>
        {
            var logger = services.GetRequiredService<ILoggerFactory>().CreateLogger("Tervalor.FlagServer.Store");
            return string.IsNullOrWhiteSpace(options.Postgres)
                ? new SqliteFlagStore(options.Database, timeout, logger)
                : new PostgresFlagStore(options.Postgres, timeout, logger);
        });
        builder.Services.AddSingleton<FlagListAnswers>();
        builder.Services.AddSingleton(new FlagValidator(options));
        builder.Services.AddSingleton(services => new AdminGuard(options, services.GetRequiredService<ILogger<AdminGuard>>()));
        builder.Services.AddSingleton(services => new RemoteSettings(options.RemoteSettingsFile, services.GetRequiredService<ILogger<RemoteSettings>>()));
        builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");

        var app = builder.Build();
        app.UseMiddleware<RequestLog>();
        FlagEndpoints.Map(app, prefix);
        app.MapHealthChecks(prefix + "health", new HealthCheckOptions { ResponseWriter = WriteHealth });
        return app;
    }

    // The framework's own request lines carry the full URL, query string and password included; they stay off at
    // every level of detail, whatever the logging settings say. Our request log writes the path only.
    private static void KeepSecretsOutOfLogs(LoggerFilterOptions filters)
    {
        string[] categories = ["Microsoft.AspNetCore.Hosting.Diagnostics", "Microsoft.AspNetCore.Server.Kestrel.BadRequests"];
        var providers = filters.Rules.Select(r => r.ProviderName).Append(null).Distinct().ToList();
        for (var i = filters.Rules.Count - 1; i >= 0; i--)
        {
            if (filters.Rules[i].CategoryName is { } c && categories.Any(k => c.StartsWith(k, StringComparison.OrdinalIgnoreCase)))
                filters.Rules.RemoveAt(i);
        }
        foreach (var category in categories)
        {
            foreach (var provider in providers)
                filters.Rules.Add(new LoggerFilterRule(provider, category, LogLevel.Warning, null));
        }
    }

    [GeneratedRegex("^/([A-Za-z0-9._~-]+/)*$", RegexOptions.CultureInvariant)]
    private static partial Regex PrefixShape();

    // "Healthy", or "Unhealthy: " and what is wrong with the database (503).
    private static Task WriteHealth(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        var text = report.Status.ToString();
        var reason = report.Entries.Values.Select(e => e.Description).FirstOrDefault(d => !string.IsNullOrEmpty(d));
        return context.Response.WriteAsync(reason is null ? text : text + ": " + reason);
    }

    /// <summary>A host lifetime that installs no signal handlers; the embedding program stops the server.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class StoreHealthCheck(IFlagStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                await store.PingAsync(cancellationToken).ConfigureAwait(false);
                return HealthCheckResult.Healthy();
            }
            catch (StoreUnavailableException ex)
            {
                return HealthCheckResult.Unhealthy(ex.Message);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                return HealthCheckResult.Unhealthy("The flag store does not answer: " + ex.Message, ex);
            }
        }
    }
}
