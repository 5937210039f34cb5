using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

using static Raylib_cs.Raylib;

/// <summary>
/// The renderer's shortcuts must not change the look: big opaque quads unblended, world quads of one order and
/// depth grouped by atlas page, draws pulled forward over others they do not overlap to share a texture, and the
/// pictures taken from the generator's premultiplied atlas pages. The real battle is drawn the plain way (every
/// picture from its own file, every quad blended in the engine's exact order) and the quick way, in hidden windows
/// of the test process, and the two pictures are compared pixel by pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickDrawingTests
{
    private const int Frames = 60 * 8; // units walk, fight, fall and lie as ragdolls

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)] // every eighth unit a machine
    public void The_battle_looks_the_same_drawn_plainly_from_single_pictures_and_quickly_from_the_atlas(bool machines)
    {
        var name = machines ? "battle-with-machines" : "battle";
        var (reference, w, h, plainQuads, plainFill) = DrawBattle(useAtlas: false, plain: true, machines, name + "-drawn-plainly.png", out _, out _);
        var (quick, qw, qh, quickQuads, quickFill) = DrawBattle(useAtlas: true, plain: false, machines, name + "-drawn-quickly.png", out var stats, out var atlasPages);
        Assert.Equal((w, h), (qw, qh));
        Assert.Equal(plainQuads, quickQuads); // the same battle, frame for frame
        Assert.True(atlasPages >= 3, $"only {atlasPages} atlas pages in use");
        int differing = 0, worst = 0;
        for (var i = 0; i < reference.Length; i++)
        {
            var d = Math.Max(Math.Abs(reference[i].R - quick[i].R), Math.Max(Math.Abs(reference[i].G - quick[i].G), Math.Abs(reference[i].B - quick[i].B)));
            worst = Math.Max(worst, d);
            if (d > 2) differing++;
        }
        // Rounding in blending may move a channel by a step or two; a changed layer order or a wrong picture
        // would show as blocks.
        Assert.True(differing <= w * h / 1000, $"{differing} of {w * h} pixels differ by more than 2 (worst {worst})");
        Assert.True(stats.Quads > 200, $"only {stats.Quads} quads drawn");
        Assert.True(stats.Batches < 40, $"{stats.Batches} texture and state switches in one frame");
        // What opaque ground, hills and fills cover is not drawn (on a software renderer, fill is most of a frame):
        // the sky under the hills and the fills under the ground come to more than half a screen.
        Assert.True(quickFill < plainFill - (w * h / 2.0), $"quick drawing fills {quickFill / (w * h):F2} screens of pixels, plain {plainFill / (w * h):F2}");
    }

    private static (Raylib_cs.Color[] Pixels, int Width, int Height, int Quads, double Fill) DrawBattle(bool useAtlas, bool plain, bool machines, string name,
        out DrawStats stats, out int atlasPages)
    {
        var assets = AssetRoot.Locate();
        var data = Directory.CreateTempSubdirectory("tervalor-quick-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Hidden = true }, assets, ConsoleBackendLog.Instance)
            {
                UseAtlas = useAtlas,
            };
            using var host = new Host(new HostOptions { Backend = backend, AssetsRoot = assets, DataDirectory = data, Seed = 7 });
            backend.UseLog(host.Log);
            GameWiring.Register(host, backend);
            backend.Open();
            GameWiring.BeforeFirstScene(host);
            BattleSimulator.PrepareStore(host.Store, new SimulationOptions { AssetsRoot = assets, Mission = 10 });
            host.Scenes.LoadNow(MainSceneBuilder.SceneName);
            var keeper = new FieldKeeper(host, 60) { Machines = machines };
            for (var i = 0; i < Frames; i++)
            {
                keeper.Update();
                host.Step(1f / 60f);
            }
            Assert.True(keeper.Full, $"the field holds {keeper.Left} + {keeper.Right} units");

            backend.Renderer.Plain = plain;
            var coverage = backend.Renderer.Coverage = new PixelCoverage();
            backend.Render(host);
            coverage.Keep(); // the last frame's draw list, drawn again the chosen way
            // The sky paints every pixel, so the quick way leaves the clear out; stale pixels would show above.
            Assert.Equal(!plain, backend.Renderer.SkippedClear);
            stats = backend.LastDrawStats;
            atlasPages = backend.Textures.AtlasPagesLoaded;
            Directory.CreateDirectory(ProgramRunner.ScreenshotDir);
            var image = LoadImageFromScreen();
            try
            {
                ExportImage(image, Path.Combine(ProgramRunner.ScreenshotDir, name));
                var pixels = new Raylib_cs.Color[image.Width * image.Height];
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = GetImageColor(image, x, y);
                return (pixels, image.Width, image.Height, stats.Quads + stats.Hidden, coverage.Pictures().Sum(p => p.Blended + p.Opaque));
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
