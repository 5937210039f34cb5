using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.UI;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The real battle in the real window: "MainScene" from a prepared store, two slots pressed with the mouse, a
/// screenshot (kept in out/screenshots) and its pixels read where the battle screen draws the slot tray, the power
/// meter and the player's newly deployed soldier.
/// </summary>
[Collection(WindowCollection.Name)]
public class BattleWindowTests
{
    private static readonly string[] Loadout =
        ["Soldier_Type1", "Tank_Type1", "Aircraft_Type3", "Cannon_Type2", "Ballistics_Type1", "Drone_Type1", "Helicopter_Type2", "Panzer_Type1", "Vehicle_Type1", "Soldier_Type2"];

    private static readonly Rgba SlotFace = new(0xC5, 0xBD, 0xB0, 255);
    private static readonly Rgba PlayerMeter = Rgba(Palette.PlayerSide);

    private const double ScreenshotAt = 10.0;
    private const double PressBefore = 2.5;

    [WindowTheory(NeedsXdotool = true)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void APressedSlotDeploysASoldierTheTrayAndMetersShowIt(int w, int h)
    {
        var data = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "store.json"), StoreJson());
        var screen = BattleScreen.At(w, h, data);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"battle-{w}x{h}.png");
        if (File.Exists(path)) File.Delete(path);

        var clock = Stopwatch.StartNew();
        var run = ProgramRunner.Start(["--data-dir", data, "--scene", SceneNames.MainScene, "--size", $"{w}x{h}", "--seed", "7",
            "--screenshot", path, "--after", ScreenshotAt.ToString(CultureInfo.InvariantCulture), "--quit-after", (ScreenshotAt + 0.3).ToString(CultureInfo.InvariantCulture)]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{SceneNames.MainScene}\" loaded.");
        // Late enough that the soldier is still near its base when the picture is taken.
        var wait = ScreenshotAt - PressBefore - clock.Elapsed.TotalSeconds;
        Assert.True(wait > 0, $"the battle took {clock.Elapsed.TotalSeconds:0.0} s to open; no time was left to press a slot");
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        Xdotool.Run("windowfocus", "--sync", window);
        ShowcaseInputTests.ClickAt(window, screen.Slot1);
        ShowcaseInputTests.ClickAt(window, screen.Slot2);
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.DoesNotContain(" error: ", r.Out, StringComparison.Ordinal);
        var shot = new PngPixels(path);
        Assert.Equal((w, h), (shot.Width, shot.Height));

        // The tray: an untouched slot shows its full face; the tank's slot has just begun to cool and shows almost none.
        Assert.True(PngPixels.Near(SlotFace, shot[(int)screen.Slot3Face.X, (int)screen.Slot3Face.Y], 20),
            $"slot 3's face shows {shot[(int)screen.Slot3Face.X, (int)screen.Slot3Face.Y]}");
        Assert.False(PngPixels.Near(SlotFace, shot[(int)screen.Slot2Face.X, (int)screen.Slot2Face.Y], 40),
            $"slot 2 was pressed but its face is still full: {shot[(int)screen.Slot2Face.X, (int)screen.Slot2Face.Y]}");
        // The meter: two deployments leave 60 of 100, so its fill stops short of the track's end.
        var (meterLeft, meterRight, meterY) = screen.PowerTrack;
        Rgba Meter(float share) => shot[(int)(meterLeft + ((meterRight - meterLeft) * share)), (int)meterY];
        Assert.True(PngPixels.Near(PlayerMeter, Meter(0.3f), 24), $"the power meter at 30 % shows {Meter(0.3f)}");
        Assert.False(PngPixels.Near(PlayerMeter, Meter(0.9f), 24), $"the power meter at 90 % still shows the player's blue {Meter(0.9f)}");
        // The field: the new soldier's health bar in the player's green above the ground.
        var (top, bottom) = screen.FieldBand;
        var green = shot.Region(0, (int)top, w, (int)bottom).Count(c => c.G > 180 && c.R < 60 && c.B < 60);
        Assert.True(green > 20, $"no unit of the player's colour on the field ({green} green pixels)");
    }

    private static string StoreJson()
    {
        var values = new List<string>();
        for (var i = 0; i < Loadout.Length; i++) values.Add($"\"Slot{i + 1}\": \"{Loadout[i]}\"");
        values.Add("\"MissionNo\": 1");
        values.Add("\"ActiveLevel\": 3");
        values.Add("\"LastLevel\": 3");
        values.Add("\"PlayerFlag\": \"Spain\"");
        return "{ \"format\": 1, \"values\": { " + string.Join(", ", values) + " } }\n";
    }

    private static Rgba Rgba(Engine.Color c) =>
        new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), 255);

    /// <summary>Where the battle screen puts things at a window size, read from the same scene built headless.</summary>
    private sealed record BattleScreen(Vector2 Slot1, Vector2 Slot2, Vector2 Slot2Face, Vector2 Slot3Face,
        (float Left, float Right, float Y) PowerTrack, (float Top, float Bottom) FieldBand)
    {
        public static BattleScreen At(int w, int h, string data)
        {
            var copy = Path.Combine(data, "layout");
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(data, "store.json"), Path.Combine(copy, "store.json"));
            using var host = HeadlessHost.Create(new HostOptions
            {
                DataDirectory = copy,
                AssetsRoot = Path.Combine(ProgramRunner.RepoRoot, "assets"),
                Seed = 7,
            });
            TervalorGame.Register(host);
            host.Screen.SetSize(w, h);
            host.Scenes.LoadNow(SceneNames.MainScene);
            host.RunFrames(3);
            (Vector2 TopLeft, Vector2 Size) Rect(string p) => UiRect.Of(host.FindByPath("Canvas/" + p, includeInactive: true)!).ScreenRect!.Value;
            Vector2 Centre(string p) { var (a, s) = Rect(p); return a + (s / 2f); }
            // Near the top of a slot's face, inside its border but above its picture's inset.
            Vector2 Face(int slot) { var (a, s) = Rect("Slots/ButtonSlot" + slot); return a + new Vector2(s.X / 2f, s.Y * 0.04f); }
            var (trackAt, trackSize) = Rect("PowerLeft/Track/Fill");
            var (trayAt, _) = Rect("Slots");
            var (barAt, barSize) = Rect("PoweBar");
            return new BattleScreen(Centre("Slots/ButtonSlot1"), Centre("Slots/ButtonSlot2"), Face(2), Face(3),
                (trackAt.X, trackAt.X + trackSize.X, trackAt.Y + (trackSize.Y / 2f)), (barAt.Y + barSize.Y + 20f, trayAt.Y));
        }
    }
}
