/*
 * Runs the pointer state machine of the UI step. Process first handles the hovering mouse, then
 * each current touch: it finds the topmost element under the pointer, updates enter and exit, and
 * lets the touch phase choose Press, Drag or Release. A finger's PointerEventData lives in
 * _pointers from frame to frame and carries the pressed element, the drag target and the hover
 * chain between those calls. The raycasts read cached hit targets, so the canvases must be
 * prepared before Process runs, as UISystem.EarlyUpdate does.
 */
namespace Engine.UI;

/// <summary>
/// Turns the frame's <see cref="Input"/> into pointer events: enter and exit for the hovering mouse
/// and for fingers, down, up, click, drag and scroll, each sent to the topmost element that handles it.
/// </summary>
internal static class PointerInput
{
    private static readonly Dictionary<int, PointerEventData> _pointers = new();
    private static readonly Dictionary<int, bool> _over = new();
    /// <summary>
    /// Fingers that lifted during the last Process. Their records are dropped when the next one
    /// starts, so a reused finger id begins with a fresh record.
    /// </summary>
    private static readonly List<int> _ended = new();
    private static PointerEventData? _mouse;
    private const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Answers from the last Process; a finger that lifted in it keeps its answer until the next
    /// one clears the table.
    /// </summary>
    public static bool IsOver(int pointerId)
    {
        if (_over.TryGetValue(pointerId, out var over)) return over;
        // A finger that is down but was not processed yet (asked before the first UI step).
        return false;
    }

    public static void Process()
    {
        _over.Clear();
        foreach (var id in _ended) _pointers.Remove(id);
        _ended.Clear();
        var now = Time.unscaledTime;

        // The hovering mouse: enter/exit and the wheel.
        var mouse = _mouse ??= new PointerEventData { pointerId = PointerEventData.MousePointerId };
        mouse.Reset();
        var mpos = Input.mousePosition;
        // The delta needs the previous position, so it is taken before the position is
        // overwritten.
        mouse.delta = mpos - mouse.position;
        mouse.position = mpos;
        var mouseHit = UIRaycaster.RaycastTop(mpos, out var mouseCam, out _);
        mouse.pointerCurrentRaycast = mouseHit;
        mouse.enterEventCamera = mouseCam;
        _over[PointerEventData.MousePointerId] = mouseHit != null;
        HandleEnterExit(mouse, mouseHit);
        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero && mouseHit != null)
        {
            mouse.scrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(mouseHit, mouse, ExecuteEvents.scrollHandler);
        }
        // The record is reused, so the wheel movement is cleared once the scroll event has gone
        // out and later events do not carry it.
        mouse.scrollDelta = Vector2.Zero;

