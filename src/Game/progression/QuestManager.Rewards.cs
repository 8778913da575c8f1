using Engine;
using Vesk;
using Vesk.Controller;

namespace Pg58.Quest
{
    public sealed partial class QuestManager
    {
        /// <summary>Icons flown for one coin or gem payment.</summary>
        public const int RewardFlightIcons = 5;

        /// <summary>
        /// Pays one reward entry. <paramref name="randomRewardAmount"/> at 0 or below is rolled here
        /// (gold and gems); <paramref name="objClaimReward"/> is where the coin or gem flight starts.
        /// Nothing is saved here: the payment reaches the file with the caller's save.
        /// </summary>
        public void ApplyReward(QuestReward? reward, int randomRewardAmount, Transform? objClaimReward)
        {
            var player = PlayerData.player_data;
            if (reward == null || player == null)
                return;
            int amount = randomRewardAmount;
            switch (reward.type)
            {
                case RewardType.Gold:
                    if (amount <= 0)
                        amount = reward.GetRandomAmount();
                    Log.Info(string.Format("Gold reward:  {0}", amount));
                    player.OnAddCoin(amount, true);
                    Fly(objClaimReward, homeScene_GoldDes, true);
                    break;
                case RewardType.Gem:
                    if (amount <= 0)
                        amount = reward.GetRandomAmount();
                    player.OnAddGem(amount, true);
                    Fly(objClaimReward, homeScene_DiamondDes, false);
                    break;
                case RewardType.Experience:
                    PayExperience(player, reward);
                    break;
                case RewardType.Item:
                    if (!string.IsNullOrEmpty(reward.id_item))
                        player.OnUnlockItem(reward.id_item);
                    break;
                case RewardType.Fashion:
                    PayCostume(player, reward);
                    break;
                case RewardType.BonusPercentReward:
                    break;
            }
        }

        /// <summary>
        /// The amount a quest's collect pays and its strip and box show: the record's stored roll. A
        /// record still at 0 rolls its first reward once and keeps it, so what is shown is what is paid.
        /// </summary>
        public static int GetOrRollReward(QuestSO quest, QuestGroupType group)
        {
            var record = PlayerData.player_data?.GetQuestData((int)group, quest.id);
            var first = quest.rewards.Count > 0 ? quest.rewards[0] : null;
            if (record == null)
                return first?.GetRandomAmount() ?? 0;
            if (record.reward == 0 && first != null)
            {
                record.reward = first.GetRandomAmount();
                if (record.reward != 0)
                    RequestSave();
            }
            return record.reward;
        }

        private static void PayExperience(PlayerData player, QuestReward reward)
        {
            if (reward.amount == null || player.userInfo == null)
                return;
            long total = player.userInfo.totalExp;
            bool flat = !reward.is_percent || (reward.exp_condition > 0 && total < reward.exp_condition);
            if (flat)
            {
                player.UpdateUserExp(reward.amount.amountMin, true);
                return;
            }
            var next = GameData.api != null ? GameData.api.GetNextLevelExp(total) : default;
            player.UpdateUserExp((long)reward.amount.amountMax * next.expDif / 100, true);
        }

        private static void PayCostume(PlayerData player, QuestReward reward)
        {
            var defaults = GameData.api?.dataDefaultSO;
            if (defaults == null)
                return;
            bool male = player.userInfo?.IsMale ?? true;
            var id = !male && !string.IsNullOrEmpty(reward.id_item_female) ? reward.id_item_female : reward.id_item;
            var piece = string.IsNullOrEmpty(id) ? null : defaults.GetFashionById(id);
            if (piece == null)
            {
                Log.Warning("[QuestManager] costume reward '" + id + "' names no costume piece; nothing paid");
                return;
            }
            player.OnUnlockFashion(piece.GetId, piece.fashion_Type);
        }

        private static void Fly(Transform? from, Transform? to, bool coin)
        {
            var fly = Vesk.UI.Other.FlyAnim.Instance;
            if (fly != null && from != null)
                fly.PlayAnimation(from, to, coin, RewardFlightIcons);
        }
    }
}
