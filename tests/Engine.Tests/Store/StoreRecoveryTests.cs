/*
 * Damages a key-value store's file on disk in many ways, opens the store again and checks which
 * values survive, which files are left and what warnings come out. Tests start from a pair written
 * by WriteTwoSaves, overwrite one or both files with raw bytes, then call Open, which does the
 * recovery. The warnings list is shared by the stores a test opens, so a count taken after a
 * reopen also shows that the reopen was quiet. The damage table feeds two theories, one with the
 * previous save present and one with it deleted.
 */
using System.Text;
using Tervalor.Engine.Store;

namespace Tervalor.Engine.Tests.Store;

/// <summary>
/// Whatever bytes the store file holds, the store opens: a file it cannot read whole is kept aside and the store
/// goes on from the previous good save (at most the last change lost), or without one from what could be read.
/// </summary>
public sealed class StoreRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so one damage case never meets the files of
    /// another.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly List<string> warnings = [];

    public void Dispose() => dir.Dispose();

    private string StorePath => dir.File("store.json");

    private string PreviousPath => dir.File("store.json.previous");

    /// <summary>
    /// Each call reads the files afresh, as a restart of the program would, while adding its
    /// warnings to the same list.
    /// </summary>
    private KeyValueStore Open() => new(StorePath, warnings.Add);

    /// <summary>Two saves: the previous one holds LastLevel and PlayerFlag, the current one adds the player's name.</summary>
    private byte[] WriteTwoSaves()
    {
        // Each Set call writes the file, so three calls make three saves. The third moves the save
        // with LastLevel and PlayerFlag to the previous path, which is why PlayerName is the one
        // value that falling back loses.
        var store = Open();
        store.SetInt("LastLevel", 4);
        store.SetString("PlayerFlag", "Turkey");
        store.SetString("PlayerName", "Çağrı");
        return File.ReadAllBytes(StorePath);
    }

    /// <summary>
    /// Works on bytes, not text, because some replacements are not valid UTF-8 and would be altered
    /// by a trip through a string. Only the first match is replaced, and the stored checksum is
    /// left as it was, so it no longer fits the content.
    /// </summary>
    private static byte[] Replace(byte[] good, string find, byte[] with)
    {
        var at = good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(find));
        // A missing search text fails here and names itself; otherwise a change in the file's
        // layout could leave the bytes undamaged.
        Assert.True(at >= 0, find);
        return [.. good[..at], .. with, .. good[(at + Encoding.UTF8.GetByteCount(find))..]];
    }

    private static byte[] Replace(byte[] good, string find, string with) => Replace(good, find, Encoding.UTF8.GetBytes(with));

    /// <summary>Ways a good store file gets damaged: each turns the bytes of a good file into a bad one.</summary>
    public static TheoryData<string> Damage => new(Damages.Keys);

    /// <summary>
    /// The keys are the theory's case names and the values do the damage, so a new entry joins both
    /// theories. Cutting two bytes removes the closing brace as well as the final newline, since a
    /// cut of one would leave a whole file. C0 A2 is an overlong form of the quotation mark, 0x22.
    /// Ç is C3 87 and Ň is C5 87, so that swap changes one byte and still parses, as does the
    /// changed digit: only the checksum can tell. 99999999999 is beyond the int limit of
    /// 2147483647.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["truncated to nothing"] = g => [],
        ["truncated after the first brace"] = g => g[..1],
        ["truncated in the middle"] = g => g[..(g.Length / 2)],
        ["truncated before the last brace"] = g => g[..^2],
        ["random bytes"] = g => RandomBytes(g.Length, seed: 1),
        ["random bytes, short"] = g => RandomBytes(7, seed: 2),
        ["invalid UTF-8 in a value"] = g => Replace(g, "Çağrı", [0xC7, 0x61, 0xC4]),
        ["invalid UTF-8 in a key"] = g => Replace(g, "PlayerName", [0x50, 0xFF, 0x6C, 0x61]),
        ["overlong UTF-8 in a value"] = g => Replace(g, "Turkey", [0xC0, 0xA2]),
        ["a lone surrogate escaped in a value"] = g => Replace(g, "Turkey", "\\uD800"),
        ["a lone surrogate escaped in a key"] = g => Replace(g, "\"PlayerFlag\"", "\"\\uDC00\""),
        ["a flipped byte that is still UTF-8"] = g => Replace(g, "Çağrı", "Ňağrı"),
        ["a changed digit"] = g => Replace(g, "\"LastLevel\": 4", "\"LastLevel\": 9"),
        ["a value of another type: true"] = g => Replace(g, "\"LastLevel\": 4", "\"LastLevel\": true"),
        ["a value of another type: a fraction"] = g => Replace(g, "\"LastLevel\": 4", "\"LastLevel\": 4.5"),
        ["a value of another type: too large"] = g => Replace(g, "\"LastLevel\": 4", "\"LastLevel\": 99999999999"),
        ["a value of another type: null"] = g => Replace(g, "\"Turkey\"", "null"),
        ["a value of another type: an object"] = g => Replace(g, "\"Turkey\"", "{ \"a\": 1 }"),
        ["values of the wrong shape"] = g => Encoding.UTF8.GetBytes("{ \"format\": 1, \"values\": [4, \"Turkey\"] }"),
        ["a root of the wrong shape"] = g => Encoding.UTF8.GetBytes("[{ \"LastLevel\": 4 }]"),
        ["a checksum of the wrong type"] = g => ReplaceChecksum(g, "12"),
        ["nested too deep"] = g => Encoding.UTF8.GetBytes(new string('[', 10000)),
        ["nul bytes"] = g => new byte[g.Length],
    };

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failing case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Turns the quoted checksum into a bare JSON value, so that "12" becomes a number and not a
    /// short string.
    /// </summary>
    private static byte[] ReplaceChecksum(byte[] good, string with)
    {
        var text = Encoding.UTF8.GetString(good);
        var at = text.IndexOf("\"sha256\": \"", StringComparison.Ordinal);
        Assert.True(at >= 0);
        // The searched text is 11 characters long, so at + 11 is the first character of the
        // checksum and this finds its closing quote. Keeping text up to at + 10 drops the opening
        // quote, and resuming at end + 1 drops the closing one.
        var end = text.IndexOf('"', at + 11);
        return Encoding.UTF8.GetBytes(text[..(at + 10)] + with + text[(end + 1)..]);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_is_kept_aside_and_the_previous_save_takes_over(string damage)
    {
        var good = WriteTwoSaves();
        var bad = Damages[damage](good);
        File.WriteAllBytes(StorePath, bad);

        var store = Open();

        // These values come from the previous save, even where the damaged file still holds a
        // readable but different LastLevel, such as 9 or 4.5.
        Assert.Equal(4, store.GetInt("LastLevel"));
        Assert.Equal("Turkey", store.GetString("PlayerFlag"));
        Assert.False(store.HasKey("PlayerName"), "the last change is the one lost");
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "store.json.broken-*"));
        // The file set aside must hold the damaged bytes exactly, so nothing is lost to the
        // recovery.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var warning = Assert.Single(warnings);
        Assert.Contains(StorePath, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Contains(PreviousPath, warning, StringComparison.Ordinal);

        // The store goes on as a good one: a fresh file now, and the next write keeps it as the previous save.
        store.SetString("PlayerName", "Deniz");
        var reopened = Open();
        Assert.Equal("Deniz", reopened.GetString("PlayerName"));
        Assert.Equal(4, reopened.GetInt("LastLevel"));
        // Still the one warning from the first Open: the recovered store was written whole, so
        // reopening finds nothing to report.
        Assert.Single(warnings);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_without_a_previous_save_keeps_what_can_be_read(string damage)
    {
        var good = WriteTwoSaves();
        // With no previous save to fall back on, Open has to take what it can from the damaged
        // file itself.
        File.Delete(PreviousPath);
        var bad = Damages[damage](good);
        File.WriteAllBytes(StorePath, bad);

        var store = Open();

        var aside = Assert.Single(Directory.GetFiles(dir.Path, "store.json.broken-*"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var warning = Assert.Single(warnings);
        Assert.Contains(StorePath, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        // Whatever was kept reads as it was written (a changed value may be kept, with the warning saying so).
        if (store.HasKey("PlayerFlag"))
        {
            // Checked only when the key is there, since damage such as an empty file leaves
            // nothing to keep. A kept flag has to be the written one.
            Assert.Equal("Turkey", store.GetString("PlayerFlag"));
        }

        store.SetInt("SoundOff", 1);
        // Opening again proves that the write after the recovery reached the disk as a good file.
        Assert.Equal(1, Open().GetInt("SoundOff"));
        Assert.Single(warnings);
    }

    [Fact]
    public void Every_truncation_of_a_save_falls_back_to_the_previous_one()
    {
        var good = WriteTwoSaves();
        var previous = File.ReadAllBytes(PreviousPath);
        // Dropping the final newline leaves the whole file; every shorter cut must be caught.
        for (var length = 0; length < good.Length - 1; length++)
        {
            // Both files are written again in each round because the Open of the round before set
            // the cut file aside and put a good one in its place. The warnings are cleared for the
            // same reason, so that Single counts this cut alone.
            File.WriteAllBytes(StorePath, good[..length]);
            File.WriteAllBytes(PreviousPath, previous);
            warnings.Clear();

            var store = Open();

            // LastLevel is in both saves, so the absence of PlayerName is what shows that the
            // previous save was used. The message gives the failing length.
            Assert.True(store.GetInt("LastLevel") == 4 && !store.HasKey("PlayerName"), $"cut at {length}");
            Assert.Single(warnings);
        }
    }

    [Fact]
    public void A_save_written_before_checksums_loads_as_it_is()
    {
        // What a player's store holds from earlier versions: format 1, no checksum.
        const string legacy = """
            {
              "format": 1,
              "values": {
                "LastLevel": 37,
                "PlayerFlag": "Türkiye",
                "PlayerName": "Gökçe Şahin",
                "Slot1": "Soldier_Type1"
              }
            }

            """;
        File.WriteAllText(StorePath, legacy);

        var store = Open();

        Assert.Equal(37, store.GetInt("LastLevel"));
        Assert.Equal("Gökçe Şahin", store.GetString("PlayerName"));
        Assert.Equal("Soldier_Type1", store.GetString("Slot1"));
        // A missing checksum is accepted without a warning, unlike one that is present but wrong.
        Assert.Empty(warnings);
        store.SetInt("LastLevel", 38);
        // The first write brings the file to the form with a checksum, while the old text moves
        // unchanged to the previous path.
        Assert.Contains("\"sha256\"", File.ReadAllText(StorePath), StringComparison.Ordinal);
        Assert.Equal(legacy, File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void Each_write_keeps_the_save_before_it_beside_the_store()
    {
        var store = Open();
        store.SetInt("A", 1);
        // The first write has no earlier save to keep, so no previous file appears until the
        // second.
        Assert.False(File.Exists(PreviousPath));
        store.SetInt("A", 2);
        store.SetString("B", "b");

        // Puts the previous save in the store's place so that it opens as an ordinary store. The
        // current file has to move first, because File.Move without overwrite throws when the
        // target exists.
        File.Move(StorePath, dir.File("current.json"));
        File.Move(PreviousPath, StorePath);
        var previous = Open();
        Assert.Equal(2, previous.GetInt("A"));
        Assert.False(previous.HasKey("B"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Crash_between_the_two_renames_goes_on_from_the_previous_save()
    {
        var store = Open();
        store.SetInt("LastLevel", 4);
        store.SetInt("LastLevel", 5);
        // The hook throws after the current file, holding 5, has become the previous one and
        // before the new file, holding 6, takes its name. That leaves no file at the store path.
        store.BetweenRenames = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("LastLevel", 6));
        Assert.False(File.Exists(StorePath));

        var restarted = Open();
        Assert.Equal(5, restarted.GetInt("LastLevel"));
        var warning = Assert.Single(warnings);
        Assert.Contains(StorePath, warning, StringComparison.Ordinal);
        Assert.Contains(PreviousPath, warning, StringComparison.Ordinal);
        // The recovery leaves just the usual pair: no half-finished new file and nothing set
        // aside, as no file was damaged.
        Assert.Equal(["store.json", "store.json.previous"], dir.Names());
        // The first restart already put a good store file back without any Set call, so this
        // second one is quiet.
        Assert.Equal(5, Open().GetInt("LastLevel"));
        Assert.Single(warnings);
    }

    [Fact]
    public void Both_saves_damaged_are_both_kept_aside_and_the_store_starts()
    {
        WriteTwoSaves();
        // The text ends right after the digit, so nothing shows whether the number was complete,
        // and the key is expected to be absent below.
        File.WriteAllText(StorePath, "{ \"format\": 1, \"values\": { \"LastLevel\": 4");
        File.WriteAllBytes(PreviousPath, [0xFF, 0xFE, 0x00]);

        var store = Open();

        Assert.False(store.HasKey("LastLevel"));
        Assert.Single(Directory.GetFiles(dir.Path, "store.json.broken-*"));
        // The damaged previous save gets an aside name of its own, which the pattern on the line
        // before does not match.
        Assert.Single(Directory.GetFiles(dir.Path, "store.json.previous.broken-*"));
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(PreviousPath, StringComparison.Ordinal));
        store.SetInt("LastLevel", 1);
        Assert.Equal(1, Open().GetInt("LastLevel"));
    }

    /// <summary>
    /// A type of its own, so Assert.Throws, which wants the exact type, cannot be satisfied by a
    /// real file error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
