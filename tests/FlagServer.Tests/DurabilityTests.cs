/*
 * Writes flags over HTTP, then restarts, stops or goes around a server and compares the list it
 * gives with the answers clients received. The durability tests run on SQLite and on the
 * PostgreSQL case from PostgresData. The shared database tests start a second host on the first
 * one's connection string, so a write through one has to show in the other's next read. The
 * snapshot test needs no server: it checks the comparison that tells whether one view of the
 * database includes all that another saw.
 */
using System.Globalization;
using System.Net;

namespace Tervalor.FlagServer.Tests;

/// <summary>Nothing accepted is ever lost: across restarts, under concurrency and during shutdown.</summary>
public sealed class DurabilityTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task FlagsSurviveARestart(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var first = await server.Client.InsertAsync(Protocol.Flag("Japan", owner: "Before"));
        // Inserted last, so the flag that is deleted holds the highest id given out before the
        // restart.
        var deleted = await server.Client.InsertAsync(Protocol.Flag("Chile", owner: "Gone"));
        Assert.Equal(HttpStatusCode.OK, await server.Client.PostAsync("DeleteFlag.php", [new("FlagId", deleted.ToString(CultureInfo.InvariantCulture))]).StatusAsync());

        await server.RestartAsync();

        var flag = Assert.Single(await server.Client.SelectAllAsync());
        Assert.Equal((first.ToString(CultureInfo.InvariantCulture), "Japan", "Before"), (flag["FlagId"], flag["FlagCountry"], flag["OwnerName"]));
        // A server that worked out the next id from the rows still stored would hand out the
        // deleted id again here.
        var after = await server.Client.InsertAsync(Protocol.Flag());
        Assert.True(after > deleted, "ids keep growing across restarts");
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task ConcurrentInsertsFromManyClientsLoseNothing(StoreKind kind)
    {
        const int clients = 20;
        const int perClient = 10;
        await using var server = await ServerUnderTest.StartAsync(kind);

        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = server.BaseUrl };
            var ids = new List<(long Id, string Owner)>();
            for (var i = 0; i < perClient; i++)
            {
                // Unique for each insert, such as c3-7 for client 3's eighth flag, so an id can be
                // traced to the request that got it.
                var owner = $"c{c}-{i}";
                ids.Add((await client.InsertAsync(Protocol.Flag(owner: owner)), owner));
            }
            return ids;
        })).ToList();
        var inserted = (await Task.WhenAll(tasks)).SelectMany(x => x).ToList();

        // 20 clients with 10 inserts each must give 200 different ids.
        Assert.Equal(clients * perClient, inserted.Select(x => x.Id).Distinct().Count());
        var listed = (await server.Client.SelectAllAsync()).ToDictionary(f => long.Parse(f["FlagId"], CultureInfo.InvariantCulture), f => f["OwnerName"]);
        Assert.Equal(clients * perClient, listed.Count);
        // Counts alone would miss answers swapped between clients, so each returned id must lead
        // to the owner sent with it.
        foreach ((var id, var owner) in inserted)
            Assert.Equal(owner, listed[id]);
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task EveryAnsweredInsertIsStoredWhenTheServerStopsUnderLoad(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var baseUrl = server.BaseUrl;
        // Holds the tasks back until they are released together, so that the inserts overlap with
        // the stop.
        using var start = new SemaphoreSlim(0);
        var inserts = Enumerable.Range(0, 100).Select(i => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = baseUrl };
            await start.WaitAsync();
            try
            {
                using var response = await client.PostAsync("InsertFlag.php", Protocol.Flag(owner: "s" + i.ToString(CultureInfo.InvariantCulture)));
                // Only a success answer is a promise that the flag is stored. A null makes no
                // claim either way.
                return response.IsSuccessStatusCode ? "s" + i.ToString(CultureInfo.InvariantCulture) : null;
            }
            catch (HttpRequestException)
            {
                // The connection was refused or cut. The flag may or may not have been stored, so
                // the test expects nothing of it.
                return null;
            }
        })).ToList();
        start.Release(inserts.Count);
        await server.StopAsync();
        var answered = await Task.WhenAll(inserts);

        await server.RestartAsync();
        var stored = (await server.Client.SelectAllAsync()).Select(f => f["OwnerName"]).ToHashSet();
        // Checked in one direction only: the store may hold more than was answered, when an insert
        // was saved but its answer was lost. OfType drops the nulls.
        foreach (var owner in answered.OfType<string>())
            Assert.Contains(owner, stored);
    }
}

