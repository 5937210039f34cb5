using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The world map in the real window, with the real map picture and the renderer's one-pixel view probe: in air mode
/// off the coast of Portugal, select does nothing (the swatch shows the sea's blue, kept in out/screenshots), and
/// dragged back onto land it selects, so the store the program leaves holds the land's spot.
/// </summary>
[Collection(WindowCollection.Name)]
public class WorldMapWindowTests
{
    /// <summary>The sea of the map picture (#568EEC).</summary>
    private static readonly Rgba Sea = new(0x56, 0x8E, 0xEC, 255);

    /// <summary>Screen pixels the view is dragged west: about 3.5 map units at 1280 × 720, well into the Atlantic.</summary>
    private const float West = 300f;

    [WindowFact(NeedsXdotool = true)]
    public void Select_is_refused_over_the_sea_and_taken_on_land()
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Written by hand, so without the checksum the game adds to its own saves.
        File.WriteAllText(Path.Combine(data, "store.json"), JsonSerializer.Serialize(new
        {
            format = 1,
            values = new Dictionary<string, object>
            {
                [PersistentKeys.PlayerName] = "Alpha",
                [PersistentKeys.PlayerFlag] = "Portugal",
                [PersistentKeys.LastLevel] = 101,
                [PersistentKeys.wwAirButtonTimeSec] = 90,
                [PersistentKeys.Slot(1)] = "Soldier_Type1",
            },
        }));
        var layout = Layout.At(1280, 720, Path.Combine(data, "layout"));
        var path = Path.Combine(ProgramRunner.ScreenshotDir, "world-map-over-the-sea-1280x720.png");
        if (File.Exists(path)) File.Delete(path);

        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.WorldMapScene, "--size", "1280x720",
            "--screenshot", path, "--after", "10", "--quit-after", "16"]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.WorldMapScene}\" loaded.");
        Thread.Sleep(2000); // the glide to Portugal
        Xdotool.Run("windowfocus", "--sync", window);
        // The pointer comes into the window first, so the button under it is hovered when the press arrives.
        Xdotool.Run("mousemove", "--window", window, ((int)layout.Air.X).ToString(CultureInfo.InvariantCulture),
            ((int)layout.Air.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(400);
        ShowcaseInputTests.ClickAt(window, layout.Air);
        var centre = new Vector2(640f, 360f);
        Drag(window, centre, centre + new Vector2(West, 0f));
        Thread.Sleep(300);
        ShowcaseInputTests.ClickAt(window, layout.Select);
        run.WaitForOutput("Screenshot saved to", timeoutSeconds: 20);
        Drag(window, centre, centre - new Vector2(West, 0f));
        Thread.Sleep(300);
        ShowcaseInputTests.ClickAt(window, layout.Select);
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        var (a, b) = layout.Swatch;
        var blue = shot.Region((int)a.X, (int)a.Y, (int)b.X, (int)b.Y).Count(c => PngPixels.Near(Sea, c, 30));
        Assert.True(blue > 20, $"the swatch does not show the sea's blue ({blue} pixels)");

        // Had the sea been taken, the second press would have cancelled it and left the sea's spot in the store.
        var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))).RootElement.GetProperty("values");
        var spot = store.GetProperty(PersistentKeys.SelectedFlagPosition).GetString()!.Split(' ')
            .Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var portugal = CountryCatalogue.GetFocusPoint("Portugal");
        Assert.True(Math.Abs(spot[0] - portugal.X) < 0.5f && Math.Abs(spot[1] - portugal.Y) < 0.5f,
            $"the spot taken, {spot[0]} {spot[1]}, is not back on Portugal ({portugal.X} {portugal.Y})");
        Assert.Equal("Portugal", store.GetProperty(PersistentKeys.SelectedFlagCountry).GetString());
    }

    /// <summary>
    /// The map with 10,000 flags drawn through its tiles looks as it does drawn item by item, at three places and on
    /// the frame right after flags were recoloured, faded and taken away. The pictures stay in out/screenshots.
    /// </summary>
    [WindowFact]
    public void The_map_drawn_through_its_tiles_looks_as_drawn_item_by_item()
    {
        var stem = Path.Combine(ProgramRunner.ScreenshotDir, "world-map-tiles");
        foreach (var old in Directory.GetFiles(ProgramRunner.ScreenshotDir, "world-map-tiles-*.png"))
            File.Delete(old);

        var r = ProgramRunner.Run(["--bench-worldmap", "10000", "--size", "1280x720", "--quit-after", "1", "--screenshot", stem + ".png"],
            timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.Contains("bench: changed picture:", r.Out, StringComparison.Ordinal);
        foreach (var name in new[] { "1", "2", "3", "changed" })
        {
            var live = new PngPixels($"{stem}-{name}-live.png");
            var tiles = new PngPixels($"{stem}-{name}-tiles.png");
            var off = Differing(live, tiles, 6);
            // A few glyph or edge pixels may round the other way on another driver; a stale flag differs in hundreds.
            Assert.True(off <= 40,
                $"picture {name}: {off} pixels differ between the tiles and the items drawn one by one");
        }

        // The change itself shows, so the comparison above is not of two stale pictures.
        var changed = Differing(new PngPixels(stem + "-3-live.png"), new PngPixels(stem + "-changed-live.png"), 6);
        Assert.True(changed > 100, $"recolouring, fading and removing flags changed only {changed} pixels");
    }

    private static int Differing(PngPixels a, PngPixels b, int tolerance)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (!PngPixels.Near(a[x, y], b[x, y], tolerance))
                    n++;
            }
        }

        return n;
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

    /// <summary>Where the map puts its buttons and the sea test's swatch at a window size, read from the same scene
    /// built headless.</summary>
    private sealed record Layout(Vector2 Air, Vector2 Select, (Vector2 Min, Vector2 Max) Swatch)
    {
        public static Layout At(int w, int h, string data)
        {
            using var host = HeadlessHost.Create(new HostOptions { AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets"), DataDirectory = data });
            TervalorGame.Register(host);
            // With air mode available, as in the game: without it its buttons stand off the screen.
            host.Store.SetInt(PersistentKeys.wwAirButtonTimeSec, 90);
            host.Screen.SetSize(w, h);
            host.Scenes.LoadNow(SceneNames.WorldMapScene);
            host.RunFrames(3);
            // Without a flag server the select button is hidden here; in the game it shows where it stands.
            host.FindByPath(WorldMapSceneBuilder.SelectPath, includeInactive: true)!.SetActive(true);
            host.UI.Layout();
            Vector2 Centre(string p) => host.UI.ScreenCenterOf(host.FindByPath(p, includeInactive: true)!);
            var swatch = host.FindByPath(MenuKit.CanvasName + "/" + WorldMapSceneBuilder.TargetPanelName + "/" + WorldMapSceneBuilder.ColorName)!;
            var (topLeft, size) = Engine.UI.UiRect.Of(swatch).ScreenRect!.Value;
            // The middle of the swatch, clear of its edge.
            var inset = size * 0.2f;
            return new Layout(Centre(WorldMapSceneBuilder.AirPath), Centre(WorldMapSceneBuilder.SelectPath),
                (topLeft + inset, topLeft + size - inset));
        }
    }
}
