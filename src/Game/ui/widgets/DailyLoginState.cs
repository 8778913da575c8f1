using Engine;
using Pg58.Quest;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>A notification badge: a new daily log-in reward, or a free shop pack today.</summary>
    public partial class DailyLoginState : Behaviour
    {
        public GameObject? dailyLoginState;
        /// <summary>A daily log-in badge; otherwise a shop badge.</summary>
        public bool is_daily;
        public bool checkOnStart;

        public bool Shown => dailyLoginState != null && dailyLoginState.activeSelf;

        protected override void Start()
        {
            if (!checkOnStart)
                return;
            if (is_daily)
                CheckNewDailyUnlocked();
            else
                CheckNewFreePackShop();
        }

        public void CheckNewDailyUnlocked()
        {
            var group = QuestManager.Instance?.dailyLoginQuestGroup;
            var waiting = group != null && group.CheckNewDailyLoginUnlocked();
            Log.Info(waiting ? "new daily unlocked" : "no new daily unlocked");
            SetShown(waiting);
        }

        public void CheckNewFreePackShop()
        {
            var player = PlayerData.player_data;
            var free = player != null && (GameUtils.IsFirstLoginToday(player.free_daily_gold_pack_claim) || GameUtils.IsFirstLoginToday(player.free_daily_gem_pack_claim));
            Log.Info(free ? "free pack" : "no free pack");
            SetShown(free);
        }

        private void SetShown(bool shown)
        {
            if (dailyLoginState != null)
                dailyLoginState.SetActive(shown);
        }
    }
}
