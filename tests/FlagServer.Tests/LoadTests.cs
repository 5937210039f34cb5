using System.Globalization;
using System.Net;
using Tervalor.FlagServer.Storage;

namespace Tervalor.FlagServer.Tests;

/// <summary>Players read the world map while others plant, move and take flags.</summary>
public sealed class LoadTests
{
    private const int Readers = 8;
    private const int Writers = 4;
    private const int WritesEach = 60;

    /// <summary>
    /// Each writer runs its own sequence of inserts, updates and deletes, one at a time. Every list a reader gets
    /// must show, for each writer, its flags exactly as they were after some number of its writes: at least as many
    /// as were answered before the read was sent (nothing acknowledged is missing) and no more than had been sent
    /// when the answer came (nothing from the future, nothing half-applied).
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task ReadersSeeEveryAnsweredWriteInAConsistentListWhileOthersWrite(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        // With PostgreSQL, half the writers and readers use a second process on the same database.
        await using var second = kind == StoreKind.Postgres
            ? await FlagServerHost.StartAsync(new FlagServerOptions { Postgres = server.Options.Postgres })
            : null;
        Uri[] servers = second is null ? [server.BaseUrl] : [server.BaseUrl, second.BaseUrl];
        await Task.WhenAll(Enumerable.Range(0, 300).Chunk(30).Select(async chunk =>
        {
            foreach (var i in chunk)
                await server.Client.InsertAsync(Protocol.Flag(owner: "seed" + i.ToString(CultureInfo.InvariantCulture)));
        }));

        var histories = new Writer[Writers];
        for (var w = 0; w < Writers; w++)
            histories[w] = new Writer(w);
        using var writersDone = new CancellationTokenSource();
        var writers = histories.Select(h => Task.Run(async () =>
        {
            // Each writer reads its own writes back at once, through the other process when there is one.
            using var client = new HttpClient { BaseAddress = servers[h.Number % servers.Length] };
            using var reader = new HttpClient { BaseAddress = servers[(h.Number + 1) % servers.Length] };
            await h.RunAsync(client, reader);
        })).ToList();
        var readers = Enumerable.Range(0, Readers).Select(r => Task.Run(async () =>
        {
            using var client = new HttpClient { BaseAddress = servers[r % servers.Length] };
            var seen = new List<Observation>();
            while (!writersDone.IsCancellationRequested)
            {
                int[] answered = [.. histories.Select(h => h.Answered)];
                var list = await client.SelectAllAsync();
                int[] sent = [.. histories.Select(h => h.Sent)];
                seen.Add(new Observation(answered, sent, list));
            }
            return seen;
        })).ToList();

        await Task.WhenAll(writers);
        await writersDone.CancelAsync();
        List<Observation> observations = [.. (await Task.WhenAll(readers)).SelectMany(o => o)];
        Assert.True(observations.Count >= Readers, "every reader read at least once");

        foreach (var seen in observations)
        {
            Assert.Equal(300, seen.List.Count(f => f["OwnerName"].StartsWith("seed", StringComparison.Ordinal)));
            for (var w = 0; w < Writers; w++)
            {
                var mine = histories[w].Prefix;
                var shown = seen.List.Where(f => f["OwnerName"].StartsWith(mine, StringComparison.Ordinal))
                    .ToDictionary(f => f["FlagId"], f => f["OwnerName"] + "|" + f["FlagCountry"]);
                var matches = Enumerable.Range(seen.Answered[w], seen.Sent[w] - seen.Answered[w] + 1)
                    .Any(k => histories[w].StateAfter(k).OrderBy(p => p.Key).SequenceEqual(shown.OrderBy(p => p.Key)));
                Assert.True(matches, $"writer {w}: a list read after {seen.Answered[w]} answered writes (and before write {seen.Sent[w] + 1}) shows {shown.Count} flags that match no state in between");
            }
        }

        if (server.Store is PostgresFlagStore store)
        {
            // A read waits at most for one running fetch to end before its own starts.
            Assert.InRange(store.MostFetchesWaited, 0, 1);
        }
        foreach (var h in histories)
            Assert.Equal(WritesEach, h.Answered);
    }

    private static long Id(string text) => long.Parse(text, CultureInfo.InvariantCulture);

    private sealed record Observation(int[] Answered, int[] Sent, List<Dictionary<string, string>> List);

    /// <summary>One writer's sequence of writes and the state of its own flags after each of them.</summary>
    private sealed class Writer(int number)
    {
        private readonly List<Dictionary<string, string>> states = [[]];
        private int sent;
        private int answered;

        public int Number { get; } = number;

        public string Prefix { get; } = $"w{number}-";

        public int Sent => Volatile.Read(ref sent);

        public int Answered => Volatile.Read(ref answered);

        public Dictionary<string, string> StateAfter(int writes) => states[writes];

        public async Task RunAsync(HttpClient client, HttpClient reader)
        {
            var mine = new Dictionary<string, string>();
            string[] countries = ["Peru", "Chad", "Fiji", "Oman"];
            for (var k = 0; k < WritesEach; k++)
            {
                // Plant, plant, move the first of them, take the second away: every kind of write, over and over.
                Volatile.Write(ref sent, k + 1);
                var owner = $"{Prefix}{k}";
                switch (k % 4)
                {
                    case 0 or 1:
                        var id = await client.InsertAsync(Protocol.Flag(countries[k % 4], owner: owner));
                        mine[id.ToString(CultureInfo.InvariantCulture)] = owner + "|" + countries[k % 4];
                        break;
                    case 2:
                        var moved = mine.Keys.OrderBy(Id).First();
                        var update = Protocol.Flag("Iran", owner: owner);
                        update["FlagId"] = moved;
                        Assert.Equal(HttpStatusCode.OK, await client.PostAsync("UpdateFlag.php", update).StatusAsync());
                        mine[moved] = owner + "|Iran";
                        break;
                    default:
                        var taken = mine.Keys.OrderBy(Id).Last();
                        Assert.Equal(HttpStatusCode.OK, await client.PostAsync("DeleteFlag.php", [new("FlagId", taken)]).StatusAsync());
                        mine.Remove(taken);
                        break;
                }
                lock (states)
                    states.Add(new Dictionary<string, string>(mine));
                Volatile.Write(ref answered, k + 1);

                var readBack = (await reader.SelectAllAsync()).Where(f => f["OwnerName"].StartsWith(Prefix, StringComparison.Ordinal))
                    .ToDictionary(f => f["FlagId"], f => f["OwnerName"] + "|" + f["FlagCountry"]);
                Assert.True(readBack.OrderBy(p => p.Key).SequenceEqual(mine.OrderBy(p => p.Key)), $"writer {Number} read its flags back right after write {k + 1} and got {readBack.Count} of {mine.Count}, or other values");
            }
        }
    }
}
