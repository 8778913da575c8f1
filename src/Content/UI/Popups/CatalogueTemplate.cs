/*
 * Builds the model shop popup and the pieces repeated inside it. Build lays out the card, hands
 * each finished control to a field of ShopModelBuild, and loads the cell, tab and category
 * templates by path. BuildCell, BuildTab and BuildCategory each dress a bare root with its
 * component and the references that component needs. No catalogue data is read here, so captions
 * start blank and are left to the components. The order in which Build creates children matters,
 * because later siblings draw over earlier ones.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Content.Core;
using Vesk.UI.Building;

namespace Vesk.Content.UI.Popups;

/// <summary>The ready-made model catalogue: tabs, the category list, the model cells, and the 3D preview with its captions.</summary>
internal static class CatalogueTemplate
{
    public const string CellPath = "UI/Cells/Model";
    public const string TabPath = "UI/Cells/ModelTab";
    public const string CategoryPath = "UI/Cells/ModelCategory";

    public static void Build(GameObject root)
    {
        var shop = UiKit.Popup<ShopModelBuild>(root, "Build", new Vector2(1760f, 940f), out var card, out var close);
        shop.layerPopup = 0;
        shop.btnBack = close;
        shop.cellTemplate = Templates.Load(CellPath);
        shop.tabButtonTemplate = Templates.Load(TabPath);

        var tabs = UiKit.Row(card, "Tabs", 14f, TextAnchor.MiddleLeft);
        UiKit.Place(tabs, new Vector2(0f, 1f), new Vector2(560f, -130f), new Vector2(1000f, 76f));
        shop.contentTabButton = tabs.transform;

        // Three columns of 320 with two gaps of 18 take 996 of the 1040 units of width. The cell
        // size repeats the sizeDelta in BuildCell; change both together, or the fixed offsets
        // inside a cell no longer match its slot.
        shop.scrollRect = UiKit.Grid(card, "Models", new Vector2(320f, 300f), new Vector2(18f, 18f), out _, 3);
        UiKit.Place(shop.scrollRect, new Vector2(0f, 0f), new Vector2(560f, 400f), new Vector2(1040f, 720f));

        var previewFrame = UIFactory.CreatePanel(card, "PreviewFrame", UITheme.Hex(0x0B1220), shadow: false);
        // The frame ends above the model's name, which sits under it.
        UiKit.Place(previewFrame, new Vector2(1f, 1f), new Vector2(-330f, -385f), new Vector2(600f, 530f));
        // The 600 by 530 frame less an inset of 10 on each side leaves 580 by 510, the size asked
        // of the stage, so the picture is shown unscaled. Resize all three together.
        var stage = PreviewStage.Build(previewFrame.transform, new Vector2(580f, 510f), 26f, 6f, PreviewStageSettings.Interface, out var image, out _);
        UIFactory.Stretch(UIFactory.RectOf(image), 10f);
        shop.containerModel = stage;
        // The spin goes on the container, so whatever model is parented under it turns without a
        // script of its own.
        stage.gameObject.AddComponent<Spin>();

        var captions = UIFactory.CreateUIObject("Captions", card);
        UiKit.Place(captions, new Vector2(1f, 0f), new Vector2(-330f, 230f), new Vector2(600f, 100f));
        var preview = captions.AddComponent<PreviewModelUI>();
        preview.nameTxt = UiKit.Title(captions.transform, "Name", "", UITheme.FontSizeTitle);
        UiKit.Place(preview.nameTxt, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(600f, 50f));
        preview.numberBlockTxt = UiKit.Label(captions.transform, "Blocks", "", UITheme.FontSizeBody + 2, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(preview.numberBlockTxt, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(600f, 40f));
        preview.icon = UIFactory.CreateUIObject("Picture", captions.transform).AddComponent<RawImage>();
        shop.preview = preview;

        shop.btnBuy = UiKit.IconLabelButton(card, "Build", UIIcons.Build, "Build", UITheme.Success, new Vector2(360f, 96f), out _, out _);
        UiKit.Place(shop.btnBuy, new Vector2(1f, 0f), new Vector2(-330f, 110f), new Vector2(360f, 96f));

        // The category list slides down from under its label.
        var label = UIFactory.CreateButton(card, "Category", "", UiKit.Cell);
        UiKit.Place(label, new Vector2(1f, 1f), new Vector2(-330f, -50f), new Vector2(420f, 64f));
        var drop = label.gameObject.AddComponent<DropdownCategoryModelBuild>();
        // The button's own caption doubles as the display of the chosen category. Passing true
        // finds the Text even while its object is inactive.
        drop.nameItemChoose = label.GetComponentInChildren<Text>(true);
        var mask = UIFactory.CreateUIObject("ListMask", card);
        // The mask is made after the preview frame so that the open list draws over it. With
        // offsets read as centres, the mask spans 90 to 510 below the card's top and the frame 120
        // to 650; the label ends at 82, just above the mask.
        UiKit.Place(mask, new Vector2(1f, 1f), new Vector2(-330f, -300f), new Vector2(420f, 420f));
        mask.AddComponent<RectMask2D>();
        var list = UIFactory.CreatePanel(mask.transform, "List", UiKit.Card, shadow: false);
        // A top anchor with zero offset lays the list exactly over the mask, which is its open
        // place. Moved up by its full height of 420 it is clipped completely.
        var listRect = UIFactory.Place(UIFactory.RectOf(list), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420f, 420f));
        var entries = UIFactory.CreateUIObject("Entries", list.transform);
        var entriesRect = UIFactory.Stretch(UIFactory.RectOf(entries), 8f);
        var column = entries.AddComponent<VerticalLayoutGroup>();
        column.spacing = 6f;
        // With height control off, each entry keeps the 56 set in BuildCategory. Six entries and
        // five gaps need 6 * 56 + 5 * 6 = 366 of the 404 units inside the inset.
        column.childControlHeight = false;
        column.childForceExpandHeight = false;
        drop.popupShow = listRect;
        drop.content = entriesRect;
        drop.entryTemplate = Templates.Load(CategoryPath);
        // The list's position serves as the open flag. Parked above the mask, say at Y = 420, a
        // click calls ShowPopup; at Y = 0 it calls HidePopup. The margin of 1 lets a slide that
        // stops a fraction off zero still count as open.
        label.onClick.AddListener(() =>
        {
            if (listRect.anchoredPosition.Y > 1f)
                drop.ShowPopup();
            else
                drop.HidePopup();
        });
        shop.drop = drop;
    }

    public static void BuildCell(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(320f, 300f);
        var frame = root.AddComponent<Image>();
        frame.sprite = UISprites.Panel;
        frame.type = Image.Type.Sliced;
        frame.color = UiKit.Cell;
        var cell = root.AddComponent<ItemBuildUI>();
        cell.button = root.AddComponent<Button>();
        cell.button.targetGraphic = frame;
        cell.button.colors = UITheme.Tints;
        var selection = UIFactory.CreateImage(root.transform, "Selection", UISprites.Frame, UITheme.Gold);
        // The ring reaches 4 units past the cell. With raycasts on, that rim would catch clicks
        // too and pass them up to the cell's button.
        selection.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(selection), -4f);
        cell.selectObject = selection.gameObject;
        cell.iconImage = UIFactory.CreateImage(root.transform, "Picture", UIIcons.Build, UITheme.TextSecondary);
        cell.iconImage.preserveAspect = true;
        cell.iconImage.raycastTarget = false;
        UiKit.Place(cell.iconImage, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(150f, 130f));
        cell.nameTxt = UiKit.Title(root.transform, "Name", "", UITheme.FontSizeBody + 2);
        UiKit.Place(cell.nameTxt, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(300f, 40f));
        cell.txtLevelActive = UiKit.Label(root.transform, "Level", "", UITheme.FontSizeSmall, UITheme.Gold, TextAnchor.MiddleLeft);
        UiKit.Place(cell.txtLevelActive, new Vector2(0f, 1f), new Vector2(64f, -24f), new Vector2(100f, 30f));
        // Icon and text of one reward share an index in the two lists, so they must be added in
        // step. Slots are 100 apart: for i = 2 the icon sits at 240 and the text at 296. The lists
        // have to exist on ItemBuildUI already, as nothing here creates them.
        for (var i = 0; i < 3; i++)
        {
            var icon = UIFactory.CreateIcon(root.transform, "RewardIcon" + i, UISprites.Coin, Color.white, 34f);
            UiKit.Place(icon, new Vector2(0f, 0f), new Vector2(40f + i * 100f, 44f), new Vector2(34f, 34f));
            var text = UiKit.Label(root.transform, "Reward" + i, "", UITheme.FontSizeSmall, UITheme.TextPrimary);
            UiKit.Place(text, new Vector2(0f, 0f), new Vector2(96f + i * 100f, 44f), new Vector2(70f, 30f));
            cell.lstIconReward.Add(icon);
            cell.lstTxtReward.Add(text);
        }
        cell.tagNew = UiKit.NewTag(root.transform);
    }

    public static void BuildTab(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(260f, 72f);
        var image = root.AddComponent<Image>();
        // The tab starts on the same sprite as spriteUnselect, so it looks unselected until the
        // sprite is swapped through img.
        image.sprite = UISprites.Frame;
        image.type = Image.Type.Sliced;
        image.color = UITheme.Accent;
        var tab = root.AddComponent<ButtonTabInModelBuild>();
        tab.img = image;
        tab.spriteSelect = UISprites.Button;
        tab.spriteUnselect = UISprites.Frame;
        tab.button = root.AddComponent<Button>();
        tab.button.targetGraphic = image;
        tab.button.colors = UITheme.Tints;
        tab.nameTab = UiKit.Title(root.transform, "Label", "", UITheme.FontSizeBody + 2);
        UIFactory.Stretch(UIFactory.RectOf(tab.nameTab));
    }

    public static void BuildCategory(GameObject root)
    {
        // The dropdown's column does not control heights, so this 56 sets the line height of the
        // list. The width of 400 fits the 404 left inside the list's inset.
        UIFactory.RectOf(root).sizeDelta = new Vector2(400f, 56f);
        var image = root.AddComponent<Image>();
        image.sprite = UISprites.Button;
        image.type = Image.Type.Sliced;
        image.color = UiKit.Cell;
        var entry = root.AddComponent<ItemCategoryModel>();
        entry.button = root.AddComponent<Button>();
        entry.button.targetGraphic = image;
        entry.button.colors = UITheme.Tints;
        entry.nameTxt = UiKit.Label(root.transform, "Label", "", UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UIFactory.Stretch(UIFactory.RectOf(entry.nameTxt));
    }

    /// <summary>Turns the preview model slowly so every side shows.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time makes this 20 degrees a second at any frame rate, a full turn
        /// in 18 seconds. Unscaled time keeps the model turning when the game's time scale is zero.
        /// </summary>
        protected override void Update() => transform.Rotate(0f, 20f * Time.unscaledDeltaTime, 0f);
    }
}
