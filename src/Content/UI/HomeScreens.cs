/*
 * Lays out the home scene's screens in code and stores the created controls in the fields of the
 * components that run them. WorldList fills a panel that already exists and loads the template for
 * its rows, while BuildWorldSlot puts the content of one such row on a given root. Character and
 * Shop create their panels through Hidden, and Creation takes the same steps itself; all three
 * return a panel whose object is inactive, so the caller decides when it appears.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Content.UI.Popups;
using Vesk.UI;

namespace Vesk.Content.UI;

/// <summary>The home scene's screens of the interface: the world list's body, the character popup, the shop and the creation panel.</summary>
public static class HomeScreens
{
    public const string WorldSlotPath = "UI/Cells/WorldSlot";

    /// <summary>The world list: the new-world row across the top, the slots, and go.</summary>
    public static void WorldList(SaveLoadCreativeMode worlds)
    {
        var panel = worlds.transform;
        var frame = UIFactory.CreatePanel(panel, "ListFrame", UiKit.Card);
        // The row, the scroll view and the play button are anchored to this frame, so moving it
        // moves them together; their offsets assume its 1400 by 700 size.
        UiKit.Place(frame, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(1400f, 700f));

        var newRow = UIFactory.CreatePanel(frame.transform, "NewWorld", UiKit.Cell, shadow: false);
        UiKit.Place(newRow, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1340f, 110f));
        worlds.WorldName = UIFactory.CreateInputField(newRow.transform, "WorldName", "World name");
        // The same limit as the rename field in BuildWorldSlot; change both together, or a name
        // accepted in one place will not fit in the other.
        worlds.WorldName.characterLimit = 24;
        UiKit.Place(worlds.WorldName, new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(460f, 70f));
        var pair = newRow.gameObject.AddComponent<ToggleTwoTypeSelect>();
        pair.firstToggle = UiKit.TabToggle(newRow.transform, "Village", "Village", new Vector2(180f, 70f));
        UiKit.Place(pair.firstToggle, new Vector2(0f, 0.5f), new Vector2(590f, 0f), new Vector2(180f, 70f));
        pair.secondToggle = UiKit.TabToggle(newRow.transform, "City", "City", new Vector2(180f, 70f));
        // Positions in this row are centres measured from its left edge: the name field covers 20
        // to 480, Village 500 to 680 and City 696 to 876. Create is anchored to the right and
        // starts at 1340 - 140 - 125 = 1075.
        UiKit.Place(pair.secondToggle, new Vector2(0f, 0.5f), new Vector2(786f, 0f), new Vector2(180f, 70f));
        pair.selectFirstToggleOnStart = true;
        // Shows Village as chosen from the beginning without raising the toggle's change event
        // while the screen is still being put together.
        pair.firstToggle.SetIsOnWithoutNotify(true);
        worlds.mapSelect = pair;
        worlds.btnCreate = UiKit.IconLabelButton(newRow.transform, "Create", UISprites.Plus, "Create", UITheme.Accent, new Vector2(250f, 76f), out _, out _);
        UiKit.Place(worlds.btnCreate, new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(250f, 76f));

        var scroll = UIFactory.CreateScrollView(frame.transform, "Slots", out var content, 14f);
        // Anchored to the frame's bottom, the list covers heights 100 to 560, just under the
        // new-world row, whose lower edge is at 700 - 70 - 55 = 575.
        UiKit.Place(scroll, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1340f, 460f));
        // The scroll view's content must carry a vertical layout group; without one the next line
        // throws.
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        column.childControlWidth = true;
        // Rows are stretched to the list's width here. BuildWorldSlot relies on it, since it gives
        // its root a width of 0.
        column.childForceExpandWidth = true;
        worlds.contentParent = content;
        worlds.slotTemplate = Templates.Load(WorldSlotPath);

        var icon = UIFactory.CreateIcon(frame.transform, "IconMap", UISprites.Home, UITheme.Success, 64f);
        UiKit.Place(icon, new Vector2(0.5f, 0f), new Vector2(-200f, 60f), new Vector2(64f, 64f));
        worlds.iconMap = icon.gameObject;
        worlds.btnGo = UiKit.IconLabelButton(frame.transform, "Go", UISprites.Play, "Play", UITheme.Success, new Vector2(320f, 96f), out _, out _);
        UiKit.Place(worlds.btnGo, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(320f, 96f));
        // Parented to the whole panel rather than the frame, so it keeps to the screen's corner
        // when the frame moves.
        worlds.btnSettings = UIFactory.CreateIconButton(panel, "Settings", UISprites.Gear, UITheme.PanelRaised, 84f);
        UiKit.Place(worlds.btnSettings, new Vector2(1f, 1f), new Vector2(-70f, -190f), new Vector2(84f, 84f));
        // A child of the create button, so it moves and hides with it. The object goes to
        // worlds.ads, which allows the marker to be switched separately.
        var ads = UIFactory.CreateIcon(worlds.btnCreate.transform, "AdMarker", UIIcons.AdPlay, UITheme.Warning, 40f);
        UiKit.Place(ads, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(40f, 40f));
        worlds.ads = ads.gameObject;
    }

    /// <summary>One world slot: name (renamed in place), creation date, pick, rename and delete.</summary>
    public static void BuildWorldSlot(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(0f, 120f);
        // Gives the same 120 as the size above, so the height holds whether or not the list's
        // layout group controls its children's heights.
        root.AddComponent<LayoutElement>().preferredHeight = 120f;
        var slot = root.AddComponent<MapDataUI>();
        var frame = root.AddComponent<Image>();
        frame.sprite = UISprites.Panel;
        frame.type = Image.Type.Sliced;
        frame.color = Color.white;
        slot.selectButton = root.AddComponent<Button>();
        // The button tints this outer image. The fill covers all but a 4-unit border of it, so
        // hovering and pressing show as a change in the rim and not across the whole row.
        slot.selectButton.targetGraphic = frame;
        slot.selectButton.colors = UITheme.Tints;
        var fill = UIFactory.CreateImage(root.transform, "Fill", UISprites.Panel, UiKit.Cell);
        fill.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(fill), 4f);

        // A slot has three looks: Locked, Unlocked with a world and Unlocked but empty. The last
        // two are children of this object, so switching it off hides both. Only Locked is turned
        // off at the end of this method, so WithWorld and Empty are both active until one is
        // chosen.
        var unlock = UIFactory.CreateUIObject("Unlocked", root.transform);
        UIFactory.Stretch(UIFactory.RectOf(unlock));
        slot.unlockMap = unlock;
        var withWorld = UIFactory.CreateUIObject("WithWorld", unlock.transform);
        UIFactory.Stretch(UIFactory.RectOf(withWorld));
        slot.showTextUnlock = withWorld;
        var mapIcon = UIFactory.CreateIcon(withWorld.transform, "Icon", UISprites.Home, UITheme.Accent, 64f);
        UiKit.Place(mapIcon, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(64f, 64f));
        slot.worldNameText = UiKit.Label(withWorld.transform, "Name", "", UITheme.FontSizeBody + 6);
        slot.worldNameText.fontStyle = FontStyle.Bold;
        UiKit.Place(slot.worldNameText, new Vector2(0f, 0.5f), new Vector2(420f, 16f), new Vector2(600f, 44f));
        slot.txtWorldName = UIFactory.CreateInputField(withWorld.transform, "Rename", "World name");
        slot.txtWorldName.characterLimit = 24;
        UiKit.Place(slot.txtWorldName, new Vector2(0f, 0.5f), new Vector2(420f, 16f), new Vector2(600f, 56f));
        // The rename field lies over the name label at the same centre, so it stays hidden until
        // renaming starts.
        slot.txtWorldName.gameObject.SetActive(false);
        // The event comes when the field is submitted and also when it loses focus. The check lets
        // it finish a rename only while one is in progress. The typed text is ignored here because
        // EndEditing takes no argument.
        slot.txtWorldName.onEndEdit.AddListener(_ =>
        {
            if (slot.isEditting)
                slot.EndEditing();
        });
        slot.createdDateText = UiKit.Label(withWorld.transform, "Created", "", UITheme.FontSizeSmall, UITheme.TextSecondary);
        UiKit.Place(slot.createdDateText, new Vector2(0f, 0.5f), new Vector2(420f, -28f), new Vector2(600f, 30f));
        slot.editButton = UIFactory.CreateIconButton(withWorld.transform, "Rename", UIIcons.Pencil, UITheme.PanelRaised, 72f);
        UiKit.Place(slot.editButton, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(72f, 72f));
        slot.deleteButton = UIFactory.CreateIconButton(withWorld.transform, "Delete", UIIcons.Trash, UITheme.Danger, 72f);
        UiKit.Place(slot.deleteButton, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(72f, 72f));
        var empty = UIFactory.CreateUIObject("Empty", unlock.transform);
        UIFactory.Stretch(UIFactory.RectOf(empty));
        slot.showTextDefault = empty;
        var plus = UIFactory.CreateIcon(empty.transform, "Plus", UISprites.Plus, UITheme.TextSecondary, 56f);
        UiKit.Place(plus, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(56f, 56f));
        var hint = UiKit.Label(empty.transform, "Hint", "Empty slot: create a world", UITheme.FontSizeBody + 2, UITheme.TextSecondary);
        UiKit.Place(hint, new Vector2(0f, 0.5f), new Vector2(420f, 0f), new Vector2(600f, 44f));

        // A sibling of Unlocked, not a child, so that either can be shown while the other is off.
        var locked = UIFactory.CreateUIObject("Locked", root.transform);
        UIFactory.Stretch(UIFactory.RectOf(locked));
        slot.lockMap = locked;
        var padlock = UIFactory.CreateIcon(locked.transform, "Padlock", UISprites.Lock, UITheme.TextSecondary, 56f);
        UiKit.Place(padlock, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(56f, 56f));
        var unlockHint = UiKit.Label(locked.transform, "Hint", "Watch an ad to unlock this slot", UITheme.FontSizeBody + 2, UITheme.TextSecondary);
        UiKit.Place(unlockHint, new Vector2(0f, 0.5f), new Vector2(420f, 0f), new Vector2(600f, 44f));
        locked.SetActive(false);
    }

    /// <summary>The home scene's character popup, hidden; the home controller shows it.</summary>
    public static CharacterCustomPanel Character(Transform root) => Hidden(root, "CharacterCustomPanel", CharacterTemplate.Build);

    /// <summary>The home scene's shop, hidden and registered; the home controller shows it.</summary>
    public static ShopPanel Shop(Transform root, out Button? costumes)
    {
        UiArt.WarmPictures();
        var shop = Hidden(root, "ShopPanel", ShopTemplate.Build);
        // Looks the button up by object names, so renaming Card or Costumes in the shop's template
        // gives null here instead of an error. The caller must allow for null and add its own
        // click handler, as the listeners set up by the template are removed next.
        costumes = shop.transform.Find("Card")?.Find("Costumes")?.GetComponent<Button>();
        // In the home scene the home controller switches to its own character panel.
        costumes?.onClick.RemoveAllListeners();
        // The panel starts inactive, so its own start-up (which registers it) waits for its first show.
        ShopPanel.api = shop;
        return shop;
    }

    /// <summary>The character creation panel (its start makes the user when the record has none).</summary>
    public static SaveNameCharacter Creation(Transform root)
    {
        var go = UIFactory.CreateUIObject("CreateCharacterPanel", root);
        var panel = CreationTemplate.Build(go);
        // Switched off before the method returns, so the panel's start, which makes the user,
        // waits until the object is first shown.
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The panel is built while its object is active and hidden only afterwards, so the build
    /// function must not count on being inactive. It has to return the panel component it added,
    /// which the caller gets back unchanged.
    /// </summary>
    private static T Hidden<T>(Transform root, string name, Func<GameObject, T> build) where T : UIPanel
    {
        var go = UIFactory.CreateUIObject(name, root);
        var panel = build(go);
        go.SetActive(false);
        return panel;
    }
}
