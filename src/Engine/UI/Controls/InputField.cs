/*
 * Implements an editable text field, the clipboard it uses and the graphic that draws its caret
 * and selection. Once per frame a focused field reads the keys, changes its text and indices, then
 * scrolls the caret into view. Typed and pasted text goes through Insert and deletions through
 * Delete, both ending in Commit, while assignments from code go through SetText; each updates the
 * display before raising a change event. Selecting the object starts editing and
 * DeactivateInputField ends it. The caret graphic asks the field for the indices and reads
 * positions from the text's layout.
 */
using System.Text;

namespace Engine.UI;

/// <summary>The system clipboard as the UI uses it; a backend plugs in the real one, tests use the built-in store.</summary>
public static class Clipboard
{
    private static string _local = "";
    public static Func<string>? Getter { get; set; }
    public static Action<string>? Setter { get; set; }

    public static string Text
    {
        get
        {
            try { return Getter?.Invoke() ?? _local; }
            catch (Exception e) { Log.Warning($"clipboard read failed: {e.Message}"); return _local; }
        }
        set
        {
            // Stored locally before the backend is tried, so a failed write still leaves the text
            // for the getter's fallback. Null becomes an empty string.
            _local = value ?? "";
            try { Setter?.Invoke(_local); }
            catch (Exception e) { Log.Warning($"clipboard write failed: {e.Message}"); }
        }
    }
}

