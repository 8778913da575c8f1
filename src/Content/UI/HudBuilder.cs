/*
 * Assembles the game scene's HUD canvas in code and hands the controls it makes to the components
 * that run them, mainly GameView and InventoryView. Build runs first: it makes the canvas, then a
 * safe area with a GameView and the widgets from the private helpers, then the popups and the
 * reward fly as later siblings, so those draw over the rest. JoinMovementSide takes the object
 * Build returned and needs the movement HUD to be in the scene already. The two public cell
 * builders turn a bare object into an ItemView cell, while Inventory gets its cells from Templates
 * by path.
 */
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Helper;
using Vesk.Item;
using Vesk.UI;
using Vesk.UI.Items;
using Vesk.UI.Other;
using Pg58.Item;

namespace Vesk.Content.UI;

/// <summary>
/// The menu side of the game scene's HUD (the movement side is the player's touch HUD): the profile
/// box and counters top left, the item-category tabs down the left, the block hotbar along the
/// bottom with its block list, the crosshair, the equip button and the rewarded buttons; then the
/// popup manager with its four layers and the reward fly on top. The top-centre strip stays free
/// for the ad banner.
/// </summary>
public static class HudBuilder
{
    public const int SortingOrder = 15;
    /// <summary>
    /// Drives the hotbar's loop, its key hints and the widths of the bar and strip together. At 96
    /// units a slot, 9 slots take 864; the strip adds 16 (880) and the bar 200 (1064), so a larger
    /// count also needs a wider screen.
    /// </summary>
    public const int HotbarSlots = 9;
    /// <summary>
    /// Inventory loads the hotbar slots from this path and takes both the template and its ItemView
    /// as present, so a missing template stops Build with an exception.
    /// </summary>
    public const string BlockCellPath = "UI/Cells/Block";
    /// <summary>The block list's cell: a block cell with the block's name over its picture.</summary>
    public const string NamedBlockCellPath = "UI/Cells/BlockNamed";

    /// <summary>
    /// Translucent, so the world shows through the profile box, counters, tabs and hotbar strip
    /// that share it.
    /// </summary>
    private static readonly Color Glass = new(0.07f, 0.09f, 0.15f, 0.62f);

    /// <summary>The tabs of the item popup: what each shows, its picture and caption.</summary>
    private static readonly (string caption, Sprite icon, TypeItem[] types)[] ItemTabs =
    {
        ("All", UIIcons.BlockList, new[] { TypeItem.All }),
        ("Guns", UIIcons.Crosshair, new[] { TypeItem.Gun }),
        ("Melee", UIIcons.Attack, new[] { TypeItem.Stabbing }),
        ("Bombs", UIIcons.Drop, new[] { TypeItem.Explosive, TypeItem.Machenic }),
        ("Rides", UIIcons.Ride, new[] { TypeItem.Vehicle, TypeItem.Animal }),
        ("People", UISprites.Person, new[] { TypeItem.Npc, TypeItem.Character, TypeItem.Boss }),
    };

    /// <summary>
    /// Returns the canvas object, which is what JoinMovementSide expects as its argument. The order
    /// of the calls below is also the drawing order among siblings, so moving one changes what
    /// covers what.
    /// </summary>
    public static GameObject Build()
    {
        var canvas = UIFactory.CreateCanvas("HUD", SortingOrder);
        var root = canvas.gameObject;
        // The HUD's own pictures are made as it asks for them; the rest (the shop's, the costumes')
        // once the world is in view, not on the way into it, and not at a first open either.
        root.AddComponent<PictureWarmer>().names = UiArt.PictureNames;
        root.AddComponent<CanvasHelpers>().orientation_Type = CanvasHelpers.Orientation_Type.Landscape;
        // What must keep clear of screen cut-outs goes under this object. The touch marker, popups
        // and reward fly hang from the root instead and span the whole canvas.
        var safe = UIFactory.CreateUIObject("SafeArea", root.transform);
        UIFactory.Stretch(UIFactory.RectOf(safe));
        safe.AddComponent<SafeAreaCanvas>();

        // GameView sits on the parent of the container it is given, so switching the container off
        // hides the widgets without making the GameView itself inactive.
        var view = safe.AddComponent<GameView>();
        var container = UIFactory.CreateUIObject("Container", safe.transform);
        UIFactory.Stretch(UIFactory.RectOf(container));
        view.containerUI = container;
        var c = container.transform;

        // The helpers from here on fill fields of this one GameView, so it has to exist before
        // them.
        ProfileBox(c, view);
        Counters(c, view);
        RewardButtons(c, view);
        var tabs = CategoryTabs(c);
        view.listTapItem = tabs;
        Crosshair(c, view);
        // Goes on the root after the safe area and before the popups, so the marker draws over the
        // HUD but under an open popup.
        TouchMarker(root);
        EquipButtons(c, view);
        TestPanel(c, view);

        // The quest strips (the quest key shows and hides them).
        Vesk.Content.Progression.QuestStripBuilder.Build(c, view);

        // Hangs from the safe area, not from the container, so the hotbar and block list stay when
        // the container is switched off. Being later than the container, they also draw over its
        // widgets.
        Inventory(safe.transform);
        PopupLayers.Build(root.transform);

        // Last child of the root, so flying rewards pass over open popups as well.
        var fly = UIFactory.CreateUIObject("FlyAnim", root.transform);
        UIFactory.Stretch(UIFactory.RectOf(fly));
        fly.AddComponent<FlyAnim>();
        return root;
    }

