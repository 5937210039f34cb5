/*
 * Exercises the world map's flag load from the server's answer to the objects on the map. A test
 * usually plants flags in a FakeFlagServer or replaces its answer, starts a run with Run, opens
 * the map, lets it settle, and then reads the scene, the manager's records and the log. Settings
 * must be stored before the map opens, and the scene read only after Settle. Tests of a second
 * load call SelectAllFlags again on the same manager and compare with what the first load left.
 * The last few call the static parsing helpers directly.
 */
using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>The world map's flag load: what each record becomes on the map, and what each kind of answer does.</summary>
public class FlagLoadTests
{
    /// <summary>
    /// A fixed noon in UTC, handed to the run's clock, makes flag ages exact: a record dated 11:00
    /// that day is 60 minutes old on any machine.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds a run on the fixed clock with both age limits, in minutes, already stored. The
    /// defaults of 0 switch both limits off, so tests that don't concern age get visible flags
    /// without markers.
    /// </summary>
    private static GameRun Run(FakeFlagServer server, int visible = 0, int active = 0)
    {
        var run = new GameRun(flagServer: server, clock: new Engine.Hosting.FrameClock(new Engine.Time(), Now, TimeZoneInfo.Utc));
        run.Store.SetInt(PersistentKeys.wwFlagVisibleMinuate, visible);
        run.Store.SetInt(PersistentKeys.wwFlagActiveMinuate, active);
        run.Store.SetString(PersistentKeys.PlayerFlag, "Germany");
        return run;
    }

