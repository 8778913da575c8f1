using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures, made or refreshed on the main thread when their
/// version changes, and released when the engine object is gone.
/// </summary>
public static unsafe class GpuResources
{
    private sealed class TexEntry { public uint Id; public int Version = -1; public int W, H; }
    private sealed class TargetEntry { public RenderTexture2D Rt; public int W, H; }

    // Room for a crowded world's meshes and pictures from the start: a table that doubles when a
    // creature or a cloud layer is first drawn mid-game allocates the whole table again.
    private const int MeshRoom = 4096, TextureRoom = 512;
    private static readonly Dictionary<Mesh, GpuMesh> _meshes = new(MeshRoom, ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Texture2D, TexEntry> _textures = new(TextureRoom, ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Texture2DArray, TexEntry> _arrays = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<TerrainRenderer, TerrainGpu> _terrains = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Mesh> _deadMeshes = new(MeshRoom / 8);
    // GPU mesh records made ahead (and handed back when their mesh goes): a mesh first drawn
    // mid-game (a crack overlay, a creature's part) takes one instead of making one.
    private const int SpareMeshRoom = 256;
    private static readonly Stack<GpuMesh> _spareMeshes = MakeSpareMeshes();

    private static Stack<GpuMesh> MakeSpareMeshes()
    {
        var s = new Stack<GpuMesh>(SpareMeshRoom);
        for (int i = 0; i < SpareMeshRoom; i++) s.Push(NewGpuMesh());
        return s;
    }

    // One sub-mesh is the common case: its tables come with the record.
    private static GpuMesh NewGpuMesh() => new() { SubStart = new int[1], SubCount = new int[1] };
    private static uint _white;

    /// <summary>Vertex bytes sent to the GPU since start (for the figures).</summary>
    public static long UploadedVertexBytes { get; internal set; }

    /// <summary>Meshes with a GPU copy now (for the figures: it grows when meshes are made and never let go).</summary>
    public static int MeshCount => _meshes.Count;

    /// <summary>Pictures with a GPU copy now (for the figures).</summary>
    public static int TextureCount => _textures.Count;

    /// <summary>Terrain quads held on the GPU and the room its vertex pages reserve (for the figures).</summary>
    public static (long used, long capacity) TerrainQuads
    {
        get
        {
            long used = 0, cap = 0;
            foreach (var g in _terrains.Values) { var (u, c) = g.Occupancy(); used += u; cap += c; }
            return (used, cap);
        }
    }

    /// <summary>A 1x1 white texture for untextured materials.</summary>
    internal static uint White
    {
        get
        {
            if (_white != 0) return _white;
            uint px = 0xFFFFFFFF;
            _white = Rlgl.LoadTexture(&px, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            return _white;
        }
    }

    internal static GpuMesh? Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = _spareMeshes.Count > 0 ? _spareMeshes.Pop() : NewGpuMesh();
            _meshes[mesh] = g;
        }
        if (g.Version != mesh.version)
        {
            MeshUpload.Upload(mesh, g);
            g.Version = mesh.version;
        }
        return g.Ready ? g : null;
    }

    /// <summary>The GL texture that shows <paramref name="texture"/> (a picture or a render target),
    /// or the white texture; for the UI's images too.</summary>
    public static uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t2: return Texture(t2);
            case Texture2DArray: return White;
            case RenderTexture rt: return Target(rt) is { } e ? e.Rt.Texture.Id : White;
            default: return White;
        }
    }

    private static uint Texture(Texture2D t)
    {
        if (!_textures.TryGetValue(t, out var e))
        {
            e = new TexEntry();
            _textures[t] = e;
        }
        if (e.Version == t.version && e.Id != 0) return e.Id;
        var px = t.GetPixels32();
        if (px.Length == 0 || t.width <= 0 || t.height <= 0) return White;
        if (e.Id != 0 && (e.W != t.width || e.H != t.height)) { Rlgl.UnloadTexture(e.Id); e.Id = 0; }
        fixed (Color32* p = px)
        {
            if (e.Id == 0) e.Id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            else Rlgl.UpdateTexture(e.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        e.W = t.width; e.H = t.height; e.Version = t.version;
        bool point = t.filterMode == FilterMode.Point;
        int filter = point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        int wrap = t.wrapMode == TextureWrapMode.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(e.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        return e.Id;
    }

    /// <summary>The GL texture of a texture array, all mip levels uploaded; 0 when it has no pixels.</summary>
    private static Color32[] s_arrayScratch = [];

    internal static uint TextureArray(Texture2DArray t)
    {
        if (!_arrays.TryGetValue(t, out var e))
        {
            e = new TexEntry();
            _arrays[t] = e;
        }
        if (e.Version == t.version && e.Id != 0) return e.Id;
        if (e.Id == 0) e.Id = GlNative.GenTexture();
        GlNative.BindTexture(GlNative.GL_TEXTURE_2D_ARRAY, e.Id);
        int levels = t.mipmapCount;
        for (int level = 0; level < levels; level++)
        {
            int w = Texture2DArray.MipSize(t.width, level), h = Texture2DArray.MipSize(t.height, level);
            // One scratch for every level and upload: new block textures re-upload the array mid-game.
            int size = w * h * t.depth;
            if (s_arrayScratch.Length < size) s_arrayScratch = new Color32[size];
            var all = s_arrayScratch;
            for (int layer = 0; layer < t.depth; layer++) t.GetMipPixels(layer, level).CopyTo(all, layer * w * h);
            fixed (Color32* p = all)
                GlNative.TexImage3D(GlNative.GL_TEXTURE_2D_ARRAY, level, GlNative.GL_RGBA8, w, h, t.depth, GlNative.GL_RGBA, GlNative.GL_UNSIGNED_BYTE, p);
        }
        uint target = GlNative.GL_TEXTURE_2D_ARRAY;
        bool point = t.filterMode == FilterMode.Point;
        int min = levels > 1 ? (point ? GlNative.GL_NEAREST_MIPMAP_LINEAR : GlNative.GL_LINEAR_MIPMAP_LINEAR) : point ? GlNative.GL_NEAREST : GlNative.GL_LINEAR;
        GlNative.TexParameter(target, GlNative.GL_TEXTURE_MIN_FILTER, min);
        GlNative.TexParameter(target, GlNative.GL_TEXTURE_MAG_FILTER, point ? GlNative.GL_NEAREST : GlNative.GL_LINEAR);
        GlNative.TexParameter(target, GlNative.GL_TEXTURE_MAX_LEVEL, levels - 1);
        int wrap = t.wrapMode == TextureWrapMode.Clamp ? GlNative.GL_CLAMP_TO_EDGE : GlNative.GL_REPEAT;
        GlNative.TexParameter(target, GlNative.GL_TEXTURE_WRAP_S, wrap);
        GlNative.TexParameter(target, GlNative.GL_TEXTURE_WRAP_T, wrap);
        GlNative.BindTexture(target, 0);
        e.W = t.width; e.H = t.height; e.Version = t.version;
        return e.Id;
    }

    /// <summary>The GPU side of a terrain, brought up to date with its changes.</summary>
    internal static TerrainGpu Terrain(TerrainRenderer terrain)
    {
        if (!_terrains.TryGetValue(terrain, out var g)) _terrains[terrain] = g = new TerrainGpu();
        long traced = FrameTrace.Begin();
        g.Sync(terrain);
        FrameTrace.End(s_traceTerrainCopies, traced);
        return g;
    }

    private static readonly int s_traceTerrainCopies = FrameTrace.Section("render: terrain copies");

    /// <summary>The render target behind a render texture, made or resized to its current size.</summary>
    internal static RenderTexture2D? RenderTarget(RenderTexture rt) => Target(rt, create: true)?.Rt;

    private static TargetEntry? Target(RenderTexture rt, bool create = false)
    {
        if (rt.ReleaseRequested)
        {
            ReleaseTarget(rt);
            rt.ReleaseRequested = false;
        }
        if (_targets.TryGetValue(rt, out var e) && e.W == rt.width && e.H == rt.height) return e;
        if (!create && e == null) return null;
        ReleaseTarget(rt);
        e = new TargetEntry { Rt = Raylib.LoadRenderTexture(rt.width, rt.height), W = rt.width, H = rt.height };
        Raylib.SetTextureFilter(e.Rt.Texture, TextureFilter.Bilinear);
        _targets[rt] = e;
        rt.BackendHandle = e.Rt; // the UI layer draws render textures from this
        return e;
    }

    private static void ReleaseTarget(RenderTexture rt)
    {
        if (_targets.Remove(rt, out var old)) Raylib.UnloadRenderTexture(old.Rt);
        rt.BackendHandle = null;
    }

    /// <summary>Frees copies whose engine objects were destroyed or released.</summary>
    internal static void Collect()
    {
        _deadMeshes.Clear();
        foreach (var (m, g) in _meshes)
            if (m == null)
            {
                g.Dispose();
                g.Version = -1;
                if (_spareMeshes.Count < SpareMeshRoom) _spareMeshes.Push(g);
                _deadMeshes.Add(m!);
            }
        foreach (var m in _deadMeshes) _meshes.Remove(m);
        List<Texture2D>? deadTex = null;
        foreach (var (t, e) in _textures)
            if (t == null) { if (e.Id != 0) Rlgl.UnloadTexture(e.Id); (deadTex ??= new()).Add(t!); }
        if (deadTex != null) foreach (var t in deadTex) _textures.Remove(t);
        List<Texture2DArray>? deadArrays = null;
        foreach (var (t, e) in _arrays)
            if (t == null) { GlNative.DeleteTexture(e.Id); (deadArrays ??= new()).Add(t!); }
        if (deadArrays != null) foreach (var t in deadArrays) _arrays.Remove(t);
        List<TerrainRenderer>? deadTerrains = null;
        foreach (var (t, g) in _terrains)
            if (t == null) { g.Dispose(); (deadTerrains ??= new()).Add(t!); }
        if (deadTerrains != null) foreach (var t in deadTerrains) _terrains.Remove(t);
        List<RenderTexture>? deadRt = null;
        foreach (var (rt, _) in _targets)
            if (rt == null || rt.ReleaseRequested) (deadRt ??= new()).Add(rt!);
        if (deadRt != null)
            foreach (var rt in deadRt)
            {
                ReleaseTarget(rt);
                rt.ReleaseRequested = false;
            }
    }

    internal static void ReleaseAll()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
        foreach (var e in _textures.Values) if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        _textures.Clear();
        foreach (var e in _arrays.Values) GlNative.DeleteTexture(e.Id);
        _arrays.Clear();
        foreach (var g in _terrains.Values) g.Dispose();
        _terrains.Clear();
        foreach (var e in _targets.Values) Raylib.UnloadRenderTexture(e.Rt);
        _targets.Clear();
        if (_white != 0) Rlgl.UnloadTexture(_white);
        _white = 0;
    }
}
