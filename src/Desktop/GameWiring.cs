using Tervalor.Engine;
using Tervalor.Engine.Raylib;
using Tervalor.Game;

namespace Tervalor.Desktop;

/// <summary>Connects the game to a host and the window: settings, start-up, scenes, pixel reads.</summary>
public static class GameWiring
{
    /// <summary>The scene a player lands in.</summary>
    public const string FirstScene = SceneCatalogue.FirstScene;

    /// <param name="quit">Closes the program after the current frame (the game's quit).</param>
    /// <param name="settings">The build settings; null: read from the assets, the user's config and the environment.</param>
    /// <param name="flagServer">The world map's flag server; null: the one the settings name.</param>
    /// <param name="logFolder">The folder of the run's log files, shown in the options.</param>
    public static void Register(Host host, RaylibBackend? backend, Action? quit = null, BuildSettings? settings = null,
        IFlagServerClient? flagServer = null, string? logFolder = null) =>
        TervalorGame.Register(host, new GameOptions
        {
            Settings = settings,
            FrameRateSink = backend == null ? null : rate => backend.TargetFrameRate = rate,
            TexturePixels = backend == null ? null : path => ReadPixels(backend, path),
            Quit = quit,
            Window = backend == null ? null : new DesktopGameWindow(backend),
            OpenFolder = backend == null ? null : backend.OpenFolder,
            LogFolder = logFolder,
            FlagServer = flagServer,
        });

    /// <summary>Runs the once-per-run start-up; call after the window is open, before the first scene.</summary>
    public static void BeforeFirstScene(Host host) => TervalorGame.StartUp(host);

    private static Color[]? ReadPixels(RaylibBackend backend, string path)
    {
        var pixels = backend.Textures.ReadPixels(path, out _, out _);
        if (pixels == null)
        {
            return null;
        }
        var colors = new Color[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            colors[i] = Color.FromBytes(p.R, p.G, p.B, p.A);
        }
        return colors;
    }
}
