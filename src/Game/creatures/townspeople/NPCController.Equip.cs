using Engine;
using Vesk.Item;

namespace Vesk.NPC
{
    public partial class NPCController : IPoolReleased
    {
        /// <summary>
        /// Going back to the pool: the held item leaves the hand for its own pool (or is destroyed,
        /// as it went with the body before), so the next life draws its own.
        /// </summary>
        public void OnReleasedToPool()
        {
            var item = currentEquip;
            if (item == null || item.user != gameObject) return;
            if (equipment != null)
                foreach (var point in equipment.lstAttach)
                    if (point && point.targetItem == item) point.SetAttachItem(null, _crossHair);
            var reg = EntityManager.Get;
            item.transform.SetParent(reg != null ? reg.transform : null, true);
            Template.Release(item.gameObject);
        }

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
