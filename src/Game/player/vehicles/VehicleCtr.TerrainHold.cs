using Engine;
using Voxels;

namespace Vesk.Item
{
    public partial class VehicleCtr
    {
        /// <summary>Below and above the terrain height, the band in which unbuilt terrain freezes the body.</summary>
        public const float HoldBelow = 4f, HoldAbove = 16f;

        /// <summary>
        /// Every physics step: a body near the height of terrain that is not built yet is frozen in
        /// place (it would fall through it), and let go once the terrain is there or it left the band.
        /// A flying vehicle being driven is never held.
        /// </summary>
        protected override void FixedUpdate() => StepTerrainHold();

        internal void StepTerrainHold()
        {
            var vb = vehicleBehaviour;
            if (vb == null) return;
            if (can_raise_lower && isDriving)
            {
                // Held while parked by unbuilt terrain: let go, or the driven helicopter stays frozen in place.
                if (isHoldingForTerrain) ReleaseTerrainHold();
                return;
            }
            var env = VoxelEnvironment.instance;
            var body = vb.rb;
            if (env == null || !env.initialized || body == null) return;
            var p = body.position;
            var vp = env.ToVoxelSpace(p);
            var h = env.GetTerrainHeight(vp);
            if (h - HoldBelow < p.Y && p.Y < h + HoldAbove && !env.IsTerrainReadyAt(vp))
            {
                if (!isHoldingForTerrain)
                {
                    isHoldingForTerrain = true;
                    constraintsBeforeHold = body.constraints;
                    body.constraints = constraintsBeforeHold | RigidbodyConstraints.FreezePosition;
                }
                return;
            }
            if (isHoldingForTerrain) ReleaseTerrainHold();
        }

        /// <summary>Ends a terrain hold: the body gets back the constraints it had.</summary>
        public void ReleaseTerrainHold()
        {
            if (!isHoldingForTerrain) return;
            isHoldingForTerrain = false;
            var body = vehicleBehaviour != null ? vehicleBehaviour.rb : rig;
            if (body != null) body.constraints = constraintsBeforeHold;
        }
    }
}
