/*
 * Turns the argument list into one immutable DesktopOptions, or into a message saying what is
 * wrong. Parse walks the arguments once, checks each value as it meets it and copies the record
 * with that one change; the first bad argument ends the walk. Rules about which options go
 * together run after the walk, so the order on the command line does not matter to them. The
 * TryParse helpers hold the number formats and ranges, and the record's defaults come partly from
 * the constants in CommandLine.
 */
using System.Globalization;

namespace Tervalor.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Parse only sets this flag and goes on, so a bad argument after --help still gives an error.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>
    /// Null when --data-dir was not given; Parse refuses a blank name, so a value from there has
    /// visible text.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// May be negative or zero: null, not 0, means that no seed was given.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>True for fullscreen, false for windowed, null for the default (windowed).</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Width and Height are set together by --size, each from 1 to MaxWindowSide. A given 1280x720
    /// equals these defaults, which is why SizeGiven exists.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>True when --size gave the window's size (over the one the last run left).</summary>
    public bool SizeGiven { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// From Parse this ends in .png, in upper or lower case, or is null when no picture is wanted.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Holds its default even without a screenshot, so it says nothing by itself about whether
    /// --after was given.
    /// </summary>
    public double ScreenshotAfter { get; init; } = CommandLine.DefaultScreenshotAfter;
    /// <summary>
    /// Seconds, zero allowed; null means no limit was given on the command line.
    /// </summary>
    public double? QuitAfter { get; init; }
    /// <summary>Frame-time benchmark of the showcase: number of extra sprites, or null when not benchmarking.</summary>
    public int? BenchSprites { get; init; }
    /// <summary>Frame-time benchmark of the battle: units held on the field, or null when not benchmarking.</summary>
    public int? BenchBattleUnits { get; init; }
    /// <summary>Frame-time benchmark of the world map: flags on it, or null when not benchmarking.</summary>
    public int? BenchWorldMapFlags { get; init; }
    /// <summary>The battle or world map benchmark without a window.</summary>
    public bool Headless { get; init; }
    /// <summary>The battle benchmark fields a machine as every eighth unit.</summary>
    public bool BenchMachines { get; init; }
    /// <summary>The mission of a headless battle simulation, or null when not simulating.</summary>
    public int? SimulateMission { get; init; }
    /// <summary>Game seconds after which a simulated battle without a result is given up.</summary>
    public double SimulateTimeLimit { get; init; } = CommandLine.DefaultSimulateTimeLimit;
    /// <summary>The missions of a balance report ("missions=A-B"), or null for a single battle.</summary>
    public (int First, int Last)? ReportMissions { get; init; }
    /// <summary>The folder a balance report is written to.</summary>
    public string? ReportDir { get; init; }
    /// <summary>Seeds 1 … N of a balance report, one career each.</summary>
    public int ReportSeeds { get; init; } = CommandLine.DefaultReportSeeds;
    /// <summary>The scripted player's policy of a balance report.</summary>
    public string ReportPolicy { get; init; } = CommandLine.DefaultReportPolicy;
    /// <summary>Battles of a report played at once; null: one per core.</summary>
    public int? ReportThreads { get; init; }
    /// <summary>The simulated battle's speed: game frames per frame.</summary>
    public int SimulateSpeed { get; init; } = 1;
    /// <summary>Base URL of a shared flag server, over the settings file and the environment; null: as they say.</summary>
    public string? FlagServerUrl { get; init; }
}

