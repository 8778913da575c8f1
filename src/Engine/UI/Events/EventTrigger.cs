/*
 * Lets listeners be attached to an object's UI events from outside, without writing a handler
 * component for it. ExecuteEvents finds this component through the handler interfaces it
 * implements and calls the matching On method, which passes its event kind to Raise; Raise then
 * invokes the matching entries in the triggers list. Because the interfaces are implemented
 * whether or not an entry exists, an enabled trigger counts as the nearest handler for those
 * events, and ExecuteHierarchy does not carry them on to its ancestors.
 */
namespace Engine.UI;

public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4,
    Drag = 5, Drop = 6, Scroll = 7, UpdateSelected = 8, Select = 9, Deselect = 10, Move = 11,
    InitializePotentialDrag = 12, BeginDrag = 13, EndDrag = 14, Submit = 15, Cancel = 16,
}

/// <summary>Routes the pointer and selection events of its object to lists of listeners, one entry per event kind.</summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, ISubmitHandler, ICancelHandler
{
    public class TriggerEvent : UIEvent<BaseEventData> { }

    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    /// <summary>
    /// Several entries may share one event kind: Raise invokes all of them in list order, while
    /// AddListener extends the first it finds.
    /// </summary>
    public List<Entry> triggers { get; set; } = new();

    /// <summary>Adds a listener for one event kind (making the entry when missing).</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> listener)
    {
        var entry = triggers.Find(e => e.eventID == type);
        if (entry == null) { entry = new Entry { eventID = type }; triggers.Add(entry); }
        entry.callback.AddListener(listener);
    }

    /// <summary>
    /// The count is read again on each pass, so an entry appended for this kind by a listener still
    /// runs in the same raise. A listener added to an entry already being invoked waits for the
    /// next raise, because UIEvent walks a snapshot.
    /// </summary>
    private void Raise(EventTriggerType id, BaseEventData data)
    {
        // Index loop: a listener may add entries.
        for (var i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == id) triggers[i].callback.Invoke(data);
    }

    /// <summary>
    /// Listeners receive the pointer's live record, which later frames overwrite, so values needed
    /// afterwards must be copied. An override that skips the base call silences the listeners of
    /// that kind.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Raise(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Raise(EventTriggerType.Deselect, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Raise(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Raise(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Raise(EventTriggerType.Cancel, eventData);
}
