/*
 * Checks how the flag list travels: its compression, its entity tag and the 304 answer to a client
 * that already holds it. GetListAsync sends the request with raw header values and BodyAsync
 * undoes the encoding, so the tests can compare the headers as sent with the plain bytes. One test
 * changes a list of several hundred flags and then tries many header combinations on it; the other
 * follows the tag through a restart, an undone insert and a second server. Both start their own
 * ServerUnderTest, so ids and counts begin from an empty database.
 */
using System.Globalization;
using System.IO.Compression;
using System.Net;

namespace Tervalor.FlagServer.Tests;

/// <summary>Reading the answers as sent: the content encoding undone, the entity tag kept.</summary>
public static class Transfer
{
    /// <summary>
    /// Works because HttpClient doesn't decompress by default, which leaves the raw bytes and the
    /// Content-Encoding header in place. No header means the bytes are returned as they are; an
    /// unknown encoding, or more than one, throws.
    /// </summary>
    public static async Task<byte[]> BodyAsync(HttpResponseMessage response)
    {
        var raw = await response.Content.ReadAsByteArrayAsync();
        var encoding = response.Content.Headers.ContentEncoding.SingleOrDefault();
        using Stream? decoder = encoding switch
        {
            null => null,
            "gzip" => new GZipStream(new MemoryStream(raw), CompressionMode.Decompress),
            "br" => new BrotliStream(new MemoryStream(raw), CompressionMode.Decompress),
            _ => throw new InvalidDataException("unexpected content encoding " + encoding),
        };
        if (decoder is null)
            return raw;
        var plain = new MemoryStream();
        await decoder.CopyToAsync(plain);
        return plain.ToArray();
    }

    /// <summary>
    /// The caller owns the response and disposes it; the body has been read in full by then. A null
    /// argument leaves its header out altogether, which differs from sending "identity".
    /// </summary>
    public static async Task<(HttpResponseMessage Response, byte[] Body)> GetListAsync(this HttpClient client, string? acceptEncoding = null, string? ifNoneMatch = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "SelectAllFlags.php");
        // Added without validation so that the server gets the text exactly as the test wrote it,
        // odd lists and "*" included.
        if (acceptEncoding is not null)
            request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        if (ifNoneMatch is not null)
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        var response = await client.SendAsync(request);
        return (response, await BodyAsync(response));
    }
}

