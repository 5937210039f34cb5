using Tervalor.Engine;
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Showcase;

/// <summary>
/// The "BackendShowcase" scene: what the desktop backend can draw, kept for the window tests and the frame-time
/// benchmark. One scene object carries the clock of the show; the drawing is the backend's own draw source.
/// </summary>
public static class BackendShowcase
{
    /// <summary>Extra sprites drawn for the benchmark (0 in the scene players and tests see).</summary>
    public static int ExtraSprites { get; set; }

    public static void Register(Host host, RaylibBackend? backend)
    {
        host.Scenes.Register(ShowcaseLayout.SceneName, h =>
        {
            var root = new SceneObject(h, "Showcase");
            var driver = root.AddComponent<ShowcaseDriver>();
            driver.ExtraSprites = ExtraSprites;
        });
        if (backend != null && !backend.DrawSources.OfType<ShowcaseDrawSource>().Any())
            backend.DrawSources.Add(new ShowcaseDrawSource());
    }
}

/// <summary>Moves the show on: its time runs on game time, so pausing the game freezes it.</summary>
public sealed class ShowcaseDriver : Component
{
    public int ExtraSprites;

    public float ShowTime { get; private set; }

    protected override void OnFrame() => ShowTime += Time.DeltaTime;
}
