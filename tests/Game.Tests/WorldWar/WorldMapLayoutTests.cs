using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.WorldWar;

/// <summary>
/// The world map's panels and buttons on every window shape the game supports, 4:3 to 21:9: all on screen, and none
/// on top of another. The pieces that take turns in one place (select and cancel, the two attack buttons, the air
/// button and its countdown, the two reticles, the hint and the no-connection notice over it) are all shown here and
/// each checked against everything else.
/// </summary>
public sealed class WorldMapLayoutTests
{
    private const string Canvas = MenuKit.CanvasName + "/";

    /// <summary>Each row: the pieces that share one place and are never shown together.</summary>
    private static readonly string[][] Places =
    [
        [WorldMapSceneBuilder.BackPath],
        [Canvas + MenuKit.HeaderName + "/TitlePlate"],
        [Canvas + WorldMapSceneBuilder.PlayerPanelName],
        [Canvas + WorldMapSceneBuilder.HintName, Canvas + WorldMapSceneBuilder.NoInternetName],
        [WorldMapSceneBuilder.ReticlePath, WorldMapSceneBuilder.ReticleAirPath],
        [Canvas + WorldMapSceneBuilder.TargetPanelName],
        [WorldMapSceneBuilder.SelectPath, WorldMapSceneBuilder.CancelPath],
        [WorldMapSceneBuilder.AttackPath, WorldMapSceneBuilder.AttackPassivePath],
        [WorldMapSceneBuilder.AirPath, WorldMapSceneBuilder.AirSelectedPath],
    ];

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void Nothing_is_cut_off_or_covered(int width, int height)
    {
        using var screen = WorldMapScreen.Open(prepare: s => s.SetInt(PersistentKeys.wwAirButtonTimeSec, 90));
        var host = screen.Host;
        host.Screen.SetSize(width, height);
        foreach (var path in Places.SelectMany(p => p))
        {
            screen.Find(path).SetActive(true);
        }

        host.UI.Layout();
        var boxes = Places.Select(place => place.Select(path =>
        {
            var (at, size) = UiRect.Of(screen.Find(path)).ScreenRect!.Value;
            return (Path: path, Min: at, Max: at + size);
        }).ToArray()).ToArray();

        foreach (var (path, min, max) in boxes.SelectMany(b => b))
        {
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"{path} at {min}-{max} leaves the {width}x{height} view");
        }

        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                foreach (var a in boxes[i])
                {
                    foreach (var b in boxes[j])
                    {
                        Assert.False(Overlap(a.Min, a.Max, b.Min, b.Max), $"{a.Path} and {b.Path} overlap at {width}x{height}");
                    }
                }
            }
        }
    }

    private static bool Overlap(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1) => a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
}
