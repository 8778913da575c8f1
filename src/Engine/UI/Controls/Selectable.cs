/*
 * Works out which of five states a control is in and shows it on the target graphic. Pointer and
 * selection handlers store flags, CurrentState ranks them, and DoStateTransition applies the tint
 * or sprite and remembers the state in _shown. Property setters redraw at once through
 * OnSetProperty. RefreshAll walks the static list of enabled controls and catches changes that no
 * setter announces, such as GroupsAllowInteraction. OnEnable and OnDisable maintain that list, so
 * overrides must call the base versions.
 */
namespace Engine.UI;

/// <summary>Tint colours of a control's states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// A block made with new ColorBlock() has a multiplier of 0, which scales its tints to zero.
    /// Start from this one and change single fields.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f, 1f),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a control's states for sprite-swap transitions.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls: interactable or not (also through canvas groups), hovered, pressed and
/// selected states, shown by tinting the target graphic or swapping its sprite.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2 }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private static readonly List<Selectable> _all = new();
    private bool _interactable = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private SpriteState _spriteState;
    private Graphic? _targetGraphic;
    /// <summary>
    /// The state last passed to DoStateTransition. Null differs from any state, so RefreshAll will
    /// show the current one again.
    /// </summary>
    private SelectionState? _shown;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    /// <summary>Set by the canvas walk: no canvas group above forbids interaction.</summary>
    internal bool GroupsAllowInteraction = true;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is stored before the selection is given up, so code run by the deselection
            // already finds the control disabled.
            if (!value && EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    public Transition transition { get => _transition; set { _transition = value; OnSetProperty(); } }
    /// <summary>
    /// The getter returns a copy of the struct: read it, change the copy and assign it back, which
    /// also redraws. The same holds for spriteState.
    /// </summary>
    public ColorBlock colors { get => _colors; set { _colors = value; OnSetProperty(); } }
    public SpriteState spriteState { get => _spriteState; set { _spriteState = value; OnSetProperty(); } }

    /// <summary>The graphic the transitions act on (usually the control's own image).</summary>
    public Graphic? targetGraphic { get => _targetGraphic; set { _targetGraphic = value; OnSetProperty(); } }
    /// <summary>
    /// Reads as null when the target is a Graphic of another kind.
    /// </summary>
    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Interactable itself and not blocked by a canvas group above.</summary>
    public virtual bool IsInteractable() => _interactable && GroupsAllowInteraction;

    protected override void Awake()
    {
        RectTransforms.Of(this);
        // A graphic assigned before Awake is kept; otherwise the one on the same object is used.
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        if (!_all.Contains(this)) _all.Add(this);
        // Must come before CurrentState is read, so that a control under a blocking group starts
        // out disabled instead of fading there.
        GroupsAllowInteraction = CanvasGroup.Resolve(transform).interactable;
        _shown = null;
        // Instant, because a control that has just appeared has no earlier look to fade from.
        DoStateTransition(CurrentState, true);
        UISystem.EnsureRegistered();
    }

    protected override void OnDisable()
    {
        _all.Remove(this);
        // Flags left set would bring the control back hovered, pressed or selected when it is
        // enabled again.
        isPointerInside = isPointerDown = hasSelection = false;
        InstantClearState();
    }

    /// <summary>
    /// Redraws even if the state is the same, since new colours or a new graphic need it and
    /// RefreshAll compares states alone.
    /// </summary>
    protected void OnSetProperty() => DoStateTransition(CurrentState, false);

    /// <summary>
    /// The first match wins: disabled hides a press, a press hides selection, and selection hides
    /// hover. A selected control under the pointer therefore shows Selected.
    /// </summary>
    protected SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Shows the state a control is in now (called by the UI system every frame; cheap when unchanged).</summary>
    internal static void RefreshAll()
    {
        // Runs backwards, so RemoveAt shifts only entries already visited.
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var s = _all[i];
            if (s == null) { _all.RemoveAt(i); continue; }
            var st = s.CurrentState;
            if (s._shown != st) s.DoStateTransition(st, false);
        }
    }

    /// <summary>
    /// A control that is still enabled gets no more refreshes until its next OnEnable adds it
    /// again.
    /// </summary>
    internal static void ResetAll() => _all.Clear();

    /// <summary>
    /// Takes the control's tint or sprite off the graphic without a fade, so a disabled control
    /// leaves it plain. White is the neutral tint.
    /// </summary>
    protected virtual void InstantClearState()
    {
        if (_targetGraphic == null) return;
        if (_transition == Transition.ColorTint) _targetGraphic.CrossFadeColor(Color.white, 0, true, true);
        else if (_transition == Transition.SpriteSwap && _targetGraphic is Image img) img.overrideSprite = null;
        _shown = null;
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Recorded even when nothing can be drawn, so RefreshAll does not try again on each call.
        // A graphic assigned later is drawn by its setter, and OnEnable starts again from null.
        _shown = state;
        if (!isActiveAndEnabled || _targetGraphic == null) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Selected => _colors.selectedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                } * _colors.colorMultiplier;
                // Control transitions run in real time: they keep working while the game is paused.
                _targetGraphic.CrossFadeColor(c, instant ? 0 : _colors.fadeDuration, true, true);
                break;
            // A graphic that is not an Image matches no case and stays as it is. Null for the
            // normal state removes the override, as does a state whose sprite is unset.
            case Transition.SpriteSwap when _targetGraphic is Image img:
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => _spriteState.highlightedSprite,
                    SelectionState.Pressed => _spriteState.pressedSprite,
                    SelectionState.Selected => _spriteState.selectedSprite,
                    SelectionState.Disabled => _spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void Select()
    {
        // Selecting from inside a running selection change would nest one change in another, so
        // the request is dropped.
        if (EventSystem.current.alreadySelecting) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current.currentSelectedGameObject != gameObject && SelectsOnPress) Select();
        // Set even when the control is not interactable: CurrentState still answers Disabled, but
        // a control enabled during the press then shows as pressed.
        isPointerDown = true;
        OnSetProperty();
    }

    /// <summary>Whether a press selects the control (text fields do; plain buttons keep focus where it was).</summary>
    protected virtual bool SelectsOnPress => false;

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        OnSetProperty();
    }

    /// <summary>
    /// In these four handlers the flag changes first, because OnSetProperty derives the state from
    /// it.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; OnSetProperty(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; OnSetProperty(); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; OnSetProperty(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; OnSetProperty(); }
}
