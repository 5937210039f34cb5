/*
 * Checks that a KeyValueStore keeps ints and strings in one JSON file and survives crashes, failed
 * writes and damaged content. Each test works in its own temporary folder and calls Open again to
 * stand in for a restart, since a new store knows only what is on disk. Stores made by Open share
 * one warnings list, which lets a test count messages across several of them. The BeforeReplace
 * hook runs after the temporary file is written and before it takes the real file's place, and
 * tests use it to count saves, to fail them or to break off halfway.
 */
using System.Text;
using System.Text.Json;
using Tervalor.Engine.Store;

namespace Tervalor.Engine.Tests.Store;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder and warnings start
    /// empty every time.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly List<string> warnings = [];

    public void Dispose() => dir.Dispose();

    private string StorePath => dir.File("store.json");

    /// <summary>
    /// Opening also tidies up: it removes stray temporary files and sets damaged files aside. A
    /// second Open in a test is therefore more than a read.
    /// </summary>
    private KeyValueStore Open(string? path = null) => new(path ?? StorePath, warnings.Add);

    /// <summary>
    /// Covers the int limits, text that needs escaping, non-ASCII letters and an empty key. "15" is
    /// there to show that a string of digits comes back as a string and not as a number.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "PlayerRank", 1 },
        { "PlayerExp", 50000 },
        { "Min", int.MinValue },
        { "Max", int.MaxValue },
        { "Zero", 0 },
        { "PlayerFlag", "EmptyFlag" },
        { "PlayerName", "Gökçe Şahin" },
        { "Quotes", "say \"hi\"\\ \n tab\t" },
        { "Empty", "" },
        { "wwFlagVisibleMinuate", "15" },
        { "", "empty key" },
        { "kéy with spaces ✓", 7 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_reads_back_now_and_after_reopening(string key, object value)
    {
        var store = Open();
        Set(store, key, value);
        AssertHolds(store, key, value);
        // Nothing is closed or flushed in between: outside a batch, a write is on disk when the
        // call returns.
        AssertHolds(Open(), key, value);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_batch_of_writes_reaches_the_file_once_at_its_end_and_reads_back_at_once()
    {
        var store = Open();
        store.SetInt("Before", 1);
        var replaced = 0;
        // Set after the first write, so "Before" is not counted and the number covers the batch
        // alone.
        store.BeforeReplace = _ => replaced++;
        using (store.Batch())
        {
            store.SetInt("ActiveLevel", 12);
            using (store.Batch())
            {
                store.SetString("Slot1", "Tank_Type3");
                store.DeleteKey("Before");
            }
            Assert.Equal(0, replaced); // the inner batch ends inside the outer one
            Assert.Equal("Tank_Type3", store.GetString("Slot1")); // memory has it at once
            // A second store reads the file, which still has the state from before the batch.
            Assert.False(Open().HasKey("ActiveLevel"));
        }

        Assert.Equal(1, replaced);
        var reopened = Open();
        Assert.Equal(12, reopened.GetInt("ActiveLevel"));
        Assert.Equal("Tank_Type3", reopened.GetString("Slot1"));
        Assert.False(reopened.HasKey("Before"));
        using (store.Batch())
        {
        }
        Assert.Equal(1, replaced); // nothing written, nothing saved
        Assert.Empty(warnings);
    }

    [Fact]
    public void All_values_survive_together_and_file_is_readable_json()
    {
        var store = Open();
        foreach (var row in Values)
        {
            Set(store, (string)row[0], row[1]);
        }

        var reopened = Open();
        foreach (var row in Values)
        {
            AssertHolds(reopened, (string)row[0], row[1]);
        }

        var text = File.ReadAllText(StorePath, Encoding.UTF8);
        Assert.Contains("\"PlayerName\": \"Gökçe Şahin\"", text, StringComparison.Ordinal);
        Assert.Contains("\"PlayerRank\": 1", text, StringComparison.Ordinal);
        Assert.Contains('\n', text);
        // The .previous file comes from having saved more than once; after a single save there is
        // only store.json. No temporary file may be left.
        Assert.Equal(["store.json", "store.json.previous"], dir.Names());
    }

    [Theory]
    [InlineData("PlayerRank")]
    [InlineData("SomeString")]
    [InlineData("")]
    public void Absent_key_reads_zero_and_empty(string key)
    {
        var store = Open();
        Assert.Equal(0, store.GetInt(key));
        Assert.Equal("", store.GetString(key));
        Assert.False(store.HasKey(key));
        // Reading must not create the file.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = Open();
        store.SetInt("LastLevel", 37);
        store.SetString("lastlevel", "x");
        var reopened = Open();
        Assert.Equal(37, reopened.GetInt("LastLevel"));
        Assert.Equal(0, reopened.GetInt("lastlevel"));
        Assert.Equal("x", reopened.GetString("lastlevel"));
        Assert.False(reopened.HasKey("LASTLEVEL"));
    }

    [Fact]
    public void A_key_holds_one_value_and_the_last_write_sets_its_type()
    {
        var store = Open();
        store.SetInt("K", 5);
        // Reading with the wrong type gives that type's default, with no conversion and no
        // exception, although HasKey would be true.
        Assert.Equal("", store.GetString("K"));
        store.SetString("K", "five");
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("five", store.GetString("K"));
        var reopened = Open();
        Assert.Equal(0, reopened.GetInt("K"));
        Assert.Equal("five", reopened.GetString("K"));
        reopened.SetInt("K", 6);
        Assert.Equal(6, Open().GetInt("K"));
        Assert.Equal("", Open().GetString("K"));
    }

    [Fact]
    public void Delete_key_and_delete_all_persist()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.SetString("B", "b");
        store.SetInt("C", 3);
        store.DeleteKey("A");
        // Deleting an absent key is allowed and does nothing to the others.
        store.DeleteKey("Missing");
        var reopened = Open();
        Assert.False(reopened.HasKey("A"));
        Assert.Equal("b", reopened.GetString("B"));

        reopened.DeleteAll();
        Assert.False(reopened.HasKey("B"));
        var cleared = Open();
        Assert.False(cleared.HasKey("B"));
        Assert.False(cleared.HasKey("C"));
        // DeleteAll saves an empty store and does not remove the file.
        Assert.True(File.Exists(StorePath));
        cleared.SetInt("LastLevel", 1);
        Assert.Equal(1, Open().GetInt("LastLevel"));
    }

    [Fact]
    public void Missing_folders_are_created_on_first_write()
    {
        var path = dir.File(Path.Combine("a", "b", "tervalor", "store.json"));
        Open(path).SetInt("X", 1);
        Assert.Equal(1, Open(path).GetInt("X"));
    }

    /// <summary>
    /// How much of the temporary file reached the disk before the simulated crash.
    /// </summary>
    public enum TempState
    {
        Complete,
        HalfWritten,
        Empty,
    }

    [Theory]
    [InlineData(TempState.Complete)]
    [InlineData(TempState.HalfWritten)]
    [InlineData(TempState.Empty)]
    public void Crash_between_write_and_rename_keeps_old_store_and_stray_temp_is_removed(TempState state)
    {
        var store = Open();
        store.SetInt("LastLevel", 4);
        store.SetString("PlayerFlag", "Turkey");

        string? temp = null;
        // Gets the path of the temporary file and cuts it to the chosen length: all bytes, half of
        // them or none. The file is left in place for the next start to find.
        store.BeforeReplace = t =>
        {
            temp = t;
            var bytes = File.ReadAllBytes(t);
            var keep = state switch
            {
                TempState.Complete => bytes.Length,
                TempState.HalfWritten => bytes.Length / 2,
                _ => 0,
            };
            File.WriteAllBytes(t, bytes[..keep]);
            // The process dies here: nothing after this point runs.
            throw new SimulatedCrash();
        };
        // The exception comes out of SetInt because the store does not catch this type. An
        // IOException from the same hook is handled as a failed save, with the temporary file
        // cleaned up, and would not leave a crash's traces.
        Assert.Throws<SimulatedCrash>(() => store.SetInt("LastLevel", 5));
        Assert.NotNull(temp);
        Assert.True(File.Exists(temp));

        var restarted = Open();
        // The old value 4 counts even when the temporary file was complete and held 5: a save is
        // valid only once the file has been replaced.
        Assert.Equal(4, restarted.GetInt("LastLevel"));
        Assert.Equal("Turkey", restarted.GetString("PlayerFlag"));
        Assert.Empty(warnings);
        Assert.Equal(["store.json", "store.json.previous"], dir.Names());

        restarted.SetInt("LastLevel", 5);
        Assert.Equal(5, Open().GetInt("LastLevel"));
    }

    [Fact]
    public void Stray_temp_files_of_other_processes_are_ignored_and_removed()
    {
        Open().SetInt("A", 1);
        File.WriteAllText(StorePath + ".tmp-999999", "{ \"format\": 1, \"values\": { \"A\": 2");
        File.WriteAllText(StorePath + ".tmp-1", "");
        // Looks like a temporary file but belongs to another store name, so it must survive the
        // cleanup.
        File.WriteAllText(dir.File("other.json.tmp-1"), "not ours");
        // Still 1, as the 2 in the unfinished temporary file is never taken over.
        Assert.Equal(1, Open().GetInt("A"));
        Assert.Equal(["other.json.tmp-1", "store.json"], dir.Names());
    }

    [Fact]
    public void Failed_write_does_not_throw_keeps_value_in_memory_and_saves_it_later()
    {
        var store = Open();
        store.SetInt("A", 1);

        // Fails at the last moment before the replace, as a full disk might.
        store.BeforeReplace = _ => throw new IOException("No space left on device");
        store.SetInt("A", 2);
        store.SetString("B", "b");
        Assert.Equal(2, store.GetInt("A"));
        Assert.Equal("b", store.GetString("B"));
        // Two saves failed, yet there is one warning: a run of failures is reported once, not per
        // write.
        Assert.Single(warnings);
        Assert.Contains("No space left on device", warnings[0], StringComparison.Ordinal);
        // A failed save removes its temporary file and makes no .previous copy.
        Assert.Equal(["store.json"], dir.Names());
        // Opened without the warnings callback, so the count below belongs to the store under test
        // alone. The disk still has the last value that was saved.
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("A"));

        // Same value again while unsaved must still reach the disk once writes work.
        store.BeforeReplace = null;
        store.SetInt("A", 2);
        var reopened = new KeyValueStore(StorePath);
        Assert.Equal(2, reopened.GetInt("A"));
        // B was set only while saves were failing, so one successful save writes everything in
        // memory, not just the key being set.
        Assert.Equal("b", reopened.GetString("B"));
        // The second message comes from the store whose save has just worked again.
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Unwritable_folder_does_not_throw_and_warns_once()
    {
        // A file where the folder should be: creating the folder fails even for root.
        var blocker = dir.File("blocked");
        File.WriteAllText(blocker, "I am a file");
        var path = Path.Combine(blocker, "tervalor", "store.json");

        var store = Open(path);
        store.SetInt("LastLevel", 3);
        store.SetString("PlayerFlag", "Chad");
        store.DeleteKey("PlayerFlag");
        store.SetString("PlayerName", "x");
        store.DeleteAll();
        store.SetInt("SoundOff", 1);

        // The store goes on working from memory, deletes included, when nothing can be written.
        Assert.Equal(1, store.GetInt("SoundOff"));
        Assert.False(store.HasKey("LastLevel"));
        Assert.Single(warnings);
        Assert.Contains(path, warnings[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Some of these are valid JSON. An array, null, or an object whose values are missing or not
    /// an object still counts as damaged as a whole, unlike a single bad entry, which is only
    /// skipped.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "garbage", "this is not json"u8.ToArray() },
        { "empty", [] },
        { "torn", "{ \"format\": 1, \"values\": { \"LastLevel\": 4"u8.ToArray() },
        { "array", "[1, 2, 3]"u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "values not an object", "{ \"values\": 5 }"u8.ToArray() },
        { "no values", "{ \"format\": 1 }"u8.ToArray() },
        { "invalid utf-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
        { "nul bytes", new byte[64] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_kept_aside_logged_and_store_starts_fresh(string name, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();
        Assert.False(store.HasKey("LastLevel"), name);
        var broken = Assert.Single(Directory.GetFiles(dir.Path, "store.json.broken-*"));
        // The name carries a UTC time down to the second, such as 20240131T120000Z.
        Assert.Matches(@"store\.json\.broken-\d{8}T\d{6}Z$", broken);
        Assert.Equal(content, File.ReadAllBytes(broken));
        // The damaged file was moved, not copied, so the store's path is free until the next
        // write.
        Assert.False(File.Exists(StorePath));
        var warning = Assert.Single(warnings);
        Assert.Contains(StorePath, warning, StringComparison.Ordinal);
        Assert.Contains(broken, warning, StringComparison.Ordinal);

        store.SetInt("LastLevel", 1);
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("LastLevel"));
        // The reopened store reads a good file and adds no warning; the file set aside stays byte
        // for byte the same.
        Assert.Single(warnings);
        Assert.Equal(content, File.ReadAllBytes(broken));
    }

    [Fact]
    public void Second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(StorePath, "first");
        Open();
        File.WriteAllText(StorePath, "second");
        Open();
        // Both opens usually fall within one second and would then get the same time in the name,
        // so the store has to find a free one. Sorted here because GetFiles promises no order.
        var kept = Directory.GetFiles(dir.Path, "store.json.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void Bad_entries_are_skipped_good_ones_kept_and_original_copied_aside()
    {
        const string original = """
            { "format": 1, "values": { "A": 1, "B": true, "C": 1.5, "D": "d", "E": 99999999999, "F": null, "G": [1] } }
            """;
        File.WriteAllText(StorePath, original);

        var store = Open();
        Assert.Equal(1, store.GetInt("A"));
        Assert.Equal("d", store.GetString("D"));
        // Only ints and strings are accepted: B is a bool, C has a fraction, F is null, G is an
        // array, and E is above int.MaxValue (2147483647).
        foreach (var bad in new[] { "B", "C", "E", "F", "G" })
        {
            Assert.False(store.HasKey(bad), bad);
        }

        // The untouched text is kept because the skipped entries exist nowhere else once the store
        // saves again.
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "store.json.broken-*"));
        Assert.Equal(original, File.ReadAllText(copy));
        // One message covers all five bad entries and names the copy.
        var warning = Assert.Single(warnings);
        Assert.Contains("\"B\"", warning, StringComparison.Ordinal);
        Assert.Contains(copy, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_top_level_fields_are_ignored()
    {
        File.WriteAllText(StorePath, """{ "format": 1, "note": "hand edited", "values": { "A": 3 } }""");
        Assert.Equal(3, Open().GetInt("A"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Written_file_has_a_format_version_and_sorted_keys()
    {
        var store = Open();
        store.SetInt("b", 2);
        store.SetString("a", "1");
        store.SetInt("B", 3);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(StorePath));
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        var keys = doc.RootElement.GetProperty("values").EnumerateObject().Select(p => p.Name).ToArray();
        // Keys are in ordinal order and not in the order they were set: B is 66, a is 97, b is 98.
        // A culture-aware sort would put a first.
        Assert.Equal(["B", "a", "b"], keys);
    }

    /// <summary>
    /// Picks the setter by the boxed type. Anything that is neither int nor string fails in the
    /// cast.
    /// </summary>
    private static void Set(KeyValueStore store, string key, object value)
    {
        if (value is int i)
        {
            store.SetInt(key, i);
        }
        else
        {
            store.SetString(key, (string)value);
        }
    }

    /// <summary>
    /// Also asks the other getter, which must return its default, so a value stored under the wrong
    /// type or under both is caught.
    /// </summary>
    private static void AssertHolds(KeyValueStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        if (value is int i)
        {
            Assert.Equal(i, store.GetInt(key));
            Assert.Equal("", store.GetString(key));
        }
        else
        {
            Assert.Equal((string)value, store.GetString(key));
            Assert.Equal(0, store.GetInt(key));
        }
    }

    /// <summary>
    /// A type of its own, so that the store's handling of I/O errors does not take it for a failed
    /// write and Throws can match it exactly.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
