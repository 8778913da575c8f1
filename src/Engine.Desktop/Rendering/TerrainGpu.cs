using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU side of one <see cref="TerrainRenderer"/>: per pass a few large vertex buffers
/// ("pages") holding many chunks at once, the chunks' origins in a float texture read by slot,
/// and one shared quad index pattern. A pass is drawn with one multi-range call per page over
/// the visible chunks, in the order the caller sorted them.
/// </summary>
internal sealed unsafe partial class TerrainGpu : IDisposable
{
    /// <summary>Quads one range of the shared 16-bit index pattern covers.</summary>
    public const int PatternQuads = 16384;
    private static readonly int[] PageQuads = [65536, 32768, 16384];
    private const int OriginsWidth = 256;

    private sealed class Page
    {
        public uint vao, vbo;
        public int capacity;
        /// <summary>Free ranges of quads, by start, never adjacent.</summary>
        public readonly List<(int start, int length)> free = new(FreeRangesRoom);
        public int used;
    }

    private struct Range { public int page, first, quads; }

    /// <summary>Free ranges a page has room for from the start: chunks coming and going split a page into many.</summary>
    private const int FreeRangesRoom = 256;

    private sealed class SlotState
    {
        public int version = -1;
        public readonly Range[] ranges = new Range[TerrainMeshData.PassCount];
        /// <summary>Per pass drawn from the front (opaque, cut-out): where each plane's faces start
        /// in the uploaded order (<see cref="TerrainPlaneOrder"/>).</summary>
        public readonly ushort[] planes = new ushort[SortedPasses * TerrainPlaneOrder.TableLength];
        /// <summary>Per sorted pass, the box of each plane's faces (<see cref="TerrainPlaneOrder.BoxesLength"/>).</summary>
        public readonly byte[] boxes = new byte[SortedPasses * TerrainPlaneOrder.BoxesLength];
        /// <summary>The groups of what the GPU holds: a chunk remeshed again waits for the upload
        /// budget with its new groups already on the CPU.</summary>
        public readonly int[] groupEnd = new int[TerrainMeshData.PassCount * TerrainMeshData.GroupCount];
    }

    /// <summary>Passes whose faces are uploaded by plane: the transparent pass keeps the mesher's order.</summary>
    private const int SortedPasses = 2;
    // The chunk's quads of a pass in upload order, kept for the next chunk.
    private TerrainVertex[] _sorted = new TerrainVertex[16384 * 4];

    private static uint s_pattern;
    private static int s_patternUsers;
    private readonly List<Page>[] _pages = [new(PageListRoom), new(PageListRoom), new(PageListRoom)];
    // Page records are made with the terrain, so a view that grows into a new page mid-game only
    // asks the GPU for its buffer: the record and its free-range list are the managed part.
    private readonly Stack<Page> _spare = new(SparePages);
    private const int SparePages = 6, PageListRoom = 8;
    private readonly List<SlotState?> _slots = new();
    private readonly List<int> _changes = new();
    private uint _origins;
    private int _originRows;
    private Vector4[] _originData = [];

    public TerrainGpu()
    {
        if (s_patternUsers++ == 0) s_pattern = BuildPattern();
        for (int i = 0; i < SparePages; i++) _spare.Push(new Page());
    }


    private static uint BuildPattern()
    {
        var idx = new ushort[PatternQuads * 6];
        for (int q = 0; q < PatternQuads; q++)
        {
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = idx) return Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
    }

    public uint OriginsTexture => _origins;

