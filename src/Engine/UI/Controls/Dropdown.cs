/*
 * Lets the user pick one entry from a list and keeps the caption text and image in step with the
 * chosen index. Choices pass through Set, which limits the index to the options, refreshes the
 * caption and then raises the event. Show builds the open state from scratch on the topmost
 * enabled canvas: a transparent full-size button that closes on a click, then a panel with one
 * button per option. Hide destroys both, and the reference to the panel is what marks the control
 * as expanded.
 */
namespace Engine.UI;

/// <summary>
/// A choice among options: shows the chosen one; a click opens the list under it (a scrolling list
/// when long), and a click outside closes it again.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text, Sprite? image = null) { this.text = text; this.image = image; }
    }

    public class DropdownEvent : UIEvent<int> { }

    private int _value;
    private GameObject? _list, _blocker;

    public List<OptionData> options { get; } = new();
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }
    public DropdownEvent onValueChanged { get; set; } = new();
    public float itemHeight { get; set; } = 48f;
    public int maxVisibleItems { get; set; } = 6;
    public bool IsExpanded => _list != null;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        // An index out of range is clamped: with three options, 7 becomes 2 and -1 becomes 0. An
        // empty list gives 0, since Clamp throws when its maximum is below its minimum.
        var v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        // The options list is public and can change without the index changing, so a caption that
        // no longer matches is refreshed even for the same value; the event stays silent then.
        if (v == _value && (captionText == null || captionText.text == CaptionFor(v))) return;
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (notify && changed) onValueChanged.Invoke(_value);
    }

    private string CaptionFor(int i) => i >= 0 && i < options.Count ? options[i].text : "";

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = CaptionFor(_value);
        if (captionImage != null)
        {
            // The index can lie past the end after the list is emptied or shortened directly; then
            // no image is shown.
            var img = _value < options.Count ? options[_value].image : null;
            captionImage.sprite = img;
            captionImage.enabled = img != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>
    /// Submit only opens, since Show returns when already expanded; a click toggles.
    /// </summary>
    public void OnSubmit(BaseEventData eventData) => Show();
    public void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list over everything on the root canvas.</summary>
    public void Show()
    {
        if (!isActiveAndEnabled || !IsInteractable() || IsExpanded || options.Count == 0) return;
        var root = FindRootCanvas();
        if (root == null) return;
        var rootRt = root.rectTransform;

        // Created before the panel so that the panel, a later sibling, lies over it and its items
        // get the clicks.
        _blocker = UIFactory.CreateUIObject("Dropdown Blocker", rootRt);
        UIFactory.Stretch(UIFactory.RectOf(_blocker));
        var blockImage = _blocker.AddComponent<Image>();
        blockImage.color = new Color(0, 0, 0, 0);
        var blockButton = _blocker.AddComponent<Button>();
        blockButton.transition = Transition.None;
        blockButton.onClick.AddListener(Hide);

        // Under the drop-down, as wide as it is.
        var self = (RectTransform)transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        self.GetWorldCorners(corners);
        var bl = rootRt.InverseTransformPoint(corners[0]);
        var br = rootRt.InverseTransformPoint(corners[3]);
        var width = br.X - bl.X;
        var visible = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        // Six rows of 48 plus a 6 margin above and below make 300.
        var height = visible * itemHeight + 12;
        // Open upwards when there is no room below.
        var rootRect = rootRt.rect;
        var top = bl.Y - 4;
        // With the control's bottom at -200, its top at -152, a height of 300 and a canvas bottom
        // at -450, the list would end at -504; so its top moves to 152 and its lower edge sits 4
        // above the control.
        if (top - height < rootRect.yMin) top = rootRt.InverseTransformPoint(corners[1]).Y + 4 + height;

        var panel = UIFactory.CreatePanel(rootRt, "Dropdown List", UITheme.PanelRaised);
        _list = panel.gameObject;
        var prt = UIFactory.RectOf(panel);
        prt.anchorMin = prt.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the top left corner, so the local position below is that corner in root
        // canvas space.
        prt.pivot = new Vector2(0, 1);
        prt.sizeDelta = new Vector2(width, height);
        prt.localPosition = new Vector3(bl.X, top, 0);

        Transform itemsParent;
        if (options.Count > visible)
        {
            var scroll = UIFactory.CreateScrollView(prt, "Scroll", out var content, 0);
            UIFactory.Stretch(UIFactory.RectOf(scroll), 6);
            scroll.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
            scroll.movementType = ScrollRect.MovementType.Clamped;
            itemsParent = content;
        }
        else
        {
            var box = UIFactory.CreateUIObject("Items", prt);
            UIFactory.Stretch(UIFactory.RectOf(box), 6);
            var layout = box.AddComponent<VerticalLayoutGroup>();
            layout.childForceExpandHeight = false;
            itemsParent = box.transform;
        }

        for (var i = 0; i < options.Count; i++)
        {
            // A copy per pass: the lambda would otherwise share the loop variable and read its
            // final value, options.Count.
            var index = i;
            var item = UIFactory.CreateButton(itemsParent, "Item " + i, options[i].text,
                i == _value ? UITheme.Hex(0x3B82F6, 0.35f) : new Color(1, 1, 1, 0f));
            var label = item.GetComponentInChildren<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.fontStyle = i == _value ? FontStyle.Bold : FontStyle.Normal;
            UIFactory.RectOf(label).offsetMin = new Vector2(16, 0);
            var le = item.gameObject.AddComponent<LayoutElement>();
            le.preferredHeight = itemHeight;
            le.minHeight = itemHeight;
            item.onClick.AddListener(() => { value = index; Hide(); });
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(prt);
    }

    public void Hide()
    {
        if (_list != null) { _list.SetActive(false); Destroy(_list); }
        if (_blocker != null) { _blocker.SetActive(false); Destroy(_blocker); }
        _list = null;
        _blocker = null;
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    private Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        // Goes on up to the top, so the last enabled canvas found, the outermost, wins.
        for (var t = transform; t is not null; t = t.parent)
            if (t.GetComponent<Canvas>() is { } c && c.enabled) found = c;
        return found;
    }
}
