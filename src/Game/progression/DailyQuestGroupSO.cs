/*
 * Keeps one random daily quest active and replaces it on collection or on a daily reset.
 * InitializeQuests restores ActiveQuests from the player's records, and GenerateDailyQuests picks
 * a quest in memory without writing a record. ResetDailyQuests and ActivateNextQuest follow that
 * pick with a saved record and then raise randomVoxel, so the listener finds a record to fill.
 * Progress is not counted here: UpdateQuestProgress is empty.
 */
using Engine;
using Vesk;
using Vesk.Data;

namespace Pg58.Quest
{
    /// <summary>The daily quest: one random quest a day from the categories, replaced when collected.</summary>
    public sealed class DailyQuestGroupSO : BaseQuestGroup
    {
        public sealed class QuestCategory
        {
            public string? dailyQuestID;
            public string? dailyQuestOrderID;
            public string? categoryName;
            public bool isFixed;
            public List<QuestSO> subQuests = new();
        }

        public List<QuestCategory> questCategories = new();
        public int totalDailyQuests = 5;

        /// <summary>Asked when a daily quest needs a block name; the world session stores one in the record's <c>nameVoxelRandom</c>.</summary>
        public event Action? randomVoxel;

        public override QuestGroupType GroupType => QuestGroupType.Daily;

        /// <summary>Restores the active daily quests from their records, or picks one when there is none.</summary>
        public override void InitializeQuests()
        {
            // LoadLast is tried when no player is current; if that gives null too, ActiveQuests is
            // left as it was.
            var player = Player ?? PlayerData.LoadLast();
            if (player == null)
            {
                Log.Warning("PlayerData not found when initializing daily quests");
                return;
            }
            var saved = player.GetQuestsInGroup(QuestManager.DAILY_QUEST_KEY);
            if (saved.Count == 0)
            {
                GenerateDailyQuests();
                return;
            }
            ActiveQuests.Clear();
            foreach (var record in saved)
            {
                // A record whose id no longer matches a quest in the categories is skipped, so
                // ActiveQuests can end up empty even though records exist.
                var quest = record?.id != null ? FindQuestById(record.id) : null;
                if (quest != null)
                    ActiveQuests.Add(quest);
            }
        }

        public QuestSO? FindQuestById(string id)
        {
            foreach (var category in questCategories)
                foreach (var q in category.subQuests)
                    if (q != null && q.id == id)
                        return q;
            return null;
        }

        /// <summary>One quest picked uniformly at random from every category.</summary>
        public void GenerateDailyQuests()
        {
            ActiveQuests.Clear();
            // Flattening the categories makes the odds equal per quest, not per category: with one
            // category of 3 quests and another of 1, each quest has a 1 in 4 chance and the larger
            // category wins 3 times in 4. With no quests at all, ActiveQuests stays empty.
            var all = questCategories.SelectMany(c => c.subQuests).Where(q => q != null).ToList();
            if (all.Count == 0)
                return;
            var pick = all[Rand.Range(0, all.Count)];
            ActiveQuests.Add(pick);
            Log.Info("DailyQuest: New quest added - " + pick.name);
        }

        /// <summary>A new day: a fresh daily quest with a rolled reward.</summary>
        public void ResetDailyQuests()
        {
            var player = Player;
            if (player != null)
            {
                player.ClearDailyQuests();
                player.Save();
            }
            GenerateDailyQuests();
            foreach (var q in ActiveQuests)
                if (q.rewards.Count > 0)
                {
                    SaveQuestWithRandomReward(q);
                    // Raised after the save because the block name is stored in the record just
                    // created.
                    RandomBlock();
                }
        }

        public override void UpdateQuestProgress(GamePlayAction action) { }

        public override bool IsQuestCompleted(QuestSO quest) => false;

        public override void OnQuestCompleted(QuestSO quest)
        {
            // The base call adds the bonus step; it comes before the replacement, so the step
            // counts even when no next quest can be picked.
            base.OnQuestCompleted(quest);
            var player = Player;
            if (player != null)
            {
                player.GetQuestsInGroup(QuestManager.DAILY_QUEST_KEY).RemoveAll(r => r != null && r.id == quest.id);
                QuestManager.RequestSave();
            }
            ActivateNextQuest(quest);
        }

        public void ActivateNextQuest(QuestSO completedQuest)
        {
            var player = Player;
            var manager = QuestManager.Instance;
            if (player == null)
                return;
            var record = player.GetQuestData((int)QuestGroupType.Daily, completedQuest.id);
            // Closes the old quest at its full target with the reward already on record, and is
            // skipped when the record is gone.
            if (record != null)
                manager?.SaveQuestProcess(completedQuest, completedQuest.targetProgress, QuestGroupType.Daily, record.reward, true);
            GenerateDailyQuests();
            if (ActiveQuests.Count == 0)
                return;
            var next = ActiveQuests[0];
            if (next.rewards.Count > 0)
            {
                SaveQuestWithRandomReward(next);
                RandomBlock();
            }
            int roll = next.rewards.Count > 0 ? next.rewards[0].GetRandomAmount() : 0;
            // Runs for a quest without rewards too, with a roll of 0, so it is also handed to the
            // manager at progress 0 and unclaimed.
            manager?.SaveQuestProcess(next, 0, QuestGroupType.Daily, roll, false);
            manager?.AddQuestsToGroup(this, QuestGroupType.Daily);
        }

        /// <summary>
        /// Callers must check that the quest has a reward, since rewards[0] throws on an empty
        /// list. Without a player the whole call, including the roll, is skipped.
        /// </summary>
        private static void SaveQuestWithRandomReward(QuestSO quest) =>
            Player?.UpdateQuestData((int)QuestGroupType.Daily, new QuestData
            {
                id = quest.id,
                process = 0,
                status = Quest_Status.Processing,
                reward = quest.rewards[0].GetRandomAmount(),
            });

        private void RandomBlock() => randomVoxel?.Invoke();
    }
}
