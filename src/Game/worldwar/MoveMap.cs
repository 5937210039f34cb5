using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// Dragging the world map with the pointer: the spot grabbed stays under the pointer. On the map object it moves
/// the map; on the camera (as the world map scene has it, so the thousands of flags never move) it moves the view
/// the other way, which looks the same. The object's position stays within [<see cref="minX"/>, <see cref="maxX"/>]
/// × [<see cref="minY"/>, <see cref="maxY"/>]. A press on the screen's buttons is not a drag.
/// </summary>
public sealed class MoveMap : Component
{
    public Camera? mainCamera;
    public bool isDragging;
    public Vector3 lastPosition;
    public Vector3 originalPosition;
    public float minX = -1200f;
    public float maxX = 2600f;
    public float minY = -1200f;
    public float maxY = 1300f;

    protected override void OnStart()
    {
        mainCamera = Host.Rendering.MainCamera;
        originalPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (mainCamera == null || !mainCamera.IsAlive())
        {
            mainCamera = Host.Rendering.MainCamera;
            if (mainCamera == null)
            {
                return;
            }
        }

        var input = Host.Input;
        if (input.PointerDown && !isDragging)
        {
            if (Host.UI.Events.IsPointerOverUI(input.PointerPosition))
            {
                return;
            }

            isDragging = true;
            lastPosition = PointerWorld();
        }
        else if (input.PointerUp || !input.PointerHeld)
        {
            isDragging = false;
        }

        if (!isDragging)
        {
            return;
        }

        var p = PointerWorld();
        var step = p - lastPosition;
        // The camera carries the pointer's world point with it: moving it the other way keeps the grabbed spot.
        var moved = Transform.Position + (MovesView ? -step : step);
        Transform.Position = new Vector3(Math.Clamp(moved.X, minX, maxX), Math.Clamp(moved.Y, minY, maxY), moved.Z);
        lastPosition = PointerWorld();
    }

    /// <summary>True when this object is the camera that looks at the map.</summary>
    private bool MovesView => ReferenceEquals(mainCamera!.SceneObject, SceneObject);

    private Vector3 PointerWorld()
    {
        var world = mainCamera!.ScreenToWorld(Host.Input.PointerPosition);
        return new Vector3(world.X, world.Y, 0f);
    }
}
