/*
 * Answers which UI elements lie under a screen point. RaycastTop and RaycastAll both walk the
 * canvases in the order given by SortedCanvases, and each canvas's targets from last to first,
 * asking Hit about each one. The canvas order is cached and rebuilt when Canvas.CanvasOrderChanged
 * is set. Target shapes come from the canvas's last geometry build, while Hit reads the graphic's
 * enabled and raycast flags afresh.
 */
namespace Engine.UI;

/// <summary>Finds the UI elements under a screen point from the canvases' cached hit lists.</summary>
internal static class UIRaycaster
{
    private static readonly List<Canvas> _sorted = new(Canvas.CanvasRoom);

    /// <summary>Root canvases, topmost first: overlays by descending order, then world-space ones.</summary>
    internal static List<Canvas> SortedCanvases()
    {
        // Callers get the shared list itself, so they must not change it.
        if (!Canvas.CanvasOrderChanged) return _sorted;
        Canvas.CanvasOrderChanged = false;
        _sorted.Clear();
        foreach (var c in Canvas.Active)
            if (c.isRootCanvas) _sorted.Add(c);
        // Stable: equal orders keep the order they were enabled in, the later on top.
        // Health bars show and hide canvases all through a fight: the sort reuses its list.
        var indexed = _indexed;
        indexed.Clear();
        for (int i = 0; i < _sorted.Count; i++) indexed.Add((_sorted[i], i));
        indexed.Sort(s_topmostFirst);
        _sorted.Clear();
        foreach (var (c, _) in indexed) _sorted.Add(c);
        indexed.Clear();
        return _sorted;
    }

    private static readonly List<(Canvas c, int i)> _indexed = new(Canvas.CanvasRoom);

    /// <summary>
    /// Overlays of order 0 and 5 and a world-space canvas of order 9 sort as 5, 0, 9, because the
    /// mode outranks the order. List.Sort is not stable, so the index settles ties.
    /// </summary>
    private static readonly Comparison<(Canvas c, int i)> s_topmostFirst = (a, b) =>
    {
        var ao = a.c.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        var bo = b.c.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ao != bo) return bo.CompareTo(ao);
        var so = b.c.sortingOrder.CompareTo(a.c.sortingOrder);
        return so != 0 ? so : b.i.CompareTo(a.i);
    };

    public static GameObject? RaycastTop(Vector2 screen, out Camera? camera, out Canvas? canvas)
    {
        foreach (var c in SortedCanvases())
        {
            // The cached order can still hold a canvas that is inactive by now.
            if (c == null || !c.isActiveAndEnabled) continue;
            var cam = c.eventCamera;
            var targets = c.Render.Targets;
            for (var i = targets.Count - 1; i >= 0; i--)
            {
                if (!Hit(targets[i], screen, cam)) continue;
                camera = cam;
                canvas = c;
                return targets[i].graphic.gameObject;
            }
        }
        camera = null;
        canvas = null;
        return null;
    }

    /// <summary>
    /// Appends to the results; EventSystem.RaycastAll clears the list first.
    /// </summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        foreach (var c in SortedCanvases())
        {
            if (c == null || !c.isActiveAndEnabled) continue;
            var cam = c.eventCamera;
            var targets = c.Render.Targets;
            for (var i = targets.Count - 1; i >= 0; i--)
                if (Hit(targets[i], screen, cam))
                    results.Add(new RaycastResult { gameObject = targets[i].graphic.gameObject, graphic = targets[i].graphic, canvas = c, screenPosition = screen });
        }
    }

    private static bool Hit(in RaycastTarget t, Vector2 screen, Camera? cam)
    {
        var g = t.graphic;
        if (g == null || !g.isActiveAndEnabled || !g.raycastTarget) return false;
        // Without a camera the cached corners and clip rectangle are compared with the screen
        // point directly. Graphics with a custom shape go on, because their Raycast needs the
        // point in local coordinates.
        if (cam is null)
        {
            if (t.clipped && !t.clipRect.Contains(screen)) return false;
            if (!InQuad(screen, t.c0, t.c1, t.c2, t.c3)) return false;
            if (!g.CustomRaycast) return true;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(g.rectTransform, screen, cam, out var local)) return false;
        if (!g.rectTransform.rect.Contains(local)) return false;
        return g.Raycast(local);
    }

    /// <summary>Point in a convex quadrilateral given in order (either winding).</summary>
    internal static bool InQuad(Vector2 p, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Each cross product tells on which side of an edge the point lies; mixed signs mean
        // outside, and zero, on an edge line, rules nothing out. For the unit square, (2, 0.5)
        // gives 0.5 for the bottom edge but -1 for the right one, so it misses.
        var s0 = Cross(a, b, p); var s1 = Cross(b, c, p); var s2 = Cross(c, d, p); var s3 = Cross(d, a, p);
        var hasNeg = s0 < 0 || s1 < 0 || s2 < 0 || s3 < 0;
        var hasPos = s0 > 0 || s1 > 0 || s2 > 0 || s3 > 0;
        return !(hasNeg && hasPos);
    }

    private static float Cross(Vector3 a, Vector3 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    internal static void Reset()
    {
        _sorted.Clear();
        // Forces a rebuild at the next query; otherwise the emptied list would be returned as the
        // current order.
        Canvas.CanvasOrderChanged = true;
    }
}
