using Engine;
using Voxels;

namespace Vesk.Item
{
    /// <summary>The fire charges' block test: a loaded voxel with content that building may not replace.</summary>
    internal static class SolidBlocks
    {
        public static bool IsSolid(VoxelEnvironment env, Vector3 scenePos)
        {
            if (!env.GetVoxelIndex(env.ToVoxelSpace(scenePos), out var chunk, out int index) || chunk == null)
                return false;
            ref var v = ref chunk.voxels[index];
            return v.hasContent && !env.GetVoxelDefinition(v.typeIndex).canReplaceBuilding;
        }
    }
}
