/*
 * Builds the town's chunks column by column from the zone map. PaintChunk works out which rows of
 * the chunk hold the surface, the fence and the layers below, then asks GetZoneFromMap for each
 * column's zone and writes terrain cells straight into the chunk's voxel array. Fences and
 * buildings take another path: SpawnPiece only instantiates and arms them, and CityMapGenBuilding
 * writes their voxels later, unless the chunk proves to be restored from a save.
 */
using Engine;
using Voxels;

namespace Vesk.Map;

public partial class CityMapTerrainGenerator
{
    /// <summary>
    /// Paints one chunk: the surface layer at the water level from the zones, dirt or sea below,
    /// and the fence and building pieces that place their own voxels at the next physics step.
    /// </summary>
    public override bool PaintChunk(VoxelChunk chunk)
    {
        if (!isInitialized) Initialize();
        // The chunk painted before this one has had its saved content applied by now.
        CityMapGenBuilding.CheckHomes();
        var position = chunk.position;
        int x0 = (int)Math.Floor(position.x) - 8, y0 = (int)Math.Floor(position.y) - 8, z0 = (int)Math.Floor(position.z) - 8;
        int hw = mapWidth / 2, hh = mapHeight / 2;
        if (!isInfiniteMap)
        {
            // GetZoneFromMap answers Water everywhere beyond a finite map, so this test is what
            // ends the sea: a chunk covering x0 to x0 + 15 must reach into the map plus its strip.
            bool overlapsX = x0 + 16 > -waterExtent - hw && x0 < waterExtent + hw;
            bool overlapsZ = z0 + 16 > -waterExtent - hh && z0 < waterExtent + hh;
            if (!overlapsX || !overlapsZ) return false;
        }

        // Row of the water level within this chunk, which may fall outside 0..15. With waterLevel
        // 20, y0 = 16 gives row 4, y0 = 0 gives 20 (all below the surface) and y0 = 32 gives -12
        // (all above).
        int surfaceRow = waterLevel - y0;
        int fenceRow = surfaceRow + 1;
        bool hasSurface = surfaceRow >= 0 && surfaceRow < 16;
        bool hasFenceRow = !isInfiniteMap && fenceRow >= 0 && fenceRow < 16;
        bool hasBelow = surfaceRow > 0;
        if (!hasSurface && !hasFenceRow && !hasBelow)
        {
            chunk.isAboveSurface = true;
            return false;
        }

        var voxels = chunk.voxels;
        var water = waterVoxel ?? env?.waterVoxel ?? env?.defaultWaterVoxel;
        int belowTop = Math.Min(surfaceRow, 16);
        bool painted = false;

        for (int j = 0; j < 16; j++)
        for (int i = 0; i < 16; i++)
        {
            int worldX = x0 + i, worldZ = z0 + j;
            var zone = GetZoneFromMap(worldX, worldZ);
            int column = j * 16 + i;

            // Land in a finite map runs from -(hw - 1) to hw - 1, so this picks its outermost
            // ring: a width of 100 puts fences at x = -49 and 49. The Water check stops the ring's
            // lines from running on into the sea.
            if (hasFenceRow && zone.zoneType != ZoneType.Water && (Math.Abs(worldX) == hw - 1 || Math.Abs(worldZ) == hh - 1))
            {
                SpawnPiece(fenceBuilding, chunk, worldX, waterLevel + 1, worldZ);
                painted = true;
            }

            if (hasSurface)
            {
                // Cells are indexed y * 256 + z * 16 + x, and column already holds the z and x
                // part.
                PaintSurface(chunk, voxels, column + surfaceRow * 256, zone, worldX, worldZ);
                painted = true;
            }

            if (hasBelow)
            {
                bool sea = zone.zoneType == ZoneType.Water;
                for (int row = 0; row < belowTop; row++)
                {
                    int c = column + row * 256;
                    if (sea)
                    {
                        if (water != null) voxels[c].SetFastWater(water, water.height);
                    }
                    else if (dirtVoxel != null)
                    {
                        voxels[c].SetFast(dirtVoxel, 15);
                    }
                }
                painted = true;
            }
        }

        // Chunks wholly above the water level lie above the surface too (open sky).
        chunk.isAboveSurface = hasSurface || y0 > waterLevel;
        return painted;
    }

    private void PaintSurface(VoxelChunk chunk, Voxel[] voxels, int c, ZoneInfo zone, int worldX, int worldZ)
    {
        // Water and None give null, which leaves the surface cell unwritten; a building lot gets
        // ground under its model.
        VoxelDefinition? vd = zone.zoneType switch
        {
            ZoneType.Road => roadVoxel,
            ZoneType.Line => roadLineVoxel,
            ZoneType.Sidewalk => sidewalkVoxel,
            ZoneType.Border => borderVoxel,
            ZoneType.Ground or ZoneType.Building => groundVoxel,
            _ => null,
        };
        if (vd != null) voxels[c].SetFast(vd, 15);
        // A letter with no model stays bare ground: with three models, 'D' (index 3) spawns
        // nothing.
        if (zone.zoneType == ZoneType.Building && zone.buildingIndex >= 0 && zone.buildingIndex < buildingModels.Count)
            SpawnPiece(buildingModels[zone.buildingIndex], chunk, worldX, waterLevel, worldZ);
    }

    /// <summary>Makes a copy of a building or fence template on a cell of the chunk and arms it.</summary>
    private void SpawnPiece(Template? template, VoxelChunk chunk, int worldX, int y, int worldZ)
    {
        if (template == null) return;
        var voxelPosition = new Vector3d(worldX + 0.5, y + 0.5, worldZ + 0.5);
        var scenePosition = env != null ? env.ToSceneSpace(voxelPosition) : voxelPosition.ToVector3();
        var go = EngineObject.Instantiate(template, scenePosition, Quaternion.Identity, env?.worldRoot);
        var piece = go.GetComponent<CityMapGenBuilding>();
        if (piece == null)
        {
            Log.Warning($"City piece '{template.name}' has no CityMapGenBuilding; nothing placed.");
            return;
        }
        // Ties the piece to its chunk so that CheckHomes can later see whether saved content
        // replaced the painting. StartInit reads the object's position, which Instantiate has
        // already set.
        piece.WatchHome(chunk);
        piece.StartInit();
    }
}
