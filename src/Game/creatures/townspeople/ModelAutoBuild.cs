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

        // The build of an earlier life, reused by the next one (a new life starts with none shown).
        [KeepOnReuse] private ModelBuildData? _spareBuild;
        private Routine _building;

        /// <summary>A builder's first build, with room for the largest model it may be given (later builds then grow nothing).</summary>
        private static ModelBuildData NewBuild()
        {
            var data = new ModelBuildData();
            int most = 0;
            var models = EntityManager.Get?.listDataModel;
            if (models != null)
                foreach (var m in models)
                    most = Math.Max(most, ModelBuildData.BlocksOf(m?.modelDefinition));
            data.Reserve(most);
            return data;
        }

        /// <summary>The room of the first build made as the builder arrives, not when it starts building mid-game.</summary>
        public void PrepareBuild() => _spareBuild ??= buildData == null ? NewBuild() : null;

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
            buildData ??= _spareBuild ??= NewBuild();
            var env = VoxelEnvironment.instance;
            var md = model.modelDefinition;
            if (spot.Y > EntityMovementController.WaterSurfaceLevel && env != null && md != null && !env.IsWallAtPosition(env.ToVoxelSpace(spot)))
            {
                // Straight from the model's bits, into the blocks the last build left for reuse:
                // a builder starts a model every minute or so, and a record of it is never kept.
                // The build's steps start over for this model: a routine still on the last one ends here.
                StopRoutine(_building);
                buildData.Init(md, (Vector3)DataModelBuildGO.ToVoxelSpace(spot), buildRotationDegrees);
                _building = StartRoutine(buildData.BuildBlocksGradually(npc));
                return;
            }
            npc.TemporarilyDisableBuildingAndWander();
        }
    }
}
