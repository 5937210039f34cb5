using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// On the battle's main camera: the player drags the battlefield with the mouse or a finger. The point grabbed
/// stays under the pointer, a drag ends following, and the camera never leaves the range between the two ends
/// of the field. A press that lands on the screen's buttons is not a drag.
/// </summary>
public sealed class DragCamScript : Component
{
    private Vector3 Origin;
    private Vector3 Diference;
    private Vector3 newpos;
    private float leftpos;
    private float rightpos;
    private bool dragging;
    private bool haveLimits;

    /// <summary>The camera x range a drag may reach (exclusive at both ends): the x of the two end segments.</summary>
    public (float Left, float Right) Limits => (leftpos, rightpos);

    /// <summary>A drag that began off the screen's buttons is under way.</summary>
    public bool IsDragging => dragging;

    protected override void OnStart()
    {
        FindLimits();
        Origin = Vector3.Zero;
    }

    private static readonly SceneLookup FirstMap = SceneLookup.ByTag(Tags.FirstMap);
    private static readonly SceneLookup LastMap = SceneLookup.ByTag(Tags.LastMap);

    // The field lays itself out after the camera starts, so the ends are looked for again until they are there.
    private bool FindLimits()
    {
        if (haveLimits)
            return true;
        if (FirstMap.Find(Host) is not { } first || LastMap.Find(Host) is not { } last)
            return false;
        leftpos = first.Transform.Position.X;
        rightpos = last.Transform.Position.X;
        haveLimits = true;
        return true;
    }

    protected override void OnAfterFrame()
    {
        var camera = GetComponent<Camera>();
        if (camera == null || !FindLimits())
            return;
        var input = Host.Input;
        if (input.PointerDown)
        {
            dragging = !Host.UI.Events.IsPointerOverUI(input.PointerPosition);
            if (dragging)
            {
                Origin = camera.ScreenToWorld(input.PointerPosition);
                if (CameraFollow.instance.OrNone() is { } follower)
                    follower.target = null;
            }
        }
        if (!input.PointerHeld)
        {
            dragging = false;
            return;
        }
        if (!dragging)
            return;

        var m = camera.ScreenToWorld(input.PointerPosition);
        var p = Transform.Position;
        Diference = m - p;
        newpos = new Vector3(Origin.X - Diference.X, p.Y, p.Z);
        // A step that would reach or pass an end of the field is dropped, so the view stays on the field.
        if (leftpos < newpos.X && newpos.X < rightpos)
            Transform.Position = newpos;
    }
}