    /// <summary>Joins what the player's movement HUD shares with this side: the item tabs and the shop badge.</summary>
    public static void JoinMovementSide(GameObject hud)
    {
        // Both searches include inactive objects, so a HUD that is hidden at this moment is still
        // joined. If either side is missing, nothing at all is changed.
        var movement = EngineObject.FindObjectOfType<GameInputView>(true);
        var view = hud.GetComponentInChildren<GameView>(true);
        if (movement == null || view == null)
            return;
        // Hands over the same list object, not a copy, so a later change to it is seen from both
        // sides. A movement HUD that already has tabs keeps its own.
        if (movement.listTapItem.Count == 0)
            movement.listTapItem = view.listTapItem;
        // Takes the first DailyLoginState that is not the daily one, inactive ones included; when
        // there is none, the value already in btShop stays.
        movement.btShop = hud.GetComponentsInChildren<DailyLoginState>(true).FirstOrDefault(b => !b.is_daily) ?? movement.btShop;
        if (movement.spriteDrop == null)
            movement.spriteDrop = UIIcons.Drop;
        // A separate search: without a touch controller the joins above still hold, and just the
        // catalogue picture and the key captions are left out.
        var touch = EngineObject.FindObjectOfType<Vesk.Controller.InputHandle.DualTouchController>(true);
        if (touch == null)
            return;
        // The catalogue's button wears the catalogue's own picture: a house there read as a second home button.
        if (touch.btnBuildList?.Find("Icon")?.GetComponent<Image>() is { } icon)
            icon.sprite = UIIcons.Build;
        // Each control of the movement side shows its key, as the hotbar does.
        foreach (var (control, action) in new (Transform?, string)[]
                 {
                     (touch.btnJump, "jump"), (touch.btnFlyUp, "jump"), (touch.btnFlyDown, "down"),
                     (touch.btnFlyToggle, "fly.toggle"), (touch.btnRunWalk, "run.toggle"), (touch.btnRide, "equip"),
                     (touch.hookPad?.transform, "hook"), (touch.btnSetting, "escape"), (touch.btnBuildList, "building"),
                     (touch.btnQuest, "quest"), (touch.btnChangeCamera, "camera"),
                     // In water the land toggles hide and their twins stand in the same places.
                     (movement.toggleSwim?.transform, "run.toggle"), (movement.toggleFlySwim?.transform, "fly.toggle"),
                 })
            KeyCaption(control, action);
    }

    /// <summary>A control's key under it (nothing for an action without a key).</summary>
    private static void KeyCaption(Transform? control, string action)
    {
        // Nothing is added for a missing control, an empty key text, or a control that already has
        // a child named "Key". The last test means that running JoinMovementSide again stacks no
        // second caption; renaming the label would break that.
        var key = KeyHints.For(action);
        if (control == null || key.Length == 0 || control.Find("Key") != null)
            return;
        var caption = UiKit.Label(control, "Key", key, 18, new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperCenter);
        // The caption reaches outside its control, so it must not catch touches meant for what
        // lies beneath.
        caption.raycastTarget = false;
        // Anchored to the control's bottom edge by its own top edge and lowered by 2 units, so the
        // caption hangs just below whatever the control's height is.
        UIFactory.Place(UIFactory.RectOf(caption), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(140f, 26f));
    }

