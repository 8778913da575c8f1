using Engine;
using Voxels;

namespace Vesk.PreviewModel
{
    /// <summary>
    /// The placement check of a model preview: one marker per model cell, red where the model may
    /// not go. The markers sit on the cells the model would fill (the shared cell rule), so the
    /// check reads exactly the cells a build would take.
    /// </summary>
    public sealed class ModelCheck : Behaviour
    {
        public Vector3IntCustom size;
        public List<PointCheck> listPoint = new();

        public void Init(Vector3IntCustom size) => this.size = size;

        /// <summary>Local position of the check object for the preview's present position and turn.</summary>
        public Vector3 CellAlignedLocalPosition()
        {
            var scale = transform.localScale;
            var basePos = new Vector3((size.x - 1) * scale.X * -0.5f, scale.Y * 0.5f, (size.z - 1) * scale.Z * -0.5f);
            var env = VoxelEnvironment.instance;
            var parent = transform.parent;
            if (env == null || parent == null) return basePos;
            var vp = env.ToVoxelSpace(parent.position);
            int deg = (int)Math.Round(parent.eulerAngles.Y / 90.0) * 90;
            var shift = ModelPlacement.CellCenterShift(vp, deg, size.x, size.z);
            return basePos + Vector3.Transform((Vector3)shift, Quaternion.Inverse(parent.rotation));
        }

        /// <summary>Moves the markers onto the cells of the preview's present position and turn.</summary>
        public void AlignToCells() => transform.localPosition = CellAlignedLocalPosition();

        protected override void LateUpdate() => AlignToCells();

        /// <summary>
        /// Marks every point (no early exit) and returns true when at least one is blocked: outside
        /// a finite world, on a voxel other than water or a replaceable one, or on an empty cell
        /// another model under construction reserves.
        /// </summary>
        public bool CheckHaveVoxel(bool infinite, Vector3 sizeWorld)
        {
            AlignToCells();
            var env = VoxelEnvironment.instance;
            bool any = false;
            float maxX = sizeWorld.X * 0.5f - 1f, maxZ = sizeWorld.Z * 0.5f - 1f;
            for (int i = 0; i < listPoint.Count; i++)
            {
                var point = listPoint[i];
                if (!point) continue;
                var scenePos = point.transform.position;
                var vp = env != null ? env.ToVoxelSpace(scenePos) : new Vector3d(scenePos.X, scenePos.Y, scenePos.Z);
                bool blocked;
                // The bound is a voxel-space one: scene positions move with every origin shift.
                if (!infinite && (vp.x > maxX || vp.x < -maxX || vp.z > maxZ || vp.z < -maxZ))
                    blocked = true;
                else
                    blocked = env != null && IsBlocked(env, vp);
                if (blocked) { point.SetHaveVoxel(); any = true; }
                else point.SetNotHaveVoxel();
            }
            return any;
        }

        private static bool IsBlocked(VoxelEnvironment env, Vector3d vp)
        {
            VoxelEnvironment.GetCell(vp, out int x, out int y, out int z);
            if (!env.GetVoxelIndex(x, y, z, out var chunk, out int index))
                return env.IsCellReserved(x, y, z);
            var cell = chunk!.voxels[index];
            if (cell.hasContent)
            {
                var vd = env.GetVoxelDefinition(cell.typeIndex);
                return !(vd.canReplaceBuilding || vd.renderType == RenderType.Water);
            }
            return chunk.CheckIndexHaveBuildModel(index);
        }
    }
}
