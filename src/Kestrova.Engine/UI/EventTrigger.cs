namespace Kestrova.Engine.UI;

/// <summary>
/// Turns the pointer events reaching its object into listenable events, for code that wants to know about
/// a press or a drag without being a control: a carousel that snaps when a swipe ends. On the same object
/// as a <see cref="ScrollRect"/> both receive the drag.
/// </summary>
public sealed class EventTrigger : UIBehaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIEvent<PointerEventData> PointerDown { get; private set; } = new();
    public UIEvent<PointerEventData> PointerUp { get; private set; } = new();
    public UIEvent<PointerEventData> PointerClick { get; private set; } = new();
    public UIEvent<PointerEventData> BeginDrag { get; private set; } = new();
    public UIEvent<PointerEventData> Drag { get; private set; } = new();
    public UIEvent<PointerEventData> EndDrag { get; private set; } = new();

    public void OnPointerDown(PointerEventData e) => PointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => PointerClick.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => BeginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => EndDrag.Invoke(e);
}
