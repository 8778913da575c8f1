using Engine;

namespace Voxels;

/// <summary>
/// The player the environment talks to: life, damage and the inventory. The game's player
/// object implements it; the environment finds it on its player object.
/// </summary>
public interface IVoxelPlayer
{
    event OnPlayerItemSelectedChangedEvent OnItemSelectedChanged;
    event OnPlayerGetDamageEvent OnPlayerGetDamage;
    event OnPlayerIsKilledEvent OnPlayerIsKilled;
    event OnPlayerItemAddedEvent OnItemAdded;
    event OnPlayerItemConsumedEvent OnItemConsumed;
    event OnPlayerItemsClearEvent OnItemsClear;

    void ClearInventory();
    void AddInventoryItem(ItemDefinition[] items);
    bool AddInventoryItem(ItemDefinition item, float quantity = 1);
    void PickUpItem(ItemDefinition item, float quantity = 1);
    void UnSelectItem();
    bool SetSelectedItem(int itemIndex);
    bool SetSelectedItem(InventoryItem item);
    bool SetSelectedItem(VoxelDefinition vd);
    InventoryItem GetSelectedItem();
    List<InventoryItem> items { get; }
    int selectedItemIndex { get; set; }
    List<InventoryItem> GetPlayerItems();
    bool HasItem(ItemDefinition item);
    void ConsumeItem();
    void ConsumeItem(ItemDefinition item);
    void ConsumeItem(ItemDefinition item, float amount);
    void ConsumeAllItems(ItemDefinition item);
    float GetItemQuantity(ItemDefinition item);
    void DamageToPlayer(int damagePoints);
    float GetHitDelay();
    float GetHitRange();
    int GetHitDamage();
    float GetHitDamageRadius();
    string playerName { get; set; }
    float hitDelay { get; set; }
    int hitDamage { get; set; }
    float hitRange { get; set; }
    float hitDamageRadius { get; set; }
    Transform GetTransform();
    Transform? GetCrosshair();
}

/// <summary>
/// The character the environment generates the world around and moves on origin shifts. The
/// game's character controller implements it.
/// </summary>
public interface IVoxelCharacterController
{
    /// <summary>What the crosshair hit this frame.</summary>
    VoxelHitInfo crosshairHitInfo { get; }
    void UpdateLook();
    Transform transform { get; }
    T? GetComponentInChildren<T>(bool includeInactive = false) where T : class;
    GameObject gameObject { get; }
    /// <summary>The character stands in the world and takes input.</summary>
    bool isReady { get; }
    /// <summary>Puts the character at a scene position.</summary>
    void MoveTo(Vector3 newPosition);
    float GetCharacterHeight();
    /// <summary>Called when the character enters a cell holding a voxel (the controller raises its enter event when the voxel asks for it).</summary>
    void CheckEnterTrigger(VoxelChunk chunk, int voxelIndex);
}
