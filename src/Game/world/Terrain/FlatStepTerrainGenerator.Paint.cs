/*
 * Works through a chunk as 256 columns, walking each from its highest filled cell downwards with
 * one index, c. Water, surface, dirt and bedrock are laid in that order, each stage starting where
 * the one before left c. Plants go straight into the chunk when their cell is inside it, and are
 * otherwise requested from the environment. Random values are looked up by world position. The
 * column heights and the biome list are scratch data held per thread and refilled on each call;
 * PaintOres reads both, so it runs after the columns.
 */
using Voxels;

namespace Vesk.Map;

public partial class FlatStepTerrainGenerator
{
    /// <summary>
    /// A cell's index is x + z * 16 + y * OneY, so a step of OneY moves one cell up or down its
    /// column.
    /// </summary>
    private const int OneY = VoxelChunk.ONE_Y_ROW;
    /// <summary>
    /// From this index on, the cell above belongs to the next chunk.
    /// </summary>
    private const int TopRowStart = VoxelChunk.VoxelCount - OneY;

    /// <summary>Paints a chunk: water, surface, dirt, bedrock, plants and trees, then ore veins.</summary>
    public override bool PaintChunk(VoxelChunk chunk)
    {
        var position = chunk.position;
        if (position.y + 8 < minHeight)
        {
            chunk.isAboveSurface = false;
            return false;
        }
        if (!isInitialized) Initialize();
        var environment = env;
        // Made on first use in each thread, because an initializer on a ThreadStatic field runs on
        // one thread only.
        var heights = t_heights ??= new HeightMapInfo[VoxelChunk.Size * VoxelChunk.Size];
        var biomesSeen = t_biomesSeen ??= new List<BiomeDefinition>();
        biomesSeen.Clear();
        if (environment == null) return false;

        int bottom = (int)(position.y - 8);
        // Last index of the layer at minHeight, or -1 when the chunk lies higher. With bottom -16
        // and minHeight -10 it is 7 * 256 - 1 = 1791, the end of layer 6.
        int bedrockRow = position.y < minHeight + 8 ? (int)(minHeight - bottom + 1) * OneY - 1 : -1;
        int x0 = (int)(position.x - 8), z0 = (int)(position.z - 8);
        environment.GetHeightMapInfoFast(x0, z0, heights);

        var voxels = chunk.voxels;
        var water = waterVoxel ?? environment.waterVoxel ?? environment.defaultWaterVoxel;
        int waterHeight = water.height;
        var defaultBiome = world?.defaultBiome;
        bool vegetationOn = environment.enableVegetation;
        bool aboveSurface = false, painted = false;

        for (int i = 0; i < 256; i++)
        {
            int wx = x0 + (i & 15), wz = z0 + (i >> 4);
            int ground = heights[i].groundLevel;
            int surface = Math.Max(waterLevel, ground);
            if (bottom > surface)
            {
                aboveSurface = true;
                continue;
            }
            var biome = heights[i].biome ?? defaultBiome;
            if (biome == null) continue;

            // Capped at the chunk's top layer: with bottom 16, surface 25 gives t 9 and y 25,
            // while surface 40 gives t 15 and y 31.
            int t = Math.Min(surface - bottom, 15);
            int y = bottom + t;
            int c = i + t * OneY;

            if (y > ground)
            {
                // Read before the loop moves y; false when the water surface lies above this
                // chunk.
                bool top = y == surface;
                // From y 25 over ground 20 this fills five cells and leaves c on the sea floor. If
                // the ground lies below the chunk, c ends negative and the later stages skip the
                // column.
                while (y > ground && c >= 0)
                {
                    voxels[c].SetFastWater(water, waterHeight);
                    c -= OneY;
                    y--;
                }
                aboveSurface |= top;
                if (vegetationOn && biome.underwaterVegetationDensity > 0 && c >= 0 && y == ground
                    && biome.underwaterVegetation.Length > 0)
                {
                    float r = WorldRand.GetValue(wx, y, wz);
                    if (r < biome.underwaterVegetationDensity)
                    {
                        // Since r is below the density, the division spreads it over 0..1 again,
                        // so one draw decides both whether and which: 0.03 at density 0.1 picks at
                        // 0.3.
                        var plant = BiomeDefinition.PickVegetation(biome.underwaterVegetation, r / biome.underwaterVegetationDensity);
                        if (plant != null) PlacePlantAbove(environment, chunk, c, plant, wx, y, wz, waterHeight);
                    }
                }
            }

            if (y == ground && c >= 0)
            {
                aboveSurface = true;
                // On a hole c stays put, so the dirt loop below treats it like the deeper holes.
                if (voxels[c].typeIndex == Voxel.EmptyIndex)
                {
                    if (paintShore && y == waterLevel)
                    {
                        voxels[c].SetFast(shoreVoxel!, 15);
                    }
                    else
                    {
                        var topVoxel = biome.voxelTop ?? biome.voxelDirt;
                        if (topVoxel != null) voxels[c].SetFast(topVoxel, 15);
                        if (y > waterLevel) DecorateSurface(environment, chunk, biome, c, wx, y, wz, vegetationOn);
                    }
                    c -= OneY;
                }
            }

            if (!biomesSeen.Contains(biome)) biomesSeen.Add(biome);

            int lastHole = -1;
            var dirt = biome.voxelDirt;
            for (; c > bedrockRow; c -= OneY)
            {
                ref var cell = ref voxels[c];
                if (cell.typeIndex == Voxel.HoleIndex)
                {
                    if (bottom + (c >> 8) <= waterLevel) cell.SetFastWater(water, waterHeight);
                    // The walk goes down, so the value left at the end is the column's lowest
                    // hole.
                    lastHole = c;
                }
                else if (cell.typeIndex == Voxel.EmptyIndex && dirt != null)
                {
                    cell.SetFast(dirt, 15);
                }
            }

            // The loop stops on the minHeight layer, or at a negative c when bedrockRow is -1.
            if (bedrockVoxel != null && c >= 0) voxels[c].SetFast(bedrockVoxel, 15);

            // Above 255 there is a cell beneath in this chunk. Its opacity is tested only now,
            // once dirt and bedrock are in place.
            if (lastHole > 255 && biome.vegetationDensity > 0 && voxels[lastHole - OneY].opacity > 14)
            {
                float r = WorldRand.GetValue(wx, bottom + (lastHole >> 8), wz);
                if (r < biome.vegetationDensity && biome.vegetation.Length > 0)
                {
                    var plant = BiomeDefinition.PickVegetation(biome.vegetation, r / biome.vegetationDensity);
                    if (plant != null)
                        environment.RequestVegetationCreation(new Vector3d(wx + 0.5, bottom + (lastHole >> 8) + 0.5, wz + 0.5), plant);
                }
            }

            painted = true;
        }

        // Veins replace only cells of opacity above 14, so the ground must already be laid.
        if (addOre) PaintOres(chunk, heights, biomesSeen);

        chunk.isAboveSurface = aboveSurface;
        return painted;
    }

