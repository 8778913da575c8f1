using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    private IVoxelCharacterController? _characterController;
    private IVoxelPlayer? _player;

    /// <summary>The character the world is generated around; registering it makes it the distance anchor.</summary>
    public IVoxelCharacterController? characterController
    {
        get => _characterController is Component c && !c ? null : _characterController;
        set
        {
            _characterController = value;
            if (value != null)
            {
                distanceAnchor = value.transform;
                playerGameObject = value.gameObject;
            }
        }
    }

    /// <summary>The player's life and inventory: the registered one, else the first found on the player object.</summary>
    public IVoxelPlayer? player
    {
        get
        {
            if (_player is Component c && !c) _player = null;
            if (_player == null && playerGameObject)
                _player = playerGameObject!.GetComponentInChildren<IVoxelPlayer>(true);
            return _player;
        }
        set => _player = value;
    }

    /// <summary>The input state the character reads.</summary>
    public InputControllerBase? input;

    /// <summary>Camera the world is seen through (crosshair rays, fog and clouds follow it).</summary>
    public Camera? cameraMain;

    /// <summary>Build mode: unlimited blocks, every item available.</summary>
    public bool buildMode;

    /// <summary>The game's own inventory screen answers whether the inventory is visible, when set.</summary>
    public Func<bool>? customInventoryVisible;
    public bool inventoryPanelVisible;

    /// <summary>Whether the world's inventory (or the game's replacement) is on screen.</summary>
    public bool IsInventoryVisible => customInventoryVisible?.Invoke() ?? inventoryPanelVisible;

    private (int, int, int) _characterCell = (int.MinValue, 0, 0);

    /// <summary>Tells the character when it steps into a cell with a voxel (plants, water, trigger blocks).</summary>
    private void UpdateCharacterCell()
    {
        var cc = characterController;
        if (cc == null || !cc.isReady) return;
        var p = ToVoxelSpace(cc.transform.position);
        GetCell(p, out int x, out int y, out int z);
        if ((x, y, z) == _characterCell) return;
        _characterCell = (x, y, z);
        if (GetVoxelIndex(x, y, z, out var ch, out int i) && ch!.voxels[i].hasContent) cc.CheckEnterTrigger(ch, i);
    }

    /// <summary>Where the character starts when no saved world gives a position.</summary>
    public Vector3d GetStartPosition()
    {
        var p = new Vector3d(0, 0, 0);
        float h = GetTerrainHeight(p, includeWater: true);
        return new Vector3d(0.5, h + 1, 0.5);
    }
}
