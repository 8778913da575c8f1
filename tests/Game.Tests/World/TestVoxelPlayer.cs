/*
 * Provides a player for world tests with a simple working inventory, plus a generator for an empty
 * world. Adding an item merges it into the entry for the same definition, consuming lowers that
 * entry, and selection is an index into the same list. Kill and Hurt let a test raise the life
 * events by hand, while DamageToPlayer and the ConsumeItem without arguments do nothing. The
 * generator reports zero height everywhere and paints no chunk.
 */
using Engine;
using Voxels;

namespace Vesk.Tests.World;

/// <summary>The player object as the world sees it: an inventory that sums quantities, and the two life events.</summary>
internal sealed class TestVoxelPlayer : Behaviour, IVoxelPlayer
{
    public event OnPlayerItemSelectedChangedEvent? OnItemSelectedChanged;
    public event OnPlayerGetDamageEvent? OnPlayerGetDamage;
    public event OnPlayerIsKilledEvent? OnPlayerIsKilled;
    public event OnPlayerItemAddedEvent? OnItemAdded;
    public event OnPlayerItemConsumedEvent? OnItemConsumed;
    public event OnPlayerItemsClearEvent? OnItemsClear;

    public List<InventoryItem> items { get; } = new();
    /// <summary>
    /// An index into items, where -1 means that nothing is selected.
    /// </summary>
    public int selectedItemIndex { get; set; } = -1;
    public string playerName { get; set; } = "test";
    public float hitDelay { get; set; }
    public int hitDamage { get; set; }
    public float hitRange { get; set; }
    public float hitDamageRadius { get; set; }

    /// <summary>
    /// Sums by item name over all entries, so two definitions sharing a name count together; an
    /// unknown name gives 0.
    /// </summary>
    public float Quantity(string name) => items.Where(i => i.item?.name == name).Sum(i => i.quantity);

    public void Kill() => OnPlayerIsKilled?.Invoke();

    /// <summary>
    /// The damage goes to the handlers by reference, so one handler can change what the next one
    /// sees, but the change ends here and does not reach the caller.
    /// </summary>
    public void Hurt(int damage, int left) => OnPlayerGetDamage?.Invoke(ref damage, left);

    public void ClearInventory() { items.Clear(); OnItemsClear?.Invoke(); }
    public void AddInventoryItem(ItemDefinition[] list) { foreach (var i in list) AddInventoryItem(i); }
    public bool AddInventoryItem(ItemDefinition item, float quantity = 1)
    {
        if (item == null) return false;
        // A known item has its entry replaced at the same index, so a selection pointing at it
        // stays valid: 2 plus 3 more becomes one entry of 5. A null item is refused before this,
        // without an event.
        int at = items.FindIndex(i => i.item == item);
        if (at >= 0) items[at] = new InventoryItem(item, items[at].quantity + quantity);
        else items.Add(new InventoryItem(item, quantity));
        OnItemAdded?.Invoke(item, quantity);
        return true;
    }
    public void PickUpItem(ItemDefinition item, float quantity = 1) => AddInventoryItem(item, quantity);
    /// <summary>
    /// The event is raised before the index is reset, so handlers get the old index as the second
    /// value: with 2 selected they receive -1 and 2. SetSelectedItem raises no event.
    /// </summary>
    public void UnSelectItem() { OnItemSelectedChanged?.Invoke(-1, selectedItemIndex); selectedItemIndex = -1; }
    public bool SetSelectedItem(int itemIndex) { selectedItemIndex = itemIndex; return true; }
    public bool SetSelectedItem(InventoryItem item) => SetSelectedItem(items.IndexOf(item));
    /// <summary>
    /// An unknown voxel gives index -1, which clears the selection; the result is still true.
    /// </summary>
    public bool SetSelectedItem(VoxelDefinition vd) => SetSelectedItem(items.FindIndex(i => i.item?.voxelDefinition == vd));
    /// <summary>
    /// The index is checked against the current list, since items may have been removed after the
    /// selection; outside the range the result is a default entry.
    /// </summary>
    public InventoryItem GetSelectedItem() => selectedItemIndex >= 0 && selectedItemIndex < items.Count ? items[selectedItemIndex] : default;
    public List<InventoryItem> GetPlayerItems() => items;
    public bool HasItem(ItemDefinition item) => items.Any(i => i.item == item && i.quantity > 0);
    public void ConsumeItem() { }
    public void ConsumeItem(ItemDefinition item) => ConsumeItem(item, 1);
    public void ConsumeItem(ItemDefinition item, float amount)
    {
        // An item that is not held is ignored without an event. Otherwise the entry stays in the
        // list even when used up, which keeps the other indexes in place, and the event carries
        // what is left: consuming 1 of 3 reports 2. HasItem therefore asks for a quantity above
        // zero.
        int at = items.FindIndex(i => i.item == item);
        if (at < 0) return;
        items[at] = new InventoryItem(item, items[at].quantity - amount);
        OnItemConsumed?.Invoke(item, items[at].quantity);
    }
    public void ConsumeAllItems(ItemDefinition item) => items.RemoveAll(i => i.item == item);
    public float GetItemQuantity(ItemDefinition item) => items.Where(i => i.item == item).Sum(i => i.quantity);
    public void DamageToPlayer(int damagePoints) { }
    public float GetHitDelay() => hitDelay;
    public float GetHitRange() => hitRange;
    public int GetHitDamage() => hitDamage;
    public float GetHitDamageRadius() => hitDamageRadius;
    public Transform GetTransform() => transform;
    public Transform? GetCrosshair() => null;
}

/// <summary>A generator that paints nothing: an empty world whose chunks are made on demand.</summary>
internal sealed class EmptyGenerator : VoxelTerrainGenerator
{
    public override void Init() { }
    public override void GetHeightAndMoisture(double x, double z, out float altitude, out float moisture) { altitude = 0; moisture = 0; }
    public override bool PaintChunk(VoxelChunk chunk) => false;
}
