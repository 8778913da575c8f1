/*
 * Moves a content rectangle under a view and reports its place as a 0..1 position per axis. Drag,
 * wheel and scroll bar input first call UpdateBounds, since the later arithmetic uses the cached
 * _view and _contentBounds, and then write the content's anchoredPosition. LateUpdate runs the
 * motion when no drag is on: spring, glide and clamping. During a drag it measures the speed,
 * which leaves a velocity to glide with after release. It ends by comparing with the last recorded
 * state and, on a difference, sets the bars silently and raises onValueChanged.
 */
namespace Engine.UI;

/// <summary>
/// A window onto larger content: dragging or the wheel moves the content; past its edges it
/// springs back (elastic), stops (clamped) or goes on (unrestricted); with inertia a flick keeps
/// it gliding. Scroll bars show and set the position. Clip the viewport with a <see cref="RectMask2D"/>.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public class ScrollRectEvent : UIEvent<Vector2> { }

    private RectTransform? _content, _viewport;
    private Scrollbar? _hBar, _vBar;
    /// <summary>
    /// _pointerStart is in the view's local space and _contentStart is an anchored position, both
    /// taken when a drag begins. _velocity is in units per second, and _prevPosition is the
    /// content's place as LateUpdate last recorded it.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    private bool _dragging;
    /// <summary>
    /// Rectangles in the view's local space, current just after UpdateBounds: code that moves the
    /// content must call it again before reading them.
    /// </summary>
    private (Vector2 min, Vector2 max) _view, _contentBounds, _prevView, _prevContent;
    /// <summary>
    /// False until the first LateUpdate with content, which forces one bar update and one event
    /// even if nothing moved.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? content { get => _content; set => _content = value; }
    public RectTransform? viewport { get => _viewport; set => _viewport = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the spring takes to bring elastic content back.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    public ScrollRectEvent onValueChanged { get; set; } = new();
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        set
        {
            // The old bar is unhooked before the field changes, so a replaced bar no longer moves
            // the content. Assigning null just detaches.
            _hBar?.onValueChanged.RemoveListener(SetHorizontalFromBar);
            _hBar = value;
            _hBar?.onValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set
        {
            _vBar?.onValueChanged.RemoveListener(SetVerticalFromBar);
            _vBar = value;
            _vBar?.onValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    private RectTransform ViewRect => _viewport ?? RectTransforms.Of(this);

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The Y call reads the content's position afresh, so it keeps the X move just made.
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Reads the cached bounds, so callers run UpdateBounds first. The result is the share of the
    /// hidden length that lies before the view's left or bottom edge: view 0..100 over content
    /// -150..150 hides 200, giving 150 / 200 = 0.75. It leaves 0..1 while the content is pulled
    /// past an edge.
    /// </summary>
    private float Normalized(int axis)
    {
        float cMin = Get(_contentBounds.min, axis), cMax = Get(_contentBounds.max, axis);
        float vMin = Get(_view.min, axis), vMax = Get(_view.max, axis);
        var hidden = (cMax - cMin) - (vMax - vMin);
        // With nothing to scroll the division would be by about zero, so the answer is one of the
        // two ends.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    /// <summary>
    /// Shifts the content until the given share of the hidden length lies before the view's minimum
    /// edge. With view 0..100, content -200..100 and value 0.5, targetMin is -100, so the anchored
    /// position rises by -100 - (-200) = 100. The value is not clamped, and the horizontal and
    /// vertical switches are not consulted.
    /// </summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null) return;
        UpdateBounds();
        float cMin = Get(_contentBounds.min, axis), cMax = Get(_contentBounds.max, axis);
        float vMin = Get(_view.min, axis), vMax = Get(_view.max, axis);
        var hidden = (cMax - cMin) - (vMax - vMin);
        var targetMin = vMin - value * hidden;
        var ap = _content.anchoredPosition;
        var newPos = Get(ap, axis) + targetMin - cMin;
        if (MathF.Abs(newPos - Get(ap, axis)) > 0.001f)
        {
            _content.anchoredPosition = Set(ap, axis, newPos);
            // A jump ends the glide on this axis; otherwise LateUpdate would carry the content on
            // from its new place.
            _velocity = Set(_velocity, axis, 0);
            UpdateBounds();
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Re-reads the view and content rectangles in the view's space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.rect;
        _view = (vr.min, vr.max);
        // Without content the bounds equal the view, so nothing counts as hidden.
        if (_content == null) { _contentBounds = _view; return; }
        Span<Vector3> c = stackalloc Vector3[4];
        _content.GetWorldCorners(c);
        // The corners come through world space, so scaled or rotated content still gives an
        // upright box in the view's space. The extreme start values let the first corner set both
        // limits.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var l = view.InverseTransformPoint(c[i]);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // Content smaller than the view behaves as if it filled it, aligned by its pivot.
        var size = max - min;
        var viewSize = _view.max - _view.min;
        var pivot = _content.pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            // A view 100 high with content 60 high and pivot 1 has an excess of 40: min drops by
            // 40, max stays, and the content rests at the top. Bounds at least as large as the
            // view can show a gap on one side at most, which CalculateOffset builds on.
            var excess = Get(viewSize, axis) - Get(size, axis);
            if (excess <= 0) continue;
            var p = Get(pivot, axis);
            min = Set(min, axis, Get(min, axis) - excess * p);
            max = Set(max, axis, Get(max, axis) + excess * (1 - p));
        }
        _contentBounds = (min, max);
    }

    /// <summary>
    /// Returns the correction that makes the content cover the view again after a move by delta;
    /// zero on an axis that is covered or switched off. Delta counts from the content's current
    /// place, where the bounds were measured. View 0..100, content -50..150 and delta 70 give
    /// 20..220, so minOffset and the result are -20.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min; var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            var maxOffset = _view.max.X - max.X; var minOffset = _view.min.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            var maxOffset = _view.max.Y - max.Y; var minOffset = _view.min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the distance shown, which grows ever more slowly
    /// and stays below the view's size. Pulling 100 in a view of 100 gives (1 - 1 / 1.55) * 100,
    /// about 35.5, with the sign of the pull.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        var ap = _content.anchoredPosition;
        // A locked axis keeps its present position, whatever the caller asked for.
        if (!horizontal) position.X = ap.X;
        if (!vertical) position.Y = ap.Y;
        if (position != ap)
        {
            _content.anchoredPosition = position;
            // The bars and the change check read the cached bounds later in the frame, so they
            // must follow the move.
            UpdateBounds();
        }
    }

    /// <summary>
    /// A press catches gliding content at once, before it is known whether a drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || _content == null) return;
        UpdateBounds();
        // OnDrag measures from this start, not from the previous event, so resistance at an edge
        // does not pile up from event to event.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, eventData.pressEventCamera, out _pointerStart);
        _contentStart = _content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !isActiveAndEnabled || _content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        // The bounds stand at the content's current place, so the correction is asked for the move
        // from there, not from the drag's start.
        var offset = CalculateOffset(position - _content.anchoredPosition);
        // Puts the content back at the edge; elastic movement then lets it out again by the damped
        // distance. An offset of -100 in a view 100 wide ends about 35.5 past the edge.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = _view.max - _view.min;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity measured during the drag is kept, and LateUpdate glides on with it if inertia
    /// is on.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || _content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            // With one axis to scroll, the stronger wheel direction drives it, so a sideways wheel
            // still moves a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            // The minus undoes the flip above: a wheel step of 1 upwards moves the content right
            // by scrollSensitivity.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = _content.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may overshoot here, because the spring in LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected override void OnEnable() => UISystem.EnsureRegistered();

    protected override void LateUpdate()
    {
        if (_content == null) return;
        UpdateBounds();
        // Unscaled time keeps the spring and the glide running while the game is paused.
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = _content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var v = Get(_velocity, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    var p = Get(position, axis);
                    // The target is the place where the offset is gone. The glide's speed enters
                    // through v, so a flick into an edge runs on a little before it turns back.
                    p = Mathx.SmoothDamp(p, p + off, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    position = Set(position, axis, p);
                }
                else if (inertia)
                {
                    // Using dt as the exponent makes the loss independent of the frame rate: at
                    // 0.135 a velocity of 1000 is about 135 after one second, in 30 steps or in
                    // 120.
                    v *= MathF.Pow(decelerationRate, dt);
                    // Decay alone only creeps towards zero, so a speed below one unit per second
                    // is cut to end the motion.
                    if (MathF.Abs(v) < 1) v = 0;
                    position = Set(position, axis, Get(position, axis) + v * dt);
                }
                else v = 0;
                _velocity = Set(_velocity, axis, v);
            }
            if (movementType == MovementType.Clamped)
            {
                // A glide can pass an edge within one frame, so the planned move is corrected
                // before it is written.
                offset = CalculateOffset(position - _content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            // Blends the drag's speed over several frames: dt = 0.02 moves a fifth of the way to
            // the new value, and holding still before release lets the velocity fade. This must
            // run before _prevPosition is overwritten below.
            var newVelocity = (_content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // A resize of the view or the content also changes the bars and the normalized position,
        // so the rectangles are compared too.
        if (!_hasPrev || _view != _prevView || _contentBounds != _prevContent || _content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            _prevView = _view;
            _prevContent = _contentBounds;
            _prevPosition = _content.anchoredPosition;
            _hasPrev = true;
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var viewSize = _view.max - _view.min;
        var contentSize = _contentBounds.max - _contentBounds.min;
        if (_hBar != null)
        {
            // The visible share, shortened by the stretch past an edge: a view of 100 on content
            // of 400 gives 0.25, and 0.2 when pulled out by 20.
            _hBar.size = contentSize.X > 0 ? Math.Clamp((viewSize.X - MathF.Abs(offset.X)) / contentSize.X, 0f, 1f) : 1f;
            // Setting value instead would come back through SetHorizontalFromBar, which could move
            // the content and stop its glide.
            _hBar.SetValueWithoutNotify(Normalized(0));
        }
        if (_vBar != null)
        {
            _vBar.size = contentSize.Y > 0 ? Math.Clamp((viewSize.Y - MathF.Abs(offset.Y)) / contentSize.Y, 0f, 1f) : 1f;
            _vBar.SetValueWithoutNotify(Normalized(1));
        }
    }
}
