using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// The base of every equippable or placeable item, as far as the interface reads it. The items
    /// subsystem owns this class and completes it.
    /// </summary>
    public partial class ItemCtr : Behaviour
    {
        public ItemSO? data;
        /// <summary>The player may pick the item for the equip button.</summary>
        public bool canSelect = true;
    }
}
