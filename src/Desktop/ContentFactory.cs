/*
 * Picks the window's content from the parsed options and throws UnknownSceneException for a scene
 * name other than the showcase's.
 */
using Tervalor.Desktop.Showcase;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>Chooses what the window shows from the command line.</summary>
public static class ContentFactory
{
    public static IFrameContent Create(DesktopOptions options, IBackendLog log)
    {
        // Tested before the scene name, so with a sprite count set, even 0, a wrong name is not
        // refused.
        if (options.BenchSprites is int sprites) return new RawShowcase(sprites);
        string scene = options.Scene ?? ShowcaseLayout.SceneName;
        if (scene == ShowcaseLayout.SceneName) return new RawShowcase(0);
        throw new UnknownSceneException(scene);
    }
}

public sealed class UnknownSceneException(string scene) : Exception($"there is no scene named \"{scene}\"")
{
    public string Scene { get; } = scene;
}
