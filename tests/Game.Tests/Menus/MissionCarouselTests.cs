/*
 * Opens the missions scene with a chosen "LastLevel" and checks the carousel through three things:
 * the store, the look of the mission buttons and the scenes loaded. Open seeds the store before
 * the scene is built, Menu finds the SwipeMenu in it, and Look gathers a button's appearance into
 * one record that can be compared. Missions come ten to a page, with an eleventh page for the
 * world war. Page turns are animated, so tests that turn pages run the host for a while before
 * they read the result.
 */
using System.Numerics;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Menus;

/// <summary>
/// The mission screen as built: which page the carousel opens on, what the mission buttons of that page show, the
/// choice of a mission, swiping, and what play hands to the battle.
/// </summary>
public sealed class MissionCarouselTests
{
    private const string Scene = SceneNames.MissionsScene;

    /// <summary>
    /// Writes the last level first and then runs the extra step, so a test can add keys or
    /// overwrite the level.
    /// </summary>
    private static MenuScreen Open(int lastLevel, Action<Engine.Store.KeyValueStore>? more = null) =>
        MenuScreen.Open(Scene, s =>
        {
            s.SetInt(PersistentKeys.LastLevel, lastLevel);
            more?.Invoke(s);
        });

    private static SwipeMenu Menu(MenuScreen screen) =>
        screen.Get<SwipeMenu>($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.CarouselName}/{MissionsSceneBuilder.ContentName}");

