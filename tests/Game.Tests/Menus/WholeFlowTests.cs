using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>
/// A new player's first visit, start to finish, on a fresh store: the start-up loader, the main menu after its
/// 15 s splash, the six tutorial steps by pressing the real buttons of the main menu, the troops screen and the
/// loadout, the mission carousel, the mission intro, a battle won, and back to the missions with mission 2 open.
/// At every stop the persistent keys hold what the game has written by then, and nothing else.
/// </summary>
public sealed class WholeFlowTests
{
    private const string Name = "Commander";
    private const string Country = "Turkey";

    [Fact]
    public void A_new_player_goes_from_the_splash_through_the_tutorial_to_a_won_first_mission()
    {
        using var run = new GameRun();
        var host = run.Host;
        var store = run.Store;
        var flow = new Flow(host);

        // Start-up and the loader.
        TervalorGame.StartUp(host);
        host.Scenes.LoadNow(SceneCatalogue.FirstScene);
        Assert.Equal("Scene \"LoadingScene\" loaded.", host.Log.Infos.First(l => l.Contains("loaded.", StringComparison.Ordinal)));
        flow.Keys(new()
        {
            [PersistentKeys.PlayerRank] = 1,
            [PersistentKeys.LastLevel] = 1,
            [PersistentKeys.ActiveLevel] = 1,
            [PersistentKeys.PlayerFlag] = PersistentKeys.EmptyFlag,
            [PersistentKeys.SoundOff] = 0,
            [PersistentKeys.PlayerName] = "",
            [PersistentKeys.TutorialStep] = 0,
            [PersistentKeys.PlayerExp] = 0,
            [PersistentKeys.VersionNo] = GameSettings.VersionNo,
        });
        host.RunForRealSeconds(14.5);
        Assert.Equal(SceneNames.LoadingScene, host.ActiveScene.Name);
        host.RunForRealSeconds(1.0);
        Assert.Equal(SceneNames.LoginScene, host.ActiveScene.Name);
        Assert.Contains("Scene \"LoginScene\" loaded.", host.Log.Infos);
        flow.Keys(new() { [PersistentKeys.LastScene] = SceneNames.LoginScene, [PersistentKeys.TutorialStep] = 0 });

        // Steps 1 to 3 in the main menu.
        flow.Press(MainMenu.TopBar + TutorialScript.ButtonProfileName);
        flow.Keys(new() { [PersistentKeys.TutorialStep] = 1 });
        flow.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerNameName);
        flow.Type(Name);
        flow.Press(MainMenu.NameEditor + LoginSceneScript.ButtonSaveName);
        flow.Keys(new() { [PersistentKeys.TutorialStep] = 2, [PersistentKeys.PlayerName] = Name });
        flow.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonPlayerCountryName);
        flow.ChooseCountry(Country);
        flow.Press(MainMenu.CountryEditor + LoginSceneScript.ButtonSaveCountry);
        flow.Keys(new() { [PersistentKeys.TutorialStep] = 3, [PersistentKeys.PlayerFlag] = Country });
        flow.Press(MainMenu.Profile + "Frame/" + LoginSceneBuilder.ButtonCloseProfileName);
        Assert.False(flow.Usable(MainMenu.Column + LoginSceneBuilder.ButtonTeamName));

        // Step 4: the troops screen, the second soldier taken.
        flow.Press(MainMenu.Column + LoginSceneBuilder.ButtonTroopsName);
        flow.Arrive(SceneNames.TroopsScene);
        flow.Press(TroopsSceneBuilder.ItemPath(1, 1));
        flow.Press(TroopsSceneBuilder.CanvasName + "/PanelDetails/" + TroopsSceneBuilder.ButtonGetName);
        flow.Keys(new() { [PersistentKeys.TutorialStep] = 4, [TutorialSteps.TroopToTake] = 1, [PersistentKeys.NewItem] = 0 });
        flow.Press(TroopsSceneBuilder.CanvasName + "/" + MenuKit.HeaderName + "/" + MenuKit.BackButtonName);
        flow.Arrive(SceneNames.LoginScene);

        // Step 5: the loadout, the soldier put in.
        flow.Press(MainMenu.Column + LoginSceneBuilder.ButtonTeamName);
        flow.Arrive(SceneNames.SlotsScene);
        flow.Press(SlotsSceneBuilder.ItemPath(TutorialSteps.TroopToTake) + "/" + SlotSceneControl.ButtonAddName);
        flow.Keys(new() { [PersistentKeys.TutorialStep] = 5 });
        Assert.Contains(TutorialSteps.TroopToTake, PersistentKeys.Slots.Select(store.GetString));
        flow.Press(SlotsSceneBuilder.CanvasName + "/" + MenuKit.HeaderName + "/" + MenuKit.BackButtonName);
        flow.Arrive(SceneNames.LoginScene);

        // Step 6: to the missions.
        flow.Press(MainMenu.Column + LoginSceneBuilder.ButtonMissionsName);
        flow.Arrive(SceneNames.MissionsScene);
        flow.Keys(new() { [PersistentKeys.TutorialStep] = 6, [PersistentKeys.LastScene] = SceneNames.MissionsScene, [PersistentKeys.ActiveLevel] = 1 });

        // Mission 1, its intro and the battle.
        flow.Press(MissionsSceneBuilder.MissionButtonPath(1));
        flow.Press(MissionsSceneBuilder.CanvasName + "/" + MissionsSceneBuilder.ButtonPlayName);
        flow.Arrive(SceneNames.GameOpeningScene);
        flow.Keys(new() { [PersistentKeys.ActiveLevel] = 1, [PersistentKeys.MissionNo] = 1, [PersistentKeys.IsWorldWar] = 0 });
        host.RunUntil(() => host.ActiveScene.Name == SceneNames.MainScene, maxGameSeconds: 10);
        flow.Arrive(SceneNames.MainScene);

        // A scripted win: the first slot deploys the tutorial's soldier, which is set down on the enemy's flag.
        host.RunFor(2.5);
        flow.Press("Canvas/Slots/ButtonSlot1");
        Assert.True(host.RunUntil(() => Soldier(host) != null, maxGameSeconds: 5), "the first slot deployed no soldier");
        var flag = host.FindWithTag(Tags.RightFlag)!;
        var soldier = Soldier(host)!;
        soldier.Transform.Position = flag.Transform.Position;
        Assert.True(host.RunUntil(() => GameManager.instance!.gameOver, maxGameSeconds: 5), "the soldier on the enemy's flag won nothing");
        flow.Keys(new() { [PersistentKeys.LastLevel] = 2, [PersistentKeys.ActiveLevel] = 1 });

        // The result panel: a win without a kill pays no experience, so the bar offers only its continue button.
        const string panel = GameManager.PanelGameOverName + "/";
        Assert.True(host.RunUntil(() => host.FindByPath(panel + GameOverPanelBuilder.ButtonContinueName) != null, maxGameSeconds: 15),
            "the result panel offers no way on");
        Assert.Null(host.FindByPath(panel + GameOverPanelBuilder.ButtonClaimName));
        flow.Press(panel + GameOverPanelBuilder.ButtonContinueName);
        host.RunUntil(() => host.ActiveScene.Name == SceneNames.MissionsScene, maxGameSeconds: 10);
        flow.Arrive(SceneNames.MissionsScene);
        // The carousel preselects the next mission to win.
        flow.Keys(new() { [PersistentKeys.LastLevel] = 2, [PersistentKeys.ActiveLevel] = 2, [PersistentKeys.PlayerExp] = 0, [PersistentKeys.IsWorldWar] = 0 });
        Assert.Equal(SwipeMenu.SelectedText, flow.MissionText(2));
        Assert.Equal(SwipeMenu.LockedText, flow.MissionText(3));
        // Mission 3 takes no press; mission 2 is chosen and played.
        flow.Press(MissionsSceneBuilder.MissionButtonPath(3));
        flow.Keys(new() { [PersistentKeys.ActiveLevel] = 2 });
        flow.Press(MissionsSceneBuilder.CanvasName + "/" + MissionsSceneBuilder.ButtonPlayName);
        flow.Arrive(SceneNames.GameOpeningScene);
        flow.Keys(new() { [PersistentKeys.ActiveLevel] = 2, [PersistentKeys.MissionNo] = 1 });
        Assert.Empty(host.Log.Errors);
    }

    private static SceneObject? Soldier(Host host) =>
        host.FindAllWithTag(Sides.Left).FirstOrDefault(o => o.Name.StartsWith("soldier_type2", StringComparison.Ordinal));

    /// <summary>The player's hands: presses at an element's centre, typing, and checks of the store.</summary>
    private sealed class Flow(HeadlessHost host)
    {
        // Every key the flow writes, with the value it holds until the flow changes it.
        private readonly Dictionary<string, object> known = [];

        public void Press(string path)
        {
            var element = host.FindByPath(path) ?? throw new InvalidOperationException($"\"{path}\" is not on screen in \"{host.ActiveScene.Name}\"");
            Assert.True(element.GetComponent<Button>()?.IsInteractable() ?? true, $"\"{path}\" cannot be pressed");
            host.Input.Click(element);
            host.RunFrames(host.Input.FramesUntilScriptEnds + 3);
        }

        public Color MissionText(int mission) =>
            host.FindByPath(MissionsSceneBuilder.MissionButtonPath(mission))!.GetComponentInChildren<Text>(includeInactive: true)!.Color;

        public bool Usable(string path) => host.FindByPath(path, includeInactive: true)?.GetComponent<Button>()?.IsInteractable() == true;

        public void Type(string text)
        {
            host.Input.Type(text);
            host.RunFrames(host.Input.FramesUntilScriptEnds + 2);
        }

        public void ChooseCountry(string country)
        {
            const string path = MainMenu.CountryEditor + LoginSceneScript.DropdownCountryName;
            var dropdown = host.FindByPath(path)!.GetComponent<Dropdown>()!;
            Press(path);
            var index = dropdown.Options.ToList().FindIndex(o => o.Text == country);
            // Scroll the open list with the wheel until the country's item is in view, then press it.
            var view = dropdown.List!.FindDescendant("Viewport")!;
            var item = dropdown.List!.FindDescendant("Item " + index + ": " + country)!;
            for (var i = 0; i < 200 && !InView(item, view); i++)
            {
                host.Input.Wheel(host.UI.ScreenCenterOf(view), -1f);
                host.RunFrames(host.Input.FramesUntilScriptEnds + 1);
            }

            host.Input.Click(item);
            host.RunFrames(host.Input.FramesUntilScriptEnds + 3);
            Assert.Equal(country, dropdown.SelectedText);
        }

        private bool InView(SceneObject item, SceneObject view)
        {
            host.UI.Layout();
            var (at, size) = UiRect.Of(view).ScreenRect!.Value;
            var centre = host.UI.ScreenCenterOf(item);
            return centre.Y > at.Y + 20f && centre.Y < at.Y + size.Y - 20f;
        }

        /// <summary>The scene has changed to <paramref name="scene"/> and settled.</summary>
        public void Arrive(string scene)
        {
            host.RunUntil(() => host.ActiveScene.Name == scene, maxGameSeconds: 5);
            Assert.Equal(scene, host.ActiveScene.Name);
            host.RunFor(0.5);
        }

        /// <summary>The keys given hold these values now, and every key checked before still holds its last value.</summary>
        public void Keys(Dictionary<string, object> expected)
        {
            foreach (var (key, value) in expected)
                known[key] = value;
            foreach (var (key, value) in known)
            {
                object actual = value is int ? host.Store.GetInt(key) : host.Store.GetString(key);
                Assert.True(Equals(value, actual), $"\"{key}\" holds {actual}, not {value}, in \"{host.ActiveScene.Name}\"");
            }
        }
    }
}
