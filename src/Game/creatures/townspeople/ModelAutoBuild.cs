using Engine;
using Vesk.Building;
using Vesk.PreviewModel;
using Voxels;

namespace Vesk.NPC
{
    /// <summary>A builder's part that chooses the spot in front of it and starts building a ready-made model there.</summary>
    public class ModelAutoBuild : Behaviour
    {
        /// <summary>Turn of every model it builds about the vertical axis, in degrees; positive turns +z toward +x.</summary>
        public int buildRotationDegrees;
        public ModelBuildSO? modelBuildItem;
        public NPCController? currentNpc;
        public ModelBuildData? buildData;

        private readonly List<PointData> _points = new();

        /// <summary>The spot ahead of the builder, past the model's larger side, on the ground below (never under the water line).</summary>
        public Vector3 CalculateBuildPosition(Vector3 builderPosition)
        {
            var md = modelBuildItem?.modelDefinition;
            float ahead = md != null ? Math.Max(md.sizeX, md.sizeZ) + 1f : 1f;
            var candidate = builderPosition + transform.forward * ahead;
            float y = builderPosition.Y;
            if (Physics.Raycast(candidate + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, 20f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                y = hit.point.Y;
            y = MathF.Max(y, EntityMovementController.WaterSurfaceLevel);
            return new Vector3(candidate.X, y, candidate.Z);
        }

        public virtual void ModelBuildPreviewUpdate(ModelBuildSO? model, Vector3 builderPosition, NPCController npc)
        {
            if (model == null) return;
            modelBuildItem = model;
            currentNpc = npc;
            var spot = CalculateBuildPosition(builderPosition);
            buildData ??= new ModelBuildData();
            var env = VoxelEnvironment.instance;
            var md = model.modelDefinition;
            if (spot.Y > EntityMovementController.WaterSurfaceLevel && env != null && md != null && !env.IsWallAtPosition(env.ToVoxelSpace(spot)))
            {
                _points.Clear();
                foreach (var bit in md.bits)
                {
                    if (bit.voxelDefinition == null) continue;
                    int i = bit.voxelIndex;
                    int x = i % md.sizeX, z = i / md.sizeX % md.sizeZ, y = i / (md.sizeX * md.sizeZ);
                    _points.Add(new PointData(bit.voxelDefinition, x, y, z, i));
                }
                var record = new DataModelBuildGO(model, spot, buildRotationDegrees,
                    new Vector3IntCustom(md.sizeX, md.sizeY, md.sizeZ), _points);
                buildData.Init(record);
                StartRoutine(buildData.BuildBlocksGradually(npc));
                return;
            }
            npc.TemporarilyDisableBuildingAndWander();
        }
    }
}
