/*
 * Checks UI geometry from anchors to pixels: element rectangles, viewport scaling and
 * letterboxing, canvas and local scale, linear layouts, world canvases and the list of live
 * canvases. Each test builds its own UiScene, places elements, runs Layout or a Step, and only
 * then reads rectangles, draw lists or click counts, because those results come out of the layout
 * pass. Two coordinate systems meet here. Canvas rectangles measure y upwards from the bottom
 * left, while screen points and clicks measure y downwards from the top left, which is why
 * expected pixels are written as 1080 minus a canvas y.
 */
using System.Numerics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta; the pivot point then
    /// sits at anchoredPosition from the anchors. In the stretched row the span is the whole
    /// parent, so 1000 - 40 = 960 wide, and a centred pivot at x 500 puts the left edge at 500 -
    /// 480 = 20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect (x, y, w, h) inside a 1000 × 500 parent at the origin
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 100f, 50f, 20f, 30f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 890f, 440f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 960f, 480f)] // stretched with margins
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, 0f, 60f, 0f, 435f, 1000f, 60f)] // a top bar
    [InlineData(0.5f, 0f, 0.5f, 1f, 0f, 0.5f, 10f, 0f, 80f, 0f, 510f, 0f, 80f, 500f)] // a column right of the middle
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        // The zero anchor and pivot pin the parent's bottom left to the canvas origin, so the
        // child's canvas rectangle equals its rectangle inside the parent.
        var parent = UiBuild.Element(ui.Root, "Parent").Place(Vector2.Zero, Vector2.Zero, new Vector2(1000f, 500f), Vector2.Zero);
        var child = UiBuild.Element(parent.SceneObject, "Child");
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pX, pY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sdX, sdY);
        ui.Host.UI.Layout();
        Assert.Equal(new RectF(x, y, w, h), child.CanvasRect);
        // Offsets are the same corners seen from the anchors.
        Assert.Equal(new Vector2(x, y) - new Vector2(1000f * aMinX, 500f * aMinY), child.OffsetMin);
        // For the stretched row the far corner is (980, 490) and the upper anchor (1000, 500),
        // which gives an offset of (-20, -10).
        Assert.Equal(new Vector2(x + w, y + h) - new Vector2(1000f * aMaxX, 500f * aMaxY), child.OffsetMax);
    }

    [Fact]
    public void Setting_offsets_moves_only_that_corner()
    {
        using var ui = new UiScene();
        // The margins run left, bottom, right, top: the width loses 10 + 30 and the height 20 +
        // 40.
        var r = UiBuild.Element(ui.Root, "Bar").Stretch(10f, 20f, 30f, 40f);
        ui.Host.UI.Layout();
        Assert.Equal(new RectF(10f, 20f, 1920f - 40f, 1080f - 60f), r.CanvasRect);
        // Only the left margin changes, from 10 to 100. The right edge stays at 1890, so the width
        // must shrink by 90 rather than the bar sliding along.
        r.OffsetMin = new Vector2(100f, 20f);
        ui.Host.UI.Layout();
        Assert.Equal(new RectF(100f, 20f, 1920f - 130f, 1080f - 60f), r.CanvasRect);
    }

    /// <summary>
    /// The UI is 1080 units high at each of these sizes, and its width follows the screen's aspect
    /// only between 4:3 and 21:9. At 3840 × 1080 the width stops at 2520, leaving (3840 - 2520) / 2
    /// = 660 pixels on each side. At 1080 × 1080 it stops at 1440, so the scale is 1080 / 1440 =
    /// 0.75, the UI covers 810 pixels of height and 135 remain above and below.
    /// </summary>
    [Theory]
    // screen → UI size, pixels per unit, offset of the UI's top left (letterboxing outside 4:3 … 21:9)
    [InlineData(1920, 1080, 1920f, 1f, 0f, 0f)]
    [InlineData(1280, 720, 1920f, 0.6667f, 0f, 0f)]
    [InlineData(1440, 1080, 1440f, 1f, 0f, 0f)] // 4:3
    [InlineData(2520, 1080, 2520f, 1f, 0f, 0f)] // 21:9
    [InlineData(3840, 1080, 2520f, 1f, 660f, 0f)] // 32:9: bars left and right
    [InlineData(1080, 1080, 1440f, 0.75f, 0f, 135f)] // 1:1: bars above and below
    public void Screen_canvases_scale_the_reference_height_to_the_screen_and_letterbox_odd_aspects(
        int width, int height, float uiWidth, float scale, float offsetX, float offsetY)
    {
        using var ui = new UiScene(width, height);
        var corner = UiBuild.Button(ui.Root, "ButtonPause");
        // With no pivot given, Place uses the anchor as the pivot, so the button's own top right
        // corner is what sits 20 units in.
        corner.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 100f));
        ui.Host.UI.Layout();
        var v = ui.Host.UI.Viewport;
        Assert.Equal(new Vector2(uiWidth, 1080f), v.Size);
        Assert.Equal(scale, v.Scale, 0.0001f);
        Assert.Equal(new Vector2(offsetX, offsetY), v.PixelOffset);
        Assert.Equal(new RectF(0f, 0f, uiWidth, 1080f), ui.Canvas.Rect);
        // The top-right button stays 20 units from the UI's corner, and a click there still lands.
        var centre = ui.Host.UI.ScreenCenterOf(corner.SceneObject);
        // The centre is 20 + half of 100 = 70 units from both edges; the letterbox offset is added
        // in pixels, after scaling.
        Assert.Equal(offsetX + ((uiWidth - 70f) * v.Scale), centre.X, 0.01f);
        Assert.Equal(offsetY + (70f * v.Scale), centre.Y, 0.01f);
        var clicks = 0;
        corner.OnClick.AddListener(() => clicks++);
        ui.Click(corner.SceneObject);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The canvas scale multiplies on top of the viewport scale, and the canvas rectangle shrinks
    /// by the same factor so that it still covers the viewport. At 1.25 on 1920 × 1080 the canvas
    /// is 1536 × 864 units, and the button is 125 pixels wide with its left edge at 1920 - 150 =
    /// 1770.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(1024, 768, 0.8f)]
    public void A_scaled_screen_canvas_draws_its_elements_larger_keeps_them_at_its_edges_and_takes_clicks_there(
        int width, int height, float scale)
    {
        using var ui = new UiScene(width, height);
        ui.Canvas.Scale = scale;
        var corner = UiBuild.Button(ui.Root, "ButtonSound", "SOUND", fontSize: 40f);
        UiRect.Of(corner.SceneObject).Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 100f), new Vector2(1f, 1f));
        ui.Host.UI.Layout();
        var v = ui.Host.UI.Viewport;
        Assert.Equal(v.Size / scale, ui.Canvas.Rect.Size);

        var (topLeft, size) = UiRect.Of(corner.SceneObject).ScreenRect!.Value;
        Assert.Equal(100f * scale * v.Scale, size.X, 0.01f);
        // 20 of the canvas's units in from the top right corner of the screen.
        Assert.Equal(width - (v.PixelOffset.X + (120f * scale * v.Scale)), topLeft.X, 0.01f);
        Assert.Equal(v.PixelOffset.Y + (20f * scale * v.Scale), topLeft.Y, 0.01f);
        var list = new Engine.Rendering.DrawList();
        ui.Host.Rendering.Build(list);
        // Text in the screen list carries the canvas scale but not the viewport's: 40 becomes 50
        // at 1.25 and 32 at 0.8, whatever the screen size.
        Assert.Contains(list.Screen.Texts, t => t.Text == "SOUND" && MathF.Abs(t.FontSize - (40f * scale)) < 0.01f);

        var clicks = 0;
        corner.OnClick.AddListener(() => clicks++);
        ui.ClickAt(topLeft + (size * 0.5f));
        // The point is 8 pixels left of the edge and 8 below the top, so it misses by its x alone.
        ui.ClickAt(topLeft - new Vector2(8f, -8f)); // just left of it: nothing
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Local_scale_shrinks_an_element_and_its_children_about_its_pivot_and_hits_follow()
    {
        using var ui = new UiScene();
        var page = UiBuild.Panel(ui.Root, "Level1");
        // The pivot is the page's centre at (960, 540), so halving 400 × 400 leaves 860 to 1060
        // across and 440 to 640 up.
        page.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var button = UiBuild.Button(page.SceneObject, "1");
        UiRect.Of(button.SceneObject).Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(100f, 100f)); // top right corner
        page.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        ui.Host.UI.Layout();
        Assert.Equal(new RectF(860f, 440f, 200f, 200f), page.UiRect.CanvasRect);
        // The child has no scale of its own. It inherits the page's half, so it is 50 wide and
        // still touches the page's top right corner at (1060, 640).
        Assert.Equal(new RectF(1010f, 590f, 50f, 50f), UiRect.Of(button.SceneObject).CanvasRect);
        Assert.Equal(new Vector2(1035f, 1080f - 615f), ui.Host.UI.ScreenCenterOf(button.SceneObject));

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Unscaled, the button would cover 1060 to 1160 across and 640 to 740 up, with its centre
        // at (1110, 690).
        ui.ClickAt(new Vector2(1110f, 1080f - 690f)); // where the corner button sits unscaled: now the world
        Assert.Equal(0, clicks);
        ui.Click(button.SceneObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_linear_layout_lines_up_its_children_and_fits_its_size()
    {
        using var ui = new UiScene();
        // The row starts with no width, so the width read below can come only from FitContent; the
        // height of 200 is kept and centres the children.
        var row = UiBuild.Element(ui.Root, "Slots").Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(0f, 200f), Vector2.Zero);
        row.SceneObject.AddComponent<LinearLayout>(l =>
        {
            l.Spacing = 10f;
            // X and Z are the horizontal paddings, Y and W the vertical ones.
            l.Padding = new Vector4(5f, 0f, 5f, 0f);
            l.FitContent = true;
        });
        for (var i = 1; i <= 3; i++)
            UiBuild.Element(row.SceneObject, "ButtonSlot" + i).SizeDelta = new Vector2(100f * i, 100f);
        // An inactive child must add neither its width nor a gap, or the total would exceed 630.
        var hidden = UiBuild.Element(row.SceneObject, "Hidden");
        hidden.SceneObject.SetActive(false);
        ui.Host.UI.Layout();
        Assert.Equal(5f + 100f + 10f + 200f + 10f + 300f + 5f, row.CanvasRect.Width);
        Assert.Equal(new RectF(5f, 50f, 100f, 100f), UiRect.Of(ui.Host.Find("Canvas/Slots/ButtonSlot1")!).CanvasRect);
        // The third slot starts after the padding, two slots and two gaps: 5 + 100 + 10 + 200 + 10
        // = 325. Its y is (200 - 100) / 2 = 50.
        Assert.Equal(new RectF(325f, 50f, 300f, 100f), UiRect.Of(ui.Host.Find("Canvas/Slots/ButtonSlot3")!).CanvasRect);
    }

    [Fact]
    public void A_world_canvas_follows_its_object_and_draws_in_the_world()
    {
        using var ui = new UiScene();
        var cameraObject = new SceneObject(ui.Host, "Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        var unit = new SceneObject(ui.Host, "tank_type3(Clone)");
        unit.Transform.Position = new Vector3(3f, -2f, 0f);
        var canvas = UiBuild.Canvas(ui.Host, "HealthBar(Clone)", parent: unit, worldSize: new Vector2(100f, 10f));
        // The offset is relative to the unit, so the canvas centre is at (3, -0.5). Scaled by
        // 0.01, its 100 × 10 units measure 1 × 0.1 in the world.
        canvas.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var bar = UiBuild.Image(canvas.SceneObject, "Bar");
        bar.UiRect.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;

        // Step lays out the canvas itself, so no separate Layout call is needed here.
        ui.Host.Step();
        var world = ui.Host.Rendering.DrawList.World;
        var q = world.QuadOf(Assert.Single(world.Items.ToArray()));
        // The whole bar spans x 2.5 to 3.5 and y -0.55 to -0.45; half filled from the left it ends
        // at 3. P0 is the top left corner, P1 the top right and P3 the bottom left.
        Assert.Equal(2.5f, q.P0.X, 0.0001f);
        Assert.Equal(3f, q.P1.X, 0.0001f);
        Assert.Equal(-0.45f, q.P0.Y, 0.0001f);
        Assert.Equal(-0.55f, q.P3.Y, 0.0001f);
        // A world canvas must not appear in the screen list as well, or the bar would be drawn
        // twice.
        Assert.Equal(0, ui.Host.Rendering.DrawList.Screen.ItemCount);

        // Only the unit moves. The canvas keeps its local position, so the bar's left edge follows
        // to -1 - 0.5 = -1.5.
        unit.Transform.Position = new Vector3(-1f, -2f, 0f);
        ui.Host.Step();
        world = ui.Host.Rendering.DrawList.World; // headless, the list is built when it is read
        q = world.QuadOf(world.Items[0]);
        Assert.Equal(-1.5f, q.P0.X, 0.0001f);

        // Seen through the camera the bar takes the pointer like any element.
        var screen = UiRect.Of(bar.SceneObject).ScreenCenter!.Value;
        Assert.True(ui.Events.IsPointerOverUI(screen));
        Assert.False(ui.Events.IsPointerOverUI(screen + new Vector2(0f, 40f)));
    }

    [Fact]
    public void A_canvas_switched_off_and_on_between_layouts_is_laid_out_once_and_one_switched_off_not_at_all()
    {
        using var ui = new UiScene();
        var labels = Enumerable.Range(0, 3).Select(i =>
        {
            var c = UiBuild.Canvas(ui.Host, "Label" + i);
            c.Mode = CanvasMode.World;
            return c;
        }).ToList();
        // All the canvases get one layout while active, so the switches below act on canvases
        // already in use.
        ui.Host.UI.Layout();

        // The three labels end up on, off and off, by one, two and three switches, with no layout
        // in between: only the final state may count.
        labels[0].SceneObject.SetActive(false);
        labels[0].SceneObject.SetActive(true);
        labels[1].SceneObject.SetActive(false);
        labels[2].SceneObject.SetActive(false);
        labels[2].SceneObject.SetActive(true);
        labels[2].SceneObject.SetActive(false);
        ui.Host.UI.Layout();

        // The world label comes before the screen canvas although the screen canvas was created
        // first. A label listed twice would fail here.
        Assert.Equal([labels[0], ui.Canvas], ui.Host.UI.Canvases);
        labels[1].SceneObject.SetActive(true);
        ui.Host.UI.Layout();
        // A label switched back on returns to its place among the labels, not to the end of the
        // list.
        Assert.Equal([labels[0], labels[1], ui.Canvas], ui.Host.UI.Canvases);
    }
}
