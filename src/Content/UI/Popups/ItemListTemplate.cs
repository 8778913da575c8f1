/*
 * Builds the item popup and the cell repeated in its grid. Build places the card to one side,
 * fills the fields of PopupItemCtr, and adds a place button whose ChangePosItem and the popup
 * refer to each other. BuildCell gives a root its ItemUIHandle and sends the button's click to it.
 */
using Engine;
using Engine.UI;
using Vesk.UI.Items;

namespace Vesk.Content.UI.Popups;

/// <summary>The item popup: a panel of catalogue cells beside the HUD's category tabs, and the place button.</summary>
internal static class ItemListTemplate
{
    public const string CellPath = "UI/Cells/Item";

    public static void Build(GameObject root)
    {
        // Over the play, not full screen: the world stays visible and the category tabs stay reachable.
        var popup = UiKit.Popup<PopupItemCtr>(root, "Items", new Vector2(1100f, 760f), out var card, out var close, dim: false);
        popup.layerPopup = 1;
        popup.block_touch_screen = true;
        // The close button is wired here and not handed to a field; without one, the line does
        // nothing.
        close?.onClick.AddListener(() => popup.Hide(false));
        // Moves the card off its default place: centred 760 from the left edge and 1100 wide, it
        // spans 210 to 1310 and leaves 210 units free on the left.
        UiKit.Place(card.gameObject, new Vector2(0f, 0.5f), new Vector2(760f, 20f), new Vector2(1100f, 760f));
        popup.popup = card.gameObject;
        popup.scrollView = UiKit.Grid(card, "Grid", new Vector2(190f, 190f), new Vector2(14f, 14f), out var content, 5);
        UiKit.Place(popup.scrollView, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(1060f, 560f));
        popup.content = content;
        popup.cellTemplate = Templates.Load(CellPath);
        var place = UiKit.IconLabelButton(card, "Place", UISprites.Check, "Place", UITheme.Success, new Vector2(320f, 84f), out _, out _);
        // The button straddles the card's lower edge, from 52 below to 32 above it, which keeps it
        // clear of the grid that starts at 40.
        UiKit.Place(place, new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(320f, 84f));
        var changePos = place.gameObject.AddComponent<ChangePosItem>();
        changePos.ctr = popup;
        popup.selected = changePos;
        // Hidden at first; the popup holds its ChangePosItem in selected and can show it from
        // there.
        place.gameObject.SetActive(false);
    }

    public static void BuildCell(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(190f, 190f);
        var cell = root.AddComponent<ItemUIHandle>();
        cell.selectImage = UISprites.Frame;
        cell.unselectImage = UISprites.Panel;
        cell.bg = root.AddComponent<Image>();
        // The background starts on the same sprite as unselectImage. Selection is shown by
        // swapping this sprite, so the cell needs no separate ring.
        cell.bg.sprite = UISprites.Panel;
        cell.bg.type = Image.Type.Sliced;
        cell.bg.color = UiKit.Cell;
        var button = root.AddComponent<Button>();
        button.targetGraphic = cell.bg;
        button.colors = UITheme.Tints;
        button.onClick.AddListener(cell.OnClick);
        var glow = UIFactory.CreateImage(root.transform, "Glow", UISprites.Glow, new Color(1f, 1f, 1f, 0.08f));
        glow.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(glow), 10f);
        cell.img = UIFactory.CreateImage(root.transform, "Icon", null, Color.white);
        cell.img.preserveAspect = true;
        cell.img.raycastTarget = false;
        // An inset of 22 leaves the icon 146 of the cell's 190 units, inside the glow, which is
        // inset by 10.
        UIFactory.Stretch(UIFactory.RectOf(cell.img), 22f);
        var ad = UIFactory.CreateIcon(root.transform, "LockAds", UIIcons.AdPlay, UITheme.Warning, 52f);
        UiKit.Place(ad, new Vector2(1f, 0f), new Vector2(-34f, 30f), new Vector2(52f, 52f));
        cell.lockAds = ad.gameObject;
        // The ad badge starts hidden, so a cell looks unlocked unless lockAds is switched on.
        ad.gameObject.SetActive(false);
        cell.tagNew = UiKit.NewTag(root.transform);
    }
}
