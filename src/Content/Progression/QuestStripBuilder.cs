/*
 * Assembles the HUD's quest area in code and hands it to the view. Build makes a root, asks Strip
 * for a main and a daily panel in the same spot, and leaves the daily one inactive so that they do
 * not cover each other. Strip fills a panel and stores its labels, icon and buttons in a
 * SetDataMainQuest component, using Action for the Go and Collect buttons. The references for
 * switching strips and opening the popup go to two components on the root, which ends up in
 * view.mainQuest.
 */
using Engine;
using Engine.UI;
using Vesk.Content.UI;
using Vesk.Controller;
using Vesk.UI;
using Vesk.UI.Quest;

namespace Vesk.Content.Progression;

/// <summary>
/// The HUD's quest strips (<see cref="GameView.mainQuest"/>, toggled by the quest key), top right
/// under the menu buttons: the main quest, and the daily quest behind the arrow. The button at the
/// strip's side opens the quest popup.
/// </summary>
internal static class QuestStripBuilder
{
    private static readonly Color Glass = new(0.07f, 0.09f, 0.15f, 0.72f);
    /// <summary>
    /// Sets both the root's size and the strips' position in Build and Strip. The labels and
    /// buttons inside a strip use fixed offsets, so they need checking by hand when this changes.
    /// </summary>
    private static readonly Vector2 StripSize = new(600f, 124f);

    public static GameObject Build(Transform parent, GameView view)
    {
        var root = UIFactory.CreateUIObject("QuestStrips", parent);
        // The extra 80 of width leaves a column for the 72-wide popup button, and the extra 70 of
        // height leaves a band below the strip for the 44-high arrow button.
        UiKit.Place(root, new Vector2(1f, 1f), new Vector2(-340f, -220f), new Vector2(StripSize.X + 80f, StripSize.Y + 70f));
        var main = Strip(root.transform, "MainQuest", QuestDisplayType.MainQuest, "Main quest");
        var daily = Strip(root.transform, "DailyQuest", QuestDisplayType.DailyQuest, "Daily quest");
        daily.SetActive(false);

        var arrow = root.AddComponent<ActionArrowQuest>();
        arrow.MainQuest = main;
        arrow.MainDailyQuest = daily;
        arrow.Arrow = UiKit.Button(root.transform, "Arrow", "Main / Daily", Glass, out _, UITheme.FontSizeSmall);
        UiKit.Place(arrow.Arrow, new Vector2(1f, 0f), new Vector2(-120f, 24f), new Vector2(200f, 44f));

        var corner = root.AddComponent<UiRightCorner>();
        corner.BtnDayQuest = UIFactory.CreateIconButton(root.transform, "QuestPopupButton", UIIcons.Quest, UITheme.Success, 72f);
        UiKit.Place(corner.BtnDayQuest, new Vector2(0f, 1f), new Vector2(36f, -62f), new Vector2(72f, 72f));
        view.mainQuest = root;
        return root;
    }

    private static GameObject Strip(Transform parent, string name, QuestDisplayType kind, string caption)
    {
        var panel = UIFactory.CreatePanel(parent, name, Glass, shadow: false);
        UiKit.Place(panel, new Vector2(1f, 1f), new Vector2(-StripSize.X / 2f, -StripSize.Y / 2f), StripSize);
        var strip = panel.gameObject.AddComponent<SetDataMainQuest>();
        strip.questDisplayType = kind;

        var head = UiKit.Label(panel.transform, "Caption", caption, UITheme.FontSizeSmall, UITheme.Gold);
        UIFactory.Place(UIFactory.RectOf(head), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -8f), new Vector2(300f, 26f));
        strip.NameQuest = UiKit.Label(panel.transform, "Line", "", UITheme.FontSizeBody);
        // Wrapping keeps a long quest name inside its 370 units: the text ends at 20 + 370 = 390,
        // short of the Go button, whose left edge is at 600 - 110 - 85 = 405.
        strip.NameQuest.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIFactory.Place(UIFactory.RectOf(strip.NameQuest), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -36f), new Vector2(370f, 70f));
        strip.NameQuest.alignment = TextAnchor.UpperLeft;

        strip.iconReward = UIFactory.CreateIcon(panel.transform, "RewardIcon", UISprites.Coin, Color.white, 34f);
        UIFactory.Place(UIFactory.RectOf(strip.iconReward), new Vector2(1f, 1f), UiKit.Centre, new Vector2(-180f, -26f), new Vector2(34f, 34f));
        strip.Reward = UiKit.Title(panel.transform, "Reward", "0", UITheme.FontSizeBody, UITheme.Gold);
        strip.Reward.alignment = TextAnchor.MiddleLeft;
        // The pivot is the left middle, so the amount starts at -156 whatever its length, 7 units
        // after the icon's right edge at -180 + 17 = -163.
        UIFactory.Place(UIFactory.RectOf(strip.Reward), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(-156f, -26f), new Vector2(140f, 34f));

        strip.ButtonGo = Action(panel.transform, "Go", "Go", UITheme.Accent, new Vector2(-110f, 34f));
        // Collect takes exactly the same place as Go, so only one of the two should be active at a
        // time; Go is the one showing at first.
        strip.ButtonCollect = Action(panel.transform, "Collect", "Collect", UITheme.Success, new Vector2(-110f, 34f));
        strip.ButtonCollect.gameObject.SetActive(false);
        // On the daily strip ButtonSkipMainQuest stays unassigned, so code that reads it must
        // allow for null.
        if (kind == QuestDisplayType.MainQuest)
        {
            // Skipping costs a rewarded ad; the daily strip has no skip (it would close the main chain's quest).
            strip.ButtonSkipMainQuest = UiKit.IconLabelButton(panel.transform, "Skip", UIIcons.AdPlay, "Skip", UITheme.Warning, new Vector2(120f, 50f), out _, out _);
            UIFactory.Place(UIFactory.RectOf(strip.ButtonSkipMainQuest), new Vector2(1f, 0f), UiKit.Centre, new Vector2(-250f, 34f), new Vector2(120f, 50f));
        }
        return panel.gameObject;
    }

    private static Button Action(Transform parent, string name, string label, Color color, Vector2 at)
    {
        var button = UiKit.Button(parent, name, label, color, out _, UITheme.FontSizeBody);
        UIFactory.Place(UIFactory.RectOf(button), new Vector2(1f, 0f), UiKit.Centre, at, new Vector2(170f, 54f));
        return button;
    }
}
