namespace Engine.UI;

/// <summary>What a pointer hit.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public bool isValid => gameObject != null;
}

/// <summary>
/// The UI's input state: the selected object, and what every pointer is over. Pointer events are
/// delivered by the UI system each frame from <see cref="Input"/>: the hovering mouse and every touch
/// (the left mouse button is finger 0).
/// </summary>
public sealed class EventSystem
{
    private static EventSystem _current = new();
    private GameObject? _selected;
    private bool _selecting;
    private readonly BaseEventData _selectData = new();

    public static EventSystem current => _current;

    /// <summary>Screen pixels a press must move before it turns into a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => _selected == null ? null : _selected;

    public bool alreadySelecting => _selecting;

    /// <summary>Whether the hovering mouse is over a UI element.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerEventData.MousePointerId);

    /// <summary>Whether a pointer (a finger id, or -1 for the mouse) is over a UI element this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId) => PointerInput.IsOver(pointerId);

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, _selectData);

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data)
    {
        if (_selecting)
        {
            Log.Warning($"selection of '{selected?.name}' ignored: already selecting");
            return;
        }
        if (selected == _selected) return;
        data ??= _selectData;
        _selecting = true;
        try
        {
            var old = _selected;
            _selected = selected;
            if (old != null) { data.Reset(); ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler); }
            if (selected != null) { data.Reset(); ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler); }
        }
        finally { _selecting = false; }
    }

    /// <summary>Every UI element under a screen point, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        UIRaycaster.RaycastAll(eventData.position, results);
    }

    internal static void Reset() => _current = new EventSystem();
}
