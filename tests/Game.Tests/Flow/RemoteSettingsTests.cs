/*
 * Checks how the start-up loader's RemoteConfig turns a server answer, a kept answer or no answer
 * into stored settings. Server builds a fake flag server, Start loads the loading scene and waits
 * for the fetch, and Keys reads the ten stored values back for comparison. Tests that need a
 * history call NextRun on a first GameRun, which carries the store and the kept answer into a
 * second start. The order is fixed: server, service and planted store values must be in place
 * before Start, because loading the scene sets off the fetch.
 */
using Tervalor.Game.Tests.WorldWar;

namespace Tervalor.Game.Tests.Flow;

/// <summary>The remote settings fetched in the start-up loader, by where the answer comes from.</summary>
public class RemoteSettingsTests
{
    /// <summary>
    /// The answer spells doubleButtonType with a small d, while the store key read in Keys has a
    /// capital one.
    /// </summary>
    private const string Full = """
        { "interstitialLevelCount": 3, "doubleButtonType": "Type2", "showInterstitialOnRestart": true, "useAttribution": true,
          "forceInternet": true, "disableWorldMap": true, "wwFlagVisibleMinuate": 1440, "wwFlagActiveMinuate": 30,
          "wwAirButtonTimeSec": 90, "blockBadWord": "foo,bar" }
        """;

    /// <summary>
    /// The settings function is called for each request, so a test can change a captured variable
    /// and get another answer in its next run. The connected flag affects just the health check,
    /// which lets a failed fetch be combined with a working connection.
    /// </summary>
    private static FakeFlagServer Server(Func<FlagServerAnswer> settings, bool connected = true) => new()
    {
        Answer = r => r.Endpoint switch
        {
            FlagServerRequest.RemoteSettings => settings(),
            FlagServerRequest.Health => connected ? FlagServerAnswer.Ok("Healthy") : FlagServerAnswer.Failed("Connection refused"),
            _ => null,
        },
    };

