using System.Numerics;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

/// <summary>A headless host at the game's time scale with one screen canvas (1920 × 1080 screen: one UI unit per pixel).</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Host.Time.TimeScale = 1.3f;
        Host.Screen.SetSize(width, height);
        Canvas = UiBuild.Canvas(Host);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.SceneObject;

    public EventSystem Events => Host.UI.Events;

    /// <summary>Clicks the element at its centre and runs the frames of the click plus one.</summary>
    public void Click(SceneObject element)
    {
        Host.Input.Click(element);
        Host.RunFrames(3);
    }

    /// <summary>Clicks a screen pixel and runs the click's frames.</summary>
    public void ClickAt(Vector2 pixel)
    {
        Host.Input.Click(pixel);
        Host.RunFrames(3);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records pointer down and up on its element, like the battle's press effect.</summary>
internal sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<string> Events = [];

    public void OnPointerDown(PointerEvent e) => Events.Add("down");

    public void OnPointerUp(PointerEvent e) => Events.Add("up");
}
