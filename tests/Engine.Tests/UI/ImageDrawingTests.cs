/*
 * Checks the geometry, texture coordinates, colours and clips that images and texts put into the
 * draw list. Tests set up an element in a UiScene, and Drawn then steps the host one frame and
 * returns the screen layer's quads for measuring; the text test reads the layer directly.
 * FilledImage supplies the common 400 × 200 image for the fill tests. Screen draw list coordinates
 * are UI units with y growing downwards, so that image covers x 760 to 1160 and y 440 to 640 on
 * the default 1920 × 1080 canvas.
 */
using System.Numerics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

public class ImageDrawingTests
{
    /// <summary>
    /// The in parameter means this method cannot be passed to Sum as a method group, so callers
    /// wrap it in a lambda.
    /// </summary>
    private static float QuadArea(in DrawQuad q) =>
        ImageGeometry.Area([q.P0, q.P1, q.P2, q.P3]);

    /// <summary>The image's quads of this frame (its canvas holds nothing else).</summary>
    private static List<DrawQuad> Drawn(UiScene ui)
    {
        // Each call runs a new frame, so property changes made since the last call show up in the
        // result.
        ui.Host.Step();
        var layer = ui.Host.Rendering.DrawList.Screen;
        var quads = new List<DrawQuad>();
        foreach (var item in layer.Items)
        {
            if (item.Kind == DrawItemKind.Quad)
                quads.Add(layer.QuadOf(item));
        }
        return quads;
    }

    private static Image FilledImage(UiScene ui, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        var image = UiBuild.Image(ui.Root, "ImageSquare");
        // Deliberately not square: with different width and height, a radial sweep measured in
        // true angles would give other areas than one that follows the image's proportions.
        image.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Every row must draw 400 × 200 / 2 = 40,000 square units. Area does not tell which half is
    /// shown; A_half_radial_fill_from_the_bottom_covers_the_side_it_turns_through checks that.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, false)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true)]
    [InlineData(FillMethod.Radial180, FillOrigin.Bottom, true)]
    [InlineData(FillMethod.Radial180, FillOrigin.Right, false)]
    [InlineData(FillMethod.Radial90, FillOrigin.Bottom, true)]
    [InlineData(FillMethod.Radial90, FillOrigin.Top, false)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true)]
    public void A_fill_of_one_half_draws_half_of_the_image(FillMethod method, FillOrigin origin, bool clockwise)
    {
        using var ui = new UiScene();
        FilledImage(ui, method, origin, clockwise, 0.5f);
        var area = Drawn(ui).Sum(q => QuadArea(q));
        Assert.Equal(400f * 200f / 2f, area, 1f);
    }

    /// <summary>
    /// Shares are of the area, not of the true angle. An eighth from the top is the triangle from
    /// the centre to the top middle and the corner: 200 × 100 / 2 = 10,000, which is 0.125 of
    /// 80,000. A true 45 degree cut would reach only 100 units along the top and give 5,000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.625f, 0.625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)] // clamped
    public void A_radial_fill_draws_its_share_at_each_eighth_turn(float amount, float share)
    {
        using var ui = new UiScene();
        var image = FilledImage(ui, FillMethod.Radial360, FillOrigin.Top, true, amount);
        var area = Drawn(ui).Sum(q => QuadArea(q));
        Assert.Equal(400f * 200f * share, area, 1f);
    }

    [Theory]
    [InlineData(true, -1f)] // from the bottom, clockwise on screen: up the left side first
    [InlineData(false, 1f)] // counter-clockwise: up the right side
    public void A_half_radial_fill_from_the_bottom_covers_the_side_it_turns_through(bool clockwise, float side)
    {
        using var ui = new UiScene();
        FilledImage(ui, FillMethod.Radial360, FillOrigin.Bottom, clockwise, 0.5f);
        var quads = Drawn(ui);
        // Without this an empty result would pass, since the loop below would have nothing to
        // check.
        Assert.NotEmpty(quads);
        foreach (var q in quads)
        {
            // Multiplying by side folds both cases into one test: for side -1 a corner at x = 760
            // gives (760 - 960) × -1 = 200, which passes, while 1160 gives -200 and fails. The
            // small margin allows rounding on the centre line.
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True((p.X - 960f) * side >= -0.01f, $"{p} lies on the wrong side");
        }
    }

    [Fact]
    public void Fill_texture_coordinates_follow_the_shown_part_of_the_sprite()
    {
        // A quarter of 400 is 100, so the quad ends at x = 760 + 100 = 860 and its texture stops
        // at u = 0.25. The sprite is therefore cut off, not squeezed into the filled part. P0 and
        // P2 are opposite corners, top left and bottom right.
        using var ui = new UiScene();
        var image = FilledImage(ui, FillMethod.Horizontal, FillOrigin.Left, true, 0.25f);
        image.Sprite = new Sprite("Images/bar", 64, 16);
        var q = Assert.Single(Drawn(ui));
        Assert.Equal(new Vector2(760f, 440f), q.P0); // top left of the 400 × 200 image centred on 1920 × 1080
        Assert.Equal(new Vector2(860f, 640f), q.P2);
        Assert.Equal(new Vector2(0f, 0f), q.Uv0);
        Assert.Equal(new Vector2(0.25f, 1f), q.Uv2);
        Assert.Equal("Images/bar", q.TexturePath);
    }

