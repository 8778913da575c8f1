namespace Engine.UI;

/// <summary>
/// Recomputes layouts: sizes are gathered from the leaves up and rectangles set from the root down,
/// first along x, then along y (so wrapped text knows its width). Layouts marked dirty are redone
/// once per frame before the canvases are drawn; <see cref="ForceRebuildLayoutImmediate"/> does it now.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly HashSet<RectTransform> _dirty = new();
    private static readonly List<RectTransform> _work = new();

    internal static bool IsRebuilding { get; private set; }
    internal static bool HasDirty => _dirty.Count > 0;

    /// <summary>Marks the layout that contains this rectangle for the next rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect == null || IsRebuilding) return;
        var root = default(RectTransform);
        if (HasController(rect)) root = rect;
        // Climb while the parent arranges its children.
        for (var p = rect.parent as RectTransform; p != null; p = p.parent as RectTransform)
        {
            if (!HasGroup(p)) break;
            root = p;
        }
        if (root != null) _dirty.Add(root);
    }

    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect == null) return;
        Rebuild(rect);
        _dirty.Remove(rect);
    }

    internal static void RebuildDirty()
    {
        if (_dirty.Count == 0) return;
        _work.Clear();
        _work.AddRange(_dirty);
        _dirty.Clear();
        foreach (var rt in _work)
            if (rt != null && rt.gameObject.activeInHierarchy) Rebuild(rt);
        // Rebuilding can mark again (a fitter resizing a parent's child); those wait for the next frame.
    }

    private static void Rebuild(RectTransform root)
    {
        IsRebuilding = true;
        try
        {
            Calculate(root, 0);
            Control(root, 0);
            Calculate(root, 1);
            Control(root, 1);
        }
        finally { IsRebuilding = false; }
    }

    private static void Calculate(RectTransform rt, int axis)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        for (var i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) Calculate(child, axis);
        foreach (var c in rt.Live())
        {
            if (c is not ILayoutElement e || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rt, int axis)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        // Self controllers first: a group lays children out in the size it ends up with.
        foreach (var c in rt.Live())
            if (c is ILayoutSelfController s && c is Behaviour { isActiveAndEnabled: true }) Set(s, axis);
        foreach (var c in rt.Live())
            if (c is ILayoutController g && c is not ILayoutSelfController && c is Behaviour { isActiveAndEnabled: true }) Set(g, axis);
        for (var i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) Control(child, axis);
    }

    private static void Set(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }

    private static bool HasController(RectTransform rt)
    {
        foreach (var c in rt.Live())
            if (c is ILayoutController && c is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool HasGroup(RectTransform rt)
    {
        foreach (var c in rt.Live())
            if (c is ILayoutGroup && c is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    internal static void Reset()
    {
        _dirty.Clear();
        IsRebuilding = false;
    }
}
