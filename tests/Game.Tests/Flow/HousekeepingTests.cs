/*
 * Drives small shared components through a headless host and reads back the state they leave.
 * Several tests take the blank scene from Empty, attach a component to a new object, advance the
 * host and check alpha, colour, activity or the log; others load the game's own scenes and find
 * widgets by path. Stored settings are written before the scene or component that depends on them
 * gets its first frame. A pressed key stays down until it is released, so the Escape tests release
 * it and step once before pressing again.
 */
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Flow;

/// <summary>The small components many scenes share: panel fades, the double-experience button's looks, the markers
/// that show themselves by a key, the scene recorder, the version label, the kept object, the memory cleaner and the
/// back key that quits.</summary>
public sealed class HousekeepingTests
{
    /// <summary>
    /// Loads a scene that builds nothing, so whatever a test finds afterwards it has added itself.
    /// The host belongs to the returned run; callers dispose the run only.
    /// </summary>
    private static GameRun Empty(out HeadlessHost host)
    {
        var run = new GameRun();
        host = run.Host;
        host.Scenes.Register("Fixture", _ => { });
        host.Scenes.LoadNow("Fixture");
        return run;
    }

    /// <summary>
    /// The last row shows that a fade starts from the group's present alpha: from 0.6 to 1 the
    /// halfway value is 0.8, not 0.5. A duration of zero must reach the target in the first frame.
    /// </summary>
    [Theory]
    // duration, fade in, alpha at start → alpha after the first frame, half way, at the end
    [InlineData(0f, false, 1f, 0f, 0f, 0f)]
    [InlineData(0f, true, 0f, 1f, 1f, 1f)]
    [InlineData(1f, true, 0f, 0f, 0.5f, 1f)]
    [InlineData(2f, false, 1f, 1f, 0.5f, 0f)]
    [InlineData(1f, true, 0.6f, 0.6f, 0.8f, 1f)]
    public void A_panel_fades_from_its_alpha_to_the_target_over_its_duration(float duration, bool fadeIn, float start, float first, float half, float end)
    {
        using var run = Empty(out var host);
        var panel = new SceneObject(host, "Panel");
        var group = panel.AddComponent<CanvasGroup>(g => g.Alpha = start);
        panel.AddComponent<ImageFader>(f =>
        {
            f.fadeDuration = duration;
            f.fadeIn = fadeIn;
        });
        // The frame is short, yet the first one must leave a timed fade at its start: in a 1 s
        // fade a step of 0.01 would already read 0.01 and fail the two-decimal check.
        host.FrameDelta = 0.01f;

        host.Step();
        Assert.Equal(first, group.Alpha, 2);
        // The frame already run is taken off: for 1 s this waits 0.49 s and lands on 0.5 s. The
        // floor of 0.02 keeps the wait for a zero duration at 0 instead of -0.01.
        host.RunFor(Math.Max(duration, 0.02f) / 2f - 0.01f);
        Assert.Equal(half, group.Alpha, 1);
        // Runs the second half plus 0.05 s, so rounding in the frame count cannot leave the fade
        // just short of its target.
        host.RunFor(Math.Max(duration, 0.02f) / 2f + 0.05f);
        Assert.Equal(end, group.Alpha, 3);
    }

