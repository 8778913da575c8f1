namespace Pg58.Quest
{
    public enum RewardType
    {
        Gold = 0,
        Gem = 1,
        Experience = 2,
        Item = 3,
        Fashion = 4,
        BonusPercentReward = 5,
    }

    /// <summary>A whole-number range, both ends included.</summary>
    public sealed class Amount
    {
        public int amountMin;
        public int amountMax;
    }

    /// <summary>One reward of a quest, pack or finished model.</summary>
    public sealed class QuestReward
    {
        public RewardType type;
        public Amount? amount;
        /// <summary>Catalogue item or costume piece id.</summary>
        public string? id_item;

        /// <summary>A whole number drawn uniformly from the range, both ends included; 0 without an amount.</summary>
        public int GetRandomAmount()
        {
            if (amount == null)
                return 0;
            if (amount.amountMax <= amount.amountMin)
                return amount.amountMin;
            return Engine.Rand.Range(amount.amountMin, amount.amountMax + 1);
        }
    }
}