    /// <summary>
    /// The box spans 20 to 440 from the left edge and 12 to 128 from the top. UserInfoBox receives
    /// the texts, bars and avatar; GameView receives just the avatar button.
    /// </summary>
    private static void ProfileBox(Transform parent, GameView view)
    {
        var box = UIFactory.CreatePanel(parent, "UserInfo", Glass, shadow: false);
        UiKit.Place(box, new Vector2(0f, 1f), new Vector2(230f, -70f), new Vector2(420f, 116f));
        var info = box.gameObject.AddComponent<UserInfoBox>();
        var ring = UIFactory.CreateImage(box.transform, "AvatarRing", UISprites.Circle, UITheme.Gold);
        UiKit.Place(ring, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(96f, 96f));
        var avatar = UIFactory.CreateUIObject("Avatar", ring.transform).AddComponent<RawImage>();
        UIFactory.Stretch(UIFactory.RectOf(avatar), 5f);
        info.avatar = avatar;
        // The button is on the avatar's ring, so the rest of the box is given no click handler
        // here.
        view.btnUserInfo = ring.gameObject.AddComponent<Button>();
        view.btnUserInfo.targetGraphic = ring;
        info.txtName = UiKit.Label(box.transform, "Name", "", UITheme.FontSizeBody + 2);
        info.txtName.fontStyle = FontStyle.Bold;
        UiKit.Place(info.txtName, new Vector2(0f, 1f), new Vector2(230f, -26f), new Vector2(200f, 34f));
        // The right edge is 4 units inside the box and the left edge at 336, just past the name,
        // which ends at 330. A wider name would run into the level.
        info.txtLevel = UiKit.Label(box.transform, "Level", "Lvl 1", UITheme.FontSizeSmall, UITheme.Gold);
        UiKit.Place(info.txtLevel, new Vector2(1f, 1f), new Vector2(-44f, -26f), new Vector2(80f, 34f));
        // The centre at 268 with a width of 260 starts the bar at 138, clear of the ring, which
        // ends at 110. The life bar sits 30 lower, leaving 6 units between the two 24-high bars.
        info.slideTrophy = Bar(box.transform, "Experience", UITheme.Accent, new Vector2(268f, -58f));
        info.txtTrophy = UiKit.Label(info.slideTrophy.transform, "Value", "", 14, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UIFactory.Stretch(UIFactory.RectOf(info.txtTrophy));
        info.sliderHp = Bar(box.transform, "Life", UITheme.Success, new Vector2(268f, -88f));
        info.txtHp = UiKit.Label(info.sliderHp.transform, "Value", "100%", 14, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UIFactory.Stretch(UIFactory.RectOf(info.txtHp));
    }

    /// <summary>
    /// A slider used as a gauge: it takes no input and its handle is hidden. The handle and fill
    /// are treated as optional, so a slider without them is still returned, in its default look.
    /// </summary>
    private static Slider Bar(Transform parent, string name, Color fill, Vector2 fromTopLeft)
    {
        var slider = UIFactory.CreateSlider(parent, name, 0f, 1f, 1f, true);
        slider.interactable = false;
        slider.handleRect?.gameObject.SetActive(false);
        if (slider.fillRect?.GetComponent<Image>() is { } image)
            image.color = fill;
        UiKit.Place(slider, new Vector2(0f, 1f), fromTopLeft, new Vector2(260f, 24f));
        return slider;
    }

    private static void Counters(Transform parent, GameView view)
    {
        // May be null; the counters are then still built, but with no variable behind them.
        var data = GameData.api;
        view.btnAddCoin = Counter(parent, "Coins", UISprites.Coin, UITheme.Gold, data?.runtimePlayerCoin, new Vector2(150f, -160f));
        view.btnAddDiamond = Counter(parent, "Gems", UISprites.Gem, UITheme.GemColor, data?.runtimePlayerGem, new Vector2(370f, -160f));
        // Looked up once, here. If there is no QuestManager when Build runs, its two destinations
        // are not set and nothing in this class sets them later.
        var quests = Pg58.Quest.QuestManager.Instance;
        if (quests != null)
        {
            // Rewards paid in the game fly to these counters.
            quests.homeScene_GoldDes = view.btnAddCoin.transform;
            quests.homeScene_DiamondDes = view.btnAddDiamond.transform;
        }
    }

    /// <summary>
    /// Returns the plus button, not the pill. GameView gets it as the add button, and its transform
    /// is where the quest rewards land.
    /// </summary>
    private static Button Counter(Transform parent, string name, Sprite icon, Color colour, Vesk.Data.RuntimeIntVariableSO? variable, Vector2 position)
    {
        var pill = UIFactory.CreateImage(parent, name, UISprites.Pill, Glass);
        UiKit.Place(pill, new Vector2(0f, 1f), position, new Vector2(200f, 58f));
        var image = UIFactory.CreateIcon(pill.transform, "Icon", icon, colour, 44f);
        UiKit.Place(image, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(44f, 44f));
        var text = UiKit.Label(pill.transform, "Value", "0", UITheme.FontSizeBody + 2, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        UiKit.Place(text, UiKit.Centre, new Vector2(0f, 0f), new Vector2(100f, 44f));
        var plus = UIFactory.CreateIconButton(pill.transform, "Add", UISprites.Plus, UITheme.Success, 44f);
        UiKit.Place(plus, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(44f, 44f));
        // The component on the pill ties the variable to the text and the plus button; the "0"
        // given to the label above is just its starting text.
        var counter = pill.gameObject.AddComponent<RuntimeIntVariable>();
        counter.variableSO = variable;
        counter.variableTxt = text;
        counter.open_popupview = true;
        counter.btnClick = plus;
        return plus;
    }

    /// <summary>
    /// The two rewarded buttons stand under their counters: Heal at 150 below Coins, FreeGems at
    /// 370 below Gems. The counters end 189 units down and the buttons begin at 201.
    /// </summary>
    private static void RewardButtons(Transform parent, GameView view)
    {
        // No listener is added here; the button is just handed to GameView, unlike Heal, whose
        // click is wired below.
        view.btnAddDiamondAds = UiKit.IconLabelButton(parent, "FreeGems", UIIcons.AdPlay, "5 FREE", UITheme.GemColor, new Vector2(200f, 62f), out _, out _);
        UiKit.Place(view.btnAddDiamondAds, new Vector2(0f, 1f), new Vector2(370f, -232f), new Vector2(200f, 62f));
        view.btnHealAds = UiKit.IconLabelButton(parent, "Heal", UISprites.Heart, "Heal", UITheme.Danger, new Vector2(200f, 62f), out _, out _);
        UiKit.Place(view.btnHealAds, new Vector2(0f, 1f), new Vector2(150f, -232f), new Vector2(200f, 62f));
        view.btnHealAds.onClick.AddListener(view.ClickHealButton);
        // The heal is paid with a rewarded ad: the button wears the ad mark.
        var healAd = UIFactory.CreateIcon(view.btnHealAds.transform, "AdMarker", UIIcons.AdPlay, UITheme.Warning, 30f);
        UIFactory.Place(UIFactory.RectOf(healAd), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-8f, -8f), new Vector2(30f, 30f));
        // Built hidden with its listener already attached, so showing it later needs nothing more
        // than switching the object on.
        view.btnHealAds.gameObject.SetActive(false);
        var shop = UIFactory.CreateIconButton(parent, "Shop", UIIcons.ShopBag, UITheme.Warning, 84f);
        UiKit.Place(shop, new Vector2(0f, 1f), new Vector2(500f, -64f), new Vector2(84f, 84f));
        shop.onClick.AddListener(() => PopupView.ShowPopupShop(0));
        var badge = UIFactory.CreateBadge(shop.transform, "Badge", "!");
        // JoinMovementSide searches for this component to fill btShop and picks by is_daily, which
        // is not set here. Removing it from the shop button would leave the movement side with its
        // former value.
        var state = shop.gameObject.AddComponent<DailyLoginState>();
        state.dailyLoginState = badge.gameObject;
        // The badge starts hidden, and DailyLoginState holds the reference needed to show it.
        badge.gameObject.SetActive(false);
        var costume = UIFactory.CreateIconButton(parent, "Costume", UIIcons.Shirt, UITheme.Accent, 84f);
        UiKit.Place(costume, new Vector2(0f, 1f), new Vector2(500f, -160f), new Vector2(84f, 84f));
        view.btnCostume = costume;
    }

    /// <summary>
    /// Makes one tab for each row of ItemTabs, in that order, and returns them for GameView;
    /// JoinMovementSide may later share the same list.
    /// </summary>
    private static List<ButtonTabItem> CategoryTabs(Transform parent)
    {
        var column = UIFactory.CreateUIObject("ItemTabs", parent);
        // Six tabs of 88 with five gaps of 8 take 568 of the 600 units. A seventh would need 664
        // and overrun the column, so the height or the sizes must change with the table.
        UiKit.Place(column, new Vector2(0f, 0.5f), new Vector2(64f, -110f), new Vector2(104f, 600f));
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8f;
        // With control of width and height off, the layout just stacks the buttons and each keeps
        // its own 88 units.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;
        var tabs = new List<ButtonTabItem>();
        foreach (var (caption, icon, types) in ItemTabs)
        {
            var button = UIFactory.CreateIconButton(column.transform, caption + "Tab", icon, Glass, 88f);
            var selection = UIFactory.CreateImage(button.transform, "Selection", UISprites.Ring, UITheme.Gold);
            // The ring lies over the button and reaches 4 units beyond it, so it must let clicks
            // through.
            selection.raycastTarget = false;
            UIFactory.Stretch(UIFactory.RectOf(selection), -4f);
            selection.gameObject.SetActive(false);
            var label = UiKit.Label(button.transform, "Caption", caption, 14, UITheme.TextPrimary, TextAnchor.MiddleCenter);
            UiKit.Place(label, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(100f, 20f));
            var tab = button.gameObject.AddComponent<ButtonTabItem>();
            // ToList makes a new list, so a change to one tab's types leaves the static table as
            // it was.
            tab.types = types.ToList();
            tab.selection = selection;
            tab.button = button;
            tabs.Add(tab);
        }
        return tabs;
    }

    private static void Crosshair(Transform parent, GameView view)
    {
        var cross = UIFactory.CreateIcon(parent, "Crosshair", UIIcons.Crosshair, new Color(1f, 1f, 1f, 0.85f), 48f);
        UiKit.Place(cross, UiKit.Centre, Vector2.Zero, new Vector2(48f, 48f));
        view.crossHair = cross;
        // What the next click on the world makes, just right of the crosshair.
        var selected = UiKit.Label(parent, "SpawnSelection", string.Empty, 18, UITheme.TextPrimary, TextAnchor.MiddleLeft);
        // Positions are for the centre of a box, so 210, half the width of 420, is added to put
        // the left edge 34 units right of the screen's centre. The crosshair's half width is 24,
        // which leaves a gap of 10.
        UiKit.Place(selected, UiKit.Centre, new Vector2(34f + 210f, 0f), new Vector2(420f, 30f));
        selected.fontStyle = FontStyle.Bold;
        selected.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.8f);
        // On the parent: the label hides itself, and a hidden object gets no updates.
        parent.gameObject.AddComponent<SpawnSelectionLabel>().label = selected;
    }

    /// <summary>The ring under the pointer while fire is held over the world.</summary>
    private static void TouchMarker(GameObject canvas)
    {
        // Stretched over the whole canvas, so the ring and its fill can be placed anywhere on it.
        // The fill, at 88 against 96, leaves a 4-unit rim inside the ring.
        var marker = UIFactory.CreateUIObject("TouchMarker", canvas.transform);
        UIFactory.Stretch(UIFactory.RectOf(marker));
        var follow = marker.AddComponent<KvBlock.FollowTouchTarget>();
        follow.mainCanvas = canvas.GetComponent<Canvas>();
        follow.followImage = UIFactory.CreateIcon(marker.transform, "Follow", UISprites.Ring, new Color(1f, 1f, 1f, 0.8f), 96f);
        follow.fillImage = UIFactory.CreateIcon(marker.transform, "Fill", UISprites.Circle, new Color(1f, 0.85f, 0.3f, 0.45f), 88f);
    }

    /// <summary>
    /// Both controls start hidden and are handed to GameView, the first as a button, the second as
    /// a group object.
    /// </summary>
    private static void EquipButtons(Transform parent, GameView view)
    {
        var equip = UiKit.IconLabelButton(parent, "EquipItem", UIIcons.Ride, "Take", UITheme.Success, new Vector2(170f, 64f), out _, out _);
        // The pivot is the middle of the bottom edge, so a position set on this button says where
        // its lower edge goes, and the button rises 64 units above it.
        UIFactory.Place(UIFactory.RectOf(equip), UiKit.Centre, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(170f, 64f));
        equip.gameObject.SetActive(false);
        KeyCaption(equip.transform, "equip");
        view.btnEquipItem = equip;
        var attack = UIFactory.CreateUIObject("AttackMode", parent);
        UiKit.Place(attack, new Vector2(1f, 0.5f), new Vector2(-90f, 60f), new Vector2(120f, 120f));
        var unequip = UIFactory.CreateIconButton(attack.transform, "Unequip", UIIcons.Drop, UITheme.Danger, 96f);
        // The inset of 12 on each side of the 120-unit group gives back the 96 units the button
        // was made with.
        UIFactory.Stretch(UIFactory.RectOf(unequip), 12f);
        unequip.onClick.AddListener(view.OnClickUnequip);
        // Switches off the whole group, so the unequip button appears and disappears with it.
        attack.SetActive(false);
        view.groupAttackMode = attack;
    }

    /// <summary>The designers' test panel, reachable only in the test build.</summary>
    private static void TestPanel(Transform parent, GameView view)
    {
        // GameView gets both the toggle and the panel. This method builds them without looking at
        // the kind of build and leaves both active.
        view.togTest = UIFactory.CreateToggle(parent, "TestToggle", "Test", false);
        // Top centre, left of the controls hint: the left edge holds the item tabs and their captions.
        UiKit.Place(view.togTest, new Vector2(0.5f, 1f), new Vector2(-220f, -34f), new Vector2(140f, 44f));
        view.togTest.onValueChanged.AddListener(_ => view.OnClickTest());
        var panel = UIFactory.CreatePanel(parent, "TestPanel", UiKit.Card);
        // Spans 150 to 570 from the left and 290 to 650 from the bottom, which keeps it right of
        // the item tabs, whose column ends at 116.
        UiKit.Place(panel, new Vector2(0f, 0f), new Vector2(360f, 470f), new Vector2(420f, 360f));
        var column = UIFactory.CreateUIObject("Rows", panel.transform);
        UIFactory.Stretch(UIFactory.RectOf(column), 16f);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6f;
        // Rows keep the heights set on them. Five toggles of 40, the camera button of 44 and five
        // gaps of 6 make 274 of the 328 units inside the padding, so one more row still fits.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        TestRow(column.transform, "HUD", true, view.OnTurnOnOffHUD);
        TestRow(column.transform, "Music", true, view.OnTurnOnOffMusic);
        TestRow(column.transform, "Day", true, view.OnTurnOnOffDayNight);
        TestRow(column.transform, "Weather", false, view.OnTurnOnOffWeather);
        // This handler takes no toggle, so the argument is dropped and the method runs on a change
        // in either direction.
        TestRow(column.transform, "Stop monsters", false, _ => view.OnStopSpawnMonster());
        var camera = UIFactory.CreateButton(column.transform, "Camera", "Camera", UITheme.Accent, view.OnChangeCamera);
        UIFactory.RectOf(camera).sizeDelta = new Vector2(0f, 44f);
        view.panelTest = panel.gameObject;
    }

    /// <summary>
    /// The starting state is given when the toggle is made, before the listener is attached, so
    /// building the panel does not run the handler. The handler gets the toggle itself and can read
    /// the new state from it.
    /// </summary>
    private static void TestRow(Transform parent, string label, bool on, Action<Toggle> handler)
    {
        var toggle = UIFactory.CreateToggle(parent, label, label, on);
        UIFactory.RectOf(toggle).sizeDelta = new Vector2(0f, 40f);
        toggle.onValueChanged.AddListener(_ => handler(toggle));
    }

    /// <summary>The hotbar along the bottom and the block list over the play.</summary>
    private static void Inventory(Transform parent)
    {
        // Anchored and pivoted at the bottom centre, so the bar stays in the middle of the lower
        // edge. The 200 units beyond the slots leave 92 on each side of the strip, where the
        // left-hand buttons stand.
        var bar = UIFactory.CreateUIObject("Hotbar", parent);
        var barRect = UIFactory.Place(UIFactory.RectOf(bar), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(HotbarSlots * 96f + 200f, 150f));
        var inventory = bar.AddComponent<InventoryView>();
        var strip = UIFactory.CreatePanel(bar.transform, "Strip", Glass, shadow: false);
        UiKit.Place(strip, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(HotbarSlots * 96f + 16f, 108f));
        for (var i = 0; i < HotbarSlots; i++)
        {
            // The slot is a block cell made at 120 units and then set to 88. Its picture is
            // stretched with an inset of 12, so it shrinks along to 64.
            var slot = Templates.Load(BlockCellPath)!.Instantiate(null, null, strip.transform, false);
            // Centres are 96 apart, leaving 8 between slots. The first starts at 12 and the ninth,
            // centred at 824, ends at 868, which leaves the same 12 at the end of the 880-unit
            // strip.
            UiKit.Place(slot, new Vector2(0f, 0.5f), new Vector2(56f + i * 96f, 0f), new Vector2(88f, 88f));
            var key = UiKit.Label(slot.transform, "Key", InventoryView.KeyHint(i), 14, UITheme.TextSecondary, TextAnchor.UpperLeft);
            UiKit.Place(key, new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(24f, 20f));
            var view = slot.GetComponent<ItemView>()!;
            view.SetDataEmpty();
            // Added in slot order, so the index in itemViews is the same one that chose the key
            // hint.
            inventory.itemViews.Add(view);
        }
        var list = UIFactory.CreateIconButton(bar.transform, "BlockListButton", UIIcons.BlockList, UITheme.Accent, 84f);
        // Centred 160 up, the button begins at 118, just above the strip's top at 116, and rises
        // out of the 150-unit bar.
        UiKit.Place(list, new Vector2(0f, 0f), new Vector2(50f, 160f), new Vector2(84f, 84f));
        list.onClick.AddListener(inventory.OnClickOpenInventory);
        // The index -1 asks for the hint of the block list itself; the slots use 0 to 8.
        var listKey = UiKit.Label(list.transform, "Key", InventoryView.KeyHint(-1), 14, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UiKit.Place(listKey, new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(80f, 20f));
        inventory.btnShowHide = UIFactory.CreateIconButton(bar.transform, "ShowHide", UISprites.ArrowDown, Glass, 56f);
        UiKit.Place(inventory.btnShowHide, new Vector2(0f, 0f), new Vector2(50f, 62f), new Vector2(56f, 56f));
        // Relies on the icon button having a child named "Icon". The result is not tested, so
        // renaming that child would make Build throw here.
        inventory.arrow = UIFactory.RectOf(inventory.btnShowHide.transform.Find("Icon")!.gameObject);
        _ = barRect;
        inventory.itemTemplate = Templates.Load(NamedBlockCellPath);
        // Comes last because it fills further fields of the same InventoryView: the title, the
        // tabs, the cell container and the popup object.
        BlockList(parent, inventory);
    }

    /// <summary>
    /// Builds the list once and leaves it hidden. InventoryView gets the root to show and hide, and
    /// the grid's content object to hold the cells.
    /// </summary>
    private static void BlockList(Transform parent, InventoryView inventory)
    {
        var root = UIFactory.CreateUIObject("BlockList", parent);
        UIFactory.Stretch(UIFactory.RectOf(root));
        // Covers the whole safe area and is made before the card, so it dims the play but not the
        // card.
        var shade = UIFactory.CreateImage(root.transform, "Backdrop", null, UiKit.Backdrop);
        UIFactory.Stretch(UIFactory.RectOf(shade));
        var card = UIFactory.CreatePanel(root.transform, "Card", UiKit.Card);
        UiKit.Place(card, UiKit.Centre, Vector2.Zero, new Vector2(1500f, 860f));
        inventory.tileBlock = UiKit.Title(card.transform, "Title", "", UITheme.FontSizeTitle + 4);
        UiKit.Place(inventory.tileBlock, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(900f, 60f));
        var close = UIFactory.CreateIconButton(card.transform, "Close", UISprites.Close, UITheme.Danger, 64f);
        UiKit.Place(close, new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(64f, 64f));
        close.onClick.AddListener(inventory.OnClickCloseInventory);
        var tabs = UiKit.Row(card.transform, "Tabs", 12f, TextAnchor.MiddleCenter);
        UiKit.Place(tabs, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1400f, 72f));
        // The shared group ties the five tabs together so that choosing one releases the others.
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        string[] titles = { "Terrain", "Building", "Special", "Plants", "Decoration" };
        for (var i = 0; i < titles.Length; i++)
        {
            var toggle = UiKit.TabToggle(tabs.transform, titles[i] + "Tab", titles[i], new Vector2(240f, 64f));
            toggle.group = group;
            // Marks Terrain as chosen without raising the change event, so nothing reacts while
            // the list is still being built and rtContainer is not yet set.
            toggle.SetIsOnWithoutNotify(i == 0);
            // The heading for the tab is made from its caption: "Terrain" gives "Terrain blocks".
            // A new title therefore changes the tab's object name, caption and heading together.
            toggle.gameObject.AddComponent<SetDataItem>().tile = titles[i] + " blocks";
            // The tabs go in by the order of the titles, so Terrain is index 0 and Decoration
            // index 4; reordering the titles moves the indexes.
            inventory.lstToggleTab.Add(toggle);
        }
        var grid = UiKit.Grid(card.transform, "Blocks", new Vector2(120f, 120f), new Vector2(14f, 14f), out var content, 10);
        // The grid runs from 30 to 690 above the card's bottom. The tab row above it ends at 694,
        // so a taller grid would slide under the tabs.
        UiKit.Place(grid, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(1440f, 660f));
        inventory.rtContainer = content;
        inventory.popupInventory = root;
        root.SetActive(false);
    }

    /// <summary>A hotbar slot or block-list cell: the block's picture, its quantity (or countdown) and the selection frame.</summary>
    public static void BuildBlockCell(GameObject root)
    {
        // The size the cell has on its own; the hotbar overrides it with 88 after creating a slot.
        UIFactory.RectOf(root).sizeDelta = new Vector2(120f, 120f);
        var frame = root.AddComponent<Image>();
        frame.sprite = UISprites.Panel;
        frame.type = Image.Type.Sliced;
        frame.color = UiKit.Cell;
        var view = root.AddComponent<ItemView>();
        view.btnClick = root.AddComponent<Button>();
        // The background image is both the look of the cell and what the button tints. The picture
        // above it ignores raycasts so that clicks reach it.
        view.btnClick.targetGraphic = frame;
        view.btnClick.colors = UITheme.Tints;
        view.rawImageIcon = UIFactory.CreateUIObject("Icon", root.transform).AddComponent<RawImage>();
        UIFactory.Stretch(UIFactory.RectOf(view.rawImageIcon), 12f);
        view.rawImageIcon.raycastTarget = false;
        // The text colour has zero alpha, so this label is not visible. The key seen on a hotbar
        // slot is the separate "Key" label that Inventory adds.
        view.txtKeyCode = UiKit.Label(root.transform, "Title", "", 12, new Color(1f, 1f, 1f, 0f), TextAnchor.UpperCenter);
        UIFactory.Stretch(UIFactory.RectOf(view.txtKeyCode));
        // Made before the quantity, so it lies under it, shifted 2 right and 2 down. The two
        // labels are separate, so whoever changes the number has to write both.
        view.txtQuantityShadow = UiKit.Label(root.transform, "QuantityShadow", "", UITheme.FontSizeSmall, new Color(0f, 0f, 0f, 0.8f), TextAnchor.LowerRight);
        UIFactory.Stretch(UIFactory.RectOf(view.txtQuantityShadow), 8f).anchoredPosition = new Vector2(2f, -2f);
        view.txtQuantity = UiKit.Label(root.transform, "Quantity", "", UITheme.FontSizeSmall, UITheme.TextPrimary, TextAnchor.LowerRight);
        view.txtQuantity.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(view.txtQuantity), 8f);
        var border = UIFactory.CreateImage(root.transform, "Selected", UISprites.Frame, UITheme.Gold);
        border.raycastTarget = false;
        // The frame reaches 3 units beyond the cell on each side, which has to fit within the
        // gaps: 8 in the hotbar, 14 in the block list.
        UIFactory.Stretch(UIFactory.RectOf(border), -3f);
        border.gameObject.SetActive(false);
        view.selectedBorder = border.gameObject;
    }

    /// <summary>
    /// Starts from the plain cell, because that call adds the ItemView read on the next line. The
    /// name is added last, so it draws over the picture and the selection frame, and its outline
    /// keeps it readable on bright blocks.
    /// </summary>
    public static void BuildNamedBlockCell(GameObject root)
    {
        BuildBlockCell(root);
        var view = root.GetComponent<ItemView>()!;
        view.txtName = UiKit.Label(root.transform, "Name", "", 13, UITheme.TextPrimary, TextAnchor.UpperCenter);
        view.txtName.raycastTarget = false;
        view.txtName.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.85f);
        UIFactory.Stretch(UIFactory.RectOf(view.txtName), 4f);
    }
}
