using Engine;

namespace Pg58.Quest
{
    public sealed partial class QuestManager
    {
        /// <summary>The quests that can advance, by group and by the action they count.</summary>
        public Dictionary<QuestGroupType, Dictionary<QuestType, List<QuestSO>>>? activeQuestGroups;

        // Actions some indexed quest counts, by value: most actions match nothing and stop at one look-up.
        private readonly bool[] _indexedTypes = new bool[QuestTypes.Count];

        /// <summary>
        /// Builds the index of groups 0, 1, 4 and 2: the log-in calendar first, then the main chain,
        /// the bonus and the daily quest; then today's log-in. Achievements are initialised beside it
        /// and counted by type, never indexed.
        /// </summary>
        public void InitializeQuestGroups()
        {
            Array.Clear(_indexedTypes);
            activeQuestGroups = new Dictionary<QuestGroupType, Dictionary<QuestType, List<QuestSO>>>
            {
                [QuestGroupType.main_quest_creative] = new(),
                [QuestGroupType.Daily] = new(),
                [QuestGroupType.DailyLogin] = new(),
                [QuestGroupType.BonusDaily] = new(),
            };
            AddQuestsToGroup(dailyLoginQuestGroup, QuestGroupType.DailyLogin);
            AddQuestsToGroup(mainQuestGroup, QuestGroupType.main_quest_creative);
            AddQuestsToGroup(bonusQuestGroup, QuestGroupType.BonusDaily);
            if (dailyQuestGroup != null)
            {
                var player = Vesk.PlayerData.player_data;
                bool sameDay = player != null && player.GetQuestsInGroup(DAILY_QUEST_KEY).Count > 0 && !CheckNextDayAvaiable(player.lastDailyQuestResetTime);
                if (sameDay) dailyQuestGroup.InitializeQuests();
                else dailyQuestGroup.ResetDailyQuests();
                foreach (var q in dailyQuestGroup.ActiveQuests)
                    AddQuest(q, QuestGroupType.Daily);
            }
            achievementGroup?.InitializeQuests();
            dailyLoginQuestGroup?.ProcessDailyLogin();
        }

        /// <summary>True when some indexed quest counts this action (stale entries included).</summary>
        public bool IsIndexed(QuestType type) => QuestTypes.Slot(type) is var slot and >= 0 && _indexedTypes[slot];

        public void AddQuestsToGroup(BaseQuestGroup? group, QuestGroupType type)
        {
            if (group == null)
            {
                Log.Info("grop quest null");
                return;
            }
            group.InitializeQuests();
            foreach (var q in group.ActiveQuests)
                AddQuest(q, type);
        }

        public void AddQuest(QuestSO? quest, QuestGroupType type)
        {
            if (quest == null || activeQuestGroups == null)
                return;
            if (!activeQuestGroups.TryGetValue(type, out var byType))
                activeQuestGroups[type] = byType = new Dictionary<QuestType, List<QuestSO>>();
            if (!byType.TryGetValue(quest.questType, out var list))
                byType[quest.questType] = list = new List<QuestSO>();
            if (!list.Exists(q => q.id == quest.id))
                list.Add(quest);
            if (QuestTypes.Slot(quest.questType) is var slot and >= 0)
                _indexedTypes[slot] = true;
        }
    }
}
