using System.Numerics;

namespace Engine.UI;

/// <summary>What a widget learns about a pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixel, top-left origin.</summary>
    public Vector2 position;
    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 delta;
    /// <summary>Where the press started, in window pixels.</summary>
    public Vector2 pressPosition;
    /// <summary>The widget under the pointer (the topmost raycast target), or null.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the press, or null.</summary>
    public GameObject? pointerPress;
    public bool dragging;
    public int pointerId;

    /// <summary>The pointer in canvas units of the canvas that holds <paramref name="rt"/>.</summary>
    public Vector2 CanvasPosition(RectTransform? rt) => rt?.canvas?.ScreenToCanvas(position) ?? position;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Press, release, click and drag events of its object as handler lists, for objects that are not
/// buttons (a pedal that acts while held, a steering wheel that is dragged).
/// </summary>
public sealed class PointerEvents : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly UIEvent onDown = new();
    public readonly UIEvent onUp = new();
    public readonly UIEvent onClick = new();
    public readonly UIEvent<PointerEventData> onBeginDrag = new();
    public readonly UIEvent<PointerEventData> onDrag = new();
    public readonly UIEvent<PointerEventData> onEndDrag = new();

    public bool isPressed { get; private set; }

    public void OnPointerDown(PointerEventData e) { isPressed = true; onDown.Invoke(); }
    public void OnPointerUp(PointerEventData e) { isPressed = false; onUp.Invoke(); }
    public void OnPointerClick(PointerEventData e) => onClick.Invoke();
    public void OnBeginDrag(PointerEventData e) => onBeginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => onDrag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => onEndDrag.Invoke(e);

    public override void OnDisable() => isPressed = false;
}
