using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>A one-time glide along x that slows to a stop; <see cref="Move"/> and <see cref="Stop"/> are bound to
/// scene events. The speed is never restored, so a later <see cref="Move"/> does not glide again.</summary>
public class ObjectMovement : Component
{
    public float moveSpeed = 2f;
    public float deceleration = 0.1f;
    public bool isMoving;

    public void Move() => isMoving = true;

    public void Stop() => isMoving = false;

    protected override void OnPhysicsStep()
    {
        if (!isMoving)
            return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (moveSpeed * Time.FixedDeltaTime), p.Y, p.Z);
        moveSpeed = MathF.Max(moveSpeed - deceleration, 0f);
    }
}