/// <summary>The list goes out compressed when the client accepts it, and not at all when the client has it already.</summary>
public sealed class TransferTests
{
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task CompressedListsUnpackToThePlainListAndUnchangedListsAre304(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        var client = server.Client;

        // Enough flags for several segments, then changes at the start, in the middle and at the end.
        var ids = new List<long>();
        // Sends 14 batches of 50 inserts, each batch in parallel, so ids come back in no fixed
        // order. The "ö" puts a character outside ASCII into each flag.
        foreach (var chunk in Enumerable.Range(0, 700).Chunk(50))
            ids.AddRange(await Task.WhenAll(chunk.Select(i => client.InsertAsync(Protocol.Flag(owner: "Spieler " + i.ToString(CultureInfo.InvariantCulture) + " ö")))));
        // Sorting makes the positions below meaningful: index 0 is the lowest id, 300 and 301 are
        // neighbours in the middle, and ^1 is the highest.
        ids.Sort();
        foreach (var gone in new[] { ids[0], ids[300], ids[301], ids[^1] })
            Assert.Equal(HttpStatusCode.OK, await client.PostAsync("DeleteFlag.php", [new("FlagId", gone.ToString(CultureInfo.InvariantCulture))]).StatusAsync());
        var update = Protocol.Flag("Japan", owner: "Neu");
        // Index 450 isn't among the deleted ones, so the update hits a flag that exists and leaves
        // the count alone.
        update["FlagId"] = ids[450].ToString(CultureInfo.InvariantCulture);
        Assert.Equal(HttpStatusCode.OK, await client.PostAsync("UpdateFlag.php", update).StatusAsync());

        (var plainResponse, var plain) = await client.GetListAsync();
        using (plainResponse)
        {
            // Without an Accept-Encoding header the list must come uncompressed; these bytes are
            // the reference for the comparisons below. 700 inserted less 4 deleted leaves 696.
            Assert.Empty(plainResponse.Content.Headers.ContentEncoding);
            Assert.Equal(696, (await client.SelectAllAsync()).Count);
        }
        // The value includes its quotes. Trimming the last one turns "abc" into a prefix that also
        // fits "abc-gzip", which is how the variants are matched below.
        var tag = plainResponse.Headers.ETag!.Tag;

        // An empty string demands an unencoded answer, while null accepts whichever encoding the
        // server picks, as long as it unpacks to the same bytes.
        var offers = new (string Accept, string? Expected)[]
        {
            ("gzip", "gzip"),
            ("br", "br"),
            ("gzip, deflate, br", null),   // gzip at once, Brotli once it is made
            ("br;q=0, gzip", "gzip"),
            ("gzip;q=0", ""),
            ("identity", ""),
            ("*", null),
        };
        foreach ((var accept, var expected) in offers)
        {
            (var response, var body) = await client.GetListAsync(accept);
            using (response)
            {
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                var encoding = response.Content.Headers.ContentEncoding.SingleOrDefault() ?? "";
                if (expected is not null)
                    Assert.True(expected == encoding, $"Accept-Encoding: {accept} gave '{encoding}'");
                Assert.True(plain.AsSpan().SequenceEqual(body), $"Accept-Encoding: {accept} ({encoding}) unpacks to other bytes");
                // Needed on unencoded answers as well: a cache must keep the variants apart, or it
                // could hand gzip bytes to a client that refuses them.
                Assert.Contains("Accept-Encoding", response.Headers.Vary);
                // Flags repeat their member names and most of their values, so a third of the
                // plain size is a loose bound for either encoding.
                if (encoding.Length > 0)
                    Assert.True(response.Content.Headers.ContentLength < plain.Length / 3, $"{encoding}: {response.Content.Headers.ContentLength} of {plain.Length} bytes");
                // The tag names the same list in every encoding, each with its own mark.
                Assert.StartsWith(tag.TrimEnd('"'), response.Headers.ETag!.Tag, StringComparison.Ordinal);
            }
        }

        // A client that has this list, in any encoding, gets 304 and no body.
        foreach (var known in new[] { tag, tag.TrimEnd('"') + "-gzip\"", "W/" + tag, "\"other\", " + tag, "*" })
        {
            (var response, var body) = await client.GetListAsync("gzip, br", known);
            using (response)
            {
                // The forms tried are the plain tag, the gzip variant's tag, a weak tag, a list
                // with the match in second place, and "*". If-None-Match compares weakly, so the
                // W/ prefix must not prevent a match.
                Assert.True(HttpStatusCode.NotModified == response.StatusCode, $"If-None-Match: {known} gave {(int)response.StatusCode}");
                Assert.Empty(body);
            }
        }

        // After a write the old tag is out of date.
        await client.InsertAsync(Protocol.Flag("Chile"));
        (var changed, var changedBody) = await client.GetListAsync("gzip", tag);
        using (changed)
        {
            Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
            // Compares only the part before the hyphen. The gzip answer's tag has a suffix, so
            // whole tags would differ even if the list part had wrongly stayed the same.
            Assert.NotEqual(tag.TrimEnd('"'), changed.Headers.ETag!.Tag.Split('-')[0]);
            // The 696 flags and the new one. Decoding as ASCII turns other bytes into question
            // marks, which doesn't change the count.
            Assert.Equal(697, GameCleaning.ReadFlags(System.Text.Encoding.ASCII.GetString(changedBody)).Count);
        }
    }

    /// <summary>
    /// Compares tags taken without Accept-Encoding, so no encoding suffix can cause a difference.
    /// </summary>
    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task TheTagDependsOnlyOnTheFlags(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        (var empty, var emptyBody) = await server.Client.GetListAsync("gzip, br");
        // The empty list is checked with compression on offer; BodyAsync unpacks the answer if the
        // server did encode it.
        using (empty)
            Assert.Equal("veriyok", System.Text.Encoding.ASCII.GetString(emptyBody));
        var id = await server.Client.InsertAsync(Protocol.Flag("Kenya"));
        var before = (await server.Client.GetListAsync()).Response.Headers.ETag!.Tag;

        // The same flags after a restart: the same tag, so clients keep their copy.
        await server.RestartAsync();
        Assert.Equal(before, (await server.Client.GetListAsync()).Response.Headers.ETag!.Tag);

        // A flag planted and taken away again leaves the list as it was.
        var other = await server.Client.InsertAsync(Protocol.Flag("Ghana"));
        // Shows that the second flag does change the tag; without this, a constant tag would pass
        // the equality checks around it.
        Assert.NotEqual(before, (await server.Client.GetListAsync()).Response.Headers.ETag!.Tag);
        Assert.Equal(HttpStatusCode.OK, await server.Client.PostAsync("DeleteFlag.php", [new("FlagId", other.ToString(CultureInfo.InvariantCulture))]).StatusAsync());
        // The second flag used up an id and two writes took place, yet the tag must return to its
        // old value. It therefore can't be built from a write counter or the last id given out.
        Assert.Equal(before, (await server.Client.GetListAsync()).Response.Headers.ETag!.Tag);

        if (kind == StoreKind.Postgres)
        {
            // Another process on the same database gives the same tag.
            await using var second = await FlagServerHost.StartAsync(new FlagServerOptions { Postgres = server.Options.Postgres });
            // This server shares only the connection string with the first, which is still
            // running, so an equal tag must come from the stored flags and not from anything in
            // one server's memory.
            using var client = new HttpClient { BaseAddress = second.BaseUrl };
            Assert.Equal(before, (await client.GetListAsync()).Response.Headers.ETag!.Tag);
        }
        Assert.True(id > 0);
    }
}
