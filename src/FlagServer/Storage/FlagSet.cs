using System.IO.Compression;
using System.Security.Cryptography;

namespace Tervalor.FlagServer.Storage;

/// <summary>A change to the kept flags: a flag's new JSON, or its removal (null JSON).</summary>
internal readonly record struct FlagChange(long Id, byte[]? Json);

/// <summary>
/// Every flag as its serialised JSON, in id order: one consistent state of the store, never changed once made. A
/// write makes a new set that shares everything it did not touch. Flags sit in segments of consecutive ids, and each
/// segment keeps its joined text, its checksum and its compressed form once asked for, so a new list after a write
/// costs the changed segment, not the whole list.
/// </summary>
internal sealed class FlagSet
{
    private const int SegmentBits = 8;

    private FlagSet(long version, Segment[] segments, int count)
    {
        Version = version;
        Segments = segments;
        Count = count;
    }

    public static FlagSet Empty { get; } = new(0, [], 0);

    /// <summary>Grows with every set made from this one; the same version always holds the same flags.</summary>
    public long Version { get; }

    public int Count { get; }

    internal Segment[] Segments { get; }

    /// <summary>The flag's JSON object, or null.</summary>
    public byte[]? Find(long id)
    {
        var s = FindSegment(id >> SegmentBits);
        if (s < 0)
            return null;
        var segment = Segments[s];
        var i = Array.BinarySearch(segment.Ids, id);
        return i < 0 ? null : segment.Items[i];
    }

    /// <summary>A set without any flag.</summary>
    public FlagSet Cleared() => Count == 0 ? this : new FlagSet(Version + 1, [], 0);

    /// <summary>This set with the changes applied in order; itself when they change nothing.</summary>
    public FlagSet Apply(IReadOnlyCollection<FlagChange> changes)
    {
        if (changes.Count == 0)
            return this;
        // The last change of each id wins; group them by segment.
        var bySegment = new SortedDictionary<long, Dictionary<long, byte[]?>>();
        foreach (var change in changes)
        {
            var key = change.Id >> SegmentBits;
            if (!bySegment.TryGetValue(key, out var inSegment))
                bySegment[key] = inSegment = [];
            inSegment[change.Id] = change.Json;
        }

        var segments = new List<Segment>(Segments.Length + bySegment.Count);
        var count = Count;
        var changed = false;
        var next = 0;
        foreach ((var key, var edits) in bySegment)
        {
            while (next < Segments.Length && Segments[next].Key < key)
                segments.Add(Segments[next++]);
            var old = next < Segments.Length && Segments[next].Key == key ? Segments[next++] : null;
            var made = Edit(old, key, edits, ref count, ref changed);
            if (made is not null)
                segments.Add(made);
        }
        while (next < Segments.Length)
            segments.Add(Segments[next++]);
        return changed ? new FlagSet(Version + 1, [.. segments], count) : this;
    }

    private static Segment? Edit(Segment? old, long key, Dictionary<long, byte[]?> edits, ref int count, ref bool changed)
    {
        var items = new SortedDictionary<long, byte[]>();
        if (old is not null)
        {
            for (var i = 0; i < old.Ids.Length; i++)
                items[old.Ids[i]] = old.Items[i];
        }
        var touched = false;
        foreach ((var id, var json) in edits)
        {
            var had = items.TryGetValue(id, out var current);
            if (json is null)
            {
                if (had)
                {
                    items.Remove(id);
                    count--;
                    touched = true;
                }
            }
            else if (!had || !current.AsSpan().SequenceEqual(json))
            {
                items[id] = json;
                if (!had)
                    count++;
                touched = true;
            }
        }
        if (!touched)
            return old;
        changed = true;
        return items.Count == 0 ? null : new Segment(key, [.. items.Keys], [.. items.Values]);
    }

    private int FindSegment(long key)
    {
        int lo = 0, hi = Segments.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var k = Segments[mid].Key;
            if (k == key)
                return mid;
            if (k < key)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return -1;
    }

    /// <summary>
    /// Flags with ids in one range. Its text is the flags' JSON objects each preceded by a comma, so the list is "["
    /// followed by the segments (the first without its comma) and "]".
    /// </summary>
    internal sealed class Segment
    {
        private readonly Lazy<byte[]> joined;
        private readonly Lazy<byte[]> hash;
        private readonly Lazy<Packed> packedWithComma;
        private readonly Lazy<Packed> packedWithoutComma;

        public Segment(long key, long[] ids, byte[][] items)
        {
            Key = key;
            Ids = ids;
            Items = items;
            joined = new Lazy<byte[]>(Join);
            hash = new Lazy<byte[]>(() => SHA256.HashData(joined.Value));
            packedWithComma = new Lazy<Packed>(() => Packed.Of(joined.Value));
            packedWithoutComma = new Lazy<Packed>(() => Packed.Of(joined.Value.AsSpan(1)));
        }

        public long Key { get; }

        public long[] Ids { get; }

        public byte[][] Items { get; }

        /// <summary>The flags' objects, each preceded by a comma.</summary>
        public byte[] Joined => joined.Value;

        public byte[] Hash => hash.Value;

        /// <summary>The text as a piece of a raw deflate stream (not final), with its checksum.</summary>
        public Packed Compressed(bool first) => first ? packedWithoutComma.Value : packedWithComma.Value;

        private byte[] Join()
        {
            var length = 0;
            foreach (var item in Items)
                length += item.Length + 1;
            var text = new byte[length];
            var at = 0;
            foreach (var item in Items)
            {
                text[at++] = (byte)',';
                item.CopyTo(text, at);
                at += item.Length;
            }
            return text;
        }
    }

    /// <summary>
    /// A piece of text compressed on its own as raw deflate blocks that end on a byte boundary without ending the
    /// stream, so pieces can be laid end to end; with the text's length and CRC-32 for the gzip trailer.
    /// </summary>
    internal sealed record Packed(byte[] Deflate, long Length, uint Crc)
    {
        public static Packed Of(ReadOnlySpan<byte> text) => new(Compress(text, final: false), text.Length, Crc32.Compute(text));

        public static byte[] Compress(ReadOnlySpan<byte> text, bool final)
        {
            var output = new MemoryStream(text.Length / 6 + 64);
            var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true);
            deflate.Write(text);
            if (final)
            {
                deflate.Dispose();
                return output.ToArray();
            }
            // A sync flush ends the blocks on a byte boundary; what Dispose would add (the final block) is not taken.
            deflate.Flush();
            var piece = output.ToArray();
            deflate.Dispose();
            return piece;
        }
    }
}
