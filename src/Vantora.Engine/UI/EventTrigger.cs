namespace Vantora.Engine.UI;

/// <summary>
/// Turns the pointer events of its object into listener calls, for code that is not a handler
/// itself (a window that takes the focus when the pointer enters it, a panel dragged by its title).
/// Having drag listeners or not, it takes drags and presses like any handler would.
/// </summary>
public sealed class EventTrigger : Core.Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly Dictionary<EventTriggerType, UIEvent<PointerEventData>> triggers = [];

    /// <summary>The listeners of one kind of event.</summary>
    public UIEvent<PointerEventData> On(EventTriggerType type)
    {
        if (!triggers.TryGetValue(type, out var trigger))
        {
            trigger = new UIEvent<PointerEventData>();
            triggers.Add(type, trigger);
        }

        return trigger;
    }

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    private void Raise(EventTriggerType type, PointerEventData eventData)
    {
        if (triggers.TryGetValue(type, out var trigger))
        {
            trigger.Invoke(eventData);
        }
    }
}
