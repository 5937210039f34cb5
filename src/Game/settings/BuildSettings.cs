using System.Collections.ObjectModel;
using System.Text.Json;
using Tervalor.Engine.Hosting;

namespace Tervalor.Game;

/// <summary>
/// Values fixed per build: the two player names that switch on test mode and full progress, the store
/// identities and web hosts, the flag server. Read in layers, each overriding the one before:
/// <list type="number">
/// <item>"settings.json" in the assets folder (the shipped values);</item>
/// <item>"settings.json" in the user's config folder ($XDG_CONFIG_HOME/tervalor);</item>
/// <item>environment variables, one per setting (<see cref="Entries"/>);</item>
/// <item>overrides from the command line.</item>
/// </list>
/// The administrator password is a secret: it is never taken from the shipped file nor from the command line
/// (other users can read a process's arguments), only from the user's file or the environment.
/// A layer that cannot be read is skipped with a warning; nothing here throws for bad input.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "settings.json";

    public const string TestModeNameKey = "testModeName";
    public const string FullProgressNameKey = "fullProgressName";
    public const string ApplicationIdKey = "applicationId";
    public const string DeveloperIdKey = "developerId";
    public const string StoreHostKey = "storeHost";
    public const string WebsiteHostKey = "websiteHost";
    public const string FlagServerUrlKey = "flagServerUrl";
    public const string FlagServerAdminPasswordKey = "flagServerAdminPassword";
    public const string FlagServerTimeoutKey = "flagServerTimeoutSeconds";

    /// <summary>One setting: its key in the JSON files and its environment variable.</summary>
    public sealed record Entry(string Key, string EnvironmentVariable, bool IsSecret);

    /// <summary>Every setting, in file order. The password variable is the one the flag server reads too, so an
    /// embedded server and the game agree.</summary>
    public static IReadOnlyList<Entry> Entries { get; } = new ReadOnlyCollection<Entry>(
    [
        new(TestModeNameKey, "TERVALOR_TEST_MODE_NAME", false),
        new(FullProgressNameKey, "TERVALOR_FULL_PROGRESS_NAME", false),
        new(ApplicationIdKey, "TERVALOR_APPLICATION_ID", false),
        new(DeveloperIdKey, "TERVALOR_DEVELOPER_ID", false),
        new(StoreHostKey, "TERVALOR_STORE_HOST", false),
        new(WebsiteHostKey, "TERVALOR_WEBSITE_HOST", false),
        new(FlagServerUrlKey, "TERVALOR_FLAG_SERVER_URL", false),
        new(FlagServerAdminPasswordKey, "TERVALOR_FLAGSERVER_ADMIN_PASSWORD", true),
        new(FlagServerTimeoutKey, "TERVALOR_FLAG_SERVER_TIMEOUT_SECONDS", false),
    ]);

    /// <summary>A stored player name equal to this turns on test mode; empty: never.</summary>
    public string TestModeName { get; init; } = "";

    /// <summary>A stored player name equal to this forces full progress at every start; empty: never.</summary>
    public string FullProgressName { get; init; } = "";

    /// <summary>The game's id on the app store (rate and share pages).</summary>
    public string ApplicationId { get; init; } = "";

    /// <summary>The maker's id on the app store (developer page).</summary>
    public string DeveloperId { get; init; } = "";

    /// <summary>Host of the app store's web site.</summary>
    public string StoreHost { get; init; } = "";

    /// <summary>Host of the maker's web site (privacy page).</summary>
    public string WebsiteHost { get; init; } = "";

    /// <summary>Base URL of the flag server, ending in "/"; empty: none configured (the program embeds one).</summary>
    public string FlagServerUrl { get; init; } = "";

    /// <summary>The flag server's administrator password; empty when not configured.</summary>
    public string FlagServerAdminPassword { get; init; } = "";

    /// <summary>Seconds a flag server request may take before it counts as failed; empty: the default of 5 s.</summary>
    public string FlagServerTimeoutSeconds { get; init; } = "";

    /// <summary>Longest a flag server time-out may be set to.</summary>
    public const double MaxFlagServerTimeoutSeconds = 120;

    /// <summary>
    /// The flag server time-out as set, or the default (5 s) when unset or not a number of seconds above 0 and at
    /// most <see cref="MaxFlagServerTimeoutSeconds"/> (then <paramref name="problem"/> says why).
    /// </summary>
    public TimeSpan FlagServerTimeout(out string? problem)
    {
        problem = null;
        var text = FlagServerTimeoutSeconds.Trim();
        if (text.Length == 0)
        {
            return TimeSpan.FromSeconds(HttpFlagServerClient.DefaultTimeoutSeconds);
        }

        if (double.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds > 0 && seconds <= MaxFlagServerTimeoutSeconds)
        {
            return TimeSpan.FromSeconds(seconds);
        }

        problem = $"Setting \"{FlagServerTimeoutKey}\" = \"{FlagServerTimeoutSeconds}\" is not a number of seconds above 0 and at most " +
            $"{MaxFlagServerTimeoutSeconds}; {HttpFlagServerClient.DefaultTimeoutSeconds} s is used.";
        return TimeSpan.FromSeconds(HttpFlagServerClient.DefaultTimeoutSeconds);
    }

    /// <summary>Everything empty: no special names, no services. What a test gets without files.</summary>
    public static BuildSettings Empty { get; } = new();

    /// <summary>Never prints the password.</summary>
    public override string ToString() =>
        $"BuildSettings {{ TestModeName = {TestModeName}, FullProgressName = {FullProgressName}, " +
        $"ApplicationId = {ApplicationId}, DeveloperId = {DeveloperId}, StoreHost = {StoreHost}, " +
        $"WebsiteHost = {WebsiteHost}, FlagServerUrl = {FlagServerUrl}, FlagServerTimeoutSeconds = {FlagServerTimeoutSeconds}, " +
        $"FlagServerAdminPassword = {(FlagServerAdminPassword.Length > 0 ? "(set)" : "(none)")} }}";

    /// <summary>
    /// Reads every layer. <paramref name="assetsRoot"/> holds the shipped file; <paramref name="configDirectory"/>
    /// the user's (default <see cref="DataDirectories.Config"/>); <paramref name="environment"/> reads a variable
    /// (default the process environment); <paramref name="overrides"/> are command-line values by key.
    /// </summary>
    public static BuildSettings Load(
        string? assetsRoot,
        string? configDirectory = null,
        Func<string, string?>? environment = null,
        IReadOnlyDictionary<string, string>? overrides = null,
        Action<string>? warn = null)
    {
        warn ??= _ => { };
        environment ??= Environment.GetEnvironmentVariable;
        configDirectory ??= DataDirectories.Config;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);

        if (assetsRoot != null)
        {
            ReadFile(Path.Combine(assetsRoot, FileName), values, allowSecrets: false, warn, required: true);
        }

        ReadFile(Path.Combine(configDirectory, FileName), values, allowSecrets: true, warn, required: false);

        foreach (var entry in Entries)
        {
            var value = environment(entry.EnvironmentVariable);
            if (value != null)
            {
                values[entry.Key] = value;
            }
        }

        if (overrides != null)
        {
            foreach (var (key, value) in overrides)
            {
                var entry = Find(key);
                if (entry == null)
                {
                    warn($"Unknown setting \"{key}\" on the command line is ignored.");
                }
                else if (entry.IsSecret)
                {
                    warn($"Setting \"{key}\" cannot be given on the command line; set {entry.EnvironmentVariable} instead.");
                }
                else
                {
                    values[key] = value ?? "";
                }
            }
        }

        string Get(string key) => values.TryGetValue(key, out var v) ? v : "";
        return new BuildSettings
        {
            TestModeName = Get(TestModeNameKey),
            FullProgressName = Get(FullProgressNameKey),
            ApplicationId = Get(ApplicationIdKey),
            DeveloperId = Get(DeveloperIdKey),
            StoreHost = Get(StoreHostKey),
            WebsiteHost = Get(WebsiteHostKey),
            FlagServerUrl = Get(FlagServerUrlKey),
            FlagServerAdminPassword = Get(FlagServerAdminPasswordKey),
            FlagServerTimeoutSeconds = Get(FlagServerTimeoutKey),
        };
    }

    private static Entry? Find(string key)
    {
        foreach (var e in Entries)
        {
            if (string.Equals(e.Key, key, StringComparison.Ordinal))
            {
                return e;
            }
        }

        return null;
    }

    private static void ReadFile(string path, Dictionary<string, string> into, bool allowSecrets, Action<string> warn, bool required)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (required)
                {
                    warn($"Settings file {path} is missing; built-in empty values are used.");
                }

                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Settings file {path} cannot be read ({e.Message}); it is ignored.");
            return;
        }

        // Parse the whole file before taking anything, so a broken file changes nothing.
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warn($"Settings file {path} is not a JSON object; it is ignored.");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var entry = Find(p.Name);
                if (entry == null)
                {
                    warn($"Settings file {path}: unknown setting \"{p.Name}\" is ignored.");
                    continue;
                }

                if (entry.IsSecret && !allowSecrets)
                {
                    warn($"Settings file {path}: \"{p.Name}\" is a secret and is not read from the shipped file; set {entry.EnvironmentVariable}.");
                    continue;
                }

                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    warn($"Settings file {path}: \"{p.Name}\" must be a string; it is ignored.");
                    continue;
                }

                found[p.Name] = p.Value.GetString() ?? "";
            }
        }
        catch (JsonException e)
        {
            warn($"Settings file {path} is not valid JSON ({e.Message}); it is ignored.");
            return;
        }

        foreach (var (k, v) in found)
        {
            into[k] = v;
        }
    }
}
