using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Tap to select in battle: a press and release during which the view moved less than half a unit (a tap, not a drag
/// of the view) selects the player's unit nearest to the pointer, however far, unless the pointer is over the
/// screen's buttons. While the aiming marker shows, a tap places the marker instead and selects nothing.
/// </summary>
public sealed class ClickDetector : Component
{
    /// <summary>A press that moved the camera less than this in x is a tap.</summary>
    public const float TapSlop = 0.5f;

    /// <summary>The aiming marker (set in the scene); taps belong to it while it shows.</summary>
    public SceneObject? aimingMarker;

    public Vector2 mousepos1;
    public Vector2 mousepos2;

    private readonly List<SceneObject> units = [];

    protected override void OnFrame()
    {
        var input = Host.Input;
        var camera = Host.Rendering.MainCamera;
        if (camera == null)
            return;
        var at = camera.Transform.Position;
        if (input.PointerDown)
            mousepos1 = new Vector2(at.X, at.Y);
        if (!input.PointerUp)
            return;
        mousepos2 = new Vector2(at.X, at.Y);
        if (MathF.Abs(mousepos2.X - mousepos1.X) >= TapSlop || (aimingMarker.IsAlive() && aimingMarker.ActiveInHierarchy))
            return;
        var world = camera.ScreenToWorld(input.PointerPosition);
        var nearest = Nearest(new Vector2(world.X, world.Y));
        if (nearest != null && !Host.UI.Events.IsPointerOverUI(input.PointerPosition))
            GameManager.instance.OrNone()?.SelectObject(nearest);
    }

    private SceneObject? Nearest(Vector2 p)
    {
        Host.FindAllWithTag(Sides.Left, units);
        SceneObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var unit in units)
        {
            var u = unit.Transform.Position;
            var d = Vector2.DistanceSquared(new Vector2(u.X, u.Y), p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = unit;
            }
        }
        units.Clear();
        return best;
    }
}
