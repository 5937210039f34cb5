/*
 * Starts a real server for each test and talks to it over HTTP, so routing, form parsing, storage
 * and the JSON answer are checked together. Tests plant flags through InsertAsync, read them back
 * through SelectAllAsync, and use StatusAsync where only the status matters. No state is shared
 * between tests; ids and row counts are meaningful only within the server a test started. Tests
 * taking a StoreKind repeat the same steps on SQLite and Postgres, while those about methods and
 * the prefix use SQLite alone.
 */
using System.Net;

namespace Tervalor.FlagServer.Tests;

/// <summary>The six endpoints as the game uses them, on both stores.</summary>
public sealed class ProtocolTests
{
    /// <summary>
    /// One long scenario: each step relies on the ids and rows left by the step before, so the
    /// steps cannot be reordered.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task RoundTripKeepsPlantingOrderAndEndsWithVeriyok(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var client = server.Client;

        // Asked before any insert, this also proves that the store starts empty, which the index
        // comparisons below depend on. An empty list is answered with this bare word and not with
        // an empty JSON array.
        using (var empty = await client.GetAsync("SelectAllFlags.php"))
        {
            Assert.Equal(HttpStatusCode.OK, empty.StatusCode);
            Assert.Equal("veriyok", await empty.Content.ReadAsStringAsync());
        }

        // The rows differ in notation on purpose: decimal points and commas, two date styles, an
        // empty owner. OwnerData has ten comma-separated places, so nine commas alone are an army
        // without units.
        var planted = new[]
        {
            Protocol.Flag("Turkey", "10.5 -4.25 0", "Ali", "Soldier_Type1,Tank_Type3,,,,,,,,", "25.12.2026"),
            Protocol.Flag("Germany", "1,5 2,5 0", "Jürgen Öztürk", "Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1,Drone_Type1", "2026-12-24 18:30:00"),
            Protocol.Flag("Brazil", "-3 7 0", "", ",,,,,,,,,", "01.01.2027"),
        };
        var ids = new List<long>();
        foreach (var flag in planted)
            ids.Add(await client.InsertAsync(flag));
        Assert.Equal(ids.Count, ids.Distinct().Count());

