/*
 * Checks what the home scene does when it opens and how its panels lead back to one another. The
 * nested Home class prepares the player record, the service objects and a small home scene with
 * four panels, then loads it and lets two host steps pass. The tests differ in the two values they
 * give it, whether this is the first launch and the last login day, which decide between going
 * straight into a new world, showing the world list, and opening the daily calendar first. Scene
 * loads and calendar openings are recorded for the assertions.
 */
using Engine;
using Engine.UI;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.Data;
using Vesk.SceneManage;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Tests.Core;

public class HomeSceneTests
{
    /// <summary>
    /// A test must create its CoreTestEnv before this, because the constructor loads the player
    /// record and the data folder belongs to that environment.
    /// </summary>
    private sealed class Home
    {
        public readonly HeadlessHost Host = new(reset: false);
        public HomeScene? Scene;
        public readonly List<(string scene, LoadSceneMode mode)> Loaded = new();
        public int DailyPopups;

        public Home(bool firstLaunch, string? lastLogin = null)
        {
            var player = PlayerData.LoadLast();
            // Zero marks a launch that has not happened yet. Both values are set before the scene
            // loads, because the scene acts on them when it opens.
            player.firstTimeOpenApp = firstLaunch ? 0 : 1;
            player.last_login_date = lastLogin;
            // One default hair piece for each gender, so the first-launch test can tell that the
            // male default was picked.
            new GameObject("data").AddComponent<GameData>().dataDefaultSO = new DataDefaultSO
            {
                fashionDataSOs =
                {
                    new FashionDataSO { id = "hair", gender_Type = Gender_type.Male, fashion_Type = Fashion_type.Hair, is_default = true },
                    new FashionDataSO { id = "bow", gender_Type = Gender_type.Female, fashion_Type = Fashion_type.Hair, is_default = true },
                },
            };
            new GameObject("save").AddComponent<GameSave>();
            new GameObject("loader").AddComponent<SceneController>().popupLoading = new GameObject("screen");
            new GameObject("quests").AddComponent<QuestManager>();
            // The template's build function doubles as a counter, so DailyPopups is the number of
            // calendars actually created.
            Templates.Register(PopupView.DailyLoginTemplate, new Template("daily", go =>
            {
                go.AddComponent<UIPanel>();
                DailyPopups++;
            }));
            // Subscribed before the first load, so the home scene's own load is in the list as
            // well.
            SceneManager.sceneLoaded += (scene, mode) => Loaded.Add((scene.name, mode));
            SceneManager.Register(SceneName.CreativeMode, _ => new GameObject("world"));
            SceneManager.Register(SceneName.HomeScene, _ =>
            {
                new GameObject("popups").AddComponent<PopupView>();
                var canvas = UIFactory.CreateCanvas("home");
                Scene = canvas.gameObject.AddComponent<HomeScene>();
                // Only the main panel is shown here. Any other panel found active later was opened
                // by the scene or the test.
                Scene.mainPanel = Panel<UIPanel>(canvas, "main", true);
                Scene.createMapPanel = Panel<SaveLoadCreativeMode>(canvas, "worlds", false);
                Scene.characterCustomPanel = Panel<UIPanel>(canvas, "character", false);
                Panel<ShopPanel>(canvas, "shop", false);
            });
            SceneManager.LoadScene(SceneName.HomeScene, LoadSceneMode.Additive);
            // The two steps let the new components start before a test looks at them.
            Host.Steps(2);
        }

        private static T Panel<T>(Canvas canvas, string name, bool shown) where T : UIPanel, new()
        {
            var panel = UIFactory.CreateUIObject(name, canvas.transform).AddComponent<T>();
            if (shown)
                panel.Show(true);
            return panel;
        }
    }

