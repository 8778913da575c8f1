using Engine;
using Engine.UI;
using Vesk.Controller;
using Voxels;

namespace Vesk.Content.Core;

/// <summary>The world definition and terrain choices of global data, and the game scene when no other content builds it.</summary>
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

    static partial void RegisterWorldScene()
    {
        if (!SceneManager.IsRegistered(Utils.SceneName.CreativeMode))
            SceneManager.Register(Utils.SceneName.CreativeMode, BuildGameScene);
    }

    /// <summary>"CreativeMode": the voxel environment of the chosen world, seen from above its centre.</summary>
    public static void BuildGameScene(Scene scene)
    {
        var data = GameData.api;
        var holder = new GameObject("VoxelEnvironment");
        holder.SetActive(false);
        var environment = holder.AddComponent<VoxelEnvironment>();
        environment.world = data != null ? data.worldDefinitionCreative : null;
        var id = GameSave.api != null ? GameSave.api.GetID_World() : string.Empty;
        if (!string.IsNullOrEmpty(id))
            environment.SetSaveFilename(id);
        // The loading screen waits for the world, then hurries its minimum time.
        environment.OnWorldLoaded += () => SceneController.api?.OnForceHideLoadingScene();
        holder.SetActive(true);

        // Without a player character the viewer stands in for the player, so saving writes the record too.
        var viewer = new GameObject("Viewer") { tag = Utils.TagName.Player };
        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        eye.transform.SetParent(viewer.transform, false);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 600f;
        var look = viewer.AddComponent<WorldViewer>();
        look.environment = environment;
        environment.distanceAnchor = viewer.transform;
        environment.cameraMain = camera;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        // The way back: the world file and the player record are written, then the home scene loads.
        var canvas = UIFactory.CreateCanvas("WorldCanvas", 20);
        var home = UIFactory.CreateIconButton(canvas.transform, "HomeButton", UISprites.Home, UITheme.PanelRaised, 84f);
        UIFactory.Place(UIFactory.RectOf(home), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(84f, 84f));
        home.onClick.AddListener(GoHome);
    }

    public static void GoHome()
    {
        GameSave.api?.SaveFileManual();
        SceneController.LoadScene(Utils.SceneName.HomeScene, LoadSceneMode.Single, SceneController.MinimumSeconds);
    }
}
