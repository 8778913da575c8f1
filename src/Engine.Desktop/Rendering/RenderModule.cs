using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's render state with our own GLSL programs: every enabled camera by depth
/// (cameras with a target texture first, so the UI shows this frame's previews), each with
/// sky, opaque and cut-out meshes front to back, transparent meshes back to front, then
/// particles and lines batched per material.
/// </summary>
public sealed unsafe partial class RenderModule : IDesktopModule
{
    private GlProgram _lit = null!, _batch = null!, _sky = null!;
    // A fresh buffer for each dynamic draw in a frame: refilling one the driver still has to
    // read would make it finish the earlier draws first.
    // Made ahead (their GPU buffers come at their first draw): a frame drawing more than ever, as a
    // fire's particles split over draws, takes one of these instead of making one mid-fight.
    // The first ReadyBatches of them get their GPU buffers with the renderer.
    private readonly List<DynamicBatch> _dynPool = MakeBatches(DynamicBatchesAhead);
    private const int DynamicBatchesAhead = 32;

    private static List<DynamicBatch> MakeBatches(int n)
    {
        var list = new List<DynamicBatch>(2 * n);
        for (int i = 0; i < n; i++) list.Add(new DynamicBatch());
        return list;
    }
    private int _dynNext;
    private readonly List<Camera> _cameras = new();
    // Sized for a crowded street up front: a list growing at a new peak allocates mid-game.
    private readonly List<RenderItem> _opaque = new(2048), _transparent = new(512), _background = new(64);
    private readonly List<Light> _points = new();
    private readonly List<BatchVertex> _bv = new();
    private readonly List<uint> _bi = new();
    private readonly List<Vector3> _scratch = new();
    private readonly Vector4[] _lightPos = new Vector4[4], _lightCol = new Vector4[4];
    // Particle materials in the order first seen, with the frame they last had particles to draw.
    private readonly Dictionary<(Material?, bool), int> _particleKeyIndex = new();
    private readonly List<((Material?, bool) key, int frame)> _particleKeys = new();
    private int _particleFrame;
    // Room for a few explosions' worth at once, made with the renderer: growing at a new peak allocates mid-fight.
    private readonly List<BatchVertex> _particleVerts = new(ParticleBatchVertices);
    private readonly List<uint> _particleIndices = new(ParticleBatchVertices * 3 / 2);
    private readonly Stopwatch _sw = new();

    /// <summary>Figures of the last frame, for the bench and the debug overlay.</summary>
    public RenderStats LastFrame { get; private set; }

    public int Order => 100;

    public void Init(DesktopHost host)
    {
        if (!GlNative.Load()) throw new InvalidOperationException("OpenGL entry points not found");
        _lit = new GlProgram(Shaders.LitVertex, Shaders.LitFragment);
        _batch = new GlProgram(Shaders.BatchVertex, Shaders.BatchFragment);
        _sky = new GlProgram(Shaders.SkyVertex, Shaders.SkyFragment);
        if (GlNative.HasTerrainPath)
        {
            _terrain = new GlProgram(Shaders.TerrainVertex, Shaders.TerrainFragment);
            _terrainCutout = new GlProgram(Shaders.TerrainVertex, Shaders.TerrainCutoutFragment);
        }
        else Log.Warning("renderer: no texture arrays or multi-range draws; block terrain is not drawn");
        GlDeviceFacts.Report();
        // The dynamic batches a frame takes with a heavy rain, lines and a few effects, made now.
        for (int i = 0; i < ReadyBatches; i++) _dynPool[i].Reserve(ParticleBatchVertices, ParticleBatchVertices * 3 / 2);
        ChooseMultisampling(SystemInfo.graphicsDeviceIsSoftware);
        Log.Info($"renderer: multisampling {(_autoSamples > 1 ? _autoSamples + "x" : "off")} by default");
    }

    public void BeforeFrame() => GpuResources.Collect();

    private static readonly int s_traceEndTarget = FrameTrace.Section("render: end target");

