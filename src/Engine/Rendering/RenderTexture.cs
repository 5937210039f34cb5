using System.Numerics;

namespace Tervalor.Engine.Rendering;

/// <summary>
/// A picture the backend draws into and that sprites then show (its <see cref="Sprite"/>, or regions of it). Made by
/// the backend's <see cref="IRenderTextures"/>; headless runs have none.
/// </summary>
public sealed class RenderTexture
{
    /// <param name="sprite">The whole texture as a sprite, rows from the top like every other picture's.</param>
    public RenderTexture(int width, int height, Sprite sprite)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(sprite);
        Width = width;
        Height = height;
        Sprite = sprite;
    }

    public int Width { get; }

    public int Height { get; }

    public Sprite Sprite { get; }

    /// <summary>The backend's own handle.</summary>
    public object? Handle { get; set; }
}

/// <summary>
/// Drawing into pictures (render to texture), offered by backends that can. What is drawn into a texture looks as it
/// would in the window at the same pixels per unit: the same order, blending and text.
/// </summary>
public interface IRenderTextures
{
    /// <summary>A new texture of transparent pixels, or null when none can be made (too big, out of memory).</summary>
    RenderTexture? Create(int width, int height);

    /// <summary>Clears <paramref name="region"/> of <paramref name="target"/> to transparent and draws
    /// <paramref name="world"/> into it, the world box from <paramref name="worldMin"/> to <paramref name="worldMax"/>
    /// filling the region (x right, y up, as the camera shows it).</summary>
    void Draw(RenderTexture target, PixelRect region, DrawLayer world, Vector2 worldMin, Vector2 worldMax);

    /// <summary>Gives the texture back (the backend may hand it out again): its sprite must not be drawn afterwards.</summary>
    void Release(RenderTexture target);
}
