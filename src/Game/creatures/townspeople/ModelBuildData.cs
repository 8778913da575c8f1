using System.Collections;
using Engine;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.NPC
{
    /// <summary>One block of a townsperson's model, in world (voxel-space) coordinates.</summary>
    public class BuildBlockData
    {
        public Vector3d position;
        public string? voxelDefName;
        public bool buildDone;
    }

    /// <summary>
    /// A townsperson's model under construction: its blocks in the order of the model's bits and
    /// the routine that places them one every 1.5 s while the builder stands at its spot.
    /// </summary>
    public class ModelBuildData
    {
        public string? id;
        public Vector3IntCustom size;
        public readonly List<BuildBlockData> buildBlocks = new();
        private readonly List<BuildBlockData> _spareBlocks = new();
        public Vector3d position;
        public float angle;
        public DataModelBuildGO? data;
        public bool buildDone;
        public Vector3d originPosNpc;

        /// <summary>How far the builder may stand from where it began before it walks back.</summary>
        public const float OriginTolerance = 0.2f;

        public void Init(DataModelBuildGO record)
        {
            id = record.id;
            size = record.size;
            position = record.VoxelPos;
            angle = record.angle;
            data = record;
            buildBlocks.Clear();
            if (record.dataBlockGOs == null) return;
            var turn = Quat.AngleAxis(angle, Vector3.UnitY);
            foreach (var b in record.dataBlockGOs)
            {
                var local = Vector3.Transform(new Vector3(b.pos.x, b.pos.y, b.pos.z), turn);
                buildBlocks.Add(new BuildBlockData
                {
                    position = new Vector3d(position.x + local.X, position.y + local.Y, position.z + local.Z),
                    voxelDefName = b.vdName,
                    buildDone = b.buildDone,
                });
            }
        }

        /// <summary>Blocks (and list room) kept ready for a model of <paramref name="blocks"/> blocks, so no build up to it grows them.</summary>
        public void Reserve(int blocks)
        {
            int have = buildBlocks.Count + _spareBlocks.Count;
            _spareBlocks.EnsureCapacity(blocks);
            buildBlocks.EnsureCapacity(blocks);
            for (int i = have; i < blocks; i++) _spareBlocks.Add(new BuildBlockData());
        }

        /// <summary>The blocks of a model a builder places (the bits that hold a block).</summary>
        public static int BlocksOf(ModelDefinition? md)
        {
            if (md?.bits == null) return 0;
            int n = 0;
            foreach (var bit in md.bits)
                if (bit.voxelDefinition != null) n++;
            return n;
        }

        /// <summary>
        /// A townsperson's build straight from a model's bits (those with a block), at a voxel-space
        /// corner and turn; the block entries of an earlier build are reused.
        /// </summary>
        public void Init(ModelDefinition md, Vector3 corner, float angleDegrees)
        {
            id = null;
            data = null;
            size = new Vector3IntCustom(md.sizeX, md.sizeY, md.sizeZ);
            position = new Vector3d(corner.X, corner.Y, corner.Z);
            angle = angleDegrees;
            _spareBlocks.AddRange(buildBlocks);
            buildBlocks.Clear();
            var turn = Quat.AngleAxis(angle, Vector3.UnitY);
            foreach (var bit in md.bits)
            {
                if (bit.voxelDefinition == null) continue;
                int i = bit.voxelIndex;
                int x = i % md.sizeX, z = i / md.sizeX % md.sizeZ, y = i / (md.sizeX * md.sizeZ);
                var local = Vector3.Transform(new Vector3(x, y, z), turn);
                BuildBlockData block;
                if (_spareBlocks.Count > 0) { block = _spareBlocks[^1]; _spareBlocks.RemoveAt(_spareBlocks.Count - 1); }
                else block = new BuildBlockData();
                buildBlocks.Add(block);
                block.position = new Vector3d(position.x + local.X, position.y + local.Y, position.z + local.Z);
                block.voxelDefName = bit.voxelDefinition.name;
                block.buildDone = false;
            }
        }

        // Shared waits: the build loop yields them for every block without allocating.
        private static readonly WaitSeconds WalkBackPoll = new(0.1f);
        private static readonly WaitSeconds BlockPause = new(NPCController.BuildGesturePeriod);

        public IEnumerator BuildBlocksGradually(NPCController npc)
        {
            buildDone = false;
            var env = VoxelEnvironment.instance;
            originPosNpc = env != null ? env.ToVoxelSpace(npc.transform.position) : (Vector3d)npc.transform.position;
            foreach (var block in buildBlocks)
            {
                // A builder that stopped building, or died, places nothing more.
                if (npc == null || !npc.isActionBuild || npc.isDead)
                {
                    Finish(npc);
                    yield break;
                }
                if (block.buildDone) continue;
                while (npc != null && !npc.isDead && DistanceFromOrigin(npc) > OriginTolerance)
                {
                    npc.PauseBuildAction();
                    npc.isActionBuild = false;
                    if (!npc.isFleeing && !npc.isInCombat && !npc.isStunned && !npc.isHostile && npc.movementController != null && env != null)
                        npc.movementController.MoveTowards(env.ToSceneSpace(originPosNpc), -1f);
                    yield return WalkBackPoll;
                    if (npc != null && !npc.isDead && DistanceFromOrigin(npc) <= OriginTolerance) npc.ResumeBuildAction();
                }
                if (npc == null || npc.isDead)
                {
                    Finish(npc);
                    yield break;
                }
                env = VoxelEnvironment.instance;
                var vd = env?.GetVoxelDefinition(block.voxelDefName);
                if (env == null || vd == null)
                {
                    Log.Warning("Missing voxel definition: " + block.voxelDefName);
                    continue;
                }
                block.buildDone = true;
                // An occupied or reserved cell is left as it is, without a pause.
                if (!CanPlaceInto(env, block.position)) continue;
                env.VoxelPlace(block.position, vd, vd.tintColor);
                npc.RotateWhenBuild(env.ToSceneSpace(block.position));
                yield return BlockPause;
            }
            Finish(npc);
        }

        /// <summary>
        /// Only empty cells, or cells whose block may be built over, that no model under
        /// construction reserves: the player's blocks are never overwritten.
        /// </summary>
        public static bool CanPlaceInto(VoxelEnvironment env, Vector3d position)
        {
            if (env.IsCellReserved(position)) return false;
            var v = env.GetVoxel(position, false);
            if (!v.hasContent) return true;
            return env.GetVoxelDefinition(v.typeIndex).canReplaceBuilding;
        }

        private double DistanceFromOrigin(NPCController npc)
        {
            var env = VoxelEnvironment.instance;
            var p = env != null ? env.ToVoxelSpace(npc.transform.position) : (Vector3d)npc.transform.position;
            return Vector3d.Distance(p, originPosNpc);
        }

        private void Finish(NPCController? npc)
        {
            buildDone = true;
            if (npc != null) npc.OffActionBuild();
        }
    }
}
