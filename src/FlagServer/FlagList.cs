using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using Tervalor.FlagServer.Storage;

namespace Tervalor.FlagServer;

/// <summary>
/// The answer of "SelectAllFlags.php" for one state of the flags: plain, gzip (made from the segments' compressed
/// pieces, so only changed segments are compressed again) and Brotli (compressed whole, in the background), with an
/// entity tag that depends only on the flags, so every server process and every restart gives the same tag for the
/// same list.
/// </summary>
internal sealed class FlagListAnswer
{
    private static readonly byte[] NoFlags = "veriyok"u8.ToArray();
    private static readonly byte[] Open = "["u8.ToArray();
    private static readonly byte[] Close = "]"u8.ToArray();
    private static readonly FlagSet.Packed OpenPacked = FlagSet.Packed.Of(Open);
    private static readonly byte[] CloseDeflate = FlagSet.Packed.Compress(Close, final: true);
    private static readonly uint CloseCrc = Crc32.Compute(Close);

    // No file name, no time stamp, unknown system: the same list always gives the same bytes.
    private static readonly byte[] GzipHeader = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF];

    private readonly Lazy<Body> gzip;
    private byte[]? brotli;

    public FlagListAnswer(FlagSet flags)
    {
        Flags = flags;
        Plain = flags.Count == 0 ? new Body([NoFlags], NoFlags.Length) : Join(flags);
        Tag = MakeTag(flags);
        gzip = new Lazy<Body>(() => Gzip(flags));
    }

    public FlagSet Flags { get; }

    /// <summary>The entity tag without quotes or encoding mark.</summary>
    public string Tag { get; }

    public bool IsEmpty => Flags.Count == 0;

    public Body Plain { get; }

    public Body Gzipped => gzip.Value;

    /// <summary>The Brotli form once it has been made, else null.</summary>
    public byte[]? Brotli => Volatile.Read(ref brotli);

    internal void MakeBrotli()
    {
        if (Brotli is not null)
            return;
        var output = new MemoryStream((int)Math.Min(int.MaxValue, Plain.Length / 8 + 1024));
        using (var encoder = new BrotliStream(output, new BrotliCompressionOptions { Quality = 5 }, leaveOpen: true))
        {
            foreach (var piece in Plain.Pieces)
                encoder.Write(piece.Span);
        }
        Volatile.Write(ref brotli, output.ToArray());
    }

    private static Body Join(FlagSet flags)
    {
        var pieces = new List<ReadOnlyMemory<byte>>(flags.Segments.Length + 2) { Open };
        long length = 2;
        for (var i = 0; i < flags.Segments.Length; i++)
        {
            var text = flags.Segments[i].Joined;
            // The first segment goes without its leading comma.
            ReadOnlyMemory<byte> piece = i == 0 ? text.AsMemory(1) : text;
            pieces.Add(piece);
            length += piece.Length;
        }
        pieces.Add(Close);
        return new Body(pieces, length);
    }

    private static Body Gzip(FlagSet flags)
    {
        if (flags.Count == 0)
        {
            var output = new MemoryStream();
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
                gzip.Write(NoFlags);
            return new Body([output.ToArray()], output.Length);
        }
        var pieces = new List<ReadOnlyMemory<byte>>(flags.Segments.Length + 4) { GzipHeader, OpenPacked.Deflate };
        long length = GzipHeader.Length + OpenPacked.Deflate.Length;
        var crc = OpenPacked.Crc;
        var textLength = OpenPacked.Length;
        for (var i = 0; i < flags.Segments.Length; i++)
        {
            var packed = flags.Segments[i].Compressed(first: i == 0);
            pieces.Add(packed.Deflate);
            length += packed.Deflate.Length;
            crc = Crc32.Combine(crc, packed.Crc, packed.Length);
            textLength += packed.Length;
        }
        crc = Crc32.Combine(crc, CloseCrc, Close.Length);
        textLength += Close.Length;
        var trailer = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, crc);
        BinaryPrimitives.WriteUInt32LittleEndian(trailer.AsSpan(4), unchecked((uint)textLength));
        pieces.Add(CloseDeflate);
        pieces.Add(trailer);
        return new Body(pieces, length + CloseDeflate.Length + trailer.Length);
    }

    private static string MakeTag(FlagSet flags)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var segment in flags.Segments)
            hash.AppendData(segment.Hash);
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest[..16]);
    }

    /// <summary>A body made of pieces written one after another.</summary>
    internal sealed record Body(IReadOnlyList<ReadOnlyMemory<byte>> Pieces, long Length);
}

/// <summary>
/// Keeps the answer of the newest flag state asked for, so every reader of one state shares one answer, and makes
/// the Brotli form of one answer at a time in the background.
/// </summary>
internal sealed partial class FlagListAnswers(ILogger<FlagListAnswers> logger)
{
    private FlagListAnswer? latest;
    private int brotliRunning;

