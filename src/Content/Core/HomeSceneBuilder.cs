/*
 * Builds the home screen's object tree in code and hands its parts to a HomeScene component, which
 * is created early so that each step can store its buttons and panels in it. Build makes the
 * backdrop, the panels, the popup layers and the layer for flying rewards, in that order. The main
 * menu has to come before the world list, which borrows its badges, and before the quest manager
 * is given its coin and gem counters. Player and game data may be absent, in which case the top
 * bar shows fallback values.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Data;
using Vesk.SceneManage;
using Vesk.UI;
using Vesk.UI.Other;

namespace Vesk.Content.Core;

/// <summary>
/// "HomeScene": a picture, the profile box and currency counters on top, and four full-screen
/// panels (main menu, world list, character, shop) switched by the home controller.
/// </summary>
public static class HomeSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("HomeCanvas", 10);
        var root = canvas.transform;
        // Made first, so that the panels, which are later children of the same root, lie over it.
        CoreUi.Backdrop(root, "Background", CoreArt.BackgroundSprite(0), Color.white);
        var home = canvas.gameObject.AddComponent<HomeScene>();

        var main = CoreUi.FullPanel<UIPanel>(root, "MainPanel");
        home.mainPanel = main;
        MainMenu(home, main.transform);
        // FullPanel leaves each panel hidden, so the main menu is shown explicitly as the first
        // thing the player sees.
        main.Show(true);

        var worlds = CoreUi.FullPanel<SaveLoadCreativeMode>(root, "CreateMapPanel");
        home.createMapPanel = worlds;
        // Runs after MainMenu because it copies the two badge states which that method stores in
        // home.
        WorldList(home, worlds);

        home.characterCustomPanel = Vesk.Content.UI.HomeScreens.Character(root);
        // The shop is built when the default data lists packs; its buttons show once it exists.
        if (HasShop)
            Vesk.Content.UI.HomeScreens.Shop(root, out home.userInfo_Shop_Button).btnBack?.onClick.AddListener(GameAudio.ClickButton);
        home.createCharacterPanel = Vesk.Content.UI.HomeScreens.Creation(root);

        Vesk.Content.UI.PopupLayers.Build(root);

        var fly = UIFactory.CreateUIObject("FlyAnim", root);
        UIFactory.Stretch(UIFactory.RectOf(fly));
        fly.AddComponent<FlyAnim>();
        // The quest manager gets the main menu's counters as its gold and diamond destinations.
        // They exist only once TopBar has run through MainMenu; without a quest manager this step
        // is skipped.
        var quests = Pg58.Quest.QuestManager.Instance;
        if (quests != null)
        {
            quests.homeScene_GoldDes = home.btnCoin_MainMenu?.transform;
            quests.homeScene_DiamondDes = home.btnDiamond_MainMenu?.transform;
        }
    }

    /// <summary>
    /// Missing game data or default data makes the chain null, and null == true is false, so no
    /// shop is built. The same holds for an empty list, or one where every entry has zero packs; a
    /// single entry with one pack is enough.
    /// </summary>
    private static bool HasShop => GameData.api?.dataDefaultSO?.listShopPackSO.Any(p => p.packData.Count > 0) == true;

    // ---- the main menu ----

    private static void MainMenu(HomeScene home, Transform panel)
    {
        // The out arguments write straight into the controller's main menu fields; WorldList calls
        // the same method with a different set of fields, so each panel has its own bar.
        TopBar(panel, out home.userInfo_Button, out home.btnCoin_MainMenu, out home.btnDiamond_MainMenu);

        var title = CoreUi.Title(panel, "Title", "VESK", 140);
        CoreUi.Place(title, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(900f, 180f));
        var subtitle = CoreUi.Title(panel, "Subtitle", "Build  ·  Explore  ·  Survive", UITheme.FontSizeTitle, UITheme.Gold);
        CoreUi.Place(subtitle, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(900f, 60f));

        home.creativeMode_Button = UIFactory.CreateButton(panel, "PlayButton", "PLAY", UITheme.Success);
        CoreUi.Place(home.creativeMode_Button, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(420f, 120f));
        // Passing true also finds a label on an inactive object. If the button has no Text, the
        // larger font is simply skipped.
        var playLabel = home.creativeMode_Button.GetComponentInChildren<Text>(true);
        if (playLabel != null)
            playLabel.fontSize = 56;

        var row = UIFactory.CreateUIObject("MenuRow", panel);
        CoreUi.Place(row, new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(900f, 150f));
        // The group only positions the cells and leaves their size alone, so each keeps the 130 by
        // 150 set in MenuButton. Five cells and four gaps take 5 × 130 + 4 × 36 = 794 of the row's
        // 900 units; a sixth would need 960 and no longer fit.
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 36f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        // Every menu button is built; the home controller shows each only while what it opens exists.
        home.shop_Button = MenuButton(row.transform, "Shop", UISprites.Coin, UITheme.Warning, out var shop);
        home.notiShop = Badge(shop, false);
        home.daily_Button = MenuButton(row.transform, "Daily", UISprites.Star, UITheme.Accent, out var daily);
        home.notiDailyLogin = Badge(daily, true);
        home.quest_Button = MenuButton(row.transform, "Quests", UISprites.Check, UITheme.Success, out _);
        home.mail_Button = MenuButton(row.transform, "Mail", UIIcons.Mail, UITheme.PanelRaised, out _);
        home.setting_Button = MenuButton(row.transform, "Settings", UISprites.Gear, UITheme.PanelRaised, out _);
    }

    /// <summary>A round icon with a caption under it; the whole cell is the button, so hiding it hides both.</summary>
    private static Button MenuButton(Transform parent, string caption, Sprite icon, Color color, out Transform holder)
    {
        // The caption also names the object, so "Shop" gives "ShopButton"; changing a caption
        // changes that name too.
        var cell = UIFactory.CreateUIObject(caption + "Button", parent);
        UIFactory.RectOf(cell).sizeDelta = new Vector2(130f, 150f);
        var circle = UIFactory.CreateImage(cell.transform, "Circle", UISprites.Circle, color);
        CoreUi.Place(circle, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(104f, 104f));
        var image = UIFactory.CreateIcon(circle.transform, "Icon", icon, UITheme.TextPrimary, 104f * 0.55f);
        CoreUi.Place(image, CoreUi.Center, Vector2.Zero, new Vector2(104f * 0.55f, 104f * 0.55f));
        var button = cell.AddComponent<Button>();
        // Only the circle takes the button's tints; the caption keeps its colour.
        button.targetGraphic = circle;
        button.colors = UITheme.Tints;
        var label = CoreUi.Title(cell.transform, "Caption", caption, UITheme.FontSizeSmall + 2);
        CoreUi.Place(label, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(150f, 32f));
        // Hands back the circle, not the cell, so that a badge is attached to the round icon.
        holder = circle.transform;
        return button;
    }

    /// <summary>
    /// Adds a hidden "!" badge to an icon, with the component that refers to it. The flag picks the
    /// badge's name and is passed on to tell the daily badge from the shop's.
    /// </summary>
    private static DailyLoginState Badge(Transform owner, bool daily)
    {
        var badge = UIFactory.CreateBadge(owner, daily ? "DailyBadge" : "ShopBadge", "!");
        // The state sits on the owner, not on the badge, so it stays active while the badge itself
        // is switched off.
        var state = owner.gameObject.AddComponent<DailyLoginState>();
        state.dailyLoginState = badge.gameObject;
        state.is_daily = daily;
        badge.gameObject.SetActive(false);
        return state;
    }

    /// <summary>Profile box on the left, coin and gem counters on the right.</summary>
    private static void TopBar(Transform panel, out Button? profile, out Button? coin, out Button? gem)
    {
        // Name, picture and level are read once, while the bar is built; nothing in this method
        // refreshes them later. Without a player the box shows "New player", a male avatar or the
        // person icon, and level 1.
        var player = PlayerData.player_data;
        var data = GameData.api;
        var box = UIFactory.CreatePanel(panel, "ProfileBox", UITheme.Panel);
        CoreUi.Place(box, new Vector2(0f, 1f), new Vector2(30f, -28f), new Vector2(440f, 108f));
        profile = box.gameObject.AddComponent<Button>();
        profile.targetGraphic = box;
        var male = player?.userInfo?.IsMale ?? true;
        var picture = data?.GetAvatarByName(player?.userInfo?.avatar_name, male);
        var avatar = UIFactory.CreateImage(box.transform, "Avatar", picture != null ? CoreArt.SpriteOf(picture) : UISprites.Person, Color.white);
        // Presses on the picture fall through to the box, which is the profile button's graphic.
        avatar.raycastTarget = false;
        CoreUi.Place(avatar, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f));
        var name = UIFactory.CreateText(box.transform, "Name", player?.userInfo?.user_name ?? "New player", UITheme.FontSizeBody + 2);
        name.fontStyle = FontStyle.Bold;
        CoreUi.Place(name, new Vector2(0f, 0.5f), new Vector2(116f, 16f), new Vector2(310f, 34f));
        var level = data != null && player?.userInfo != null ? data.GetLevelByExp(player.userInfo.totalExp).level : 1;
        // The level shown is at least 1, so a computed 0 still reads "Level 1".
        var levelText = UIFactory.CreateText(box.transform, "Level", "Level " + Math.Max(1, level), UITheme.FontSizeSmall, UITheme.Gold);
        CoreUi.Place(levelText, new Vector2(0f, 0.5f), new Vector2(116f, -20f), new Vector2(310f, 28f));

        // Both counters use the same anchor. Their offsets are 270 apart and each is 240 wide,
        // which leaves a gap of 30. Without game data the variable passed on is null.
        coin = Counter(panel, "CoinCounter", UISprites.Coin, UITheme.Gold, data?.runtimePlayerCoin, new Vector2(-300f, -46f));
        gem = Counter(panel, "GemCounter", UISprites.Gem, UITheme.GemColor, data?.runtimePlayerGem, new Vector2(-30f, -46f));
    }

    /// <summary>
    /// Builds an icon, a number and a "+" on one pill, and returns only the button on the "+". The
    /// pill itself is not clickable, and the number starts as "0" until RuntimeIntValue, which is
    /// given both the variable and the text, changes it.
    /// </summary>
    private static Button Counter(Transform parent, string name, Sprite icon, Color color, RuntimeIntVariableSO? variable, Vector2 position)
    {
        var pill = UIFactory.CreatePanel(parent, name, UITheme.Panel);
        pill.sprite = UISprites.Pill;
        CoreUi.Place(pill, new Vector2(1f, 1f), position, new Vector2(240f, 72f));
        var image = UIFactory.CreateIcon(pill.transform, "Icon", icon, color, 52f);
        CoreUi.Place(image, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f));
        var text = UIFactory.CreateText(pill.transform, "Value", "0", UITheme.FontSizeTitle - 4, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        CoreUi.Place(text, new Vector2(0.5f, 0.5f), new Vector2(-2f, 0f), new Vector2(120f, 56f));
        // The "+" is the shop button: the count stays on screen when there is no shop to open.
        var hit = UIFactory.CreateImage(pill.transform, "PlusButton", null, new Color(0f, 0f, 0f, 0f));
        CoreUi.Place(hit, new Vector2(1f, 0.5f), new Vector2(2f, 0f), new Vector2(64f, 64f));
        // The button sits on a fully transparent 64 by 64 square, a larger target than the 32-unit
        // icon drawn in it.
        var button = hit.gameObject.AddComponent<Button>();
        var plus = UIFactory.CreateIcon(hit.transform, "Plus", UISprites.Plus, UITheme.Success, 32f);
        CoreUi.Place(plus, CoreUi.Center, Vector2.Zero, new Vector2(32f, 32f));
        // Tints go to the visible icon, since tinting the transparent square would show nothing.
        button.targetGraphic = plus;
        var value = pill.gameObject.AddComponent<RuntimeIntValue>();
        value.variableSO = variable;
        value.variableTxt = text;
        return button;
    }

    // ---- the world list ----

    private static void WorldList(HomeScene home, SaveLoadCreativeMode worlds)
    {
        // Adds the shade, header and top bar here, then leaves the list itself to
        // HomeScreens.WorldList.
        var panel = worlds.transform;
        CoreUi.Backdrop(panel, "Shade", null, new Color(0.02f, 0.04f, 0.08f, 0.72f));
        Header(panel, "Your worlds", () => worlds.Hide(false));
        TopBar(panel, out home.userInfo_CreateMap_Button, out home.btnCoin_CreateMap, out home.btnDiamond_CreateMap);
        Vesk.Content.UI.HomeScreens.WorldList(worlds);
        // Shares the main menu's badge states instead of making new ones, so both screens refer to
        // the same two objects.
        worlds.notiDailyLogin = home.notiDailyLogin;
        worlds.notiShop = home.notiShop;
    }

    /// <summary>A back button and a title across the top of a panel.</summary>
    private static void Header(Transform panel, string title, Action back)
    {
        var button = UIFactory.CreateIconButton(panel, "BackButton", UISprites.ArrowLeft, UITheme.PanelRaised, 84f);
        CoreUi.Place(button, new Vector2(0f, 1f), new Vector2(70f, -190f), new Vector2(84f, 84f));
        // The click sound is played before the action, which may hide the panel that holds this
        // button.
        button.onClick.AddListener(() =>
        {
            GameAudio.ClickButton();
            back();
        });
        var label = CoreUi.Title(panel, "Header", title, UITheme.FontSizeTitle + 14);
        CoreUi.Place(label, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(900f, 80f));
    }
}
