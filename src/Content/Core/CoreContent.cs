/*
 * Connects the core content at start-up, passing the avatar painter and the scene builders as
 * delegates rather than calling them, so this method itself draws and builds nothing from them.
 */
using Engine;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.Content.Core;

/// <summary>Registers the boot, whole-run and home scenes, and the avatar pictures.</summary>
public sealed class CoreContent : IContentModule
{
    /// <summary>
    /// Runs after ServicesContent, whose order is 850.
    /// </summary>
    public int Order => 900;

    public void Register()
    {
        DataDefaultSO.AvatarPictureFactory = CoreArt.Avatar;
        LayerItem.DefineLayers();
        CharacterTemplates.Register();
        SceneManager.Register(SceneName.LoadingScene, LoadingScreenBuilder.BuildBootScene);
        SceneManager.Register(SceneName.SingletonScene, SingletonSceneBuilder.Build);
        SceneManager.Register(SceneName.HomeScene, HomeSceneBuilder.Build);
    }
}
