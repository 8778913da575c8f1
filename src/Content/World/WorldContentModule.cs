using Vesk.Content.World.Building;
using Vesk.Content.World.Decorations;
using Vesk.Content.World.GameScene;

namespace Vesk.Content.World;

/// <summary>Publishes the world content (world definition, terrain generators) and the game scene with its world parts.</summary>
public sealed class WorldContentModule : IContentModule
{
    public int Order => 0;

    public void Register()
    {
        DecorationTemplates.Register();
        var content = WorldContent.Register();
        BlockSounds.Register(content.blocks);
        WorldSceneParts.Register();
        SessionContent.Register();
        BuildingScreens.Register();
        PreviewTemplates.Register();
    }
}
