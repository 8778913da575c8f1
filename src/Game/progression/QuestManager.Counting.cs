using Vesk;
using Vesk.Controller;
using Vesk.Data;

namespace Pg58.Quest
{
    public sealed partial class QuestManager
    {
        /// <summary>Raised for every gameplay action before progress is counted.</summary>
        public event Action<GamePlayAction>? OnGameplayAction;
        /// <summary>Raised together after a main or daily record is written.</summary>
        public event Action? OnCompleteMainQuest;
        public event Action? OnCompleteDailyQuest;

        private static readonly QuestGroupType[] s_countedGroups =
            { QuestGroupType.main_quest_creative, QuestGroupType.Daily, QuestGroupType.DailyLogin };

        private readonly List<(QuestSO quest, QuestData record)> _counting = new();

        /// <summary>
        /// Counts a gameplay action: adds <paramref name="progressValue"/> to every active quest of
        /// that type whose record is in progress, in the main, daily and daily log-in groups, and to
        /// the achievements of that type. The file is written once, at the frame's end.
        /// </summary>
        public void ProcessGameplayAction(QuestType type, int progressValue)
        {
            // The announcement allocates, so it is built only for someone listening.
            OnGameplayAction?.Invoke(new GamePlayAction(type));
            var player = PlayerData.player_data;
            if (player == null)
                return;
            achievementGroup?.CountAction(type, progressValue);
            if (activeQuestGroups == null || !IsIndexed(type))
                return;
            foreach (var group in s_countedGroups)
            {
                if (!activeQuestGroups.TryGetValue(group, out var byType) || !byType.TryGetValue(type, out var quests))
                    continue;
                _counting.Clear();
                foreach (var q in quests)
                {
                    var record = player.GetQuestData((int)group, q.id);
                    if (record != null && record.status == Quest_Status.Processing)
                        _counting.Add((q, record));
                }
                if (_counting.Count == 0)
                    continue;
                // A snapshot: completion listeners may rebuild the group's lists while this walks.
                var snapshot = _counting.ToArray();
                foreach (var (quest, record) in snapshot)
                    SaveQuestProcess(quest, record.process + progressValue, group, record.reward, false);
            }
        }

        /// <summary>Writes one record (claimed, in progress or ready to claim); the file follows at the frame's end.</summary>
        public void SaveQuestProcess(QuestSO quest, int currentProcess, QuestGroupType group, int reward, bool claimed)
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            var status = claimed ? Quest_Status.Claimed
                : currentProcess < quest.targetProgress ? Quest_Status.Processing : Quest_Status.Can_claim;
            player.UpdateQuestData((int)group, new QuestData { id = quest.id, process = currentProcess, status = status, reward = reward, order = quest.orderId });
            RequestSave();
            if (group is QuestGroupType.main_quest_creative or QuestGroupType.Daily)
            {
                OnCompleteMainQuest?.Invoke();
                OnCompleteDailyQuest?.Invoke();
            }
        }

        /// <summary>An ad answered: a rewarded one counts one step of <see cref="QuestType.WatchReward"/>.</summary>
        public void OnShowRewardAds(Ads_type adType)
        {
            if (adType == Ads_type.Reward)
                ProcessGameplayAction(QuestType.WatchReward, 1);
        }
    }
}
