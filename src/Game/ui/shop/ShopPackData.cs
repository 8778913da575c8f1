using Pg58.Quest;

namespace Vesk.UI
{
    /// <summary>How a pack is paid.</summary>
    public enum BuyType
    {
        Ads = 0,
        Diamond = 1,
    }

    /// <summary>One shop pack. Pictures are named; the shop screen resolves them.</summary>
    public sealed class PackData
    {
        public string? id;
        public string? packName;
        public string? packSprite;
        public string? buttonSprite;
        public string? rewardIcon;
        public int amount;
        public float packPrice;
        public BuyType buyType;
        public List<QuestReward>? rewards;
        /// <summary>Every catalogue item counts as unlocked for the rest of the run.</summary>
        public bool unlock_item;
        public string? iconPack;
    }

    /// <summary>The packs of one shop tab.</summary>
    public sealed class ShopPackData
    {
        public string? diamondIcon;
        public List<PackData> packData = new();

        public PackData? GetCellDataById(string id)
        {
            foreach (var pack in packData)
                if (pack != null && pack.id == id)
                    return pack;
            return null;
        }

        public string? GetBuyTypeIcon(BuyType buyType) => buyType == BuyType.Diamond ? diamondIcon : null;
    }
}
