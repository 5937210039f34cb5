/*
 * Starts the program in a real window and judges it by its screenshots and its store file. The two
 * input tests first build the same scene headless through Layout to learn where elements lie, then
 * start the program on the same data folder, send keys or clicks before the screenshot is due, and
 * count pixels of known colours inside those rectangles. The last test sends no input: it runs the
 * program several times over one folder and compares picture sizes and stored values.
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
/// Desktop play in the real window: a battle driven by keys alone (xdotool), the options screen opened with the mouse
/// at two window sizes, and the window opening as the last run left it. Screenshots stay in out/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopPlayWindowTests
{
    /// <summary>
    /// Looked for in screenshots, so it has to match the amber that the interface draws, within the
    /// tolerance used at each count.
    /// </summary>
    private static readonly Rgba Amber = new(0xFF, 0xAB, 0x00, 255);

    /// <summary>
    /// Takes the inside of the values object, without braces: "TutorialStep": 6 becomes { "format":
    /// 1, "values": { "TutorialStep": 6 } }. An empty argument gives a store without values.
    /// </summary>
    private static string NewDataFolder(string store)
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), "{ \"format\": 1, \"values\": { " + store + " } }\n");
        return data;
    }

    /// <summary>
    /// Formats for the command line whatever the machine's culture: 11.3 stays "11.3" where the
    /// culture would write "11,3", and 11.0 becomes "11".
    /// </summary>
    private static string S(double seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private static void Key(string window, string key)
    {
        // The pause after each press keeps presses apart, so that two of the same key are seen as
        // two and not as one.
        Xdotool.Run("key", "--window", window, key);
        Thread.Sleep(150);
    }

    /// <summary>Where a scene built headless at this window size puts these elements (screen rectangles).</summary>
    private static Dictionary<string, (Vector2 TopLeft, Vector2 Size)> Layout(string data, string scene, int w, int h,
        Action<HeadlessHost>? open, params string[] paths)
    {
        // The headless host works on a copy, so nothing it saves reaches the store that the
        // program will load. File.Copy refuses to overwrite, so Layout can run only once per data
        // folder.
        var copy = Path.Combine(data, "layout");
        Directory.CreateDirectory(copy);
        File.Copy(Path.Combine(data, "store.json"), Path.Combine(copy, "store.json"));
        using var host = HeadlessHost.Create(new HostOptions { DataDirectory = copy, AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets"), Seed = 7 });
        TervalorGame.Register(host);
        // The size is set before the scene loads, so the scene is built for this window from its
        // first frame.
        host.Screen.SetSize(w, h);
        host.Scenes.LoadNow(scene);
        host.RunFrames(3);
        // Panels that start hidden are opened only after the scene has run a few frames; the
        // layout pass that follows gives them their rectangles.
        open?.Invoke(host);
        host.UI.Layout();
        // An element without a screen rectangle throws here, before any window is opened.
        return paths.ToDictionary(p => p, p => UiRect.Of(host.FindByPath(p, includeInactive: true)!).ScreenRect!.Value);
    }

    /// <summary>
    /// Edges are cut to whole pixels, and a pixel counts as amber within a tolerance of 40, which
    /// leaves room for smoothed letter edges.
    /// </summary>
    private static int AmberIn(PngPixels shot, (Vector2 TopLeft, Vector2 Size) r) =>
        shot.Region((int)r.TopLeft.X, (int)r.TopLeft.Y, (int)(r.TopLeft.X + r.Size.X), (int)(r.TopLeft.Y + r.Size.Y))
            .Count(c => PngPixels.Near(Amber, c, 40));

    [WindowFact(NeedsXdotool = true)]
    public void A_battle_played_with_the_keyboard_alone_deploys_speeds_up_and_pauses()
    {
        const int w = 1280, h = 720;
        const double shotAt = 11.0;
        var data = NewDataFolder("\"Slot1\": \"Soldier_Type1\", \"Slot2\": \"Tank_Type1\", \"MissionNo\": 1, \"ActiveLevel\": 3, " +
            "\"LastLevel\": 3, \"PlayerFlag\": \"Spain\"");
        // The pause panel is opened here only to measure its title; in the real run the space key
        // has to open it.
        var rect = Layout(data, SceneNames.MainScene, w, h, host => host.FindByPath("Canvas/PanelPause", includeInactive: true)!.SetActive(true),
            "Canvas/PanelPause/Content/" + MenuKit.TitleName,
            "Canvas/ButtonSpeed", "Canvas/Slots");
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"battle-keyboard-{w}x{h}.png");
        // A picture from an earlier run must not be able to pass for this one.
        if (File.Exists(path)) File.Delete(path);

        // Started before the program, so it never runs behind the program's own time and the
        // remaining time worked out below errs on the early side.
        var clock = Stopwatch.StartNew();
        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.MainScene, "--size", $"{w}x{h}", "--seed", "7",
            "--screenshot", path, "--after", S(shotAt), "--quit-after", S(shotAt + 0.3)]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        // Keys sent before the battle has loaded would be lost, and without focus they might go to
        // another window; hence the wait, the short rest and the synchronous focus.
        run.WaitForOutput($"Scene \"{SceneNames.MainScene}\" loaded.");
        Thread.Sleep(800);
        Xdotool.Run("windowfocus", "--sync", window);
        Key(window, "1");       // a soldier
        Key(window, "KP_2");    // a tank, by the keypad's key
        Key(window, "equal");   // 2×
        Key(window, "plus");    // not a key of ours: nothing
        Key(window, "equal");   // 3×
        // Aims the pause at 9.5 s, which leaves 1.5 s for the panel to appear before the picture
        // at 11 s. If the keys are done at 4.2 s, it sleeps 5.3 s.
        var left = shotAt - 1.5 - clock.Elapsed.TotalSeconds;
        Assert.True(left > 0, $"the battle took {clock.Elapsed.TotalSeconds:0.0} s to open; no time was left to play it");
        Thread.Sleep(TimeSpan.FromSeconds(left));
        Key(window, "space");   // paused over the battle at 3×
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        // Paused: the pause panel's amber title, over the battle in the pause's shade, where the speed button reads
        // 3× in amber and the units that the keys deployed show the player's green health bars.
        Assert.True(AmberIn(shot, rect["Canvas/PanelPause/Content/" + MenuKit.TitleName]) > 30, "the pause panel is not showing");
        var (speedAt, speedSize) = rect["Canvas/ButtonSpeed"];
        // Amber (255, 171, 0) under the shade becomes (114, 76, 0), so this counts the darkened
        // colour and not plain amber as AmberIn does.
        var speed = shot.Region((int)speedAt.X, (int)speedAt.Y, (int)(speedAt.X + speedSize.X), (int)(speedAt.Y + speedSize.Y))
            .Count(c => PngPixels.Near(Shaded(Amber), c, 30));
        Assert.True(speed > 20, $"the speed button does not show a faster speed ({speed} amber pixels)");
        var (trayAt, _) = rect["Canvas/Slots"];
        // Searches the full width from a quarter of the height (180 of 720) down to the top of the
        // slots, so green in the top part or in the tray cannot pass for a health bar.
        var bars = shot.Region(0, h / 4, w, (int)trayAt.Y).Count(c => PngPixels.Near(Shaded(PlayerBar), c, 30));
        Assert.True(bars > 20, $"no health bar of the player's units on the field ({bars} pixels)");
    }

    // The pause panel's shade leaves 45 % of what lies under it.
    private static Rgba Shaded(Rgba c) => new((byte)(c.R * 0.45f), (byte)(c.G * 0.45f), (byte)(c.B * 0.45f), 255);

    /// <summary>
    /// The shade turns it into (0, 114, 0), the colour counted in the paused picture.
    /// </summary>
    private static readonly Rgba PlayerBar = new(0, 255, 0, 255);

    [WindowTheory(NeedsXdotool = true)]
    [InlineData(1280, 720, "General")]
    [InlineData(1024, 768, "General")]
    [InlineData(1280, 720, "Keys")]
    [InlineData(1024, 768, "Battle")]
    public void The_options_screen_opens_from_the_main_menu_and_fits_the_window(int w, int h, string page)
    {
        var data = NewDataFolder("\"TutorialStep\": 6, \"PlayerName\": \"Ana\", \"PlayerFlag\": \"Spain\", \"LastLevel\": 12");
        var frame = OptionsScreen.CanvasName + "/" + OptionsScreen.PanelName + "/Frame";
        // Opens the settings and the options together, so that one headless run measures every
        // element the test clicks or checks.
        var rect = Layout(data, SceneNames.LoginScene, w, h, host =>
        {
            host.FindByPath("Canvas/PanelSettings", includeInactive: true)!.SetActive(true);
            host.FindComponent<OptionsScreen>()!.panel!.SetActive(true);
        }, "Canvas/TopBar/" + LoginSceneBuilder.ButtonSettingsName, "Canvas/PanelSettings/Frame/Rows/" + LoginSceneBuilder.ButtonOptionsName,
            OptionsScreenBuilder.FramePath + "Tab" + page, OptionsScreenBuilder.FramePath + MenuKit.TitleName, frame);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"options-{page.ToLowerInvariant()}-{w}x{h}.png");
        if (File.Exists(path)) File.Delete(path);
        // Top left plus half the size: (100, 40) with size (60, 20) gives (130, 50).
        Vector2 Centre(string p) { var (a, s) = rect[p]; return a + (s / 2f); }
        // Read before the options cover the settings.
        var settings = Centre("Canvas/TopBar/" + LoginSceneBuilder.ButtonSettingsName);
        var more = Centre("Canvas/PanelSettings/Frame/Rows/" + LoginSceneBuilder.ButtonOptionsName);

        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.LoginScene, "--size", $"{w}x{h}",
            "--screenshot", path, "--after", "7", "--quit-after", "7.3"]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.LoginScene}\" loaded.");
        Thread.Sleep(800);
        Xdotool.Run("windowfocus", "--sync", window);
        // Each click needs the one before it: the settings button shows the panel with the options
        // button, and that one shows the tabs. The pauses let each panel open, and all three
        // clicks must land before the picture at 7 s.
        ShowcaseInputTests.ClickAt(window, settings);
        Thread.Sleep(300);
        ShowcaseInputTests.ClickAt(window, more);
        Thread.Sleep(300);
        ShowcaseInputTests.ClickAt(window, Centre(OptionsScreenBuilder.FramePath + "Tab" + page));
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        // The rectangles are in window pixels, so the counts below mean something only if the
        // picture has exactly the requested size.
        Assert.Equal((w, h), (shot.Width, shot.Height));
        Assert.True(AmberIn(shot, rect[OptionsScreenBuilder.FramePath + MenuKit.TitleName]) > 30, "the options' title is not on screen");
        // The chosen page's tab is lit, and its frame lies wholly inside the window.
        Assert.True(AmberIn(shot, rect[OptionsScreenBuilder.FramePath + "Tab" + page]) > 20, $"the {page} tab is not the one showing");
        // Judged from the headless rectangle and not from pixels, since a picture cannot show what
        // lies outside the window.
        var (frameAt, frameSize) = rect[frame];
        Assert.True(frameAt.X >= 0 && frameAt.Y >= 0 && frameAt.X + frameSize.X <= w && frameAt.Y + frameSize.Y <= h,
            $"the options leave the {w}×{h} window: {frameAt} {frameSize}");
    }

    [WindowFact]
    public void The_window_opens_as_the_last_run_left_it_unless_the_command_line_says_otherwise()
    {
        var data = NewDataFolder("\"TutorialStep\": 6");
        var store = Path.Combine(data, "store.json");

        // A first run at 1024 × 768 leaves that size (and the window's place and mode) in the store.
        var first = ProgramRunner.Run(["--data-dir", data, "--scene", SceneNames.LoginScene, "--size", "1024x768", "--quit-after", "2"]);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Out}\n{first.Err}");
        // Read as raw text, which also pins the key names and the written form. Only the presence
        // of the window's x is checked, as its value depends on the desktop.
        var kept = File.ReadAllText(store);
        Assert.Contains("\"Desktop.WindowWidth\": 1024", kept, StringComparison.Ordinal);
        Assert.Contains("\"Desktop.WindowHeight\": 768", kept, StringComparison.Ordinal);
        Assert.Contains("\"Desktop.WindowMode\": \"Windowed\"", kept, StringComparison.Ordinal);
        Assert.Contains("\"Desktop.WindowX\"", kept, StringComparison.Ordinal);

        (int W, int H) Shot(string name, params string[] extra)
        {
            var path = Path.Combine(ProgramRunner.ScreenshotDir, name);
            if (File.Exists(path)) File.Delete(path);
            var r = ProgramRunner.Run(["--data-dir", data, "--scene", SceneNames.LoginScene, .. extra,
                "--screenshot", path, "--after", "1.5", "--quit-after", "2"]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
            var shot = new PngPixels(path);
            return (shot.Width, shot.Height);
        }

        // The order matters: this run needs the 1024 × 768 of the first one, and the next run
        // replaces it with 1280 × 720, as the last check confirms.
        Assert.Equal((1024, 768), Shot("window-remembered.png"));
        Assert.Equal((1280, 720), Shot("window-size-given.png", "--size", "1280x720"));
        Assert.Contains("\"Desktop.WindowWidth\": 1280", File.ReadAllText(store), StringComparison.Ordinal);
    }
}
