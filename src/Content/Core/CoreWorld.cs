using Vesk.Controller;

namespace Vesk.Content.Core;

/// <summary>The world definition and terrain choices of global data, and the game scene when no other content builds it.</summary>
public static partial class CoreWorld
{
    public static void Configure(GameData data) => ConfigureWorld(data);

    public static void RegisterGameScene() => RegisterWorldScene();

    // The voxel layer's part: the world content's definition and generators, and the game scene.
    static partial void ConfigureWorld(GameData data);
    static partial void RegisterWorldScene();
}
