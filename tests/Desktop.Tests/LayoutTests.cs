/*
 * Pins down the geometry of drawing: how a window size becomes a viewport and UI scale, how UI,
 * window and world coordinates convert, and in which order sort keys draw. The tests are pure
 * arithmetic on ViewLayout, CameraView and SortKey, with no window.
 */
using System.Numerics;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

public class LayoutTests
{
    /// <summary>
    /// Columns are window width and height, then the viewport's x, y, width and height. For 2000 ×
    /// 500 the widest allowed picture is 500 × 21 / 9 = 1166.7, rounded to 1167, and the left bar
    /// is 833 / 2 = 416 in whole pixels.
    /// </summary>
    [Theory]
    // Inside 4:3 … 21:9 the game fills the window and the UI scales with the height.
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1024, 768, 0, 0, 1024, 768)]      // 4:3 exactly
    [InlineData(2520, 1080, 0, 0, 2520, 1080)]    // 21:9 exactly
    [InlineData(2340, 1080, 0, 0, 2340, 1080)]    // a phone's 19.5:9
    [InlineData(1280, 800, 0, 0, 1280, 800)]      // 16:10
    // Wider than 21:9: bars left and right.
    [InlineData(3840, 1080, 660, 0, 2520, 1080)]
    [InlineData(2000, 500, 416, 0, 1167, 500)]
    // Narrower than 4:3: bars above and below.
    [InlineData(1000, 1000, 0, 125, 1000, 750)]
    [InlineData(720, 1280, 0, 370, 720, 540)]     // portrait
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void ViewportFollowsTheAspectRules(int w, int h, int x, int y, int vw, int vh)
    {
        var l = ViewLayout.Compute(w, h);
        Assert.Equal(new PixelRect(x, y, vw, vh), l.Viewport);
        // The UI is 1080 units high whatever the window, and its width follows the aspect: 1280 ×
        // 720 has scale 0.667 and a UI width of 1920, while 1024 × 768 gives 1440.
        Assert.Equal(vh / 1080f, l.UiScale, 5);
        Assert.Equal(1080f, l.UiSize.Y);
        Assert.Equal(vw / l.UiScale, l.UiSize.X, 3);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(-5, -5)]
    public void AMinimisedWindowDrawsNothingAndDividesByNothing(int w, int h)
    {
        // A zero or negative size must give an empty viewport, yet a positive finite scale,
        // because coordinates are divided by the scale.
        var l = ViewLayout.Compute(w, h);
        Assert.True(l.Viewport.IsEmpty);
        Assert.True(float.IsFinite(l.UiScale) && l.UiScale > 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 1080)]
    [InlineData(1000, 1000)]
    public void UiAndWindowCoordinatesRoundTrip(int w, int h)
    {
        var l = ViewLayout.Compute(w, h);
        // UI origin is the viewport's corner, not the window's: at 3840 × 1080 it lands on (660,
        // 0), past the left bar.
        var topLeft = l.UiToWindow(Vector2.Zero);
        Assert.Equal(new Vector2(l.Viewport.X, l.Viewport.Y), topLeft);
        var bottomRight = l.UiToWindow(l.UiSize);
        Assert.Equal(l.Viewport.X + l.Viewport.Width, bottomRight.X, 2);
        Assert.Equal(l.Viewport.Y + l.Viewport.Height, bottomRight.Y, 2);
        // At 1280 × 720 this point goes to (82, 304) in the window and must come back within
        // rounding.
        var p = new Vector2(123, 456);
        var back = l.WindowToUi(l.UiToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void TheCameraMapsItsViewOntoTheViewport()
    {
        // The battle camera: half height 4.5 around (0, -0.76) at 1280 × 720 is 80 px per unit.
        var vp = new PixelRect(0, 0, 1280, 720);
        var m = CameraView.WorldToWindow(new Vector2(0, -0.76f), 4.5f, 0, vp);
        var centre = Vector2.Transform(new Vector2(0, -0.76f), m);
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        var up = Vector2.Transform(new Vector2(1, -0.76f + 1), m);
        Assert.Equal(720f, up.X, 3);   // +1 unit right is +80 px
        Assert.Equal(280f, up.Y, 3);   // +1 unit up is 80 px nearer the top
        // The view's upper edge is 4.5 units above its centre, 4.5 × 80 = 360 px, which reaches
        // window row 0.
        var top = Vector2.Transform(new Vector2(0, -0.76f + 4.5f), m);
        Assert.Equal(0f, top.Y, 3);
    }

    [Fact]
    public void SortKeysOrderBySortingOrderThenFarthestDepthFirst()
    {
        // Listed in the expected drawing order. The last three show that sorting order outweighs
        // depth: even the largest float at order 3 stays behind the keys of order 0.
        long[] keys =
        [
            SortKey.World(-65, 0),
            SortKey.World(-1, 10f),
            SortKey.World(-1, 0.5f),
            SortKey.World(-1, 0f),
            SortKey.World(-1, -0.2f),
            SortKey.World(0, 100f),
            SortKey.World(0, -100f),
            SortKey.World(3, float.MaxValue),
        ];
        // Comparing neighbours strictly also proves that no two of these keys are equal, so close
        // depths such as 0 and -0.2 stay apart.
        for (var i = 1; i < keys.Length; i++) Assert.True(keys[i - 1] < keys[i], $"key {i - 1} should sort before key {i}");
    }
}
