using Engine;
using Engine.Tweening;
using Pg58.Quest;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>A notification badge: a daily log-in reward waiting, or a free shop pack today.</summary>
    public partial class DailyLoginState : Behaviour
    {
        public GameObject? dailyLoginState;
        /// <summary>The badge's looping animation, may be empty.</summary>
        public TweenAnimation? animation;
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
            Apply(group != null && group.CheckNewDailyLoginUnlocked(), "new daily unlocked", "no new daily unlocked");
        }

        /// <summary>Today's free coin claim or free gem claim is still open.</summary>
        public void CheckNewFreePackShop()
        {
            var player = PlayerData.player_data;
            var free = player != null && (GameUtils.IsFirstLoginToday(player.free_daily_gold_pack_claim) || GameUtils.IsFirstLoginToday(player.free_daily_gem_pack_claim));
            Apply(free, "free pack", "no free pack");
        }

        private void Apply(bool waiting, string yes, string no)
        {
            SetShown(false);
            if (animation != null)
                animation.enabled = true;
            Log.Debug(waiting ? yes : no);
            SetShown(waiting);
            if (animation == null)
                return;
            if (waiting)
                animation.DORestart();
            else
                animation.DOKill();
        }

        private void SetShown(bool shown)
        {
            if (dailyLoginState != null)
                dailyLoginState.SetActive(shown);
        }
    }
}
