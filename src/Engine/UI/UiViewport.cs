using System.Numerics;

namespace Tervalor.Engine.UI;

/// <summary>
/// Where screen canvases go on the screen. UI units: the reference resolution (1920 × 1080) scaled to the screen's
/// height, so the UI is always 1080 units high and as wide as the screen's aspect gives (1440 at 4:3, 2520 at 21:9).
/// Outside 4:3 … 21:9 the UI keeps the nearest of those aspects and is centred with bars (letterboxing).
/// </summary>
/// <param name="PixelOffset">Screen pixel of the UI's top left corner.</param>
/// <param name="Scale">Screen pixels per UI unit.</param>
/// <param name="Size">The UI's size in UI units.</param>
public readonly record struct UiViewport(Vector2 PixelOffset, float Scale, Vector2 Size)
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public const float MinAspect = 4f / 3f;
    public const float MaxAspect = 21f / 9f;

    public static UiViewport For(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var aspect = (float)w / h;
        Vector2 size;
        float scale;
        if (aspect < MinAspect)
        {
            size = new Vector2(ReferenceHeight * MinAspect, ReferenceHeight);
            scale = w / size.X;
        }
        else
        {
            size = new Vector2(ReferenceHeight * Math.Min(aspect, MaxAspect), ReferenceHeight);
            scale = h / ReferenceHeight;
        }
        var offset = (new Vector2(w, h) - (size * scale)) * 0.5f;
        return new UiViewport(offset, scale, size);
    }

    /// <summary>The UI's area in screen pixels (top left, size).</summary>
    public Vector2 PixelSize => Size * Scale;

    /// <summary>Screen pixel (y down) → UI units (y down, from the UI's top left).</summary>
    public Vector2 ToUi(Vector2 pixel) => (pixel - PixelOffset) / Scale;

    /// <summary>UI units (y down) → screen pixel (y down).</summary>
    public Vector2 ToPixels(Vector2 ui) => (ui * Scale) + PixelOffset;

    /// <summary>Screen pixel → layout space (UI units, y up).</summary>
    public Vector2 ToLayout(Vector2 pixel)
    {
        var u = ToUi(pixel);
        return new Vector2(u.X, Size.Y - u.Y);
    }

    /// <summary>Layout space (y up) → screen pixel.</summary>
    public Vector2 LayoutToPixels(Vector2 layout) => ToPixels(new Vector2(layout.X, Size.Y - layout.Y));
}
