/*
 * Checks costumes where several parts of the game meet: content registration, the home scene's
 * character popup and the preview stage's camera. The popup test registers the templates, prepares
 * a player record, loads the singleton and home scenes, opens the panel and clicks a costume cell,
 * then reads the outcome from both the record and the figure. Its setup order matters, since the
 * scenes read the record and templates that are in place when they load. The stage test builds
 * only a canvas and the preview, and checks the camera by geometry.
 */
using Engine;
using Vesk.Character;
using Vesk.Content;
using Vesk.Content.Core;
using Vesk.Content.Costumes;
using Vesk.Content.Player;
using Vesk.Data;
using Vesk.Fashion;
using Vesk.SceneManage;
using Vesk.Tests.Core;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Tests.Costumes;

/// <summary>Costumes through the real home screen: the character popup's figure and its costume cells.</summary>
public class CostumeScreenTests
{
    [Fact]
    public void The_costume_templates_are_registered_after_the_core_and_player_ones_they_replace()
    {
        // Each module is created through its parameterless constructor just to read its Order. A
        // later registration replaces an earlier one under the same path, so costumes need a
        // strictly higher value.
        var order = ContentModules.Assembly.GetTypes()
            .Where(t => typeof(IContentModule).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .ToDictionary(t => t, t => ((IContentModule)Activator.CreateInstance(t)!).Order);
        Assert.True(order[typeof(CostumeContent)] > order[typeof(CoreContent)]);
        Assert.True(order[typeof(CostumeContent)] > order[typeof(PlayerContent)]);
    }

    [Fact]
    public void A_piece_picked_in_the_home_character_popup_is_worn_by_its_figure_without_slot_warnings()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        ContentModules.RegisterAll();
        // Other tests replace the home scene and register the core's bare figures under the character
        // paths: the real scenes, then the costume templates over the figures, as the game's order has it.
        new CoreContent().Register();
        CostumeContent.RegisterTemplates();
        var player = PlayerData.LoadLast();
        player.firstTimeOpenApp = 1;
        // Today's UTC date keeps the login check from seeing a first login of the day.
        player.last_login_date = GameUtils.TodayUtc();
        player.CreateUserData("Tester", true);
        SceneManager.LoadScene(SceneName.SingletonScene, LoadSceneMode.Additive);
        host.Steps(2);
        // The defaults go on before the home scene loads, so that the figure has a costume to show
        // when the popup builds it.
        CharacterDefaults.PutOnDefaults(player, true);
        SceneManager.LoadScene(SceneName.HomeScene, LoadSceneMode.Additive);
        host.Steps(3);
        var home = EngineObject.FindObjectOfType<HomeScene>()!;
        home.ShowCharacterCustomPanel_FromCreateMap();
        // Runs a little past the fade so the panel has finished opening.
        host.RunFor(UIPanel.FadeSeconds + 0.2f);

        var panel = home.characterCustomPanel!;
        var preview = panel.GetComponentInChildren<PreviewCharacterFashion>(true)!;
        Assert.NotNull(preview.currentModel);
        Assert.Equal(5, preview.lstFashionEquip.Count);
        Assert.DoesNotContain(env.Lines, l => l.message.StartsWith("[Costume]", StringComparison.Ordinal));

        var hats = panel.GetComponentsInChildren<ItemCostume>(true).Single(t => t.tabId == Fashion_type.Hat);
        // The piece must be unlocked before LoadData rebuilds the cells, and the step lets them
        // appear before the lookup.
        player.OnUnlockFashion("hat_cap", Fashion_type.Hat);
        hats.LoadData();
        host.Step();
        var cell = panel.GetComponentsInChildren<CostumeItemView>().Last(c => c.data?.id == "hat_cap");
        hats.CellUi_OnClick(cell);
        host.Step();

        Assert.Equal("hat_cap", player.userInfo!.GetIdFashionUsed(Fashion_type.Hat));
        Assert.True(preview.dictAttach[Fashion_slot.Hat].IsShown);
        Assert.False(preview.dictAttach[Fashion_slot.Hair].IsShown, "the cap hides the hair");
        // The captured lines were not cleared in between, so this covers the whole run, including
        // the hat change.
        Assert.DoesNotContain(env.Lines, l => l.message.StartsWith("[Costume]", StringComparison.Ordinal));
    }
}

/// <summary>The costume preview stage under canvases whose scale follows the window.</summary>
public class CostumePreviewStageTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.42f)] // an 800x600 window against the 1920x1080 reference
    [InlineData(2f)]
    public void The_camera_aims_at_the_figure_whatever_the_canvas_scale(float canvasScale)
    {
        var host = new HeadlessHost();
        var canvas = new GameObject("canvas");
        canvas.transform.localScale = new Vector3(canvasScale);
        var container = PreviewStage.Build(canvas.transform, new Vector2(640f, 860f), 5f, 1.05f, out _, out var camera);

        var eye = camera.transform.position;
        // The aim point is 80 percent of the 1.05 height, 0.84 in the container's own space;
        // TransformPoint applies the canvas scale to it.
        var aim = container.TransformPoint(new Vector3(0f, 1.05f * 0.8f, 0f));
        // For unit vectors a dot product above 0.9999 means the camera is off by less than about
        // 0.8 degrees.
        Assert.True(Vector3.Dot(camera.transform.forward, Vector3.Normalize(aim - eye)) > 0.9999f, $"forward {camera.transform.forward}");
        // Scaling the canvas also moves the figure away from the camera, so it has to stay within
        // the far plane.
        Assert.True(Vector3.Distance(eye, aim) < camera.farClipPlane);
    }
}
