using Engine;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.Content.Core;

/// <summary>Registers the boot, whole-run, home and (when nobody else has) game scenes, and the avatar pictures.</summary>
public sealed class CoreContent : IContentModule
{
    /// <summary>Late, so that the world's own game scene, when registered, is kept.</summary>
    public int Order => 900;

    public void Register()
    {
        DataDefaultSO.AvatarPictureFactory = CoreArt.Avatar;
        LayerItem.DefineLayers();
        SceneManager.Register(SceneName.LoadingScene, LoadingScreenBuilder.BuildBootScene);
        SceneManager.Register(SceneName.SingletonScene, SingletonSceneBuilder.Build);
        SceneManager.Register(SceneName.HomeScene, HomeSceneBuilder.Build);
        CoreWorld.RegisterGameScene();
    }
}
