namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in the world like any object (HP bars over heads).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of UI elements. Overlay canvases fill the window and are drawn over the
/// 3D view in <see cref="sortingOrder"/>; world-space canvases are drawn where they stand, seen
/// through <see cref="worldCamera"/> (the main camera when unset). A canvas inside another canvas
/// is part of its parent.
/// </summary>
public partial class Canvas : Behaviour
{
    // Room for a crowd's health bars shown at once: a fight's bars grow none of the canvas lists.
    internal const int CanvasRoom = 128;
    private static readonly List<Canvas> _active = new(CanvasRoom);
    private int _sortingOrder;
    private float _scaleFactor = 1f;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode renderMode
    {
        get => _renderMode;
        set { if (_renderMode == value) return; _renderMode = value; SetDirty(); }
    }

    /// <summary>Higher orders are drawn on top and receive pointer events first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; CanvasOrderChanged = true; }
    }

    /// <summary>Camera of a world-space canvas (pointer rays and drawing); the main camera when empty.</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>Canvas units to screen pixels; set by the scaler, or by hand.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) value = 1f;
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            SetDirty();
        }
    }

    public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform rectTransform => RectTransforms.Of(this);

    protected override void Awake() => RectTransforms.Of(this);

    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The camera pointer events and conversions use: none for an overlay.</summary>
    public Camera? eventCamera => renderMode == RenderMode.ScreenSpaceOverlay ? null : worldCamera ?? Camera.main;

    internal readonly CanvasRenderData Render = new();

    /// <summary>Where the cached geometry is drawn: screen pixels as they stand for an overlay, the canvas's placement now for a world-space canvas.</summary>
    internal Matrix4x4 GeometryToWorld => renderMode == RenderMode.WorldSpace ? transform.localToWorldMatrix : Matrix4x4.Identity;
    internal static bool CanvasOrderChanged = true;

    /// <summary>Enabled root canvases, in no particular order.</summary>
    internal static List<Canvas> Active => _active;

    private Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    protected override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
        CanvasOrderChanged = true;
        SetDirty();
        UISystem.EnsureRegistered();
    }

    protected override void OnDisable()
    {
        _active.Remove(this);
        CanvasOrderChanged = true;
        Render.Clear();
    }

    /// <summary>Brings every canvas's layout and geometry up to date now (to read sizes right after a change).</summary>
    public static void ForceUpdateCanvases() => UISystem.PrepareCanvases();

    /// <summary>Asks for the canvas to be rebuilt before it is drawn.</summary>
    public void SetDirty() => Render.Dirty = true;

    /// <summary>Sizes an overlay root canvas to the window: screen pixels become its world space.</summary>
    internal void FitToScreen(float width, float height)
    {
        var rt = rectTransform;
        var s = _scaleFactor;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / s, height / s);
        var targetPos = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (rt.position != targetPos) rt.position = targetPos;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, s);
        if (rt.localScale != scale) rt.localScale = scale;
    }

    /// <summary>Forgets every canvas (a fresh engine).</summary>
    internal static void ResetAll()
    {
        _active.Clear();
        CanvasOrderChanged = true;
    }
}