    /// <summary>A tree or a plant on a land surface cell above the water.</summary>
    private void DecorateSurface(VoxelEnvironment environment, VoxelChunk chunk, BiomeDefinition biome, int c, int wx, int y, int wz, bool vegetationOn)
    {
        // One draw serves both tests, trees first: with densities 0.02 and 0.1, 0.01 gives a tree,
        // 0.05 a plant and 0.5 nothing.
        float r = WorldRand.GetValue(wx, y, wz);
        if (biome.treeDensity > 0 && r < biome.treeDensity && biome.trees.Length > 0)
        {
            var tree = BiomeDefinition.PickTree(biome.trees, r / biome.treeDensity);
            // The tree stands on the ground cell (wx, y, wz); the environment places it from the cell above.
            if (tree != null) environment.RequestTreeCreation(new Vector3d(wx, y, wz), tree);
        }
        else if (biome.vegetationDensity > 0 && r < biome.vegetationDensity && biome.vegetation.Length > 0)
        {
            var plant = BiomeDefinition.PickVegetation(biome.vegetation, r / biome.vegetationDensity);
            if (plant == null) return;
            if (c >= TopRowStart)
                environment.RequestVegetationCreation(new Vector3d(wx + 0.5, y + 1.5, wz + 0.5), plant);
            else if (vegetationOn)
            {
                chunk.voxels[c + OneY].SetFast(plant, plant.opacity);
                environment.NotePlantPainted();
            }
        }
    }

    /// <summary>
    /// A plant one cell above a sea-floor cell: a request when that cell is in the next chunk. The
    /// plant's cell keeps the water's level, so it still reads as lying under water.
    /// </summary>
    private static void PlacePlantAbove(VoxelEnvironment environment, VoxelChunk chunk, int c, VoxelDefinition plant, int wx, int y, int wz, int waterLevel)
    {
        if (c >= TopRowStart)
        {
            environment.RequestVegetationCreation(new Vector3d(wx + 0.5, y + 1.5, wz + 0.5), plant);
            return;
        }
        ref var above = ref chunk.voxels[c + OneY];
        if (above.opacity <= 14)
        {
            // The waterLevel parameter is the water's fill height within a cell, not the sea's
            // altitude.
            above.SetFast(plant, plant.opacity, (byte)Math.Clamp(waterLevel, 0, 15));
            environment.NotePlantPainted();
        }
    }
}
