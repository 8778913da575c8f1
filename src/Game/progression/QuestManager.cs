using Vesk;
using Vesk.Utils;
using Engine;

namespace Pg58.Quest
{
    /// <summary>
    /// The whole-run quest singleton: owns the quest groups, keeps an index of the active quests by
    /// group and action, turns gameplay actions into progress on the saved records, pays rewards and
    /// resets the daily quests on a new UTC day. Every record lives in the player record.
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
        /// <summary>Initialised with the other groups and fed every action; never in the index.</summary>
        public PG58.Quest.Achievement? achievementGroup;
        public DailyLoginQuestGroup? dailyLoginQuestGroup = new();
        public BonusQuestGroup? bonusQuestGroup;

        /// <summary>Targets of the coin and gem reward flights (the currency counters of the scene in front).</summary>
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
            var glue = Vesk.Controller.GameAds.ads;
            if (glue != null)
            {
                glue.OnAdsShowed -= OnShowRewardAds;
                glue.OnAdsShowed += OnShowRewardAds;
            }
            var pacing = Pg58.Ads.ActionAdsManager.Instance;
            if (pacing != null)
            {
                pacing.OnAdsShowed -= OnShowRewardAds;
                pacing.OnAdsShowed += OnShowRewardAds;
            }
        }

        protected override void OnDestroy()
        {
            FlushSave();
            var glue = Vesk.Controller.GameAds.ads;
            if (glue != null)
                glue.OnAdsShowed -= OnShowRewardAds;
            var pacing = Pg58.Ads.ActionAdsManager.Instance;
            if (pacing != null)
                pacing.OnAdsShowed -= OnShowRewardAds;
            if (Instance == this)
                Instance = null;
        }

        /// <summary>The home scene stores today as the last log-in date.</summary>
        public void SaveLoginDate() => dailyLoginQuestGroup?.SaveDateLogin();

        /// <summary>The calendar popup's opening: unlocks today's day when it may.</summary>
        public void ProcessPlayerLogin() => dailyLoginQuestGroup?.ProcessDailyLogin();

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
