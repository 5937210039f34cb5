/*
 * Runs the program as a child process and judges it by its log and a screenshot. The first test
 * passes no scene and measures how much of the loader's bar is amber; the second sends Escape to
 * the game-mode screen and expects the login scene to load. BarRect supplies the bar's position by
 * building the loading scene headless at the same window size.
 */
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.UI;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The program started as a player starts it, without naming a scene: it opens on the start-up loader, whose bar
/// fills in the real window (kept in out/screenshots); and the game-mode screen answers the keyboard's Escape.
/// </summary>
[Collection(WindowCollection.Name)]
public class LoaderWindowTests
{
    private static readonly Rgba Amber = new(0xFF, 0xAB, 0x00, 255);

    [WindowFact]
    public void The_program_opens_on_the_loader_and_its_bar_fills()
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, "loader-1280x720.png");
        if (File.Exists(path)) File.Delete(path);

        // Quitting 0.1 s after the screenshot keeps the run well inside the 15 s splash, so no
        // second scene should load.
        var r = ProgramRunner.Run(["--data-dir", data, "--size", "1280x720", "--screenshot", path, "--after", "4.5", "--quit-after", "4.6"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // Exactly one scene line is accepted, so opening on another scene or leaving the loader
        // early both fail, with the lines found as the message.
        var scenes = r.Out.Split('\n').Where(l => l.Contains("Scene \"", StringComparison.Ordinal)).ToList();
        Assert.True(scenes.Count == 1 && scenes[0].Contains($"Scene \"{SceneNames.LoadingScene}\" loaded.", StringComparison.Ordinal),
            string.Join("\n", scenes));

        // About 30 % of the bar is amber after 4.5 s of the 15 s splash.
        var (at, size) = BarRect(1280, 720);
        var shot = new PngPixels(path);
        // One pixel row through the bar's middle is enough, as the fill grows from side to side.
        var y = (int)(at.Y + (size.Y / 2f));
        var amber = Enumerable.Range((int)at.X, (int)size.X).Count(x => PngPixels.Near(Amber, shot[x, y], 40));
        var share = amber / size.X;
        // 4.5 / 15 gives 0.30. The limits of 0.15 and 0.45 correspond to 2.25 s and 6.75 s of
        // filling, which leaves room for start-up time and uneven frames.
        Assert.InRange(share, 0.15f, 0.45f);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Escape_in_a_menu_goes_back()
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.GameModeScene, "--size", "1280x720", "--quit-after", "4"]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.GameModeScene}\" loaded.");
        // Gives the freshly loaded screen half a second to run before the key arrives; the key
        // must still come before the program quits at 4 s.
        Thread.Sleep(500);
        Xdotool.Run("windowfocus", "--sync", window);
        Xdotool.Run("key", "--window", window, "Escape");
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // Loading the login scene is the visible effect of going back. The output is complete by
        // now, because Wait has drained it.
        Assert.Contains($"Scene \"{SceneNames.LoginScene}\" loaded.", r.Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the bar's top-left corner and size in window pixels. Frames are run and the layout
    /// is brought up to date first, since the rectangle is read from the laid-out UI.
    /// </summary>
    private static (System.Numerics.Vector2 At, System.Numerics.Vector2 Size) BarRect(int w, int h)
    {
        using var host = HeadlessHost.Create(new HostOptions { AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets") });
        TervalorGame.Register(host);
        host.Screen.SetSize(w, h);
        host.Scenes.LoadNow(SceneNames.LoadingScene);
        host.RunFrames(2);
        host.UI.Layout();
        var bar = host.FindByPath("Canvas/" + LoaderScenes.LoaderName + "/" + LoaderScenes.LoadingBarName)!;
        return UiRect.Of(bar).ScreenRect!.Value;
    }
}