/// <summary>
/// An editable text: focus by clicking, type, move the caret and select with the keyboard or the
/// pointer, copy, cut and paste. Input is filtered by <see cref="contentType"/> and cut at
/// <see cref="characterLimit"/>. <see cref="onValueChanged"/> follows every edit;
/// <see cref="onEndEdit"/> fires when editing stops (focus lost, Enter on a single line, Escape).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8 }
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }
    public class OnChangeEvent : UIEvent<string> { }
    public class SubmitEvent : UIEvent<string> { }

    private string _text = "";
    private Text? _textComponent;
    /// <summary>
    /// Positions between characters, from 0 to the text's length. The anchor is where a selection
    /// began and the caret where it ends, so either may be the smaller; equal means nothing is
    /// selected.
    /// </summary>
    private int _caret, _anchor;
    private bool _focused;
    private float _blinkStart;
    private InputCaret? _caretGraphic;
    private readonly Dictionary<KeyCode, float> _held = new();
    private ContentType _contentType;

    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onEndEdit { get; set; } = new();
    public SubmitEvent onSubmit { get; set; } = new();

    public Graphic? hintText { get; set; }
    public int characterLimit { get; set; }
    public LineType lineType { get; set; } = LineType.SingleLine;
    public bool readOnly { get; set; }
    public char asteriskChar { get; set; } = '*';
    public float caretBlinkRate { get; set; } = 0.85f;
    public int caretWidth { get; set; } = 2;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.25f, 1f);
    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // The line type is settled before SetText, because Validate reads it for newlines and
            // tabs.
            if (value is ContentType.Pin or ContentType.IntegerNumber or ContentType.DecimalNumber) lineType = LineType.SingleLine;
            SetText(_text, false);
            // Needed besides SetText, which returns early on unchanged text, while the masking may
            // have changed.
            UpdateDisplay();
        }
    }

    public Text? textComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateDisplay(); }
    }

    public bool isFocused => _focused;

    /// <summary>The text field that has the keyboard, if any: game controls skip keys while one does.</summary>
    public static InputField? focused => _focusedField != null && _focusedField._focused ? _focusedField : null;

    /// <summary>
    /// Set when a field gains focus and not cleared when it loses it, so readers must also check
    /// the field's own flag, as the focused property does.
    /// </summary>
    private static InputField? _focusedField;
    public bool multiLine => lineType != LineType.SingleLine;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); ResetBlink(); }
    }

    public int selectionAnchorPosition { get => _anchor; set { _anchor = Math.Clamp(value, 0, _text.Length); ResetBlink(); } }
    public int selectionFocusPosition { get => _caret; set { _caret = Math.Clamp(value, 0, _text.Length); ResetBlink(); } }

    private bool HasSelection => _caret != _anchor;
    private int SelStart => Math.Min(_caret, _anchor);
    private int SelEnd => Math.Max(_caret, _anchor);

    protected override bool SelectsOnPress => true;

    private void SetText(string? value, bool notify)
    {
        // The whole value is judged as if typed into an empty field, so text set from code obeys
        // the same rules as keystrokes. A limit of zero or less means no limit.
        var filtered = Filter(value ?? "", 0, "");
        if (characterLimit > 0 && filtered.Length > characterLimit) filtered = filtered[..characterLimit];
        if (filtered == _text) return;
        _text = filtered;
        // Shorter text may leave the indices past its end; they are pulled in before handlers can
        // read them.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        UpdateDisplay();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Keeps the characters of <paramref name="input"/> that the content type allows at this place.</summary>
    private string Filter(string input, int at, string context)
    {
        var sb = new StringBuilder(input.Length);
        var before = context[..Math.Min(at, context.Length)];
        var after = context[Math.Min(at, context.Length)..];
        foreach (var ch in input)
        {
            // Each character is judged against what was accepted before it, not the raw input: as
            // a decimal number, 1.2.3 becomes 1.23 because the second point finds one in front of
            // it.
            var c = Validate(before + sb, after, ch);
            if (c != '\0') sb.Append(c);
        }
        return sb.ToString();
    }

    private char Validate(string before, string after, char c)
    {
        if (c == '\r') return '\0';
        // Newlines and tabs survive only with the Standard or Autocorrected type in a field where
        // Enter makes a new line; elsewhere they are dropped.
        if (c == '\n' || c == '\t') return lineType == LineType.MultiLineNewline && _contentType is ContentType.Standard or ContentType.Autocorrected ? c : '\0';
        if (char.IsControl(c)) return '\0';
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                // No digit may go ahead of a minus sign: with -12 and the caret at 0, a typed 5 is
                // refused.
                if (char.IsAsciiDigit(c)) return after.StartsWith('-') ? '\0' : c;
                return c == '-' && before.Length == 0 && !after.Contains('-') ? c : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return after.StartsWith('-') ? '\0' : c;
                if (c == '-' && before.Length == 0 && !after.Contains('-')) return c;
                // A comma is stored as a point, so 3,5 becomes 3.5, and a second separator is
                // refused.
                if ((c == '.' || c == ',') && !before.Contains('.') && !after.Contains('.')) return '.';
                return '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case ContentType.Name:
                // Capitals follow the start or a space, and other letters go to lower case: jOHN
                // o'neil becomes John O'neil. An apostrophe does not start a new word.
                if (char.IsLetter(c))
                    return before.Length == 0 || before[^1] == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                if (c == ' ' && before.Length > 0 && before[^1] != ' ') return c;
                if (c == '\'' && before.Length > 0 && char.IsLetter(before[^1])) return c;
                return '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return c;
                if (c == '@') return before.Contains('@') || after.Contains('@') ? '\0' : c;
                return "!#$%&'*+-/=?^_`{|}~.".IndexOf(c) >= 0 ? c : '\0';
            default:
                return c;
        }
    }

    /// <summary>
    /// Masked text has the same length as the real one, so caret and click indices fit both.
    /// </summary>
    private string DisplayText => _contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, _text.Length) : _text;

    private void UpdateDisplay()
    {
        if (_textComponent != null)
        {
            _textComponent.supportRichText = false;
            _textComponent.text = DisplayText;
        }
        if (hintText != null) hintText.enabled = _text.Length == 0;
        _caretGraphic?.SetVerticesDirty();
    }

    protected override void Awake()
    {
        base.Awake();
        if (_textComponent == null) _textComponent = GetComponentInChildren<Text>(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    private void EnsureCaretGraphic()
    {
        if (_caretGraphic != null || _textComponent == null) return;
        var parent = _textComponent.transform.parent;
        var go = UIFactory.CreateUIObject("Caret", parent);
        var rt = (RectTransform)go.transform;
        var trt = _textComponent.rectTransform;
        // The same rectangle as the text gives both the same origin, on which the mesh code and
        // the shared scrolling rely.
        rt.anchorMin = trt.anchorMin;
        rt.anchorMax = trt.anchorMax;
        rt.pivot = trt.pivot;
        rt.sizeDelta = trt.sizeDelta;
        rt.anchoredPosition = trt.anchoredPosition;
        // Takes the text's place among the siblings, which moves the text behind it in the order,
        // so the selection is drawn before the letters.
        rt.SetSiblingIndex(_textComponent.transform.GetSiblingIndex());
        _caretGraphic = go.AddComponent<InputCaret>();
        _caretGraphic.Field = this;
        _caretGraphic.raycastTarget = false;
    }

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // An unselected field only asks for selection here; OnSelect then does the focusing and
        // puts the caret at the end. The lines below serve a field that is selected but not being
        // edited, and leave the caret where it was.
        if (EventSystem.current.currentSelectedGameObject != gameObject) { Select(); return; }
        if (_focused) return;
        _focused = true;
        _focusedField = this;
        _held.Clear();
        EnsureCaretGraphic();
        ResetBlink();
    }

    /// <summary>Takes the keyboard away and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before anything is raised: dropping the selection below leads to OnDeselect,
        // which calls this method again, and that call must return at once so that onEndEdit fires
        // a single time.
        _focused = false;
        _anchor = _caret;
        _caretGraphic?.SetVerticesDirty();
        onEndEdit.Invoke(_text);
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (!_focused)
        {
            _focused = true;
            _focusedField = this;
            _held.Clear();
            EnsureCaretGraphic();
            _caret = _anchor = _text.Length;
            ResetBlink();
        }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Must come first: when the press selects the field, OnSelect puts the caret at the end,
        // and the clicked position then replaces it.
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var at = IndexAt(eventData.position, eventData.pressEventCamera);
        _caret = at;
        if (!shift) _anchor = at;
        if (eventData.clickCount >= 2) SelectWordAt(at);
        ResetBlink();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_focused) return;
        // Only the caret follows the pointer; the anchor stays where the press put it, and the
        // span between is selected.
        _caret = IndexAt(eventData.position, eventData.pressEventCamera);
        ResetBlink();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    public void OnUpdateSelected(BaseEventData eventData) { }

    private int IndexAt(Vector2 screen, Camera? cam)
    {
        if (_textComponent == null) return _text.Length;
        var trt = _textComponent.rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(trt, screen, cam, out var local)) return _caret;
        // Layout coordinates start at the rectangle's lower left corner, hence the subtraction;
        // InputCaret adds the same corner back when drawing.
        return Math.Clamp(_textComponent.cachedLayout.IndexAt(local - trt.rect.min), 0, _text.Length);
    }

    private void SelectWordAt(int at)
    {
        // In "foo bar" a double click at 5 grows to 4 and 7. Between two characters that are not
        // letters or digits both ends stay put and nothing is selected.
        int s = at, e = at;
        while (s > 0 && char.IsLetterOrDigit(_text[s - 1])) s--;
        while (e < _text.Length && char.IsLetterOrDigit(_text[e])) e++;
        _anchor = s;
        _caret = e;
    }

    private void ResetBlink()
    {
        _blinkStart = Time.unscaledTime;
        _caretGraphic?.SetVerticesDirty();
    }

    internal bool CaretVisible
    {
        get
        {
            if (!_focused) return false;
            if (caretBlinkRate <= 0) return true;
            // At the default rate of 0.85 a cycle takes about 1.18 seconds, and the caret shows
            // for the first half. A rate of zero or less has returned above, giving a steady
            // caret.
            var period = 1f / caretBlinkRate;
            return (Time.unscaledTime - _blinkStart) % period < period * 0.5f;
        }
    }

    internal (int start, int end, int caret) SelectionForDrawing => (SelStart, SelEnd, _caret);

    protected override void Update()
    {
        if (!_focused) return;
        if (!isActiveAndEnabled || !IsInteractable()) { DeactivateInputField(); return; }
        _caretGraphic?.TickBlink();
        HandleKeys();
        KeepCaretVisible();
    }

    /// <summary>
    /// Sideways offset applied so far, negative when the text is pushed left. The text's position
    /// is moved by differences, so this must match what Shift has added.
    /// </summary>
    private float _scroll;

    /// <summary>Slides a single-line text sideways so the caret stays inside the field.</summary>
    private void KeepCaretVisible()
    {
        if (_textComponent == null || multiLine || _textComponent.transform.parent is not RectTransform area) return;
        var width = area.rect.width;
        var (x, _) = _textComponent.cachedLayout.CaretAt(_caret);
        var scroll = _scroll;
        // In a field 100 wide, a caret at 130 gives -30 and lands on the right edge.
        if (x + scroll > width) scroll = width - x;
        if (x + scroll < 0) scroll = -x;
        // Never leave empty room on the right while text is hidden on the left.
        var textWidth = _textComponent.cachedLayout.ContentSize.X;
        // If that text then shrinks to 80, -30 would leave a gap, so the offset returns to 0.
        if (scroll < 0 && textWidth + scroll < width) scroll = MathF.Min(0, width - textWidth);
        if (scroll == _scroll) return;
        var delta = scroll - _scroll;
        _scroll = scroll;
        Shift(_textComponent.rectTransform, delta);
        if (_caretGraphic != null) Shift(_caretGraphic.rectTransform, delta);
    }

    private static void Shift(RectTransform rt, float dx) => rt.anchoredPosition += new Vector2(dx, 0);

    private bool Repeat(KeyCode key)
    {
        if (!Input.GetKey(key)) { _held.Remove(key); return false; }
        var now = Time.unscaledTime;
        // A fresh press acts at once and waits 0.45 seconds; after that it repeats every 0.035
        // seconds, at most once a frame. A held key without an entry, as after the clearing on
        // focus, counts as a fresh press.
        if (Input.GetKeyDown(key) || !_held.TryGetValue(key, out var next)) { _held[key] = now + 0.45f; return true; }
        if (now < next) return false;
        _held[key] = now + 0.035f;
        return true;
    }

    private void HandleKeys()
    {
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        // Characters typed this frame come first: a fast typist's last letter often shares its frame with Enter.
        var typed = Input.inputString;
        if (typed.Length > 0 && !readOnly && !ctrl) Insert(typed);

        if (Input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.MultiLineNewline && !ctrl) Insert("\n");
            else
            {
                // Raised before editing stops, so submit handlers run ahead of onEndEdit.
                onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
        }
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; ResetBlink(); }
            if (Input.GetKeyDown(KeyCode.C) && HasSelection && !IsSecret) Clipboard.Text = _text[SelStart..SelEnd];
            if (Input.GetKeyDown(KeyCode.X) && HasSelection && !readOnly)
            {
                // Masked content is cut without reaching the clipboard.
                if (!IsSecret) Clipboard.Text = _text[SelStart..SelEnd];
                Delete();
            }
            if (Input.GetKeyDown(KeyCode.V) && !readOnly) Insert(Clipboard.Text);
        }
        if (Repeat(KeyCode.Backspace) && !readOnly)
        {
            // With nothing selected, the anchor is moved to mark the character or word, and Delete
            // removes that span.
            if (HasSelection) Delete();
            else if (_caret > 0) { _anchor = ctrl ? WordStart(_caret) : _caret - 1; Delete(); }
        }
        if (Repeat(KeyCode.Delete) && !readOnly)
        {
            if (HasSelection) Delete();
            else if (_caret < _text.Length) { _anchor = ctrl ? WordEnd(_caret) : _caret + 1; Delete(); }
        }
        // An arrow without Shift collapses a selection to its edge: with 2 to 5 selected, Left
        // goes to 2 and Right to 5. Move clamps a step past either end.
        if (Repeat(KeyCode.LeftArrow)) Move(HasSelection && !shift ? SelStart : ctrl ? WordStart(_caret) : _caret - 1, shift);
        if (Repeat(KeyCode.RightArrow)) Move(HasSelection && !shift ? SelEnd : ctrl ? WordEnd(_caret) : _caret + 1, shift);
        if (Input.GetKeyDown(KeyCode.Home) || (Repeat(KeyCode.UpArrow) && !multiLine)) Move(multiLine ? LineStart(_caret) : 0, shift);
        if (Input.GetKeyDown(KeyCode.End) || (Repeat(KeyCode.DownArrow) && !multiLine)) Move(multiLine ? LineEnd(_caret) : _text.Length, shift);

    }

    private bool IsSecret => _contentType is ContentType.Password or ContentType.Pin;

    /// <summary>
    /// Skips separators and then the word: in "foo, bar" position 5 goes to 0. WordEnd mirrors it,
    /// taking 3 to 8.
    /// </summary>
    private int WordStart(int i)
    {
        while (i > 0 && !char.IsLetterOrDigit(_text[i - 1])) i--;
        while (i > 0 && char.IsLetterOrDigit(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _text.Length && !char.IsLetterOrDigit(_text[i])) i++;
        while (i < _text.Length && char.IsLetterOrDigit(_text[i])) i++;
        return i;
    }

    private int LineStart(int i) { while (i > 0 && _text[i - 1] != '\n') i--; return i; }
    private int LineEnd(int i) { while (i < _text.Length && _text[i] != '\n') i++; return i; }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        ResetBlink();
    }

    private void Delete()
    {
        if (!HasSelection) return;
        var s = SelStart;
        var next = _text.Remove(s, SelEnd - s);
        _caret = _anchor = s;
        Commit(next);
    }

    /// <summary>Types text at the caret, replacing the selection, filtered and cut to the limit.</summary>
    private void Insert(string input)
    {
        if (string.IsNullOrEmpty(input)) return;
        var s = SelStart;
        var without = _text.Remove(s, SelEnd - s);
        var add = Filter(input, s, without);
        // Room is counted without the selection, which is about to go. With a limit of 10 and 9
        // characters kept, pasted "abc" adds only "a". Text already over a lowered limit gives a
        // negative room, which counts as 0.
        if (characterLimit > 0) add = add[..Math.Max(0, Math.Min(add.Length, characterLimit - without.Length))];
        if (add.Length == 0 && !HasSelection) return;
        _caret = _anchor = s + add.Length;
        Commit(without.Insert(s, add));
    }

    private void Commit(string next)
    {
        ResetBlink();
        if (next == _text) { _caretGraphic?.SetVerticesDirty(); return; }
        _text = next;
        UpdateDisplay();
        // Last, so handlers see the new text, indices and display together.
        onValueChanged.Invoke(_text);
    }
}