    /// <summary>
    /// At width 300 the image splits into 3 × 3 = 9 pieces. At width 30 the side borders need 40,
    /// so they shrink by 30 / 40 and 20 becomes 15; the middle column disappears and 2 × 3 = 6
    /// pieces remain.
    /// </summary>
    [Theory]
    [InlineData(300f, 120f, 9, 20f)]
    [InlineData(30f, 120f, 6, 15f)] // narrower than both borders: they shrink to fit, no middle column
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle(float width, float height, int quads, float leftWidth)
    {
        using var ui = new UiScene();
        var sprite = new Sprite("Images/panel", 64, 64) { Border = new Vector4(20f, 10f, 20f, 10f) };
        var image = UiBuild.Panel(ui.Root, "Panel", Color.White, sprite);
        image.UiRect.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height), Vector2.Zero);
        var drawn = Drawn(ui);
        Assert.Equal(quads, drawn.Count);
        var first = drawn[0]; // bottom left corner piece
        Assert.Equal(leftWidth, first.P1.X - first.P0.X, 0.01f);
        // The pieces must add up to the full area, 36,000 or 3,600, so the borders shrink without
        // gaps or overlaps.
        Assert.Equal(width * height, drawn.Sum(q => QuadArea(q)), 1f);
        // The corner still samples its full 20 of 64 texels when it is drawn only 15 wide: the
        // shrinking affects size, not texture coordinates.
        Assert.Equal(20f / 64f, first.Uv1.X, 0.0001f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_colour_and_group_alpha_multiply()
    {
        // A 200 × 100 sprite in a 400 × 400 rectangle is limited by the width and drawn 400 × 200.
        // The alpha is the image's 0.8 times the group's 0.5, which is 0.4.
        using var ui = new UiScene();
        var group = UiBuild.Element(ui.Root, "Group").Stretch();
        group.SceneObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var image = UiBuild.Image(group.SceneObject, "Flag", new Sprite("Prefabs/flags_style1_small/Turkey", 200, 100));
        image.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        image.PreserveAspect = true;
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        var q = Assert.Single(Drawn(ui));
        Assert.Equal(400f, q.P1.X - q.P0.X, 0.01f);
        Assert.Equal(200f, q.P3.Y - q.P0.Y, 0.01f);
        Assert.Equal(0.4f, q.Tint.A, 0.0001f);
    }

    [Fact]
    public void A_button_tints_its_image_by_state_over_the_images_own_colour()
    {
        using var ui = new UiScene();
        var button = UiBuild.Button(ui.Root, "ButtonSlot2");
        var image = button.Image!;
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        button.Interactable = false;
        var q = Assert.Single(Drawn(ui));
        // The disabled tint multiplies the image's own colour: 0.5 × 0.78 = 0.39 per channel, with
        // the alpha halved. The image's Color is not overwritten, which is why it comes back
        // unchanged below.
        Assert.Equal(new Color(0.39f, 0.39f, 0.39f, 0.5f), q.Tint);
        button.Interactable = true;
        q = Assert.Single(Drawn(ui));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), q.Tint);
    }

    [Fact]
    public void Texts_reach_the_draw_list_with_font_size_alignment_wrapping_and_the_masks_clip()
    {
        // The screen is 1280 × 720 but the layout stays 1920 × 1080 UI units. The panel covers x
        // 660 to 1260 and y 390 to 690; margins of 10 put the text at (670, 400) with size 580 ×
        // 280.
        using var ui = new UiScene(1280, 720);
        var panel = UiBuild.Panel(ui.Root, "PanelGameOver");
        panel.UiRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        // Hiding the mask's graphic removes the panel's quad, hence the quad count of 0, but the
        // mask still clips to the panel's full rectangle.
        panel.SceneObject.AddComponent<Mask>(m => m.ShowGraphic = false);
        var text = UiBuild.Text(panel.SceneObject, "RankText", "Rank 3", 40f);
        text.UiRect.Stretch(10f, 10f, 10f, 10f);
        text.Font = "Fonts/Condensed-Bold";
        text.Horizontal = HorizontalAlign.Center;
        text.Vertical = VerticalAlign.Middle;
        text.Color = UiStyle.Accent;
        ui.Host.Step();
        var layer = ui.Host.Rendering.DrawList.Screen;
        var t = Assert.Single(layer.Texts);
        Assert.Equal(0, layer.QuadCount);
        Assert.Equal("Rank 3", t.Text);
        Assert.Equal("Fonts/Condensed-Bold", t.Font);
        Assert.Equal(new Vector2(670f, 400f), t.Position); // UI units: 1920 wide at 16:9 whatever the pixels
        Assert.Equal(new Vector2(580f, 280f), t.Size);
        Assert.Equal(40f, t.FontSize);
        Assert.Equal(HorizontalAlign.Center, t.Horizontal);
        Assert.True(t.Wrap);
        Assert.Equal(UiStyle.Accent, t.Color);
        var clip = layer.Clips[t.Clip];
        Assert.Equal(new Vector2(660f, 390f), clip.Min);
        Assert.Equal(new Vector2(1260f, 690f), clip.Max);
        Assert.Equal(720f / 1080f, ui.Host.UI.Viewport.Scale, 0.0001f);
    }
}
