/*
 * Runs the desktop program through ProgramRunner with chosen arguments and environment variables,
 * then judges it by what it leaves behind: exit code, printed text and files. Each test blanks
 * DISPLAY or points it at a display number, so the outcome is settled without a window. Failures
 * to open a window, bad options, simulated battles and balance reports each have an expected exit
 * code from DesktopProgram. The tests hold no fields, so they do not depend on their order.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tervalor.Desktop.Tests;

/// <summary>The program's start and exit, which need no display.</summary>
public class ProgramTests
{
    [Fact]
    public void WithoutADisplayItSaysSoAndExitsCleanly()
    {
        var r = ProgramRunner.Run(["--scene", "BackendShowcase", "--quit-after", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(DesktopProgram.ExitNoDisplay, r.ExitCode); // never 139, raylib's segfault
        Assert.Contains("cannot open its window", r.Err, StringComparison.Ordinal);
        Assert.Contains("DISPLAY is not set", r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void ADisplayThatIsNotThereIsAClearErrorToo()
    {
        var r = ProgramRunner.Run(["--quit-after", "1"], new Dictionary<string, string?> { ["DISPLAY"] = ":9876" });
        Assert.Equal(DesktopProgram.ExitNoDisplay, r.ExitCode);
        Assert.Contains("cannot open the X display ':9876'", r.Err, StringComparison.Ordinal);
    }

    /// <summary>
    /// DISPLAY is blank in these cases too, so an ExitUsage result shows that bad options and
    /// unknown scene names are rejected before the missing display is reported as ExitNoDisplay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, DesktopProgram.ExitOk, "--screenshot FILE")]
    [InlineData(new[] { "--size", "big" }, DesktopProgram.ExitUsage, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--frobnicate" }, DesktopProgram.ExitUsage, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--scene", "NoSuchScene" }, DesktopProgram.ExitUsage, "there is no scene named \"NoSuchScene\"")]
    public void CommandLineOutcomes(string[] args, int exitCode, string message)
    {
        var r = ProgramRunner.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = "" });
        Assert.Equal(exitCode, r.ExitCode);
        // Both streams are joined, so a case fixes the wording but not whether it went to output
        // or error.
        Assert.Contains(message, r.Out + r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void ARunWritesItsLogUnderTheStateDirectory()
    {
        var r = ProgramRunner.Run(["--quit-after", "1"], new Dictionary<string, string?> { ["DISPLAY"] = "" });
        var logs = Path.Combine(r.StateDir, "tervalor", "logs");
        // Assert.Single fails on no log as well as on two, so one run must leave exactly one
        // matching file.
        var log = Assert.Single(Directory.GetFiles(logs, "tervalor-*.log"));
        Assert.Contains("cannot open its window", File.ReadAllText(log), StringComparison.Ordinal);
    }

    [Fact]
    public void ASimulatedBattlePrintsOneResultLineWithoutAWindow()
    {
        var r = ProgramRunner.Run(["--simulate", "mission=10", "--seed", "7"],
            new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, timeoutSeconds: 300);
        Assert.Equal(DesktopProgram.ExitOk, r.ExitCode);
        var line = Assert.Single(r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Group 1 is everything before the frame count and group 3 the count itself; the second
        // run below must repeat the first and shrink only the other.
        var match = Regex.Match(line, @"^((VICTORY|DEFEAT) mission=10 seed=7 time=\d+:\d\d \(\d+\.\d\d s\) kills=\d+ losses=\d+ deployments=\d+) frames=(\d+)$");
        Assert.True(match.Success, line);
        Assert.Equal("", r.Err);
        Assert.False(Directory.Exists(Path.Combine(r.StateDir, "data", "tervalor")), "the simulation wrote into the player's data folder");

        // Three times as fast: the same battle in a third of the frames.
        var fast = ProgramRunner.Run(["--simulate", "mission=10", "--seed", "7", "--speed", "3"],
            new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, timeoutSeconds: 300);
        Assert.Equal(DesktopProgram.ExitOk, fast.ExitCode);
        var frames = int.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
        // Adding 2 before the whole-number division rounds up, since a last, partly used frame
        // still counts: 99 frames become 33, while 100 and 101 both become 34.
        Assert.Equal($"{match.Groups[1].Value} frames={(frames + 2) / 3}", fast.Out.Trim());
    }

    [Fact]
    public void ABalanceReportWritesItsFolderWithoutAWindow()
    {
        var folder = Directory.CreateTempSubdirectory("tervalor-report-").FullName;
        try
        {
            // A subfolder that does not exist yet, so the program has to create it.
            var report = Path.Combine(folder, "report");
            var r = ProgramRunner.Run(["--simulate", "missions=2-3", "--seeds", "2", "--policy", "soldiers-only", "--report", report],
                new Dictionary<string, string?> { ["DISPLAY"] = "" }, timeoutSeconds: 300);
            Assert.Equal(DesktopProgram.ExitOk, r.ExitCode);
            Assert.Equal("", r.Err);
            // Two seeds times missions 1, 2 and 3 make six battles, though only missions 2 and 3
            // were asked for.
            Assert.Contains("6 battles in", r.Out, StringComparison.Ordinal);
            Assert.Contains("report in " + report, r.Out, StringComparison.Ordinal);
            var rows = File.ReadAllLines(Path.Combine(report, "battles.csv"));
            Assert.Equal(5, rows.Length); // the header and missions 2 and 3 of both seeds; mission 1 was the careers' lead-in
            // The commas on both sides make this match a whole column, not part of a longer policy
            // name.
            Assert.All(rows.Skip(1), row => Assert.Contains(",soldiers-only,", row, StringComparison.Ordinal));
            Assert.All(new[] { "summary.md", "win-rate.png", "battle-time.png" }, f => Assert.True(File.Exists(Path.Combine(report, f)), f));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASimulationOutOfTimeSaysSoWithItsOwnExitCode()
    {
        var r = ProgramRunner.Run(["--simulate", "mission=10", "--seed", "7", "--time-limit", "3"],
            new Dictionary<string, string?> { ["DISPLAY"] = "" }, timeoutSeconds: 300);
        Assert.Equal(DesktopProgram.ExitNoResult, r.ExitCode);
        // The prefix stops after the tens of seconds, so 0:00 to 0:09 all pass and the exact
        // stopping moment stays open.
        Assert.StartsWith("TIMEOUT mission=10 seed=7 time=0:0", r.Out, StringComparison.Ordinal);
    }
}
