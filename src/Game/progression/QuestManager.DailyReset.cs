using Vesk;
using Vesk.Utils;

namespace Pg58.Quest
{
    public sealed partial class QuestManager
    {
        /// <summary>On the first start of a UTC day: empty the daily list, pick a new daily quest, zero the bonus progress.</summary>
        public void CheckAndResetDailyQuests()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            long last = player.lastDailyQuestResetTime;
            if (last != 0 && !CheckNextDayAvaiable(last))
                return;
            player.ClearDailyQuests();
            dailyQuestGroup?.ResetDailyQuests();
            bonusQuestGroup?.ResetBonusQuests();
            player.lastDailyQuestResetTime = GetStartOfDay(GameClock.UtcNow.Ticks);
            player.Save();
        }

        public static bool CheckNextDayAvaiable(long lastResetTime) => GetStartOfDay(GameClock.UtcNow.Ticks) > GetStartOfDay(lastResetTime);

        /// <summary>Midnight of the UTC date of the ticks.</summary>
        public static long GetStartOfDay(long ticks)
        {
            if (ticks < 0) ticks = 0;
            return ticks - ticks % TimeSpan.TicksPerDay;
        }
    }
}
