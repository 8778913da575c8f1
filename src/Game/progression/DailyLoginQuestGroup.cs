using Vesk;
using Vesk.Data;
using Vesk.Utils;

namespace Pg58.Quest
{
    /// <summary>The daily log-in calendar's group: the first log-in of the UTC day and the stored date.</summary>
    public sealed partial class DailyLoginQuestGroup
    {
        /// <summary>Ids of the calendar days, in order.</summary>
        public List<string> allDailyLoginQuests = new();

        /// <summary>True when the stored log-in date is empty or not today (UTC).</summary>
        public bool CheckFirstTimeLoginInDay() => GameUtils.IsFirstLoginToday(PlayerData.player_data?.last_login_date);

        public void SaveDateLogin()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            player.last_login_date = GameUtils.TodayUtc();
            player.Save();
        }

        /// <summary>Whether the calendar has a day waiting to be claimed (the home badge).</summary>
        public bool CheckNewDailyLoginUnlocked()
        {
            var saved = PlayerData.player_data?.dailyLogin;
            if (allDailyLoginQuests.Count == 0 || saved == null)
                return true;
            if (saved.Any(q => q != null && q.status == Quest_Status.Can_claim))
                return true;
            return CheckFirstTimeLoginInDay() && saved.Count < allDailyLoginQuests.Count && saved.All(q => q == null || q.status == Quest_Status.Claimed);
        }
    }
}
