/*
 * Runs the real world map scene against an in-memory flag server and checks which requests go out,
 * in what order, and what they leave in the store, the log and the scene. A typical test seeds the
 * store through Run, loads the scene with WorldMapStage.Open, then lets Settle step frames until
 * the client has no request in flight. Seeding comes before Open because the client picks up the
 * battle result from the store once the map runs. Tests that catch a request midway set Hold on
 * the server and count frames, since Settle would wait for the held answer until it fails.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>What the world map sends when it opens after a battle, the refresh, the base flag and the sample requests.</summary>
public class VictoryCheckTests
{
    /// <summary>
    /// Leaves the store as a finished battle would: result, attacked id as raw text, and the
    /// details of the flag to plant. The caller owns the returned run and must dispose it.
    /// </summary>
    private static GameRun Run(FakeFlagServer server, int victory, string attacked)
    {
        var run = new GameRun(flagServer: server);
        var s = run.Store;
        s.SetInt(PersistentKeys.WWVictory, victory);
        s.SetString(PersistentKeys.AttackedFlagId, attacked);
        s.SetString(PersistentKeys.PlayerFlag, "Turkey");
        s.SetString(PersistentKeys.SelectedFlagCountry, "Turkey");
        s.SetString(PersistentKeys.SelectedFlagPosition, "10.5 -4.25 0");
        s.SetString(PersistentKeys.SelectedOwnerName, "Ayşe");
        // The trailing commas belong to the value and must reach the server unchanged.
        s.SetString(PersistentKeys.SelectedOwnerData, "Soldier_Type1,Tank_Type2,,,,,,,,");
        s.SetString(PersistentKeys.SelectedCreateDate, "10.03.2027");
        return run;
    }

    /// <summary>
    /// The values Run stores, in the order the insert sends its fields. The comparison goes by
    /// position, so a change in Run has to be repeated here.
    /// </summary>
    private static readonly string[] Planted = ["Turkey", "10.5 -4.25 0", "Ayşe", "Soldier_Type1,Tank_Type2,,,,,,,,", "10.03.2027"];

    [Theory]
    // result, attacked id, requests sent before the load
    [InlineData(1, "17", "POST DeleteFlag.php FlagId=17|POST InsertFlag.php")]
    [InlineData(1, "", "POST InsertFlag.php")]
    [InlineData(0, "17", "")]
    [InlineData(0, "", "")]
    public void A_victory_deletes_the_attacked_flag_and_plants_the_players_and_either_result_is_consumed(int victory, string attacked, string expected)
    {
        var server = new FakeFlagServer();
        server.Plant("Mali", "1 1 0");
        // Fills the server up to 17 flags so that id 17 names a real one; the count at the end
        // relies on the delete removing it. All are "Mali", so a "Turkey" flag can only be the
        // planted one.
        while (server.Flags.Count < 17)
        {
            server.Plant("Mali", "2 2 0");
        }

        using var run = Run(server, victory, attacked);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        var sent = server.Requests.ToList();
        // Takes what was sent before the first list request. Deletes get their FlagId appended
        // because the request's own text shows only method and endpoint. With no writes the join
        // gives "", which is what the defeat rows expect.
        var writes = sent.TakeWhile(r => r.Endpoint != FlagServerRequest.SelectAllFlags)
            .Select(r => r.Endpoint == FlagServerRequest.DeleteFlag ? $"{r} FlagId={r.Field("FlagId")}" : r.ToString());
        Assert.Equal(expected, string.Join("|", writes));
        // One load, after the writes.
        Assert.Equal(FlagServerRequest.SelectAllFlags, Assert.Single(sent.Skip(writes.Count())).Endpoint);
        // Null on a defeat, when nothing is planted; a second insert would make SingleOrDefault
        // throw.
        var insert = sent.SingleOrDefault(r => r.Endpoint == FlagServerRequest.InsertFlag);
        if (insert != null)
        {
            Assert.Equal(["FlagCountry", "FlagPosition", "OwnerName", "OwnerData", "CreateDate"], insert.Fields.Select(f => f.Key));
            Assert.Equal(Planted, insert.Fields.Select(f => f.Value));
            Assert.Contains(run.Host.Log.Infos, l => l.StartsWith(MySQLManager.InsertOk + "Flag ", StringComparison.Ordinal));
        }

        // Checked for all four rows: a defeat clears the result and the attacked id too, though it
        // sends no write, so reopening the map starts with nothing pending.
        Assert.Equal(0, run.Store.GetInt(PersistentKeys.WWVictory));
        Assert.Equal("", run.Store.GetString(PersistentKeys.AttackedFlagId));
        // The hand-over keys stay for whoever reads them next.
        Assert.Equal("Ayşe", run.Store.GetString(PersistentKeys.SelectedOwnerName));
        // The map shows the server's flags after the writes: the planted one in, the attacked one out.
        var countries = WorldMapStage.Flags(run.Host).Select(f => f.GetComponent<SpriteRenderer>()!.SpriteName).ToList();
        // Victory over flag 17 gives 17 - 1 + 1 = 17, victory without an id gives 18, a defeat
        // leaves 17. The first and last look alike by count, so the next check looks for the
        // planted country.
        Assert.Equal(victory == 1 ? 17 - (attacked.Length > 0 ? 1 : 0) + 1 : 17, countries.Count);
        Assert.Equal(victory == 1, countries.Contains("Turkey"));
        Assert.Empty(run.Host.Log.Warnings);
    }

    /// <summary>
    /// Three ways to miss a valid id: not a number, negative, and too large for a 32-bit integer.
    /// The bad id stops only the delete, not the insert.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-3")]
    [InlineData("99999999999")]
    public void An_attacked_id_that_is_no_flag_id_deletes_nothing_and_still_plants(string attacked)
    {
        var server = new FakeFlagServer();
        using var run = Run(server, 1, attacked);
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);

        Assert.Empty(server.To(FlagServerRequest.DeleteFlag));
        Assert.Single(server.To(FlagServerRequest.InsertFlag));
        Assert.Equal([$"{MySQLManager.DeleteError}\"{attacked}\" is not a flag id; no flag is deleted"], run.Host.Log.Warnings);
        // The rejected id is cleared as well, so the same warning does not return at the next
        // opening.
        Assert.Equal("", run.Store.GetString(PersistentKeys.AttackedFlagId));
    }

    [Fact]
    public void A_failed_plant_is_logged_and_not_offered_again()
    {
        // Only the insert is made to fail; a null answer leaves the other requests to the server's
        // normal handling.
        var server = new FakeFlagServer
        {
            Answer = r => r.Endpoint == FlagServerRequest.InsertFlag ? FlagServerAnswer.Failed("HTTP/1.1 400 Bad Request", 400) : null,
        };
        using var run = Run(server, 1, "");
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        Assert.Equal([MySQLManager.InsertError + "HTTP/1.1 400 Bad Request"], run.Host.Log.Warnings);
        // The result is consumed even though the insert failed, so the plant is given up rather
        // than repeated on the next visit.
        Assert.Equal(0, run.Store.GetInt(PersistentKeys.WWVictory));
    }

    [Fact]
    public void The_refresh_drops_the_selection_and_replaces_the_flags_in_view_but_not_the_culled_ones_nor_the_base()
    {
        var home = GameSettings.GetFocusPoint("Turkey");
        var server = new FakeFlagServer();
        // One unit from the focus point stays in view, while 40 units away is far enough to be
        // culled.
        server.Plant("Mali", WorldMapScreen.At(new Vector2(home.X + 1f, home.Y)));
        server.Plant("Togo", WorldMapScreen.At(new Vector2(home.X + 40f, home.Y)));
        using var run = Run(server, 0, "");
        var manager = WorldMapStage.Open(run);
        // The camera glides to the player's country; the far flag is culled on the way.
        run.Host.RunFor(2);
        WorldMapStage.Settle(run, manager);
        // Flags come back in the order they were loaded, which is the planting order, and inactive
        // ones are included, so the culled flag can be picked by index.
        var (near, far) = (WorldMapStage.Flags(run.Host)[0], WorldMapStage.Flags(run.Host)[1]);
        Assert.True(near.ActiveSelf);
        Assert.False(far.ActiveSelf);
        var controller = run.Host.FindWithTag(Tags.WorldMapManager)!.GetComponent<WorldMapManagerScript>()!;
        var preview = run.Host.Create(run.Host.Resources.LoadTemplate(WorldMapTemplates.SetFlagPath), home, Quaternion.Identity)!;
        // Stands in for a flag the player is placing; the refresh must destroy it along with the
        // selection.
        controller.selectedFlagObj = preview;

        manager.RefreshFlags();
        WorldMapStage.Settle(run, manager);

        Assert.False(preview.IsAlive());
        Assert.False(near.IsAlive());
        Assert.True(far.IsAlive());
        // The culled flag that survived plus the two the server sent again: 1 + 2 = 3.
        Assert.Equal(3, WorldMapStage.Flags(run.Host).Count);
        Assert.Single(run.Host.FindAllWithTag(SceneObject.Untagged), o => o.Name == "SetFlagBase(Clone)");
        // Records of destroyed flags stay; the new flags have their own.
        Assert.Equal(4, manager.flagData.Count);
    }

    [Fact]
    public void The_base_flag_stands_over_the_players_country_with_its_picture_and_name()
    {
        using var run = Run(new FakeFlagServer(), 0, "");
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        var flag = run.Host.Find("SetFlagBase(Clone)")!;
        // The flag sits 0.15 above the country's focus point, not on it.
        Assert.Equal(GameSettings.GetFocusPoint("Turkey") + new Vector3(0f, 0.15f, 0f), flag.Transform.Position);
        Assert.Same(manager.WorldMapObject, flag.Parent);
        Assert.Equal("Turkey", flag.GetComponent<SpriteRenderer>()!.SpriteName);
        // The label shows the country, not the owner name "Ayşe" that Run stores.
        Assert.Equal("Turkey", flag.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Without_a_template_the_base_flag_is_a_warning_and_the_map_goes_on()
    {
        var server = new FakeFlagServer();
        server.Plant("Mali", "1 1 0");
        using var run = Run(server, 0, "");
        // The callback runs after the scene is loaded but before the client starts, so the client
        // never sees the template.
        var manager = WorldMapStage.Open(run, (m, _) => m.baseFlagObj = null);
        WorldMapStage.Settle(run, manager);
        Assert.Equal([MySQLManager.BaseFlagError + "the base flag template is not set"], run.Host.Log.Warnings);
        Assert.Single(WorldMapStage.Flags(run.Host));
    }

    [Fact]
    public void Without_the_map_object_nothing_is_sent_and_the_result_waits()
    {
        var server = new FakeFlagServer();
        using var run = Run(server, 1, "17");
        // The map object stays in the scene but loses its tag, so the client's lookup by tag finds
        // nothing.
        var manager = WorldMapStage.Open(run, withMap: false);
        WorldMapStage.Settle(run, manager);
        Assert.Empty(server.Requests);
        Assert.Equal([MySQLManager.WorldMapObjectMissing], run.Host.Log.Warnings);
        // Unlike a failed insert, this stop comes before the result is consumed, so a later
        // opening can still send it.
        Assert.Equal(1, run.Store.GetInt(PersistentKeys.WWVictory));
    }

    [Fact]
    public void Without_the_notice_or_the_button_the_writes_go_out_but_no_list_is_asked_for()
    {
        var server = new FakeFlagServer();
        using var run = Run(server, 1, "");
        // The missing button blocks only the list download; the victory's insert does not depend
        // on it.
        var manager = WorldMapStage.Open(run, (m, _) => m.buttonSelectTarget = null);
        WorldMapStage.Settle(run, manager);
        Assert.Equal([FlagServerRequest.InsertFlag], server.Requests.Select(r => r.Endpoint));
        Assert.Equal([MySQLManager.NotAssigned, MySQLManager.NotAssigned], run.Host.Log.Warnings);
    }

    [Fact]
    public void Leaving_the_map_with_requests_in_flight_drops_the_list_but_lets_the_plant_through()
    {
        // With answers held back, the insert stays in flight and the list request, which waits for
        // it, is not sent yet.
        var server = new FakeFlagServer { Hold = true };
        using var run = Run(server, 1, "");
        var manager = WorldMapStage.Open(run);
        run.Host.RunFrames(3);
        Assert.Equal([FlagServerRequest.InsertFlag], server.Requests.Select(r => r.Endpoint));

        run.Host.Scenes.LoadNow(SceneNames.LoadingScreenScene);
        run.Host.RunFrames(3);
        server.Release();
        run.Host.RunFrames(5);

        Assert.False(manager.IsAlive());
        // The flag arrives although the client that sent it is destroyed; only its success message
        // is missing from the log, as checked below.
        Assert.Single(server.Flags);
        Assert.Empty(run.Host.Log.Errors);
        Assert.DoesNotContain(run.Host.Log.Infos, l => l.StartsWith(MySQLManager.InsertOk, StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_download_in_flight_is_abandoned_when_the_map_is_left()
    {
        var server = new FakeFlagServer();
        // A defeat has no writes, so the list is the first request and the one caught in flight.
        using var run = Run(server, 0, "");
        var manager = WorldMapStage.Open(run);
        server.Hold = true;
        run.Host.RunFrames(3);
        Assert.Single(server.To(FlagServerRequest.SelectAllFlags));

        run.Host.Scenes.LoadNow(SceneNames.LoadingScreenScene);
        run.Host.RunFrames(3);
        // A list nobody will read is cancelled, whereas an insert is left to finish. The
        // cancellation must not be logged as a retrieve error.
        Assert.Equal(1, server.Abandoned);
        Assert.Empty(run.Host.Log.Errors);
        Assert.DoesNotContain(run.Host.Log.Warnings, w => w.StartsWith(MySQLManager.RetrieveError, StringComparison.Ordinal));
    }

    [Fact]
    public void The_sample_requests_send_their_fixed_values_and_deleting_everything_needs_the_password()
    {
        var server = new FakeFlagServer();
        using var run = Run(server, 0, "");
        var manager = WorldMapStage.Open(run);
        WorldMapStage.Settle(run, manager);
        manager.SelectFlag();
        manager.UpdateFlag();
        // The server holds no flag 5, so this request is answered with the 404 expected in the
        // warnings below.
        manager.DeleteFlag(5);
        // Without a password the call ends in a warning and sends nothing, which is why only three
        // requests are listed below.
        manager.DeleteAllFlags();
        WorldMapStage.Settle(run, manager);

        var sent = server.Requests.Where(r => r.Endpoint != FlagServerRequest.SelectAllFlags).ToList();
        Assert.Equal(["POST SelectFlag.php", "POST UpdateFlag.php", "POST DeleteFlag.php"], sent.Select(r => r.ToString()));
        Assert.Equal("123", sent[0].Field("FlagId"));
        Assert.Equal(["FlagId", "FlagCountry", "FlagPosition", "OwnerName", "OwnerData", "CreateDate"], sent[1].Fields.Select(f => f.Key));
        Assert.Equal(["123", "Turkey", "TopLeft", "SampleOwner", "UpdatedData", "2024-03-25"], sent[1].Fields.Select(f => f.Value));
        Assert.Equal("5", sent[2].Field("FlagId"));
        Assert.Contains(MySQLManager.SelectOk + "ok", run.Host.Log.Infos);
        Assert.Contains(MySQLManager.UpdateOk + "ok", run.Host.Log.Infos);
        Assert.Contains(MySQLManager.DeleteError + "HTTP/1.1 404 Not Found", run.Host.Log.Warnings);
        Assert.Contains(MySQLManager.DeleteAllError + "no administrator password is set", run.Host.Log.Warnings);

        // A second run on the same server, now with a password. The server's request list covers
        // both runs, so the single delete-all found below also shows that the first run sent none.
        using var admin = new GameRun(GameRun.ShippedSettings with { FlagServerAdminPassword = "482915" }, flagServer: server);
        var adminManager = WorldMapStage.Open(admin);
        WorldMapStage.Settle(admin, adminManager);
        adminManager.DeleteAllFlags();
        WorldMapStage.Settle(admin, adminManager);
        var deleteAll = Assert.Single(server.To(FlagServerRequest.DeleteAllFlags));
        Assert.Equal(FlagServerMethod.Get, deleteAll.Method);
        Assert.Equal("482915", deleteAll.Field("password"));
        // The password travels as a field but must stay out of the request's text form.
        Assert.DoesNotContain("482915", deleteAll.ToString(), StringComparison.Ordinal);
        Assert.Contains(MySQLManager.DeleteAllOk + "ok", admin.Host.Log.Infos);
    }
}
