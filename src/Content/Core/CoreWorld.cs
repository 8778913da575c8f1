using Vesk.Controller;

namespace Vesk.Content.Core;

/// <summary>The world definition and terrain choices of global data (the game scene is the world content's).</summary>
public static partial class CoreWorld
{
    public static void Configure(GameData data) => ConfigureWorld(data);

    // The voxel layer's part: the world content's definition and generators.
    static partial void ConfigureWorld(GameData data);
}
