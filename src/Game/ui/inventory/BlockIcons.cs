using Engine;
using Voxels;

namespace Vesk.UI
{
    /// <summary>The picture of a block on the hotbar and in the block list, drawn once per voxel definition.</summary>
    public static class BlockIcons
    {
        private static readonly Dictionary<VoxelDefinition, Texture2D?> s_icons = new();

        /// <summary>Draws a block's picture; the content sets it (the isometric block from its atlas tiles).</summary>
        public static Func<VoxelDefinition, Texture2D?>? Painter;

        public static Texture2D? Get(VoxelDefinition? voxel)
        {
            if (voxel == null)
                return null;
            if (s_icons.TryGetValue(voxel, out var known))
                return known;
            var icon = Painter?.Invoke(voxel);
            s_icons[voxel] = icon;
            return icon;
        }
    }
}
