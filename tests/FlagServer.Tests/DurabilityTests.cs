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
        long first = await server.Client.InsertAsync(Protocol.Flag("Japan", owner: "Before"));
        long deleted = await server.Client.InsertAsync(Protocol.Flag("Chile", owner: "Gone"));
        Assert.Equal(HttpStatusCode.OK, await server.Client.PostAsync("DeleteFlag.php", [new("FlagId", deleted.ToString(CultureInfo.InvariantCulture))]).StatusAsync());

        await server.RestartAsync();

        var flag = Assert.Single(await server.Client.SelectAllAsync());
        Assert.Equal((first.ToString(CultureInfo.InvariantCulture), "Japan", "Before"), (flag["FlagId"], flag["FlagCountry"], flag["OwnerName"]));
        long after = await server.Client.InsertAsync(Protocol.Flag());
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
            for (int i = 0; i < perClient; i++)
            {
                string owner = $"c{c}-{i}";
                ids.Add((await client.InsertAsync(Protocol.Flag(owner: owner)), owner));
            }
            return ids;
        })).ToList();
        var inserted = (await Task.WhenAll(tasks)).SelectMany(x => x).ToList();

        Assert.Equal(clients * perClient, inserted.Select(x => x.Id).Distinct().Count());
        var listed = (await server.Client.SelectAllAsync()).ToDictionary(f => long.Parse(f["FlagId"], CultureInfo.InvariantCulture), f => f["OwnerName"]);
        Assert.Equal(clients * perClient, listed.Count);
        foreach ((long id, string owner) in inserted)
            Assert.Equal(owner, listed[id]);
    }

    [Fact]
    public async Task EveryAnsweredInsertIsStoredWhenTheServerStopsUnderLoad()
    {
        await using var server = await ServerUnderTest.StartAsync(StoreKind.Sqlite);
        Uri baseUrl = server.BaseUrl;
        using var start = new SemaphoreSlim(0);
        var inserts = Enumerable.Range(0, 100).Select(i => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = baseUrl };
            await start.WaitAsync();
            try
            {
                using HttpResponseMessage response = await client.PostAsync("InsertFlag.php", Protocol.Flag(owner: "s" + i.ToString(CultureInfo.InvariantCulture)));
                return response.IsSuccessStatusCode ? "s" + i.ToString(CultureInfo.InvariantCulture) : null;
            }
            catch (HttpRequestException)
            {
                return null;
            }
        })).ToList();
        start.Release(inserts.Count);
        await server.StopAsync();
        string?[] answered = await Task.WhenAll(inserts);

        await server.RestartAsync();
        var stored = (await server.Client.SelectAllAsync()).Select(f => f["OwnerName"]).ToHashSet();
        foreach (string owner in answered.OfType<string>())
            Assert.Contains(owner, stored);
    }
}
