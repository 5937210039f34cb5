/*
 * Checks that a pressed button brings up an interstitial, a rewarded ad or the share note in the
 * running program. The test writes a store file, asks the nested Screen record to build the same
 * scene headless and report click points and the region to inspect, then starts the program on
 * that data folder. It times its clicks backwards from a fixed screenshot moment, so the ad or
 * note is up when the picture is taken. After the program exits, the log output and the pixels of
 * that region are judged together. The store must exist before Screen.At runs, because the
 * headless host works on a copy of it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.UI;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The house ads and the share note in the real window: the main menu in test mode, its ads test panel or its about
/// panel's share button pressed with the mouse, and a screenshot (kept in out/screenshots) read where the ad's
/// headline and countdown or the note lie.
/// </summary>
[Collection(WindowCollection.Name)]
public class HouseAdsWindowTests
{
    /// <summary>
    /// The colour counted for the headline and the countdown bar, compared with a tolerance of 40
    /// per channel because edge pixels blend with what lies behind them.
    /// </summary>
    private static readonly Rgba Amber = new(0xFF, 0xAB, 0x00, 255);
    /// <summary>
    /// Seconds given to the program's --after option. The test's own waiting is worked out from it,
    /// so raising it gives a slow machine more time to open the menu but lengthens each case.
    /// </summary>
    private const double ScreenshotAt = 10.0;

    /// <summary>
    /// The second value is roughly how many seconds the ad or note should have been showing when
    /// the screenshot is taken.
    /// </summary>
    [WindowTheory(NeedsXdotool = true)]
    [InlineData("interstitial", 1.2)]
    [InlineData("rewarded", 2.6)]
    [InlineData("share", 0.8)]
    public void The_ad_or_the_note_comes_on_screen_over_the_menu(string what, double shownFor)
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The player name is the build's test-mode name, which puts the menu in test mode so that
        // its ads test panel can be pressed.
        File.WriteAllText(Path.Combine(data, "store.json"),
            "{ \"format\": 1, \"values\": { \"PlayerName\": \"" + GameRunSettings.TestModeName + "\", \"TutorialStep\": 6 } }\n");
        const int w = 1280, h = 720;
        // Uses the window size the program gets below; at another size the click points and the
        // inspected region would miss their targets.
        var screen = Screen.At(w, h, data, what);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"house-ad-{what}-{w}x{h}.png");
        // An old picture from an earlier run would otherwise be read if this run failed to save
        // one.
        if (File.Exists(path)) File.Delete(path);

        // Started before the process, so the start-up time is part of what the wait below
        // subtracts.
        var clock = Stopwatch.StartNew();
        // Numbers are formatted with the invariant culture, since a locale with decimal commas
        // would turn 10.3 into 10,3 on the command line.
        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.LoginScene, "--size", $"{w}x{h}",
            "--screenshot", path, "--after", ScreenshotAt.ToString(CultureInfo.InvariantCulture),
            "--quit-after", (ScreenshotAt + 0.3).ToString(CultureInfo.InvariantCulture)]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.LoginScene}\" loaded.");
        // Each click is allowed 0.4 s, half of it the sleep after the click. For the interstitial
        // that leaves 10 - 1.2 - 0.4 = 8.4 s from the clock's start; if the menu took 3 s to open,
        // the sleep is 5.4 s. The share case has two clicks and also comes to 8.4 s.
        var wait = ScreenshotAt - shownFor - (0.4 * screen.Clicks.Count) - clock.Elapsed.TotalSeconds;
        // A negative wait would make Thread.Sleep throw or the screenshot come too early, so a
        // slow start fails here with a clear reason.
        Assert.True(wait > 0, $"the menu took {clock.Elapsed.TotalSeconds:0.0} s to open; no time was left to press");
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        Xdotool.Run("windowfocus", "--sync", window);
        // Order matters for the share note: the first click opens the about panel that holds the
        // second click's button.
        foreach (var at in screen.Clicks)
        {
            ShowcaseInputTests.ClickAt(window, at);
            Thread.Sleep(200);
        }
        // The screenshot and the complete output are read only after the program has ended.
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        var (a, b) = screen.Look;
        var amber = shot.Region((int)a.X, (int)a.Y, (int)b.X, (int)b.Y).Count(c => PngPixels.Near(Amber, c, 40));
        // Counts near-white pixels for the note's text; only the share case uses this number.
        var light = shot.Region((int)a.X, (int)a.Y, (int)b.X, (int)b.Y).Count(c => c.R > 200 && c.G > 200 && c.B > 190);
        switch (what)
        {
            case "interstitial":
                Assert.Contains(AdsManager.InterstitialShownLog, r.Out, StringComparison.Ordinal);
                Assert.True(amber > 150, $"the interstitial's amber headline is not on screen ({amber} amber pixels)");
                break;
            case "rewarded":
                Assert.Contains(AdsManager.RewardedShownLog, r.Out, StringComparison.Ordinal);
                // The program quits 0.3 s after the screenshot, while the countdown is still
                // running, so no reward may have been logged yet.
                Assert.DoesNotContain(AdsManager.RewardEarnedLog, r.Out, StringComparison.Ordinal);
                // The countdown's bar: about half full, amber from its start.
                Assert.True(amber > 150, $"the rewarded ad's countdown bar is not on screen ({amber} amber pixels)");
                break;
            default:
                Assert.DoesNotContain(ShareAndRate.ErrorLog, r.Out, StringComparison.Ordinal);
                Assert.True(light > 150, $"the note's text is not on screen ({light} light pixels)");
                break;
        }
    }

    /// <summary>The build's test-mode name, from the shipped settings.</summary>
    private static class GameRunSettings
    {
        /// <summary>
        /// The environment lookup answers null for every name, so variables set on the test machine
        /// cannot change the name read from the assets folder.
        /// </summary>
        public static string TestModeName { get; } =
            BuildSettings.Load(Path.Combine(ProgramRunner.RepoRoot, "assets"), configDirectory: Path.GetTempPath(), environment: _ => null).TestModeName;
    }

    /// <summary>Where the menu puts the buttons to press and what to look at, read from the same scene built headless.</summary>
    private sealed record Screen(List<Vector2> Clicks, (Vector2 Min, Vector2 Max) Look)
    {
        public static Screen At(int w, int h, string data, string what)
        {
            // The headless host gets its own folder with a copy of the store, so whatever it saves
            // does not alter the store.json the program will start from.
            var copy = Path.Combine(data, "layout");
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(data, "store.json"), Path.Combine(copy, "store.json"));
            using var host = HeadlessHost.Create(new HostOptions { DataDirectory = copy, AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets") });
            TervalorGame.Register(host);
            TervalorGame.StartUp(host);
            host.Screen.SetSize(w, h);
            host.Scenes.LoadNow(SceneNames.LoginScene);
            host.RunFrames(3);
            (Vector2 TopLeft, Vector2 Size) Rect(string p) => UiRect.Of(host.FindByPath(p, includeInactive: true)!).ScreenRect!.Value;
            Vector2 Centre(string p) { var (at, size) = Rect(p); return at + (size / 2f); }
            (Vector2, Vector2) Box(string p) { var (at, size) = Rect(p); return (at, at + size); }
            var test = "Canvas/" + AdsBuilder.TestPanelName + "/";
            switch (what)
            {
                case "interstitial":
                    // The ad's panel is switched on by hand and the layout redone, so that the
                    // headline's rectangle is measured as it will be when shown. No ad is
                    // requested here.
                    host.FindByPath(AdsManager.ObjectName + "/" + AdsBuilder.InterstitialName + "/" + AdsBuilder.PanelName, includeInactive: true)!.SetActive(true);
                    host.UI.Layout();
                    return new Screen([Centre(test + "ButtonShowInterstitial")],
                        Box(AdsManager.ObjectName + "/" + AdsBuilder.PathOf(AdsBuilder.InterstitialName, AdsBuilder.HeadlineName)));
                case "rewarded":
                    host.FindByPath(AdsManager.ObjectName + "/" + AdsBuilder.RewardedName + "/" + AdsBuilder.PanelName, includeInactive: true)!.SetActive(true);
                    host.UI.Layout();
                    return new Screen([Centre(test + "ButtonShowRewarded")],
                        Box(AdsManager.ObjectName + "/" + AdsBuilder.PathOf(AdsBuilder.RewardedName, AdsBuilder.ProgressName)));
                default:
                    // Both the about panel and the toast are made active before the layout pass:
                    // one holds the share button, the other the text to inspect.
                    var about = "Canvas/" + LoginSceneBuilder.PanelAboutName;
                    var open = Centre("Canvas/TopBar/" + LoginSceneBuilder.ButtonAboutName);
                    host.FindByPath(about, includeInactive: true)!.SetActive(true);
                    host.FindByPath("Canvas/" + AdsBuilder.ToastName, includeInactive: true)!.SetActive(true);
                    host.UI.Layout();
                    return new Screen([open, Centre(about + "/Frame/" + LoginSceneBuilder.ButtonShareName)],
                        Box("Canvas/" + AdsBuilder.ToastName + "/Text"));
            }
        }
    }
}
