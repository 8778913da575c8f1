using Vesk.Item;

namespace Vesk.Data
{
    public sealed partial class DataDefaultSO
    {
        /// <summary>Catalogue items listed in the item popup and used for loot and ad offers.</summary>
        public List<ItemSO> lstItemDefault = new();

        /// <summary>Further catalogue entries (creatures) appended after the items in the item popup.</summary>
        public List<ItemSO> lstItemBotDefault = new();
    }
}
