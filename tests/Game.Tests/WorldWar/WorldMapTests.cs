using System.Globalization;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;
using static Tervalor.Game.Tests.WorldWar.WorldMapScreen;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// The world map as the player uses it: the reticle's verdict over the flags, the sea test, selecting, cancelling
/// and attacking with the keys the battle reads, air mode and its countdown across visits, dragging and culling.
/// </summary>
public class WorldMapTests
{
    // Around Germany's point (H), map units:
    //
    //   H+(0,0.15) base      H+(3,0) Alpha's flag     H+(3,1.2) Jan's flag (Poland)     H+(7,0) Pierre's (France)
    //
    // Areas are 1.5 across: Alpha's and Jan's overlap between y 0.45 and 0.75 at x 3.
    private static readonly Vector2 OwnFlag = new(3f, 0f);
    private static readonly Vector2 PolishFlag = new(3f, 1.2f);
    private static readonly Vector2 FrenchFlag = new(7f, 0f);
    private static readonly Vector2 BaseFlag = new(0f, 0.15f);

    private static void PlantNeighbours(FakeFlagServer server)
    {
        server.Plant(Country, At(Home + OwnFlag), Player, "Soldier_Type1,,,,,,,,,");
        server.Plant("Poland", At(Home + PolishFlag), "Jan");
        server.Plant("France", At(Home + FrenchFlag), "Pierre");
    }

    private static WorldMapScreen OpenNeighbours(int airSeconds = 90) =>
        Open(PlantNeighbours, s => s.SetInt(PersistentKeys.wwAirButtonTimeSec, airSeconds));

    public static TheoryData<string, float, float, bool, string, bool, string?> ReticleCases() => new()
    {
        // case, x, y (from Germany's point), air mode, reticle, select offered, target shown (null: no picture)
        { "own area, own flag nearest", 3f, -0.4f, false, "green", true, FollowCenterObject.NoEnemy },
        { "own and a foreign area, the foreign flag nearer", 3f, 0.7f, false, "green", true, "Jan" },
        { "a foreign area alone", 7.4f, 0f, false, "red", false, "Pierre" },
        { "a foreign area alone, air mode", 7.4f, 0f, true, "green", true, "Pierre" },
        // Black: no flag on top of his own; the panel names what stands there (a base carries the country's name).
        { "on the own flag's spot", 3.05f, 0f, false, "black", false, Player },
        { "on the base", 0f, 0.2f, false, "black", false, Country },
        { "next to the base", 0f, -0.3f, false, "green", true, FollowCenterObject.NoEnemy },
        { "open land", 5f, -2f, false, "red", false, null },
        { "open land, air mode", 5f, -2f, true, "green", true, FollowCenterObject.NoEnemy },
    };

    [Theory]
    [MemberData(nameof(ReticleCases))]
    public void The_reticle_says_whose_ground_lies_under_it(string place, float x, float y, bool air, string colour, bool select,
        string? target)
    {
        using var map = OpenNeighbours();
        if (air)
        {
            map.Click(WorldMapSceneBuilder.AirPath);
        }

        map.LookAt(Home + new Vector2(x, y));

        var expected = colour switch
        {
            "green" => FollowCenterObject.Green,
            "red" => FollowCenterObject.Red,
            _ => FollowCenterObject.Black,
        };
        Assert.True(expected == map.Reticle, $"{place}: reticle {map.Reticle}, not {colour}");
        Assert.True(select == map.Shown(WorldMapSceneBuilder.SelectPath), $"{place}: select shown {!select}");
        Assert.Equal(air, map.Shown(WorldMapSceneBuilder.ReticleAirPath));
        Assert.Equal(!air, map.Shown(WorldMapSceneBuilder.ReticlePath));
        Assert.Equal(target != null, map.Shown(WorldMapSceneBuilder.EnemyImagePath));
        if (target != null)
        {
            Assert.Equal(target, map.EnemyName);
            var picture = target switch
            {
                "Jan" => "Poland",
                "Pierre" => "France",
                Player or Country => Country,
                _ => FollowCenterObject.NoFlag,
            };
            Assert.Equal(picture, map.EnemyPicture);
        }

        Assert.Empty(map.Host.Log.Errors);
    }

