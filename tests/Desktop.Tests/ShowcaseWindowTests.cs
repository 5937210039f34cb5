using System.Numerics;
using Tervalor.Engine.Raylib;
using L = Tervalor.Desktop.Showcase.ShowcaseLayout;

namespace Tervalor.Desktop.Tests;

/// <summary>
/// The real program on the showcase scene under a display (Xvfb in CI): screenshots kept in out/screenshots
/// for a person to open, and pixels checked where the showcase draws known things.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShowcaseWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheShowcaseDrawsWhatItShould(int w, int h)
    {
        var shot = Shoot(w, h, $"showcase-{w}x{h}.png");
        var layout = ViewLayout.Compute(w, h);
        Rgba At(Vector2 ui) { var p = layout.UiToWindow(ui); return shot[(int)p.X, (int)p.Y]; }

        Assert.Equal((w, h), (shot.Width, shot.Height));
        Assert.True(shot.Region(0, 0, w, h).Distinct().Take(200).Count() >= 200, "the frame looks blank");

        AssertColor(L.Sky, At(new(1800, 60)), "sky at the top right");
        AssertColor(L.Ground, At(new(1800, 1060)), "ground at the bottom");
        AssertColor(L.TintGreen, At(L.Center(L.TintedImage)), "tinted image");
        var (rMin, rMax) = L.RadialImage;
        AssertColor(L.Amber, At(rMin + (rMax - rMin) * 0.75f), "filled part of the radial image");
        Assert.False(PngPixels.Near(At(rMin + (rMax - rMin) * 0.25f), L.Amber, 40), "the radial image's empty quarter is filled");
        AssertColor(L.Amber, At(L.Button.Min + new Vector2(24, 40)), "button");
        var (sMin, sMax) = L.ScrollView;
        AssertColor(L.Red, At(new Vector2(sMax.X - 20, (sMin.Y + sMax.Y) / 2)), "scroll view content inside its mask");
        AssertColor(L.Sky, At(new Vector2(sMax.X + 40, (sMin.Y + sMax.Y) / 2)), "scroll view content beyond its mask");
        AssertColor(L.Steel, At(L.Dropdown.Min + new Vector2(12, 70)), "dropdown");
        AssertColor(Rgba.White, At(L.InputField.Max - new Vector2(30, 40)), "input field");

        // World: an arrow is 2 × 1 units, its head to the right; mirrored by a negative x scale, to the left.
        // Above the thin shaft only the head is drawn, so these points tell the two apart. (Sky above, ground below
        // already show that world y points up.)
        var world = CameraView.WorldToWindow(new Vector2(0, L.CameraY), L.OrthoSize, 0, layout.Viewport);
        Rgba W(Vector2 p) { var q = Vector2.Transform(p, world); return shot[(int)q.X, (int)q.Y]; }
        var head = new Vector2(0.3f, 0.25f);
        var shaft = new Vector2(-0.3f, 0.25f);
        AssertColor(L.Red, W(L.PlainArrow + head), "plain arrow's head, right of its centre");
        AssertColor(L.Sky, W(L.PlainArrow + shaft), "above the plain arrow's shaft");
        AssertColor(L.Red, W(L.MirroredArrow + head * new Vector2(-1, 1)), "mirrored arrow's head, left of its centre");
        AssertColor(L.Sky, W(L.MirroredArrow + shaft * new Vector2(-1, 1)), "above the mirrored arrow's shaft");

        // Text: light pixels on the dark panel in each line's band, more for bigger text.
        var (pMin, _) = L.TextPanel;
        int Light(float top, float height)
        {
            Vector2 a = layout.UiToWindow(new(pMin.X + 24, top)), b = layout.UiToWindow(new(pMin.X + 600, top + height));
            return shot.Region((int)a.X, (int)a.Y, (int)b.X, (int)b.Y).Count(c => c.R > 200 && c.G > 200 && c.B > 200);
        }
        int small = Light(pMin.Y + 24, 30), big = Light(pMin.Y + 24 + 30 + 16 + 60 + 16, 120);
        Assert.True(small > 30, $"the 24 px line shows {small} light pixels");
        Assert.True(big > small * 4, $"the 96 px line ({big} light pixels) is not much bigger than the 24 px line ({small})");
    }

    [WindowFact]
    public void AWindowWiderThan21To9GetsBlackBars()
    {
        var shot = Shoot(1800, 600, "showcase-1800x600.png");
        var layout = ViewLayout.Compute(1800, 600);
        Assert.True(layout.Viewport.X > 50);
        AssertColor(Rgba.Black, shot[10, 300], "left bar");
        AssertColor(Rgba.Black, shot[1790, 300], "right bar");
        AssertColor(L.Sky, shot[layout.Viewport.X + layout.Viewport.Width - 20, 20], "sky inside the view");
    }

    private static PngPixels Shoot(int w, int h, string name)
    {
        var path = Path.Combine(ProgramRunner.ScreenshotDir, name);
        if (File.Exists(path)) File.Delete(path);
        var r = ProgramRunner.Run(["--scene", L.SceneName, "--size", $"{w}x{h}", "--screenshot", path, "--after", "1.5", "--quit-after", "1.6"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        Assert.True(File.Exists(path), $"no screenshot at {path}\n{r.Out}\n{r.Err}");
        return new PngPixels(path);
    }

    private static void AssertColor(Rgba expected, Rgba actual, string what) =>
        Assert.True(PngPixels.Near(expected, actual), $"{what}: expected about {expected}, found {actual}");
}

/// <summary>Input through the real window: xdotool types and clicks on the X server the program draws on.</summary>
[Collection(WindowCollection.Name)]
public class ShowcaseInputTests
{
    // Down and up in separate frames, as a hand clicks (raylib sees no press that ends within one frame).
    internal static void ClickAt(string window, Vector2 at)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        Xdotool.Run("mousemove", "--window", window, ((int)at.X).ToString(ci), ((int)at.Y).ToString(ci));
        Thread.Sleep(50);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(80);
        Xdotool.Run("mouseup", "1");
        Thread.Sleep(50);
    }

    [WindowFact(NeedsXdotool = true)]
    public void TypingClickingAndEscapeReachTheShowcase()
    {
        var path = Path.Combine(ProgramRunner.ScreenshotDir, "showcase-input-1280x720.png");
        if (File.Exists(path)) File.Delete(path);
        var run = ProgramRunner.Start(["--scene", L.SceneName, "--size", "1280x720", "--screenshot", path, "--after", "9", "--quit-after", "9.2"]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{L.SceneName}\" loaded.");
        Thread.Sleep(300); // a few frames, so the window has its input set up
        var layout = ViewLayout.Compute(1280, 720);
        var button = layout.UiToWindow(L.Center(L.Button));
        var field = layout.UiToWindow(L.Center(L.InputField));
        Xdotool.Run("windowfocus", "--sync", window);
        ClickAt(window, button);
        ClickAt(window, field); // focuses the field: typing goes there
        Xdotool.Run("type", "--delay", "60", "XYZ");
        Xdotool.Run("key", "BackSpace");
        Xdotool.Run("key", "Escape");
        // The dropdown's list opens below it: choose the third option, then open it again for the screenshot.
        var dropdown = layout.UiToWindow(L.Center(L.Dropdown));
        var third = layout.UiToWindow(new Vector2(L.Center(L.Dropdown).X, L.Dropdown.Max.Y + 4 + (2 * 56) + 28));
        ClickAt(window, dropdown);
        ClickAt(window, third);
        ClickAt(window, dropdown);
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: Escape must not close the window\n{r.Out}\n{r.Err}");
        Assert.True(r.Out.Contains("Showcase button pressed 1", StringComparison.Ordinal), r.Out);
        Assert.Contains($"Showcase field: {L.FieldText}XY\n", r.Out.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.True(r.Out.Contains("Showcase back key", StringComparison.Ordinal), r.Out);
        Assert.True(r.Out.Contains("Showcase dropdown: Option C", StringComparison.Ordinal), r.Out);
        var shot = new PngPixels(path);
        var p = layout.UiToWindow(L.Button.Min + new Vector2(24, 40));
        Assert.True(PngPixels.Near(L.Pressed, shot[(int)p.X, (int)p.Y]), $"the pressed button shows {shot[(int)p.X, (int)p.Y]}");
        var list = layout.UiToWindow(new Vector2(L.Dropdown.Min.X + 8, L.Dropdown.Max.Y + 100));
        Assert.False(PngPixels.Near(L.Sky, shot[(int)list.X, (int)list.Y], 30), "the open dropdown list is not drawn");
    }
}

/// <summary>
/// The showcase with a sound device: ALSA's null device stands in for a card (set up through the HOME the program
/// sees), so loading sounds, one-shot aliases and music streams run for real, not in silent mode.
/// </summary>
[Collection(WindowCollection.Name)]
public class SoundDeviceTests
{
    [WindowFact(NeedsXdotool = true, NeedsAlsa = true)]
    public void MusicAndClicksPlayOnARealDevice()
    {
        var home = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var run = ProgramRunner.Start(["--scene", L.SceneName, "--size", "1280x720", "--quit-after", "6"],
            new Dictionary<string, string?> { ["HOME"] = home });
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{L.SceneName}\" loaded.");
        Thread.Sleep(300);
        var layout = ViewLayout.Compute(1280, 720);
        for (var i = 0; i < 3; i++) ShowcaseInputTests.ClickAt(window, layout.UiToWindow(L.Center(L.Button)));
        var r = run.Wait();

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Out}\n{r.Err}");
        // ALSA is there (else the test is skipped), so its null device must have come up.
        Assert.True(r.Out.Contains("Sound device ready", StringComparison.Ordinal), $"no sound device came up on ALSA's null device\n{r.Out}\n{r.Err}");
        Assert.Contains("Showcase button pressed 3", r.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be read", r.Out + r.Err, StringComparison.Ordinal);
    }
}