    /// <summary>Copies what changed in the terrain since the last frame, within the frame's upload budget.</summary>
    public void Sync(TerrainRenderer terrain)
    {
        // The GPU holds the only copy needed from here on (a bench may keep the CPU's, to study it).
        terrain.releaseUploaded = !RenderModule.KeepTerrainQuads;
        terrain.TakeChanges(_changes);
        if (_changes.Count == 0) return;
        EnsureOrigins(Math.Max(terrain.slotCount, terrain.reservedSlots));
        // Records for the slots the terrain made room for, so new slot peaks allocate nothing here either.
        while (_slots.Count < terrain.reservedSlots) _slots.Add(new SlotState());
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int done = 0;
        for (; done < _changes.Count; done++)
        {
            if (done > 0 && OverUploadBudget(start)) break;
            int slot = _changes[done];
            while (_slots.Count <= slot) _slots.Add(null);
            var st = _slots[slot] ??= new SlotState();
            var c = terrain.GetChunk(slot);
            if (st.version == c.version) continue;
            st.version = c.version;
            for (int p = 0; p < TerrainMeshData.PassCount; p++)
            {
                Free(p, ref st.ranges[p]);
                if (!c.used || c.quadCount[p] == 0) continue;
                st.ranges[p] = Allocate(p, c.quadCount[p]);
                var page = _pages[p][st.ranges[p].page];
                int bytes = c.quadCount[p] * 4 * sizeof(TerrainVertex);
                var upload = c.vertices[p];
                if (p < SortedPasses)
                {
                    if (_sorted.Length < c.quadCount[p] * 4) _sorted = new TerrainVertex[Math.Max(c.quadCount[p] * 4, _sorted.Length * 2)];
                    TerrainPlaneOrder.Sort(upload.AsSpan(0, c.quadCount[p] * 4), c.groupEnd.AsSpan(p * TerrainMeshData.GroupCount, TerrainMeshData.GroupCount),
                        _sorted, st.planes.AsSpan(p * TerrainPlaneOrder.TableLength, TerrainPlaneOrder.TableLength),
                        st.boxes.AsSpan(p * TerrainPlaneOrder.BoxesLength, TerrainPlaneOrder.BoxesLength));
                    upload = _sorted;
                }
                fixed (TerrainVertex* v = upload)
                    Rlgl.UpdateVertexBuffer(page.vbo, v, bytes, st.ranges[p].first * 4 * sizeof(TerrainVertex));
                GpuResources.UploadedVertexBytes += bytes;
            }
            Array.Copy(c.groupEnd, st.groupEnd, st.groupEnd.Length);
            terrain.Uploaded(slot);
            _originData[slot] = new Vector4(c.origin, 0f);
            fixed (Vector4* o = &_originData[slot])
                Rlgl.UpdateTexture(_origins, slot % OriginsWidth, slot / OriginsWidth, 1, 1, PixelFormat.UncompressedR32G32B32A32, o);
        }
        // What the budget left waits for the next frame (a chunk changed again meanwhile is copied once).
        _changes.RemoveRange(0, done);
    }

