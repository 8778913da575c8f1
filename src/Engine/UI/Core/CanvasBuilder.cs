namespace Engine.UI;

/// <summary>
/// Walks a canvas's tree in draw order and turns it into vertices, batches and hit targets. The
/// walk is redone only when something in the tree changed; otherwise a cheap pass compares each
/// node's transform, activity and child count with what was recorded.
/// </summary>
internal static class CanvasBuilder
{
    private static readonly List<Graphic> _graphics = new();

    /// <summary>True when the recorded tree no longer matches the live one.</summary>
    public static bool Changed(Canvas canvas)
    {
        var data = canvas.Render;
        // A world-space canvas's geometry is in its own space, placed when drawn: moving or turning
        // it (an HP bar carried along and facing the camera) changes nothing here.
        var placedWhenDrawn = canvas.renderMode == RenderMode.WorldSpace;
        var changed = data.Dirty || (!placedWhenDrawn && canvas.transform.localToWorldMatrix != data.RootMatrix);
        var nodes = data.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var ownPose = i == 0 && placedWhenDrawn;
            var t = n.transform;
            if (t == null || n.gameObject == null) { changed = true; continue; }
            if (n.gameObject.activeSelf != n.active)
            {
                // A child shown or hidden changes the layout it sits in.
                LayoutRebuilder.MarkLayoutForRebuild(t as RectTransform);
                LayoutRebuilder.MarkLayoutForRebuild(t.parent as RectTransform);
                changed = true;
                continue;
            }
            if (!n.active) continue;
            if (t.childCount != n.childCount)
            {
                LayoutRebuilder.MarkLayoutForRebuild(t as RectTransform);
                changed = true;
            }
            else if (!ownPose && (t.localPosition != n.localPosition || t.localRotation != n.localRotation || t.localScale != n.localScale))
                changed = true;
        }
        return changed;
    }

    public static void Rebuild(Canvas canvas)
    {
        var data = canvas.Render;
        data.Dirty = false;
        data.VertexCount = 0;
        data.Batches.Clear();
        data.Targets.Clear();
        data.Nodes.Clear();
        data.Version++;
        data.RootMatrix = canvas.transform.localToWorldMatrix;
        var overlay = canvas.renderMode == RenderMode.ScreenSpaceOverlay;
        var pixelScale = overlay ? canvas.scaleFactor : 2f * canvas.scaleFactor;
        var toCanvas = Matrix4x4.Identity;
        if (!overlay) Matrix4x4.Invert(data.RootMatrix, out toCanvas);
        Visit(canvas.transform, data, overlay, pixelScale, 1f, true, true, false, default, toCanvas);
    }

    /// <summary>Vertices are emitted through <paramref name="toCanvas"/>: none for an overlay (screen pixels), into the canvas's own space for a world-space one.</summary>
    private static void Visit(Transform t, CanvasRenderData data, bool overlay, float pixelScale, float alpha, bool interactable,
        bool blocks, bool clipped, Rect clip, in Matrix4x4 toCanvas)
    {
        var go = t.gameObject;
        data.Nodes.Add(new NodeRecord
        {
            transform = t,
            gameObject = go,
            active = go.activeSelf,
            childCount = t.childCount,
            localPosition = t.localPosition,
            localRotation = t.localRotation,
            localScale = t.localScale,
        });
        if (!go.activeSelf) return;
        if (t is RectTransform rt) rt.Sync();

        RectMask2D? mask = null;
        foreach (var comp in go.Live())
        {
            if (comp is RectMask2D m) { mask ??= m; continue; }
            if (comp is not CanvasGroup g || !g.isActiveAndEnabled) continue;
            if (g.ignoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= g.alpha;
            interactable &= g.interactable;
            blocks &= g.blocksRaycasts;
        }

        // Groups on this object also govern its own controls.
        foreach (var comp in go.Live())
            if (comp is Selectable sel) sel.GroupsAllowInteraction = interactable;

        if (t is RectTransform mrt && mask is not null && mask.isActiveAndEnabled)
        {
            var r = WorldBounds(mrt);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        _graphics.Clear();
        foreach (var comp in go.Live())
            if (comp is Graphic gr) _graphics.Add(gr);
        if (_graphics.Count > 0 && t is RectTransform grt)
        {
            var m = overlay ? t.localToWorldMatrix : t.localToWorldMatrix * toCanvas;
            Span<Vector3> c = stackalloc Vector3[4];
            foreach (var g in _graphics)
            {
                if (!g.isActiveAndEnabled) continue;
                // Invisible graphics (a faded-out group, a clear hit area) still catch the pointer but draw nothing.
                if (alpha > 0 && g.DrawColor.a > 0)
                {
                    g.EnsureMesh(pixelScale);
                    Emit(data, g.Mesh, m, alpha, clipped, clip, g is Text && overlay);
                }
                if (g.raycastTarget && blocks)
                {
                    grt.GetWorldCorners(c);
                    data.Targets.Add(new RaycastTarget { graphic = g, c0 = c[0], c1 = c[1], c2 = c[2], c3 = c[3], clipped = clipped, clipRect = clip });
                }
            }
        }

        for (var i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i), data, overlay, pixelScale, alpha, interactable, blocks, clipped, clip, toCanvas);
    }

    private static void Emit(CanvasRenderData data, UIMesh mesh, Matrix4x4 m, float alpha, bool clipped, Rect clip, bool snap)
    {
        var quads = mesh.QuadCount;
        if (quads == 0) return;
        // Text on screen moves as a whole onto the pixel grid, so its glyphs stay sharp.
        var offset = Vector3.Zero;
        if (snap)
        {
            var p = Vector3.Transform(mesh.Vertices[1].position, m);
            offset = new Vector3(MathF.Round(p.X) - p.X, MathF.Round(p.Y) - p.Y, 0);
        }
        var need = data.VertexCount + quads * 4;
        if (need > data.Vertices.Length) Array.Resize(ref data.Vertices, Math.Max(need, data.Vertices.Length * 2));
        var verts = data.Vertices;
        var src = mesh.Vertices;
        var a8 = (int)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        for (var q = 0; q < quads; q++)
        {
            var tex = mesh.QuadTextures[q];
            var batches = data.Batches;
            if (batches.Count == 0 || !ReferenceEquals(batches[^1].texture, tex) || batches[^1].clipped != clipped
                || (clipped && batches[^1].clipRect != clip))
            {
                batches.Add(new UIBatch { texture = tex, firstVertex = data.VertexCount, clipped = clipped, clipRect = clip });
            }
            var b = batches[^1];
            for (var k = 0; k < 4; k++)
            {
                var v = src[q * 4 + k];
                v.position = Vector3.Transform(v.position, m) + offset;
                if (a8 != 255) v.color.a = (byte)(v.color.a * a8 / 255);
                verts[data.VertexCount++] = v;
            }
            b.vertexCount += 4;
            batches[^1] = b;
        }
    }

    private static Rect WorldBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin); var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax); var y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
