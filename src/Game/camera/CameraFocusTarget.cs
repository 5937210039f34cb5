using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Follows a target sideways like <see cref="CameraFollow"/>, after each frame instead of each physics step.</summary>
public sealed class CameraFocusTarget : Component
{
    public SceneObject? target;
    public float smoothSpeed = 0.125f;
    public Vector3 offset;

    private Vector3 desiredPosition;
    private Vector3 smoothedPosition;

    protected override void OnAfterFrame()
    {
        if (!target.IsAlive())
            return;
        var p = Transform.Position;
        desiredPosition = new Vector3(target.Transform.Position.X + offset.X, p.Y, p.Z);
        smoothedPosition = p + ((desiredPosition - p) * Math.Clamp(smoothSpeed, 0f, 1f));
        Transform.Position = smoothedPosition;
    }
}
