using Voxels;

namespace Vesk.Map;

public partial class FlatStepTerrainGenerator
{
    /// <summary>Ore veins of the biomes seen in the chunk just painted.</summary>
    private void PaintOres(VoxelChunk chunk, HeightMapInfo[] heights, List<BiomeDefinition> biomesSeen)
    {
        var biomes = world?.biomes;
        if (biomes == null) return;
        var position = chunk.position;
        float r = WorldRand.GetValue(position);
        foreach (var biome in biomes)
        {
            if (!biomesSeen.Contains(biome)) continue;
            var ores = biome.ores;
            for (int o = 0; o < ores.Length; o++)
            {
                ref var ore = ref ores[o];
                if (ore.ore == null || r < ore.probabilityMin || r > ore.probabilityMax) continue;
                // The count is drawn from the chunk's position, not from the shared sequence, so a
                // chunk gets the same veins whatever order chunks are painted in.
                float countValue = WorldRand.GetValue(position.x, position.y + 1, position.z);
                int count = ore.veinsCountMin + (int)(countValue * (ore.veinsCountMax - ore.veinsCountMin + 1));
                int sizeRange = Math.Max(1, ore.veinMaxSize - ore.veinMinSize + 1);
                for (int k = 0; k < count; k++)
                {
                    var shifted = new Vector3d(position.x + k, position.y, position.z);
                    var cellOffset = WorldRand.GetVector3(shifted, 16);
                    int px = Math.Clamp((int)cellOffset.X, 0, 15);
                    int py = Math.Clamp((int)cellOffset.Y, 0, 15);
                    int pz = Math.Clamp((int)cellOffset.Z, 0, 15);
                    var cellPosition = new Vector3d(shifted.x - 8 + px + 0.5, shifted.y - 8 + py + 0.5, shifted.z - 8 + pz + 0.5);
                    int cellIndex = VoxelChunk.GetVoxelIndex(px, py, pz);
                    int size = ore.veinMinSize + cellIndex % sizeRange;
                    SpawnOre(chunk, heights, ore.ore, px, py, pz, size, ore.depthMin, cellPosition, ore.depthMax);
                }
                break;
            }
        }
    }

    /// <summary>
    /// A vein walking from cell to cell through the chunk, turning solid cells into ore while its
    /// depth below the column's ground stays within [minDepth, maxDepth].
    /// </summary>
    internal static void SpawnOre(VoxelChunk chunk, HeightMapInfo[] heights, VoxelDefinition ore, int px, int py, int pz, int size, int minDepth, Vector3d position, int maxDepth)
    {
        int column = px + pz * 16;
        int cell = column + py * OneY;
        var voxels = chunk.voxels;
        int groundLevel = heights[column].groundLevel;
        while (size > 0 && cell >= 0 && cell < VoxelChunk.VoxelCount)
        {
            int depth = (int)(groundLevel - position.y);
            if (depth < minDepth || depth > maxDepth) break;
            ref var v = ref voxels[cell];
            if (v.opacity > 14) v.SetFast(ore, 15);
            // Each step draws its direction from the cell it stands on, so veins wander.
            int d = (int)(WorldRand.GetValue(position) * 5);
            switch (d)
            {
                case 1: cell += 1; position.x += 1; break;
                case 2: cell -= 16; position.z -= 1; break;
                case 3: cell -= 1; position.x -= 1; break;
                case 4: cell += 16; position.z += 1; break;
                default: cell -= OneY; position.y -= 1; break;
            }
            size--;
        }
    }
}
