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

        // Explicit, so the waits above are made with the first build data (made ahead with the
        // builder), not at the first block laid mid-walk.
        static ModelBuildData() { }

        // The build's steps, made with the build (as its builder arrives) and started over for every model it raises.
        private readonly BuildSteps _steps;

        public ModelBuildData() => _steps = new BuildSteps(this);

        /// <summary>
        /// The routine that places the blocks, one every 1.5 s, walking the builder back to its spot
        /// first when it was pushed off. The steps are this build's own and start over with each
        /// call, so a routine of an earlier model must have ended or been stopped.
        /// </summary>
        public IEnumerator BuildBlocksGradually(NPCController npc) => _steps.Begin(npc);

        /// <summary>The build loop as steps a builder reuses: a builder raises a model every minute or so.</summary>
        private sealed class BuildSteps : IEnumerator
        {
            private enum Phase { Start, Check, WalkingBack, Paused, Done }

            private readonly ModelBuildData _data;
            private NPCController? _npc;
            private VoxelEnvironment? _env;
            private Phase _phase = Phase.Done;
            private int _next;
            private object? _current;

            public BuildSteps(ModelBuildData data) => _data = data;

            public IEnumerator Begin(NPCController npc)
            {
                _npc = npc;
                _env = null;
                _next = 0;
                _current = null;
                _phase = Phase.Start;
                return this;
            }

            public object? Current => _current;

            public void Reset() => throw new NotSupportedException();

            public bool MoveNext()
            {
                var data = _data;
                var npc = _npc;
                switch (_phase)
                {
                    case Phase.Start:
                        data.buildDone = false;
                        _env = VoxelEnvironment.instance;
                        data.originPosNpc = _env != null ? _env.ToVoxelSpace(npc!.transform.position) : (Vector3d)npc!.transform.position;
                        _phase = Phase.Check;
                        break;
                    case Phase.WalkingBack:
                        if (npc != null && !npc.isDead && data.DistanceFromOrigin(npc) <= OriginTolerance) npc.ResumeBuildAction();
                        break;
                    case Phase.Paused:
                        _next++;
                        _phase = Phase.Check;
                        break;
                    default:
                        return false;
                }
                var blocks = data.buildBlocks;
                while (true)
                {
                    if (_phase == Phase.Check)
                    {
                        // A builder that stopped building, or died, places nothing more.
                        if (_next >= blocks.Count || npc == null || !npc.isActionBuild || npc.isDead) return End(npc);
                        if (blocks[_next].buildDone) { _next++; continue; }
                        _phase = Phase.WalkingBack;
                    }
                    if (npc != null && !npc.isDead && data.DistanceFromOrigin(npc) > OriginTolerance)
                    {
                        npc.PauseBuildAction();
                        npc.isActionBuild = false;
                        if (!npc.isFleeing && !npc.isInCombat && !npc.isStunned && !npc.isHostile && npc.movementController != null && _env != null)
                            npc.movementController.MoveTowards(_env.ToSceneSpace(data.originPosNpc), -1f);
                        _current = WalkBackPoll;
                        return true;
                    }
                    if (npc == null || npc.isDead) return End(npc);
                    var block = blocks[_next];
                    _phase = Phase.Check;
                    _env = VoxelEnvironment.instance;
                    var vd = _env?.GetVoxelDefinition(block.voxelDefName);
                    if (_env == null || vd == null)
                    {
                        Log.Warning("Missing voxel definition: " + block.voxelDefName);
                        _next++;
                        continue;
                    }
                    block.buildDone = true;
                    // An occupied or reserved cell is left as it is, without a pause.
                    if (!CanPlaceInto(_env, block.position)) { _next++; continue; }
                    _env.VoxelPlace(block.position, vd, vd.tintColor);
                    npc.RotateWhenBuild(_env.ToSceneSpace(block.position));
                    _current = BlockPause;
                    _phase = Phase.Paused;
                    return true;
                }
            }

            private bool End(NPCController? npc)
            {
                _data.Finish(npc);
                _phase = Phase.Done;
                _current = null;
                _npc = null;
                _env = null;
                return false;
            }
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
