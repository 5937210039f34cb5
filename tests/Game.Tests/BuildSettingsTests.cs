/*
 * Loads build settings from files written into a temporary folder and checks which source wins and
 * what is warned about. The constructor makes separate shipped and user folders for each test, the
 * Write helpers fill them, and Dispose deletes the whole tree. Load passes environment values from
 * a dictionary instead of the real process environment and gathers warnings in a list when one is
 * given. Only the shipped-file test reads the game's real assets.
 */
namespace Tervalor.Game.Tests;

/// <summary>The build settings: shipped file, user file, environment and command line, in that order.</summary>
public sealed class BuildSettingsTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tervalor-settings-");

    private string Shipped => Path.Combine(root.FullName, "assets");

    private string User => Path.Combine(root.FullName, "config");

    public BuildSettingsTests()
    {
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(User);
    }

    public void Dispose() => root.Delete(recursive: true);

    private void WriteShipped(string json) => File.WriteAllText(Path.Combine(Shipped, "settings.json"), json);

    private void WriteUser(string json) => File.WriteAllText(Path.Combine(User, "settings.json"), json);

    /// <summary>
    /// A name missing from the dictionary gives null, meaning the variable is not set. Without a
    /// warnings list, messages are dropped.
    /// </summary>
    private BuildSettings Load(Dictionary<string, string>? env = null, Dictionary<string, string>? overrides = null, List<string>? warnings = null) =>
        BuildSettings.Load(Shipped, User, name => env != null && env.TryGetValue(name, out var v) ? v : null, overrides, w => warnings?.Add(w));

    [Fact]
    public void ShippedFileHoldsTheBuildsNamesAndNoSecret()
    {
        var warnings = new List<string>();
        var s = BuildSettings.Load(Paths.Assets, Paths.Nowhere, _ => null, null, warnings.Add);

        Assert.Empty(warnings);
        Assert.Equal("QZVTWX", s.TestModeName);
        Assert.Equal("PLM908070", s.FullProgressName);
        Assert.NotEqual("", s.ApplicationId);
        Assert.NotEqual("", s.DeveloperId);
        Assert.Equal("", s.FlagServerAdminPassword);
        // Searches the raw text, because a password in the shipped file is ignored on loading, so
        // the loaded value alone would not reveal one.
        Assert.DoesNotContain("flagServerAdminPassword", File.ReadAllText(Path.Combine(Paths.Assets, "settings.json")), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    // layer that sets the test-mode name last → expected value
    [InlineData(null, null, null, "SHIPPED")]
    [InlineData("USER", null, null, "USER")]
    [InlineData("USER", "ENV", null, "ENV")]
    [InlineData("USER", "ENV", "ARG", "ARG")]
    [InlineData(null, "", null, "")]
    public void LaterLayersWin(string? user, string? env, string? arg, string expected)
    {
        WriteShipped("""{ "testModeName": "SHIPPED", "applicationId": "org.example.game" }""");
        if (user != null)
        {
            WriteUser($$"""{ "testModeName": "{{user}}" }""");
        }

        // A null argument leaves its layer out. The environment goes by variable name, the command
        // line by the JSON key.
        var s = Load(
            env == null ? null : new() { ["TERVALOR_TEST_MODE_NAME"] = env },
            arg == null ? null : new() { ["testModeName"] = arg });

        Assert.Equal(expected, s.TestModeName);
        // Only the shipped file names this entry, so its survival shows that layers merge entry by
        // entry and a user file does not replace the whole.
        Assert.Equal("org.example.game", s.ApplicationId);
    }

    [Fact]
    public void PasswordComesOnlyFromTheUsersFileOrTheEnvironment()
    {
        // Each source gets its own digits, so the value that comes back tells which source it was
        // taken from.
        WriteShipped("""{ "flagServerAdminPassword": "111111" }""");
        var warnings = new List<string>();
        Assert.Equal("", Load(warnings: warnings).FlagServerAdminPassword);
        // The warning has to mention the secret without repeating its value.
        Assert.Contains(warnings, w => w.Contains("secret", StringComparison.Ordinal) && !w.Contains("111111", StringComparison.Ordinal));

        WriteUser("""{ "flagServerAdminPassword": "222222" }""");
        Assert.Equal("222222", Load().FlagServerAdminPassword);

        // The user's file is still in place here, so this also proves that the environment
        // overrides it.
        Assert.Equal("333333", Load(new() { ["TERVALOR_FLAGSERVER_ADMIN_PASSWORD"] = "333333" }).FlagServerAdminPassword);

        warnings.Clear();
        var fromArgs = Load(overrides: new() { ["flagServerAdminPassword"] = "444444" }, warnings: warnings);
        // The refused command-line value leaves the user file's 222222 in force.
        Assert.Equal("222222", fromArgs.FlagServerAdminPassword);
        Assert.Contains(warnings, w => w.Contains("command line", StringComparison.Ordinal));
        Assert.DoesNotContain("222222", fromArgs.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row has a valid entry ahead of the syntax error; that entry must not be applied
    /// either, so a file counts whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "testModeName": "USER", "oops": }""")]
    public void BrokenUserFileChangesNothing(string json)
    {
        WriteShipped("""{ "testModeName": "SHIPPED" }""");
        WriteUser(json);
        var warnings = new List<string>();

        var s = Load(warnings: warnings);

        Assert.Equal("SHIPPED", s.TestModeName);
        Assert.Single(warnings);
    }

    [Fact]
    public void UnknownAndMistypedEntriesAreSkippedWithAWarning()
    {
        WriteShipped("""{ "testModeName": 42, "tesModeName": "X", "fullProgressName": "FULL" }""");
        var warnings = new List<string>();

        var s = Load(overrides: new() { ["nope"] = "1" }, warnings: warnings);

        Assert.Equal("", s.TestModeName);
        Assert.Equal("FULL", s.FullProgressName);
        // One warning each for the number where text is expected, the unknown key tesModeName and
        // the unknown override nope.
        Assert.Equal(3, warnings.Count);
    }

    [Fact]
    public void MissingShippedFileIsAWarningAndEmptyValues()
    {
        var warnings = new List<string>();
        // Neither file exists here, yet there is a single warning: a missing user file is not
        // reported.
        var s = Load(warnings: warnings);
        Assert.Equal(BuildSettings.Empty, s);
        Assert.Single(warnings);
    }

    [Fact]
    public void EverySettingHasItsOwnVariable()
    {
        Assert.Equal(BuildSettings.Entries.Count, BuildSettings.Entries.Select(e => e.EnvironmentVariable).Distinct().Count());
        Assert.All(BuildSettings.Entries, e => Assert.StartsWith("TERVALOR_", e.EnvironmentVariable, StringComparison.Ordinal));
        // Each value carries its own key, so two settings with swapped variables would show up as
        // a mismatch below.
        var env = BuildSettings.Entries.ToDictionary(e => e.EnvironmentVariable, e => "v-" + e.Key);
        var s = Load(env);
        Assert.Equal(
            ["v-testModeName", "v-fullProgressName", "v-applicationId", "v-developerId", "v-storeHost", "v-websiteHost", "v-flagServerUrl", "v-flagServerAdminPassword", "v-flagServerTimeoutSeconds"],
            [s.TestModeName, s.FullProgressName, s.ApplicationId, s.DeveloperId, s.StoreHost, s.WebsiteHost, s.FlagServerUrl, s.FlagServerAdminPassword, s.FlagServerTimeoutSeconds]);
    }

    /// <summary>
    /// The upper limit is inclusive: 120 is taken, 121 is refused. Refused text gives 5 seconds and
    /// a non-null problem, and "2,5" shows that a comma does not serve as the decimal mark.
    /// </summary>
    [Theory]
    [InlineData("", 5.0, false)]
    [InlineData("2.5", 2.5, false)]
    [InlineData("120", 120.0, false)]
    [InlineData("0", 5.0, true)]
    [InlineData("-3", 5.0, true)]
    [InlineData("121", 5.0, true)]
    [InlineData("three", 5.0, true)]
    [InlineData("2,5", 5.0, true)]
    public void The_flag_server_time_out_is_seconds_above_zero_or_the_default_with_the_reason(string text, double seconds, bool refused)
    {
        var timeout = (BuildSettings.Empty with { FlagServerTimeoutSeconds = text }).FlagServerTimeout(out var problem);
        Assert.Equal(TimeSpan.FromSeconds(seconds), timeout);
        Assert.Equal(refused, problem != null);
    }
}
