namespace Engine.UI;

/// <summary>
/// Draws text in its rectangle with the shipped font (or another): size, style, alignment, wrapping,
/// best fit and line spacing, with rich-text markup when <see cref="supportRichText"/> is set.
/// Text inside &lt;link="id"&gt; is clickable: <see cref="onLinkClicked"/> is raised with the id.
/// Put user-typed text through <see cref="RichText.Escape"/> before placing it in rich text.
/// </summary>
public class Text : Graphic, IPointerDownHandler, IPointerClickHandler, IConditionalHandler, ILayoutElement
{
    public float minWidth => 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private bool _layoutDirty = true;
    private Vector2 _layoutSize;

    /// <summary>Raised with the link id when a link in the text is clicked.</summary>
    public readonly UIEvent<string> onLinkClicked = new();

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _layoutDirty = true;
            // A new string of the same size (a ticking counter) needs no new layout around it.
            var preferred = new Vector2(preferredWidth, preferredHeight);
            if (preferred != _lastPreferred)
            {
                _lastPreferred = preferred;
                SetAllDirty();
            }
            else SetVerticesDirty();
        }
    }

    private Vector2 _lastPreferred = new(-1, -1);

    public Font font { get => _font ?? Font.Default; set { if (ReferenceEquals(_font, value)) return; _font = value; Changed(); } }
    public int fontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize == value) return; _fontSize = value; Changed(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Changed(); } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Changed(); } }
    public bool supportRichText { get => _richText; set { if (_richText == value) return; _richText = value; Changed(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { if (_hOverflow == value) return; _hOverflow = value; Changed(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { if (_vOverflow == value) return; _vOverflow = value; Changed(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; Changed(); } }
    public int resizeTextMinSize { get => _minSize; set { if (_minSize == value) return; _minSize = Math.Max(1, value); Changed(); } }
    public int resizeTextMaxSize { get => _maxSize; set { if (_maxSize == value) return; _maxSize = Math.Max(1, value); Changed(); } }

    /// <summary>The laid-out text for the current rectangle.</summary>
    public TextLayout cachedLayout { get { EnsureLayout(); return _layout; } }

    /// <summary>The size best fit chose (the font size without best fit).</summary>
    public float usedFontSize => cachedLayout.UsedFontSize;

    public bool HasLinks => _richText && _text.Contains("<link", StringComparison.OrdinalIgnoreCase);

    public TextSettings Settings => new()
    {
        font = font,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        richText = _richText,
        alignment = _alignment,
        horizontalOverflow = _hOverflow,
        verticalOverflow = _vOverflow,
        lineSpacing = _lineSpacing,
        resizeTextForBestFit = _bestFit,
        resizeTextMinSize = _minSize,
        resizeTextMaxSize = _maxSize,
    };

    /// <summary>Width of the text on one line per paragraph.</summary>
    public float preferredWidth => _measure.PreferredWidth(_text, Settings);

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float preferredHeight => _measure.PreferredHeight(_text, Settings, rectTransform.rect.width);

    private void Changed()
    {
        _layoutDirty = true;
        _lastPreferred = new Vector2(-1, -1);
        SetAllDirty();
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        _layoutDirty = true;
        _lastPreferred = new Vector2(-1, -1);
        base.OnRectTransformDimensionsChange();
    }

    private void EnsureLayout()
    {
        var size = rectTransform.rect.size;
        if (!_layoutDirty && size == _layoutSize) return;
        _layoutDirty = false;
        _layoutSize = size;
        _layout.Build(_text, Settings, size);
    }

    protected override void OnPopulateMesh(UIMesh mesh, float pixelScale)
    {
        EnsureLayout();
        var origin = rectTransform.rect.min;
        var baseColor = DrawColor;
        var scale = pixelScale > 0 ? pixelScale : 1f;
        foreach (var g in _layout.Glyphs)
        {
            if (g.codepoint <= ' ' || g.codepoint == RichText.EscapeMark) continue;
            var ag = GlyphAtlas.Get(g.face, (int)MathF.Round(g.size * scale), g.codepoint);
            if (ag.page is null) continue;
            var f = g.size / ag.pixelSize;
            var x0 = origin.X + g.x + ag.offsetX * f;
            var top = origin.Y + g.baseline + ag.bearingY * f;
            var w = ag.width * f;
            var h = ag.height * f;
            var bottom = top - h;
            const float size = GlyphAtlasPage.Size;
            float u0 = ag.x / size, u1 = (ag.x + ag.width) / size;
            float vTop = 1f - ag.y / size, vBottom = 1f - (ag.y + ag.height) / size;
            Color32 c;
            if (g.rgba is uint rgba)
            {
                var rich = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f * baseColor.a);
                c = rich;
            }
            else c = baseColor;
            // Italic: slant the glyph around its baseline.
            var slantTop = g.italic ? (top - (origin.Y + g.baseline)) * 0.2f : 0f;
            var slantBottom = g.italic ? (bottom - (origin.Y + g.baseline)) * 0.2f : 0f;
            mesh.AddQuad(ag.page.Texture,
                new UIVertex(new Vector3(x0 + slantBottom, bottom, 0), new Vector2(u0, vBottom), c),
                new UIVertex(new Vector3(x0 + slantTop, top, 0), new Vector2(u0, vTop), c),
                new UIVertex(new Vector3(x0 + w + slantTop, top, 0), new Vector2(u1, vTop), c),
                new UIVertex(new Vector3(x0 + w + slantBottom, bottom, 0), new Vector2(u1, vBottom), c));
        }
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint, Camera? camera = null)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local))
            return null;
        var layout = cachedLayout;
        return layout.LinkAt(local - rectTransform.rect.min);
    }

    // Text takes presses and clicks only when it has links; otherwise they go to what it sits on.
    bool IConditionalHandler.Handles(Type handlerType) =>
        (handlerType != typeof(IPointerClickHandler) && handlerType != typeof(IPointerDownHandler)) || HasLinks;

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        var id = GetLinkAt(eventData.position, eventData.pressEventCamera);
        if (id != null)
        {
            onLinkClicked.Invoke(id);
            return;
        }
        // A click beside the links belongs to the control the text sits on (a button's label).
        if (transform.parent is { } parent)
            ExecuteEvents.ExecuteHierarchy(parent.gameObject, eventData, ExecuteEvents.pointerClickHandler);
    }
}

