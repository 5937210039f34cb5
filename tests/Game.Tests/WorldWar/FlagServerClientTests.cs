/*
 * Drives HttpFlagServerClient over loopback sockets, in some tests directly through SendAsync and
 * in others through a GameRun whose map scene sends the requests. RealServer supplies a working
 * server over an empty database, while ScriptedServer supplies fixed answers, delays and dropped
 * connections. The map tests share an order: build the run, write a battle's result to its store
 * if there is one, open the map, let it settle, then read flags and log. Servers are declared
 * before the clients that use them, so disposal runs the other way round and a client goes before
 * its server.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;
using Tervalor.FlagServer;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>The flag client over real HTTP: against the real flag server on loopback, and against servers that misbehave.</summary>
public partial class FlagServerClientTests
{
    /// <summary>
    /// Time-out handed to the clients. It is long so that a busy machine does not turn a good
    /// answer into a failure; the slow case below uses half a second instead.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>A real flag server on a loopback port over a fresh SQLite file.</summary>
    private sealed class RealServer : IAsyncDisposable
    {
        /// <summary>
        /// A folder of its own per instance keeps flags planted by one test out of another's list.
        /// </summary>
        private readonly string folder = Directory.CreateTempSubdirectory("tervalor-wwclient-").FullName;
        /// <summary>
        /// Null until StartAsync has assigned it, so BaseUrl may be read only on an instance that
        /// came from there.
        /// </summary>
        private RunningFlagServer? running;

        public Uri BaseUrl => running!.BaseUrl;

        /// <summary>
        /// Starting the host has to be awaited, which a constructor cannot do, hence a factory.
        /// </summary>
        public static async Task<RealServer> StartAsync()
        {
            var server = new RealServer();
            server.running = await FlagServerHost.StartAsync(new FlagServerOptions { Database = Path.Combine(server.folder, "flags.db") });
            return server;
        }

        public async ValueTask DisposeAsync()
        {
            // The server stops before the folder goes, because the database file it works on lies
            // in there and an open file can block the deletion.
            if (running != null)
            {
                await running.StopAsync();
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The player's country is set here because a flag planted after a victory shows it: "Turkey"
    /// comes back as the new flag's picture. The caller disposes the run.
    /// </summary>
    private static GameRun Run(HttpFlagServerClient client)
    {
        var run = new GameRun(flagServer: client);
        run.Store.SetString(PersistentKeys.PlayerFlag, "Turkey");
        return run;
    }

    /// <summary>
    /// Writes to the store what the map reads after a won battle, so it must run before
    /// WorldMapStage.Open. An empty attacked id stands for ground nobody held: a flag is inserted
    /// and none deleted.
    /// </summary>
    private static void Victory(GameRun run, string attacked, string owner = "Ayşe Yılmaz")
    {
        var s = run.Store;
        s.SetInt(PersistentKeys.WWVictory, 1);
        s.SetString(PersistentKeys.AttackedFlagId, attacked);
        s.SetString(PersistentKeys.SelectedFlagCountry, "Turkey");
        // Decimal commas on purpose: "10,5 -4,25 0" must arrive on the map as (10.5, -4.25, 0).
        s.SetString(PersistentKeys.SelectedFlagPosition, "10,5 -4,25 0");
        s.SetString(PersistentKeys.SelectedOwnerName, owner);
        s.SetString(PersistentKeys.SelectedOwnerData, "Soldier_Type1,Tank_Type2,,,,,,,,");
        s.SetString(PersistentKeys.SelectedCreateDate, "10.03.2027");
    }

    /// <summary>
    /// Plants a flag by a direct post, without a game, and returns the new id as text. The id is
    /// the first run of digits in the reply, so a reply beginning "Flag 12" gives "12".
    /// </summary>
    private static async Task<string> PlantAsync(IFlagServerClient client, string country, string position, string owner)
    {
        var answer = await client.SendAsync(FlagServerRequest.Post(FlagServerRequest.InsertFlag,
            new("FlagCountry", country), new("FlagPosition", position), new("OwnerName", owner),
            new("OwnerData", ",,,,,,,,,"), new("CreateDate", "01.03.2027")));
        Assert.True(answer.Succeeded, answer.Error);
        return FirstNumber().Match(answer.Text).Value;
    }

    /// <summary>
    /// Reads the flags as a player would see them: the country from the picture's name, the owner
    /// from the label, the position relative to the parent. The tests compare the list in order,
    /// and a flag without picture or label makes it throw.
    /// </summary>
    private static List<(string Country, string Owner, Vector3 At)> Map(GameRun run) =>
        [.. WorldMapStage.Flags(run.Host).Select(f => (
            f.GetComponent<SpriteRenderer>()!.SpriteName!,
            f.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value,
            f.Transform.LocalPosition))];

    [Fact]
    public async Task A_victory_against_the_real_server_replaces_the_attacked_flag_and_the_map_shows_it_at_once()
    {
        await using var server = await RealServer.StartAsync();
        using var client = new HttpFlagServerClient(server.BaseUrl, Patience);
        // Mali is the flag under attack and Togo a bystander, so the map can prove that the
        // deletion hit one flag and spared the other.
        var attacked = await PlantAsync(client, "Mali", "1 1 0", "Moussa");
        await PlantAsync(client, "Togo", "2 2 0", "Kofi");

        using var run = Run(client);
        Victory(run, attacked);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        // Letters beyond ASCII travel as escapes, so the game's cleaning leaves the owner's name whole.
        Assert.Equal([("Togo", "Kofi", new Vector3(2, 2, 0)), ("Turkey", "Ayşe Yılmaz", new Vector3(10.5f, -4.25f, 0))], Map(run));
        Assert.Contains(run.Host.Log.Infos, l => l == MySQLManager.DeleteOk + $"Flag {attacked} deleted");
        // The new flag's id is not known here, so only the start of the reply is compared; the
        // deletion above is checked with its id.
        Assert.Contains(run.Host.Log.Infos, l => l.StartsWith(MySQLManager.InsertOk + "Flag ", StringComparison.Ordinal));
        Assert.Empty(run.Host.Log.Warnings);
        Assert.Empty(run.Host.Log.Errors);

        // A defeat afterwards changes nothing on the server; the next visit shows the same map.
        var map = Map(run);
        using var next = run.NextRun();
        // The attacked id below stays filled in while the victory is 0, which shows that an id
        // alone sends no deletion.
        next.Store.SetInt(PersistentKeys.WWVictory, 0);
        next.Store.SetString(PersistentKeys.AttackedFlagId, "3");
        var again = WorldMapStage.Open(next);
        WorldMapStage.Settle(next, again);
        Assert.Equal(map, Map(next));
        Assert.DoesNotContain(next.Host.Log.Infos, l => l.StartsWith("Flag ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refresh_brings_in_what_others_planted_and_an_unchanged_list_is_not_downloaded_again()
    {
        await using var server = await RealServer.StartAsync();
        using var client = new HttpFlagServerClient(server.BaseUrl, Patience);
        await PlantAsync(client, "Mali", "1 1 0", "Moussa");
        using var run = Run(client);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        Assert.Equal(["Mali"], Map(run).Select(f => f.Country));

        // A second client stands for another player: it has its own kept list and tag, and
        // planting through it tells the first client nothing.
        using var other = new HttpFlagServerClient(server.BaseUrl, Patience);
        await PlantAsync(other, "Peru", "-30 -20 0", "Rosa");
        // The map learns of Peru by asking again. The tag from its first download no longer fits
        // the changed list, so the server sends the whole list.
        manager.RefreshFlags();
        WorldMapStage.Settle(run, manager);
        Assert.Equal(["Mali", "Peru"], Map(run).Select(f => f.Country));

        // The map's client already holds the newest list; another client downloads it once, then no more.
        var fresh = await other.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
        var same = await other.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
        var mapAgain = await client.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
        Assert.False(fresh.Unchanged);
        Assert.Equal(200, fresh.Status);
        // The other client had posted but never read the list, so its first read was a full 200
        // and its second a 304. The map's client got the newest list in the refresh, so its very
        // next read is already unchanged.
        Assert.True(same.Unchanged && mapAgain.Unchanged);
        Assert.Equal(304, same.Status);
        // A 304 carries no body, so equal texts mean that the client filled in the list it had
        // kept.
        Assert.Equal(fresh.Text, same.Text);
        Assert.Equal(fresh.Text, mapAgain.Text);
    }

    [Fact]
    public async Task The_list_is_asked_for_compressed_and_with_the_last_tag_and_a_304_gives_the_kept_list()
    {
        const string list = "[{\"FlagId\":\"1\",\"FlagCountry\":\"Mali\",\"FlagPosition\":\"1 1 0\",\"OwnerName\":\"M\",\"OwnerData\":\",,,,,,,,,\",\"CreateDate\":\"01.03.2027\"}]";
        var calls = 0;
        // The counter makes the first request a full answer with a tag and later ones a bare 304.
        // Both requests are awaited in turn, so the count needs no lock.
        await using var server = new ScriptedServer(path => ++calls == 1
            ? new ScriptedServer.Script(200, list, Headers: "ETag: \"abc-gzip\"\r\nX-Flags-Stale: 42\r\n")
            : new ScriptedServer.Script(304));
        using var client = new HttpFlagServerClient(server.BaseUrl, Patience);

        var first = await client.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
        var second = await client.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));

        var heads = server.Heads.ToArray();
        // In these patterns "i" ignores case and "m" lets ^ match at the start of each header
        // line, since a head is one string of many lines.
        Assert.Matches("(?im)^Accept-Encoding:.*gzip", heads[0]);
        Assert.Matches("(?im)^Accept-Encoding:.*br", heads[0]);
        // With nothing kept yet there is no tag to send; the second request must return the tag
        // exactly as received, quotes included.
        Assert.DoesNotMatch("(?im)^If-None-Match:", heads[0]);
        Assert.Matches("(?im)^If-None-Match: \"abc-gzip\"", heads[1]);
        Assert.Equal(list, first.Text);
        Assert.Equal(42, first.StaleSeconds);
        Assert.True(second.Succeeded && second.Unchanged);
        // The 304 script has an empty body, so this text can come only from the first answer.
        Assert.Equal(list, second.Text);
    }

    [Fact]
    public async Task A_list_kept_in_the_data_folder_spares_the_next_run_its_download_and_only_for_the_same_server()
    {
        const string list = "[{\"FlagId\":\"1\",\"FlagCountry\":\"Mali\"}]";
        await using var server = new ScriptedServer(_ => new ScriptedServer.Script(200, list, Headers: "ETag: \"v1\"\r\n"));
        await using var other = new ScriptedServer(_ => new ScriptedServer.Script(200, "veriyok", Headers: "ETag: \"v9\"\r\n"));
        var folder = Directory.CreateTempSubdirectory("tervalor-list-").FullName;
        try
        {
            // Disposing this client before the next one is built leaves the folder as the one
            // thing they share, as between two runs of the game.
            using (var first = new HttpFlagServerClient(server.BaseUrl, Patience) { ListCacheFolder = folder })
            {
                Assert.False((await first.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags))).Unchanged);
            }

            // From here the server gives no list at all, so the text checked below must have been
            // read from the folder.
            server.Reply = _ => new ScriptedServer.Script(304);
            using (var next = new HttpFlagServerClient(server.BaseUrl, Patience) { ListCacheFolder = folder })
            {
                var answer = await next.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
                Assert.True(answer.Unchanged);
                Assert.Equal(list, answer.Text);
                Assert.Matches("(?im)^If-None-Match: \"v1\"", server.Heads.Last());
            }

            // Same folder, different address: the kept list and its tag must not be used, or one
            // server's flags would be shown as another's.
            using (var elsewhere = new HttpFlagServerClient(other.BaseUrl, Patience) { ListCacheFolder = folder })
            {
                Assert.Equal("veriyok", (await elsewhere.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags))).Text);
                Assert.DoesNotMatch("(?im)^If-None-Match:", other.Heads.Single());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_setting_that_is_no_usable_address_fails_every_request_with_its_reason()
    {
        Assert.False(HttpFlagServerClient.TryParseBaseUrl("http://flags.example.org/ww/", out _, out var plain));
        Assert.Contains("https://", plain, StringComparison.Ordinal);
        Assert.False(HttpFlagServerClient.TryParseBaseUrl("ftp://flags.example.org/", out _, out _));
        Assert.False(HttpFlagServerClient.TryParseBaseUrl("https://flags.example.org/ww/?x=1", out _, out _));
        Assert.True(HttpFlagServerClient.TryParseBaseUrl("https://flags.example.org/ww", out var url, out _));
        // The slash is added because a relative address replaces the last segment of a base
        // without one: "x.php" against "/ww" gives "/x.php", against "/ww/" gives "/ww/x.php".
        Assert.Equal("https://flags.example.org/ww/", url!.ToString());
        Assert.True(HttpFlagServerClient.TryParseBaseUrl("http://127.0.0.1:5080/", out _, out _));

        // The run has to exist first: building it with these settings is what decides the client
        // that GameSettings.FlagServer returns.
        using var run = new GameRun(GameRun.ShippedSettings with { FlagServerUrl = "http://flags.example.org/" });
        var answer = await GameSettings.FlagServer.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
        Assert.False(answer.Succeeded);
        Assert.StartsWith("The flag server address cannot be used: ", answer.Error, StringComparison.Ordinal);
        // The reason is logged once, in the same words as the answer's error.
        Assert.Equal([answer.Error], run.Host.Log.Warnings);
    }

    /// <summary>
    /// Columns: the case's name, the server's script, and how the list's warning must begin. For
    /// "dropped" only the prefix is given, so the wording of the broken connection stays open.
    /// </summary>
    public static TheoryData<string, ScriptedServer.Script, string> BadAnswers() => new()
    {
        { "500", new(500, "oops"), MySQLManager.RetrieveError + "HTTP/1.1 500 Internal Server Error" },
        { "503", new(503, "later", Headers: "Retry-After: 5\r\n"), MySQLManager.RetrieveError + "HTTP/1.1 503 Service Unavailable (the server asks to come back in 5 s)" },
        { "slow", new(200, "veriyok", Delay: TimeSpan.FromSeconds(5)), MySQLManager.RetrieveError + "The flag server did not answer within 0.5 s" },
        { "dropped", new(200, Drop: true), MySQLManager.RetrieveError },
    };

    /// <summary>
    /// Opening the map after a victory sends the insert and then the list, and the script fails
    /// both.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_server_that_fails_the_list_shows_the_notice_and_hides_the_button(string what, ScriptedServer.Script script, string warning)
    {
        await using var server = new ScriptedServer(_ => script);
        // Only the slow server meets the short time-out; the others answer well within a loaded machine's patience.
        using var client = new HttpFlagServerClient(server.BaseUrl, what == "slow" ? TimeSpan.FromSeconds(0.5) : Patience);
        using var run = Run(client);
        // The empty id means no deletion is sent, which is why two warnings are expected and not
        // three.
        Victory(run, "");
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        Assert.True(WorldMapStage.NoInternet(run.Host).ActiveSelf, what);
        Assert.False(WorldMapStage.SelectButton(run.Host).ActiveSelf);
        Assert.Empty(WorldMapStage.Flags(run.Host));
        Assert.Equal(2, run.Host.Log.Warnings.Count);
        // Both requests fail for the same reason, so the insert's warning is built by swapping the
        // prefix: for "500" it is InsertError followed by "HTTP/1.1 500 Internal Server Error".
        Assert.StartsWith(MySQLManager.InsertError + warning[MySQLManager.RetrieveError.Length..], run.Host.Log.Warnings[0], StringComparison.Ordinal);
        Assert.StartsWith(warning, run.Host.Log.Warnings[1], StringComparison.Ordinal);
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public async Task A_server_that_never_started_fails_every_request_with_why()
    {
        // The address may be a task still to finish. A faulted one stands for a server that failed
        // to start, and its exception's message must reach the answer.
        using var client = new HttpFlagServerClient(Task.FromException<Uri>(new IOException("flags.db is in use")), Patience);
        var answer = await client.SendAsync(FlagServerRequest.Get(FlagServerRequest.SelectAllFlags));
        Assert.Equal("The flag server is not available: flags.db is in use", answer.Error);
        Assert.Equal("", client.BaseUrl);
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_a_refused_connection_once_per_request()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is open and then
        // released, which leaves an address where nobody listens.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var client = new HttpFlagServerClient(new Uri($"http://127.0.0.1:{port}/"), Patience);
        using var run = Run(client);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        // Without a victory the list is the one request, so a single warning also shows that a
        // refusal is not tried again.
        var warning = Assert.Single(run.Host.Log.Warnings);
        Assert.StartsWith(MySQLManager.RetrieveError, warning, StringComparison.Ordinal);
        Assert.Contains("refused", warning, StringComparison.OrdinalIgnoreCase);
        Assert.True(WorldMapStage.NoInternet(run.Host).ActiveSelf);
        // Nothing else here is awaited, and the compiler warns about an async method without an
        // await.
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Odd_lists_from_a_real_connection_place_what_can_be_placed()
    {
        var answer = "[]";
        // The lambda captures the variable, not its value, so assigning to answer later changes
        // what the next request gets.
        await using var server = new ScriptedServer(_ => new ScriptedServer.Script(200, answer));
        using var client = new HttpFlagServerClient(server.BaseUrl, Patience);
        using var run = Run(client);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        Assert.Empty(WorldMapStage.Flags(run.Host));
        // An empty list is a success: no flags, but the button stays, unlike after a failed
        // request.
        Assert.True(WorldMapStage.SelectButton(run.Host).ActiveSelf);

        // "1.5;2 0" has two parts between spaces instead of three, and its flag lands at zero. "x
        // y z" has three parts that are no numbers, and its flag goes to UnreadablePosition.
        // Neither date can be read, yet both flags are placed.
        answer = "[{\"FlagId\":\"4\",\"FlagCountry\":\"Mali\",\"FlagPosition\":\"1.5;2 0\",\"OwnerName\":\"A\",\"OwnerData\":\"\",\"CreateDate\":\"soon\"}," +
            "{\"FlagId\":\"5\",\"FlagCountry\":\"Togo\",\"FlagPosition\":\"x y z\",\"OwnerName\":\"B\",\"OwnerData\":\"\",\"CreateDate\":\"2027-13-45\"}]";
        run.Store.SetInt(PersistentKeys.wwFlagVisibleMinuate, 60);
        var second = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, second);
        Assert.Equal([Vector3.Zero, MySQLManager.UnreadablePosition], Map(run).Select(f => f.At));
        // Warnings come flag by flag, position before date. The age warnings are cut at " is" so
        // that the rest of their wording is not compared; the others must match whole.
        Assert.Equal(
            [MySQLManager.PositionFormatWarning, MySQLManager.VisibleAgeError + "\"soon\"", "StringToVector3 Hatasi\"x\" is not a number", MySQLManager.VisibleAgeError + "\"2027-13-45\""],
            run.Host.Log.Warnings.Select(w => w.StartsWith(MySQLManager.VisibleAgeError, StringComparison.Ordinal) ? w[..w.IndexOf(" is", StringComparison.Ordinal)] : w));

        // Broken off in mid-record. An unreadable list logs one error and leaves the two flags
        // already on the map.
        answer = "[{\"FlagId\":\"4\",";
        second.SelectAllFlags();
        WorldMapStage.Settle(run, second);
        Assert.Single(run.Host.Log.Errors, e => e.StartsWith(MySQLManager.ListUnreadable, StringComparison.Ordinal));
        Assert.Equal(2, WorldMapStage.Flags(run.Host).Count);
    }

    /// <summary>
    /// Spelt [0-9] because \d in .NET also matches digits of other scripts. Without a match the
    /// value is an empty string.
    /// </summary>
    [GeneratedRegex("[0-9]+")]
    private static partial Regex FirstNumber();
}
