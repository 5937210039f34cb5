using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// What the battle needs of the main camera's follow component: switching it on and off, the unit it follows and
/// the offset it keeps. The battle manager and the spawner reach it through the main camera's object, so a scene
/// without a follower simply does not follow.
/// </summary>
public interface ICameraFollow
{
    /// <summary>False while the player has switched following off.</summary>
    bool Enabled { get; set; }

    /// <summary>The followed unit, or null.</summary>
    SceneObject? FollowTarget { get; set; }

    /// <summary>Offset from the followed unit (the x is shifted for launches).</summary>
    Vector3 FollowOffset { get; set; }

    /// <summary>Starts following <paramref name="go"/>.</summary>
    void FollowCam(SceneObject go);
}
