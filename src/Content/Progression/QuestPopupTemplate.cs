/*
 * Lays out the quest popup and registers it and its list cells under template paths. Register
 * stores the builders; Build makes the header, tabs, pages and bonus bar and hands them to
 * QuestUIManager together with the cell templates. BuildBox and BuildAchievementBox share BoxBody
 * and BoxButton and differ in the component they fill. Only layout happens here: filling in quests
 * and showing a box's buttons are left to those components.
 */
using Engine;
using Engine.UI;
using PG58.UI.Quest;
using Vesk.Content.UI;
using Vesk.UI;
using Vesk.UI.Quest;

namespace Vesk.Content.Progression;

/// <summary>
/// "UI/PopupQuest": two tabs (daily quests with the bonus bar, achievements), each a scrolled list
/// of boxes the popup makes from the templates below at every show.
/// </summary>
internal static class QuestPopupTemplate
{
    public const string BoxPath = "UI/Cells/QuestBox";
    public const string AchievementBoxPath = "UI/Cells/AchievementBox";
    public const string MainHeaderPath = "UI/Cells/QuestHeaderMain";
    public const string DailyHeaderPath = "UI/Cells/QuestHeaderDaily";

    private static readonly Vector2 Size = new(1320f, 900f);
    public const float BoxHeight = 128f;

    public static void Register()
    {
        // Build loads these four paths by name, so the cells are registered ahead of the popup
        // that needs them.
        Templates.Register(BoxPath, BuildBox);
        Templates.Register(AchievementBoxPath, BuildAchievementBox);
        Templates.Register(MainHeaderPath, root => BuildHeader(root, "Main quest"));
        Templates.Register(DailyHeaderPath, root => BuildHeader(root, "Daily quests"));
        Templates.Register(PopupTemplates.Quest, Build);
    }

    public static void Build(GameObject root)
    {
        // The title is passed empty because the heading is placed by hand below, next to its icon.
        var popup = UiKit.Popup<QuestUIManager>(root, "", Size, out var card, out var close);
        popup.layerPopup = 1;
        // The frame may come without a close button, and then there is nothing to wire.
        close?.onClick.AddListener(popup.ClosePopup);

        var title = UIFactory.CreateImage(card, "TileQuest", UIIcons.Calendar, UITheme.Gold);
        UiKit.Place(title, new Vector2(0f, 1f), new Vector2(70f, -52f), new Vector2(64f, 64f));
        // TileQuest is the Image in the header, while the two fields after it hold sprites. The
        // image starts with the same picture as the daily one.
        popup.TileQuest = title;
        popup.TileDailyQuest = UIIcons.Calendar;
        popup.TileAchievement = UISprites.Star;
        var heading = UiKit.Title(card, "Title", "Quests", UITheme.FontSizeTitle + 4);
        heading.alignment = TextAnchor.MiddleLeft;
        // The pivot on the left edge makes 120 the start of the text, 18 past the icon, which
        // covers 38 to 102.
        UIFactory.Place(UIFactory.RectOf(heading), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(120f, -52f), new Vector2(300f, 60f));

        popup.TabSelect = UISprites.Button;
        popup.TabDefault = UISprites.Frame;
        // Tab centres 260 apart at a width of 240 leave a gap of 20 around the middle of the card.
        popup.TabDailyQuest = Tab(card, "TabDaily", "Daily", new Vector2(-130f, -52f), popup.OnClickDailyQuest);
        popup.TabAchievement = Tab(card, "TabAchievement", "Achievements", new Vector2(130f, -52f), popup.OnClickAchievement);

        // Both pages cover the same rectangle and neither is hidden here; the popup is given both
        // objects.
        var daily = Page(card, "DailyPage");
        popup.dailyPage = daily;
        var list = UIFactory.CreateScrollView(daily.transform, "List", out var dailyContent, 10f);
        // On a card 900 high the page measures 900 - 36 - 110 = 754. The list takes 560 from the
        // top and the bonus bar 170 from the bottom, which leaves 24 between them, so a change to
        // one height affects the others.
        UIFactory.Place(UIFactory.RectOf(list), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Size.X - 80f, 560f));
        popup.contentDailyParent = dailyContent;
        popup.setDataBonusQuest = BonusBar(daily.transform);

        var achievements = Page(card, "AchievementPage");
        popup.achievementPage = achievements;
        var achList = UIFactory.CreateScrollView(achievements.transform, "List", out var achContent, 10f);
        // No bar shares this page, so the list may fill it.
        UIFactory.Stretch(UIFactory.RectOf(achList));
        popup.contentAchievementParent = achContent;

