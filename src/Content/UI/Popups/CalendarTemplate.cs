/*
 * Builds the log-in calendar popup and the template of one of its day cells. Build makes the card,
 * two empty six-column rows and the two special days, and stores them in the DailyLoginPopup's
 * fields along with the cell template loaded by path. BuildDayCell fills a bare object with such a
 * cell and stores its pieces in a SetDataDailyLogin. Both kinds of day share CheckMark for the
 * claimed look, and neither gets a click listener here: the buttons are just handed over.
 */
using Engine;
using Engine.UI;
using Vesk.UI;
using Vesk.UI.Quest;

namespace Vesk.Content.UI.Popups;

/// <summary>The log-in calendar: two rows of six day cells, each closed by its special day (7 and 14).</summary>
internal static class CalendarTemplate
{
    public const string DayCellPath = "UI/Cells/CalendarDay";
    /// <summary>
    /// Used for the row's width, the grid's cells and the cell template alike, so a change here
    /// keeps the three in step; the row and special-day positions are separate numbers and must be
    /// adjusted by hand.
    /// </summary>
    private static readonly Vector2 CellSize = new(170f, 220f);
    private static readonly Vector2 SpecialSize = new(250f, 220f);

    public static void Build(GameObject root)
    {
        var popup = UiKit.Popup<DailyLoginPopup>(root, "Daily rewards", new Vector2(1520f, 660f), out var card, out var close);
        // Matches the index of "Layer1_Popups" in PopupLayers.Names.
        popup.layerPopup = 1;
        popup.closeButton = close;
        popup.dayCellTemplate = Templates.Load(DayCellPath);
        var hint = UiKit.Label(card, "Hint", "Come back every day: a new reward unlocks once the last one is claimed.", UITheme.FontSizeBody, UITheme.TextSecondary, TextAnchor.MiddleCenter);
        UiKit.Place(hint, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1300f, 36f));
        // The rows are 220 high and centred 240 apart, leaving 20 between them. The first begins
        // 130 below the card's top, 12 under the hint.
        popup.groupQuest1 = Row(card, "Week1", -240f);
        popup.groupQuest2 = Row(card, "Week2", -480f);
        // The out argument writes the check mark straight into the popup's field, while the button
        // comes back as the result. The y equals that of the row the day closes.
        popup.BtnDay7 = Special(card, "Day7", 7, -240f, out popup.checkMarkDay7);
        popup.BtnDay14 = Special(card, "Day14", 14, -480f, out popup.checkMarkDay14);
    }

    private static Transform Row(Transform card, string name, float y)
    {
        var go = UIFactory.CreateUIObject(name, card);
        // Six cells of 170 and five gaps of 14 make 1090. Shifted 150 left, the row ends 395 right
        // of the card's centre, and the special day begins at 435, so 40 units part them.
        UiKit.Place(go, new Vector2(0.5f, 1f), new Vector2(-150f, y), new Vector2(6 * CellSize.X + 5 * 14f, CellSize.Y));
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(14f, 14f);
        grid.childAlignment = TextAnchor.MiddleLeft;
        // The column count is fixed at six, so a seventh cell would wrap to a second line and run
        // below the row's own height.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 6;
        return go.transform;
    }

    /// <summary>
    /// The day number sets just the texts: 7 gives "Day 7" and "+ costume", 14 gives "Day 14" and,
    /// like any number but 7, "+ item".
    /// </summary>
    private static Button Special(Transform card, string name, int day, float y, out GameObject? checkMark)
    {
        var panel = UIFactory.CreatePanel(card, name, UITheme.Hex(0x78350F));
        UiKit.Place(panel, new Vector2(0.5f, 1f), new Vector2(560f, y), SpecialSize);
        var button = panel.gameObject.AddComponent<Button>();
        button.targetGraphic = panel;
        button.colors = UITheme.Tints;
        var glow = UIFactory.CreateImage(panel.transform, "Glow", UISprites.Glow, new Color(1f, 0.85f, 0.3f, 0.25f));
        glow.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(glow), 6f);
        var label = UiKit.Title(panel.transform, "Day", "Day " + day, UITheme.FontSizeTitle - 4, UITheme.Gold);
        UiKit.Place(label, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(220f, 44f));
        var chest = UIFactory.CreateImage(panel.transform, "Icon", UISpriteLibrary.Get("coin_chest"), Color.white);
        chest.preserveAspect = true;
        chest.raycastTarget = false;
        UiKit.Place(chest, UiKit.Centre, new Vector2(0f, -14f), new Vector2(130f, 110f));
        var prize = UiKit.Label(panel.transform, "Prize", day == 7 ? "+ costume" : "+ item", UITheme.FontSizeSmall, UITheme.TextPrimary, TextAnchor.MiddleCenter);
        UiKit.Place(prize, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 30f));
        // Made last, so its shade covers the chest and the texts.
        checkMark = CheckMark(panel.transform);
        return button;
    }

    /// <summary>
    /// Returns the shade, with the tick as its child, so one switch shows or hides both. It starts
    /// hidden and ignores raycasts, so a claimed day's button underneath can still be clicked.
    /// </summary>
    private static GameObject CheckMark(Transform parent)
    {
        var shade = UIFactory.CreateImage(parent, "Claimed", UISprites.Panel, new Color(0f, 0f, 0f, 0.55f));
        shade.type = Image.Type.Sliced;
        shade.raycastTarget = false;
        UIFactory.Stretch(UIFactory.RectOf(shade));
        var tick = UIFactory.CreateIcon(shade.transform, "Check", UISprites.Check, UITheme.Success, 96f);
        UiKit.Place(tick, UiKit.Centre, Vector2.Zero, new Vector2(96f, 96f));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    public static void BuildDayCell(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = CellSize;
        var cell = root.AddComponent<SetDataDailyLogin>();
        var frame = root.AddComponent<Image>();
        frame.sprite = UISprites.Panel;
        frame.type = Image.Type.Sliced;
        frame.color = UiKit.Cell;
        cell.boxDay = frame;
        var button = root.AddComponent<Button>();
        button.targetGraphic = frame;
        button.colors = UITheme.Tints;
        cell._button = button;
        var glow = UIFactory.CreateImage(root.transform, "Glow", UISprites.Frame, UITheme.Gold);
        glow.type = Image.Type.Sliced;
        glow.raycastTarget = false;
        // Reaches 4 units past the cell on each side, within the 14-unit gap to its neighbours.
        UIFactory.Stretch(UIFactory.RectOf(glow), -4f);
        cell._glowEffect = glow.gameObject;
        cell._day = UiKit.Title(root.transform, "Day", "Day 1", UITheme.FontSizeBody + 2);
        UiKit.Place(cell._day, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(160f, 36f));
        // Has no sprite yet; the aspect is preserved so that pictures of different shapes fit the
        // 100 by 90 box undistorted.
        cell._icon = UIFactory.CreateImage(root.transform, "Icon", null, Color.white);
        cell._icon.preserveAspect = true;
        cell._icon.raycastTarget = false;
        UiKit.Place(cell._icon, UiKit.Centre, new Vector2(0f, -4f), new Vector2(100f, 90f));
        cell._reward = UiKit.Title(root.transform, "Reward", "", UITheme.FontSizeBody + 2, UITheme.Gold);
        UiKit.Place(cell._reward, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(160f, 34f));
        var locked = UIFactory.CreateIcon(root.transform, "Locked", UISprites.Lock, UITheme.TextSecondary, 40f);
        UiKit.Place(locked, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(34f, 34f));
        cell._lockedIcon = locked.gameObject;
        cell._checkmark = CheckMark(root.transform);
        // The glow and check mark start hidden while the lock stays visible, so a cell looks
        // locked until something changes it.
        glow.gameObject.SetActive(false);
    }
}
