using Vesk;
using Vesk.Utils;
using Engine;

namespace Pg58.Quest
{
    /// <summary>
    /// The whole-run quest singleton: owns the quest groups, keeps an index of the active quests by
    /// group and action, turns gameplay actions into progress on the saved records and resets the
    /// daily quests on a new UTC day. Every record lives in the player record.
    /// </summary>
    public sealed partial class QuestManager : Behaviour
    {
        public static QuestManager? Instance;

        public const string MAIN_QUEST_KEY = "main_quest_creative";
        public const string DAILY_QUEST_KEY = "Daily";
        public const string ACHIEVEMENT = "Achievement";
        public const string DAILY_LOGIN = "DailyLogin";
        public const string BonusDaily = "BonusDaily";

        public MainQuestGroupSO? mainQuestGroup;
        public DailyQuestGroupSO? dailyQuestGroup;
        public DailyLoginQuestGroup? dailyLoginQuestGroup = new();
        public BonusQuestGroup? bonusQuestGroup;

        /// <summary>Targets of the coin and gem reward flights: the home scene's counters.</summary>
        public Transform? homeScene_GoldDes;
        public Transform? homeScene_DiamondDes;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref Instance, this);
        }

        protected override void Start()
        {
            if (PlayerData.player_data == null)
                PlayerData.LoadLast();
            if (PlayerData.player_data == null || mainQuestGroup == null || dailyQuestGroup == null)
                return;
            CheckAndResetDailyQuests();
            InitializeQuestGroups();
            var pacing = Pg58.Ads.ActionAdsManager.Instance;
            if (pacing != null)
            {
                pacing.OnAdsShowed -= OnShowRewardAds;
                pacing.OnAdsShowed += OnShowRewardAds;
            }
        }

        protected override void OnDestroy()
        {
            var pacing = Pg58.Ads.ActionAdsManager.Instance;
            if (pacing != null)
                pacing.OnAdsShowed -= OnShowRewardAds;
            if (Instance == this)
                Instance = null;
        }

        public void SaveLoginDate() => dailyLoginQuestGroup?.SaveDateLogin();

        /// <summary>Group key of a group number: 2 and unknown numbers have none.</summary>
        public static string GetGroupKeyString(QuestGroupType group) => group switch
        {
            QuestGroupType.main_quest_creative => MAIN_QUEST_KEY,
            QuestGroupType.Daily => DAILY_QUEST_KEY,
            QuestGroupType.Achievement => ACHIEVEMENT,
            QuestGroupType.DailyLogin => DAILY_LOGIN,
            _ => string.Empty,
        };
    }
}
