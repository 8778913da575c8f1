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
        /// <summary>Costume piece given instead of <see cref="id_item"/> to a player who is not male.</summary>
        public string? id_item_female;
        /// <summary>Picture name shown for the reward.</summary>
        public string? icon;
        /// <summary>Experience paid as a share (amountMax percent) of the next level's span.</summary>
        public bool is_percent;
        /// <summary>Experience below which a percent reward pays the flat amountMin instead (0: no condition).</summary>
        public int exp_condition;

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
