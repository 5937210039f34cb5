using System.Numerics;
using Tervalor.Engine.Input;

namespace Tervalor.Engine.UI;

/// <summary>What the pointer did, handed to the handlers. One instance per event system, reused: read it during the
/// call, keep nothing.</summary>
public sealed class PointerEvent
{
    /// <summary>Screen pixels (y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the last frame, screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the pointer hit (the graphic's object), or null.</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>Set by a handler to stop a drag or scroll from reaching anything else.</summary>
    public bool Used { get; set; }
}

/// <summary>The pointer went down on the element (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The pointer that went down on the element was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Pressed and released on the element without a drag taking over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>Dragged: begins once the pointer moved past <see cref="EventSystem.DragThreshold"/> while pressed.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

/// <summary>Became or stopped being the event system's selected element.</summary>
public interface ISelectHandler
{
    void OnSelect();

    void OnDeselect();
}

/// <summary>The selected element gets the keyboard each frame (text fields).</summary>
public interface IKeyboardHandler
{
    void OnKeyboard(InputState input);
}
