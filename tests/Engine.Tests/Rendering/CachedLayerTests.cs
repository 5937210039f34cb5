using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Tests.Rendering;

/// <summary>
/// The cached layer's bookkeeping, on a backend whose render textures only note what is drawn into them: a still
/// scene is drawn into tiles once and then shown from them, a change in view draws its tiles anew and one out of
/// view does not, and what the frame's budget leaves over is drawn as usual, cut to its tiles where it reaches into
/// one that is shown. (That the tiles look like the items is the window tests' part.)
/// </summary>
public class CachedLayerTests
{
    // 1920 x 1080 with half a height of 5: 108 pixels per unit, tiles of 256 pixels are 2.37 units across.
    private const float Tile = 256f / 108f;

    private sealed class TileBackend : IBackend, IGraphics, IRenderTextures
    {
        private readonly NullBackend inner = new();
        public readonly List<(PixelRect Region, int Items, Vector2 Min)> Drawn = [];
        public int Created;

        public IGraphics Graphics => this;
        public IInputSource Input => inner.Input;
        public IAudioOutput Audio => inner.Audio;
        public IClock Clock => inner.Clock;
        public IAssetLoader Assets => inner.Assets;

        public void Render(Host host)
        {
        }

        public RenderTexture? Create(int width, int height)
        {
            Created++;
            return new RenderTexture(width, height, new Sprite("(tiles)", width, height));
        }

        public void Draw(RenderTexture target, PixelRect region, DrawLayer world, Vector2 worldMin, Vector2 worldMax) =>
            Drawn.Add((region, world.ItemCount, worldMin));

        public void Release(RenderTexture target)
        {
        }

        public void Dispose() => inner.Dispose();
    }

    private sealed class Scene : IDisposable
    {
        public readonly TileBackend Backend = new();
        public readonly HeadlessHost Host;
        public readonly CachedLayer Layer;
        public readonly Camera Camera;

        public Scene(int bakesPerFrame = 4)
        {
            Host = new HeadlessHost(new HostOptions { Backend = Backend });
            var cameraObject = new SceneObject(Host, "Camera") { Tag = Camera.MainCameraTag };
            Camera = cameraObject.AddComponent<Camera>(c => c.OrthographicSize = 5f);
            Layer = cameraObject.AddComponent<CachedLayer>(c =>
            {
                c.LowestOrder = 1;
                c.HighestOrder = 6;
                c.BakesPerFrame = bakesPerFrame;
            });
            // A grid of flags over the view and past its edges, with something under and over them.
            for (var x = -12f; x <= 12f; x += 1.5f)
            {
                for (var y = -6f; y <= 6f; y += 1.5f)
                    Put(Name(x, y), 1 + (int)(MathF.Abs(x + y) % 6), new Vector2(x, y));
            }
            Put("ground", 0, Vector2.Zero);
            Put("reticle", 10, Vector2.Zero);
        }