    /// <summary>Opens the start-up loader and lets its fetch finish.</summary>
    private static void Start(GameRun run)
    {
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);
        // Three frames are enough because the fake server answers at once. The assertion on
        // Fetching keeps a test from reading a half-written store; a held server would fail here.
        run.Host.RunFrames(3);
        var config = run.Host.Find(LoaderScenes.RemoteConfigName)!.GetComponent<RemoteConfig>()!;
        Assert.True(config.Fetching!.IsCompleted);
    }

    /// <summary>
    /// The order is that of the expected arrays in the tests. Switches are stored as 0 or 1, and
    /// the two texts sit at the second and the last place.
    /// </summary>
    private static object[] Keys(GameRun run)
    {
        var s = run.Store;
        return
        [
            s.GetInt("interstitialLevelCount"), s.GetString("DoubleButtonType"), s.GetInt("showInterstitialOnRestart"), s.GetInt("useAttribution"),
            s.GetInt("forceInternet"), s.GetInt("disableWorldMap"), s.GetInt("wwFlagVisibleMinuate"), s.GetInt("wwFlagActiveMinuate"),
            s.GetInt("wwAirButtonTimeSec"), s.GetString("blockBadWord"),
        ];
    }

    [Fact]
    public void A_fresh_answer_is_written_key_by_key_with_its_log_lines_and_kept_for_later()
    {
        using var run = new GameRun(flagServer: Server(() => FlagServerAnswer.Ok(Full)));
        Start(run);

        Assert.Equal([3, "Type2", 1, 1, 1, 1, 1440, 30, 90, "foo,bar"], Keys(run));
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.InternetConnected));
        Assert.Equal(3, GameSettings.interstitialLevelCount);
        Assert.Equal(3, run.Host.Find(LoaderScenes.RemoteConfigName)!.GetComponent<RemoteConfig>()!.intersLevelCount);
        // Skips the loader's own lines up to the first one of the remote settings; from there on
        // the log must match exactly, so an extra or reordered line fails.
        Assert.Equal(
            ["Remote Config: RemoteConfigVal: 3", "Attribution service on", "Force Internet True", "World Map Pasif edildi.",
             "wwFlagVisibleMinuate: 1440", "wwFlagActiveMinuate: 30", "wwAirButtonTimeSec: 90", "BadWord kelimeleri var."],
            run.Host.Log.Infos.SkipWhile(l => !l.StartsWith("Remote Config:", StringComparison.Ordinal)));
        Assert.Empty(run.Host.Log.Warnings);
        // This file is what a later run falls back on when the server gives no answer.
        Assert.True(File.Exists(Path.Combine(run.DataDirectory, FlagServerRemoteSettings.CacheFileName)));
    }

    [Fact]
    public void Missing_and_mistyped_keys_take_their_defaults_and_a_later_false_leaves_the_restart_interstitial_on()
    {
        var answer = Full;
        using var first = new GameRun(flagServer: Server(() => FlagServerAnswer.Ok(answer)));
        Start(first);

        // The lambda captured the variable, so the second run's server sends this text. It holds
        // one value of the wrong type, two false switches and nothing for the other keys.
        answer = """{ "interstitialLevelCount": "many", "showInterstitialOnRestart": false, "forceInternet": false }""";
        using var second = first.NextRun();
        Start(second);

        // A number that cannot be read becomes 0 and missing keys overwrite the earlier values, so
        // Type2 and the word list are gone. The 1 in third place is left from the first run: a
        // false for showInterstitialOnRestart does not clear it, whereas forceInternet goes from 1
        // to 0.
        Assert.Equal([0, "", 1, 0, 0, 0, 0, 0, 0, ""], Keys(second));
        Assert.Contains("Force Internet False", second.Host.Log.Infos);
        Assert.Contains("World Map Aktif", second.Host.Log.Infos);
        Assert.Contains("Attribution service off", second.Host.Log.Infos);
        Assert.DoesNotContain(RemoteConfig.BadWordLog, second.Host.Log.Infos);
    }

    /// <summary>
    /// All three statuses keep the earlier values; they differ in the log, where 404 passes without
    /// a warning and the other two leave one each.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    [InlineData(404)]
    public void Without_a_fresh_answer_the_values_of_the_last_one_stay_and_nothing_is_written(int status)
    {
        var fail = false;
        using var first = new GameRun(flagServer: Server(() => fail ? FlagServerAnswer.Failed("it broke", status) : FlagServerAnswer.Ok(Full)));
        Start(first);
        // A planted value that the kept answer does not have: if that answer were written again,
        // this would turn back into 3.
        first.Store.SetInt("interstitialLevelCount", 99);

        fail = true;
        using var second = first.NextRun();
        Start(second);

        Assert.Equal([99, "Type2", 1, 1, 1, 1, 1440, 30, 90, "foo,bar"], Keys(second));
        Assert.Contains(RemoteConfig.CachedLog, second.Host.Log.Infos);
        // The static count is not filled from the kept answer or the store either, or it would
        // read 3 or 99.
        Assert.Equal(0, GameSettings.interstitialLevelCount);
        Assert.Equal(status == 404 ? 0 : 1, second.Host.Log.Warnings.Count);
    }

    [Fact]
    public void A_first_run_without_a_connection_or_a_kept_answer_writes_the_defaults_and_notes_the_missing_connection()
    {
        using var run = new GameRun(flagServer: Server(() => FlagServerAnswer.Failed("Connection refused"), connected: false));
        // The same 5 goes into the store and the static field to show that they part: the defaults
        // overwrite the stored one with 0 and leave the static one alone.
        run.Store.SetInt("interstitialLevelCount", 5);
        GameSettings.interstitialLevelCount = 5;
        Start(run);

        // These defaults are not those for keys missing from a fresh answer: here the button type
        // is Type1 and the internet is required.
        Assert.Equal([0, "Type1", 0, 0, 1, 0, 0, 0, 0, ""], Keys(run));
        Assert.Equal(0, run.Store.GetInt(PersistentKeys.InternetConnected));
        Assert.Equal(5, GameSettings.interstitialLevelCount);
        // The loader chose before the fetch ended; the next start finds the connection required and missing.
        Assert.Equal(SceneNames.NoInternetScene, LoadScene.Target(run.Host));
    }

    /// <summary>
    /// Reports a connection and initializes without trouble, so the failure falls on the fetch
    /// alone. The exception travels in the returned task and surfaces when that task is awaited.
    /// </summary>
    private sealed class BrokenService : IRemoteSettingsService
    {
        public Task<bool> CheckConnectionAsync(CancellationToken cancellation = default) => Task.FromResult(true);

        public Task InitializeAsync(CancellationToken cancellation = default) => Task.CompletedTask;

        public Task<RemoteConfigResponse> FetchAsync(RemoteConfig.UserAttributes user, RemoteConfig.AppAttributes app, CancellationToken cancellation = default) =>
            Task.FromException<RemoteConfigResponse>(new InvalidOperationException("the service is down"));
    }

    [Fact]
    public void A_failing_service_ends_the_fetch_with_a_warning_and_writes_nothing_more()
    {
        using var run = new GameRun(flagServer: new FakeFlagServer());
        GameSession.Of(run.Host).remoteSettings = new BrokenService();
        // The default for this key without any answer is 1, so a 0 that survives proves that the
        // defaults were not written.
        run.Store.SetInt("forceInternet", 0);
        Start(run);
        Assert.Equal([RemoteConfig.FailedLog + "the service is down"], run.Host.Log.Warnings);
        Assert.Equal(0, run.Store.GetInt("forceInternet"));
        // The connection check comes before the fetch, so its result is stored even though the
        // fetch fails.
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.InternetConnected));
    }

    [Fact]
    public void The_loader_does_not_wait_for_the_fetch_and_a_late_answer_is_still_written()
    {
        var server = Server(() => FlagServerAnswer.Ok(Full));
        // Keeps the answers back until Release, so the login scene can be reached only if the
        // loader goes on without them.
        server.Hold = true;
        using var run = new GameRun(flagServer: server);
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveScene.Name == SceneNames.LoginScene, 20));

        server.Release();
        // The answer's continuation reaches the main thread through the thread pool: give it real time.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Stepping the host lets the main thread take the answer, and the short sleep leaves time
        // to the pool. The deadline turns a lost answer into a failed assertion instead of an
        // endless loop.
        while (run.Store.GetInt("wwAirButtonTimeSec") != 90 && DateTime.UtcNow < until)
        {
            Thread.Sleep(2);
            run.Host.Step();
        }

        Assert.Equal(90, run.Store.GetInt("wwAirButtonTimeSec"));
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public void A_run_without_any_server_leaves_the_stored_settings_alone()
    {
        using var run = new GameRun();
        // A connection check that ran and failed would turn this into 0.
        run.Store.SetInt(PersistentKeys.InternetConnected, 1);
        Start(run);
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.InternetConnected));
        // HasKey tells a key that was never written from one stored as 0.
        Assert.False(run.Store.HasKey("forceInternet"));
        Assert.Contains(RemoteConfig.NoServiceLog, run.Host.Log.Infos);
    }
}