/// <summary>Draws an input field's selection and blinking caret over its text's layout.</summary>
internal sealed class InputCaret : Graphic
{
    internal InputField? Field;
    /// <summary>
    /// Visibility at the last mesh build; TickBlink compares against it and asks for a rebuild only
    /// when the blink flips.
    /// </summary>
    private bool _lastVisible;

    internal void TickBlink()
    {
        var field = Field;
        if (field == null) return;
        var v = field.CaretVisible;
        if (v != _lastVisible) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh, float pixelScale)
    {
        var field = Field;
        _lastVisible = field != null && field.CaretVisible;
        if (field == null || !field.isFocused || field.textComponent == null) return;
        var text = field.textComponent;
        var layout = text.cachedLayout;
        var origin = text.rectTransform.rect.min;
        var (start, end, caret) = field.SelectionForDrawing;
        var lineH = text.font.Regular.LineHeightAt(text.fontSize);
        var white = GlyphAtlas.MainPage;
        if (start != end)
        {
            Color32 sc = field.selectionColor;
            foreach (var line in layout.Lines)
            {
                // The part of the selection on this line: 3 to 12 on a line of ten glyphs from 0
                // gives 3 to 10. Lines it does not touch yield an empty span and are skipped.
                int a = Math.Max(start, line.firstGlyph), b = Math.Min(end, line.firstGlyph + line.glyphCount);
                if (a >= b) continue;
                var (x0, _) = layout.CaretAt(a);
                var (x1, _) = layout.CaretAt(b);
                mesh.AddRect(white.Texture, new Rect(origin.X + x0, origin.Y + line.bottom, x1 - x0, line.top - line.bottom), white.WhiteUv, sc);
            }
        }
        if (_lastVisible)
        {
            var (x, li) = layout.CaretAt(caret);
            float top, bottom;
            if (layout.Lines.Count > 0) { top = layout.Lines[li].top; bottom = layout.Lines[li].bottom; }
            else
            {
                // Empty field: a caret of one line's height where the text would start.
                var r = text.rectTransform.rect;
                // The alignment value is split into row and column by 3, so 4 means middle and
                // centre: at height 40 and line height 20 the caret runs from 10 to 30.
                var row = (int)text.alignment / 3;
                top = row switch { 0 => r.height, 1 => (r.height + lineH) * 0.5f, _ => lineH };
                bottom = top - lineH;
                var col = (int)text.alignment % 3;
                x = col switch { 0 => 0, 1 => r.width * 0.5f, _ => r.width };
            }
            // Dividing by the scale keeps the width constant in pixels; the floor prevents
            // division by zero.
            var w = field.caretWidth / MathF.Max(pixelScale, 0.01f);
            mesh.AddRect(white.Texture, new Rect(origin.X + x - w * 0.5f, origin.Y + bottom, w, top - bottom), white.WhiteUv, field.caretColor);
        }
    }
}
