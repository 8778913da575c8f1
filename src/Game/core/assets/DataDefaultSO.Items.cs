using System.Text.Json.Serialization;
using Vesk.Item;

namespace Vesk.Data
{
    public sealed partial class DataDefaultSO
    {
        /// <summary>The catalogue items of the item popup, the loot pool and the ad offers; filled from the item catalogue.</summary>
        [JsonIgnore] public List<ItemSO> lstItemDefault = new();

        /// <summary>Further catalogue entries (placeable creatures) listed after the items.</summary>
        [JsonIgnore] public List<ItemSO> lstItemBotDefault = new();
    }
}
