/*
 * Plays through the main menu by pointer and keyboard and checks both what is on screen and what
 * the store holds. Each test builds its own MainMenu, whose constructor writes the seed values
 * before the game starts up, so the start-up and the scene already see them. Presses go through
 * MainMenu.Press, which fails when the element is not on screen; the order of presses therefore
 * matters, as a panel has to be opened before anything inside it. State that must outlive a run is
 * checked by starting a second menu from the first one's run.
 */
using Tervalor.Engine.Input;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>The main menu's country editor, world-map buttons, panels and the reset of the whole game.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// Shares its name with the Dropdown component: as a type argument it still means the
    /// component, as a method argument this path.
    /// </summary>
    private const string Dropdown = MainMenu.CountryEditor + LoginSceneScript.DropdownCountryName;
    private const string FlagMain = MainMenu.TopBar + TutorialScript.ButtonProfileName + "/ImageFlag";

    /// <summary>
    /// Walks one player through three saves, Turkey, United_Kingdom and Turkey again, then starts a
    /// further run to see that the last choice was kept.
    /// </summary>
    [Fact]
    public void The_country_list_holds_the_catalogue_with_its_underscores_and_saving_stores_and_shows_the_flag()
    {
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished));
        var dropdown = menu.Get<Dropdown>(Dropdown);
        // Compares the sequences in order, so the options must follow the catalogue's order as
        // well as its content.
        Assert.Equal(CountryCatalogue.Names, dropdown.Options.Select(o => o.Text));
        Assert.Contains("United_Kingdom", dropdown.Options.Select(o => o.Text));
        // "EmptyFlag" is no option: the list shows its first one.
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(PersistentKeys.EmptyFlag, menu.Store.GetString(PersistentKeys.PlayerFlag));

        menu.Press(MainMenu.TopBar + TutorialScript.ButtonProfileName);
        menu.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName);
        menu.ChooseCountry("Albania");
        menu.ChooseCountry("Turkey");
        // Two choices have been made and the store still holds the empty flag: picking only
        // changes the list, and the save button writes the last pick.
        Assert.Equal(PersistentKeys.EmptyFlag, menu.Store.GetString(PersistentKeys.PlayerFlag));
        menu.Press(MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry);

        Assert.Equal("Turkey", menu.Store.GetString(PersistentKeys.PlayerFlag));
        Assert.False(menu.Shown("Canvas/PanelProfile/ImgEditCountry"));
        var turkey = menu.Host.Resources.LoadSprite("Prefabs/flags_style1_small/Turkey");
        Assert.NotNull(turkey);
        // Same asks for the very sprite object the resources hand out, not merely one that looks
        // alike.
        Assert.Same(turkey, menu.Get<Image>(FlagMain).Sprite);
        Assert.Same(turkey, menu.Get<Image>(MainMenu.Profile + "Frame/ImageFlagEdit").Sprite);
        // The battlefield behind the menu flies it on its first two bases.
        Assert.Same(turkey, menu.Script.FlagObject!.GetComponentInChildren<SpriteRenderer>()!.Sprite);
        Assert.Same(turkey, menu.Script.FlagObject2!.GetComponentInChildren<SpriteRenderer>()!.Sprite);
        Assert.Equal("Turkey", menu.Get<Text>(MainMenu.Profile + "Frame/TextPlayerCountry").Value);

        // A name of several words reads as words under the flag, and is stored as the catalogue writes it.
        menu.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName);
        menu.ChooseCountry("United_Kingdom");
        menu.Press(MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry);
        Assert.Equal("United_Kingdom", menu.Store.GetString(PersistentKeys.PlayerFlag));
        Assert.Equal("United Kingdom", menu.Get<Text>(MainMenu.Profile + "Frame/TextPlayerCountry").Value);
        // Puts Turkey back as the stored flag, which is what the next run is expected to show.
        menu.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName);
        menu.ChooseCountry("Turkey");
        menu.Press(MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry);

        // Gets no seed values, so the flag it shows can only come from what the earlier run left
        // behind.
        using var next = new MainMenu(run: menu.Run.NextRun());
        Assert.Equal("Turkey", next.Get<Dropdown>(Dropdown).SelectedText);
        Assert.Same(next.Host.Resources.LoadSprite("Prefabs/flags_style1_small/Turkey"), next.Get<Image>(FlagMain).Sprite);
    }

    /// <summary>
    /// The first case sits inside a rank: 12000 / 20000 gives a fill of 0.6. The second has a
    /// stored rank of 0, which is shown as rank 1 with an empty bar.
    /// </summary>
    [Theory]
    [InlineData(7, 12000, "Rank 7", "12000 / 20000", 0.6f)]
    [InlineData(0, 0, "Rank 1", "0 / 1800", 0f)]
    public void The_profile_shows_the_rank_its_badge_and_the_experience_inside_it(int rank, int exp, string rankText, string expText, float fill)
    {
        using var menu = new MainMenu(s =>
        {
            s.SetInt(PersistentKeys.PlayerRank, rank);
            s.SetInt(PersistentKeys.PlayerExp, exp);
        });
        const string group = MainMenu.Profile + "Frame/Rank/";
        // The badge follows the rank shown, not the one stored: Max(0, 1) picks rank1, while 7
        // stays rank7.
        var shown = Math.Max(rank, 1);
        menu.Press(MainMenu.TopBar + TutorialScript.ButtonProfileName);

        Assert.Equal(rankText, menu.Get<Text>(group + "TextPlayerRank").Value);
        Assert.Equal(expText, menu.Get<Text>(group + "TextExp").Value);
        // The last argument is a number of decimals, so the fill is compared to three places.
        Assert.Equal(fill, menu.Get<Image>(group + "ExpBar/Fill").FillAmount, 3);
        Assert.Same(menu.Host.Resources.LoadSprite("Images/Ranks/rank" + shown), menu.Get<Image>(group + "ImageRank").Sprite);
    }

    /// <summary>
    /// Level 100 is still locked and 101 opens the map, so the limit lies between them. With the
    /// map disabled the notice wins at any progress tried: 37 shows it just as 101 does.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(100, 0, false, false)]
    [InlineData(101, 0, true, false)]
    [InlineData(101, 1, false, true)]
    [InlineData(37, 1, false, true)]
    public void The_world_map_opens_once_every_mission_is_won_unless_it_is_closed(int lastLevel, int disabled, bool open, bool notice)
    {
        using var menu = new MainMenu(s =>
        {
            s.SetInt(PersistentKeys.LastLevel, lastLevel);
            s.SetInt(PersistentKeys.disableWorldMap, disabled);
        });

        Assert.Equal(open, menu.Usable(MainMenu.Column + LoginSceneBuilder.ButtonWorldMapName));
        Assert.Equal(open, menu.Usable(MainMenu.Column + LoginSceneBuilder.ButtonWorldMapTextName));
        Assert.Equal(notice, menu.Shown(MainMenu.Column + LoginSceneBuilder.TextMaintenanceName));
        // The locked text is the remaining state. For level 100 with the map enabled, open and
        // notice are both false, so it shows; in the other two states it must be hidden.
        Assert.Equal(!open && !notice, menu.Shown(MainMenu.Column + LoginSceneBuilder.TextWorldMapLockedName));
    }

    /// <summary>
    /// Seeds values that differ from those expected after the reset, so that a key left untouched
    /// would fail its check. Cancel goes first, while there is still something to keep.
    /// </summary>
    [Fact]
    public void Reset_erases_everything_and_restarts_from_the_loader_and_cancel_keeps_everything()
    {
        using var menu = new MainMenu(s =>
        {
            s.SetString(PersistentKeys.PlayerName, "Bobby");
            s.SetString(PersistentKeys.PlayerFlag, "Turkey");
            s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished);
            s.SetInt(PersistentKeys.LastLevel, 37);
            s.SetInt(PersistentKeys.ActiveLevel, 12);
            s.SetInt(PersistentKeys.PlayerRank, 4);
            s.SetInt(PersistentKeys.PlayerExp, 900);
            s.SetInt("Soldier_Type2", 1);
            s.SetString("Slot1", "Soldier_Type2");
            s.SetInt(PersistentKeys.MusicOff, 1);
            s.SetString(PersistentKeys.blockBadWord, "tank");
        });

        menu.Press(MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName);
        menu.Press(MainMenu.Settings + "Rows/" + LoginSceneBuilder.ButtonResetName);
        // Opening the reset question closes the settings, which is why they are opened anew for
        // the second round below.
        Assert.False(menu.Shown("Canvas/PanelSettings"));
        menu.Press(MainMenu.Reset + LoginSceneBuilder.ButtonResetCancelName);
        Assert.False(menu.Shown("Canvas/PanelReset"));
        Assert.Equal("Bobby", menu.Store.GetString(PersistentKeys.PlayerName));

        menu.Press(MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName);
        menu.Press(MainMenu.Settings + "Rows/" + LoginSceneBuilder.ButtonResetName);
        menu.Press(MainMenu.Reset + LoginSceneBuilder.ButtonResetConfirmName);

        var s = menu.Store;
        Assert.Equal(SceneNames.LoadingScene, menu.Host.ActiveScene.Name);
        Assert.Equal("", s.GetString(PersistentKeys.PlayerName));
        Assert.Equal(PersistentKeys.EmptyFlag, s.GetString(PersistentKeys.PlayerFlag));
        Assert.Equal(0, s.GetInt(PersistentKeys.TutorialStep));
        // Progress does not go back to zero: last level, active level and rank restart at 1, while
        // experience and the tutorial step restart at 0.
        Assert.Equal(1, s.GetInt(PersistentKeys.LastLevel));
        Assert.Equal(1, s.GetInt(PersistentKeys.ActiveLevel));
        Assert.Equal(1, s.GetInt(PersistentKeys.PlayerRank));
        Assert.Equal(0, s.GetInt(PersistentKeys.PlayerExp));
        // This switch was not seeded, so its 1 is written by the game itself.
        Assert.Equal(1, s.GetInt(PersistentKeys.CameraOff));
        Assert.Equal(0, s.GetInt(PersistentKeys.MusicOff));
        Assert.Equal("", s.GetString(PersistentKeys.blockBadWord));
        Assert.Equal(GameSettings.VersionNo, s.GetString(PersistentKeys.VersionNo));
        Assert.All(UnitCatalogue.Identifiers, id => Assert.Equal(0, s.GetInt(id)));
        Assert.All(PersistentKeys.Slots, slot => Assert.Equal("", s.GetString(slot)));
    }

    [Fact]
    public void Settings_and_about_toggle_and_Escape_closes_the_topmost_one()
    {
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished));
        menu.Press(MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName);
        Assert.True(menu.Shown("Canvas/PanelSettings"));

        // About from the settings closes them.
        menu.Press(MainMenu.Settings + "Rows/ButtonAboutGame");
        Assert.False(menu.Shown("Canvas/PanelSettings"));
        Assert.True(menu.Shown("Canvas/PanelAboutGame"));
        // The label is compared with the stored version, not with a constant, so the test holds
        // when the version changes.
        Assert.Equal(menu.Store.GetString(PersistentKeys.VersionNo), menu.Get<Text>("Canvas/PanelAboutGame/Frame/TextVersion").Value);

        menu.TapKey(Key.Escape);
        Assert.False(menu.Shown("Canvas/PanelAboutGame"));
        // Escape was used up by the panel: the menu scene is still the active one.
        Assert.Equal(SceneNames.LoginScene, menu.Host.ActiveScene.Name);

        menu.Press(MainMenu.TopBar + TutorialScript.ButtonProfileName);
        menu.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName);
        // With the country editor open inside the profile, one Escape closes one level: first the
        // editor, then the profile.
        menu.TapKey(Key.Escape);
        Assert.False(menu.Shown("Canvas/PanelProfile/ImgEditCountry"));
        Assert.True(menu.Shown("Canvas/PanelProfile"));
        menu.TapKey(Key.Escape);
        Assert.False(menu.Shown("Canvas/PanelProfile"));
    }

    [Fact]
    public void The_sound_switch_mutes_the_menu()
    {
        using var menu = new MainMenu();
        Assert.Equal(1f, menu.Host.Audio.ListenerVolume);
        menu.Store.SetInt(PersistentKeys.SoundOff, 1);
        // The switch is written straight to the store, so the script is told to read its settings
        // again before the volume is checked.
        menu.Script.GetSettings();
        Assert.Equal(0f, menu.Host.Audio.ListenerVolume);
    }

    [Fact]
    public void Every_press_clicks_once()
    {
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished));
        // Counts afresh from the list of played sounds at each call, so a difference between two
        // calls gives the clicks in between.
        int Clicks() => menu.Host.Audio.Played.Count(p => p.Clip == "Sounds/" + MenuSounds.Click1);
        Assert.Equal(1, Clicks()); // the menu's own start

        // The order is a path through the menu: each press leaves the next button on screen. The
        // name editor is cancelled before the country editor opens, and the profile is closed
        // before the settings.
        foreach (var button in new[]
        {
            MainMenu.TopBar + TutorialScript.ButtonProfileName,
            MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerNameName,
            MainMenu.NameEditor + LoginSceneBuilder.ButtonCancelNameName,
            MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName,
            MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry,
            MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonCloseProfileName,
            MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName,
        })
        {
            // Taken anew for each button, so the start-up click and earlier presses do not count
            // towards this one.
            var before = Clicks();
            menu.Press(button);
            Assert.True(Clicks() == before + 1, $"{button} played {Clicks() - before} clicks");
        }
    }
}