    [Fact]
    public void The_last_target_stays_while_no_flag_is_under_the_reticle()
    {
        using var map = OpenNeighbours();
        map.Click(WorldMapSceneBuilder.AirPath);
        map.LookAt(Home + FrenchFlag + new Vector2(0.5f, 0f));
        Assert.Equal("Pierre", map.EnemyName);
        var pierre = map.Probe.currentObject;

        // Between the flags there is nothing to hit: in air mode the panel says so, but the target is remembered
        // and a flag farther from the centre than it does not take its place.
        map.LookAt(Home + new Vector2(5f, 0f));
        Assert.Equal(FollowCenterObject.NoEnemy, map.EnemyName);
        Assert.Same(pierre, map.Probe.currentObject);
        map.LookAt(Home + PolishFlag + new Vector2(0.6f, 0f));
        Assert.Equal("Jan", map.EnemyName);
    }

    /// <summary>The preview stands on the flag attacked: that flag's owner name gives way to the player's while it
    /// stands, and comes back when he cancels; a flag farther off keeps its name.</summary>
    [Fact]
    public void The_preview_hides_the_name_it_would_cover_until_cancelled()
    {
        using var map = OpenNeighbours();
        map.Click(WorldMapSceneBuilder.AirPath);
        map.LookAt(Home + FrenchFlag + new Vector2(0.3f, 0.1f));
        var pierre = map.Probe.currentObject!;
        var names = map.LoadedFlags().Select(f => f.FindChild(WorldMapTemplates.CanvasName)!).ToList();
        Assert.All(names, n => Assert.True(n.ActiveSelf));

        map.Click(WorldMapSceneBuilder.SelectPath);

        var preview = map.Manager.selectedFlagObj!;
        Assert.True(preview.FindChild(WorldMapTemplates.CanvasName)!.ActiveInHierarchy);
        foreach (var name in names)
        {
            Assert.Equal(!ReferenceEquals(name.Parent, pierre), name.ActiveSelf);
        }

        map.Click(WorldMapSceneBuilder.CancelPath);
        Assert.All(names, n => Assert.True(n.ActiveSelf));
    }

    [Fact]
    public void Leaving_a_flag_for_ground_nobody_may_take_stops_naming_its_owner()
    {
        using var map = OpenNeighbours();
        map.LookAt(Home + FrenchFlag + new Vector2(0.5f, 0f));
        Assert.Equal("Pierre", map.EnemyName);

        map.LookAt(Home + new Vector2(5f, -2f));
        Assert.True(FollowCenterObject.Red == map.Reticle, $"reticle {map.Reticle}");
        Assert.False(map.Shown(WorldMapSceneBuilder.EnemyImagePath));
        Assert.Equal(FollowCenterObject.NoEnemy, map.EnemyName);
        Assert.Equal("", map.EnemyCountry);
    }

    [Theory]
    [InlineData(0.2f, 0.4f, 0.9f, true)]
    [InlineData(0.2f, 0.4f, 0.84f, false)]
    [InlineData(0.84f, 0.84f, 0.85f, true)]
    [InlineData(0.85f, 0.4f, 0.95f, false)]
    public void Select_over_sea_does_nothing_and_the_swatch_shows_the_colour_sampled(float r, float g, float b, bool sea)
    {
        using var map = OpenNeighbours();
        var sample = new Color(r, g, b, 1f);
        var probe = new FakeViewProbe { Color = sample };
        map.Host.Rendering.ViewProbe = probe;
        map.LookAt(Home + OwnFlag + new Vector2(0f, -0.4f));

        map.Click(WorldMapSceneBuilder.SelectPath);

        Assert.Equal(1, probe.SampleCount);
        Assert.Equal(sea, WorldMapManagerScript.CheckBlue(sample));
        Assert.Equal(sample, map.Find(MenuKit.CanvasName + "/" + WorldMapSceneBuilder.TargetPanelName + "/" + WorldMapSceneBuilder.ColorName)
            .GetComponent<Image>()!.Color);
        Assert.Equal(sea, map.Manager.selectedFlagObj == null);
        Assert.Equal(!sea, map.Shown(WorldMapSceneBuilder.AttackPath));
        Assert.Equal(sea, map.Shown(WorldMapSceneBuilder.SelectPath));
    }

