/*
 * Plays the home scene headlessly and checks that a player is not left with an empty screen. Each
 * test builds a Screen, which prepares the player record and game data, loads the singleton scene
 * and then the home scene, and offers helpers to list visible panels and click buttons. Clicks
 * travel through Input.Feed and host steps, so they take the same route as mouse input. Panels
 * fade, so the helpers settle before anything is judged, and a new Screen is built wherever an
 * earlier press would have changed the state.
 */
using Engine;
using Engine.UI;
using Vesk.Content.Core;
using Vesk.Controller;
using Vesk.Data;
using Vesk.SceneManage;
using Vesk.UI;
using Vesk.Utils;

namespace Vesk.Tests.Core;

/// <summary>The real home screen of a returning player, clicked through the mouse feed.</summary>
public class HomeScreenTests
{
    private sealed class Screen : IDisposable
    {
        private readonly CoreTestEnv _env = new();
        public readonly HeadlessHost Host = new(reset: false);
        public readonly HomeScene Home;

        /// <summary>
        /// The order matters: the player record and content are set up before the singleton scene,
        /// whose GameData then supplies the shop list. That list has to be filled or emptied before
        /// the home scene loads, because the scene shows or hides its shop buttons by it.
        /// </summary>
        public Screen(bool withShop)
        {
            var player = PlayerData.LoadLast();
            player.firstTimeOpenApp = 1;
            player.last_login_date = GameUtils.TodayUtc();
            new CoreContent().Register();
            // The world data global data loads: without it the data reads as damaged and the first save covers the screen.
            Vesk.Content.World.WorldContent.Register();
            SceneManager.LoadScene(SceneName.SingletonScene, LoadSceneMode.Additive);
            Host.Steps(2);
            GameData.api!.dataDefaultSO!.listShopPackSO.Clear();
            if (withShop)
                GameData.api!.dataDefaultSO!.listShopPackSO.Add(new ShopPackData { packData = { new PackData { id = "gems", packName = "Gems" } } });
            SceneManager.LoadScene(SceneName.HomeScene, LoadSceneMode.Additive);
            Host.Steps(3);
            Home = FindObjectOfType<HomeScene>()!;
            Settle();
        }

        private static T? FindObjectOfType<T>() where T : EngineObject => EngineObject.FindObjectOfType<T>();

        /// <summary>Lets every fade finish.</summary>
        public void Settle() => Host.RunFor(UIPanel.FadeSeconds + 0.2f);

        /// <summary>
        /// The shop panel exists only when there is a shop, so null entries are dropped before
        /// anyone reads them.
        /// </summary>
        public IEnumerable<UIPanel> Panels() =>
            new UIPanel?[] { Home.mainPanel, Home.createMapPanel, Home.characterCustomPanel, ShopPanel.api }.Where(p => p != null)!;

        /// <summary>
        /// A panel in mid-fade does not count as visible because its alpha must exceed 0.99; call
        /// Settle first or the result may be empty.
        /// </summary>
        public UIPanel[] Visible() =>
            Panels().Where(p => p.IsActive && p.gameObject.activeInHierarchy && p.canvasPanel!.alpha > 0.99f).ToArray();

        /// <summary>Buttons the player can see and reach now, by their path, the world slots left out.</summary>
        public List<string> ClickableButtons()
        {
            var slots = Home.createMapPanel!.contentParent;
            // The "or" belongs to the name pattern, so Create and Go are left out only under the
            // world list; a button of that name on another panel stays in.
            return Home.GetComponentsInChildren<Button>()
                .Where(b => b.gameObject.activeInHierarchy && b.interactable)
                .Where(b => Visible().Any(p => b.transform.IsChildOf(p.transform)))
                .Where(b => slots == null || !b.transform.IsChildOf(slots))
                // Create and Go enter a world: the home scene itself goes away.
                .Where(b => !(b.transform.IsChildOf(Home.createMapPanel.transform) && b.name is "Create" or "Go"))
                .Select(PathOf).ToList();
        }

        /// <summary>
        /// Single throws when no button or more than one has this path, so sibling buttons need
        /// distinct names.
        /// </summary>
        public Button Find(string path) => Home.GetComponentsInChildren<Button>().Single(b => PathOf(b) == path);

        /// <summary>
        /// Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 40) and
        /// (300, 80) give (200, 60). Press and release each get their own step, since both within
        /// one step would leave no frame that sees the button held.
        /// </summary>
        public void Click(Button button)
        {
            Span<Vector3> k = stackalloc Vector3[4];
            ((RectTransform)button.transform).GetWorldCorners(k);
            var feed = Input.Feed;
            feed.MousePosition = new Vector2((k[0].X + k[2].X) / 2, (k[0].Y + k[2].Y) / 2);
            feed.SetMouseButton(0, true);
            Host.Step();
            feed.SetMouseButton(0, false);
            Host.Step();
            Settle();
        }

