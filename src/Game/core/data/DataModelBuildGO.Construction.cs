using Vesk.Building;
using Vesk.Utils;
using Voxels;

namespace Vesk.PreviewModel
{
    /// <summary>One cell of a townsperson's model: its voxel, grid cell and bit index.</summary>
    public struct PointData
    {
        public VoxelDefinition? voxelDefinition;
        public Vector3IntCustom localPos;
        public int index;

        public PointData(VoxelDefinition? voxelDefinition, int x, int y, int z, int index)
        {
            this.voxelDefinition = voxelDefinition;
            localPos = new Vector3IntCustom(x, y, z);
            this.index = index;
        }
    }

    public sealed partial class DataModelBuildGO
    {
        /// <summary>The record of a model the player places from the preview (scene position, yaw, the preview's check).</summary>
        public DataModelBuildGO(ModelBuildSO dataSO, Vector3 position, float angle, ModelCheck check)
        {
            this.dataSO = dataSO;
            idDataSO = dataSO.name;
            id = "model_" + GameUtils.GenerateUniqueID(7, 11);
            pos = new Vector3Custom((Vector3)ToVoxelSpace(position));
            this.angle = angle;
            size = check.size;
            localPosHolderBlock = new Vector3Custom(check.transform.localPosition);
            dataBlockGOs = new List<DataBlockGO>(check.listPoint.Count);
            foreach (var p in check.listPoint)
                dataBlockGOs.Add(new DataBlockGO(p.vd?.name, p.localPos, p.indexInModelDefiniton, false));
        }

        /// <summary>The record of a townsperson's model, from a point list.</summary>
        public DataModelBuildGO(ModelBuildSO dataSO, Vector3 position, float angle, Vector3IntCustom size, List<PointData> points)
        {
            this.dataSO = dataSO;
            idDataSO = dataSO.name;
            id = "model_" + GameUtils.GenerateUniqueID(7, 11);
            pos = new Vector3Custom((Vector3)ToVoxelSpace(position));
            this.angle = angle;
            this.size = size;
            localPosHolderBlock = new Vector3Custom(0, 0, 0);
            dataBlockGOs = new List<DataBlockGO>(points.Count);
            foreach (var p in points)
                dataBlockGOs.Add(new DataBlockGO(p.voxelDefinition?.name, p.localPos, p.index, false));
        }

        /// <summary>Scene position to voxel space (x and z minus the world pivot); unchanged without an environment.</summary>
        public static Vector3d ToVoxelSpace(Vector3 position)
        {
            var env = VoxelEnvironment.instance;
            return env != null ? env.ToVoxelSpace(position) : new Vector3d(position.X, position.Y, position.Z);
        }

        /// <summary>The saved position as a double-precision voxel-space position.</summary>
        public Vector3d VoxelPos => new(pos.x, pos.y, pos.z);

        public ModelBuildSO? Data
        {
            get => dataSO;
            set => dataSO = value;
        }
    }
}
