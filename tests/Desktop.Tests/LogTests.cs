/*
 * Exercises DesktopLog on real files: pruning of old run logs, the contents of a crash report, and
 * opening a log where no folder can be made. Each test works in its own new temporary folder, so
 * tests cannot see each other's files.
 */
namespace Tervalor.Desktop.Tests;

public class LogTests
{
    [Fact]
    public void OnlyTheNewestRunLogsAreKept()
    {
        var dir = TempDir();
        for (var i = 0; i < 14; i++)
        {
            // Explicit times one second apart give each run its own file name; the log is closed
            // at the end of each pass, before pruning.
            using var log = DesktopLog.Open(dir, new DateTime(2026, 1, 1, 10, 0, i));
            log.Info($"run {i}");
        }
        File.WriteAllText(Path.Combine(dir, "crash-keep.txt"), "not a run log");
        DesktopLog.Prune(dir, DesktopLog.KeptFiles);
        // The names carry the time, so ordinal order is also age order.
        var left = Directory.GetFiles(dir, "tervalor-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(DesktopLog.KeptFiles, left.Count);
        // Of the runs at seconds 0 to 13 the oldest four are gone, so the first one left is second
        // 4, which makes ten files.
        Assert.StartsWith("tervalor-20260101-100004", left[0], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "crash-keep.txt")));
    }

    [Fact]
    public void ACrashReportHoldsTheStackAndTheLastLines()
    {
        var dir = TempDir();
        using var log = DesktopLog.Open(dir);
        log.Warning("Missing picture \"Images/x\"");
        Exception e;
        // Thrown and caught rather than just constructed, because an exception has a stack trace
        // only once thrown; the report is searched for this method's name.
        try { throw new InvalidOperationException("the world is locked"); }
        catch (InvalidOperationException ex) { e = ex; }
        var path = log.WriteCrashReport(e, ["--scene", "MainScene"]);
        Assert.NotNull(path);
        var text = File.ReadAllText(path);
        Assert.Contains("the world is locked", text, StringComparison.Ordinal);
        Assert.Contains(nameof(ACrashReportHoldsTheStackAndTheLastLines), text, StringComparison.Ordinal);
        Assert.Contains("--scene MainScene", text, StringComparison.Ordinal);
        Assert.Contains("Missing picture", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritableLogFolderFallsBackToTheConsole()
    {
        // A plain file stands where the parent folder should be, so creating "logs" below it must
        // fail, even for a user with full rights.
        var file = Path.Combine(TempDir(), "not-a-folder");
        File.WriteAllText(file, "");
        using var log = DesktopLog.Open(Path.Combine(file, "logs"));
        Assert.Null(log.FilePath);
        // Writing without a file must not throw.
        log.Info("still fine");
    }

    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
