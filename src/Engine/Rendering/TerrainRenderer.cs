namespace Engine;

/// <summary>
/// Block terrain: many chunk meshes of packed vertices drawn with one material per pass
/// (opaque, cut-out, transparent). Each chunk has a slot that holds its origin in this object's
/// space; the backend keeps every chunk in a few large shared buffers and draws all visible
/// chunks of a pass with a handful of calls. Chunks are culled one by one against the view and
/// against <see cref="drawDistance"/>.
/// </summary>
public sealed partial class TerrainRenderer : Behaviour
{
    private static readonly List<TerrainRenderer> s_all = new();

    /// <summary>Every enabled terrain renderer on an active object.</summary>
    public static IReadOnlyList<TerrainRenderer> All => s_all;

    /// <summary>One chunk: origin, quads per pass (the first <c>quadCount * 4</c> vertices of each array), local bounds.</summary>
    public sealed class Chunk
    {
        public Vector3 origin;
        public readonly TerrainVertex[][] vertices = [[], [], []];
        public readonly int[] quadCount = new int[TerrainMeshData.PassCount];
        /// <summary>Where each group of quads of a pass ends (see <see cref="TerrainMeshData.groupEnd"/>).</summary>
        public readonly int[] groupEnd = new int[TerrainMeshData.PassCount * TerrainMeshData.GroupCount];
        public Vector3 boundsMin, boundsMax;
        /// <summary>Faces the open cells of what is drawn join (<see cref="TerrainLinks"/>): the
        /// mesh the backend holds, or with no backend the last mesh set.</summary>
        public ushort links = TerrainLinks.All;
        /// <summary>Faces the open cells of the last mesh set join, until the backend holds it.</summary>
        internal ushort meshLinks = TerrainLinks.All;
        /// <summary>The chunk's place on the grid of <see cref="cellSize"/> (when it has one).</summary>
        internal int cellX, cellY, cellZ;
        internal bool onGrid;
        public bool visible = true;
        public bool used;
        /// <summary>The quads' arrays are on loan from the pool until the next upload or until the backend has them.</summary>
        internal bool pooled;
        /// <summary>Bumped on every change the backend must copy.</summary>
        public int version;
        internal bool queued;
        public int totalQuads => quadCount[0] + quadCount[1] + quadCount[2];
    }

    private readonly List<Chunk> _chunks = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _changed = new();
    /// <summary>Records made ahead for slots not handed out yet (<see cref="ReserveSlots"/>).</summary>
    private readonly Stack<Chunk> _spareRecords = new();

    /// <summary>Slots room was made for ahead (<see cref="ReserveSlots"/>); a backend may size its own records by it.</summary>
    public int reservedSlots { get; private set; }

    /// <summary>
    /// Makes the records of up to <paramref name="slots"/> slots ahead, so chunks streaming in
    /// past the most slots held so far allocate nothing. Slots themselves are still handed out
    /// one by one, lowest first (<see cref="slotCount"/> does not grow by this).
    /// </summary>
    public void ReserveSlots(int slots)
    {
        if (slots <= reservedSlots) return;
        if (_chunks.Capacity < slots) _chunks.Capacity = slots;
        if (_changed.Capacity < slots) _changed.Capacity = slots;
        _freeSlots.EnsureCapacity(slots);
        _grid.EnsureCapacity(slots);
        for (int n = _chunks.Count + _spareRecords.Count; n < slots; n++) _spareRecords.Push(new Chunk());
        reservedSlots = slots;
    }

    /// <summary>Materials of the opaque, cut-out and transparent passes (a texture array as main texture).</summary>
    public readonly Material?[] materials = new Material?[TerrainMeshData.PassCount];

    /// <summary>Chunks whose nearest point lies farther from the camera than this are not drawn (0: no limit).</summary>
    public float drawDistance;

    /// <summary>
    /// Let go of a chunk's quads once the backend holds them on the GPU (its counts, groups and
    /// bounds stay), so memory holds one copy of what is drawn. Off by default: without a
    /// backend (tests, the headless host) nothing would be left to look at.
    /// </summary>
    public bool releaseUploaded;

