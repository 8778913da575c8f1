namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic fills its rectangle with geometry (cached until
/// something it depends on changes), tinted by <see cref="color"/> and by the canvas groups above it,
/// and catches pointer events when <see cref="raycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;
    // Transition tint (controls fade it) multiplied into the colour.
    private Color _tint = Color.white;
    private Color _tintFrom, _tintTo;
    private float _tintElapsed, _tintDuration;
    private bool _tintUnscaled;

    internal readonly UIMesh Mesh = new();
    internal bool MeshDirty = true;
    internal float MeshPixelScale;
    private static readonly List<Graphic> _fading = new();

    public Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    public bool raycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget == value) return; _raycastTarget = value; UICanvasTracker.MarkCanvasOf(transform); }
    }

    public RectTransform rectTransform => RectTransforms.Of(this);

    protected override void Awake() => RectTransforms.Of(this);

    /// <summary>The canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
                if (t.GetComponent<Canvas>() is { } c && c.enabled) found = c;
            return found;
        }
    }

    /// <summary>The colour actually drawn: colour times the transition tint.</summary>
    internal Color DrawColor => _color * _tint;

    /// <summary>Asks for the geometry to be rebuilt before the next draw.</summary>
    public void SetVerticesDirty()
    {
        MeshDirty = true;
        UICanvasTracker.MarkCanvasOf(transform);
    }

    /// <summary>Asks the layout above this element to be recomputed.</summary>
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(transform as RectTransform);

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Fills the mesh in the rectangle's space. <paramref name="pixelScale"/> is screen pixels per canvas unit.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh, float pixelScale);

    /// <summary>Extra test after the rectangle test; a point in the rectangle's space.</summary>
    public virtual bool Raycast(Vector2 localPoint) => true;

    /// <summary>Set by graphics that override <see cref="Raycast"/>, so plain ones skip the local conversion.</summary>
    protected internal virtual bool CustomRaycast => false;

    internal void EnsureMesh(float pixelScale)
    {
        if (!MeshDirty && MeshPixelScale == pixelScale) return;
        MeshDirty = false;
        MeshPixelScale = pixelScale;
        Mesh.Clear();
        OnPopulateMesh(Mesh, pixelScale);
        foreach (var c in this.Live())
            if (c is BaseMeshEffect m && m.isActiveAndEnabled) m.ModifyMesh(Mesh);
    }

    /// <summary>Fades the transition tint to a colour (controls use it for their states).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0 || !isActiveAndEnabled)
        {
            _tintDuration = 0;
            _fading.Remove(this);
            if (_tint != target) { _tint = target; SetVerticesDirty(); }
            return;
        }
        if (_tint == target && _tintTo == target) return;
        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0;
        _tintDuration = duration;
        _tintUnscaled = ignoreTimeScale;
        if (!_fading.Contains(this)) _fading.Add(this);
    }

    /// <summary>Fades the tint's alpha only.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = _tint;
        t.a = alpha;
        CrossFadeColor(t, duration, ignoreTimeScale, true);
    }

    internal static void AdvanceFades()
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g == null) { _fading.RemoveAt(i); continue; }
            g._tintElapsed += g._tintUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            var k = g._tintDuration <= 0 ? 1f : Math.Clamp(g._tintElapsed / g._tintDuration, 0f, 1f);
            g._tint = Color.Lerp(g._tintFrom, g._tintTo, k);
            g.SetVerticesDirty();
            if (k >= 1f) _fading.RemoveAt(i);
        }
    }

    internal static void ResetAll() => _fading.Clear();

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable()
    {
        UICanvasTracker.MarkCanvasOf(transform);
        SetLayoutDirty();
    }

    /// <summary>Called when the rectangle's size or pivot changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();
}

/// <summary>A component that changes a graphic's geometry after it is built (shadow, outline).</summary>
public abstract class BaseMeshEffect : Behaviour
{
    public abstract void ModifyMesh(UIMesh mesh);

    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Refresh();

    protected void Refresh()
    {
        foreach (var g in GetComponents<Graphic>()) g.SetVerticesDirty();
    }
}
