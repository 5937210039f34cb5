using System.Globalization;
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.UI;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The mission screen in the real window, driven by the mouse: the carousel dragged one page back, a mission of that
/// page chosen (its button yellow in the screenshot kept in out/screenshots), Enter plays it, and the intro hands
/// over to the battle; the store the program leaves holds the choice.
/// </summary>
[Collection(WindowCollection.Name)]
public class MissionsWindowTests
{
    private static readonly Rgba Selected = new(255, 235, 4, 255);
    private const double ScreenshotAt = 7.0;

    [WindowTheory(NeedsXdotool = true)]
    [InlineData(1024, 768)]
    public void A_dragged_carousel_and_a_clicked_mission_lead_through_the_intro_to_the_battle(int w, int h)
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A player on mission 25 (page 3), the tutorial behind him.
        File.WriteAllText(Path.Combine(data, "store.json"), """
            { "format": 1, "values": { "LastLevel": 25, "ActiveLevel": 25, "PlayerRank": 2, "TutorialStep": 6,
              "Soldier_Type2": 1, "Slot1": "Soldier_Type2" } }
            """);
        var layout = Layout.At(w, h);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"missions-carousel-{w}x{h}.png");
        if (File.Exists(path)) File.Delete(path);

        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.MissionsScene, "--size", $"{w}x{h}",
            "--screenshot", path, "--after", ScreenshotAt.ToString(CultureInfo.InvariantCulture), "--quit-after", "16"]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.MissionsScene}\" loaded.");
        Thread.Sleep(1200);
        Xdotool.Run("windowfocus", "--sync", window);
        Drag(window, layout.DragFrom, layout.DragTo);
        Thread.Sleep(1500);
        ShowcaseInputTests.ClickAt(window, layout.FourthMission);
        run.WaitForOutput("Screenshot saved");
        Xdotool.Run("key", "--window", window, "Return");
        run.WaitForOutput($"Scene \"{SceneNames.GameOpeningScene}\" loaded.");
        run.WaitForOutput($"Scene \"{SceneNames.MainScene}\" loaded.");
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        var (a, b) = layout.FourthMissionBox;
        var yellow = shot.Region((int)a.X, (int)a.Y, (int)b.X, (int)b.Y).Count(c => PngPixels.Near(Selected, c, 40));
        Assert.True(yellow > 100, $"mission 14 is not shown chosen ({yellow} yellow pixels)");
        var store = File.ReadAllText(Path.Combine(data, "store.json")).Replace("\":", "\": ", StringComparison.Ordinal).Replace(":  ", ": ", StringComparison.Ordinal);
        Assert.Contains("\"ActiveLevel\": 14", store, StringComparison.Ordinal);
        Assert.Contains("\"MissionNo\": 2", store, StringComparison.Ordinal);
    }

    private static void Drag(string window, Vector2 from, Vector2 to)
    {
        var ci = CultureInfo.InvariantCulture;
        Xdotool.Run("mousemove", "--window", window, ((int)from.X).ToString(ci), ((int)from.Y).ToString(ci));
        Thread.Sleep(50);
        Xdotool.Run("mousedown", "1");
        for (var i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(from, to, i / 12f);
            Xdotool.Run("mousemove", "--window", window, ((int)p.X).ToString(ci), ((int)p.Y).ToString(ci));
            Thread.Sleep(30);
        }
        Thread.Sleep(80);
        Xdotool.Run("mouseup", "1");
    }

    /// <summary>Where the screen puts the carousel and the fourth mission button at a window size, read from the
    /// same scene built headless.</summary>
    private sealed record Layout(Vector2 DragFrom, Vector2 DragTo, Vector2 FourthMission, (Vector2 Min, Vector2 Max) FourthMissionBox)
    {
        public static Layout At(int w, int h)
        {
            using var host = HeadlessHost.Create(new HostOptions { AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets") });
            TervalorGame.Register(host);
            host.Screen.SetSize(w, h);
            host.Store.SetInt(PersistentKeys.LastLevel, 25);
            host.Scenes.LoadNow(SceneNames.MissionsScene);
            host.RunFrames(30);
            host.UI.Layout();
            var (viewAt, viewSize) = UiRect.Of(host.FindByPath($"{MissionsSceneBuilder.CanvasName}/{MissionsSceneBuilder.CarouselName}")!).ScreenRect!.Value;
            // Above the arrows, one page's width to the right.
            var from = new Vector2(viewAt.X + (viewSize.X * 0.2f), viewAt.Y + (viewSize.Y * 0.15f));
            var page = 700f * h / 1080f;
            var (buttonAt, buttonSize) = UiRect.Of(host.FindByPath(MissionsSceneBuilder.MissionButtonPath(24))!).ScreenRect!.Value;
            // The chosen button grows from the playable size to the chosen one about its centre; its yellow rim
            // lies at the edge of the larger box.
            var centre = buttonAt + (buttonSize / 2f);
            var chosen = buttonSize * (SwipeMenu.SelectedScale / SwipeMenu.ButtonScale) / 2f;
            return new Layout(from, from + new Vector2(page, 0f), centre, (centre - chosen, centre + chosen));
        }
    }
}
