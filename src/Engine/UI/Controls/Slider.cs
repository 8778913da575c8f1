/*
 * Turns a pointer position along a track into a value and shows that value by moving anchors. In
 * Slider a press or drag becomes a 0..1 fraction, normalizedValue maps it into the range, and Set
 * clamps, stores, redraws and notifies, in that order. Scrollbar works the same way on a fixed
 * 0..1 range, adding a handle of variable length, optional steps and a grab offset. Anchors are
 * fractions of the parent, so the handle's parent serves as the track and a resize needs no new
 * call.
 */
namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, chosen by dragging a handle along the slider's
/// length; the fill rectangle grows to the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public class SliderEvent : UIEvent<float> { }

    private RectTransform? _fillRect, _handleRect;
    private Direction _direction;
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// The stored value is fitted to the new range without an event. The redraw is needed even if
    /// the value stays: 5 in 0..10 sits at 0.5, but in 0..20 at 0.25.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range would divide by zero, so it counts as 0. A minimum above the maximum
        // works too: 7.5 in 10..0 gives -2.5 / -10 = 0.25.
        get => _max == _min ? 0f : Math.Clamp((value - _min) / (_max - _min), 0f, 1f);
        // In a range of 10..30, 0.25 becomes 15. A fraction outside 0..1 is caught by the clamp in
        // Set.
        set => this.value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float v)
    {
        // NaN would pass through the clamp and never equal itself in Set, so non-finite input
        // falls back to the minimum.
        if (!float.IsFinite(v)) v = _min;
        // Math.Clamp throws when its lower limit is above the upper one, so the limits are sorted
        // first.
        var lo = MathF.Min(_min, _max); var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>
    /// The one place that writes _value. An unchanged value ends here without redraw or event,
    /// which is why the range setters call UpdateVisuals themselves.
    /// </summary>
    protected virtual void Set(float input, bool sendCallback)
    {
        var v = ClampValue(input);
        if (_value == v) return;
        _value = v;
        // Comes before the event, so listeners find the handle and fill already in place.
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    private int AxisIndex => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = AxisIndex;
        if (_fillRect != null)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            // A filled image keeps its full rectangle and is cut by fillAmount; other fills are
            // resized through their anchors. At n = 0.25 a left-to-right fill spans 0..0.25 and a
            // right-to-left one 0.75..1.
            if (_fillRect.GetComponent<Image>() is { type: Image.Type.Filled } fillImage)
                fillImage.fillAmount = n;
            else if (Reversed) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            _fillRect.anchorMin = amin;
            _fillRect.anchorMax = amax;
        }
        if (_handleRect != null)
        {
            var amin = Vector2.Zero;
            var amax = Vector2.One;
            var p = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the slider, so the handle keeps its own length
            // there, while across it they span the parent.
            if (axis == 0) { amin.X = amax.X = p; }
            else { amin.Y = amax.Y = p; }
            _handleRect.anchorMin = amin;
            _handleRect.anchorMax = amax;
        }
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // The handle's parent comes first because the handle's anchors are fractions of it, so the
        // handle lands under the pointer. The fill's parent and then the slider itself stand in
        // when it is missing.
        var area = (_handleRect?.parent as RectTransform) ?? (_fillRect?.parent as RectTransform) ?? transform as RectTransform;
        if (area == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        var axis = AxisIndex;
        var len = axis == 0 ? r.width : r.height;
        if (len <= 0) return;
        // In an area 200 wide with xMin = -100, a pointer at local X 50 gives 150 / 200 = 0.75; a
        // reversed slider stores 0.25.
        var t = Math.Clamp(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / len, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first to show the pressed state; then the value jumps to the pointer
        // without waiting for a drag.
        base.OnPointerDown(eventData);
        if (!IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.button != PointerEventData.InputButton.Left) return;
        UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold, small movements already count as dragging, so fine adjustments are
    /// possible.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/// <summary>A scroll position (0..1) shown by a handle whose length is the visible share.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public class ScrollEvent : UIEvent<float> { }

    private RectTransform? _handleRect;
    private Direction _direction;
    private float _value, _size = 0.2f;
    private int _steps;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed; zero puts the centre
    /// under the pointer.
    /// </summary>
    private Vector2 _grabOffset;

    public ScrollEvent onValueChanged { get; set; } = new();
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>Share of the track the handle covers, 0..1.</summary>
    public float size { get => _size; set { _size = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); UpdateVisuals(); } }

    /// <summary>0 for a free value, else the number of positions it snaps to.</summary>
    public int numberOfSteps { get => _steps; set { _steps = Math.Max(0, value); Set(_value, true); } }

    public float value
    {
        get
        {
            var v = _value;
            // With 5 steps there are 4 gaps, so 0.3 becomes round(1.2) / 4 = 0.25. The unsnapped
            // number stays in _value, and going back to a free value brings it out again.
            if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        var v = Math.Clamp(float.IsFinite(input) ? input : 0f, 0f, 1f);
        // Snapped values are compared, not raw ones, so dragging inside one step raises no event:
        // with 5 steps, 0.25 and 0.3 both read as 0.25.
        var old = value;
        _value = v;
        if (old == value) { UpdateVisuals(); return; }
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(value);
    }

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    private int AxisIndex => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (_handleRect == null) return;
        var v = value;
        // The handle travels over what its own length leaves free: value 0.5 and size 0.2 give a
        // start of 0.4 and anchors 0.4..0.6. At value 1 it ends exactly at the track's end.
        var start = v * (1 - _size);
        if (Reversed) start = 1 - _size - start;
        var amin = Vector2.Zero; var amax = Vector2.One;
        if (AxisIndex == 0) { amin.X = start; amax.X = start + _size; }
        else { amin.Y = start; amax.Y = start + _size; }
        _handleRect.anchorMin = amin;
        _handleRect.anchorMax = amax;
    }

    private RectTransform? Track => _handleRect?.parent as RectTransform;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _grabOffset = Vector2.Zero;
        if (_handleRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out var local)
            && _handleRect.rect.Contains(local))
            _grabOffset = local - _handleRect.rect.center;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || _handleRect == null) return;
        // A press on the track outside the handle jumps there.
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, eventData.pressEventCamera, out var local)
            && _handleRect.rect.Contains(local)) return;
        // Clears the offset of an earlier drag, so the handle's centre goes to the pressed point.
        _grabOffset = Vector2.Zero;
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var track = Track;
        if (track == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = track.rect;
        var axis = AxisIndex;
        // The length the handle can travel. A handle that fills the track has none, and the value
        // then stays as it is.
        var len = (axis == 0 ? r.width : r.height) * (1 - _size);
        if (len <= 0) return;
        // Finds where the handle's near edge should be. On a track 0..100 with size 0.2, a pointer
        // at 50 and no grab offset give 50 - 10 = 40, and 40 / 80 makes the value 0.5.
        var handleCorner = (axis == 0 ? local.X - _grabOffset.X - r.xMin : local.Y - _grabOffset.Y - r.yMin)
            - (axis == 0 ? r.width : r.height) * _size * 0.5f;
        var t = Math.Clamp(handleCorner / len, 0f, 1f);
        value = Reversed ? 1 - t : t;
    }
}
