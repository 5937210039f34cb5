/*
 * Glides the camera in a straight line, at an even pace, to where a target stood when
 * FocusOnTarget was called. That call stores both end points and raises isFocusing; OnFrame then
 * moves the camera until focusTime has passed or the target is gone. A request made during a glide
 * is refused, not queued.
 */
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>A timed glide of the camera to a target (the world map centres a country with it).</summary>
public sealed class CameraFocusCenter : Component
{
    private SceneObject? target;
    private Vector3 initialPosition;
    private Vector3 targetPosition;
    private float focusTimer;
    private bool isFocusing;

    public float focusTime = 1f;

    public bool IsFocusing => isFocusing;

    protected override void OnStart()
    {
        var p = Transform.Position;
        initialPosition = new Vector3(p.X, p.Y, 0f);
    }

    public void FocusOnTarget(SceneObject? t)
    {
        if (isFocusing)
        {
            Log.Warning("Already focusing on a target!");
            return;
        }
        if (t == null)
        {
            Log.Warning("New focus target is null!");
            return;
        }
        target = t;
        targetPosition = new Vector3(t.Transform.Position.X, t.Transform.Position.Y, 0f);
        var p = Transform.Position;
        initialPosition = new Vector3(p.X, p.Y, 0f);
        focusTimer = 0f;
        isFocusing = true;
    }

    protected override void OnFrame()
    {
        if (!isFocusing)
            return;
        // The target is needed only for this check: if it dies, the glide ends wherever the camera
        // has got to.
        if (!target.IsAlive())
        {
            Log.Warning("Focus target is null!");
            isFocusing = false;
            return;
        }
        focusTimer += Time.DeltaTime;
        // A zero glide time jumps at once.
        var p = focusTime > 0f ? Math.Clamp(focusTimer / focusTime, 0f, 1f) : 1f;
        // Measured from the stored start, not the current position: from x 2 to x 10 in 1 s, 0.25
        // s gives x 4.
        var at = initialPosition + ((targetPosition - initialPosition) * p);
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        if (p >= 1f)
        {
            isFocusing = false;
            target = null;
        }
    }
}
