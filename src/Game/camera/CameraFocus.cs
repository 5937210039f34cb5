using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Two buttons that jump the camera to the nearest player unit beyond the right or left edge of the view; they
/// show only while such a unit exists. Sits on the camera, whose position is the reference.
/// </summary>
public sealed class CameraFocus : Component
{
    public SceneObject? buttonRight;
    public SceneObject? buttonLeft;

    private readonly List<SceneObject> found = [];

    protected override void OnStart() => CallRepeating(nameof(CheckSoldier), 3f, 3f);

    public void CheckSoldier()
    {
        buttonRight.OrNone()?.SetActive(FindRight() != null);
        buttonLeft.OrNone()?.SetActive(FindLeft() != null);
    }

    /// <summary>Of the player's units more than 5 to the right, the nearest.</summary>
    public SceneObject? FindRight()
    {
        var x0 = Transform.Position.X + 5f;
        SceneObject? best = null;
        Host.FindAllWithTag(Sides.Left, found);
        foreach (var unit in found)
        {
            var x = unit.Transform.Position.X;
            if (x > x0 && (best == null || x < best.Transform.Position.X))
                best = unit;
        }
        return best;
    }

    /// <summary>Of the player's units more than 10 to the left, the nearest.</summary>
    public SceneObject? FindLeft()
    {
        var x0 = Transform.Position.X - 10f;
        SceneObject? best = null;
        Host.FindAllWithTag(Sides.Left, found);
        foreach (var unit in found)
        {
            var x = unit.Transform.Position.X;
            if (x < x0 && (best == null || x > best.Transform.Position.X))
                best = unit;
        }
        return best;
    }

    public void MoveRight()
    {
        if (FindRight() is { } unit)
            CameraFollow.instance.OrNone()?.FollowCam(unit);
        buttonRight.OrNone()?.SetActive(false);
    }

    public void MoveLeft()
    {
        if (FindLeft() is { } unit)
            CameraFollow.instance.OrNone()?.FollowCam(unit);
        buttonLeft.OrNone()?.SetActive(false);
    }
}
