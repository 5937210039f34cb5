using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>The main menu laid out at the window sizes players use: everything inside the view, nothing on top of
/// anything else on the main screen, every window inside the view.</summary>
public sealed class MainMenuLayoutTests
{
    private static readonly string[] MainScreen =
    [
        MainMenu.TopBar + TutorialScript.ButtonProfileName,
        MainMenu.TopBar + LoginSceneBuilder.ButtonAboutName,
        MainMenu.TopBar + LoginSceneBuilder.ButtonSettingsName,
        "Canvas/Logo",
        MainMenu.Column + "Backing",
        LoginSceneBuilder.TutorialCanvasName + "/" + LoginSceneBuilder.TutorialName,
    ];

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
                var overlap = a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
                Assert.False(overlap, $"{MainScreen[i]} and {MainScreen[j]} overlap at {w}x{h}");
            }
        }
    }
}
