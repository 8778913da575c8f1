/*
 * Holds the special pack that ShopTemplate falls back on when the loaded shop data has no pack
 * with this id.
 */
using Pg58.Quest;
using Vesk.UI;

namespace Vesk.Content.UI.Popups;

/// <summary>The shop's special pack, shown beside the tabs.</summary>
internal static class ShopContent
{
    public const string SpecialPackId = "special_starter";

    /// <summary>
    /// Equal minimum and maximum make each reward a fixed amount. The 2000 gold repeats the pack's
    /// amount, so change them together.
    /// </summary>
    public static readonly PackData SpecialPack = new()
    {
        id = SpecialPackId,
        packName = "Starter chest",
        packSprite = "coin_chest",
        rewardIcon = "coin",
        amount = 2000,
        packPrice = 2.5f,
        buyType = BuyType.Diamond,
        rewards = new List<QuestReward>
        {
            new() { type = RewardType.Gold, amount = new Amount { amountMin = 2000, amountMax = 2000 } },
            new() { type = RewardType.Experience, amount = new Amount { amountMin = 100, amountMax = 100 } },
        },
    };
}