    /// <summary>Slots in use or freed; slot indices are below this.</summary>
    public int slotCount => _chunks.Count;
    public int chunkCount { get; private set; }

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    /// <summary>A new empty chunk at <paramref name="origin"/> (this object's space); returns its slot.</summary>
    public int AddChunk(Vector3 origin)
    {
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_chunks.Count > ushort.MaxValue) throw new InvalidOperationException("terrain slots exhausted");
            slot = _chunks.Count;
            _chunks.Add(_spareRecords.Count > 0 ? _spareRecords.Pop() : new Chunk());
        }
        var c = _chunks[slot];
        c.used = true;
        c.visible = true;
        c.origin = origin;
        Array.Clear(c.quadCount);
        Array.Clear(c.groupEnd);
        c.boundsMin = c.boundsMax = Vector3.Zero;
        // Nothing is drawn of it yet, so it hides nothing.
        c.links = c.meshLinks = TerrainLinks.All;
        PlaceOnGrid(slot, c);
        chunkCount++;
        Touch(slot);
        return slot;
    }

    public Chunk GetChunk(int slot) => _chunks[slot];

    /// <summary>
    /// Copies a chunk's quads out of <paramref name="data"/> (which the caller may reuse at once).
    /// The copy's arrays come from a pool and may be longer than what they hold.
    /// </summary>
    public void SetMesh(int slot, TerrainMeshData data)
    {
        var c = _chunks[slot];
        if (!c.used) throw new ArgumentException("the slot holds no chunk", nameof(slot));
        data.SealGroups();
        ReturnPooled(c);
        // Copies are borrowed from a pool and given back at the next upload (or, with a backend,
        // once it holds them), so a chunk remeshed after every placed block allocates nothing.
        c.pooled = true;
        for (int p = 0; p < TerrainMeshData.PassCount; p++)
        {
            int n = data.quadCount[p] * 4;
            var dst = c.vertices[p] = n == 0 ? [] : System.Buffers.ArrayPool<TerrainVertex>.Shared.Rent(n);
            Array.Copy(data.vertices[p], dst, n);
            // The shaders find the chunk's origin by the slot every vertex carries.
            ushort s = (ushort)slot;
            for (int i = 0; i < n; i++) dst[i].slot = s;
            c.quadCount[p] = data.quadCount[p];
        }
        Array.Copy(data.groupEnd, c.groupEnd, c.groupEnd.Length);
        c.meshLinks = data.links;
        // With a backend the walk follows what it draws, taken when it copies the mesh.
        if (!_backend) c.links = data.links;
        if (data.isEmpty) c.boundsMin = c.boundsMax = Vector3.Zero;
        else { c.boundsMin = data.boundsMin; c.boundsMax = data.boundsMax; }
        Touch(slot);
    }

    public void SetVisible(int slot, bool visible)
    {
        var c = _chunks[slot];
        c.visible = visible;
    }

    /// <summary>Frees a chunk's slot; it may be handed out again.</summary>
    public void RemoveChunk(int slot)
    {
        var c = _chunks[slot];
        if (!c.used) return;
        c.used = false;
        ReturnPooled(c);
        for (int p = 0; p < TerrainMeshData.PassCount; p++) { c.vertices[p] = []; c.quadCount[p] = 0; }
        Array.Clear(c.groupEnd);
        c.links = c.meshLinks = TerrainLinks.All;
        TakeOffGrid(slot, c);
        chunkCount--;
        _freeSlots.Push(slot);
        Touch(slot);
    }

    private void Touch(int slot)
    {
        var c = _chunks[slot];
        c.version++;
        if (c.queued) return;
        c.queued = true;
        _changed.Add(slot);
    }

    /// <summary>Hands the backend the slots changed since its last call.</summary>
    internal void TakeChanges(List<int> into)
    {
        if (!_backend)
        {
            // From here on a chunk hides what lies behind it once the backend holds its mesh.
            _backend = true;
            foreach (var c in _chunks) c.links = TerrainLinks.All;
        }
        foreach (int s in _changed) _chunks[s].queued = false;
        into.AddRange(_changed);
        _changed.Clear();
    }

    /// <summary>The backend has copied a chunk's quads; they are let go when <see cref="releaseUploaded"/> says so.</summary>
    internal void Uploaded(int slot)
    {
        var c = _chunks[slot];
        c.links = c.meshLinks;
        if (!releaseUploaded) return;
        ReturnPooled(c);
        for (int p = 0; p < TerrainMeshData.PassCount; p++) c.vertices[p] = [];
    }

    private static void ReturnPooled(Chunk c)
    {
        if (!c.pooled) return;
        for (int p = 0; p < TerrainMeshData.PassCount; p++)
            if (c.vertices[p].Length > 0) System.Buffers.ArrayPool<TerrainVertex>.Shared.Return(c.vertices[p]);
        for (int p = 0; p < TerrainMeshData.PassCount; p++) c.vertices[p] = [];
        c.pooled = false;
    }

    /// <summary>Quads held in every chunk, by pass (for figures).</summary>
    public long QuadsInPass(int pass)
    {
        long n = 0;
        foreach (var c in _chunks) if (c.used) n += c.quadCount[pass];
        return n;
    }
}
