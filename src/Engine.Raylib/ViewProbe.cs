using System.Numerics;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Renders the world as the main camera sees it into a 1 × 1 render texture and reads the colour back (the world
/// map's sea test). The one pixel covers what one window pixel at the view's centre covers, so the answer is the
/// colour at the centre and not a blur of the whole view.
/// </summary>
public sealed class ViewProbe : IDisposable
{
    private RenderTexture2D target;
    private bool loaded;

    public Rgba Sample(QuadRenderer renderer, DrawList world, Vector2 cameraPosition, float orthoSize,
        float rotationDegrees, Rgba background, DrawPass pass = DrawPass.World)
    {
        if (!loaded)
        {
            target = LoadRenderTexture(1, 1);
            loaded = true;
        }
        var saved = renderer.Layout;
        var savedView = renderer.WorldToWindow;
        float windowHeight = Math.Max(1, saved.Viewport.Height);
        var onePixel = new PixelRect(0, 0, 1, 1);
        try
        {
            renderer.Layout = saved with { Viewport = onePixel };
            renderer.WorldToWindow = CameraView.WorldToWindow(cameraPosition, orthoSize / windowHeight, rotationDegrees, onePixel);
            BeginTextureMode(target);
            ClearBackground(new Color(background.R, background.G, background.B, background.A));
            renderer.Render(world, pass);
            EndTextureMode();
        }
        finally
        {
            renderer.Layout = saved;
            renderer.WorldToWindow = savedView;
        }
        var img = LoadImageFromTexture(target.Texture);
        var c = GetImageColor(img, 0, 0);
        UnloadImage(img);
        return new Rgba(c.R, c.G, c.B, c.A);
    }

    public void Dispose()
    {
        if (loaded) UnloadRenderTexture(target);
        loaded = false;
    }
}

public static class Screenshot
{
    /// <summary>Writes the frame just drawn (call after EndDrawing) as a PNG at exactly this path.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        var img = LoadImageFromScreen();
        bool ok = ExportImage(img, full);
        UnloadImage(img);
        return ok;
    }
}
