/*
 * Runs the main quests as a chain linked by consecutive orderId values. InitializeQuests works out
 * the active quest from the player's records at start, and OnQuestCompleted moves on through
 * ActivateNextQuest, which closes the finished quest, saves a record for its successor and has the
 * manager refresh the group.
 */
using Engine;
using Vesk.Data;

namespace Pg58.Quest
{
    /// <summary>The main quest chain: quests ordered by <c>orderId</c>, one active at a time.</summary>
    public sealed partial class MainQuestGroupSO : BaseQuestGroup
    {
        public List<QuestSO> allMainQuests = new();

        public override QuestGroupType GroupType => QuestGroupType.main_quest_creative;

        public override void InitializeQuests()
        {
            ActiveQuests.Clear();
            var player = Player;
            if (player == null)
                return;
            var sorted = allMainQuests.Where(q => q != null).OrderBy(q => q.orderId).ToList();
            var saved = player.GetQuestsInGroup(QuestManager.MAIN_QUEST_KEY);
            if (saved.Count == 0)
            {
                // A player with no main quest records starts at orderId 1; no record is written
                // here.
                ActiveQuests.AddRange(sorted.Where(q => q.orderId == 1));
                return;
            }
            QuestData? kept = null;
            foreach (var quest in sorted)
            {
                var record = player.GetQuestData((int)QuestGroupType.main_quest_creative, quest.id);
                if (record == null)
                    continue;
                Log.Info(string.Format("questName: {0}, status: {1}, order: {2}", record.id, record.status, record.order));
                // Keeps the unclaimed record with the highest saved order: with a Processing
                // record at 3 and a Can_claim one at 5, the second wins. On equal orders the
                // earlier quest in the chain stays, as the comparison is strict.
                if (record.status is Quest_Status.Processing or Quest_Status.Can_claim && (kept == null || record.order > kept.order))
                    kept = record;
            }
            // Nothing is open, for instance when all records are claimed, so the last quest of the
            // chain is shown as active.
            if (kept == null)
            {
                if (sorted.Count > 0)
                    ActiveQuests.Add(sorted[^1]);
                return;
            }
            var active = sorted.FirstOrDefault(q => q.id == kept.id);
            if (active != null)
                ActiveQuests.Add(active);
        }

        public override void UpdateQuestProgress(GamePlayAction action) { }

        public override bool IsQuestCompleted(QuestSO quest) => true;

        public override void OnQuestCompleted(QuestSO quest)
        {
            base.OnQuestCompleted(quest);
            var record = Player?.GetQuestData((int)QuestGroupType.main_quest_creative, quest.id);
            // A quest already claimed still adds its bonus step through the base call but must not
            // advance the chain a second time.
            if (record != null && record.status != Quest_Status.Claimed)
                ActivateNextQuest(quest);
        }

        /// <summary>Closes the quest (claimed) and opens the next one of the chain.</summary>
        public void ActivateNextQuest(QuestSO completedQuest)
        {
            var player = Player;
            var manager = QuestManager.Instance;
            if (player == null)
                return;
            var record = player.GetQuestData((int)QuestGroupType.main_quest_creative, completedQuest.id);
            if (record != null)
                manager?.SaveQuestProcess(completedQuest, completedQuest.targetProgress, QuestGroupType.main_quest_creative, record.reward, true);
            // The link is exactly one higher: after orderId 4 comes 5, and a gap at 5 ends the
            // chain and empties ActiveQuests even if 6 exists.
            var next = allMainQuests.FirstOrDefault(q => q != null && q.orderId == completedQuest.orderId + 1);
            if (next == null)
            {
                ActiveQuests.Clear();
                return;
            }
            // An existing record is left alone, so progress and the reward rolled earlier for the
            // next quest are not overwritten.
            if (player.GetQuestData((int)QuestGroupType.main_quest_creative, next.id) == null)
            {
                int reward = next.rewards.Count > 0 ? next.rewards[0].GetRandomAmount() : 0;
                manager?.SaveQuestProcess(next, 0, QuestGroupType.main_quest_creative, reward, false);
            }
            manager?.AddQuestsToGroup(this, QuestGroupType.main_quest_creative);
        }
    }
}
