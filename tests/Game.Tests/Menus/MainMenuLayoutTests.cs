/*
 * Measures screen rectangles in a headless run and compares them with the window and with one
 * another. The first test drives a MainMenu: it sets the window size, switches the windows on,
 * forces a layout and only then reads the boxes in pixels. The second loads a scene straight on a
 * GameRun and projects the leftmost flag from world to screen, so that the sprite's edge and the
 * interface's edges are on one scale. Both need the layout to run after the last change of size or
 * visibility.
 */
using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>The main menu laid out at the window sizes players use: everything inside the view, nothing on top of
/// anything else on the main screen, every window inside the view.</summary>
public sealed class MainMenuLayoutTests
{
    /// <summary>
    /// Compared pair by pair, so no entry may lie inside another; the menu column is represented by
    /// its backing alone.
    /// </summary>
    private static readonly string[] MainScreen =
    [
        MainMenu.TopBar + TutorialScript.ButtonProfileName,
        MainMenu.TopBar + LoginSceneBuilder.ButtonAboutName,
        MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName,
        "Canvas/Logo",
        MainMenu.Column + "Backing",
        LoginSceneBuilder.TutorialCanvasName + "/" + LoginSceneBuilder.TutorialName,
    ];

    /// <summary>
    /// Checked against the view only, as these may cover one another and the main screen. Each path
    /// ends at the frame because the test switches on the frame's parent.
    /// </summary>
    private static readonly string[] Windows =
    [
        "Canvas/PanelProfile/Frame",
        "Canvas/PanelProfile/ImgEditName/Frame",
        "Canvas/PanelProfile/ImgEditCountry/Frame",
        "Canvas/PanelSettings/Frame",
        "Canvas/PanelAboutGame/Frame",
        "Canvas/PanelReset/Frame",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Nothing_is_cut_off_or_covered(int w, int h)
    {
        using var menu = new MainMenu();
        menu.Host.Screen.SetSize(w, h);
        foreach (var window in Windows)
            menu.Object(window).Parent!.SetActive(true);
        menu.Object("Canvas/PanelProfile/ImgEditName").SetActive(true);
        menu.Object("Canvas/PanelProfile/ImgEditCountry").SetActive(true);
        // No frame runs after the changes above, so the layout is asked for directly; the boxes
        // read below depend on it.
        menu.Host.UI.Layout();

        (Vector2 Min, Vector2 Max) Box(string path)
        {
            var (at, size) = UiRect.Of(menu.Object(path)).ScreenRect!.Value;
            return (at, at + size);
        }

        foreach (var path in MainScreen.Concat(Windows))
        {
            var (min, max) = Box(path);
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= w && max.Y <= h, $"{path} at {min}-{max} leaves the {w}x{h} view");
        }

        for (var i = 0; i < MainScreen.Length; i++)
        {
            for (var j = i + 1; j < MainScreen.Length; j++)
            {
                var (a0, a1) = Box(MainScreen[i]);
                var (b0, b1) = Box(MainScreen[j]);
                // The comparisons are strict, so boxes may share an edge: spans 0-100 and 100-200
                // fail at 100 < 100 and do not overlap.
                var overlap = a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
                Assert.False(overlap, $"{MainScreen[i]} and {MainScreen[j]} overlap at {w}x{h}");
            }
        }
    }

    /// <summary>The battlefield behind opens with the first base at the left: its flag (the player's) flies clear of
    /// the logo and the menu on the main menu and on the loader.</summary>
    [Theory]
    [InlineData(SceneNames.LoginScene, 1280, 720)]
    [InlineData(SceneNames.LoginScene, 1024, 768)]
    [InlineData(SceneNames.LoginScene, 2560, 1080)]
    [InlineData(SceneNames.LoadingScene, 1280, 720)]
    [InlineData(SceneNames.LoadingScene, 1024, 768)]
    public void The_first_bases_flag_flies_clear_of_the_logo_and_the_menu(string scene, int w, int h)
    {
        using var run = new GameRun();
        run.Host.Screen.SetSize(w, h);
        run.Host.Scenes.LoadNow(scene);
        run.Host.RunFrames(3);
        run.Host.UI.Layout();

        var camera = run.Host.Rendering.MainCamera!;
        var flag = run.Host.FindAllWithTag(Tags.Flag).MinBy(f => f.Transform.Position.X)!;
        var bounds = flag.FindChild(FlagScript.FlagSquareName)!.GetComponentInChildren<Engine.Rendering.SpriteRenderer>(includeInactive: true)!.Bounds;
        var pole = camera.WorldToScreen(new Vector3(flag.Transform.Position.X, 0f, 0f)).X;
        // Only X is read from the projection, so the zero height passed in does not matter here.
        var flagRight = camera.WorldToScreen(new Vector3(bounds.Max.X, 0f, 0f)).X;
        Assert.True(pole > 0f, $"the pole at {pole} is off the {w}x{h} view");

        // On the loader the logo alone has to stay clear; the column is added for the main menu.
        var clear = new List<string> { "Canvas/Logo" };
        if (scene == SceneNames.LoginScene)
            clear.Add(MainMenu.Column + "Backing");
        foreach (var path in clear)
        {
            var left = UiRect.Of(run.Host.FindByPath(path)!).ScreenRect!.Value.TopLeft.X;
            Assert.True(flagRight < left, $"the flag ends at {flagRight}, over {path} from {left} at {w}x{h}");
        }
    }
}
