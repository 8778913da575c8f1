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
    }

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
                fixed (TerrainVertex* v = c.vertices[p])
                    Rlgl.UpdateVertexBuffer(page.vbo, v, bytes, st.ranges[p].first * 4 * sizeof(TerrainVertex));
                GpuResources.UploadedVertexBytes += bytes;
            }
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

    // Per page: the ranges of this pass's draw, filled in the caller's order.
    private int[] _counts = new int[256], _bases = new int[256];
    private nint[] _offsets = new nint[256];

    /// <summary>
    /// Draws the given slots of a pass. Consecutive slots on the same page go in one call, so
    /// the order (near to far, or far to near) is kept across pages; with
    /// <paramref name="eye"/> (the camera in the terrain's space, for passes drawn from the front
    /// only) the faces of directions a chunk turns away from the camera are left out. Returns
    /// (draws, triangles).
    /// </summary>
    public (int draws, long triangles) Draw(TerrainRenderer terrain, int pass, ReadOnlySpan<int> slots, Vector3? eye, bool keepOrder,
        int firstGroup = 0, int lastGroup = TerrainMeshData.GroupCount - 1)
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
            // Group g holds quads from the end of group g - 1 to its own end; shown groups
            // next to each other go as one range.
            int at = pass * G, g = 0, prevEnd = 0;
            while (g < G)
            {
                if (!show[g]) { prevEnd = c.groupEnd[at + g++]; continue; }
                int runStart = prevEnd;
                while (g < G && show[g]) prevEnd = c.groupEnd[at + g++];
                for (int done = runStart; done < prevEnd; done += PatternQuads)
                {
                    if (n == _counts.Length) Grow();
                    int q = Math.Min(PatternQuads, prevEnd - done);
                    _counts[n] = q * 6;
                    _bases[n] = (r.first + done) * 4;
                    _offsets[n] = 0;
                    n++;
                    tris += q * 2L;
                }
            }
        }
        if (n > 0) { Flush(pass, page, n); draws++; }
        return (draws, tris);
    }

    private void Grow()
    {
        Array.Resize(ref _counts, _counts.Length * 2);
        Array.Resize(ref _bases, _bases.Length * 2);
        Array.Resize(ref _offsets, _offsets.Length * 2);
    }

    private void Flush(int pass, int page, int n)
    {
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
