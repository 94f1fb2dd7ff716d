namespace Upright.Engine.UI;

/// <summary>
/// Pointer events as event lists, so content can bind methods to a press on any graphic (the full-screen
/// backdrop that starts play and kicks the bottle is a transparent image with one of these).
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public EventList<PointerEventData> pointerDown { get; } = new();
    public EventList<PointerEventData> pointerUp { get; } = new();
    public EventList<PointerEventData> pointerClick { get; } = new();
    public EventList<PointerEventData> beginDrag { get; } = new();
    public EventList<PointerEventData> drag { get; } = new();
    public EventList<PointerEventData> endDrag { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => pointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => pointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => pointerClick.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => beginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => drag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => endDrag.Invoke(eventData);
}
