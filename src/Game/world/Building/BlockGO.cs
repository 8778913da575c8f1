using Engine;
using Voxels;

namespace Vesk.PreviewModel
{
    /// <summary>The invisible placeholder of one cell of a model under construction (a trigger on the "BlockGO" layer).</summary>
    public sealed class BlockGO : Behaviour
    {
        public VoxelDefinition? vd;
        public ModelGO? ctr;
        public Vector3IntCustom pos;
        public int index;
        public bool buildDone;
        public DataBlockGO? data;

        /// <summary>The voxel-space cell it stands for.</summary>
        public (int x, int y, int z) cell;
        /// <summary>Its cell is reserved now.</summary>
        public bool reserved;

        public void Init(ModelGO ctr, DataBlockGO data)
        {
            this.ctr = ctr;
            this.data = data;
            transform.localPosition = new Vector3(data.pos.x, data.pos.y, data.pos.z);
            var env = VoxelEnvironment.instance;
            vd = env != null && !string.IsNullOrEmpty(data.vdName) ? env.GetVoxelDefinition(data.vdName) : null;
            pos = data.pos;
            index = data.index;
            buildDone = data.buildDone;
        }

        /// <summary>Called by the player controller after it placed the block's voxel.</summary>
        public void Build()
        {
            if (buildDone)
                return;
            buildDone = true;
            if (data != null)
                data.buildDone = true;
            ctr?.BlockBuild(this);
        }
    }
}