/// <summary>F11 and Alt+Enter switch between the window and borderless fullscreen on the whole screen.</summary>
[Collection(WindowCollection.Name)]
public class FullscreenTests
{
    [WindowTheory(NeedsXdotool = true)]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void TheKeysTurnTheWindowIntoTheWholeScreen(string keys)
    {
        var screen = Xdotool.Run("getdisplaygeometry").Split(' ');
        var sw = int.Parse(screen[0], System.Globalization.CultureInfo.InvariantCulture);
        var sh = int.Parse(screen[1], System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(ProgramRunner.ScreenshotDir, $"fullscreen-{keys.Replace('+', '-')}.png");
        if (File.Exists(path)) File.Delete(path);
        var run = ProgramRunner.Start(["--scene", L.SceneName, "--size", "800x450", "--screenshot", path, "--after", "6", "--quit-after", "6.2"]);
        var window = Xdotool.WaitForWindow("Tervalor", TimeSpan.FromSeconds(20));
        run.WaitForOutput($"Scene \"{L.SceneName}\" loaded.");
        // On a loaded machine the first frames after loading are slow; let the window settle before the key.
        Thread.Sleep(1500);
        Xdotool.Run("windowfocus", "--sync", window);
        Xdotool.Run("key", keys);
        // Under load the X server has been seen to drop the synthetic key before the window had focus; the key
        // is sent once more only when the window plainly did not change, so a slow toggle is never undone.
        if (!WaitForSize(window, sw, sh, TimeSpan.FromSeconds(2.5)))
        {
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run("key", keys);
        }
        var r = run.Wait();
        Assert.True(r.ExitCode == 0, r.Out + r.Err);

        var shot = new PngPixels(path);
        Assert.True((sw, sh) == (shot.Width, shot.Height), $"{shot.Width}x{shot.Height}\n{r.Out}{r.Err}");
        // The UI follows the new size: the tinted image sits where the layout for the whole screen puts it.
        var layout = ViewLayout.Compute(sw, sh);
        var p = layout.UiToWindow(L.Center(L.TintedImage));
        Assert.True(PngPixels.Near(L.TintGreen, shot[(int)p.X, (int)p.Y]), $"found {shot[(int)p.X, (int)p.Y]}");
    }

    private static bool WaitForSize(string window, int width, int height, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            var geometry = Xdotool.Run("getwindowgeometry", window);
            if (geometry.Contains($"Geometry: {width}x{height}", StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}

/// <summary>
/// Tests that use raylib in this process or the display run one at a time: raylib's window and audio device are
/// process-wide, and the windows share one X server, its pointer and its keyboard focus.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "raylib and the display";
}