        public SpriteRenderer Put(string name, int order, Vector2 at)
        {
            var o = new SceneObject(Host, name);
            o.Transform.Position = new Vector3(at, 0f);
            return o.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = new Sprite("Images/" + name, 128, 128);
                r.SortingOrder = order;
            });
        }

        public SpriteRenderer Flag(float x, float y) => Host.FindByPath(Name(x, y))!.GetComponent<SpriteRenderer>()!;

        private static string Name(float x, float y) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"flag {x} {y}");

        /// <summary>Frames until no tile was drawn anew; how many tiles were drawn on the way.</summary>
        public int Settle()
        {
            var before = Backend.Drawn.Count;
            for (var i = 0; i < 100; i++)
            {
                Host.Step();
                if (Layer.TilesDrawn == 0 && Layer.ItemsDrawnLive == 0)
                    return Backend.Drawn.Count - before;
            }
            Assert.Fail("the tiles never settled");
            return -1;
        }

        public List<string> Drawn()
        {
            var world = Host.Rendering.DrawList.World;
            var names = new List<string>();
            foreach (var item in world.Items)
                names.Add(world.QuadOf(item).Sprite!.Name);
            return names;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_still_scene_is_drawn_into_its_tiles_once_and_then_shown_from_them()
    {
        using var scene = new Scene();
        scene.Host.Step();
        Assert.Equal(4, scene.Layer.TilesDrawn);
        Assert.True(scene.Layer.ItemsDrawnLive > 0, "the tiles not drawn yet show their items as usual");

        var drawn = scene.Settle() + 4;
        Assert.Equal(drawn, scene.Layer.TilesShown);
        Assert.Equal(drawn, scene.Backend.Drawn.Select(d => d.Min).Distinct().Count());
        // 8 × 6 tiles cover the view; each with a flag in view is shown, the flags themselves are not drawn.
        Assert.InRange(drawn, 40, 48);
        var names = scene.Drawn();
        Assert.DoesNotContain(names, n => n.StartsWith("flag", StringComparison.Ordinal));
        Assert.Equal(drawn, names.Count(n => n == "tile"));
        Assert.Equal("ground", names[0]);
        Assert.Equal("reticle", names[^1]);

        scene.Host.RunFrames(10);
        Assert.Equal(drawn, scene.Backend.Drawn.Count);
        Assert.Equal(1, scene.Backend.Created);
    }

    [Theory]
    [InlineData("moved in view", 0f, 0f, true)]
    [InlineData("tinted in view", 3f, 1.5f, true)]
    [InlineData("switched off in view", -4.5f, -3f, true)]
    [InlineData("switched off out of view", 12f, 6f, false)]
    [InlineData("moved out of view", -12f, 0f, false)]
    public void What_changes_in_view_draws_its_tiles_anew_and_nothing_else_does(string change, float x, float y, bool inView)
    {
        using var scene = new Scene();
        scene.Settle();
        var flag = scene.Flag(x, y);
        switch (change)
        {
            case "moved in view":
                flag.Transform.Position += new Vector3(0.01f, 0f, 0f);
                break;
            case "tinted in view":
                flag.Color = new Color(1f, 0.5f, 0.5f, 1f);
                break;
            case "moved out of view":
                flag.Transform.Position += new Vector3(-3f, 0f, 0f);
                break;
            default:
                flag.SceneObject.SetActive(false);
                break;
        }

        var redrawn = scene.Settle();
        if (inView)
            Assert.InRange(redrawn, 1, 4);
        else
            Assert.Equal(0, redrawn);
    }

    [Fact]
    public void Past_the_budget_the_items_are_drawn_as_usual_cut_to_the_tiles_not_shown()
    {
        using var scene = new Scene(bakesPerFrame: 1);
        scene.Settle();
        // Across the border of two tiles, both shown: tinted, both are stale, and only one is drawn anew this frame.
        var across = scene.Put("across", 2, new Vector2(Tile, Tile / 2f));
        scene.Settle();
        across.Color = new Color(0.5f, 1f, 0.5f, 1f);
        scene.Host.Step();

        Assert.Equal(1, scene.Layer.TilesDrawn);
        var world = scene.Host.Rendering.DrawList.World;
        var live = world.Items.ToArray().Where(i => world.QuadOf(i).Sprite?.Name == "across").ToList();
        var quad = world.QuadOf(Assert.Single(live));
        Assert.True(quad.Clip >= 0, "the half in the shown tile would be drawn twice");
        var clip = world.Clips[quad.Clip];
        Assert.Equal(Tile, clip.Min.X, 3);
        Assert.Equal(2f * Tile, clip.Max.X, 3);

        scene.Host.Step();
        Assert.Equal(1, scene.Layer.TilesDrawn);
        Assert.Equal(0, scene.Layer.ItemsDrawnLive);
    }

    [Fact]
    public void A_turned_camera_draws_everything_as_usual()
    {
        using var scene = new Scene();
        scene.Settle();
        scene.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        scene.Host.Step();

        Assert.Equal(0, scene.Layer.TilesShown);
        Assert.DoesNotContain("tile", scene.Drawn());
        Assert.Contains(scene.Drawn(), n => n.StartsWith("flag", StringComparison.Ordinal));
    }
}
