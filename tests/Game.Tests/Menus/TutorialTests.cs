/*
 * Drives the main menu through the tutorial and checks three things together: the stored step, the
 * one hint on screen and which buttons can be pressed. Some tests write a step into the store
 * before the menu is built, others start at step 0 and get on by pressing buttons, since the menu
 * takes its state from the stored step. The menu itself finishes the profile, name, country and
 * missions steps; the troops and team steps between them are only set up here, not played.
 */
namespace Tervalor.Game.Tests;

/// <summary>The tutorial in the main menu: each step's hint and locks, and the three steps finished there.</summary>
public sealed class TutorialTests
{
    private const string ProfileButton = MainMenu.TopBar + TutorialScript.ButtonProfileName;
    private const string EditName = MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerNameName;
    private const string EditCountry = MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName;
    private const string CloseProfile = MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonCloseProfileName;

    private const string GameMode = MainMenu.Column + LoginSceneBuilder.ButtonGameModeName;

    // Troops, team, missions, profile, edit name, edit country, close profile, and the game modes.
    private static readonly string[] Buttons =
    [
        MainMenu.Column + LoginSceneBuilder.ButtonTroopsName,
        MainMenu.Column + LoginSceneBuilder.ButtonTeamName,
        MainMenu.Column + LoginSceneBuilder.ButtonMissionsName,
        ProfileButton, EditName, EditCountry, CloseProfile, GameMode,
    ];