/// <summary>Parses the program's arguments. Bad input is a clear message, never an exception to the player.</summary>
public static class CommandLine
{
    public const double DefaultScreenshotAfter = 1.0;
    /// <summary>
    /// Upper limit for each side separately, inclusive; TryParseSize enforces it and the --size
    /// error message quotes it.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int DefaultSimulateMission = 10;
    /// <summary>
    /// Upper end, inclusive, for both a single mission and a report's range, so the two forms of
    /// --simulate accept the same numbers.
    /// </summary>
    public const int MaxMission = 100;
    public const double DefaultSimulateTimeLimit = 600;
    public const int DefaultReportSeeds = 20;
    public const string DefaultReportPolicy = "balanced";
    public const int MaxReportSeeds = 10_000;
    /// <summary>
    /// These spellings are what ends up in ReportPolicy, whatever case was typed.
    /// DefaultReportPolicy has to be one of them, since the default does not pass through the check
    /// in Parse.
    /// </summary>
    public static readonly IReadOnlyList<string> ReportPolicies = ["idle", "soldiers-only", "balanced"];

    /// <summary>
    /// This is a plain literal, so the defaults, policy names and limits in it are typed out by
    /// hand. Changing one of the constants above, or the 2000 sprites in Parse, means changing the
    /// text here as well.
    /// </summary>
    public const string Usage = """
        Usage: Tervalor [options]

          --help                 show this text and exit
          --data-dir DIR         keep the store and other data in DIR (default: $XDG_DATA_HOME/tervalor)
          --seed N               seed of the random source, for replaying a run
          --windowed             open in a window (the default, unless the last run left it borderless or
                                 fullscreen)
          --fullscreen           open borderless fullscreen (F11 or Alt+Enter toggles it)
          --size WxH             window size in pixels (default: as the last run left it, first 1280x720)
          --scene NAME           start in the named scene instead of the start scene
          --screenshot FILE      save a PNG of the window to FILE ...
          --after SECONDS        ... this many seconds after the start (default 1)
          --quit-after SECONDS   close the game after this many seconds
          --bench [SPRITES]      time frames of the backend showcase with SPRITES extra sprites (default 2000)
          --bench-battle UNITS   time frames of the battle with UNITS units held on the field by the scripted
                                 player; --quit-after gives the measured seconds (default 10)
          --bench-worldmap FLAGS time frames of the world map with FLAGS flags while its view is dragged about, and
                                 how long the flags take to show; --quit-after gives the measured seconds (default 10);
                                 with --screenshot FILE, first pictures of three places, FILE-N-live.png drawn item by
                                 item and FILE-N-tiles.png through the map's tiles, for comparing
          --headless             with --bench-battle or --bench-worldmap: without a window (CPU time only)
          --machines             with --bench-battle: every eighth unit a machine
          --simulate [mission=N] play mission N (default 10) headless with a scripted player and print the
                                 result in one line; no window. Its store is a temporary folder unless
                                 --data-dir is given (the battle then changes that store as a played one does)
          --time-limit SECONDS   game seconds a simulated battle may last without a result (default 600)
          --speed N              play the simulated battle at N times the speed (1, 2 or 3; default 1): the
                                 same battle in a third of the frames at 3
          --simulate missions=A-B --report DIR [--seeds N] [--policy NAME] [--threads T]
                                 a balance report: every mission from A to B with seeds 1 to N (default 20),
                                 one career of a new player per seed, played T battles at a time (default:
                                 one per core), into DIR: battles.csv, summary.md, win-rate.png and
                                 battle-time.png. Policies: idle (deploys nothing), soldiers-only, balanced
                                 (the default: the loadout owned at the mission, every family)
          --flag-server URL      the world map's shared flag server (https://HOST/PATH/; http:// only on this
                                 computer); without it, and without "flagServerUrl" in settings.json or
                                 TERVALOR_FLAG_SERVER_URL, the game runs its own on 127.0.0.1

        Exit codes: 0 done, 2 bad command line, 3 no display, 4 simulated battle without a result,
        5 the data folder is in use by another running game, 6 a balance report written with battles that
        could not be played, 70 crash (a report is written next to the logs), 130 a report stopped by Ctrl+C.
        """;

