using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tervalor.Engine.Store;

/// <summary>
/// The game's persistent key-value store: int and string values under case-sensitive keys, kept in one
/// JSON file.
/// <para>
/// Each key holds one value with its type. Writing an int to a key that holds a string (or the other way
/// round) replaces the value and its type; reading a key as the other type gives that type's absent value
/// (0 or ""), exactly as if the key were absent. <see cref="HasKey"/> is true for a key of either type.
/// </para>
/// <para>
/// Every change is written at once and atomically: the whole store goes to a temporary file in the same
/// folder, which is flushed to disk; the store file it replaces is renamed to "store.json.previous" (the
/// previous good save), the temporary file is renamed to the store file, and then the folder itself is
/// flushed. A process killed at any moment leaves the new file, the old one or, between the two renames, the
/// previous save alone, never a torn one. Stray temporary files of a write that never reached its rename are
/// removed when the store is opened.
/// </para>
/// <para>
/// The file carries a SHA-256 checksum of its values ("sha256"), so a changed byte that still reads as text
/// is caught. A file without one (written before checksums, or by hand with the field removed) is read as it is.
/// </para>
/// <para>
/// Nothing here throws at the game for anything in its files. A store file that cannot be read whole (not
/// UTF-8, not JSON, the wrong shape, a value of another type, a checksum that does not match) is moved aside as
/// "store.json.broken-&lt;UTC time&gt;" (never deleted), and the store goes on from the previous good save, so
/// at most the last change is lost; without one it keeps whatever entries could be read, or starts empty. A
/// write that fails (disk full, read-only folder) is reported through the warning callback and the value
/// stays in memory; the next write that succeeds saves everything. One process per file: the program locks
/// its data folder (<see cref="Hosting.DataFolderLock"/>).
/// </para>
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;
    private const string TempMarker = ".tmp-";
    private const string BrokenMarker = ".broken-";
    private const string PreviousSuffix = ".previous";
    private const string ChecksumField = "sha256";

    // Reading must never throw at the game: invalid UTF-8 anywhere is refused before the JSON is looked at.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people to read; keep non-ASCII text (Turkish names) as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    private readonly object gate = new();

    // True while memory holds changes that the file does not (the last write failed).
    private bool unsaved;

    // When the file could not be read and could not be moved aside either, it is never overwritten:
    // the store keeps working in memory so the unreadable file stays for a person to rescue.
    private bool memoryOnly;

    // When an unreadable previous save could not be moved aside, it is never replaced either.
    private bool keepPreviousAsIs;

    // True after keeping the previous save failed, so a run of such failures is reported once.
    private bool previousFailed;

    public KeyValueStore(string filePath, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        PreviousPath = FilePath + PreviousSuffix;
        this.warn = warn ?? (_ => { });
        lock (gate)
        {
            RemoveStrayTempFiles();
            Load();
        }
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>The previous good save, beside the store file: what the store held before its last write.</summary>
    public string PreviousPath { get; }

    /// <summary>Test seam: runs after the temporary file is complete on disk and before it is renamed over the store.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>Test seam: runs after the store file became the previous save and before the new file takes its place.</summary>
    internal Action? BetweenRenames { get; set; }

    /// <summary>"$XDG_DATA_HOME/tervalor/store.json", by default "~/.local/share/tervalor/store.json".</summary>
    public static string DefaultPath() => Path.Combine(Hosting.DataDirectories.Data, "store.json");

    /// <summary>The int under <paramref name="key"/>; 0 when absent or when the key holds a string.</summary>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var e) && e.Text is null ? e.Number : 0;
        }
    }

    /// <summary>The string under <paramref name="key"/>; "" when absent or when the key holds an int.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.TryGetValue(key, out var e) && e.Text is not null ? e.Text : "";
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(value, null));

    /// <summary>Stores a string; null is stored as "".</summary>
    public void SetString(string key, string value) => Set(key, new Entry(0, value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key) || unsaved)
            {
                Save();
            }
        }
    }

    /// <summary>Clears the whole store; the file stays, empty.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Writing the same value again costs nothing when the file already has it.
            if (values.TryGetValue(key, out var old) && old == entry && !unsaved)
            {
                return;
            }

            values[key] = entry;
            Save();
        }
    }

    private void Load()
    {
        var current = Read(FilePath);
        if (current.Problem is null)
        {
            Take(current.Values);
            return;
        }

        string? currentAside = null;
        if (current.Problem != Missing)
        {
            currentAside = SetAside(FilePath);
        }

        var previous = Read(PreviousPath);
        if (previous.Problem is null)
        {
            Take(previous.Values);
            warn(current.Problem == Missing
                ? $"Store file {FilePath} is missing; the store goes on from the previous save {PreviousPath}."
                : $"Store file {FilePath} {current.Problem}; {currentAside}, and the store goes on from " +
                  $"the previous save {PreviousPath}, which lacks at most the last change.");
            // A fresh store file again, so the next write keeps this save as the previous one.
            Save();
            return;
        }

        if (previous.Problem != Missing)
        {
            var previousAside = SetAside(PreviousPath);
            warn($"Previous save {PreviousPath} {previous.Problem}; {previousAside}.");
        }

        if (current.Problem == Missing)
        {
            return;
        }

        if (current.Values.Count > 0)
        {
            // No good save to go back to: what could be read beats an empty store.
            Take(current.Values);
            warn($"Store file {FilePath} {current.Problem}; {currentAside}, and the store keeps the " +
                $"{current.Values.Count} entries that could be read.");
            Save();
        }
        else
        {
            warn($"Store file {FilePath} {current.Problem}; {currentAside}" +
                (memoryOnly ? ". The store starts empty and keeps its values in memory only this run."
                            : " and the store starts empty."));
        }
    }

    private const string Missing = "is missing";

    private void Take(Dictionary<string, Entry> from)
    {
        foreach (var (key, entry) in from)
        {
            values[key] = entry;
        }
    }

    /// <summary>The values of one file, or why it cannot be used whole (with the entries that could still be read).</summary>
    private readonly record struct ReadResult(string? Problem, Dictionary<string, Entry> Values);

    private static ReadResult Read(string path)
    {
        var into = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return new(Missing, into);
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new($"cannot be read ({e.Message})", into);
        }

        return new(Parse(bytes, into), into);
    }

    /// <summary>Fills <paramref name="into"/> with what can be read; returns null when the whole file is good.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        try
        {
            _ = StrictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException e)
        {
            return $"is not valid UTF-8 text (byte {e.Index})";
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("values", out var list)
                || list.ValueKind != JsonValueKind.Object)
            {
                return "has no \"values\" object";
            }

            var skipped = new List<string>();
            foreach (var p in list.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var n):
                        into[p.Name] = new Entry(n, null);
                        break;
                    case JsonValueKind.String:
                        into[p.Name] = new Entry(0, p.Value.GetString() ?? "");
                        break;
                    default:
                        skipped.Add($"\"{p.Name}\" is neither a whole number nor a string");
                        break;
                }
            }

            if (skipped.Count > 0)
            {
                return $"has entries that cannot be read ({string.Join("; ", skipped)})";
            }

            if (root.TryGetProperty(ChecksumField, out var sum)
                && (sum.ValueKind != JsonValueKind.String || sum.GetString() != Checksum(into)))
            {
                return "does not match its checksum (it was changed or damaged after it was written)";
            }

            return null;
        }
        catch (JsonException e)
        {
            into.Clear();
            return $"is not valid JSON ({e.Message})";
        }
        catch (InvalidOperationException e)
        {
            // Text that is valid UTF-8 but escapes to invalid UTF-16 (a lone surrogate such as "\uD800").
            into.Clear();
            return $"holds text that cannot be read ({e.Message})";
        }
    }

    /// <summary>Moves a file that cannot be used aside and says where to. One that cannot be moved is never
    /// overwritten: the store then keeps its values in memory only.</summary>
    private string SetAside(string path)
    {
        var target = BrokenName(path);
        try
        {
            File.Move(path, target);
            FlushDirectory();
            return $"it was moved to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (path == FilePath)
            {
                memoryOnly = true;
            }
            else
            {
                keepPreviousAsIs = true;
            }

            return $"it could not be moved aside ({e.Message}) and is not overwritten this run";
        }
    }

    private static string BrokenName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var name = path + BrokenMarker + stamp;
        for (var i = 1; File.Exists(name); i++)
        {
            name = path + BrokenMarker + stamp + "-" + i;
        }

        return name;
    }

    /// <summary>SHA-256 of the values in their canonical form: compact JSON, keys in ordinal order.</summary>
    private static string Checksum(Dictionary<string, Entry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = WriterOptions.Encoder }))
        {
            WriteValues(w, entries);
        }

        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
    }

    private static void WriteValues(Utf8JsonWriter w, Dictionary<string, Entry> entries)
    {
        w.WriteStartObject();
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var e = entries[key];
            if (e.Text is null)
            {
                w.WriteNumber(key, e.Number);
            }
            else
            {
                w.WriteString(key, e.Text);
            }
        }

        w.WriteEndObject();
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString(ChecksumField, Checksum(values));
            w.WritePropertyName("values");
            WriteValues(w, values);
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private int batchDepth;
    private bool batchDirty;

    /// <summary>
    /// Holds the writes made until the result is disposed and saves them as one file write (a run's set-up writes
    /// a dozen keys; each write on its own is a file replaced and flushed to disk). Batches may nest.
    /// </summary>
    public BatchScope Batch()
    {
        lock (gate)
        {
            batchDepth++;
        }
        return new BatchScope(this);
    }

    public readonly struct BatchScope(KeyValueStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }

    private void EndBatch()
    {
        lock (gate)
        {
            if (batchDepth == 0)
                return;
            batchDepth--;
            if (batchDepth == 0 && batchDirty)
            {
                batchDirty = false;
                Save();
            }
        }
    }

    private void Save()
    {
        if (batchDepth > 0)
        {
            batchDirty = true;
            return;
        }

        if (memoryOnly)
        {
            unsaved = true;
            return;
        }

        var temp = FilePath + TempMarker + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temp);
            KeepAsPrevious();
            BetweenRenames?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            FlushDirectory();
            if (unsaved)
            {
                warn($"Store file {FilePath} is written again; values kept in memory are saved.");
            }

            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Report the first failure of a run of failures only; a read-only disk would flood the log.
            if (!unsaved)
            {
                warn($"Store file {FilePath} could not be written ({e.Message}); values are kept in memory " +
                    "and saved with the next write that succeeds.");
            }

            unsaved = true;
        }
    }

    // The file about to be replaced was good (read whole or written here), so it becomes the previous save.
    // Losing the previous save is better than not saving at all: a failure here is reported and the write goes on.
    private void KeepAsPrevious()
    {
        try
        {
            if (!keepPreviousAsIs && File.Exists(FilePath))
            {
                File.Move(FilePath, PreviousPath, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!previousFailed)
            {
                warn($"Store file {FilePath} could not be kept as the previous save {PreviousPath} ({e.Message}).");
            }

            previousFailed = true;
            return;
        }

        previousFailed = false;
    }

    private void RemoveStrayTempFiles()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(dir))
            {
                return;
            }

            foreach (var stray in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + TempMarker + "*"))
            {
                TryDelete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temp files are harmless; they are never read.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stray temp file is ignored on the next start.
        }
    }

    // A rename is only durable once the folder's own entry list is on disk.
    private void FlushDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var dir = Path.GetDirectoryName(FilePath)!;
        var path = Encoding.UTF8.GetBytes(dir + "\0");
        try
        {
            var fd = Posix.open(path, Posix.O_RDONLY);
            if (fd < 0)
            {
                return;
            }

            _ = Posix.fsync(fd);
            _ = Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename stands, only its durability on power loss is weaker.
        }
    }

    private readonly record struct Entry(int Number, string? Text);

    private static class Posix
    {
        // A folder opened read-only can be fsync'ed on Linux and macOS; no O_DIRECTORY, whose value differs by CPU.
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
