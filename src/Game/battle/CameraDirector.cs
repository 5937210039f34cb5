using System.Collections;
using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>The parts of the battle camera the director works: the main camera, its follower and the button that
/// stops following. The battle manager gives it the scene's; a test can give it its own.</summary>
public interface ICameraRig
{
    /// <summary>The main camera's orthographic size, or null without a camera.</summary>
    float? Size { get; set; }

    /// <summary>The main camera's position, or null without a camera.</summary>
    Vector3? Position { get; set; }

    /// <summary>The camera's follower, or null when it has none.</summary>
    ICameraFollow? Follower { get; }

    /// <summary>Shows or hides the button that stops following.</summary>
    void ShowStopButton(bool shown);
}

/// <summary>
/// The battle camera's director, owned by the battle manager: the zoom out for a large launch and back, the reset
/// after a follow, the stop-following button and the player's switch that turns following off. With that switch on
/// ("CameraOff" = 1) it changes nothing. Zooms run as the owner's timed routines, started through
/// <paramref name="startZoom"/> (from, to).
/// </summary>
public sealed class CameraDirector(ICameraRig rig, Func<int> cameraOff, Action<float, float> startZoom)
{
    /// <summary>Where the camera rests between follows.</summary>
    public const float RestY = -0.76f;

    /// <summary>Every zoom lasts this long in game time and changes the size this many times (plus one).</summary>
    public const float ZoomTime = 1f;
    public const int ZoomSteps = 100;

    private bool zoomRunning;

    /// <summary>The size to return to: the camera's at the battle's start.</summary>
    public float HomeSize { get; set; }

    public bool IsZooming => zoomRunning;

    private bool SwitchedOff => cameraOff() == 1;

    /// <summary>Remembers the camera's size as the one to come back to.</summary>
    public void TakeHomeSize() => HomeSize = rig.Size ?? 0f;

    /// <summary>The follower on or off (the player's switch).</summary>
    public void SetFollowing(bool on)
    {
        if (rig.Follower is { } follower)
            follower.Enabled = on;
    }

    /// <summary>
    /// Moves the size from <paramref name="from"/> to <paramref name="to"/> in <paramref name="steps"/> + 1 changes
    /// over <paramref name="time"/> seconds, reading each frame's length from <paramref name="frameTime"/>. A frame
    /// longer than one step takes several steps at once, so the zoom lasts as long at any frame rate.
    /// </summary>
    public IEnumerator Zoom(float from, float to, float time, int steps, Func<float> frameTime)
    {
        ArgumentNullException.ThrowIfNull(frameTime);
        zoomRunning = true;
        var stepTime = time / steps;
        var t = 0f;
        var clock = 0f;
        while (true)
        {
            rig.Size = from + (Math.Clamp(t, 0f, 1f) * (to - from));
            t += 1f / steps;
            clock -= stepTime;
            while (clock < 0f)
            {
                yield return Wait.NextFrame;
                clock += frameTime();
            }

            if (t > 1f)
            {
                zoomRunning = false;
                yield break;
            }
        }
    }

    /// <summary>Zooms out for a launch (unless a zoom runs already) and shifts the follow offset.</summary>
    public void Resize(float size, float offsetX)
    {
        if (SwitchedOff)
            return;
        if (rig.Follower is { } follower)
        {
            var offset = follower.FollowOffset;
            follower.FollowOffset = new Vector3(offsetX, offset.Y, offset.Z);
        }
        if (!zoomRunning && rig.Size is { } current)
            BeginZoom(current, size);
    }

    /// <summary>Zooms back to the home size (unless a zoom runs), clears the follow offset and brings the camera to
    /// its resting height and depth 0.</summary>
    public void Reset()
    {
        if (SwitchedOff || rig.Size is not { } current || rig.Position is not { } p)
            return;
        if (current != HomeSize && !zoomRunning)
            BeginZoom(current, HomeSize);
        if (rig.Follower is { } follower)
            follower.FollowOffset = Vector3.Zero;
        rig.Position = new Vector3(p.X, RestY, 0f);
    }

    /// <summary>Following has started: offers the button that stops it.</summary>
    public void ShowStopButton()
    {
        if (!SwitchedOff)
            rig.ShowStopButton(true);
    }

    /// <summary>Stops following, hides the button and resets the camera (nothing while the switch holds any value
    /// but 0).</summary>
    public void StopFollowing()
    {
        if (cameraOff() != 0)
            return;
        if (rig.Follower is { } follower)
            follower.FollowTarget = null;
        rig.ShowStopButton(false);
        Reset();
    }

    // Marked at once, so that a second request in the same frame is ignored.
    private void BeginZoom(float from, float to)
    {
        zoomRunning = true;
        startZoom(from, to);
    }
}