    /// <summary>The sea test looks at the map alone: a flag's picture and coloured area reaching out over the water
    /// (here every tile of the map painted the sea's blue, which the headless probe reads as the tile's colour)
    /// leave the sea sea, and the spot is refused.</summary>
    [Fact]
    public void A_flag_reaching_out_over_the_sea_does_not_make_it_land()
    {
        using var map = OpenNeighbours();
        var sea = new Color(0.34f, 0.56f, 0.93f, 1f);
        foreach (var tile in map.Host.FindWithTag(Tags.WorldMapObject)!.Children)
        {
            if (tile.GetComponent<SpriteRenderer>() is { SortingOrder: WorldMapSceneBuilder.TileOrder } renderer)
            {
                renderer.Color = sea;
            }
        }

        map.Host.Rendering.ViewProbe = new FakeViewProbe();
        // Inside Alpha's own area, and under his flag's picture.
        map.LookAt(Home + OwnFlag + new Vector2(0.3f, 0.65f));
        Assert.Equal(FollowCenterObject.Green, map.Reticle);

        map.Click(WorldMapSceneBuilder.SelectPath);

        Assert.Null(map.Manager.selectedFlagObj);
        Assert.True(WorldMapManagerScript.CheckBlue(map.Find(MenuKit.CanvasName + "/" + WorldMapSceneBuilder.TargetPanelName + "/" +
            WorldMapSceneBuilder.ColorName).GetComponent<Image>()!.Color));
    }

    /// <summary>After a failed flag load the map may lack flags, so select stays hidden however the reticle reads
    /// (next to the player's own base it is green), until a load works again.</summary>
    [Fact]
    public void After_a_failed_load_select_stays_hidden_until_a_load_works()
    {
        using var map = Open(s => s.Answer = r => r.Endpoint == FlagServerRequest.SelectAllFlags ? FlagServerAnswer.Failed("Connection refused", 0) : null);
        map.LookAt(Home + new Vector2(0f, -0.3f));

        Assert.Equal(FollowCenterObject.Green, map.Reticle);
        Assert.True(map.Shown(MenuKit.CanvasName + "/" + WorldMapSceneBuilder.NoInternetName));
        Assert.False(map.Shown(WorldMapSceneBuilder.SelectPath));
        map.Host.Input.PressKey(Engine.Input.Key.Enter);
        map.Host.RunFrames(3);
        Assert.Null(map.Manager.selectedFlagObj);
        // Opening and closing air mode goes back to browsing, which shows select for a moment: the probe hides it.
        map.Click(WorldMapSceneBuilder.AirPath);
        Assert.False(map.Shown(WorldMapSceneBuilder.SelectPath));

        map.Server.Answer = null;
        var manager = map.Host.FindWithTag(Tags.MySQLManager)!.GetComponent<MySQLManager>()!;
        manager.SelectAllFlags();
        map.Host.RunFrames(3);
        Assert.True(map.Shown(WorldMapSceneBuilder.SelectPath));
    }

