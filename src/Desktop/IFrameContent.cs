using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>What the window shows: advanced once a frame, then described as a draw list.</summary>
public interface IFrameContent : IDisposable
{
    /// <summary>The frame rate asked for; 0 means as fast as possible.</summary>
    int TargetFrameRate { get; }

    /// <summary>The world's clear colour this frame.</summary>
    Rgba Background { get; }

    /// <summary>Set by the content when it wants the program to end (the game's quit).</summary>
    bool QuitRequested { get; }

    void Start(DesktopBackend backend);

    void Frame(InputFrame input, double realDelta);

    /// <summary>Fills the draw list and sets the camera of the renderer.</summary>
    void Draw(DrawList list, QuadRenderer renderer);
}
