/*
 * Fills the block list and moves a chosen block into the hotbar. Opening the list or changing tab
 * sets `itemTypeSelected` and then calls `GenerateList`, which must come after it because the
 * category is read there. `GenerateList` hands the cells over between `lstItemView` (in use),
 * `_shownCells` (left from the last build) and `_spareCells` (hidden, kept for later). A click on
 * a list cell reaches `OnClickItemPopup`, which rewrites the hotbar slots and makes the first one
 * the selected slot.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pg58.Item;
using Vesk.Controller;
using Vesk.Utils;
using Voxels;

namespace Vesk.UI
{
    public partial class InventoryView
    {
        public const float SlideSeconds = 0.5f;
        /// <summary>
        /// Anchored y of the hotbar when it is slid away; shown, it rests at 0.
        /// </summary>
        public const float HiddenHotbarY = -163f;

        /// <summary>
        /// Scratch list reused by `GenerateList`. The sort reads it lazily, so it must not change
        /// before the loop over the sorted entries has begun.
        /// </summary>
        private readonly List<InventoryItem> _listOrder = new();

        /// <summary>
        /// Clears the hand-held selection even when there is no list object to show. The list opens
        /// on the first tab if there is one, otherwise on the category chosen last.
        /// </summary>
        public void OnClickOpenInventory()
        {
            GameView.api?.OnClearSelectItem();
            if (popupInventory == null)
                return;
            PopupView.api?.OnSetPopupToLayer(popupInventory.transform, 2);
            popupInventory.SetActive(true);
            popupInventory.transform.SetAsLastSibling();
            if (lstToggleTab.Count > 0 && lstToggleTab[0] != null)
            {
                // Title and category are also set directly below, so the list is right even if the
                // toggle was already on and raises no change.
                lstToggleTab[0].isOn = true;
                SetTitle(0);
                itemTypeSelected = ItemTypeCustom.TerrainBlocks;
            }
            GenerateList();
            GameFirebase.SendClickFeature(Click_Feature.SHOW_LIST_BLOCK);
        }

        public void OnClickCloseInventory()
        {
            if (popupInventory != null)
                popupInventory.SetActive(false);
        }

        public void OnClickTab(bool value, int id)
        {
            // A tab change can notify the tab being left as well, with false; only the one
            // switched on may choose the category.
            if (!value)
                return;
            SetTitle(id);
            // The tab index is itself the enum value, so the order of the tabs in `lstToggleTab`
            // must follow `ItemTypeCustom`.
            itemTypeSelected = (ItemTypeCustom)id;
            GenerateList();
        }

        private void SetTitle(int tab)
        {
            // A bad index or a missing tab leaves the old title standing, as does a tab without
            // `SetDataItem`.
            if (tileBlock == null || tab < 0 || tab >= lstToggleTab.Count || lstToggleTab[tab] == null)
                return;
            var data = lstToggleTab[tab].GetComponent<SetDataItem>();
            if (data != null)
                tileBlock.text = data.tile ?? string.Empty;
        }

        /// <summary>
        /// Rebuilds the list cells: the player's blocks of the selected category by sort key, keeping
        /// inventory order on ties. Cells of the last build are filled again in place (only the
        /// spare ones hide), so a tab change or an inventory change costs no template builds and
        /// redraws only what changed.
        /// </summary>
        public void GenerateList()
        {
            // The cells of the last build move to `_shownCells` before `lstItemView` is emptied;
            // otherwise they could be neither refilled nor hidden.
            _shownCells.Clear();
            _shownCells.AddRange(lstItemView);
            lstItemView.Clear();
            lstInventoryItems.Clear();
            var player = Player;
            var items = player?.GetPlayerItems();
            if (items == null || rtContainer == null || itemTemplate == null)
            {
                // Without items, container or template the whole last build is hidden, so no cell
                // keeps showing an outdated block.
                HideCellsFrom(0);
                return;
            }
            _listOrder.Clear();
            foreach (var entry in items)
                if (entry.item != null && entry.item.itemTypeCustom == itemTypeSelected)
                    _listOrder.Add(entry);
            // Stable: entries without a voxel definition first, then by the sort key.
            var ordered = _listOrder.Select((e, i) => (e, i))
                .OrderBy(p => p.e.item!.voxelDefinition == null ? int.MinValue : p.e.item.voxelDefinition.orderItem)
                .ThenBy(p => p.i);
            var record = PlayerData.player_data;
            var index = 0;
            foreach (var (entry, _) in ordered)
            {
                lstInventoryItems.Add(entry);
                // Refills the old cell at this position; a spare or new one is taken only past the
                // end of the last build or where the old cell was destroyed.
                var cell = index < _shownCells.Count && _shownCells[index] != null ? _shownCells[index] : TakeCell();
                if (cell == null)
                    continue;
                var name = "Block " + BlockId(entry.item!);
                if (cell.gameObject.name != name)
                    cell.gameObject.name = name;
                // A spare cell may sit anywhere among the container's children, so its place is
                // set to match the sorted order.
                if (cell.transform.GetSiblingIndex() != index)
                    cell.transform.SetSiblingIndex(index);
                // Advances only when a cell was obtained, so `index` equals `lstItemView.Count`
                // and marks the first unused old cell at the end.
                index++;
                lstItemView.Add(cell);
                if (!cell.gameObject.activeSelf)
                    cell.gameObject.SetActive(true);
                // Stock is looked up just for empty entries. Unlike `UpdateItemView`, this starts
                // no refill: with no stored time, 0 is passed and the cell shows its quantity, not
                // a countdown.
                var stock = entry.quantity <= 0 ? record?.CreativeGetBlockData(BlockId(entry.item!)) : null;
                cell.SetData(entry, false, stock?.next_refill ?? 0);
                if (entry.quantity <= 0)
                    AddOutOfStock(entry);
                // Assigned, not added, so refilling a cell many times still gives one call per
                // click.
                cell.OnClickItem = OnClickItemPopup;
            }
            // With 10 old cells and 7 blocks now, cells 7 to 9 are hidden and become spares.
            HideCellsFrom(lstItemView.Count);
        }

        /// <summary>The cells of the last build that this one did not use.</summary>
        private readonly List<ItemView> _shownCells = new();

        private void HideCellsFrom(int used)
        {
            for (var i = used; i < _shownCells.Count; i++)
            {
                var cell = _shownCells[i];
                if (cell == null)
                    continue;
                // Hidden cells lose their handler and go onto the spare stack; clearing
                // `_shownCells` afterwards keeps a cell from being in both collections.
                cell.gameObject.SetActive(false);
                cell.OnClickItem = null;
                _spareCells.Push(cell);
            }
            _shownCells.Clear();
        }

        private readonly Stack<ItemView> _spareCells = new();

        private ItemView? TakeCell()
        {
            while (_spareCells.Count > 0)
            {
                // Spares destroyed in the meantime compare equal to null and are dropped here.
                var spare = _spareCells.Pop();
                if (spare != null)
                    return spare;
            }
            var made = Instantiate(itemTemplate!, rtContainer, false);
            var cell = made.GetComponent<ItemView>();
            // A template without an `ItemView` yields null, and its instance is destroyed so that
            // failed attempts do not pile up in the container.
            if (cell == null)
                Destroy(made);
            return cell;
        }

        /// <summary>A list cell goes to the first hotbar slot; the other slots keep their order, without it.</summary>
        public void OnClickItemPopup(ItemView cell)
        {
            // The entry must still be in the inventory with the same quantity, since `SameEntry`
            // compares both; a cell showing an outdated count does nothing.
            var items = Player?.GetPlayerItems();
            if (items == null || !items.Any(e => SameEntry(e, cell.GetItem)))
                return;
            foreach (var other in lstItemView)
                other?.SetSelectedBorder(false);
            cell.SetSelectedBorder(true);
            // Slots A, B, C and a click on D give D, A, B, with C pushed out when there are three
            // slots. A click on C gives C, A, B. Gaps close up, because empty slots are not
            // copied.
            var order = new List<InventoryItem> { cell.GetItem };
            foreach (var slot in itemViews)
                if (slot != null && slot.HasItem && !SameEntry(slot.GetItem, cell.GetItem))
                    order.Add(slot.GetItem);
            var record = PlayerData.player_data;
            for (var i = 0; i < itemViews.Count; i++)
            {
                var slot = itemViews[i];
                if (slot == null)
                    continue;
                if (i < order.Count)
                {
                    // The time is passed for stocked blocks too; `SetData` ignores it unless the
                    // quantity is zero or less.
                    var stock = record?.CreativeGetBlockData(BlockId(order[i].item!));
                    slot.SetData(order[i], i == 0, stock?.next_refill ?? 0);
                }
                else
                {
                    slot.SetDataEmpty();
                }
            }
            if (itemViews.Count > 0)
                itemSelectedBar = itemViews[0];
            GameFirebase.SendEvent(Event_Firebase.EVENT_CLICK_BLOCK, new[] { Click_Block.BLOCK_ID, BlockId(cell.GetItem.item!) });
        }

        /// <summary>
        /// Goes through the cell's own `OnClick`, so it has the same effect as a user's click;
        /// before the list is first built it does nothing.
        /// </summary>
        public void OnFirstInventoryItemClick()
        {
            if (lstItemView.Count > 0 && lstItemView[0] != null)
                lstItemView[0].OnClick();
        }

        /// <summary>Slides the hotbar out of view or back, turning its arrow.</summary>
        public void ShowHideInventory()
        {
            // Flipped first, because both targets below are chosen from the new state. The slide
            // keeps the current x and changes only y.
            isHideInventory = !isHideInventory;
            var rect = transform as RectTransform;
            if (rect != null)
                rect.DOAnchorPos(new Vector2(rect.anchoredPosition.X, isHideInventory ? HiddenHotbarY : 0f), SlideSeconds).SetUpdate(false);
            arrow?.DOLocalRotate(new Vector3(0f, 0f, isHideInventory ? 180f : 0f), SlideSeconds).SetUpdate(false);
        }
    }
}
