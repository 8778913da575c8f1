/*
 * Lays out two popups in code: the one for placing a building model and the one for finishing it.
 * Register stores a builder for each, and a builder gets the root object to fill. Both builders
 * add the popup component early, then create the controls, store those the popup works with in its
 * fields and wire the clicks to its methods, so the behaviour lives in the popup classes. Place
 * takes an anchor, a pivot, an offset and a size, with y pointing up; Caption, Pad and Labelled
 * wrap it for the repeated controls.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Content.World.Building;

/// <summary>
/// The layouts of the model placement popup and the finishing popup (1920 x 1080 reference),
/// registered under the paths the popup manager makes them from.
/// </summary>
public static class BuildingScreens
{
    /// <summary>
    /// Serves as both anchor and pivot, which makes an offset the distance between the parent's
    /// centre and the control's.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Card = UITheme.Hex(0x111827, 0.94f);

    /// <summary>
    /// Only stores the builders, so it has to run before either popup is asked for by its path.
    /// </summary>
    public static void Register()
    {
        Templates.Register(PopupTemplates.BuildingControl, new Template("PopupBuildingControl", BuildPlacement));
        Templates.Register(PopupTemplates.FinishBuilding, new Template("PopupFinishBuilding", BuildFinishing));
    }

    /// <summary>
    /// The placement screen: the whole screen is the drag area (the world stays in view), the nudge
    /// pad and the turn button on the right, the three choices along the bottom, the movement
    /// toggles top left.
    /// </summary>
    private static void BuildPlacement(GameObject root)
    {
        UIFactory.Stretch(UIFactory.RectOf(root));
        var group = root.AddComponent<CanvasGroup>();
        // The screen starts fully transparent; the popup holds this group and has to raise its
        // alpha before anything shows.
        group.alpha = 0f;
        // Added before the controls because their click handlers below refer to it.
        var popup = root.AddComponent<BuildingControlPopup>();
        popup.canvasPanel = group;
        popup.layerPopup = 0;
        popup.hide_banner_on_show = true;

        // Drawn first, so every control lies above it.
        var drag = UIFactory.CreateImage(root.transform, "DragArea", null, new Color(0f, 0f, 0f, 0f));
        UIFactory.Stretch(UIFactory.RectOf(drag));
        // The image is invisible and only gives the drag component an area as large as the screen.
        popup.move = drag.gameObject.AddComponent<MovePreviewModel>();

        var tip = UIFactory.CreateText(root.transform, "Tip", "Drag to move the model  ·  Esc cancels", UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        // The tip has no panel behind it, so the dark outline keeps it readable against a bright
        // world.
        tip.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.7f);
        UIFactory.Place(UIFactory.RectOf(tip), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(900f, 40f));

        // Nudge pad: x and z on the arrows, y on the two buttons beside them.
        var pad = UIFactory.CreatePanel(root.transform, "MovePad", Card);
        // Anchor and pivot are both the middle of the right edge: the pad's right side is 40 from
        // the screen's, its centre 40 above the middle. At the reference size it covers x 1460 to
        // 1880.
        UIFactory.Place(UIFactory.RectOf(pad), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 40f), new Vector2(420f, 380f));
        Caption(pad.transform, "Move", new Vector2(0f, 160f));
        // The arrows form a cross around (-60, 0), each 80 away from it. Being 76 wide, Left and
        // Right end 4 units short of the column Forward and Back stand in. Each click passes one
        // step, 1 or -1, along its axis.
        Pad(pad.transform, "Forward", UISprites.ArrowUp, new Vector2(-60f, 80f), () => popup.OnClickMoveZUpDown(1));
        Pad(pad.transform, "Back", UISprites.ArrowDown, new Vector2(-60f, -80f), () => popup.OnClickMoveZUpDown(-1));
        Pad(pad.transform, "Left", UISprites.ArrowLeft, new Vector2(-140f, 0f), () => popup.OnClickMoveLeftRight(-1));
        Pad(pad.transform, "Right", UISprites.ArrowRight, new Vector2(20f, 0f), () => popup.OnClickMoveLeftRight(1));
        // The height buttons stand to the right of the cross: Right ends at x = 20 + 38 = 58 and
        // these begin at 140 - 50 = 90.
        Labelled(pad.transform, "Raise", "Up", new Vector2(140f, 60f), new Vector2(100f, 64f), UITheme.AccentDark, () => popup.OnClickMoveUpDown(1));
        Labelled(pad.transform, "Lower", "Down", new Vector2(140f, -20f), new Vector2(100f, 64f), UITheme.AccentDark, () => popup.OnClickMoveUpDown(-1));
        // Spans y -178 to -122, between the lower edge of Back at -118 and the pad's own at -190,
        // so there is little room to enlarge it.
        Labelled(pad.transform, "Rotate", "Turn", new Vector2(0f, -150f), new Vector2(200f, 56f), UITheme.Warning, popup.OnClickRotateModel);

        // The three ways out, down the left side (the hotbar and the world's messages keep the bottom).
        var left = new Vector2(0f, 0.5f);
        // Anchored to the left edge but still placed by their centres: x 180 with a width of 300
        // runs from 30 to 330. The centres are 95 apart and the buttons 80 high, which leaves gaps
        // of 15.
        Labelled(root.transform, "BuildFull", "Build now", new Vector2(180f, 90f), new Vector2(300f, 80f), UITheme.Success, popup.OnClickBuildFull, left);
        Labelled(root.transform, "BuildWithHint", "Build block by block", new Vector2(180f, -5f), new Vector2(300f, 80f), UITheme.Accent, popup.OnClickBuildWithHint, left);
        Labelled(root.transform, "Cancel", "Cancel", new Vector2(180f, -100f), new Vector2(300f, 80f), UITheme.Danger, popup.OnClickCancel, left);

        // Movement toggles: run/walk always, the fly pad only while flying.
        var toggles = UIFactory.CreatePanel(root.transform, "Toggles", Card);
        UIFactory.Place(UIFactory.RectOf(toggles), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(260f, 150f));
        popup.toggleRunWalk = UIFactory.CreateToggle(toggles.transform, "ToggleRunWalk", "Always run", false);
        UIFactory.Place(UIFactory.RectOf(popup.toggleRunWalk), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(220f, 44f));
        // The toggle's new value is dropped; the true passed here is a constant, not its state.
        // The listener is attached after the toggle has its starting value, so creating it doesn't
        // call the popup.
        popup.toggleRunWalk.onValueChanged.AddListener(_ => popup.CheckButtonRunWalk(true));
        var fly = UIFactory.CreateUIObject("GroupFly", toggles.transform);
        UIFactory.Place(UIFactory.RectOf(fly), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -80f), new Vector2(220f, 44f));
        popup.groupfly = fly;
        popup.toggleFly = UIFactory.CreateToggle(fly.transform, "ToggleFly", "Flying", false);
        UIFactory.Stretch(UIFactory.RectOf(popup.toggleFly));
        // The toggle displays the flying state but can't be clicked.
        popup.toggleFly.interactable = false;
        // Hidden at the start; the toggle is a child of this group, so the popup shows or hides
        // both through groupfly.
        fly.SetActive(false);
    }

    /// <summary>The finishing card: a small panel at the top that leaves the world playable under it.</summary>
    private static void BuildFinishing(GameObject root)
    {
        var rt = UIFactory.RectOf(root);
        // The root itself is the size of the card, its top edge 24 below the screen's, so the
        // popup has no full-screen area like the drag area of the placement screen.
        UIFactory.Place(rt, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(620f, 240f));
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var popup = root.AddComponent<PopupFinishBuilding>();
        popup.canvasPanel = group;
        popup.layerPopup = 1;
        // The player goes on building while it shows.
        popup.block_btn_action = false;
        popup.block_btn_menu = false;
        popup.block_touch_screen = false;
        popup.hide_banner_on_show = false;

        var card = UIFactory.CreatePanel(root.transform, "Card", Card);
        UIFactory.Stretch(UIFactory.RectOf(card));
        popup.card = UIFactory.RectOf(card);
        // A second group besides the root's: fading this one leaves alone the "Not enough coins"
        // text, which is a child of the root and not of the card.
        popup.cardGroup = card.gameObject.AddComponent<CanvasGroup>();
        popup.nameHouse = UIFactory.CreateText(card.transform, "Name", "", UITheme.FontSizeTitle - 4, UITheme.TextPrimary, TextAnchor.MiddleLeft);
        popup.nameHouse.fontStyle = FontStyle.Bold;
        // Ends at x = 28 + 480 = 508, clear of the close button, which begins at 620 - 14 - 52 =
        // 554.
        UIFactory.Place(UIFactory.RectOf(popup.nameHouse), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -18f), new Vector2(480f, 48f));

        var close = UIFactory.CreateIconButton(card.transform, "Close", UISprites.Close, UITheme.PanelRaised, 52f);
        UIFactory.Place(UIFactory.RectOf(close), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(52f, 52f));
        close.onClick.AddListener(() => popup.Hide(false));

        popup.fillImage = UIFactory.CreateFillBar(card.transform, "Progress", UITheme.Success, 0f);
        // CreateFillBar returns the moving fill; its parent is the whole bar, and that is what
        // must be placed and what carries the count. The width of 564 is the card's 620 less 28 on
        // each side.
        var bar = (RectTransform)popup.fillImage.transform.parent!;
        UIFactory.Place(bar, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -80f), new Vector2(564f, 40f));
        popup.fillText = UIFactory.CreateText(bar, "Count", "0/0", UITheme.FontSizeBody, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        popup.fillText.fontStyle = FontStyle.Bold;
        UIFactory.Stretch(UIFactory.RectOf(popup.fillText));

        var finish = UIFactory.CreateButton(card.transform, "Finish", "", UITheme.Success, popup.ClickFinish);
        UIFactory.Place(UIFactory.RectOf(finish), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28f, 24f), new Vector2(330f, 72f));
        // Fetched before the price text is added to the same button, so the search can't return
        // the price instead. The true includes inactive children.
        var label = finish.GetComponentInChildren<Text>(true)!;
        label.text = "Finish for";
        label.alignment = TextAnchor.MiddleLeft;
        // Insets the label's left edge by 24, since its text is now aligned left.
        UIFactory.RectOf(label).offsetMin = new Vector2(24f, 0f);
        var coin = UIFactory.CreateIcon(finish.transform, "Coin", UISprites.Coin, Color.white, 40f);
        // Label, coin and price share the button in one row: the coin covers x 150 to 190, the
        // price 198 to 322, inside the button's 330. A longer label would run into the coin.
        UIFactory.Place(UIFactory.RectOf(coin), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(40f, 40f));
        popup.numberCointToFinishTxt = UIFactory.CreateText(finish.transform, "Price", "0", UITheme.FontSizeBody + 4, UITheme.Gold, TextAnchor.MiddleLeft);
        popup.numberCointToFinishTxt.fontStyle = FontStyle.Bold;
        UIFactory.Place(UIFactory.RectOf(popup.numberCointToFinishTxt), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(198f, 0f), new Vector2(124f, 56f));

        var abandon = UIFactory.CreateButton(card.transform, "Abandon", "Abandon", UITheme.Danger, popup.ClickCancel);
        // Placed from the card's lower right corner, it covers x 392 to 592, while the finish
        // button ends at 358.
        UIFactory.Place(UIFactory.RectOf(abandon), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28f, 24f), new Vector2(200f, 72f));

        var shortOf = UIFactory.CreateText(root.transform, "NotEnoughCoin", "Not enough coins", UITheme.FontSizeBody + 2, UITheme.Danger, TextAnchor.MiddleCenter);
        shortOf.fontStyle = FontStyle.Bold;
        shortOf.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.8f);
        // The anchor is the root's bottom edge and the pivot the text's top, so the message hangs
        // 8 units below the card.
        UIFactory.Place(UIFactory.RectOf(shortOf), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(560f, 40f));
        shortOf.gameObject.SetActive(false);
        // The popup gets the object rather than the text, because the message is switched on and
        // off as a whole and starts hidden.
        popup.notEnoughCoinText = shortOf.gameObject;
    }

    /// <summary>
    /// A heading centred on an offset from its parent's centre.
    /// </summary>
    private static void Caption(Transform parent, string text, Vector2 at)
    {
        var t = UIFactory.CreateText(parent, "Caption", text, UITheme.FontSizeBody, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UIFactory.Place(UIFactory.RectOf(t), Centre, Centre, at, new Vector2(300f, 36f));
    }

    /// <summary>
    /// A square icon button; the 76 given to the factory and the placed size must be kept equal.
    /// The offset is from the parent's centre to the button's.
    /// </summary>
    private static void Pad(Transform parent, string name, Sprite icon, Vector2 at, Action onClick)
    {
        var b = UIFactory.CreateIconButton(parent, name, icon, UITheme.PanelRaised, 76f);
        UIFactory.Place(UIFactory.RectOf(b), Centre, Centre, at, new Vector2(76f, 76f));
        b.onClick.AddListener(onClick);
    }

    /// <summary>
    /// The anchor picks the point of the parent to measure from, its centre if none is given. The
    /// pivot stays the button's centre either way, so the offset marks its middle and not an edge.
    /// </summary>
    private static void Labelled(Transform parent, string name, string label, Vector2 at, Vector2 size, Color color, Action onClick, Vector2? anchor = null)
    {
        var b = UIFactory.CreateButton(parent, name, label, color, onClick);
        var a = anchor ?? Centre;
        UIFactory.Place(UIFactory.RectOf(b), a, Centre, at, size);
    }
}