        var mouseIsFinger = Input.Feed.MouseAsTouch;
        for (var i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var fromMouse = mouseIsFinger && touch.fingerId == Input.MouseFingerId;
            if (!_pointers.TryGetValue(touch.fingerId, out var p))
            {
                p = new PointerEventData { pointerId = touch.fingerId };
                _pointers[touch.fingerId] = p;
            }
            p.Reset();
            p.position = touch.position;
            p.delta = touch.phase == TouchPhase.Began ? Vector2.Zero : touch.deltaPosition;
            var hit = UIRaycaster.RaycastTop(touch.position, out var cam, out _);
            p.pointerCurrentRaycast = hit;
            p.enterEventCamera = cam;
            _over[touch.fingerId] = hit != null;
            // The mouse hover pointer already sends enter and exit for the mouse's finger.
            if (!fromMouse) HandleEnterExit(p, hit);

            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Press(p, hit, cam, now);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Drag(p);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    // A finger can move in the very frame it lifts. That last movement is
                    // delivered first, and it may still start a drag and so take the click away
                    // from another element.
                    if (p.delta != Vector2.Zero) Drag(p);
                    Release(p, hit, touch.phase == TouchPhase.Canceled);
                    // A lifted finger hovers nothing, so whatever it had entered gets its exit.
                    if (!fromMouse) HandleEnterExit(p, null);
                    _ended.Add(touch.fingerId);
                    break;
            }
        }
    }

    private static void Press(PointerEventData p, GameObject? hit, Camera? cam, float now)
    {
        p.eligibleForClick = true;
        p.dragging = false;
        p.useDragThreshold = true;
        p.pressPosition = p.position;
        p.pressEventCamera = cam;
        p.button = PointerEventData.InputButton.Left;

        // Pressing somewhere else drops the selection (input fields end editing).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        // This comes before the down event, so a handler that selects its own object in
        // OnPointerDown is not deselected again. Press itself selects nothing; it only clears.
        var es = EventSystem.current;
        if (selectable != es.currentSelectedGameObject) es.SetSelectedGameObject(null);

        // Without a down handler, the nearest click handler is recorded as pressed, so that
        // Release can still match it and send the click.
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, p, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (pressed != null && pressed == p.pointerPress && now - p.clickTime < DoubleClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = pressed;
        p.rawPointerPress = hit;
        p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        // Raised at the press, before any movement, so the handler can turn off useDragThreshold
        // for this press; the next press turns it on again.
        if (p.pointerDrag != null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
    }

    private static void Drag(PointerEventData p)
    {
        if (p.pointerDrag == null || !p.IsPointerMoving()) return;
        if (!p.dragging)
        {
            var threshold = EventSystem.current.pixelDragThreshold;
            // Measured from the press position, so slow movement adds up over frames. Squares are
            // compared: with a threshold of 10, a move of (6, 8) gives 36 + 64 = 100 and starts
            // the drag.
            if (!p.useDragThreshold || (p.position - p.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
                p.dragging = true;
            }
        }
        if (!p.dragging) return;
        // A drag cancels the press of another element (a button inside a scroll view).
        if (p.pointerPress != p.pointerDrag && p.pointerPress != null)
        {
            // The pressed element gets its up event now. Clearing pointerPress keeps Release from
            // sending a second up or a click. When the pressed element is also the drag target,
            // the press is kept and a click can still follow.
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Sends up, then click, then end of drag, and clears the press state last, so those handlers
    /// still see pointerPress and dragging as they were. A canceled touch gets no click but does
    /// get the up and end-drag events.
    /// </summary>
    private static void Release(PointerEventData p, GameObject? hit, bool canceled)
    {
        if (p.pointerPress != null) ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        // The click needs the finger to lift over the same handler that took the press: pressing A
        // and lifting over B sends up to A and no click.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (!canceled && p.pointerPress != null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        if (p.pointerDrag != null && p.dragging)
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
    }

    /// <summary>
    /// Keeps p.hovered equal to the entered element and its ancestors. Moving from button A to its
    /// sibling B under panel P exits A and enters B, while P stays hovered and hears nothing.
    /// </summary>
    private static void HandleEnterExit(PointerEventData p, GameObject? target)
    {
        if (target == null || p.pointerEnter == null)
        {
            for (var i = p.hovered.Count - 1; i >= 0; i--)
                if (p.hovered[i] != null) ExecuteEvents.Execute(p.hovered[i], p, ExecuteEvents.pointerExitHandler);
            p.hovered.Clear();
            p.pointerEnter = null;
            if (target == null) return;
        }
        if (p.pointerEnter == target) return;
        // With no shared ancestor both walks run up to their roots. If the target is itself an
        // ancestor of the old element, the exit walk stops at it and the enter walk does nothing,
        // since it was already entered.
        var common = CommonRoot(p.pointerEnter, target);
        if (p.pointerEnter != null)
        {
            for (var t = p.pointerEnter.transform; t is not null && (common is null || t != common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerExitHandler);
                p.hovered.Remove(t.gameObject);
            }
        }
        p.pointerEnter = target;
        for (var t = target.transform; t is not null && (common is null || t != common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, p, ExecuteEvents.pointerEnterHandler);
            p.hovered.Add(t.gameObject);
        }
    }

    /// <summary>
    /// Walks up from a, itself included, and returns the first transform also found on b's chain,
    /// which is the deepest one they share.
    /// </summary>
    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>Releases every pointer without clicks (the UI was torn down).</summary>
    public static void Reset()
    {
        // No up, exit or end-drag events are raised. A finger still down gets a new record without
        // a press or drag target, so its later movement and lift send neither drag nor click.
        _pointers.Clear();
        _over.Clear();
        _ended.Clear();
        _mouse = null;
    }
}
