using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

namespace Tervalor.Desktop.Tests;

using static Raylib_cs.Raylib;

/// <summary>
/// The renderer's shortcuts (big opaque quads unblended, world quads of one order and depth grouped by atlas
/// page) must not change the look: the real battle, drawn the plain way and the quick way from the same frame,
/// in a hidden window of the test process.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickDrawingTests
{
    [WindowFact]
    public void The_battle_looks_the_same_drawn_plainly_and_quickly()
    {
        var assets = AssetRoot.Locate();
        var data = Directory.CreateTempSubdirectory("tervalor-quick-").FullName;
        try
        {
            using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, Hidden = true }, assets, ConsoleBackendLog.Instance);
            using var host = new Host(new HostOptions { Backend = backend, AssetsRoot = assets, DataDirectory = data, Seed = 7 });
            backend.UseLog(host.Log);
            GameWiring.Register(host, backend);
            backend.Open();
            GameWiring.BeforeFirstScene(host);
            BattleSimulator.PrepareStore(host.Store, new SimulationOptions { AssetsRoot = assets, Mission = 10 });
            host.Scenes.LoadNow(MainSceneBuilder.SceneName);
            var keeper = new FieldKeeper(host, 60);
            for (var i = 0; i < 60 * 8; i++) // units walk, fight, fall and lie as ragdolls
            {
                keeper.Update();
                host.Step(1f / 60f);
            }
            Assert.True(keeper.Full, $"the field holds {keeper.Left} + {keeper.Right} units");

            var (plain, w, h) = Draw(backend, host, plain: true, "battle-drawn-plainly.png");
            var (quick, _, _) = Draw(backend, host, plain: false, "battle-drawn-quickly.png");
            int differing = 0, worst = 0;
            for (var i = 0; i < plain.Length; i++)
            {
                var d = Math.Max(Math.Abs(plain[i].R - quick[i].R), Math.Max(Math.Abs(plain[i].G - quick[i].G), Math.Abs(plain[i].B - quick[i].B)));
                worst = Math.Max(worst, d);
                if (d > 2) differing++;
            }
            // Rounding in blending may move a channel by a step or two; a changed layer order would show as blocks.
            Assert.True(differing <= w * h / 1000, $"{differing} of {w * h} pixels differ by more than 2 (worst {worst})");
            Assert.True(backend.LastDrawStats.Quads > 200, $"only {backend.LastDrawStats.Quads} quads drawn");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static (Raylib_cs.Color[] Pixels, int Width, int Height) Draw(RaylibBackend backend, Host host, bool plain, string name)
    {
        backend.Renderer.Plain = plain;
        backend.Render(host); // the same frame's draw list, drawn again
        Directory.CreateDirectory(ProgramRunner.ScreenshotDir);
        var image = LoadImageFromScreen();
        try
        {
            ExportImage(image, Path.Combine(ProgramRunner.ScreenshotDir, name));
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = GetImageColor(image, x, y);
            return (pixels, image.Width, image.Height);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
