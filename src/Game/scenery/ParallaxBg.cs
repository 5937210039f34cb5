using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>A picture layer that slides with the camera: 1 keeps it still on screen (the sky), less lets the
/// field pass in front of it.</summary>
public class ParallaxBg : Component
{
    public float AmountOfParallax;

    /// <summary>The camera followed; the main camera when the scene sets none.</summary>
    public Camera? MainCamera;

    private Vector3 _previousCamPos;

    protected override void OnStart()
    {
        MainCamera ??= Host.Rendering.MainCamera;
        if (MainCamera != null)
            _previousCamPos = MainCamera.Transform.Position;
    }

    protected override void OnAfterFrame()
    {
        if (MainCamera == null || MainCamera.IsDestroyed)
            return;
        var now = MainCamera.Transform.Position;
        var dx = (now.X - _previousCamPos.X) * AmountOfParallax;
        if (dx != 0f)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X + dx, p.Y, p.Z);
        }
        _previousCamPos = now;
    }
}
