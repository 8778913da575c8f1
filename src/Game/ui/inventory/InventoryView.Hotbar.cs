using Engine;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Utils;
using Voxels;

namespace Vesk.UI
{
    public partial class InventoryView
    {
        /// <summary>Refreshes the hotbar from the player's items, keeping each block in the slot it had.</summary>
        public void RefreshHotbar()
        {
            var player = Player;
            if (player == null || itemViews.Count == 0)
                return;
            var items = player.GetPlayerItems();
            if (items == null)
                return;
            _byItem.Clear();
            _mapOrder.Clear();
            foreach (var entry in items)
            {
                if (entry.item == null)
                    continue;
                if (!_byItem.ContainsKey(entry.item))
                    _mapOrder.Add(entry.item);
                _byItem[entry.item] = entry;
            }
            var selected = itemSelectedBar != null ? itemSelectedBar.GetItem : default;
            if (itemSelectedBar != null)
                itemSelectedBar.SetSelectedBorder(false);
            foreach (var slot in itemViews)
            {
                if (slot == null || !slot.HasItem)
                    continue;
                var item = slot.GetItem.item!;
                if (_byItem.TryGetValue(item, out var entry))
                {
                    UpdateItemView(slot, entry, selected);
                    _byItem.Remove(item);
                }
                else
                {
                    slot.SetDataEmpty();
                }
            }
            var next = 0;
            foreach (var item in _mapOrder)
            {
                if (!_byItem.TryGetValue(item, out var entry))
                    continue;
                while (next < itemViews.Count && (itemViews[next] == null || itemViews[next].HasItem))
                    next++;
                if (next >= itemViews.Count)
                    break;
                UpdateItemView(itemViews[next], entry, selected);
            }
        }

        /// <summary>One slot from an entry: its stock record decides the countdown; an empty block without a refill time starts one.</summary>
        private void UpdateItemView(ItemView slot, InventoryItem entry, InventoryItem selected)
        {
            if (entry.item == null)
                return;
            var id = BlockId(entry.item);
            if (string.IsNullOrEmpty(id))
                return;
            var record = PlayerData.player_data;
            if (!blockCache.TryGetValue(id, out var stock))
            {
                stock = record?.CreativeGetBlockData(id);
                if (stock != null)
                    blockCache[id] = stock;
            }
            long target = 0;
            if (entry.quantity <= 0)
            {
                if (stock != null && stock.next_refill > 0)
                {
                    target = stock.next_refill;
                }
                else
                {
                    // The consuming code stored no refill time: start one and offer the refill once.
                    stock = record?.SetTimeRefillBlockCreativeMode(id, false);
                    if (stock == null)
                        return;
                    blockCache[id] = stock;
                    target = stock.next_refill;
                    PopupView.ShowPopupRefill(entry);
                }
                AddOutOfStock(entry);
            }
            // The selected slot stays selected while it holds the same block: placing one changes its
            // quantity, and a selection lost on every placement would place nothing at the next tap.
            var isSelected = selected.item != null && entry.item == selected.item;
            slot.SetData(entry, isSelected, target);
            if (isSelected)
                itemSelectedBar = slot;
        }

        /// <summary>A hotbar slot click: a second click on the selected slot deselects it.</summary>
        public void OnInventoryItemClick(ItemView slot)
        {
            var previous = itemSelectedBar;
            if (previous != null)
                previous.SetSelectedBorder(false);
            GameView.api?.OnClearSelectItem();
            itemSelectedBar = null;
            if (previous == slot)
                return;
            itemSelectedBar = slot;
            slot.SetSelectedBorder(true);
            if (!slot.HasItem)
                return;
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_BLOCK, new[] { Click_Block.BLOCK_ID, BlockId(slot.GetItem.item!) });
            if (slot.IsOutStock)
                PopupView.ShowPopupRefill(slot.GetItem);
        }
    }
}
