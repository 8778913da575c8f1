using Engine;
using Engine.UI;
using Vesk.UI;
using Vesk.UI.Quest;

namespace PG58.UI.Quest
{
    /// <summary>
    /// The quest popup: the daily tab (the current main quest, the active daily quests and the bonus
    /// milestone bar) and the achievement tab. Its lists are made anew at every show, tab change and
    /// collect, from the saved records.
    /// </summary>
    public sealed partial class QuestUIManager : UIPopup
    {
        public const float MAX_PROGRESS = 100f;

        public Sprite? TabSelect, TabDefault;
        public Button? TabDailyQuest, TabAchievement;
        public Image? TileQuest;
        public Sprite? TileAchievement, TileDailyQuest;
        /// <summary>Section headers of the daily tab: <see cref="TileAch"/> heads the main quest, <see cref="TileDaily"/> the daily quests.</summary>
        public Template? TileDaily, TileAch;
        public GameObject? dailyPage, achievementPage;
        /// <summary>Every object the popup made (headers and boxes).</summary>
        public List<GameObject> boxQuest = new();
        public Template? boxQuestTemplate, boxAchievementTemplate;
        public Transform? contentDailyParent, contentAchievementParent;
        public SetDataQuestBonus? setDataBonusQuest;

        private bool _isDailyQuest = true, _isAchievement;

        public bool isDailyQuest
        {
            get => _isDailyQuest;
            set
            {
                _isDailyQuest = value;
                UpdateTabImages();
            }
        }

        public bool isAchievement
        {
            get => _isAchievement;
            set
            {
                _isAchievement = value;
                UpdateTabImages();
            }
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            UpdateTabImages();
        }

        public void UpdateTabImages()
        {
            SetPicture(TabDailyQuest != null ? TabDailyQuest.targetGraphic as Image : null, isDailyQuest ? TabSelect : TabDefault);
            SetPicture(TabAchievement != null ? TabAchievement.targetGraphic as Image : null, isAchievement ? TabSelect : TabDefault);
            SetPicture(TileQuest, isDailyQuest ? TileDailyQuest : TileAchievement);
            if (dailyPage != null)
                dailyPage.SetActive(isDailyQuest);
            if (achievementPage != null)
                achievementPage.SetActive(isAchievement);
            LoadContentDailyQuest();
            LoadContentAchievement();
        }

        private static void SetPicture(Image? image, Sprite? sprite)
        {
            if (image != null && sprite != null)
                image.sprite = sprite;
        }

        public void OnClickDailyQuest()
        {
            isAchievement = false;
            isDailyQuest = true;
        }

        public void OnClickAchievement()
        {
            isAchievement = true;
            isDailyQuest = false;
        }

        public void ClosePopup() => Hide(true);

        public static float CalculateProgressPercentage(int current, int target) =>
            target == 0 ? 0f : current * MAX_PROGRESS / target;
    }
}
