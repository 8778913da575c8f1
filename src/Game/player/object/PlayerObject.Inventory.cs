/*
 * Keeps the player's item entries and the selected index, and announces changes through events.
 * The operations work on the items property, which switches between the player's own list and a
 * build-mode list, so an index has meaning only for the list currently returned. SetSelectedItem
 * is where an entry becomes selected, and it also loads that entry's hit values. Used-up entries
 * stay at quantity 0, which keeps the indexes of the others stable.
 */
using Engine;
using Voxels;

namespace Vesk
{
    public sealed partial class PlayerObject
    {
        public event OnPlayerItemSelectedChangedEvent? OnItemSelectedChanged;
        public event OnPlayerItemAddedEvent? OnItemAdded;
        public event OnPlayerItemConsumedEvent? OnItemConsumed;
        public event OnPlayerItemsClearEvent? OnItemsClear;

        /// <summary>
        /// Returns the player's own list even in build mode, creating it on first use.
        /// </summary>
        public List<InventoryItem> GetPlayerItems() => playerItems ??= new List<InventoryItem>(InventoryCapacity);

        /// <summary>The list the inventory operations work on: every item of the world in build mode, else the player's own.</summary>
        public List<InventoryItem> items
        {
            get
            {
                var env = VoxelEnvironment.instance;
                if (env != null && env.buildMode) return BuildModeItems(env);
                return GetPlayerItems();
            }
        }

        private List<InventoryItem>? _buildModeItems;

        private List<InventoryItem> BuildModeItems(VoxelEnvironment env)
        {
            var list = _buildModeItems ??= new List<InventoryItem>();
            // The cached list is refilled only when its count differs from the world's; otherwise
            // the same list comes back with any quantities changed since. Each refill gives every
            // item a quantity of 9999.
            if (list.Count != env.allItems.Count)
            {
                list.Clear();
                foreach (var item in env.allItems) list.Add(new InventoryItem(item, 9999));
            }
            return list;
        }

        public int selectedItemIndex
        {
            get => _selectedItemIndex;
            set
            {
                // Assigning the current index does nothing, so no event repeats; calling
                // SetSelectedItem directly with the same index does raise it again.
                if (value != _selectedItemIndex) SetSelectedItem(value);
            }
        }