    /// <summary>The answer for these flags, or for a newer state when one is already made.</summary>
    public FlagListAnswer For(FlagSet flags)
    {
        while (true)
        {
            var current = Volatile.Read(ref latest);
            if (current is not null && current.Flags.Version >= flags.Version)
                return current;
            var made = new FlagListAnswer(flags);
            if (Interlocked.CompareExchange(ref latest, made, current) == current)
                return made;
        }
    }

    /// <summary>Starts making the answer's Brotli form unless one is being made already.</summary>
    public void StartBrotli(FlagListAnswer answer)
    {
        if (answer.Brotli is not null || Interlocked.CompareExchange(ref brotliRunning, 1, 0) != 0)
            return;
        _ = Task.Run(() =>
        {
            try
            {
                answer.MakeBrotli();
            }
            catch (Exception ex)
            {
                LogBrotliFailed(logger, ex);
            }
            finally
            {
                Volatile.Write(ref brotliRunning, 0);
            }
        });
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The Brotli form of the flag list could not be made")]
    private static partial void LogBrotliFailed(ILogger logger, Exception ex);
}

/// <summary>Sends one flag list answer: entity tag and 304, the encoding the client accepts, the stale mark.</summary>
internal sealed class FlagListResult(FlagListAnswer answer, FlagListAnswers answers, TimeSpan? staleFor) : IResult
{
    /// <summary>Set while the database does not answer: seconds since the list was last read from it.</summary>
    public const string StaleHeader = "X-Flags-Stale";

    public async Task ExecuteAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        response.Headers.Vary = "Accept-Encoding";
        response.Headers.CacheControl = "no-cache";
        if (staleFor is { } age)
            response.Headers[StaleHeader] = ((long)Math.Max(0, age.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

        (var encoding, var body) = Choose(request.Headers.AcceptEncoding);
        response.Headers.ETag = encoding.Length == 0 ? $"\"{answer.Tag}\"" : $"\"{answer.Tag}-{encoding}\"";
        if (Matches(request.Headers.IfNoneMatch, answer.Tag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = answer.IsEmpty ? "text/plain; charset=utf-8" : "application/json; charset=utf-8";
        if (encoding.Length > 0)
            response.Headers.ContentEncoding = encoding;
        response.ContentLength = body.Length;
        // Pieces are copied into the response's pipe and flushed every so often, not one flush (and one send)
        // per piece.
        var writer = response.BodyWriter;
        long unflushed = 0;
        foreach (var piece in body.Pieces)
        {
            writer.Write(piece.Span);
            unflushed += piece.Length;
            if (unflushed >= FlushEvery)
            {
                await writer.FlushAsync(context.RequestAborted).ConfigureAwait(false);
                unflushed = 0;
            }
        }
        await writer.FlushAsync(context.RequestAborted).ConfigureAwait(false);
    }

    private const int FlushEvery = 256 * 1024;

    private (string Encoding, FlagListAnswer.Body Body) Choose(StringValues acceptEncoding)
    {
        if (answer.IsEmpty || !StringWithQualityHeaderValue.TryParseList(acceptEncoding, out var offered))
            return ("", answer.Plain);
        var brotli = Accepts(offered, "br");
        var gzip = Accepts(offered, "gzip");
        if (brotli)
        {
            if (answer.Brotli is { } ready)
                return ("br", new FlagListAnswer.Body([ready], ready.Length));
            // Brotli takes longer to make than the list changes under steady writes: gzip goes out meanwhile.
            answers.StartBrotli(answer);
            if (!gzip)
            {
                answer.MakeBrotli();
                return ("br", new FlagListAnswer.Body([answer.Brotli!], answer.Brotli!.Length));
            }
        }
        return gzip ? ("gzip", answer.Gzipped) : ("", answer.Plain);
    }

    private static bool Accepts(IList<StringWithQualityHeaderValue> offered, string coding)
    {
        double? named = null, any = null;
        foreach (var value in offered)
        {
            if (StringSegment.Equals(value.Value, coding, StringComparison.OrdinalIgnoreCase))
                named = Math.Max(named ?? 0, value.Quality ?? 1);
            else if (value.Value == "*")
                any = Math.Max(any ?? 0, value.Quality ?? 1);
        }
        return (named ?? any ?? 0) > 0;
    }

    // If-None-Match compares weakly: the same list in another encoding matches too.
    private static bool Matches(StringValues ifNoneMatch, string tag)
    {
        if (StringValues.IsNullOrEmpty(ifNoneMatch) || !EntityTagHeaderValue.TryParseList(ifNoneMatch, out var tags))
            return false;
        foreach (var candidate in tags)
        {
            if (candidate.Equals(EntityTagHeaderValue.Any))
                return true;
            var value = candidate.Tag.Subsegment(1, candidate.Tag.Length - 2);
            var mark = value.IndexOf('-');
            if (mark >= 0)
                value = value.Subsegment(0, mark);
            if (StringSegment.Equals(value, tag, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
