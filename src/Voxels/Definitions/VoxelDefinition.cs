using Engine;

namespace Voxels;

/// <summary>
/// One kind of block. Registered with the environment, which gives it its index (the type
/// index stored in cells). Index 0 is the empty definition "Null".
/// </summary>
public class VoxelDefinition
{
    public string name = "";
    public string title = "";
    public RenderType renderType = RenderType.Opaque;

    public VoxelTexture? textureTop, textureSide, textureBottom;
    /// <summary>Light blocked by the voxel, 0..15; 15 is solid.</summary>
    public byte opacity = 15;
    public Color32 tintColor = new(255, 255, 255, 255);
    /// <summary>Hit points of the block; 0 means it cannot be destroyed.</summary>
    public byte resistancePoints = 10;
    /// <summary>Torch light emitted, 0..15.</summary>
    public byte lightIntensity;

    // Sounds are clip names played through the engine's audio.
    public string[] footfalls = [];
    public string? jumpSound, landingSound, impactSound, destructionSound, pickupSound, buildSound;

    /// <summary>Damage dealt to a player standing in or on the voxel, every <see cref="playerDamageDelay"/> seconds.</summary>
    public int playerDamage;
    public float playerDamageDelay = 1f;
    public bool triggerWalkEvent;
    public bool triggerEnterEvent;

    /// <summary>Placed against a wall face, turned to the face (torches, signs, ladders).</summary>
    public bool placeOnWalls;
    /// <summary>Turned to face the player when placed.</summary>
    public bool placeFacingPlayer;
    /// <summary>Other blocks may be fixed to this one's faces.</summary>
    public bool supportsDecorations = true;
    public bool allowUpsideDownVoxel;
    public VoxelDefinition? upsideDownVoxel;
    public bool isUpsideDown;
    /// <summary>What two of this voxel stacked become (a slab to a full block).</summary>
    public VoxelDefinition? promotesTo;
    /// <summary>Models may be built over it (grass, plants).</summary>
    public bool canReplaceBuilding;
    /// <summary>Template of the object shown for a custom-model voxel; spawned at its cell.</summary>
    public string? modelTemplate;
    /// <summary>Collision box of a partial voxel in cell units (min corner, size); empty for full cells.</summary>
    public Vector3 colliderMin = Vector3.Zero, colliderSize = Vector3.One;
    /// <summary>Water level 1..15 for water voxels (the height of a full water cell).</summary>
    public byte height = 15;
    /// <summary>Thrown voxel or dropped item lands as a pick-up of this definition.</summary>
    public bool canBeCollected = true;
    public bool hidden;
    /// <summary>Stands in for a block a saved world names and the block list lacks; only keeps its cells.</summary>
    public bool isUnknownStandIn;
    public ItemTypeCustom itemTypeCustom = ItemTypeCustom.BuildingBlock;
    public int orderItem;

    /// <summary>Index in the environment's definition list; -1 until registered.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int index = -1;

    public bool isSolid => opacity >= 15;
    public bool hasContent => renderType != RenderType.Empty;
    public bool isCustomModel => renderType == RenderType.Custom;
    public bool isWater => renderType == RenderType.Water;
    public bool isCross => renderType == RenderType.CutoutCross;

    public override string ToString() => name;
}
