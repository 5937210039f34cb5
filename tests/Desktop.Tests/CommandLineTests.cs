/*
 * Pins down how the desktop program reads its command line: which options it takes, the defaults
 * it fills in, and the messages it gives for bad input. Each case is written as one line of text,
 * which Split cuts into arguments for CommandLine.Parse. A good line must give options and no
 * error, and a bad one must give an error and no options. The last test repeats a parse under
 * another culture, because numbers must read the same on every machine.
 */
namespace Tervalor.Desktop.Tests;

/// <summary>
/// The two tables work as pairs at the limits, so a changed rule often needs a change in both.
/// Mission 100 is accepted while 0 and 101 are refused, and quitting at the moment of the
/// screenshot is fine while quitting before it is not. A zero wait before the screenshot is
/// allowed, but a zero time limit is refused.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row pairs a line with a check on the parsed options. Values may follow a space or an
    /// equals sign, and a negative seed counts as a value, not as an option. Options left out stay
    /// null or take a default: a bare --bench means 2000 sprites and a bare --simulate means
    /// mission 10. A single number in missions=7 becomes the range (7, 7), and a policy name is
    /// stored in lower case. Plain http is accepted for a flag server on the loopback address, but
    /// the table of rejected lines refuses it for a named host.
    /// </summary>
    public static TheoryData<string, Func<DesktopOptions, bool>> Valid => new()
    {
        { "", o => o is { Help: false, Width: 1280, Height: 720, Fullscreen: null, Scene: null, ScreenshotPath: null, QuitAfter: null, BenchSprites: null, SimulateMission: null } },
        { "--help", o => o.Help },
        { "-h", o => o.Help },
        { "--data-dir /tmp/x", o => o.DataDir == "/tmp/x" },
        { "--data-dir=/tmp/with space", o => o.DataDir == "/tmp/with space" },
        { "--seed 7", o => o.Seed == 7 },
        { "--seed -3", o => o.Seed == -3 },
        { "--windowed", o => o.Fullscreen == false },
        { "--fullscreen", o => o.Fullscreen == true },
        { "--fullscreen --fullscreen", o => o.Fullscreen == true },
        { "--size 1920x1080", o => o is { Width: 1920, Height: 1080 } },
        { "--size=800X600", o => o is { Width: 800, Height: 600 } },
        { "--scene BackendShowcase", o => o.Scene == "BackendShowcase" },
        { "--screenshot out/a.png", o => o.ScreenshotPath == "out/a.png" && o.ScreenshotAfter == CommandLine.DefaultScreenshotAfter },
        { "--screenshot a.PNG --after 2.5", o => o.ScreenshotPath == "a.PNG" && o.ScreenshotAfter == 2.5 },
        { "--screenshot a.png --after 0", o => o.ScreenshotAfter == 0 },
        { "--quit-after 3", o => o.QuitAfter == 3 },
        { "--screenshot a.png --after 1 --quit-after 1", o => o.QuitAfter == 1 },
        { "--bench", o => o.BenchSprites == 2000 },
        { "--bench 500 --size 1280x720", o => o.BenchSprites == 500 && o.Width == 1280 },
        { "--bench --quit-after 5", o => o.BenchSprites == 2000 && o.QuitAfter == 5 },
        { "--bench-battle 400 --quit-after 5", o => o is { BenchBattleUnits: 400, QuitAfter: 5, Headless: false, BenchMachines: false } },
        { "--bench-battle 60 --headless --machines", o => o is { BenchBattleUnits: 60, Headless: true, BenchMachines: true } },
        { "--bench-worldmap 10000 --quit-after 5", o => o is { BenchWorldMapFlags: 10000, QuitAfter: 5, Headless: false } },
        { "--bench-worldmap 200 --headless", o => o is { BenchWorldMapFlags: 200, Headless: true } },
        { "--bench-worldmap 200 --screenshot out/map.png", o => o is { BenchWorldMapFlags: 200, ScreenshotPath: "out/map.png" } },
        { "--simulate mission=10 --seed 7", o => o is { SimulateMission: 10, Seed: 7 } },
        { "--simulate", o => o.SimulateMission == CommandLine.DefaultSimulateMission && o.SimulateTimeLimit == CommandLine.DefaultSimulateTimeLimit },
        { "--simulate --seed 3", o => o is { SimulateMission: 10, Seed: 3 } },
        { "--simulate=mission=100", o => o.SimulateMission == 100 },
        { "--simulate --time-limit 30", o => o.SimulateTimeLimit == 30 },
        { "--simulate mission=10 --seed 7 --speed 3", o => o.SimulateSpeed == 3 && o.SimulateMission == 10 },
        { "--simulate", o => o.SimulateSpeed == 1 },
        { "--simulate 1 --data-dir d", o => o is { SimulateMission: 1, DataDir: "d" } },
        { "--simulate missions=1-100 --seeds 20 --policy balanced --report out/r",
            o => o is { ReportMissions: (1, 100), ReportSeeds: 20, ReportPolicy: "balanced", ReportDir: "out/r", ReportThreads: null } },
        { "--simulate missions=7 --report r", o => o is { ReportMissions: (7, 7), ReportSeeds: CommandLine.DefaultReportSeeds, ReportPolicy: CommandLine.DefaultReportPolicy } },
        { "--simulate=missions=3-5 --report=r --policy Soldiers-Only --threads 1 --time-limit 90",
            o => o is { ReportMissions: (3, 5), ReportPolicy: "soldiers-only", ReportThreads: 1, SimulateTimeLimit: 90 } },
        { "--flag-server https://flags.example.org/ww/", o => o.FlagServerUrl == "https://flags.example.org/ww/" },
        { "--flag-server=http://127.0.0.1:5080", o => o.FlagServerUrl == "http://127.0.0.1:5080" },
        { "--scene MainScene --seed 1 --data-dir d --windowed --size 640x480 --quit-after 9",
            o => o is { Scene: "MainScene", Seed: 1, DataDir: "d", Fullscreen: false, Width: 640, Height: 480, QuitAfter: 9 } },
    };

    /// <summary>
    /// The checks look only at the properties they name, so a row does not notice a side effect on
    /// another option. The row for the empty line is the one that covers many defaults at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Valid))]
    public void Accepts(string line, Func<DesktopOptions, bool> check)
    {
        var o = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // The check is a bare function that cannot say what it wanted, so the message carries the
        // line and the options that came out.
        Assert.True(check(o), $"unexpected options for '{line}': {o}");
    }

    /// <summary>
    /// Each expected text is a fragment of the message, so the words around it can change freely.
    /// The rows cover a missing value, a value out of range, and options that do not go together.
    /// Some values would pass a careless parse: NaN and Infinity are valid text for a double, and
    /// 99999999999 is above the 32-bit limit of 2147483647. An option name is not taken as the
    /// value of the one before it, so --data-dir followed by --seed reports a missing folder.
    /// Report runs need --report and refuse --seed and --data-dir.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--windowed --fullscreen", "cannot be used together")]
    [InlineData("--fullscreen=yes", "takes no value")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--flag-server", "--flag-server needs the server's base URL")]
    [InlineData("--flag-server http://flags.example.org/", "must be reached over https://")]
    [InlineData("--flag-server flags.example.org", "is not an http:// or https:// address")]
    [InlineData("--data-dir --seed 1", "--data-dir needs a folder")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--seed seven", "--seed needs a whole number, not 'seven'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 0x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1280x-1", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 99999x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--after 1", "--after only goes with --screenshot")]
    [InlineData("--screenshot a.png --after", "--after needs a number of seconds")]
    [InlineData("--screenshot a.png --after -1", "--after needs a number of seconds")]
    [InlineData("--screenshot a.png --after NaN", "--after needs a number of seconds")]
    [InlineData("--quit-after 1,5", "--quit-after needs a number of seconds, not '1,5'")]
    [InlineData("--quit-after Infinity", "--quit-after needs a number of seconds")]
    [InlineData("--screenshot a.png --after 3 --quit-after 1", "--quit-after is earlier than the screenshot")]
    [InlineData("--bench -5", "--bench takes a sprite count")]
    [InlineData("--simulate mission=0", "--simulate takes mission=N with N from 1 to 100, not 'mission=0'")]
    [InlineData("--simulate mission=101", "--simulate takes mission=N")]
    [InlineData("--simulate level=3", "--simulate takes mission=N")]
    [InlineData("--simulate mission=", "--simulate takes mission=N")]
    [InlineData("--simulate --scene MainScene", "--simulate runs without a window")]
    [InlineData("--simulate --screenshot a.png", "--simulate runs without a window")]
    [InlineData("--simulate --fullscreen", "--simulate runs without a window")]
    [InlineData("--time-limit 30", "--time-limit only goes with --simulate")]
    [InlineData("--speed 2", "--speed only goes with --simulate")]
    [InlineData("--simulate --speed 4", "--speed needs 1, 2 or 3, not '4'")]
    [InlineData("--simulate --speed 0", "--speed needs 1, 2 or 3, not '0'")]
    [InlineData("--simulate --speed", "--speed needs 1, 2 or 3, not ''")]
    [InlineData("--bench-battle", "--bench-battle needs a number of units")]
    [InlineData("--bench-battle -1", "--bench-battle needs a number of units")]
    [InlineData("--headless", "--headless only goes with --bench-battle or --bench-worldmap")]
    [InlineData("--bench-worldmap 10 --machines", "--machines with --bench-battle")]
    [InlineData("--bench-worldmap many", "--bench-worldmap needs a number of flags")]
    [InlineData("--bench-worldmap 10 --scene LoginScene", "--bench-worldmap does not go with")]
    [InlineData("--bench-worldmap 10 --screenshot a.png --headless", "takes its pictures (--screenshot) in the window")]
    [InlineData("--bench-worldmap 10 --screenshot a.png --after 2", "not --after a time")]
    [InlineData("--bench-battle 10 --simulate", "--bench-battle does not go with")]
    [InlineData("--simulate --time-limit 0", "--time-limit needs a number of seconds above 0, not '0'")]
    [InlineData("--simulate --time-limit soon", "--time-limit needs a number of seconds")]
    [InlineData("--simulate missions=0-10 --report r", "--simulate takes missions=A-B with 1 <= A <= B <= 100, not 'missions=0-10'")]
    [InlineData("--simulate missions=20-10 --report r", "--simulate takes missions=A-B")]
    [InlineData("--simulate missions=1-101 --report r", "--simulate takes missions=A-B")]
    [InlineData("--simulate missions=1-100", "name its folder with --report DIR")]
    [InlineData("--simulate mission=3 --report r", "only go with --simulate missions=A-B")]
    [InlineData("--seeds 5", "only go with --simulate missions=A-B")]
    [InlineData("--simulate missions=1-2 --report r --seeds 0", "--seeds needs a number of seeds from 1 to 10000, not '0'")]
    [InlineData("--simulate missions=1-2 --report r --policy rush", "--policy needs one of idle, soldiers-only, balanced, not 'rush'")]
    [InlineData("--simulate missions=1-2 --report r --threads 0", "--threads needs a number from 1 to 1024")]
    [InlineData("--simulate missions=1-2 --report r --data-dir d", "it does not take --data-dir or --seed")]
    [InlineData("--simulate missions=1-2 --report r --seed 4", "it does not take --data-dir or --seed")]
    public void RejectsWithAClearMessage(string line, string expected)
    {
        var o = CommandLine.Parse(Split(line), out var error);
        // No half-filled options may come back with an error, so a caller can tell failure from
        // the null alone.
        Assert.Null(o);
        Assert.NotNull(error);
        // The comparison is ordinal, so case and punctuation in the fragment must match exactly.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The table of rejected lines has the other half of this rule: 1,5 is refused as a number of
    /// seconds.
    /// </summary>
    [Fact]
    public void NumbersIgnoreTheMachinesCulture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // Turkish writes the decimal mark as a comma and groups digits with a point, so a
            // parse that followed the culture would refuse 1.5 or read it as 15.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            var o = CommandLine.Parse(["--screenshot", "a.png", "--after", "1.5"], out _);
            Assert.Equal(1.5, o!.ScreenshotAfter);
        }
        finally
        {
            // The culture belongs to the thread, which the test runner may use again, so it is put
            // back even when the assert fails.
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Cuts at spaces only and knows no quotes, so a value with a space in it works only through
    /// the special case below. That case takes the whole line as one argument, which means no other
    /// option can follow --data-dir= in a row.
    /// </summary>
    private static string[] Split(string line)
    {
        // "--data-dir=/tmp/with space" stays one argument.
        if (line.StartsWith("--data-dir=", StringComparison.Ordinal)) return [line];
        // Dropping empty entries turns the empty line into no arguments at all, where a plain
        // split would pass one empty string to the parser.
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }
}
