using Vesk;

namespace Pg58.Quest
{
    public interface IQuestGroup
    {
        QuestGroupType GroupType { get; }
        List<QuestSO> ActiveQuests { get; }
        void InitializeQuests();
        void UpdateQuestProgress(GamePlayAction action);
        bool IsQuestCompleted(QuestSO quest);
    }

    /// <summary>A quest group asset: which of its quests are active. State lives in the player record.</summary>
    public abstract class BaseQuestGroup : IQuestGroup
    {
        public abstract QuestGroupType GroupType { get; }
        public List<QuestSO> ActiveQuests { get; private set; } = new();
        public abstract void InitializeQuests();
        public abstract void UpdateQuestProgress(GamePlayAction action);
        public abstract bool IsQuestCompleted(QuestSO quest);

        /// <summary>The player collected a quest of this group: one bonus step.</summary>
        public virtual void OnQuestCompleted(QuestSO quest) => QuestManager.Instance?.bonusQuestGroup?.UpdateBonusProgress();

        protected static PlayerData? Player => PlayerData.player_data;
    }
}