    private void EnsureOrigins(int slots)
    {
        int rows = Math.Max(1, (slots + OriginsWidth - 1) / OriginsWidth);
        if (_origins != 0 && rows <= _originRows) return;
        rows = Math.Max(rows, _originRows * 2);
        Array.Resize(ref _originData, rows * OriginsWidth);
        if (_origins != 0) Rlgl.UnloadTexture(_origins);
        fixed (Vector4* o = _originData) _origins = Rlgl.LoadTexture(o, OriginsWidth, rows, PixelFormat.UncompressedR32G32B32A32, 1);
        Rlgl.TextureParameters(_origins, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(_origins, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        _originRows = rows;
    }

    private Range Allocate(int pass, int quads)
    {
        var pages = _pages[pass];
        for (int i = 0; i < pages.Count; i++)
            if (TryTake(pages[i], quads, out int first)) return new Range { page = i, first = first, quads = quads };
        var page = NewPage(Math.Max(PageQuads[pass], quads), _spare.TryPop(out var spare) ? spare : new Page());
        pages.Add(page);
        TryTake(page, quads, out int at);
        return new Range { page = pages.Count - 1, first = at, quads = quads };
    }

    private static bool TryTake(Page page, int quads, out int first)
    {
        var free = page.free;
        for (int i = 0; i < free.Count; i++)
        {
            var (start, length) = free[i];
            if (length < quads) continue;
            first = start;
            if (length == quads) free.RemoveAt(i);
            else free[i] = (start + quads, length - quads);
            page.used += quads;
            return true;
        }
        first = -1;
        return false;
    }

    private void Free(int pass, ref Range r)
    {
        if (r.quads == 0) return;
        var page = _pages[pass][r.page];
        var free = page.free;
        int start = r.first, length = r.quads;
        int i = 0;
        while (i < free.Count && free[i].start < start) i++;
        // Join the ranges on both sides when they touch.
        if (i > 0 && free[i - 1].start + free[i - 1].length == start)
        {
            start = free[i - 1].start;
            length += free[i - 1].length;
            free.RemoveAt(--i);
        }
        if (i < free.Count && start + length == free[i].start)
        {
            length += free[i].length;
            free.RemoveAt(i);
        }
        free.Insert(i, (start, length));
        page.used -= r.quads;
        r = default;
    }

    private static Page NewPage(int quads, Page page)
    {
        page.capacity = quads;
        page.used = 0;
        page.free.Clear();
        page.free.Add((0, quads));
        page.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(page.vao);
        int stride = sizeof(TerrainVertex);
        page.vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * stride, true);
        Rlgl.SetVertexAttribute(0, 4, (int)GlNative.GL_UNSIGNED_SHORT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 4, (int)GlNative.GL_UNSIGNED_BYTE, true, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, (int)GlNative.GL_UNSIGNED_BYTE, false, stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.EnableVertexBufferElement(s_pattern);
        Rlgl.DisableVertexArray();
        return page;
    }

    // Per page: the ranges of this pass's draw, filled in the caller's order; room for a view
    // of chunks cut plane by plane, so no frame grows it.
    private int[] _counts = new int[RangesRoom], _bases = new int[RangesRoom];
    private nint[] _offsets = new nint[RangesRoom];
    private const int RangesRoom = 4096;
    /// <summary>Quads left out between two ranges that are drawn anyway to keep them one range:
    /// each range costs the driver about what a few quads do.</summary>
    private const int BridgedQuads = 4;

    /// <summary>Ranges handed over since the renderer last read them (figures).</summary>
    public static int RangesDrawn;

    /// <summary>
    /// Draws the given slots of a pass. Consecutive slots on the same page go in one call, so
    /// the order (near to far, or far to near) is kept across pages; with
    /// <paramref name="eye"/> (the camera in the terrain's space, for passes drawn from the front
    /// only) the faces of directions a chunk turns away from the camera are left out, and in the
    /// passes uploaded by plane the planes turned away or, with <paramref name="frustum"/> (world
    /// space; <paramref name="model"/> the terrain's transform), outside the view. Returns
    /// (draws, triangles).
    /// </summary>
    public (int draws, long triangles) Draw(TerrainRenderer terrain, int pass, ReadOnlySpan<int> slots, Vector3? eye, bool keepOrder,
        int firstGroup = 0, int lastGroup = TerrainMeshData.GroupCount - 1, Frustum? frustum = null, in Matrix4x4 model = default)
    {
        int draws = 0;
        long tris = 0;
        int n = 0, page = -1;
        const int G = TerrainMeshData.GroupCount;
        Span<bool> show = stackalloc bool[G];
        // Without an order to keep (opaque and cut-out passes), one call per page: each page's
        // chunks still go near to far.
        int pages = keepOrder ? 1 : _pages[pass].Count;
        for (int wanted = 0; wanted < pages; wanted++)
        foreach (int slot in slots)
        {
            var st = slot < _slots.Count ? _slots[slot] : null;
            if (st == null) continue;
            var r = st.ranges[pass];
            if (r.quads == 0 || (!keepOrder && r.page != wanted)) continue;
            if (r.page != page && n > 0) { Flush(pass, page, n); draws++; n = 0; }
            page = r.page;
            var c = terrain.GetChunk(slot);
            for (int k = 0; k < G; k++) show[k] = k >= firstGroup && k <= lastGroup;
            if (eye is { } e)
            {
                // A face of +x looks toward +x: a camera below the chunk's least x sees none.
                var lo = c.origin + c.boundsMin;
                var hi = c.origin + c.boundsMax;
                show[1] &= e.X > lo.X; show[2] &= e.X < hi.X;
                show[3] &= e.Y > lo.Y; show[4] &= e.Y < hi.Y;
                show[5] &= e.Z > lo.Z; show[6] &= e.Z < hi.Z;
            }
            // Only a chunk across the view's edge is worth testing plane by plane.
            Frustum? edge = null;
            if (frustum is { } fv && pass < SortedPasses)
            {
                var (cmin, cmax) = CameraView.TransformBox(c.origin + c.boundsMin, c.origin + c.boundsMax, model);
                if (!Within(fv, cmin, cmax)) edge = fv;
            }
            // Group g holds quads from the end of group g - 1 to its own end; in the passes
            // uploaded by plane a shown group starts past the planes the camera has behind it.
            // Ranges that meet go as one.
            int at = pass * G, prevEnd = 0, runStart = -1, runEnd = -1;
            for (int g = 0; g < G; g++)
            {
                int from = prevEnd, to = st.groupEnd[at + g];
                prevEnd = to;
                if (!show[g] || from == to) continue;
                if (g > 0 && pass < SortedPasses && eye is { } ec && RenderModule.LeaveOutPlanes)
                {
                    int f = g - 1, axis = f >> 1;
                    float local = axis == 0 ? ec.X - c.origin.X : axis == 1 ? ec.Y - c.origin.Y : ec.Z - c.origin.Z;
                    var planes = st.planes.AsSpan(pass * TerrainPlaneOrder.TableLength + f * TerrainPlaneOrder.Stride, TerrainPlaneOrder.Stride);
                    int first = TerrainPlaneOrder.FirstFacing(f, local);
                    if (edge is not { } view)
                    {
                        from += planes[first];
                        if (from >= to) continue;
                    }
                    else
                    {
                        // Plane by plane: a chunk across the view's edge holds planes wholly outside it.
                        var boxes = st.boxes.AsSpan(pass * TerrainPlaneOrder.BoxesLength, TerrainPlaneOrder.BoxesLength);
                        int groupStart = from;
                        for (int j = first; j < TerrainPlaneOrder.Places; j++)
                        {
                            int a = groupStart + planes[j], b = groupStart + planes[j + 1];
                            if (a == b) continue;
                            var (lo, hi) = TerrainPlaneOrder.PlaneBox(f, j, boxes);
                            var (wmin, wmax) = CameraView.TransformBox(c.origin + lo, c.origin + hi, model);
                            if (!view.Intersects(wmin, wmax)) continue;
                            if (runStart >= 0 && a - runEnd <= BridgedQuads) { runEnd = b; continue; }
                            if (runStart >= 0) AddRange(r.first, runStart, runEnd, ref n, ref tris);
                            runStart = a;
                            runEnd = b;
                        }
                        continue;
                    }
                }
                if (runStart >= 0 && from - runEnd <= BridgedQuads) { runEnd = to; continue; }
                if (runStart >= 0) AddRange(r.first, runStart, runEnd, ref n, ref tris);
                runStart = from;
                runEnd = to;
            }
            if (runStart >= 0) AddRange(r.first, runStart, runEnd, ref n, ref tris);
        }
        if (n > 0) { Flush(pass, page, n); draws++; }
        return (draws, tris);
    }

    /// <summary>Every corner of the box inside the view (which is convex, so all of the box is).</summary>
    private static bool Within(in Frustum f, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 8; i++)
            if (!f.Contains(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z))) return false;
        return true;
    }

