using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// On the main camera: glides the camera sideways after one unit, a share of the remaining gap per physics step.
/// Units ask for it to show the player their moment and release it when that is over.
/// </summary>
public sealed class CameraFollow : Component, ICameraFollow
{
    public static CameraFollow? instance
    {
        get => GameSession.CurrentOrNull?.cameraFollow;
        set => GameSession.Current.cameraFollow = value;
    }

    public SceneObject? target;

    /// <summary>Share of the remaining gap closed per physics step, limited to [0, 1].</summary>
    public float smoothSpeed = 0.125f;

    /// <summary>Only x is used: how far from the target the camera stays.</summary>
    public Vector3 offset;

    public Vector3 desiredPosition;
    public Vector3 smoothedPosition;

    public SceneObject? FollowTarget
    {
        get => target;
        set => target = value;
    }

    public Vector3 FollowOffset
    {
        get => offset;
        set => offset = value;
    }

    protected override void OnCreate() => SingleInstance.Claim(ref GameSession.Of(Host).cameraFollow, this);

    /// <summary>How far the camera rises when it starts following this object (big strikes are seen from higher).</summary>
    public static float LiftFor(string name)
    {
        if (name.Contains("aircraft_type4", StringComparison.Ordinal) || name.Contains("aircraft_type5", StringComparison.Ordinal))
            return 2f;
        if (name.Contains("ballistics_type4", StringComparison.Ordinal) || name.Contains("ballistics_type5", StringComparison.Ordinal))
            return 1.3f;
        return 0f;
    }

    public void FollowCam(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var lift = LiftFor(go.Name);
        if (lift != 0f)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + lift, 0f);
        }
        GameManager.instance.OrNone()?.ShowCam();
        target = go;
    }

    public void StopFollowCam()
    {
        var manager = GameManager.instance.OrNone();
        if (manager == null)
        {
            target = null;
            return;
        }
        manager.CloseCam();
        manager.CameraReset();
    }

    protected override void OnPhysicsStep()
    {
        if (target == null)
            return;
        if (!target.IsAlive())
        {
            // A destroyed unit leaves nothing to watch.
            target = null;
            return;
        }
        var p = Transform.Position;
        desiredPosition = new Vector3(target.Transform.Position.X + offset.X, p.Y, p.Z);
        smoothedPosition = p + ((desiredPosition - p) * Math.Clamp(smoothSpeed, 0f, 1f));
        Transform.Position = smoothedPosition;
    }
}