    [Fact]
    public void A_fader_without_a_canvas_group_stops_with_an_error_for_its_object_only()
    {
        using var run = Empty(out var host);
        // The broken object comes first, so an error that stopped more than its own component
        // would also keep the good panel from fading.
        new SceneObject(host, "Broken").AddComponent<ImageFader>();
        var good = new SceneObject(host, "Good");
        var group = good.AddComponent<CanvasGroup>(g => g.Alpha = 1f);
        good.AddComponent<ImageFader>(f => f.fadeIn = false);
        // The duration is left at the component's default, which therefore has to finish within
        // 1.2 s.
        host.RunFor(1.2);

        Assert.Contains(host.Log.Errors, e => e.Contains(ImageFader.NoGroupError, StringComparison.Ordinal) && e.Contains("Broken", StringComparison.Ordinal));
        // One error after 1.2 s of frames also shows that the failed fader does not report again
        // on each frame.
        Assert.Single(host.Log.Errors);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Type1, an empty setting and the unknown Type4 all end white. Type2 colours the face only,
    /// while Type3 changes face, text and icon.
    /// </summary>
    [Theory]
    [InlineData("Type1", "#FFFFFF", "#FFFFFF", "#FFFFFF")]
    [InlineData("", "#FFFFFF", "#FFFFFF", "#FFFFFF")]
    [InlineData("Type4", "#FFFFFF", "#FFFFFF", "#FFFFFF")]
    [InlineData("Type2", "#58FF25", "#FFFFFF", "#FFFFFF")]
    [InlineData("Type3", "#1E1E1E", "#FFAB00", "#FFAB00")]
    public void The_double_experience_button_takes_the_look_the_remote_setting_names(string type, string face, string text, string icon)
    {
        using var run = Empty(out var host);
        run.Store.SetString(PersistentKeys.DoubleButtonType, type);
        var canvas = UiBuild.Canvas(host).SceneObject;
        var button = UiBuild.Button(canvas, "ButtonDoubleExp", "DOUBLE");
        // Face and label start from a known white, so a row that expects #FFFFFF holds when the
        // component leaves them alone.
        button.Image!.Color = Color.White;
        var label = button.SceneObject.FindChild("Text")!.GetComponent<Text>()!;
        label.Color = Color.White;
        var picture = UiBuild.Image(button.SceneObject, "Icon");
        button.SceneObject.AddComponent<DesignTest>(d =>
        {
            d.btnText = label;
            d.btnImage = picture;
        });
        host.Step();

        Assert.Equal(GameSettings.GetColor(face), button.Image.Color);
        Assert.Equal(GameSettings.GetColor(text), label.Color);
        Assert.Equal(GameSettings.GetColor(icon), picture.Color);
        // An unknown type must fall back silently, so this holds for the Type4 row too.
        Assert.Empty(host.Log.Warnings);
    }

    [Theory]
    [InlineData(1, false, true, false)]
    [InlineData(0, false, false, false)]
    [InlineData(0, true, false, true)]
    public void Markers_show_by_the_new_troops_key_and_test_objects_only_in_test_mode(int newItem, bool testMode, bool marker, bool testObject)
    {
        using var run = Empty(out var host);
        run.Store.SetInt(PersistentKeys.NewItem, newItem);
        // The switch is reached through the type and not through the run, so each row writes it,
        // false included, and does not depend on what an earlier row left.
        GameSettings.TestMode = testMode;
        var badge = new SceneObject(host, "New");
        badge.AddComponent<CheckNew>();
        var debug = new SceneObject(host, "Debug");
        debug.AddComponent<EnableIfTest>();
        // Neither object is hidden by the test; the components decide during this frame whether
        // their own object stays active.
        host.Step();

        Assert.Equal(marker, badge.ActiveSelf);
        Assert.Equal(testObject, debug.ActiveSelf);
    }

    [Fact]
    public void The_version_label_shows_the_stored_version_and_a_scene_that_records_itself_stores_its_name()
    {
        using var run = new GameRun(version: "3.1.4");
        TervalorGame.StartUp(run.Host);
        run.Host.Scenes.LoadNow(SceneNames.LoadingScene);
        run.Host.Step();
        var version = run.Host.FindByPath("Canvas/" + LoaderScenes.VersionName + "/Text")!.GetComponent<Text>()!;
        Assert.Equal("3.1.4", version.Value);

        // Only the flag passed to Begin makes this scene write its name to LastScene. The
        // game-mode scene loaded next must leave that value alone.
        run.Host.Scenes.Register("Recorder", h => MenuKit.Begin(h, recordsItsName: true));
        run.Host.Scenes.LoadNow("Recorder");
        run.Host.Step();
        Assert.Equal("Recorder", run.Store.GetString(PersistentKeys.LastScene));
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        Assert.Equal("Recorder", run.Store.GetString(PersistentKeys.LastScene));

        // Without a text below it the label does nothing.
        new SceneObject(run.Host, "Bare").AddComponent<GetVersion>();
        run.Host.Step();
        Assert.Empty(run.Host.Log.Errors);
    }

    [Fact]
    public void The_first_kept_object_survives_scene_changes_and_later_copies_remove_themselves()
    {
        using var run = Empty(out var host);
        // Each load of this scene builds another Kept object, so the second load creates the
        // duplicate that has to remove itself.
        host.Scenes.Register("WithKept", h => new SceneObject(h, "Kept").AddComponent<DontDestroy>());
        host.Scenes.LoadNow("WithKept");
        // Read before the first frame: the instance must already be set once the load returns.
        var first = DontDestroy.instance!;
        host.Step();
        host.Scenes.LoadNow("WithKept");
        host.Step();
        // A scene that builds no Kept object shows that the survivor is carried over and not
        // merely built again.
        host.Scenes.LoadNow("Fixture");
        host.Step();

        Assert.Same(first, DontDestroy.instance);
        var kept = new List<SceneObject>();
        host.GetRoots(kept);
        Assert.Single(kept, o => o.Name == "Kept");
    }

    [Fact]
    public void The_memory_cleaner_lets_unused_pictures_go_every_forty_seconds()
    {
        using var run = Empty(out var host);
        new SceneObject(host, "Cleaner").AddComponent<MemoryCleaner>();
        host.Step();
        // Only this local variable holds the picture, no object shows it, so the cleaner may drop
        // it. The same reference coming back means it was still cached.
        var before = host.Resources.LoadSprite(MenuKit.PanelSprite);
        host.RunFor(39.5);
        Assert.Same(before, host.Resources.LoadSprite(MenuKit.PanelSprite));
        // Brings the total to about 40.5 s, just past the forty-second mark; a new reference then
        // proves that the picture was loaded again.
        host.RunFor(1);
        Assert.NotSame(before, host.Resources.LoadSprite(MenuKit.PanelSprite));
    }

    [Fact]
    public void In_the_main_menu_escape_closes_an_open_panel_first_and_quits_only_from_the_menu_itself()
    {
        using var run = new GameRun();
        // With the tutorial unfinished Escape would leave the profile open, as the tutorial test
        // below shows.
        run.Store.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished);
        // An Escape still held from the screen before does not quit as the menu opens.
        run.Host.Scenes.LoadNow(SceneNames.GameModeScene);
        run.Host.Step();
        // One press leads back from the game-mode screen to the main menu and is still held there
        // for the remaining frames.
        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(3);
        Assert.Equal(SceneNames.LoginScene, run.Host.ActiveScene.Name);
        Assert.False(GameApplication.QuitRequested(run.Host));
        run.Host.Input.ReleaseKey(Key.Escape);
        run.Host.Step();

        run.Host.Input.Click(run.Host.FindByPath("Canvas/TopBar/" + LoginSceneBuilder.ButtonProfileName)!);
        run.Host.RunFrames(3);
        // Inactive objects are included so that a panel that failed to open gives a failed
        // assertion instead of a null reference.
        var profile = run.Host.FindByPath("Canvas/" + LoginSceneBuilder.PanelProfileName, includeInactive: true)!;
        Assert.True(profile.ActiveInHierarchy);
        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(3);
        Assert.False(profile.ActiveInHierarchy);
        Assert.False(GameApplication.QuitRequested(run.Host));

        run.Host.Input.ReleaseKey(Key.Escape);
        run.Host.Step();
        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(2);
        Assert.True(GameApplication.QuitRequested(run.Host));
    }

