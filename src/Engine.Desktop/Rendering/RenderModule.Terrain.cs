using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Block terrain: chunks culled one by one, drawn pass by pass from shared buffers.</summary>
public sealed unsafe partial class RenderModule
{
    // Opaque and transparent passes, and the cut-out pass apart: only its program discards.
    private GlProgram? _terrain, _terrainCutout;

    private sealed class TerrainView
    {
        public TerrainRenderer terrain = null!;
        public TerrainGpu gpu = null!;
        public Matrix4x4 model;
        public int[] slots = new int[256];
        public float[] keys = new float[256];
        public int count;
        public readonly TerrainOcclusion occlusion = new();
        public int[] walked = new int[256];
    }

    /// <summary>Off only to compare against drawing every chunk in view.</summary>
    public static bool LeaveOutHiddenChunks { get; set; } = true;

    /// <summary>Off only to compare against handing over whole face groups (no plane left out).</summary>
    public static bool LeaveOutPlanes { get; set; } = true;

    /// <summary>Keep the terrain's quads on the CPU after upload too, to study a view (figures only).</summary>
    public static bool KeepTerrainQuads { get; set; }

    private readonly List<TerrainView> _terrainViews = new();
    private int _terrainViewCount;
    private int[] _order = new int[256];

    /// <summary>Chunks of every terrain the camera sees, nearest first.</summary>
    private void CollectTerrain(Camera cam, in CameraView view, ref RenderStats stats)
    {
        _terrainViewCount = 0;
        if (_terrain == null) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var all = TerrainRenderer.All;
        int mask = cam.cullingMask;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.isActiveAndEnabled || (mask & (1 << t.gameObject.layer)) == 0) continue;
            if (_terrainViewCount == _terrainViews.Count) _terrainViews.Add(new TerrainView());
            var tv = _terrainViews[_terrainViewCount++];
            tv.terrain = t;
            tv.gpu = GpuResources.Terrain(t);
            tv.model = t.transform.localToWorldMatrix;
            tv.count = 0;
            float reach = t.drawDistance > 0f ? t.drawDistance : float.MaxValue;
            float reach2 = reach * reach;
            var eye = view.position;
            // Chunks hidden behind others are left out by a walk from the camera's chunk; where
            // it does not apply, every chunk is considered.
            int walked = -1;
            if (LeaveOutHiddenChunks && !cam.orthographic && Matrix4x4.Invert(tv.model, out var toLocal))
            {
                float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
                float nearRadius = cam.nearClipPlane * MathF.Sqrt(1f + tan * tan * (1f + cam.aspect * cam.aspect)) * 1.01f;
                walked = tv.occlusion.Walk(t, tv.model, Vector3.Transform(eye, toLocal), view.frustum, eye, reach, nearRadius, ref tv.walked);
                stats.TerrainCellsWalked += tv.occlusion.cellsReached;
            }
            int slots = walked >= 0 ? walked : t.slotCount;
            for (int k = 0; k < slots; k++)
            {
                int s = walked >= 0 ? tv.walked[k] : k;
                var c = t.GetChunk(s);
                if (!c.used || !c.visible || c.totalQuads == 0) continue;
                var (wmin, wmax) = CameraView.TransformBox(c.origin + c.boundsMin, c.origin + c.boundsMax, tv.model);
                // Past the draw distance nothing of the chunk shows through the fog.
                var nearest = Vector3.Clamp(eye, wmin, wmax) - eye;
                if (nearest.LengthSquared() > reach2) continue;
                if (!view.frustum.Intersects(wmin, wmax)) continue;
                if (tv.count == tv.slots.Length)
                {
                    Array.Resize(ref tv.slots, tv.count * 2);
                    Array.Resize(ref tv.keys, tv.count * 2);
                }
                tv.slots[tv.count] = s;
                tv.keys[tv.count] = (((wmin + wmax) * 0.5f) - eye).LengthSquared();
                tv.count++;
            }
            Array.Sort(tv.keys, tv.slots, 0, tv.count);
        }
        stats.TerrainCullMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>One pass of every terrain in view: opaque and cut-out near to far (the depth test
    /// then skips hidden pixels), transparent far to near.</summary>
    private void DrawTerrain(int pass, in CameraView view, ref RenderStats stats)
    {
        if (_terrain == null || _terrainViewCount == 0) return;
        var p = pass == TerrainMeshData.Cutout && _terrainCutout != null ? _terrainCutout : _terrain;
        bool bound = false;
        for (int i = 0; i < _terrainViewCount; i++)
        {
            var tv = _terrainViews[i];
            var mat = tv.terrain.materials[pass];
            if (mat == null || tv.count == 0 || mat.mainTexture is not Texture2DArray tiles) continue;
            if (!bound)
            {
                p.Use();
                p.Set(p.Loc("uViewProj"), view.viewProjection);
                p.Set(p.Loc("uCamPos"), view.position);
                SetFog(p);
                bound = true;
            }
            p.Set(p.Loc("uModel"), tv.model);
            var c = mat.color;
            p.Set(p.Loc("_Color"), new Vector4(c.r, c.g, c.b, c.a));
            p.Set(p.Loc("uCutoff"), pass == TerrainMeshData.Cutout ? (mat.HasProperty("_Cutoff") ? mat.GetFloat("_Cutoff") : 0.5f) : -1f);
            GlNative.ActiveTexture(0);
            GlNative.BindTexture(GlNative.GL_TEXTURE_2D_ARRAY, GpuResources.TextureArray(tiles));
            int unit0 = 0;
            Rlgl.SetUniform(p.Loc("uTiles"), &unit0, (int)ShaderUniformDataType.Int, 1);
            p.SetTexture(p.Loc("uOrigins"), 1, tv.gpu.OriginsTexture);
            if (_order.Length < tv.count) _order = new int[tv.slots.Length];
            if (pass == TerrainMeshData.Transparent)
                for (int k = 0; k < tv.count; k++) _order[k] = tv.slots[tv.count - 1 - k];
            else Array.Copy(tv.slots, _order, tv.count);
            // Faces are drawn from the front only, and those a chunk turns away from the camera
            // are left out; quads seen from every side (plants) follow the material's culling.
            Vector3? eye = Matrix4x4.Invert(tv.model, out var toLocal) ? Vector3.Transform(view.position, toLocal) : null;
            bool twoSided = mat.HasProperty("_Cull") && mat.GetFloat("_Cull") == 0f;
            bool keepOrder = pass == TerrainMeshData.Transparent;
            int draws;
            long tris;
            if (twoSided && !keepOrder)
            {
                Rlgl.DisableBackfaceCulling();
                var (d0, t0) = tv.gpu.Draw(tv.terrain, pass, _order.AsSpan(0, tv.count), null, keepOrder, 0, 0);
                Rlgl.EnableBackfaceCulling();
                var (d1, t1) = tv.gpu.Draw(tv.terrain, pass, _order.AsSpan(0, tv.count), eye, keepOrder, 1, TerrainMeshData.GroupCount - 1, view.frustum, tv.model);
                draws = d0 + d1;
                tris = t0 + t1;
            }
            else
            {
                if (twoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
                (draws, tris) = tv.gpu.Draw(tv.terrain, pass, _order.AsSpan(0, tv.count), twoSided ? null : eye, keepOrder,
                    0, TerrainMeshData.GroupCount - 1, view.frustum, tv.model);
            }
            stats.DrawCalls += draws;
            stats.Triangles += tris;
            stats.TerrainDraws += draws;
            stats.TerrainTriangles += tris;
        }
        if (!bound) return;
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        GlNative.ActiveTexture(0);
        GlNative.BindTexture(GlNative.GL_TEXTURE_2D_ARRAY, 0);
        Rlgl.ActiveTextureSlot(0);
    }
}
