/*
 * Checks how an orthographic camera maps between screen, viewport and world, which camera counts
 * as the main one, and what view reaches the draw list. Most tests start from BattleCamera, whose
 * position and size give the numbers expected later. Conversions and colour samples follow the
 * camera at once, while the draw list is read only after a host step has filled it.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is half the view's height, so 4.5 shows 9 units from top to bottom.
    /// The width follows the screen: 16 units at 1280 × 720 and 12 at 1024 × 768.
    /// </summary>
    private static Camera BattleCamera(HeadlessHost host, int width, int height)
    {
        host.Screen.SetSize(width, height);
        var o = new SceneObject(host, "Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(3f, -0.76f, -10f);
        return o.AddComponent<Camera>(c => c.OrthographicSize = 4.5f);
    }

    /// <summary>
    /// Allows for float rounding in the conversions, which exact equality would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Screen_viewport_and_world_points_convert_both_ways(int width, int height)
    {
        using var host = new HeadlessHost();
        var cam = BattleCamera(host, width, height);
        // At 1280 × 720 this is 1.778, so the left edge lies at 3 - 8 = -5 and the top at -0.76 +
        // 4.5 = 3.74.
        var aspect = (float)width / height;

        // Screen y runs down from the top; world y up. The top left pixel corner is the view's top left.
        Near(new Vector3(3f - (4.5f * aspect), -0.76f + 4.5f, -10f), cam.ScreenToWorld(Vector2.Zero));
        Near(new Vector3(3f, -0.76f, -10f), cam.ScreenToWorld(new Vector2(width / 2f, height / 2f)));
        // The bottom left of the screen is the viewport's origin, so viewport y runs up, against
        // screen y.
        Near(new Vector3(0f, 0f, 0f), cam.ScreenToViewport(new Vector3(0, height, 0)));
        Assert.Equal(9f / height, cam.UnitsPerPixel, 5);

        foreach (var screen in new[] { new Vector3(17, 33, 0), new Vector3(width - 1, 5, 0), new Vector3(640, 700, 0) })
            Near(screen, cam.WorldToScreen(cam.ScreenToWorld(screen)));
        // The first point lies left of the view at both sizes, so it also shows that conversions
        // do not clamp to the screen.
        foreach (var world in new[] { new Vector3(-12, -2.64f, 0), new Vector3(8, 3.5f, 0) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(world));
            // Only x and y are compared on the way through the screen; the viewport trip below
            // must bring back z as well.
            Near(world with { Z = 0 }, back with { Z = 0 });
            Near(world, cam.ViewportToWorld(cam.WorldToViewport(world)));
        }
        var bounds = cam.ViewBounds;
        Assert.Equal(9f * aspect, bounds.Size.X, 3);
        Assert.Equal(9f, bounds.Size.Y, 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_its_depth_does_not_change_the_view_and_the_draw_list_carries_it()
    {
        using var host = new HeadlessHost();
        var side = new SceneObject(host, "minimap").AddComponent<Camera>();
        // With no tagged camera present, an untagged one serves as the main camera.
        Assert.Same(side, host.Rendering.MainCamera);
        var main = BattleCamera(host, 1280, 720);
        Assert.Same(main, host.Rendering.MainCamera);
        Assert.Same(main, Camera.Main);
        main.BackgroundColor = new Color(0.2f, 0.3f, 0.5f);

        var before = main.ScreenToWorld(new Vector2(100, 100));
        // Moves the camera only in depth; an orthographic view must keep the same x and y under a
        // pixel.
        main.Transform.Position = main.Transform.Position with { Z = 0f };
        var after = main.ScreenToWorld(new Vector2(100, 100));
        Assert.Equal(new Vector2(before.X, before.Y), new Vector2(after.X, after.Y));

        host.Step();
        var list = host.Rendering.DrawList;
        Assert.True(list.HasCamera);
        Assert.Equal(new Vector2(3f, -0.76f), list.View.Position);
        Assert.Equal(4.5f, list.View.OrthographicSize);
        Assert.Equal(16f / 9f, list.View.Aspect, 5);
        Assert.Equal(main.BackgroundColor, list.View.Background);
        Assert.Throws<ArgumentOutOfRangeException>(() => main.OrthographicSize = 0f);

        // Disabling the tagged camera hands the role back to the untagged one.
        main.Enabled = false;
        Assert.Same(side, host.Rendering.MainCamera);
    }

    [Fact]
    public void A_view_offset_moves_what_is_drawn_and_hit_but_not_the_camera_object()
    {
        using var host = new HeadlessHost();
        var cam = BattleCamera(host, 1280, 720);
        var centre = new Vector2(640, 360);
        cam.ViewOffset = new Vector2(0.2f, -0.1f);

        Assert.Equal(new Vector3(3f, -0.76f, -10f), cam.Transform.Position);
        // The offset is added to the position: 3 + 0.2 = 3.2 and -0.76 - 0.1 = -0.86.
        Near(new Vector3(3.2f, -0.86f, -10f), cam.ScreenToWorld(centre));
        Near(new Vector3(centre, 0f), cam.WorldToScreen(cam.ScreenToWorld(centre)) with { Z = 0f });
        host.Step();
        Assert.Equal(3.2f, host.Rendering.DrawList.View.Position.X, 4);

        cam.ViewOffset = Vector2.Zero;
        host.Step();
        Assert.Equal(new Vector2(3f, -0.76f), host.Rendering.DrawList.View.Position);
    }

    [Fact]
    public void The_headless_view_probe_reads_the_topmost_quad_at_the_view_centre_or_a_set_colour()
    {
        using var host = new HeadlessHost();
        var cam = BattleCamera(host, 1280, 720);
        cam.BackgroundColor = Color.Blue; // the sea
        Assert.Equal(Color.Blue, cam.SampleViewColor());

        var land = new SceneObject(host, "tile");
        land.Transform.Position = new Vector3(3f, 0f, 0f);
        // The tile reaches from x 1 to 5 and y -2 to 2, so it covers the view centre at (3,
        // -0.76).
        var r = land.AddComponent<SpriteRenderer>(x =>
        {
            x.Sprite = new Sprite("Images/WorldMap/tile", 512, 512); // 4 x 4 units around (3, 0)
            x.Color = new Color(0.2f, 0.8f, 0.2f);
        });
        Assert.Equal(r.Color, cam.SampleViewColor()); // drawn as it stands now, no frame needed
        // Far to the right of the tile, so only the background is left at the view centre.
        cam.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Equal(Color.Blue, cam.SampleViewColor());

        // A probe set on the host takes over: its red comes back although the camera still looks
        // at blue, and one sample asks it once.
        var fake = new FakeViewProbe { Color = Color.Red };
        host.Rendering.ViewProbe = fake;
        Assert.Equal(Color.Red, cam.SampleViewColor());
        Assert.Equal(1, fake.SampleCount);
    }
}
