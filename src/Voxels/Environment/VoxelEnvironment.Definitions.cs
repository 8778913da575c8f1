/*
 * Keeps the registries of voxel, item and model definitions and hands out the indices that cells
 * store as voxel types. InitDefinitions registers the built-in voxels first, then the world's
 * voxels, biomes and items; registering a biome, item or model also registers the voxels it refers
 * to. Indices follow registration order, and definitions are only appended here, so an index stays
 * valid once given. Lookups go through the name dictionaries or, for a cell's type, straight into
 * the list.
 */
using Engine;

namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Registered voxel definitions; a cell's type index is its position here.</summary>
    public readonly List<VoxelDefinition> voxelDefinitions = new();
    public readonly List<ItemDefinition> allItems = new();
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Stone" and "stone" are two definitions.
    /// </summary>
    private readonly Dictionary<string, VoxelDefinition> _voxelsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ItemDefinition> _itemsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ModelDefinition> _modelsByName = new(StringComparer.Ordinal);

    /// <summary>The empty definition, "Null", index 0.</summary>
    public VoxelDefinition emptyVoxel { get; private set; } = null!;
    public VoxelDefinition defaultWaterVoxel { get; private set; } = null!;
    public VoxelDefinition holeVoxel { get; private set; } = null!;
    /// <summary>Water painted by the generator and placed by the player; the default water unless a generator sets its own.</summary>
    public VoxelDefinition? waterVoxel;
    /// <summary>A plain block used where a definition is needed and none is known ("DefaultVoxel").</summary>
    public VoxelDefinition defaultVoxel { get; private set; } = null!;
    public string? defaultPickupSound = "pickup";

    public int voxelDefinitionsCount => voxelDefinitions.Count;

    private void EnsureBuiltInDefinitions()
    {
        // Makes repeated calls cheap and harmless, which lets the voxel lookups call this each
        // time.
        if (voxelDefinitions.Count > 0) return;
        emptyVoxel = new VoxelDefinition { name = "Null", renderType = RenderType.Empty, opacity = 0, resistancePoints = 0, canReplaceBuilding = true };
        defaultWaterVoxel = new VoxelDefinition
        {
            name = "Water", renderType = RenderType.Water, opacity = 2, height = 15, resistancePoints = 0,
            textureTop = new VoxelTexture(TexturePattern.Water, new Color32(40, 96, 200, 180), new Color32(60, 120, 220, 180)),
            textureSide = new VoxelTexture(TexturePattern.Water, new Color32(40, 96, 200, 180), new Color32(60, 120, 220, 180)),
            canReplaceBuilding = true,
        };
        // Renders as empty like "Null", but has its own index and leaves canReplaceBuilding false.
        holeVoxel = new VoxelDefinition { name = "Hole", renderType = RenderType.Empty, opacity = 0, resistancePoints = 0 };
        defaultVoxel = new VoxelDefinition
        {
            name = "DefaultVoxel",
            textureSide = new VoxelTexture(TexturePattern.Noise, new Color32(150, 150, 150, 255), new Color32(120, 120, 120, 255)),
        };
        // This order fixes the built-in indices: Null 0, Water 1, Hole 2, DefaultVoxel 3.
        // Reordering the calls would change what stored type indices mean.
        AddVoxelDefinition(emptyVoxel);
        AddVoxelDefinition(defaultWaterVoxel);
        AddVoxelDefinition(holeVoxel);
        AddVoxelDefinition(defaultVoxel);
        // Keeps a water voxel that was set before the built-ins were created.
        waterVoxel ??= defaultWaterVoxel;
    }

    private void InitDefinitions()
    {
        EnsureBuiltInDefinitions();
        if (world == null) return;
        // The world's own list comes before biomes and items, so on a clash of names its
        // definition is the one kept.
        foreach (var vd in world.voxelDefinitions) AddVoxelDefinition(vd);
        foreach (var b in world.biomes) RegisterBiome(b);
        if (world.defaultBiome != null) RegisterBiome(world.defaultBiome);
        foreach (var it in world.items) AddItemDefinition(it);
    }

    private void RegisterBiome(BiomeDefinition b)
    {
        // Unset fields need no check here, since AddVoxelDefinition returns false for null.
        AddVoxelDefinition(b.voxelTop);
        AddVoxelDefinition(b.voxelDirt);
        foreach (var v in b.vegetation) AddVoxelDefinition(v.vegetation);
        foreach (var v in b.underwaterVegetation) AddVoxelDefinition(v.vegetation);
        foreach (var o in b.ores) AddVoxelDefinition(o.ore);
        foreach (var t in b.trees) if (t.tree != null) AddModelDefinition(t.tree);
    }

    /// <summary>
    /// Registers a voxel definition (and those it refers to) and gives it its index; false for
    /// null or an empty name. A definition already registered keeps its index; another one with
    /// a taken name is refused, so names stay unique.
    /// </summary>
    public bool AddVoxelDefinition(VoxelDefinition? vd)
    {
        if (vd == null || string.IsNullOrEmpty(vd.name)) return false;
        // The index alone proves nothing: a refused definition carries the index of the one that
        // was kept, so the object at that place is compared as well.
        if (vd.index >= 0 && vd.index < voxelDefinitions.Count && ReferenceEquals(voxelDefinitions[vd.index], vd)) return true;
        // Puts the built-ins in front of whatever is registered first. The name test stops endless
        // recursion, because EnsureBuiltInDefinitions itself starts by adding "Null" to an empty
        // list.
        if (voxelDefinitions.Count == 0 && vd.name != "Null") EnsureBuiltInDefinitions();
        if (_voxelsByName.TryGetValue(vd.name, out var existing))
        {
            if (ReferenceEquals(existing, vd)) return true;
            VoxelLog.Warning($"Voxel definition '{vd.name}' is already registered; keeping the first one.");
            // The refused definition takes over the kept one's index, so code that reads its index
            // gets the registered block.
            vd.index = existing.index;
            return false;
        }
        // Caps the list at 65535 entries, so the highest index is 65534 and fits in a ushort.
        if (voxelDefinitions.Count >= ushort.MaxValue)
        {
            VoxelLog.Error("Too many voxel definitions.");
            return false;
        }
        vd.index = voxelDefinitions.Count;
        voxelDefinitions.Add(vd);
        _voxelsByName.Add(vd.name, vd);
        if (vd.isWater && vd.height == 0) vd.height = 15;
        // Linked definitions are added only after this one is in the list. Two that refer to each
        // other therefore end the recursion, as the second finds the first already registered.
        AddVoxelDefinition(vd.upsideDownVoxel);
        AddVoxelDefinition(vd.promotesTo);
        // Reached only when a definition was really added; repeats and refusals return earlier.
        atlasDirty = true;
        return true;
    }

    /// <summary>
    /// An unknown name gives null, unlike the index overload, which falls back to the empty
    /// definition.
    /// </summary>
    public VoxelDefinition? GetVoxelDefinition(string? name)
    {
        if (name == null) return null;
        EnsureBuiltInDefinitions();
        return _voxelsByName.TryGetValue(name, out var vd) ? vd : null;
    }

    /// <summary>The definition of a type index; the empty definition for an unknown index.</summary>
    public VoxelDefinition GetVoxelDefinition(int typeIndex)
    {
        EnsureBuiltInDefinitions();
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects both negative and
        // too large indices.
        return (uint)typeIndex < (uint)voxelDefinitions.Count ? voxelDefinitions[typeIndex] : emptyVoxel;
    }

    /// <summary>Registers an item; false for null, an empty name or a name taken by another item.</summary>
    public bool AddItemDefinition(ItemDefinition? item)
    {
        if (item == null || string.IsNullOrEmpty(item.name)) return false;
        // Registering the same item again succeeds without change; a different item with the name
        // is turned away before its voxel or model is registered.
        if (_itemsByName.TryGetValue(item.name, out var existing)) return ReferenceEquals(existing, item);
        if (item.voxelDefinition != null) AddVoxelDefinition(item.voxelDefinition);
        if (item.model != null) AddModelDefinition(item.model);
        item.index = allItems.Count;
        allItems.Add(item);
        _itemsByName.Add(item.name, item);
        return true;
    }

    /// <summary>Registers an item of category Voxel for a voxel definition (named after it).</summary>
    public ItemDefinition? AddItemDefinition(VoxelDefinition vd)
    {
        if (vd == null || string.IsNullOrEmpty(vd.name)) return null;
        var existing = GetItemDefinition(vd.name);
        // The name alone decides, so the returned item may belong to a different voxel definition.
        if (existing != null) return existing;
        // Both light and wall placement are needed for the torch category; a glowing block that is
        // not placed on walls stays a Voxel item.
        var item = new ItemDefinition
        {
            name = vd.name, title = string.IsNullOrEmpty(vd.title) ? vd.name : vd.title,
            category = vd.lightIntensity > 0 && vd.placeOnWalls ? ItemCategory.Torch : ItemCategory.Voxel,
            voxelDefinition = vd, itemTypeCustom = vd.itemTypeCustom,
        };
        // The item overload also registers vd, so it need not be registered beforehand.
        return AddItemDefinition(item) ? item : null;
    }

    public ItemDefinition? GetItemDefinition(string? name) =>
        name != null && _itemsByName.TryGetValue(name, out var it) ? it : null;

    public bool AddModelDefinition(ModelDefinition? md)
    {
        if (md == null || string.IsNullOrEmpty(md.name)) return false;
        if (_modelsByName.TryGetValue(md.name, out var existing)) return ReferenceEquals(existing, md);
        _modelsByName.Add(md.name, md);
        // Bits without a voxel are skipped, and a voxel used by many bits is added once.
        foreach (var bit in md.bits) AddVoxelDefinition(bit.voxelDefinition);
        return true;
    }

    public ModelDefinition? GetModelDefinition(string? name) =>
        name != null && _modelsByName.TryGetValue(name, out var md) ? md : null;
}
