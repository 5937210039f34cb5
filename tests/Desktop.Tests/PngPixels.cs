/*
 * Loads a picture through raylib and copies it into a managed array, so that window tests can
 * count colours in a screenshot.
 */
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop.Tests;

using static Raylib_cs.Raylib;

/// <summary>A PNG read into memory (raylib reads pictures without a window).</summary>
public sealed class PngPixels
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Rgba[] pixels;

    public PngPixels(string path)
    {
        var img = LoadImage(path);
        // raylib reports a failed load as an empty image, not as an exception.
        if (img.Width <= 0) throw new InvalidDataException($"cannot read {path}");
        Width = img.Width;
        Height = img.Height;
        pixels = new Rgba[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = GetImageColor(img, x, y);
                pixels[y * Width + x] = new Rgba(c.R, c.G, c.B, c.A);
            }
        }
        // Frees raylib's native memory; the copied pixels stay usable.
        UnloadImage(img);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Coordinates outside the picture read the nearest edge pixel.
    /// </summary>
    public Rgba this[int x, int y] => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>
    /// Includes x0 and y0 but not x1 and y1, and is clipped to the picture, so a box wholly outside
    /// yields nothing.
    /// </summary>
    public IEnumerable<Rgba> Region(int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                yield return pixels[y * Width + x];
        }
    }

    /// <summary>
    /// Compares each channel separately, limits included, and ignores alpha.
    /// </summary>
    public static bool Near(Rgba a, Rgba b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
