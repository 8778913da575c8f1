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
        /// another model under construction reserves. The cells come from the shared cell rule (the
        /// markers stand on their centres), and a chunk is looked up once for its run of points.
        /// </summary>
        public bool CheckHaveVoxel(bool infinite, Vector3 sizeWorld)
        {
            AlignToCells();
            var env = VoxelEnvironment.instance;
            var preview = transform.parent;
            if (env == null || preview == null)
                return MarkAll(infinite, sizeWorld);
            var vp = env.ToVoxelSpace(preview.position);
            int deg = (int)Math.Round(preview.eulerAngles.Y / 90.0) * 90;
            float maxX = sizeWorld.X * 0.5f - 1f, maxZ = sizeWorld.Z * 0.5f - 1f;
            bool any = false;
            int lastCx = int.MinValue, lastCy = 0, lastCz = 0;
            VoxelChunk? chunk = null;
            for (int i = 0; i < listPoint.Count; i++)
            {
                var point = listPoint[i];
                if (!point) continue;
                var lp = point.localPos;
                var (x, y, z) = ModelPlacement.GetCell(vp, deg, lp.x, lp.y, lp.z, size.x, size.z);
                bool blocked;
                // The bound is a voxel-space one: scene positions move with every origin shift.
                if (!infinite && (x + 0.5f > maxX || x + 0.5f < -maxX || z + 0.5f > maxZ || z + 0.5f < -maxZ))
                    blocked = true;
                else
                {
                    int cx = x >> 4, cy = y >> 4, cz = z >> 4;
                    if (cx != lastCx || cy != lastCy || cz != lastCz)
                    {
                        lastCx = cx; lastCy = cy; lastCz = cz;
                        chunk = env.GetVoxelIndex(x, y, z, out var found, out _) ? found : null;
                    }
                    blocked = chunk == null
                        ? env.IsCellReserved(x, y, z)
                        : IsBlocked(env, chunk, VoxelChunk.GetVoxelIndex(x & 15, y & 15, z & 15));
                }
                if (blocked) { point.SetHaveVoxel(); any = true; }
                else point.SetNotHaveVoxel();
            }
            return any;
        }

        /// <summary>Without an environment or a preview: by each marker's own position.</summary>
        private bool MarkAll(bool infinite, Vector3 sizeWorld)
        {
            bool any = false;
            float maxX = sizeWorld.X * 0.5f - 1f, maxZ = sizeWorld.Z * 0.5f - 1f;
            foreach (var point in listPoint)
            {
                if (!point) continue;
                var p = point.transform.position;
                bool blocked = !infinite && (p.X > maxX || p.X < -maxX || p.Z > maxZ || p.Z < -maxZ);
                if (blocked) { point.SetHaveVoxel(); any = true; }
                else point.SetNotHaveVoxel();
            }
            return any;
        }

        private static bool IsBlocked(VoxelEnvironment env, VoxelChunk chunk, int index)
        {
            var cell = chunk.voxels[index];
            if (cell.hasContent)
            {
                var vd = env.GetVoxelDefinition(cell.typeIndex);
                return !(vd.canReplaceBuilding || vd.renderType == RenderType.Water);
            }
            return chunk.CheckIndexHaveBuildModel(index);
        }
    }
}
