/*
 * Plays the game scene's HUD through keys and popup calls, with the player world and the interface
 * built together. GameHud sets up the environment, player world, save data and content
 * registration, then builds the HUD, joins its movement side and runs a few frames. Tests press
 * keys through the world, let time pass for popups to open or close, and read the topmost active
 * popup or the state of HUD objects. Disposal takes the world down before the environment it was
 * built on.
 */
using Engine;
using Engine.UI;
using Vesk.Content.World.GameScene;
using Vesk.Content.UI;
using Vesk.Controller;
using Vesk.Tests.Core;
using Vesk.Tests.Player;
using Vesk.UI;

namespace Vesk.Tests.UI;

/// <summary>The game scene's two HUD halves (the player's movement side and the interface's side) as the game builds them.</summary>
public class GameHudTests
{
    private sealed class GameHud : IDisposable
    {
        public readonly CoreTestEnv Env = new();
        public readonly PlayerWorld World;

        public GameHud()
        {
            World = new PlayerWorld();
            PlayerData.LoadLast();
            var data = new GameObject("data").AddComponent<GameData>();
            data.dataDefaultSO = new Data.DataDefaultSO();
            // The interface content is registered before the build, so HudBuilder can find the
            // templates it uses.
            new UiContentModule().Register();
            var hud = HudBuilder.Build();
            HudBuilder.JoinMovementSide(hud);
            // A few frames let the new components start before a test sends its first key.
            World.Frames(3);
        }

        /// <summary>
        /// Holds the key for one frame and releases it for another, so two calls in a row count as
        /// two separate presses.
        /// </summary>
        public void Esc()
        {
            World.Key(KeyCode.Escape, true);
            World.Frames(1);
            World.Key(KeyCode.Escape, false);
            World.Frames(1);
        }

        /// <summary>
        /// Takes the last active popup in the list and skips destroyed entries. Null means that
        /// nothing is open.
        /// </summary>
        public UIPopup? Top => PopupView.api?.uiPopups?.LastOrDefault(p => p != null && p.is_active);

        public void Dispose()
        {
            World.Dispose();
            Env.Dispose();
        }
    }

    [Fact]
    public void EscOpensTheSettingsClosesThemAndClosesAMenuBlockingPopup()
    {
        using var g = new GameHud();
        Assert.Null(g.Top);

        g.Esc();
        Assert.IsType<SettingsPopup>(g.Top);
        Assert.True(PopupView.AnyPopupShowBlockMenu());

        g.Esc();
        // Closing takes time, so the popup is given a second before it is expected to be gone.
        g.World.Run(1f);
        Assert.Null(g.Top);
        Assert.False(PopupView.api!.popupSetting!.gameObject.activeSelf);

        // The catalogue blocks the menu keys too; Esc closes it and opens nothing else.
        PopupView.ShowPopupBuilding();
        g.World.Run(1f);
        Assert.NotNull(g.Top);
        g.Esc();
        g.World.Run(1f);
        Assert.Null(g.Top);
    }

    [Fact]
    public void AKeptCreatureIsNamedByTheCrosshairAndEscDropsItBeforeOpeningTheSettings()
    {
        using var g = new GameHud();
        var spawner = new GameObject("spawner").AddComponent<Vesk.Item.ItemManager>();
        g.World.Frames(2);
        var label = Find<SpawnSelectionLabel>()!.label!;
        Assert.False(label.gameObject.activeSelf);

        // The label turns the id into words: "zombie_boss" is shown as "Zombie boss".
        spawner.SetCurrentItemSO(new Vesk.Item.ItemSO { id = "zombie_boss", category = Vesk.Item.TypeItem.Boss });
        g.World.Frames(2);
        Assert.True(label.gameObject.activeSelf);
        Assert.Equal("Zombie boss - click to place, Esc to drop", label.text);

        // This press is used up by dropping the creature. The empty Top below proves that it did
        // not open the settings as well; that takes the second press.
        g.Esc();
        Assert.False(spawner.HasSelectItem());
        Assert.Null(g.Top);
        g.World.Frames(1);
        Assert.False(label.gameObject.activeSelf);

        g.Esc();
        Assert.IsType<SettingsPopup>(g.Top);
    }

