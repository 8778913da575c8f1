namespace Vesk.UI
{
    /// <summary>How a costume is unlocked (apart from the catalogue items' lock type).</summary>
    public enum LockType
    {
        Coin = 0,
        Diamond = 1,
        Ads = 2,
    }

    /// <summary>One costume of a costume tab.</summary>
    public sealed class CostumeData
    {
        /// <summary>Must name a costume piece of the default data, else the entry is not shown.</summary>
        public string? id;
        public string? costumeName;
        /// <summary>Name of the cell's icon.</summary>
        public string? costumeSprite;
        public int costumePrice;
        public bool isUnlocked;
        public LockType lockType;
        public Gender_type gender_Type = Gender_type.None;
        public bool tag_new;
    }

    /// <summary>One costume category of the costume shop.</summary>
    public sealed class ItemCostumeData
    {
        public Fashion_type fashion_Type;
        /// <summary>Names of the lock badges' pictures.</summary>
        public string? coinIcon;
        public string? diamondIcon;
        public string? adsIcon;
        public List<CostumeData> costumeData = new();
        /// <summary>Default of the tab's "new" badge.</summary>
        public bool tag_new;

        public CostumeData? GetCellDataById(string id)
        {
            foreach (var entry in costumeData)
                if (entry != null && entry.id == id)
                    return entry;
            return null;
        }

        public string? GetLockTypeIcon(LockType lockType) => lockType switch
        {
            LockType.Coin => coinIcon,
            LockType.Diamond => diamondIcon,
            _ => adsIcon,
        };
    }
}