    /// <summary>
    /// Writes the moment that many minutes before Now in the server's date form: Ago(61) gives
    /// "2027-03-10 10:59:00".
    /// </summary>
    private static string Ago(double minutes) =>
        Now.UtcDateTime.AddMinutes(-minutes).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    [Fact]
    public void Each_record_becomes_a_flag_with_its_place_picture_area_colour_and_owner_and_its_record_is_kept()
    {
        var server = new FakeFlagServer();
        var first = server.Plant("Turkey", "10.5 -4.25 0", owner: "Ali", army: "Soldier_Type1,,,,,,,,,");
        // Decimal commas are used on purpose here, and points in the first flag: "-3,5 2,25 0"
        // must read as (-3.5, 2.25, 0).
        var second = server.Plant("France", "-3,5 2,25 0", owner: "Zoé");
        using var run = Run(server);
        // Every pixel of the French picture is blue: its area takes that colour at 0.6 of its opacity.
        GameSettings.TexturePixels = path => path.EndsWith("/France", StringComparison.Ordinal) ? [new Color(0f, 0f, 1f, 1f)] : null;

        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        var flags = WorldMapStage.Flags(run.Host);
        Assert.Equal(2, flags.Count);
        // Flags hang under the tagged map object, so their positions are checked as local ones.
        Assert.All(flags, f => Assert.Same(run.Host.FindWithTag(Tags.WorldMapObject), f.Parent));
        Assert.Equal(new Vector3(10.5f, -4.25f, 0f), flags[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(-3.5f, 2.25f, 0f), flags[1].Transform.LocalPosition);
        Assert.Equal(["Turkey", "France"], flags.Select(f => f.GetComponent<SpriteRenderer>()!.SpriteName));
        Assert.Equal(new Color(0f, 0f, 1f, 0.6f), flags[1].FindChild("FlagArea")!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(["Ali", "Zoé"], flags.Select(f => f.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value));

        // Records are found by the instance id of the flag object, not by the server's FlagId.
        // This is how a flag on the map leads back to its data.
        Assert.Equal(first, manager.GetFlagDataInfo(flags[0].InstanceId, "FlagId"));
        Assert.Equal("Soldier_Type1,,,,,,,,,", manager.GetFlagDataInfo(flags[0].InstanceId, "OwnerData"));
        Assert.Equal(second, manager.GetFlagData(flags[1].InstanceId)!.FlagId);
        // Field names are case-sensitive. A wrong field or an unknown instance id gives an empty
        // string, and GetFlagData gives null for an unknown id; nothing throws.
        Assert.Equal("", manager.GetFlagDataInfo(flags[0].InstanceId, "flagid"));
        Assert.Equal("", manager.GetFlagDataInfo(flags[0].InstanceId, "Score"));
        Assert.Equal("", manager.GetFlagDataInfo(-5, "FlagId"));
        Assert.Null(manager.GetFlagData(-5));

        Assert.True(WorldMapStage.SelectButton(run.Host).ActiveSelf);
        Assert.False(WorldMapStage.NoInternet(run.Host).ActiveSelf);
        Assert.Empty(run.Host.Log.Warnings);
        Assert.Empty(run.Host.Log.Errors);
    }

    /// <summary>
    /// Both limits include their last minute: at a visible setting of 60, age 60 is shown and 61
    /// faded; at an active setting of 30, age 30 is marked and 31 not. Zero or a negative value
    /// switches a limit off, so a flag 5000 minutes old stays shown under -1. The limits work
    /// independently: at age 90 with 60 and 120 the picture is faded yet marked.
    /// </summary>
    [Theory]
    // minutes old, visible setting, active setting, picture shown, marker placed
    [InlineData(61, 60, 0, false, false)]
    [InlineData(60, 60, 0, true, false)]
    [InlineData(30, 0, 30, true, true)]
    [InlineData(31, 0, 30, true, false)]
    [InlineData(5, 0, 0, true, false)]
    [InlineData(5000, -1, -1, true, false)]
    [InlineData(90, 60, 120, false, true)]
    public void A_flag_fades_after_the_visible_minutes_and_is_marked_while_within_the_active_minutes(
        double age, int visible, int active, bool shown, bool marked)
    {
        var server = new FakeFlagServer();
        server.Plant("Turkey", "4 5 0", date: Ago(age));
        using var run = Run(server, visible, active);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        var flag = Assert.Single(WorldMapStage.Flags(run.Host));
        var picture = flag.GetComponent<SpriteRenderer>()!;
        // Fading changes only the alpha. Red must stay 1, so the picture is made transparent and
        // not darkened.
        Assert.Equal(shown ? 1f : 0f, picture.Color.A);
        Assert.Equal(1f, picture.Color.R);
        // A faded flag keeps its area, its name and its collider.
        Assert.True(flag.FindChild("FlagArea")!.ActiveSelf);
        Assert.NotNull(flag.GetComponent<Engine.Physics.Collider>());
        var marker = run.Host.Find("ActiveArea(Clone)");
        Assert.Equal(marked, marker != null);
        if (marker != null)
        {
            // The marker is a separate object beside the flag, not a child of it, so it must share
            // the flag's parent and local position.
            Assert.Same(flag.Parent, marker.Parent);
            Assert.Equal(flag.Transform.LocalPosition, marker.Transform.LocalPosition);
        }

        Assert.Empty(run.Host.Log.Warnings);
    }

    [Theory]
    [InlineData("10.03.2027")]
    [InlineData("2027-03-10")]
    [InlineData("2027-03-10 11:00:00")]
    [InlineData("2027-03-10T11:59:00")]
    public void The_game_and_the_server_date_forms_are_read_a_date_alone_from_its_midnight(string date)
    {
        using var run = Run(new FakeFlagServer());
        var manager = WorldMapStage.Open(run);
        // Works out the expected age separately from the game's own parser. Both date-only forms
        // have 10 characters, so the dot at index 2 tells day-first from year-first. Either one
        // counts from midnight and gives 720 minutes, while 11:00:00 gives 60 and T11:59:00 gives
        // 1.
        var expected = Now.UtcDateTime - DateTime.ParseExact(date.Length == 10 && date[2] == '.' ? "2027-03-10" : date.Replace('T', ' '),
            date.Length == 10 ? "yyyy-MM-dd" : date.Length == 16 ? "yyyy-MM-dd HH:mm" : "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Equal(expected.TotalMinutes, manager.FlagAge(date), 6);
    }

    [Fact]
    public void An_unreadable_date_leaves_the_flag_shown_without_a_marker_and_says_why_for_each_setting()
    {
        var server = new FakeFlagServer();
        server.Plant("Turkey", "4 5 0", date: "yesterday");
        using var run = Run(server, visible: 60, active: 30);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        Assert.Equal(1f, Assert.Single(WorldMapStage.Flags(run.Host)).GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Null(run.Host.Find("ActiveArea(Clone)"));
        // Each limit reads the date for itself and warns for itself, the visible one first. Both
        // settings are above zero here, hence two warnings from one record.
        Assert.Equal(2, run.Host.Log.Warnings.Count);
        Assert.StartsWith(MySQLManager.VisibleAgeError + "\"yesterday\"", run.Host.Log.Warnings[0], StringComparison.Ordinal);
        Assert.StartsWith(MySQLManager.ActiveAgeError + "\"yesterday\"", run.Host.Log.Warnings[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The answer is cleaned before it is compared, so line breaks and a no-break space inside
    /// "veriyok" don't matter. An empty JSON array is also a valid empty map, but without the log
    /// line.
    /// </summary>
    [Theory]
    [InlineData("veriyok", true)]
    [InlineData("\r\nveri\u00A0yok\n", true)]
    [InlineData("[]", false)]
    [InlineData(" [ ] ", false)]
    public void An_empty_map_places_nothing_and_offers_the_select_button(string answer, bool saysNoData)
    {
        // The override is needed because the fake itself answers "veriyok" when it holds no flags.
        // Returning null for other endpoints leaves their usual answers in place.
        var server = new FakeFlagServer { Answer = r => r.Endpoint == FlagServerRequest.SelectAllFlags ? FlagServerAnswer.Ok(answer) : null };
        using var run = Run(server);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        Assert.Empty(WorldMapStage.Flags(run.Host));
        Assert.True(WorldMapStage.SelectButton(run.Host).ActiveSelf);
        Assert.Equal(saysNoData ? 1 : 0, run.Host.Log.Infos.Count(l => l == MySQLManager.NoFlagsLog));
        Assert.Empty(run.Host.Log.Warnings);
    }

    [Fact]
    public void Letters_outside_printable_ascii_are_dropped_before_reading()
    {
        var server = new FakeFlagServer
        {
            Answer = r => r.Endpoint == FlagServerRequest.SelectAllFlags
                ? FlagServerAnswer.Ok("[{\"FlagId\":7,\n\t\"FlagCountry\":\"Turkey\",\"FlagPosition\":\"1 2 0\",\"OwnerName\":\"Jürgen Öz\",\"OwnerData\":\",,,,,,,,,\",\"CreateDate\":\"01.01.2027\",\"Extra\":1}]")
                : null,
        };
        using var run = Run(server);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        var flag = Assert.Single(WorldMapStage.Flags(run.Host));
        // Letters are removed, not replaced: "Jürgen Öz" loses ü and Ö and becomes "Jrgen z". The
        // raw line break and tab between the fields go the same way, and the JSON still parses.
        Assert.Equal("Jrgen z", flag.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value);
        Assert.Equal("7", manager.GetFlagDataInfo(flag.InstanceId, "FlagId"));
    }

    /// <summary>
    /// The cases break at different depths: Items that is no array, JSON cut short, text that is no
    /// JSON, an object where a field's text belongs, and a bare null.
    /// </summary>
    [Theory]
    [InlineData("{\"Items\": 5}")]
    [InlineData("[{\"FlagId\": \"1\",")]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("[{\"FlagId\": {\"nested\": 1}}]")]
    [InlineData("null")]
    public void An_answer_that_is_no_flag_array_ends_the_load_with_an_error_and_changes_nothing_else(string answer)
    {
        var server = new FakeFlagServer();
        server.Plant("Turkey", "4 5 0");
        using var run = Run(server);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        var before = WorldMapStage.Flags(run.Host);
        // An empty map shows this button, so hiding it first reveals whether a bad answer is
        // mistaken for an empty list.
        WorldMapStage.SelectButton(run.Host).SetActive(false);

        server.Answer = r => r.Endpoint == FlagServerRequest.SelectAllFlags ? FlagServerAnswer.Ok(answer) : null;
        manager.SelectAllFlags();
        WorldMapStage.Settle(run, manager);

        Assert.Equal(before, WorldMapStage.Flags(run.Host));
        Assert.False(WorldMapStage.SelectButton(run.Host).ActiveSelf);
        // The server did answer, so the no-internet notice stays off. Only a failed request, as in
        // the next test, turns it on.
        Assert.False(WorldMapStage.NoInternet(run.Host).ActiveSelf);
        Assert.Single(run.Host.Log.Errors, e => e.StartsWith(MySQLManager.ListUnreadable, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_load_shows_the_notice_hides_the_button_and_keeps_the_flags_placed_before()
    {
        var server = new FakeFlagServer();
        server.Plant("Turkey", "4 5 0");
        using var run = Run(server);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        Assert.Single(WorldMapStage.Flags(run.Host));

        // This answers all endpoints with a failure, but only after the first load has placed a
        // flag, so there is something to keep.
        server.Answer = r => FlagServerAnswer.Failed("HTTP/1.1 500 Internal Server Error", 500);
        manager.SelectAllFlags();
        WorldMapStage.Settle(run, manager);

        Assert.Single(WorldMapStage.Flags(run.Host));
        Assert.True(WorldMapStage.NoInternet(run.Host).ActiveSelf);
        Assert.False(WorldMapStage.SelectButton(run.Host).ActiveSelf);
        Assert.Equal([MySQLManager.RetrieveError + "HTTP/1.1 500 Internal Server Error"], run.Host.Log.Warnings);
    }

    /// <summary>
    /// A position needs exactly three parts split at single spaces; point, comma and slash all
    /// serve as decimal separator. A wrong count gives (0, 0, 0): the double space in "1.5  2.5 0"
    /// adds an empty fourth part. Three parts with one unreadable give (0, 1000, 0), which includes
    /// NaN, two separators in a number, and 1e40, too large for a float. The warning tells the two
    /// cases apart.
    /// </summary>
    [Theory]
    [InlineData("1.5 2.5 0", 1.5f, 2.5f, 0f, null)]
    [InlineData("1,5 2,5 0", 1.5f, 2.5f, 0f, null)]
    [InlineData("1/5 2/5 0", 1.5f, 2.5f, 0f, null)]
    [InlineData("-4.25 1e2 +3", -4.25f, 100f, 3f, null)]
    [InlineData("1.5 2.5", 0f, 0f, 0f, MySQLManager.PositionFormatWarning)]
    [InlineData("1.5  2.5 0", 0f, 0f, 0f, MySQLManager.PositionFormatWarning)]
    [InlineData("", 0f, 0f, 0f, MySQLManager.PositionFormatWarning)]
    [InlineData("a b c", 0f, 1000f, 0f, MySQLManager.PositionReadWarning)]
    [InlineData("1.000.5 0 0", 0f, 1000f, 0f, MySQLManager.PositionReadWarning)]
    [InlineData("NaN 0 0", 0f, 1000f, 0f, MySQLManager.PositionReadWarning)]
    [InlineData("1e40 0 0", 0f, 1000f, 0f, MySQLManager.PositionReadWarning)]
    public void Position_texts_read_with_any_separator_and_fail_to_the_two_fixed_points(string text, float x, float y, float z, string? warning)
    {
        // The run must exist before the static call, because the warnings are read from its host's
        // log.
        using var run = new GameRun();
        Assert.Equal(new Vector3(x, y, z), MySQLManager.StringToVector3(text));
        if (warning == null)
        {
            Assert.Empty(run.Host.Log.Warnings);
        }
        else
        {
            Assert.StartsWith(warning, Assert.Single(run.Host.Log.Warnings), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The tilde is the last printable ASCII character and is kept; tabs and line breaks are
    /// dropped. Of the Chinese name and the emoji only the space between them survives.
    /// </summary>
    [Theory]
    [InlineData("plain ascii ~ text", "plain ascii ~ text")]
    [InlineData("Jürgen Öztürk\t\r\n", "Jrgen ztrk")]
    [InlineData("李小龙 😀", " ")]
    [InlineData("", "")]
    public void Cleaning_keeps_printable_ascii_only(string input, string expected) =>
        Assert.Equal(expected, MySQLManager.CleanString(input));

    [Fact]
    public void The_json_wrapper_keeps_every_member_as_text_and_ignores_what_it_does_not_know()
    {
        // FixJson wraps the bare array as {"Items": ...}, the shape FromJson reads. The number 17
        // becomes the text "17"; "flagposition" does not match by case, so FlagPosition stays
        // empty; and a null name reads as an empty string, so callers need no null check on these
        // fields.
        var flags = MySQLManager.JsonHelper.FromJson<MySQLManager.FlagObject>(MySQLManager.JsonHelper.FixJson(
            "[{\"FlagId\":17,\"FlagCountry\":\"Mali\",\"flagposition\":\"1 2 0\",\"OwnerName\":null,\"Unknown\":[1,2]}]"));
        var flag = Assert.Single(flags)!;
        Assert.Equal("17", flag.FlagId);
        Assert.Equal("Mali", flag.FlagCountry);
        Assert.Equal("", flag.FlagPosition);
        Assert.Equal("", flag.OwnerName);
        Assert.Equal("{\"Items\":[]}", MySQLManager.JsonHelper.FixJson("[]"));
    }
}
