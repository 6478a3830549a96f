using System.Numerics;

namespace Korvo.Platform.Scene;

/// <summary>What a pointer handler is told. Positions are in scene space (y up, origin at the canvas centre).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous pointer event (scene units, y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement (positive = away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The node the ray hit when the pointer went down.</summary>
    public Node? PressedNode { get; internal set; }
}

/// <summary>Told when the pointer goes down on the node (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Told when the pointer goes down and up on the same handler without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Receives a drag once the pointer moved past the drag threshold while down.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>A component that takes keyboard focus when pressed (input fields).</summary>
public interface IFocusable
{
    /// <summary>Whether a press may focus it now (enabled, interactable).</summary>
    bool CanFocus { get; }

    void OnFocus();

    void OnBlur();
}
