/*
 * Assembles the character popup, the costume tab bar and the costume cell, and hands their
 * controls to the components that run them. Build makes the card with its preview, profile fields
 * and a hidden editor, then returns the panel; for the costumes it leaves an empty container and a
 * template, not finished tabs. BuildTabs sets a row of tabs over one grid and gives each the same
 * cell template, and BuildCell dresses such a cell. Nothing here reads the player's profile. Later
 * siblings draw on top, so creation order is part of the layout.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Helper;
using Vesk.UI;
using Vesk.UI.Tabs;

namespace Vesk.Content.UI.Popups;

/// <summary>The character screens: the popup with its profile editor, the creation panel, the costume tabs and cells.</summary>
internal static class CharacterTemplate
{
    public const string CostumeTabsPath = "UI/CostumeTabs";
    public const string CostumeCellPath = "UI/Cells/Costume";

    /// <summary>
    /// The order of this array is the order of the tabs, since BuildTabs adds one button to the row
    /// per entry. A costume kind missing here gets no tab.
    /// </summary>
    private static readonly (Fashion_type type, Sprite icon)[] Tabs =
    {
        (Fashion_type.Hat, UIIcons.Hat), (Fashion_type.Face, UIIcons.Face), (Fashion_type.Hair, UIIcons.Hair),
        (Fashion_type.Trouser, UIIcons.Trouser), (Fashion_type.Shirt, UIIcons.Shirt), (Fashion_type.Backpack, UIIcons.Backpack),
        (Fashion_type.Boots, UIIcons.Boot),
    };

    public static CharacterCustomPanel Build(GameObject root)
    {
        var panel = UiKit.Popup<CharacterCustomPanel>(root, "Character", new Vector2(1760f, 940f), out var card, out var close);
        panel.layerPopup = 0;
        panel.btnBack = close;
        // Both genders share one pair of sprites. GenderButton starts its buttons on Frame, the
        // unselected one, so neither looks chosen until the panel applies a gender.
        panel.spriteSelectMale = panel.spriteSelectFemale = UISprites.Button;
        panel.spriteUnSelectMale = panel.spriteUnSelectFemale = UISprites.Frame;

        // The preview on the left, with the profile under it.
        var stage = PreviewStage.Build(card, new Vector2(520f, 600f), 5f, 1.1f, PreviewStageSettings.Interface, out var image, out var camera);
        UiKit.Place(image, new Vector2(0f, 1f), new Vector2(300f, -400f), new Vector2(520f, 600f));
        var preview = stage.gameObject.AddComponent<PreviewCharacterFashion>();
        preview.container = stage;
        panel.previewCharacter = preview;
        // The drag handler sits on the flat picture because that is what the pointer hits, not the
        // 3D model. It is given the stage and camera transforms to work on.
        var drag = image.gameObject.AddComponent<RotatePreviewCharacter>();
        drag.characterTransform = stage;
        drag.cameraTransform = camera.transform;

        panel.playerNameInputField = UIFactory.CreateInputField(card, "Name", "Name");
        // The same constant limits the editor's name field below and the one in CreationTemplate,
        // so a name that fits one field fits the others.
        panel.playerNameInputField.characterLimit = SaveNameCharacter.MaxNameLength;
        UiKit.Place(panel.playerNameInputField, new Vector2(0f, 0f), new Vector2(250f, 190f), new Vector2(380f, 64f));
        InputLimitCounter.Attach(panel.playerNameInputField);
        panel.editName = UIFactory.CreateIconButton(card, "EditName", UIIcons.Pencil, UITheme.Accent, 64f);
        UiKit.Place(panel.editName, new Vector2(0f, 0f), new Vector2(490f, 190f), new Vector2(64f, 64f));
        panel.playerIdInputField = UIFactory.CreateInputField(card, "Id", "Id");
        UiKit.Place(panel.playerIdInputField, new Vector2(0f, 0f), new Vector2(250f, 110f), new Vector2(380f, 56f));
        panel.txtLevel = UiKit.Title(card, "Level", "Lv 1", UITheme.FontSizeTitle - 4, UITheme.Gold);
        UiKit.Place(panel.txtLevel, new Vector2(0f, 0f), new Vector2(500f, 110f), new Vector2(140f, 56f));
        // Despite the suffix, these two sit on the card itself, while the editor's pair goes to
        // MaleButton and FemaleButton. For the name fields it is the other way round:
        // playerNameInputFieldPopup is the one in the editor.
        panel.MaleButtonPopup = GenderButton(card, "Male", new Vector2(130f, 50f));
        panel.FemaleButtonPopup = GenderButton(card, "Female", new Vector2(370f, 50f));
        panel.btnSettings = UIFactory.CreateIconButton(card, "Settings", UISprites.Gear, UITheme.PanelRaised, 64f);
        UiKit.Place(panel.btnSettings, new Vector2(1f, 1f), new Vector2(-100f, -18f), new Vector2(64f, 64f));

        var tabs = UIFactory.CreateUIObject("Costumes", card);
        // BuildTabs stretches its root to the parent, so this rectangle sets the size of the tab
        // bar and its grid. CreationTemplate gives its container the same 1080 by 760.
        panel.rtContainer = UiKit.Place(tabs, new Vector2(1f, 0.5f), new Vector2(-560f, -40f), new Vector2(1080f, 760f));
        panel.costumeTableTemplate = Templates.Load(CostumeTabsPath);

        // The profile editor over the popup.
        var shade = UIFactory.CreateImage(card, "ShadowChange", null, UiKit.Backdrop);
        // The shade is made after the card's controls and before the editor, so it covers the
        // former and stays under the latter. Shade and editor start inactive and are handed over
        // as separate objects, so showing the editor on its shade takes two switches.
        UIFactory.Stretch(UIFactory.RectOf(shade));
        shade.gameObject.SetActive(false);
        panel.shadowChange = shade.gameObject;
        var editor = UIFactory.CreatePanel(card, "EditProfile", UiKit.Card);
        UiKit.Place(editor, UiKit.Centre, Vector2.Zero, new Vector2(760f, 520f));
        editor.gameObject.SetActive(false);
        panel.popupEditProfile = editor.gameObject;
        var title = UiKit.Title(editor.transform, "Title", "Edit profile", UITheme.FontSizeTitle);
        UiKit.Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 60f));
        panel.playerNameInputFieldPopup = UIFactory.CreateInputField(editor.transform, "Name", "Name");
        panel.playerNameInputFieldPopup.characterLimit = SaveNameCharacter.MaxNameLength;
        UiKit.Place(panel.playerNameInputFieldPopup, UiKit.Centre, new Vector2(0f, 80f), new Vector2(520f, 70f));
        InputLimitCounter.Attach(panel.playerNameInputFieldPopup);
        panel.MaleButton = GenderButton(editor.transform, "Male", new Vector2(-140f, -30f), centred: true);
        panel.FemaleButton = GenderButton(editor.transform, "Female", new Vector2(140f, -30f), centred: true);
        var note = UiKit.Label(editor.transform, "Note", "Changing gender puts on that gender's default costume", UITheme.FontSizeSmall, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(note, UiKit.Centre, new Vector2(0f, -110f), new Vector2(680f, 34f));
        // The icon is taken out as well because the panel holds two sprites for it: the check it
        // starts with, and the ad symbol in spriteApplyAd.
        panel.btnEditProfile = UiKit.IconLabelButton(editor.transform, "Apply", UISprites.Check, "Apply", UITheme.Success, new Vector2(280f, 84f), out _, out var applyIcon);
        panel.applyIcon = applyIcon;
        panel.spriteApply = UISprites.Check;
        panel.spriteApplyAd = UIIcons.AdPlay;
        UiKit.Place(panel.btnEditProfile, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(280f, 84f));
        panel.btnClosePopup = UIFactory.CreateIconButton(editor.transform, "Close", UISprites.Close, UITheme.Danger, 56f);
        UiKit.Place(panel.btnClosePopup, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(56f, 56f));
        return panel;
    }

    /// <summary>
    /// Makes one gender button for the card or the editor. The centred flag picks the anchor, so
    /// position counts from the parent's middle or from its bottom left corner: (-140, -30) lies
    /// left of the editor's middle, (130, 50) lies in from the card's corner. The object takes its
    /// name from the label, so Male gives MaleButton.
    /// </summary>
    private static Button GenderButton(Transform parent, string label, Vector2 position, bool centred = false)
    {
        var button = UIFactory.CreateButton(parent, label + "Button", label, UITheme.Accent);
        var image = button.targetGraphic as Image;
        // The cast gives null when the target graphic is not an Image; the button then keeps the
        // look CreateButton gave it.
        if (image != null)
        {
            image.sprite = UISprites.Frame;
            image.type = Image.Type.Sliced;
        }
        var anchor = centred ? UiKit.Centre : new Vector2(0f, 0f);
        UiKit.Place(button, anchor, position, new Vector2(220f, 68f));
        return button;
    }

    /// <summary>The costume tab bar: one tab per costume kind over one shared grid.</summary>
    public static void BuildTabs(GameObject root)
    {
        // Fills whatever container it is put in, but the offsets below are made for a height of
        // 760. There the row ends 98 below the top and the grid starts at 125; in a container more
        // than 27 units shorter the two would overlap.
        UIFactory.Stretch(UIFactory.RectOf(root));
        var row = UiKit.Row(root.transform, "TabButtons", 12f, TextAnchor.MiddleLeft);
        UiKit.Place(row, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1060f, 96f));
        // Five columns of 190 and four gaps of 16 take 1014 of the 1060 units. The cell size has
        // to match the sizeDelta in BuildCell.
        var grid = UiKit.Grid(root.transform, "Grid", new Vector2(190f, 230f), new Vector2(16f, 16f), out var content, 5);
        UiKit.Place(grid, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(1060f, 630f));
        var bar = root.AddComponent<TabsUIHorizontal>();
        bar.parentBtns = row.transform;
        // The bar gets one content object for the whole row, so there is no page per tab to show
        // and hide.
        bar.singleContent = grid.gameObject;
        var cell = Templates.Load(CostumeCellPath);
        foreach (var (type, icon) in Tabs)
        {
            var button = UIFactory.CreateIconButton(row.transform, type + "Tab", icon, UITheme.Accent, 96f);
            var tab = button.gameObject.AddComponent<TabButtonUI>();
            tab.uiButton = button;
            tab.uiImage = button.targetGraphic as Image;
            tab.selectBoxSprite = UISprites.Circle;
            tab.unselectBoxSprite = UISprites.Ring;
            tab.tagNew = UiKit.NewTag(button.transform);
            // Each tab carries its own ItemCostume, told apart by tabId. Content and cell template
            // are shared, so cells left in the grid by one tab would also be seen under the next.
            var costumes = button.gameObject.AddComponent<ItemCostume>();
            costumes.tabId = type;
            costumes.cellTemplate = cell;
            costumes.content = content;
        }
    }

    /// <summary>One costume cell: icon, caption, the lock panel with its price, the selection marks.</summary>
    public static void BuildCell(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(190f, 230f);
        var frame = root.AddComponent<Image>();
        frame.sprite = UISprites.Panel;
        frame.type = Image.Type.Sliced;
        frame.color = UiKit.Cell;
        var cell = root.AddComponent<CostumeItemView>();
        cell.btnClick = root.AddComponent<Button>();
        cell.btnClick.targetGraphic = frame;
        cell.btnClick.colors = UITheme.Tints;
        var selection = UIFactory.CreateImage(root.transform, "Selection", UISprites.Frame, UITheme.Gold);
        selection.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(selection), -4f);
        cell.itemSelection = selection.gameObject;
        cell.icon = UIFactory.CreateIcon(root.transform, "Icon", UIIcons.Shirt, Color.white, 120f);
        UiKit.Place(cell.icon, UiKit.Centre, new Vector2(0f, 20f), new Vector2(120f, 120f));
        cell.costumeName = UiKit.Label(root.transform, "Name", "", UITheme.FontSizeSmall, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UiKit.Place(cell.costumeName, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(180f, 30f));
        var mark = UIFactory.CreateIcon(root.transform, "Equipped", UISprites.Check, UITheme.Success, 40f);
        UiKit.Place(mark, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(40f, 40f));
        cell.markSelected = mark.gameObject;
        var locked = UIFactory.CreateImage(root.transform, "Locked", UISprites.Panel, new Color(0f, 0f, 0f, 0.55f));
        // The veil comes after the icon, name and equipped mark, so it darkens them, and before
        // the new tag, which stays bright. The price pill and padlock are its children, so
        // switching lockedPanel off hides them too.
        UIFactory.Stretch(UIFactory.RectOf(locked));
        // With raycasts off, the veil leaves clicks to the frame behind it, and a locked cell can
        // still be pressed.
        locked.raycastTarget = false;
        cell.lockedPanel = locked.gameObject;
        var pill = UIFactory.CreateImage(locked.transform, "Price", UISprites.Pill, UiKit.Card);
        UiKit.Place(pill, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(160f, 46f));
        cell.lockTypeIcon = UIFactory.CreateIcon(pill.transform, "LockIcon", UISprites.Coin, Color.white, 34f);
        UiKit.Place(cell.lockTypeIcon, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(34f, 34f));
        cell.unlockPrice = UiKit.Title(pill.transform, "Value", "", UITheme.FontSizeBody);
        UiKit.Place(cell.unlockPrice, UiKit.Centre, new Vector2(18f, 0f), new Vector2(100f, 40f));
        var padlock = UIFactory.CreateIcon(locked.transform, "Padlock", UISprites.Lock, UITheme.TextSecondary, 44f);
        UiKit.Place(padlock, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(44f, 44f));
        cell.tagNew = UiKit.NewTag(root.transform);
    }
}