        var listed = await client.SelectAllAsync();
        // Ids are compared in order, not as a set. That is what allows the loop below to match
        // planted[i] with listed[i].
        Assert.Equal(ids.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), listed.Select(f => f["FlagId"]));
        for (var i = 0; i < planted.Length; i++)
        {
            // Fields are compared as text, so a server that turned "1,5 2,5 0" into "1.5 2.5 0" or
            // rewrote a date would fail here.
            foreach (var field in Protocol.Fields)
                Assert.Equal(planted[i][field], listed[i][field]);
        }

        // Reading one flag gives the same record.
        using (var one = await client.PostAsync("SelectFlag.php", [new("FlagId", ids[1].ToString(System.Globalization.CultureInfo.InvariantCulture))]))
        {
            Assert.Equal(HttpStatusCode.OK, one.StatusCode);
            // The answer is a single JSON object, not a list of one. Parsing it undoes any
            // escapes, so the name is compared as the player typed it.
            using var record = System.Text.Json.JsonDocument.Parse(await one.Content.ReadAsStringAsync());
            Assert.Equal("Jürgen Öztürk", record.RootElement.GetProperty("OwnerName").GetString());
        }

        // An update changes the fields and keeps the flag's place in the list.
        var changed = Protocol.Flag("France", "0 0 0", "Marie", "Aircraft_Type5,,,,,,,,,", "26.12.2026");
        // The update sends the full set of fields along with the id. The first flag is used
        // because a store that sorted by last change, or deleted and inserted again, would move it
        // away from listed[0].
        var update = new Dictionary<string, string>(changed) { ["FlagId"] = ids[0].ToString(System.Globalization.CultureInfo.InvariantCulture) };
        Assert.Equal(HttpStatusCode.OK, await client.PostAsync("UpdateFlag.php", update).StatusAsync());
        listed = await client.SelectAllAsync();
        Assert.Equal(ids[0].ToString(System.Globalization.CultureInfo.InvariantCulture), listed[0]["FlagId"]);
        foreach (var field in Protocol.Fields)
            Assert.Equal(changed[field], listed[0][field]);

        // Deleting one leaves the others in order; deleting them all gives "veriyok" again.
        Assert.Equal(HttpStatusCode.OK, await client.PostAsync("DeleteFlag.php", [new("FlagId", ids[1].ToString(System.Globalization.CultureInfo.InvariantCulture))]).StatusAsync());
        // The middle flag was removed, so a survivor is expected from either side of the gap.
        Assert.Equal([ids[0], ids[2]], (await client.SelectAllAsync()).Select(f => long.Parse(f["FlagId"], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(HttpStatusCode.NotFound, await client.PostAsync("SelectFlag.php", [new("FlagId", ids[1].ToString(System.Globalization.CultureInfo.InvariantCulture))]).StatusAsync());
        foreach (var id in new[] { ids[0], ids[2] })
            Assert.Equal(HttpStatusCode.OK, await client.PostAsync("DeleteFlag.php", [new("FlagId", id.ToString(System.Globalization.CultureInfo.InvariantCulture))]).StatusAsync());
        Assert.Equal("veriyok", await client.GetStringAsync("SelectAllFlags.php"));

        // Ids are never handed out twice, so an old "AttackedFlagId" can never hit someone else's new flag.
        var next = await client.InsertAsync(Protocol.Flag());
        // The table is empty at this point, so a store that took the highest id present plus one
        // would start over at 1. Comparing with the largest earlier id catches that.
        Assert.True(next > ids.Max());
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task LettersBeyondAsciiSurviveTheGamesCleaning(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind, o => o.ArmyCheck = ArmyCheckMode.Pattern);
        (string Country, string Owner)[] planted =
        [
            ("Côte_d'Ivoire", "Jürgen Öztürk"),
            ("Curaçao", "Ελένη Παπαδοπούλου"),
            ("São_Tomé_and_Príncipe", "李小龙"),
            ("Türkiye", "Zoë \"Q\" \\ back/slash"),
            ("Réunion", "😀 Ŋ ß ﬁ"),
        ];
        foreach ((var country, var owner) in planted)
            await server.Client.InsertAsync(Protocol.Flag(country, owner: owner));

        // Plain and compressed, the answer the game receives is printable ASCII, so its cleaning removes nothing.
        foreach (var encoding in new[] { null, "gzip", "br" })
        {
            // A request message can be sent only once, so each round builds its own. The null
            // round sends no Accept-Encoding and covers the plain answer.
            using var request = new HttpRequestMessage(HttpMethod.Get, "SelectAllFlags.php");
            if (encoding is not null)
                request.Headers.AcceptEncoding.ParseAdd(encoding);
            using var response = await server.Client.SendAsync(request);
            var raw = System.Text.Encoding.UTF8.GetString(await Transfer.BodyAsync(response));
            // Equality here means cleaning is a no-op on the whole answer; the comparisons below
            // then show that the escaped names still decode to what was planted.
            Assert.Equal(raw, GameCleaning.CleanString(raw));
            var flags = GameCleaning.ReadFlags(GameCleaning.CleanString(raw));
            Assert.Equal(planted.Select(p => p.Country), flags.Select(f => f["FlagCountry"]));
            Assert.Equal(planted.Select(p => p.Owner), flags.Select(f => f["OwnerName"]));
        }
    }

    [Theory]
    [InlineData(StoreKind.Sqlite, "SelectFlag.php")]
    [InlineData(StoreKind.Sqlite, "DeleteFlag.php")]
    [InlineData(StoreKind.Sqlite, "UpdateFlag.php")]
    [PostgresData("SelectFlag.php")]
    [PostgresData("DeleteFlag.php")]
    [PostgresData("UpdateFlag.php")]
    public async Task UnknownIdsAre404AndMalformedIdsAre400(StoreKind kind, string endpoint)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var id = await server.Client.InsertAsync(Protocol.Flag());

        // 9223372036854775807 is the largest long, so it is a well-formed id that merely matches
        // nothing; one more overflows and is malformed. Zero, negative numbers and a leading space
        // are malformed too. An empty string sends the field without a value, null leaves it out.
        var cases = new (string? Id, HttpStatusCode Expected)[]
        {
            ((id + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), HttpStatusCode.NotFound),
            ("9223372036854775807", HttpStatusCode.NotFound),
            ("9223372036854775808", HttpStatusCode.BadRequest),
            ("99999999999999999999", HttpStatusCode.BadRequest),
            ("0", HttpStatusCode.BadRequest),
            ("-1", HttpStatusCode.BadRequest),
            ("", HttpStatusCode.BadRequest),
            (" 1", HttpStatusCode.BadRequest),
            ("1 OR 1=1", HttpStatusCode.BadRequest),
            ("abc", HttpStatusCode.BadRequest),
            (null, HttpStatusCode.BadRequest),
        };
        foreach ((var flagId, var expected) in cases)
        {
            // An update needs its other fields filled in, otherwise a 400 could come from a
            // missing country instead of the id. "France" would show up in the final check if an
            // update were applied by mistake.
            var form = endpoint == "UpdateFlag.php" ? Protocol.Flag("France") : [];
            if (flagId is not null)
                form["FlagId"] = flagId;
            Assert.True(expected == await server.Client.PostAsync(endpoint, form).StatusAsync(), $"{endpoint} with FlagId '{flagId}'");
        }

        var flags = await server.Client.SelectAllAsync();
        // One flag, still "Turkey", shows that none of the refused calls deleted, changed or added
        // a row.
        Assert.Equal("Turkey", Assert.Single(flags)["FlagCountry"]);
    }

    [Theory]
    [InlineData("GET", "InsertFlag.php")]
    [InlineData("POST", "SelectAllFlags.php")]
    [InlineData("POST", "DeleteAllFlags.php")]
    public async Task WrongMethodsAreRefused(string method, string endpoint)
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        using var request = new HttpRequestMessage(new HttpMethod(method), endpoint);
        using var response = await server.Client.SendAsync(request);
        // 405 and not 404: the path is known, only the method is wrong.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task EndpointsLiveUnderThePrefix()
    {
        // The prefix is given without slashes, yet the base address must end in one. Without it, a
        // relative "SelectAllFlags.php" would replace "flags" instead of being appended.
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite, o => o.Prefix = "ww/flags");
        Assert.EndsWith("/ww/flags/", server.BaseUrl.AbsoluteUri, StringComparison.Ordinal);
        Assert.Equal("veriyok", await server.Client.GetStringAsync("SelectAllFlags.php"));
        Assert.Equal("Healthy", await server.Client.GetStringAsync("health"));
        // The leading slash drops the prefix from the address, so this asks at the root, where
        // nothing may answer.
        Assert.Equal(HttpStatusCode.NotFound, await server.Client.GetAsync(new Uri(server.BaseUrl, "/SelectAllFlags.php")).StatusAsync());
    }
}
