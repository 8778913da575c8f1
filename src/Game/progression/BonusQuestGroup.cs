/*
 * Counts collected quests toward bonus milestones and looks up their thresholds and reward lists.
 * The count and the claimed milestones live in the player record, so the counting calls do nothing
 * without a player; OnQuestCompleted in BaseQuestGroup drives UpdateBonusProgress.
 */
namespace Pg58.Quest
{
    public sealed class MilestoneRewardsList
    {
        public List<QuestReward> rewards = new();
    }

    /// <summary>Bonus milestones over the quests collected since the last daily reset.</summary>
    public sealed class BonusQuestGroup : BaseQuestGroup
    {
        public List<MilestoneRewardsList> milestonesRewards = new();
        public int[] milestones = { 1, 2, 5 };

        public override QuestGroupType GroupType => QuestGroupType.BonusDaily;

        public override void InitializeQuests()
        {
            var player = Player;
            if (player != null && player.claimedBonusMilestones == null)
            {
                player.claimedBonusMilestones = new List<int>();
                player.Save();
            }
        }

        public override void UpdateQuestProgress(GamePlayAction action) { }

        public override bool IsQuestCompleted(QuestSO quest) => false;

        public void UpdateBonusProgress() => Player?.IncrementBonusQuestProgress();

        public void ResetBonusQuests() => Player?.ResetBonusQuestProgress();

        /// <summary>
        /// The claim popup passes the required count minus 1, not a position in milestones: the
        /// milestone at 5 quests reads entry 4. An index outside the list gives an empty list, not
        /// null.
        /// </summary>
        public List<QuestReward> GetRewardsForMilestone(int index) =>
            index >= 0 && index < milestonesRewards.Count ? milestonesRewards[index].rewards : new List<QuestReward>();

        public int GetMilestoneThreshold(int index) => index >= 0 && index < milestones.Length ? milestones[index] : 0;
    }
}
