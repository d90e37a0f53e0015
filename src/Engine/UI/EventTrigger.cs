/*
 * Hands each pointer call that EventSystem makes on this element to the matching event; while
 * enabled it ends the search for a down or click handler here, even with no listeners, so parents
 * get neither.
 */
namespace Fizzwell.Engine.UI;

/// <summary>Forwards an element's pointer events to listeners wired in the scene, like an editor event trigger.</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public readonly UIEvent<PointerEventData> pointerDown = new();
    public readonly UIEvent<PointerEventData> pointerUp = new();
    public readonly UIEvent<PointerEventData> pointerClick = new();
    public readonly UIEvent<PointerEventData> pointerEnter = new();
    public readonly UIEvent<PointerEventData> pointerExit = new();

    public void OnPointerDown(PointerEventData eventData) => pointerDown.Invoke(eventData);
    /// <summary>
    /// Also runs with no click to follow, when a drag handler on another object takes over the
    /// press.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => pointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => pointerClick.Invoke(eventData);
    public void OnPointerEnter(PointerEventData eventData) => pointerEnter.Invoke(eventData);
    /// <summary>
    /// Moving onto a child raises no exit, because the hover chain includes the hit element's
    /// ancestors.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => pointerExit.Invoke(eventData);
}
