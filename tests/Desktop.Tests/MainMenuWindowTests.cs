using System.Globalization;
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.UI;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The main menu in the real window on a fresh data folder: the profile card pressed with the mouse opens the
/// profile (its amber title on screen, kept in out/screenshots) and finishes the tutorial's first step in the store
/// the program leaves behind. A quick click, whose press and release reach the window together between two
/// frames (as a touchpad tap does), opens it as well.
/// </summary>
[Collection(WindowCollection.Name)]
public class MainMenuWindowTests
{
    private static readonly Rgba Amber = new(0xFF, 0xAB, 0x00, 255);
    private const double ScreenshotAt = 6.0;

    [WindowTheory(NeedsXdotool = true)]
    [InlineData(1280, 720, false)]
    [InlineData(1024, 768, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, true)]
    public void The_profile_card_opens_the_profile_and_finishes_the_first_step(int w, int h, bool quick)
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var layout = Layout.At(w, h);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"main-menu-profile-{w}x{h}{(quick ? "-quick" : "")}.png");
        if (File.Exists(path)) File.Delete(path);

        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.LoginScene, "--size", $"{w}x{h}",
            "--screenshot", path, "--after", ScreenshotAt.ToString(CultureInfo.InvariantCulture),
            "--quit-after", (ScreenshotAt + 0.5).ToString(CultureInfo.InvariantCulture)]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.LoginScene}\" loaded.");
        Thread.Sleep(800);
        Xdotool.Run("windowfocus", "--sync", window);
        if (quick)
            QuickClickAt(window, layout.Card);
        else
            ShowcaseInputTests.ClickAt(window, layout.Card);
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        Assert.Equal((w, h), (shot.Width, shot.Height));
        var (a, b) = layout.Title;
        var amber = shot.Region((int)a.X, (int)a.Y, (int)b.X, (int)b.Y).Count(c => PngPixels.Near(Amber, c, 40));
        Assert.True(amber > 30, $"the profile's amber title is not on screen ({amber} amber pixels)");
        var store = File.ReadAllText(Path.Combine(data, "store.json"));
        Assert.Contains("\"TutorialStep\": 1", store.Replace("\":1", "\": 1", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    // Press and release sent back to back: both arrive before the game's next poll.
    private static void QuickClickAt(string window, Vector2 at)
    {
        var ci = CultureInfo.InvariantCulture;
        Xdotool.Run("mousemove", "--window", window, ((int)at.X).ToString(ci), ((int)at.Y).ToString(ci));
        Thread.Sleep(50);
        Xdotool.Run("click", "1");
    }

    /// <summary>Where the menu puts the card and the profile's title at a window size, read from the same scene
    /// built headless.</summary>
    private sealed record Layout(Vector2 Card, (Vector2 Min, Vector2 Max) Title)
    {
        public static Layout At(int w, int h)
        {
            using var host = HeadlessHost.Create(new HostOptions { AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets") });
            TervalorGame.Register(host);
            host.Screen.SetSize(w, h);
            host.Scenes.LoadNow(SceneNames.LoginScene);
            host.RunFrames(3);
            host.FindByPath("Canvas/PanelProfile", includeInactive: true)!.SetActive(true);
            host.UI.Layout();
            var (cardAt, cardSize) = UiRect.Of(host.FindByPath("Canvas/TopBar/" + TutorialScript.ButtonProfileName)!).ScreenRect!.Value;
            var (titleAt, titleSize) = UiRect.Of(host.FindByPath("Canvas/PanelProfile/Frame/" + MenuKit.TitleName)!).ScreenRect!.Value;
            return new Layout(cardAt + (cardSize / 2f), (titleAt, titleAt + titleSize));
        }
    }
}
