using System.Numerics;

namespace Tervalor.Engine.Raylib;

/// <summary>A rectangle in whole window pixels, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>
/// Where the game is drawn inside the window and how big the UI is. The UI is authored at 1920 × 1080 and
/// scales with the window's height; any aspect from 4:3 to 21:9 fills the window, anything beyond gets black bars.
/// </summary>
public readonly record struct ViewLayout(PixelRect Viewport, float UiScale, Vector2 UiSize)
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public const float NarrowestAspect = 4f / 3f;
    public const float WidestAspect = 21f / 9f;

    public static ViewLayout Compute(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new ViewLayout(new PixelRect(0, 0, 0, 0), 1f, new Vector2(ReferenceWidth, ReferenceHeight));

        int w = windowWidth, h = windowHeight, x = 0, y = 0;
        var aspect = (float)windowWidth / windowHeight;
        if (aspect > WidestAspect)
        {
            w = Math.Min(windowWidth, (int)MathF.Round(windowHeight * WidestAspect));
            x = (windowWidth - w) / 2;
        }
        else if (aspect < NarrowestAspect)
        {
            h = Math.Min(windowHeight, (int)MathF.Round(windowWidth / NarrowestAspect));
            y = (windowHeight - h) / 2;
        }

        var scale = h / ReferenceHeight;
        return new ViewLayout(new PixelRect(x, y, w, h), scale, new Vector2(w / scale, ReferenceHeight));
    }

    /// <summary>Window pixels to UI reference units (origin at the viewport's top left, y down).</summary>
    public Vector2 WindowToUi(Vector2 window) =>
        new((window.X - Viewport.X) / UiScale, (window.Y - Viewport.Y) / UiScale);

    public Vector2 UiToWindow(Vector2 ui) => new(Viewport.X + ui.X * UiScale, Viewport.Y + ui.Y * UiScale);

    /// <summary>Window pixels to viewport pixels (origin at the viewport's top left, y down).</summary>
    public Vector2 WindowToViewport(Vector2 window) => new(window.X - Viewport.X, window.Y - Viewport.Y);
}
