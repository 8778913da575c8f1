/*
 * Assembles widgets as small trees of game objects and returns the component a caller is most
 * likely to keep. A Create method typically makes its root with CreateUIObject, adds graphics and
 * child elements, lays them out with Stretch, Place or direct anchors, and then adds the control
 * component and hands it those parts. The layout numbers of one widget depend on each other, so a
 * changed size or margin usually means changing its neighbours too. Nothing is remembered between
 * calls, and the caller positions the finished widget in its parent.
 */
namespace Engine.UI;

/// <summary>
/// Builds UI objects and the standard widgets in code, styled with <see cref="UITheme"/> and
/// <see cref="UISprites"/>. Screens and templates use it so every element has a rect transform.
/// </summary>
public static partial class UIFactory
{
    /// <summary>A new object with a rect transform, under a parent (kept local: the anchored position stays).</summary>
    public static GameObject CreateUIObject(string name, Transform? parent)
    {
        var go = NewRectObject(name);
        // A null parent leaves the object at the top level, to be parented later.
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Naming the rect transform at construction means the object has one from the start, so RectOf
    /// finds it without converting anything.
    /// </summary>
    private static GameObject NewRectObject(string name) => new(name, typeof(RectTransform));

    /// <summary>The rect transform of an element; a plain object (a template's root) gets one in place.</summary>
    public static RectTransform RectOf(Component c) => RectTransforms.Of(c);
    public static RectTransform RectOf(GameObject go) => RectTransforms.Of(go.transform);

    /// <summary>An overlay canvas scaled from a reference resolution (matched by width 0 .. height 1).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, float referenceWidth = 1920, float referenceHeight = 1080, float match = 0.5f)
    {
        // The canvas gets no parent. The default match of 0.5 weighs width and height equally when
        // the screen's shape differs from the reference.
        var go = NewRectObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>Fills the parent, less an inset on every side.</summary>
    public static RectTransform Stretch(RectTransform rt, float inset = 0)
    {
        // With the anchors on the parent's corners, the offsets are distances from its edges: an
        // inset of 6 leaves 6 units free on each side, while a negative one reaches past the
        // parent.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The offsets follow the anchors and pivot because they are measured against them. Callers
        // needing uneven margins overwrite offsetMin or offsetMax after this call.
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>Places at one anchor point of the parent with a pivot, a position and a size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // Equal anchors switch stretching off, so the size is absolute and the position runs from
        // the anchor point to the pivot. Anchor (1, 1) with a centred pivot and position (-4, -4)
        // puts the element's centre 4 units inside the parent's top right corner.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color)
    {
        var go = CreateUIObject(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        // A sprite with a border is nine-sliced so its corners keep their shape at any size. Code
        // that adds an Image component directly skips this step and has to set the type itself.
        if (sprite is not null && sprite.border != Vector4.Zero) img.type = Image.Type.Sliced;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow under it.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null, bool shadow = true)
    {
        var go = CreateUIObject(name, parent);
        if (shadow)
        {
            var sh = CreateImage(go.transform, "Shadow", UISprites.Shadow, new Color(0, 0, 0, 0.6f));
            // The shadow reaches outside the panel, so it must not catch pointer hits meant for
            // whatever lies there.
            sh.raycastTarget = false;
            // An inset of -18 extends the shadow 18 units on each side; moving it down by 6 then
            // leaves 12 showing above the panel and 24 below.
            var srt = Stretch(RectOf(sh), -18);
            srt.anchoredPosition = new Vector2(0, -6);
        }
        var img = go.AddComponent<Image>();
        img.sprite = UISprites.Panel;
        img.type = Image.Type.Sliced;
        img.color = color ?? UITheme.Panel;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int size = UITheme.FontSizeBody,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var go = CreateUIObject(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? UITheme.TextPrimary;
        t.alignment = alignment;
        // Text lets pointer hits through, so a press on a label lands on the control behind it.
        // Turn this back on for text that must react by itself.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Sets the size but not the anchors or position, so callers that need the icon at a certain
    /// spot follow up with Place. The sprite keeps its proportions inside the square.
    /// </summary>
    public static Image CreateIcon(Transform parent, string name, Sprite sprite, Color color, float size)
    {
        var img = CreateImage(parent, name, sprite, color);
        img.raycastTarget = false;
        img.preserveAspect = true;
        RectOf(img).sizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color? color = null, Action? onClick = null)
    {
        var go = CreateUIObject(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = UISprites.Button;
        img.type = Image.Type.Sliced;
        img.color = color ?? UITheme.Accent;
        var button = go.AddComponent<Button>();
        // The state tints are applied to this graphic, so it has to be the visible background
        // rather than the label.
        button.targetGraphic = img;
        button.colors = UITheme.Tints;
        // A starting size that callers may overwrite; the label is stretched and follows it.
        RectOf(go).sizeDelta = new Vector2(150, UITheme.ControlHeight);
        var text = CreateText(go.transform, "Label", label, UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        Stretch(RectOf(text), 6);
        // Without a callback the button is still complete, and listeners can be added to onClick
        // later.
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button.</summary>
    public static Button CreateIconButton(Transform parent, string name, Sprite icon, Color? color = null, float size = 64)
    {
        var go = CreateUIObject(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = UISprites.Circle;
        img.color = color ?? UITheme.PanelRaised;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = UITheme.Tints;
        RectOf(go).sizeDelta = new Vector2(size, size);
        // The icon takes 55% of the button, so the default 64 gives 35.2 and leaves a rim of 14.4
        // around it. Place then centres it, which CreateIcon does not do.
        var ic = CreateIcon(go.transform, "Icon", icon, UITheme.TextPrimary, size * 0.55f);
        Place(RectOf(ic), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        return button;
    }

    /// <summary>A check box with a label; in a group it acts as a radio button.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn, ToggleGroup? group = null)
    {
        var go = CreateUIObject(name, parent);
        RectOf(go).sizeDelta = new Vector2(170, 44);
        // An invisible image over the whole 170 by 44 area takes the pointer hits, so the label
        // and the gap beside the box work as well as the box itself.
        var hit = go.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var box = CreateImage(go.transform, "Box", UISprites.Button, UITheme.Track);
        Place(RectOf(box), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36));
        var check = CreateImage(box.transform, "Check", UISprites.Check, UITheme.Accent);
        check.raycastTarget = false;
        Stretch(RectOf(check), 5);
        var text = CreateText(go.transform, "Label", label);
        var trt = RectOf(text);
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        // The label starts at 48, which is 12 units clear of the 36 wide box at the left edge.
        trt.offsetMin = new Vector2(48, 0);
        trt.offsetMax = Vector2.Zero;
        var toggle = go.AddComponent<Toggle>();
        // The tints go to the box because tinting the transparent hit image would show nothing.
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.colors = UITheme.Tints;
        // The starting state is set silently, so building the toggle does not count as a user's
        // change. A null group leaves it independent.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.group = group;
        return toggle;
    }

    /// <summary>A sliding on/off switch drawn with a pill track and a round knob.</summary>
    public static Toggle CreateSwitch(Transform parent, string name, bool isOn)
    {
        var go = CreateUIObject(name, parent);
        RectOf(go).sizeDelta = new Vector2(84, 44);
        var track = go.AddComponent<Image>();
        track.sprite = UISprites.Pill;
        track.type = Image.Type.Sliced;
        track.color = isOn ? UITheme.Success : UITheme.Track;
        var knob = CreateImage(go.transform, "Knob", UISprites.Circle, Color.white);
        knob.raycastTarget = false;
        // Anchor and pivot go to the same side, so the 4 unit margin holds whatever the track's
        // width. At 84 wide, the 36 unit knob covers 4 to 40 when off and 44 to 80 when on.
        var krt = Place(RectOf(knob), new Vector2(isOn ? 1 : 0, 0.5f), new Vector2(isOn ? 1 : 0, 0.5f), new Vector2(isOn ? -4 : 4, 0), new Vector2(36, 36));
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.colors = UITheme.Tints;
        // There is no check graphic to show or hide; the listener below shows the state by moving
        // the knob and recolouring the track.
        toggle.toggleTransition = Toggle.ToggleTransition.None;
        toggle.SetIsOnWithoutNotify(isOn);
        // Repeats the initial layout above for the new state, so the two must be kept alike. It
        // runs on change notifications: setting the state with SetIsOnWithoutNotify leaves the
        // knob and track colour as they were.
        toggle.onValueChanged.AddListener(on =>
        {
            track.color = on ? UITheme.Success : UITheme.Track;
            krt.anchorMin = krt.anchorMax = krt.pivot = new Vector2(on ? 1 : 0, 0.5f);
            krt.anchoredPosition = new Vector2(on ? -4 : 4, 0);
        });
        return toggle;
    }

    /// <summary>A horizontal slider: track, fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, float min, float max, float value, bool wholeNumbers = false)
    {
        var go = CreateUIObject(name, parent);
        RectOf(go).sizeDelta = new Vector2(320, 40);
        // The transparent image makes the full 320 by 40 area respond to the pointer, not just the
        // 12 unit high track, whose own hits are turned off.
        var hit = go.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var bg = CreateImage(go.transform, "Track", UISprites.Pill, UITheme.Track);
        bg.raycastTarget = false;
        var bgrt = RectOf(bg);
        bgrt.anchorMin = new Vector2(0, 0.5f); bgrt.anchorMax = new Vector2(1, 0.5f);
        // With anchors spanning the width, the size is added to the parent's: 320 - 16 gives a 304
        // wide track with 8 units free at each end. The height stays a fixed 12.
        bgrt.sizeDelta = new Vector2(-16, 12);
        // This area repeats the track's rectangle, so a fill spanning half of it also covers half
        // of the visible track.
        var fillArea = CreateUIObject("Fill Area", go.transform);
        var fart = RectOf(fillArea);
        fart.anchorMin = new Vector2(0, 0.5f); fart.anchorMax = new Vector2(1, 0.5f);
        fart.sizeDelta = new Vector2(-16, 12);
        var fill = CreateImage(fillArea.transform, "Fill", UISprites.Pill, UITheme.Accent);
        fill.raycastTarget = false;
        var frt = RectOf(fill);
        // The slider sizes the fill through its anchors, so any extra size here would make it
        // longer than the value's share.
        frt.sizeDelta = Vector2.Zero;
        var handleArea = CreateUIObject("Handle Slide Area", go.transform);
        var hart = Stretch(RectOf(handleArea));
        // Insets the handle's travel by 14 at each end: on a 320 wide slider its centre moves
        // between 14 and 306.
        hart.offsetMin = new Vector2(14, 0); hart.offsetMax = new Vector2(-14, 0);
        var handle = CreateImage(handleArea.transform, "Handle", UISprites.Circle, Color.white);
        var hrt = RectOf(handle);
        // The width is absolute, but the height counts against the stretched 40 unit area: 40 - 8
        // gives 32, equal to the width, which keeps the handle round.
        hrt.sizeDelta = new Vector2(32, -8);
        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.colors = UITheme.Tints;
        slider.fillRect = frt;
        slider.handleRect = hrt;
        // Limits and rounding come before the value, so it is judged against the final range and
        // not the defaults.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        // Puts the fill and handle in place at once, since the value was set without a
        // notification.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>
    /// The root is given no size or anchors of its own; the caller lays it out, as CreateScrollView
    /// does. The handle's zero size leaves its length to the scrollbar, which drives it through the
    /// anchors.
    /// </summary>
    public static Scrollbar CreateScrollbar(Transform parent, string name, Scrollbar.Direction direction)
    {
        var go = CreateUIObject(name, parent);
        var bg = go.AddComponent<Image>();
        bg.sprite = UISprites.Pill;
        bg.type = Image.Type.Sliced;
        bg.color = new Color(1, 1, 1, 0.08f);
        var area = CreateUIObject("Sliding Area", go.transform);
        Stretch(RectOf(area), 2);
        var handle = CreateImage(area.transform, "Handle", UISprites.Pill, new Color(1, 1, 1, 0.45f));
        RectOf(handle).sizeDelta = Vector2.Zero;
        var bar = go.AddComponent<Scrollbar>();
        bar.targetGraphic = handle;
        bar.colors = UITheme.Tints;
        bar.handleRect = RectOf(handle);
        bar.direction = direction;
        return bar;
    }

    /// <summary>A vertical scroll view: clipped viewport, content that grows with its children, and a scroll bar.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, out RectTransform content, float spacing = 8)
    {
        var go = CreateUIObject(name, parent);
        var bg = go.AddComponent<Image>();
        bg.sprite = UISprites.Button;
        bg.type = Image.Type.Sliced;
        bg.color = UITheme.Field;
        var viewport = CreateUIObject("Viewport", go.transform);
        var vrt = Stretch(RectOf(viewport), 6);
        // Widens the right margin from 6 to 22 to make room for the scrollbar. The bar is 12 wide
        // and ends 6 from the edge, so it takes up 6 to 18 and leaves a gap of 4.
        vrt.offsetMax = new Vector2(-22, -6);
        viewport.AddComponent<RectMask2D>();
        // Gives the viewport a surface to hit where no row lies, so the gaps between rows can be
        // dragged too.
        var vimg = viewport.AddComponent<Image>();
        vimg.color = new Color(0, 0, 0, 0);
        var contentGo = CreateUIObject("Content", viewport.transform);
        content = RectOf(contentGo);
        // Content spans the viewport's width and hangs from its top edge. With the pivot also at
        // the top, added rows extend it downwards and the first row stays where it is.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        var layout = contentGo.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset(4, 4, 4, 4);
        // Rows take their preferred height instead of being spread over spare space, and the
        // layout group sets that height itself.
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;
        var fitter = contentGo.AddComponent<ContentSizeFitter>();
        // The content's height follows from its rows: three rows of 40 with the default spacing of
        // 8 and padding of 4 come to 120 + 16 + 8 = 144. Setting the height by hand would be
        // overwritten.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var bar = CreateScrollbar(go.transform, "Scrollbar Vertical", Scrollbar.Direction.BottomToTop);
        var brt = RectOf(bar);
        brt.anchorMin = new Vector2(1, 0); brt.anchorMax = new Vector2(1, 1); brt.pivot = new Vector2(1, 0.5f);
        // The bar stops 8 units short of the view at the top and at the bottom.
        brt.sizeDelta = new Vector2(12, -16);
        brt.anchoredPosition = new Vector2(-6, 0);
        var scroll = go.AddComponent<ScrollRect>();
        scroll.viewport = vrt;
        // Callers add their rows to this content rect, handed back through the out parameter, and
        // not to the scroll view's root.
        scroll.content = content;
        scroll.horizontal = false;
        scroll.verticalScrollbar = bar;
        return scroll;
    }

    /// <summary>A single-line text field with hint text shown while it is empty.</summary>
    public static InputField CreateInputField(Transform parent, string name, string hint)
    {
        var go = CreateUIObject(name, parent);
        RectOf(go).sizeDelta = new Vector2(360, UITheme.ControlHeight);
        var bg = go.AddComponent<Image>();
        bg.sprite = UISprites.Button;
        bg.type = Image.Type.Sliced;
        bg.color = UITheme.Field;
        var frame = CreateImage(go.transform, "Frame", UISprites.Frame, UITheme.PanelBorder);
        frame.raycastTarget = false;
        Stretch(RectOf(frame));
        var area = CreateUIObject("Text Area", go.transform);
        // Insets the text by 16 at the sides and 6 above and below. Stretch takes a single inset,
        // so both corners are set separately.
        Stretch(RectOf(area), 0).offsetMin = new Vector2(16, 6);
        RectOf(area).offsetMax = new Vector2(-16, -6);
        // Clips what runs past the field: the hint and text below overflow sideways instead of
        // wrapping, which keeps them on one line.
        area.AddComponent<RectMask2D>();
        var ph = CreateText(area.transform, "Hint", hint, UITheme.FontSizeBody, UITheme.TextSecondary);
        ph.fontStyle = FontStyle.Italic;
        ph.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stretch(RectOf(ph));
        var text = CreateText(area.transform, "Text", "", UITheme.FontSizeBody, UITheme.TextPrimary);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Markup typed by the user appears as plain characters instead of changing the text's
        // style.
        text.supportRichText = false;
        Stretch(RectOf(text));
        var field = go.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.colors = UITheme.Tints;
        field.textComponent = text;
        field.hintText = ph;
        field.caretColor = UITheme.TextPrimary;
        // The selection colour is partly transparent so the selected text stays readable.
        field.selectionColor = UITheme.Hex(0x3B82F6, 0.45f);
        return field;
    }

    /// <summary>A drop-down with a caption and an arrow; the list opens under it.</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options)
    {
        var go = CreateUIObject(name, parent);
        RectOf(go).sizeDelta = new Vector2(300, UITheme.ControlHeight);
        var bg = go.AddComponent<Image>();
        bg.sprite = UISprites.Button;
        bg.type = Image.Type.Sliced;
        bg.color = UITheme.PanelRaised;
        // Starts blank; RefreshShownValue fills it once the options are in.
        var caption = CreateText(go.transform, "Label", "");
        var crt = Stretch(RectOf(caption));
        crt.offsetMin = new Vector2(16, 0);
        // Keeps the caption clear of the arrow, which is 26 wide and ends 14 from the edge: 40 in
        // total, leaving a gap of 8.
        crt.offsetMax = new Vector2(-48, 0);
        var arrow = CreateIcon(go.transform, "Arrow", UISprites.ArrowDown, UITheme.TextSecondary, 26);
        Place(RectOf(arrow), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(26, 26));
        var dd = go.AddComponent<Dropdown>();
        dd.targetGraphic = bg;
        dd.colors = UITheme.Tints;
        dd.captionText = caption;
        // The sequence is read once and copied into the list, so later changes to the source do
        // not reach the drop-down. It must not be null.
        foreach (var o in options) dd.options.Add(new Dropdown.OptionData(o));
        // Adding to the list directly does not update the caption, so it is refreshed here.
        dd.RefreshShownValue();
        return dd;
    }

    /// <summary>A small round badge with a number or a dot (notifications).</summary>
    public static Image CreateBadge(Transform parent, string name, string? label = null, Color? color = null)
    {
        var img = CreateImage(parent, name, UISprites.Pill, color ?? UITheme.Danger);
        img.raycastTarget = false;
        // A null label gives the 18 unit dot; any other label gets a 30 unit badge with text.
        var size = label == null ? 18f : 30f;
        // The centre sits 4 units inside the parent's top right corner, so a 30 unit badge sticks
        // out by 11 on both sides.
        Place(RectOf(img), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-4, -4), new Vector2(size, size));
        if (label != null)
        {
            var t = CreateText(img.transform, "Count", label, 16, Color.white, TextAnchor.MiddleCenter);
            t.fontStyle = FontStyle.Bold;
            Stretch(RectOf(t));
        }
        return img;
    }

    /// <summary>A horizontal bar filled to a share (HP bars, progress).</summary>
    public static Image CreateFillBar(Transform parent, string name, Color fillColor, float amount)
    {
        var bg = CreateImage(parent, name, UISprites.Pill, new Color(0, 0, 0, 0.55f));
        bg.raycastTarget = false;
        var fill = CreateImage(bg.transform, "Fill", UISprites.Pill, fillColor);
        fill.raycastTarget = false;
        // Comes after CreateImage, which may have chosen the sliced type; the fill amount only has
        // an effect on a filled image.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // A share from 0 to 1: 0.25 shows the left or right quarter of the bar, depending on the
        // fill origin.
        fill.fillAmount = amount;
        Stretch(RectOf(fill), 3);
        // The fill is returned so callers can update fillAmount. To move or resize the whole bar,
        // use its parent, the background, as the fill just stretches inside it with a margin of 3.
        return fill;
    }
}
