using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Seconds before a recoverable voxel grows back.</summary>
    public float recoverableVoxelDelay = 20f;
    /// <summary>Seconds before a damaged (not destroyed) voxel heals fully.</summary>
    public float damageHealDelay = 30f;

    // Room for a fight's worth of broken and cracked blocks from the start: growing them mid-fight allocates.
    private readonly List<(VoxelChunk chunk, ChunkCoord coord, int index, Voxel voxel, float at)> _recoverable = new(256);
    // The cracks of a few craters at once (a crater cracks about a hundred blocks): about 40 KiB.
    private readonly Dictionary<(ChunkCoord, int), float> _damageTimes = new(1024);
    /// <summary>Damage tables of chunks whose cracks all healed, for the next chunk hit (shots crack chunk after chunk).</summary>
    private readonly List<Dictionary<int, int>> _spareDamageTables = new(MaxSpareDamageTables);
    private const int MaxSpareDamageTables = 32;
    /// <summary>Cracked cells a chunk's damage table holds before it grows: a wall shot at for a while.</summary>
    private const int DamageTableRoom = 32;
    /// <summary>Of the spare tables, those with room for a crater's cracks in one chunk.</summary>
    private const int RoomyDamageTables = 4, RoomyDamageTableRoom = 256;

    /// <summary>
    /// Damage tables for the chunks a fight cracks before the first heals, made while the world
    /// loads: a chunk's first crack mid-fight otherwise makes its table.
    /// </summary>
    private void ReserveDamageTables()
    {
        // The roomy ones first: a chunk's first crack takes a table from the end.
        while (_spareDamageTables.Count < MaxSpareDamageTables)
            _spareDamageTables.Add(new Dictionary<int, int>(_spareDamageTables.Count < RoomyDamageTables ? RoomyDamageTableRoom : DamageTableRoom));
    }
    // Room for the chunks a fight's shots break blocks in, in one frame.
    private readonly HashSet<VoxelChunk> _touched = new(64);
    private readonly List<VoxelChunk> _touchedList = new(64);
    // Room for a large crater from the start (a first explosion mid-fight would grow it).
    private readonly List<VoxelIndex> _sphereScratch = new(1024);

    /// <summary>Places a voxel with the definition's own tint.</summary>
    public bool VoxelPlace(Vector3d position, VoxelDefinition? voxelType, bool playSound = false) =>
        VoxelPlace(position, voxelType, voxelType?.tintColor ?? new Color32(255, 255, 255, 255), playSound);

    /// <summary>
    /// Places a voxel at a voxel-space position (painting its chunk first when needed).
    /// <paramref name="amount"/> scales a water voxel's level; <paramref name="rotation"/> is in
    /// quarter turns. With <paramref name="refresh"/> the touched chunks are relit and remeshed now.
    /// </summary>
    public bool VoxelPlace(Vector3d position, VoxelDefinition? voxelType, Color32 tintColor, bool playSound = false, float amount = 1f, int rotation = 0, bool refresh = true)
    {
        if (voxelType == null || !voxelType.hasContent) return VoxelDestroy(position, playSound, refresh);
        if (voxelType.index < 0 && !AddVoxelDefinition(voxelType) && GetVoxelDefinition(voxelType.name) is { } known) voxelType = known;
        if (!IsInsideWorld(position)) return false;
        if (!GetVoxelIndex(position, out var chunk, out int index, createChunkIfNotExists: true)) return false;
        SetVoxel(chunk!, index, voxelType, tintColor, amount, rotation);
        if (playSound) PlaySoundAt(voxelType.buildSound ?? voxelType.impactSound, position);
        if (refresh) RefreshTouched();
        RaiseVoxelPlaced(chunk!, index);
        return true;
    }

    /// <summary>Writes one cell and notes the chunks whose mesh it touches; the caller refreshes them.</summary>
    internal void SetVoxel(VoxelChunk chunk, int index, VoxelDefinition vd, Color32 tint, float amount, int rotation)
    {
        ref var cell = ref chunk.voxels[index];
        var old = GetVoxelDefinition(cell.typeIndex);
        bool had = cell.hasContent;
        if (had && old.isCustomModel) RemoveVoxelObject(chunk, index);
        byte light = cell.light;
        cell.Set(vd, tint);
        cell.light = light;
        cell.rotation = rotation & 3;
        if (vd.isWater) cell.waterLevel = Math.Clamp((int)Math.Round(vd.height * Math.Clamp(amount, 0f, 1f)), 1, 15);
        if (!had && chunk.contentCount++ == 0) NoteChunkHasContent(chunk);
        chunk.damagedVoxels?.Remove(index);
        chunk.modified = true;
        chunk.lightDirty = true;
        NoteTouched(chunk, index);
        if (vd.isCustomModel && !string.IsNullOrEmpty(vd.modelTemplate)) SpawnVoxelObject(chunk, index, vd);
    }

    /// <summary>Empties a cell at a voxel-space position; false when there was nothing to remove.</summary>
    public bool VoxelDestroy(Vector3d position, bool playSound = false, bool refresh = true)
    {
        if (!GetVoxelIndex(position, out var chunk, out int index, createChunkIfNotExists: true)) return false;
        return VoxelDestroy(chunk!, index, playSound, refresh, addParticles: false);
    }

    public bool VoxelDestroy(VoxelChunk chunk, int voxelIndex, bool playSound = false, bool refresh = true, bool addParticles = false)
    {
        ref var cell = ref chunk.voxels[voxelIndex];
        if (!cell.hasContent) return false;
        var vd = GetVoxelDefinition(cell.typeIndex);
        ClearVoxel(chunk, voxelIndex);
        var pos = chunk.GetVoxelPosition(voxelIndex);
        if (playSound) PlaySoundAt(vd.destructionSound, pos);
        if (addParticles) ParticleBurst(pos, ParticleBurstStyle.Explosion, 12, 1f, vd, cell.color);
        if (refresh) RefreshTouched();
        RaiseVoxelDestroyed(chunk, voxelIndex, vd);
        return true;
    }

    internal void ClearVoxel(VoxelChunk chunk, int index)
    {
        ref var cell = ref chunk.voxels[index];
        if (!cell.hasContent) return;
        var vd = GetVoxelDefinition(cell.typeIndex);
        if (vd.isCustomModel) RemoveVoxelObject(chunk, index);
        byte light = cell.light;
        cell.Clear();
        cell.light = light;
        chunk.contentCount--;
        chunk.damagedVoxels?.Remove(index);
        chunk.modified = true;
        chunk.lightDirty = true;
        NoteTouched(chunk, index);
    }

    /// <summary>
    /// Damages the voxel a ray cast hit. Returns the damage dealt (what the voxel still had at
    /// most); a voxel whose points run out is destroyed. The cells change now; the relight,
    /// remesh and crack overlay of every damage of a frame are done once, at the frame's end
    /// (<see cref="FlushEdits"/>): a burst of shots or a crater costs one rebuild per chunk.
    /// </summary>
    public int VoxelDamage(VoxelHitInfo hitInfo, int damage, bool addParticles = false, bool playSound = false, bool showDamageCracks = true)
    {
        if (!hitInfo.hasVoxel) return 0;
        return DamageCell(hitInfo.chunk!, hitInfo.voxelIndex, damage, addParticles, playSound, showDamageCracks, recoverable: false);
    }

    /// <summary>Damages the voxel at a voxel-space point.</summary>
    public int VoxelDamage(Vector3d position, int damage, bool addParticles = false, bool playSound = false, bool showDamageCracks = true)
    {
        if (!GetVoxelIndex(position, out var chunk, out int index)) return 0;
        return DamageCell(chunk!, index, damage, addParticles, playSound, showDamageCracks, recoverable: false);
    }

    /// <summary>
    /// Damages every voxel within a sphere. With attenuation a voxel at distance d takes
    /// damage x (1 - d / radius), at least 1. Destroyed voxels may be recoverable (they grow back
    /// after <see cref="recoverableVoxelDelay"/> unless something took their cell). Returns the
    /// total damage dealt.
    /// </summary>
    public int VoxelDamage(Vector3d origin, int damage, float radius, bool attenuateDamageWithDistance, bool addParticles, bool playSound = false, bool showDamageCracks = true, bool canAddRecoverableVoxel = false)
    {
        if (damage <= 0 || radius <= 0) return 0;
        GetVoxelsWithinRadius(origin, radius, _sphereScratch, 0, true);
        int total = 0;
        bool soundPlayed = false;
        foreach (var vi in _sphereScratch)
        {
            int d = damage;
            if (attenuateDamageWithDistance)
            {
                double dist = Math.Sqrt(vi.sqrDistance);
                d = Math.Max(1, (int)Math.Round(damage * (1 - dist / radius)));
            }
            total += DamageCell(vi.chunk, vi.voxelIndex, d, addParticles, playSound && !soundPlayed, showDamageCracks, canAddRecoverableVoxel);
            soundPlayed |= playSound;
        }
        return total;
    }

    private int DamageCell(VoxelChunk chunk, int index, int damage, bool addParticles, bool playSound, bool showCracks, bool recoverable)
    {
        ref var cell = ref chunk.voxels[index];
        if (!cell.hasContent || damage <= 0) return 0;
        var vd = GetVoxelDefinition(cell.typeIndex);
        if (vd.resistancePoints == 0) return 0; // water, and blocks that cannot be broken
        chunk.damagedVoxels ??= TakeDamageTable();
        bool cracked = chunk.damagedVoxels.TryGetValue(index, out int hp);
        int left = cracked ? hp : vd.resistancePoints;
        int dealt = Math.Min(left, damage);
        left -= dealt;
        var pos = chunk.GetVoxelPosition(index);
        if (left <= 0)
        {
            var saved = cell;
            ClearVoxel(chunk, index);
            _damageTimes.Remove((chunk.coord, index));
            if (recoverable) _recoverable.Add((chunk, chunk.coord, index, saved, Time.time + recoverableVoxelDelay));
            if (addParticles) ParticleBurst(pos, ParticleBurstStyle.Explosion, 16, 1.2f, vd, saved.color);
            if (playSound) PlaySoundAt(vd.destructionSound ?? vd.impactSound, pos);
            RaiseVoxelDestroyed(chunk, index, vd);
        }
        else
        {
            if (!cracked) RoomForOneMoreCrack(chunk);
            chunk.damagedVoxels[index] = left;
            _damageTimes[(chunk.coord, index)] = Time.time + damageHealDelay;
            if (showCracks) NoteCracks(chunk);
            if (addParticles) ParticleBurst(pos, ParticleBurstStyle.Impact, 6, 0.6f, vd, cell.color);
            if (playSound) PlaySoundAt(vd.impactSound, pos);
        }
        RaiseVoxelDamaged(chunk, index, dealt);
        return dealt;
    }

    private Dictionary<int, int> TakeDamageTable()
    {
        if (_spareDamageTables.Count == 0) return new Dictionary<int, int>(DamageTableRoom);
        var table = _spareDamageTables[^1];
        _spareDamageTables.RemoveAt(_spareDamageTables.Count - 1);
        return table;
    }

    /// <summary>
    /// A chunk's damage table that is full trades for a roomier spare, its cracks copied over,
    /// rather than growing mid-fight (a crater cracks more blocks in a chunk than shots do).
    /// </summary>
    private void RoomForOneMoreCrack(VoxelChunk chunk)
    {
        var table = chunk.damagedVoxels!;
        int room = table.EnsureCapacity(0);
        if (table.Count < room) return;
        int best = -1, bestRoom = room;
        for (int i = 0; i < _spareDamageTables.Count; i++)
        {
            int r = _spareDamageTables[i].EnsureCapacity(0);
            if (r > bestRoom) { best = i; bestRoom = r; }
        }
        if (best < 0) return;
        var roomier = _spareDamageTables[best];
        foreach (var (cell, left) in table) roomier[cell] = left;
        table.Clear();
        _spareDamageTables[best] = table;
        chunk.damagedVoxels = roomier;
    }

    /// <summary>Remaining points of a voxel (its full resistance when undamaged; 0 when empty).</summary>
    public int GetVoxelHealth(VoxelChunk chunk, int index)
    {
        var cell = chunk.voxels[index];
        if (!cell.hasContent) return 0;
        if (chunk.damagedVoxels != null && chunk.damagedVoxels.TryGetValue(index, out int hp)) return hp;
        return GetVoxelDefinition(cell.typeIndex).resistancePoints;
    }

    /// <summary>Cracks healing this frame (kept: shots crack blocks all through a fight).</summary>
    private readonly List<(ChunkCoord, int)> _healedScratch = new(256);

    private void UpdateRecoverableVoxels()
    {
        float now = Time.time;
        for (int i = _recoverable.Count - 1; i >= 0; i--)
        {
            var r = _recoverable[i];
            if (now < r.at) continue;
            _recoverable.RemoveAt(i);
            if (store.Get(r.coord) != r.chunk) continue; // unloaded meanwhile
            if (r.chunk.voxels[r.index].hasContent) continue;
            var vd = GetVoxelDefinition(r.voxel.typeIndex);
            SetVoxel(r.chunk, r.index, vd, r.voxel.color, 1f, r.voxel.rotation);
        }
        if (_damageTimes.Count > 0)
        {
            var healed = _healedScratch;
            healed.Clear();
            foreach (var (key, at) in _damageTimes)
                if (now >= at) healed.Add(key);
            if (healed.Count > 0)
                foreach (var key in healed)
                {
                    _damageTimes.Remove(key);
                    if (store.TryGet(key.Item1, out var ch) && ch.damagedVoxels != null && ch.damagedVoxels.Remove(key.Item2))
                    {
                        NoteCracks(ch);
                        if (ch.damagedVoxels.Count == 0 && _spareDamageTables.Count < MaxSpareDamageTables)
                        {
                            _spareDamageTables.Add(ch.damagedVoxels);
                            ch.damagedVoxels = null;
                        }
                    }
                }
        }
        if (_touched.Count > 0 || _cracksDirty.Count > 0) RefreshTouched();
    }

    /// <summary>Notes the chunk of a changed cell and every neighbour that shares the cell's border.</summary>
    private void NoteTouched(VoxelChunk chunk, int index)
    {
        VoxelChunk.GetVoxelCoords(index, out int x, out int y, out int z);
        int x0 = x == 0 ? -1 : 0, x1 = x == 15 ? 1 : 0;
        int y0 = y == 0 ? -1 : 0, y1 = y == 15 ? 1 : 0;
        int z0 = z == 0 ? -1 : 0, z1 = z == 15 ? 1 : 0;
        var c = chunk.coord;
        for (int dy = y0; dy <= y1; dy++)
        for (int dz = z0; dz <= z1; dz++)
        for (int dx = x0; dx <= x1; dx++)
        {
            if (dx == 0 && dy == 0 && dz == 0) { if (_touched.Add(chunk)) _touchedList.Add(chunk); continue; }
            if (store.TryGet(new ChunkCoord(c.x + dx, c.y + dy, c.z + dz), out var n) && n.isPopulated && _touched.Add(n)) _touchedList.Add(n);
        }
    }

    // Scratch of the refresh, kept so an edit allocates nothing.
    // With a crater's room from the start (as the touched set above): a builder's or a blast's
    // first edit mid-walk grows none of them.
    private readonly List<VoxelChunk> _refreshTouched = new(64);
    private readonly List<VoxelChunk> _refreshEdited = new(64);
    private readonly HashSet<VoxelChunk> _refreshRemesh = new(64);
    private readonly HashSet<VoxelChunk> _refreshLit = new(64);
    private readonly Queue<VoxelChunk> _refreshQueue = new(64);
    private readonly VoxelChunk[] _neighbourScratch = new VoxelChunk[6];
    private bool _refreshing;

    /// <summary>
    /// Relights and remeshes, in this frame, exactly the chunks the pending edits touched, plus
    /// the neighbours whose light the edits changed.
    /// </summary>
    internal void RefreshTouched()
    {
        if (_refreshing) return; // an edit made while refreshing waits for the next flush
        if (_touchedList.Count == 0)
        {
            // Only cracks changed (hit again, or healed): no cell to relight or remesh.
            long cracks = FrameTrace.Begin();
            UpdateDirtyCracks();
            FrameTrace.End(s_traceCracksOnly, cracks);
            return;
        }
        _refreshing = true;
        long traced = FrameTrace.Begin();
        try { RefreshTouchedNow(); }
        finally
        {
            _refreshing = false;
            _refreshTouched.Clear();
            _refreshEdited.Clear();
            _refreshRemesh.Clear();
            _refreshLit.Clear();
            _refreshQueue.Clear();
            FrameTrace.End(s_traceEdits, traced);
        }
    }

    private void RefreshTouchedNow()
    {
        var touched = _refreshTouched;
        touched.AddRange(_touchedList);
        _touchedList.Clear();
        _touched.Clear();
        // Chunks without a mesh yet (generation: trees, plants) are lit and meshed by the queue,
        // and so is everything generation itself changes.
        var edited = _refreshEdited;
        if (!_deferRemesh)
            foreach (var c in touched) if (c.meshedVersion >= 0) edited.Add(c);
        var neighbours = _neighbourScratch;
        foreach (var c in touched)
        {
            if (c.meshedVersion >= 0 && !_deferRemesh) continue;
            c.lightDirty = true;
            c.contentVersion++;
            _pendingMesh.Add(c.coord);
            if (_deferRemesh && c.meshedVersion >= 0)
            {
                int nn = FaceNeighbours(c.coord, neighbours);
                for (int k = 0; k < nn; k++)
                    if (neighbours[k].meshedVersion >= 0) { neighbours[k].lightDirty = true; _pendingMesh.Add(neighbours[k].coord); }
            }
        }
        if (edited.Count == 0) return;
        long traced = FrameTrace.Begin();
        var remesh = _refreshRemesh;
        foreach (var c in edited) remesh.Add(c);
        // Light: the edited chunks, then neighbours and the column below while their light changes.
        var queue = _refreshQueue;
        foreach (var c in edited) queue.Enqueue(c);
        var lit = _refreshLit;
        int guard = 0, taken = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), limit = EditSpreadLimitTicks();
        while (queue.Count > 0 && guard++ < 64)
        {
            // The edited chunks are relit now; light spreading on past the frame's budget is left
            // to the meshing queue, which relights and remeshes those chunks over the next frames.
            if (taken >= edited.Count && applicationIsPlaying && System.Diagnostics.Stopwatch.GetTimestamp() - start > limit)
            {
                DeferRefresh(queue);
                break;
            }
            taken++;
            var ch = queue.Dequeue();
            if (!ch.isPopulated) continue;
            uint before = LightHash(ch);
            _lighting.Light(ch, store, voxelDefinitions, IsOpenSkyAbove(ch.coord), globalIllumination);
            bool changed = LightHash(ch) != before;
            if (changed) remesh.Add(ch);
            if (!lit.Add(ch) && !changed) continue;
            if (!changed && !edited.Contains(ch)) continue;
            int nn = FaceNeighbours(ch.coord, neighbours);
            for (int k = 0; k < nn; k++)
            {
                var n = neighbours[k];
                if (n.meshedVersion < 0) { n.lightDirty = true; continue; }
                if (!lit.Contains(n) || changed) { if (queue.Count < 64) queue.Enqueue(n); }
            }
        }
        long lightTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        traced = Traced(s_traceEditLight, traced);
        start = System.Diagnostics.Stopwatch.GetTimestamp();
        limit -= lightTicks;
        foreach (var ch in remesh)
        {
            ch.contentVersion++;
            // Chunks not meshed yet wait for their neighbours in the meshing queue.
            if (ch.meshedVersion < 0) { _pendingMesh.Add(ch.coord); continue; }
            // Chunks whose light alone changed are meshed now within the budget, else on the workers.
            if (!edited.Contains(ch) && applicationIsPlaying && System.Diagnostics.Stopwatch.GetTimestamp() - start > limit)
            {
                _pendingMesh.Add(ch.coord);
                continue;
            }
            MeshNow(ch);
            _cracksDirty.Add(ch);
        }
        _editSpreadUsed += lightTicks + (System.Diagnostics.Stopwatch.GetTimestamp() - start);
        traced = Traced(s_traceEditMesh, traced);
        UpdateDirtyCracks();
        Traced(s_traceEditCracks, traced);
    }

    private static readonly int s_traceCracksOnly = FrameTrace.Section("voxels: cracks changed alone"), s_traceEdits = FrameTrace.Section("voxels: edits flushed"),
        s_traceEditLight = FrameTrace.Section("voxels: edits relit"), s_traceEditMesh = FrameTrace.Section("voxels: edits remeshed"),
        s_traceEditCracks = FrameTrace.Section("voxels: edit cracks");

    /// <summary>
    /// Milliseconds of a frame the edits' refreshes may take before they leave the chunks beyond
    /// the edited ones (the light spreading into neighbours, and their meshes) to the meshing
    /// queue: a blast or a fire's relight of many chunks spreads over frames instead of stopping
    /// one. The edited chunks themselves are always relit and remeshed at once. A ceiling: a fast
    /// frame gives the spreading its share of the frame (<see cref="FrameBudget"/>).
    /// </summary>
    public float editSpreadBudgetMs = 3f;

    // The budget is the frame's, shared by every refresh in it (a fire or a burst of shots refreshes many times).
    private int _editSpreadFrame = -1;
    private long _editSpreadUsed;

    private long EditSpreadLimitTicks()
    {
        if (Time.frameCount != _editSpreadFrame) { _editSpreadFrame = Time.frameCount; _editSpreadUsed = 0; }
        return FrameBudget.Ticks(editSpreadBudgetMs) - _editSpreadUsed;
    }

    /// <summary>Chunks the refresh had no time to relight: the meshing queue relights and remeshes them.</summary>
    private void DeferRefresh(Queue<VoxelChunk> queue)
    {
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (!n.isPopulated) continue;
            n.lightDirty = true;
            if (n.meshedVersion >= 0) MarkForRemesh(n);
        }
    }

    private void UpdateDirtyCracks()
    {
        if (_cracksDirty.Count == 0) return;
        foreach (var ch in _cracksDirty) UpdateCrackOverlay(ch);
        _cracksDirty.Clear();
    }

    // Room for as many chunks cracking in one frame as there are spare overlays.
    private readonly HashSet<VoxelChunk> _cracksDirty = new(MaxSpareCracks);
    private bool _deferRemesh;
    private void NoteCracks(VoxelChunk ch) => _cracksDirty.Add(ch);

    /// <summary>The painted face neighbours of a chunk, into <paramref name="into"/> (room for six); returns how many.</summary>
    private int FaceNeighbours(ChunkCoord c, VoxelChunk[] into)
    {
        int n = 0;
        if (TryPopulated(new ChunkCoord(c.x + 1, c.y, c.z), out var ch)) into[n++] = ch;
        if (TryPopulated(new ChunkCoord(c.x - 1, c.y, c.z), out ch)) into[n++] = ch;
        if (TryPopulated(new ChunkCoord(c.x, c.y + 1, c.z), out ch)) into[n++] = ch;
        if (TryPopulated(new ChunkCoord(c.x, c.y - 1, c.z), out ch)) into[n++] = ch;
        if (TryPopulated(new ChunkCoord(c.x, c.y, c.z + 1), out ch)) into[n++] = ch;
        if (TryPopulated(new ChunkCoord(c.x, c.y, c.z - 1), out ch)) into[n++] = ch;
        return n;
    }

    private bool TryPopulated(ChunkCoord c, out VoxelChunk chunk)
    {
        if (store.TryGet(c, out var ch) && ch.isPopulated) { chunk = ch; return true; }
        chunk = null!;
        return false;
    }

    private static uint LightHash(VoxelChunk ch)
    {
        uint h = 2166136261;
        var v = ch.voxels;
        for (int i = 0; i < v.Length; i++) h = (h ^ v[i].light) * 16777619;
        return h;
    }

    private bool IsInsideWorld(Vector3d p)
    {
        if (world == null || world.infinite) return true;
        return Math.Abs(p.x) < world.extents.X * 0.5 && Math.Abs(p.z) < world.extents.Z * 0.5;
    }

    /// <summary>
    /// Fixes a torch to the face a ray cast hit: the torch voxel goes into the cell in front of the
    /// face, turned toward the wall. False when the face is not a wall or top face that can hold it.
    /// </summary>
    public bool TorchAttach(VoxelHitInfo hitInfo, ItemDefinition? torchItem = null, bool refresh = true)
    {
        if (!hitInfo.hasVoxel) return false;
        var vd = torchItem?.voxelDefinition ?? (_defaultTorch ??= CreateDefaultTorch());
        AddVoxelDefinition(vd);
        var hitDef = hitInfo.voxelDefinition ?? GetVoxelDefinition(hitInfo.voxel.typeIndex);
        if (!hitDef.supportsDecorations || hitInfo.normal.Y < -0.5f) return false;
        var target = hitInfo.voxelCenter + new Vector3d(hitInfo.normal.X, hitInfo.normal.Y, hitInfo.normal.Z);
        if (GetVoxel(target, true).hasContent) return false;
        int rotation = WallRotation(hitInfo.normal);
        return VoxelPlace(target, vd, vd.tintColor, playSound: true, amount: 1, rotation: rotation, refresh: refresh);
    }

    /// <summary>Removes a torch from the cell a ray cast hit.</summary>
    public bool TorchDetach(VoxelHitInfo hitInfo)
    {
        if (!hitInfo.hasVoxel) return false;
        var vd = GetVoxelDefinition(hitInfo.voxel.typeIndex);
        if (vd.lightIntensity == 0) return false;
        return VoxelDestroy(hitInfo.chunk!, hitInfo.voxelIndex, playSound: true);
    }

    /// <summary>
    /// Quarter turns that put a wall piece's back against the block whose face has this normal
    /// (rotation 0 leans on the block at +z; each turn moves that side from +z to +x, -z, -x).
    /// </summary>
    public static int WallRotation(Vector3 normal)
    {
        if (normal.Z > 0.5f) return 2;
        if (normal.Z < -0.5f) return 0;
        if (normal.X > 0.5f) return 3;
        if (normal.X < -0.5f) return 1;
        return 0;
    }

    private VoxelDefinition? _defaultTorch;

    private static VoxelDefinition CreateDefaultTorch() => new()
    {
        name = "Torch", renderType = RenderType.Custom, opacity = 0, lightIntensity = 15, placeOnWalls = true,
        resistancePoints = 1, itemTypeCustom = ItemTypeCustom.Special,
        textureSide = new VoxelTexture(TexturePattern.Torch, new Color32(110, 80, 40, 255), new Color32(255, 160, 40, 255)),
    };
}
