using System.Numerics;

namespace Tervalor.Engine.UI;

/// <summary>
/// Turns the primary pointer and the keyboard into UI events, once per frame at the input step:
/// <list type="bullet">
/// <item>Hover: the topmost element under the pointer (<see cref="Hovered"/>); enter and exit go to the nearest
/// handler above it.</item>
/// <item>Press: pointer down goes to the nearest <see cref="IPointerDownHandler"/> above the hit element; the
/// nearest selectable becomes <see cref="CurrentSelected"/> if it is interactable, otherwise the selection is
/// cleared (also by a press on the world or on a plain panel).</item>
/// <item>Release: pointer up to the element that got the down; a click to the pressed element's
/// <see cref="IPointerClickHandler"/> when the release is over it and no drag took over.</item>
/// <item>Drag: past <see cref="DragThreshold"/> pixels the nearest <see cref="IDragHandler"/> above the pressed
/// element drags; if that is another element (a scroll view around a button) the press is cancelled.</item>
/// <item>Keyboard: the selected element's <see cref="IKeyboardHandler"/>.</item>
/// </list>
/// Handlers run inside the frame's input step; what they change is laid out again before the frame goes on.
/// </summary>
public sealed class EventSystem
{
    private readonly Host host;
    private readonly UiModule ui;
    private readonly PointerEvent pointer = new();
    private SceneObject? hovered;
    private SceneObject? enterTarget;
    private SceneObject? downTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private SceneObject? pressedElement;
    private bool dragging;
    private bool pressActive;

    internal EventSystem(Host host, UiModule ui)
    {
        this.host = host;
        this.ui = ui;
    }

    /// <summary>The last pressed interactable selectable (button, slider, field…), or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>The element under the pointer at this frame's input step, or null.</summary>
    public SceneObject? Hovered => hovered;

    /// <summary>The element the held pointer went down on, while it is held (press looks).</summary>
    public SceneObject? Pressed => pressActive ? pressedElement : null;

    /// <summary>The object being dragged (a scroll view, a slider), or null.</summary>
    public SceneObject? Dragging => dragging ? dragTarget : null;

    /// <summary>Pointer travel in screen pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer is over an element that takes it (a button, a panel, a text): as of this frame's
    /// input step, at the pointer's position.</summary>
    public bool IsPointerOverUI() => hovered != null && hovered.IsAlive();

    /// <summary>Whether a screen pixel lies over such an element, tested now.</summary>
    public bool IsPointerOverUI(Vector2 pixel) => ui.Raycast(pixel) != null;

