/*
 * Plays the end of a battle on the real battle scene: kills are recorded, GameManager.GameOver is
 * called, and the result panel and the store are read. Mission opens a battle with the stored
 * values a test needs, and Kill brings down a real unit through its health bar. Kills can also be
 * entered by name with AddDestroyerUnit. They have to come before GameOver, since the tally is
 * counted once at the first result. Sides are told apart by tag: the player is left and the enemy
 * right, so a dead right unit counts for the player.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.GameOver;

/// <summary>The end of a real battle: the tally of kills, the result panel's texts and pictures, and what is stored.</summary>
public sealed class GameOverTests
{
    /// <summary>
    /// Completed with a counter's name and Left for the player's kills or Right for the enemy's.
    /// </summary>
    private const string Values = "PanelGameOver/TextDetails/DetailValues/";

    /// <summary>
    /// The values are written before the battle reads them. The mission being played is active and
    /// the highest open one is last, so a victory opens a mission when the two are equal. The first
    /// slot gets a soldier so that a slot press has something to send.
    /// </summary>
    private static BattleScene Mission(int active, int last, string flag = "Spain", int worldWar = 0, string enemyFlag = "") => new(s =>
    {
        s.SetString(PersistentKeys.Slots[0], "Soldier_Type1");
        s.SetInt(PersistentKeys.ActiveLevel, active);
        s.SetInt(PersistentKeys.LastLevel, last);
        s.SetInt(PersistentKeys.MissionNo, 1);
        s.SetString(PersistentKeys.PlayerFlag, flag);
        s.SetInt(PersistentKeys.PlayerRank, 1);
        s.SetInt(PersistentKeys.IsWorldWar, worldWar);
        s.SetString(PersistentKeys.EnemyFlag, enemyFlag);
    });

    // A unit of the side from its template, with its health bar, killed by one heavy hit.
    private static void Kill(BattleScene battle, string template, string tag)
    {
        var host = battle.Host;
        var unit = host.Create(host.Resources.LoadTemplate(template), new Vector3(6f, -2f, 0f), Quaternion.Identity)!;
        // Set before the hit, because the tag decides which side the kill counts for.
        unit.Tag = tag;
        host.Create(host.Resources.LoadTemplate(HealthBarTemplate.Path), new Vector3(0f, 0f, 50f), Quaternion.Identity, unit);
        // Gives the new unit and its bar a frame to start before the damage arrives.
        host.Step();
        // Damage is a message to the health bar child, not to the unit, and is large enough to
        // kill in one hit.
        unit.FindChild(HealthBarScript.ChildName)!.Send("Damage", 100000);
    }

    [Fact]
    public void Kills_of_every_family_are_tallied_by_category_and_3_1_2_1_4_1_earn_2650()
    {
        using var battle = Mission(12, 20);
        var tally = new (string Template, int Count)[]
        {
            ("Prefabs/Supports/Soldiers/soldier_type1", 2),
            ("Prefabs/Supports/Soldiers/soldier_type4", 1),
            ("Prefabs/Supports/Vehicles/vehicle_type2", 1),
            ("Prefabs/Supports/Panzers/panzer_type1", 2),
            ("Prefabs/Supports/Tanks/tank_type3", 1),
            ("Prefabs/Supports/Ballistics/ballistics_type1", 1),
        };
        // With these units the player has 3 soldiers (two of type 1, one of type 4), 1 vehicle, 2
        // panzers, 1 tank and 1 ballistic unit.
        foreach (var (template, count) in tally)
        {
            for (var i = 0; i < count; i++)
                Kill(battle, template, "right");
        }

        // Aircraft carry no health bar; theirs come in by name. Cannons and the drone count for nothing.
        var manager = battle.Manager;
        // The names carry the suffix of an instantiated template, as a real death would report
        // them. Four of the six raise the aircraft counter.
        foreach (var name in new[] { "helicopter_type1(Clone)", "helicopter_type2(Clone)", "aircraft_type1(Clone)", "aircraft_type5(Clone)", "cannon_type2(Clone)", "drone_type1(Clone)" })
            manager.AddDestroyerUnit(name, "right");
        // The player's own losses, which fill the right column: one soldier, one tank and one
        // ballistic unit.
        Kill(battle, "Prefabs/Supports/Soldiers/soldier_type2", "left");
        Kill(battle, "Prefabs/Supports/Tanks/tank_type1", "left");
        manager.AddDestroyerUnit("ballistics_type4(Clone)", "left");
        // A tag of neither side gives a warning, and the name goes into neither list.
        manager.AddDestroyerUnit("ghost", "Untagged");
        Assert.Contains("ghost: Destroyed Unit Tag bulunamadı!", battle.Host.Log.Warnings);
        Assert.DoesNotContain("ghost", manager.destroyedUnitsLeft.Concat(manager.destroyedUnitsRight));

        manager.GameOver(true);

        Assert.Equal(["3", "1", "2", "1", "4", "1"], ResultPanel.Counters.Select(c => battle.Value(Values + c + "Left")));
        Assert.Equal(["1", "0", "0", "1", "0", "1"], ResultPanel.Counters.Select(c => battle.Value(Values + c + "Right")));
        Assert.Equal((3, 1, 2, 1, 4, 1), (manager.destoyedSoldierLeft, manager.destoyedVehiclesLeft, manager.destoyedLightArmoredLeft,
            manager.destoyedHeavyArmoredLeft, manager.destoyedAircraftsLeft, manager.destoyedBallisticsLeft));
        // Three soldiers at 100 and a tank at 500 make 800; the remaining 1850 comes from the
        // other categories. The enemy's kills add nothing.
        Assert.Equal(2650f, manager.TotalExp);
        Assert.Equal("2650", battle.Value("PanelGameOver/TextDetails/EarnedExpText/EarnedExpTextVal"));
        Assert.Equal("+2650 EXP", battle.Value("PanelGameOver/ButtonDoubleExp/TextInfo"));
        // The order is continue, claim, double. Earned experience has to be claimed before
        // continue appears.
        Assert.Equal((false, true, true), battle.Buttons());
    }

    [Fact]
    public void A_victory_shows_the_panel_over_the_battle_with_both_countries_and_tells_the_music()
    {
        using var battle = Mission(12, 20);
        var host = battle.Host;
        // Carries the music's tag and logs the messages it gets. It is added after the battle has
        // begun, so the log holds just what the result sends.
        var music = new SceneObject(host, "Music") { Tag = Tags.MainAudio }.AddComponent<MusicLog>();
        var rankBadge = new SceneObject(host, "RankBadge") { Tag = Tags.ImagePlayerRank };
        var manager = battle.Manager;
        // Hidden beforehand, so the later checks show that GameOver opened them.
        Assert.False(manager.panelGameOver!.ActiveSelf);
        Assert.False(manager.ImgBgDark!.ActiveInHierarchy);

        manager.GameOver(true);

        Assert.True(manager.gameOver);
        Assert.Equal(["FadeIn"], music.Calls);
        Assert.False(manager.Slots!.ActiveSelf);
        Assert.True(manager.panelGameOver.ActiveSelf);
        Assert.True(manager.ImgBgDark.ActiveInHierarchy);
        Assert.False(rankBadge.ActiveSelf);
        var header = battle.Text("PanelGameOver/TextHeader");
        Assert.Equal(("VICTORY", new Color(0f, 1f, 0f, 1f)), (header.Value, header.Color));
        Assert.Equal("SPAIN", battle.Value("PanelGameOver/TextDetails/TextCountryLeft"));
        // Outside a world war the enemy has no country, so the panel falls back on a general word
        // and the empty flag.
        Assert.Equal("ENEMY", battle.Value("PanelGameOver/TextDetails/TextCountryRight"));
        var flags = manager.panelGameOver.FindChild("TextGroups")!;
        Assert.Equal("Prefabs/flags_style1_small/Spain", flags.FindChild("ImgCountryLeft")!.GetComponent<Engine.UI.Image>()!.Sprite?.TexturePath);
        Assert.Equal("Prefabs/flags_style1_small/EmptyFlag", flags.FindChild("ImgCountryRight")!.GetComponent<Engine.UI.Image>()!.Sprite?.TexturePath);

        // Slots cannot be pressed behind the panel.
        battle.Press(1);
        // The first slot holds this soldier, so a press that got through would leave one on the
        // player's side.
        Assert.Empty(battle.Units("left", "soldier_type1(Clone)"));
    }

    /// <summary>
    /// The message finds its method by name, so renaming GameOver or changing its single bool
    /// parameter breaks this path without a compile error.
    /// </summary>
    [Theory]
    [InlineData(true, "VICTORY")]
    [InlineData(false, "DEFEAT")]
    public void The_result_also_arrives_as_the_message_GameOver_sent_to_the_manager(bool victory, string header)
    {
        using var battle = Mission(12, 20);
        battle.Manager.SceneObject.Send("GameOver", victory);
        Assert.True(battle.Manager.panelGameOver!.ActiveSelf);
        Assert.Equal(header, battle.Value("PanelGameOver/TextHeader"));
    }

    [Fact]
    public void Only_the_first_result_counts()
    {
        using var battle = Mission(7, 7);
        var manager = battle.Manager;
        manager.AddDestroyerUnit("soldier_type1(Clone)", "right");

        manager.GameOver(true);
        // Recorded after the result, so it must not count: the total stays at 100 for the soldier
        // and does not become 600.
        manager.AddDestroyerUnit("tank_type1(Clone)", "right");
        manager.GameOver(false);
        manager.GameOver(true);

        Assert.Equal("VICTORY", battle.Value("PanelGameOver/TextHeader"));
        Assert.Equal(8, battle.Store.GetInt(PersistentKeys.LastLevel));
        Assert.Equal((1, 0), (manager.destoyedSoldierLeft, manager.destoyedHeavyArmoredLeft));
        Assert.Equal(100f, manager.TotalExp);
    }

    /// <summary>
    /// The columns are active, last, victory, stored last and new item. Winning 7 of 7 opens 8,
    /// while winning 3 of 7 leaves 7, and 101 is the ceiling. Opening 8, 10 or 100 sets the new
    /// troop flag, opening 12 or 101 does not, and a defeat changes neither value.
    /// </summary>
    [Theory]
    [InlineData(7, 7, true, 8, 1)]
    [InlineData(3, 7, true, 7, 0)]
    [InlineData(99, 99, true, 100, 1)]
    [InlineData(100, 100, true, 101, 0)]
    [InlineData(101, 101, true, 101, 0)]
    [InlineData(9, 9, true, 10, 1)]
    [InlineData(11, 11, true, 12, 0)]
    [InlineData(7, 7, false, 7, 0)]
    [InlineData(99, 99, false, 99, 0)]
    public void A_victory_on_the_highest_open_mission_opens_the_next_and_flags_a_new_troop_type(int active, int last, bool victory, int storedLast, int newItem)
    {
        using var battle = Mission(active, last);

        battle.Manager.GameOver(victory);

        Assert.Equal(storedLast, battle.Store.GetInt(PersistentKeys.LastLevel));
        Assert.Equal(newItem, battle.Store.GetInt(PersistentKeys.NewItem));
        // An ordinary mission must not leave a result that the world map could pick up.
        Assert.False(battle.Store.HasKey(PersistentKeys.WWVictory));
        var header = battle.Text("PanelGameOver/TextHeader");
        Assert.Equal(victory ? ("VICTORY", new Color(0f, 1f, 0f, 1f)) : ("DEFEAT", new Color(1f, 0f, 0f, 1f)), (header.Value, header.Color));
    }

    [Fact]
    public void A_new_troop_flag_already_set_stays_when_the_opened_mission_brings_none()
    {
        using var battle = Mission(100, 100);
        // Winning mission 100 opens 101, which brings no new troop; the flag from before has to
        // survive because GameOver sets it and does not clear it.
        battle.Store.SetInt(PersistentKeys.NewItem, 1);
        battle.Manager.GameOver(true);
        Assert.Equal((101, 1), (battle.Store.GetInt(PersistentKeys.LastLevel), battle.Store.GetInt(PersistentKeys.NewItem)));
    }

    [Theory]
    [InlineData(true, 1, "UNITED STATES OF AMERICA")]
    [InlineData(false, 0, "UNITED KINGDOM")]
    [InlineData(true, 1, "EMPTYFLAG X")]
    public void A_world_war_battle_leaves_its_result_for_the_world_map_and_names_the_enemy_country(bool victory, int stored, string shown)
    {
        // Derives the stored flag name from the text shown, with underscores for spaces. The third
        // case is stored in mixed case, so it also proves the upper-casing and that a name merely
        // beginning like the empty flag is still shown as a country.
        var enemy = shown == "EMPTYFLAG X" ? "EmptyFlag_x" : shown.Replace(' ', '_');
        using var battle = Mission(12, 12, worldWar: 1, enemyFlag: enemy);

        battle.Manager.GameOver(victory);

        Assert.Equal(stored, battle.Store.GetInt(PersistentKeys.WWVictory));
        // A defeat stores 0, so HasKey is needed to tell it from a result that was never written.
        Assert.True(battle.Store.HasKey(PersistentKeys.WWVictory));
        Assert.Equal(shown, battle.Value("PanelGameOver/TextDetails/TextCountryRight"));
        Assert.Equal("SPAIN", battle.Value("PanelGameOver/TextDetails/TextCountryLeft"));
    }

    /// <summary>
    /// Fractions are cut, so 59.5 stays at 0:59, and there are no hours: 3725.2 s is 62 * 60 + 5
    /// and reads 62:05.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "1:15")]
    [InlineData(59.5f, "0:59")]
    [InlineData(600f, "10:00")]
    [InlineData(0f, "0:00")]
    [InlineData(3725.2f, "62:05")]
    public void The_battle_time_reads_minutes_and_two_digit_seconds_rounded_down(float seconds, string shown)
    {
        using var battle = Mission(3, 7);
        // No step follows before GameOver, so the clock cannot move on from the given value.
        battle.Manager.elapsedTime = seconds;
        battle.Manager.GameOver(false);
        Assert.Equal(shown, battle.Value("PanelGameOver/TextTime"));
    }

    [Fact]
    public void The_battle_clock_runs_on_game_time_until_the_result()
    {
        using var battle = Mission(3, 7);
        Assert.Equal(GameSettings.TimeScale, battle.Host.Time.TimeScale);
        // The clock may already have run while the battle was set up, so the difference is
        // measured, with 0.1 s of room for whole frames.
        var start = battle.Manager.elapsedTime;
        battle.Host.RunFor(65);
        battle.Manager.GameOver(false);
        var clock = battle.Manager.elapsedTime - start;
        Assert.InRange(clock, 64.9f, 65.1f);
        Assert.Equal(GameManager.TimeText(battle.Manager.elapsedTime), battle.Value("PanelGameOver/TextTime"));
    }

    [Fact]
    public void A_long_country_name_shrinks_to_stay_inside_its_box_and_a_short_one_keeps_its_size()
    {
        using var battle = Mission(12, 12, worldWar: 1, enemyFlag: "Democratic_Republic_of_the_Congo");
        battle.Manager.GameOver(true);
        // Gives the text a frame to be fitted to its box before its size is read.
        battle.Host.Step();

        var right = battle.Text("PanelGameOver/TextDetails/TextCountryRight");
        var left = battle.Text("PanelGameOver/TextDetails/TextCountryLeft");
        Assert.Equal("DEMOCRATIC REPUBLIC OF THE CONGO", right.Value);
        Assert.True(right.FontSize < 38f);
        // The lower bound rules out a text that was not measured at all; the upper one is the
        // width of its own box.
        Assert.InRange(right.PreferredWidth, 1f, Engine.UI.UiRect.Of(right.SceneObject).SizeDelta.X);
        // The size both names start from; the short one fits and is left alone.
        Assert.Equal(38f, left.FontSize);
    }
}
