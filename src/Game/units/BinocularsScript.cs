using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Two buttons that swing the camera for a second to the unit of one side nearest to it.</summary>
public sealed class BinocularsScript : Component
{
    public const float FocusSeconds = 1f;

    /// <summary>Horizontal offset of the camera from the unit looked at: ahead of a player unit, behind an enemy.</summary>
    public const float FocusOffset = 4.6f;

    private string trgt = "";
    private SceneObject? target;
    private readonly List<SceneObject> candidates = [];

    /// <summary>The tag searched last.</summary>
    public string Searched => trgt;

    /// <summary>The unit found last.</summary>
    public SceneObject? Target => target;

    /// <summary>The unit of that side nearest to the main camera (the first found on a tie), or null.</summary>
    public SceneObject? FindClosestTarget(bool isLeft)
    {
        trgt = Sides.Of(isLeft);
        var camera = Host.Rendering.MainCamera;
        var from = camera != null ? camera.Transform.Position : Vector3.Zero;
        Host.FindAllWithTag(trgt, candidates);
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            var d = Vector3.Distance(c.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    public void FocusLeft() => Focus(true, FocusOffset);

    public void FocusRight() => Focus(false, -FocusOffset);

    private void Focus(bool isLeft, float offsetX)
    {
        target = FindClosestTarget(isLeft);
        if (target == null || Follower is not { } follower)
            return;
        var o = follower.FollowOffset;
        follower.FollowOffset = new Vector3(offsetX, o.Y, o.Z);
        follower.FollowTarget = target;
        CallLater(nameof(StopFocus), FocusSeconds);
    }

    public void StopFocus()
    {
        if (Follower is not { } follower)
            return;
        follower.FollowTarget = null;
        var o = follower.FollowOffset;
        follower.FollowOffset = new Vector3(0f, o.Y, o.Z);
    }

    private ICameraFollow? Follower => Host.Rendering.MainCamera?.SceneObject.GetComponent<ICameraFollow>();
}