    /// <summary>Makes <paramref name="obj"/> the selected element (null clears), telling the old and the new.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (obj != null && !obj.IsAlive())
            obj = null;
        if (ReferenceEquals(obj, CurrentSelected))
            return;
        var old = CurrentSelected;
        CurrentSelected = obj;
        if (old != null && old.IsAlive())
            Call<ISelectHandler>(old, static (h, _) => h.OnDeselect());
        if (obj != null && ReferenceEquals(obj, CurrentSelected))
            Call<ISelectHandler>(obj, static (h, _) => h.OnSelect());
    }

    /// <summary>The keyboard part of <see cref="Process"/> alone, for frames whose pointer does nothing.</summary>
    internal void ProcessKeyboard()
    {
        if (CurrentSelected != null && !CurrentSelected.IsAlive())
            CurrentSelected = null;
        var selected = CurrentSelected;
        if (selected != null && selected.ActiveInHierarchy)
            Call<IKeyboardHandler>(selected, static (h, es) => h.OnKeyboard(es.host.Input));
    }

    internal void Process()
    {
        var input = host.Input;
        if (CurrentSelected != null && !CurrentSelected.IsAlive())
            CurrentSelected = null;
        var pixel = input.PointerPosition;
        pointer.Delta = input.PointerDelta;
        pointer.Position = pixel;
        pointer.Used = false;
        var hit = ui.Raycast(pixel);
        var hitObject = hit?.Object;
        pointer.Target = hitObject;
        hovered = hitObject;

        var newEnter = FindHandler<IPointerEnterHandler>(hitObject);
        var oldExit = enterTarget;
        if (!ReferenceEquals(newEnter, enterTarget))
        {
            enterTarget = newEnter;
            if (oldExit != null && oldExit.IsAlive())
                Call<IPointerExitHandler>(oldExit, static (h, es) => h.OnPointerExit(es.pointer));
            if (newEnter != null)
                Call<IPointerEnterHandler>(newEnter, static (h, es) => h.OnPointerEnter(es.pointer));
        }

        if (input.PointerDown)
            Press(hitObject, pixel);

        if (pressActive && input.PointerHeld && !input.PointerDown)
            Hold(pixel);

        if (input.PointerUp)
            ReleasePointer(hitObject);

        var selected = CurrentSelected;
        if (selected != null && selected.ActiveInHierarchy)
            Call<IKeyboardHandler>(selected, static (h, es) => h.OnKeyboard(es.host.Input));
    }

    private void Press(SceneObject? hitObject, Vector2 pixel)
    {
        pointer.PressPosition = pixel;
        pressActive = true;
        dragging = false;
        pressedElement = hitObject;
        downTarget = FindHandler<IPointerDownHandler>(hitObject);
        clickTarget = FindHandler<IPointerClickHandler>(hitObject);
        dragTarget = FindHandler<IDragHandler>(hitObject);

        var selectable = FindSelectable(hitObject);
        SetSelected(selectable != null && selectable.IsInteractable() ? selectable.SceneObject : null);

        if (downTarget != null)
            Call<IPointerDownHandler>(downTarget, static (h, es) => h.OnPointerDown(es.pointer));
    }

    private void Hold(Vector2 pixel)
    {
        if (dragTarget != null && !dragging && dragTarget.IsAlive() &&
            Vector2.Distance(pixel, pointer.PressPosition) >= DragThreshold)
        {
            dragging = true;
            if (!ReferenceEquals(dragTarget, clickTarget) && !ReferenceEquals(dragTarget, downTarget))
            {
                // The drag belongs to something around the pressed element: the press is over.
                if (downTarget != null && downTarget.IsAlive())
                    Call<IPointerUpHandler>(downTarget, static (h, es) => h.OnPointerUp(es.pointer));
                downTarget = null;
                clickTarget = null;
                pressedElement = null;
            }
            Call<IDragHandler>(dragTarget, static (h, es) => h.OnBeginDrag(es.pointer));
        }
        if (dragging && dragTarget != null && dragTarget.IsAlive())
            Call<IDragHandler>(dragTarget, static (h, es) => h.OnDrag(es.pointer));
    }

    private void ReleasePointer(SceneObject? hitObject)
    {
        if (!pressActive)
            return;
        pressActive = false;
        var up = downTarget;
        var click = clickTarget;
        var drag = dragging ? dragTarget : null;
        downTarget = null;
        clickTarget = null;
        dragTarget = null;
        dragging = false;
        pressedElement = null;
        if (up != null && up.IsAlive())
            Call<IPointerUpHandler>(up, static (h, es) => h.OnPointerUp(es.pointer));
        if (click != null && click.IsAlive() && click.ActiveInHierarchy &&
            ReferenceEquals(FindHandler<IPointerClickHandler>(hitObject), click))
        {
            Call<IPointerClickHandler>(click, static (h, es) => h.OnPointerClick(es.pointer));
        }
        if (drag != null && drag.IsAlive())
            Call<IDragHandler>(drag, static (h, es) => h.OnEndDrag(es.pointer));
    }

    /// <summary>Lets go of a press without a click (the pressed element went away).</summary>
    internal void CancelPress()
    {
        pressActive = false;
        downTarget = clickTarget = dragTarget = pressedElement = null;
        dragging = false;
    }

    internal void RefreshVisuals()
    {
        var roots = ui.Roots;
        for (var c = 0; c < roots.Count; c++)
        {
            var nodes = roots[c].nodes;
            for (var i = 0; i < nodes.Count; i++)
                nodes[i].Selectable?.RefreshVisual(this);
        }
    }

    /// <summary>Whether <paramref name="obj"/> is <paramref name="ancestor"/> or lies below it.</summary>
    internal static bool IsWithin(SceneObject? obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
                return true;
        }
        return false;
    }

    private static Selectable? FindSelectable(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var s = o.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled)
                return s;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="obj"/> upwards with a running component of type
    /// <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i].IsActiveAndEnabled)
                    return o;
            }
        }
        return null;
    }

    private void Call<T>(SceneObject target, Action<T, EventSystem> action) where T : class
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !list[i].IsActiveAndEnabled)
                continue;
            try
            {
                action(handler, this);
            }
            catch (Exception ex)
            {
                host.Log.Exception(ex, $"UI event {typeof(T).Name} on \"{target.Name}\"");
            }
        }
    }
}