    [Fact]
    public void During_the_tutorial_escape_in_the_open_profile_neither_closes_it_nor_quits()
    {
        // No tutorial step is stored, so the run counts as still being in the tutorial. The
        // profile button works all the same.
        using var run = new GameRun();
        run.Host.Scenes.LoadNow(SceneNames.LoginScene);
        run.Host.Step();
        run.Host.Input.Click(run.Host.FindByPath("Canvas/TopBar/" + LoginSceneBuilder.ButtonProfileName)!);
        run.Host.RunFrames(3);
        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(3);

        Assert.True(run.Host.FindByPath("Canvas/" + LoginSceneBuilder.PanelProfileName)!.ActiveInHierarchy);
        Assert.False(GameApplication.QuitRequested(run.Host));
    }

    [Theory]
    [InlineData("Type2", "#58FF25")]
    [InlineData("Type3", "#1E1E1E")]
    public void A_variant_of_the_result_panels_double_button_is_coloured_on_a_plain_face(string type, string face)
    {
        using var battle = Battle.BattleScene.With("Soldier_Type1");
        // Stored before the battle scene loads, so the button finds the type when its component
        // first runs.
        battle.Store.SetString(PersistentKeys.DoubleButtonType, type);
        battle.Host.Scenes.LoadNow(SceneNames.MainScene);
        battle.Host.Step();
        var button = battle.Host.FindByPath(GameManager.PanelGameOverName + "/" + GameOverPanelBuilder.ButtonDoubleExpName, includeInactive: true)!;
        // The button sits in a panel that is still hidden. Showing the parent lets its DesignTest
        // run in the next frame without having to lose a battle.
        button.GetComponent<DesignTest>()!.SceneObject.Parent!.SetActive(true);
        battle.Host.Step();

        var image = button.GetComponent<Image>()!;
        Assert.Equal(GameSettings.GetColor(face), image.Color);
        Assert.Equal("tab", image.SpriteName);
        // The button's own set of state pictures must be gone as well, not just the image's sprite
        // replaced.
        Assert.Null(button.GetComponent<Button>()!.Sprites);
    }

    [Fact]
    public void Holding_the_back_key_where_nothing_is_behind_quits_the_game()
    {
        using var run = new GameRun();
        var quits = 0;
        // The session's quit action is swapped for a counter, so the test can tell one call from
        // several.
        GameSession.Of(run.Host).quit = () => quits++;
        run.Host.Scenes.LoadNow(SceneNames.NoInternetScene);
        run.Host.Step();
        Assert.False(GameApplication.QuitRequested(run.Host));

        run.Host.Input.PressKey(Key.Escape);
        run.Host.RunFrames(3);
        Assert.True(GameApplication.QuitRequested(run.Host));
        // The key is held for three frames but counts once.
        Assert.Equal(1, quits);
    }
}
