/*
 * Builds the shop popup and, separately, the pack cell it is filled with. Build lays out the tab
 * row, one grid shared by the tabs, the special pack and the costume button, and connects them to
 * ShopPanel, ShopPack and the tab bar. BuildCell makes a cell whose texts, pictures and button are
 * stored in a ShopPackView. Build loads its cells through CellPath, so a template must be
 * available under that path for the special pack to appear.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.UI;
using Vesk.UI.Tabs;

namespace Vesk.Content.UI.Popups;

/// <summary>The shop: a tab per shop pack asset over a grid of pack cells, and the special pack beside it.</summary>
internal static class ShopTemplate
{
    public const string CellPath = "UI/Cells/ShopPack";
    /// <summary>
    /// Names are matched to the pack lists by position, so their order must follow the order of the
    /// lists.
    /// </summary>
    public static readonly string[] TabNames = { "Coins", "Gems", "Bundles" };

    /// <summary>The shop popup, for the game scene's popup manager and the home scene alike.</summary>
    public static ShopPanel Build(GameObject root)
    {
        var shop = UiKit.Popup<ShopPanel>(root, "Shop", new Vector2(1760f, 940f), out var card, out var close);
        shop.layerPopup = 0;
        shop.btnBack = close;

        var tabsRow = UiKit.Row(card, "Tabs", 16f, TextAnchor.MiddleLeft);
        UiKit.Place(tabsRow, new Vector2(0f, 1f), new Vector2(620f, -130f), new Vector2(1100f, 80f));
        var lists = GameData.api?.dataDefaultSO?.listShopPackSO;
        // At least one tab is made even when no data is loaded, which then is "Coins". Five lists
        // would give Coins, Gems, Bundles, Tab 4 and Tab 5.
        var count = Math.Max(1, lists?.Count ?? 0);
        for (var i = 0; i < count; i++)
            Tab(tabsRow.transform, i < TabNames.Length ? TabNames[i] : "Tab " + (i + 1), i == 0);

        var grid = UiKit.Grid(card, "Packs", new Vector2(300f, 380f), new Vector2(22f, 22f), out var content, 4);
        UiKit.Place(grid, new Vector2(0f, 0f), new Vector2(690f, 410f), new Vector2(1300f, 700f));
        var packs = grid.gameObject.AddComponent<ShopPack>();
        packs.cellTemplate = Templates.Load(CellPath);
        packs.content = content;

        // The bar takes the row that holds the tab buttons and a single content object, since the
        // tabs share one grid instead of having a page each.
        var bar = grid.gameObject.AddComponent<TabsUIHorizontal_Shop>();
        bar.parentBtns = tabsRow.transform;
        bar.singleContent = grid.gameObject;
        shop.tabsUIShop = bar;

        // The special pack reuses the grid's cell template. If the template can't be loaded, the
        // title and the special fields are skipped and the rest of the shop is still built.
        var special = Templates.Load(CellPath)?.Instantiate(null, null, card, false);
        if (special != null)
        {
            UiKit.Place(special, new Vector2(1f, 0f), new Vector2(-200f, 350f), new Vector2(320f, 420f));
            var title = UiKit.Title(card, "SpecialTitle", "Special", UITheme.FontSizeTitle - 4, UITheme.Gold);
            UiKit.Place(title, new Vector2(1f, 0f), new Vector2(-200f, 600f), new Vector2(320f, 50f));
            shop.specialPack = special.GetComponent<ShopPackView>();
            // The first pack with the special id in any list wins; missing data or no match gives
            // the built-in pack.
            shop.specialData = GameData.api?.dataDefaultSO?.listShopPackSO.SelectMany(p => p.packData).FirstOrDefault(p => p.id == ShopContent.SpecialPackId)
                ?? ShopContent.SpecialPack;
        }
        var costume = UiKit.IconLabelButton(card, "Costumes", UISprites.Person, "Costumes", UITheme.Accent, new Vector2(300f, 84f), out _, out _);
        UiKit.Place(costume, new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(300f, 84f));
        costume.onClick.AddListener(shop.ShowCharacterCostume);
        return shop;
    }

    /// <summary>
    /// Makes one tab button and stores its two looks in TabButtonUI. The first tab starts with the
    /// selected sprite, the others with the unselected one.
    /// </summary>
    private static void Tab(Transform parent, string label, bool first)
    {
        var button = UIFactory.CreateButton(parent, label + "Tab", label, UiKit.Cell);
        UIFactory.RectOf(button).sizeDelta = new Vector2(240f, 72f);
        var text = button.GetComponentInChildren<Text>(true);
        if (text != null)
            text.fontSize = UITheme.FontSizeBody + 4;
        var tab = button.gameObject.AddComponent<TabButtonUI>();
        tab.uiButton = button;
        // The cast gives null when the button's graphic is not an Image, and the colour and sprite
        // are then left alone.
        tab.uiImage = button.targetGraphic as Image;
        if (tab.uiImage != null)
            tab.uiImage.color = UITheme.Accent;
        tab.selectSprite = UISprites.Button;
        tab.unselectSprite = UISprites.Frame;
        if (tab.uiImage != null)
            tab.uiImage.sprite = first ? UISprites.Button : UISprites.Frame;
    }

    /// <summary>One pack cell: picture, name, amount, price with its buy icon.</summary>
    public static void BuildCell(GameObject root)
    {
        // This matches the cell size of the grid in Build. The special pack is stretched to 320 by
        // 420, so the parts are anchored to edges and centre instead of relying on a fixed size.
        UIFactory.RectOf(root).sizeDelta = new Vector2(300f, 380f);
        var frame = root.AddComponent<Image>();
        frame.sprite = UISprites.Panel;
        frame.type = Image.Type.Sliced;
        frame.color = UiKit.Cell;
        var cell = root.AddComponent<ShopPackView>();
        cell.iconAds = UIIcons.AdPlay;
        cell.packName = UiKit.Title(root.transform, "Name", "", UITheme.FontSizeBody + 2);
        UiKit.Place(cell.packName, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(280f, 44f));
        cell.packSprite = UIFactory.CreateImage(root.transform, "Picture", UISprites.Coin, Color.white);
        cell.packSprite.preserveAspect = true;
        // The picture ignores the pointer so that it can't block clicks meant for other elements.
        cell.packSprite.raycastTarget = false;
        UiKit.Place(cell.packSprite, UiKit.Centre, new Vector2(0f, 40f), new Vector2(150f, 150f));
        // An image without a sprite would draw as a plain rectangle, so it starts fully
        // transparent.
        cell.packItemIcon = UIFactory.CreateImage(root.transform, "ItemIcon", null, new Color(1f, 1f, 1f, 0f));
        cell.packItemIcon.raycastTarget = false;
        UiKit.Place(cell.packItemIcon, new Vector2(1f, 1f), new Vector2(-40f, -90f), new Vector2(56f, 56f));
        cell.rewardIcon = UIFactory.CreateIcon(root.transform, "RewardIcon", UISprites.Coin, Color.white, 40f);
        UiKit.Place(cell.rewardIcon, UiKit.Centre, new Vector2(-50f, -62f), new Vector2(40f, 40f));
        cell.packReward = UiKit.Title(root.transform, "Amount", "0", UITheme.FontSizeTitle - 2, UITheme.Gold);
        cell.packReward.alignment = TextAnchor.MiddleLeft;
        UiKit.Place(cell.packReward, UiKit.Centre, new Vector2(40f, -62f), new Vector2(140f, 44f));
        var buy = UIFactory.CreateButton(root.transform, "Buy", "", UITheme.Success);
        UiKit.Place(buy, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(240f, 76f));
        cell.btnBuy = buy;
        // The button must contain a Text, or the next line throws. That text stays empty because
        // the price has its own text and icon inside the button.
        var label = buy.GetComponentInChildren<Text>(true)!;
        label.text = "";
        var price = UIFactory.CreateUIObject("Price", buy.transform);
        cell.packPriceRect = UiKit.Place(price, UiKit.Centre, Vector2.Zero, new Vector2(200f, 60f));
        cell.packPrice = UiKit.Title(price.transform, "Text", "", UITheme.FontSizeBody + 6);
        // After stretching, the left edge moves in by 40 units to leave room for the buy icon.
        UIFactory.Stretch(UIFactory.RectOf(cell.packPrice)).offsetMin = new Vector2(40f, 0f);
        cell.buyIcon = UIFactory.CreateIcon(price.transform, "BuyIcon", UISprites.Gem, Color.white, 40f);
        UiKit.Place(cell.buyIcon, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(40f, 40f));
    }
}
