/*
 * Computes the run-time address of a non-exported function from its distance, in the library
 * file's symbol table, to an exported one that the loader can locate. Find drives the steps: it
 * gets the exported function's address, looks up which file is mapped there, lets Functions read
 * both symbols' values from that file, shifts one by the other and checks that the result lands in
 * executable memory of the same file. Parsing errors are thrown by the helpers and turned into a
 * reason by Find. Nothing is kept between calls, so each search reads the mappings and the library
 * again.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tervalor.Engine.Raylib;

/// <summary>
/// Finds a function that a loaded native library keeps to itself: a local symbol of the library's own ELF symbol
/// table, placed by the address of a function it exports. Linux only; any doubt (another system, a stripped or
/// unreadable file, an address outside the library's code) gives no address and the reason, never a guess.
/// </summary>
internal static class LocalSymbols
{
    /// <summary>
    /// Codes from the ELF format. SymbolTable is the full table, which also lists local functions
    /// and which stripping removes; the dynamic table has another code and is passed over.
    /// </summary>
    private const ushort SharedObject = 3;
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The address of <paramref name="local"/> in the library that exports <paramref name="exported"/>,
    /// or zero with <paramref name="why"/> saying what stood in the way.</summary>
    public static IntPtr Find(IntPtr library, string exported, string local, out string? why)
    {
        why = null;
        try
        {
            if (!OperatingSystem.IsLinux())
                return Fail(out why, "only Linux libraries are read");
            if (!NativeLibrary.TryGetExport(library, exported, out var known))
                return Fail(out why, $"the library exports no {exported}");
            var maps = File.ReadAllLines("/proc/self/maps");
            var file = MappedFile(maps, known);
            if (file == null)
                return Fail(out why, "the library's file is not among the process's mappings");
            var symbols = Functions(File.ReadAllBytes(file), exported, local);
            if (!symbols.TryGetValue(exported, out var knownValue) || !symbols.TryGetValue(local, out var localValue))
                return Fail(out why, $"{Path.GetFileName(file)} lists no {local} (a stripped build?)");
            // Both values count from the same load base, so it cancels out: an export at
            // 0x7F0000011000 with value 0x1000 and a local value of 0x2500 give 0x7F0000012500.
            var address = (IntPtr)((long)known - (long)knownValue + (long)localValue);
            if (!IsCode(maps, file, address))
                return Fail(out why, $"{local} does not fall in the library's code");
            return address;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or OverflowException)
        {
            // Damaged files end here too: a slice past the end throws an ArgumentException, and a
            // checked offset too big for an int an OverflowException.
            return Fail(out why, e.Message);
        }
    }

    /// <summary>The values of the named function symbols in an ELF64 shared object's symbol table.</summary>
    internal static Dictionary<string, ulong> Functions(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        ReadOnlySpan<byte> e = elf;
        // 64 bytes is the ELF64 header's size, so the fixed offsets read below stay in bounds.
        // Bytes 4 and 5 give the word size and byte order.
        if (e.Length < 64 || e[0] != 0x7F || e[1] != (byte)'E' || e[2] != (byte)'L' || e[3] != (byte)'F' || e[4] != 2 || e[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        if (BinaryPrimitives.ReadUInt16LittleEndian(e[0x10..]) != SharedObject)
            throw new FormatException("not a shared object");
        var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(e[0x28..]));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(e[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(e[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = e.Slice(checked(sectionsAt + (s * sectionSize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            var table = Section(e, header);
            // A symbol table's link field is the index of the section holding its names.
            var linked = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = Section(e, e.Slice(checked(sectionsAt + (linked * sectionSize)), 64));
            var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // An ELF64 symbol takes 24 bytes. The check also keeps an entry size of zero from
            // looping forever.
            if (entry < 24)
                throw new FormatException("odd symbol size");
            for (var at = 0; at + entry <= table.Length; at += entry)
            {
                var symbol = table.Slice(at, entry);
                // The low four bits hold the type and the high four the binding, so local (0x02)
                // and global (0x12) functions both pass.
                if ((symbol[4] & 0xF) != FunctionType)
                    continue;
                var name = Name(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (wanted.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> e, ReadOnlySpan<byte> header) =>
        e.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));

    private static string Name(ReadOnlySpan<byte> strings, int at)
    {
        // A bad name offset yields an empty name, so one odd symbol doesn't end the search.
        if (at < 0 || at >= strings.Length)
            return "";
        var end = strings[at..].IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? strings[at..] : strings.Slice(at, end));
    }

    // "start-end perms offset dev inode path" lines of /proc/self/maps.
    private static string? MappedFile(string[] maps, IntPtr address)
    {
        foreach (var line in maps)
        {
            if (Parse(line) is { } m && m.Contains(address))
                return m.Path;
        }
        return null;
    }

    /// <summary>
    /// A library is mapped in several ranges with different permissions, so the path alone isn't
    /// enough: the range holding the address must be executable.
    /// </summary>
    private static bool IsCode(string[] maps, string file, IntPtr address)
    {
        foreach (var line in maps)
        {
            if (Parse(line) is { } m && m.Path == file && m.Executable && m.Contains(address))
                return true;
        }
        return false;
    }

    private sealed record Mapping(ulong Start, ulong End, bool Executable, string Path)
    {
        /// <summary>
        /// End is exclusive, as in the maps file.
        /// </summary>
        public bool Contains(IntPtr address) => (ulong)address >= Start && (ulong)address < End;
    }

    private static Mapping? Parse(string line)
    {
        // The limit of 6 keeps a path with spaces whole. Anonymous mappings have no sixth field
        // and entries like [heap] no leading slash, so both give null.
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 6 || !parts[5].StartsWith('/'))
            return null;
        var range = parts[0].Split('-');
        if (range.Length != 2)
            return null;
        return new Mapping(ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture), parts[1].Contains('x', StringComparison.Ordinal), parts[5].Trim());
    }

    private static IntPtr Fail(out string? why, string reason)
    {
        why = reason;
        return IntPtr.Zero;
    }
}