        private static string PathOf(Component c)
        {
            var names = new List<string>();
            for (var t = c.transform; t != null; t = t.parent)
                names.Insert(0, t.name);
            return string.Join("/", names);
        }

        public void Dispose() => _env.Dispose();
    }

    /// <summary>Ways to reach each screen state from the launch (the world list opens by itself).</summary>
    private static readonly (string state, bool needsShop, Action<HomeScene> reach)[] States =
    {
        ("world list", false, _ => { }),
        ("main menu", false, h => h.createMapPanel!.Hide(false)),
        ("character from the main menu", false, h => { h.createMapPanel!.Hide(false); h.ShowCharacterCustomPanel(); }),
        ("character from the world list", false, h => h.ShowCharacterCustomPanel_FromCreateMap()),
        ("shop from the main menu", true, h => { h.createMapPanel!.Hide(false); h.ShowShopPanel(); }),
        ("shop from the world list", true, h => h.ShowShopPanel_FromCreateMap()),
        ("shop from the character screen", true, h => { h.ShowCharacterCustomPanel_FromCreateMap(); h.ShowShopPanel_FromCharacterCustom(); }),
        ("character from the shop", true, h => { h.ShowShopPanel_FromCreateMap(); h.ShowCharacterCustomPanel_FromShop(); }),
    };

    /// <summary>
    /// Without a shop four of the eight states run, with one all eight. The first Screen only
    /// collects button paths; every press then gets a fresh Screen, brought to the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryButtonPressedInEveryStateLeavesAPanelOnScreen(bool withShop)
    {
        foreach (var (state, needsShop, reach) in States)
        {
            if (needsShop && !withShop)
                continue;
            // Paths are kept rather than Button objects, because the screen that owned those
            // buttons is disposed before the presses begin.
            List<string> buttons;
            using (var screen = new Screen(withShop))
            {
                reach(screen.Home);
                screen.Settle();
                // Exactly one panel must show before a press, while afterwards one or more is
                // enough, since a press may open a panel over another.
                Assert.True(screen.Visible().Length == 1, $"{state}: {screen.Visible().Length} panels show");
                buttons = screen.ClickableButtons();
                Assert.NotEmpty(buttons);
            }
            foreach (var path in buttons)
            {
                using var screen = new Screen(withShop);
                reach(screen.Home);
                screen.Settle();
                screen.Click(screen.Find(path));
                Assert.True(screen.Visible().Length >= 1, $"{state}: pressing {path} left no panel on screen");
            }
        }
    }

    [Fact]
    public void WithoutAShopTheCountersStayButTheirPlusIsGone()
    {
        using var screen = new Screen(withShop: false);
        var home = screen.Home;
        Assert.False(home.btnCoin_CreateMap!.gameObject.activeInHierarchy);
        Assert.True(home.btnCoin_CreateMap.transform.parent!.gameObject.activeInHierarchy);
        // Reads the button's own switch, so a hidden parent cannot make this check pass.
        Assert.False(home.shop_Button!.gameObject.activeSelf);

        // A shop that turns up later brings its buttons with it.
        var shop = UIFactory.CreateUIObject("LateShop", home.transform).AddComponent<ShopPanel>();
        // The home scene picks up the late shop during a step, so the buttons are checked only
        // after one.
        screen.Host.Step();
        Assert.True(home.btnCoin_CreateMap.gameObject.activeInHierarchy);
        screen.Click(home.btnCoin_CreateMap);
        Assert.Equal(new UIPanel[] { shop }, screen.Visible());
        shop.Hide(false);
        screen.Settle();
        Assert.Equal(new UIPanel[] { home.createMapPanel! }, screen.Visible());
    }

    [Fact]
    public void TheWorldListThatOpensByItselfHidesTheMenuAndClosingItBringsTheMenuBack()
    {
        using var screen = new Screen(withShop: false);
        var home = screen.Home;
        Assert.Equal(new UIPanel[] { home.createMapPanel! }, screen.Visible());
        Assert.False(home.mainPanel!.gameObject.activeInHierarchy);
        // Requires exactly one reachable back button; a second one on the world list would make
        // Single throw.
        screen.Click(screen.Find(screen.ClickableButtons().Single(p => p.EndsWith("/BackButton", StringComparison.Ordinal))));
        Assert.Equal(new UIPanel[] { home.mainPanel }, screen.Visible());
    }
}
