namespace CarpetRails.Engine.UI;

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick }

/// <summary>
/// Callbacks bound to the pointer events of one element, the way a scene binds a button's hover-enter and
/// hover-exit to a component's methods. It takes only enter, exit, down, up and click, so drags and scrolls
/// still reach a scroll view further up.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Dictionary<EventTriggerType, UiEvent<PointerEventData>> _entries = new();

    /// <summary>The callbacks of one kind of event; add to it.</summary>
    public UiEvent<PointerEventData> this[EventTriggerType type]
    {
        get
        {
            if (!_entries.TryGetValue(type, out UiEvent<PointerEventData> e)) _entries[type] = e = new UiEvent<PointerEventData>();
            return e;
        }
    }

    public EventTrigger AddListener(EventTriggerType type, Action action)
    {
        this[type].AddListener(_ => action());
        return this;
    }

    public EventTrigger AddListener(EventTriggerType type, Action<PointerEventData> action)
    {
        this[type].AddListener(action);
        return this;
    }

    private void Raise(EventTriggerType type, PointerEventData e)
    {
        if (_entries.TryGetValue(type, out UiEvent<PointerEventData> ev)) ev.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Raise(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Raise(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Raise(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Raise(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Raise(EventTriggerType.PointerClick, e);
}
