using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment : IStaticGeometryRaycast
{
    /// <summary>Physics layer of the world's solid cells.</summary>
    public const string VoxelLayerName = "Voxel";

    /// <summary>
    /// Physics layer of the objects the world spawns for its voxels (doors, fences, thrown
    /// blocks): apart from the terrain, so weapons can tell a decoration from the ground.
    /// </summary>
    public const string VoxelObjectLayerName = "VoxelPrefab";

    /// <summary>The voxel-object layer's index, defined on first use when the game has not named it.</summary>
    public static int VoxelObjectLayer()
    {
        int layer = Layers.NameToLayer(VoxelObjectLayerName);
        if (layer >= 0) return layer;
        layer = FirstFreeLayer();
        Layers.Define(layer, VoxelObjectLayerName);
        return layer;
    }

    /// <summary>Puts an object and everything under it on the voxel-object layer.</summary>
    internal static void SetVoxelObjectLayer(GameObject go)
    {
        int layer = VoxelObjectLayer();
        foreach (var t in go.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = layer;
    }

    private StaticGeometryCollider? _staticCollider;
    private readonly RaycastHit[] _rayHits = new RaycastHit[32];

    string IStaticGeometry.layerName => VoxelLayerName;
    float IStaticGeometry.cellSize => 1f;

    /// <summary>The collider that stands for every solid cell in physics hits and contacts.</summary>
    public StaticGeometryCollider? voxelCollider => _staticCollider ? _staticCollider : null;

    /// <summary>Hooks the world into physics as static geometry on the "Voxel" layer (once).</summary>
    private void RegisterStaticGeometry()
    {
        if (!applicationIsPlaying || _staticCollider) return;
        if (Layers.NameToLayer(VoxelLayerName) < 0) Layers.Define(FirstFreeLayer(), VoxelLayerName);
        _staticCollider = Physics.AddStaticGeometry(this, WorldRootObject.transform);
    }

    private static int FirstFreeLayer()
    {
        for (int i = 8; i < 32; i++) if (string.IsNullOrEmpty(Layers.LayerToName(i))) return i;
        return 31;
    }

    /// <summary>
    /// Solid boxes of painted chunks overlapping a scene-space region: full cells, slabs and
    /// partial decoration shapes. Unpainted regions report nothing (their chunks are not there yet).
    /// Walks the region chunk by chunk so each chunk is looked up once, not once per cell.
    /// </summary>
    void IStaticGeometry.GetSolidBoxes(Vector3 min, Vector3 max, List<StaticBox> results)
    {
        var vmin = ToVoxelSpace(min);
        var vmax = ToVoxelSpace(max);
        int x0 = (int)Math.Floor(vmin.x), y0 = (int)Math.Floor(vmin.y), z0 = (int)Math.Floor(vmin.z);
        int x1 = (int)Math.Floor(vmax.x), y1 = (int)Math.Floor(vmax.y), z1 = (int)Math.Floor(vmax.z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > 1 << 20) return; // a query this large is a mistake
        float px = (float)worldPivot.x, pz = (float)worldPivot.z;
        var defs = voxelDefinitions;
        for (int cy = y0 >> 4; cy <= y1 >> 4; cy++)
        for (int cz = z0 >> 4; cz <= z1 >> 4; cz++)
        for (int cx = x0 >> 4; cx <= x1 >> 4; cx++)
        {
            if (!store.TryGet(new ChunkCoord(cx, cy, cz), out var ch) || !ch.isPopulated || ch.isEmpty) continue;
            var cells = ch.voxels;
            int bx = cx << 4, by = cy << 4, bz = cz << 4;
            int lx0 = Math.Max(x0 - bx, 0), lx1 = Math.Min(x1 - bx, 15);
            int ly0 = Math.Max(y0 - by, 0), ly1 = Math.Min(y1 - by, 15);
            int lz0 = Math.Max(z0 - bz, 0), lz1 = Math.Min(z1 - bz, 15);
            for (int ly = ly0; ly <= ly1; ly++)
            for (int lz = lz0; lz <= lz1; lz++)
            {
                int row = (ly << 8) | (lz << 4);
                for (int lx = lx0; lx <= lx1; lx++)
                {
                    ref var v = ref cells[row | lx];
                    if (!v.hasContent || !TryGetSolidShape(defs, v, out var bmin, out var bsize)) continue;
                    var corner = new Vector3(bx + lx + px, by + ly, bz + lz + pz);
                    results.Add(new StaticBox(corner + bmin, corner + bmin + bsize));
                }
            }
        }
    }

    /// <summary>
    /// The solid shape of a cell in cell units (the whole cell for blocks, the collision box for
    /// slabs and decorations); false for cells bodies pass through (air, water, plants).
    /// </summary>
    private static bool TryGetSolidShape(List<VoxelDefinition> defs, in Voxel v, out Vector3 min, out Vector3 size)
    {
        if ((uint)v.typeIndex >= (uint)defs.Count) { min = size = default; return false; }
        var vd = defs[v.typeIndex];
        if (!HasCollider(vd)) { min = size = default; return false; }
        if (vd.renderType == RenderType.Opaque || vd.renderType == RenderType.Cutout || vd.renderType == RenderType.Transparent)
        {
            min = Vector3.Zero;
            size = Vector3.One;
            return true;
        }
        GetCollisionBox(vd, v.rotation, out min, out size);
        return true;
    }

    // The painted chunks' bounds in chunk coordinates, kept for the physics queries (every ray
    // and shape cast asks): grown as chunks fill, found again from the store after chunks left it.
    private int _boundsMinX, _boundsMinY, _boundsMinZ, _boundsMaxX, _boundsMaxY, _boundsMaxZ;
    private bool _hasBounds;
    private int _boundsRemovals = -1;

    /// <summary>A chunk now holds content (painted, or a first cell placed in it): the bounds take it in.</summary>
    private void NoteChunkHasContent(VoxelChunk ch)
    {
        if (_boundsRemovals != store.removals || !ch.isPopulated) return; // found again at the next query anyway
        var c = ch.coord;
        if (!_hasBounds)
        {
            _boundsMinX = _boundsMaxX = c.x;
            _boundsMinY = _boundsMaxY = c.y;
            _boundsMinZ = _boundsMaxZ = c.z;
            _hasBounds = true;
            return;
        }
        _boundsMinX = Math.Min(_boundsMinX, c.x); _boundsMinY = Math.Min(_boundsMinY, c.y); _boundsMinZ = Math.Min(_boundsMinZ, c.z);
        _boundsMaxX = Math.Max(_boundsMaxX, c.x); _boundsMaxY = Math.Max(_boundsMaxY, c.y); _boundsMaxZ = Math.Max(_boundsMaxZ, c.z);
    }

    bool IStaticGeometry.TryGetBounds(out Vector3 min, out Vector3 max)
    {
        // A chunk emptied in place leaves the bounds as they are: larger than needed only makes a query walk a little more.
        if (_boundsRemovals != store.removals) FindBounds();
        if (!_hasBounds || store.count == 0) { min = max = default; return false; }
        min = ToSceneSpace(new Vector3d(_boundsMinX * 16, _boundsMinY * 16, _boundsMinZ * 16));
        max = ToSceneSpace(new Vector3d(_boundsMaxX * 16 + 16, _boundsMaxY * 16 + 16, _boundsMaxZ * 16 + 16));
        return true;
    }

    private void FindBounds()
    {
        _boundsRemovals = store.removals;
        _hasBounds = false;
        foreach (var ch in store.chunkValues)
            if (ch.isPopulated && !ch.isEmpty) NoteChunkHasContent(ch);
    }

    /// <summary>Nearest physics collider on a voxel-space ray (the world's own cells excluded; they are walked separately).</summary>
    private bool RayCastColliders(Vector3d origin, Vector3 direction, float maxDistance, int layerMask, ColliderTypes types, out RaycastHit best, out VoxelItem? item)
    {
        best = default;
        item = null;
        var ray = new Ray(ToSceneSpace(origin), direction);
        int n = Physics.RaycastNonAlloc(ray, _rayHits, maxDistance, layerMask, QueryTriggerInteraction.Ignore);
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = _rayHits[i];
            var col = h.collider;
            if (col is null) continue;
            if (col is StaticGeometryCollider sg && ReferenceEquals(sg.geometry, this)) continue;
            if ((types & ColliderTypes.IgnorePlayer) != 0 && playerGameObject && IsUnder(col.transform, playerGameObject!.transform)) continue;
            if (found && h.distance >= best.distance) continue;
            best = h;
            found = true;
        }
        if (found) item = best.collider!.GetComponentInParent<VoxelItem>();
        return found;
    }

    /// <summary>
    /// Whether a voxel placed at a voxel-space cell, turned by <paramref name="rotation"/>, would
    /// overlap physics objects of the given layers (the world's own cells excluded).
    /// </summary>
    public bool VoxelOverlaps(Vector3d position, VoxelDefinition? type, Quaternion rotation, int layerMask = -1)
    {
        if (type == null || !HasCollider(type) || !applicationIsPlaying) return false;
        var cellCenter = GetCellCenter(position);
        GetCollisionBox(type, 0, out var bmin, out var bsize);
        var localCenter = bmin + bsize * 0.5f - new Vector3(0.5f);
        var center = ToSceneSpace(cellCenter) + Vector3.Transform(localCenter, rotation);
        // Slightly smaller than the box so resting contacts on the cell's faces do not count.
        var half = bsize * 0.5f - new Vector3(0.02f);
        foreach (var c in Physics.OverlapBox(center, half, rotation, layerMask, QueryTriggerInteraction.Ignore))
        {
            if (c is StaticGeometryCollider sg && ReferenceEquals(sg.geometry, this)) continue;
            return true;
        }
        return false;
    }
}
