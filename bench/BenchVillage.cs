/*
 * Builds and starts the Village voxel world on a given host, stepping it until the environment
 * reports itself initialized or 100 frames pass.
 */
using Engine;
using Voxels;

namespace Bench;

/// <summary>The game's Village world, as benches start it: high preset, generation unbudgeted.</summary>
internal static class BenchVillage
{
    public static VoxelEnvironment Start(HeadlessHost host, Action<WorldDefinition>? configure = null)
    {
        var content = Vesk.Content.World.WorldContent.Load();
        content.world.terrainGenerator = content.village;
        configure?.Invoke(content.world);
        var go = new GameObject("Environment");
        // Kept inactive until the world, preset and budgets are set, so the environment is not
        // enabled half configured.
        go.SetActive(false);
        var env = go.AddComponent<VoxelEnvironment>();
        env.world = content.world;
        env.ApplyQualityPreset(VoxelQualityPreset.High);
        env.generationTimeBudgetMs = 1e6f;
        env.maxChunksPerFrame = 100000;
        go.SetActive(true);
        host.RunUntil(() => env.initialized, 100);
        return env;
    }
}