        popup.boxQuestTemplate = Templates.Load(BoxPath);
        popup.boxAchievementTemplate = Templates.Load(AchievementBoxPath);
        // TileAch receives the main quest header, not something for the achievement page. Like
        // TileDaily it holds a template, unlike the sprites set above.
        popup.TileAch = Templates.Load(MainHeaderPath);
        popup.TileDaily = Templates.Load(DailyHeaderPath);
    }

    private static Button Tab(Transform card, string name, string label, Vector2 at, Action onClick)
    {
        var tab = UiKit.Button(card, name, label, UITheme.Accent, out _);
        UiKit.Place(tab, new Vector2(0.5f, 1f), at, new Vector2(240f, 62f));
        tab.onClick.AddListener(onClick);
        return tab;
    }

    private static GameObject Page(Transform card, string name)
    {
        var page = UIFactory.CreateUIObject(name, card);
        var rect = UIFactory.RectOf(page);
        UIFactory.Stretch(rect);
        // After Stretch the offsets act as insets from the card: 40 at the sides, 36 below and 110
        // above. The top inset clears the tabs, which end at 52 + 31 = 83.
        rect.offsetMin = new Vector2(40f, 36f);
        rect.offsetMax = new Vector2(-40f, -110f);
        return page;
    }

    /// <summary>The bar under the daily list: the day's collected quests against the milestones 1, 2 and 5.</summary>
    private static SetDataQuestBonus BonusBar(Transform page)
    {
        var holder = UIFactory.CreatePanel(page, "BonusBar", UiKit.Cell, shadow: false);
        // A centre at 85 with a height of 170 rests the bar on the page's lower edge. The width
        // matches the page: 1320 - 2 * 40 = 1240.
        UiKit.Place(holder, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(Size.X - 80f, 170f));
        var bar = holder.gameObject.AddComponent<SetDataQuestBonus>();
        bar.iconLocked = UISprites.Lock;
        bar.iconCanClaim = UIIcons.Gift;
        bar.iconClaimed = UISprites.Check;
        // Belongs with the last milestone and the divisor in x below; change all three together.
        bar.maxRequiredQuests = 5;
        var caption = UiKit.Label(holder.transform, "Caption", "Collect quests today for bonus gifts", UITheme.FontSizeBody, UITheme.TextSecondary);
        UIFactory.Place(UIFactory.RectOf(caption), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -10f), new Vector2(700f, 34f));
        const float trackWidth = 1000f;
        var fill = UIFactory.CreateFillBar(holder.transform, "Track", UITheme.Gold, 0f);
        // CreateFillBar returns the inner fill, but it is the parent, the track, that has to be
        // placed.
        var track = (RectTransform)fill.transform.parent!;
        // The centre lies half a width past 60, so the track spans 60 to 1060.
        UiKit.Place(track, new Vector2(0f, 0.5f), new Vector2(60f + trackWidth / 2f, -20f), new Vector2(trackWidth, 26f));
        bar.progressBar = fill;
        foreach (var required in new[] { 1, 2, 5 })
        {
            // Each button stands at its share of the track: 1 gives 260, 2 gives 460, and 5 gives
            // 1060, the track's right end.
            float x = 60f + trackWidth * required / 5f;
            var button = UIFactory.CreateIconButton(holder.transform, "Milestone" + required, UISprites.Lock, UITheme.Accent, 84f);
            UiKit.Place(button, new Vector2(0f, 0.5f), new Vector2(x, -20f), new Vector2(84f, 84f));
            var count = UiKit.Title(button.transform, "Count", required.ToString(), UITheme.FontSizeSmall + 2);
            // Anchored to the button's bottom with the pivot on top, so the number hangs 4 below
            // the button.
            UIFactory.Place(UIFactory.RectOf(count), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(80f, 26f));
            // The status icon is looked up by the child name "Icon"; without such a child the
            // field is null.
            bar.milestones.Add(new BonusMilestone
            {
                requiredQuests = required,
                milestoneObject = button.gameObject,
                claimButton = button,
                statusIcon = button.transform.Find("Icon")?.GetComponent<Image>(),
            });
        }
        return bar;
    }

    private static void BuildHeader(GameObject root, string text)
    {
        // The height is given both as rect size and as preferred height, so it holds whether or
        // not a layout group controls it.
        UIFactory.RectOf(root).sizeDelta = new Vector2(0f, 48f);
        root.AddComponent<LayoutElement>().preferredHeight = 48f;
        var label = UiKit.Title(root.transform, "Label", text, UITheme.FontSizeBody + 4, UITheme.Gold);
        label.alignment = TextAnchor.MiddleLeft;
        var rect = UIFactory.Stretch(UIFactory.RectOf(label));
        rect.offsetMin = new Vector2(16f, 0f);
    }

    /// <summary>The parts both boxes share: card, icon, line, progress and reward.</summary>
    private static (Text name, Text reward, Image fill, Image icon, Image rewardIcon) BoxBody(GameObject root)
    {
        UIFactory.RectOf(root).sizeDelta = new Vector2(0f, BoxHeight);
        root.AddComponent<LayoutElement>().preferredHeight = BoxHeight;
        var back = root.AddComponent<Image>();
        back.sprite = UISprites.Button;
        back.type = Image.Type.Sliced;
        back.color = UiKit.Cell;
        var icon = UIFactory.CreateIcon(root.transform, "Icon", UIIcons.Quest, UITheme.TextPrimary, 72f);
        // The icon covers 28 to 100 from the left; name and progress bar both start at 124.
        UIFactory.Place(UIFactory.RectOf(icon), new Vector2(0f, 0.5f), UiKit.Centre, new Vector2(64f, 0f), new Vector2(72f, 72f));
        var name = UiKit.Label(root.transform, "Name", "", UITheme.FontSizeBody + 2);
        UIFactory.Place(UIFactory.RectOf(name), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(124f, -14f), new Vector2(620f, 40f));
        var fill = UIFactory.CreateFillBar(root.transform, "Progress", UITheme.Success, 0f);
        UIFactory.Place(UIFactory.RectOf(fill.transform.parent!.gameObject), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(124f, 26f), new Vector2(560f, 24f));
        var rewardIcon = UIFactory.CreateIcon(root.transform, "RewardIcon", UISprites.Coin, Color.white, 44f);
        // The right-hand parts are measured from the right edge and keep their distance to it at
        // any box width: icon -412 to -368, amount -360 to -240, button -220 to -20.
        UIFactory.Place(UIFactory.RectOf(rewardIcon), new Vector2(1f, 0.5f), UiKit.Centre, new Vector2(-390f, 0f), new Vector2(44f, 44f));
        var reward = UiKit.Title(root.transform, "Reward", "0", UITheme.FontSizeBody + 4, UITheme.Gold);
        reward.alignment = TextAnchor.MiddleLeft;
        UIFactory.Place(UIFactory.RectOf(reward), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-360f, 0f), new Vector2(120f, 44f));
        return (name, reward, fill, icon, rewardIcon);
    }

    /// <summary>
    /// A box calls this twice, and both buttons land on the same spot. They start inactive so that
    /// they don't cover each other, and one must be activated to be seen. Unlike Tab, no click is
    /// wired here.
    /// </summary>
    private static Button BoxButton(GameObject root, string name, string label, Color color)
    {
        var button = UiKit.Button(root.transform, name, label, color, out _);
        UiKit.Place(button, new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(200f, 70f));
        button.gameObject.SetActive(false);
        return button;
    }

    private static void BuildBox(GameObject root)
    {
        var (name, reward, fill, icon, rewardIcon) = BoxBody(root);
        var box = root.AddComponent<SetDataBoxQuest>();
        box.NameQuest = name;
        box.Reward = reward;
        box.processBar = fill;
        box.icon = icon;
        box.iconReward = rewardIcon;
        box.ButtonGo = BoxButton(root, "Go", "Go", UITheme.Accent);
        box.ButtonCollect = BoxButton(root, "Collect", "Collect", UITheme.Success);
    }

    /// <summary>
    /// Same layout as BuildBox, but the second button goes to ButtonClaim instead of ButtonCollect.
    /// </summary>
    private static void BuildAchievementBox(GameObject root)
    {
        var (name, reward, fill, icon, rewardIcon) = BoxBody(root);
        var box = root.AddComponent<SetDataBoxAchievement>();
        box.iconReward = rewardIcon;
        box.NameQuest = name;
        box.Reward = reward;
        box.processBar = fill;
        box.icon = icon;
        box.ButtonGo = BoxButton(root, "Go", "Go", UITheme.Accent);
        box.ButtonClaim = BoxButton(root, "Claim", "Claim", UITheme.Success);
    }
}
