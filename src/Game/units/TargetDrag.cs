using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// How the player puts the aiming marker into place: it sits on the marker's grip (a world canvas the pointer hits,
/// so grabbing the marker neither drags the view nor selects a unit), follows the pointer while dragged, and jumps
/// to a tap on the field (a press and release with the view left where it was). A marker that opens out of sight
/// comes to the middle of the view.
/// </summary>
public sealed class TargetDrag : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>A press that moved the view by less than this is a tap.</summary>
    public const float TapSlop = 0.5f;

    /// <summary>The marker's root (set in the scene).</summary>
    public SceneObject? marker;

    private Vector3 grabOffset;
    private bool pressOnField;
    private float pressCameraX;

    protected override void OnEnabled()
    {
        pressOnField = false;
        var camera = Host.Rendering.MainCamera;
        if (!marker.IsAlive() || camera == null)
            return;
        var p = marker.Transform.Position;
        var view = camera.Transform.Position.X;
        if (MathF.Abs(p.X - view) > camera.HalfWidth * 0.8f)
            marker.Transform.Position = new Vector3(view, p.Y, p.Z);
    }

    public void OnPointerDown(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (marker.IsAlive() && WorldAt(e.Position) is { } at)
            grabOffset = marker.Transform.Position - new Vector3(at.X, at.Y, marker.Transform.Position.Z);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.Used = true;
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.Used = true;
        MoveTo(e.Position, grabOffset);
    }

    public void OnEndDrag(PointerEvent e)
    {
    }

    protected override void OnFrame()
    {
        var input = Host.Input;
        var camera = Host.Rendering.MainCamera;
        if (camera == null)
            return;
        if (input.PointerDown)
        {
            pressOnField = !Host.UI.Events.IsPointerOverUI(input.PointerPosition);
            pressCameraX = camera.Transform.Position.X;
        }
        if (input.PointerUp && pressOnField)
        {
            pressOnField = false;
            if (MathF.Abs(camera.Transform.Position.X - pressCameraX) < TapSlop)
                MoveTo(input.PointerPosition, Vector3.Zero);
        }
    }

    private void MoveTo(Vector2 screen, Vector3 offset)
    {
        if (!marker.IsAlive() || WorldAt(screen) is not { } at)
            return;
        var z = marker.Transform.Position.Z;
        marker.Transform.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, z);
    }

    private Vector3? WorldAt(Vector2 screen) => Host.Rendering.MainCamera?.ScreenToWorld(screen);
}
