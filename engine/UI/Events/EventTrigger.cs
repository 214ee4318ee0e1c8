/*
 * Bridges handler interfaces to callbacks chosen at run time: each On method passes its event to
 * Fire, which invokes the entries whose EventId matches. Since the component implements the
 * interfaces whether or not entries exist, handler lookups that climb the hierarchy stop at its
 * object even for events nobody listens to.
 */
namespace Wumblet.Engine.UI;

/// <summary>
/// Numbers follow position, starting at 0, so a value inserted in the middle renumbers all later
/// ones.
/// </summary>
public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, Drag, Drop, Scroll, UpdateSelected, Select, Deselect,
    Move, InitializePotentialDrag, BeginDrag, EndDrag, Submit, Cancel,
}

/// <summary>
/// Receives every UI event on its object and calls the callbacks of the matching entries. Note that it handles drags
/// too, so a trigger on an object inside a scroll view takes the drag from the scroll view.
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
{
    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) { EventId = eventId; }
        public EventTriggerType EventId { get; }
        public UIEvent<BaseEventData> Callback { get; } = new();
    }

    [NonSerialized] private readonly List<Entry> _triggers = new();

    /// <summary>
    /// The live list, not a copy; changes made through it affect the next event. It may hold
    /// several entries of one type.
    /// </summary>
    public List<Entry> Triggers => _triggers;

    /// <summary>Adds a callback for an event type (making the entry when there is none).</summary>
    public Entry AddListener(EventTriggerType type, Action<BaseEventData> callback)
    {
        // Reuses the first entry of the type, so repeated calls gather their callbacks in one
        // entry.
        var e = _triggers.Find(t => t.EventId == type);
        if (e is null) { e = new Entry(type); _triggers.Add(e); }
        e.Callback.AddListener(callback);
        return e;
    }

    private void Fire(EventTriggerType id, BaseEventData data)
    {
        // Indexing with a fresh Count lets a callback add entries without the exception a foreach
        // would throw; an added entry of the same type is called in this same pass.
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].EventId == id) _triggers[i].Callback.Invoke(data);
    }

    /// <summary>
    /// An override of one of these methods that does not call the base stops the entries of that
    /// type from firing.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter, e);
    public virtual void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit, e);
    public virtual void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    public virtual void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    public virtual void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    public virtual void OnInitializePotentialDrag(PointerEventData e) => Fire(EventTriggerType.InitializePotentialDrag, e);
    public virtual void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    public virtual void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    public virtual void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
    public virtual void OnDrop(PointerEventData e) => Fire(EventTriggerType.Drop, e);
    public virtual void OnScroll(PointerEventData e) => Fire(EventTriggerType.Scroll, e);
    public virtual void OnUpdateSelected(BaseEventData e) => Fire(EventTriggerType.UpdateSelected, e);
    public virtual void OnSelect(BaseEventData e) => Fire(EventTriggerType.Select, e);
    public virtual void OnDeselect(BaseEventData e) => Fire(EventTriggerType.Deselect, e);
    public virtual void OnSubmit(BaseEventData e) => Fire(EventTriggerType.Submit, e);
    public virtual void OnCancel(BaseEventData e) => Fire(EventTriggerType.Cancel, e);
}
