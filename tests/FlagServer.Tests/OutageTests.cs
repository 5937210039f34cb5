using System.Diagnostics;
using System.Net;

namespace Tervalor.FlagServer.Tests;

/// <summary>A database that stops answering: every request still gets a prompt answer, and the server recovers.</summary>
public sealed class OutageTests
{
    [Theory]
    [PostgresData]
    public async Task AStalledDatabaseGetsAnswersWithinTheTimeoutAndTheServerRecovers(StoreKind kind)
    {
        var admin = Environment.GetEnvironmentVariable(PostgresDataAttribute.Variable)!;
        await using var proxy = StallingProxy.To(admin);
        await using var server = await ServerUnderTest.StartAsync(kind, o =>
        {
            o.Postgres = proxy.Redirect(o.Postgres!);
            o.DatabaseTimeoutSeconds = 1;
        });
        // The client would give up long after the server should have answered.
        using var client = new HttpClient { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(20) };
        var id = await client.InsertAsync(Protocol.Flag("Mali"));
        await client.InsertAsync(Protocol.Flag("Togo"));
        using (var fresh = await client.GetAsync("SelectAllFlags.php"))
            Assert.False(fresh.Headers.Contains("X-Flags-Stale"));

        proxy.Stall();

        // Reads keep getting the last list read, marked stale; the first one waits for the time-out, later ones not.
        for (var round = 0; round < 3; round++)
        {
            using var stale = await client.GetAsync("SelectAllFlags.php");
            Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
            Assert.True(stale.Headers.Contains("X-Flags-Stale"), "a list served from memory says so");
            Assert.Equal(["Mali", "Togo"], GameCleaning.ReadFlags(await stale.Content.ReadAsStringAsync()).Select(f => f["FlagCountry"]));
        }
        using (var one = await client.PostAsync("SelectFlag.php", [new("FlagId", id.ToString(System.Globalization.CultureInfo.InvariantCulture))]))
        {
            Assert.Equal(HttpStatusCode.OK, one.StatusCode);
            Assert.True(one.Headers.Contains("X-Flags-Stale"));
        }

        // Writes are refused with 503 and a time to come back, health says what is wrong.
        var writes = new List<Task<HttpResponseMessage>>
        {
            client.PostAsync("InsertFlag.php", Protocol.Flag("Niger")),
            client.PostAsync("DeleteFlag.php", [new("FlagId", id.ToString(System.Globalization.CultureInfo.InvariantCulture))]),
        };
        foreach (var refused in await Task.WhenAll(writes))
        {
            using (refused)
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
                Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "Retry-After is set");
            }
        }
        using (var health = await client.GetAsync("health"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.StartsWith("Unhealthy: The database", await health.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        Assert.Contains(server.Logs.Lines, l => l.Contains("The database does not answer", StringComparison.Ordinal));

        proxy.Resume();

        // Within a few probes the server finds the database again; until then it keeps refusing writes politely.
        var wait = Stopwatch.StartNew();
        while (true)
        {
            using var health = await client.GetAsync("health");
            if (health.StatusCode == HttpStatusCode.OK)
                break;
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(60), "the server found the database again");
            await Task.Delay(200);
        }
        long after = 0;
        while (after == 0)
        {
            using var insert = await client.PostAsync("InsertFlag.php", Protocol.Flag("Benin"));
            if (insert.StatusCode == HttpStatusCode.OK)
                after = long.Parse(System.Text.RegularExpressions.Regex.Match(await insert.Content.ReadAsStringAsync(), "[0-9]+").Value, System.Globalization.CultureInfo.InvariantCulture);
            else
                Assert.Equal(HttpStatusCode.ServiceUnavailable, insert.StatusCode);
        }
        using var current = await client.GetAsync("SelectAllFlags.php");
        Assert.False(current.Headers.Contains("X-Flags-Stale"));
        // The refused insert and delete may or may not have reached the database before it stalled.
        var countries = GameCleaning.ReadFlags(await current.Content.ReadAsStringAsync()).Select(f => f["FlagCountry"]).ToList();
        Assert.Contains("Togo", countries);
        Assert.Equal("Benin", countries[^1]);
        Assert.True(countries.Count is >= 2 and <= 4, string.Join(",", countries));
    }
}