/// <summary>Adds a shadow copy of a graphic's geometry behind it, offset by <see cref="effectDistance"/>.</summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    public Color effectColor { get => _effectColor; set { _effectColor = value; Refresh(); } }
    public Vector2 effectDistance { get => _effectDistance; set { _effectDistance = value; Refresh(); } }
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; Refresh(); } }

    public override void ModifyMesh(UIMesh mesh)
    {
        var count = mesh.Vertices.Count;
        if (count == 0) return;
        var copies = new List<UIVertex>(count);
        var textures = new List<object?>(mesh.QuadTextures);
        Copy(mesh, copies, _effectDistance);
        mesh.Vertices.InsertRange(0, copies);
        mesh.QuadTextures.InsertRange(0, textures);
    }

    protected void Copy(UIMesh mesh, List<UIVertex> into, Vector2 offset)
    {
        var count = mesh.Vertices.Count;
        for (var i = 0; i < count; i++)
        {
            var v = mesh.Vertices[i];
            v.position += new Vector3(offset, 0);
            Color32 ec = _effectColor;
            if (_useGraphicAlpha) ec.a = (byte)(ec.a * v.color.a / 255);
            v.color = ec;
            into.Add(v);
        }
    }
}

/// <summary>Outlines a graphic by drawing four shadow copies around it.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(UIMesh mesh)
    {
        var count = mesh.Vertices.Count;
        if (count == 0) return;
        var d = effectDistance;
        var copies = new List<UIVertex>(count * 4);
        var textures = new List<object?>(mesh.QuadTextures.Count * 4);
        foreach (var off in new[] { new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y) })
        {
            Copy(mesh, copies, off);
            textures.AddRange(mesh.QuadTextures);
        }
        mesh.Vertices.InsertRange(0, copies);
        mesh.QuadTextures.InsertRange(0, textures);
    }
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle.</summary>
public class RectMask2D : Behaviour
{
    protected override void OnEnable() => UICanvasTracker.MarkCanvasOf(transform);
    protected override void OnDisable() => UICanvasTracker.MarkCanvasOf(transform);
}
