/*
 * Measures the UI on a generated menu in three stages: layout alone, building the draw list alone,
 * and whole frames with a moving pointer. Menu creates the host, has Build fill the canvas, and
 * warms everything up before the first stage. All stages share that one menu and one stopwatch,
 * and each takes its own reading of the thread's allocation counter. Build also returns the number
 * of widgets it really made, which is the number printed.
 */
using System.Diagnostics;
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

internal static class UiBench
{
    /// <summary>A menu of about <paramref name="widgets"/> widgets (buttons with labels, radial cooldown images, sliders,
    /// toggles, a scrolling list, a focused text field, a dropdown) with the pointer moving over it every frame:
    /// layout, events and the UI's draw items, alone and in whole frames.</summary>
    public static void Menu(int widgets, int frames)
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 1 });
        host.Time.TimeScale = 1.3f;
        // The size is set before building, and the pointer path further down is chosen to stay
        // within it.
        host.Screen.SetSize(1280, 720);
        var count = Build(host, widgets);

        host.RunFrames(300); // warm up: buffers grow, JIT settles
        Thread.Sleep(200);
        host.RunFrames(200);

        var ui = host.UI;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        // Repeats the layout with no frame between, so nothing in the menu changes and the figure
        // is the cost of a pass over a settled menu.
        for (var i = 0; i < frames; i++)
            ui.Layout();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"ui layout: {count} widgets ({ui.Canvases.Sum(c => c.ElementCount)} elements): " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/pass, {(double)allocated / frames:F1} B/pass");

        // One build before the clock starts lets the list grow its buffers; the timed builds then
        // reuse the same list.
        var list = new DrawList();
        host.Rendering.Build(list);
        GC.Collect();
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < frames; i++)
            host.Rendering.Build(list);
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"ui draw list: {list.Screen.QuadCount} quads, {list.Screen.TextCount} texts, {list.Screen.Clips.Count} clips: " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/build, {(double)allocated / frames:F1} B/build");

        GC.Collect();
        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        // The pointer stays on the screen, with x from 40 to 1239 and y from 40 to 679. As 37
        // shares no factor with 1200, nor 23 with 640, each coordinate takes all its values before
        // it repeats.
        for (var i = 0; i < frames; i++)
        {
            // The pointer sweeps the menu, so hover targets change every few frames.
            host.Input.MovePointer(new Vector2(40f + ((i * 37) % 1200), 40f + ((i * 23) % 640)));
            host.Step();
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"ui frame (layout twice, events, drawing): {count} widgets: " +
            $"{watch.Elapsed.TotalMilliseconds / frames:F4} ms/frame, {(double)allocated / frames:F1} B/frame " +
            $"over {frames} frames (target 0 B)");
    }

    /// <summary>
    /// Makes the requested number of widgets, counting them in n through all the loops. For 200:
    /// 100 buttons, 8 sliders, 6 toggles, 84 rows, the text field and the dropdown. The fixed parts
    /// and the one-row minimum make 17 the smallest possible result, even for zero.
    /// </summary>
    private static int Build(Host host, int widgets)
    {
        var canvas = UiBuild.Canvas(host).SceneObject;
        var n = 0;
        var panel = UiBuild.Panel(canvas, "PanelMenu");
        panel.UiRect.Stretch(40f, 40f, 40f, 40f);
        var grid = panel.SceneObject;
        var buttons = widgets / 2;
        for (var i = 0; i < buttons; i++, n++)
        {
            var b = UiBuild.Button(grid, "Button" + i, "Mission " + (i + 1), fontSize: 24f);
            // Ten buttons to a row, 170 apart across and 70 down from the top left corner. Button
            // 23 is in column 3 of row 2, at x = 20 + 510 = 530 and y = -20 - 140 = -160.
            UiRect.Of(b.SceneObject).Place(new Vector2(0f, 1f), new Vector2(20f + ((i % 10) * 170f), -20f - ((i / 10) * 70f)),
                new Vector2(160f, 60f), new Vector2(0f, 1f));
            b.OnClick.AddListener(() => { });
            // Every fourth button carries a partly filled image, as a cooldown would. The amount
            // runs through 0, 1/9 up to 8/9 and is never full, so these images keep to the
            // partial-fill case.
            if (i % 4 == 0)
            {
                var fill = UiBuild.Image(b.SceneObject, "ImageSquare");
                fill.UiRect.Stretch(4f, 4f, 4f, 4f);
                fill.Type = ImageType.Filled;
                fill.FillAmount = (i % 9) / 9f;
                // The image covers most of its button; left as a target it could take the pointer
                // in the button's place.
                fill.RaycastTarget = false;
            }
        }
        var side = UiBuild.Panel(canvas, "PanelSettings");
        side.UiRect.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(500f, 520f), new Vector2(1f, 0f));
        // Sliders hang from the panel's top edge while the toggles below climb from its bottom
        // edge. The last slider is 240 under the top, 280 above the bottom, and the highest toggle
        // sits at 220, so the two groups don't meet.
        for (var i = 0; i < 8; i++, n++)
        {
            var s = UiBuild.Slider(side.SceneObject, "Slider" + i, 0f, 10f, i);
            UiRect.Of(s.SceneObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f - (i * 30f)), new Vector2(420f, 24f));
        }
        for (var i = 0; i < 6; i++, n++)
        {
            var t = UiBuild.Toggle(side.SceneObject, "Toggle" + i, "Option " + i, i % 2 == 0);
            UiRect.Of(t.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f + (i * 40f)), new Vector2(420f, 36f));
        }
        var view = UiBuild.ScrollView(canvas, "Scroll View", horizontal: false, vertical: true);
        UiRect.Of(view.SceneObject).Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(600f, 420f), Vector2.Zero);
        // The content's height follows its rows and the rows take its width, which is why each row
        // below sets only a height of 48.
        view.Content!.SceneObject.AddComponent<LinearLayout>(l =>
        {
            l.Axis = LayoutAxis.Vertical;
            l.FitContent = true;
            l.StretchCross = true;
            l.Spacing = 4f;
        });
        // Both anchors lie on the top edge and span the full width, so the content keeps to the
        // view's width and hangs from its top.
        view.Content.AnchorMin = new Vector2(0f, 1f);
        view.Content.AnchorMax = new Vector2(1f, 1f);
        // Rows make up the number still missing, less two for the text field and dropdown added
        // after them: 200 - 114 - 2 = 84. At 48 high with gaps of 4 they need 84 * 48 + 83 * 4 =
        // 4364, far more than the view's 420, so there is plenty to scroll and clip.
        var rows = Math.Max(1, widgets - n - 2);
        for (var i = 0; i < rows; i++, n++)
        {
            var row = UiBuild.Button(view.Content.SceneObject, "Row" + i, "Country " + i, fontSize: 24f);
            UiRect.Of(row.SceneObject).SizeDelta = new Vector2(0f, 48f);
        }
        // Sets the list moving, so the first warm-up frames already run the scrolling code.
        view.Velocity = new Vector2(0f, 300f);
        var field = UiBuild.InputField(canvas, "InputFieldName", "Your name");
        UiRect.Of(field.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(480f, 72f));
        field.Text = "Tiger";
        n++;
        var dropdown = UiBuild.Dropdown(canvas, "DropdownCountry");
        UiRect.Of(dropdown.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(480f, 72f));
        dropdown.AddOptions(["Turkey", "Germany", "Japan"]);
        n++;
        host.UI.Events.SetSelected(field.SceneObject); // a focused field reads the keyboard every frame
        // Counts only the widgets made in this method; labels, fill images and panels are left out
        // and show in the element count instead.
        return n;
    }
}
