using System.Collections;
using Engine;
using Voxels;

namespace Vesk.Map;

/// <summary>
/// Puts a building's (or a fence piece's) voxels into the world once its chunk is painted: armed
/// by <see cref="StartInit"/>, it places the whole model at a physics step, in arming order, as
/// many pieces a frame as <see cref="VoxelsPerFrame"/> allows (a street of new lots spreads over
/// a few frames instead of landing in one). The piece has no further role once its voxels
/// stand, so it then removes its own object.
/// </summary>
public class CityMapGenBuilding : Behaviour
{
    /// <summary>Pieces armed and waiting for the next physics step, in arming order.</summary>
    private static readonly List<CityMapGenBuilding> s_armed = new();
    private static readonly List<CityMapGenBuilding> s_batch = new();

    /// <summary>
    /// Voxels the pieces place in one frame (counted, not timed, so the same world comes out
    /// on any machine): the pieces past it wait for the next frame, and the first piece of a
    /// frame always goes, however large.
    /// </summary>
    public const int VoxelsPerFrame = 3000;
    /// <summary>The budget in force (tests change it); eight times as much while a world just entered fills the view.</summary>
    internal static int voxelsPerFrame = VoxelsPerFrame;
    private static int s_frame = -1, s_placedThisFrame;
    private static int s_frameWorld;
    /// <summary>Pieces whose chunk may still get its saved content (see <see cref="CheckHomes"/>).</summary>
    private static readonly List<CityMapGenBuilding> s_unchecked = new();

    // The chunk whose painting made this piece, and whether that chunk came back from a save.
    private VoxelChunk? _home;
    private ChunkCoord _homeCoord;
    private bool _restored;

    public ModelDefinition? building;
    /// <summary>Offset of the placement from the object's position, in cells.</summary>
    public Vector3 offsetBuild;
    /// <summary>Rotation of the placed voxels about the vertical axis, in degrees.</summary>
    public int rotate_build = 90;

    /// <summary>A placement is pending.</summary>
    public bool in_action;
    /// <summary>Placement anchor in scene space.</summary>
    public Vector3 posBuild;

    /// <summary>Pieces armed and not yet placed: their voxels go into the world at the coming physics steps, within each frame's budget.</summary>
    public static int armedCount => s_armed.Count;

    /// <summary>Arms a placement at the object's position, shifted by the first bit's cell and the offset.</summary>
    public void StartInit()
    {
        posBuild = ComputeAnchor();
        in_action = true;
        if (!s_armed.Contains(this)) s_armed.Add(this);
    }

    protected override void FixedUpdate()
    {
        if (!in_action) return;
        var env = VoxelEnvironment.instance;
        if (env == null) return;
        PlaceArmed(env);
    }

    protected override void OnDestroy()
    {
        s_armed.Remove(this);
        s_unchecked.Remove(this);
    }

    /// <summary>Notes the chunk being painted; its saved content, if any, is applied right after painting.</summary>
    internal void WatchHome(VoxelChunk chunk)
    {
        _home = chunk;
        _homeCoord = chunk.coord;
        s_unchecked.Add(this);
    }

    /// <summary>
    /// A chunk restored from the world file already holds the building as the player left it, so
    /// its pieces place nothing. The environment applies saved content just after the generator
    /// paints, so a freshly painted chunk reads as modified only when it was restored; this is
    /// read before any piece writes into it.
    /// </summary>
    internal static void CheckHomes()
    {
        foreach (var piece in s_unchecked)
            if (piece && piece._home != null) piece._restored = piece._home.coord == piece._homeCoord && piece._home.modified;
        s_unchecked.Clear();
    }

    /// <summary>
    /// The first armed piece to get the physics step places the armed pieces, in arming order,
    /// up to the frame's voxel budget, and the touched chunks are relit and remeshed once for all
    /// of them, by the meshing queue over the next frames. The rest stay armed, ahead of the
    /// pieces that these placements arm by painting chunks, so the order (and the world that
    /// comes out) is the same as placing them at once.
    /// </summary>
    private static void PlaceArmed(VoxelEnvironment env)
    {
        if (Time.frameCount != s_frame || env.GetInstanceID() != s_frameWorld) { s_frame = Time.frameCount; s_frameWorld = env.GetInstanceID(); s_placedThisFrame = 0; }
        // While a world just entered fills the view the frames are long anyway: the town goes up faster.
        int budget = env.isFillingView ? (int)Math.Min(int.MaxValue, voxelsPerFrame * 8L) : voxelsPerFrame;
        if (s_placedThisFrame >= budget) return;
        CheckHomes();
        var batch = s_batch;
        batch.Clear();
        batch.AddRange(s_armed);
        s_armed.Clear();
        int i = 0;
        bool placed = false;
        for (; i < batch.Count; i++)
        {
            if (s_placedThisFrame >= budget && placed) break;
            var piece = batch[i];
            if (!piece || !piece.in_action) continue;
            if (!piece._restored && piece.HasVoxels)
            {
                piece.PlaceVoxels(env, refreshAtEnd: false);
                s_placedThisFrame += piece.VoxelCount;
                placed = true;
            }
            piece.in_action = false;
            Destroy(piece.gameObject);
        }
        // The pieces left wait for the next frame ahead of the ones just armed.
        if (i < batch.Count)
        {
            batch.RemoveRange(0, i);
            batch.AddRange(s_armed);
            s_armed.Clear();
            s_armed.AddRange(batch);
        }
        batch.Clear();
        if (placed) env.FlushGeneratedEdits();
    }

