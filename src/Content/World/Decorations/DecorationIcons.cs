using Engine;
using Vesk.Content.Items;
using Voxels;

namespace Vesk.Content.World.Decorations;

/// <summary>
/// The hotbar and block-list picture of a block drawn as an object (a fence, a door, stairs): the
/// object's own boxes, not a cube of its tiles.
/// </summary>
internal static class DecorationIcons
{
    /// <summary>The object's picture, or null for a block without one (it is drawn as a cube).</summary>
    public static Texture2D? Paint(VoxelDefinition voxel)
    {
        if (string.IsNullOrEmpty(voxel.modelTemplate) || !Templates.TryLoad(voxel.modelTemplate, out var template))
            return null;
        // Built inactive: its behaviours never wake, so nothing reaches for the world.
        var root = template.Instantiate(active: false);
        try
        {
            var tex = ItemIcons.RenderObject(root);
            tex.name = "icon_" + voxel.name;
            return tex;
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }
}
