using Engine;
using Pg58.Quest;
using Vesk;
using Vesk.Data;

namespace PG58.Quest
{
    /// <summary>
    /// Achievements: categories of tiers ordered by <c>orderId</c>; the active tier of each category
    /// is its first one not yet claimed. Fed every gameplay action by the quest manager, each tier
    /// counting only its own <c>questType</c>.
    /// </summary>
    public sealed class Achievement : BaseQuestGroup
    {
        public sealed class QuestCategory
        {
            public string? achievementId;
            public string? achievementOrderID;
            public string? categoryName;
            public List<QuestSO> subQuests = new();
        }

        public List<QuestCategory> questCategories = new();

        private readonly List<QuestSO> _snapshot = new();
        private readonly bool[] _activeTypes = new bool[QuestTypes.Count];

        public override QuestGroupType GroupType => QuestGroupType.Achievement;

        public override void InitializeQuests() => GenerateAchievement();

        /// <summary>The active list: each category's next tier not yet claimed.</summary>
        public void GenerateAchievement()
        {
            ActiveQuests.Clear();
            Array.Clear(_activeTypes);
            foreach (var category in questCategories)
            {
                if (category.subQuests.Count > 1)
                    category.subQuests = category.subQuests.Where(q => q != null).OrderBy(q => q.orderId).ToList();
                var next = GetNextAvailableQuest(category);
                if (next == null)
                    continue;
                ActiveQuests.Add(next);
                if (QuestTypes.Slot(next.questType) is var slot and >= 0)
                    _activeTypes[slot] = true;
            }
        }

        /// <summary>The first tier whose record is missing or not claimed; none when all are claimed.</summary>
        public QuestSO? GetNextAvailableQuest(QuestCategory category)
        {
            foreach (var quest in category.subQuests)
            {
                if (quest == null)
                    continue;
                var record = Player?.GetQuestData((int)QuestGroupType.Achievement, quest.id);
                if (record == null || record.status != Quest_Status.Claimed)
                    return quest;
            }
            return null;
        }

        public override void UpdateQuestProgress(GamePlayAction action) => CountAction(action.Type, 1);

        /// <summary>
        /// Counts an action for the active tiers of that type that are still in progress; a tier that
        /// reaches its target becomes claimable (and stops counting until claimed).
        /// </summary>
        public void CountAction(QuestType type, int value)
        {
            if (QuestTypes.Slot(type) is not (var slot and >= 0) || !_activeTypes[slot])
                return;
            var player = Player;
            if (player == null)
                return;
            _snapshot.Clear();
            _snapshot.AddRange(ActiveQuests);
            bool claimable = false;
            foreach (var quest in _snapshot)
            {
                if (quest.questType != type)
                    continue;
                var record = player.GetQuestData((int)QuestGroupType.Achievement, quest.id)
                    ?? new QuestData { id = quest.id, process = 0, status = Quest_Status.Processing };
                if (record.status != Quest_Status.Processing)
                    continue;
                record.process += value;
                if (record.process >= quest.targetProgress)
                {
                    record.status = Quest_Status.Can_claim;
                    claimable = true;
                }
                record.order = quest.orderId;
                player.UpdateQuestData((int)QuestGroupType.Achievement, record);
            }
            QuestManager.RequestSave();
            if (claimable)
                GenerateAchievement();
        }

        /// <summary>Marks a claimable tier claimed and moves its category on; false when it was not claimable.</summary>
        public bool ClaimQuest(string questId)
        {
            var record = Player?.GetQuestData((int)QuestGroupType.Achievement, questId);
            if (record == null || record.status != Quest_Status.Can_claim)
                return false;
            record.status = Quest_Status.Claimed;
            Player!.UpdateQuestData((int)QuestGroupType.Achievement, record);
            GenerateAchievement();
            return true;
        }

        /// <summary>
        /// The achievement box's claim: claims the tier, pays each of its rewards once and saves.
        /// A second claim of the same tier pays nothing.
        /// </summary>
        public bool ClaimAndPay(QuestSO quest, Transform? flyFrom)
        {
            var record = Player?.GetQuestData((int)QuestGroupType.Achievement, quest.id);
            if (record == null || !ClaimQuest(quest.id))
                return false;
            var manager = QuestManager.Instance;
            if (manager != null)
                foreach (var reward in quest.rewards)
                    manager.ApplyReward(reward, record.reward, flyFrom);
            QuestManager.RequestSave();
            return true;
        }

        public override bool IsQuestCompleted(QuestSO quest)
        {
            var record = Player?.GetQuestData((int)QuestGroupType.Achievement, quest.id);
            return record != null && record.status is Quest_Status.Can_claim or Quest_Status.Claimed;
        }
    }
}