    /// <summary>Returns the options, or null with an error message.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each accepted option replaces o with a changed copy, so for a plain value the last one
        // wins: --seed 1 --seed 2 leaves 2.
        var o = new DesktopOptions();
        // The saw flags record that an option was typed. Its property cannot tell, because the
        // default is an ordinary value: --time-limit 600 leaves the same record as no
        // --time-limit, yet without --simulate it must be refused.
        var sawAfter = false;
        var sawTimeLimit = false;
        var sawReportOption = false;
        var sawSpeed = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            var eq = a.IndexOf('=', StringComparison.Ordinal);
            // Splits --name=value at the first equals sign, so --simulate=mission=4 becomes
            // --simulate with the value mission=4. A separate mission=4 has no leading dashes and
            // stays whole. The test eq > 2 demands a name after the dashes; --=5 is not split and
            // ends up as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }

            string? Value()
            {
                // An inline value wins, even an empty one: --data-dir= yields "" and is then
                // refused as blank. Otherwise the next argument is taken unless it starts with two
                // dashes, so --seed -5 works while --seed --headless yields null. Taking it moves
                // i forward, so call this at most once per option, or a second argument is
                // swallowed.
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--windowed" or "--fullscreen":
                    // A switch that ignored its value would make --fullscreen=false mean the
                    // opposite of what was typed.
                    if (inline != null) return Fail(out error, $"{a} takes no value");
                    var full = a == "--fullscreen";
                    // Compares with the earlier choice, so repeating the same switch is harmless
                    // and the two opposites fail in either order.
                    if (o.Fullscreen is bool prev && prev != full)
                        return Fail(out error, "--windowed and --fullscreen cannot be used together");
                    o = o with { Fullscreen = full };
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--data-dir needs a folder");
                    o = o with { DataDir = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // A sign is allowed but no spaces, decimals or separators. A missing value is
                    // null, which fails to parse like any bad text, and so does a number outside
                    // the range of int.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, $"--seed needs a whole number, not '{v}'");
                    o = o with { Seed = seed };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h))
                        return Fail(out error, $"--size needs WIDTHxHEIGHT such as 1280x720 (each 1 to {MaxWindowSide}), not '{v}'");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--scene needs a scene name");
                    o = o with { Scene = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs a file name");
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, $"--screenshot writes PNG; the file name must end in .png, not '{v}'");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--after":
                {
                    // The bad text comes back through an out parameter because Value() must not be
                    // called again to build the message.
                    if (!TryParseSeconds(Value(), out var s, out var bad))
                        return Fail(out error, $"--after needs a number of seconds, not '{bad}'");
                    o = o with { ScreenshotAfter = s };
                    sawAfter = true;
                    break;
                }
                case "--quit-after":
                {
                    if (!TryParseSeconds(Value(), out var s, out var bad))
                        return Fail(out error, $"--quit-after needs a number of seconds, not '{bad}'");
                    o = o with { QuitAfter = s };
                    break;
                }
                case "--bench":
                {
                    var sprites = 2000;
                    // The count is optional, so a missing one keeps 2000 instead of failing. This
                    // only looks ahead; i moves further down, once the number is accepted. In
                    // --bench 500 the 500 is consumed, and in --bench --seed 3 the next option is
                    // left for the loop. Text that is present but not a number is an error, not a
                    // reason to use the default.
                    var v = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null);
                    if (v != null)
                    {
                        // NumberStyles.None takes digits only, so a minus sign already fails to
                        // parse and just the upper limit needs a test. The other counts below rely
                        // on this too.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out sprites) || sprites > 1_000_000)
                            return Fail(out error, $"--bench takes a sprite count from 0 to 1000000, not '{v}'");
                        // An inline value is part of the current argument; skipping here would
                        // lose the following one.
                        if (inline == null) i++;
                    }
                    o = o with { BenchSprites = sprites };
                    break;
                }
                case "--bench-battle":
                {
                    var v = Value();
                    // Unlike --bench, the number is required: null from Value() fails to parse and
                    // gives the message with empty quotes. Zero units are accepted.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var units) || units > 100_000)
                        return Fail(out error, $"--bench-battle needs a number of units from 0 to 100000, not '{v}'");
                    o = o with { BenchBattleUnits = units };
                    break;
                }
                case "--bench-worldmap":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var flags) || flags > 100_000)
                        return Fail(out error, $"--bench-worldmap needs a number of flags from 0 to 100000, not '{v}'");
                    o = o with { BenchWorldMapFlags = flags };
                    break;
                }
                case "--flag-server":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--flag-server needs the server's base URL");
                    // Checked here so that a bad address is reported at the start. The parsed form
                    // is discarded and the text is stored as typed.
                    if (!Game.HttpFlagServerClient.TryParseBaseUrl(v, out _, out var problem))
                        return Fail(out error, $"--flag-server: {problem}");
                    o = o with { FlagServerUrl = v };
                    break;
                }
                case "--headless" or "--machines":
                    if (inline != null) return Fail(out error, $"{a} takes no value");
                    o = a == "--headless" ? o with { Headless = true } : o with { BenchMachines = true };
                    break;
                case "--time-limit":
                {
                    // TryParseSeconds accepts 0, which a time limit may not be, hence the extra
                    // test. When that test fails, bad still holds the typed text for the message.
                    if (!TryParseSeconds(Value(), out var s, out var bad) || s <= 0)
                        return Fail(out error, $"--time-limit needs a number of seconds above 0, not '{bad}'");
                    o = o with { SimulateTimeLimit = s };
                    sawTimeLimit = true;
                    break;
                }
                case "--speed":
                {
                    var v = Value();
                    // The game's own list of speeds decides what is accepted, but the message and
                    // the usage text spell out 1, 2 and 3, so they must follow if that list
                    // changes.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var speed) || !Game.GameManager.GameSpeeds.Contains(speed))
                        return Fail(out error, $"--speed needs 1, 2 or 3, not '{v}'");
                    o = o with { SimulateSpeed = speed };
                    sawSpeed = true;
                    break;
                }
                case "--simulate":
                {
                    var v = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null);
                    var mission = DefaultSimulateMission;
                    // The range form is tested before the single one, since TryParseMission would
                    // turn down missions=2-5. The letter s keeps them apart: mission=2 does not
                    // match this prefix.
                    if (v != null && v.StartsWith("missions=", StringComparison.OrdinalIgnoreCase))
                    {
                        if (!TryParseMissionRange(v, out var first, out var last))
                            return Fail(out error, $"--simulate takes missions=A-B with 1 <= A <= B <= {MaxMission}, not '{v}'");
                        if (inline == null) i++;
                        // SimulateMission is filled in for a report too, with the first mission,
                        // so that the checks after the loop which ask for a simulation cover
                        // reports as well. Code that must tell the two apart has to look at
                        // ReportMissions.
                        o = o with { SimulateMission = first, ReportMissions = (first, last) };
                        break;
                    }
                    if (v != null)
                    {
                        if (!TryParseMission(v, out mission))
                            return Fail(out error, $"--simulate takes mission=N with N from 1 to {MaxMission}, not '{v}'");
                        if (inline == null) i++;
                    }
                    o = o with { SimulateMission = mission };
                    break;
                }
                case "--report":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--report needs a folder");
                    o = o with { ReportDir = v };
                    sawReportOption = true;
                    break;
                }
                case "--seeds":
                {
                    var v = Value();
                    // Digits alone still allow 0, which would mean a report without battles, so
                    // the lower limit is tested as well.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seeds) || seeds is < 1 or > MaxReportSeeds)
                        return Fail(out error, $"--seeds needs a number of seeds from 1 to {MaxReportSeeds}, not '{v}'");
                    o = o with { ReportSeeds = seeds };
                    sawReportOption = true;
                    break;
                }
                case "--policy":
                {
                    var v = Value();
                    // Matching ignores case but keeps the listed spelling: Balanced is stored as
                    // balanced. A missing value matches nothing and gives the same error as an
                    // unknown name.
                    var policy = ReportPolicies.FirstOrDefault(p => string.Equals(p, v, StringComparison.OrdinalIgnoreCase));
                    if (policy == null)
                        return Fail(out error, $"--policy needs one of {string.Join(", ", ReportPolicies)}, not '{v}'");
                    o = o with { ReportPolicy = policy };
                    sawReportOption = true;
                    break;
                }
                case "--threads":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var threads) || threads is < 1 or > 1024)
                        return Fail(out error, $"--threads needs a number from 1 to 1024, not '{v}'");
                    // Only a given number is stored; null stays the sign for one battle per core.
                    o = o with { ReportThreads = threads };
                    sawReportOption = true;
                    break;
                }
                default:
                    // Here a has already lost its inline part, so --foo=3 is reported as '--foo'.
                    // A stray value, such as the second word of an unquoted folder name, lands in
                    // the other message.
                    return Fail(out error, a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }

        // From here on the options are checked against each other, and the first broken rule gives
        // the message. A report is covered by this one too, as it also sets SimulateMission.
        if (o.SimulateMission != null && (o.Scene != null || o.ScreenshotPath != null || o.BenchSprites != null || o.QuitAfter != null || o.Fullscreen != null))
            return Fail(out error, "--simulate runs without a window; it does not go with --scene, --screenshot, --bench, --quit-after, --windowed or --fullscreen");
        // Either benchmark justifies --headless, but only the battle has machines. A simulation
        // needs neither switch, and --simulate --headless is refused here.
        if ((o.Headless && o.BenchBattleUnits == null && o.BenchWorldMapFlags == null) || (o.BenchMachines && o.BenchBattleUnits == null))
            return Fail(out error, "--headless only goes with --bench-battle or --bench-worldmap, and --machines with --bench-battle");
        // The screenshot is left out of this list on purpose of the next rules: the world map
        // benchmark may take pictures, though only in a window and without --after.
        var otherRun = o.BenchBattleUnits != null || o.SimulateMission != null || o.BenchSprites != null || o.Scene != null;
        if (o.BenchWorldMapFlags != null && otherRun)
            return Fail(out error, "--bench-worldmap does not go with --bench-battle, --simulate, --bench or --scene");
        if (o.BenchWorldMapFlags != null && o.ScreenshotPath != null && (o.Headless || sawAfter))
            return Fail(out error, "--bench-worldmap takes its pictures (--screenshot) in the window, at fixed places, not --after a time");
        // A world map benchmark need not be named here, because that pair was already refused
        // above.
        if (o.BenchBattleUnits != null && (o.SimulateMission != null || o.BenchSprites != null || o.Scene != null || o.ScreenshotPath != null))
            return Fail(out error, "--bench-battle does not go with --simulate, --bench, --scene or --screenshot");
        if (sawTimeLimit && o.SimulateMission == null) return Fail(out error, "--time-limit only goes with --simulate");
        // This rule and the next work as a pair: a mission range needs a folder, and the report
        // options need a range. So --simulate 5 --report out fails on the second, while --simulate
        // missions=1-5 fails on the first.
        if (o.ReportMissions != null && o.ReportDir == null)
            return Fail(out error, "--simulate missions=A-B writes a report: name its folder with --report DIR");
        if (sawReportOption && o.ReportMissions == null)
            return Fail(out error, "--report, --seeds, --policy and --threads only go with --simulate missions=A-B");
        // Both are null unless typed, so no saw flag is needed to notice them.
        if (o.ReportMissions != null && (o.DataDir != null || o.Seed != null))
            return Fail(out error, "a report plays every battle on a temporary folder of its own with seeds 1 to N (--seeds N); it does not take --data-dir or --seed");
        if (sawSpeed && o.SimulateMission == null) return Fail(out error, "--speed only goes with --simulate");
        // Goes by the flag, not the value, so even --speed 1 is refused with a report.
        if (sawSpeed && o.ReportMissions != null) return Fail(out error, "--speed is for one battle; a report plays every battle at 1×");
        if (sawAfter && o.ScreenshotPath == null) return Fail(out error, "--after only goes with --screenshot");
        // The default delay counts too: --screenshot a.png --quit-after 0.5 is refused because 0.5
        // is less than 1. Equal times are allowed.
        if (o.QuitAfter is double q && o.ScreenshotPath != null && q < o.ScreenshotAfter)
            return Fail(out error, "--quit-after is earlier than the screenshot's --after");
        // error is still null at this point, so a caller can go by either the result or the
        // message.
        return o;
    }

    private static DesktopOptions? Fail(out string? error, string message)
    {
        // Sets the message and hands back null in one expression, which lets each check in Parse
        // leave with a single return.
        error = message;
        return null;
    }

    private static bool TryParseSeconds(string? v, out double seconds, out string? bad)
    {
        // Set before parsing and also on success, so callers can quote it after adding a test of
        // their own. A missing value becomes empty text.
        bad = v ?? "";
        // Plain decimals with a point only: 0.5 passes, while -1 and 1e3 do not. IsFinite keeps
        // out results such as NaN, which double.TryParse can return. The upper limit is ten
        // million seconds, about 116 days, inclusive.
        return double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
            && double.IsFinite(seconds) && seconds >= 0 && seconds <= 1e7;
    }

    /// <summary>"mission=N" or just "N", N from 1 to <see cref="MaxMission"/>.</summary>
    public static bool TryParseMission(string? v, out int mission)
    {
        // The out value counts only when the method returns true: mission=200 returns false but
        // leaves 200 in mission.
        mission = 0;
        if (v == null) return false;
        const string prefix = "mission=";
        // The prefix is optional and its case is ignored, so mission=7, MISSION=7 and 7 give the
        // same result.
        var number = v.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? v[prefix.Length..] : v;
        return int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out mission) && mission is >= 1 and <= MaxMission;
    }

    /// <summary>"missions=A-B" (or "missions=N" for one), 1 &lt;= A &lt;= B &lt;= <see cref="MaxMission"/>.</summary>
    public static bool TryParseMissionRange(string? v, out int first, out int last)
    {
        // Both need a value before the early return, and last also because && skips the second
        // parse when the first fails.
        first = last = 0;
        const string prefix = "missions=";
        if (v == null || !v.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var range = v[prefix.Length..];
        var dash = range.IndexOf('-', StringComparison.Ordinal);
        // Without a dash both ends are the same text, so missions=3 gives 3 to 3. With one, the
        // first dash splits: 2-5 gives 2 and 5, and 1-2-3 leaves "2-3" for the end, which is not a
        // number. An open range such as 4- fails on the empty half.
        var a = dash < 0 ? range : range[..dash];
        var b = dash < 0 ? range : range[(dash + 1)..];
        // The chain first <= last <= MaxMission bounds both ends, so first needs no upper test of
        // its own. A reversed range such as 5-2 fails rather than being swapped.
        return int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first >= 1 && first <= last && last <= MaxMission;
    }

    public static bool TryParseSize(string? v, out int width, out int height)
    {
        width = height = 0;
        if (v == null) return false;
        // Accepts the letter x in either case or the multiplication sign.
        var x = v.IndexOfAny(['x', 'X', '×']);
        // x > 0 covers two cases at once: no separator gives -1 and a missing width gives 0. For
        // 1280x720 it is 4, so the halves are "1280" and "720". With 1280x the second span is
        // empty, which fails to parse without throwing.
        return x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxWindowSide && height is >= 1 and <= MaxWindowSide;
    }
}
