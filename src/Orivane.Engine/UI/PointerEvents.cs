using System.Numerics;

namespace Orivane.Engine;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// The pointer as one button sees it, handed to every handler. Positions are screen pixels (origin bottom-left).
/// The same instance is reused from frame to frame: handlers read it, they do not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(PointerButton button) => this.button = button;

    public PointerButton button { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float scrollDelta { get; internal set; }

    /// <summary>The object under the pointer that received the enter event.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press, until release (cleared when a drag takes over).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of the current press.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>A down handler may clear it so that the drag starts with the first movement (sliders do).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The press has not turned into a drag and may still become a click.</summary>
    internal bool eligibleForClick;
}

// Implemented by any component on an interface element. Enter and exit go to the element under the pointer and to
// each ancestor the pointer entered or left; the others go to the nearest object, from the element under the pointer
// up, with a component that implements them, and to every enabled component there that does.

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pressed and released over the same object, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The drag target keeps the drag until release, wherever the pointer goes.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
