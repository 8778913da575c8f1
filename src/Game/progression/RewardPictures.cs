using Engine;
using Pg58.Quest;

namespace Vesk.UI.Quest
{
    /// <summary>Pictures of quests and rewards: the named picture when it exists, else the reward kind's own.</summary>
    public static class RewardPictures
    {
        public static Sprite? Of(QuestReward? reward)
        {
            if (reward == null)
                return null;
            return UISpriteLibrary.Get(reward.icon) ?? Vesk.UI.Building.ItemBuildUI.RewardIcon?.Invoke(reward.type);
        }

        public static Sprite? Named(string? name) => string.IsNullOrEmpty(name) ? null : UISpriteLibrary.Get(name);

        /// <summary>Gold and gems are the rewards an ad can double.</summary>
        public static bool IsCurrency(QuestReward? reward) => reward != null && reward.type is RewardType.Gold or RewardType.Gem;
    }
}
