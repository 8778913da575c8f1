using Raylib_cs;

namespace Engine.Desktop;

public sealed partial class RenderModule
{
    // Small meshes gathered for one draw; a fresh buffer per draw in a frame, as with the other
    // dynamic draws, so refilling never waits for the driver to finish an earlier one.
    private readonly MeshBatch _meshBatch = new(MeshBatch.MaxVertices);
    private Material? _batchMaterial;
    private int _batchFirst;
    private readonly List<LitBatchBuffer> _litPool = new();
    private int _litNext;
    private static readonly int s_traceBatchCull = FrameTrace.Section("render: object batches culled"),
        s_traceBatchDraw = FrameTrace.Section("render: object batch draws");

    /// <summary>
    /// Draws the gathered meshes: one alone as itself, several as one merged draw in world space,
    /// without the triangles the GPU would cull (it shades every vertex it is given).
    /// </summary>
    private void FlushBatch(ReadOnlySpan<RenderItem> items, ref LitDraw d, in Matrix4x4 viewProjection, ref RenderStats stats)
    {
        var batch = _meshBatch;
        if (batch.meshCount == 0) return;
        if (batch.meshCount == 1)
        {
            batch.Clear();
            ref readonly var it = ref items[_batchFirst];
            if (GpuResources.Mesh(it.Mesh) is { } gpu) DrawOne(it, gpu, 0, ref d, viewProjection, ref stats);
            return;
        }
        long t = FrameTrace.Begin();
        batch.LeaveOutHidden(viewProjection);
        FrameTrace.End(s_traceBatchCull, t);
        if (batch.indexCount == 0)
        {
            batch.Clear();
            return;
        }
        var p = _lit;
        UseMaterial(ref d, _batchMaterial);
        p.Set(d.mvp, viewProjection);
        p.Set(d.model, Matrix4x4.Identity);
        p.Set(d.normal, Matrix4x4.Identity);
        p.Set(d.tint, Vector4.One);
        p.Set(d.pointCount, 0);
        if (_litNext == _litPool.Count) _litPool.Add(new LitBatchBuffer());
        t = FrameTrace.Begin();
        _litPool[_litNext++].Draw(batch.vertices, batch.indices);
        FrameTrace.End(s_traceBatchDraw, t);
        stats.DrawCalls++;
        stats.Triangles += batch.indexCount / 3;
        batch.Clear();
        Rlgl.DisableVertexArray();
    }
}
