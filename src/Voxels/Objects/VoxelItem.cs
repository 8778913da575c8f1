using Engine;

namespace Voxels;

/// <summary>
/// An item lying in the world (a thrown item or voxel once it lands): the player collects it by
/// walking into it or picking it with the crosshair.
/// </summary>
public sealed class VoxelItem : Behaviour
{
    public ItemDefinition? item;
    public float quantity = 1;
    /// <summary>Seconds after spawning before it can be collected (so a throw is not caught at once).</summary>
    public float pickupDelay = 0.6f;
    public float pickupDistance = 1.3f;
    /// <summary>Seconds it lies before it vanishes.</summary>
    public float lifetime = 300f;

    private float _born;
    public bool canPickUp => Time.time - _born >= pickupDelay;

    protected override void Awake() => _born = Time.time;

    protected override void Update()
    {
        if (Time.time - _born > lifetime) { Destroy(gameObject); return; }
        var env = VoxelEnvironment.instance;
        if (env?.characterController is not { } cc || !canPickUp) return;
        var p = cc.transform.position + new Vector3(0, cc.GetCharacterHeight() * 0.3f, 0);
        if (Vector3.DistanceSquared(p, transform.position) <= pickupDistance * pickupDistance) PickUp();
    }

    /// <summary>Hands the item to the player's inventory and removes it from the world; false when no player can take it.</summary>
    public bool PickUp()
    {
        var env = VoxelEnvironment.instance;
        var player = env?.player;
        if (item == null || player == null || !this) return false;
        player.PickUpItem(item, quantity);
        item = null;
        Destroy(gameObject);
        return true;
    }
}
