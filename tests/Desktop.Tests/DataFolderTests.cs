/*
 * Runs the game program as child processes against a temporary data folder and checks who may hold
 * that folder, how the hold ends and what becomes of the store. Each test fills a folder through
 * PlayersFolder, then holds the lock itself, lets a started game take it, or damages the store
 * before a run. The verdict comes from exit codes, output and the files left behind. Level 12,
 * written at the start, is the value read back later to show that progress survived.
 */
using System.Diagnostics;
using System.Text;
using Tervalor.Engine.Hosting;

namespace Tervalor.Desktop.Tests;

/// <summary>One game per data folder, and a store file that cannot be read never stops the game.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tervalor-tests", "folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // A folder that cannot be removed, say because a file in it is still open, stays in the
        // temp directory and does not fail the test; exceptions of other kinds still surface.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Shared by the tests, so a case that needs one more variable copies it first.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    /// <summary>A data folder as a player has it: a store with progress and its previous save.</summary>
    private string PlayersFolder()
    {
        // The two levels matter: with XDG_DATA_HOME set to root/data, the program's default folder
        // comes out as this same root/data/tervalor.
        var data = Path.Combine(root, "data", "tervalor");
        var store = new Engine.Store.KeyValueStore(Path.Combine(data, "store.json"));
        // The level goes in before the name, so a save made between the two calls already holds
        // 12. The unreadable-store test reads back only this value.
        store.SetInt("LastLevel", 12);
        store.SetString("PlayerName", "Çağrı");
        return data;
    }

    /// <summary>Every file of the folder with its size, time of change and bytes (the held lock file by what it says).</summary>
    private static string Snapshot(string folder)
    {
        var sb = new StringBuilder();
        // Sorted by ordinal path because the file system promises no order, and two snapshots must
        // be comparable as plain strings.
        foreach (var f in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(f);
            // The time of change gives away a file that was rewritten with the same bytes.
            sb.Append(f).Append(' ').Append(info.LastWriteTimeUtc.Ticks);
            // The lock file is open in this process while snapshots are taken, so its text comes
            // from HolderOf and not from a plain read. FileInfo.Exists is false for a directory,
            // which therefore adds only its path and time.
            if (info.Name == DataFolderLock.FileName) sb.Append(' ').Append(info.Length).Append(' ').Append(DataFolderLock.HolderOf(folder));
            else if (info.Exists) sb.Append(' ').Append(Convert.ToHexString(File.ReadAllBytes(f)));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public enum Second { Simulation, WindowProgram, WindowProgramOnTheDefaultFolder }

    [Theory]
    [InlineData(Second.Simulation)]
    [InlineData(Second.WindowProgram)]
    [InlineData(Second.WindowProgramOnTheDefaultFolder)]
    public void ASecondProgramOnAFolderInUseSaysSoAndChangesNothing(Second second)
    {
        var data = PlayersFolder();
        // The test process is the first holder, which is why the refusal below must name
        // Environment.ProcessId. The lock lasts until the method ends, so it covers both
        // snapshots.
        using var held = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLockState.Taken, held.State);
        // Taken after the lock, so that the lock file is part of both snapshots.
        var before = Snapshot(data);

        // Without a display the window program would stop with exit code 3: 5 shows the folder is checked first.
        var env = new Dictionary<string, string?>(NoDisplay);
        string[] args = second switch
        {
            Second.Simulation => ["--simulate", "mission=1", "--data-dir", data],
            Second.WindowProgram => ["--data-dir", data, "--quit-after", "1"],
            _ => ["--quit-after", "1"],
        };
        if (second == Second.WindowProgramOnTheDefaultFolder) env["XDG_DATA_HOME"] = Path.Combine(root, "data");
        var r = ProgramRunner.Run(args, env);

        Assert.Equal(DesktopProgram.ExitFolderInUse, r.ExitCode);
        Assert.Contains($"Tervalor is already running with the data folder {data} (process {Environment.ProcessId})", r.Err, StringComparison.Ordinal);
        // The refusal goes to the error stream alone; nothing of a game may have started.
        Assert.Equal("", r.Out);
        Assert.Equal(before, Snapshot(data));
    }

    [WindowFact]
    public void TheLockGoesWithAGameThatIsKilled()
    {
        var data = PlayersFolder();
        // The 120 seconds only bound a game that the test fails to stop; the test kills it long
        // before.
        var game = ProgramRunner.Start(["--data-dir", data, "--quit-after", "120"]);
        try
        {
            var watch = Stopwatch.StartNew();
            // Start returns before the game has its lock, so this polls every 50 ms until the lock
            // file names that very process, and gives up after 60 seconds.
            while (DataFolderLock.HolderOf(data) != $"process {game.Id}")
            {
                Assert.True(watch.Elapsed.TotalSeconds < 60, "the game never took its data folder");
                Thread.Sleep(50);
            }

            var refused = ProgramRunner.Run(["--simulate", "mission=1", "--data-dir", data], NoDisplay);
            Assert.Equal(DesktopProgram.ExitFolderInUse, refused.ExitCode);
            Assert.Contains($"(process {game.Id})", refused.Err, StringComparison.Ordinal);

            game.KillHard();

            // The system dropped the lock with its process: the next game starts on the folder at once.
            var next = ProgramRunner.Run(["--simulate", "mission=1", "--data-dir", data], NoDisplay, timeoutSeconds: 300);
            Assert.Equal(DesktopProgram.ExitOk, next.ExitCode);
            Assert.StartsWith("VICTORY mission=1", next.Out, StringComparison.Ordinal);
            // The simulation has ended as well, so its own hold must be gone too.
            using var again = DataFolderLock.Take(data);
            Assert.Equal(DataFolderLockState.Taken, again.State);
        }
        finally
        {
            // On the passing path the game is already dead; the exception from killing it again
            // must not hide the test's result.
            try { game.KillHard(); } catch (InvalidOperationException) { }
        }
    }

    [WindowTheory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public void ASignalQuitsTheGameAsItsOwnQuitDoes(string signal, string name)
    {
        var data = PlayersFolder();
        var game = ProgramRunner.Start(["--data-dir", data, "--quit-after", "120"]);
        try
        {
            // The signal waits until the flag server is up, so that its "stopped" line can be
            // expected afterwards.
            game.WaitForOutput("Flag server: embedded at", timeoutSeconds: 60);
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            // Well before --quit-after: the frame ends, the flag server stops, the window closes, exit code 0.
            var r = game.Wait(timeoutSeconds: 30);
            Assert.Equal(DesktopProgram.ExitOk, r.ExitCode);
            Assert.Contains($"Quitting on {name}", r.Out, StringComparison.Ordinal);
            Assert.Contains("Flag server: stopped", r.Out, StringComparison.Ordinal);
            Assert.DoesNotContain("did not stop", r.Err, StringComparison.Ordinal);

            var store = new Engine.Store.KeyValueStore(Path.Combine(data, "store.json"));
            Assert.Equal(12, store.GetInt("LastLevel"));
            Assert.Equal("Çağrı", store.GetString("PlayerName"));
            // PlayersFolder never writes a window width, so a value above zero can only come from
            // this run's own save.
            Assert.True(store.GetInt(Game.Preferences.WindowWidth) > 0, "the window was not kept as the game quit");
            Assert.Empty(Directory.GetFiles(data, "store.json.broken-*"));
            using var again = DataFolderLock.Take(data);
            Assert.Equal(DataFolderLockState.Taken, again.State);
        }
        finally
        {
            try { game.KillHard(); } catch (InvalidOperationException) { }
        }
    }

    [Fact]
    public void AStoreFileThatCannotBeReadIsKeptAsideAndTheGamePlays()
    {
        var data = PlayersFolder();
        var storeFile = Path.Combine(data, "store.json");
        // Well-formed JSON with one byte of invalid UTF-8 in a value.
        var bad = File.ReadAllBytes(storeFile);
        var at = bad.AsSpan().IndexOf("Çağrı"u8);
        // "Ç" is the two bytes C3 87 in UTF-8. Overwriting the second gives C3 41, a lead byte
        // without its continuation, while the quotes and braces around it stay intact.
        bad[at + 1] = 0x41;
        File.WriteAllBytes(storeFile, bad);

        var r = ProgramRunner.Run(["--simulate", "mission=1", "--data-dir", data], NoDisplay, timeoutSeconds: 300);

        Assert.Equal(DesktopProgram.ExitOk, r.ExitCode);
        Assert.StartsWith("VICTORY mission=1", r.Out, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(data, "store.json.broken-*"));
        // The damaged file is kept byte for byte, not repaired or cut short.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // The level is back although the current file was unreadable, so it came from the previous
        // save.
        var store = new Engine.Store.KeyValueStore(storeFile);
        Assert.Equal(12, store.GetInt("LastLevel"));
    }
}