    [Fact]
    public void Selecting_a_foreign_flag_writes_the_battle_keys_and_attacking_starts_the_world_war_battle()
    {
        using var map = OpenNeighbours();
        var store = map.Store;
        var frenchId = map.Server.Flags.Single(f => f.OwnerName == "Pierre").FlagId;
        map.Click(WorldMapSceneBuilder.AirPath);
        var spot = Home + FrenchFlag + new Vector2(0.4f, -0.25f);
        map.LookAt(spot);
        map.Host.Rendering.ViewProbe = new FakeViewProbe { Color = new Color(0.5f, 0.6f, 0.3f, 1f) };

        map.Click(WorldMapSceneBuilder.SelectPath);

        Assert.Equal("Pierre", store.GetString(PersistentKeys.EnemyName));
        Assert.Equal("France", store.GetString(PersistentKeys.EnemyFlag));
        Assert.Equal(frenchId, store.GetString(PersistentKeys.AttackedFlagId));
        Assert.Equal(Player, store.GetString(PersistentKeys.SelectedOwnerName));
        Assert.Equal("Soldier_Type1,Tank_Type2,,,,,,,,", store.GetString(PersistentKeys.SelectedOwnerData));
        Assert.Equal(9, store.GetString(PersistentKeys.SelectedOwnerData).Count(c => c == ','));
        Assert.Equal(Country, store.GetString(PersistentKeys.SelectedFlagCountry));
        var today = GameSession.Of(map.Host).clock.GetLocalNow().ToString("dd.MM.yyyy", CultureInfo.InvariantCulture);
        Assert.Equal(today, store.GetString(PersistentKeys.SelectedCreateDate));

        // The preview stands at the centre, with the player's picture and name, and its position is what the
        // next visit plants: read back by the flag load, it is the same point.
        var preview = map.Manager.selectedFlagObj!;
        Assert.True(preview.IsAlive());
        Assert.Equal(Country, preview.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(Player, preview.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value);
        var planted = MySQLManager.StringToVector3(store.GetString(PersistentKeys.SelectedFlagPosition));
        Assert.Equal(spot.X, planted.X, 3);
        Assert.Equal(spot.Y, planted.Y, 3);
        Assert.Equal(0f, planted.Z, 3);
        Assert.False(map.Probe.isActive);
        Assert.False(map.Shown(WorldMapSceneBuilder.SelectPath) || map.Shown(WorldMapSceneBuilder.ReticleAirPath) ||
            map.Shown(WorldMapSceneBuilder.AttackPassivePath));

        // Cancel gives the spot back; a second selection and the attack go to the battle.
        map.Click(WorldMapSceneBuilder.CancelPath);
        Assert.False(preview.IsAlive());
        Assert.True(map.Probe.isActive);
        Assert.True(map.Shown(WorldMapSceneBuilder.ReticleAirPath) && map.Shown(WorldMapSceneBuilder.AttackPassivePath));
        Assert.False(map.Shown(WorldMapSceneBuilder.AttackPath) || map.Shown(WorldMapSceneBuilder.CancelPath));
        map.Host.RunFrames(2);
        map.Click(WorldMapSceneBuilder.SelectPath);
        map.Host.Audio.Recorder.Clear();
        map.Click(WorldMapSceneBuilder.AttackPath);
        map.Host.RunFrames(3);

        Assert.Equal(1, store.GetInt(PersistentKeys.IsWorldWar));
        Assert.Equal(11, store.GetInt(PersistentKeys.MissionNo));
        Assert.Equal(SceneNames.GameOpeningScene, map.Host.Scenes.ActiveName);
        Assert.Single(map.Host.Audio.Played, p => p.Clip == GameSettings.SoundFolder + MenuSounds.Click1);
    }

    [Theory]
    [InlineData(3f, -0.4f)]   // next to the player's own flag
    [InlineData(0f, -0.3f)]   // next to his base
    public void Selecting_own_ground_fights_nobody_and_deletes_nothing(float x, float y)
    {
        using var map = OpenNeighbours();
        map.Store.SetString(PersistentKeys.AttackedFlagId, "17");
        map.Host.Rendering.ViewProbe = new FakeViewProbe { Color = new Color(0.5f, 0.6f, 0.3f, 1f) };
        map.LookAt(Home + new Vector2(x, y));

        map.Click(WorldMapSceneBuilder.SelectPath);

        Assert.Equal(FollowCenterObject.NoEnemy, map.Store.GetString(PersistentKeys.EnemyName));
        Assert.Equal(FollowCenterObject.NoFlag, map.Store.GetString(PersistentKeys.EnemyFlag));
        Assert.Equal("", map.Store.GetString(PersistentKeys.AttackedFlagId));
        Assert.NotNull(map.Manager.selectedFlagObj);
    }

    [Fact]
    public void The_air_countdown_runs_on_while_the_player_is_away_and_closes_air_mode_at_zero()
    {
        using var map = OpenNeighbours(airSeconds: 90);
        var airTime = map.Find(WorldMapSceneBuilder.AirPath + "/" + WorldMapSceneBuilder.AirTimeName).GetComponent<Text>()!;
        Assert.Equal("01:30", airTime.Value);
        Assert.False(map.Shown(WorldMapSceneBuilder.AirSelectedPath));

        map.Click(WorldMapSceneBuilder.AirPath);
        Assert.True(map.Probe.airMode);
        Assert.True(map.Shown(WorldMapSceneBuilder.AirSelectedPath) && !map.Shown(WorldMapSceneBuilder.AirPath));
        Assert.NotEqual("", map.Store.GetString(PersistentKeys.CurrentAirTime));
        map.Host.Time.TimeScale = 0f; // real seconds: a paused game does not stop the countdown
        map.Host.RunForRealSeconds(30);
        var counter = map.Find(WorldMapSceneBuilder.AirSelectedPath).GetComponent<TimeCounter>()!;
        Assert.InRange(counter.timer, 59f, 60f);
        Assert.Equal(TimeCounter.Format((int)counter.timer), Countdown(map));

        // Away for 20 s, then back: the countdown goes on at 40 s and the map is in air mode again.
        map.Click(WorldMapSceneBuilder.BackPath);
        Assert.Equal(SceneNames.LoginScene, map.Host.Scenes.ActiveName);
        map.Host.RunForRealSeconds(20);
        map.Host.Scenes.LoadNow(SceneNames.WorldMapScene);
        map.Host.RunFrames(2);
        counter = map.Find(WorldMapSceneBuilder.AirSelectedPath).GetComponent<TimeCounter>()!;
        Assert.InRange(counter.TimeSecond, 39, 40);
        Assert.True(map.Probe.airMode);
        Assert.True(map.Shown(WorldMapSceneBuilder.ReticleAirPath));
        Assert.Equal(TimeCounter.Format((int)counter.timer), Countdown(map));

        map.Host.RunForRealSeconds(41);
        Assert.Contains(TimeCounter.TimeUp, map.Host.Log.Warnings);
        Assert.False(map.Probe.airMode);
        Assert.Equal("", map.Store.GetString(PersistentKeys.CurrentAirTime));
        Assert.True(map.Shown(WorldMapSceneBuilder.AirPath) && map.Shown(WorldMapSceneBuilder.ReticlePath));
        Assert.Equal("01:30", Countdown(map));
    }

    private static string Countdown(WorldMapScreen map) =>
        MenuKit.LabelOf(map.Find(WorldMapSceneBuilder.AirSelectedPath).GetComponent<Button>()!)!.Value;

    [Theory]
    [InlineData(90, 300)]   // the player came back after the countdown ran out
    [InlineData(0, 10)]     // air mode was opened, then switched off for good
    public void An_air_mode_without_time_left_closes_at_once(int length, int secondsAgo)
    {
        using var map = Open(PlantNeighbours, s =>
        {
            s.SetInt(PersistentKeys.wwAirButtonTimeSec, length);
            s.SetString(PersistentKeys.CurrentAirTime, TimeCounter.Stamp(DateTime.Now.AddSeconds(-secondsAgo)));
        });

        Assert.False(map.Probe.airMode);
        Assert.Equal("", map.Store.GetString(PersistentKeys.CurrentAirTime));
        Assert.True(map.Shown(WorldMapSceneBuilder.ReticlePath) && !map.Shown(WorldMapSceneBuilder.ReticleAirPath));
        // Without air mode at all its buttons are moved off the right edge.
        var away = length == 0 ? FollowCenterObject.AirButtonsAway : 0f;
        Assert.Equal(away, UiRect.Of(map.Find(WorldMapSceneBuilder.AirPath)).AnchoredPosition.X, 3);
        Assert.Equal(away, UiRect.Of(map.Find(WorldMapSceneBuilder.AirSelectedPath)).AnchoredPosition.X, 3);
    }

    [Fact]
    public void Flags_beyond_ten_units_are_switched_off_and_come_back_as_the_view_nears_them()
    {
        var near = Home + new Vector2(9.95f, 0f);
        var far = Home + new Vector2(10.05f, 0f);
        using var map = Open(s =>
        {
            s.Plant("France", At(near), "Near");
            s.Plant("France", At(far), "Far");
        });
        // Each flag's copies (the start's own load and the victory check's refresh both place it), all alike.
        bool Active(string owner)
        {
            var copies = map.LoadedFlags().Where(f => f.FindByPath("Canvas/TextPlayerName")!.GetComponent<Text>()!.Value == owner).ToList();
            Assert.NotEmpty(copies);
            Assert.All(copies, c => Assert.Equal(copies[0].ActiveSelf, c.ActiveSelf));
            return copies[0].ActiveSelf;
        }

        Assert.True(Active("Near"));
        Assert.False(Active("Far"));

        // 0.1 units to the left the near one is beyond 10 too, at the next pass; back to the right both return.
        map.LookAt(Home - new Vector2(0.1f, 0f));
        map.Host.RunFor(0.12);
        Assert.False(Active("Near"));
        map.LookAt(Home + new Vector2(0.2f, 0f));
        map.Host.RunFor(0.12);
        Assert.True(Active("Near") && Active("Far"));

        // A flag switched on again is under the probe as before.
        map.Click(WorldMapSceneBuilder.AirPath);
        map.LookAt(far);
        Assert.Equal("Far", map.EnemyName);
    }

    [Fact]
    public void Browsing_over_flags_allocates_nothing_frame_after_frame()
    {
        using var map = OpenNeighbours();
        // Over two flags at once: the probe walks both, names the nearer and keeps the panel up to date.
        map.LookAt(Home + new Vector2(3f, 0.62f));
        Assert.Equal("Jan", map.EnemyName);
        map.Host.RunFrames(120);

        var fewest = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            map.Host.RunFrames(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Dragging_moves_the_view_so_the_spot_grabbed_stays_under_the_pointer()
    {
        using var map = OpenNeighbours();
        var host = map.Host;
        var from = host.Screen.Size / 2f;
        var to = from + new Vector2(-300f, 120f);
        var grabbed = map.Camera.ScreenToWorld(from);

        host.Input.Drag(from, to, steps: 20);
        host.RunFrames(24);

        var under = map.Camera.ScreenToWorld(to);
        Assert.Equal(grabbed.X, under.X, 2);
        Assert.Equal(grabbed.Y, under.Y, 2);

        // A press on a button is no drag; a long drag stops at the map's edge.
        var camera = map.Camera.Transform.Position;
        var air = host.UI.ScreenCenterOf(map.Find(WorldMapSceneBuilder.AirPath));
        host.Input.Drag(air, air - new Vector2(400f, 0f), steps: 10);
        host.RunFrames(14);
        Assert.Equal(camera, map.Camera.Transform.Position);
        for (var i = 0; i < 30; i++)
        {
            host.Input.Drag(from, from + new Vector2(900f, 0f), steps: 4);
            host.RunFrames(8);
        }

        var art = WorldMapArt.Load(host);
        Assert.Equal(art.XMin + WorldMapSceneBuilder.EdgeMargin, map.Camera.Transform.Position.X, 3);
    }
}
