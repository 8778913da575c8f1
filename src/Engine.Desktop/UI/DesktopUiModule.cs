/*
 * Puts the UI on screen once a frame through raylib's immediate-mode batch. Init must run before
 * text can get glyphs, since it hands the glyph atlas its rasterizer; it also connects the
 * clipboard to the window's. Render has the canvases prepared, lists the active ones from bottom
 * to top and passes each to DrawCanvas, which turns its batches into textured quads. Nothing is
 * depth tested, so the order of submission alone decides what covers what. Shutdown releases the
 * rasterizer.
 */
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI: world-space canvases first (placed where they stand now and projected through
/// their camera), then the overlay canvases in sorting order over everything. Geometry comes ready
/// from the canvases' caches; this module only uploads textures that changed and submits quads.
/// </summary>
public sealed class DesktopUiModule : IDesktopModule
{
    private readonly RaylibGlyphRasterizer _rasterizer = new();
    /// <summary>
    /// Refilled by each Render and kept between frames, so the list's storage is reused.
    /// </summary>
    private readonly List<Canvas> _order = new(Canvas.CanvasRoom);

    /// <summary>After the 3D view and its effects: the UI goes on top.</summary>
    public int Order => 1000;

    public void Init(DesktopHost host)
    {
        GlyphAtlas.Rasterizer = _rasterizer;
        // Text laid out before there was a rasterizer asks for its glyphs again.
        GlyphAtlas.ForgetEmptyGlyphs();
        // The true takes in inactive children too, so text that is shown later is also laid out
        // again.
        foreach (var c in Canvas.Active)
            foreach (var t in c.GetComponentsInChildren<Text>(true)) t.SetVerticesDirty();
        Clipboard.Getter = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Setter = s => Raylib.SetClipboardText(s);
    }

    public void BeforeFrame() { }

    private static readonly int s_tracePrepare = FrameTrace.Section("ui: prepare"), s_traceWorld = FrameTrace.Section("ui: world-space canvases"),
        s_traceOverlay = FrameTrace.Section("ui: overlay canvases"), s_traceFlush = FrameTrace.Section("ui: flush");

    public void Render()
    {
        long t = FrameTrace.Begin();
        UISystem.PrepareCanvases();
        FrameTrace.End(s_tracePrepare, t);
        var sorted = UIRaycaster.SortedCanvases();
        // Topmost first there; draw bottom-most first here.
        _order.Clear();
        for (var i = sorted.Count - 1; i >= 0; i--)
            if (sorted[i] != null && sorted[i].isActiveAndEnabled) _order.Add(sorted[i]);
        // Leaves before any render state is touched, so there is nothing to restore on this path.
        if (_order.Count == 0) return;

        var screenW = Screen.width;
        var screenH = Screen.height;
        // Quads already queued by earlier drawing must go out under the state they were queued
        // for, so the batch is flushed before culling and depth testing change. A world-space
        // canvas may be seen from behind, which reverses its winding, so culling would drop it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var canvas in _order)
        {
            t = FrameTrace.Begin();
            var world = canvas.renderMode == RenderMode.WorldSpace;
            var cam = world ? canvas.eventCamera : null;
            if (world && cam is null) continue;
            DrawCanvas(canvas.Render, cam, canvas.GeometryToWorld, screenW, screenH);
            FrameTrace.End(world ? s_traceWorld : s_traceOverlay, t);
        }
        t = FrameTrace.Begin();
        // Flushes while culling is still off; queued quads would otherwise be drawn under the
        // state restored below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        FrameTrace.End(s_traceFlush, t);
    }

    /// <summary>
    /// A null camera means an overlay canvas: vertex positions are then taken as screen pixels and
    /// toWorld is not used.
    /// </summary>
    private void DrawCanvas(CanvasRenderData data, Camera? cam, in Matrix4x4 toWorld, int screenW, int screenH)
    {
        var verts = data.Vertices;
        var scissor = false;
        Span<Vector3> s = stackalloc Vector3[4];
        foreach (var batch in data.Batches)
        {
            if (batch.clipped && cam is null)
            {
                var r = batch.clipRect;
                if (r.width <= 0 || r.height <= 0) continue;
                if (scissor) Raylib.EndScissorMode();
                // Canvas y grows upward and scissor y downward, so the rectangle's top edge is
                // screenH - yMax: on a 1080 high screen, y from 100 to 300 starts at 780 and is
                // 200 high.
                Raylib.BeginScissorMode((int)MathF.Floor(r.xMin), (int)MathF.Floor(screenH - r.yMax),
                    (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
                scissor = true;
            }
            else if (scissor)
            {
                Raylib.EndScissorMode();
                scissor = false;
            }

            var (texId, flipV) = UiTextureCache.ResolveWithFlip(batch.texture);
            Rlgl.SetTexture(texId);
            var end = batch.firstVertex + batch.vertexCount;
            // Room for a chunk is checked once (the batch flushes when full), not per quad.
            const int chunk = 4096;
            // The chunk size must stay a multiple of 4 so no quad is split between chunks: 10000
            // vertices go as 4096, 4096 and 1808.
            for (var start = batch.firstVertex; start < end; start += chunk)
            {
                var stop = Math.Min(end, start + chunk);
                Rlgl.CheckRenderBatchLimit(stop - start);
                Rlgl.Begin((int)DrawMode.Quads);
                for (var i = start; i + 3 < stop; i += 4)
                {
                    if (cam is null)
                    {
                        for (var k = 0; k < 4; k++)
                        {
                            ref readonly var v = ref verts[i + k];
                            Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                            Rlgl.TexCoord2f(v.uv.X, flipV ? v.uv.Y : 1f - v.uv.Y);
                            Rlgl.Vertex2f(v.position.X, screenH - v.position.Y);
                        }
                        continue;
                    }
                    var visible = true;
                    for (var k = 0; k < 4; k++)
                    {
                        // All four corners are projected before any is submitted, because one
                        // corner at or behind the camera plane has no usable screen position and
                        // drops the whole quad.
                        s[k] = cam.WorldToScreenPoint(Vector3.Transform(verts[i + k].position, toWorld));
                        if (s[k].Z <= 0) visible = false;
                    }
                    if (!visible) continue;
                    for (var k = 0; k < 4; k++)
                    {
                        ref readonly var v = ref verts[i + k];
                        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                        Rlgl.TexCoord2f(v.uv.X, flipV ? v.uv.Y : 1f - v.uv.Y);
                        Rlgl.Vertex2f(s[k].X, screenH - s[k].Y);
                    }
                }
                Rlgl.End();
            }
        }
        // A scissor left on would cut the next canvas too.
        if (scissor) Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
    }

    public void Shutdown()
    {
        _rasterizer.Dispose();
        // Cleared only if it is still this module's own, so a rasterizer installed since then
        // stays in place.
        if (GlyphAtlas.Rasterizer == _rasterizer) GlyphAtlas.Rasterizer = null;
    }
}
