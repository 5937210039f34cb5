using Tervalor.Desktop.Showcase;
using Tervalor.Engine;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>Registers every scene the program can open and picks the first one.</summary>
public static class SceneCatalog
{
    /// <summary>Registers the scenes and returns the name to start in; unknown names are refused before any window opens.</summary>
    public static string Register(Host host, RaylibBackend? backend, DesktopOptions options, Action? quit = null,
        Game.BuildSettings? settings = null, Game.IFlagServerClient? flagServer = null, string? logFolder = null)
    {
        BackendShowcase.Register(host, backend);
        GameWiring.Register(host, backend, quit, settings, flagServer, logFolder);
        if (options.BenchSprites != null) return ShowcaseLayout.SceneName;
        var scene = options.Scene ?? StartScene(host);
        if (!host.Scenes.IsRegistered(scene)) throw new UnknownSceneException(scene);
        return scene;
    }

    /// <summary>The game's first scene; the showcase only when the game registered none.</summary>
    private static string StartScene(Host host) =>
        host.Scenes.IsRegistered(GameWiring.FirstScene) ? GameWiring.FirstScene : ShowcaseLayout.SceneName;
}

public sealed class UnknownSceneException(string scene) : Exception($"there is no scene named \"{scene}\"")
{
    public string Scene { get; } = scene;
}
