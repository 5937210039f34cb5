using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Pans the camera against the mouse's sideways motion while the button is held, with a soft finish.</summary>
public sealed class CameraController : Component
{
    private readonly float moveSpeed = 10f;
    private readonly float smoothTime = 0.3f;
    private Vector3 velocity = Vector3.Zero;

    protected override void OnFrame()
    {
        if (!Host.Input.PointerHeld)
            return;
        var dt = Time.DeltaTime;
        var goal = Transform.Position - new Vector3(moveSpeed * Host.Input.GetAxis("Mouse X") * dt, 0f, 0f);
        Transform.Position = SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, dt);
    }

    /// <summary>Critically damped approach of <paramref name="goal"/> with time constant <paramref name="time"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float time, float dt)
    {
        if (dt <= 0f)
            return current;
        time = MathF.Max(0.0001f, time);
        var omega = 2f / time;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - goal;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = goal + ((change + temp) * exp);
        // Never pass the goal.
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
