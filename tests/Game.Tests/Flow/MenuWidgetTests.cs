/*
 * Exercises menu widgets by clicking, pressing keys or calling their methods on a headless host,
 * then checking the active scene, the visible objects, the pictures or the sounds played. Scenes
 * that exist only for a test are registered with a builder first and loaded afterwards, which
 * leaves room to store settings in between. After each input a few frames must run, because clicks
 * and scene changes take effect while the host steps. Input state carries over between steps: a
 * held key or pointer has to be released before it can count as a new press.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Flow;

/// <summary>The menus' shared widgets: the scene-changing buttons and the shared back button, the game-mode screen
/// with mouse and keys, the family tabs, the accordion of button groups, the battle buttons' press and the four
/// looks of a kit button.</summary>
public sealed class MenuWidgetTests
{
    /// <summary>A screen built with the kit's header, as the troops and loadout screens build theirs.</summary>
    private const string HeaderScene = "HeaderScene";

    /// <summary>
    /// Registers the scene without loading it, so a test can still set LastScene before the header
    /// is built. The caller disposes the run.
    /// </summary>
    private static GameRun WithHeaderScene()
    {
        var run = new GameRun();
        run.Host.Scenes.Register(HeaderScene, h =>
        {
            var menu = MenuKit.Begin(h);
            MenuKit.Header(menu, "TROOPS", MenuTabs.Missions | MenuTabs.Troops | MenuTabs.Team);
        });
        return run;
    }

    /// <summary>
    /// Throws with the path as its message, so a renamed or missing widget is named in the test
    /// result.
    /// </summary>
    private static SceneObject Ui(Host host, string path) => host.FindByPath("Canvas/" + path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// Only a stored missions scene leads back there. An empty value and any other screen in the
    /// rows, such as the troops, fall back to the main menu.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MissionsScene, SceneNames.MissionsScene)]
    [InlineData(SceneNames.LoginScene, SceneNames.LoginScene)]
    [InlineData("", SceneNames.LoginScene)]
    [InlineData(SceneNames.TroopsScene, SceneNames.LoginScene)]
    public void The_shared_back_button_returns_to_the_missions_only_when_the_player_came_from_them(string lastScene, string back)
    {
        using var run = WithHeaderScene();
        run.Store.SetString(PersistentKeys.LastScene, lastScene);
        run.Host.Scenes.LoadNow(HeaderScene);
        run.Host.Step();

        run.Host.Input.Click(Ui(run.Host, MenuKit.HeaderName + "/" + MenuKit.BackButtonName));
        run.Host.RunFrames(4);
        Assert.Equal(back, run.Host.ActiveScene.Name);

        // Escape is the same button.
        run.Host.Scenes.LoadNow(HeaderScene);
        // The store is not reset for this second pass, so the screen just visited must not have
        // left a LastScene that changes the answer.
        run.Host.Step();
        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(4);
        Assert.Equal(back, run.Host.ActiveScene.Name);
    }

    [Theory]
    [InlineData("ButtonMissions", SceneNames.MissionsScene)]
    [InlineData("ButtonTroops", SceneNames.TroopsScene)]
    [InlineData("ButtonTeam", SceneNames.SlotsScene)]
    public void The_header_tabs_lead_to_their_screens(string button, string scene)
    {
        using var run = WithHeaderScene();
        run.Host.Scenes.LoadNow(HeaderScene);
        run.Host.Step();
        run.Host.Input.Click(Ui(run.Host, MenuKit.HeaderName + "/" + button));
        // Counted as the new scene takes over, before it starts: opening the troops or loadout screen clicks too.
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveScene.Name == scene, 1));
        // Only the missions tab makes its own click on the main source. For the other two the
        // sound comes from the opened screen, so a few more frames here would make their expected
        // 0 wrong.
        Assert.Equal(button == "ButtonMissions" ? 1 : 0, run.Host.Audio.Played.Count(p => p.Clip == "Sounds/click1" && p.Source == MainAudioSource.ObjectName));
    }

    /// <summary>
    /// Both conditions are needed: step 5 becomes 6 from the main menu, stays 5 from the missions
    /// screen, and an earlier step 3 stays 3 even from the main menu.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.LoginScene, 5, 6)]
    [InlineData(SceneNames.MissionsScene, 5, 5)]
    [InlineData(SceneNames.LoginScene, 3, 3)]
    public void The_mission_button_finishes_the_tutorials_last_step_only_from_the_main_menu(string from, int step, int after)
    {
        using var run = new GameRun();
        run.Store.SetInt(PersistentKeys.TutorialStep, step);
        run.Host.Scenes.LoadNow(from);
        run.Host.Step();
        // Adds the control where the scene has none, so the same call can be made from either
        // screen.
        var control = run.Host.FindComponent<MenuControl>() ?? new SceneObject(run.Host, "MenuControl").AddComponent<MenuControl>();

        // Called directly and not through a button, so the active scene is the only thing that
        // differs between the first two rows.
        control.LoadMissionsScene();
        run.Host.RunFrames(3);

        Assert.Equal(after, run.Store.GetInt(PersistentKeys.TutorialStep));
        Assert.Equal(SceneNames.MissionsScene, run.Host.ActiveScene.Name);
    }

    [Theory]
    [InlineData("CardSingleplayer/" + GameModeSceneBuilder.SingleplayerName, SceneNames.MissionsScene)]
    [InlineData("CardMultiplayer/" + GameModeSceneBuilder.MultiplayerName, SceneNames.MissionsScene)]
    [InlineData(MenuKit.HeaderName + "/" + MenuKit.BackButtonName, SceneNames.LoginScene)]
    public void The_game_mode_screen_leads_both_modes_to_the_missions_and_back_to_the_menu(string button, string scene)
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        run.Host.Input.Click(Ui(run.Host, button));
        run.Host.RunFrames(3);
        Assert.Equal(scene, run.Host.ActiveScene.Name);
    }

    [Theory]
    [InlineData(Key.Enter, SceneNames.MissionsScene)]
    [InlineData(Key.KeypadEnter, SceneNames.MissionsScene)]
    [InlineData(Key.Escape, SceneNames.LoginScene)]
    public void Enter_confirms_and_escape_goes_back(Key key, string scene)
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        // The key stays down for all three frames, so the screen that opens sees it held and must
        // not take it as a fresh press.
        run.Host.Input.PressKey(key);
        run.Host.RunFrames(3);
        Assert.Equal(scene, run.Host.ActiveScene.Name);
    }

    [Fact]
    public void Escape_closes_an_open_panel_before_it_leaves_the_screen()
    {
        using var run = WithHeaderScene();
        run.Host.Scenes.LoadNow(HeaderScene);
        // The keys component comes with the scene's menu, which has already given it the header's
        // back button.
        var keys = run.Host.FindComponent<MenuKeys>()!;
        var panel = MenuKit.Panel(run.Host.FindByPath("Canvas")!, "PanelInfo", new Vector2(600f, 400f));
        var close = MenuKit.Button(panel.SceneObject, "ButtonClose", "CLOSE");
        var closed = 0;
        close.OnClick.AddListener(() => closed++);
        // Adds a second back target beside the header's. While the panel is visible its button
        // must win.
        keys.AddBack(close);
        run.Host.Step();

        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(2);
        // The listener only counts, so the panel is still open here and the unchanged scene shows
        // that the press went no further.
        Assert.Equal(1, closed);
        Assert.Equal(HeaderScene, run.Host.ActiveScene.Name);

        run.Host.Input.ReleaseKey(Key.Escape);
        // Hides the panel by hand, which makes its close button inactive. The next Escape then has
        // to pass over it to the header's button.
        panel.SceneObject.SetActive(false);
        run.Host.Step();
        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(4);
        Assert.Equal(1, closed);
        Assert.Equal(SceneNames.LoginScene, run.Host.ActiveScene.Name);
    }

    /// <summary>
    /// Groups and headers share one index: entry i of both belongs to the family shown when
    /// switchno is i.
    /// </summary>
    private sealed record Tabs(UIManager Manager, SceneObject[] Groups, Image[] Headers);

    /// <summary>
    /// Builds a bare canvas with one list and one header picture for each family, without the real
    /// screen around them.
    /// </summary>
    private static Tabs BuildTabs(Host host)
    {
        var canvas = UiBuild.Canvas(host).SceneObject;
        var groups = Enumerable.Range(0, UIManager.FamilyCount).Select(i => new SceneObject(host, "Group" + i, canvas)).ToArray();
        var headers = Enumerable.Range(0, UIManager.FamilyCount).Select(i => UiBuild.Image(canvas, "Header" + i)).ToArray();
        // The order of the assignments is what the tests rely on: vehicle is 0 and ballistics 6,
        // matching switchno. Index 6 is used directly, so FamilyCount must not fall below seven.
        var manager = new SceneObject(host, "UIManager").AddComponent<UIManager>(m =>
        {
            (m.groups_vehicle, m.groups_cannon, m.groups_panzer, m.groups_tank, m.groups_helicopter, m.groups_aircraft, m.groups_ballistics) =
                (groups[0], groups[1], groups[2], groups[3], groups[4], groups[5], groups[6]);
            (m.header_vehicle, m.header_cannon, m.header_panzer, m.header_tank, m.header_helicopter, m.header_aircraft, m.header_ballistics) =
                (headers[0], headers[1], headers[2], headers[3], headers[4], headers[5], headers[6]);
        });
        return new Tabs(manager, groups, headers);
    }

    /// <summary>
    /// Going left from 0 gives 6 and going right from 6 gives 0. A start of 9 is already past the
    /// end: one more is 10, which returns to 0 and not to the remainder 3.
    /// </summary>
    [Theory]
    // start, step (-1 left, +1 right) → shown
    [InlineData(0, -1, 6)]
    [InlineData(6, 1, 0)]
    [InlineData(3, 1, 4)]
    [InlineData(3, -1, 2)]
    [InlineData(9, 1, 0)]
    public void The_family_tabs_wrap_around_and_show_exactly_one_list(int start, int step, int shown)
    {
        using var run = new GameRun();
        run.Host.Scenes.Register("Tabs", h => BuildTabs(h));
        run.Host.Scenes.LoadNow("Tabs");
        run.Host.Step();
        var manager = run.Host.FindComponent<UIManager>()!;
        // Looked up by path because the scene builder's result is discarded, and with inactive
        // objects included because all lists but one are hidden.
        var groups = Enumerable.Range(0, UIManager.FamilyCount).Select(i => run.Host.FindByPath("Canvas/Group" + i, includeInactive: true)!).ToArray();
        var headers = Enumerable.Range(0, UIManager.FamilyCount).Select(i => run.Host.FindByPath("Canvas/Header" + i)!.GetComponent<Image>()!).ToArray();
        var active = GameSettings.GetColor(manager.hexColorActive);
        var passive = GameSettings.GetColor(manager.hexColorPasive);
        // The first family is selected by the opening frame alone, before any switch.
        Assert.Equal(active, headers[0].Color);

        // Writing the number changes nothing on screen by itself; the switch call below moves it
        // and refreshes lists and headers.
        manager.switchno = start;
        if (step < 0)
            manager.SwitchLeft();
        else
            manager.SwitchRight();

        Assert.Equal(shown, manager.switchno);
        for (var i = 0; i < UIManager.FamilyCount; i++)
        {
            Assert.Equal(i == shown, groups[i].ActiveSelf);
            Assert.Equal(i == shown ? active : passive, headers[i].Color);
        }

        // A number out of range changes nothing.
        manager.switchno = 12;
        // Called directly, so the 12 does not go through the wrapping of the two switch methods.
        // The list shown before must stay.
        manager.UpdateSwitch();
        Assert.True(groups[shown].ActiveSelf);
    }

    [Fact]
    public void Opening_a_second_group_closes_the_first_and_an_open_groups_button_closes_it()
    {
        using var run = new GameRun();
        run.Host.Scenes.Register("Accordion", h =>
        {
            var canvas = UiBuild.Canvas(h).SceneObject;
            var accordion = new SceneObject(h, "Accordion").AddComponent<SubButtons>();
            for (var i = 0; i < 2; i++)
            {
                var owner = UiBuild.Element(canvas, "Owner" + i);
                // The tag marks the object that owns a group. The click handler gets no argument,
                // so the accordion has to work out for itself which owner was meant.
                owner.SceneObject.Tag = SubButtons.ImageButtonTag;
                // Centres at -200 and 200 with a width of 300 leave a gap of 100 between the
                // owners, so a click cannot land on both.
                owner.Place(new Vector2(0.5f, 0.5f), new Vector2((i * 400f) - 200f, 0f), new Vector2(300f, 300f));
                var open = MenuKit.Button(owner.SceneObject, "ButtonOpen", "OPEN", clickSound: false);
                open.OnClick.AddListener(accordion.ClickSubButton);
                var group = UiBuild.Element(owner.SceneObject, SubButtons.GroupName);
                // Both groups start closed, so the first press on either one must open it.
                group.SceneObject.SetActive(false);
            }
        });
        run.Host.Scenes.LoadNow("Accordion");
        run.Host.Step();
        // Inactive objects are included because a closed group is exactly what the assertions need
        // to read.
        SceneObject Group(int i) => run.Host.FindByPath($"Canvas/Owner{i}/{SubButtons.GroupName}", includeInactive: true)!;
        void Press(int i)
        {
            run.Host.Input.Click(run.Host.FindByPath($"Canvas/Owner{i}/ButtonOpen")!);
            run.Host.RunFrames(3);
        }

        Press(0);
        Assert.Equal((true, false), (Group(0).ActiveSelf, Group(1).ActiveSelf));
        Press(1);
        Assert.Equal((false, true), (Group(0).ActiveSelf, Group(1).ActiveSelf));
        // The second press on the same button finds its group open and closes it, leaving none
        // open.
        Press(1);
        Assert.Equal((false, false), (Group(0).ActiveSelf, Group(1).ActiveSelf));
    }

    /// <summary>
    /// A button that cannot be used keeps its full scale of 1 and makes no sound.
    /// </summary>
    [Theory]
    [InlineData(true, 0.9f, 1)]
    [InlineData(false, 1f, 0)]
    public void A_battle_button_shrinks_under_the_finger_and_springs_back_with_a_radio_click(bool interactable, float pressed, int clicks)
    {
        using var battle = Battle.BattleScene.With("Soldier_Type1");
        var pause = battle.Ui("ButtonPause");
        var button = pause.GetComponent<Button>()!;
        button.Interactable = interactable;
        Assert.NotNull(pause.GetComponent<ButtonPressEffect>());
        bool Radio(PlayedSound p) => p.Clip.StartsWith("Sounds/AllSounds/radio", StringComparison.Ordinal);
        // The battle may already have played radio clips, so only the difference from this count
        // belongs to the press.
        var before = battle.Host.Audio.Played.Count(Radio);

        // Pressed and not yet released, so the scale can be read while the button is held down.
        battle.Host.Input.Press(pause);
        battle.Host.RunFrames(2);
        Assert.Equal(pressed, pause.Transform.LocalScale.X, 3);
        Assert.Equal(clicks, battle.Host.Audio.Played.Count(Radio) - before);

        battle.Host.Input.ReleasePointer();
        // The pause button stops game time; the button comes back on real time all the same.
        battle.Host.RunForRealSeconds(0.25);
        Assert.Equal(1f, pause.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_button_without_a_button_says_so()
    {
        using var run = new GameRun();
        // The effect sits on an object without a Button. That must end in a warning in the log and
        // not in an exception.
        run.Host.Scenes.Register("Bare", h => new SceneObject(h, "NotAButton").AddComponent<ButtonPressEffect>());
        run.Host.Scenes.LoadNow("Bare");
        run.Host.Step();
        Assert.Contains(ButtonPressEffect.NoButtonWarning, run.Host.Log.Warnings);
    }

    [Fact]
    public void A_kit_button_shows_its_normal_hover_pressed_and_disabled_pictures()
    {
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        var play = Ui(run.Host, "CardSingleplayer/" + GameModeSceneBuilder.SingleplayerName);
        var button = play.GetComponent<Button>()!;
        // Reads the sprite anew on each call, since the button swaps it as its state changes.
        string Look() => button.Image!.SpriteName!;

        // Moves the pointer to the corner, away from the button, so the first picture is not the
        // hover one.
        run.Host.Input.MovePointer(Vector2.Zero);
        run.Host.Step();
        Assert.Equal("button_normal", Look());
        Assert.Equal(ImageType.Sliced, button.Image!.Type);
        // Slicing needs a border on the sprite; with a border of zero the whole picture, corners
        // included, would be stretched.
        Assert.NotEqual(Vector4.Zero, button.Image.Sprite!.Border);

        run.Host.Input.MovePointer(run.Host.UI.ScreenCenterOf(play));
        run.Host.Step();
        Assert.Equal("button_hover", Look());
        run.Host.Input.PressPointer();
        run.Host.Step();
        Assert.Equal("button_pressed", Look());
        // The pointer leaves the button before it is released, so the press does not become a
        // click that would open the missions.
        run.Host.Input.MovePointer(Vector2.Zero);
        run.Host.Input.ReleasePointer();
        var label = MenuKit.LabelOf(button)!;
        // The tint before locking is checked too, so the grey below is known to come from the
        // lock.
        Assert.Equal(Color.White, label.StateTint);
        button.Interactable = false;
        run.Host.Step();
        Assert.Equal("button_disabled", Look());
        // A locked button's label goes grey with it, so the tutorial's locks show.
        Assert.Equal(MenuKit.LockedContentTint, label.StateTint);
    }
}
