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
/// folder, which is flushed to disk and renamed over the store file, and then the folder itself is flushed.
/// A process killed at any moment leaves either the old or the new file, never a torn one. Stray temporary
/// files of a write that never reached its rename are removed when the store is opened.
/// </para>
/// <para>
/// Nothing here throws at the game for file trouble. A store file that cannot be read is moved aside as
/// "store.json.broken-&lt;UTC time&gt;" (never deleted) and the store starts empty. A write that fails (disk full,
/// read-only folder) is reported through the warning callback and the value stays in memory; the next
/// write that succeeds saves everything. Not safe for several processes sharing one file.
/// </para>
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;
    private const string TempMarker = ".tmp-";
    private const string BrokenMarker = ".broken-";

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

    public KeyValueStore(string filePath, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.warn = warn ?? (_ => { });
        lock (gate)
        {
            RemoveStrayTempFiles();
            Load();
        }
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>Test seam: runs after the temporary file is complete on disk and before it is renamed over the store.</summary>
    internal Action<string>? BeforeReplace { get; set; }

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
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }

        var problems = new List<string>();
        if (!TryParse(bytes, values, problems))
        {
            values.Clear();
            SetAside(problems.Count > 0 ? problems[0] : "is not a store file");
            return;
        }

        if (problems.Count > 0)
        {
            // Readable, but some entries were dropped: keep a copy of the file as it was, so nothing is lost
            // when the next write replaces it.
            var copy = BrokenName();
            try
            {
                File.Copy(FilePath, copy);
                warn($"Store file {FilePath} has entries that were skipped ({string.Join("; ", problems)}); " +
                    $"the original is kept as {copy}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                memoryOnly = true;
                warn($"Store file {FilePath} has entries that were skipped ({string.Join("; ", problems)}) " +
                    $"and could not be copied aside ({e.Message}); it will not be overwritten this run.");
            }
        }
    }

    private void SetAside(string reason)
    {
        var target = BrokenName();
        try
        {
            File.Move(FilePath, target);
            FlushDirectory();
            warn($"Store file {FilePath} {reason}; it was moved to {target} and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            memoryOnly = true;
            warn($"Store file {FilePath} {reason} and could not be moved aside ({e.Message}); " +
                "the store starts empty and keeps its values in memory only this run.");
        }
    }

    private string BrokenName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var name = FilePath + BrokenMarker + stamp;
        for (var i = 1; File.Exists(name); i++)
        {
            name = FilePath + BrokenMarker + stamp + "-" + i;
        }

        return name;
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problems.Add($"is not valid JSON ({e.Message})");
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("values", out var list)
                || list.ValueKind != JsonValueKind.Object)
            {
                problems.Add("has no \"values\" object");
                return false;
            }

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
                        problems.Add($"\"{p.Name}\" is neither a whole number nor a string");
                        break;
                }
            }
        }

        return true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var e = values[key];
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
