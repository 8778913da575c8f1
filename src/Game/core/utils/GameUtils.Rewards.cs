/*
 * Pays reward lists into the loaded player's data, for shop packs and for finished ready-made
 * models. Both entry points return early without a player, skip null entries, draw an amount per
 * reward and switch on its type to pick the player method to call. The two switches differ in
 * their Item case, and only the shop path starts icon flights. A new reward type needs a case in
 * both, since an unmatched type is passed over silently.
 */
using Engine;
using Pg58.Quest;
using Vesk.Controller;
using Vesk.UI;

namespace Vesk.Utils
{
    public static partial class GameUtils
    {
        /// <summary>Grants a shop pack; nothing is written until the next save.</summary>
        public static void OnBuyPackSuccess(PackData? pack, Transform? trsToFly)
        {
            Log.Info("OnBuyPackSuccess");
            var player = PlayerData.player_data;
            if (pack == null || player == null)
                return;
            if (pack.rewards != null)
            {
                foreach (var reward in pack.rewards)
                {
                    if (reward == null)
                        continue;
                    // Drawn once per reward, before the switch; Item and Fashion go by id_item and
                    // leave the amount unused.
                    var amount = reward.GetRandomAmount();
                    switch (reward.type)
                    {
                        case RewardType.Gold:
                            player.OnAddCoin(amount, false);
                            Fly(trsToFly, true);
                            break;
                        case RewardType.Gem:
                            player.OnAddGem(amount, false);
                            Fly(trsToFly, false);
                            break;
                        case RewardType.Experience:
                            player.UpdateUserExp(amount, false);
                            break;
                        case RewardType.Item:
                            player.OnAddIapItem(reward.id_item);
                            break;
                        case RewardType.Fashion:
                            var piece = FindFashion(reward.id_item);
                            if (piece != null)
                                player.OnUnlockFashion(piece.GetId, piece.fashion_Type);
                            break;
                        case RewardType.BonusPercentReward:
                            // The amount is a percentage and the player method takes a fraction:
                            // 15 is passed as 0.15.
                            player.OnUpdateBonusPercentReward(amount * 0.01f);
                            break;
                    }
                }
            }
            // Stands outside the rewards check, so a pack with no reward list can still unlock
            // everything.
            if (pack.unlock_item)
                player.unlock_all_item = 1;
        }

        /// <summary>Grants the rewards of a finished ready-made model, without bonus and without flying icons.</summary>
        public static void OnClaimReward(List<QuestReward>? rewards)
        {
            var player = PlayerData.player_data;
            if (rewards == null || rewards.Count == 0 || player == null)
                return;
            foreach (var reward in rewards)
            {
                if (reward == null)
                    continue;
                var amount = reward.GetRandomAmount();
                switch (reward.type)
                {
                    case RewardType.Gold:
                        player.OnAddCoin(amount, false);
                        break;
                    case RewardType.Gem:
                        player.OnAddGem(amount, false);
                        break;
                    case RewardType.Experience:
                        player.UpdateUserExp(amount, false);
                        break;
                    case RewardType.Item:
                        // Here an Item reward acts only as the unlock-all switch: an amount of
                        // zero or less sets the flag, a positive one grants nothing, and id_item
                        // is not read.
                        if (amount <= 0)
                            player.unlock_all_item = 1;
                        break;
                    case RewardType.Fashion:
                        var piece = FindFashion(reward.id_item);
                        if (piece != null && piece.id != null)
                            player.OnUnlockFashion(piece.id, piece.fashion_Type);
                        break;
                    case RewardType.BonusPercentReward:
                        player.OnUpdateBonusPercentReward(amount * 0.01f);
                        break;
                }
            }
        }

        /// <summary>
        /// Gives null when the game data, its default data set or the id is missing, so callers
        /// must check the result; they then skip that fashion reward and carry on with the rest of
        /// the list.
        /// </summary>
        private static Data.FashionDataSO? FindFashion(string? id)
        {
            var data = GameData.api;
            return data != null && data.dataDefaultSO != null && id != null ? data.dataDefaultSO.GetFashionById(id) : null;
        }

        /// <summary>
        /// Purely visual: the coins or gems are already added when this runs, so a null start point
        /// loses only the animation.
        /// </summary>
        private static void Fly(Transform? from, bool isCoin)
        {
            if (from != null)
                FlyIcons(from, isCoin);
        }

        /// <summary>Coin or gem icons fly from where the reward is paid to the home scene's counter.</summary>
        static partial void FlyIcons(Transform from, bool isCoin);
    }
}