    public void Render()
    {
        _sw.Restart();
        GlNative.DrawTicks = 0;
        _dynNext = 0;
        _litNext = 0;
        var stats = new RenderStats { TerrainOpaqueSamples = -1, ObjectSamples = -1, TransparentSamples = -1 };
        Rlgl.DrawRenderBatchActive();
        _cameras.Clear();
        // Indexed loops: enumerating the read-only lists through their interface would allocate.
        var cams = Camera.allCameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i] && cams[i].isActiveAndEnabled) _cameras.Add(cams[i]);
        // Cameras drawing into textures go first; then by depth.
        _cameras.Sort(static (a, b) =>
        {
            int ta = a.targetTexture ? 0 : 1, tb = b.targetTexture ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.depth.CompareTo(b.depth);
        });
        bool screenBound = false;
        foreach (var cam in _cameras)
        {
            // Cameras drawing into textures come first; the screen's multisampled target is
            // bound once they are done (ending a texture pass binds the window's buffer).
            if (cam.targetTexture == null && !screenBound) { BeginScreenTarget(); screenBound = true; }
            RenderCamera(cam, ref stats);
        }
        long ended = FrameTrace.Begin();
        EndScreenTarget();
        RestoreState();
        FrameTrace.End(s_traceEndTarget, ended);
        double total = _sw.Elapsed.TotalMilliseconds;
        stats.DriverMs = GlNative.DrawTicks * 1000.0 / Stopwatch.Frequency;
        stats.TerrainRanges = TerrainGpu.RangesDrawn;
        TerrainGpu.RangesDrawn = 0;
        stats.CpuMs = total - stats.DriverMs;
        LastFrame = stats;
    }

    public void Shutdown()
    {
        var f = LastFrame;
        Log.Info($"renderer: last frame {f.Cameras} cameras, {f.DrawCalls} draws, {f.Triangles} triangles, {f.Particles} particles, {f.Culled}/{f.Renderers} culled, {f.CpuMs:0.00} ms own, {f.DriverMs:0.00} ms in the driver");
        foreach (var d in _dynPool) d.Dispose();
        _dynPool.Clear();
        foreach (var b in _litPool) b.Dispose();
        _litPool.Clear();
        _lit?.Dispose();
        _batch?.Dispose();
        _sky?.Dispose();
        _terrain?.Dispose();
        _terrainCutout?.Dispose();
        ReleaseScreenTarget();
        GpuResources.ReleaseAll();
    }

    private void RenderCamera(Camera cam, ref RenderStats stats)
    {
        int fullW, fullH;
        RenderTexture2D? target = null;
        if (cam.targetTexture is { } rt)
        {
            target = GpuResources.RenderTarget(rt);
            if (target == null) return;
            fullW = rt.width; fullH = rt.height;
            Raylib.BeginTextureMode(target.Value);
        }
        else
        {
            fullW = Raylib.GetRenderWidth(); fullH = Raylib.GetRenderHeight();
        }
        var r = cam.rect;
        int vx = (int)(r.x * fullW), vy = (int)(r.y * fullH);
        int vw = Math.Max(1, (int)(r.width * fullW)), vh = Math.Max(1, (int)(r.height * fullH));
        Rlgl.Viewport(vx, vy, vw, vh);
        bool partial = vx != 0 || vy != 0 || vw != fullW || vh != fullH;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(vx, vy, vw, vh); }

        var view = cam.GetView();
        var sky = cam.clearFlags == CameraClearFlags.Skybox ? SkyColours.Current() : null;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = cam.clearFlags == CameraClearFlags.Skybox && sky == null ? RenderSettings.skyHorizonColor : cam.backgroundColor;
                Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), ToByte(bg.a));
                GlNative.Clear(GlNative.GL_COLOR_BUFFER_BIT | GlNative.GL_DEPTH_BUFFER_BIT);
                break;
            case CameraClearFlags.Depth:
                GlNative.Clear(GlNative.GL_DEPTH_BUFFER_BIT);
                break;
        }

        long t = FrameTrace.Begin();
        Collect(cam, view, ref stats);
        t = Traced(s_traceCollect, t);
        SetFogFor(cam, sky);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Engine triangles are wound clockwise seen from the front; on screen that reads as
        // GL's back face, so the counter-clockwise side is the one culled.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();

        CollectTerrain(cam, view, ref stats);
        t = Traced(s_traceCollectTerrain, t);
        bool counting = BeginSampleCount(cam, CountedOpaqueTerrain);
        DrawTerrain(TerrainMeshData.Opaque, view, ref stats);
        if (counting) EndSampleCount(CountedOpaqueTerrain, ref stats);
        HandOver();
        t = Traced(s_traceTerrainOpaque, t);
        _lit.Use();
        SetFrameUniforms(_lit, view);
        counting = BeginSampleCount(cam, CountedOpaqueObjects);
        DrawList(_opaque, view, view.viewProjection, ref stats, batch: true);
        if (counting) EndSampleCount(CountedOpaqueObjects, ref stats);
        HandOver();
        t = Traced(s_traceObjects, t);
        DrawTerrain(TerrainMeshData.Cutout, view, ref stats);
        t = Traced(s_traceTerrainCutout, t);
        if (sky != null) DrawSky(sky, view);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        if (_background.Count > 0) DrawBackground(cam, view, ref stats);
        t = Traced(s_traceSky, t);
        counting = BeginSampleCount(cam, CountedTransparentTerrain);
        DrawTerrain(TerrainMeshData.Transparent, view, ref stats);
        if (counting) EndSampleCount(CountedTransparentTerrain, ref stats);
        HandOver();
        t = Traced(s_traceTerrainTransparent, t);
        _lit.Use();
        SetFrameUniforms(_lit, view);
        DrawList(_transparent, view, view.viewProjection, ref stats);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        DrawParticles(view, cam.cullingMask, ref stats);
        DrawLines(view, cam.cullingMask, ref stats);
        Rlgl.EnableDepthMask();
        Traced(s_traceTransparent, t);

        if (partial) Rlgl.DisableScissorTest();
        if (target != null) Raylib.EndTextureMode();
        else Rlgl.Viewport(0, 0, fullW, fullH);
        stats.Cameras++;
    }

    /// <summary>A pass is finished: the device may start on it while the next is set up.</summary>
    private static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
    }

    private static readonly int s_traceCollect = FrameTrace.Section("render: collect"), s_traceCollectTerrain = FrameTrace.Section("render: terrain cull"),
        s_traceTerrainOpaque = FrameTrace.Section("render: terrain opaque"), s_traceObjects = FrameTrace.Section("render: opaque objects"),
        s_traceTerrainCutout = FrameTrace.Section("render: terrain cutout"), s_traceSky = FrameTrace.Section("render: sky and background"),
        s_traceTerrainTransparent = FrameTrace.Section("render: terrain transparent"), s_traceTransparent = FrameTrace.Section("render: transparent, particles, lines");

    private static long Traced(int section, long start)
    {
        if (start == 0) return 0;
        FrameTrace.End(section, start);
        return FrameTrace.Begin();
    }

    private void Collect(Camera cam, in CameraView view, ref RenderStats stats)
    {
        long t0 = Stopwatch.GetTimestamp();
        var counts = RenderCollector.Collect(cam, view, _opaque, _transparent, _background);
        stats.Renderers += counts.considered;
        stats.Culled += counts.culled;
        _points.Clear();
        var lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Point && l.isActiveAndEnabled && l.intensity > 0f) _points.Add(l);
        }
        stats.CullMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void SetFrameUniforms(GlProgram p, in CameraView view)
    {
        var sun = RenderSettings.sun ?? Light.FindSun();
        Vector3 sunDir = new(0.3f, -1f, 0.4f), sunCol = Vector3.Zero;
        if (sun && sun!.isActiveAndEnabled)
        {
            sunDir = sun.transform.forward;
            sunCol = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        var amb = RenderSettings.ambientLight;
        p.Set(p.Loc("uSunDir"), Vector3.Normalize(sunDir));
        p.Set(p.Loc("uSunColor"), sunCol);
        p.Set(p.Loc("uAmbient"), new Vector3(amb.r, amb.g, amb.b) * RenderSettings.ambientIntensity);
        p.Set(p.Loc("uCamPos"), view.position);
        SetFog(p);
    }

    private void SetFog(GlProgram p) => SetFog(p, RenderSettings.fog);

    private void SetFog(GlProgram p, bool on)
    {
        var f = _fog;
        p.Set(p.Loc("uFogTop"), f.top);
        p.Set(p.Loc("uFogHorizon"), f.horizon);
        p.Set(p.Loc("uFogSun"), f.sun);
        p.Set(p.Loc("uFogSunDir"), f.sunDir);
        p.Set(p.Loc("uFog"), on ? new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) : Vector2.Zero);
    }

    private void DrawList(List<RenderItem> items, in CameraView view, in Matrix4x4 viewProjection, ref RenderStats stats, bool batch = false)
    {
        var p = _lit;
        var draw = new LitDraw
        {
            mvp = p.Loc("uMVP"), model = p.Loc("uModel"), normal = p.Loc("uNormalMat"), tint = p.Loc("uTint"),
            pointCount = p.Loc("uPointCount"), pointPos = p.Loc("uPointPos"), pointColor = p.Loc("uPointColor"),
            first = true,
        };
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var it = ref span[i];
            var gpu = GpuResources.Mesh(it.Mesh);
            if (gpu == null) continue;
            int n = NearestPoints(it.Centre);
            // Small meshes of one material out of reach of point lights are merged into one draw.
            if (batch && n == 0 && MeshBatch.CanTake(it.Mesh, it.Renderer.tint))
            {
                if (_meshBatch.meshCount > 0 && (!ReferenceEquals(_batchMaterial, it.Material) || !_meshBatch.HasRoomFor(it.Mesh)))
                    FlushBatch(span, ref draw, viewProjection, ref stats);
                if (_meshBatch.meshCount == 0) { _batchMaterial = it.Material; _batchFirst = i; }
                _meshBatch.Add(it.Mesh, it.SubMesh, it.Model, it.Renderer.tint);
                continue;
            }
            FlushBatch(span, ref draw, viewProjection, ref stats);
            DrawOne(it, gpu, n, ref draw, viewProjection, ref stats);
        }
        FlushBatch(span, ref draw, viewProjection, ref stats);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Uniform locations of the lit program and the material last applied, for one list.</summary>
    private struct LitDraw
    {
        public int mvp, model, normal, tint, pointCount, pointPos, pointColor;
        public Material? current;
        public bool first;
    }

    /// <summary>One renderer's sub-mesh with its own matrices, tint and nearest point lights (set by <see cref="NearestPoints"/>).</summary>
    private void DrawOne(in RenderItem it, GpuMesh gpu, int points, ref LitDraw d, in Matrix4x4 viewProjection, ref RenderStats stats)
    {
        var p = _lit;
        UseMaterial(ref d, it.Material);
        var model = it.Model;
        p.Set(d.mvp, model * viewProjection);
        p.Set(d.model, model);
        Matrix4x4.Invert(model, out var inv);
        p.Set(d.normal, Matrix4x4.Transpose(inv));
        var t = it.Renderer.tint;
        p.Set(d.tint, new Vector4(t.r, t.g, t.b, t.a));
        p.Set(d.pointCount, points);
        if (points > 0)
        {
            p.Set(d.pointPos, _lightPos.AsSpan(0, points));
            p.Set(d.pointColor, _lightCol.AsSpan(0, points));
        }
        gpu.Draw(it.SubMesh);
        stats.DrawCalls++;
        stats.Triangles += gpu.SubCount[Math.Min(it.SubMesh, gpu.SubCount.Length - 1)] / 3;
    }

    private void UseMaterial(ref LitDraw d, Material? m)
    {
        if (!d.first && ReferenceEquals(m, d.current)) return;
        ApplyMaterial(_lit, m);
        d.current = m;
        d.first = false;
    }

    /// <summary>Picks the four point lights that reach nearest to <paramref name="at"/>.</summary>
    private int NearestPoints(Vector3 at)
    {
        int n = 0;
        Span<float> best = stackalloc float[4];
        foreach (var l in _points)
        {
            var lp = l.transform.position;
            float d = Vector3.Distance(lp, at);
            if (d > l.range * 1.5f + 8f) continue;
            int slot = n < 4 ? n++ : -1;
            if (slot < 0)
            {
                int worst = 0;
                for (int i = 1; i < 4; i++) if (best[i] > best[worst]) worst = i;
                if (best[worst] <= d) continue;
                slot = worst;
            }
            best[slot] = d;
            _lightPos[slot] = new Vector4(lp, MathF.Max(l.range, 0.01f));
            _lightCol[slot] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, 1f);
        }
        return n;
    }

    private static void ApplyMaterial(GlProgram p, Material? m)
    {
        var c = m?.color ?? new Color(1, 1, 1, 1);
        p.Set(p.Loc("_Color"), new Vector4(c.r, c.g, c.b, c.a));
        var st = m == null ? new Vector4(1, 1, 0, 0) : new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        p.Set(p.Loc("uMainTexST"), st);
        p.SetTexture(p.Loc("_MainTex"), 0, GpuResources.TextureId(m?.mainTexture));
        bool cutout = m != null && (int)m.renderQueue is >= RenderCollector.AlphaTestQueue and < RenderCollector.TransparentQueue;
        p.Set(p.Loc("uCutoff"), cutout ? (m!.HasProperty("_Cutoff") ? m.GetFloat("_Cutoff") : 0.5f) : -1f);
        p.Set(p.Loc("uLit"), m != null && m.IsUnlit ? 0f : 1f);
        var e = m != null && m.HasProperty("_EmissionColor") ? m.GetColor("_EmissionColor") : default;
        p.Set(p.Loc("uEmission"), new Vector3(e.r, e.g, e.b));
        SetBlend(m);
    }

    // Blend factors of an inverting material: 1 - destination, source ignored.
    private const int GlOneMinusDstColor = 0x0307, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>Plain alpha, or the invert blend of a material that asks for it (only matters while blending is on).</summary>
    private static void SetBlend(Material? m)
    {
        if (MaterialBlend.IsInvert(m))
        {
            Rlgl.SetBlendFactors(GlOneMinusDstColor, GlZero, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        else Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawSky(Material sky, in CameraView view)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var p = _sky;
        p.Use();
        Matrix4x4.Invert(view.viewProjection, out var inv);
        p.Set(p.Loc("uInvViewProj"), inv);
        var (top, hor, bot, exposure) = SkyColours.Of(sky);
        p.Set(p.Loc("uTop"), new Vector4(top.r, top.g, top.b, 1));
        p.Set(p.Loc("uHorizon"), new Vector4(hor.r, hor.g, hor.b, 1));
        p.Set(p.Loc("uBottom"), new Vector4(bot.r, bot.g, bot.b, 1));
        p.Set(p.Loc("uExposure"), exposure);
        // With the fog taking the horizon's colour, the sky below the horizon takes it too: the
        // world's fogged edge then meets the sky with no band between them.
        p.Set(p.Loc("uGroundIsHorizon"), RenderSettings.fog && RenderSettings.fogFollowsSky ? 1f : 0f);
        var tex = sky.mainTexture;
        p.Set(p.Loc("uTextured"), tex != null ? 1f : 0f);
        p.SetTexture(p.Loc("_MainTex"), 0, GpuResources.TextureId(tex));
        var sun = RenderSettings.sun ?? Light.FindSun();
        if (sun && sun!.isActiveAndEnabled)
        {
            p.Set(p.Loc("uSunDir"), Vector3.Normalize(sun.transform.forward));
            p.Set(p.Loc("uSunColor"), new Vector3(sun.color.r, sun.color.g, sun.color.b) * MathF.Min(sun.intensity, 1.5f));
        }
        else p.Set(p.Loc("uSunColor"), Vector3.Zero);
        Span<BatchVertex> tri =
        [
            new(new Vector3(-1, -1, 0), default, 0xFFFFFFFF),
            new(new Vector3(3, -1, 0), default, 0xFFFFFFFF),
            new(new Vector3(-1, 3, 0), default, 0xFFFFFFFF),
        ];
        ReadOnlySpan<uint> idx = [0, 1, 2];
        NextBatch().Draw(tri, idx);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(in CameraView view, int mask, ref RenderStats stats)
    {
        float budget = QualitySettings.current.particleBudget;
        var systems = ParticleSystem.All;
        // Each material's particles are one draw, in the order the materials were first seen; one
        // pair of lists serves every material in turn, so a material new to the game adds none.
        _particleFrame++;
        for (int si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            if (!Drawn(ps, mask)) continue;
            var pr = ps.existingRenderer;
            var key = (pr?.material, pr?.additive ?? false);
            if (!_particleKeyIndex.TryGetValue(key, out int k))
            {
                _particleKeyIndex[key] = k = _particleKeys.Count;
                _particleKeys.Add((key, 0));
            }
            _particleKeys[k] = (key, _particleFrame);
        }
        var p = _batch;
        p.Use();
        p.Set(p.Loc("uMVP"), view.viewProjection);
        p.Set(p.Loc("uCamPos"), view.position);
        SetFog(p);
        for (int k = 0; k < _particleKeys.Count; k++)
        {
            var (key, frame) = _particleKeys[k];
            if (frame != _particleFrame) continue;
            _particleVerts.Clear();
            _particleIndices.Clear();
            for (int si = 0; si < systems.Count; si++)
            {
                var ps = systems[si];
                if (!Drawn(ps, mask)) continue;
                var pr = ps.existingRenderer;
                if (!ReferenceEquals(pr?.material, key.Item1) || (pr?.additive ?? false) != key.Item2) continue;
                AddParticles(ps, view, budget, key, ref stats);
            }
            FlushParticles(key, ref stats);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Draws the particles gathered so far for one material, in the order they came.</summary>
    private void FlushParticles((Material?, bool) key, ref RenderStats stats)
    {
        if (_particleVerts.Count == 0) return;
        var p = _batch;
        var (mat, additive) = key;
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        var c = mat?.color ?? new Color(1, 1, 1, 1);
        p.Set(p.Loc("_Color"), new Vector4(c.r, c.g, c.b, c.a));
        p.Set(p.Loc("uSoftDisc"), mat?.mainTexture == null ? 1f : 0f);
        p.SetTexture(p.Loc("_MainTex"), 0, GpuResources.TextureId(mat?.mainTexture));
        NextBatch().Draw(CollectionsMarshal.AsSpan(_particleVerts), CollectionsMarshal.AsSpan(_particleIndices));
        stats.DrawCalls++;
        _particleVerts.Clear();
        _particleIndices.Clear();
    }

    private static bool Drawn(ParticleSystem ps, int mask) =>
        ps.particleCount != 0 && ps.isActiveAndEnabled && (mask & (1 << ps.gameObject.layer)) != 0;

    private void AddParticles(ParticleSystem ps, in CameraView view, float budget, (Material?, bool) key, ref RenderStats stats)
    {
        var sim = ps.Simulation;
        bool world = ps.main.simulationSpace == ParticleSystemSimulationSpace.World;
        var m = world ? Matrix4x4.Identity : ps.transform.localToWorldMatrix;
        var live = sim.Live;
        var verts = _particleVerts;
        var indices = _particleIndices;
        int step = budget >= 1f ? 1 : Math.Max(1, (int)MathF.Round(1f / budget));
        for (int i = 0; i < live.Length; i += step)
        {
            ref readonly var pt = ref live[i];
            var wp = world ? pt.position : Vector3.Transform(pt.position, m);
            float half = sim.SizeOf(pt) * 0.5f;
            if (half <= 0f) continue;
            var col = BatchVertex.Pack(sim.ColorOf(pt));
            var right = view.right;
            var up = view.up;
            if (pt.rotation != 0f)
            {
                float a = pt.rotation * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
                (right, up) = (right * cs + up * sn, up * cs - right * sn);
            }
            right *= half; up *= half;
            // A rain of thousands goes in draws of the lists' room: they, and the batches' GPU buffers, never grow past it.
            if (verts.Count + 4 > ParticleBatchVertices) FlushParticles(key, ref stats);
            uint bi = (uint)verts.Count;
            verts.Add(new BatchVertex(wp - right - up, new Vector2(0, 0), col));
            verts.Add(new BatchVertex(wp + right - up, new Vector2(1, 0), col));
            verts.Add(new BatchVertex(wp + right + up, new Vector2(1, 1), col));
            verts.Add(new BatchVertex(wp - right + up, new Vector2(0, 1), col));
            indices.Add(bi); indices.Add(bi + 1); indices.Add(bi + 2);
            indices.Add(bi); indices.Add(bi + 2); indices.Add(bi + 3);
            stats.Particles++;
        }
    }

    private void DrawLines(in CameraView view, int mask, ref RenderStats stats)
    {
        var p = _batch;
        p.Use();
        p.Set(p.Loc("uMVP"), view.viewProjection);
        p.Set(p.Loc("uSoftDisc"), 0f);
        foreach (var lr in LineRenderer.All)
        {
            if (!lr.isActiveAndEnabled || lr.positionCount < 2 || (mask & (1 << lr.gameObject.layer)) == 0) continue;
            _bv.Clear(); _bi.Clear();
            lr.BuildRibbon(view.position, _scratch, _bv, _bi);
            if (_bv.Count == 0) continue;
            var mat = lr.material;
            var c = mat?.color ?? new Color(1, 1, 1, 1);
            p.Set(p.Loc("_Color"), new Vector4(c.r, c.g, c.b, c.a));
            p.SetTexture(p.Loc("_MainTex"), 0, GpuResources.TextureId(mat?.mainTexture));
            NextBatch().Draw(CollectionsMarshal.AsSpan(_bv), CollectionsMarshal.AsSpan(_bi));
            stats.DrawCalls++;
        }
    }

    private const int ParticleBatchVertices = 8192;

    private const int ReadyBatches = 8;

    /// <summary>
    /// The frame's next dynamic batch. One made past those made ahead gets a particle draw's room at
    /// once: which batch a draw takes changes from frame to frame, so one made small would be grown,
    /// on the driver's side, the first time a rain lands on it.
    /// </summary>
    private DynamicBatch NextBatch()
    {
        if (_dynNext == _dynPool.Count)
        {
            var batch = new DynamicBatch();
            batch.Reserve(ParticleBatchVertices, ParticleBatchVertices * 3 / 2);
            _dynPool.Add(batch);
        }
        return _dynPool[_dynNext++];
    }

    private static void RestoreState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

}

/// <summary>What the last frame drew.</summary>
/// <remarks><see cref="CpuMs"/> is the renderer's own time (culling, sorting, batching, state and
/// uniforms); <see cref="DriverMs"/> is the time inside draw calls; <see cref="CullMs"/> is the
/// culling and sorting share of <see cref="CpuMs"/>.</remarks>
public record struct RenderStats(int Cameras, int Renderers, int Culled, int DrawCalls, long Triangles, int Particles, double CpuMs, double CullMs, double DriverMs)
{
    /// <summary>Draws and triangles of the block terrain (the terrain renderers' passes).</summary>
    public int TerrainDraws { get; set; }
    public long TerrainTriangles { get; set; }
    /// <summary>Grid places the walk past hidden chunks reached.</summary>
    public int TerrainCellsWalked { get; set; }
    /// <summary>Milliseconds spent choosing the terrain's chunks to draw (the walk and the culling).</summary>
    public double TerrainCullMs { get; set; }
    /// <summary>Samples of the opaque terrain pass that passed the depth test (a frame late,
    /// -1 unless <see cref="RenderModule.CountTerrainSamples"/>): the pixels it shaded.</summary>
    public long TerrainOpaqueSamples { get; set; }
    /// <summary>The same for the opaque objects and the transparent terrain.</summary>
    public long ObjectSamples { get; set; }
    public long TransparentSamples { get; set; }
    /// <summary>Ranges the terrain's multi-range draws handed over.</summary>
    public int TerrainRanges { get; set; }
}