    [Fact]
    public void FirstLaunchMakesTheProfileAndAWorldAndGoesStraightIn()
    {
        using var env = new CoreTestEnv();
        var home = new Home(firstLaunch: true);
        var player = PlayerData.player_data!;
        Assert.Equal("VavaroD", player.userInfo!.user_name);
        Assert.True(player.userInfo.IsMale);
        Assert.Equal("male", player.userInfo.avatar_name);
        Assert.Equal("hair", player.userInfo.GetIdFashionUsed(Fashion_type.Hair));
        // Exactly one world is made. The player record and GameSave must both point at its id, or
        // the game would enter or save another world.
        var world = Assert.Single(player.GetListCreativeMap());
        Assert.Same(world, player.GetWorldMapData(world.map_type));
        Assert.Equal(world.map_type, player.current_map_type);
        Assert.Equal(world.id, player.current_creative_world_id);
        Assert.Equal(world.id, GameSave.api!.id_world);
        Assert.StartsWith(world.map_type + "_", world.world_name);
        Assert.Equal(1, player.firstTimeOpenApp);
        // No player file yet is the normal first launch, not a warning.
        Assert.True(env.Logged(LogType.Log, "'tumblehold.vesk' not found"));
        Assert.False(env.Logged(LogType.Warning, "not found"));

        // After 19 seconds the world is in and the home scene is gone, but the load still counts
        // as running. It must end within the next 1.5 seconds.
        home.Host.RunFor(19f);
        Assert.Contains((SceneName.CreativeMode, LoadSceneMode.Additive), home.Loaded);
        Assert.Null(SceneManager.GetSceneByName(SceneName.HomeScene));
        Assert.True(SceneController.IsLoadRunning);
        home.Host.RunFor(1.5f);
        Assert.False(SceneController.IsLoadRunning);
    }

    [Fact]
    public void ALaterVisitOnTheSameDayShowsTheWorldListWithoutTheCalendar()
    {
        using var env = new CoreTestEnv();
        // The stored login day equals today in UTC, so no calendar is due and the world list opens
        // at once. No world is created either, unlike on a first launch.
        var home = new Home(firstLaunch: false, GameUtils.TodayUtc());
        Assert.Equal(0, home.DailyPopups);
        Assert.True(home.Scene!.createMapPanel!.IsActive);
        Assert.Empty(PlayerData.player_data!.GetListCreativeMap());
    }

    [Fact]
    public void TheFirstVisitOfANewDayOpensTheCalendarAndStoresTheDate()
    {
        using var env = new CoreTestEnv();
        // Any past day would do, as it only has to differ from today. The date is stored and the
        // player file written on this visit, and the world list still opens behind the calendar.
        var home = new Home(firstLaunch: false, "2000-01-01");
        Assert.Equal(1, home.DailyPopups);
        Assert.Equal(GameUtils.TodayUtc(), PlayerData.player_data!.last_login_date);
        Assert.True(File.Exists(env.PathOf("tumblehold.vesk")));
        Assert.True(home.Scene!.createMapPanel!.IsActive);
    }

    [Fact]
    public void ClosingAPanelBringsBackTheOneItWasOpenedFrom()
    {
        using var env = new CoreTestEnv();
        var home = new Home(firstLaunch: false, GameUtils.TodayUtc());
        var scene = home.Scene!;
        var shop = ShopPanel.api!;
        // The world list opens by itself on a later visit, so it is closed first to start from the
        // main panel.
        scene.createMapPanel!.Hide(true);

        scene.ShowCharacterCustomPanel();
        scene.ShowShopPanel_FromCharacterCustom();
        Assert.True(shop.IsActive);
        Assert.False(scene.characterCustomPanel!.IsActive);
        // The shop was opened from the character panel, so closing it must return there and leave
        // the main panel hidden.
        shop.Hide(false);
        Assert.True(scene.characterCustomPanel.IsActive);
        Assert.False(scene.mainPanel!.IsActive);

        // The same in the other direction: the character panel is opened from the shop, so closing
        // it brings the shop back.
        scene.ShowShopPanel();
        scene.ShowCharacterCustomPanel_FromShop();
        Assert.False(shop.IsActive);
        scene.characterCustomPanel.Hide(false);
        Assert.True(shop.IsActive);

        // The hide callback decides where closing leads. With the full-screen handler in place,
        // closing the shop shows the main panel.
        shop.OnHide = scene.OnHideFullScreenPanel;
        shop.Hide(false);
        Assert.True(scene.mainPanel.IsActive);
    }
}
