using System.Numerics;

namespace Tervalor.Engine.Raylib;

/// <summary>
/// The main camera's mapping from world units (x right, y up) to window pixels (y down): an orthographic camera
/// whose half height is <c>orthoSize</c>, centred on its position, filling the viewport.
/// </summary>
public static class CameraView
{
    public static Matrix3x2 WorldToWindow(Vector2 cameraPosition, float orthoSize, float rotationDegrees, PixelRect viewport)
    {
        var ppu = viewport.Height / (2f * MathF.Max(orthoSize, 1e-4f));
        return Matrix3x2.CreateTranslation(-cameraPosition)
            * Matrix3x2.CreateRotation(-rotationDegrees * MathF.PI / 180f)
            * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(viewport.X + viewport.Width / 2f, viewport.Y + viewport.Height / 2f);
    }

    public static Matrix3x2 ScreenToWindow(in ViewLayout layout) =>
        Matrix3x2.CreateScale(layout.UiScale) * Matrix3x2.CreateTranslation(layout.Viewport.X, layout.Viewport.Y);
}
