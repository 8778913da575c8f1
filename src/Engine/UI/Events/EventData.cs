namespace Engine.UI;

public class BaseEventData
{
    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

/// <summary>One pointer (a finger, or the mouse hovering) as the UI sees it.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>Finger id; <see cref="MousePointerId"/> for the hovering mouse.</summary>
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    public InputButton button { get; internal set; }
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The element under the pointer this frame.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The element that took the press.</summary>
    public GameObject? pointerPress { get; internal set; }
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerCurrentRaycast { get; internal set; }
    public Camera? enterEventCamera { get; internal set; }
    public Camera? pressEventCamera { get; internal set; }
    public readonly List<GameObject> hovered = new();

    public const int MousePointerId = -1;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>A handler that only takes some kinds of event at some times (text takes clicks only when it has links).</summary>
internal interface IConditionalHandler
{
    bool Handles(Type handlerType);
}

/// <summary>Delivers events to components of an object, or of the nearest ancestor that handles them.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static List<Component>? _scratch;

    /// <summary>Raises an event on every active handler of one object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        var list = _scratch ??= new List<Component>(8);
        list.Clear();
        foreach (var c in target.Live())
            if (IsLive<T>(c)) list.Add(c);
        int n = list.Count;
        if (n == 0) return false;
        // Copy: a handler may change the object's components (or raise another event). Rented, so a click allocates nothing.
        var handlers = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(handlers);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { call((handlers[i] as T)!, data); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(handlers, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(handlers);
        }
        return true;
    }

    [ThreadStatic] private static PointerEventData? _click;

    /// <summary>
    /// Makes the click record and the shared handler arrays on this thread as the UI starts: a
    /// key's first tap on a button mid-game (the jump key) then makes neither.
    /// </summary>
    public static void Prepare()
    {
        _click ??= new PointerEventData();
        _scratch ??= new List<Component>(8);
        var pool = System.Buffers.ArrayPool<Component>.Shared;
        pool.Return(pool.Rent(1));
    }

    /// <summary>
    /// The click a finger lifting over <paramref name="root"/> would give (a key acting as a tap on
    /// a button), raised on its nearest handler; the event record is kept and cleared for each click.
    /// </summary>
    public static GameObject? Click(GameObject? root)
    {
        var data = _click ??= new PointerEventData();
        data.Reset();
        data.useDragThreshold = true;
        data.hovered.Clear();
        return ExecuteHierarchy<IPointerClickHandler>(root, data, pointerClickHandler);
    }

    /// <summary>Raises an event on the nearest object, from the target up, that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        Execute(handler, data, call);
        return handler;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null) return false;
        foreach (var c in go.Live())
            if (IsLive<T>(c)) return true;
        return false;
    }

    /// <summary>The object, from <paramref name="root"/> up, with an active handler of the event.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        for (var t = root.transform; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool IsLive<T>(Component c) where T : class
    {
        if (c is not T) return false;
        if (c is Behaviour b && !b.isActiveAndEnabled) return false;
        if (c is IConditionalHandler ch && !ch.Handles(typeof(T))) return false;
        return true;
    }

    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancelHandler = (h, d) => h.OnCancel(d);
}
