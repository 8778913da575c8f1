using Engine;
using Vesk.Controller;
using Voxels;

namespace Vesk.Content.Core;

/// <summary>The world definition and terrain choices of global data.</summary>
public static partial class CoreWorld
{
    /// <summary>Names under which the world content publishes the definition and the generators by map type.</summary>
    public const string WorldAsset = "World/WorldCreative";
    public const string TerrainAsset = "World/TerrainCreative";

    /// <summary>Gives global data the world content's definition and its generator per map type.</summary>
    static partial void ConfigureWorld(GameData data)
    {
        if (DataAssets.TryLoad<WorldDefinition>(WorldAsset, out var world))
            data.worldDefinitionCreative = world;
        if (DataAssets.TryLoad<VoxelTerrainGenerator[]>(TerrainAsset, out var generators))
            data.lstTerrainCreative = generators.Where(g => g != null).ToList();
        data.worldDefinitionCreative ??= new WorldDefinition { name = "Creative" };
        if (data.lstTerrainCreative.Count == 0)
            Log.Error("Data asset '" + TerrainAsset + "': no terrain generator is listed; worlds will be empty.");
    }
}