        /// <summary>
        /// Returns true only when a new entry was made. Adding to an existing entry raises its
        /// quantity and returns false, as a null item does, so false does not mean that nothing was
        /// added.
        /// </summary>
        public bool AddInventoryItem(ItemDefinition? item, float quantity = 1)
        {
            if (item == null) return false;
            var list = items;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].item != item) continue;
                var entry = list[i];
                entry.quantity += quantity;
                // The changed entry is stored back by index; keep this step so the list holds the
                // new quantity.
                list[i] = entry;
                OnItemAdded?.Invoke(item, quantity);
                return false;
            }
            list.Add(new InventoryItem(item, quantity));
            OnItemAdded?.Invoke(item, quantity);
            // The first item picked up with nothing selected becomes the selection: with an empty
            // list and index -1, the new entry is selected at index 0, after OnItemAdded has run.
            if (_selectedItemIndex < 0) SetSelectedItem(list.Count - 1);
            return true;
        }

        public void AddInventoryItem(ItemDefinition[] items)
        {
            // The parameter hides the items property here. Null elements are skipped by the
            // single-item overload.
            foreach (var item in items) AddInventoryItem(item, 1);
        }

        public void PickUpItem(ItemDefinition? item, float quantity = 1)
        {
            if (item == null || quantity <= 0f) return;
            var env = VoxelEnvironment.instance;
            var sound = item.pickupSound ?? env?.defaultPickupSound;
            var clip = CharacterControllerBase.ResolveClip(sound, CharacterSound.Other);
            var source = GetComponent<AudioSource>() ?? ThirdPersonController.instance?.m_AudioSource;
            // Sound is optional: without a clip or an audio source the item is still added.
            if (clip != null && source != null) source.PlayOneShot(clip);
            AddInventoryItem(item, quantity);
        }

        public void ClearInventory()
        {
            // Raised before the list is emptied, so handlers can still read the entries.
            OnItemsClear?.Invoke();
            items.Clear();
            _selectedItemIndex = -1;
        }

        public void ConsumeAllItems(ItemDefinition item) => ClearInventory();

        /// <summary>Nothing selected; the hotbar shows the selection from the events and the index.</summary>
        public void UnSelectItem() => _selectedItemIndex = -1;

        /// <summary>
        /// Returns false when the selection is refused, because equipment is in use or the entry
        /// has no item, and true otherwise. An index outside the list counts as a valid request to
        /// select nothing. Each of these cases sets the index to -1 without raising
        /// OnItemSelectedChanged.
        /// </summary>
        public bool SetSelectedItem(int itemIndex)
        {
            var controller = ThirdPersonController.instance;
            if (controller != null && controller.isUseEquip)
            {
                _selectedItemIndex = -1;
                return false;
            }
            var list = items;
            if (itemIndex < 0 || itemIndex >= list.Count)
            {
                _selectedItemIndex = -1;
                return true;
            }
            var item = list[itemIndex].item;
            if (item == null)
            {
                _selectedItemIndex = -1;
                return false;
            }
            int previous = _selectedItemIndex;
            _selectedItemIndex = itemIndex;
            // Each hit value comes from the item's property when it has one, else from the
            // bare-hands value, so nothing carries over from the previous item. They are set
            // before the event, so handlers read the new values.
            _hitDamage = item.HasProperty("hitDamage") ? item.GetPropertyInt("hitDamage") : bareHandsHitDamage;
            _hitDelay = item.HasProperty("hitDelay") ? item.GetPropertyFloat("hitDelay") : bareHandsHitDelay;
            _hitRange = item.HasProperty("hitRange") ? item.GetPropertyFloat("hitRange") : bareHandsHitRange;
            _hitDamageRadius = item.HasProperty("hitDamageRadius") ? item.GetPropertyInt("hitDamageRadius") : bareHandsHitDamageRadius;
            OnItemSelectedChanged?.Invoke(itemIndex, previous);
            return true;
        }

        /// <summary>
        /// FindIndex gives -1 for an item not in the list, which clears the selection.
        /// </summary>
        public bool SetSelectedItem(InventoryItem item) => SetSelectedItem(items.FindIndex(e => e.item == item.item));

        public bool SetSelectedItem(VoxelDefinition vd) => SetSelectedItem(items.FindIndex(e => e.item != null && e.item.voxelDefinition == vd));

        public InventoryItem GetSelectedItem()
        {
            var list = items;
            // The range is checked on each read because the list can shrink or switch while the
            // index stays: index 5 with 3 entries gives the default entry.
            return _selectedItemIndex >= 0 && _selectedItemIndex < list.Count ? list[_selectedItemIndex] : default;
        }

        /// <summary>
        /// An entry used up to 0 counts as not held, though it is still in the list.
        /// </summary>
        public bool HasItem(ItemDefinition item) => GetItemQuantity(item) > 0f;

        public float GetItemQuantity(ItemDefinition item)
        {
            var list = items;
            for (int i = 0; i < list.Count; i++)
                if (list[i].item == item) return list[i].quantity;
            return 0f;
        }

        /// <summary>One unit of the selected entry (entries stay in the list at 0).</summary>
        public void ConsumeItem()
        {
            var list = items;
            if (_selectedItemIndex < 0 || _selectedItemIndex >= list.Count) return;
            var entry = list[_selectedItemIndex];
            // An infinite inventory keeps the quantity unchanged, but OnItemConsumed is still
            // raised below.
            if (!_infiniteInventory) entry.quantity = MathF.Max(0f, entry.quantity - 1f);
            list[_selectedItemIndex] = entry;
            if (entry.item != null) OnItemConsumed?.Invoke(entry.item, entry.quantity);
        }

        public void ConsumeItem(ItemDefinition item) => ConsumeItem(item, 1f);

        public void ConsumeItem(ItemDefinition item, float amount)
        {
            var list = items;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].item != item) continue;
                var entry = list[i];
                // Stops at 0: taking 5 from 3 leaves 0. The event carries the quantity left, not
                // the amount taken, and an item not in the list raises nothing.
                entry.quantity = MathF.Max(0f, entry.quantity - amount);
                list[i] = entry;
                OnItemConsumed?.Invoke(item, entry.quantity);
                return;
            }
        }
    }
}
