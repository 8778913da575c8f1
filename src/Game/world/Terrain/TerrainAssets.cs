namespace Vesk.Map;

/// <summary>Names under which the content publishes the creative world and its generators.</summary>
public static class TerrainAssets
{
    /// <summary>The world definition every world is generated from.</summary>
    public const string WorldCreative = "World/WorldCreative";
    /// <summary>The terrain generators by map type (Village 0, City 1), as a generator array.</summary>
    public const string TerrainCreative = "World/TerrainCreative";
}