    [Fact]
    public void TheDeathPopupClosesAnOpenItemList()
    {
        using var g = new GameHud();
        Assert.True(PopupView.ShowPopupListItem(new List<Vesk.Item.TypeItem> { Vesk.Item.TypeItem.Gun }));
        g.World.Run(1f);
        Assert.True(PopupView.api!.popupListItem!.is_active);

        PopupView.ShowPopupPlayerDead();
        Assert.True(PopupView.api.popupPlayerDead!.is_active);
        // The death popup is active at once, but the item list needs this time to finish closing.
        g.World.Run(1f);
        Assert.False(PopupView.api.popupListItem.is_active);
    }

    /// <summary>
    /// Passing true includes inactive objects, which matters because the selection label starts
    /// hidden.
    /// </summary>
    private static T? Find<T>() where T : Component => EngineObject.FindObjectOfType<T>(true);

    [Fact]
    public void TheGameSceneHasOneHomeButtonAndNoStandIns()
    {
        using var env = new CoreTestEnv();
        // Reflection finds each concrete module in the content assembly and registers them by
        // Order, so a new module is covered without a change here. A module needs a parameterless
        // constructor for this to work.
        foreach (var module in Content.ContentModules.Assembly.GetTypes()
                     .Where(t => typeof(Content.IContentModule).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
                     .Select(t => (Content.IContentModule)Activator.CreateInstance(t)!)
                     .OrderBy(m => m.Order))
            module.Register();
        var parts = GameSceneParts.Active();
        Assert.DoesNotContain(GameSceneParts.StandInHomeButtonPart, parts);
        Assert.DoesNotContain(GameSceneParts.StandInViewerPart, parts);

        using var g = new GameHud();
        // Counts only images that show the home sprite and sit under a button, inactive ones
        // included, so a hidden duplicate would also fail the test.
        var homeIcons = EngineObject.FindObjectsOfType<Image>(true).Where(i => i.sprite == UISprites.Home && i.GetComponentInParent<Button>() != null).ToList();
        Assert.Single(homeIcons);
    }

    [Fact]
    public void TheQuestButtonShowsInAnEvenRowAndTheQuestKeyTogglesTheStrips()
    {
        using var g = new GameHud();
        var touch = EngineObject.FindObjectOfType<Vesk.Controller.InputHandle.DualTouchController>(true)!;
        var strips = GameView.api!.mainQuest!;
        Assert.True(touch.btnQuest!.gameObject.activeSelf);
        Assert.True(strips.activeSelf);
        var row = touch.btnSetting!.parent!;
        // Only visible buttons count, sorted from left to right, because child order need not
        // match position.
        var xs = Enumerable.Range(0, row.childCount).Select(row.GetChild)
            .Where(c => c.gameObject.activeSelf && c.GetComponent<Button>() != null)
            .Select(c => ((RectTransform)c).anchoredPosition.X).OrderBy(x => x).ToList();
        // An even row has one distinct gap: positions 0, 100 and 200 give 100 and 100, which
        // collapse to one value. Rounding hides float noise. With fewer than two buttons there is
        // no gap and the check fails.
        var gaps = xs.Zip(xs.Skip(1), (a, b) => MathF.Round(b - a, 2)).Distinct().ToList();
        Assert.Single(gaps);

        // The strips start visible, so the first press of J hides them and the second brings them
        // back. Neither may open a popup.
        foreach (var shown in new[] { false, true })
        {
            g.World.Key(KeyCode.J, true);
            g.World.Frames(1);
            g.World.Key(KeyCode.J, false);
            g.World.Frames(1);
            Assert.Equal(shown, strips.activeSelf);
            Assert.Null(g.Top);
        }
    }
}
