namespace Fernhollow.Engine.UI;

/// <summary>
/// Calls code on pointer events of its object: down, up, click, begin drag, drag, end drag.
/// Handlers take the pointer state; unset ones are skipped.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? Down { get; set; }

    public Action<PointerEventData>? Up { get; set; }

    public Action<PointerEventData>? Click { get; set; }

    public Action<PointerEventData>? BeginDrag { get; set; }

    public Action<PointerEventData>? Drag { get; set; }

    public Action<PointerEventData>? EndDrag { get; set; }

    public void OnPointerDown(PointerEventData e) => Down?.Invoke(e);

    public void OnPointerUp(PointerEventData e) => Up?.Invoke(e);

    public void OnPointerClick(PointerEventData e) => Click?.Invoke(e);

    public void OnBeginDrag(PointerEventData e) => BeginDrag?.Invoke(e);

    public void OnDrag(PointerEventData e) => Drag?.Invoke(e);

    public void OnEndDrag(PointerEventData e) => EndDrag?.Invoke(e);
}
