/*
 * Holds an inventory entry as a plain value and gives the IVoxelPlayer events their signatures.
 */
namespace Voxels;

/// <summary>One inventory entry: an item and how many the player has.</summary>
public struct InventoryItem
{
    public ItemDefinition item;
    /// <summary>
    /// A copy read from a list must be stored back after a change.
    /// </summary>
    public float quantity;

    public InventoryItem(ItemDefinition item, float quantity) { this.item = item; this.quantity = quantity; }
}

/// <summary>
/// Handlers share damage by reference, so a later one sees what an earlier one wrote.
/// </summary>
public delegate void OnPlayerGetDamageEvent(ref int damage, int remainingLifePoints);
public delegate void OnPlayerIsKilledEvent();
public delegate void OnPlayerItemSelectedChangedEvent(int selectedItemIndex, int prevSelectedItemIndex);
public delegate void OnPlayerItemAddedEvent(ItemDefinition item, float quantity);
public delegate void OnPlayerItemConsumedEvent(ItemDefinition item, float quantityLeft);
public delegate void OnPlayerItemsClearEvent();
