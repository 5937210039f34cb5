/*
 * Drives the options screen by pressing its buttons by path, then checks the store, the labels and
 * the objects the choices act on. OpenOptions brings a GameRun to the open panel, and Desktop
 * swaps the real window and folder opener for recorders. Settings travel between runs only through
 * the store, so the long test follows one GameRun into NextRun and then into a battle on that same
 * run. The remaining tests cover the pause panel's way in, the capture of a key press, and
 * KeyBindings on its own without any screen.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.Menus;

/// <summary>
/// The options screen, opened from the main menu's settings and from the battle's pause panel and worked with its own
/// buttons: every choice goes into the store under keys of our own, comes back in the next run, and reaches what it
/// sets (the window, the sound, the battle's keys, scale, markers and colours).
/// </summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Page and control names are appended to this without a separator, so FramePath has to end in
    /// a slash, as the page constants below do.
    /// </summary>
    private const string Frame = OptionsScreenBuilder.FramePath;
    private const string General = Frame + "PageGeneral/";
    private const string BattlePage = Frame + "PageBattle/";
    private const string KeysPage = Frame + "PageKeys/";

    /// <summary>The window as the desktop gives it, recording what the options ask of it.</summary>
    private sealed class FakeWindow : IGameWindow
    {
        public WindowMode Mode { get; private set; }

        /// <summary>
        /// 1280x720 is the second entry of WindowSizes, so one step up from it gives 1600x900.
        /// </summary>
        public (int Width, int Height) WindowedSize { get; private set; } = (1280, 720);

        public IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = [(1024, 768), (1280, 720), (1600, 900), (1920, 1080)];

        public List<string> Asked { get; } = [];

        /// <summary>
        /// Records the request first, then takes on the mode. The size is kept only for a windowed
        /// request: Apply(Fullscreen, 1280, 720) adds "Fullscreen 1280x720" to Asked and leaves
        /// WindowedSize alone, so there is a size to return to.
        /// </summary>
        public void Apply(WindowMode mode, int width, int height)
        {
            Asked.Add($"{mode} {width}x{height}");
            Mode = mode;
            if (mode == WindowMode.Windowed)
                WindowedSize = (width, height);
        }
    }

    /// <summary>
    /// Returns a change to the run's options rather than the options themselves. The caller owns
    /// both recorders, so two runs given the same list add to it one after the other. OpenFolder
    /// answers true, which reports the folder as opened without starting anything on the desktop.
    /// </summary>
    private static Func<GameOptions, GameOptions> Desktop(FakeWindow window, List<string> opened) =>
        o => o with { Window = window, OpenFolder = folder => { opened.Add(folder); return true; }, LogFolder = Path.GetTempPath() };

    /// <summary>
    /// Reaches the options the way a player does, through the top bar's settings. The tutorial step
    /// is written for every menu opened here, also on a later run's store. The assert makes a
    /// broken way in fail here and not at some later button press.
    /// </summary>
    private static MainMenu OpenOptions(GameRun run)
    {
        var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, 6), run);
        menu.Press(MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName);
        menu.Press(MainMenu.Settings + "Rows/" + LoginSceneBuilder.ButtonOptionsName);
        Assert.True(menu.Shown(OptionsScreen.CanvasName + "/" + OptionsScreen.PanelName));
        return menu;
    }

    private static string Label(MainMenu menu, string button) => MenuKit.LabelOf(menu.Get<Button>(button))!.Value;

    private static string Text(MainMenu menu, string path) => menu.Get<Text>(path).Value;

    // A press on the slider's track at a share of its length, as the mouse gives it.
    private static void Slide(MainMenu menu, string slider, float share)
    {
        var area = UiRect.Of(menu.Object(slider + "/Handle Slide Area"));
        // The area's rectangle is read after a layout so that it matches what is on the screen
        // now; without a rectangle the Value below throws.
        menu.Host.UI.Layout();
        var (at, size) = area.ScreenRect!.Value;
        // With an area 200 wide and a share of 0.4 the click lands 80 from its start, at half its
        // height. The frames that follow let the interface take the click before the caller reads
        // anything.
        menu.Host.Input.Click(at + new Vector2(size.X * share, size.Y / 2f));
        menu.Host.RunFrames(3);
    }

    /// <summary>
    /// Three stages on one store: change everything in the menus, reopen them in the next run, then
    /// play a battle with the result. The order matters, because each later stage has no settings
    /// but those the first one saved.
    /// </summary>
    [Fact]
    public void Every_choice_is_stored_comes_back_in_the_next_run_and_reaches_the_battle()
    {
        var window = new FakeWindow();
        var opened = new List<string>();
        // The menus share their run: the run, not the menus, ends each host (and its folder, last).
        using var run = new GameRun(platform: Desktop(window, opened));
        {
            var menu = OpenOptions(run);
            menu.Press(General + "ButtonSound");
            menu.Press(General + "ButtonMusic");
            Slide(menu, General + "SliderMusicVolume", 0.4f);
            Slide(menu, General + "SliderEffectsVolume", 0.75f);
            menu.Press(General + "ButtonWindowModeMore"); // borderless: the size waits for the window
            Assert.False(menu.Usable(General + "ButtonWindowSizeMore"));
            menu.Press(General + "ButtonWindowModeMore"); // fullscreen
            menu.Press(General + "ButtonWindowModeMore"); // windowed again
            // Three mode presses have gone once round to windowed with the size still at 1280x720,
            // so the size button works again and this press asks for 1600x900.
            menu.Press(General + "ButtonWindowSizeMore");
            menu.Press(General + "ButtonUiScaleMore");

            menu.Press(Frame + "TabBattle");
            menu.Press(BattlePage + "ButtonSideMarkers");
            menu.Press(BattlePage + "ButtonSafeColours");
            menu.Press(BattlePage + "ButtonFollowFront");
            menu.Press(BattlePage + "ButtonShake");
            menu.Press(BattlePage + "ButtonSaveFolderOpen");

            menu.Press(Frame + "TabKeys");
            menu.Press(KeysPage + "KeySlot1");
            Assert.Equal("PRESS A KEY", Label(menu, KeysPage + "KeySlot1"));
            // The panel is waiting for a key, so K becomes slot 1's first key. The second key,
            // Keypad1, is not touched, which is why the store later reads "K,Keypad1".
            menu.TapKey(Key.K);
            menu.Press(KeysPage + "KeyPauseAlt");
            menu.TapKey(Key.Digit2); // slot 2's key: it moves to pause
            Assert.Contains("SLOT 2 lost it", Text(menu, KeysPage + "TextKeyHint"), StringComparison.Ordinal);

            // The settings panel's own switches show what the options did.
            Assert.Equal(new Color(1f, 0f, 0f, 1f), menu.Get<Button>(MainMenu.Settings + "Rows/ButtonSoundOff").Image!.Color);
            Assert.Equal(0f, menu.Host.Audio.ListenerVolume);
            // The whole list is compared, so a call to Apply during start-up or from an unrelated
            // button would fail here as well. The first three entries carry the old size because
            // only the mode changed.
            Assert.Equal(["Borderless 1280x720", "Fullscreen 1280x720", "Windowed 1280x720", "Windowed 1600x900"], window.Asked);
            // The save folder is taken from the store's own file path, so the button must open the
            // folder this run really writes to.
            Assert.Equal([Path.GetDirectoryName(menu.Store.FilePath)!], opened);
            menu.TapKey(Key.Escape);
            Assert.False(menu.Shown(OptionsScreen.CanvasName + "/" + OptionsScreen.PanelName));
            Assert.True(menu.Shown(MainMenu.Settings));
        }

        var store = run.Store;
        Assert.Equal(1, store.GetInt(PersistentKeys.SoundOff));
        Assert.Equal(1, store.GetInt(PersistentKeys.MusicOff));
        Assert.Equal(1, store.GetInt(PersistentKeys.CameraShakeOff));
        // Volumes are stored as whole percentages: the click at 0.4 of the track becomes 40 and
        // the one at 0.75 becomes 75.
        Assert.Equal(40, store.GetInt(Preferences.MusicVolume));
        Assert.Equal(75, store.GetInt(Preferences.EffectsVolume));
        Assert.Equal("Windowed", store.GetString(Preferences.Window));
        Assert.Equal((1600, 900), (store.GetInt(Preferences.WindowWidth), store.GetInt(Preferences.WindowHeight)));
        Assert.Equal(110, store.GetInt(Preferences.UiScale));
        // The text is the first key, a comma and the second key, and a missing key leaves its
        // place empty. Slot 2 lost Digit2 to pause and so reads ",Keypad2", while pause kept Space
        // in front.
        Assert.Equal("K,Keypad1", store.GetString(Preferences.KeysOf(PlayAction.Slot1)));
        Assert.Equal(",Keypad2", store.GetString(Preferences.KeysOf(PlayAction.Slot2)));
        Assert.Equal("Space,Digit2", store.GetString(Preferences.KeysOf(PlayAction.Pause)));
        // Our keys never meet the game's own.
        Assert.All(new[] { Preferences.MusicVolume, Preferences.UiScale, Preferences.KeysOf(PlayAction.Pause) },
            k => Assert.Null(PersistentKeys.Find(k)));

        // A fresh FakeWindow goes in, so nothing the first window remembered can pass for a
        // restored setting.
        using var next = run.NextRun(platform: Desktop(new FakeWindow(), opened));
        // The stored 40 comes back as a group volume of 0.4. These are floats, so they are
        // compared to three decimals.
        Assert.Equal(0.4f, next.Host.Audio.GroupVolume(AudioGroup.Music), 3);
        Assert.Equal(0.75f, next.Host.Audio.GroupVolume(AudioGroup.Effects), 3);
        {
            var again = OpenOptions(next);
            // Every run starts with the sound on (the game's own start-up); the music stays as it was left.
            Assert.Equal("ON", Label(again, General + "ButtonSound"));
            Assert.Equal("OFF", Label(again, General + "ButtonMusic"));
            Assert.Equal(40f, again.Get<Slider>(General + "SliderMusicVolume").Value);
            Assert.Equal("75 %", Text(again, General + "TextEffectsVolumeValue"));
            Assert.Equal("110 %", Text(again, General + "TextUiScaleValue"));
            // Each of these four switches was pressed once in the first run, so the labels show
            // the opposite of what a new player gets.
            Assert.Equal("OFF", Label(again, BattlePage + "ButtonSideMarkers"));
            Assert.Equal("ON", Label(again, BattlePage + "ButtonSafeColours"));
            Assert.Equal("ON", Label(again, BattlePage + "ButtonFollowFront"));
            Assert.Equal("OFF", Label(again, BattlePage + "ButtonShake"));
            again.Press(Frame + "TabKeys");
            Assert.Equal("K", Label(again, KeysPage + "KeySlot1"));
            Assert.Equal("—", Label(again, KeysPage + "KeySlot2"));
            Assert.Equal("2", Label(again, KeysPage + "KeyPauseAlt"));
            again.TapKey(Key.Escape);
        }

        // The battle joins the second run and adds only a troop for slot 1 and a flag, so the
        // scale, markers, colours and keys it uses are the ones saved in the menus.
        var battle = new BattleScene(s =>
        {
            s.SetString(PersistentKeys.Slots[0], "Soldier_Type1");
            s.SetString(PersistentKeys.PlayerFlag, "Spain");
        }, run: next);
        Assert.Equal(1.1f, battle.Host.FindByPath(BattleScene.Canvas)!.GetComponent<Canvas>()!.Scale, 3);
        // K is the rebound slot 1 key. It has to bring out the soldier, or First finds nothing
        // with the left side's tag and throws.
        battle.Host.Input.TapKey(Key.K);
        battle.Host.RunFrames(3);
        var soldier = battle.Host.FindAllWithTag(Sides.Left).First();
        Assert.False(soldier.FindChild(SideMarker.ObjectName)!.GetComponent<SideMarker>()!.Shown);
        battle.Host.RunFrames(2);
        Assert.Equal(Palette.SafePlayerSide, soldier.FindChild(HealthBarScript.ChildName)!.FindChild("Canvas")!.FindChild("Image")!
            .GetComponent<Image>()!.Color);
        // Digit2 used to belong to slot 2; the pause panel opening proves that the battle reads
        // the moved key as well.
        battle.Host.Input.TapKey(Key.Digit2);
        battle.Host.RunFrames(3);
        Assert.True(battle.Manager.panelPause!.ActiveSelf);
    }

    [Fact]
    public void In_battle_the_sound_switch_is_the_battles_own_and_the_music_waits_for_the_menus()
    {
        using var battle = new BattleScene(s => s.SetString(PersistentKeys.Slots[0], "Soldier_Type1"));
        battle.Click(battle.Ui("ButtonPause"));
        battle.Click(battle.Ui("PanelPause/Content/ButtonOptions"));
        // The options have a canvas of their own, so their buttons are looked up from the host by
        // full path and not with battle.Ui, which serves the battle's own interface.
        var sound = battle.Host.FindByPath(General + "ButtonSound")!;

        // One click has to reach three places: the stored key, the listener's volume and the pair
        // of sound buttons in the battle. The second click below must bring the volume and the
        // buttons back.
        battle.Click(sound);

        Assert.Equal(1, battle.Store.GetInt(PersistentKeys.SoundOff));
        Assert.Equal(0f, battle.Host.Audio.ListenerVolume);
        Assert.True(battle.Ui("SoundOffButton").ActiveSelf);
        Assert.False(battle.Ui("SoundOnButton").ActiveSelf);
        battle.Click(sound);
        Assert.Equal(1f, battle.Host.Audio.ListenerVolume);
        Assert.True(battle.Ui("SoundOnButton").ActiveSelf);

        battle.Click(battle.Host.FindByPath(General + "ButtonMusic")!);
        Assert.Equal(1, battle.Store.GetInt(PersistentKeys.MusicOff));
        // The battle plays no music, so nothing starts or stops here.
        Assert.DoesNotContain(battle.Host.Audio.Played, p => p.Clip == MainAudioSource.MusicClip);
    }

    [Fact]
    public void Binding_a_key_waits_for_it_escape_keeps_the_old_one_and_backspace_clears_it()
    {
        using var run = new GameRun();
        var menu = OpenOptions(run);
        menu.Press(Frame + "TabKeys");

        // While the panel waits for a key, Escape ends only the waiting. F stays bound, and the
        // same key press must not travel on and close the options.
        menu.Press(KeysPage + "KeyFire");
        menu.TapKey(Key.Escape);
        Assert.Equal("F", Label(menu, KeysPage + "KeyFire"));
        Assert.True(menu.Shown(OptionsScreen.CanvasName + "/" + OptionsScreen.PanelName), "the Escape that kept the key closed the options");

        menu.Press(KeysPage + "KeyFireAlt");
        menu.TapKey(Key.Backspace);
        Assert.Equal("—", Label(menu, KeysPage + "KeyFireAlt"));
        // The comma stays after clearing, so the text still tells "no second key" apart from a
        // text with only one part, which would not read.
        Assert.Equal("F,", menu.Store.GetString(Preferences.KeysOf(PlayAction.Fire)));

        menu.Press(KeysPage + ButtonDefaultKeysName);
        Assert.Equal("ENTER", Label(menu, KeysPage + "KeyFireAlt"));
        Assert.Equal("F,Enter", menu.Store.GetString(Preferences.KeysOf(PlayAction.Fire)));
    }

    private const string ButtonDefaultKeysName = OptionsScreenBuilder.ButtonDefaultKeysName;

    /// <summary>
    /// A text reads only as exactly two parts, each empty or the name of a key that may be bound.
    /// One bad part drops both: "Bogus,A" does not keep A. "Digit1" has too few parts and "a,b,c"
    /// too many, "7" is a number and not a name, and Escape is reserved.
    /// </summary>
    [Theory]
    // stored text → keys read back (a text that does not read keeps the defaults)
    [InlineData("Left,A", Key.Left, Key.A)]
    [InlineData("K,", Key.K, Key.None)]
    [InlineData(",", Key.None, Key.None)]
    [InlineData("Digit1", Key.Digit1, Key.Keypad1)]
    [InlineData("Bogus,A", Key.Digit1, Key.Keypad1)]
    [InlineData("7,A", Key.Digit1, Key.Keypad1)]
    [InlineData("Escape,A", Key.Digit1, Key.Keypad1)]
    [InlineData("a,b,c", Key.Digit1, Key.Keypad1)]
    public void Stored_keys_read_back_or_keep_the_defaults(string stored, Key primary, Key secondary)
    {
        using var run = new GameRun();
        run.Store.SetString(Preferences.KeysOf(PlayAction.Slot1), stored);
        var warnings = new List<string>();

        var b = KeyBindings.Load(run.Store, warnings.Add);

        Assert.Equal((primary, secondary), (b.Get(PlayAction.Slot1, 0), b.Get(PlayAction.Slot1, 1)));
        // Falling back to the defaults must give exactly one warning, and a text that reads must
        // give none: "K," expects 0 and "Bogus,A" expects 1. The second condition spares a stored
        // text that spells out the defaults.
        Assert.Equal(primary == Key.Digit1 && stored != "Digit1,Keypad1" ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void A_key_belongs_to_one_action_and_reserved_keys_are_never_bound()
    {
        var b = KeyBindings.Default;
        // Bind returns the action that lost the key. D was the second key of PanRight, so that
        // place is empty afterwards, and binding D to Fire again returns null because no other
        // action loses anything.
        Assert.Equal(PlayAction.PanRight, b.Bind(PlayAction.Fire, 0, Key.D));
        Assert.Equal(Key.None, b.Get(PlayAction.PanRight, 1));
        Assert.Null(b.Bind(PlayAction.Fire, 0, Key.D));
        Assert.Throws<ArgumentException>(() => b.Bind(PlayAction.Fire, 1, Key.Escape));

        // Every default key is one action's only, and none is reserved.
        var keys = KeyBindings.Defaults.SelectMany(d => new[] { d.Primary, d.Secondary }).Where(k => k != Key.None).ToList();
        // None is left out of the list because it stands for no key and may occur more than once.
        // A key shared by two actions would make the distinct count smaller.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.DoesNotContain(keys, KeyBindings.Reserved.Contains);
    }
}