    /// <summary>Voxels the piece places (its bits with a voxel).</summary>
    internal int VoxelCount
    {
        get
        {
            if (building == null) return 0;
            if (_voxelCount < 0)
            {
                int n = 0;
                foreach (var b in building.bits) if (b.voxelDefinition != null) n++;
                _voxelCount = n;
            }
            return _voxelCount;
        }
    }
    private int _voxelCount = -1;

    private bool HasVoxels => building != null && Array.Exists(building.bits, b => b.voxelDefinition != null);

    /// <summary>Places the whole model at once through the environment's model placement.</summary>
    public void OnStartGen()
    {
        StartRoutine(PlaceModelRoutine());
    }

    private IEnumerator PlaceModelRoutine()
    {
        in_action = false;
        var env = VoxelEnvironment.instance;
        var md = building;
        if (env == null || md == null) yield break;
        posBuild = ComputeAnchor();
        // The environment centres a model on the point it is given; shift that point so every
        // cell lands where the voxel-by-voxel placement puts it.
        var centre = ModelPlacement.Rotate(new Vector3d((md.sizeX - 1) * 0.5, -0.5, (md.sizeZ - 1) * 0.5), rotate_build);
        env.ModelPlace(env.ToVoxelSpace(posBuild) + centre, md, rotate_build);
        yield return null;
        Destroy(gameObject);
    }

    /// <summary>Model cell (x, y, z) of a bit index: index = y * sizeX * sizeZ + z * sizeX + x.</summary>
    public static Vector3 ConvertIndexToLocalPos(int index, Vector3 size)
    {
        int sx = Math.Max(1, (int)size.X), sz = Math.Max(1, (int)size.Z);
        return new Vector3(index % sx, index / (sx * sz), index / sx % sz);
    }

    private Vector3 ComputeAnchor()
    {
        var p = transform.position;
        var md = building;
        if (md == null || md.bits.Length == 0) return p + offsetBuild;
        var first = ConvertIndexToLocalPos(md.bits[0].voxelIndex, new Vector3(md.sizeX, md.sizeY, md.sizeZ));
        return p + first + offsetBuild;
    }

    /// <summary>
    /// Every bit with a voxel definition, in bit order, turned about the vertical axis. The touched
    /// chunks are relit and remeshed once, with the last voxel (when asked), instead of after
    /// every voxel.
    /// </summary>
    internal void PlaceVoxels(VoxelEnvironment env, bool refreshAtEnd = true)
    {
        var md = building;
        if (md == null) return;
        var bits = md.bits;
        int last = bits.Length - 1;
        while (last >= 0 && bits[last].voxelDefinition == null) last--;
        var size = new Vector3(md.sizeX, md.sizeY, md.sizeZ);
        var turn = Quat.Euler(0, rotate_build, 0);
        var anchor = env.ToVoxelSpace(posBuild);
        for (int b = 0; b <= last; b++)
        {
            var vd = bits[b].voxelDefinition;
            if (vd == null) continue;
            var r = Vector3.Transform(ConvertIndexToLocalPos(bits[b].voxelIndex, size), turn);
            var cell = new Vector3d(anchor.x + MathF.Round(r.X), anchor.y + MathF.Round(r.Y), anchor.z + MathF.Round(r.Z));
            // Paint a missing chunk first, so the pieces it makes learn whether it was restored
            // before this voxel marks it as changed.
            if (env.GetChunk(cell) is not { isPopulated: true })
            {
                env.GetChunk(cell, forceCreation: true);
                CheckHomes();
            }
            env.VoxelPlace(cell, vd, vd.tintColor, playSound: false, amount: 1f, rotation: 0, refresh: refreshAtEnd && b == last);
        }
    }
}
