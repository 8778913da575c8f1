using Engine;
using Voxels;

namespace KvBlock
{
    /// <summary>Picks the voxel under the pointer and can highlight it (a designer's tool).</summary>
    public sealed class VoxelSelector
    {
        public VoxelEnvironment? env;
        public Camera? m_Camera;
        public IVoxelCharacterController? controller;
        /// <summary>The last test hit a voxel.</summary>
        public bool crosshairOnBlock;
        public VoxelHitInfo _crosshairHitInfo;

        public VoxelSelector(VoxelEnvironment? environment, Camera? camera, IVoxelCharacterController? controller)
        {
            env = environment;
            m_Camera = camera;
            this.controller = controller;
        }

        /// <summary>Casts from the camera through the pointer; on a block, optionally highlights it.</summary>
        public bool TestVoxel(int hitDamage, bool voxelHighlight, Color voxelHighlightColor, float voxelHighlightEdge, int crosshairHitLayerMask)
        {
            crosshairOnBlock = false;
            if (env == null || m_Camera == null)
                return false;
            var ray = m_Camera.ScreenPointToRay(Input.mousePosition);
            bool hit = env.RayCast(ray, out _crosshairHitInfo, 0, 0, crosshairHitLayerMask, ColliderTypes.IgnorePlayer);
            crosshairOnBlock = hit && _crosshairHitInfo.voxelIndex >= 0;
            if (crosshairOnBlock && voxelHighlight)
                env.VoxelHighlight(_crosshairHitInfo, voxelHighlightColor, voxelHighlightEdge);
            else if (voxelHighlight)
                env.VoxelHighlight(false);
            return crosshairOnBlock;
        }
    }
}
