using Engine;
using Engine.UI;
using Vesk.Content.Core;
using Vesk.Controller;
using Voxels;

namespace Vesk.Content.World.GameScene;

/// <summary>The world's own parts of the game scene: the environment, the sky, and stand-ins others replace.</summary>
public static class WorldSceneParts
{
    public static void Register()
    {
        SceneManager.Register(Utils.SceneName.CreativeMode, GameSceneParts.Build);
        WeatherTemplates.Register();
        GameSceneParts.Add(GameSceneParts.EnvironmentPart, GameSceneParts.Order.Environment, BuildEnvironment);
        GameSceneParts.Add(GameSceneParts.SkyPart, GameSceneParts.Order.Sky, BuildSky);
        GameSceneParts.Add(GameSceneParts.StandInViewerPart, GameSceneParts.Order.Player, BuildStandInViewer);
        GameSceneParts.Add(GameSceneParts.StandInHomeButtonPart, GameSceneParts.Order.Ui, BuildStandInHomeButton);
    }

    /// <summary>The voxel environment of the chosen world (the environment hooks give it the world id as its save name).</summary>
    private static void BuildEnvironment(GameSceneBuild build)
    {
        var data = GameData.api;
        var holder = new GameObject("VoxelEnvironment");
        var environment = holder.AddComponent<VoxelEnvironment>();
        VoxelEnvironmentHooks.Adopt(environment);
        environment.world = data != null ? data.worldDefinitionCreative : null;
        build.environment = environment;
        build.Publish(GameSceneParts.EnvironmentPart, holder);
    }

    private static void BuildSky(GameSceneBuild build) => SkyContent.Build(build);

    /// <summary>Until the player rig replaces it: a camera circling the spawn, tagged "Player" so saving writes the record too.</summary>
    private static void BuildStandInViewer(GameSceneBuild build)
    {
        var viewer = new GameObject("Viewer") { tag = Utils.TagName.Player };
        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        eye.transform.SetParent(viewer.transform, false);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 600f;
        var look = viewer.AddComponent<WorldViewer>();
        var environment = build.environment;
        look.environment = environment;
        if (environment != null)
        {
            environment.distanceAnchor = viewer.transform;
            environment.cameraMain = camera;
        }
        build.Publish(GameSceneParts.StandInViewerPart, viewer);
    }

    /// <summary>Until the HUD replaces it: the way back, which writes the world file and the record, then loads the home scene.</summary>
    private static void BuildStandInHomeButton(GameSceneBuild build)
    {
        var canvas = UIFactory.CreateCanvas("WorldCanvas", 20);
        var home = UIFactory.CreateIconButton(canvas.transform, "HomeButton", UISprites.Home, UITheme.PanelRaised, 84f);
        UIFactory.Place(UIFactory.RectOf(home), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(84f, 84f));
        home.onClick.AddListener(GoHome);
        build.Publish(GameSceneParts.StandInHomeButtonPart, canvas.gameObject);
    }

    public static void GoHome()
    {
        GameSave.api?.SaveFileManual();
        SceneController.LoadScene(Utils.SceneName.HomeScene, LoadSceneMode.Single, SceneController.MinimumSeconds);
    }
}