/// <summary>Several server processes on one PostgreSQL database act as one server.</summary>
public sealed class SharedDatabaseTests
{
    [Theory]
    [PostgresData]
    public async Task WritesThroughOneServerAreSeenByTheOthersNextRead(StoreKind kind)
    {
        await using var first = await ServerUnderTest.StartAsync(kind);
        await using var second = await FlagServerHost.StartAsync(new FlagServerOptions { Postgres = first.Options.Postgres });
        using var other = new HttpClient { BaseAddress = second.BaseUrl };

        // Both keep a serialised list; each write must reach the other one's next read.
        Assert.Empty(await other.SelectAllAsync());
        var id = await first.Client.InsertAsync(Protocol.Flag("Kenya"));
        Assert.Equal("Kenya", Assert.Single(await other.SelectAllAsync())["FlagCountry"]);

        // The update goes through the second server and is read through the first, so changes are
        // checked in both directions.
        var update = Protocol.Flag("Ghana");
        update["FlagId"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(System.Net.HttpStatusCode.OK, await other.PostAsync("UpdateFlag.php", update).StatusAsync());
        Assert.Equal("Ghana", Assert.Single(await first.Client.SelectAllAsync())["FlagCountry"]);

        Assert.Equal(System.Net.HttpStatusCode.OK, await first.Client.PostAsync("DeleteFlag.php", [new("FlagId", update["FlagId"])]).StatusAsync());
        Assert.Equal("veriyok", await other.GetStringAsync("SelectAllFlags.php"));
    }

    [Theory]
    [PostgresData]
    public async Task AProcessThatMissedPurgedTombstonesReadsEverythingAgain(StoreKind kind)
    {
        await using var first = await ServerUnderTest.StartAsync(kind);
        await using var second = await FlagServerHost.StartAsync(new FlagServerOptions { Postgres = first.Options.Postgres });
        using var other = new HttpClient { BaseAddress = second.BaseUrl };
        var gone = await first.Client.InsertAsync(Protocol.Flag("Cuba"));
        await first.Client.InsertAsync(Protocol.Flag("Iraq"));
        // Makes the second server hold both flags. Without this read it would have no outdated
        // Cuba to get rid of later.
        Assert.Equal(2, (await other.SelectAllAsync()).Count);

        // The delete's tombstone is purged before the second process fetches again, as after a long absence.
        Assert.Equal(System.Net.HttpStatusCode.OK, await first.Client.PostAsync("DeleteFlag.php", [new("FlagId", gone.ToString(CultureInfo.InvariantCulture))]).StatusAsync());
        await using (var connection = new Npgsql.NpgsqlConnection(first.Options.Postgres))
        {
            await connection.OpenAsync();
            // Emptying flag_deletions removes the only notice that Cuba is gone. Setting
            // purged_before a minute ahead makes what the second server has fetched so far older
            // than the purge, so asking for changes alone is no longer enough.
            await using var purge = new Npgsql.NpgsqlCommand("DELETE FROM flag_deletions; UPDATE flag_store SET purged_before = now() + interval '1 minute'", connection);
            await purge.ExecuteNonQueryAsync();
        }
        // Had the second server only added changes to its old list, Cuba would still be in it.
        Assert.Equal("Iraq", Assert.Single(await other.SelectAllAsync())["FlagCountry"]);
    }
}

/// <summary>Which of two database snapshots is the later one decides whose fetched changes are kept.</summary>
public sealed class SnapshotOrderTests
{
    /// <summary>
    /// The text is PostgreSQL's xmin:xmax:open list: transactions below xmin have ended, those from
    /// xmax on are unseen, and the listed ones between are still open. For 5:20:7,9 against
    /// 8:25:9,21, the second lacks 9, 21 and everything from 25 on. The first did not see 9 either,
    /// and the rest lie beyond its 20, so the answer is true.
    /// </summary>
    [Theory]
    [InlineData("10:10:", "10:10:", true)]
    [InlineData("10:10:", "10:12:", true)]
    [InlineData("10:12:", "10:10:", false)]       // the other one cannot see transaction 10 or 11
    [InlineData("10:12:11", "12:12:", true)]      // 11 has ended since
    [InlineData("10:12:", "10:12:11", false)]     // 11 was seen ended, then open again: not later
    [InlineData("5:20:7,9", "8:25:9,21", true)]   // 9 still open; 21 started after the first was taken
    [InlineData("5:20:7,9", "5:25:7,9,11", false)] // 11 had ended for the first but is open for the other
    public void ALaterSnapshotSeesEverythingAnEarlierOneSaw(string earlier, string later, bool seen) =>
        Assert.Equal(seen, Storage.PostgresFlagStore.Snapshot.Parse(earlier).IsSeenBy(Storage.PostgresFlagStore.Snapshot.Parse(later)));
}
