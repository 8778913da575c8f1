using Engine;
using Vesk.Item;

namespace Vesk.NPC
{
    public partial class NPCController
    {
        /// <summary>Takes an item into the hand: the item leaves the world's loose items and is held, not in use.</summary>
        public void OnEquipItem(ItemCtr? item)
        {
            if (item == null) return;
            LoadComponent();
            if (equipment != null) equipment.EquipItem(item);
            var items = ItemManager.Instance;
            if (items != null) items.RemoveItem(item);
            item.EquipItem(gameObject, equipment);
            equipItem = true;
            currentEquip = item;
            item.SetIsUse(false);
            UpdateWeaponRanges();
        }
    }
}
