/*
 * Checks what the renderer puts in its draw list, by building small scenes in a HeadlessHost,
 * stepping a frame and reading back the list's two layers. World holds quads made from
 * SpriteRenderer components, and the tests check their order, corners, texture coordinates and
 * bounds. Screen holds the rectangles and texts that a registered contributor submits. Most scenes
 * go through Put, and DrawnOrder turns a layer into sprite names, so an expected order can be
 * written as plain words. Changes to the scene are followed by a Step before the list is read,
 * because the assertions describe the frame just run.
 */
using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Tests.Rendering;

public class DrawListTests
{
    // 128 px per unit: a 256 x 128 picture is 2 x 1 world units.
    private static Sprite Picture(string path = "Images/tank", int w = 256, int h = 128) => new(path, w, h);

    /// <summary>
    /// Makes one object with one renderer. Without a sprite it gets a 128 x 128 picture, 1 x 1
    /// world units, whose path ends in the object's name, which is what lets DrawnOrder report
    /// objects by name.
    /// </summary>
    private static SpriteRenderer Put(HeadlessHost host, string name, int order, float z, Sprite? sprite = null,
        Vector3? position = null)
    {
        var o = new SceneObject(host, name);
        o.Transform.Position = position ?? new Vector3(0, 0, z);
        // The z argument wins over the Z inside position: (10, 2, 0) with z 0 stays as it is, but
        // a depth given only through position would be lost.
        if (position != null)
            o.Transform.Position = position.Value with { Z = z };
        return o.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite ?? new Sprite("Images/" + name, 128, 128);
            r.SortingOrder = order;
        });
    }

    /// <summary>
    /// Walks the items in drawing order, first drawn first, and follows each to its quad. The
    /// sprite must not be null here, so this suits only layers whose quads all carry a picture.
    /// </summary>
    private static List<string> DrawnOrder(DrawLayer layer)
    {
        var names = new List<string>();
        foreach (var item in layer.Items)
            names.Add(layer.QuadOf(item).Sprite!.Name);
        return names;
    }

    [Fact]
    public void Headless_the_draw_list_is_built_when_read_and_shows_the_frame_it_is_read_in()
    {
        using var host = new HeadlessHost();
        var tank = Put(host, "tank", 5, 0f);
        host.RunFrames(3);
        // Moved only after three frames have run, so a list left over from an earlier frame would
        // still show the tank at x = 0.
        tank.Transform.Position = new Vector3(4f, 0f, 0f);
        host.Step();
        var world = host.Rendering.DrawList.World;
        Assert.Equal(host.Time.FrameCount, host.Rendering.DrawList.Frame);
        // P1 is the top right corner: centre 4 plus half of the 1 unit width gives 4.5. Single
        // also proves that the earlier frames left no extra items behind.
        Assert.Equal(4.5f, world.QuadOf(Assert.Single(world.Items.ToArray())).P1.X, 3);
    }

    [Fact]
    public void Sorting_order_first_then_nearer_depth_later_then_creation_order()
    {
        using var host = new HeadlessHost();
        Put(host, "sky", -100, 0f);
        Put(host, "farTank", 5, 3f);
        Put(host, "nearTank", 5, -1f);
        Put(host, "midTankA", 5, 1f);
        Put(host, "midTankB", 5, 1f);
        Put(host, "hud", 10, 50f);
        Put(host, "ground", 0, -20f);
        host.Step();

        // Sorting order decides first, so hud is last despite its z of 50 and ground comes early
        // despite -20. Within order 5 the larger z is drawn earlier: 3, then 1 and 1, then -1. The
        // two equal depths keep the order in which they were created.
        Assert.Equal(["sky", "ground", "farTank", "midTankA", "midTankB", "nearTank", "hud"],
            DrawnOrder(host.Rendering.DrawList.World));
    }

    [Fact]
    public void Disabled_inactive_destroyed_transparent_or_sprite_less_renderers_draw_nothing_and_come_back()
    {
        using var host = new HeadlessHost();
        var a = Put(host, "a", 0, 0f);
        var b = Put(host, "b", 0, 0f);
        var c = Put(host, "c", 0, 0f);
        var d = Put(host, "d", 0, 0f);
        var e = Put(host, "e", 0, 0f);
        Put(host, "f", 0, 0f);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        host.Destroy(c.SceneObject);
        d.Color = d.Color.WithAlpha(0f);
        e.Sprite = null;
        host.Step();
        Assert.Equal(["f"], DrawnOrder(host.Rendering.DrawList.World));

        a.Enabled = true;
        b.SceneObject.SetActive(true);
        d.Color = d.Color.WithAlpha(0.5f);
        host.Step();
        // Switching a renderer or its object off and on moves it behind its equals, so a and b now
        // follow f, in the order they were switched on. A change of colour alone leaves d in its
        // old place before f.
        Assert.Equal(["d", "f", "a", "b"], DrawnOrder(host.Rendering.DrawList.World));
        Assert.Equal(5, host.Rendering.RendererCount); // e is enabled, only without a picture
    }

    /// <summary>
    /// Three ways to reach the same mirrored picture; the theory expects identical corners from
    /// each. The last name has no case of its own in the switch and is handled by its default
    /// branch.
    /// </summary>
    public static TheoryData<string> Mirrors => new() { "negative x scale", "half turn about y", "flipX" };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void Mirroring_swaps_the_pictures_left_and_right_about_the_pivot(string how)
    {
        using var host = new HeadlessHost();
        var sprite = Picture();
        var pivoted = sprite.WithPivot(new Vector2(0.25f, 0f)); // origin a quarter in from the left, at the bottom
        var r = Put(host, "tank", 0, 0f, pivoted, new Vector3(10, 2, 0));
        switch (how)
        {
            case "negative x scale": r.Transform.LocalScale = new Vector3(-1, 1, 1); break;
            case "half turn about y": r.Transform.LocalEulerAngles = new Vector3(0, 180, 0); break;
            default: r.FlipX = true; break;
        }
        host.Step();

        // The picture is 2 units wide with its pivot 0.5 from the left. Unmirrored it would span x
        // 9.5 to 11.5 around the origin at 10; mirrored it spans 8.5 to 10.5. The pivot lies on
        // the bottom edge, so y runs from 2 to 3 in both cases.
        var list = host.Rendering.DrawList.World;
        ref readonly var q = ref list.QuadOf(list.Items[0]);
        // Unmirrored the picture's top left would be at (9.5, 3); mirrored, it lies right of the origin.
        Near(new Vector2(10.5f, 3f), q.P0);
        Near(new Vector2(8.5f, 3f), q.P1);
        Near(new Vector2(8.5f, 2f), q.P2);
        Near(new Vector2(10.5f, 2f), q.P3);
        // Mirroring moves the corners and leaves the texture coordinates alone: P0 still carries
        // the picture's top left, though it now lies on the right.
        Assert.Equal(new Vector2(0, 0), q.Uv0);
        Assert.Equal(new Vector2(1, 1), q.Uv2);
        // Bounds keep Min below Max even when the corners have swapped sides. They are rounded
        // first because this comparison is exact and a half turn leaves small float errors.
        Assert.Equal(new SpriteBounds(new Vector2(8.5f, 2f), new Vector2(10.5f, 3f)), Round(r.Bounds));
    }

    [Fact]
    public void A_mirrored_parent_and_its_own_flip_cancel_out()
    {
        using var host = new HeadlessHost();
        var soldier = new SceneObject(host, "soldier");
        soldier.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var patch = new SceneObject(host, "patch", soldier);
        // The parent's half turn about y takes local x = 1 to world x = -1. With a picture 2 units
        // wide the quad therefore spans -2 to 0.
        patch.Transform.LocalPosition = new Vector3(1, 0, 0);
        var r = patch.AddComponent<SpriteRenderer>(x =>
        {
            x.Sprite = Picture("Prefabs/flags_style1_small/Turkey");
            x.FlipX = true;
        });
        host.Step();
        var list = host.Rendering.DrawList.World;
        ref readonly var q = ref list.QuadOf(list.Items[0]);
        Assert.Equal("Turkey", r.SpriteName);
        Near(new Vector2(-2f, 0.5f), q.P0); // the child sits left of the turned parent, picture upright again
        Near(new Vector2(0f, 0.5f), q.P1);
    }

    [Fact]
    public void Region_sprites_map_their_pixels_to_texture_coordinates_and_rotation_turns_the_quad()
    {
        using var host = new HeadlessHost();
        var sheet = new Sprite("Images/soldier_sheet", 512, 256);
        // The region's pixels become fractions of the 512 x 256 sheet: x from 128 / 512 = 0.25 to
        // 256 / 512 = 0.5, y over the full height. In world units the frame is 1 x 2, with its
        // pivot at the bottom centre.
        var frame = sheet.Region("run_2", new PixelRect(128, 0, 128, 256), new Vector2(0.5f, 0f));
        Assert.Equal("run_2", frame.Name);
        Assert.Equal("Images/soldier_sheet", frame.TexturePath);
        Assert.Equal(new Vector2(0.25f, 0f), frame.UvMin);
        Assert.Equal(new Vector2(0.5f, 1f), frame.UvMax);

        var r = Put(host, "s", 0, 0f, frame);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // standing on its left side
        host.Step();
        var list = host.Rendering.DrawList.World;
        ref readonly var q = ref list.QuadOf(list.Items[0]);
        // Before the turn this corner is at (-0.5, 2); a quarter turn maps (x, y) to (-y, x),
        // which gives (-2, -0.5).
        Near(new Vector2(-2f, -0.5f), q.P0); // top left of a 1 x 2 picture, turned a quarter counter-clockwise
        Assert.Equal(new Vector2(0.25f, 0f), q.Uv0);
        // The region starts inside the sheet but ends at 480 + 64 = 544, past its width of 512. It
        // is refused, not cut to fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => sheet.Region("bad", new PixelRect(480, 0, 64, 64)));
    }

    [Fact]
    public void Sprites_load_by_path_through_the_loader_and_a_missing_one_is_none_with_a_warning()
    {
        using var dir = new Store.TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "SquareImages"));
        File.WriteAllBytes(Path.Combine(dir.Path, "SquareImages", "SqEmpty.png"), Png(96, 64));
        using var host = new HeadlessHost(new HostOptions { AssetsRoot = dir.Path });

        // The path is relative to AssetsRoot and has no extension. The size comes from the file
        // itself: 96 / 128 = 0.75 and 64 / 128 = 0.5 units.
        var sprite = host.Resources.LoadSprite("SquareImages/SqEmpty");
        Assert.NotNull(sprite);
        Assert.Equal("SqEmpty", sprite.Name);
        Assert.Equal(new PixelRect(0, 0, 96, 64), sprite.Rect);
        Assert.Equal(new Vector2(0.75f, 0.5f), sprite.WorldSize);
        Assert.Null(host.Resources.LoadSprite("SquareImages/Nothing"));
        Assert.Contains(host.Log.Warnings, w => w.Contains("SquareImages/Nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Contributors_add_screen_items_with_clips_and_texts_in_submission_order_within_a_canvas_order()
    {
        using var host = new HeadlessHost();
        var ui = new FakeUi();
        // The registration lasts until it is disposed; the step after this block shows that the
        // contributor's items are then gone from the screen layer.
        using (host.Rendering.AddContributor(ui))
        {
            host.Step();
            var screen = host.Rendering.DrawList.Screen;
            Assert.Equal(3, screen.ItemCount);
            Assert.Equal(DrawItemKind.Quad, screen.Items[0].Kind); // canvas 0 panel
            Assert.Equal(DrawItemKind.Text, screen.Items[1].Kind); // canvas 0 label, clipped
            Assert.Equal("Score", screen.TextOf(screen.Items[1]).Text);
            Assert.Equal(0, screen.TextOf(screen.Items[1]).Clip);
            Assert.Equal(5, screen.Items[2].SortingOrder); // the overlay canvas last
            Assert.True(screen.Clips[0].Contains(new Vector2(150, 150)));
        }
        host.Step();
        Assert.Equal(0, host.Rendering.DrawList.Screen.ItemCount);
    }

    private sealed class FakeUi : IDrawContributor
    {
        public void AddDrawItems(DrawList list)
        {
            var s = list.Screen;
            // Submitted first but with order 5, so it must be drawn last; without this the test
            // could not tell sorting from plain submission order.
            s.AddRect(new Vector2(0, 0), new Vector2(1920, 100), null, Vector2.Zero, Vector2.One, new Color(0.1f, 0.14f, 0.17f, 0.85f), 5);
            s.AddRect(new Vector2(100, 100), new Vector2(300, 200), null, Vector2.Zero, Vector2.One, Color.White, 0);
            var clip = s.AddClip(new Vector2(100, 100), new Vector2(300, 200));
            // AddText returns the live entry, so text and clip can be set after the call and still
            // show up in the list. The clip is an index, 0 for the first one added.
            var t = s.AddText(0);
            t.Text = "Score";
            t.Clip = clip;
        }
    }

    /// <summary>
    /// Rounds to four decimals so that bounds can be compared with Equal.
    /// </summary>
    private static SpriteBounds Round(SpriteBounds b) => new(
        new Vector2(MathF.Round(b.Min.X, 4), MathF.Round(b.Min.Y, 4)), new Vector2(MathF.Round(b.Max.X, 4), MathF.Round(b.Max.Y, 4)));

    /// <summary>
    /// Compares by distance, since turned corners go through float trigonometry and rarely hit
    /// round numbers exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Just enough of a PNG for the loader, which reads the header only.</summary>
    internal static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        byte[] sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        sig.CopyTo(b, 0);
        // The 16 bytes above fill offsets 0 to 15, so width belongs at 16 and height at 20, both
        // big-endian as PNG stores them. The last 9 bytes stay zero.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }
}
