namespace Voxels;

/// <summary>How a voxel is drawn; decides culling, passes and collision shape.</summary>
public enum RenderType
{
    Empty = 0,
    Opaque = 1,
    Cutout = 2,
    Transparent = 3,
    Water = 4,
    CutoutCross = 5,
    Custom = 6,
    /// <summary>Opaque lower half cell (a slab); two slabs promote to a full block.</summary>
    OpaqueHalf = 7,
}

/// <summary>The procedural pattern drawn into the atlas for one face.</summary>
public enum TexturePattern
{
    Solid = 0,
    Noise = 1,
    GrassTop = 2,
    GrassSide = 3,
    Stone = 4,
    Sand = 5,
    Wood = 6,
    WoodTop = 7,
    Leaves = 8,
    Planks = 9,
    Bricks = 10,
    Glass = 11,
    Water = 12,
    Ore = 13,
    Plant = 14,
    Flower = 15,
    Torch = 16,
    Cobble = 17,
    Stripe = 18,
    Snow = 19,
}

public enum ItemCategory
{
    General = 0,
    Voxel = 1,
    Model = 2,
    Torch = 3,
}

/// <summary>Block-list group a definition belongs to (the game sorts its block list by it).</summary>
public enum ItemTypeCustom
{
    TerrainBlocks = 0,
    BuildingBlock = 1,
    Special = 2,
    PlantBlocks = 3,
    DecorationBlocks = 4,
}
