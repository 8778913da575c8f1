/*
 * Sets the terrain generator, endlessness and extents of the world definition from a map type.
 * SetCreativeMapTerrain calls it, and it has to run before the world is generated, since it
 * changes only the definition.
 */
using Engine;
using Vesk.Data;
using Voxels;

namespace Vesk.Controller
{
    public sealed partial class GameData
    {
        public const int FixedWorldSize = 128;

        /// <summary>The definition every world is generated from.</summary>
        public WorldDefinition? worldDefinitionCreative;
        /// <summary>Terrain generator per map type, by index (Village 0, City 1).</summary>
        public List<VoxelTerrainGenerator> lstTerrainCreative = new();

        partial void ApplyCreativeMapTerrain(MapType mapType)
        {
            var world = worldDefinitionCreative;
            if (world == null)
            {
                Log.Warning("[GameData] no world definition to set the terrain of");
                return;
            }
            if (lstTerrainCreative.Count > 0)
            {
                var index = (int)mapType;
                // An index outside the list falls back to the first generator: with two entries, a
                // map type of value 5 gets entry 0.
                world.terrainGenerator = lstTerrainCreative[index >= 0 && index < lstTerrainCreative.Count ? index : 0];
            }
            world.infinite = mapType == MapType.Village;
            world.extents = new Vector3(FixedWorldSize, FixedWorldSize, FixedWorldSize);
        }
    }
}
