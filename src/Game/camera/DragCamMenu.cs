using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Input;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// Dragging the view in menu scenes, between fixed limits; the camera moves <see cref="dragSpeed"/> times as far
/// as the finger. Presses on the menu's own buttons are left to them.
/// </summary>
public sealed class DragCamMenu : Component
{
    private Vector3 dragStartPosition;
    private Vector3 dragCurrentPosition;
    private Vector3 cameraStartPosition;
    private Vector3 difference;
    private float newPositionX;
    private Touch touch;
    private bool dragging;

    public float dragSpeed = 2f;
    public float leftLimit = -2.5f;
    public float rightLimit = 2.5f;

    /// <summary>The mouse drives the drag (the desktop); off, the first finger does.</summary>
    public bool isEditor = true;

    protected override void OnStart() => cameraStartPosition = Transform.Position;

    protected override void OnFrame()
    {
        var input = Host.Input;
        if (isEditor)
        {
            if (input.PointerDown)
            {
                dragging = !IsPointerOverUIObject();
                if (dragging)
                {
                    dragStartPosition = new Vector3(input.PointerPosition, 0f);
                    cameraStartPosition = Transform.Position;
                }
            }
            if (!input.PointerHeld)
                dragging = false;
            else if (dragging && !IsPointerOverUIObject())
                DragTo(new Vector3(input.PointerPosition, 0f));
            return;
        }

        if (IsPointerOverUIObject() || input.TouchCount == 0)
            return;
        touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            dragStartPosition = new Vector3(touch.Position, 0f);
            cameraStartPosition = Transform.Position;
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            DragTo(new Vector3(touch.Position, 0f));
        }
    }

    private void DragTo(Vector3 screen)
    {
        var camera = GetComponent<Camera>() ?? Host.Rendering.MainCamera;
        if (camera == null)
            return;
        dragCurrentPosition = screen;
        var a = camera.ScreenToWorld(dragStartPosition);
        var b = camera.ScreenToWorld(dragCurrentPosition);
        difference = new Vector3(a.X - b.X, 0f, a.Z - b.Z);
        newPositionX = Math.Clamp(cameraStartPosition.X + (difference.X * dragSpeed), leftLimit, rightLimit);
        var p = Transform.Position;
        Transform.Position = new Vector3(newPositionX, p.Y, p.Z);
    }

    /// <summary>The pointer, or else the first finger, is over a UI element.</summary>
    public bool IsPointerOverUIObject()
    {
        var events = Host.UI.Events;
        var input = Host.Input;
        if (events.IsPointerOverUI(input.PointerPosition))
            return true;
        return input.TouchCount > 0 && events.IsPointerOverUI(input.GetTouch(0).Position);
    }
}