    /// <summary>Adds quads [<paramref name="from"/>, <paramref name="to"/>) of a chunk's range, in pieces the index pattern covers.</summary>
    private void AddRange(int first, int from, int to, ref int n, ref long tris)
    {
        for (int done = from; done < to; done += PatternQuads)
        {
            if (n == _counts.Length) Grow();
            int q = Math.Min(PatternQuads, to - done);
            _counts[n] = q * 6;
            _bases[n] = (first + done) * 4;
            _offsets[n] = 0;
            n++;
            tris += q * 2L;
        }
    }

    private void Grow()
    {
        Array.Resize(ref _counts, _counts.Length * 2);
        Array.Resize(ref _bases, _bases.Length * 2);
        Array.Resize(ref _offsets, _offsets.Length * 2);
    }

    private void Flush(int pass, int page, int n)
    {
        RangesDrawn += n;
        Rlgl.EnableVertexArray(_pages[pass][page].vao);
        fixed (int* c = _counts)
        fixed (int* b = _bases)
        fixed (nint* o = _offsets)
            GlNative.MultiDrawTriangles16(c, o, b, n);
    }

    /// <summary>Quads held and room reserved, for figures.</summary>
    public (long used, long capacity) Occupancy()
    {
        long used = 0, cap = 0;
        foreach (var list in _pages) foreach (var p in list) { used += p.used; cap += p.capacity; }
        return (used, cap);
    }

    public void Dispose()
    {
        foreach (var list in _pages)
        {
            foreach (var p in list)
            {
                Rlgl.UnloadVertexArray(p.vao);
                Rlgl.UnloadVertexBuffer(p.vbo);
            }
            list.Clear();
        }
        if (_origins != 0) Rlgl.UnloadTexture(_origins);
        _origins = 0;
        if (--s_patternUsers == 0 && s_pattern != 0)
        {
            Rlgl.UnloadVertexBuffer(s_pattern);
            s_pattern = 0;
        }
    }
}
