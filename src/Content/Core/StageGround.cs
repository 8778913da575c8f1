using System.Collections;
using Engine;
using Vesk.Map;
using Voxels;

namespace Vesk.Content.Core;

/// <summary>
/// Before a test-build stage lays ground of its own: the City's buildings go into the world in the
/// physics step after their chunk is painted, so a chunk first painted by the stage's own edits got
/// its building over the stage's ground a moment later (a wall across the car's lane, a house
/// around a vehicle). On a loaded machine the view is painted late and the stage's edits were often
/// first. The chunks around are painted here first and their buildings let stand.
/// </summary>
public static class StageGround
{
    /// <summary>Paints every chunk within <paramref name="radius"/> metres of the point (and a row above and below), then waits until their buildings stand.</summary>
    public static IEnumerator Settle(VoxelEnvironment env, Vector3d centre, int radius)
    {
        var lo = ChunkCoord.FromPosition(new Vector3d(centre.x - radius, centre.y - VoxelChunk.Size, centre.z - radius));
        var hi = ChunkCoord.FromPosition(new Vector3d(centre.x + radius, centre.y + VoxelChunk.Size, centre.z + radius));
        for (int y = lo.y; y <= hi.y; y++)
            for (int z = lo.z; z <= hi.z; z++)
                for (int x = lo.x; x <= hi.x; x++)
                    env.GetChunk(new ChunkCoord(x, y, z), forceCreation: true);
        // A building placed across into a chunk not yet painted paints it, and its own pieces wait a step more.
        int quiet = 0;
        for (float waited = 0f; quiet < 3 && waited < 10f; waited += Time.unscaledDeltaTime)
        {
            yield return null;
            quiet = CityMapGenBuilding.armedCount == 0 && EngineLoop.LastFixedSteps > 0 ? quiet + 1 : 0;
        }
        if (quiet < 3) Log.Info($"[StageGround] {CityMapGenBuilding.armedCount} buildings still waiting to be placed after 10 s");
    }
}