    // The game modes lead on to the missions without finishing the last step, so they open only after it.
    [Theory]
    [InlineData(0, "00011000", 0)]
    [InlineData(1, "00011000", 1)]
    [InlineData(2, "00011100", 2)]
    [InlineData(3, "10011110", 3)]
    [InlineData(4, "11011110", 4)]
    [InlineData(5, "11111110", 5)]
    [InlineData(6, "11111111", -1)]
    [InlineData(9, "11111111", -1)]
    [InlineData(-2, "11111111", -1)]
    public void Each_step_shows_its_hint_and_leaves_only_its_buttons_usable(int step, string usable, int hint)
    {
        // The usable string has one digit per entry of Buttons, in that order. At step 3,
        // "10011110" means troops, profile, edit name, edit country and close profile can be
        // pressed, while team, missions and the game modes cannot. Reordering Buttons means
        // rewriting every row.
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, step));
        // The panel is put up by hand because pressing the profile button at step 0 would finish
        // that step and spoil the row.
        menu.Object("Canvas/PanelProfile").SetActive(true);

        var states = string.Concat(Buttons.Select(b => menu.Get<Engine.UI.Button>(b).Interactable ? '1' : '0'));

        Assert.Equal(usable, states);
        // Steps count from 0 and the hint objects from 1, so step 3 shows TotorialText4. A hint of
        // -1 equals no index, which makes the loop demand that all hints are hidden.
        for (var i = 0; i < LoginSceneBuilder.TutorialHints.Count; i++)
            Assert.Equal(i == hint, menu.Shown(LoginSceneBuilder.TutorialCanvasName + "/" + LoginSceneBuilder.TutorialName + "/TotorialText" + (i + 1)));
    }

    /// <summary>
    /// Plays steps 0 to 2 from an untouched store. The close button stays locked until the country
    /// is saved, so the player cannot leave the profile halfway; after that only the troops button
    /// opens in the column, not team or missions.
    /// </summary>
    [Fact]
    public void The_profile_name_and_country_steps_finish_by_their_buttons_in_order()
    {
        using var menu = new MainMenu();
        Assert.Equal(0, TutorialSteps.Current(menu.Store));

        menu.Press(ProfileButton);
        Assert.Equal(1, TutorialSteps.Current(menu.Store));
        Assert.True(menu.Shown(LoginSceneBuilder.TutorialCanvasName + "/" + LoginSceneBuilder.TutorialName + "/TotorialText2"));
        Assert.False(menu.Usable(CloseProfile));

        // The profile button again (the panel closes and opens) is no step of its own.
        menu.Object("Canvas/PanelProfile").SetActive(false);
        menu.Press(ProfileButton);
        Assert.Equal(1, TutorialSteps.Current(menu.Store));

        menu.Press(EditName);
        menu.TypeName("Bobby");
        menu.Press(MainMenu.NameEditor + LoginSceneScript.ButtonSaveName);
        Assert.Equal(2, TutorialSteps.Current(menu.Store));
        Assert.True(menu.Usable(EditCountry));
        Assert.False(menu.Usable(CloseProfile));

        menu.Press(EditCountry);
        menu.ChooseCountry("Turkey");
        menu.Press(MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry);
        Assert.Equal(3, TutorialSteps.Current(menu.Store));
        Assert.Equal("Turkey", menu.Store.GetString(PersistentKeys.PlayerFlag));
        Assert.True(menu.Usable(CloseProfile));
        Assert.True(menu.Usable(MainMenu.Column + LoginSceneBuilder.ButtonTroopsName));
        Assert.False(menu.Usable(MainMenu.Column + LoginSceneBuilder.ButtonTeamName));
        Assert.False(menu.Usable(MainMenu.Column + LoginSceneBuilder.ButtonMissionsName));

        // Saving again later is no step either, and a return to the menu keeps the step.
        menu.Press(EditCountry);
        // No new country is chosen here: the save button is pressed with step 3 already stored,
        // which no longer matches the country step, so the count stays.
        menu.Press(MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry);
        Assert.Equal(3, TutorialSteps.Current(menu.Store));
        // The second menu is built on the next run, so step 3 and its hint have to come back from
        // what the first run stored.
        using var next = new MainMenu(run: menu.Run.NextRun());
        Assert.Equal(3, TutorialSteps.Current(next.Store));
        Assert.True(next.Shown(LoginSceneBuilder.TutorialCanvasName + "/" + LoginSceneBuilder.TutorialName + "/TotorialText4"));
    }

    [Fact]
    public void The_mission_button_finishes_the_last_step_and_leaves_for_the_missions()
    {
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.GoToMissions));
        Assert.True(menu.Shown(LoginSceneBuilder.TutorialCanvasName + "/" + LoginSceneBuilder.TutorialName + "/TotorialText6"));

        menu.Press(MainMenu.Column + LoginSceneBuilder.ButtonMissionsName);
        // The result of the wait is not checked here; a menu that never leaves within 3 game
        // seconds fails at the scene check below.
        menu.Host.RunUntil(() => menu.Host.ActiveScene.Name == SceneNames.MissionsScene, maxGameSeconds: 3);

        Assert.Equal(TutorialSteps.Finished, TutorialSteps.Current(menu.Store));
        Assert.Equal(SceneNames.MissionsScene, menu.Host.ActiveScene.Name);
    }

    [Fact]
    public void Once_the_tutorial_is_over_the_game_modes_lead_from_the_main_menu_to_the_missions()
    {
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished));

        // Counts only this clip from the main audio source. The count before the press is the
        // baseline, so sounds already played by the menu do not matter and the press must add
        // exactly one.
        int Clicks() => menu.Host.Audio.Played.Count(p => p.Clip == "Sounds/click1" && p.Source == MainAudioSource.ObjectName);
        var before = Clicks();
        menu.Press(GameMode);
        Assert.True(menu.Host.RunUntil(() => menu.Host.ActiveScene.Name == SceneNames.GameModeScene, maxGameSeconds: 3));
        Assert.Equal(before + 1, Clicks());

        menu.Host.RunFrames(2);
        menu.Press("Canvas/CardSingleplayer/" + GameModeSceneBuilder.SingleplayerName);
        Assert.True(menu.Host.RunUntil(() => menu.Host.ActiveScene.Name == SceneNames.MissionsScene, maxGameSeconds: 3));
        // This way to the missions passes no tutorial step, so the stored value must still be the
        // finished one.
        Assert.Equal(TutorialSteps.Finished, TutorialSteps.Current(menu.Store));
    }
}
