namespace Engine.UI;

/// <summary>Routes change notices of UI elements to the canvas that draws them and to the layout.</summary>
internal static class UICanvasTracker
{
    /// <summary>Bumped when any canvas group changes; controls re-read their interactivity.</summary>
    internal static int GroupsVersion;

    public static void MarkCanvasOf(Transform? t)
    {
        Canvas? root = null;
        for (var x = t; x is not null; x = x.parent)
            if (x.GetComponent<Canvas>() is { } c) root = c;
        root?.SetDirty();
    }

    public static void MarkResized(RectTransform rt)
    {
        foreach (var c in rt.Live())
            if (c is Graphic g) g.OnRectTransformDimensionsChange();
        if (!LayoutRebuilder.IsRebuilding) LayoutRebuilder.MarkLayoutForRebuild(rt);
        MarkCanvasOf(rt);
    }
}