    /// <summary>
    /// Works for buttons on hidden pages too, as the lookup includes inactive objects; Shown then
    /// tells whether the page is on screen.
    /// </summary>
    private static SceneObjectLook Look(MenuScreen screen, int mission)
    {
        var obj = screen.Find(MissionsSceneBuilder.MissionButtonPath(mission));
        var image = obj.GetComponent<Image>()!;
        var text = obj.GetComponentInChildren<Text>(includeInactive: true)!;
        return new SceneObjectLook(obj.ActiveInHierarchy, image.Sprite?.Name, text.Color, obj.Transform.LocalScale.X,
            obj.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    /// <summary>
    /// Sprites are compared by name, so the folders are cut off after the last slash. A path
    /// without a slash would stay whole, since LastIndexOf gives -1 and the range then starts at 0.
    /// </summary>
    private static readonly string Playable = SwipeMenu.PlayableImage[(SwipeMenu.PlayableImage.LastIndexOf('/') + 1)..];
    private static readonly string Selected = SwipeMenu.SelectedImage[(SwipeMenu.SelectedImage.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Actions is the number of click listeners, which tells a locked button from a playable one
    /// even where the pictures are not compared.
    /// </summary>
    private readonly record struct SceneObjectLook(bool Shown, string? Picture, Engine.Color Text, float Scale, int Actions);

    /// <summary>The battlefield behind the carousel covers the window at every shape and, at 1280 x 720, is drawn at
    /// its own size: blown up from a small picture it looked soft.</summary>
    [Theory]
    [InlineData(1280, 720, 1.05f)]
    [InlineData(1920, 1080, 1.55f)]
    [InlineData(1024, 768, 1.2f)]
    [InlineData(2520, 1080, 2.05f)]
    public void The_battlefield_behind_covers_the_window_without_being_blown_up(int w, int h, float most)
    {
        // Level 25 opens page 3, which is why the battlefield measured below is Map3.
        using var screen = Open(25);
        screen.Host.Screen.SetSize(w, h);
        screen.Host.RunFrames(2);
        screen.Host.UI.Layout();
        var map = screen.Find($"{MissionsSceneBuilder.CanvasName}/Map3");
        var (at, size) = UiRect.Of(map).ScreenRect!.Value;

        // Half a pixel of slack on each side absorbs rounding in the layout.
        Assert.True(at.X <= 0.5f && at.Y <= 0.5f && at.X + size.X >= w - 0.5f && at.Y + size.Y >= h - 0.5f, $"{at} {size} leaves part of {w}x{h} bare");
        var picture = map.GetComponent<Image>()!.Sprite!;
        // Screen pixels drawn per pixel of the picture: 1.05 allows a picture 1280 wide to be
        // drawn up to 1344 wide.
        Assert.InRange(size.X / picture.Rect.Width, 0.5f, most);
    }

    /// <summary>
    /// Levels 10 and 11 stand on either side of a page boundary: 10 is the last mission of page 1,
    /// 11 the first of page 2.
    /// </summary>
    [Theory]
    // last level, page opened, first mission shown
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(25, 3)]
    [InlineData(100, 10)]
    public void The_carousel_opens_on_the_page_of_the_next_mission_with_it_chosen_and_the_rest_locked(int lastLevel, int page)
    {
        using var screen = Open(lastLevel);
        var menu = Menu(screen);

        Assert.Equal("Level" + page, menu.oldlevelname);
        Assert.Equal(page, screen.Store.GetInt(PersistentKeys.MissionNo));
        Assert.Equal(0, screen.Store.GetInt(PersistentKeys.IsWorldWar));
        Assert.Equal(lastLevel, screen.Store.GetInt(PersistentKeys.ActiveLevel));
        Assert.True(screen.Find($"{MissionsSceneBuilder.CanvasName}/Map{page}").ActiveSelf);

        // The missions of a page run from page * 10 - 9 to page * 10, so page 3 covers 21 to 30.
        for (var m = (page * 10) - 9; m <= page * 10; m++)
        {
            var look = Look(screen, m);
            Assert.True(look.Shown);
            if (m < lastLevel)
            {
                // A mission already won stays playable at normal size with exactly one listener,
                // so one click acts once.
                Assert.Equal((Playable, SwipeMenu.PlayableText, SwipeMenu.ButtonScale, 1), (look.Picture, look.Text, look.Scale, look.Actions));
            }
            else if (m == lastLevel)
            {
                Assert.Equal((Selected, SwipeMenu.SelectedText, SwipeMenu.SelectedScale), (look.Picture, look.Text, look.Scale));
            }
            else
            {
                // A locked mission has no listener at all; its picture is left out of the
                // comparison.
                Assert.Equal((SwipeMenu.LockedText, SwipeMenu.ButtonScale, 0), (look.Text, look.Scale, look.Actions));
            }

            // The star under a won mission is lit (mission 1's always, every one from "LastLevel" 100).
            var star = screen.Get<Image>($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.MissionRowName}/{MissionsSceneBuilder.GroupName(page)}/{MissionsSceneBuilder.RewardsName}/{m}");
            // For level 25 the stars 21 to 24 are lit and 25 to 30 are not. At level 1 only star 1
            // is lit, and at level 100 star 100 is lit as well, although 100 < 100 is false.
            Assert.Equal(m < lastLevel || m == 1 || lastLevel >= 100 ? Palette.Accent : Palette.Track, star.Color);
        }

        // Another page's buttons are not shown, and the middle card stands larger than its neighbours.
        Assert.False(Look(screen, page == 1 ? 11 : 1).Shown);
        // Children count from 0, so page - 1 is the opened card and page is the one after it; page
        // 10 still has a neighbour, the world war card.
        var content = screen.Find($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.CarouselName}/{MissionsSceneBuilder.ContentName}");
        Assert.InRange(content.GetChild(page - 1).Transform.LocalScale.X, 0.8f, 0.85f);
        Assert.InRange(content.GetChild(page).Transform.LocalScale.X, 0.6f, 0.65f);
    }

    /// <summary>
    /// A stored 150 is brought down to 101. The last case closes the world map: the page opened
    /// stays the same, but its button and text change and play leads nowhere.
    /// </summary>
    [Theory]
    [InlineData(101, 101, 0)]
    [InlineData(150, 101, 0)]
    [InlineData(101, 101, 1)]
    public void Once_every_mission_is_won_it_opens_on_the_world_war_and_play_goes_to_the_world_map(int stored, int corrected, int closed)
    {
        using var screen = Open(stored, s => s.SetInt(PersistentKeys.disableWorldMap, closed));

        Assert.Equal("Level11", Menu(screen).oldlevelname);
        Assert.Equal(corrected, screen.Store.GetInt(PersistentKeys.LastLevel));
        Assert.Equal(11, screen.Store.GetInt(PersistentKeys.MissionNo));
        Assert.Equal(0, screen.Store.GetInt(PersistentKeys.IsWorldWar));
        var row = MissionsSceneBuilder.CanvasName + "/" + MissionsSceneBuilder.MissionRowName;
        Assert.Equal(closed == 0, screen.Get<Button>(row + "/Mission11Group/" + MissionsSceneBuilder.ButtonWorldMapName).Interactable);
        Assert.Equal(closed == 0 ? WorldWarGate.OpenText : WorldWarGate.MaintenanceText, screen.Get<Text>(row + "/Mission11Group/TextWorldWarInfo").Value);
        // The panel takes the ladder's place.
        Assert.False(screen.Find(row + "/Track").ActiveSelf);

        screen.Click($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.ButtonPlayName}");

        // Play replaces the 11 stored on opening with 10, whether the world map is open or closed.
        Assert.Equal(10, screen.Store.GetInt(PersistentKeys.MissionNo));
        // Loaded starts with the missions scene itself, so index 1 is the first scene play led to;
        // when the map is closed the list must still hold only that first entry.
        if (closed == 0)
            Assert.Equal(SceneNames.LoadingScreenScene, screen.Loaded[1]);
        else
            Assert.Equal([SceneNames.MissionsScene], screen.Loaded);
    }

    /// <summary>
    /// The lower counterpart of the correction above: 0 becomes 1 in the store, and the screen
    /// behaves as for a new player.
    /// </summary>
    [Fact]
    public void A_stored_last_level_below_one_is_put_right_and_mission_one_chosen()
    {
        using var screen = Open(0);

        Assert.Equal("Level1", Menu(screen).oldlevelname);
        Assert.Equal(1, screen.Store.GetInt(PersistentKeys.LastLevel));
        Assert.Equal(1, screen.Store.GetInt(PersistentKeys.ActiveLevel));
        Assert.Equal(SwipeMenu.SelectedScale, Look(screen, 1).Scale);
    }

    [Fact]
    public void Choosing_a_mission_moves_the_choice_and_play_starts_it_on_its_battlefield()
    {
        using var screen = Open(25);

        screen.Click(MissionsSceneBuilder.MissionButtonPath(22));

        Assert.Equal(22, screen.Store.GetInt(PersistentKeys.ActiveLevel));
        Assert.Equal((SwipeMenu.SelectedText, SwipeMenu.SelectedScale), (Look(screen, 22).Text, Look(screen, 22).Scale));
        // Mission 25 was chosen on opening; it must lose the selected look when 22 takes it, so
        // that one choice is shown at a time.
        Assert.Equal((Playable, SwipeMenu.PlayableText, SwipeMenu.ButtonScale), (Look(screen, 25).Picture, Look(screen, 25).Text, Look(screen, 25).Scale));
        Assert.Equal("MISSION 22", screen.Get<Text>($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.ButtonPlayName}/TextMission").Value);

        // A locked mission takes no click.
        screen.Click(MissionsSceneBuilder.MissionButtonPath(27));
        // Mission 27 lies beyond the last level of 25, so the earlier choice of 22 has to survive
        // the click.
        Assert.Equal(22, screen.Store.GetInt(PersistentKeys.ActiveLevel));

        screen.TapKey(Key.Enter);

        // Mission 22 belongs to page 3, and that page number is what the battle gets as its
        // battlefield.
        Assert.Equal(3, screen.Store.GetInt(PersistentKeys.MissionNo));
        Assert.Equal(SceneNames.GameOpeningScene, screen.Scene);
    }

    [Fact]
    public void Swiping_a_page_chooses_its_battlefield_with_one_click_and_the_arrows_and_wheel_turn_pages_too()
    {
        using var screen = Open(25, s => s.SetInt(PersistentKeys.IsWorldWar, 1));
        // The flag was seeded as 1, so the 0 shows that opening the screen clears it.
        Assert.Equal(0, screen.Store.GetInt(PersistentKeys.IsWorldWar));
        // Drops the sounds made while opening, so that the count below holds the swipe's click
        // alone.
        screen.ForgetSounds();

        // A drag of one page's width to the left, over the carousel (not its arrows).
        screen.Drag(new Vector2(1400f, 250f), new Vector2(700f, 250f));
        // Gives the carousel time to come to rest on a page before the store and the scrollbar are
        // read.
        screen.Host.RunFor(1.5);

        var menu = Menu(screen);
        Assert.Equal("Level4", menu.oldlevelname);
        Assert.Equal(4, screen.Store.GetInt(PersistentKeys.MissionNo));
        Assert.Equal(0, screen.Store.GetInt(PersistentKeys.IsWorldWar));
        Assert.Equal(1, screen.PlayedCount(MenuSounds.Click2));
        // The scrollbar runs from 0 to 1 over eleven evenly spaced pages, so page 4 rests at 3 /
        // 10.
        Assert.Equal(0.3f, menu.scrollbar!.Value, 0.01f);
        Assert.True(Look(screen, 31).Shown);
        Assert.False(Look(screen, 21).Shown);
        Assert.True(screen.Find($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.MissionRowName}/Track").ActiveSelf);

        // The arrow key and the arrow button each move one page.
        screen.TapKey(Key.Left);
        // Each turn is left to finish before the next one starts: the page goes 4, 3, 4 and then 5
        // with the wheel.
        screen.Host.RunFor(1.5);
        Assert.Equal(3, screen.Store.GetInt(PersistentKeys.MissionNo));
        screen.Click($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.ButtonNextName}");
        screen.Host.RunFor(1.5);
        Assert.Equal(4, screen.Store.GetInt(PersistentKeys.MissionNo));

        // So does a notch of the wheel over the carousel (towards the player: the next page).
        screen.Host.Input.Wheel(new Vector2(960f, 250f), -1f);
        screen.Host.RunFor(1.5);
        Assert.Equal(5, screen.Store.GetInt(PersistentKeys.MissionNo));
    }

    /// <summary>
    /// Click runs only a few frames, so the new scene has to be active almost at once.
    /// </summary>
    [Theory]
    [InlineData(MissionsSceneBuilder.ButtonTroopsName, SceneNames.TroopsScene)]
    [InlineData(MissionsSceneBuilder.ButtonTeamName, SceneNames.SlotsScene)]
    [InlineData(MenuKit.BackButtonName, SceneNames.LoginScene)]
    public void The_top_buttons_lead_to_the_troops_the_team_and_the_main_menu(string button, string scene)
    {
        using var screen = Open(3);

        screen.Click($"{MissionsSceneBuilder.HeaderPath}/{button}");

        Assert.Equal(scene, screen.Scene);
    }

    [Fact]
    public void Escape_goes_back_to_the_main_menu()
    {
        using var screen = Open(3);

        screen.TapKey(Key.Escape);

        Assert.Equal(SceneNames.LoginScene, screen.Scene);
    }
}
