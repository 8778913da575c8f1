using Vesk.Utils;
using Engine;

namespace Pg58.Quest
{
    /// <summary>The whole-run quest singleton.</summary>
    public sealed partial class QuestManager : Behaviour
    {
        public static QuestManager? Instance;

        public DailyLoginQuestGroup? dailyLoginQuestGroup = new();

        /// <summary>Targets of the coin and gem reward flights: the home scene's counters.</summary>
        public Transform? homeScene_GoldDes;
        public Transform? homeScene_DiamondDes;

        protected override void Awake()
        {
            WholeRunSingleton.Claim(ref Instance, this);
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
                Instance = null;
        }

        public void SaveLoginDate() => dailyLoginQuestGroup?.SaveDateLogin();
    }
}
