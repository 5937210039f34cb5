using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>Moves its object along x by a share of the camera's movement after every frame (a negative lag
/// follows the camera: −0.3 keeps up by 30 %).</summary>
public class Parallax : Component
{
    public float _lagAmount;

    private Camera? _camera;
    private Vector3 _previousCameraPosition;
    private Vector3 _targetPosition;
    private Vector3 movement;

    public float ParallaxAmount => _lagAmount;

    protected override void OnCreate() => _camera = Host.Rendering.MainCamera;

    protected override void OnStart()
    {
        _camera ??= Host.Rendering.MainCamera;
        if (_camera != null)
            _previousCameraPosition = _camera.Transform.Position;
    }

    protected override void OnAfterFrame()
    {
        if (_camera == null || _camera.IsDestroyed)
            return;
        var now = _camera.Transform.Position;
        movement = now - _previousCameraPosition;
        _previousCameraPosition = now;
        if (movement.LengthSquared() < 1e-10f)
            return;
        var p = Transform.Position;
        _targetPosition = new Vector3(p.X - (movement.X * _lagAmount), p.Y, p.Z);
        Transform.Position = _targetPosition;
    }
}
