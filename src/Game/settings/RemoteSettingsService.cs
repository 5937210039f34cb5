using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tervalor.Game;

/// <summary>Where the settings of a fetch came from.</summary>
public enum ConfigOrigin
{
    /// <summary>No settings exist: none fetched, none kept from an earlier run.</summary>
    Default,

    /// <summary>The settings kept from an earlier run.</summary>
    Cached,

    /// <summary>Freshly fetched.</summary>
    Remote,
}

/// <summary>Typed reads of the application settings of one answer, each with the value to take when it is missing.</summary>
public sealed class RemoteAppSettings
{
    private readonly JsonObject values;

    public RemoteAppSettings(JsonObject? values) => this.values = values ?? [];

    public static RemoteAppSettings Empty => new(null);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>A whole number; a missing key or another type gives <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue(out string? s) && s != null ? s : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue(out bool b) ? b : defaultValue;
}

/// <summary>The answer of one fetch: its origin, its settings, and what went wrong on the way (for the log).</summary>
public sealed record RemoteConfigResponse(ConfigOrigin Origin, RemoteAppSettings Settings)
{
    public IReadOnlyList<string> Problems { get; init; } = [];
}

/// <summary>
/// A remote configuration service: a connection check, a start-up step, and a fetch that answers with fresh
/// settings, the ones kept from an earlier run, or none at all. Its tasks may complete on any thread.
/// </summary>
public interface IRemoteSettingsService
{
    /// <summary>Whether the service can be reached now.</summary>
    Task<bool> CheckConnectionAsync(CancellationToken cancellation = default);

    /// <summary>Gets the service ready (whatever it needs before the first fetch).</summary>
    Task InitializeAsync(CancellationToken cancellation = default);

    /// <summary>Fetches the application settings. A failure of the service itself throws.</summary>
    Task<RemoteConfigResponse> FetchAsync(RemoteConfig.UserAttributes user, RemoteConfig.AppAttributes app, CancellationToken cancellation = default);
}

/// <summary>
/// The game's remote settings from the flag server's "RemoteSettings.json": a JSON object of the game's keys.
/// Every fresh answer is kept in the data folder (<see cref="CacheFileName"/>, replaced whole, so a crash leaves the
/// old copy or the new one), and when the server cannot give one the kept copy answers; without a copy the origin
/// is <see cref="ConfigOrigin.Default"/>. The connection check asks the server's "health", which answers whenever
/// the server runs.
/// </summary>
public sealed class FlagServerRemoteSettings(IFlagServerClient server, string? dataFolder) : IRemoteSettingsService
{
    public const string CacheFileName = "remote-settings.cache.json";

    /// <summary>Where the kept answer lives, or null without a data folder.</summary>
    public string? CachePath { get; } = dataFolder == null ? null : Path.Combine(dataFolder, CacheFileName);

    public async Task<bool> CheckConnectionAsync(CancellationToken cancellation = default)
    {
        var answer = await server.SendAsync(FlagServerRequest.Get(FlagServerRequest.Health), cancellation).ConfigureAwait(false);
        return answer.Status > 0;
    }

    public Task InitializeAsync(CancellationToken cancellation = default) => Task.CompletedTask;

    public async Task<RemoteConfigResponse> FetchAsync(RemoteConfig.UserAttributes user, RemoteConfig.AppAttributes app, CancellationToken cancellation = default)
    {
        var problems = new List<string>();
        var answer = await server.SendAsync(FlagServerRequest.Get(FlagServerRequest.RemoteSettings), cancellation).ConfigureAwait(false);
        if (answer.Succeeded)
        {
            var fresh = Parse(answer.Text, out var problem);
            if (fresh != null)
            {
                Keep(answer.Text, problems);
                return new RemoteConfigResponse(ConfigOrigin.Remote, new RemoteAppSettings(fresh)) { Problems = problems };
            }

            problems.Add("Remote settings from the server cannot be read: " + problem);
        }
        else if (answer.Status != 404)
        {
            // A server without settings says so with 404; anything else is worth a line.
            problems.Add("Remote settings could not be fetched: " + answer.Error);
        }

        var kept = ReadKept(problems);
        return kept != null
            ? new RemoteConfigResponse(ConfigOrigin.Cached, new RemoteAppSettings(kept)) { Problems = problems }
            : new RemoteConfigResponse(ConfigOrigin.Default, RemoteAppSettings.Empty) { Problems = problems };
    }

    private static JsonObject? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                return o;
            }

            problem = "the answer is not a JSON object";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        return null;
    }

    private JsonObject? ReadKept(List<string> problems)
    {
        if (CachePath == null)
        {
            return null;
        }

        try
        {
            if (!File.Exists(CachePath))
            {
                return null;
            }

            var kept = Parse(File.ReadAllText(CachePath), out var problem);
            if (kept == null)
            {
                problems.Add($"Kept remote settings {CachePath} cannot be read ({problem}); they are ignored.");
            }

            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"Kept remote settings {CachePath} cannot be read ({e.Message}); they are ignored.");
            return null;
        }
    }

    private void Keep(string text, List<string> problems)
    {
        if (CachePath == null)
        {
            return;
        }

        var temporary = CachePath + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
            File.WriteAllText(temporary, text);
            File.Move(temporary, CachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"Remote settings cannot be kept in {CachePath}: {e.Message}");
        }
    }
}
