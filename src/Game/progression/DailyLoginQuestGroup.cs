using Engine;
using Vesk;
using Vesk.Data;
using Vesk.Utils;

namespace Pg58.Quest
{
    /// <summary>
    /// The daily log-in calendar: one day per UTC date on which the game is opened, up to the
    /// calendar's length. A day unlocks only once every earlier day is claimed, at most one a date.
    /// </summary>
    public sealed partial class DailyLoginQuestGroup : BaseQuestGroup
    {
        public const string DAILY_LOGIN_KEY = "DailyLogin";
        public const string Day7Id = "Day7";
        public const string Day14Id = "Day14";

        /// <summary>One quest per day; <c>targetProgress</c> is the day number, <c>orderId</c> chains the days.</summary>
        public List<QuestSO> allDailyLoginQuests = new();

        public override QuestGroupType GroupType => QuestGroupType.DailyLogin;

        public override void UpdateQuestProgress(GamePlayAction action) { }

        public override bool IsQuestCompleted(QuestSO quest) => false;

        /// <summary>True when the stored log-in date is empty or not today (UTC).</summary>
        public bool CheckFirstTimeLoginInDay() => GameUtils.IsFirstLoginToday(Player?.last_login_date);

        public void SaveDateLogin()
        {
            var player = Player;
            if (player == null)
                return;
            player.last_login_date = GameUtils.TodayUtc();
            player.Save();
        }

        /// <summary>The unlocked days from their records; day 1 is unlocked at the very first start.</summary>
        public override void InitializeQuests()
        {
            ActiveQuests.Clear();
            SortDays();
            var player = Player;
            if (player == null)
                return;
            var saved = player.GetQuestsInGroup(DAILY_LOGIN_KEY);
            if (saved.Count > 0)
            {
                foreach (var record in saved)
                {
                    var day = record == null ? null : allDailyLoginQuests.Find(q => q.id == record.id);
                    if (day == null)
                    {
                        Log.Warning("[DailyLoginQuestGroup] No saved data found for quest " + record?.id);
                        continue;
                    }
                    ActiveQuests.Add(day);
                }
                return;
            }
            if (allDailyLoginQuests.Count > 0)
            {
                ActiveQuests.Add(allDailyLoginQuests[0]);
                SaveNewQuestProgress(allDailyLoginQuests[0]);
            }
        }

        private void SortDays()
        {
            allDailyLoginQuests.RemoveAll(q => q == null);
            var sorted = allDailyLoginQuests.OrderBy(q => q.targetProgress).ToList();
            allDailyLoginQuests.Clear();
            allDailyLoginQuests.AddRange(sorted);
        }

        /// <summary>The start of the run and every opening of the calendar: unlock today's day when it may.</summary>
        public void ProcessDailyLogin()
        {
            if (ActiveQuests.Count == 0)
            {
                InitializeQuests();
                return;
            }
            if (AllSavedClaimed())
                CheckAndUnlockDailyLoginQuest();
        }

        public void CheckAndUnlockDailyLoginQuest()
        {
            var player = Player;
            if (player == null || !CheckFirstTimeLoginInDay() || ActiveQuests.Count >= allDailyLoginQuests.Count || !AllSavedClaimed())
                return;
            CheckSaveDailyLogin(allDailyLoginQuests[ActiveQuests.Count]);
        }

        /// <summary>Unlocks a day when the day before it (by <c>orderId</c>) is claimed.</summary>
        public void CheckSaveDailyLogin(QuestSO newQuest)
        {
            var previous = allDailyLoginQuests.Find(q => q.orderId + 1 == newQuest.orderId);
            var record = previous == null ? null : Player?.GetQuestData((int)QuestGroupType.DailyLogin, previous.id);
            if (record == null || record.status != Quest_Status.Claimed)
                return;
            SaveNewQuestProgress(newQuest);
            ActiveQuests.Add(newQuest);
        }

        public void SaveNewQuestProgress(QuestSO quest)
        {
            var player = Player;
            if (player == null)
                return;
            player.UpdateQuestData((int)QuestGroupType.DailyLogin, new QuestData { id = quest.id, process = 1, status = Quest_Status.Can_claim, reward = 0, order = 0 });
            player.Save();
        }

        /// <summary>Whether the calendar has a day waiting to be claimed (the home badge).</summary>
        public bool CheckNewDailyLoginUnlocked()
        {
            if (ActiveQuests.Count == 0 || allDailyLoginQuests.Count == 0)
                return true;
            foreach (var day in ActiveQuests)
                if (Player?.GetQuestData((int)QuestGroupType.DailyLogin, day.id)?.status == Quest_Status.Can_claim)
                    return true;
            return CheckFirstTimeLoginInDay() && ActiveQuests.Count < allDailyLoginQuests.Count && AllSavedClaimed();
        }

        /// <summary>The rewards of a day number (1 = the first day); empty outside the calendar.</summary>
        public List<QuestReward> GetDailyLoginReward(int index)
        {
            SortDays();
            return index >= 1 && index <= allDailyLoginQuests.Count ? allDailyLoginQuests[index - 1].rewards : new List<QuestReward>();
        }

        /// <summary>The day whose number is <paramref name="day"/>, if the calendar has it.</summary>
        public QuestSO? GetDay(int day) => allDailyLoginQuests.Find(q => q.targetProgress == day);

        public void PlayAnimGold(Transform? from) => Fly(from, QuestManager.Instance?.homeScene_GoldDes, true);

        public void PlayAnimDiamond(Transform? from) => Fly(from, QuestManager.Instance?.homeScene_DiamondDes, false);

        private static void Fly(Transform? from, Transform? to, bool coin) => Vesk.UI.Other.FlyAnim.Instance?.PlayAnimation(from, to, coin, 10);

        private bool AllSavedClaimed()
        {
            var saved = Player?.GetQuestsInGroup(DAILY_LOGIN_KEY);
            if (saved == null)
                return false;
            foreach (var record in saved)
                if (record != null && record.status != Quest_Status.Claimed)
                    return false;
            return true;
        }
    }
}
